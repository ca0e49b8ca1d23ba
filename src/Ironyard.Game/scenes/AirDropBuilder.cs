/*
 * Builds the interface objects for the air drop in code and wires them together once. Build first
 * makes the crate button with its parachute, then the panel with its AirDropGift owner, and last a
 * ShowAirDropGift component that holds the button and its countdown. The two sides meet in Build:
 * they share the "OPEN" tag, and a tap on the crate calls into both components. Both the button
 * and the panel are handed over inactive, so nothing is seen until other code turns them on.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Effects;
using Ironyard.Game.Level;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.UI;
using Ironyard.Game.Rewards.AirDrop;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The air drop: the crate that comes down on a parachute at the board's right edge from time to
/// time, and the panel it opens (the crate, its burst, the revealed gun and the buttons). The panel
/// is a full-screen root handed to the panel stack by the scene.
/// </summary>
public static class AirDropBuilder
{
    /// <summary>
    /// Wood and WoodDark colour both the crate on the board and the larger one in the panel, so a
    /// change here keeps the two looking like the same crate.
    /// </summary>
    private static readonly Color Wood = Color.Hex("#a8693a");
    private static readonly Color WoodDark = Color.Hex("#5e3519");
    private static readonly Color Canopy = Color.Hex("#e9edf5");
    private static readonly Color CanopyStripe = Palette.Red;

    /// <summary>Where the crate lands: over the board's right edge, clear of the header.</summary>
    public static readonly Vector2 Landing = new(430, -860);

    /// <summary>
    /// Looks for no earlier copy: each call adds another crate, panel and pair of host objects to
    /// the canvas. The panel comes back inactive.
    /// </summary>
    public static (GameObject Panel, AirDropGift Owner) Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        var (button, crateButton, timerObject, timerText, readyTag) = DropButton(canvas, assets);
        var (root, owner) = Panel(canvas, assets);
        // The same tag also goes to the shower below as freeObject, so two components hold it and
        // either can switch it.
        owner.freeHint = readyTag;

        // A host of its own on the canvas, not under the crate button, so hiding the button does
        // not deactivate the component that holds it.
        var host = Ui.Element("ShowAirDropGift", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var shower = host.AddComponent(new ShowAirDropGift { g = button, timerObject = timerObject, timerTxt = timerText, freeObject = readyTag });
        // Added here rather than in DropButton because the tap needs both the owner and the
        // shower, and neither exists when the button is made.
        crateButton.AddListener(() =>
        {
            owner.Open();
            shower.Show();
        });
        return (root, owner);
    }

    /// <summary>The crate under its canopy, with the countdown under it and a tag while a gift waits.</summary>
    private static (GameObject Root, Button Button, GameObject Timer, Text TimerText, GameObject Ready) DropButton(Transform canvas, ResourceStore assets)
    {
        var root = Ui.Element("AirDropButton", canvas, new(0.5f, 1f), new(0.5f, 0.5f), Landing, new(170, 150));
        // The canopy's bottom edge hangs from the crate's top, 14 units down, so the lines overlap
        // the wood. Of its 270 units of height the lines fill 0 to 140 and the dome 120 to 270, a
        // 20 unit overlap that leaves no gap between them.
        var canopy = Ui.Element("Parachute", root.Transform, new(0.5f, 1f), new(0.5f, 0f), new(0, -14), new(250, 270));
        Ui.Element("Lines", canopy.Transform, new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(230, 140)).Picture(AirDropIcons.Lines(assets), Color.Hex("#d8dde8"), preserveAspect: false);
        var dome = Ui.Element("Canopy", canopy.Transform, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(250, 150));
        dome.Picture(AirDropIcons.Canopy(assets), Canopy, preserveAspect: false);
        Ui.Stretched("Stripes", dome.Transform).Picture(AirDropIcons.CanopyStripes(assets), CanopyStripe, preserveAspect: false);

        Ui.Stretched("Shadow", root.Transform, 4, -8, -4, 8).Picture(AirDropIcons.Crate(assets), Palette.Shadow, preserveAspect: false);
        // The face takes the pointer and is the button's target graphic, while the Button itself
        // sits on the parent.
        var face = Ui.Stretched("AirDropCrate", root.Transform).Picture(AirDropIcons.Crate(assets), Wood, preserveAspect: false, takesPointer: true);
        Ui.Stretched("Frame", root.Transform).Picture(AirDropIcons.CrateFrame(assets), WoodDark, preserveAspect: false);
        var button = root.AddComponent(new Button { TargetGraphic = face });
        root.AddComponent(new TapOnClick());

        // The timer and the ready tag have the same place and size, 6 units below the crate, so
        // just one of them should be active at a time; the timer is the one left on here.
        var timer = Ui.Element("AirDropTimer", root.Transform, new(0.5f, 0f), new(0.5f, 1f), new(0, -6), new(150, 50));
        timer.Panel(Palette.Night, 25, takesPointer: false);
        var timerText = Ui.Stretched("AirDropTime", timer.Transform).Label("00:20", 34, Color.white, outline: 2f);
        var ready = Ui.Element("AirDropReady", root.Transform, new(0.5f, 0f), new(0.5f, 1f), new(0, -6), new(150, 50));
        ready.Panel(Palette.UnderWhite(Palette.Green), 25, takesPointer: false);
        Ui.Stretched("Text", ready.Transform).Label("OPEN", 34, Color.white, outline: 2f);
        ready.SetActive(false);

        // The canopy is a child of the crate's root, so it follows when the root moves; the
        // component gets it separately to handle it on its own.
        root.AddComponent(new ParachuteDrop { canopy = canopy.Transform });
        root.SetActive(false);
        return (root, button, timer, timerText, ready);
    }

    private static (GameObject Root, AirDropGift Owner) Panel(Transform canvas, ResourceStore assets)
    {
        var root = Ui.Stretched("AirDropPanel", canvas);
        var dim = Ui.Stretched("Dim", root.Transform);
        dim.Panel(Color.Hex("#05080dc8"));
        // A pressed scale of 1 keeps the full-screen dim from shrinking under a tap and baring the
        // screen's edges.
        var dimButton = dim.AddComponent(new Button { PressedScale = 1f });

        var card = Ui.Element("Card", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 20), new(860, 1100));
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(Color.Hex("#252d3f"), 56);
        // Centred on the card's top edge, so 65 of its 130 units stand above the card.
        var band = Ui.Element("Banner", card.Transform, new(0.5f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(600, 130));
        band.Panel(Palette.UnderWhite(Palette.Orange), 40, takesPointer: false);
        Ui.Element("Gloss", band.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(570, 48)).Panel(Color.Hex("#ffffff26"), 24, takesPointer: false);
        Ui.Stretched("Title", band.Transform).Label("AIR DROP", 70, Color.white, outline: 6f);
        var ct = card.Transform;
        Ui.Element("AirDropCaption", ct, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -160), new(780, 60)).Label("Supplies from above: a gun inside", 38, Palette.Cream);

        // Measured down from the card's top, the stage spans 210 to 730, between the caption (130
        // to 190) and the gun's name (735 to 805). Resizing one means checking the others.
        var stage = Ui.Element("AirDropStage", ct, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -470), new(520, 520));
        var rays = Ui.Element("AirDropRays", stage.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(560, 560));
        rays.Picture(AirDropIcons.Rays(assets), Color.Hex("#ffc93c40"));
        // One full turn takes 360 / 24 = 15 seconds.
        rays.AddComponent(new Turn { degreesPerSecond = 24f });
        rays.SetActive(false);

        var gift = Ui.Element("AirDropGiftBox", stage.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(360, 320));
        Ui.Stretched("Shadow", gift.Transform, 6, -12, -6, 12).Picture(AirDropIcons.Crate(assets), Palette.Shadow, preserveAspect: false);
        gift.Picture(AirDropIcons.Crate(assets), Wood, preserveAspect: false);
        Ui.Stretched("Frame", gift.Transform).Picture(AirDropIcons.CrateFrame(assets), WoodDark, preserveAspect: false);
        var wave = gift.AddComponent(new Wave { speed = 160f, limit = 9f });
        // Switched off apart from the box's own active flag, so showing the box does not by itself
        // start the wave.
        wave.Enabled = false;
        gift.SetActive(false);

        var burstGo = Ui.Element("AirDropBurst", stage.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var burst = burstGo.AddComponent(new CrateBurst { spark = ProgressIcons.Spark(assets), colour = Palette.Gold });

        var preview = Ui.Element("AirDropGun", stage.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(520, 520));
        var gunImage = Ui.Element("AirDropGunPicture", preview.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 30), new(440, 300)).Picture(null);
        var lvl = Ui.Element("AirDropLevel", preview.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 60), new(300, 70));
        lvl.Panel(Palette.Night, 35, takesPointer: false);
        var lvlText = Ui.Stretched("AirDropLevelText", lvl.Transform).Label("LV. 1", 46, Palette.Gold, outline: 3f);
        // A child of the card, not of the preview, so hiding the preview leaves it active; it
        // shows nothing at first because its text is empty.
        var gunName = Ui.Element("AirDropGunName", ct, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -770), new(760, 70)).Label("", 52, Palette.Cream, outline: 4f);
        preview.SetActive(false);

        // The button's own label is blank because the film picture and an off-centre caption
        // replace it: the film covers 45 to 135 of the 420 units and the caption's box 125 to 385.
        // The video, open and claim buttons share one position and all start hidden, so only one
        // should be shown at a time.
        var video = Ui.TextButton("AirDropVideo", ct, new(0.5f, 0f), new(0, 140), new(420, 150), "", Palette.UnderWhite(Palette.Orange), 58);
        Ui.Element("Film", video.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(90, 0), new(90, 90)).Picture(ProgressIcons.Video(assets), Color.white);
        Ui.Element("Caption", video.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(45, 0), new(260, 100)).Label("OPEN", 60, Color.white, outline: 4f);
        // The inner AddComponent runs first, so the TapOnClick is already attached when the
        // ButtonManager receives it as toc.
        video.GameObject.AddComponent(new ButtonManager { toc = video.GameObject.AddComponent(new TapOnClick()) });
        Refusal.On(video, VideoRefusal.Reason);
        video.GameObject.SetActive(false);

        var free = Ui.TextButton("AirDropOpen", ct, new(0.5f, 0f), new(0, 140), new(420, 150), "OPEN", Palette.UnderWhite(Palette.Green), 62);
        free.GameObject.AddComponent(new TapOnClick());
        free.GameObject.SetActive(false);
        var claim = Ui.TextButton("AirDropClaim", ct, new(0.5f, 0f), new(0, 140), new(420, 150), "CLAIM", Palette.UnderWhite(Palette.Green), 62);
        claim.GameObject.AddComponent(new TapOnClick());
        claim.GameObject.SetActive(false);

        // Its centre is 30 units in from the card's top right corner and its half size is 56, so
        // it sticks out 26 units past both edges.
        var close = Ui.Element("AirDropClose", ct, new(1f, 1f), new(0.5f, 0.5f), new(-30, -30), new(112, 112));
        Ui.Stretched("Shadow", close.Transform, 0, -8, 0, 8).Picture(ShapeTextures.Disc(assets), Palette.Shadow, preserveAspect: false);
        var closeFace = close.Picture(ShapeTextures.Disc(assets), Palette.UnderWhite(Palette.Red), preserveAspect: false, takesPointer: true);
        Ui.Stretched("X", close.Transform).Label("X", 64, Color.white, outline: 4f);
        var closeButton = close.AddComponent(new Button { TargetGraphic = closeFace });

        // The owner lives outside the panel's root, so deactivating the root does not deactivate
        // the owner that has to open it again.
        var host = Ui.Element("AirDropGift", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var owner = host.AddComponent(new AirDropGift
        {
            UI = root, gift = gift, wave = wave, particleSystems = burst, watchVideo = video.GameObject, free = free.GameObject,
            gunPreview = preview, rewardImage = gunImage, lvl = lvlText, gunName = gunName, claim = claim.GameObject, spins = rays,
        });
        // The video and open buttons both read "OPEN" but lead to different methods, OpenNow and
        // Free. The close button and the dim share StopGift, so a tap beside the card acts just
        // like the X.
        video.AddListener(owner.OpenNow);
        free.AddListener(owner.Free);
        claim.AddListener(owner.Claim);
        closeButton.AddListener(owner.StopGift);
        dimButton.AddListener(owner.StopGift);
        // A drop from the sky: the card comes down from above; the gun and its name land when revealed.
        PanelEntrance.Slide<FromTop>(root, dim.Transform, card.Transform);
        PanelEntrance.Land(gunImage.Transform);
        gunName.GameObject.AddComponent(new ImageFadeOn { max = 1f, speed = 2f });
        // The rays, gift box, preview and three action buttons have their own flags off as well,
        // so activating the root alone brings up just the card with its banner, caption and close
        // button.
        root.SetActive(false);
        return (root, owner);
    }
}
