/*
 * Builds the loading screen in one pass: a canvas with the backdrop, crosshair, title and loading
 * bar, and a separate "Loading" object that drives them. The pieces that change over time are
 * handed to SplashAnimation, and Loading receives that animation together with
 * LevelLoader.ChooseTraining. Managers are added to the runtime before any of this is built.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.UI;
using Ironyard.Game.Level;

namespace Ironyard.Game.Scenes;

/// <summary>The loading scene: title, turning crosshair, a bar that fills over the wait.</summary>
public sealed class SplashScene : SceneDefinition
{
    public override void Build(Runtime runtime)
    {
        Managers.AddTo(runtime);
        var assets = runtime.Assets;
        var canvas = Canvas.Create("Canvas");
        var ct = canvas.Transform;

        Ui.Stretched("Background", ct).Picture(ShapeTextures.VerticalGradient(assets, "Splash", Color.Hex("#28344d"), Color.Hex("#0d1119")), preserveAspect: false, takesPointer: true);

        // Glow, reticle, title and tagline share the anchor (0.5, 0.58), so they stay grouped
        // around one point at any screen shape; move one and the others must follow.
        var glow = Ui.Element("Glow", ct, new(0.5f, 0.58f), new(0.5f, 0.5f), Vector2.Zero, new(900, 900));
        glow.Picture(ShapeTextures.Disc(assets), Color.Hex("#ff9a3c22"));

        var reticle = Ui.Element("Reticle", ct, new(0.5f, 0.58f), new(0.5f, 0.5f), Vector2.Zero, new(520, 520));
        reticle.Picture(ShapeTextures.Ring(assets, 256, 0.035f), Color.Hex("#ffb347cc"));
        // Each tick is 90 long and centred 230 out, so it spans 185 to 275 and crosses the ring's
        // edge at 260 (half of 520). As children of the reticle, the ticks turn with it.
        foreach (var (pos, size) in new (Vector2, Vector2)[] { (new(0, 230), new(16, 90)), (new(0, -230), new(16, 90)), (new(230, 0), new(90, 16)), (new(-230, 0), new(90, 16)) })
            Ui.Element("Tick", reticle.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size).Panel(Color.Hex("#ffb347"), 8, takesPointer: false);
        var inner = Ui.Element("Inner", reticle.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        inner.Picture(ShapeTextures.Ring(assets, 256, 0.05f), Color.Hex("#ffffff55"));

        var title = Ui.Element("Title", ct, new(0.5f, 0.58f), new(0.5f, 0.5f), Vector2.Zero, new(1000, 220));
        title.Label("IRONYARD", 170, Palette.Cream, outline: 10f);
        Ui.Element("Tagline", ct, new(0.5f, 0.58f), new(0.5f, 0.5f), new(0, -160), new(1000, 80))
            .Label("MERGE  •  AIM  •  WIN", 48, Palette.Gold, outline: 4f);

        var track = Ui.Element("LoadingTrack", ct, new(0.5f, 0.18f), new(0.5f, 0.5f), Vector2.Zero, new(720, 36));
        track.Panel(Color.Hex("#ffffff1f"), 18, takesPointer: false);
        // The inset of 4 leaves a 712 by 28 bar inside the 720 by 36 track. It starts empty and
        // grows through FillAmount, not by resizing.
        var bar = Ui.Stretched("LoadingBar", track.Transform, 4, 4, 4, 4)
            .AddComponent(new Image { Color = Palette.Gold, Type = ImageType.Filled, FillMethod = FillKind.Horizontal, FillAmount = 0f, IgnoresPointer = true });
        var hint = Ui.Element("LoadingText", ct, new(0.5f, 0.18f), new(0.5f, 0.5f), new(0, -70), new(720, 60))
            .Label("LOADING", 40, Palette.Muted);

        var driver = new GameObject("Loading");
        var anim = driver.AddComponent(new SplashAnimation { Reticle = reticle.Rect(), Bar = bar, Title = title.Rect(), Hint = hint });
        // Loading takes the animation instance, so that has to be created first.
        driver.AddComponent(new Loading { anim = anim, chooseTraining = LevelLoader.ChooseTraining });

        runtime.Add(canvas);
        runtime.Add(driver);
    }
}
