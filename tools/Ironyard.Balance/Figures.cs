using System.Text.Json;
using Ironyard.Testing;

namespace Ironyard.Balance;

/// <summary>The committed catalogues' figures the lab reports against: each gun's income and each level's reward seconds.</summary>
public static class Figures
{
    private static readonly Lazy<ulong[]> prices = new(() =>
        Read("guns").EnumerateArray().Select(g => g.GetProperty("price").GetUInt64()).ToArray());

    private static readonly Lazy<int[]> rewardSeconds = new(() =>
    {
        var waves = Read("waves").EnumerateArray().Select(w => w.GetProperty("EnemyLevels").EnumerateArray().Sum(e => e.GetInt32())).ToArray();
        return Read("levels").EnumerateArray().Select(l =>
            (int)MathF.Round(l.GetProperty("TimeDifficulty").GetSingle() * l.GetProperty("waveId").EnumerateArray().Sum(id => waves[id.GetInt32() - 1]))).ToArray();
    });

    public static int Guns => prices.Value.Length;

    /// <summary>Coins a second a gun of this level earns on the board.</summary>
    public static ulong Price(int level) => prices.Value[Math.Clamp(level, 1, Guns) - 1];

    /// <summary>The seconds of income a level pays (twice for a win): its wave weights times its time factor.</summary>
    public static int RewardSeconds(int level) => rewardSeconds.Value[level - 1];

    private static JsonElement Read(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Catalogue.AssetsFolder(), "data", "catalogues", name + ".json"))).RootElement.Clone();
}
