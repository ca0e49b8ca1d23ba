using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.Merge;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Rewards.Boxes;

/// <summary>
/// A timed reward box of the gift panel. Its wait is the saved start of the wait plus its length,
/// against the wall clock, worked out afresh at every refresh: nothing counts down frame by frame, so
/// a hidden panel, a trip to a level or a closed game never holds a box back. A clock set back never
/// makes the wait longer than its length: the start moves back to now.
/// </summary>
public abstract class GiftBox : Component
{
    // Scene data.
    public Text? timer;
    public GameObject? btn;

    /// <summary>Seconds left of the current wait; 0 when the box can be claimed.</summary>
    public float remainTime;
    public bool init;

    /// <summary>The length of one wait, in seconds.</summary>
    public abstract int Wait { get; }

    /// <summary>The key holding the start of the current wait (a wall-clock timestamp).</summary>
    protected abstract SavedKey Key { get; }

    /// <summary>True when the box can be claimed now.</summary>
    public virtual bool hasItem()
    {
        if (!init) SetUp();
        Refresh();
        return remainTime <= 0f;
    }

    protected override void Start()
    {
        if (!init) SetUp();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void SetUp() => init = true;

    /// <summary>Works the time left out of the saved start and shows it.</summary>
    public void Refresh()
    {
        int now = EnergyFill.TotalSeconds();
        int start = Key.ReadInt();
        if (start == 0 || start > now)
        {
            // The first wait ever, or a clock set back: the wait starts now, and is never longer than its length.
            Key.WriteInt(now);
            start = now;
            OnWaitStarted(Wait);
        }
        long left = (long)start + Wait - now;
        remainTime = left <= 0 ? 0f : left;
        Show();
    }

    /// <summary>A wait of <paramref name="seconds"/> began (at the first start, a claim or a clock put back).</summary>
    protected virtual void OnWaitStarted(int seconds) { }

    protected virtual void Show()
    {
        bool waiting = remainTime > 0f;
        timer?.Transform.Parent?.GameObject.SetActive(waiting);
        if (waiting && timer != null) timer.Value = DailyRewardBox.ToTime(remainTime);
        btn?.SetActive(!waiting);
    }

    /// <summary>Starts a full wait from now. False (with a refusal) while the box is still waiting, so a
    /// second tap in the same frame, or a stale button, never pays twice.</summary>
    protected bool Restart()
    {
        if (!hasItem())
        {
            MessageSystem.me?.Show("NOT READY YET!");
            AudioManager.me?.Refused();
            return false;
        }
        Key.WriteInt(EnergyFill.TotalSeconds());
        OnWaitStarted(Wait);
        Refresh();
        AudioManager.me?.OpenBox();
        return true;
    }

    /// <summary>The claim button: the new wait and everything the box pays land in the tap's one commit.</summary>
    public void Claim() => Open();

    /// <summary>Starts the next wait and pays.</summary>
    protected abstract void Open();

    /// <summary>Opens a box's result panel over the gift panel and pays it.</summary>
    protected static void Present(RewardProvider? provider)
    {
        if (provider == null) return;
        if (HomeSceneManager.me != null) HomeSceneManager.me.Open(provider.GameObject);
        else provider.GameObject.SetActive(true);
        provider.Pay();
    }
}

/// <summary>The five-minute box: coins and gems.</summary>
public sealed class MiniBox : GiftBox
{
    public MiniRewardProvider? miniReward;
    public override int Wait => 300;
    protected override SavedKey Key => SavedKeys.MiniBox;

    protected override void Open()
    {
        if (Restart()) Present(miniReward);
    }
}

/// <summary>The ten-minute box: coins, gems and three guns.</summary>
public sealed class ClassicBox : GiftBox
{
    public ClassicRewardProvider? classicReward;
    public override int Wait => 600;
    protected override SavedKey Key => SavedKeys.ClassicBox;

    protected override void Open()
    {
        if (Restart()) Present(classicReward);
    }
}

/// <summary>
/// The five-hour box: coins, gems, ten guns, a spin and double speed. A video cuts a long wait to ten
/// minutes, and a notification announces the end of every wait.
/// </summary>
public sealed class MegaBox : GiftBox
{
    public const int ReadyNotice = 1;
    public const string ReadyText = "MegaBox is ready to open!";
    public const int VideoWait = 600;
    /// <summary>The video button shows only while more than this is left, so a video always shortens the wait.</summary>
    public const int VideoShownAbove = 900;

    public MegaRewardProvider? reward;
    public GameObject? video;
    public override int Wait => 18000;
    protected override SavedKey Key => SavedKeys.MegaBox;

    protected override void OnWaitStarted(int seconds) =>
        Platform.Notifications.LocalNotifications.Schedule(ReadyNotice, seconds, ReadyText);

    protected override void Show()
    {
        video?.SetActive(remainTime > VideoShownAbove);
        base.Show();
    }

    protected override void Open()
    {
        if (Restart()) Present(reward);
    }

    public void WatchVideo()
    {
        if (remainTime <= VideoShownAbove) return;
        AdController.Me?.ShowRewardVideo(Action);
    }

    /// <summary>The video's reward: ten minutes left from now, also after a restart.</summary>
    public void Action() => CutWait();

    private void CutWait()
    {
        if (!Alive(this)) return;
        Refresh();
        if (remainTime <= VideoWait) return; // the wait ran short meanwhile: never lengthen it
        BoardLinks.CountVideo();
        Key.WriteInt(EnergyFill.TotalSeconds() - (Wait - VideoWait));
        Platform.Notifications.LocalNotifications.Cancel(ReadyNotice);
        Platform.Notifications.LocalNotifications.Schedule(ReadyNotice, VideoWait, ReadyText);
        Refresh();
    }
}

/// <summary>The day-long box: five hundred seconds of income, straight to the balance.</summary>
public sealed class DailyRewardBox : GiftBox
{
    public const ulong IncomeSeconds = 500;
    public Transform? dest;
    public override int Wait => 86400;
    protected override SavedKey Key => SavedKeys.DailyBox;

    protected override void Open()
    {
        if (!Restart()) return;
        ulong amount = Money.Multiply(IncomePS.total, IncomeSeconds);
        var from = btn != null ? CurrencyFeedback.CentreOf(btn.Transform) : default;
        CurrencyFeedback.RewardCoins(amount, from, 0.5f);
    }

    /// <summary>"hh:mm:ss" of a number of seconds rounded half to even; hours are never cut to two digits.</summary>
    public static string ToTime(float seconds)
    {
        long s = (long)Math.Round((double)seconds, MidpointRounding.ToEven);
        if (s < 0) s = 0;
        return (s / 3600).ToString("00", CultureInfo.InvariantCulture) + ":"
            + (s % 3600 / 60).ToString("00", CultureInfo.InvariantCulture) + ":"
            + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
