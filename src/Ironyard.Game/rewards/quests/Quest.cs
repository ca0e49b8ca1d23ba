using Ironyard.Engine;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Core.Progress;

namespace Ironyard.Game.Rewards.Quests;

/// <summary>
/// The running totals the daily quests and missions count from (kills, head shots, levels played,
/// guns, merges and videos watched), and the six quests measured against them: two daily quests that
/// can be claimed once a calendar day and four missions whose target grows with every claim. The
/// component itself is the quest panel (its rows are in Quest.Panel.cs).
/// </summary>
public sealed partial class Quest : Component
{
    public const int PlayRow = 0, VideoRow = 1, KillRow = 2, GunRow = 3, HeadShotRow = 4, MergeRow = 5, Rows = 6;

    public static int TotalKill { get => QuestCounters.TotalKill.Value; set => QuestCounters.TotalKill.Value = value; }
    public static int TotalHeadShoot { get => QuestCounters.TotalHeadShoot.Value; set => QuestCounters.TotalHeadShoot.Value = value; }
    public static int TotalPlay { get => QuestCounters.TotalPlay.Value; set => QuestCounters.TotalPlay.Value = value; }
    public static int TotalGun { get => QuestCounters.TotalGun.Value; set => QuestCounters.TotalGun.Value = value; }
    public static int TotalMerge { get => QuestCounters.TotalMerge.Value; set => QuestCounters.TotalMerge.Value = value; }
    public static int TotalVideo { get => QuestCounters.TotalVideo.Value; set => QuestCounters.TotalVideo.Value = value; }

    // Each counter's change event; the loading scene empties them at every switch.
    public static CurrencyManager.OnChange? OnTotalKill { get => QuestCounters.TotalKill.Listeners; set => QuestCounters.TotalKill.Listeners = value; }
    public static CurrencyManager.OnChange? OnTotalHeadShoot { get => QuestCounters.TotalHeadShoot.Listeners; set => QuestCounters.TotalHeadShoot.Listeners = value; }
    public static CurrencyManager.OnChange? OnTotalPlay { get => QuestCounters.TotalPlay.Listeners; set => QuestCounters.TotalPlay.Listeners = value; }
    public static CurrencyManager.OnChange? OnTotalGun { get => QuestCounters.TotalGun.Listeners; set => QuestCounters.TotalGun.Listeners = value; }
    public static CurrencyManager.OnChange? OnTotalMerge { get => QuestCounters.TotalMerge.Listeners; set => QuestCounters.TotalMerge.Listeners = value; }
    public static CurrencyManager.OnChange? OnTotalVideo { get => QuestCounters.TotalVideo.Listeners; set => QuestCounters.TotalVideo.Listeners = value; }

    /// <summary>Raised after a claim or a daily reset changed what the quests show (the counters have their own events).</summary>
    public static CurrencyManager.OnChange? OnQuestsChanged;

    public const int DefaultTargetTotalKill = 15, DefaultTargetTotalHeadShoot = 7, DefaultTargetTotalGun = 25, DefaultTargetTotalMerge = 12;
    public const int AddTargetTotalKill = 10, AddTargetTotalHeadShoot = 5, AddTargetTotalGun = 20, AddTargetTotalMerge = 10;
    public const int TargetTotalPlay = 5, TargetTotalVideo = 3;

    private static readonly SavedValue<int> _oldKill = new(SavedKeys.OldTotalKill, SavedEncoding.Int);
    private static readonly SavedValue<int> _oldHeadShoot = new(SavedKeys.OldTotalHeadShoot, SavedEncoding.Int);
    private static readonly SavedValue<int> _oldPlay = new(SavedKeys.OldTotalPlay, SavedEncoding.Int);
    private static readonly SavedValue<int> _oldGun = new(SavedKeys.OldTotalGun, SavedEncoding.Int);
    private static readonly SavedValue<int> _oldMerge = new(SavedKeys.OldTotalMerge, SavedEncoding.Int);
    private static readonly SavedValue<int> _oldVideo = new(SavedKeys.OldTotalVideo, SavedEncoding.Int);

    // A stored target below 1 would make its mission claimable for ever: it reads as the first target.
    private static readonly SavedValue<int> _targetKill = new(SavedKeys.TargetTotalKill, SavedEncoding.CheckedInt(v => v > 0 ? v : DefaultTargetTotalKill));
    private static readonly SavedValue<int> _targetHeadShoot = new(SavedKeys.TargetTotalHeadShoot, SavedEncoding.CheckedInt(v => v > 0 ? v : DefaultTargetTotalHeadShoot));
    private static readonly SavedValue<int> _targetGun = new(SavedKeys.TargetTotalGun, SavedEncoding.CheckedInt(v => v > 0 ? v : DefaultTargetTotalGun));
    private static readonly SavedValue<int> _targetMerge = new(SavedKeys.TargetTotalMerge, SavedEncoding.CheckedInt(v => v > 0 ? v : DefaultTargetTotalMerge));

