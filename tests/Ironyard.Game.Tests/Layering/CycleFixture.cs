// Small pairs of "folders" (namespaces below a case's root) for the layering check to read back out
// of this test assembly. In each case Low is used by High through a plain field, and Low uses High
// back in one way only, so the check must find the cycle through that way alone. OneWay has no way
// back and must show none.
#pragma warning disable CS0067, CS0169, CS0414, CS0649, IDE0044, IDE0051, IDE0052, IDE0060, CA1822

namespace Ironyard.Game.Tests.Layering.Fixture.OneWay.Low
{
    /// <summary>
    /// Names nothing from High, which leaves this pair without a way back.
    /// </summary>
    public class Part { public static void Touch() { } }
}
namespace Ironyard.Game.Tests.Layering.Fixture.OneWay.High
{
    /// <summary>
    /// Uses Low twice, by field type and by call, so the graph has a high to low edge to find.
    /// </summary>
    public class User { private Low.Part? part; public static void Go() => Low.Part.Touch(); }
}

namespace Ironyard.Game.Tests.Layering.Fixture.CallInBody.Low
{
    /// <summary>
    /// The signature names no High type; the dependency shows in the call inside the body.
    /// </summary>
    public class Part { public static void Go() => High.Hub.Register(); }
}
namespace Ironyard.Game.Tests.Layering.Fixture.CallInBody.High
{
    public class Hub { private Low.Part? part; public static void Register() { } }
}

namespace Ironyard.Game.Tests.Layering.Fixture.FieldRead.Low
{
    public class Part { public static bool Frozen() => High.Hub.isGameOver; }
}
namespace Ironyard.Game.Tests.Layering.Fixture.FieldRead.High
{
    /// <summary>
    /// Has to stay a field: a const would be written into Frozen as a value and leave no reference
    /// to Hub.
    /// </summary>
    public class Hub { private Low.Part? part; public static bool isGameOver; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.FieldType.Low
{
    /// <summary>
    /// The declared type alone makes the use, with no code that touches the field.
    /// </summary>
    public class Part { private High.Hub? hub; }
}
namespace Ironyard.Game.Tests.Layering.Fixture.FieldType.High
{
    public class Hub { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.BaseType.Low
{
    public class Part : High.Hub { }
}
namespace Ironyard.Game.Tests.Layering.Fixture.BaseType.High
{
    public class Hub { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.Interface.Low
{
    /// <summary>
    /// Refers to IHub while the way down starts at Hub; the cycle still closes, because edges join
    /// folders and not types.
    /// </summary>
    public class Part : High.IHub { }
}
namespace Ironyard.Game.Tests.Layering.Fixture.Interface.High
{
    public interface IHub { }
    public class Hub { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.GenericLocal.Low
{
    /// <summary>
    /// Hub appears as a type argument of List inside the body, while the method itself returns a
    /// plain int.
    /// </summary>
    public class Part { public static int Count() { var list = new List<High.Hub>(); return list.Count; } }
}
namespace Ironyard.Game.Tests.Layering.Fixture.GenericLocal.High
{
    public class Hub { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.Lambda.Low
{
    public class Part
    {
        /// <summary>
        /// Changed inside the lambda, so the lambda captures this instance as well as calling into
        /// High.
        /// </summary>
        private int n;
        public Action Later() => () => { n++; High.Hub.Register(); };
    }
}
namespace Ironyard.Game.Tests.Layering.Fixture.Lambda.High
{
    public class Hub { private Low.Part? part; public static void Register() { } }
}

namespace Ironyard.Game.Tests.Layering.Fixture.Iterator.Low
{
    public class Part
    {
        /// <summary>
        /// An iterator's body runs in MoveNext of a generated type, so the check must trace the
        /// call from there back to Low.
        /// </summary>
        public static IEnumerable<int> Steps() { yield return 1; High.Hub.Register(); yield return 2; }
    }
}
namespace Ironyard.Game.Tests.Layering.Fixture.Iterator.High
{
    public class Hub { private Low.Part? part; public static void Register() { } }
}

namespace Ironyard.Game.Tests.Layering.Fixture.TypeOf.Low
{
    /// <summary>
    /// Names the type as a value without touching a member, and the signature shows just Type.
    /// </summary>
    public class Part { public static Type Which() => typeof(High.Hub); }
}
namespace Ironyard.Game.Tests.Layering.Fixture.TypeOf.High
{
    public class Hub { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.Attribute.Low
{
    /// <summary>
    /// Short for MarksAttribute, the full name that the expected example carries.
    /// </summary>
    [High.Marks]
    public class Part { }
}
namespace Ironyard.Game.Tests.Layering.Fixture.Attribute.High
{
    public sealed class MarksAttribute : System.Attribute { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.Catch.Low
{
    public class Part
    {
        /// <summary>
        /// HubFailed is named by the catch clause alone; other exceptions pass through to the
        /// caller.
        /// </summary>
        public static bool Try(Action a)
        {
            try { a(); return true; }
            catch (High.HubFailed) { return false; }
        }
    }
}
namespace Ironyard.Game.Tests.Layering.Fixture.Catch.High
{
    public sealed class HubFailed : Exception { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.EventType.Low
{
    /// <summary>
    /// The event's delegate type is the link; nothing raises or subscribes to it.
    /// </summary>
    public class Part { public static event High.Changed? onChange; }
}
namespace Ironyard.Game.Tests.Layering.Fixture.EventType.High
{
    public delegate void Changed();
    public class Hub { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.Constraint.Low
{
    /// <summary>
    /// The body is empty and the parameter list too, so the constraint is the sole mention of Hub.
    /// </summary>
    public class Part { public static void Take<T>() where T : High.Hub { } }
}
namespace Ironyard.Game.Tests.Layering.Fixture.Constraint.High
{
    public class Hub { private Low.Part? part; }
}

namespace Ironyard.Game.Tests.Layering.Fixture.NestedType.Low
{
    /// <summary>
    /// Metadata gives a nested type no namespace of its own, so the folder on both sides must come
    /// from the outermost type.
    /// </summary>
    public class Part { private sealed class Inner { public static void Go() => High.Hub.Outer.Register(); } }
}
namespace Ironyard.Game.Tests.Layering.Fixture.NestedType.High
{
    public class Hub { private Low.Part? part; public static class Outer { public static void Register() { } } }
}

namespace Ironyard.Game.Tests.Layering.Fixture.Generic.Low
{
    /// <summary>
    /// The call goes through the constructed type Box&lt;int&gt;, which must be traced back to its
    /// definition, reported as Box`1.
    /// </summary>
    public class Part { public static int Size() => High.Box<int>.Size(); }
}
namespace Ironyard.Game.Tests.Layering.Fixture.Generic.High
{
    public static class Box<T> { public static int Size() => 1; }
    /// <summary>
    /// Supplies the way down to Low, since Box itself refers to nothing there.
    /// </summary>
    public class Hub { private Low.Part? part; }
}
