/*
 * Plays small made-up levels to check what happens between waves: the pause, the turn, the walk
 * along a stage, and the hand-over of hostages. Each test defines level 1 with its own waves,
 * stage points or escorts, then clears waves to push the level driver on. It follows progress
 * through the driver's state, chiefly playerState for the stage, playerIndex for the point within
 * it, and nextWave while the move is under way. Conditions are awaited with time limits, since the
 * length of a turn or walk depends on the frames run.
 */
using System.Numerics;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Hostages;

namespace Ironyard.Game.Tests.LevelFlow;

public class WalkAndHostageTests
{
    private static Vector3 PlayerAt(LevelFixture level) => level.Task.character!.Transform.Position;

    [Fact]
    public void Between_waves_the_player_pauses_turns_and_walks_the_stage_then_the_next_wave_comes()
    {
        // The second stage point sits off to the right, so the view must turn before walking.
        var stages = new[] { new[] { new Vector2(0, 0), new Vector2(6, 6), new Vector2(6, 14) } };
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1 }, new[] { 1 } }, Stages = stages }).Open(1);
        Assert.Equal(new Vector3(0, LevelTask.EyeHeight, 0), PlayerAt(level));
        level.Begin();
        level.ClearWave();

        level.Host.Step(0.5f);
        // Half a second after the wave the pause is still running, so the player must not have
        // moved yet.
        Assert.True(level.Task.wait > 0f);
        Assert.Equal(new Vector3(0, LevelTask.EyeHeight, 0), PlayerAt(level));

        Assert.True(level.Host.RunUntil(() => LevelTask.isWalking, 5f), "the walk did not start");
        Assert.False(LevelTask.WaitToWalk);
        // Finishing the stage resets playerIndex to 0, so the end of nextWave is accepted too, in
        // case the index was never seen at 2.
        bool walkedThrough = level.Host.RunUntil(() => level.Task.playerIndex >= 2 || !level.Task.nextWave, 10f);
        Assert.True(walkedThrough);
        Assert.True(level.Host.RunUntil(() => !level.Task.nextWave, 10f), "the stage was not finished");
        Assert.False(LevelTask.isWalking);
        Assert.Equal(1, level.Task.playerState);
        Assert.Equal(0, level.Task.playerIndex);
        // The bound is on a squared distance, so the player may stop about 1.22 units from the
        // last point.
        Assert.True(LevelTask.DistanceSquare(PlayerAt(level), new Vector3(6, 0, 14)) < 1.5f, $"the player stopped at {PlayerAt(level)}");
        // At eye height over whatever is underfoot (the map has crates and sandbags about).
        Assert.Equal(LevelTask.GetFloor(PlayerAt(level)).Y + LevelTask.EyeHeight, PlayerAt(level).Y, 3);

        // The count is taken after the walk, so the one added entry must come from the wave
        // released at its end.
        int released = TestEnemy.Log.Count;
        level.Host.Step(1.1f);
        Assert.Equal(released + 1, TestEnemy.Log.Count);
    }

    [Fact]
    public void A_stage_with_no_point_left_to_reach_ends_at_once_and_the_next_wave_comes()
    {
        // Stage 0 holds only the start point: after wave 0 there is nothing to walk to.
        var stages = new[] { new[] { new Vector2(0, 0) } };
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1 }, new[] { 1 } }, Stages = stages }).Open(1).Begin();
        level.ClearWave();
        // This must cover the pause after the wave and the release of the next one, since no walk
        // lies between them.
        level.Host.Step(2.5f);
        Assert.Equal(1, level.Task.playerState);
        Assert.False(level.Task.nextWave);
        // With no point left to face, the steering must be neutral.
        Assert.Equal(0f, level.Task.getX());
        Assert.Equal(2, TestEnemy.Log.Count);
        // This was the last wave, so clearing it ends the game.
        level.ClearWave();
        Assert.True(Engine.Component.Alive(level.Manager) && GamePlayManager.isGameOver);
    }

    [Fact]
    public void Looking_at_a_target_beside_or_behind_the_view_steers_fully()
    {
        var stages = new[] { new[] { new Vector2(0, 0), new Vector2(10, 0) }, new[] { new Vector2(-10, -1) } };
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1 }, new[] { 1 }, new[] { 1 } }, Stages = stages }).Open(1);
        Assert.Equal(1f, level.Task.getX());   // point 1 of stage 0 lies exactly to the right
        // Moves the driver on to the stage at (-10, -1) while the player stays at the origin. The
        // sideways part of that direction is only about -0.995, so an exact -1 shows that a target
        // behind the view steers at full strength.
        level.Task.playerState = 1;
        level.Task.playerIndex = 0;
        Assert.Equal(-1f, level.Task.getX());  // behind and to the left
    }

    [Fact]
    public void A_hostage_escort_opens_one_bar_takes_the_damage_and_is_handed_over_when_it_ends()
    {
        // One hostage is escorted over waves 0 and 1, and wave 2 has none, so the escort must
        // survive the first change of wave and end at the second.
        var level = new LevelFixture().Define(1, new LevelSpec
        {
            Waves = new[] { new[] { 2 }, new[] { 2 }, new[] { 2 } },
            Hostages = new[] { new[] { 0, 1 } },
        }).Open(1);
        var hostage = Hostage.me!;
        var bars = HealthManager.Instance!.list;
        Assert.True(Hostage.isVisible);
        Assert.True(hostage.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-3, 0, 2), hostage.Transform.Position);
        Assert.Single(bars);
        Assert.Equal(HealthManager.Green, bars[0].Colour);
        int hostageHealth = level.Task.AllHostageHealth[0];
        Assert.True(hostageHealth > 0);
        Assert.Equal(hostageHealth, TimerManager.me!.maxHealthAmount);
        Assert.True(TimerManager.me.healthObject!.ActiveSelf);

        level.Begin();
        int playerHealth = level.Player.health;
        level.Host.Step(1.2f);
        // During an escort the enemy's hit of 3 comes off the hostage, and the player's health
        // stays as it was.
        level.Shown[0].Shoot(3);
        Assert.Equal(playerHealth, level.Player.health);
        Assert.Equal(hostageHealth - 3, TimerManager.me.healthAmount);

        level.ClearWave();  // wave 1: the escort goes on
        Assert.True(level.Host.RunUntil(() => level.Task.playerState == 1, 20f));
        Assert.True(Hostage.isVisible);
        Assert.Single(bars);

        level.ClearWave();  // wave 2 is not escorted: the hostage runs off
        // The bar and the display close as soon as the hand-over starts, while the hostage itself
        // stays visible until it has run off.
        Assert.True(level.Host.RunUntil(() => level.Task.hasHostage, 3f), "no hand-over was started");
        Assert.Empty(bars);
        Assert.False(TimerManager.me.healthObject.ActiveSelf);
        Assert.True(level.Host.RunUntil(() => !Hostage.isVisible, 10f), "the hostage did not leave");
        Assert.True(level.Played("Saved"));
        Assert.Empty(bars);
    }

    [Fact]
    public void A_hand_over_between_two_hostages_moves_the_hostage_on_and_keeps_one_bar()
    {
        // Each wave has its own hostage, so clearing wave 0 replaces the first escort with the
        // second instead of ending it.
        var level = new LevelFixture().Define(1, new LevelSpec
        {
            Waves = new[] { new[] { 1 }, new[] { 1 } },
            Hostages = new[] { new[] { 0 }, new[] { 1 } },
        }).Open(1).Begin();
        var bars = HealthManager.Instance!.list;
        Assert.Single(bars);
        level.ClearWave();
        Assert.True(level.Host.RunUntil(() => level.Task.hasHostage, 3f));
        // The flag drops once the hand-over is done; by then the bar and the maximum health must
        // belong to hostage 1.
        Assert.True(level.Host.RunUntil(() => !level.Task.hasHostage, 10f), "the view never faced the hostage");
        Assert.Single(bars);
        Assert.Equal(1, level.Task.hostageIndex);
        Assert.Equal(level.Task.AllHostageHealth[1], TimerManager.me!.maxHealthAmount);
        level.Host.Step(2f);
        Assert.True(Hostage.isVisible);
        Assert.Equal(new Vector3(-2, 0, 12), Hostage.me!.Transform.Position);
        Assert.Single(bars);
    }
}
