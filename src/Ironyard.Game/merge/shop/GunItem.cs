using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Effects;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge.Shop;

/// <summary>
/// One row of the shop list, for one gun level: lower levels for coins, the default level for the
/// big button's price, the level three above it for a video and the other reached levels for gems.
/// </summary>
public sealed class GunItem : Component
{
    public int id;
    public ulong cost;
    public int buyOption;
    public Slot? s;
    public bool hasAdded;

    private ulong _myPrice;

    public Text? gunName, gunLevel;
    public Image? preview;
    public Color onPreview = Color.white;
    public GameObject? lockObject;
    public GameObject? buyByDefaultCoins, buyByCoins, buyByWatchVideo, buyByGems;
    public Text? coinDefaultCostText, coinCostText, gunCost;
    public Image? buyByDefaultCoinsImage, buyByCoinsImage, btnImg;
    public Button? buyByDefaultCoinsButton, buyByCoinsButton, btnUi;
    public TapOnClick? tocDefaultCoins, tocCoins, tapOnClick;
    public Color onBuyByButton = Color.white, offBuyByButton = Color.gray, onBtn = Color.white, offBtn = Color.gray;

    /// <summary>Shows a rewarded video and calls back once it was watched to the end (the ads
    /// controller). With none the row that would sell for a video sells for gems instead.</summary>
    public static Action<AdController.OnLoad>? ShowRewardVideo = DefaultVideo;

    private static void DefaultVideo(AdController.OnLoad onComplete) => AdController.Me?.ShowRewardVideo(onComplete);

    static GunItem() => GameStatics.Register(() => ShowRewardVideo = DefaultVideo);

    /// <summary>This level's coin price in the shop ("CurrentCost" + level). Never below 1 coin: a
    /// level without a saved price still costs something.</summary>
    public ulong MyPrice
    {
        get
        {
            if (_myPrice == 0) _myPrice = SavedKeys.CurrentCost.ReadMoney(id);
            return Math.Max(1UL, _myPrice);
        }
        set
        {
            _myPrice = Math.Max(1UL, value);
            SavedKeys.CurrentCost.WriteMoney(id, _myPrice);
        }
    }

    protected override void Start()
    {
        id = Transform.SiblingIndex + 1;
        if (gunLevel != null) gunLevel.Value = "LV. " + id.ToString(CultureInfo.InvariantCulture);
        if (gunName != null) gunName.Value = GunDiscription.Data(id).displayName.ToUpperInvariant();
        if (preview != null) preview.Picture = GunDiscription.MyImage(id);
        cost = GunDiscription.Price(id);
        hasAdded = true;

        Prop.OnMaxProp += OnUpdateMax;
        BuyHome.onChangeDefault += OnUpdateMax;
        GemsManager.onChange += GemsCheck;
        CurrencyManager.onChange += DefaultCoinsCheck;
        CurrencyManager.onChange += CoinsCheck;
        BuyHome.onChangeIncome += DefaultPriceLabel;
        OnUpdateMax();
        GemsCheck();
        DefaultCoinsCheck();
        CoinsCheck();
        DefaultPriceLabel();
    }

    protected override void OnDestroyed()
    {
        if (!hasAdded) return;
        Prop.OnMaxProp -= OnUpdateMax;
        BuyHome.onChangeDefault -= OnUpdateMax;
        GemsManager.onChange -= GemsCheck;
        CurrencyManager.onChange -= DefaultCoinsCheck;
        CurrencyManager.onChange -= CoinsCheck;
        BuyHome.onChangeIncome -= DefaultPriceLabel;
    }

    /// <summary>Opens the row once its level is reached closely enough (best − 2) or is at most the default level.</summary>
    public void OnUpdateMax()
    {
        if (preview != null) preview.Color = Prop.MaxProp >= id ? onPreview : Color.Hex("#0b0f18d0");
        if (id > Prop.MaxProp - 2 && id > BuyHome.id)
        {
            ShowOnly(null);
            lockObject?.SetActive(true);
            buyOption = 0;
            return;
        }
        CheckOption();
        lockObject?.SetActive(false);
    }

    public void CheckOption()
    {
        if (id == BuyHome.id)
        {
            buyOption = 1;
            ShowOnly(buyByDefaultCoins);
            if (coinDefaultCostText != null) coinDefaultCostText.Value = CurrencyManager.SLong(BuyHome.cost);
            DefaultCoinsCheck();
        }
        else if (id < BuyHome.id)
        {
            buyOption = 2;
            ShowOnly(buyByCoins);
            if (coinCostText != null) coinCostText.Value = CurrencyManager.SLong(MyPrice);
            CoinsCheck();
        }
        else if (id == BuyHome.id + 3 && ShowRewardVideo != null)
        {
            buyOption = 3;
            ShowOnly(buyByWatchVideo);
        }
        else
        {
            buyOption = 4;
            ShowOnly(buyByGems);
            if (gunCost != null) gunCost.Value = CurrencyManager.SLong(cost);
            GemsCheck();
        }
    }

