using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Effects;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;

namespace Ironyard.Game.Scenes;

/// <summary>The big buy button under the board, the shop button and the shop list panel.</summary>
public static class ShopBuilder
{
    public const float RowHeight = 176f;

    /// <summary>How far below the top of the screen the shop list starts: under the income row and the settings button.</summary>
    public const float TopInset = 306f + ProgressStripBuilder.Height;

    private static readonly Color CoinsOn = Palette.UnderWhite(Palette.Green);
    private static readonly Color GemsOn = Palette.UnderWhite(Palette.GemDark);
    private static readonly Color Off = Color.Hex("#5d6475");

    public static void Build(Transform canvas, ResourceStore assets)
    {
        BuyButton(canvas, assets);
        // Under the recycle slot, clear of PLAY in the middle.
        var open = Ui.TextButton("ShopButton", canvas, new(0.5f, 0f), new(-395, 150), new(210, 130), "SHOP", Palette.GemDark, 50);
        open.GameObject.AddComponent<TapOnClick>();
        // The panel stack of the screen raises it over the board and answers the back key for it.
        var panel = Panel(canvas, assets);
        open.AddListener(() => HomeSceneManager.me?.Open(panel.GameObject));
    }

    private static void BuyButton(Transform canvas, ResourceStore assets)
    {
        var area = Ui.Element("BuyHome", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 420), new(470, 210));
        // Shown only while the player can afford the default gun: a warm glow round the button.
        var glow = Ui.Stretched("Affordable", area.Transform, -12, -12, -12, -12);
        glow.Panel(Color.Hex("#ffc93c55"), 70, takesPointer: false);
        Ui.Stretched("Shadow", area.Transform, 0, -12, 0, 12).Panel(Palette.Shadow, 60, takesPointer: false);

        var face = Ui.Stretched("BuyButton", area.Transform);
        var faceImage = face.Panel(Palette.UnderWhite(Palette.Orange), 60);
        var button = face.AddComponent(new Button { TargetGraphic = faceImage });
        var tap = face.AddComponent<TapOnClick>();
        DisabledLook.On(button);
        Refusal.On(button, () => BuyHome.NotEnoughCoins);

