using Ironyard.Engine;
using Ironyard.Game.Core;

namespace Ironyard.Game.Rewards;

/// <summary>
/// The running totals the daily quests and missions count from: kills, head shots, levels played,
/// guns, merges and videos watched, each saved on every change.
/// </summary>
public sealed class Quest : Component
{
    // Read through the store each time (it keeps its own copy in memory): other screens count
    // some of these straight into their saved keys, and a second cache here would overwrite them.
    private static int Get(SavedKey key) => key.ReadInt();

    // The totals only ever count up, so a negative value is a count that ran past the 32-bit limit
    // (`TotalKill += 1` at int.MaxValue): it stays at the limit instead of wrapping.
    private static void Set(SavedKey key, int value) => key.WriteInt(value < 0 ? int.MaxValue : value);

    public static int TotalKill { get => Get(SavedKeys.TotalKill); set => Set(SavedKeys.TotalKill, value); }
    public static int TotalHeadShoot { get => Get(SavedKeys.TotalHeadShoot); set => Set(SavedKeys.TotalHeadShoot, value); }
    public static int TotalPlay { get => Get(SavedKeys.TotalPlay); set => Set(SavedKeys.TotalPlay, value); }
    public static int TotalGun { get => Get(SavedKeys.TotalGun); set => Set(SavedKeys.TotalGun, value); }
    public static int TotalMerge { get => Get(SavedKeys.TotalMerge); set => Set(SavedKeys.TotalMerge, value); }
    public static int TotalVideo { get => Get(SavedKeys.TotalVideo); set => Set(SavedKeys.TotalVideo, value); }

    /// <summary>Counts one watched rewarded video.</summary>
    public static void AddVideo() => TotalVideo++;
}
