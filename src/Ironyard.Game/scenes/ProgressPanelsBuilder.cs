/*
 * Builds three full-screen panels in code: level-up, offline earnings and double speed, plus the
 * shared pieces other panel builders can reuse. Each public method calls Card for the dim and the
 * card, hangs its content on the card, and adds the entrance through PanelEntrance. It then hands
 * the changing texts, images and buttons to a gameplay component and points the buttons at that
 * component's methods. The root is built active, switched off at the end and returned. LevelUp
 * fills in an XP that already exists, while Offline and DoubleSpeedPanel create their owners
 * outside the root, so hiding the panel does not switch them off.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Effects;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.UI;
using Ironyard.Game.Merge;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The panels of the player's progress: the level-up dialog, the offline earnings and the
/// double-speed panel with its "2X" button on the board. Each is a full-screen root (a dim that takes
/// the pointer, then the card), handed to the panel stack by the scene.
/// </summary>
public static class ProgressPanelsBuilder
{
    private static readonly Color CardColour = Color.Hex("#252d3f");
    /// <summary>
    /// Fill of the sunken parts, which are the amount wells and the time slots; it is darker than
    /// CardColour so that they stand out from the card.
    /// </summary>
    private static readonly Color Well = Color.Hex("#1a2130");

    /// <summary>The level-up dialog, wired to the experience bar.</summary>
    public static GameObject LevelUp(Transform canvas, Runtime runtime, XP xp)
    {
        // Needs an XP that exists already, such as the one ProgressStripBuilder.Build returns, so
        // the strip has to be built before this dialog.
        var assets = runtime.Assets;
        var (root, card) = Card(canvas, "XpRewardPanel", "LEVEL UP!", Palette.Green, new(840, 1000), assets);

        var star = Ui.Element("NewLevelStar", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -280), new(300, 300));
        star.Picture(ProgressIcons.Star(assets), Palette.GoldDark);
        Ui.Element("Face", star.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 6), new(250, 250)).Picture(ProgressIcons.Star(assets), Palette.Gold);
        // The new level is shown twice, here on the star and again at the right of the arrow line.
        // XP receives both texts, as nowXp and nowXp2, and both have to be kept in step.
        var nowXp = Ui.Element("NewLevel", star.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -6), new(200, 120)).Label("2", 100, Color.white, outline: 6f);

        var line = Ui.Element("LevelLine", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -490), new(700, 70));
        var beforeXp = Ui.Element("OldLevel", line.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-170, 0), new(200, 70)).Label("1", 56, Palette.Muted, outline: 4f);
        Ui.Element("Arrow", line.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120, 70)).Label(">>", 56, Palette.Cream, outline: 4f);
        var nowXp2 = Ui.Element("NewLevel2", line.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(170, 0), new(200, 70)).Label("2", 56, Palette.Green, outline: 4f);

        // The wells are 320 wide and centred 180 to each side, so they cover -340 to -20 and 20 to
        // 340: a gap of 40 between them, inside the card's half width of 420.
        var gems = RewardWell(card, "GemReward", new(-180, -640), assets, gem: true);
        var coins = RewardWell(card, "CoinReward", new(180, -640), assets, gem: false);

        var claim = Ui.TextButton("XpClaimButton", card, new(0.5f, 0f), new(0, 110), new(460, 140), "CLAIM", Palette.Green, 64);
        claim.GameObject.AddComponent(new TapOnClick());

        // Way in: the card drops from above, the star pops and sparkles, confetti flies, CLAIM nudges.
        PanelEntrance.Slide<FromTop>(root, root.Transform.Find("Dim"), card);
        PanelEntrance.Pop(star.Transform);
        // The sparks are created after the star's face and number, so they would be the last of
        // its children; moving them to the front of the list keeps them behind both.
        PanelEntrance.Twinkle(star.Transform, ProgressIcons.Spark(assets), Palette.Gold, 150f).Transform.SetAsFirstSibling();
        PanelEntrance.Confetti(card, new(0, -280), new[] { Palette.Gold, Palette.Green, Palette.Gem, Palette.Orange });
        claim.GameObject.AddComponent(new Attansion { displacement = 18, speed = 220, direction = Vector3.UnitY, PlayOnEnable = true });

        // From here XP holds everything it needs to fill and show the dialog. A text or button
        // replaced above must also be replaced here, or XP goes on writing to the old one.
        xp.claimReward = root;
        xp.rewardText = gems;
        xp.rewardText2 = coins;
        xp.beforeXp = beforeXp;
        xp.nowXp = nowXp;
        xp.nowXp2 = nowXp2;
        xp.btn = claim.Transform;
        claim.AddListener(xp.Claim);
        // Switched off only after the wiring, so the nudge on CLAIM, which plays on enable, starts
        // when the dialog is next shown.
        root.SetActive(false);
        return root;
    }

    /// <summary>The offline earnings panel and its owner, on an object that is always on the screen.</summary>
    public static (GameObject Panel, OfflineEarning Owner) Offline(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        var (root, card) = Card(canvas, "OfflinePanel", "WELCOME BACK", Palette.Orange, new(840, 1040), assets);
        Ui.Element("OfflineCaption", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -160), new(740, 60))
            .Label("Your guns kept earning while you were away", 36, Palette.Cream);

        // The crate starts hidden and is passed to the owner below, which holds the only reference
        // to it that this method gives out. Trim is a child, so it shows, hides and pulses with
        // the body.
        var crate = Ui.Element("Crate", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -390), new(330, 330));
        crate.Picture(ProgressIcons.CrateBody(assets), Color.Hex("#a8693a"));
        Ui.Stretched("Trim", crate.Transform).Picture(ProgressIcons.CrateTrim(assets), Palette.Gold);
        crate.AddComponent(new HighLight { minSize = 1f, maxSize = 1.06f, speed = 0.8f });
        crate.SetActive(false);

        // The corner radius of 55 is half the height of 110, which gives the well fully round
        // ends; change the two together.
        var well = Ui.Element("OfflineWell", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -610), new(560, 110));
        well.Panel(Well, 55, takesPointer: false);
        CoinIcon(well.Transform, new(60, 0), 76, assets);
        var amount = Ui.Element("OfflineAmount", well.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, 0), new(420, 90)).Label("0", 68, Palette.Gold, outline: 4f);

        // The two buttons are 330 wide with their positions 380 apart, which leaves 50 between
        // them. That equals the Spacing given to the RowLayout below, so the layout keeps the same
        // gap while both are showing.
        var video = VideoButton(card, "OfflineDouble", new(-190, 120), "2X", assets);
        var claim = Ui.TextButton("OfflineClaim", card, new(0.5f, 0f), new(190, 120), new(330, 140), "CLAIM", Palette.Green, 60);
        claim.GameObject.AddComponent(new TapOnClick());
        // CLAIM moves to the middle once the video has been used.
        card.GameObject.AddComponent(new RowLayout { Items = new[] { video.GameObject.Rect(), claim.GameObject.Rect() }, Spacing = 50f });
        PanelEntrance.Slide<FromBottom>(root, root.Transform.Find("Dim"), card);
        // The amount waits a quarter of a second before it lands, so that the card, whose slide
        // takes about a third, is mostly in place by then.
        PanelEntrance.Land(amount.Transform, startWait: 0.25f);

        // The owner hangs from the canvas and not from root: on root it would be switched off
        // together with the panel. It has no size and draws nothing itself.
        var host = Ui.Element("OfflineEarning", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // CoinPill is looked up once, at this moment, so the part of the screen that contains it
        // must be under the canvas before this method runs; a pill added later would not be picked
        // up.
        var owner = host.AddComponent(new OfflineEarning
        {
            board = BoardFigureSource.Board,
            offlineEarning = root, amount = amount, video = video.GameObject, btn = claim.Transform,
            dest = canvas.FindDeep("CoinPill"), crate = crate,
        });
        video.AddListener(owner.Double);
        claim.AddListener(owner.Claim);
        root.SetActive(false);
        return (root, owner);
    }

    /// <summary>The board's "2X" button (which owns the double-speed clock) and the panel it opens.</summary>
    public static (GameObject Panel, DoubleSpeed Owner) DoubleSpeedPanel(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        // Unlike the other two panels, this one can be dismissed without taking anything: both its
        // close button and its dim are wired to owner.Close below.
        var (root, card) = Card(canvas, "DoubleSpeedPanel", "DOUBLE SPEED", Palette.Gem, new(860, 1080), assets);
        Ui.Element("SpeedCaption", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -160), new(760, 60))
            .Label("Every gun earns twice as fast", 38, Palette.Cream);

        // The dial: a half ring with the needle on its hub, the time left under it.
        var dial = Ui.Element("SpeedDial", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -370), new(340, 340));
        dial.Picture(ProgressIcons.Dial(assets), Palette.Gem);
        // The hub is a point without size, 30% up the dial (102 of 340). The needle's pivot is 12%
        // up its own height, 18 of 150, and lies on that point, so turning the hub swings the
        // needle around its foot and the needle itself never needs to move.
        var hub = Ui.Element("NeedleHub", dial.Transform, new(0.5f, 0.3f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var needle = Ui.Element("Needle", hub.Transform, new(0.5f, 0.5f), new(0.5f, 0.12f), Vector2.Zero, new(150, 150));
        needle.Picture(ProgressIcons.Needle(assets), Palette.Red);
        var here = Ui.Element("SpeedTimeLeft", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -520), new(400, 80)).Label("00:00", 64, Color.white, outline: 4f);

        // Five slots of 120 s each.
        var fills = new List<GameObject>();
        // Slots are 112 wide and 128 apart, a gap of 16. Subtracting 2 centres a row of five: the
        // first lies at -256, the third at 0, the last at 256. Another slot count needs another
        // offset here.
        for (int i = 0; i < DoubleSpeed.Slots; i++)
        {
            var slot = Ui.Element("TimeSlot" + i, card, new(0.5f, 1f), new(0.5f, 0.5f), new((i - 2) * 128, -640), new(112, 76));
            slot.Panel(Well, 20, takesPointer: false);
            // Inset by 8 on each side, so the dark slot remains visible as a frame. The fills
            // start hidden and enter the list from left to right, the order in which the owner
            // receives them.
            var fill = Ui.Stretched("Fill", slot.Transform, 8, 8, 8, 8);
            fill.Panel(Palette.Gem, 14, takesPointer: false);
            Ui.Element("Mark", fill.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(56, 56)).Picture(ProgressIcons.Boost(assets), Color.Hex("#0d3550cc"));
            fill.SetActive(false);
            fills.Add(fill);
        }
        Ui.Element("SlotCaption", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -715), new(760, 50)).Label("Each one adds 2:00", 34, Palette.Muted);

        var video = VideoButton(card, "SpeedVideo", new(-200, 130), "+2:00", assets);
        var (gemButton, gemImage, gemPrice) = GemButton(card, "SpeedGems", new(200, 130), assets);
        // GemButton adds no tap effect itself; it is added here because the owner needs the
        // reference, as toc2, next to the button and its face.
        var gemTap = gemButton.GameObject.AddComponent(new TapOnClick());
        var close = CloseButton(card, assets);
        // The panel comes in from the side of the "2X" button, which is on the right half of the row.
        PanelEntrance.Slide<FromRight>(root, root.Transform.Find("Dim"), card);

        // The "2X" button between the income and level pills; it keeps the clock, the countdown under it.
        var boost = Ui.Element("SpeedButton", canvas, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -(250 + ProgressStripBuilder.Height)), new(96, 96));
        var disc = ShapeTextures.Disc(assets);
        Ui.Stretched("Shadow", boost.Transform, 0, -6, 0, 6).Picture(disc, Palette.Shadow, preserveAspect: false);
        var face = boost.Picture(disc, Palette.GemDark, preserveAspect: false, takesPointer: true);
        Ui.Element("Boost", boost.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 8), new(54, 54)).Picture(ProgressIcons.Boost(assets), Color.white);
        Ui.Element("Caption", boost.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 22), new(90, 34)).Label("2X", 28, Color.white, outline: 3f);
        // While 2X runs its countdown covers the button's foot, inside the row: hung under the button it
        // would reach over the board's top edge, and wider than the button it would cover its neighbours.
        var speedTime = Ui.Element("SpeedActive", boost.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 2), new(108, 38));
        Ui.Stretched("Shadow", speedTime.Transform, 0, -4, 0, 4).Panel(Palette.Shadow, 19, takesPointer: false);
        speedTime.Panel(Palette.Gem, 19, takesPointer: false);
        var there = Ui.Stretched("SpeedTimer", speedTime.Transform).Label("00:00", 28, Palette.Night);
        speedTime.SetActive(false);
        var boostButton = boost.AddComponent(new Button { TargetGraphic = face });
        boost.AddComponent(new TapOnClick());

        // The owner lives on the board button, which stays active while the panel is hidden. The
        // needle's two end positions are 80 degrees to either side of upright. btnVideo depends on
        // VideoButton having added a ButtonManager.
        var owner = boost.AddComponent(new DoubleSpeed
        {
            board = BoardFigureSource.Board,
            panel = root, here = here, there = there, nidle = hub.Transform,
            left = VectorMath.Euler(0, 0, 80), right = VectorMath.Euler(0, 0, -80),
            allFill = fills, speedTime = speedTime, btnVideo = video.GameObject.GetComponent<ButtonManager>(),
            btn2 = gemButton, img2 = gemImage, toc2 = gemTap, onColor = Palette.Gem, offColor = Palette.SteelLight, gemsPrice = gemPrice,
        });
        boostButton.AddListener(owner.Open);
        video.AddListener(owner.AddByVideo);
        gemButton.AddListener(owner.AddByGems);
        close.AddListener(owner.Close);
        // Card gives the dim a Button but no listener, so a tap beside the card does nothing
        // unless a builder wires it, as here. The dim is found by name.
        root.Transform.Find("Dim")?.GameObject.GetComponent<Button>()?.AddListener(owner.Close);
        root.SetActive(false);
        return (root, owner);
    }

    /// <summary>
    /// Makes the common frame: a root covering the canvas, with children named "Dim" and "Card",
    /// and a banner carrying the title. Callers find the dim by its name, so renaming it would lose
    /// the fade and the tap to close without an error. The root comes back active; the caller hides
    /// it once the content is in.
    /// </summary>
    internal static (GameObject Root, Transform Card) Card(Transform canvas, string name, string title, Color banner, Vector2 size, ResourceStore assets, float titleSize = 70f)
    {
        var root = Ui.Stretched(name, canvas);
        var dim = Ui.Stretched("Dim", root.Transform);
        // PanelEntrance.FadeIn reads this colour's alpha as the level to fade up to, so the colour
        // has to be set before the entrance is added.
        dim.Panel(Color.Hex("#05080dc8"));
        // A pressed scale of 1 keeps the full-screen dim from shrinking away from the screen's
        // edges under a finger.
        dim.AddComponent(new Button { PressedScale = 1f });

        var card = Ui.Element("Card", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 20), size);
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(CardColour, 56);
        // Inset by 8 with a radius of 48, which is the card's 56 less 8, so the rim's corners run
        // parallel to the card's.
        Ui.Stretched("Rim", card.Transform, 8, 8, 8, 8).Panel(Color.Hex("#ffffff08"), 48, takesPointer: false);

        // Centred on the card's top edge, so 65 of its 130 stick out above and 65 cover the card.
        // Content placed from the top has to start lower than that.
        var band = Ui.Element("Banner", card.Transform, new(0.5f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(600, 130));
        Ui.Stretched("Shadow", band.Transform, 0, -8, 0, 8).Panel(Palette.Shadow, 40, takesPointer: false);
        band.Panel(banner, 40, takesPointer: false);
        Ui.Element("Gloss", band.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(570, 48)).Panel(Color.Hex("#ffffff26"), 24, takesPointer: false);
        Ui.Stretched("Title", band.Transform).Label(title, titleSize, Color.white, outline: 6f);
        return (root, card.Transform);
    }

    /// <summary>
    /// Places the button 30 in from the card's top right corner; at 112 across it reaches 26 beyond
    /// both edges. No listener is attached, so the caller must add one. The name lets each panel
    /// have its own.
    /// </summary>
    internal static Button CloseButton(Transform card, ResourceStore assets, string name = "PanelClose")
    {
        var close = Ui.Element(name, card, new(1f, 1f), new(0.5f, 0.5f), new(-30, -30), new(112, 112));
        Ui.Stretched("Shadow", close.Transform, 0, -8, 0, 8).Picture(ShapeTextures.Disc(assets), Palette.Shadow, preserveAspect: false);
        var face = close.Picture(ShapeTextures.Disc(assets), Palette.Red, preserveAspect: false, takesPointer: true);
        Ui.Stretched("X", close.Transform).Label("X", 64, Color.white, outline: 4f);
        return close.AddComponent(new Button { TargetGraphic = face });
    }

    /// <summary>A watch-video button: film mark and caption, usable only while a video is ready.</summary>
    internal static Button VideoButton(Transform card, string name, Vector2 position, string caption, ResourceStore assets)
    {
        // The button's own caption stays empty, because a centred one would run into the film
        // mark; a separate caption sits 40 right of the middle instead. The caller adds the
        // listener.
        var button = Ui.TextButton(name, card, new(0.5f, 0f), position, new(330, 140), "", Palette.Orange, 56);
        Ui.Element("Film", button.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(80, 0), new(86, 86)).Picture(ProgressIcons.Video(assets), Color.white);
        Ui.Element("Caption", button.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 0), new(220, 100)).Label(caption, 56, Color.white, outline: 4f);
        button.GameObject.AddComponent(new ButtonManager { toc = button.GameObject.AddComponent(new TapOnClick()) });
        return button;
    }

    internal static (Button Button, Image Face, Text Price) GemButton(Transform card, string name, Vector2 position, ResourceStore assets)
    {
        var button = Ui.TextButton(name, card, new(0.5f, 0f), position, new(330, 140), "", Palette.Gem, 56);
        // Relies on Ui.TextButton putting an Image on the button's own object. It is returned so
        // that the owner can recolour the button, and the price so that it can write the cost.
        var face = button.GameObject.GetComponent<Image>()!;
        var icon = Ui.Element("Gem", button.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(76, 0), new(60, 60));
        icon.Panel(Palette.GemDark, 10, takesPointer: false);
        // A rounded square turned by 45 degrees makes the gem. Its corners then reach about 85
        // across instead of 60, and the shine turns with it as a child.
        icon.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
        Ui.Element("Shine", icon.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-5, 5), new(40, 40)).Panel(Color.white, 6, takesPointer: false);
        var price = Ui.Element("Price", button.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 0), new(220, 100)).Label("0", 56, Color.white, outline: 4f);
        return (button, face, price);
    }

    /// <summary>A dark well with a currency mark and the amount a reward pays.</summary>
    private static Text RewardWell(Transform card, string name, Vector2 position, ResourceStore assets, bool gem)
    {
        // Returns only the amount's text, which the caller passes on to be filled in. The gem flag
        // picks both the mark and the colour of the amount, so the two cannot disagree.
        var well = Ui.Element(name, card, new(0.5f, 1f), new(0.5f, 0.5f), position, new(320, 110));
        well.Panel(Well, 55, takesPointer: false);
        if (gem)
        {
            var icon = Ui.Element("Gem", well.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(58, 0), new(58, 58));
            icon.Panel(Palette.GemDark, 10, takesPointer: false);
            icon.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
            Ui.Element("Shine", icon.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-5, 5), new(40, 40)).Panel(Palette.Gem, 6, takesPointer: false);
        }
        else CoinIcon(well.Transform, new(58, 0), 72, assets);
        return Ui.Element(name + "Amount", well.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(36, 0), new(220, 90))
            .Label("0", 60, gem ? Palette.Gem : Palette.Gold, outline: 4f);
    }

    /// <summary>
    /// Measures position from the middle of the parent's left edge. Face and sign scale with size:
    /// at 72 the face is 57.6 across and the sign 39.6 high. Raising the face by 3 leaves the dark
    /// rim thicker below (10.2) than above (4.2).
    /// </summary>
    private static void CoinIcon(Transform parent, Vector2 position, float size, ResourceStore assets)
    {
        var coin = Ui.Element("Coin", parent, new(0f, 0.5f), new(0.5f, 0.5f), position, new(size, size));
        coin.Picture(ShapeTextures.Disc(assets), Palette.GoldDark);
        Ui.Element("Face", coin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(size * 0.8f, size * 0.8f)).Picture(ShapeTextures.Disc(assets), Palette.Gold);
        Ui.Element("Mark", coin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(size * 0.8f, size * 0.8f)).Label("$", size * 0.55f, Palette.GoldDark);
    }
}
