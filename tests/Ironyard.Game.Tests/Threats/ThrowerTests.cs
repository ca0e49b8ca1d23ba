/*
 * Follows the soldiers that throw bombs and knives from arrival to the strike on the player.
 * ThreatStage.Soldier puts the soldier at its spot, and a few frames later its BombHandler or
 * KnifeHandler is running and can be read. The bomb is one object that leaves the hand and returns
 * to it after each landing, while a knife is a separate Projectile that disappears after its
 * strike. The tests also cover a thrower killed before or after the bomb leaves its hand, and a
 * game that ends with a knife in the air.
 */
using System.Numerics;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Threats;

namespace Ironyard.Game.Tests.Threats;

public class ThrowerTests
{
    private static readonly Vector3 At = new(0, 0, 8);

    /// <summary>
    /// Strength changes the bomb and the speed but not the burst, which stays at ratio 1 × damage
    /// 10. At 1.5 the speed is 1.25, and the bomb's 62 fits the same factor: 50 × 1.25 = 62.5, kept
    /// as a whole number.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 50, 1f)]
    [InlineData(1.5f, 10, 62, 1.25f)]
    public void The_bomb_thrower_takes_its_figures_from_the_strength(float strength, int burst, int bomb, float speed)
    {
        var stage = new ThreatStage(enemyStrength: strength, damageRatio: 1f, playerDamage: 10);
        var npc = stage.Soldier("GAA", At);
        stage.Frames(2);
        var handler = (BombHandler)npc.granide!;
        Assert.Equal(burst, handler.damage2);
        Assert.Equal(bomb, handler.damage);
        Assert.Equal(speed, handler.speed);
    }

    [Fact]
    public void Bursts_every_interval_then_a_throw_at_a_charge_of_three_and_a_half_lands_a_bomb_on_the_player()
    {
        var stage = new ThreatStage(damageRatio: 1f, playerDamage: 10);
        var npc = stage.Soldier("GAA", At);
        stage.Frames(2);
        var handler = (BombHandler)npc.granide!;
        Assert.True(handler.Enabled); // switched on at arrival
        int start = stage.Health;

        // Bursts come at about 1, 2 and 3 s. The window closes just short of a charge of 3.5, so
        // the throw must not have begun.
        stage.Seconds(3.35f);
        Assert.Equal(30, start - stage.Health); // three bursts of 10; the soldier's own rifle stays quiet
        Assert.False(handler.hasInit);
        Assert.True(stage.Host.RunUntil(() => handler.hasInit, 0.25f)); // charge 3.5: "Take"
        Assert.True(handler.currentValue >= 3.5f);
        Assert.True(handler.wait3 > 0f);

        // Three half-second stages (take, wind-up, let go; the second starts in the frame the first
        // ends), then it flies 20 units a second over about 8 units.
        stage.Seconds(1.35f);
        Assert.False(handler.launched);
        Assert.True(stage.Host.RunUntil(() => handler.launched, 0.3f));
        Assert.Equal(30, start - stage.Health); // no bursts while it throws
        // In flight the bomb has no parent, so it no longer moves with the soldier; after the
        // landing it hangs on saveParent again, hidden until it is needed.
        Assert.Null(handler.g!.Transform.Parent);
        int beforeLanding = stage.Health;
        // 8 units at 20 a second take about 0.4 s, well inside the limit.
        Assert.True(stage.Host.RunUntil(() => handler.Landings == 1, 1f));
        Assert.Equal(50, beforeLanding - stage.Health);
        Assert.True(BombEffect.me!.blastEffect!.ActiveSelf);
        Assert.Equal(handler.saveParent, handler.g.Transform.Parent);
        Assert.False(handler.g.ActiveSelf);
        Assert.Equal(0f, handler.currentValue);

        // The next throw starts 3.5 seconds after the landing.
        stage.Seconds(3.4f);
        Assert.False(handler.hasInit);
        stage.Seconds(0.2f);
        Assert.True(handler.hasInit);
    }

