using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;
using Ironyard.Game.UI;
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
        if (Services.DeveloperAids.Enabled) runtime.Add(FrameRate());
    }

    /// <summary>The developer's frame-rate readout in the top left corner, over everything but the ads.</summary>
    public const int FrameRateSortOrder = 950;

    private static GameObject FrameRate()
    {
        var canvas = Engine.UI.Canvas.Create("FrameRate", FrameRateSortOrder);
        var label = Ui.Element("FpsCounter", canvas.Transform, new(0f, 1f), new(0f, 1f), new(16, -8), new(220, 48));
        label.Label("", 34, Engine.Color.white, TextAlign.MiddleLeft, outline: 4f);
        label.AddComponent<Effects.FPSCOUNTER>();
        return canvas;
    }
}
