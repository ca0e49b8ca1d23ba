/*
 * Checks the escorted civilians from their first kneel to rescue or death, by running a small
 * level step by step. Open builds that level, Begin starts play in the tests that need enemies or
 * cleared waves, and the fixture then advances time before the asserts. Much of the state under
 * test is static (the current hostage, its visibility and aim point, the health bar, the game-over
 * flag), so baselines are captured before the action and results are read once time has run.
 */
using System.Numerics;
using Ironyard.Engine.Animation;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Level;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Combat.Player;

namespace Ironyard.Game.Tests.Hostages;

public class HostageTests
{
    /// <summary>
    /// Defines level 1 and opens that same number, so the two must agree. Hostage rows hold
    /// zero-based wave indices: with two waves, { 0 } ends the escort after the first wave, while {
    /// 0, 1 } carries it into the second.
    /// </summary>
    private static LevelFixture Open(int[][] waves, params int[][] hostages) =>
        new LevelFixture().Define(1, new LevelSpec { Waves = waves, Hostages = hostages }).Open(1);

    /// <summary>
    /// Every wave gets the same one-entry row, so tests vary the number of waves alone: Waves(2)
    /// gives { 1 }, { 1 }.
    /// </summary>
    private static int[][] Waves(int count) => Enumerable.Range(0, count).Select(_ => new[] { 1 }).ToArray();

    /// <summary>
    /// Reads the static again on each use, so it follows a change of the current hostage; tests
    /// that watch one hostage to its end hold it in a local.
    /// </summary>
    private static Ironyard.Game.Combat.Hostages.Hostage Hostage => Ironyard.Game.Combat.Hostages.Hostage.me!;

    /// <summary>
    /// Measured from the figure's own origin, so the result tells the pose and not the ground
    /// height: 0.35 to 0.65 counts as kneeling, 0 to 0.25 as lying dead.
    /// </summary>
    private static float HipsHeight(Animator figure) => figure.Rig!.GetBone(HumanBone.Hips)!.Position.Y - figure.Transform.Position.Y;

    /// <summary>
    /// Begin is not called here: the kneeling pair has to be in place from the opening of the
    /// level.
    /// </summary>
    [Fact]
    public void An_escort_that_starts_with_the_level_shows_two_tied_civilians_kneeling_at_the_first_spot_with_the_aim_point_at_their_chest()
    {
        var level = Open(Waves(2), new[] { 0, 1 });
        level.Host.RunFrames(3);
        var hostage = Hostage;
        Assert.True(Ironyard.Game.Combat.Hostages.Hostage.isVisible);
        Assert.Equal(new Vector3(-3, 0, 2), hostage.Transform.Position);
        Assert.Equal(new Vector3(-3, HostageModel.AimHeight, 2), Ironyard.Game.Combat.Hostages.Hostage.location!.Position);
        // Single also fails on a second entry, so the two figures must share one target, their
        // common aim point.
        Assert.Equal(Ironyard.Game.Combat.Hostages.Hostage.location, HealthManager.Instance!.list.Single().character);
        foreach (var figure in new[] { hostage.anim!, hostage.anim2! })
        {
            Assert.True(figure.IsInState(0, HostageAnimation.Kneel));
            Assert.InRange(HipsHeight(figure), 0.35f, 0.65f);
        }
        }

    [Fact]
    public void Fire_that_lands_on_the_hostage_takes_its_bar_not_the_player_and_makes_both_figures_cower()
    {
        var level = Open(Waves(2), new[] { 0, 1 }).Begin();
        var hostage = Hostage;
        int playerHealth = level.Player.health;
        // Read before the shot, because the loss is compared with it: Shoot(4) must take exactly
        // 4.
        float full = TimerManager.me!.healthAmount;
        level.Host.Step(1.2f);
        level.Shown[0].Shoot(4);
        level.Host.RunFrames(3);
        Assert.Equal(playerHealth, level.Player.health);
        Assert.Equal(full - 4, TimerManager.me.healthAmount);
        Assert.True(hostage.anim!.IsInState(0, HostageAnimation.Cower));
        Assert.True(hostage.anim2!.IsInState(0, HostageAnimation.Cower));
        Assert.True(hostage.particles!.IsPlaying);
        level.Host.Step(1.5f);
        Assert.True(hostage.anim.IsInState(0, HostageAnimation.Kneel));
        Assert.False(hostage.particles.IsPlaying);
    }

    [Fact]
    public void Emptying_the_bar_offers_the_continue_and_refusing_it_kills_the_hostage_and_fails_the_level_for_good()
    {
        var level = Open(Waves(2), new[] { 0 }).Begin();
        var hostage = Hostage;
        level.Host.Step(1.2f);
        // The cast drops any fraction, so the added 1 makes the shot exceed the bar: 99.5 becomes
        // 99, then 100.
        level.Shown[0].Shoot((int)TimerManager.me!.healthAmount + 1);
        Assert.True(level.Manager.saveMe!.ActiveSelf, "no continue was offered");
        // The offer holds defeat back, so the flag must still be false until the continue is
        // refused.
        Assert.False(GamePlayManager.isGameOver);

        level.Manager.CancelSave();
        level.Host.RunFrames(2);
        Assert.True(GamePlayManager.isGameOver);
        Assert.True(level.Manager.failed!.ActiveSelf);
        Assert.True(level.Played("Lost"));
        Assert.True(hostage.IsDead);
        Assert.Empty(HealthManager.Instance!.list);
        // The player's own view stays up: it was the hostage who fell.
        Assert.Null(level.Player.Transform.GetChild(0).GameObject.GetComponent<Sleep>());

        level.Host.Step(1.5f);
        foreach (var figure in new[] { hostage.anim!, hostage.anim2! })
        {
            Assert.True(figure.IsInState(0, HostageAnimation.Dead));
            Assert.InRange(HipsHeight(figure), 0f, 0.25f);
        }
        // Nothing brings a killed hostage back: a later escort call leaves it lying where it fell.
        hostage.Move(true);
        // Two seconds give Move(true) time to show an effect, so an unchanged position and pose
        // mean it was ignored.
        level.Host.Step(2f);
        Assert.Equal(new Vector3(-3, 0, 2), hostage.Transform.Position);
        Assert.True(hostage.anim!.IsInState(0, HostageAnimation.Dead));
    }

