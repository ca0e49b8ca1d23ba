using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.UI;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The upgrade offer over the dimmed shop: a card with the gun being bought on the left, the gun one
/// level up on the right in a gold frame with turning rays, an arrow between them, and the two
/// answers (a video for the better gun, or the gun bought). The card slides in over a fading dim, and
/// its three parts pop in one after another.
/// </summary>
public static class UpgradePanelBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color CardColour = Color.Hex("#252d3f");
    private static readonly Color NewCardColour = Color.Hex("#313c55");
    private const float GunRowY = -560f;

    public static Upgrade Build(Transform parent, ResourceStore assets)
    {
        var root = Ui.Stretched("UpgradePanel", parent);
        // The dim takes every touch and answers nothing: the offer is modal, and a stray tap must not
        // decide a purchase. Only the two buttons (or the back key) answer it.
        var dim = Ui.Stretched("UpgradeDim", root.Transform);
        dim.Panel(Color.Hex("#05080de0"));

        var card = Ui.Element("UpgradeCard", root.Transform, Centre, Centre, new(0, 10), new(920, 1240));
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(CardColour, 56);
        var ct = card.Transform;
        Banner(ct);
        Ui.Element("UpgradeCaption", ct, new(0.5f, 1f), Centre, new(0, -150), new(860, 70)).Label("SAME PRICE, NEXT LEVEL!", 54, Palette.Gold, outline: 5f);
        Ui.Element("UpgradeHint", ct, new(0.5f, 1f), Centre, new(0, -215), new(860, 56)).Label("Watch a video to take the better gun", 38, Palette.Cream);

        var (oldSide, oldPicture, oldLevel, oldName) = GunCard(ct, "UpgradeOld", new(-220, GunRowY), Palette.Steel, "BUYING", Palette.Muted, null);

        // The new gun's side pops in as one: rays, gold frame, card and the arrow pointing at it.
        var newSide = Ui.Element("UpgradeNewSide", ct, new(0.5f, 1f), Centre, new(220, GunRowY), CardSize);
        var rays = Ui.Element("UpgradeRays", newSide.Transform, Centre, Centre, Vector2.Zero, new(780, 780));
        rays.Picture(RewardPictures.Burst(assets), Color.Hex("#ffd45ca8"), preserveAspect: false);
        rays.AddComponent(new Spin { degreesPerSecond = 20f });
        Ui.Stretched("UpgradeFrame", newSide.Transform, -10, -10, -10, -10).Panel(Palette.Gold, 44, takesPointer: false);
        var (_, newPicture, newLevel, newName) = GunCard(newSide.Transform, "UpgradeNew", Vector2.Zero, NewCardColour, "UPGRADE", Palette.Gold, RewardPictures.Glow(assets), Centre);
        Arrow(newSide.Transform, assets);

        var answers = Ui.Element("UpgradeAnswers", ct, new(0.5f, 0f), Centre, new(0, 200), new(640, 340));
        var video = Ui.TextButton("UpgradeVideo", answers.Transform, new(0.5f, 1f), new(0, -85), new(620, 160), "", Palette.UnderWhite(Palette.Green), 62);
        Ui.Element("Film", video.Transform, new(0f, 0.5f), Centre, new(100, 0), new(100, 100)).Picture(ProgressIcons.Video(assets), Color.white);
        Ui.Element("Caption", video.Transform, Centre, Centre, new(50, 0), new(420, 110)).Label("WATCH", 66, Color.white, outline: 5f);
        // Usable only while a rewarded video is ready; a tap on it otherwise says why.
        video.GameObject.AddComponent(new ButtonManager { toc = video.GameObject.AddComponent(new TapOnClick()) });
        Refusal.On(video, VideoRefusal.Reason);
        var decline = Ui.TextButton("UpgradeNo", answers.Transform, new(0.5f, 0f), new(0, 60), new(460, 110), "NO, THANKS", Palette.SteelLight, 44);
        decline.GameObject.AddComponent(new TapOnClick());

        var offer = root.AddComponent(new Upgrade
        {
            upgrade = root, oldPreview = oldPicture, newPreview = newPicture,
            oldText = oldName, newText = newName, oldLevel = oldLevel, newLevel = newLevel,
            list = new[] { oldSide, newSide, answers },
        });
        foreach (var part in offer.list) part!.AddComponent(new DropEffect { autoDestroy = false });
        video.AddListener(() => AudioManager.me?.Tap());
        video.AddListener(offer.WatchVideo);
        decline.AddListener(() => AudioManager.me?.Tap());
        decline.AddListener(offer.Cancel);
        // The card comes in from the right, the side of the shop's buy buttons that asked for it; from
        // the first frame of its exit the offer is closed for the stack and lets touches through.
        PanelEntrance.Slide<FromRight>(root, dim.Transform, card.Transform);
        BoardLinks.RequestUpgrade = Upgrade.Route;
        root.SetActive(false);
        return offer;
    }

    private static void Banner(Transform card)
    {
        var banner = Ui.Element("UpgradeBanner", card, new(0.5f, 1f), Centre, Vector2.Zero, new(640, 140));
        Ui.Stretched("Shadow", banner.Transform, 0, -10, 0, 10).Panel(Palette.Shadow, 44, takesPointer: false);
        banner.Panel(Palette.UnderWhite(Palette.GemDark), 44, takesPointer: false);
        Ui.Element("Gloss", banner.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(600, 52)).Panel(Color.Hex("#ffffff26"), 26, takesPointer: false);
        Ui.Stretched("UpgradeTitle", banner.Transform).Label("UPGRADE!", 84, Color.white, outline: 7f);
    }

    private static readonly Vector2 CardSize = new(392, 512);

    /// <summary>A gun's card: a tag over it, the picture (on a soft glow when given), its level and its name.</summary>
    private static (GameObject Card, Image Picture, Text Level, Text Name) GunCard(Transform parent, string name, Vector2 position, Color colour, string tag, Color tagColour, Texture? glow, Vector2? anchor = null)
    {
        var card = Ui.Element(name + "Card", parent, anchor ?? new(0.5f, 1f), Centre, position, CardSize);
        card.Panel(colour, 36, takesPointer: false);
        Ui.Element(name + "Tag", card.Transform, new(0.5f, 1f), Centre, new(0, -50), new(360, 60)).Label(tag, 42, tagColour, outline: 4f);
        if (glow != null) Ui.Element("Glow", card.Transform, Centre, Centre, new(0, 40), new(420, 320)).Picture(glow, Color.Hex("#fff1b050"), preserveAspect: false);
        var picture = Ui.Element(name + "Gun", card.Transform, Centre, Centre, new(0, 40), new(310, 214)).Picture(null);
        var badge = Ui.Element(name + "Badge", card.Transform, new(0.5f, 0f), Centre, new(0, 130), new(220, 64));
        badge.Panel(Palette.Night, 32, takesPointer: false);
        var level = Ui.Stretched(name + "Level", badge.Transform).Label("LV. 1", 44, Palette.Gold, outline: 3f);
        var gunName = Ui.Element(name + "Name", card.Transform, new(0.5f, 0f), Centre, new(0, 56), new(372, 60)).Label("", 38, Palette.Cream, outline: 3f);
        return (card, picture, level, gunName);
    }

    /// <summary>A gold disc with a white arrow over the cards' inner edges: this one becomes that one.</summary>
    private static void Arrow(Transform newSide, ResourceStore assets)
    {
        var disc = Ui.Element("UpgradeArrow", newSide, Centre, Centre, new(-220, 40), new(112, 112));
        Ui.Stretched("Shadow", disc.Transform, 0, -8, 0, 8).Picture(ShapeTextures.Disc(assets), Palette.Shadow, preserveAspect: false);
        disc.Picture(ShapeTextures.Disc(assets), Palette.Orange, preserveAspect: false);
        Ui.Stretched("Mark", disc.Transform, 22, 22, 22, 22).Picture(ArrowPicture(assets), Color.white, preserveAspect: false);
    }

    /// <summary>A bold arrow pointing right, drawn in code.</summary>
    public static Texture ArrowPicture(ResourceStore assets) => IconShapes.Get(assets, "Shapes/UpgradeArrow", (x, y) =>
        IconShapes.InPolygon(x, y, stackalloc float[] { 0.08f, 0.38f, 0.52f, 0.38f, 0.52f, 0.14f, 0.94f, 0.5f, 0.52f, 0.86f, 0.52f, 0.62f, 0.08f, 0.62f }));
}
