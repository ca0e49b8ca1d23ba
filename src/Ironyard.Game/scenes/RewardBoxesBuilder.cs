/*
 * Builds the reward box interface: a gift button with a badge, a gift panel with four rows, and a
 * result panel each for the mini, classic and mega boxes. Build makes the result panels first,
 * because each of those boxes is handed the RewardProvider that sits on its panel. It then fills
 * the fields the boxes share by looking up named children of each row. Panels open and close
 * through HomeSceneManager when there is one. The canvas must already hold CoinPill and GemPill,
 * as both are looked up by name while building.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Effects;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.UI;
using Ironyard.Game.Rewards.Boxes;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The reward boxes: the gift button on the board's left margin with its badge, the gift panel with
/// the four boxes, and the three result panels. Every panel is a full-screen root (a dim that takes
/// the pointer, then the card), handed to the panel stack by the scene.
/// </summary>
public static class RewardBoxesBuilder
{
    private static readonly Color Well = Color.Hex("#1a2130");

    /// <summary>
    /// The three Back values are the COLLECT buttons of the result panels, not the panels
    /// themselves. All seven members have the same type, so the compiler will not catch two that
    /// are swapped.
    /// </summary>
    public readonly record struct Built(GameObject Gift, GameObject Mega, GameObject Mini, GameObject Classic,
        GameObject MegaBack, GameObject MiniBack, GameObject ClassicBack);

    public static Built Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        // The two flags choose the cards: mini shows coins and gems, classic adds a gun, and mega
        // adds a gun, a spin and double speed.
        var (mini, miniBack, miniProvider) = Result<MiniRewardProvider>(canvas, "MiniRewardPanel", "MINI BOX", "MiniCollect", Palette.Green, assets, gun: false, extras: false);
        var (classic, classicBack, classicProvider) = Result<ClassicRewardProvider>(canvas, "ClassicRewardPanel", "CLASSIC BOX", "ClassicCollect", Palette.GemDark, assets, gun: true, extras: false);
        var (mega, megaBack, megaProvider) = Result<MegaRewardProvider>(canvas, "MegaRewardPanel", "MEGA BOX", "MegaCollect", Color.Hex("#9b4fe0"), assets, gun: true, extras: true);

        var (gift, card) = Card(canvas, "GiftPanel", "REWARD BOXES", Palette.Orange, new(900, 1330), assets);
        var miniBox = Row(card, 0, "Mini", "MINI BOX", "Coins and gems", Palette.Green, assets).AddComponent(new MiniBox { miniReward = miniProvider });
        var classicBox = Row(card, 1, "Classic", "CLASSIC BOX", "Coins, gems, 3 guns", Palette.GemDark, assets).AddComponent(new ClassicBox { classicReward = classicProvider });
        // The row is kept in a variable because the video button is placed inside it. Passing null
        // for the contents leaves the space under the name free for that button.
        var megaRow = Row(card, 2, "Mega", "MEGA BOX", null, Color.Hex("#9b4fe0"), assets);
        var megaBox = megaRow.AddComponent(new MegaBox { reward = megaProvider });
        // The daily box has no result panel; it gets the coin pill as its dest instead of a
        // provider.
        var dailyBox = Row(card, 3, "Daily", "DAILY BOX", "500 s of income", Palette.Gold, assets).AddComponent(new DailyRewardBox { dest = canvas.FindDeep("CoinPill") });

        // The mega box's video: cuts a long wait to ten minutes.
        var video = Ui.TextButton("MegaVideo", megaRow.Transform, new(0.5f, 0.5f), new(-30, -42), new(250, 84), "", Palette.Orange, 40);
        Ui.Element("Film", video.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(48, 0), new(56, 56)).Picture(ProgressIcons.Video(assets), Color.white);
        Ui.Element("Caption", video.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(28, 0), new(180, 70)).Label("10:00", 40, Color.white, outline: 3f);
        video.GameObject.AddComponent(new ButtonManager { toc = video.GameObject.AddComponent(new TapOnClick()) });
        // The box holds the button's object as well as receiving its tap, so MegaBox has a handle
        // on the button it answers to.
        megaBox.video = video.GameObject;
        video.AddListener(megaBox.WatchVideo);

        // Fills the GiftBox fields that all four rows share. Each search starts at the box's own
        // row, so the repeated child names do not clash. A box added to the panel must join this
        // array and the one given to CheckGiftAvailable.
        foreach (var box in new GiftBox[] { miniBox, classicBox, megaBox, dailyBox })
        {
            var t = box.Transform;
            // The names must match those given in Row: a missing TimerText or OpenButton throws
            // here, while the scene is being built.
            box.timer = t.FindDeep("TimerText")!.GameObject.GetComponent<Text>();
            // Row has already hidden this button, so the search has to reach inactive objects too.
            box.btn = t.FindDeep("OpenButton")!.GameObject;
            box.btn.GetComponent<Button>()!.AddListener(box.Claim);
        }

        var close = CloseButton(card, "GiftClose", assets);
        void CloseGift() => Close(gift);
        close.AddListener(CloseGift);
        // The dim of the gift panel closes it just as the close button does. The result panels get
        // no such listener here; their COLLECT button calls the provider's Close.
        gift.Transform.Find("Dim")!.GameObject.GetComponent<Button>()!.AddListener(CloseGift);

        // The gift button in the info row, between the income pill and "2X", as large as its neighbours.
        var button = Ui.Element("GiftButton", canvas, new(0.5f, 1f), new(0.5f, 0.5f), new(GiftButtonX, -(250 + ProgressStripBuilder.Height)), new(96, 96));
        Ui.Stretched("Shadow", button.Transform, 0, -6, 0, 6).Picture(ShapeTextures.Disc(assets), Palette.Shadow, preserveAspect: false);
        // This disc is both the area that takes the tap and the button's target graphic, so it
        // asks for the pointer explicitly.
        var face = button.Picture(ShapeTextures.Disc(assets), Color.Hex("#7a2e12"), preserveAspect: false, takesPointer: true);
        BoxPicture(button.Transform, "Box", new(0, 2), 70, Palette.Orange, assets, Palette.Cream); // no gold on the board but coins
        var badge = Ui.Element("GiftBadge", button.Transform, new(1f, 1f), new(0.5f, 0.5f), new(-8, -8), new(44, 44));
        badge.Picture(ShapeTextures.Disc(assets), Palette.Red, preserveAspect: false);
        Ui.Stretched("GiftBadgeMark", badge.Transform).Label("!", 30, Color.white, outline: 3f);
        // Hidden at first, then handed to CheckGiftAvailable below together with the four boxes.
        badge.SetActive(false);
        var tap = button.AddComponent(new Button { TargetGraphic = face });
        button.AddComponent(new TapOnClick());
        button.AddComponent(new CheckGiftAvailable { g = badge, allBoxes = new GiftBox[] { miniBox, classicBox, megaBox, dailyBox } });
        tap.AddListener(() =>
        {
            // With no HomeSceneManager the panel is simply switched on, so the button works
            // without one. Close mirrors this choice, and the two should change together.
            if (HomeSceneManager.me != null) HomeSceneManager.me.Open(gift);
            else gift.SetActive(true);
        });

        // The gift button is on the left of the info row's middle: the boxes come in from the left.
        PanelEntrance.Slide<FromLeft>(gift, gift.Transform.Find("Dim"), card);
        gift.SetActive(false);
        // The order here follows the record, with mega first, and not the order in which the
        // panels were built.
        return new Built(gift, mega, mini, classic, megaBack, miniBack, classicBack);
    }

    /// <summary>Across the canvas's centre line: just left of the "2X" button.</summary>
    public const float GiftButtonX = -110f;

    /// <summary>
    /// Goes through the manager where there is one, so that a panel opened by it is also closed by
    /// it.
    /// </summary>
    private static void Close(GameObject panel)
    {
        if (HomeSceneManager.me != null) HomeSceneManager.me.Close(panel);
        else panel.SetActive(false);
    }

    /// <summary>One box of the gift panel: its picture, name, contents, the time left and the OPEN button in its place.</summary>
    private static GameObject Row(Transform card, int index, string name, string title, string? contents, Color tint, ResourceStore assets)
    {
        // Rows step down by 265 from the card's top: indexes 0 to 3 give y -240, -505, -770 and
        // -1035. At a height of 240 that leaves 25 between rows, and the last one ends at -1155 on
        // the 1330-high card.
        var row = Ui.Element(name + "Box", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -240 - index * 265), new(820, 240));
        row.Panel(Well, 40, takesPointer: false);
        BoxPicture(row.Transform, name + "Picture", new(-310, 0), 170, tint, assets);
        Ui.Element("Name", row.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-30, 42), new(300, 70)).Label(title, 48, Color.white, outline: 4f);
        if (contents != null)
            Ui.Element("Contents", row.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-30, -40), new(300, 60)).Label(contents, 30, Palette.Muted);

        // The pill and the OPEN button share one position, so only one of them is meant to be seen
        // at a time.
        var pill = Ui.Element("TimerPill", row.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(265, 0), new(250, 100));
        pill.Panel(Palette.Night, 50, takesPointer: false);
        Ui.Stretched("TimerText", pill.Transform).Label("00:00:00", 44, Palette.Cream, outline: 2f);
        var open = Ui.TextButton("OpenButton", row.Transform, new(0.5f, 0.5f), new(265, 0), new(250, 120), "OPEN", Palette.Green, 56);
        open.GameObject.AddComponent(new TapOnClick());
        open.GameObject.AddComponent(new HighLight { minSize = 1f, maxSize = 1.07f, speed = 1.2f });
        // A new row shows its timer first. Build hands this object to the box as btn, through
        // which it can be shown later.
        open.GameObject.SetActive(false);
        return row;
    }

    private static void BoxPicture(Transform parent, string name, Vector2 position, float size, Color tint, ResourceStore assets, Color? ribbon = null)
    {
        var pic = Ui.Element(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(size, size));
        pic.Picture(BoxIcons.Body(assets), tint);
        // A default argument must be a compile-time constant, so the usual gold is filled in here
        // when no ribbon colour is given.
        Ui.Stretched("Ribbon", pic.Transform).Picture(BoxIcons.Ribbon(assets), ribbon ?? Palette.Gold);
    }

    /// <summary>A result panel: its cards (gun, coins, gems, and on the mega box a spin and double
    /// speed), hidden until they turn up, and the COLLECT button that shows when they all have.</summary>
    private static (GameObject Root, GameObject Back, T Provider) Result<T>(Transform canvas, string name, string title, string collectName, Color banner, ResourceStore assets, bool gun, bool extras)
        where T : RewardProvider, new()
    {
        // The extras add a second row of cards, which is why that panel is 320 taller.
        var (root, card) = Card(canvas, name, title, banner, new(900, extras ? 1320 : 1000), assets);
        // The provider lives on the panel's root, and the fields set below belong to the
        // RewardProvider base, so one method serves all three boxes.
        var provider = root.AddComponent(new T());
        var cards = new List<GameObject>();
        // Gives 2 for mini, 3 for classic and 5 for mega. It must equal the number of cards added
        // below, or Place will centre the rows wrongly.
        int total = (gun ? 1 : 0) + 2 + (extras ? 2 : 0);
        Vector2 Place(int i)
        {
            // The first row takes up to three cards and the second row the rest.
            int inFirst = Math.Min(total, 3);
            bool first = i < inFirst;
            int n = first ? inFirst : total - inFirst, k = first ? i : i - inFirst;
            // Centres a row of n cards at a step of 265. With five cards, index 0 gives k 0 of 3,
            // so x -265 and y -370; index 3 gives k 0 of 2, so x -132.5 and y -720.
            return new((k - (n - 1) / 2f) * 265, first ? -370 : -720);
        }
        // Counts the cards placed so far, so a card that is left out leaves no gap and the next
        // one takes its place.
        int at = 0;
        if (gun)
        {
            var c = RewardCard(card, "GunCard", Place(at++), assets);
            // Set only when the panel has a gun card; without one, img and lvl are left as the
            // provider created them.
            provider.img = Ui.Element("GunPicture", c.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 40), new(210, 150)).Picture(null);
            provider.lvl = Ui.Element("GunLevel", c.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 85), new(220, 50)).Label("LV. 1", 36, Palette.Cream, outline: 3f);
            // Fixed text chosen by the extras flag, not read from the provider. If the number of
            // guns given changes, this label must change too, as must the other written amounts
            // such as the spin and the double speed.
            Ui.Element("GunCount", c.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 38), new(220, 50)).Label(extras ? "x10" : "x3", 40, Palette.Gold, outline: 3f);
            cards.Add(c);
        }
        var coins = RewardCard(card, "CoinCard", Place(at++), assets);
        CoinIcon(coins.Transform, new(0, 40), 120, assets);
        provider.coinAmount = Ui.Element("CoinAmount", coins.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 55), new(220, 70)).Label("0", 52, Palette.Gold, outline: 4f);
        cards.Add(coins);
        var gems = RewardCard(card, "GemCard", Place(at++), assets);
        GemIcon(gems.Transform, new(0, 40), 96);
        provider.diamondAmount = Ui.Element("GemAmount", gems.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 55), new(220, 70)).Label("0", 52, Palette.Gem, outline: 4f);
        cards.Add(gems);
        if (extras)
        {
            var spin = RewardCard(card, "SpinCard", Place(at++), assets);
            Ui.Element("Wheel", spin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 40), new(130, 130)).Picture(BoxIcons.Wheel(assets), Palette.Orange);
            Ui.Element("SpinText", spin.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 55), new(220, 70)).Label("+1 SPIN", 44, Color.white, outline: 4f);
            cards.Add(spin);
            var speed = RewardCard(card, "SpeedCard", Place(at++), assets);
            Ui.Element("Boost", speed.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 40), new(120, 120)).Picture(ProgressIcons.Boost(assets), Palette.Gem);
            Ui.Element("SpeedText", speed.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 55), new(220, 70)).Label("2X 3:00", 44, Color.white, outline: 4f);
            cards.Add(speed);
        }
        // Each card pops as it turns up, and a shower of confetti greets the opened box.
        foreach (var c in cards)
        {
            // The effect is attached before the card is hidden, so it is in place when the card is
            // first shown.
            PanelEntrance.Pop(c.Transform);
            c.SetActive(false);
        }
        PanelEntrance.Slide<FromBottom>(root, root.Transform.Find("Dim"), card);
        PanelEntrance.Confetti(card, new(0, -220), new[] { banner, Palette.Gold, Palette.Gem, Palette.Cream });

        var collect = Ui.TextButton(collectName, card, new(0.5f, 0f), new(0, 110), new(460, 140), "COLLECT", Palette.Green, 60);
        collect.GameObject.AddComponent(new TapOnClick());
        // COLLECT closes through the provider, not through the Close helper here, so the provider
        // has its say when the panel ends.
        collect.AddListener(provider.Close);
        PanelEntrance.Pop(collect.Transform);
        collect.GameObject.SetActive(false);
        // The provider gets the list itself, in the order the cards were placed: gun, coins, gems,
        // spin, speed, less those left out.
        provider.cards = cards;
        // The same object is returned as Back, so the provider and the caller hold one and the
        // same button.
        provider.closeButton = collect.GameObject;
        provider.coinSlot = canvas.FindDeep("CoinPill");
        provider.gemsSlot = canvas.FindDeep("GemPill");
        root.SetActive(false);
        return (root, collect.GameObject, provider);
    }

    private static GameObject RewardCard(Transform card, string name, Vector2 position, ResourceStore assets)
    {
        // Positions count from the card's top middle, so y is negative. At 240 wide and 310 high,
        // the steps of 265 and 350 leave gaps of 25 and 40.
        var c = Ui.Element(name, card, new(0.5f, 1f), new(0.5f, 0.5f), position, new(240, 310));
        Ui.Stretched("Shadow", c.Transform, 0, -10, 0, 10).Panel(Palette.Shadow, 30, takesPointer: false);
        c.Panel(Well, 30, takesPointer: false);
        Ui.Stretched("Rim", c.Transform, 6, 6, 6, 6).Panel(Color.Hex("#ffffff0c"), 26, takesPointer: false);
        return c;
    }

    // The progress panels' card and close button; the boxes' banners are darkened under their white titles.
    private static (GameObject Root, Transform Card) Card(Transform canvas, string name, string title, Color banner, Vector2 size, ResourceStore assets) =>
        ProgressPanelsBuilder.Card(canvas, name, title, Palette.UnderWhite(banner), size, assets, titleSize: 66f);

    private static Button CloseButton(Transform card, string name, ResourceStore assets) =>
        ProgressPanelsBuilder.CloseButton(card, assets, name);

    private static void CoinIcon(Transform parent, Vector2 position, float size, ResourceStore assets)
    {
        var coin = Ui.Element("Coin", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(size, size));
        coin.Picture(ShapeTextures.Disc(assets), Palette.GoldDark);
        // The face is 0.8 of the coin and raised by 3, so the darker disc shows as a rim, thicker
        // below. At size 120 the face is 96, leaving 9 above and 15 below.
        Ui.Element("Face", coin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(size * 0.8f, size * 0.8f)).Picture(ShapeTextures.Disc(assets), Palette.Gold);
        Ui.Element("Mark", coin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(size * 0.8f, size * 0.8f)).Label("$", size * 0.55f, Palette.Ink);
    }

    private static void GemIcon(Transform parent, Vector2 position, float size)
    {
        var icon = Ui.Element("Gem", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(size, size));
        icon.Panel(Palette.GemDark, 14, takesPointer: false);
        // Turns the square into a diamond, whose width is the diagonal: a size of 96 spans about
        // 136. Allow for that when placing it.
        icon.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
        // A child of the turned square, so it turns as well; its offset of -8, 8 runs along the
        // square's diagonal, about 11 towards one corner.
        Ui.Element("Shine", icon.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-8, 8), new(size * 0.66f, size * 0.66f)).Panel(Palette.Gem, 10, takesPointer: false);
    }
}
