using System.Globalization;
using System.Text.Json;

namespace Ironyard.Testing;

/// <summary>An enemy as the dump shows it: its canvas point (origin top-left, y down) when in front of the camera.</summary>
public sealed record EnemyView(string Name, int Wave, bool Alive, double? X, double? Y, bool Visible, bool Behind, double Bearing)
{
    /// <summary>A helicopter ("H" + animation + "A") or a missile launcher ("MA" + grade): the machines that
    /// hit hardest and aim at a hostage from afar.</summary>
    public bool IsMachine => Name.Length == 3 && (Name[0] == 'H' || Name[0] == 'M');

    public bool IsHelicopter => Name.Length == 3 && Name[0] == 'H';

    public bool IsLauncher => Name.Length == 3 && Name[0] == 'M';
}

/// <summary>What a level's dump says about the fight: the enemies, the player's and the hostage's health, the panels.</summary>
public static class LevelView
{
    public static string Scene(JsonElement d) => d.GetProperty("scene").GetString()!;

    public static bool Has(JsonElement d, string button) =>
        d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == button);

    public static string? Label(JsonElement d, string name) =>
        d.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name)
            .Select(l => l.GetProperty("text").GetString()).FirstOrDefault();

    /// <summary>A panel over the fight: any button beyond the two the fight itself shows.</summary>
    public static bool PanelShown(JsonElement d) =>
        d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() is not ("PauseButton" or "ReloadButton"));

    public static List<EnemyView> Enemies(JsonElement d)
    {
        var list = new List<EnemyView>();
        if (!d.TryGetProperty("enemies", out var enemies)) return list;
        foreach (var e in enemies.EnumerateArray())
        {
            bool hasPoint = e.TryGetProperty("point", out var p);
            list.Add(new EnemyView(
                e.GetProperty("name").GetString()!,
                e.GetProperty("wave").GetInt32(),
                e.GetProperty("alive").GetBoolean(),
                hasPoint ? p[0].GetDouble() : null,
                hasPoint ? p[1].GetDouble() : null,
                hasPoint && (!e.TryGetProperty("visible", out var v) || v.GetBoolean()),
                e.TryGetProperty("behind", out var b) && b.GetBoolean(),
                e.TryGetProperty("bearing", out var g) ? g.GetDouble() : 0));
        }
        return list;
    }

    /// <summary>The living enemies the dump gives a canvas point, for aiming.</summary>
    public static List<EnemyView> Targets(JsonElement d) => Enemies(d).Where(e => e.Alive && e.X != null).ToList();

    private static double? Fight(JsonElement d, string key) =>
        d.TryGetProperty("fight", out var f) && f.TryGetProperty(key, out var v) ? v.GetDouble() : null;

    public static double? Health(JsonElement d) => Fight(d, "health");

    public static double? MaxHealth(JsonElement d) => Fight(d, "maxHealth");

    /// <summary>The escorted hostage's health while its bar is up; null without an escort.</summary>
    public static double? HostageHealth(JsonElement d) => Fight(d, "hostageHealth");

    /// <summary>How far the shown hostage is from the player's eye across the ground; null with none shown.</summary>
    public static double? HostageDistance(JsonElement d) => Fight(d, "hostageDistance");

    /// <summary>The kill counter "kills/total".</summary>
    public static (int Kills, int Total)? KillCount(JsonElement d) => Fraction(Label(d, "KillCount"));

    /// <summary>The magazine "rounds/size".</summary>
    public static (int Rounds, int Size)? Ammo(JsonElement d) => Fraction(Label(d, "AmmoText"));

    private static (int, int)? Fraction(string? text)
    {
        if (text == null) return null;
        var parts = text.Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) ? (a, b) : null;
    }
}
