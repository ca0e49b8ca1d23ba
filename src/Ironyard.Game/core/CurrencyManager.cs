using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Core;

/// <summary>
/// The coin balance (saved, cached, with a change event) and the component that shows it on a label,
/// counting toward each new balance in three steps with a small pulse.
/// </summary>
public sealed class CurrencyManager : BalanceDisplay
{
    public delegate void OnChange();

    private static readonly SavedValue<ulong, OnChange> _value = new(SavedKeys.Currency, SavedEncoding.Money, SceneSwitch.ClearsListeners);
    private static readonly SavedValue<ulong> _totalValue = new(SavedKeys.TotalCurrency, SavedEncoding.Money);
    public static ulong oldValue;
    public static float oldTime = -1f;
    public static int tuneCount;
    public static float wait;

    /// <summary>Raised after every change of the balance; emptied at every scene switch.</summary>
    public static OnChange? onChange
    {
        get => _value.Listeners;
        set => _value.Listeners = value;
    }

    private static readonly SharedCountdown Shared = new();

    static CurrencyManager() => GameStatics.Register(ResetStatics);

    internal static void ResetStatics()
    {
        oldValue = 0;
        oldTime = -1f;
        tuneCount = 0;
        wait = 0;
        Shared.Reset();
    }

    /// <summary>The coin balance ("Currency", default 100).</summary>
    public static ulong Value
    {
        get => _value.Value;
        set
        {
            ulong before = Value;
            if (value > before && tuneCount == 0) AudioManager.me?.CoinPassive();
            if (value > before) TotalValue = TotalValue;
            oldValue = before;
            oldTime = Time.unscaledTime;
            _value.Value = value;
        }
    }

    /// <summary>"TotalCurrency" (default 100), written back whenever the balance rises.</summary>
    public static ulong TotalValue
    {
        get => _totalValue.Value;
        set => _totalValue.Value = value;
    }

    /// <summary>Adds coins, stopping at the largest amount rather than wrapping.</summary>
    public static void Add(ulong amount)
    {
        if (amount > 0) Value = Money.Add(Value, amount);
    }

    /// <summary>Takes coins if the balance covers them; otherwise nothing changes and false comes back.</summary>
    public static bool TrySpend(ulong amount)
    {
        ulong balance = Value;
        if (balance < amount) return false;
        if (amount > 0) Value = balance - amount;
        return true;
    }

    /// <summary>The money stored under a key; text that is not an unsigned 64-bit decimal reads as the default.</summary>
    public static ulong GetLong(string key, ulong val) => Prefs.GetMoney(key, val);

    public static void SetLong(string key, ulong val) => Prefs.SetMoney(key, val);

    public static ulong Max(ulong a, ulong b) => a > b ? a : b;

    /// <summary>True for 3 seconds of the unscaled clock after a change, or while a reward's sound ticks remain.</summary>
    public static bool HasRecent() => (oldTime >= 0f && Time.unscaledTime - oldTime <= 3f) || tuneCount > 0;

    /// <summary>The short number format: 999, 1K, 1.05K, 12.34K, 1.23M, 2.5B, 1T, 1Q (two decimals, truncated).</summary>
    public static string SLong(ulong value)
    {
        if (value < 1000) return value.ToString(CultureInfo.InvariantCulture);
        (int cut, string suffix) = value switch
        {
            <= 999_999UL => (3, "K"),
            <= 999_999_999UL => (6, "M"),
            <= 999_999_999_999UL => (9, "B"),
            <= 999_999_999_999_999UL => (12, "T"),
            _ => (15, "Q"),
        };
        string digits = value.ToString(CultureInfo.InvariantCulture);
        string whole = digits[..^cut];
        string fraction = digits.Substring(whole.Length, 2).TrimEnd('0');
        return fraction.Length > 0 ? $"{whole}.{fraction}{suffix}" : whole + suffix;
    }

    // ---- The display -------------------------------------------------------------------------

    protected override ulong Balance => Value;
    protected override float OldTime => oldTime;
    protected override ulong OldValue => oldValue;
    protected override bool Recent => HasRecent();
    protected override SharedCountdown Countdown => Shared;