    [Fact]
    public void A_hand_over_plays_the_rescue_the_figures_get_up_and_run_off_with_four_footsteps_then_the_hostage_leaves()
    {
        var level = Open(Waves(2), new[] { 0 }).Begin();
        var hostage = Hostage;
        level.ClearWave();
        Assert.True(level.Host.RunUntil(() => hostage.IsHandingOver, 10f), "no hand-over started");
        Assert.True(level.Played("Saved"));
        level.Host.Step(0.2f);
        Assert.True(hostage.anim!.IsInState(0, HostageAnimation.Flee));
        Assert.True(hostage.anim2!.IsInState(0, HostageAnimation.Flee));
        Assert.True(Ironyard.Game.Combat.Hostages.Hostage.isVisible, "enemies lose their target only once the run is over");
        level.Host.Step(1.0f);
        // The run shows in the figures' local position, an offset from their parent, about 1.2
        // seconds after the hand-over was seen.
        Assert.True(hostage.figures!.LocalPosition.Z > 1.5f, $"the figures only got {hostage.figures.LocalPosition.Z} away");

        Assert.True(level.Host.RunUntil(() => !Ironyard.Game.Combat.Hostages.Hostage.isVisible, 1f));
        Assert.False(hostage.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, hostage.figures.LocalPosition);
        // The extra second would let a late footstep sound, so the count rules out a fifth one
        // within it.
        level.Host.Step(1f);
        Assert.Equal(4, level.Runtime.Audio.RecentlyPlayed.Count(p => p.StartsWith("Effects/Footstep", StringComparison.Ordinal)));
    }

    [Fact]
    public void Footsteps_of_a_hand_over_stay_silent_once_the_level_is_over()
    {
        var level = Open(Waves(2), new[] { 0 }).Begin();
        var hostage = Hostage;
        level.ClearWave();
        Assert.True(level.Host.RunUntil(() => hostage.IsHandingOver, 10f));
        // Set once the hand-over is under way, so the footsteps still to come are what the flag
        // must silence.
        GamePlayManager.isGameOver = true;
        // Longer than the 2.2 seconds within which the rescue test requires the whole run to end.
        level.Host.Step(2.5f);
        Assert.DoesNotContain(level.Runtime.Audio.RecentlyPlayed, p => p.StartsWith("Effects/Footstep", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_hostage_brought_in_after_the_last_one_left_is_no_rescue()
    {
        // Wave 1 belongs to neither row, which leaves a gap between the first hostage's exit and
        // the second's arrival.
        var level = Open(Waves(3), new[] { 0 }, new[] { 2 }).Begin();
        level.ClearWave();
        Assert.True(level.Host.RunUntil(() => !Ironyard.Game.Combat.Hostages.Hostage.isVisible, 10f));
        Assert.Equal(1, level.CountPlayed("Saved"));
        level.ClearWave();
        Assert.True(level.Host.RunUntil(() => Ironyard.Game.Combat.Hostages.Hostage.isVisible, 10f), "the second hostage never came");
        Assert.Equal(1, level.CountPlayed("Saved"));
        Assert.Equal(new Vector3(-2, 0, 12), Hostage.Transform.Position);
        level.Host.RunFrames(3);
        // Three frames may be too few for the blend into the kneel to finish, so a running
        // transition also passes.
        Assert.True(Hostage.anim!.IsInState(0, HostageAnimation.Kneel) || Hostage.anim.IsInTransition(0));
    }

    [Fact]
    public void While_its_escort_goes_on_the_hostage_walks_with_the_player_and_kneels_at_the_next_positions_spot()
    {
        var level = Open(Waves(2), new[] { 0, 1 }).Begin();
        var hostage = Hostage;
        var escort = hostage.GetComponent<HostageEscort>()!;
        level.ClearWave();
        Assert.True(level.Host.RunUntil(() => LevelTask.isWalking, 10f), "the player never walked");
        level.Host.RunFrames(3);
        Assert.True(escort.IsFollowing);
        Assert.True(hostage.anim!.GetBool(HostageAnimation.Walking));
        Assert.False(hostage.IsHandingOver);

        Assert.True(level.Host.RunUntil(() => !escort.IsFollowing, 15f), "the hostage never arrived");
        // The last point of the stage stands at (0, 0, 10) facing +z: the spot is to its left (clear of the
        // gun on the right) and a little ahead.
        Assert.True(Vector3.Distance(new Vector3(-2.4f, 0, 11.2f), hostage.Transform.Position) < 0.01f, $"the hostage stopped at {hostage.Transform.Position}");
        Assert.True(Ironyard.Game.Combat.Hostages.Hostage.isVisible);
        Assert.Single(HealthManager.Instance!.list);
        level.Host.Step(0.8f);
        Assert.True(hostage.anim.IsInState(0, HostageAnimation.Kneel));
        Assert.Equal(0, level.CountPlayed("Saved"));
    }
}
