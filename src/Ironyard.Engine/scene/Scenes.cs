namespace Ironyard.Engine;

/// <summary>A scene built in code: it creates its objects and sets their data.</summary>
public abstract class SceneDefinition
{
    /// <summary>Creates the scene's root objects and adds them with <see cref="Runtime.Add"/>.</summary>
    public abstract void Build(Runtime runtime);

    /// <summary>Resource paths worth reading before the scene takes over (read on a worker thread during a background load).</summary>
    public virtual IEnumerable<string> Preload => Array.Empty<string>();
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
