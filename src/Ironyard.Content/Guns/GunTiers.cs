namespace Ironyard.Content.Guns;

/// <summary>
/// The catalogue runs through the families in rounds; every round has its own colour, so a gun's tier
/// reads at a glance: gunmetal, olive, desert tan, navy, crimson, gold, then chrome with neon.
/// </summary>
public static class GunTiers
{
    /// <summary>The first level of each tier.</summary>
    private static readonly int[] FirstLevels = [1, 5, 12, 19, 26, 33, 40];

    public static readonly IReadOnlyList<GunPalette> Palettes =
    [
        Palette("Gunmetal", GunFinish.Painted, "#6E7684", "#3D424B", "#50555E", "#AEB7C4", "#5FA8D8", "#9FD8FF", "#23262C"),
        Palette("Olive", GunFinish.Painted, "#7C8A40", "#4C5331", "#4A4D44", "#D2C77E", "#6FB0C8", "#E6F59A", "#262A1C"),
        Palette("Desert", GunFinish.Painted, "#D2AC72", "#8A6842", "#54504A", "#F4E2B4", "#5FA0C8", "#FFE9A8", "#3A2E20"),
        Palette("Navy", GunFinish.Painted, "#3158A0", "#222F4C", "#3E4454", "#84CCF4", "#6FD0FF", "#9FE6FF", "#141C2E"),
        Palette("Crimson", GunFinish.Painted, "#C8323C", "#3E2428", "#433E42", "#FFA86E", "#FF8A70", "#FFC080", "#2A1216"),
        Palette("Gold", GunFinish.Gold, "#EBB83A", "#2F2824", "#7A6434", "#FFF3B0", "#7FE0FF", "#FFE680", "#3A2A10"),
        Palette("Chrome", GunFinish.Chrome, "#C4CEDC", "#1E2130", "#3C4250", "#36F0FF", "#B070FF", "#38F4FF", "#141826"),
    ];

    public static int Count => Palettes.Count;

    /// <summary>The tier (0 = first) of a gun level (1-based).</summary>
    public static int ForLevel(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        int tier = 0;
        while (tier + 1 < FirstLevels.Length && level >= FirstLevels[tier + 1])
            tier++;
        return tier;
    }

    private static GunPalette Palette(string name, GunFinish finish, string body, string furniture, string metal,
        string accent, string glass, string glow, string recess) =>
        new(name, finish, GunColour.FromHex(body), GunColour.FromHex(furniture), GunColour.FromHex(metal),
            GunColour.FromHex(accent), GunColour.FromHex(glass), GunColour.FromHex(glow), GunColour.FromHex(recess));
}
