/*
 * Finds which types of a compiled assembly use which others by reading its metadata and IL,
 * without loading it for execution. Internal and External share Read, which feeds the type
 * definitions to one Walker. The walker turns headers, signatures and body tokens into handles,
 * which go through Entity and Types to Named, where one side of the assembly boundary is kept, and
 * on to Add, where repeats are dropped. Signatures flattens a signature into handles and Il picks
 * the tokens out of a body. The walker's current type and site are fields, so they must be set
 * before a handle is resolved.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Ironyard.Game.Tests.Layering;

/// <summary>One place where a type of an assembly names another type: <c>Site</c> is the member (or
/// the type itself) where it happens, <c>Target</c> the named type with the member used, if any.</summary>
public sealed record TypeUse(string FromNamespace, string FromType, string Site, string ToNamespace, string ToType, string Target)
{
    /// <summary>
    /// Gives one readable report line, such as "Foo.Run uses Bar.Stop" for a call to Stop in the
    /// body of Run.
    /// </summary>
    public override string ToString() => $"{Site} uses {Target}";
}

/// <summary>
/// Reads every reference from one type to another out of a compiled assembly: base types and
/// interfaces, generic constraints, field, method, property and event signatures, attributes, local
/// variables, and every type, method and field token of the method bodies (so a call made only inside
/// a body, a lambda's closure or a state machine counts). Nested and compiler-made types count as
/// their outermost declaring type. What the compiled code cannot show: constants and <c>nameof</c>,
/// which the compiler writes in as values.
/// </summary>
public static class MetadataReferences
{
    /// <summary>Every use of a type defined in the assembly by another type of it.</summary>
    public static List<TypeUse> Internal(string assemblyPath) => Read(assemblyPath, internalOnly: true);

    /// <summary>Every use of a type of another assembly (by namespace and name as written in the
    /// reference).</summary>
    public static List<TypeUse> External(string assemblyPath) => Read(assemblyPath, internalOnly: false);

    /// <summary>
    /// Returns the uses in the order they are met. The list holds only strings, so it stays valid
    /// after the file is closed here.
    /// </summary>
    private static List<TypeUse> Read(string assemblyPath, bool internalOnly)
    {
        // The metadata reader works on memory owned by the PE reader, so both must stay open until
        // the last type has been walked.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var walker = new Walker(md, pe, internalOnly);
        // The type table lists nested and compiler-made types as rows of their own, so this flat
        // loop reaches them and Type need not descend into nested types.
        foreach (var handle in md.TypeDefinitions) walker.Type(handle);
        return walker.Uses;
    }

    /// <summary>
    /// Walks one assembly for one question: internalOnly decides in Named whether definitions or
    /// references are kept. Uses and seen build up over all types, so one walker serves one Read.
    /// </summary>
    private sealed class Walker(MetadataReader md, PEReader pe, bool internalOnly)
    {
        public readonly List<TypeUse> Uses = [];
        private readonly Signatures signatures = new();
        /// <summary>
        /// Keys of the uses already reported: using type, full target and site. A method that calls
        /// the same member ten times yields one entry.
        /// </summary>
        private readonly HashSet<(string, string, string)> seen = [];
        /// <summary>
        /// The type being walked, possibly nested; Named folds it to its outermost type when a use
        /// is recorded.
        /// </summary>
        private TypeDefinitionHandle from;
        /// <summary>
        /// The member a use is reported under. It must be rewritten before each member's handles
        /// are resolved, or they would be blamed on the previous member.
        /// </summary>
        private string site = "";

        /// <summary>
        /// Takes the header first, while the site is still the type itself, then the fields,
        /// properties, events and methods, each of which sets its own site.
        /// </summary>
        public void Type(TypeDefinitionHandle handle)
        {
            from = handle;
            var type = md.GetTypeDefinition(handle);
            site = TypeName(handle);
            // Interfaces and System.Object have no base type, and a nil handle cannot be resolved.
            if (!type.BaseType.IsNil) Entity(type.BaseType, "");
            foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface, "");
            GenericParameters(type.GetGenericParameters());
            Attributes(type.GetCustomAttributes());

            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                site = TypeName(handle) + "." + md.GetString(field.Name);
                Types(field.DecodeSignature(signatures, null), "");
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                site = TypeName(handle) + "." + md.GetString(property.Name);
                // A plain property has no parameters; an indexer lists its index types here. The
                // accessors come up again as methods, under their own get_ and set_ sites.
                var sig = property.DecodeSignature(signatures, null);
                Types(sig.ReturnType, "");
                foreach (var parameter in sig.ParameterTypes) Types(parameter, "");
                Attributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                site = TypeName(handle) + "." + md.GetString(ev.Name);
                Entity(ev.Type, "");
                Attributes(ev.GetCustomAttributes());
            }
            // Methods come last, and Method sets the site for each of them.
            foreach (var m in type.GetMethods()) Method(handle, md.GetMethodDefinition(m));
        }

        /// <summary>
        /// Covers the signature, constraints and attributes first, which even a method without a
        /// body has, then the locals, catch clauses and instructions.
        /// </summary>
        private void Method(TypeDefinitionHandle owner, MethodDefinition method)
        {
            site = TypeName(owner) + "." + md.GetString(method.Name);
            var sig = method.DecodeSignature(signatures, null);
            Types(sig.ReturnType, "");
            foreach (var parameter in sig.ParameterTypes) Types(parameter, "");
            GenericParameters(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes());
            // A zero address means there is no IL to read, as with abstract and extern methods.
            if (method.RelativeVirtualAddress == 0) return;

            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // A body without local variables has no local signature.
            if (!body.LocalSignature.IsNil)
            {
                foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(signatures, null))
                    Types(local, "");
            }
            foreach (var region in body.ExceptionRegions)
            {
                // Finally, fault and filter regions carry no catch type.
                if (!region.CatchType.IsNil) Entity(region.CatchType, "");
            }
            var il = body.GetILReader();
            // The reader is moved on by NextToken, so the loop ends once the whole body is
            // consumed. A wrong operand size there would make later bytes be read as opcodes.
            while (il.RemainingBytes > 0)
            {
                var token = Il.NextToken(ref il);
                // Zero marks an instruction without a token. Other tokens name a type, method,
                // field or standalone signature, and Entity sorts them by kind.
                if (token != 0) Entity(MetadataTokens.EntityHandle(token), "");
            }
        }

        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
            {
                // The parameter itself names no type; only its constraints do, as Bar in "where T
                // : Bar".
                foreach (var c in md.GetGenericParameter(g).GetConstraints())
                    Entity(md.GetGenericParameterConstraint(c).Type, "");
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // An attribute is stored by its constructor, so the constructor's declaring type is
            // the attribute type and its signature adds the parameter types.
            foreach (var a in attributes) Entity(md.GetCustomAttribute(a).Constructor, "");
        }

        /// <summary>Any token a body or a header can hold: the types it names, with the member
        /// named (for the report).</summary>
        private void Entity(EntityHandle handle, string member)
        {
            // Breaks a handle down until only type definitions and type references reach Named.
            // Kinds not listed are passed over without an error.
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                case HandleKind.TypeReference:
                    Named(handle, member);
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as List<Foo> has no name of its own, so its
                    // signature is decoded into the types inside it.
                    Types(md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(signatures, null), member);
                    break;
                case HandleKind.MethodDefinition:
                {
                    // Calling a method counts as using its declaring type and also the types in
                    // its signature, even when the caller never writes those down.
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    var sig = method.DecodeSignature(signatures, null);
                    Named(method.GetDeclaringType(), md.GetString(method.Name));
                    Types(sig.ReturnType, "");
                    foreach (var parameter in sig.ParameterTypes) Types(parameter, "");
                    break;
                }
                case HandleKind.FieldDefinition:
                {
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    Named(field.GetDeclaringType(), md.GetString(field.Name));
                    Types(field.DecodeSignature(signatures, null), "");
                    break;
                }
                case HandleKind.MemberReference:
                {
                    var reference = md.GetMemberReference((MemberReferenceHandle)handle);
                    var name = md.GetString(reference.Name);
                    // The parent says where the member lives. A type parent is reported with the
                    // member's name; a method definition as parent, used for vararg calls, reports
                    // its own name instead.
                    if (reference.Parent.Kind is HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification or HandleKind.MethodDefinition)
                        Entity((EntityHandle)reference.Parent, name);
                    // Methods and fields share this table but have different signature formats, so
                    // the kind must be tested before decoding.
                    if (reference.GetKind() == MemberReferenceKind.Method)
                    {
                        var sig = reference.DecodeMethodSignature(signatures, null);
                        Types(sig.ReturnType, "");
                        foreach (var parameter in sig.ParameterTypes) Types(parameter, "");
                    }
                    else
                    {
                        Types(reference.DecodeFieldSignature(signatures, null), "");
                    }
                    break;
                }
                case HandleKind.MethodSpecification:
                {
                    // A call such as Make<Foo>() is stored as the open method plus its type
                    // arguments; both parts are followed.
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(spec.Method, "");
                    foreach (var argument in spec.DecodeSignature(signatures, null)) Types(argument, "");
                    break;
                }
                case HandleKind.StandaloneSignature:
                {
                    var standalone = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // This is the signature of an indirect call through a function pointer.
                    // Signatures of local variables are read in Method.
                    if (standalone.GetKind() == StandaloneSignatureKind.Method)
                    {
                        var sig = standalone.DecodeMethodSignature(signatures, null);
                        Types(sig.ReturnType, "");
                        foreach (var parameter in sig.ParameterTypes) Types(parameter, "");
                    }
                    break;
                }
            }
        }

        private void Types(ImmutableArray<EntityHandle> types, string member)
        {
            foreach (var t in types) Named(t, member);
        }

        /// <summary>
        /// Definitions belong to this assembly and references to another, so each mode drops one of
        /// the two kinds.
        /// </summary>
        private void Named(EntityHandle handle, string member)
        {
            if (handle.Kind == HandleKind.TypeDefinition)
            {
                if (!internalOnly) return;
                var target = (TypeDefinitionHandle)handle;
                var source = Outermost(from);
                // Uses within one outermost type are dropped, so a class calling its own closure
                // or nested type reports nothing.
                if (Outermost(target) == source) return;
                // The source is folded to its outermost type, but the target keeps its nested
                // path, as in Outer.Inner.
                Add(source, Namespace(target), TypeName(target), member);
            }
            else if (handle.Kind == HandleKind.TypeReference)
            {
                if (internalOnly) return;
                var reference = md.GetTypeReference((TypeReferenceHandle)handle);
                // A nested reference has its enclosing type as scope and no namespace of its own.
                // Climbing out turns the Enumerator of Dictionary`2 into Dictionary`2 in
                // System.Collections.Generic.
                while (reference.ResolutionScope.Kind == HandleKind.TypeReference)
                    reference = md.GetTypeReference((TypeReferenceHandle)reference.ResolutionScope);
                Add(Outermost(from), md.GetString(reference.Namespace), md.GetString(reference.Name), member);
            }
        }

        private void Add(TypeDefinitionHandle source, string toNamespace, string toType, string member)
        {
            var fromType = TypeName(source);
            // Constructors are named .ctor and .cctor, so "new Foo()" is reported as plain Foo and
            // merges with other bare mentions of Foo at the same site.
            var target = member.Length == 0 || member.StartsWith('.') ? toType : toType + "." + member;
            // HashSet.Add returns false for a key already held, which ends the repeat here.
            if (!seen.Add((fromType, toNamespace + "." + target, site))) return;
            Uses.Add(new TypeUse(Namespace(source), fromType, site, toNamespace, toType, target));
        }

        /// <summary>
        /// Climbs the declaring types until there is none: a lambda's closure class inside Foo
        /// gives Foo, and a top-level type gives itself.
        /// </summary>
        private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
        {
            while (true)
            {
                var outer = md.GetTypeDefinition(handle).GetDeclaringType();
                if (outer.IsNil) return handle;
                handle = outer;
            }
        }

        /// <summary>
        /// Nested types have an empty namespace in metadata, so the outermost type is asked.
        /// </summary>
        private string Namespace(TypeDefinitionHandle handle) => md.GetString(md.GetTypeDefinition(Outermost(handle)).Namespace);

        /// <summary>
        /// Builds the nested path from the outside in, as Outer.Inner. The arity mark of generic
        /// types stays, as in List`1.
        /// </summary>
        private string TypeName(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var name = md.GetString(type.Name);
            var outer = type.GetDeclaringType();
            return outer.IsNil ? name : TypeName(outer) + "." + name;
        }
    }

    /// <summary>Decodes a signature into the type handles it names (generic arguments, arrays,
    /// pointers, modifiers and function pointers included).</summary>
    private sealed class Signatures : ISignatureTypeProvider<ImmutableArray<EntityHandle>, object?>
    {
        /// <summary>
        /// An empty array, not a default one: AddRange and enumeration throw on a default
        /// ImmutableArray.
        /// </summary>
        private static readonly ImmutableArray<EntityHandle> None = [];

        public ImmutableArray<EntityHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableArray<EntityHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public ImmutableArray<EntityHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [handle];
        /// <summary>
        /// Decodes the nested specification at once, so callers get only definition and reference
        /// handles, the two kinds Named handles.
        /// </summary>
        public ImmutableArray<EntityHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        /// <summary>
        /// An array, by-ref, pointer or pinned type counts as its element type: Foo[] yields just
        /// Foo.
        /// </summary>
        public ImmutableArray<EntityHandle> GetSZArrayType(ImmutableArray<EntityHandle> elementType) => elementType;
        public ImmutableArray<EntityHandle> GetArrayType(ImmutableArray<EntityHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<EntityHandle> GetByReferenceType(ImmutableArray<EntityHandle> elementType) => elementType;
        public ImmutableArray<EntityHandle> GetPointerType(ImmutableArray<EntityHandle> elementType) => elementType;
        public ImmutableArray<EntityHandle> GetPinnedType(ImmutableArray<EntityHandle> elementType) => elementType;
        /// <summary>
        /// The modifier is a type too: an init accessor's return type yields IsExternalInit.
        /// </summary>
        public ImmutableArray<EntityHandle> GetModifiedType(ImmutableArray<EntityHandle> modifier, ImmutableArray<EntityHandle> unmodifiedType, bool isRequired) => unmodifiedType.AddRange(modifier);
        /// <summary>
        /// Dictionary&lt;string, List&lt;Foo&gt;&gt; becomes Dictionary`2, List`1 and Foo; the
        /// string is primitive and adds nothing.
        /// </summary>
        public ImmutableArray<EntityHandle> GetGenericInstantiation(ImmutableArray<EntityHandle> genericType, ImmutableArray<ImmutableArray<EntityHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));
        /// <summary>
        /// A type parameter names no concrete type, so no generic context is needed and callers
        /// pass null.
        /// </summary>
        public ImmutableArray<EntityHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public ImmutableArray<EntityHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        public ImmutableArray<EntityHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<EntityHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(p => p));
    }

    /// <summary>Steps through IL one instruction at a time, handing out the metadata token of
    /// instructions that carry one (0 for the others).</summary>
    private static class Il
    {
        /// <summary>
        /// Maps each opcode value to its operand kind, taken from the runtime's own opcode list, so
        /// that instruction lengths need no hand-written table.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// The reader is a struct, so it is passed by ref; a copy would leave the caller at the
        /// same instruction. On return it stands at the next opcode.
        /// </summary>
        public static int NextToken(ref BlobReader il)
        {
            var token = 0;
            short code = il.ReadByte();
            // Two-byte opcodes start with 0xFE. For ceq, FE 01, the result is 0xFE01, which as a
            // short is -511, the form OpCode.Value has.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // A byte that is no known opcode throws here instead of letting the walk go on out of
            // step.
            switch (Operands[code])
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineSig:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // Reading the token also moves past its four bytes.
                    token = il.ReadInt32();
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32(); // read before the offset is taken
                    // The count is followed by that many four-byte offsets: with three targets, 4
                    // bytes were read above and 12 are skipped here.
                    il.Offset += 4 * targets;
                    break;
                // These operands are four bytes long. A string token points into the string heap
                // and names no type, so it is skipped, not returned.
                default: // InlineI, InlineBrTarget, InlineString, ShortInlineR
                    il.Offset += 4;
                    break;
            }
            return token;
        }
    }
}
