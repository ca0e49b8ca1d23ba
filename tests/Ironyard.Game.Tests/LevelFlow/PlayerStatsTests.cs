/*
 * Checks the player's health through damage, a granted continue and a refused one, on a level
 * opened and begun for each test. The tests set or lower the health directly, then read the
 * slider, the screen tint, the sounds and the view's tilt that follow from it.
 */
using Ironyard.Game.Combat.Player;

namespace Ironyard.Game.Tests.LevelFlow;

public class PlayerStatsTests
{
    /// <summary>
    /// Half of 85 is 42.5 and half of 75 is 37.5; rounding to even takes them to 42 and 38, whereas
    /// rounding halves up would give 43.
    /// </summary>
    [Theory]
    [InlineData(85, 42)]
    [InlineData(75, 38)]
    public void A_continue_restores_half_the_health_rounded_to_even(int max, int restored)
    {
        var level = new LevelFixture().Open(2).Begin();
        var stats = level.Player;
        stats.MaxHealth = max;
        stats.health = 0;
        stats.SetSaveRequest(true);
        Assert.Equal(restored, stats.health);
        Assert.Equal(restored / (float)max, stats.healthUISlider!.Value, 4);
    }

    [Fact]
    public void Hits_lower_the_health_and_tint_the_screen_and_empty_hits_do_nothing()
    {
        var level = new LevelFixture().Open(2).Begin();
        var stats = level.Player;
        int full = stats.health;
        stats.ApplyDamage(0);
        // Subtracting a negative hit would raise the health, so it must be ignored just like zero.
        stats.ApplyDamage(-4);
        Assert.Equal(full, stats.health);
        Assert.Equal(0f, stats.damageScreenFX!.Color.a);

        stats.ApplyDamage(5);
        Assert.Equal(full - 5, stats.health);
        Assert.True(stats.damageScreenFX.Color.a > 0f);
        level.Host.Step(1f);
        Assert.True(stats.damageScreenFX.Color.a <= 0f, "the tint should fade within a second");
        Assert.Equal((full - 5) / (float)full, stats.healthUISlider!.Value, 4);
    }

    [Fact]
    public void A_refused_continue_kills_the_player_once_and_tips_the_view_over()
    {
        var level = new LevelFixture().Open(2).Begin();
        var stats = level.Player;
        var view = stats.Transform.GetChild(0); // the view leaves the player when it dies
        stats.ApplyDamage(stats.health);
        level.Manager.CancelSave();
        Assert.True(PlayerStats.isPlayerDead);
        Assert.True(level.Played("Pain"));
        // A second death call must not replay the sound.
        stats.PlayerDeath();
        Assert.Equal(1, level.CountPlayed("Pain"));
        level.Host.Step(1.5f);
        float roll = view.EulerAngles.Z;
        // Brings the roll into 0 to 360 first, so that -270 and 90 count as the same tilt.
        Assert.InRange((roll % 360f + 360f) % 360f, 89f, 92f);
    }
}
