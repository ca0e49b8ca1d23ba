/*
 * Builds the gem offer as a hidden panel and wires it to the header, with no state kept in the
 * class. The panel's root holds a full-screen dimmer and the card as siblings, so the entrance can
 * treat the two separately. The watch button leads to BuyGems, which knows the amount label, the
 * gem picture as the origin and the header's pill as the destination. Opening and closing both go
 * through HomeSceneManager, which is looked up at the moment of the tap, not while building.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Level.Hud;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The gem offer: a card with a cut gem, the amount and a video button, opened by the "+" on the
/// header's gem pill.
/// </summary>
public static class GemShopBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color CardColour = Color.Hex("#252d3f");

    /// <summary>
    /// Expects the header to be on the canvas already, since the gem pill is searched for by name.
    /// The returned root is inactive.
    /// </summary>
    public static GameObject Build(Transform canvas, Transform parent, ResourceStore assets)
    {
        var root = Ui.Stretched("GemShopPanel", parent);
        var dim = Ui.Stretched("GemShopDim", root.Transform);
        dim.Panel(Color.Hex("#05080dc0"));

        var card = Ui.Element("GemShopCard", root.Transform, Centre, Centre, new(0, 40), new(820, 900));
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        // The card's panel takes the pointer, so a tap on the card itself does not fall through to
        // the dimmer, which closes the offer.
        card.Panel(CardColour, 56);
        Ui.Stretched("Rim", card.Transform, 8, 8, 8, 8).Panel(Color.Hex("#ffffff08"), 48, takesPointer: false);
        // Anchored by its centre to the card's top edge, so half of its height, 65 units, stands
        // out above the card.
        var banner = Ui.Element("Banner", card.Transform, new(0.5f, 1f), Centre, Vector2.Zero, new(560, 130));
        Ui.Stretched("Shadow", banner.Transform, 0, -8, 0, 8).Panel(Palette.Shadow, 40, takesPointer: false);
        banner.Panel(Palette.GemDark, 40, takesPointer: false);
        Ui.Stretched("GemShopTitle", banner.Transform).Label("FREE GEMS", 76, Color.white, outline: 6f);

        // The rays are added before the gem at the same position, which puts them behind it.
        var rays = Ui.Element("Rays", card.Transform, Centre, Centre, new(0, 150), new(560, 560));
        rays.Picture(RewardPictures.Burst(assets), Color.Hex("#4fd6ff50"), preserveAspect: false);
        rays.AddComponent(new Spin { degreesPerSecond = 14f });
        var gem = Ui.Element("GemPicture", card.Transform, Centre, Centre, new(0, 150), new(300, 300));
        gem.Picture(RewardPictures.Gem(assets));
        gem.AddComponent(new HighLight { minSize = 1f, maxSize = 1.06f, speed = 0.4f });

        var amount = Ui.Element("GemAmount", card.Transform, Centre, Centre, new(0, -60), new(700, 110)).Label("0", 96, Palette.Gem, outline: 6f);
        Ui.Element("GemNote", card.Transform, Centre, Centre, new(0, -140), new(700, 60)).Label("Watch a video to get them", 40, Palette.Cream, outline: 3f);

        var watch = Ui.TextButton("GemVideoButton", card.Transform, Centre, new(0, -280), new(520, 150), "WATCH VIDEO", Color.Hex("#7a45c8"), 60);
        var tap = watch.GameObject.AddComponent<TapOnClick>();
        watch.GameObject.AddComponent(new ButtonManager { btn = watch, img = watch.TargetGraphic as Image, toc = tap });
        // Says why the button is dimmed while no video is ready.
        Ui.Element("GemNoVideo", card.Transform, Centre, Centre, new(0, -392), new(760, 50))
            .Label("NO VIDEO READY YET", 36, Palette.Cream, outline: 3f).GameObject.AddComponent(new VideoNote { button = watch.GameObject });
        watch.AddListener(() => AudioManager.me?.Tap());

        var closeButton = ProgressPanelsBuilder.CloseButton(card.Transform, assets, "GemShopClose");

        // This can be null when the canvas has no gem pill. BuyGems then gets a null destination,
        // and no plus button is made further down.
        var pill = canvas.FindDeep("GemPill");
        var shop = root.AddComponent(new BuyGems { amount = amount, ori = gem.Transform, dest = pill });
        watch.AddListener(shop.Buy);
        closeButton.AddListener(() => AudioManager.me?.Tap());
        closeButton.AddListener(() => HomeSceneManager.me?.Close(root));
        // The whole dimmer acts as a close button. A pressed scale of 1 keeps the full-screen area
        // from shrinking under the finger.
        dim.AddComponent(new Button { PressedScale = 1f }).AddListener(() => HomeSceneManager.me?.Close(root));
        // The "+" is on the gem pill in the header: the offer drops from there, its amount lands.
        PanelEntrance.Slide<FromTop>(root, dim.Transform, card.Transform);
        PanelEntrance.Land(amount.Transform, startWait: 0.2f);
        // Hidden only after the entrance components are attached, and it stays so until the plus
        // button opens it through the manager.
        root.SetActive(false);

        if (pill != null) PlusButton(pill, assets).AddListener(() => HomeSceneManager.me?.Open(root));
        return root;
    }

    /// <summary>The "+" at the right end of the gem pill.</summary>
    private static Button PlusButton(Transform pill, ResourceStore assets)
    {
        // The centre lies 44 units inside the pill's right end and the button is 80 wide, which
        // leaves a margin of 4.
        var go = Ui.Element("GemPlus", pill, new(1f, 0.5f), Centre, new(-44, 0), new(80, 80));
        var disc = ShapeTextures.Disc(assets);
        Ui.Stretched("Shadow", go.Transform, 0, -5, 0, 5).Picture(disc, Palette.Shadow, preserveAspect: false);
        var face = go.Picture(disc, Palette.Green, preserveAspect: false, takesPointer: true);
        // Two crossed bars, 40 x 12 and 12 x 40, draw the plus. Neither takes the pointer, so a
        // tap in the middle still reaches the disc.
        Ui.Element("Bar", go.Transform, Centre, Centre, Vector2.Zero, new(40, 12)).Panel(Color.white, 6, takesPointer: false);
        Ui.Element("Stem", go.Transform, Centre, Centre, Vector2.Zero, new(12, 40)).Panel(Color.white, 6, takesPointer: false);
        go.AddComponent<TapOnClick>();
        var button = go.AddComponent(new Button { TargetGraphic = face });
        // The tap sound is registered here, ahead of the listener that the caller adds for opening
        // the panel.
        button.AddListener(() => AudioManager.me?.Tap());
        return button;
    }
}
