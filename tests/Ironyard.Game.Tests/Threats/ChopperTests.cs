/*
 * Plays through the helicopter's life on a headless stage: the climb, the flight along its way
 * points, the turn to the player, firing and dodging, and the flight home once shot down. Each
 * test builds a ThreatStage, which sets the tuning values and clears the game-over flag, then
 * spawns a helicopter and steps frames or seconds before reading its fields. Hits go straight in
 * through ApplyHit, so no gun or aiming is involved. The kill totals are static, so they are
 * compared with values read beforehand.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Rewards.Quests;

namespace Ironyard.Game.Tests.Threats;

public class ChopperTests
{
    private static readonly Vector3 Spawn = new(0, 0, 30);
    /// <summary>
    /// Each leg is about 5.7 units long (4 across, 4 nearer), and the last point is 22 units from
    /// the player at the origin.
    /// </summary>
    private static readonly Vector3[] Path = [new(4, 0, 26), new(0, 0, 22)];

    [Fact]
    public void It_climbs_five_units_flies_its_way_points_turns_in_for_a_second_then_faces_the_player()
    {
        var stage = new ThreatStage();
        var chopper = stage.Chopper(Spawn, 100, Path);
        // 5 units at 3 a second: 50 frames.
        stage.Frames(51);
        Assert.Equal(5f, chopper.Transform.Position.Y, 3);
        Assert.True(chopper.driveForward);
        // lookAtTarget rises above zero once the turn begins, so it marks the end of the path. The
        // turn takes a second, and 1.05 s later it must be over.
        Assert.True(stage.Host.RunUntil(() => chopper.lookAtTarget > 0f, 10f));
        Assert.True(NPC_InRange(chopper.Transform.Position, Path[^1]));
        Assert.False(chopper.hasReached);
        stage.Seconds(1.05f);
        Assert.True(chopper.hasReached);
        var facing = chopper.Transform.Forward;
        // Both directions are flattened to the floor plane, because the helicopter's height would
        // tilt the comparison. A dot product above 0.99 allows about 8 degrees of error.
        var toPlayer = Vector3.Normalize(new Vector3(0, 0, 0) - chopper.Transform.Position with { Y = 0 });
        Assert.True(Vector3.Dot(Vector3.Normalize(facing with { Y = 0 }), toPlayer) > 0.99f, $"faces {facing}");
    }

    private static bool NPC_InRange(Vector3 a, Vector3 b) => Game.Combat.Enemies.NPC.InRange(a, b, 0.25f);

    /// <summary>
    /// A burst is the ratio times the player's damage, cut to a whole number: 0.2 × 10 = 2. At a
    /// rate of 0.5 the window is 1.51 s and holds three bursts, so 6 health is lost.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10, 10)]
    [InlineData(0.5f, 0.2f, 10, 2)]
    public void In_position_it_bursts_at_the_attack_interval_for_the_truncated_damage(float rate, float ratio, int playerDamage, int burst)
    {
        var stage = new ThreatStage(attackRate: rate, damageRatio: ratio, playerDamage: playerDamage);
        var chopper = stage.Chopper(Spawn, 100, Path);
        Assert.True(stage.Host.RunUntil(() => chopper.hasReached, 15f));
        int before = stage.Health;
        // The extra 0.01 s lets the third burst fall inside the window, while a fourth would need
        // another whole interval.
        stage.Seconds(3f * rate + 0.01f);
        Assert.Equal(3 * burst, before - stage.Health);
        Assert.Equal(burst, chopper.damage);
    }

    [Fact]
    public void A_hit_on_the_approach_opens_its_bar_and_hurts_without_a_dodge_and_a_kill_then_sends_it_home()
    {
        var stage = new ThreatStage();
        var chopper = stage.Chopper(Spawn, 100, Path);
        // The climb takes about 1.67 s, so by now the helicopter is flying its path but has not
        // reached its position.
        stage.Seconds(2.5f);
        Assert.True(chopper.driveForward);
        chopper.ApplyHit(30, isHeadShot: false);
        Assert.Equal(70, chopper.health);
        Assert.True(chopper.hasRegister);
        Assert.False(chopper.isMoving || chopper.isVertical);

        int kills = Quest.TotalKill, heads = Quest.TotalHeadShoot;
        // 80 is more than the 70 health left, so this single hit raises both totals and turns the
        // flight round.
        chopper.ApplyHit(80, isHeadShot: true);
        Assert.Equal(kills + 1, Quest.TotalKill);
        Assert.Equal(heads + 1, Quest.TotalHeadShoot);
        Assert.True(chopper.driveBackWord);
        Assert.False(chopper.driveForward);
        chopper.ApplyHit(50, isHeadShot: true); // already down
        Assert.Equal(kills + 1, Quest.TotalKill);
        Assert.Equal(1, chopper.KillsReported);
        stage.Frames(1);
        Assert.False(chopper.currentObject!.IsAlive);

        // It never turns in to fight again: it flies back and is gone.
        int health = stage.Health;
        // Held in a local so that its removal can be watched from outside the helicopter.
        var go = chopper.GameObject;
        Assert.True(stage.Host.RunUntil(() => !go.IsAlive, 20f));
        Assert.False(chopper.hasReached);
        Assert.Equal(health, stage.Health);
    }

    [Fact]
    public void Shot_down_while_still_climbing_it_heads_home_instead_of_out()
    {
        var stage = new ThreatStage();
        var chopper = stage.Chopper(Spawn, 20, Path);
        // After 0.5 s it has climbed about 1.5 of its 5 units. The next 1.5 s run past the 1.67 s
        // a full climb takes, so driveForward would be true by then if the kill had not cancelled
        // the way out.
        stage.Seconds(0.5f);
        chopper.ApplyHit(25, isHeadShot: false);
        stage.Seconds(1.5f);
        Assert.False(chopper.driveForward);
        var go = chopper.GameObject;
        Assert.True(stage.Host.RunUntil(() => !go.IsAlive, 20f));
        Assert.Equal(1, chopper.KillsReported);
    }

    [Fact]
    public void A_head_shot_counts_only_when_it_is_the_killing_hit()
    {
        var stage = new ThreatStage();
        var chopper = stage.Chopper(Spawn, 50, Path);
        stage.Frames(5);
        int heads = Quest.TotalHeadShoot;
        // This head shot leaves 30 of 50 health, so it does not kill. The next hit takes exactly
        // those 30 but misses the head, so neither raises the total.
        chopper.ApplyHit(20, isHeadShot: true);
        Assert.Equal(heads, Quest.TotalHeadShoot);
        chopper.ApplyHit(30, isHeadShot: false);
        Assert.Equal(heads, Quest.TotalHeadShoot);
        Assert.False(LevelTask.isHeadShot);
    }

    [Fact]
    public void In_position_a_hit_slides_it_one_step_to_its_left_and_the_pause_blocks_the_next_dodge()
    {
        var stage = new ThreatStage();
        var chopper = stage.Chopper(Spawn, 500, Path);
        Assert.True(stage.Host.RunUntil(() => chopper.hasReached, 15f));
        var from = chopper.Transform.Position;
        // Read before the hit, since the helicopter's facing may change while it slides.
        var left = -chopper.Transform.Right with { Y = 0 };
        chopper.ApplyHit(1, false);
        Assert.True(chopper.isMoving);
        stage.Seconds(1.1f); // step distance 1 at speed 1
        Assert.False(chopper.isMoving);
        var moved = chopper.Transform.Position - from;
        Assert.Equal(1f, moved.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(left)) > 0.95f);
        chopper.ApplyHit(1, false);
        Assert.False(chopper.isMoving); // paused for 3 seconds
        stage.Seconds(3.1f);
        chopper.ApplyHit(1, false);
        Assert.True(chopper.isMoving);
    }

    [Fact]
    public void A_hostage_shown_at_its_start_stays_its_target()
    {
        var stage = new ThreatStage();
        var hostage = new GameObject("Hostage");
        hostage.Transform.Position = new Vector3(-3, 0.8f, 2);
        stage.Runtime.Add(hostage);
        // The target is chosen at the helicopter's start, so the static hostage fields must be set
        // before it is created. Hiding the hostage afterwards leaves playerPoint where it was.
        Hostage.location = hostage.Transform;
        Hostage.isVisible = true;
        var chopper = stage.Chopper(Spawn, 100, Path);
        stage.Frames(2);
        Assert.Equal(hostage.Transform.Position, chopper.playerPoint);
        Hostage.isVisible = false;
        stage.Frames(2);
        Assert.Equal(new Vector3(-3, 0.8f, 2), chopper.playerPoint);
    }

    [Fact]
    public void Game_over_holds_its_fire()
    {
        var stage = new ThreatStage();
        var chopper = stage.Chopper(Spawn, 100, Path);
        Assert.True(stage.Host.RunUntil(() => chopper.hasReached, 15f));
        // At the default rate and ratio, three seconds of fire would cost 3 × 10 = 30 health, so
        // an unchanged figure shows that the flag stops it. The next ThreatStage clears the flag.
        GamePlayManager.isGameOver = true;
        int before = stage.Health;
        stage.Seconds(3f);
        Assert.Equal(before, stage.Health);
    }
}
