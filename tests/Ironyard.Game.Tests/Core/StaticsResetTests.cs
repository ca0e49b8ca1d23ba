using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Tests.Core;

/// <summary>
/// Every static the game holds (caches of saved values, events, links, live instances, flags) must be
/// put back by <see cref="GameStatics.Reset"/>, which a new store and every test go through. The
/// fields are found by reflection over the game assembly, so a new one that forgets to register its
/// reset fails here rather than leaking from one test, or one store, into the next.
/// </summary>
public class StaticsResetTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Assembly Game = typeof(GameStatics).Assembly;

    /// <summary>One piece of static state: a static field, or a mutable field of an object a static
    /// read-only field holds (the cache inside a saved value), or a collection's contents.</summary>
    private sealed record Slot(string Name, Func<object?> Get, Action<object?> Set, Type Type);

    [Fact]
    public void Every_static_of_the_game_is_put_back_by_the_reset()
    {
        var slots = AllSlots().ToList();
        Assert.True(slots.Count > 50, $"only {slots.Count} statics found: the search is broken");

        GameStatics.Reset();
        var clean = slots.Select(s => Snapshot(s)).ToList();

        var cannotDirty = new List<string>();
        foreach (var slot in slots)
        {
            if (!TryDirty(slot)) cannotDirty.Add(slot.Name);
        }
        Assert.True(cannotDirty.Count == 0, "no way to change: " + string.Join(", ", cannotDirty));

        GameStatics.Reset();
        var left = slots.Where((s, i) => !Same(clean[i], Snapshot(s))).Select(s => s.Name).ToList();
        Assert.True(left.Count == 0, "not put back by GameStatics.Reset (register a reset for each): " + string.Join(", ", left));
    }

    [Fact]
    public void The_search_sees_a_static_that_nothing_resets()
    {
        // The check above is only as good as its search: a field it can see and nothing resets must show.
        var slot = AllSlots(typeof(Unregistered)).Single(s => s.Name == nameof(Unregistered) + "." + nameof(Unregistered.count));
        Unregistered.count = 0;
        var before = Snapshot(slot);
        Assert.True(TryDirty(slot));
        GameStatics.Reset();
        Assert.False(Same(before, Snapshot(slot)));
    }

    /// <summary>A static with no reset, to prove the search finds such a thing (in this assembly, so
    /// the game's own check stays clean).</summary>
    internal static class Unregistered
    {
        public static int count;
    }

    /// <summary>Statics that outlive a reset on purpose, each with the reason.</summary>
    private static readonly Dictionary<string, string> KeptOnPurpose = new()
    {
        ["GameStatics.resets"] = "the resets themselves",
        ["BoardEvents.clears"] = "the scene switch's clears themselves",
        ["Prefs.store"] = "the store being installed; installing one is what resets the rest",
        ["LookAtCamera.HostageLocation"] = "wired once to the hostage's location in CombatLinks, which is itself reset",
        // Generated content: the same for every store and every test, made once per run.
        ["GunModelAsset.Cache"] = "generated gun models",
        ["ThreatModels.Cache"] = "generated helicopter and launcher models",
        ["CivilianBody.Cache"] = "generated hostage meshes",
        ["SoldierBody.Cache"] = "generated soldier meshes",
        ["SoldierBody.Props"] = "generated soldier gear meshes",
        ["SoldierAnimation.Controllers"] = "the soldiers' shared animation controllers",
        ["HostageAnimation.controller"] = "the hostages' shared animation controller",
        ["HostageDust.puffMesh"] = "the dust puff's mesh",
    };

    private static IEnumerable<Slot> AllSlots(params Type[] extra) =>
        Game.GetTypes().Concat(extra).Where(Inspected).SelectMany(SlotsOf)
            .Where(s => !KeptOnPurpose.ContainsKey(s.Name.Split(' ')[0]));

    private static bool Inspected(Type t) =>
        !t.IsGenericTypeDefinition && !t.IsInterface && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<');

    private static IEnumerable<Slot> SlotsOf(Type type)
    {
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        foreach (var f in type.GetFields(Statics))
        {
            if (f.IsLiteral) continue;
            string name = type.Name + "." + f.Name;
            if (!f.IsInitOnly)
            {
                yield return new Slot(name, () => f.GetValue(null), v => f.SetValue(null, v), f.FieldType);
                continue;
            }
            // A read-only static is state when what it holds can change: a collection's contents, or
            // the mutable fields of one of the game's own objects (a saved value's cache and listeners).
            object? held = f.GetValue(null);
            if (held is IList list && !list.IsFixedSize && !list.IsReadOnly)
                yield return new Slot(name + " (contents)", () => list.Count, _ => list.Add(Element(list)), typeof(int));
            else if (held is ICollection collection && held.GetType().GetMethod("Clear") != null && held is not Array)
                yield return new Slot(name + " (contents)", () => collection.Count, _ => AddTo(held), typeof(int));
            else if (held != null && held.GetType().Assembly == Game && !held.GetType().IsValueType && held is not Delegate)
            {
                for (var t = held.GetType(); t != null && t.Assembly == Game; t = t.BaseType)
                {
                    foreach (var inner in t.GetFields(Instance | BindingFlags.DeclaredOnly).Where(i => !i.IsInitOnly))
                    {
                        var fi = inner;
                        yield return new Slot(name + "." + CleanName(fi.Name), () => fi.GetValue(held), v => fi.SetValue(held, v), fi.FieldType);
                    }
                }
            }
        }
    }

    private static string CleanName(string field) => field.StartsWith('<') ? field[1..field.IndexOf('>')] : field;

    private static object? Element(IList list)
    {
        var type = list.GetType().GetGenericArguments().FirstOrDefault() ?? typeof(object);
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    private static void AddTo(object collection)
    {
        var args = collection.GetType().GetGenericArguments();
        var add = collection.GetType().GetMethod("Add", args) ?? collection.GetType().GetMethod("TryAdd", args);
        if (add == null) throw new InvalidOperationException($"cannot add to {collection.GetType()}");
        add.Invoke(collection, args.Select(a => Different(a, null)).ToArray());
    }

    private static bool TryDirty(Slot slot)
    {
        object? now = slot.Get();
        if (slot.Type == typeof(int) && slot.Name.EndsWith("(contents)"))
        {
            slot.Set(null);
            return !Equals(slot.Get(), now);
        }
        object? other = Different(slot.Type, now);
        if (Same(Snapshot(now), Snapshot(other))) return false;
        slot.Set(other);
        return true;
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="now"/>.</summary>
    private static object? Different(Type type, object? now)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return now == null ? Different(inner, null) : null;
        if (type == typeof(bool)) return !(bool)(now ?? false);
        if (type == typeof(string)) return (string?)now + "~changed";
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            foreach (var v in values) if (!Equals(v, now)) return v;
            return Enum.ToObject(type, Convert.ToInt64(now) + 1);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            double d = Convert.ToDouble(now ?? Activator.CreateInstance(type));
            return Convert.ChangeType(d == 7 ? 3 : 7, type);
        }
        if (type.IsValueType)
        {
            object boxed = Activator.CreateInstance(type)!;
            var fields = type.GetFields(Instance);
            if (now != null) foreach (var f in fields) f.SetValue(boxed, f.GetValue(now));
            var field = fields.First();
            field.SetValue(boxed, Different(field.FieldType, field.GetValue(boxed)));
            return boxed;
        }
        if (now != null) return null;
        if (typeof(Delegate).IsAssignableFrom(type)) return NoOp(type);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        var concrete = type.IsAbstract ? Concrete(type) : type;
        return concrete == null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    private static Type? Concrete(Type type) =>
        new[] { Game, typeof(Engine.Runtime).Assembly }.SelectMany(a => a.GetTypes())
            .FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && !t.IsGenericTypeDefinition && type.IsAssignableFrom(t));

    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }

    /// <summary>What counts as "the same" value: equal values, the same method behind a delegate (a
    /// reset makes its lambda afresh), and for other objects the same kind.</summary>
    private static object? Snapshot(Slot slot) => Snapshot(slot.Get());

    private static object? Snapshot(object? value) => value switch
    {
        null => null,
        Delegate d => string.Join("+", d.GetInvocationList().Select(x => x.Method.DeclaringType + "::" + x.Method.Name)),
        string or ValueType => value,
        _ => value.GetType(),
    };

    private static bool Same(object? a, object? b) => Equals(a, b);
}