    protected override ref float Wait => ref wait;
    protected override ref int TuneCount => ref tuneCount;

    protected override void Subscribe() => onChange += OnBalanceChanged;
    protected override void Unsubscribe() => onChange -= OnBalanceChanged;

    // A second change mid-count carries on where the count was (the distance is measured afresh at every step).
    protected override bool RestartsCount(bool fromEvent) => false;

    protected override void OnTick(int tuneLeft)
    {
        if (tuneLeft == 2) AudioManager.me?.Coin();
    }
}

/// <summary>The gem balance and its display; the display restarts its count on each change unless told not to.</summary>
public sealed class GemsManager : BalanceDisplay
{
    public delegate void OnChange();

    private static readonly SavedValue<ulong, OnChange> _value = new(SavedKeys.Gems, SavedEncoding.Money, SceneSwitch.ClearsListeners);
    public static ulong oldValue;
    public static float oldTime = -1f;
    public static int tuneCount;
    public static float wait;

    /// <summary>Raised after every change of the balance; emptied at every scene switch.</summary>
    public static OnChange? onChange
    {
        get => _value.Listeners;
        set => _value.Listeners = value;
    }

    private static readonly SharedCountdown Shared = new();

    static GemsManager() => GameStatics.Register(ResetStatics);

    internal static void ResetStatics()
    {
        oldValue = 0;
        oldTime = -1f;
        tuneCount = 0;
        wait = 0;
        Shared.Reset();
    }

    /// <summary>When true a new change does not restart a running count.</summary>
    public bool noReset;

    /// <summary>The gem balance ("Gems", default 10).</summary>
    public static ulong Value
    {
        get => _value.Value;
        set
        {
            ulong before = Value;
            if (value > before && tuneCount == 0) AudioManager.me?.Gem();
            oldValue = before;
            oldTime = Time.unscaledTime;
            _value.Value = value;
        }
    }

    public static void Add(ulong amount)
    {
        if (amount > 0) Value = Money.Add(Value, amount);
    }

    public static bool TrySpend(ulong amount)
    {
        ulong balance = Value;
        if (balance < amount) return false;
        if (amount > 0) Value = balance - amount;
        return true;
    }

    public static bool HasRecent() => (oldTime >= 0f && Time.unscaledTime - oldTime <= 3f) || tuneCount > 0;

    protected override ulong Balance => Value;
    protected override float OldTime => oldTime;
    protected override ulong OldValue => oldValue;
    protected override bool Recent => HasRecent();
    protected override SharedCountdown Countdown => Shared;
    protected override ref float Wait => ref wait;
    protected override ref int TuneCount => ref tuneCount;

    protected override void Subscribe() => onChange += OnBalanceChanged;
    protected override void Unsubscribe() => onChange -= OnBalanceChanged;

    // Only a change restarts the three steps (the timed steps continue the count), and with
    // noReset a count starts only when none is running.
    protected override bool RestartsCount(bool fromEvent) => fromEvent && !noReset;
    protected override bool KeepsDistance(bool fromEvent) => fromEvent && noReset;

    protected override void OnTick(int tuneLeft) => AudioManager.me?.Gem();
}

/// <summary>
/// Makes the shared wait and sound ticks of a currency count down once per frame, however many
/// displays of it are live.
/// </summary>
public sealed class SharedCountdown
{
    private long waitFrame = -1;
    private long tuneFrame = -1;

    public void Reset()
    {
        waitFrame = -1;
        tuneFrame = -1;
    }

    /// <summary>Subtracts dt from the wait unless another display did so this frame.</summary>
    public void CountWait(ref float wait, float dt)
    {
        long frame = Time.frameCount;
        if (waitFrame == frame) return;
        waitFrame = frame;
        wait -= dt;
    }

    /// <summary>Takes one sound tick unless one was taken this frame; returns the ticks left, or −1 when none was taken.</summary>
    public int TakeTick(ref int tuneCount)
    {
        if (tuneCount <= 0) return -1;
        long frame = Time.frameCount;
        if (tuneFrame == frame) return -1;
        tuneFrame = frame;
        tuneCount--;
        return tuneCount;
    }
}

