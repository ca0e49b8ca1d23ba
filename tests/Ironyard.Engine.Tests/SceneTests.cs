/*
 * Checks scene switching in the runtime: direct loads, held background loads, and the two ways a
 * scene can get work done ahead of its build. Tests register small scenes A and B, start in A, ask
 * for B and then step a headless host frame by frame, since a requested switch happens only as
 * frames run. SceneTests covers the switch itself along with persistence, templates and lookups.
 * ScenePreparationTests covers work done on a worker thread, and SceneStagingTests covers objects
 * made in steps on the main thread.
 */
namespace Ironyard.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Starts in A and runs two frames so that its start-up is over, then clears the log. What a
    /// test reads there comes from its own actions alone.
    /// </summary>
    private static Engine.Hosting.HeadlessHost TwoScenes(List<string> log)
    {
        var host = new Engine.Hosting.HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Runtime.Scenes.Register("A", () => new LambdaScene(rt => rt.Add(new GameObject("a")).AddProbe(log, "a")));
        host.Runtime.Scenes.Register("B", () => new LambdaScene(rt => rt.Add(new GameObject("b")).AddProbe(log, "b")));
        host.Runtime.StartWith("A");
        host.RunFrames(2);
        log.Clear();
        return host;
    }

    [Fact]
    public void A_switch_runs_the_old_scenes_destroy_steps_before_the_new_scenes_first_frame()
    {
        var log = new List<string>();
        var host = TwoScenes(log);
        // Only a request: nothing is torn down until the next frame runs.
        host.Runtime.LoadScene("B");
        Assert.Equal("A", host.Runtime.ActiveSceneName); // not before the frame ends
        host.RunFrames(1);

        Assert.Equal("B", host.Runtime.ActiveSceneName);
        // No update of the old object appears, so the switch comes before the frame's updates and
        // the whole frame belongs to the new scene. Its time step is zero, so the new scene does
        // not start with a jump.
        Assert.Equal(new[] { "a:hidden", "a:destroyed", "b:created", "b:shown", "b:start", "b:update", "b:late" }, log);
        Assert.Equal(0f, host.Runtime.Clock.UnscaledDeltaTime);
    }

    [Fact]
    public void A_held_background_load_waits_for_its_release()
    {
        var log = new List<string>();
        var host = TwoScenes(log);
        var op = host.Runtime.LoadSceneAsync("B");
        // Holds the switch while the load itself goes on. Progress then stays at 0.9 and IsDone
        // stays false, however long the wait.
        op.AllowSceneActivation = false;
        host.Step(3f);
        Assert.Equal("A", host.Runtime.ActiveSceneName);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        host.RunFrames(2);
        Assert.Equal("B", host.Runtime.ActiveSceneName);
        Assert.True(op.IsDone);
    }

    /// <summary>
    /// The first live instance keeps itself across scene switches, and later ones destroy their own
    /// object. The holder is in a static field, so it outlives any one runtime.
    /// </summary>
    private sealed class Singleton : Component
    {
        public static Singleton? me;

        protected internal override void OnCreated()
        {
            // A destroyed holder counts as none, so a new instance can take over from it. The last
            // branch spares the holder should this run for it again.
            if (me == null || !me.IsAlive)
            {
                me = this;
                GameObject.MarkPersistent();
            }
            else if (me != this)
                Runtime.Destroy(GameObject);
        }
    }

    [Fact]
    public void A_persistent_singleton_survives_switches_and_a_second_copy_destroys_itself()
    {
        // The static field may still hold an instance from elsewhere, and clearing it makes the
        // first manager built here the holder.
        Singleton.me = null;
        var host = new Engine.Hosting.HeadlessHost(assetsFolder: Path.GetTempPath());
        void Build(Runtime rt)
        {
            var go = new GameObject("manager");
            go.AddComponent<Singleton>();
            rt.Add(go);
        }
        host.Runtime.Scenes.Register("A", () => new LambdaScene(Build));
        // B builds a manager of its own, so switching to it makes a second copy while the
        // persistent one is still alive.
        host.Runtime.Scenes.Register("B", () => new LambdaScene(Build));
        host.Runtime.StartWith("A");
        var first = Singleton.me;
        host.Runtime.LoadScene("B");
        host.RunFrames(2);

        Assert.Same(first, Singleton.me);
        Assert.True(first!.IsAlive);
        // Hidden objects are included, so a second copy that was only hidden and not destroyed
        // would be counted.
        Assert.Single(host.Runtime.FindObjectsOfType<Singleton>(includeHidden: true));
    }

    [Fact]
    public void Templates_instantiate_at_a_world_pose_under_a_parent()
    {
        var host = Hosts.WithScene(rt => rt.Add(GameObject.Create("parent", null, new(5, 0, 0))));
        var log = new List<string>();
        host.Runtime.Templates.Register("Props/Crate", _ =>
        {
            var go = new GameObject("Crate");
            go.AddProbe(log, "crate");
            return go;
        });
        var parent = host.Runtime.Find("parent")!.Transform;
        // The position given is in world space. With the parent at x = 5, the local position has
        // to come out as 1 - 5 = -4 in x, with y and z unchanged.
        var crate = host.Runtime.Instantiate("Props/Crate", new(1, 2, 3), VectorMath.Euler(0, 90, 0), parent);

        // The created and shown steps run inside Instantiate, before any frame. There is no start
        // step yet, as that waits for a frame.
        Assert.Equal(new[] { "crate:created", "crate:shown" }, log);
        LifecycleTests.AssertNear(new(1, 2, 3), crate.Transform.Position);
        LifecycleTests.AssertNear(new(-4, 2, 3), crate.Transform.LocalPosition);
        Assert.Same(parent, crate.Transform.Parent);
    }

    [Fact]
    public void Find_by_type_sees_hidden_objects_only_when_asked_and_find_by_tag_sees_shown_only()
    {
        var host = Hosts.WithScene(rt =>
        {
            var hidden = new GameObject("hidden") { Tag = "Player" };
            hidden.AddComponent<Probe>().Log = new();
            hidden.SetActive(false);
            rt.Add(hidden);
        });
        Assert.Null(host.Runtime.FindObjectOfType<Probe>());
        Assert.NotNull(host.Runtime.FindObjectOfType<Probe>(includeHidden: true));
        Assert.Null(host.Runtime.FindWithTag("Player"));
        // Showing the object is the only change made, so its hidden state alone kept it from the
        // tag lookup above.
        host.Runtime.FindObjectOfType<Probe>(true)!.GameObject.SetActive(true);
        Assert.NotNull(host.Runtime.FindWithTag("Player"));
    }
}

