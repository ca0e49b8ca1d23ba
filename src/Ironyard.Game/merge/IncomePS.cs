using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Ironyard.Game.Core.Progress;

namespace Ironyard.Game.Merge;

/// <summary>
/// The board's income figure ("IncomePS": coins per second of the guns acquired) on the "/S" label,
/// and the payout clock: once a second of game time it pays the next gun on the board in turn.
/// </summary>
public sealed class IncomePS : Component
{
    public delegate void OnGrow();

    private static readonly SavedValue<ulong, OnGrow> _total = new(SavedKeys.IncomePS, SavedEncoding.Money, SceneSwitch.ClearsListeners);

    /// <summary>Raised after every change of the total; emptied at every scene switch.</summary>
    public static OnGrow? onGrow
    {
        get => _total.Listeners;
        set => _total.Listeners = value;
    }

    /// <summary>Set by a change of the total that must not move the main buy price; cleared by the price rule.</summary>
    public static bool shopPurchase;

    public Text? txt;

    static IncomePS()
    {
        GameStatics.Register(() => shopPurchase = false);
    }

    /// <summary>The income total ("IncomePS", default 1).</summary>
    public static ulong total
    {
        get => _total.Value;
        set
        {
            if (value > total) BoardLinks.CountGun();
            _total.Value = value;
        }
    }

    /// <summary>Adds a gun's income to the total (never wrapping).</summary>
    public static void Add(ulong price) => total = Money.Add(total, price);

    /// <summary>Takes a recycled gun's income off the total. Merges add nothing, so the price can be
    /// more than the total; the total then stops at 0 instead of wrapping round to a huge figure.</summary>
    public static void Subtract(ulong price) => total = Money.SubtractFloor(total, price);

    protected override void Start()
    {
        txt ??= GetComponent<Text>();
        Refresh();
        onGrow += Refresh;
        DoubleSpeed.onChange += Refresh;
        Invoke(AddMoney, 1f);
    }

    protected override void OnDestroyed()
    {
        onGrow -= Refresh;
        DoubleSpeed.onChange -= Refresh;
    }

    public void Refresh()
    {
        if (txt == null) return;
        ulong shown = BoardLinks.HasDoubleSpeed() ? Money.Multiply(total, 2) : total;
        txt.Value = CurrencyManager.SLong(shown) + "/S";
    }

    /// <summary>One payout: the gun next in turn is paid for the time it waited.</summary>
    public void AddMoney()
    {
        var props = Prop.allProps;
        if (props.Count > 0)
        {
            if (Prop.index >= props.Count) Prop.index = 0;
            props[Prop.index].AddCoins();
            Prop.index = (Prop.index + 1) % props.Count;
        }
        Invoke(AddMoney, 1f);
    }
}

/// <summary>"LV. " and the best gun level reached, on its label.</summary>
public sealed class UserLevel : Component
{
    public Text? txt;

    protected override void Start()
    {
        txt ??= GetComponent<Text>();
        Prop.OnMaxProp += Show;
        Show();
    }

    protected override void OnDestroyed() => Prop.OnMaxProp -= Show;

    public void Show()
    {
        if (txt != null) txt.Value = "LV. " + Prop.MaxProp.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
