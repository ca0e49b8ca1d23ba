using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Effects;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge.Shop;

/// <summary>
/// The big buy button: it sells the default gun level for coins at a price that follows the board's
/// income. Owns the default level (<see cref="id"/>), its price (<see cref="cost"/>) and the income
/// multiplier of the price rule (<see cref="m"/>).
/// </summary>
public sealed class BuyHome : Component
{
    public const string SlotsFull = "GUN SLOTS ARE FULL!";
    /// <summary>Why a purchase is refused.</summary>
    public const string NotEnoughCoins = "NOT ENOUGH COINS", NotEnoughGems = "NOT ENOUGH GEMS";

    private static readonly SavedValue<int, CurrencyManager.OnChange> _id =
        new(SavedKeys.DefaultID, SavedEncoding.IntMarkedByZero, SceneSwitch.ClearsListeners);
    private static readonly SavedValue<ulong> _cost = new(SavedKeys.DefaultCost, SavedEncoding.Money);
    private static readonly SavedValue<ulong> _m = new(SavedKeys.Delay, SavedEncoding.Money);

    /// <summary>Raised after the default gun level rose; emptied at every scene switch.</summary>
    public static CurrencyManager.OnChange? onChangeDefault
    {
        get => _id.Listeners;
        set => _id.Listeners = value;
    }

    /// <summary>Raised when the price rule has run after an income change; emptied at every scene switch.</summary>
    public static CurrencyManager.OnChange? onChangeIncome;

    public Text? myText;
    public Image? img;
    public Image? myImg;
    public Color onColor = Color.white;
    public Color offColor = Color.gray;
    public Button? btn;
    public GameObject? g;
    public Text? txt;
    public TapOnClick? tapOnClick;

    static BuyHome()
    {
        GameStatics.Register(() => onChangeIncome = null);
        BoardEvents.Register(() => onChangeIncome = null);
    }

    /// <summary>The default gun level ("DefaultID", default 1). It never falls. Raising it gives every
    /// level it leaves behind a coin price of half the default price: with the best level rising one
    /// step at a time that is the level just below; a jump of several levels prices each one skipped,
    /// so no shop row is ever left without a price.</summary>
    public static int id
    {
        get => _id.Value;
        set
        {
            int before = id;
            _id.Write(value);
            ulong half = cost / 2;
            for (int level = Math.Max(1, before); level < value; level++) SavedKeys.CurrentCost.WriteMoney(level, half);
            _id.RaiseChanged();
        }
    }

    /// <summary>The coin price of the default gun ("DefaultCost", default 10). It never falls.</summary>
    public static ulong cost
    {
        get => _cost.Value;
        set => _cost.Value = value;
    }

    /// <summary>The income multiplier of the price rule ("delay", default 2). It stays at its saved value.</summary>
    public static ulong m
    {
        get => _m.Value;
    }

    /// <summary>Income total × m + 10, never wrapping.</summary>
    public static ulong rawCost() => Money.Add(Money.Multiply(IncomePS.total, m), 10);

    /// <summary>The default level for a best level: 1 up to 5, 2 from 6, 3 from 12, then 10 below the best.</summary>
    public static int TargetLevel(int best, int records)
    {
        best = Math.Clamp(best, 1, Math.Max(1, records)); // a garbage best level must not overflow the rule
        if (best >= 6 && best <= 11) return 2;
        if (best >= 12 && best <= 13) return 3;
        return Math.Min(best, records - 1) - 10;
    }

    protected override void Start()
    {
        IncomePS.onGrow += PriceRule;
        Prop.OnMaxProp += DefaultLevelRule;
        CurrencyManager.onChange += Affordability;
        onChangeDefault += ShowLevel;
        PriceRule();
        DefaultLevelRule();
        Affordability();
        ShowLevel();
    }

    protected override void OnDestroyed()
    {
        IncomePS.onGrow -= PriceRule;
        Prop.OnMaxProp -= DefaultLevelRule;
        CurrencyManager.onChange -= Affordability;
        onChangeDefault -= ShowLevel;
    }

    /// <summary>After every change of the income total: the default price rises to total × m + 10.</summary>
    public void PriceRule()
    {
        if (IncomePS.shopPurchase)
        {
            IncomePS.shopPurchase = false;
            return;
        }
        ulong c = rawCost();
        if (cost < c) cost = c;
        if (myText != null) myText.Value = CurrencyManager.SLong(cost);
        onChangeIncome?.Invoke();
        // The price may have passed the balance without the balance changing.
        Affordability();
    }

    /// <summary>After every rise of the best level: the default level follows it.</summary>
    public void DefaultLevelRule()
    {
        int a = TargetLevel(Prop.MaxProp, GunDiscription.Count);
        if (id < a) id = a;
        if (img != null) img.Picture = GunDiscription.MyImage(id);
    }

    public void Affordability()
    {
        bool can = CurrencyManager.Value >= cost;
        if (btn != null) btn.Interactable = can;
        if (myImg != null) myImg.Color = can ? onColor : offColor;
        if (tapOnClick != null) tapOnClick.Enabled = can;
        g?.SetActive(can);
    }

    private void ShowLevel()
    {
        if (txt != null) txt.Value = id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys one default gun into a random empty slot. Refused without a sound when the coins
    /// do not cover the price (a second tap after the balance fell), and reported on a full board.</summary>
    public void Buy()
    {
        ulong price = cost;
        if (CurrencyManager.Value < price) return;
        var s = Places.empty();
        if (s == null)
        {
            BoardLinks.ShowMessage(SlotsFull);
            return;
        }
        int level = id;
        if (!CurrencyManager.TrySpend(price)) return;
        s.Add(level, false);
        IncomePS.Add(GunDiscription.Price(level));
    }
}
