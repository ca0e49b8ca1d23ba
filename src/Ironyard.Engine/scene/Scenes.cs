namespace Ironyard.Engine;

/// <summary>A scene built in code: it creates its objects and sets their data.</summary>
public abstract class SceneDefinition
{
    /// <summary>Creates the scene's root objects and adds them with <see cref="Runtime.Add"/>.</summary>
    public abstract void Build(Runtime runtime);

    /// <summary>Resource paths worth reading before the scene takes over (read on a worker thread during a background load).</summary>
    public virtual IEnumerable<string> Preload => Array.Empty<string>();

    /// <summary>
    /// Work on a worker thread while a background load waits: reading and cutting up what <see cref="Build"/>
    /// will use, from files only (never the scene tree or the game's state). Returns the meshes worth
    /// uploading before the scene takes over; they go to the backend a few each frame during the wait.
    /// The take-over never waits for it: the switch joins the work if it is still running.
    /// </summary>
    public virtual IReadOnlyList<Rendering.Mesh> Prepare(Resources.ResourceStore assets) => [];

    /// <summary>
    /// Work on the main thread while a background load waits, once <see cref="Prepare"/> is done: each
    /// step makes a part of the scene detached (never added, touching neither the live tree nor the
    /// game's state) and keeps it in this definition, or with <see cref="Resources.TemplateRegistry.MakeAhead"/>,
    /// for <see cref="Build"/> to add. A step returns the meshes it made, which are uploaded like the
    /// prepared ones. Steps run a few each frame of the wait, within a time budget; the take-over runs
    /// none of what is left, so <see cref="Build"/> makes any part not made ahead itself.
    /// </summary>
    public virtual IEnumerable<IReadOnlyList<Rendering.Mesh>> Stage(Runtime runtime) => [];
}

/// <summary>
/// A background scene load. The scene takes over at the end of the frame in which it has finished
/// loading and <see cref="AllowSceneActivation"/> is true.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0..0.9 while loading; 0.9 when loaded but held; 1 once the scene has taken over.</summary>
    public float Progress => IsDone ? 1f : Loaded ? 0.9f : 0f;

    public bool IsDone { get; internal set; }
    internal bool Loaded => PreloadTask == null || PreloadTask.IsCompleted;
    internal Task? PreloadTask { get; set; }
    internal bool Cancelled { get; set; }

    /// <summary>The scene's <see cref="SceneDefinition.Prepare"/> work, and how many of its meshes went to the backend.</summary>
    internal Task<IReadOnlyList<Rendering.Mesh>>? PrepareTask { get; set; }
    internal int Uploaded { get; set; }

    /// <summary>The definition being loaded: what its staging made is kept in it for its build.</summary>
    internal SceneDefinition? Definition { get; set; }

    /// <summary>The definition's staging steps, begun once its preparation is done; null when finished or not begun.</summary>
    internal IEnumerator<IReadOnlyList<Rendering.Mesh>>? Staging { get; set; }
    internal bool StagingDone { get; set; }

    /// <summary>Whether the scene's staging has run all its steps (it takes over either way).</summary>
    public bool IsStaged => StagingDone;

    /// <summary>The meshes to hand to the backend during the wait: the prepared ones, then those the staging made.</summary>
    internal List<Rendering.Mesh> Uploads { get; } = new();
}

/// <summary>Scene definitions by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Func<SceneDefinition>> factories = new();

    public void Register(string name, Func<SceneDefinition> factory) => factories[name] = factory;

    public bool Contains(string name) => factories.ContainsKey(name);

    public IEnumerable<string> Names => factories.Keys;

    internal SceneDefinition Create(string name) =>
        factories.TryGetValue(name, out var f) ? f() : throw new ArgumentException($"no scene named '{name}'");
}
