using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Core.Progress;

/// <summary>
/// Double speed: every board payout and the income label doubled while time is left. Time comes in
/// slots of 120 s, at most five, bought by a video or by gems in the double-speed panel. The time runs
/// down on the game clock while this component is alive; it lives on the board's "2X" button, which is
/// always on the merge screen, so a hidden panel never stops the clock. Nothing is saved: time left
/// when the game quits is lost.
/// </summary>
public sealed class DoubleSpeed : Component
{
    public const float SlotSeconds = 120f;
    public const int Slots = 5;

    public static bool has2xSpeed;
    public static float timer;
    public static int count;
    public static CurrencyManager.OnChange? onChange;
    public static DoubleSpeed? me;

    static DoubleSpeed()
    {
        GameStatics.Register(() =>
        {
            has2xSpeed = false;
            timer = 0f;
            count = 0;
            onChange = null;
            me = null;
        });
    }

    // Scene data.
    public GameObject? panel;
    public Text? here, there;
    public Transform? nidle;
    public Quaternion left = Quaternion.Identity, right = Quaternion.Identity;
    public List<GameObject> allFill = new();
    public GameObject? speedTime;
    public ButtonManager? btnVideo;
    public Button? btn2;
    public Image? img2;
    public Component? toc2;
    public Color onColor = Color.white, offColor = Color.white;
    public Text? gemsPrice;
    public IBoardFigures? board;

    // Runtime.
    public float curr;
    public ulong price;

    protected override void OnCreated()
    {
        me = this;
    }

    protected override void Start()
    {
        SetButton();
        SetFill();
        GemsManager.onChange += SetGemsButton;
        // Time left from before a trip to a level shows at once.
        speedTime?.SetActive(timer > 0f);
        ShowTime();
    }

    protected override void OnDestroyed()
    {
        GemsManager.onChange -= SetGemsButton;
        if (me == this) me = null;
    }

    /// <summary>The board's "2X" button: opens the panel with the needle at rest and today's gem price.</summary>
    public void Open()
    {
        curr = 0f;
        if (nidle != null) nidle.LocalRotation = left;
        price = board?.PriceAboveDefault(3) ?? 0;
        if (gemsPrice != null) gemsPrice.Value = CurrencyManager.SLong(price);
        SetButton();
        ShowTime();
        if (HomeSceneManager.me != null) HomeSceneManager.me.Open(panel);
        else panel?.SetActive(true);
    }

    public void Close()
    {
        if (HomeSceneManager.me != null) HomeSceneManager.me.Close(panel);
        else panel?.SetActive(false);
    }

    /// <summary>Adds time to a free slot; five slots in use (or more) refuse it.</summary>
    public void Add(float amount)
    {
        if (count >= Slots)
        {
            MessageSystem.me?.Show("TIME SLOTS ARE FULL!");
            return;
        }
        AudioManager.me?.Play2X();
        MessageSystem.me?.Show("2X SPEED ADDED FOR " + ((int)amount).ToString(CultureInfo.InvariantCulture));
        count += 1;
        timer += amount;
        speedTime?.SetActive(true);
        has2xSpeed = true;
        RaiseChanged();
        SetButton();
        SetFill();
        ShowTime();
    }

    /// <summary>The video reward.</summary>
    public void Action()
    {
        QuestCounters.TotalVideo.Value++;
        Add(SlotSeconds);
    }

    public void AddByVideo() => AdController.Me?.ShowRewardVideo(Action);

    /// <summary>The gem button: spends the price, or says why not.</summary>
    public void AddByGems()
    {
        if (count >= Slots)
        {
            MessageSystem.me?.Show("TIME SLOTS ARE FULL!");
            return;
        }
        if (!GemsManager.TrySpend(price))
        {
            MessageSystem.me?.Show("NOT ENOUGH GEMS!");
            return;
        }
        Add(SlotSeconds);
    }

    public void SetButton()
    {
        if (count >= Slots)
        {
            btnVideo?.SetButton(false);
            SetGemsEnabled(false);
        }
        else
        {
            btnVideo?.SetButton(true);
            SetGemsButton();
        }
    }

    public void SetGemsButton()
    {
        if (count >= Slots) return;
        SetGemsEnabled(GemsManager.Value >= price);
    }

    private void SetGemsEnabled(bool on)
    {
        if (btn2 != null) btn2.Interactable = on;
        if (toc2 != null) toc2.Enabled = on;
        if (img2 != null) img2.Color = on ? onColor : offColor;
    }

    public void SetFill()
    {
        for (int i = 0; i < allFill.Count; i++) allFill[i].SetActive(i < count);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (timer > 0f)
        {
            timer -= dt;
            if (timer <= 0f)
            {
                timer = 0f;
                speedTime?.SetActive(false);
                has2xSpeed = false;
                RaiseChanged();
            }
            ShowTime();
            int slots = SlotsFor(timer);
            if (slots != count)
            {
                count = slots;
                SetButton();
                SetFill();
            }
        }

        float goal = timer > 0f ? 1f : 0f;
        curr = curr < goal ? MathF.Min(curr + dt, goal) : MathF.Max(curr - dt, goal);
        if (nidle != null) nidle.LocalRotation = Quaternion.Slerp(left, right, curr);
    }

    /// <summary>Slots in use for the time left: whole seconds rounded up, in 120 s slots rounded up (241 s takes 3).</summary>
    public static int SlotsFor(float seconds)
    {
        long c = (long)Math.Ceiling(seconds);
        if (c <= 0) return 0;
        return (int)((c + (long)SlotSeconds - 1) / (long)SlotSeconds);
    }

    private void ShowTime()
    {
        string text = ToTime(timer);
        if (here != null) here.Value = text;
        if (there != null) there.Value = text;
    }

    private static void RaiseChanged()
    {
        onChange?.Invoke();
    }

    /// <summary>Minutes padded to two digits, ":", seconds padded to two (65 gives 01:05, 7200 gives 120:00).</summary>
    public static string ToTime(float seconds)
    {
        long whole = (long)Math.Round((double)seconds);
        if (whole < 0) whole = 0;
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
