using Ironyard.Engine.UI;

namespace Ironyard.Game.Merge;

/// <summary>
/// A gun's statistic bars (damage, rate of fire, capacity), each filled to its figure over the
/// highest the catalogue reaches, so the best guns fill their bars.
/// </summary>
public static class GunStats
{
    public const float DamageFull = 200f, CapacityFull = 80f, FireRateFull = 2090f;

    public static float Damage(int level) => Fill(level, g => g.damage / DamageFull);

    public static float Rate(int level) => Fill(level, g => g.fireRate / FireRateFull);

    public static float Capacity(int level) => Fill(level, g => g.capacity / CapacityFull);

    /// <summary>Fills whichever of the three bars are given.</summary>
    public static void Show(int level, Image? damage, Image? rate, Image? capacity)
    {
        if (damage != null) damage.FillAmount = Damage(level);
        if (rate != null) rate.FillAmount = Rate(level);
        if (capacity != null) capacity.FillAmount = Capacity(level);
    }

    /// <summary>The name shown to the player, or empty for a level outside the catalogue.</summary>
    public static string DisplayName(int level) =>
        level >= 1 && level <= GunDiscription.Count ? GunDiscription.Data(level).displayName : "";

    private static float Fill(int level, Func<GunDiscription.GunData, float> figure) =>
        level >= 1 && level <= GunDiscription.Count ? Math.Clamp(figure(GunDiscription.Data(level)), 0f, 1f) : 0f;
}
