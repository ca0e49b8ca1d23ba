/*
 * Checks how a soldier reaches its point, turns to the player, and answers a hit with the move its
 * skill allows: a sidestep, a jump, a crouch or a walk to cover. The moves are set off by
 * GetHit(1, false), which hurts too little to kill, and are followed through the soldier's public
 * state. Pause, step speed and step distance come from the static SelectLevel.enemyStrength, which
 * the SoldierStage constructor writes, so a test that builds a stage does not depend on what ran
 * before it.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;

namespace Ironyard.Game.Tests.Enemies;

public class SoldierMovementTests
{
    [Fact]
    public void A_soldier_walks_to_its_point_arrives_strictly_inside_half_a_unit_and_stops_navigating_half_a_second_later()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("AE", new Vector3(0, 0, 0), walkTo: new Vector3(0, 0, 4));
        stage.Seconds(1f);
        Assert.False(npc.hasReached);
        // Arrival begins at 4 - 0.5 = 3.5, so this range means under way but not yet there.
        Assert.InRange(npc.Transform.Position.Z, 0.8f, 3.5f);
        Assert.True(npc.animator!.GetFloat("Forward") > 0.3f, "the walk shows in the legs");
        Assert.True(stage.Host.RunUntil(() => npc.hasReached, 5f));
        var marker = npc.states!.targetToFollow!;
        Assert.Equal(npc.Transform.Position, marker.Position); // the marker is put on the soldier
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), npc.Transform.Position) < 0.5f);
        Assert.True(npc.agent!.Enabled);
        // Slightly longer than the half second for which the agent stays on after arrival. From
        // then on the body is kinematic and takes no part in collisions.
        stage.Seconds(0.6f);
        Assert.False(npc.agent.Enabled);
        Assert.True(npc.body!.IsKinematic);
        Assert.False(npc.body.DetectCollisions);
        Assert.NotNull(npc.shadow!.GetComponent<FollowTarget>());
    }

    [Fact]
    public void A_point_at_the_worlds_origin_is_walked_to_like_any_other()
    {
        var stage = new SoldierStage();
        // Here the target equals the default vector, so whether there is a target has to be told
        // by hasTarget and not by comparing the position with zero.
        var npc = stage.Spawn("AA", new Vector3(0, 0, -3), walkTo: Vector3.Zero);
        Assert.True(stage.Host.RunUntil(() => npc.hasReached, 5f));
        Assert.True(npc.aiControl!.hasTarget);
        Assert.True(new Vector2(npc.Transform.Position.X, npc.Transform.Position.Z).Length() < 0.5f);
    }

    [Fact]
    public void Once_there_it_turns_its_chest_and_head_to_the_player()
    {
        var stage = new SoldierStage();
        // Spawned on its own point, so it has no way to walk. Three units to the side of a player
        // 12 units off, it must turn about 14 degrees from +z, well beyond the tolerances below.
        var npc = stage.Spawn("AM", new Vector3(3, 0, 0));
        stage.Seconds(1.5f);
        Assert.True(npc.lookAtTarget);
        Assert.Equal(1f, npc.delta);
        var toPlayer = stage.Player.Transform.Position - npc.chest!.Position;
        Assert.True(VectorMath.Angle(npc.chest.Forward, toPlayer) < 2f);
        Assert.True(VectorMath.Angle(npc.neck!.Forward, toPlayer) < 2f);
        // The body turns on the ground only, so the height is dropped for it, while chest and neck
        // are measured against the true direction.
        var flat = toPlayer with { Y = 0 };
        Assert.True(VectorMath.Angle(npc.Transform.Forward, flat) < 5f, "the body has turned to face the player");
    }

    /// <summary>
    /// Between 1 and 2 a stronger level shortens the pause from 3 to 1 and raises speed and
    /// distance with the strength. At 2.5 both stay at 2, so the growth is capped there.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f, 1f)]
    [InlineData(1.5f, 2f, 1.5f, 1.5f)]
    [InlineData(2.5f, 1f, 2f, 2f)]
    public void Strength_sets_pause_step_speed_and_step_distance(float strength, float pause, float speed, float distance)
    {
        SelectLevelStrength(strength);
        Assert.Equal(pause, NPC.Pause, 4);
        Assert.Equal(speed, NPC.StepSpeed, 4);
        Assert.Equal(distance, NPC.StepDistance, 4);
    }

    /// <summary>
    /// Writes the static that the NPC values are worked out from, so this theory needs no stage.
    /// </summary>
    private static void SelectLevelStrength(float s) => Game.Level.SelectLevel.enemyStrength = s;

    /// <summary>
    /// The limit passed in is already squared: 0.6 apart gives 0.36, which is outside 0.25 but
    /// inside 0.5, and 0.49 gives 0.2401, just inside 0.25. The heights 5 and -3 must not matter.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.25f, false)]
    [InlineData(0.6f, 0.5f, true)]
    [InlineData(0.49f, 0.25f, true)]
    public void In_range_compares_the_squared_ground_distance(float apart, float distance, bool inside)
    {
        Assert.Equal(inside, NPC.InRange(new Vector3(0, 5, 0), new Vector3(apart, -3, 0), distance));
    }

    [Fact]
    public void The_first_sidestep_goes_left_the_next_right_and_a_walk_that_cannot_arrive_ends_after_a_few_seconds()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("EE", new Vector3(0, 0, 0));
        stage.Seconds(1f);
        Assert.True(npc.hasReached);
        var start = npc.Transform.Position;
        npc.GetHit(1, false);
        // A walkTimer of 1 marks a sidestep under way, and 0 means none. The step distance at
        // strength 1 is one unit, so the goal lies about 1 to the side.
        Assert.Equal(1f, npc.walkTimer);
        Assert.True(npc.desireLoc.X < start.X - 0.9f, "the soldier faces +z, so its left is -x");
        Assert.True(stage.Host.RunUntil(() => npc.walkTimer == 0f, 4f));
        Assert.False(npc.isBusy);
        Assert.Equal(NPC.Pause, npc.moveGap, 1);

        npc.GetHit(1, false); // in the pause: no new move
        Assert.Equal(0f, npc.walkTimer);
        // Outlasts the pause of 3 seconds, after which a hit starts a move again.
        stage.Seconds(3.2f);
        var before = npc.Transform.Position;
        npc.GetHit(1, false);
        Assert.True(npc.desireLoc.X > before.X + 0.9f, "the second walk goes right");
        npc.agent!.Speed = 0f; // blocked: it can never get there
        // Still trying after 3.5 seconds and given up by 4.5, so the limit lies between. Without
        // one, a blocked soldier would stay busy and never move again.
        stage.Seconds(3.5f);
        Assert.Equal(1f, npc.walkTimer);
        stage.Seconds(1f);
        Assert.Equal(0f, npc.walkTimer);
        Assert.False(npc.isBusy);
        Assert.False(npc.agent.Enabled);
    }

    [Fact]
    public void A_jump_rises_three_quarters_of_a_unit_and_lands_on_the_frame_its_run_is_complete()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("DE", new Vector3(0, 0, 0));
        stage.Seconds(1f);
        float ground = npc.Transform.Position.Y;
        // Changed before the hit, so that all frames of the jump have this length and can be
        // counted.
        stage.Host.FrameStep = 1f / 24f;
        npc.GetHit(1, false);
        Assert.True(npc.hasJump);
        Assert.False(npc.m_IsGrounded);
        // Step speed 1 doubled for a human, one unit of run each way; while the vertical move also runs
        // the run advances twice a frame: 1/6 a frame at 24 frames a second, so exactly 6 frames up
        // (the twelve float sums fall a hair short of 1, which must still count as arrived).
        int up = 0;
        float top = ground;
        // The cap of 40 frames makes a jump that never reaches its top fail the count below
        // instead of hanging the test.
        while (npc.verticalState == 0 && up < 40)
        {
            stage.Frames(1);
            up++;
            top = MathF.Max(top, npc.Transform.Position.Y);
        }
        Assert.Equal(6, up);
        Assert.Equal(ground + 0.75f, top, 3);
        Assert.True(stage.Host.RunUntil(() => !npc.hasJump, 1f));
        // Landing has to bring back the starting height, or repeated jumps would make the soldier
        // drift up or down.
        Assert.Equal(ground, npc.Transform.Position.Y, 3);
        Assert.Equal(0.5f, npc.resolveState);
        Assert.Equal(NPC.Pause, npc.moveGap, 1);
        Assert.True(npc.animator!.GetBool("OnGround"));
    }

    [Fact]
    public void A_hider_whose_points_nearly_meet_becomes_a_cover_shooter_and_its_odd_model_path_is_walked_safely()
    {
        var stage = new SoldierStage();
        var far = stage.Spawn("CA", new Vector3(-3, 0, 0));
        // The first point is where the soldier stands and the second where it hides. Points 1 unit
        // apart keep the Hide skill, while the pair 0.6 apart below is too close for a walk and
        // turns it into Crouch.
        far.SetAnimPos(new Vector3(-3, 0, 0), new Vector3(-3, 0, 1));
        Assert.Equal(Skills.Hide, far.mySkills);
        var near = stage.Spawn("CH", new Vector3(3, 0, 0));
        near.SetAnimPos(new Vector3(3, 0, 0), new Vector3(3.6f, 0, 0));
        Assert.Equal(Skills.Crouch, near.mySkills);
        Assert.True(near.isCoverShoot);
        stage.Seconds(1f); // its parent's name has an H: the model has no part at that child path
        Assert.True(near.hasReached);

        near.GetHit(1, false);
        Assert.True(near.stopFiring);
        Assert.True(near.m_Crouching);
        // The order matters: it stands up first, and only then is its fire released.
        Assert.True(stage.Host.RunUntil(() => !near.m_Crouching, 3f)); // up again after the hold
        Assert.True(stage.Host.RunUntil(() => !near.stopFiring, 1f));
        Assert.False(near.isBusy);
    }

    [Fact]
    public void A_hider_walks_to_its_hiding_point_holds_fire_there_and_comes_back()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("CE", new Vector3(0, 0, 0));
        npc.SetAnimPos(new Vector3(0, 0, 0), new Vector3(2.5f, 0, 0));
        stage.Seconds(1f);
        npc.GetHit(1, false);
        // A hideState of 1 is the way out, 2 the stay at the hiding point and 0 the end of the
        // trip. Reached is false while it is away and true again once it is back.
        Assert.Equal(1f, npc.hideState);
        Assert.False(npc.Reached());
        Assert.True(stage.Host.RunUntil(() => npc.hideState == 2f, 4f));
        Assert.True(npc.Transform.Position.X > 2f);
        Assert.True(stage.Host.RunUntil(() => npc.hideState == 0f, 6f));
        Assert.True(npc.Transform.Position.X < 0.5f);
        Assert.True(npc.Reached());
    }

    [Fact]
    public void When_the_game_is_over_a_soldier_stops_for_good()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("AE", new Vector3(0, 0, 0));
        stage.Seconds(0.5f);
        GamePlayManager.isGameOver = true;
        stage.Frames(1);
        Assert.False(npc.Enabled);
        // Clearing the flag shows that the soldier has switched itself off, since nothing turns it
        // on again.
        GamePlayManager.isGameOver = false;
        stage.Frames(1);
        Assert.False(npc.Enabled);
    }
}
