using Ironyard.Game.Platform;
namespace Ironyard.Game.Core;

/// <summary>
/// The six lifetime counters the quests count from, each saved on every change with its change event
/// (emptied at every scene switch). They sit here, beside the other saved values, because the board,
/// the levels and the enemies all count into them; <c>Quest</c> shows them under its own names.
/// </summary>
public static class QuestCounters
{
    // The totals only ever count up, so a value below zero is a count that ran past the 32-bit limit
    // (`Value++` at int.MaxValue): it stays at the limit instead of wrapping.
    private static readonly SavedEncoding<int> Count = new(-1, k => k.ReadInt(), (k, v) => k.WriteInt(v), keep: v => v < 0 ? int.MaxValue : v);

    public static readonly SavedValue<int, CurrencyManager.OnChange> TotalKill = Counter(SavedKeys.TotalKill);
    public static readonly SavedValue<int, CurrencyManager.OnChange> TotalHeadShoot = Counter(SavedKeys.TotalHeadShoot);
    public static readonly SavedValue<int, CurrencyManager.OnChange> TotalPlay = Counter(SavedKeys.TotalPlay);
    public static readonly SavedValue<int, CurrencyManager.OnChange> TotalGun = Counter(SavedKeys.TotalGun);
    public static readonly SavedValue<int, CurrencyManager.OnChange> TotalMerge = Counter(SavedKeys.TotalMerge);
    public static readonly SavedValue<int, CurrencyManager.OnChange> TotalVideo = Counter(SavedKeys.TotalVideo);

    private static SavedValue<int, CurrencyManager.OnChange> Counter(SavedKey key) =>
        new(key, Count, SceneSwitch.ClearsListeners);
}
