using System.Numerics;
using System.Reflection;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;

namespace Ironyard.Engine;

/// <summary>
/// The running game: the live object tree, the clocks, the scene switches and the frame loop. One
/// frame runs: scene switch (if one is due), clocks, input, first-frame steps, fixed steps, pointer
/// routing, per-frame steps, delayed calls and sequences, late steps, end-of-frame sequences,
/// destruction. Everything is in tree order and deterministic.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    private readonly List<GameObject> sceneRoots = new();
    private readonly List<GameObject> persistentRoots = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> removeQueue = new();
    private readonly List<(GameObject Go, double Due)> delayedDestroys = new();
    private readonly List<Component> ordered = new();
    // The step lists are walked by the frame; a step that changes the tree and then searches it makes the
    // order rebuild mid-walk, so a rebuild during a walk fills fresh lists and leaves the walked one alone.
    private List<Component> updateList = new();
    private List<Component> lateList = new();
    private List<Component> fixedList = new();
    private List<Component> frozenUpdateList = new();
    private List<Component> frozenLateList = new();
    private int walking;
    private bool structureDirty = true;
    private bool frozen;
    private bool frameFrozen;
    private bool firstFrameOfScene = true;
    private string? pendingScene;
    private AsyncOperation? pendingAsync;

    public Runtime(IBackend backend, IWallClock? wallClock = null, IRandomSource? random = null, string? assetsFolder = null)
    {
        Backend = backend;
        Clock = new Clock();
        Invoker = new Invoker(Clock);
        Coroutines = new Coroutines(Clock);
        WallClock = wallClock ?? new SystemWallClock();
        Random = random ?? new SeededRandom(Environment.TickCount);
        Assets = new ResourceStore(assetsFolder ?? AssetFolder.Find(), backend.Audio);
        Input = new InputState();
        Audio = new AudioMixer(backend.Audio);
        Pointer = new PointerRouter(this);
        current = this;
    }

    /// <summary>The game whose frame is running (or was made last).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no game runtime has been made");

    public static bool HasCurrent => current != null;

    public IBackend Backend { get; }
    public Clock Clock { get; }
    public Invoker Invoker { get; }
    public Coroutines Coroutines { get; }
    public IWallClock WallClock { get; set; }
    public IRandomSource Random { get; set; }
    public ResourceStore Assets { get; }
    public TemplateRegistry Templates { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public InputState Input { get; }
    public AudioMixer Audio { get; }
    public PointerRouter Pointer { get; }
    public SceneView View { get; } = new();

    /// <summary>Opened around every frame and closed at its end: the saved writes of one player action.</summary>
    public IFrameBatch? FrameBatch { get; set; }

    private Ironyard.Engine.Physics.PhysicsWorld? physics;

    /// <summary>Colliders, ray casts, bodies and joints of this game; made on first use, stepped on every fixed step.</summary>
    public Ironyard.Engine.Physics.PhysicsWorld Physics => physics ??= new Ironyard.Engine.Physics.PhysicsWorld(this);

    internal Ironyard.Engine.Physics.PhysicsWorld? PhysicsIfMade => physics;

    /// <summary>Offset of the whole view for a short shake, in canvas units; set by the game each frame.</summary>
    public Vector2 ViewShake { get; set; }

    /// <summary>Name of the scene that was built last.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Frames per second the window keeps to; 0 = as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => Backend.Window.TargetFrameRate;
        set => Backend.Window.TargetFrameRate = value;
    }

    /// <summary>Called after each fixed step's components: where physics advances.</summary>
    public event Action<float>? FixedStepped;

    /// <summary>Called after the per-frame steps, delayed calls and sequences, before the late steps, with
    /// the game clock's dt: where animation poses the bones, so late steps can turn them further.</summary>
    public event Action<float>? Animating;

    /// <summary>Called right after a scene has been built.</summary>
    public event Action<string>? SceneBuilt;

    /// <summary>Whether the engine runs a first-frame step this frame (for tests).</summary>
    public bool IsFirstFrameOfScene => firstFrameOfScene;

    /// <summary>True once the game has asked to end (the quit question answered yes). The loop that runs
    /// the frames, window or headless, stops after the frame in which it was asked.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to end after this frame. Nothing is torn down here: every saved value is
    /// already written, and the host closes the save as it exits.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void MakeCurrent() => current = this;

    // ---- Freezing --------------------------------------------------------------------------------------

    /// <summary>True from <see cref="Freeze"/> until <see cref="Thaw"/>.</summary>
    public bool IsFrozen => frozen;

    /// <summary>Whether the frame now running is a frozen one (decided when the frame begins).</summary>
    public bool FrameFrozen => frameFrozen;

    /// <summary>
    /// Stops the game behind a full-window overlay, from the next frame on: no scene switch, no first-frame,
    /// per-frame, late or fixed steps, no delayed calls or sequences, the game and unscaled clocks stand
    /// still, sound is held and the pointer reaches nothing. Only trees whose root has
    /// <see cref="GameObject.RunsWhileFrozen"/> keep running; they time themselves on the loop clock.
    /// </summary>
    public void Freeze()
    {
        if (frozen) return;
        frozen = true;
        Audio.Frozen = true;
        structureDirty = true; // the lists of what runs while frozen are made with the order
    }

    /// <summary>Lets the game run again from the next frame; what waited (a scene switch, a delayed call) goes on.</summary>
    public void Thaw()
    {
        if (!frozen) return;
        frozen = false;
        Audio.Frozen = false;
    }

    // ---- The frame ------------------------------------------------------------------------------------

    /// <summary>Runs one frame that advanced the unscaled clock by <paramref name="unscaledSeconds"/>.</summary>
    public void RunFrame(float unscaledSeconds)
    {
        current = this;
        // No try/finally: a frame that throws leaves its batch unsaved rather than half saved.
        FrameBatch?.BeginFrame();
        RunFrameSteps(unscaledSeconds);
        FrameBatch?.EndFrame(ObjectsWaitingToStart());
    }

    /// <summary>Objects made this frame that will run their first frame in the next one.</summary>
    private bool ObjectsWaitingToStart()
    {
        if (!frozen) return startQueue.Count > 0;
        foreach (var c in startQueue)
            if (RunsWhileFrozen(c.GameObject)) return true;
        return false;
    }

    private void RunFrameSteps(float unscaledSeconds)
    {
        if (frozen != frameFrozen)
        {
            // A gesture begun on one side of the overlay never finishes on the other.
            frameFrozen = frozen;
            Pointer.CancelGesture();
        }
        if (frameFrozen)
        {
            RunFrozenFrame(unscaledSeconds);
            return;
        }
        if (pendingScene != null) SwitchScene();
        Clock.Advance(unscaledSeconds, firstFrameOfScene);
        firstFrameOfScene = false;

        Input.BeginFrame(Backend);
        Audio.Update();
        RunStarts();
        RunFixedSteps();
        RebuildOrderIfNeeded();
        Pointer.Route();

        Walk(updateList, static c => c.Update());

        Invoker.RunDue();
        Coroutines.Resume(endOfFrame: false);
        Animating?.Invoke(Clock.DeltaTime);
        RebuildOrderIfNeeded();

        Walk(lateList, static c => c.LateUpdate());

        Coroutines.Resume(endOfFrame: true);
        RunDelayedDestroys();
        FlushDestroys();
        CheckBackgroundLoad();
        StageWaitingScene();
    }

    /// <summary>A frame while frozen: only the trees that run while frozen start, step and get the pointer.</summary>
    private void RunFrozenFrame(float unscaledSeconds)
    {
        Clock.Advance(unscaledSeconds, firstFrameOfScene, frozen: true);
        Input.BeginFrame(Backend);
        Audio.Update();
        RunStarts(keptOnly: true);
        RebuildOrderIfNeeded();
        Pointer.Route();

        Walk(frozenUpdateList, static c => c.Update());
        RebuildOrderIfNeeded();
        Walk(frozenLateList, static c => c.LateUpdate());
        FlushDestroys();
    }

    internal static bool RunsWhileFrozen(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GameObject.RunsWhileFrozen;
    }

    private void RunStarts(bool keptOnly = false)
    {
        if (keptOnly)
        {
            // Only the trees that run while frozen start; the rest of the queue waits for the thaw.
            while (true)
            {
                startBatch.Clear();
                for (int i = startQueue.Count - 1; i >= 0; i--)
                {
                    if (!RunsWhileFrozen(startQueue[i].GameObject)) continue;
                    startBatch.Add(startQueue[i]);
                    startQueue.RemoveAt(i);
                }
                if (startBatch.Count == 0) return;
                startBatch.Reverse();
                foreach (var c in startBatch) StartOne(c);
            }
        }
        // Everything shown before this frame starts before anything runs its per-frame step; objects
        // shown by a first-frame step start in the same pass.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch) StartOne(c);
        }
    }

    private static void StartOne(Component c)
    {
        c.StartQueued = false;
        if (c.Started || !c.IsActiveAndEnabled || !c.GameObject.IsLive) return;
        c.Started = true;
        c.Start();
    }

    private void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        int budget = 8;
        while (Clock.FixedAccumulator >= step && budget-- > 0)
        {
            Clock.FixedAccumulator -= step;
            RebuildOrderIfNeeded();
            Walk(fixedList, static c => c.FixedUpdate());
            FixedStepped?.Invoke(step);
        }
        if (budget < 0) Clock.FixedAccumulator = 0; // drop what a very long frame could not catch up
    }

    // ---- Drawing --------------------------------------------------------------------------------------

    /// <summary>Fills a frame with what the scene shows: the main camera's 3D view, then every canvas.</summary>
    public void BuildFrame(RenderFrame frame)
    {
        frame.Clear();
        var cam = Camera.Main;
        if (cam != null)
        {
            frame.Has3D = true;
            frame.Camera = cam.ToView();
            frame.ClearColor = cam.Background.ToRgba32();
            frame.Light = FindObjectOfType<SceneLighting>()?.Lighting ?? Lighting.Default;
            View.Emit(frame);
        }
        Pointer.Render(frame);
        frame.ShakeOffset = ViewShake;
    }

    /// <summary>Draws the current frame through the backend and presents it.</summary>
    public void Render(RenderFrame frame)
    {
        BuildFrame(frame);
        Backend.Renderer.Render(frame);
        Backend.Window.Present();
        UploadPrepared();
    }

    /// <summary>Main-thread time a frame may spend handing a waiting scene's meshes to the backend.</summary>
    private const double UploadBudgetMs = 4;

    /// <summary>Main-thread time a frame of the wait may spend on the waiting scene's staging steps (a step is never cut short).</summary>
    private const double StageBudgetMs = 6;

    /// <summary>After a frame is shown, a few of the next scene's prepared meshes go to the backend, so its first frame need not.</summary>
    private void UploadPrepared()
    {
        if (pendingAsync is not { Cancelled: false } op) return;
        var meshes = op.Uploads;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (op.Uploaded < meshes.Count && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMs)
            Backend.Renderer.Upload(meshes[op.Uploaded++]);
    }

    /// <summary>
    /// At the end of a frame of a loading wait: once the scene's preparation is done its meshes join the
    /// uploads, and then its staging steps run, a few a frame.
    /// </summary>
    private void StageWaitingScene()
    {
        if (pendingAsync is not { Cancelled: false, StagingDone: false, Definition: { } definition } op) return;
        if (op.PrepareTask is { IsCompleted: false }) return; // staging reads what the worker is still filling
        if (op.Staging == null)
        {
            if (op.PrepareTask is { IsCompletedSuccessfully: true } work) op.Uploads.AddRange(work.Result);
            op.Staging = definition.Stage(this).GetEnumerator();
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            bool more;
            try
            {
                more = op.Staging.MoveNext();
            }
            catch (Exception e)
            {
                // What was made ahead so far is whole; the build makes the rest itself.
                Console.Error.WriteLine($"Staging the scene failed ({e.Message}); it is built without the rest.");
                more = false;
            }
            if (!more)
            {
                op.Staging.Dispose();
                op.Staging = null;
                op.StagingDone = true;
                return;
            }
            op.Uploads.AddRange(op.Staging.Current);
        }
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < StageBudgetMs);
    }

    /// <summary>Waits for a scene's preparation; a failure there only means the build reads the files itself.</summary>
    private static void JoinPrepared(Task work)
    {
        try
        {
            work.Wait();
        }
        catch (AggregateException e)
        {
            Console.Error.WriteLine($"Preparing the scene failed ({e.InnerException?.Message}); it is built without it.");
        }
    }

    // ---- Adding objects ---------------------------------------------------------------------------------

    /// <summary>Brings a detached object (and its children) to life, as a root or under a live parent.</summary>
    public GameObject Add(GameObject go, Transform? parent = null)
    {
        if (!go.IsAlive) throw new InvalidOperationException($"'{go.Name}' was destroyed");
        if (go.Runtime != null) return go;
        if (parent != null && go.Transform.Parent != parent)
        {
            go.Transform.SetParent(parent, false); // comes back here with the parent set
            return go;
        }
        var parentTransform = go.Transform.Parent;
        if (parentTransform == null)
            (go.Persistent ? persistentRoots : sceneRoots).Add(go);
        else if (parentTransform.GameObject.Runtime != this)
            throw new InvalidOperationException("the parent is not in this game");

        var subtree = new List<GameObject>();
        CollectSubtree(go, subtree);
        bool parentActive = parentTransform == null || parentTransform.GameObject.ActiveInHierarchy;
        foreach (var o in subtree) o.Runtime = this;
        ComputeActive(go, parentActive);
        TreeChanged(go);

        var comps = new List<Component>();
        foreach (var o in subtree) comps.AddRange(o.components);
        foreach (var c in comps)
        {
            if (c.Created || c.Removed || !c.GameObject.IsLive) continue;
            c.Created = true;
            c.OnCreated();
        }
        foreach (var c in comps) RefreshComponent(c);
        return go;
    }

    /// <summary>Makes an object from a template and brings it to life at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(string templatePath, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(Templates.Create(templatePath, this), position, rotation, parent);

    public GameObject Instantiate(string templatePath, Transform? parent = null)
    {
        var go = Templates.Create(templatePath, this);
        return Place(go, parent, null, null);
    }

    /// <summary>Brings a freshly made detached object to life at a world pose.</summary>
    public GameObject Instantiate(GameObject detached, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Place(detached, parent, position, rotation);

    private GameObject Place(GameObject go, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent != null) go.Transform.SetParentDetached(parent);
        if (position is { } p) go.Transform.Position = p;
        if (rotation is { } r) go.Transform.Rotation = r;
        return Add(go, parent);
    }

    internal void OnComponentAdded(Component c)
    {
        TreeChanged(c.GameObject);
        if (!c.GameObject.IsLive) return;
        c.Created = true;
        c.OnCreated();
        RefreshComponent(c);
    }

    internal void OnReparented(GameObject go, Transform? newParent, GameObject oldRoot)
    {
        TreeChanged(oldRoot);
        TreeChanged(go);
        if (newParent == null)
        {
            if (!sceneRoots.Contains(go) && !persistentRoots.Contains(go)) (go.Persistent ? persistentRoots : sceneRoots).Add(go);
        }
        else
        {
            sceneRoots.Remove(go);
            persistentRoots.Remove(go);
            go.Persistent = false;
            go.Order = null; // no longer a root: its tree is part of its new root's
            if (newParent.GameObject.Runtime != this) throw new InvalidOperationException("cannot move an object out of its game");
        }
        RefreshActivation(go);
    }

    internal void MarkPersistentRoot(GameObject go)
    {
        if (sceneRoots.Remove(go)) persistentRoots.Add(go);
        structureDirty = true;
    }

    /// <summary>Something in the tree of <paramref name="go"/> changed: its root's order is made again at the next rebuild.</summary>
    internal void TreeChanged(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        if (root.GameObject.Order is { } order) order.Stale = true;
        structureDirty = true;
    }

    internal int RootIndex(GameObject go)
    {
        int i = sceneRoots.IndexOf(go);
        return i >= 0 ? i : persistentRoots.IndexOf(go);
    }

    internal void SetRootIndex(GameObject go, int index)
    {
        var list = sceneRoots.Contains(go) ? sceneRoots : persistentRoots;
        list.Remove(go);
        list.Insert(Math.Clamp(index, 0, list.Count), go);
        structureDirty = true;
    }

    // ---- Shown and hidden ---------------------------------------------------------------------------

    internal void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool parentActive = parent == null || parent.GameObject.ActiveInHierarchy;
        ApplyActive(go, parentActive);
    }

    private static void ComputeActive(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = parentActive && go.ActiveSelf;
        foreach (var child in go.Transform.children) ComputeActive(child.GameObject, go.ActiveInHierarchy);
    }

    private void ApplyActive(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf && go.IsLive;
        bool was = go.ActiveInHierarchy;
        go.ActiveInHierarchy = now;
        if (was && !now) Coroutines.StopAll(go);
        if (was != now)
        {
            for (int i = 0; i < go.components.Count; i++) RefreshComponent(go.components[i]);
        }
        var kids = go.Transform.children;
        if (kids.Count == 0) return;
        foreach (var child in kids.ToArray())
            if (child.Parent == go.Transform) ApplyActive(child.GameObject, go.ActiveInHierarchy);
    }

    internal void RefreshComponent(Component c)
    {
        bool shouldShow = c.Created && !c.Removed && c.Enabled && c.GameObject.ActiveInHierarchy && c.GameObject.IsLive;
        if (shouldShow && !c.ShownState)
        {
            c.ShownState = true;
            c.OnShown();
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
        }
        else if (!shouldShow && c.ShownState)
        {
            c.ShownState = false;
            c.OnHidden();
        }
    }

    // ---- Destroying ----------------------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of this frame (or after a delay on the game clock).</summary>
    public void Destroy(GameObject? go, float delaySeconds = 0f)
    {
        if (go == null || !go.IsAlive) return;
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((go, Clock.Time + delaySeconds));
            return;
        }
        if (go.Runtime == null)
        {
            KillDetached(go);
            return;
        }
        if (go.DestroyQueued) return;
        go.DestroyQueued = true;
        destroyQueue.Add(go);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.Removed || c.RemoveQueued) return;
        c.RemoveQueued = true;
        removeQueue.Add(c);
    }

    private static void KillDetached(GameObject go)
    {
        go.IsAlive = false;
        foreach (var c in go.components) c.Removed = true;
        foreach (var child in go.Transform.children) KillDetached(child.GameObject);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayedDestroys[i];
            if (!go.IsAlive) delayedDestroys.RemoveAt(i);
            else if (due <= Clock.Time)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(go);
            }
        }
    }

    private void FlushDestroys()
    {
        int guard = 64;
        while ((destroyQueue.Count > 0 || removeQueue.Count > 0) && guard-- > 0)
        {
            if (removeQueue.Count > 0)
            {
                var comps = removeQueue.ToArray();
                removeQueue.Clear();
                foreach (var c in comps) RemoveNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var gos = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in gos) DestroyNow(go);
            }
        }
    }

    private void RemoveNow(Component c)
    {
        if (c.Removed) return;
        if (c.ShownState)
        {
            c.ShownState = false;
            c.OnHidden();
        }
        if (c.Created) c.OnDestroyed();
        c.Removed = true;
        Invoker.CancelAll(c);
        Coroutines.StopAll(c);
        c.GameObject.components.Remove(c);
        TreeChanged(c.GameObject);
    }

    private void DestroyNow(GameObject go)
    {
        if (!go.IsAlive) return;
        var subtree = new List<GameObject>();
        CollectSubtree(go, subtree);
        foreach (var o in subtree)
            foreach (var c in o.components.ToArray())
                if (c.ShownState)
                {
                    c.ShownState = false;
                    c.OnHidden();
                }
        foreach (var o in subtree)
            foreach (var c in o.components.ToArray())
                if (c.Created && !c.Removed)
                {
                    c.Removed = true;
                    c.OnDestroyed();
                }
        foreach (var o in subtree)
        {
            Invoker.CancelAll(o);
            Coroutines.StopAll(o);
            o.IsAlive = false;
            o.ActiveInHierarchy = false;
            o.Runtime = null;
            foreach (var c in o.components) c.Removed = true;
        }
        sceneRoots.Remove(go);
        persistentRoots.Remove(go);
        TreeChanged(go);
        go.Transform.DetachFromParentSilently();
        go.Order = null;
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.children) CollectSubtree(child.GameObject, into);
    }

    // ---- Scenes --------------------------------------------------------------------------------------

    /// <summary>Replaces the current scene with <paramref name="name"/> before the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new ArgumentException($"no scene named '{name}'");
        if (pendingAsync != null) pendingAsync.Cancelled = true;
        pendingAsync = null;
        Templates.DropMadeAhead();
        pendingScene = name;
    }

    /// <summary>Starts loading <paramref name="name"/> in the background; it takes over once loaded and allowed.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!Scenes.Contains(name)) throw new ArgumentException($"no scene named '{name}'");
        if (pendingAsync != null) pendingAsync.Cancelled = true;
        Templates.DropMadeAhead();
        var definition = Scenes.Create(name);
        var op = new AsyncOperation(name) { Definition = definition };
        var paths = definition.Preload.ToArray();
        var assets = Assets;
        if (paths.Length > 0) op.PreloadTask = Task.Run(() => assets.Warm(paths));
        op.PrepareTask = Task.Run(() => definition.Prepare(assets));
        pendingAsync = op;
        return op;
    }

    /// <summary>Builds the first scene at once (for start-up and tests).</summary>
    public void StartWith(string name)
    {
        pendingScene = name;
        SwitchScene();
    }

    private void CheckBackgroundLoad()
    {
        if (pendingAsync is { Cancelled: false, AllowSceneActivation: true, Loaded: true } op && pendingScene == null)
            pendingScene = op.SceneName;
    }

    private void SwitchScene()
    {
        string name = pendingScene!;
        pendingScene = null;
        var op = pendingAsync;
        pendingAsync = null;

        foreach (var root in sceneRoots.ToArray()) DestroyNow(root);
        FlushDestroys();
        delayedDestroys.RemoveAll(d => !d.Go.IsAlive);

        ActiveSceneName = name;
        bool loaded = op != null && op.SceneName == name;
        if (loaded && op!.PrepareTask is { } work) JoinPrepared(work);
        // A background load's own definition holds what its staging made during the wait.
        var definition = (loaded ? op!.Definition : null) ?? Scenes.Create(name);
        if (!loaded) Templates.DropMadeAhead();
        Templates.HandOutWhile(() => definition.Build(this));
        firstFrameOfScene = true;
        if (op != null && op.SceneName == name) op.IsDone = true;
        SceneBuilt?.Invoke(name);
    }

    // ---- Order ---------------------------------------------------------------------------------------

    private static readonly Dictionary<Type, (bool Update, bool Late, bool Fixed)> Overrides = new();

    private static (bool Update, bool Late, bool Fixed) StepsOf(Component c) => c.StepsOverridden ??= StepsOf(c.GetType());

    private static (bool Update, bool Late, bool Fixed) StepsOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool Has(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            o = (Has(nameof(Component.Update)), Has(nameof(Component.LateUpdate)), Has(nameof(Component.FixedUpdate)));
            Overrides[t] = o;
            return o;
        }
    }

    /// <summary>Runs a step on every started, active component of a step list, in order.</summary>
    private void Walk(List<Component> list, Action<Component> step)
    {
        walking++;
        try
        {
            foreach (var c in list)
                if (c.Started && c.IsActiveAndEnabled) step(c);
        }
        finally
        {
            walking--;
        }
    }

    private void RebuildOrderIfNeeded()
    {
        if (!structureDirty) return;
        structureDirty = false;
        ordered.Clear();
        if (walking > 0)
        {
            updateList = new(updateList.Count);
            lateList = new(lateList.Count);
            fixedList = new(fixedList.Count);
            frozenUpdateList = new(frozenUpdateList.Count);
            frozenLateList = new(frozenLateList.Count);
        }
        else
        {
            updateList.Clear();
            lateList.Clear();
            fixedList.Clear();
            frozenUpdateList.Clear();
            frozenLateList.Clear();
        }
        foreach (var root in persistentRoots) Join(root);
        foreach (var root in sceneRoots) Join(root);
    }

    /// <summary>Adds a root's tree to the order and the step lists, recollecting it only when it changed.</summary>
    private void Join(GameObject root)
    {
        var order = root.Order ??= new SubtreeOrder();
        if (order.Stale) order.Collect(root, StepsOf);
        ordered.AddRange(order.All);
        updateList.AddRange(order.Update);
        lateList.AddRange(order.Late);
        fixedList.AddRange(order.Fixed);
        if (!root.RunsWhileFrozen) return;
        frozenUpdateList.AddRange(order.Update);
        frozenLateList.AddRange(order.Late);
    }

    /// <summary>Every live component in tree order (persistent objects first).</summary>
    public IReadOnlyList<Component> AllComponents
    {
        get
        {
            RebuildOrderIfNeeded();
            return ordered;
        }
    }

    public IReadOnlyList<GameObject> SceneRoots => sceneRoots;
    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    // ---- Finding ---------------------------------------------------------------------------------------

    /// <summary>The first component of a type in tree order; hidden objects only when asked.</summary>
    public T? FindObjectOfType<T>(bool includeHidden = false) where T : class
    {
        foreach (var c in AllComponents)
            if (c is T t && !c.Removed && (includeHidden || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in AllComponents)
            if (c is T t && !c.Removed && (includeHidden || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>The first shown object with the tag.</summary>
    public GameObject? FindWithTag(string tag) => FindObject(go => go.ActiveInHierarchy && go.Tag == tag);

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in persistentRoots.Concat(sceneRoots)) Collect(root, go => go.ActiveInHierarchy && go.Tag == tag, list);
        return list;
    }

    /// <summary>The first shown object with the name.</summary>
    public GameObject? Find(string name) => FindObject(go => go.ActiveInHierarchy && go.Name == name);

    public GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var root in persistentRoots)
        {
            var f = FindIn(root, match);
            if (f != null) return f;
        }
        foreach (var root in sceneRoots)
        {
            var f = FindIn(root, match);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (match(go)) return go;
        foreach (var child in go.Transform.children)
        {
            var f = FindIn(child.GameObject, match);
            if (f != null) return f;
        }
        return null;
    }

    private static void Collect(GameObject go, Func<GameObject, bool> match, List<GameObject> into)
    {
        if (match(go)) into.Add(go);
        foreach (var child in go.Transform.children) Collect(child.GameObject, match, into);
    }
}
