/*
 * Names scenes as strings, fixed ones as constants and numbered maps built from their id.
 */
namespace Ironyard.Game.Core;

public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Merge = "Merge";
    public const string LevelSelection = "LevelSelection";
    public const string Map1 = "Map1";
    public const int MapCount = 3;

    /// <summary>
    /// Map(1) gives "Map1", equal to the constant; id isn't checked against MapCount.
    /// </summary>
    public static string Map(int id) => "Map" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
