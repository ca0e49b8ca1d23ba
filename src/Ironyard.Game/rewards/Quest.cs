using Ironyard.Engine;
using Ironyard.Game.Core;

namespace Ironyard.Game.Rewards;

/// <summary>
/// The running totals the daily quests and missions count from: kills, head shots, levels played,
/// guns, merges and videos watched, each saved on every change.
/// </summary>
public sealed class Quest : Component
{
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

    /// <summary>Counts one watched rewarded video.</summary>
    public static void AddVideo() => TotalVideo++;
}