    [Fact]
    public void A_bomb_thrower_killed_while_its_bomb_flies_still_lands_it_and_then_its_remains_go()
    {
        var stage = new ThreatStage(damageRatio: 1f, playerDamage: 10);
        // Twice the usual distance gives a flight of about 0.8 s, which leaves time to kill the
        // soldier while the bomb is in the air.
        var npc = stage.Soldier("GAA", new Vector3(0, 0, 16), health: 10);
        stage.Frames(2);
        var handler = (BombHandler)npc.granide!;
        Assert.True(stage.Host.RunUntil(() => handler.launched, 8f));
        var bomb = handler.g!;
        npc.GetHit(20, headShoot: false);
        stage.Frames(1);
        Assert.False(npc.IsAlive);
        // The handler outlives its soldier because the bomb still needs it to land; destroyOnBlast
        // makes it go afterwards.
        Assert.True(handler.IsAlive);
        Assert.True(handler.destroyOnBlast);
        int before = stage.Health;
        Assert.True(stage.Host.RunUntil(() => stage.Health != before, 1.5f));
        Assert.Equal(50, before - stage.Health);
        stage.Frames(1);
        Assert.False(handler.IsAlive);
        Assert.False(bomb.IsAlive);
        int after = stage.Health;
        // A full round of charge, throw and flight takes about 3.5 + 1.5 + 0.8 = 5.8 s, so 6 s
        // would show any further bomb.
        stage.Seconds(6f);
        Assert.Equal(after, stage.Health);
    }

    [Fact]
    public void A_bomb_thrower_killed_with_the_bomb_in_hand_takes_it_along()
    {
        var stage = new ThreatStage();
        var npc = stage.Soldier("GAA", At, health: 10);
        // After two frames the charge is far below 3.5, so the bomb is still in the hand and is
        // removed together with the handler.
        stage.Frames(2);
        var handler = (BombHandler)npc.granide!;
        var bomb = handler.g!;
        npc.GetHit(20, headShoot: false);
        stage.Frames(1);
        Assert.False(handler.IsAlive);
        Assert.False(bomb.IsAlive);
    }

    [Fact]
    public void The_knife_thrower_throws_knives_of_three_times_its_damage_that_strike_half_a_second_later()
    {
        // myDamage = trunc(0.5 × 10) = 5, so knives of 15.
        var stage = new ThreatStage(damageRatio: 0.5f, playerDamage: 10);
        var npc = stage.Soldier("KAA", At);
        stage.Frames(2);
        var handler = (KnifeHandler)npc.knife!;
        Assert.Equal(5, npc.myDamage);
        Assert.True(handler.Enabled);

        Assert.True(stage.Host.RunUntil(() => handler.Thrown == 1, 4f));
        var knife = stage.Runtime.FindObjectOfType<Projectile>()!;
        Assert.Equal(15, knife.damage);
        int before = stage.Health;
        int frames = 0;
        // The cap of 60 frames, two seconds, ends the loop when the knife never strikes; the
        // health check below then fails.
        while (stage.Health == before && frames < 60)
        {
            stage.Frames(1);
            frames++;
        }
        Assert.Equal(15, before - stage.Health);
        // 0.5 s is 15 frames, with one frame of tolerance either way.
        Assert.InRange(frames, 14, 16); // 0.5 s at 30 frames a second
        stage.Frames(1);
        Assert.False(knife.IsAlive);

        // The throw ends, and after a second's rest the next one comes.
        Assert.True(stage.Host.RunUntil(() => handler.throwTimer <= 0f, 1f));
        Assert.True(stage.Host.RunUntil(() => handler.Thrown == 2, 3f));
    }

    [Fact]
    public void A_knife_in_the_air_vanishes_when_the_game_is_over()
    {
        var stage = new ThreatStage(damageRatio: 0.5f);
        var npc = stage.Soldier("KAA", At);
        var handler = (KnifeHandler)npc.knife!;
        Assert.True(stage.Host.RunUntil(() => handler.Thrown == 1, 4f));
        GamePlayManager.isGameOver = true;
        int before = stage.Health;
        // A knife needs about 15 frames to strike, so after two its absence comes from the flag
        // and not from a hit.
        stage.Frames(2);
        Assert.Null(stage.Runtime.FindObjectOfType<Projectile>());
        Assert.Equal(before, stage.Health);
    }
}