    private void ShowOnly(GameObject? option)
    {
        foreach (var o in new[] { buyByDefaultCoins, buyByCoins, buyByWatchVideo, buyByGems })
            o?.SetActive(o == option);
    }

    // ---- Affordability ------------------------------------------------------------------------------

    public void DefaultCoinsCheck()
    {
        if (buyOption == 1) SetOn(CurrencyManager.Value >= BuyHome.cost, buyByDefaultCoinsImage, buyByDefaultCoinsButton, tocDefaultCoins, onBuyByButton, offBuyByButton);
    }

    public void CoinsCheck()
    {
        if (buyOption == 2) SetOn(CurrencyManager.Value >= MyPrice, buyByCoinsImage, buyByCoinsButton, tocCoins, onBuyByButton, offBuyByButton);
    }

    public void GemsCheck()
    {
        if (buyOption == 4) SetOn(GemsManager.Value >= cost, btnImg, btnUi, tapOnClick, onBtn, offBtn);
    }

    private static void SetOn(bool on, Image? image, Button? button, TapOnClick? tap, Color onColour, Color offColour)
    {
        if (button != null) button.Interactable = on;
        if (image != null) image.Color = on ? onColour : offColour;
        if (tap != null) tap.Enabled = on;
    }

    /// <summary>The default price moved: the label and the button follow it.</summary>
    public void DefaultPriceLabel()
    {
        if (buyOption != 1) return;
        if (coinDefaultCostText != null) coinDefaultCostText.Value = CurrencyManager.SLong(BuyHome.cost);
        DefaultCoinsCheck();
    }

    // ---- Buying -----------------------------------------------------------------------------------------

    public void BuyByDefaultCoins() => Begin(CurrencyManager.Value >= BuyHome.cost, OnBuyDefaultCoin);

    public void BuyByCoins() => Begin(CurrencyManager.Value >= MyPrice, OnBuyCoin);

    public void Buy() => Begin(GemsManager.Value >= cost, OnBuy);

    public void BuyByVideo()
    {
        if (ShowRewardVideo == null) return;
        s = Places.empty();
        if (s == null)
        {
            BoardLinks.ShowMessage(BuyHome.SlotsFull);
            return;
        }
        ShowRewardVideo(Action);
    }

    private void Begin(bool affordable, Action<int> onBuy)
    {
        // A tap that outran the balance (the button turns off a frame later) buys nothing.
        if (!affordable) return;
        s = Places.empty();
        if (s == null)
        {
            BoardLinks.ShowMessage(BuyHome.SlotsFull);
            return;
        }
        BoardLinks.RequestUpgrade(onBuy, id);
    }

    /// <summary>The slot picked when the purchase started, or another empty one if it has been filled
    /// meanwhile (the upgrade offer or the video can take a while). None when the board is full now.</summary>
    private Slot? FreeSlot()
    {
        if (s is { IsAlive: true, State: 0 }) return s;
        s = Places.empty();
        if (s == null) BoardLinks.ShowMessage(BuyHome.SlotsFull);
        return s;
    }

    /// <summary>A purchase that waited (the upgrade offer) finds the balance short now: it says so and buys nothing.</summary>
    private static bool Paid(bool paid, string refusal)
    {
        if (!paid) BoardLinks.ShowMessage(refusal);
        return paid;
    }

    public void OnBuyDefaultCoin(int level)
    {
        ulong price = BuyHome.cost;
        var slot = FreeSlot();
        if (slot == null || !Paid(CurrencyManager.TrySpend(price), BuyHome.NotEnoughCoins)) return;
        slot.Add(level, false);
        IncomePS.Add(GunDiscription.Price(level));
    }

    public void OnBuyCoin(int level)
    {
        ulong price = MyPrice;
        var slot = FreeSlot();
        if (slot == null || !Paid(CurrencyManager.TrySpend(price), BuyHome.NotEnoughCoins)) return;
        slot.Add(level, false);
        IncomePS.shopPurchase = true;
        IncomePS.Add(GunDiscription.Price(level));
        MyPrice = Money.Multiply(BuyHome.rawCost() / GunDiscription.Price(BuyHome.id), cost);
        if (coinCostText != null) coinCostText.Value = CurrencyManager.SLong(MyPrice);
        CoinsCheck();
    }

    public void OnBuy(int level)
    {
        var slot = FreeSlot();
        if (slot == null || !Paid(GemsManager.TrySpend(cost), BuyHome.NotEnoughGems)) return;
        slot.Add(level, false);
        IncomePS.Add(GunDiscription.Price(level));
    }

    /// <summary>The video was watched to the end: the row's gun is placed for free.</summary>
    public void Action()
    {
        var slot = FreeSlot();
        if (slot == null) return;
        slot.Add(id, false);
        IncomePS.shopPurchase = true;
        IncomePS.Add(GunDiscription.Price(id));
        BoardLinks.CountVideo();
    }
}
