using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Notifications;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Core.Progress;

/// <summary>
/// What the board earned while the game was closed, offered once a run on the first visit to the
/// board (doubled by a video), and the free spin of each new calendar day with its two reminders.
/// The board stamps "Offline" every second it runs, so time spent in a level counts as away too.
/// Away less than 5 minutes pays nothing; at most 2 hours count; a clock set back pays nothing.
/// </summary>
public sealed class OfflineEarning : Component
{
    /// <summary>Today's day stamp.</summary>
    public static int GetDay() => WallClockStamps.Day(WallClockStamps.Now);

    public const int MinimumAway = 300, MaximumAway = 7200;
    public const int DailySpinNotice = 0, ReminderNotice = 2;
    public const int ReminderDelay = 259200;

    /// <summary>The payout was worked out in this run of the game.</summary>
    public static bool offline;

    public static OfflineEarning? me;

    static OfflineEarning() => GameStatics.Register(() =>
    {
        offline = false;
        me = null;
    });

    // Scene data.
    public GameObject? offlineEarning;
    public Text? amount;
    public IBoardFigures? board;
    public GameObject? video;
    public Transform? btn, dest;
    public GameObject? crate;

    // Runtime.
    public ulong income;
    public int invokeNow;
    public bool hasDaily;

    protected override void OnCreated() => me = this;

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    protected override void Start()
    {
        hasDaily = SavedKeys.OldDate.ReadInt() < GetDay();
        if (!offline)
        {
            offline = true;
            if (SavedKeys.Offline.Exists())
            {
                ulong offered = Payout(board?.Income ?? 0, (long)TotalSecondsNow() - SavedKeys.Offline.ReadInt());
                if (offered >= 10) Offer(offered);
            }
        }
        Invoke(SaveSeconds, 1f, unscaled: true);
        if (!HomeSceneManager.IsShown(offlineEarning)) ShowDaily();
    }

    /// <summary>Opens the panel offering <paramref name="offered"/> coins, with its video to double them.</summary>
    public void Offer(ulong offered)
    {
        income = offered;
        ShowAmount();
        video?.SetActive(true);
        crate?.SetActive(false);
        if (HomeSceneManager.me != null) HomeSceneManager.me.Open(offlineEarning);
        else offlineEarning?.SetActive(true);
        AudioManager.me?.NewItem();
        invokeNow = 2;
    }

    /// <summary>The offer for an absence: the income per second times a hundredth of the seconds away,
    /// counting at most two hours; nothing under five minutes or for a clock set back.</summary>
    public static ulong Payout(ulong incomePerSecond, long secondsAway)
    {
        if (secondsAway < MinimumAway) return 0;
        long counted = Math.Min(secondsAway, MaximumAway);
        return Money.Multiply(incomePerSecond, (ulong)(counted / 100));
    }

    private static int TotalSecondsNow() => EnergyFill.TotalSeconds();

    /// <summary>The board was seen running now; again in a second.</summary>
    public void SaveSeconds()
    {
        SavedKeys.Offline.WriteInt(TotalSecondsNow());
        Invoke(SaveSeconds, 1f, unscaled: true);
    }

    protected override void Update()
    {
        if (invokeNow <= 0) return;
        invokeNow--;
        if (invokeNow == 0) Invoke(ShowCrate, 0.5f, unscaled: true);
    }

    public void ShowCrate() => crate?.SetActive(true);

    /// <summary>The video button: doubles the offer once the video has been watched.</summary>
    public void Double() => AdController.Me?.ShowRewardVideo(Action);

    public void Action()
    {
        QuestCounters.TotalVideo.Value++;
        if (!HomeSceneManager.IsShown(offlineEarning) || video is { ActiveSelf: false }) return;
        video?.SetActive(false);
        income = Money.Multiply(income, 2);
        ShowAmount();
    }

    /// <summary>The claim button and the back key: pays the offer once and closes the panel.</summary>
    public void Claim()
    {
        if (!HomeSceneManager.IsShown(offlineEarning)) return;
        var from = btn != null ? CurrencyFeedback.CentreOf(btn) : Transform.Position;
        if (dest != null) ShowCoinAdded.Show(from, CurrencyFeedback.CentreOf(dest));
        else ShowCoinAdded.Show(from);
        CurrencyManager.wait = 0.5f;
        CurrencyManager.tuneCount = 3;
        CurrencyManager.Add(income);
        income = 0;
        ShowDaily();
        if (HomeSceneManager.me != null) HomeSceneManager.me.Close(offlineEarning);
        else offlineEarning?.SetActive(false);
    }

    /// <summary>The first visit of a new day: one free spin, and the notices for the next day's spin and a reminder.</summary>
    public void ShowDaily()
    {
        if (!hasDaily) return;
        hasDaily = false;
        FreeSpins.Add(1);
        SavedKeys.OldDate.WriteInt(GetDay());
        var now = WallClockStamps.Now;
        LocalNotifications.Schedule(DailySpinNotice, 86400 - (now.Hour * 3600 + now.Minute * 60 + now.Second), "Daily spin is added!");
        if (SavedKeys.Reminder.ReadInt() == 1) LocalNotifications.Cancel(ReminderNotice);
        LocalNotifications.Schedule(ReminderNotice, ReminderDelay, "Collect more firearms!");
        SavedKeys.Reminder.WriteInt(1);
    }

    private void ShowAmount()
    {
        if (amount != null) amount.Value = CurrencyManager.SLong(income);
    }
}