/// <summary>A scene's preparation on a worker during a background load: it helps the build, and never changes when or how the switch happens.</summary>
public class ScenePreparationTests
{
    /// <summary>
    /// Passes both steps on to delegates, so each test decides what the preparation does and when
    /// it fails.
    /// </summary>
    private sealed class PreparedScene(Func<Resources.ResourceStore, IReadOnlyList<Rendering.Mesh>> prepare, Action<Runtime> build) : SceneDefinition
    {
        public override void Build(Runtime runtime) => build(runtime);
        public override IReadOnlyList<Rendering.Mesh> Prepare(Resources.ResourceStore assets) => prepare(assets);
    }

    private static Rendering.Mesh Triangle(string name) =>
        new(name, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)], [Rgba32.White, Rgba32.White, Rgba32.White], [0, 1, 2]);

    /// <summary>
    /// Leaves the host settled in A with B registered but not loaded. The given preparation does
    /// not run until a test asks for B in the background.
    /// </summary>
    private static Hosting.HeadlessHost Host(Func<Resources.ResourceStore, IReadOnlyList<Rendering.Mesh>> prepare, List<string> log)
    {
        var host = new Hosting.HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Runtime.Scenes.Register("A", () => new LambdaScene(rt => rt.Add(new GameObject("a"))));
        host.Runtime.Scenes.Register("B", () => new PreparedScene(prepare, rt =>
        {
            log.Add("built");
            rt.Add(new GameObject("b"));
        }));
        host.Runtime.StartWith("A");
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void A_slow_preparation_runs_on_a_worker_finishes_before_the_build_and_the_switch_comes_in_the_same_frame_as_without_it()
    {
        var log = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so a preparation that never reached its end would fail
        // the comparison below.
        int preparedOn = mainThread;
        using var started = new ManualResetEventSlim();
        // Signals first and sleeps afterwards, so the test goes on while the preparation is still
        // at work. The thread id and log entry come after the sleep, and they are there only if
        // the switch waited for the end.
        var host = Host(_ =>
        {
            started.Set();
            Thread.Sleep(300);
            preparedOn = Environment.CurrentManagedThreadId;
            lock (log) log.Add("prepared");
            return [];
        }, log);

        var op = host.Runtime.LoadSceneAsync("B");
        // Without this wait the frames could run before the worker had started, and the test would
        // not cover a switch that overlaps the preparation. The time limit keeps a failure from
        // hanging the run.
        Assert.True(started.Wait(10_000), "the preparation never started");
        host.RunFrames(1); // allowed from the start: it takes over at the end of this frame, for the next
        Assert.True(op.AllowSceneActivation);
        Assert.Equal("A", host.Runtime.ActiveSceneName);
        // The switch falls in this frame even though the preparation may still be asleep: the
        // frame waits for it instead of putting the switch off to a later one.
        host.RunFrames(1);

        Assert.Equal("B", host.Runtime.ActiveSceneName);
        Assert.Equal(new[] { "prepared", "built" }, log);
        Assert.NotEqual(mainThread, preparedOn);
        Assert.Equal(0f, host.Runtime.Clock.UnscaledDeltaTime); // still the new scene's first frame
    }

    [Fact]
    public void The_prepared_meshes_go_to_the_backend_during_the_wait_and_the_scene_is_built_as_usual()
    {
        var log = new List<string>();
        var meshes = new[] { Triangle("one"), Triangle("two"), Triangle("three") };
        var host = Host(_ => meshes, log);
        var op = host.Runtime.LoadSceneAsync("B");
        // Keeps the load waiting for as long as the uploads take, so they can be seen to happen
        // while A is still active.
        op.AllowSceneActivation = false;
        // One frame object serves every draw. Rendering is part of the loop because running frames
        // without drawing would not hand meshes to the backend.
        var frame = new Rendering.RenderFrame();
        // The worker's result is picked up by a frame drawn after it is done.
        for (int i = 0; i < 400 && host.Backend.Uploaded.Count < meshes.Length; i++)
        {
            host.RunFrames(1);
            host.Runtime.Render(frame);
            Thread.Sleep(5);
        }
        // The same meshes in the order the preparation returned them, with A still running.
        Assert.Equal(meshes, host.Backend.Uploaded);
        Assert.Equal("A", host.Runtime.ActiveSceneName);

        op.AllowSceneActivation = true;
        host.RunFrames(2);
        host.Runtime.Render(frame);
        Assert.Equal("B", host.Runtime.ActiveSceneName);
        Assert.Equal(meshes.Length, host.Backend.Uploaded.Count); // each once
        Assert.Equal(new[] { "built" }, log);
    }

    [Fact]
    public void A_failed_preparation_leaves_the_build_to_do_the_work_and_the_switch_on_time()
    {
        var log = new List<string>();
        // The exception is thrown on the worker. It must not surface from the load or the frames,
        // and the switch must still take the same two frames as a load that succeeds.
        var host = Host(_ => throw new IOException("unreadable"), log);
        host.Runtime.LoadSceneAsync("B");
        host.RunFrames(2);
        Assert.Equal("B", host.Runtime.ActiveSceneName);
        Assert.Equal(new[] { "built" }, log);
    }
}

