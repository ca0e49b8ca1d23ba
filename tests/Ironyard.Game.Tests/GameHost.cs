using Ironyard.Engine.Hosting;
using Ironyard.Engine.Resources;
using Ironyard.Game.Platform;
using Ironyard.Game.Core;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ironyard.Game.Tests;

/// <summary>The real game on the headless host with an in-memory store and a fake wall clock.</summary>
public sealed class GameHost
{
    public GameHost(MemoryPreferenceStore? store = null, int seed = 1)
    {
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Use(Store);
        Host = new HeadlessHost(seed, assetsFolder: AssetFolder.Find());
        IronyardGame.Register(Host.Runtime);
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public Engine.Runtime Runtime => Host.Runtime;
    public string Scene => Runtime.ActiveSceneName;

    /// <summary>Starts the game in the loading scene, as the executable does.</summary>
    public GameHost Launch()
    {
        Runtime.StartWith(SceneNames.Splash);
        return this;
    }

    public bool RunUntilScene(string scene, float maxSeconds = 10f) => Host.RunUntil(() => Scene == scene, maxSeconds);

    /// <summary>A fresh run of the app on the same saved data (statics forgotten, as after a restart).</summary>
    public GameHost Restart() => new GameHost(Store).Launch();
}
