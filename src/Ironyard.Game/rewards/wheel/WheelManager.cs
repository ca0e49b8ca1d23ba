using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Rewards.Wheel;

/// <summary>
/// The spin wheel: nine prizes of 40 degrees each, spun with a saved free spin, with gems or with a
/// video. A spin turns clockwise two whole turns plus a random number of segments, slowing over its
/// last half turn, and pays the segment that stops under the pointer. A spin paid for becomes a free
/// spin first and is used up only when its prize is paid, so closing the panel mid-turn keeps it.
/// </summary>
public sealed class WheelManager : Component
{
    public const int Segments = 9;
    public const float SegmentDegrees = 40f;
    private const float SlowDegrees = 180f, FullSpeed = 360f, EndSpeed = 20f;

    public static WheelManager? me;

    static WheelManager() => GameStatics.Register(() => me = null);

    /// <summary>Free spins ("spin"); every Part that grants one adds 1 here.</summary>
    public static int total
    {
        get => FreeSpins.Total.Value;
        set => FreeSpins.Total.Value = Math.Max(0, value);
    }

    public static CurrencyManager.OnChange? onChange
    {
        get => FreeSpins.Total.Listeners;
        set => FreeSpins.Total.Listeners = value;
    }

    // Scene data.
    public GameObject? panel;
    public Text?[] allAmount = new Text?[Segments];
    public Text? txt;
    public Transform? wheel, ori, coin, gems;
    public AudioSource? asc;
    public Image? img;
    public Button? btn;
    public Component? toc;
    public Color colorOn = Color.white, colorOff = Color.white;
    public GameObject? ButtonFree, ButtonVideo, ButtonGems;

    // Runtime.
    public ulong cost, lowGems, highGems, lowCoins, highCoins;
    public bool hasAdded, spin;
    public float degree, passed, angle;
    public int selected, collected;

    protected override void OnCreated() => me = this;

    protected override void Start()
    {
        hasAdded = true;
        GemsManager.onChange += SetGemsButton;
        SetGemsButton();
    }

    protected override void OnDestroyed()
    {
        if (hasAdded) GemsManager.onChange -= SetGemsButton;
        if (me == this) me = null;
    }

    /// <summary>The board's wheel button: today's prizes and price, the wheel at rest.</summary>
    public void Open()
    {
        Prepare();
        if (HomeSceneManager.me != null) HomeSceneManager.me.Open(panel);
        else panel?.SetActive(true);
    }

    public void Close()
    {
        if (HomeSceneManager.me != null) HomeSceneManager.me.Close(panel);
        else panel?.SetActive(false);
    }

    /// <summary>Hidden mid-turn: nothing is paid and the spin stays with the player.</summary>
    protected override void OnHidden() => Halt();

    /// <summary>Stops a turn where it is, paying nothing: the panel is going away (also while it
    /// still slides out, so a turn cannot end and pay behind a closing panel).</summary>
    public void Halt()
    {
        spin = false;
        asc?.Stop();
    }

    /// <summary>Fixes the prizes and the gem price from the default gun, and sets the wheel at rest.</summary>
    public void Prepare()
    {
        cost = PriceOf(BuyHome.id + 3);
        lowGems = PriceOf(BuyHome.id + 2);
        highGems = Money.Multiply(lowGems, 3);
        lowCoins = Money.Multiply(BuyHome.cost, 4);
        highCoins = Money.Multiply(BuyHome.cost, 8);
        string[] labels =
        {
            "1 min", CurrencyManager.SLong(lowGems), CurrencyManager.SLong(highGems), CurrencyManager.SLong(lowCoins),
            CurrencyManager.SLong(highCoins), "8X", "1", "3 min", "15X",
        };
        for (int k = 0; k < Segments && k < allAmount.Length; k++)
            if (allAmount[k] != null) allAmount[k]!.Value = labels[k];
        ResetButtons();
        if (txt != null) txt.Value = CurrencyManager.SLong(cost);
        // The price has just changed: the gem button follows it, not only the balance.
        SetGemsButton();
        angle = 0f;
        if (wheel != null) wheel.LocalRotation = Quaternion.Identity;
        collected = 0;
        degree = 0f;
        passed = 0f;
        spin = false;
        asc?.Stop();
    }

    private static ulong PriceOf(int level) =>
        GunDiscription.Count > 0 ? GunDiscription.Price(Math.Clamp(level, 1, GunDiscription.Count)) : 0;

    public void SetGemsButton()
    {
        bool on = GemsManager.Value >= cost;
        if (img != null) img.Color = on ? colorOn : colorOff;
        if (btn != null) btn.Interactable = on;
        if (toc != null) toc.Enabled = on;
    }

