using System.Numerics;
using Ironyard.Engine.Physics;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Level;

/// <summary>
/// What a level reads from the rest of the game, in one place: the board's income, the gun figures,
/// the player's weapon and the floor under a point. Each entry is a plain
/// delegate so a test (or the owning subsystem) can point it elsewhere; the defaults are the game's
/// own sources.
/// </summary>
public static class LevelLinks
{
    /// <summary>The merge board's coins per second.</summary>
    public static Func<ulong> Income = null!;

    /// <summary>Damage and fire rate of gun level <c>g</c> (1-based).</summary>
    public static Func<int, (int Damage, int FireRate)> Gun = null!;

    /// <summary>The picture name and the shown name of gun level <c>g</c>.</summary>
    public static Func<int, (string GunName, string DisplayName)> GunNames = null!;

    /// <summary>The floor height under a point (a ray straight down at most this far), or null when nothing is hit.</summary>
    public static Func<Vector3, float, float?> Floor = null!;

    /// <summary>The player's weapon: the extra factor on enemy health for its reload, and an instant reload between waves.</summary>
    public static Func<float> ReloadExtra = null!;
    public static Action ReloadNow = null!;

    static LevelLinks()
    {
        Defaults();
        GameStatics.Register(Defaults);
    }

    private static void Defaults()
    {
        Income = () => IncomePS.total;
        Gun = g => Record(g) is { } e ? (e.damage, e.fireRate) : (0, 0);
        GunNames = g => Record(g) is { } e ? (e.gunName, e.displayName) : ("", "");
        Floor = (origin, distance) => Physics.Raycast(origin, -Vector3.UnitY, out var hit, distance, LevelTask.layerMask) ? hit.Point.Y : null;
        ReloadExtra = () => 1f;
        ReloadNow = () => { };
    }

    /// <summary>The catalogue record of gun level <paramref name="g"/>, the nearest level for one out of range, none without a catalogue.</summary>
    private static GunDiscription.GunData? Record(int g)
    {
        var all = GunDiscription.me?.gunData;
        return all == null || all.Length == 0 ? null : all[Math.Clamp(g, 1, all.Length) - 1];
    }
}
