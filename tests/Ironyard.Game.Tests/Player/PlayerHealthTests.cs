/*
 * Hits the player of an opened level with chosen amounts of damage and reads back the health, the
 * bar, the vibration and the state after death. A fatal hit does not kill at once: it offers a
 * continue, and the test then either takes it through the manager's Action or refuses it with
 * CancelSave. The first two tests clear the initialised flag and set the health by hand, so the
 * next hit has to work out the maximum itself.
 */
using Ironyard.Engine.Physics;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Services.Settings;

namespace Ironyard.Game.Tests.Player;

/// <summary>The player's health in a level: the bar and the full health, the tint and vibration, the continue and death.</summary>
public class PlayerHealthTests
{
    /// <summary>
    /// Counts the calls and ignores their length, so a test can tell one buzz from none.
    /// </summary>
    private sealed class CountingVibrator : IVibrator
    {
        public int Count;
        public void Vibrate(int milliseconds) => Count++;
    }

    [Fact]
    public void The_full_health_is_recorded_before_the_first_hit_so_that_hit_moves_the_bar()
    {
        var level = new LevelFixture().Open(2).Begin();
        var stats = level.Player;
        // Health set by a caller that never refreshed the bar: the first hit must still count from the full figure.
        stats.hasInit = false;
        stats.health = 80;
        stats.ApplyDamage(20);
        Assert.Equal(80f, stats.MaxHealth);
        // The maximum is taken as 80 before the 20 comes off, leaving 60 of 80, or 0.75. Recorded
        // after the hit it would be 60, and the bar would still look full.
        Assert.Equal(0.75f, stats.healthUISlider!.Value, 4);
        Assert.True(stats.damageScreenFX!.Color.a > 0f, "a hit tints the screen");
    }

    [Fact]
    public void A_continue_after_a_fatal_first_hit_restores_half_of_the_real_maximum()
    {
        var level = new LevelFixture().Open(2).Begin();
        var stats = level.Player;
        stats.hasInit = false;
        stats.health = 80;
        stats.ApplyDamage(500);
        Assert.True(level.Manager.saveMe!.ActiveSelf, "running out offers the continue");
        level.Manager.Action(); // the continue's video was watched
        // Half of the recorded 80 is 40, and the bar shows 0.5. The 500 of damage has no bearing
        // on the result, however far it exceeds the health.
        Assert.Equal(40, stats.health);
        Assert.Equal(0.5f, stats.healthUISlider!.Value, 4);
        Assert.False(PlayerStats.isPlayerDead);
    }

    [Fact]
    public void A_hit_vibrates_and_an_empty_hit_does_not()
    {
        var level = new LevelFixture().Open(2).Begin();
        var vibrator = new CountingVibrator();
        VibrationManager.Device = vibrator;
        level.Player.ApplyDamage(0);
        // Negative damage counts as empty too, so the device stays silent for it as for zero.
        level.Player.ApplyDamage(-3);
        Assert.Equal(0, vibrator.Count);
        level.Player.ApplyDamage(1);
        Assert.Equal(1, vibrator.Count);
    }

    [Fact]
    public void Death_drops_the_view_as_a_falling_body_that_does_not_turn_and_puts_the_gun_away()
    {
        var level = new LevelFixture().Open(2).Begin();
        var stats = level.Player;
        var view = stats.Transform.GetChild(0);
        var look = stats.GetComponent<FPSController>()!;
        var holder = view.GameObject.GetComponentInChildren<WeaponHolderAnimator>()!;
        var sway = view.GameObject.GetComponentInChildren<WeaponSway>()!;
        // The eye height is noted while the view still hangs on the player, as the starting point
        // for measuring the fall.
        float eye = view.Position.Y;

        stats.ApplyDamage(stats.health);
        // Refusing the continue is what completes the death, so the checks on the body come after
        // it.
        level.Manager.CancelSave();
        Assert.True(PlayerStats.isPlayerDead);
        // The view is cut loose from the player, so the body it carries can fall by itself.
        Assert.Null(view.Parent);
        var body = view.GameObject.GetComponent<Rigidbody>()!;
        Assert.Equal(PlayerStats.FallMass, body.Mass);
        Assert.True(body.FreezeRotation);
        Assert.False(body.IsKinematic);
        Assert.Equal(PlayerStats.FallRadius, view.GameObject.GetComponent<SphereCollider>()!.Radius);
        Assert.NotNull(view.GameObject.GetComponent<Sleep>());
        Assert.False(look.Enabled);
        Assert.False(sway.Enabled);
        Assert.True(holder.GetBool(WeaponHolderAnimator.HideParameter));
        Assert.Null(stats.GetComponent<WeaponManager>()!.ActiveWeapon);

        level.Host.Step(1.5f);
        Assert.True(view.Position.Y < eye - 0.3f, $"the view should fall (from {eye} to {view.Position.Y})");
        Assert.True(holder.Raised < 0.01f, "the gun drops out of view");
        // Brings the angle into 0 to 360 before the range check: a roll reported as -270 becomes
        // 90. The body's rotation is frozen, so this quarter turn on its side does not come from
        // tumbling.
        float roll = (view.EulerAngles.Z % 360f + 360f) % 360f;
        Assert.InRange(roll, 89f, 92f);
    }
}
