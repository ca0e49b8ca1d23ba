/*
 * Checks that per-frame steps follow the object tree after the tree is altered. Each case builds
 * two roots with probes, runs frames so that an order is already in use, makes one change, and
 * then records a single clean frame. The expected log comes from TreeOrder, a fresh walk that
 * shares nothing with the order the runtime keeps, so an order left stale by the change shows up
 * as a difference.
 */
namespace Ironyard.Engine.Tests;

/// <summary>
/// The step order is kept root by root and a root's tree is walked again only when it changed: after any
/// change the per-frame steps must still run in the order of the tree as it now stands.
/// </summary>
public class StepOrderTests
{
    /// <summary>
    /// Each name must match a case label in the test's switch exactly; the switch has no default,
    /// so an unmatched name would test an unchanged tree.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a child added", "a component added", "a component removed", "a child destroyed", "a root destroyed",
        "a sibling moved first", "a root moved first", "a child moved to another root", "a child made a root",
        "a child made a root and put back under another", "a child added while another root's step runs",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_steps_run_in_the_order_of_the_tree_as_it_stands(string change)
    {
        var log = new List<string>();
        GameObject a = null!, b = null!, a1 = null!, a2 = null!, b1 = null!;
        var host = Hosts.WithScene(rt =>
        {
            // The starting order is a, a1, a2, b, b1.
            a = new GameObject("a");
            a.AddProbe(log, "a");
            a1 = GameObject.Create("a1", a.Transform);
            a1.AddProbe(log, "a1");
            a2 = GameObject.Create("a2", a.Transform);
            a2.AddProbe(log, "a2");
            b = new GameObject("b");
            b.AddProbe(log, "b");
            b1 = GameObject.Create("b1", b.Transform);
            b1.AddProbe(log, "b1");
            rt.Add(a);
            rt.Add(b);
        });
        var rt = host.Runtime;
        host.RunFrames(2); // every root's order made and used

        switch (change)
        {
            case "a child added":
                GameObject.Create("new", a1.Transform).AddProbe(log, "new");
                break;
            case "a component added":
                // A second probe on the same object, expected straight after the first because
                // components run in the order they are held.
                b1.AddProbe(log, "b1+");
                break;
            case "a component removed":
                rt.Destroy(a1.GetComponent<Probe>());
                break;
            case "a child destroyed":
                rt.Destroy(a2);
                break;
            case "a root destroyed":
                rt.Destroy(a);
                break;
            case "a sibling moved first":
                a2.Transform.SetAsFirstSibling();
                break;
            case "a root moved first":
                // Reorders the roots themselves: b and b1 now come before a, a1 and a2.
                b.Transform.SetAsFirstSibling();
                break;
            case "a child moved to another root":
                a1.Transform.SetParent(b1.Transform);
                break;
            case "a child made a root":
                a1.Transform.SetParent(null);
                break;
            case "a child made a root and put back under another":
                a1.Transform.SetParent(null);
                // This frame makes the runtime use an order with a1 as a root, which the next move
                // must then undo.
                host.RunFrames(1);
                a1.Transform.SetParent(b.Transform);
                break;
            case "a child added while another root's step runs":
                b.GetComponent<Probe>()!.OnUpdate = p =>
                {
                    // Cleared first so that the later frames do not add a child again.
                    p.OnUpdate = null;
                    // a2 belongs to root a, so the tree that changes is not the one whose step is
                    // running.
                    GameObject.Create("new", a2.Transform).AddProbe(log, "new");
                };
                host.RunFrames(1);
                break;
        }
        host.RunFrames(2); // what was added has started
        // Drops creation, start and earlier frame entries, leaving one frame to compare.
        log.Clear();
        host.RunFrames(1);

        // All updates come before any late update. With a2 destroyed, that is a, a1, b, b1 for
        // update, then the same four for late.
        var expected = TreeOrder(rt).OfType<Probe>().Where(p => p.IsActiveAndEnabled).Select(p => p.Id + ":update")
            .Concat(TreeOrder(rt).OfType<Probe>().Where(p => p.IsActiveAndEnabled).Select(p => p.Id + ":late"));
        Assert.Equal(expected, log);
        // Compares the whole component list too, including those that write nothing to the log.
        Assert.Equal(TreeOrder(rt), rt.AllComponents);
    }

    /// <summary>Every component in tree order, walked from the roots now.</summary>
    private static List<Component> TreeOrder(Runtime rt)
    {
        var all = new List<Component>();
        void Walk(GameObject go)
        {
            // An object's own components go before its children's, depth first.
            all.AddRange(go.Components);
            foreach (var child in go.Transform.Children) Walk(child.GameObject);
        }
        // Persistent roots come ahead of the scene's roots.
        foreach (var root in rt.PersistentRoots.Concat(rt.SceneRoots)) Walk(root);
        return all;
    }
}
