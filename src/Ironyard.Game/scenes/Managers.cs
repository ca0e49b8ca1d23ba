using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The managers that live for the whole run. Every scene carries them, so whichever scene comes
/// first makes them; a later scene's copies destroy themselves.
/// </summary>
public static class Managers
{
    public static void AddTo(Runtime runtime)
    {
        var levels = new GameObject("LevelDescription");
        levels.AddComponent<LevelDescription>();
        runtime.Add(levels);

        var guns = new GameObject("GunDiscription");
        guns.AddComponent<GunDiscription>();
        runtime.Add(guns);
        var waves = new GameObject("WaveDescription");
        waves.AddComponent<WaveDescription>();
        runtime.Add(waves);

        var audio = new GameObject("AudioManager");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioManager>();
        runtime.Add(audio);

        var ads = new GameObject("AdController");
        ads.AddComponent<AdController>();
        runtime.Add(ads);

        Platform.Notifications.NotificationCenter.Create(runtime);
    }
}
