using Ironyard.Engine;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Rewards;

/// <summary>
/// The running totals the daily quests and missions count from: kills, head shots, levels played,
/// guns, merges and videos watched. Each is saved on every change and read once per run.
/// </summary>
public sealed class Quest : Component
{
    private static readonly Dictionary<string, int> cache = new();

    static Quest() => GameStatics.Register(() =>
    {
        lock (cache) cache.Clear();
    });

    private static int Get(SavedKey key)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key.Name, out int v))
            {
                v = key.ReadInt();
                cache[key.Name] = v;
            }
            return v;
        }
    }

    private static void Set(SavedKey key, int value)
    {
        lock (cache) cache[key.Name] = value;
        key.WriteInt(value);
    }

    public static int TotalKill { get => Get(SavedKeys.TotalKill); set => Set(SavedKeys.TotalKill, value); }
    public static int TotalHeadShoot { get => Get(SavedKeys.TotalHeadShoot); set => Set(SavedKeys.TotalHeadShoot, value); }
    public static int TotalPlay { get => Get(SavedKeys.TotalPlay); set => Set(SavedKeys.TotalPlay, value); }
    public static int TotalGun { get => Get(SavedKeys.TotalGun); set => Set(SavedKeys.TotalGun, value); }
    public static int TotalMerge { get => Get(SavedKeys.TotalMerge); set => Set(SavedKeys.TotalMerge, value); }
    public static int TotalVideo { get => Get(SavedKeys.TotalVideo); set => Set(SavedKeys.TotalVideo, value); }

    /// <summary>Counts one watched rewarded video.</summary>
    public static void AddVideo() => TotalVideo++;
}
