using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The new-gun reveal over the dimmed board: a banner, the light rays and the new gun in the middle,
/// the two copies of the old gun that fly out and crash together, and a card with the new gun's
/// level, name and statistic bars above the OK button.
/// </summary>
public static class RevealPanelBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color CardColour = Color.Hex("#252d3f");
    private const float GunY = 250f;

    public static ShowNew Build(Transform parent, ResourceStore assets)
    {
        var root = Ui.Stretched("RevealPanel", parent);
        // The dim takes every touch: only OK (or the back key) ends the reveal.
        var dim = Ui.Stretched("RevealDim", root.Transform);
        dim.Panel(Color.Hex("#05080de0"));

        var shine = Ui.Element("Shine", root.Transform, Centre, Centre, new(0, GunY), new(1000, 1000));
        shine.Picture(RewardPictures.Burst(assets), Color.Hex("#ffd45c90"), preserveAspect: false);
        shine.AddComponent(new Spin { degreesPerSecond = 18f });
        Ui.Stretched("Halo", shine.Transform, 260, 260, 260, 260).Picture(RewardPictures.Glow(assets), Color.Hex("#fff1b080"), preserveAspect: false);

        var header = Banner(root.Transform);

        var leftAnchor = Ui.Element("LeftAnchor", root.Transform, Centre, Centre, new(-330, GunY), new(10, 10));
        var rightAnchor = Ui.Element("RightAnchor", root.Transform, Centre, Centre, new(330, GunY), new(10, 10));
        var left = Copy(root.Transform, "LeftCopy");
        var right = Copy(root.Transform, "RightCopy");
        var flash = Ui.Element("CrashFlash", root.Transform, Centre, Centre, new(0, GunY), new(720, 720))
            .Picture(RewardPictures.Glow(assets), Color.white, preserveAspect: false);
        flash.Enabled = false;
        var center = Ui.Element("NewGun", root.Transform, Centre, Centre, new(0, GunY), new(640, 440)).Picture(null);

        var (card, name, level, bars) = Description(root.Transform);

        var show = root.AddComponent(new ShowNew
        {
            target = root, left = left, right = right, center = center, flash = flash,
            leftAncher = leftAnchor.Transform, rightAncher = rightAnchor.Transform,
            discription = card, header = header, shine = shine,
            gunName = name, lvl = level, dmg = bars[0], frt = bars[1], cpt = bars[2],
        });
        var ok = Ui.TextButton("RevealOk", card.Transform, new(0.5f, 0f), new(0, 100), new(460, 150), "OK", Palette.Green, 76);
        ok.GameObject.AddComponent<TapOnClick>();
        ok.AddListener(() => AudioManager.me?.Tap());
        ok.AddListener(show.Ok);
        // The reveal runs its own flight and crash; around it the dim and the rays fade in, the banner
        // drops in and the card pops when the new gun appears, and the whole panel fades away on OK.
        PanelEntrance.Fade(root, dim.Transform);
        PanelEntrance.FadeIn(shine, speed: 2f);
        header.AddComponent(new FromTop { speed = PanelEntrance.SlideSpeed });
        PanelEntrance.Pop(card.Transform);
        root.SetActive(false);
        return show;
    }

    private static GameObject Banner(Transform root)
    {
        var banner = Ui.Element("RevealBanner", root, new(0.5f, 1f), Centre, new(0, -420), new(760, 150));
        Ui.Stretched("Shadow", banner.Transform, 0, -10, 0, 10).Panel(Palette.Shadow, 46, takesPointer: false);
        banner.Panel(Color.Hex("#cf5420"), 46, takesPointer: false);
        Ui.Element("Gloss", banner.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(720, 56)).Panel(Color.Hex("#ffffff26"), 28, takesPointer: false);
        Ui.Stretched("RevealTitle", banner.Transform).Label("NEW GUN!", 92, Color.white, outline: 7f);
        return banner;
    }

    private static Image Copy(Transform root, string name)
    {
        var copy = Ui.Element(name, root, Centre, Centre, new(0, GunY), new(420, 290)).Picture(null);
        copy.GameObject.SetActive(false);
        return copy;
    }

    private static (GameObject Card, Text Name, Text Level, Image[] Bars) Description(Transform root)
    {
        var card = Ui.Element("RevealCard", root, Centre, Centre, new(0, -270), new(880, 540));
        Ui.Stretched("Shadow", card.Transform, 0, -14, 0, 14).Panel(Palette.Shadow, 48, takesPointer: false);
        card.Panel(CardColour, 48, takesPointer: false);
        var level = Ui.Element("RevealLevel", card.Transform, new(0.5f, 1f), Centre, new(0, -50), new(300, 70)).Label("LV. 1", 54, Palette.Gold, outline: 4f);
        var name = Ui.Element("RevealName", card.Transform, new(0.5f, 1f), Centre, new(0, -112), new(820, 70)).Label("", 60, Color.white, outline: 5f);
        var bars = new[]
        {
            StatBarBuilder.Row(card.Transform, "Damage", "DAMAGE", new(0, -185), 760, Palette.Red),
            StatBarBuilder.Row(card.Transform, "FireRate", "FIRE RATE", new(0, -245), 760, Palette.Gold),
            StatBarBuilder.Row(card.Transform, "Capacity", "CAPACITY", new(0, -305), 760, Palette.Gem),
        };
        return (card, name, level, bars);
    }
}

/// <summary>A captioned statistic bar: dark track, coloured fill, caption on the left.</summary>
public static class StatBarBuilder
{
    public static Image Row(Transform parent, string name, string caption, Vector2 position, float width, Color colour, float height = 34f, float captionWidth = 240f)
    {
        var row = Ui.Element(name + "Row", parent, new(0.5f, 1f), new(0.5f, 0.5f), position, new(width, height + 20));
        Ui.Element("Caption", row.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(captionWidth, height + 16))
            .Label(caption, height * 0.95f, Palette.Cream, TextAlign.MiddleLeft, outline: 3f);
        return Bar(row.Transform, name, new(captionWidth, 0), width - captionWidth, height, colour);
    }

    /// <summary>A bare bar anchored at the left middle of its parent, <paramref name="left"/> in.</summary>
    public static Image Bar(Transform parent, string name, Vector2 left, float width, float height, Color colour)
    {
        var track = Ui.Element(name + "Bar", parent, new(0f, 0.5f), new(0f, 0.5f), left, new(width, height));
        // Square-cornered: a filled image is cut straight, so the track's corners stay small to match.
        track.Panel(Color.Hex("#0d1119"), 6, takesPointer: false);
        var fill = Ui.Stretched("Fill", track.Transform, 4, 4, 4, 4)
            .AddComponent(new Image { Color = colour, Type = ImageType.Filled, FillMethod = FillKind.Horizontal, FillAmount = 0f, IgnoresPointer = true });
        return fill;
    }
}