        var gun = Ui.Element("DefaultGun", face.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(120, 16), new(190, 130)).Picture(null);
        var badge = Ui.Element("DefaultBadge", face.Transform, new(0f, 1f), new(0.5f, 0.5f), new(52, -44), new(72, 56));
        badge.Panel(Palette.Night, 18, takesPointer: false);
        var level = Ui.Stretched("DefaultLevel", badge.Transform).Label("1", 40, Color.white, outline: 3f);
        Ui.Element("BuyCaption", face.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-120, 44), new(220, 70)).Label("BUY", 58, Color.white, outline: 5f);
        var coin = Ui.Element("PriceCoin", face.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-196, -40), new(46, 46));
        coin.Picture(ShapeTextures.Disc(assets), Palette.Gold);
        var price = Ui.Element("BuyPrice", face.Transform, new(1f, 0.5f), new(0f, 0.5f), new(-168, -40), new(160, 60)).Label("10", 50, Color.white, TextAlign.MiddleLeft, outline: 4f);

        area.AddComponent(new BuyHome
        {
            myText = price, img = gun, myImg = faceImage, onColor = Palette.UnderWhite(Palette.Orange), offColor = Color.Hex("#7a6a5e"),
            btn = button, g = glow, txt = level, tapOnClick = tap,
        });
        button.AddListener(area.GetComponent<BuyHome>()!.Buy);
    }

    private static ShopPanel Panel(Transform canvas, ResourceStore assets)
    {
        // Below the header and the income row, so the balances and the settings button stay in sight
        // and in reach while shopping.
        // A full sheet with nothing of the board to dim behind it: the sheet slides up from the side of
        // the SHOP button and back down, with no dim.
        var panel = Ui.Stretched("ShopPanel", canvas, 0, 0, 0, TopInset);
        var sheet = Ui.Stretched("ShopSheet", panel.Transform);
        sheet.Panel(Color.Hex("#0d1119"), 0, takesPointer: true);
        Ui.Element("ShopTitle", sheet.Transform, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -70), new(700, 90)).Label("GUN SHOP", 72, Palette.Cream, outline: 6f);
        var close = Ui.TextButton("CloseShop", sheet.Transform, new(1f, 1f), new(-90, -70), new(120, 100), "X", Palette.Red, 56);

        var view = Ui.Stretched("ShopView", sheet.Transform, 30, 30, 30, 140);
        view.Panel(Color.Hex("#00000030"), 30, takesPointer: true);
        view.AddComponent<RectMask>();
        var content = GameObject.CreateUi("ShopRows", view.Transform);
        content.Rect().Place(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0, GunDiscriptionRows * RowHeight));
        var list = view.AddComponent(new ScrollList { Content = content.Rect() });

        // The panel stack asks the shop (added first) to open, and the shop hands it to its motion.
        var shop = panel.AddComponent(new ShopPanel { rows = content.Transform, list = list, assets = assets });
        shop.motion = PanelEntrance.Slide<FromBottom>(panel, null, sheet.Transform);
        close.AddListener(() => HomeSceneManager.me?.Close(panel));
        panel.SetActive(false);
        return shop;
    }

    /// <summary>Rows in the list: one per gun level.</summary>
    public const int GunDiscriptionRows = GunDiscription.TopLevel;

    /// <summary>One shop row; its position among its siblings is its level.</summary>
    internal static void Row(Transform parent, int index, ResourceStore assets)
    {
        var row = Ui.Element("GunItem", parent, new(0.5f, 1f), new(0.5f, 1f), new(0, -index * RowHeight - 8), new(980, RowHeight - 16));
        row.Panel(Palette.Steel, 28, takesPointer: false);
        var preview = Ui.Element("Preview", row.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(130, 0), new(220, 130)).Picture(null);
        var level = Ui.Element("GunLevel", row.Transform, new(0f, 0.5f), new(0f, 0.5f), new(262, 30), new(300, 56)).Label("LV. 1", 42, Palette.Gold, TextAlign.MiddleLeft, outline: 3f);
        var name = Ui.Element("GunName", row.Transform, new(0f, 0.5f), new(0f, 0.5f), new(262, -28), new(380, 56)).Label("", 40, Palette.Cream, TextAlign.MiddleLeft, outline: 3f);

        var (defaultCoins, defaultText, defaultImage, defaultButton, defaultTap) = Option(row.Transform, "BuyDefaultCoins", CoinsOn, ShapeTextures.Disc(assets), Palette.Gold, "BUY");
        var (coins, coinText, coinImage, coinButton, coinTap) = Option(row.Transform, "BuyCoins", CoinsOn, ShapeTextures.Disc(assets), Palette.Gold, "BUY");
        var (gems, gemText, gemImage, gemButton, gemTap) = Option(row.Transform, "BuyGems", GemsOn, null, Palette.Gem, "BUY");
        var (video, videoText, videoImage, videoButton, videoTap) = Option(row.Transform, "BuyVideo", Color.Hex("#8a55d6"), null, Color.white, "FREE");
        videoText.Value = "VIDEO";
        // No currency to show on the video option: the label stands alone, centred.
        video.Transform.Find("Icon")!.GameObject.SetActive(false);
        var videoLabel = (RectTransform)videoText.Transform;
        videoLabel.Pivot = new(0.5f, 0.5f);
        videoLabel.AnchoredPosition = new(0, 36);
        videoText.Alignment = TextAlign.MiddleCenter;
        // Usable only while a rewarded video is ready to show.
        video.AddComponent(new ButtonManager { btn = videoButton, img = videoImage, toc = videoTap });

        var locked = Ui.Stretched("Locked", row.Transform);
        locked.Panel(Color.Hex("#0d1119b0"), 28, takesPointer: true);
        Ui.Element("LockText", locked.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-160, 0), new(280, 70)).Label("LOCKED", 46, Palette.Muted, outline: 3f);

        var item = row.AddComponent(new GunItem
        {
            gunName = name, gunLevel = level, preview = preview, lockObject = locked,
            buyByDefaultCoins = defaultCoins, buyByCoins = coins, buyByWatchVideo = video, buyByGems = gems,
            coinDefaultCostText = defaultText, coinCostText = coinText, gunCost = gemText,
            buyByDefaultCoinsImage = defaultImage, buyByDefaultCoinsButton = defaultButton, tocDefaultCoins = defaultTap,
            buyByCoinsImage = coinImage, buyByCoinsButton = coinButton, tocCoins = coinTap,
            btnImg = gemImage, btnUi = gemButton, tapOnClick = gemTap,
            onBuyByButton = CoinsOn, offBuyByButton = Off, onBtn = GemsOn, offBtn = Off,
        });
        Refusal.On(defaultButton, () => BuyHome.NotEnoughCoins);
        Refusal.On(coinButton, () => BuyHome.NotEnoughCoins);
        Refusal.On(gemButton, () => BuyHome.NotEnoughGems);
        Refusal.On(videoButton, VideoRefusal.Reason);
        defaultButton.AddListener(item.BuyByDefaultCoins);
        coinButton.AddListener(item.BuyByCoins);
        gemButton.AddListener(item.Buy);
        videoButton.AddListener(item.BuyByVideo);
    }

    private static (GameObject Option, Text Price, Image Image, Button Button, TapOnClick Tap) Option(Transform row, string name, Color colour, Texture? icon, Color iconColour, string caption)
    {
        var go = Ui.Element(name, row, new(1f, 0.5f), new(0.5f, 0.5f), new(-160, 0), new(280, 120));
        var image = go.Panel(colour, 34);
        Ui.Element("Caption", go.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -6), new(260, 50)).Label(caption, 36, Color.white, outline: 3f);
        var iconGo = Ui.Element("Icon", go.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(-80, 36), new(38, 38));
        if (icon != null) iconGo.Picture(icon, iconColour);
        else
        {
            iconGo.Panel(iconColour, 6, takesPointer: false);
            iconGo.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
        }
        var price = Ui.Element("Price", go.Transform, new(0.5f, 0f), new(0f, 0.5f), new(-54, 36), new(180, 50)).Label("0", 40, Color.white, TextAlign.MiddleLeft, outline: 3f);
        var button = go.AddComponent(new Button { TargetGraphic = image });
        var tap = go.AddComponent<TapOnClick>();
        DisabledLook.On(button);
        go.SetActive(false);
        return (go, price, image, button, tap);
    }
}

/// <summary>The shop list panel: its rows are made the first time it opens; it opens at the default level.</summary>
public sealed class ShopPanel : Component, IHomePanel
{
    public Transform? rows;
    public ScrollList? list;
    public ResourceStore? assets;

    /// <summary>The shop's way in and out (the sheet slides up from below).</summary>
    public PanelMotion? motion;

    private bool built;

    public void Open()
    {
        if (!built && rows != null && assets != null)
        {
            for (int i = 0; i < ShopBuilder.GunDiscriptionRows && i < GunDiscription.Count; i++) ShopBuilder.Row(rows, i, assets);
            built = true;
        }
        if (motion != null) motion.Open();
        else GameObject.SetActive(true);
        // The board's floating amounts rise over the board, not over the list.
        FloatLayer.me?.GameObject.SetActive(false);
        // The row of the default gun near the top, the lower levels just above it.
        list?.ScrollTo((BuyHome.id - 2) * ShopBuilder.RowHeight);
    }

    public bool IsOpen => motion?.IsOpen ?? GameObject.ActiveSelf;

    public void Close()
    {
        if (motion != null) motion.Close();
        else GameObject.SetActive(false);
        FloatLayer.me?.GameObject.SetActive(true);
    }
}
