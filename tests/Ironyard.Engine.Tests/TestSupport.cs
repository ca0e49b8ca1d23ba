/*
 * Gives the engine tests a headless host running a scene built from a lambda, and a component that
 * records its lifecycle. A test calls WithScene, attaches probes with AddProbe inside the lambda,
 * and reads the shared list after running frames.
 */
using Ironyard.Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ironyard.Engine.Tests;

/// <summary>A scene made from a lambda, registered under a name.</summary>
internal sealed class LambdaScene(Action<Runtime> build) : SceneDefinition
{
    public override void Build(Runtime runtime) => build(runtime);
}

/// <summary>Writes every lifecycle step it gets into a shared log as "name:step".</summary>
internal class Probe : Component
{
    /// <summary>
    /// Must be set before the probe is attached, since the lifecycle methods write to it without a
    /// null check; AddProbe does so in the initializer.
    /// </summary>
    public List<string> Log = null!;
    public string Id = "";
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    private void Write(string step) => Log.Add($"{Id}:{step}");

    protected internal override void OnCreated() => Write("created");
    protected internal override void OnShown() => Write("shown");
    protected internal override void Start()
    {
        Write("start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Logged before the callback runs, so whatever the callback causes appears after it.
        Write("update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Write("late");
    protected internal override void OnHidden() => Write("hidden");
    protected internal override void OnDestroyed() => Write("destroyed");
}

internal static class Hosts
{
    public static HeadlessHost WithScene(Action<Runtime> build, string name = "Test", int seed = 1)
    {
        var host = new HeadlessHost(seed, assetsFolder: Path.GetTempPath());
        // The name has to be registered before StartWith looks it up; the factory makes a new
        // scene object per call.
        host.Runtime.Scenes.Register(name, () => new LambdaScene(build));
        host.Runtime.StartWith(name);
        return host;
    }

    public static Probe AddProbe(this GameObject go, List<string> log, string id) =>
        go.AddComponent(new Probe { Log = log, Id = id });
}
