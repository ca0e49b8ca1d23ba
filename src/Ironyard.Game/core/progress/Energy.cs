using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Core.Progress;

/// <summary>
/// The energy points (at most five) and their number in the header. Nothing in the game spends
/// energy yet; the meter only refills, so it is a display of the saved value. A spend would set
/// <see cref="Value"/> lower, which starts the refill interval when the meter leaves full.
/// </summary>
public sealed class EnergyManager : Component
{
    public delegate void OnChange();

    public const int Max = 5;

    private static readonly SavedValue<int, OnChange> _value = new(SavedKeys.Energy, SavedEncoding.CheckedInt(v => Math.Clamp(v, 0, Max)), SceneSwitch.KeepsListeners);
    private static readonly SavedValue<int> _lastTime = new(SavedKeys.LastTime, new SavedEncoding<int>(int.MinValue, k => k.ReadInt(), (k, v) => k.WriteInt(v)));

    public static int oldValue;
    public static float oldTime = -1f;

    static EnergyManager() => GameStatics.Register(() =>
    {
        oldValue = 0;
        oldTime = -1f;
    });

    public static OnChange? onChange
    {
        get => _value.Listeners;
        set => _value.Listeners = value;
    }

    /// <summary>The energy points ("Energy", default 5).</summary>
    public static int Value
    {
        get => _value.Value;
        set
        {
            int before = Value;
            if (value > before) AudioManager.me?.Gem();
            if (value > before || (value < before && before == Max)) LastTime = EnergyFill.TotalSeconds();
            oldValue = before;
            oldTime = Time.unscaledTime;
            _value.Value = value;
        }
    }

    /// <summary>Start of the current refill interval ("LastTime", a timestamp; 0 when absent).</summary>
    public static int LastTime
    {
        get => _lastTime.Value;
        set => _lastTime.Value = value;
    }

    public static bool HasRecent() => oldTime >= 0f && Time.unscaledTime - oldTime <= 3f;

    // The label.
    public Text? myText;
    public bool Animate = true;
    public int current;
    public float timer;
    public float ZOOM, DIRECTION;

    protected override void Start()
    {
        myText ??= GetComponent<Text>();
        onChange += Display;
        if (!Animate || !HasRecent())
        {
            current = Value;
            Show();
            return;
        }
        current = oldValue;
        Show();
        if (current != Value) timer = 0.2f;
    }

    protected override void OnDestroyed() => onChange -= Display;

    public void Display()
    {
        if (!Animate || !HasRecent())
        {
            current = Value;
            Show();
            return;
        }
        SetNext();
        ZOOM = 1f;
        DIRECTION = 1f;
        if (current != Value) timer = 0.2f;
        Show();
    }

    /// <summary>One step of the count: half the remaining distance, at least one.</summary>
    public void SetNext()
    {
        int target = Value;
        int step = Math.Max(Math.Abs(target - current) / 2, 1);
        current = current < target ? Math.Min(current + step, target) : Math.Max(current - step, target);
    }

    protected override void Update()
    {
        if (!Animate) return;
        float dt = Time.unscaledDeltaTime;
        if (DIRECTION > 0f && ZOOM < 1.2f)
        {
            ZOOM = MathF.Min(ZOOM + 2f * dt, 1.2f);
            if (ZOOM >= 1.2f) DIRECTION = -1f;
            SetScale();
        }
        else if (DIRECTION <= 0f && ZOOM > 1f)
        {
            ZOOM = MathF.Max(1f, ZOOM - 2f * dt);
            SetScale();
        }
        if (timer > 0f)
        {
            timer -= dt;
            if (timer <= 0f && current != Value)
            {
                SetNext();
                Show();
                if (current != Value) timer = 0.2f;
            }
        }
    }

    private void SetScale() => (myText != null ? myText.Transform : Transform).LocalScale = new System.Numerics.Vector3(ZOOM, ZOOM, 1f);

    private void Show()
    {
        if (myText != null) myText.Value = current.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The energy bar: refills a point every 300 s of wall-clock time while the game is closed (caught up
/// when the bar starts) and 20 times faster while it is on screen, with "NEXT IN m:ss" to the next
/// point. A clock set back counts as no time passed: the bar never shows more than a full interval to
/// wait, nor less than the points it has.
/// </summary>
public sealed class EnergyFill : Component
{
    /// <summary>The current timestamp: seconds since 1 January 2020 on the local clock.</summary>
    public static int TotalSeconds() => WallClockStamps.Seconds(WallClockStamps.Now);

    public const float Interval = 300f;

    /// <summary>How much faster the meter refills while it is on screen.</summary>
    public const float OnScreenSpeed = 20f;

    public RectTransform? r;
    public float maxSize;
    public float unit;
    public int value;
    public float size;
    public float timeSpan;
    public Text? timer;
    public bool timerIsVisible = true;

    protected override void Start()
    {
        r ??= GetComponent<RectTransform>();
        maxSize = r?.SizeDelta.X ?? 0f;
        unit = maxSize * 0.2f;
        // An absent key counts as 0; a clock set back (now before the stamp) counts as no time passed.
        timeSpan = Math.Max(0, TotalSeconds() - (long)EnergyManager.LastTime);
        value = EnergyManager.Value;
        int gain = (int)Math.Min(timeSpan / Interval, EnergyManager.Max - value);
        if (gain > 0)
        {
            value += gain;
            EnergyManager.Value = value;
        }
        timeSpan = value < EnergyManager.Max ? timeSpan % Interval : 0f;
        size = maxSize * value * 0.2f;
        SetWidth();
        if (value >= EnergyManager.Max) HideTimer();
    }

    protected override void Update()
    {
        if (EnergyManager.Value != value)
        {
            value = EnergyManager.Value;
            size = maxSize * value * 0.2f;
            SetWidth();
        }
        if (value < EnergyManager.Max)
        {
            if (!timerIsVisible) ShowTimer();
            timeSpan = Math.Max(0f, timeSpan) + Time.unscaledDeltaTime * OnScreenSpeed;
            if (timeSpan / Interval >= 1f)
            {
                value += 1;
                EnergyManager.Value = value;
                timeSpan = 0f;
                size = maxSize * value * 0.2f;
            }
            else
                size = timeSpan / Interval * unit + maxSize * value * 0.2f;

            if (value < EnergyManager.Max)
            {
                if (timer != null) timer.Value = "NEXT IN " + ToTime(Interval - timeSpan);
            }
            else HideTimer();
            SetWidth();
        }
        else if (timerIsVisible) HideTimer();
    }

    private void SetWidth()
    {
        if (r == null) return;
        r.SizeDelta = new System.Numerics.Vector2(size, r.SizeDelta.Y);
        // An empty meter draws no sliver of its rounded bar.
        if (r.GameObject.GetComponent<Image>() is { } bar) bar.Enabled = size > 0.5f;
    }

    private void ShowTimer()
    {
        timerIsVisible = true;
        timer?.GameObject.SetActive(true);
    }

    private void HideTimer()
    {
        timerIsVisible = false;
        timer?.GameObject.SetActive(false);
    }

    /// <summary>Minutes, ":", seconds padded to two digits (299.4 gives 4:59, 3600 gives 60:00).</summary>
    public static string ToTime(float seconds)
    {
        long whole = (long)Math.Round((double)seconds);
        if (whole < 0) whole = 0;
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