/// <summary>
/// A scene's staging on the main thread during a background load: the parts it makes ahead are the
/// ones its build adds, and a switch never waits for it.
/// </summary>
public class SceneStagingTests
{
    private static Rendering.Mesh Triangle(string name) =>
        new(name, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)], [Rgba32.White, Rgba32.White, Rgba32.White], [0, 1, 2]);

    /// <summary>Stages <paramref name="ahead"/> objects of template "T" (one a step, each with its mesh); its build makes three.</summary>
    private sealed class StagedScene(int ahead, int stepMs, List<GameObject> madeAhead, List<GameObject> built, List<int> stagedOnThread) : SceneDefinition
    {
        /// <summary>
        /// An iterator, so the code for one object runs only when the runtime asks for the next
        /// step. That lets the runtime spread the work over frames or leave off part-way. Each step
        /// hands back the mesh of the object just made, for upload.
        /// </summary>
        public override IEnumerable<IReadOnlyList<Rendering.Mesh>> Stage(Runtime runtime)
        {
            for (int i = 0; i < ahead; i++)
            {
                stagedOnThread.Add(Environment.CurrentManagedThreadId);
                if (stepMs > 0) Thread.Sleep(stepMs);
                // Makes the object without adding it to the scene. The template keeps it for the
                // coming build.
                var go = runtime.Templates.MakeAhead("T", runtime);
                madeAhead.Add(go);
                yield return [go.GetComponent<Rendering.MeshRenderer>()!.Mesh!];
            }
        }

        public override void Build(Runtime runtime)
        {
            // Uses the same call whether or not anything was made ahead: Instantiate takes the
            // kept objects first and makes new ones when they run out.
            for (int i = 0; i < 3; i++) built.Add(runtime.Instantiate("T"));
        }
    }

    /// <summary>
    /// Made is a function and not a number, because templates go on creating objects after this
    /// record has been built.
    /// </summary>
    private sealed record Run(Hosting.HeadlessHost Host, List<GameObject> Ahead, List<GameObject> Built, List<int> Threads, Func<int> Made);

    /// <summary>
    /// Each object is named by a running count, t0, t1 and so on, so its name tells when it was
    /// made. The lists are shared with the staged scene, which fills them as it runs.
    /// </summary>
    private static Run Host(int ahead, int stepMs = 0)
    {
        var host = new Hosting.HeadlessHost(assetsFolder: Path.GetTempPath());
        int made = 0;
        host.Runtime.Templates.Register("T", _ =>
        {
            var go = new GameObject("t" + made++);
            go.AddComponent(new Rendering.MeshRenderer { Mesh = Triangle("t") });
            return go;
        });
        List<GameObject> aheadList = new(), built = new();
        List<int> threads = new();
        host.Runtime.Scenes.Register("A", () => new LambdaScene(rt => rt.Add(new GameObject("a"))));
        host.Runtime.Scenes.Register("B", () => new StagedScene(ahead, stepMs, aheadList, built, threads));
        host.Runtime.StartWith("A");
        host.RunFrames(2);
        return new Run(host, aheadList, built, threads, () => made);
    }

    /// <summary>
    /// Runs frames until the given number has been staged, then releases the switch. The caller
    /// must already have held the load, or B would take over before the count is reached. For zero
    /// the loop does not run at all.
    /// </summary>
    private static void Wait(Run run, AsyncOperation op, int madeAhead)
    {
        for (int i = 0; i < 400 && run.Ahead.Count < madeAhead; i++)
        {
            run.Host.RunFrames(1);
            Thread.Sleep(2); // the preparation (none here) finishes on a worker
        }
        Assert.Equal(madeAhead, run.Ahead.Count);
        Assert.Equal("A", run.Host.Runtime.ActiveSceneName);
        op.AllowSceneActivation = true;
        run.Host.RunFrames(2);
        Assert.Equal("B", run.Host.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData(0)] // nothing staged: the build makes all three
    [InlineData(2)] // two made ahead, the third made by the build
    [InlineData(5)] // more than the build takes: the rest is dropped
    public void The_build_adds_what_was_made_ahead_in_order_and_makes_the_rest_itself(int ahead)
    {
        var run = Host(ahead);
        var op = run.Host.Runtime.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        Wait(run, op, ahead);

        // Staging touches runtime objects, so it must run on the thread that runs the frames,
        // unlike the preparation.
        Assert.All(run.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        // With 2 ahead, the first two built objects are the staged ones; with 5, all three are,
        // and t3 and t4 go unused. With 0, both sides are empty.
        Assert.Equal(run.Ahead.Take(3), run.Built.Take(Math.Min(3, ahead)));
        Assert.Equal(new[] { "t0", "t1", "t2" }, run.Built.Select(b => b.Name)); // the same objects as a build alone makes
        Assert.All(run.Built, b => Assert.True(b.ActiveInHierarchy));
        Assert.Equal(0, run.Host.Runtime.Templates.MadeAheadCount); // nothing kept past the build
        // The count shows that nothing is made twice: 0 ahead gives 3, 2 ahead gives 2 + 1 = 3,
        // and 5 ahead gives 5 because the build adds none.
        Assert.Equal(Math.Max(ahead, 3), run.Made());

        // After the build a template makes new objects again, never a dropped one.
        var later = run.Host.Runtime.Templates.Create("T", run.Host.Runtime);
        Assert.DoesNotContain(later, run.Ahead);
    }

    [Fact]
    public void What_was_made_ahead_is_uploaded_during_the_wait_and_never_handed_out_outside_its_build()
    {
        var run = Host(2);
        var op = run.Host.Runtime.LoadSceneAsync("B");
        // Held so that the wait lasts until both meshes have been drawn to the backend.
        op.AllowSceneActivation = false;
        var frame = new Rendering.RenderFrame();
        for (int i = 0; i < 400 && run.Host.Backend.Uploaded.Count < 2; i++)
        {
            run.Host.RunFrames(1);
            run.Host.Runtime.Render(frame);
            Thread.Sleep(2);
        }
        // One mesh per staged object, uploaded in the order the objects were made.
        Assert.Equal(run.Ahead.Select(a => a.GetComponent<Rendering.MeshRenderer>()!.Mesh), run.Host.Backend.Uploaded);

        // The old scene asking for the template during the wait gets a new object.
        var during = run.Host.Runtime.Templates.Create("T", run.Host.Runtime);
        // Kept objects belong to the build of B alone. Giving one to the running scene would leave
        // that build short and put one object to two uses.
        Assert.DoesNotContain(during, run.Ahead);

        // A load replaced by a direct switch drops what it made ahead.
        run.Host.Runtime.LoadScene("B");
        run.Host.RunFrames(1);
        Assert.Equal("B", run.Host.Runtime.ActiveSceneName);
        // None of the built objects is a staged one, although the same scene was loaded. A null
        // Runtime shows that the dropped ones never entered the scene.
        Assert.Empty(run.Built.Intersect(run.Ahead));
        Assert.All(run.Ahead, a => Assert.Null(a.Runtime));
    }

    [Fact]
    public void A_switch_allowed_at_once_does_not_wait_for_the_staging()
    {
        // A thousand steps of at least a millisecond each need over a second, far more than two
        // frames are meant to spend on them.
        var run = Host(1000, stepMs: 1); // a few steps a frame
        run.Host.Runtime.LoadSceneAsync("B");
        run.Host.RunFrames(2);
        Assert.Equal("B", run.Host.Runtime.ActiveSceneName);
        // Staging was cut short, and the build still produced its three objects, taking whatever
        // was ready and making the rest.
        Assert.True(run.Ahead.Count < 1000);
        Assert.Equal(3, run.Built.Count);
    }
}