    private static readonly SavedValue<ulong> _killPrice = new(SavedKeys.TotalKillPrice, SavedEncoding.Money);
    private static readonly SavedValue<ulong> _headShootPrice = new(SavedKeys.TotalHeadShootPrice, SavedEncoding.Money);
    private static readonly SavedValue<ulong> _gunPrice = new(SavedKeys.TotalGunPrice, SavedEncoding.Money);
    private static readonly SavedValue<ulong> _mergePrice = new(SavedKeys.TotalMergePrice, SavedEncoding.Money);
    private static readonly SavedValue<ulong> _playPrice = new(SavedKeys.TotalPlayPrice, SavedEncoding.Money);
    private static readonly SavedValue<ulong> _videoPrice = new(SavedKeys.TotalVideoPrice, SavedEncoding.Money);

    private static readonly SavedValue<int> _claimedPlay = new(SavedKeys.ClaimedPlay, SavedEncoding.Int);
    private static readonly SavedValue<int> _claimedVideo = new(SavedKeys.ClaimedVideo, SavedEncoding.Int);

    static Quest()
    {
        BoardEvents.Register(() => OnQuestsChanged = null);
        GameStatics.Register(() => OnQuestsChanged = null);
    }

    public static int OldTotalKill { get => _oldKill.Value; set => _oldKill.Value = value; }
    public static int OldTotalHeadShoot { get => _oldHeadShoot.Value; set => _oldHeadShoot.Value = value; }
    public static int OldTotalPlay { get => _oldPlay.Value; set => _oldPlay.Value = value; }
    public static int OldTotalGun { get => _oldGun.Value; set => _oldGun.Value = value; }
    public static int OldTotalMerge { get => _oldMerge.Value; set => _oldMerge.Value = value; }
    public static int OldTotalVideo { get => _oldVideo.Value; set => _oldVideo.Value = value; }

    public static int TargetTotalKill { get => _targetKill.Value; set => _targetKill.Value = value; }
    public static int TargetTotalHeadShoot { get => _targetHeadShoot.Value; set => _targetHeadShoot.Value = value; }
    public static int TargetTotalGun { get => _targetGun.Value; set => _targetGun.Value = value; }
    public static int TargetTotalMerge { get => _targetMerge.Value; set => _targetMerge.Value = value; }

    public static int ClaimedPlay { get => _claimedPlay.Value; set => _claimedPlay.Value = value; }
    public static int ClaimedVideo { get => _claimedVideo.Value; set => _claimedVideo.Value = value; }

    // Progress since the last reset; writing v moves the baseline to counter − v.
    public static int CurrentTotalKill { get => TotalKill - OldTotalKill; set => OldTotalKill = TotalKill - value; }
    public static int CurrentTotalHeadShoot { get => TotalHeadShoot - OldTotalHeadShoot; set => OldTotalHeadShoot = TotalHeadShoot - value; }
    public static int CurrentTotalPlay { get => TotalPlay - OldTotalPlay; set => OldTotalPlay = TotalPlay - value; }
    public static int CurrentTotalGun { get => TotalGun - OldTotalGun; set => OldTotalGun = TotalGun - value; }
    public static int CurrentTotalMerge { get => TotalMerge - OldTotalMerge; set => OldTotalMerge = TotalMerge - value; }
    public static int CurrentTotalVideo { get => TotalVideo - OldTotalVideo; set => OldTotalVideo = TotalVideo - value; }

    public static ulong TotalKillPrice { get => Reward(_killPrice, MissionReward); set => _killPrice.Value = value; }
    public static ulong TotalHeadShootPrice { get => Reward(_headShootPrice, MissionReward); set => _headShootPrice.Value = value; }
    public static ulong TotalGunPrice { get => Reward(_gunPrice, MissionReward); set => _gunPrice.Value = value; }
    public static ulong TotalMergePrice { get => Reward(_mergePrice, MissionReward); set => _mergePrice.Value = value; }
    public static ulong TotalPlayPrice { get => Reward(_playPrice, DailyReward); set => _playPrice.Value = value; }
    public static ulong TotalVideoPrice { get => Reward(_videoPrice, DailyReward); set => _videoPrice.Value = value; }

