using System.Numerics;
using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>
/// What a level reads from the rest of the game, in one place: the board's income, the gun figures,
/// the designer's tuning, the floor under a point and the advertising service. Each entry is a plain
/// delegate so a test (or the owning subsystem) can point it elsewhere; the defaults are the game's
/// own sources.
/// </summary>
public static class LevelLinks
{
    /// <summary>The merge board's coins per second.</summary>
    public static Func<ulong> Income = () => SavedKeys.IncomePS.ReadMoney();

    /// <summary>Damage and fire rate of gun level <c>g</c> (1-based).</summary>
    public static Func<int, (int Damage, int FireRate)> Gun = CatalogueGun;

    /// <summary>The floor height under a point (a ray straight down at most this far), or null when nothing is hit.</summary>
    public static Func<Vector3, float, float?> Floor = (_, _) => null;

    /// <summary>The player's weapon: the extra factor on enemy health for its reload, and an instant reload between waves.</summary>
    public static Func<float> ReloadExtra = () => 1f;
    public static Action ReloadNow = () => { };

    /// <summary>Shows a rewarded video and runs the step once it has been watched; does nothing when none is ready.</summary>
    public static Action<Action> ShowRewardVideo = _ => { };

    /// <summary>Whether a rewarded video is on screen now.</summary>
    public static Func<bool> VideoPlaying = () => false;

    /// <summary>Asks for an interstitial between screens.</summary>
    public static Action ShowInterstitial = () => { };

    /// <summary>The tuning values the level flow uses.</summary>
    public static LevelTuning Tuning = new();

    static LevelLinks() => GameStatics.Register(() => guns = null);

    private static GunFigures[]? guns;

    private sealed record GunFigures(int damage, int fireRate);

    private static (int, int) CatalogueGun(int g)
    {
        guns ??= JsonSerializer.Deserialize<GunFigures[]>(Runtime.Current.Assets.Text("catalogues/guns") ?? "[]", new JsonSerializerOptions()) ?? Array.Empty<GunFigures>();
        if (guns.Length == 0) return (0, 0);
        var gun = guns[Math.Clamp(g, 1, guns.Length) - 1];
        return (gun.damage, gun.fireRate);
    }
}

/// <summary>The designer's values for a level: health scaling and the pacing of interstitials.</summary>
public sealed class LevelTuning
{
    public float minDifficulty = 1f;
    public float maxDifficulty = 0.7f;
    public int StartAdFrom = 4;
    public int AdInterval = 1;
    public bool isUnlocked;

    /// <summary>A health budget scaled for the current level: ×1.1 up to level 10, ×0.9 to level 15, ×0.8 beyond.</summary>
    public int CurrentHealth(float health)
    {
        int level = LevelLoader.CurrentLevel;
        int count = Math.Max(1, LevelDescription.me?.allLevels.Length ?? 1);
        float a = level <= 10 ? 1.1f : level <= 15 ? 0.9f : 0.8f;
        float d = Mathf.Lerp(minDifficulty, maxDifficulty, level / (float)count - 1f);
        return Mathf.RoundToInt(a * health * d);
    }
}