/// <summary>Shows a balance on the label of its object, counting toward each new balance.</summary>
public abstract class BalanceDisplay : Component
{
    public Text? myText;
    /// <summary>Count toward new values with a pulse (true) or show them at once (false).</summary>
    public bool Animate = true;
    public ulong current;
    public int counter;
    public ulong diff;
    public float timer;
    public float ZOOM;
    public float DIRECTION;

    protected abstract ulong Balance { get; }
    protected abstract ulong OldValue { get; }
    protected abstract float OldTime { get; }
    protected abstract bool Recent { get; }
    protected abstract SharedCountdown Countdown { get; }
    protected abstract ref float Wait { get; }
    protected abstract ref int TuneCount { get; }
    protected abstract void Subscribe();
    protected abstract void Unsubscribe();
    protected abstract bool RestartsCount(bool fromEvent);
    /// <summary>Whether a change arriving mid-count leaves the measured distance as it was.</summary>
    protected virtual bool KeepsDistance(bool fromEvent) => false;
    protected abstract void OnTick(int tuneLeft);

    protected override void Start()
    {
        myText ??= GetComponent<Text>();
        Subscribe();
        if (!Animate || !Recent)
        {
            Display();
            return;
        }
        // A change just before a scene switch carries on here from where it started.
        current = OldValue;
        Show();
        if (current != Balance) timer = 0.2f;
    }

    protected override void OnDestroyed() => Unsubscribe();

    protected void OnBalanceChanged() => Display(fromEvent: true);

    /// <summary>Brings the label toward the balance (handler of the change event and of the timed steps).</summary>
    public void Display() => Display(fromEvent: false);

    private void Display(bool fromEvent)
    {
        if (!Animate)
        {
            // Without the animation every new balance shows at once, whatever a reward's wait says.
            current = Balance;
            int ticks = Countdown.TakeTick(ref TuneCount);
            if (ticks >= 0) OnTick(ticks);
            Show();
            return;
        }
        if (Wait > 0f)
        {
            timer = 0.2f;
            return;
        }
        if (Recent)
        {
            bool running = counter > 0;
            if (!running || RestartsCount(fromEvent)) counter = 3;
            // Each step is a third of what is left, so 100 to 132 shows 110, 117, 132.
            if (!running || RestartsCount(fromEvent) || !KeepsDistance(fromEvent))
                diff = Balance > current ? Balance - current : current - Balance;
            SetNext();
            if (current != Balance) timer = 0.2f;
            ZOOM = 1f;
            DIRECTION = 1f;
        }
        else
            current = Balance;

        int left = Countdown.TakeTick(ref TuneCount);
        if (left >= 0) OnTick(left);
        Show();
    }

    /// <summary>One step of the count: a third of the measured distance, and the exact balance on the last step.</summary>
    public void SetNext()
    {
        counter--;
        ulong step = Math.Max(diff / 3, 1UL);
        ulong balance = Balance;
        if (balance > current)
            current = counter > 0 ? Math.Min(Money.Add(current, step), balance) : balance;
        else
            current = counter > 0 ? Math.Max(current >= step ? current - step : 0, balance) : balance;
        if (counter < 0) counter = 0;
    }

    protected override void Update()
    {
        if (!Animate) return;
        float dt = Time.unscaledDeltaTime;
        if (DIRECTION > 0f && ZOOM < 1.2f)
        {
            ZOOM += 2f * dt;
            if (ZOOM >= 1.2f)
            {
                ZOOM = 1.2f;
                DIRECTION = -1f;
            }
            SetScale();
        }
        else if (DIRECTION <= 0f && ZOOM > 1f)
        {
            ZOOM = MathF.Max(1f, ZOOM - 2f * dt);
            SetScale();
        }

        if (timer > 0f)
        {
            if (Wait > 0f)
            {
                Countdown.CountWait(ref Wait, dt);
                return;
            }
            timer -= dt;
            if (timer <= 0f) Display();
        }
    }

    private void SetScale()
    {
        var label = myText != null ? myText.Transform : Transform;
        label.LocalScale = new System.Numerics.Vector3(ZOOM, ZOOM, 1f);
    }

    private void Show()
    {
        if (myText != null) myText.Value = CurrencyManager.SLong(current);
    }
}