    /// <summary>A daily quest's reward: the value of the gun one level above the one the shop sells.</summary>
    public static ulong DailyReward => GunValue(BuyHome.id + 1);

    /// <summary>A mission's reward: the value of the gun two levels above the one the shop sells.</summary>
    public static ulong MissionReward => GunValue(BuyHome.id + 2);

    // Near the top of the catalogue the level above does not exist: the top gun's value stands in.
    private static ulong GunValue(int level) => GunDiscription.Price(Math.Clamp(level, 1, GunDiscription.Count));

    private static ulong Reward(SavedValue<ulong> saved, ulong fresh)
    {
        ulong v = saved.Value;
        if (v != 0) return v;
        saved.Value = fresh;
        return fresh;
    }

    /// <summary>Counts one watched rewarded video.</summary>
    public static void AddVideo() => TotalVideo++;

    /// <summary>True when the daily quests were last reset on an earlier day than today.</summary>
    public static bool isNewDay() => SavedKeys.OldDateQuest.ReadInt() < OfflineEarning.GetDay();

    /// <summary>The daily reset: today's progress starts at 0 with a fresh reward, unclaimed.</summary>
    public static void SetNewDay()
    {
        SavedKeys.OldDateQuest.WriteInt(OfflineEarning.GetDay());
        CurrentTotalPlay = 0;
        CurrentTotalVideo = 0;
        TotalPlayPrice = TotalVideoPrice = DailyReward;
        ClaimedPlay = ClaimedVideo = 0;
        OnQuestsChanged?.Invoke();
    }

    public static bool IsDaily(int index) => index is PlayRow or VideoRow;

    /// <summary>Progress of quest <paramref name="index"/> since its reset (never shown below 0).</summary>
    public static int Progress(int index) => Math.Max(0, index switch
    {
        PlayRow => CurrentTotalPlay,
        VideoRow => CurrentTotalVideo,
        KillRow => CurrentTotalKill,
        GunRow => CurrentTotalGun,
        HeadShotRow => CurrentTotalHeadShoot,
        MergeRow => CurrentTotalMerge,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    });

    public static int Target(int index) => index switch
    {
        PlayRow => TargetTotalPlay,
        VideoRow => TargetTotalVideo,
        KillRow => TargetTotalKill,
        GunRow => TargetTotalGun,
        HeadShotRow => TargetTotalHeadShoot,
        MergeRow => TargetTotalMerge,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static ulong RewardOf(int index) => index switch
    {
        PlayRow => TotalPlayPrice,
        VideoRow => TotalVideoPrice,
        KillRow => TotalKillPrice,
        GunRow => TotalGunPrice,
        HeadShotRow => TotalHeadShootPrice,
        MergeRow => TotalMergePrice,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>Today's daily quest <paramref name="index"/> has been claimed.</summary>
    public static bool IsClaimed(int index) => index switch
    {
        PlayRow => ClaimedPlay == 1,
        VideoRow => ClaimedVideo == 1,
        _ => false,
    };

    public static bool IsClaimable(int index) => !IsClaimed(index) && Progress(index) >= Target(index);

    /// <summary>Something can be claimed: what the quests button's badge shows.</summary>
    public static bool AnyClaimable()
    {
        for (int i = 0; i < Rows; i++)
            if (IsClaimable(i)) return true;
        return false;
    }

    /// <summary>
    /// Claims quest <paramref name="index"/> and adds its gems; returns what was paid, or 0 when the
    /// quest is not claimable (already claimed, a second tap in the same frame). The quest's new state and
    /// the gems are written in the tap's frame, so they are saved together.
    /// </summary>
    public static ulong TryClaim(int index, Action<ulong> pay)
    {
        if (!IsClaimable(index)) return 0;
        ulong reward = RewardOf(index);
        switch (index)
        {
            case PlayRow: ClaimedPlay = 1; break;
            case VideoRow: ClaimedVideo = 1; break;
            case KillRow: TargetTotalKill += AddTargetTotalKill; CurrentTotalKill = 0; TotalKillPrice = MissionReward; break;
            case GunRow: TargetTotalGun += AddTargetTotalGun; CurrentTotalGun = 0; TotalGunPrice = MissionReward; break;
            case HeadShotRow: TargetTotalHeadShoot += AddTargetTotalHeadShoot; CurrentTotalHeadShoot = 0; TotalHeadShootPrice = MissionReward; break;
            case MergeRow: TargetTotalMerge += AddTargetTotalMerge; CurrentTotalMerge = 0; TotalMergePrice = MissionReward; break;
        }
        pay(reward);
        OnQuestsChanged?.Invoke();
        return reward;
    }
}
