/*
 * Checks the launcher's cycle of counting down, firing a rocket and hurting the player where it
 * lands, for single and double launchers. Most tests wait for launched to turn true and then let
 * UntilHurt run the stage until the player's health changes. Damage goes in through Hit, or
 * through the MissileProxy on a rocket. The moment of destruction matters: with a rocket in the
 * air the launcher must last until it lands, while between launches it only burns for a while and
 * goes.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Combat.Threats;

namespace Ironyard.Game.Tests.Threats;

public class MissileTests
{
    private static readonly Vector3 At = new(0, 0, 30);

    /// <summary>
    /// A double launcher waits half as long and hits half as hard: 4 s and 60 against 8 s and 120.
    /// Strength 1.5 shortens the single wait to 7 s and lifts its damage to 130, and the double
    /// again has half, 3.5 s and 65.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 8f, 120)]
    [InlineData(false, 1.5f, 7f, 130)]
    [InlineData(true, 1f, 4f, 60)]
    [InlineData(true, 1.5f, 3.5f, 65)]
    public void The_countdown_and_the_hit_follow_the_strength(bool isDouble, float strength, float wait, int damage)
    {
        var stage = new ThreatStage(enemyStrength: strength, attackRate: 1f, damageRatio: 1f, playerDamage: 10);
        var launcher = stage.Launcher(At, isDouble: isDouble);
        stage.Frames(1);
        Assert.Equal(wait, launcher.waitTime, 4);
        Assert.Equal(damage, launcher.damage);

        // Nothing leaves before the countdown (one frame's pause, then the wait).
        stage.Seconds(wait - 0.1f);
        Assert.False(launcher.launched);
        // The 0.3 s covers the 0.1 s held back above and the one-frame pause, with a little slack.
        Assert.True(stage.Host.RunUntil(() => launcher.launched, 0.3f));
        int before = stage.Health;
        // About 30 units to the player at 20 a second.
        float flight = stage.UntilHurt(3f);
        // 30 units at 20 a second take 1.5 s. The lower bound also rejects the -1 that UntilHurt
        // returns when nothing lands in time.
        Assert.InRange(flight, 1.2f, 1.8f);
        Assert.Equal(damage, before - stage.Health);
        Assert.True(BombEffect.me!.blastEffect!.ActiveSelf);
        // Landing resets launched, which is what lets a later launch be awaited on the same flag.
        Assert.False(launcher.launched);
        Assert.Equal(0f, launcher.Fill);
    }

    [Fact]
    public void A_double_launcher_fires_its_rockets_one_after_the_other_and_both_return_a_second_after_the_first_lands()
    {
        var stage = new ThreatStage();
        var launcher = stage.Launcher(At, isDouble: true);
        var first = launcher.rocket!;
        var second = launcher.secondRocket!;
        Assert.True(stage.Host.RunUntil(() => launcher.launched, 6f));
        // One frame is enough to move the flying rocket off its resting place, while the waiting
        // one still sits exactly on its own.
        stage.Frames(1);
        Assert.NotEqual(second.Transform.LocalPosition, launcher.local2); // the second rocket flies first
        Assert.Equal(launcher.local1, first.Transform.LocalPosition);
        Assert.True(stage.UntilHurt(3f) > 0f);
        Assert.False(second.ActiveSelf);
        Assert.True(first.ActiveSelf);

        Assert.True(stage.Host.RunUntil(() => launcher.launched, 6f));
        Assert.True(stage.UntilHurt(3f) > 0f);
        Assert.False(first.ActiveSelf);
        // The second rocket is still hidden from the earlier landing: a spent rocket does not come
        // back until its partner has landed too.
        Assert.False(second.ActiveSelf);
        stage.Seconds(1.05f);
        Assert.True(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Equal(launcher.local1, first.Transform.LocalPosition);
        Assert.Equal(launcher.local2, second.Transform.LocalPosition);
    }

    [Fact]
    public void Destroyed_while_its_rocket_flies_the_rocket_still_lands_and_hurts_and_nothing_is_fired_again()
    {
        var stage = new ThreatStage();
        var launcher = stage.Launcher(At, health: 40);
        Assert.True(stage.Host.RunUntil(() => launcher.launched, 10f));
        // 40 health drops to 15, the next 25 kills, and the third hit must not report another
        // kill.
        launcher.Hit(25);
        Assert.False(launcher.killed);
        launcher.Hit(25);
        Assert.True(launcher.killed);
        launcher.Hit(25); // a wreck takes no more
        Assert.Equal(1, launcher.KillsReported);
        Assert.True(launcher._destroyOnBlast);
        stage.Frames(1);
        Assert.All(launcher.colliders, c => Assert.False(c.IsAlive));

        // Fetched before the landing, because the launcher is gone by the time the rocket's own
        // removal is checked.
        var rocket = launcher.rocket!;
        int before = stage.Health;
        Assert.True(stage.UntilHurt(3f) > 0f);
        Assert.Equal(launcher.damage, before - stage.Health);
        stage.Frames(1);
        Assert.False(rocket.IsAlive);
        Assert.False(launcher.IsAlive);
        int after = stage.Health;
        // 12 s is longer than the 8 s wait plus 1.5 s of flight, so a launcher still at work would
        // have hurt the player again.
        stage.Seconds(12f);
        Assert.Equal(after, stage.Health);
        Assert.False(launcher.GameObject.IsAlive); // the wreck is gone too
    }

    [Fact]
    public void Destroyed_between_launches_it_burns_and_disappears_three_seconds_later()
    {
        var stage = new ThreatStage();
        var launcher = stage.Launcher(At, health: 10);
        // One second into an 8 s wait no rocket is in the air, so nothing delays the wreck's
        // removal.
        stage.Seconds(1f);
        launcher.Hit(10);
        Assert.True(launcher.blastEffect!.ActiveSelf);
        Assert.False(launcher.ui!.ActiveSelf);
        Assert.All(launcher.allMesh, m => Assert.Equal(launcher.newMat, m.Tint));
        var go = launcher.GameObject;
        stage.Seconds(2.9f);
        Assert.True(go.IsAlive);
        stage.Seconds(0.2f);
        Assert.False(go.IsAlive);
        // This is the health the stage gives the player, so no rocket has landed.
        Assert.Equal(100000, stage.Health);
    }

    [Fact]
    public void The_target_is_taken_at_the_start_and_a_pause_holds_the_rocket_in_the_air()
    {
        var stage = new ThreatStage();
        var launcher = stage.Launcher(At);
        stage.Frames(2);
        Assert.Equal(stage.View, launcher.myCam);
        Assert.True(stage.Host.RunUntil(() => launcher.launched, 10f));
        // The view is 1.6 above the floor, so the aim point lies at height 0.6.
        Assert.Equal(stage.View.Position + new Vector3(0, -1, 0), launcher.v);
        var rocket = launcher.rocket!.Transform;
        stage.Frames(3);
        Time.timeScale = 0f;
        try
        {
            var held = rocket.Position;
            // Two seconds are longer than the whole 1.5 s flight, so a rocket that ignored
            // timeScale would have landed by now.
            stage.Seconds(2f);
            Assert.True(Vector3.Distance(held, rocket.Position) < 1e-4f);
            Assert.True(launcher.launched);
        }
        finally
        {
            // timeScale is static, so it is restored even when an assertion fails; left at zero it
            // would also stop the flight awaited below.
            Time.timeScale = 1f;
        }
        Assert.True(stage.UntilHurt(3f) > 0f);
    }

    [Fact]
    public void Hits_on_a_rocket_reach_its_launcher_at_the_upper_damage()
    {
        var stage = new ThreatStage();
        var launcher = stage.Launcher(At, health: 100);
        stage.Frames(1);
        var proxy = launcher.rocket!.GetComponent<MissileProxy>()!;
        Assert.Null(proxy.HeadHeight);
        proxy.TakeHit(30, headShot: false, launcher.rocket.Transform.Position);
        Assert.Equal(70, launcher.health);
    }
}
