using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services.Tuning;

/// <summary>
/// The designer's tuning values, read once from the data asset "Settings" and shared by everyone:
/// enemy damage and attack rate, the weapon's reload, health scaling, interstitial pacing, the ad
/// unit ids and the switch that opens everything for display. A value the asset leaves out keeps the
/// initial value below.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The data resource of the asset.</summary>
    public const string ResourcePath = "Settings";

    private static GameSettings? _me;

    static GameSettings() => GameStatics.Register(() => _me = null);

    /// <summary>Share of the player's damage that soldiers, helicopters, missiles and bombs deal.</summary>
    public float enemyDamageRatio = 0.2f;
    /// <summary>Scales the attack interval of the same enemies.</summary>
    public float enemyAttackRate = 1f;
    /// <summary>Seconds the player's weapon takes to reload.</summary>
    public float reloadingTime = 0.75f;
    /// <summary>Health scaling of the player and the hostages at the start of the blend.</summary>
    public float minDifficulty = 1f;
    /// <summary>End of the same blend; every level sits at its start, so it never changes a result.</summary>
    public float maxDifficulty = 0.7f;
    /// <summary>Lowest level whose completion may be followed by an interstitial.</summary>
    public int StartAdFrom = 4;
    /// <summary>Of those level ends, every AdInterval-th shows an interstitial.</summary>
    public int AdInterval = 1;
    public string INTERSTITIAL_ID = "";
    public string REWARD_VIDEO_ID = "";
    /// <summary>Opens every level, showcase gun and the health figure of the result, for display.</summary>
    public bool isUnlocked;

    /// <summary>The shared asset, read from "Settings" on first use and kept.</summary>
    public static GameSettings me => _me ??= Load(Runtime.Current.Assets.Text(ResourcePath));

    /// <summary>The muzzle-flash template of the player's weapon (registered with the running game on first use).</summary>
    public static string MuzzleFlashParticlesFX => MuzzleFlash.EnsureRegistered(Runtime.Current);

    /// <summary>The asset from its JSON text; a missing or unreadable text gives the initial values.</summary>
    public static GameSettings Load(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new GameSettings();
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(json, Json) ?? new GameSettings();
        }
        catch (JsonException)
        {
            return new GameSettings();
        }
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A health value scaled for level <paramref name="level"/> of <paramref name="levelCount"/>: 1.1 up
    /// to level 10, 0.9 up to 15, 0.8 beyond, times the difficulty blend from
    /// <see cref="minDifficulty"/> towards <see cref="maxDifficulty"/> by L / N - 1 (clamped to [0, 1],
    /// so always the start for levels 1 to N); rounded half to even. The level being played is the
    /// levels' own: <c>CurrentHealth(health)</c> beside them.
    /// </summary>
    public int CurrentHealth(float health, int level, int levelCount)
    {
        double a = level <= 10 ? 1.1 : level <= 15 ? 0.9 : 0.8;
        // With no catalogue there is nothing to blend along: stay at the start.
        double t = levelCount > 0 ? Math.Clamp((double)level / levelCount - 1.0, 0.0, 1.0) : 0.0;
        double d = minDifficulty + (maxDifficulty - minDifficulty) * t;
        return (int)Math.Round(a * health * d, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Whether the interstitial pacing gives the exit number <paramref name="adCount"/> (0 for the first)
    /// an interstitial: every <see cref="AdInterval"/>-th. An interval of 0 takes the count itself as
    /// the remainder, so only the first exit shows one; there is never a division by zero.
    /// </summary>
    public bool IsInterstitialTurn(int adCount) => (AdInterval == 0 ? adCount : adCount % AdInterval) == 0;
}