    public void ResetButtons()
    {
        bool free = total > 0;
        ButtonFree?.SetActive(free);
        ButtonGems?.SetActive(!free);
        ButtonVideo?.SetActive(!free);
    }

    /// <summary>The gem button: pays the price, or refuses (no spin, no change) when the gems fall short.</summary>
    public void SpinGems()
    {
        if (spin) return;
        if (GemsManager.Value < cost)
        {
            MessageSystem.me?.Show("NOT ENOUGH GEMS!");
            return;
        }
        // The spin is saved before the gems it costs: a crash between the two writes leaves the player a
        // spin rather than gems gone for nothing.
        total += 1;
        GemsManager.TrySpend(cost);
        Spin();
    }

    public void SpinVideo()
    {
        if (spin) return;
        AdController.Me?.ShowRewardVideo(Action);
    }

    /// <summary>The video's reward: one spin, spun at once while the panel is still open.</summary>
    public void Action()
    {
        BoardLinks.CountVideo();
        total += 1;
        if (panel is { ActiveInHierarchy: true }) Spin();
        else ResetButtons();
    }

    /// <summary>The free button. Needs a spin in hand and a wheel at rest.</summary>
    public void Spin()
    {
        if (spin || total <= 0) return;
        if (asc != null) { asc.Volume = 1f; asc.Play(); }
        ButtonFree?.SetActive(false);
        ButtonGems?.SetActive(false);
        ButtonVideo?.SetActive(false);
        selected = GameRandom.Range(0, Segments);
        passed = 0f;
        degree = 720f + SegmentDegrees * selected;
        spin = true;
    }

    protected override void Update()
    {
        if (!spin) return;
        float step = Step(degree, passed, Time.unscaledDeltaTime, out float speed);
        if (asc != null) asc.Volume = speed;
        passed += step;
        if (passed >= degree)
        {
            step -= passed - degree;
            passed = degree;
            spin = false;
            collected = (selected + collected) % Segments;
            SetReward();
            ResetButtons();
        }
        angle -= step;
        if (wheel != null) wheel.LocalRotation = VectorMath.Euler(0, 0, angle);
    }

    /// <summary>The angle turned in one frame: full speed until the last half turn, then easing down to
    /// 20 degrees a second; <paramref name="speed"/> is the share of full speed (the sound's volume).</summary>
    public static float Step(float degree, float passed, float dt, out float speed)
    {
        speed = Math.Clamp(MathF.Min(degree - passed, SlowDegrees) / SlowDegrees, 0f, 1f);
        return (EndSpeed + (FullSpeed - EndSpeed) * speed) * dt;
    }

    public void SetReward()
    {
        asc?.Stop();
        var from = ori != null ? CurrencyFeedback.CentreOf(ori) : Vector3.Zero;
        Pay(from);
        // Used up after the prize is written, so a crash in between keeps the spin rather than losing the prize.
        total -= 1;
    }

    private void Pay(Vector3 from)
    {
        switch (collected)
        {
            case 0:
                DoubleSpeed.me?.Add(60f);
                return;
            case 1:
                AudioManager.me?.NewItem();
                CurrencyFeedback.RewardGems(lowGems, from);
                break;
            case 2:
                AudioManager.me?.NewItem();
                CurrencyFeedback.RewardGems(highGems, from);
                break;
            case 3:
                AudioManager.me?.NewItem();
                CurrencyFeedback.RewardCoins(lowCoins, from);
                break;
            case 4:
                AudioManager.me?.NewItem();
                CurrencyFeedback.RewardCoins(highCoins, from);
                break;
            case 5:
                // Labelled "8X" on the wheel, but it has always paid ten times the income.
                AudioManager.me?.NewItem();
                CurrencyFeedback.RewardCoins(Money.Multiply(IncomePS.total, 10), from);
                break;
            case 6:
                AudioManager.me?.NewItem();
                total += 1;
                MessageSystem.me?.Show("FREE SPIN ADDED");
                break;
            case 7:
                AudioManager.me?.NewItem();
                DoubleSpeed.me?.Add(180f);
                break;
            case 8:
                AudioManager.me?.NewItem();
                CurrencyFeedback.RewardCoins(Money.Multiply(IncomePS.total, 15), from);
                break;
        }
    }
}

/// <summary>The badge on the wheel's button, shown while free spins are waiting.</summary>
public sealed class SpinCounter : Component
{
    public GameObject? free;
    public Text? count;

    protected override void Start()
    {
        WheelManager.onChange += UpdateBadge;
        UpdateBadge();
    }

    protected override void OnDestroyed() => WheelManager.onChange -= UpdateBadge;

    public void UpdateBadge()
    {
        int n = WheelManager.total;
        free?.SetActive(n > 0);
        if (count != null) count.Value = n > 99 ? "99+" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
