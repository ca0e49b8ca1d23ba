/*
 * Checks the order of the lifecycle steps and the moment at which changes to the tree take effect.
 * Probes append "name:step" to a list shared within a test, so one comparison fixes both which
 * steps ran and in what order. Building the scene logs the created and shown steps before any
 * frame runs; RunFrames then brings start, update and late, and at the end of a frame the removal
 * of what was destroyed. The reparenting test needs no host, as it works on transforms alone.
 */
using System.Numerics;

namespace Ironyard.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// No frame is run here: creating and showing are part of building the scene. The hidden child
    /// is created like the others but gets no shown step, because it was switched off before the
    /// tree was added.
    /// </summary>
    [Fact]
    public void Creation_runs_for_the_whole_tree_in_tree_order_before_any_shown_step()
    {
        var log = new List<string>();
        Hosts.WithScene(rt =>
        {
            var root = new GameObject("root");
            root.AddProbe(log, "root");
            var child = GameObject.Create("child", root.Transform);
            child.AddProbe(log, "child");
            var hidden = GameObject.Create("hidden", root.Transform);
            hidden.SetActive(false);
            hidden.AddProbe(log, "hidden");
            rt.Add(root);
        });

        Assert.Equal(new[] { "root:created", "child:created", "hidden:created", "root:shown", "child:shown" }, log);
    }

    [Fact]
    public void First_frame_steps_all_run_before_any_per_frame_step_and_a_self_hiding_object_never_updates()
    {
        var log = new List<string>();
        var host = Hosts.WithScene(rt =>
        {
            var a = new GameObject("a");
            a.AddProbe(log, "a").OnStart = p => p.GameObject.SetActive(false);
            var b = new GameObject("b");
            b.AddProbe(log, "b");
            rt.Add(a);
            rt.Add(b);
        });
        // Drops the created and shown entries of the build, so the comparison covers the frames
        // alone.
        log.Clear();
        host.RunFrames(2);

        // Hiding acts at once, so a:hidden falls between the two starts. By the time the updates
        // begin, a is out of them, while b starts and updates within the same frame.
        Assert.Equal(new[] { "a:start", "a:hidden", "b:start", "b:update", "b:late", "b:update", "b:late" }, log);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_frame()
    {
        var log = new List<string>();
        bool added = false;
        var host = Hosts.WithScene(rt =>
        {
            var a = new GameObject("a");
            a.AddProbe(log, "a").OnUpdate = p =>
            {
                // Without this flag a would add another probe on every update, and the second
                // frame's log would show it.
                if (added) return;
                added = true;
                p.GameObject.AddProbe(log, "late-comer");
            };
            rt.Add(a);
        });
        log.Clear();
        host.RunFrames(1);
        // The new probe is created and shown inside a's update, yet gets neither an update nor a
        // late step in this frame, as it has not started.
        Assert.Equal(new[] { "a:start", "a:update", "late-comer:created", "late-comer:shown", "a:late" }, log);

        log.Clear();
        host.RunFrames(1);
        // The starts form a pass of their own ahead of the updates, so the newcomer's start comes
        // even before the update of the older a.
        Assert.Equal(new[] { "late-comer:start", "a:update", "late-comer:update", "a:late", "late-comer:late" }, log);
    }

    [Fact]
    public void A_per_frame_step_may_change_the_tree_and_search_it_while_the_other_steps_still_run_in_order()
    {
        var log = new List<string>();
        int spawned = 0;
        Runtime? runtime = null;
        var host = Hosts.WithScene(rt =>
        {
            runtime = rt;
            var a = new GameObject("a");
            a.AddProbe(log, "a").OnUpdate = _ =>
            {
                // The search after the change rebuilds the step order in the middle of the walk.
                runtime.Add(new GameObject("spawn" + spawned++));
                Assert.NotNull(runtime.FindObjectOfType<Probe>());
            };
            rt.Add(a);
            rt.Add(new GameObject("b")).AddProbe(log, "b");
        });
        log.Clear();
        host.RunFrames(2);

        // The spawned objects carry no probe and leave no entries, so a walk upset by the change
        // would show as a step of a or b that is missing, repeated or out of order.
        Assert.Equal(new[] { "a:start", "b:start", "a:update", "b:update", "a:late", "b:late", "a:update", "b:update", "a:late", "b:late" }, log);
        Assert.Equal(2, spawned);
    }

    [Fact]
    public void Start_waits_until_the_object_is_shown_and_runs_once()
    {
        var log = new List<string>();
        GameObject? go = null;
        var host = Hosts.WithScene(rt =>
        {
            go = new GameObject("x");
            go.SetActive(false);
            go.AddProbe(log, "x");
            rt.Add(go);
        });
        host.RunFrames(3);
        Assert.Equal(new[] { "x:created" }, log);

        go!.SetActive(true);
        host.RunFrames(1);
        // Hidden and shown again with no frame between: both steps are logged at once, and the
        // next frame goes straight to update because start has already run.
        go.SetActive(false);
        go.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { "x:created", "x:shown", "x:start", "x:update", "x:late", "x:hidden", "x:shown", "x:update", "x:late" }, log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_dead_references_read_as_not_alive()
    {
        var log = new List<string>();
        Probe? victim = null;
        bool kill = false;
        var host = Hosts.WithScene(rt =>
        {
            var killer = new GameObject("killer");
            killer.AddProbe(log, "killer").OnUpdate = p =>
            {
                // The flag lets a first frame get the starts out of the way, so the cleared log
                // holds just the frame of the destroy. The killer was added first and updates
                // first, so Destroy has already been called when the victim's own update comes.
                if (kill) p.GameObject.Runtime!.Destroy(victim!.GameObject);
            };
            var v = new GameObject("victim");
            victim = v.AddProbe(log, "victim");
            GameObject.Create("victim-child", v.Transform).AddProbe(log, "victim-child");
            rt.Add(killer);
            rt.Add(v);
        });
        host.RunFrames(1);
        log.Clear();
        kill = true;
        host.RunFrames(1);

        // The victim still runs its steps in the frame it was destroyed, then goes.
        Assert.Equal(new[] { "killer:update", "victim:update", "victim-child:update", "killer:late", "victim:late", "victim-child:late",
            "victim:hidden", "victim-child:hidden", "victim:destroyed", "victim-child:destroyed" }, log);
        Assert.False(victim!.IsAlive);
        Assert.False(victim.GameObject.IsAlive);
        Assert.Null(host.Runtime.Find("victim"));
        // The child went with its parent, though Destroy was given only the parent.
        Assert.Null(host.Runtime.FindObject(g => g.Name == "victim-child"));
    }

    [Fact]
    public void Disabling_a_component_stops_its_steps_but_not_its_siblings()
    {
        var log = new List<string>();
        Probe? second = null;
        var host = Hosts.WithScene(rt =>
        {
            var go = new GameObject("x");
            go.AddProbe(log, "one");
            second = go.AddProbe(log, "two");
            rt.Add(go);
        });
        host.RunFrames(1);
        // Set before the log is cleared, so the comparison covers only the steps of the following
        // frame.
        second!.Enabled = false;
        log.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "one:update", "one:late" }, log);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var parent = GameObject.Create("p");
        parent.Transform.LocalPosition = new(10, 0, 0);
        parent.Transform.LocalRotation = VectorMath.Euler(0, 90, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var child = GameObject.Create("c");
        child.Transform.Position = new(3, 4, 5);
        child.Transform.Rotation = VectorMath.Euler(10, 20, 30);

        // Keeping the world pose means working out new local values. The offset from the parent,
        // (3, 4, 5) - (10, 0, 0) = (-7, 4, 5), is turned back by the parent's rotation and halved,
        // and the local scale becomes 0.5, so that 2 * 0.5 gives the world scale of 1 checked
        // below.
        child.Transform.SetParent(parent.Transform, keepWorldPose: true);

        AssertNear(new(3, 4, 5), child.Transform.Position);
        Assert.True(VectorMath.Angle(VectorMath.Euler(10, 20, 30), child.Transform.Rotation) < 0.01f);
        AssertNear(Vector3.One, child.Transform.LossyScale);
        Assert.Equal(0, child.Transform.SiblingIndex);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
    }

    /// <summary>
    /// Turning and scaling round their results, so points are compared by distance, which must be
    /// strictly below the tolerance. A NaN coordinate makes the comparison false and so fails the
    /// test.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
