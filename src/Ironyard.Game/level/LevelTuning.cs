using Ironyard.Game.Services.Tuning;

namespace Ironyard.Game.Level;

/// <summary>The tuning's health scaling for the level being played. It lives with the levels because
/// the tuning knows no levels; called as <c>GameSettings.me.CurrentHealth(h)</c>.</summary>
public static class LevelTuning
{
    /// <summary>A health value scaled for the current level (<see cref="LevelLoader.CurrentLevel"/>) among
    /// all the catalogue's levels; see <see cref="GameSettings.CurrentHealth(float, int, int)"/>.</summary>
    public static int CurrentHealth(this GameSettings tuning, float health) =>
        tuning.CurrentHealth(health, LevelLoader.CurrentLevel, LevelDescription.me?.allLevels.Length ?? 0);
}
