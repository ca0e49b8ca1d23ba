/*
 * Follows the game from launch through the loading scene to the first level or the board, and
 * checks what is seeded, how long the wait lasts and what survives a switch. Each test drives a
 * GameHost by frames or seconds and looks at its current scene. A test that needs a later launch
 * first runs to Map1, which seeds the store, and then calls Restart to start again with the same
 * saved data.
 */
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Tests.Core;

public class StartupTests
{
    [Fact]
    public void The_very_first_launch_seeds_one_gun_and_plays_the_training_level_after_two_seconds()
    {
        var game = new GameHost().Launch();
        var anim = game.Runtime.FindObjectOfType<SplashAnimation>(true)!;
        game.Host.RunFrames(2);

        Assert.Equal(1, game.Store.GetInt("GunAdded"));
        Assert.Equal(1, game.Store.GetInt("SlotState1"));
        Assert.Equal(SceneNames.Map1, Loading.SceneToLoad);
        // The training level's number equals the length of the level array, one past its last
        // index. The literal 21 below also pins the number of levels.
        Assert.Equal(LevelDescription.me!.allLevels.Length, LevelLoader.CurrentLevel);
        Assert.Equal(21, LevelLoader.CurrentLevel);
        Assert.Equal(1f, anim.Speed);
        Assert.True(game.Runtime.Audio.Paused);

        // The two steps bracket the two-second wait: the frames already run plus 1.9 must fall
        // short of it, and another 0.2 must pass it.
        game.Host.Step(1.9f);
        Assert.Equal(SceneNames.Splash, game.Scene);
        game.Host.Step(0.2f);
        Assert.Equal(SceneNames.Map1, game.Scene);
        Assert.False(game.Runtime.Audio.Paused);
    }

    [Fact]
    public void Later_launches_go_to_the_board_and_wait_two_seconds_the_first_time_one_second_after()
    {
        var first = new GameHost().Launch();
        first.RunUntilScene(SceneNames.Map1);

        var game = first.Restart();
        game.Host.RunFrames(2);
        Assert.Equal(SceneNames.Merge, Loading.SceneToLoad);
        game.Host.Step(1.9f);
        Assert.Equal(SceneNames.Splash, game.Scene);
        // The limit of 0.3 puts the whole wait at about 2.2 seconds at most.
        Assert.True(game.RunUntilScene(SceneNames.Merge, 0.3f));

        SelectLevel.Load(SceneNames.Merge);
        game.Host.RunFrames(3);
        // The second switch to the board takes half as long, so the animation runs at double speed
        // to fit.
        Assert.Equal(2f, game.Runtime.FindObjectOfType<SplashAnimation>()!.Speed);
        Assert.True(game.RunUntilScene(SceneNames.Merge, 1.1f));

        // Going to a map still takes two seconds, even after a short switch in the same run.
        SelectLevel.Load(SceneNames.Map(2));
        game.Host.Step(1.9f);
        Assert.Equal(SceneNames.Splash, game.Scene);
        Assert.True(game.RunUntilScene(SceneNames.Map(2), 0.3f));
    }

    [Fact]
    public void An_emptied_slot_one_is_not_seeded_again()
    {
        var game = new GameHost().Launch();
        game.RunUntilScene(SceneNames.Map1);
        // Empties the slot but leaves GunAdded at 1. Seeding depends on that mark, not on the slot
        // being empty, so a player who used up the gun gets no second one.
        game.Store.SetInt("SlotState1", 0);
        game = game.Restart();
        game.RunUntilScene(SceneNames.Merge);
        Assert.Equal(0, game.Store.GetInt("SlotState1"));
    }

    [Fact]
    public void A_switch_out_of_a_paused_level_still_ends()
    {
        var game = new GameHost().Launch();
        game.RunUntilScene(SceneNames.Map1);
        game.Runtime.Clock.TimeScale = 0f; // a paused level leaves the clock stopped
        SelectLevel.Load(SceneNames.Merge);
        // A wait measured in scaled time would never finish with the scale at 0, so the limit of
        // 2.5 seconds would run out and fail here.
        Assert.True(game.RunUntilScene(SceneNames.Merge, 2.5f));
    }

    [Fact]
    public void The_loading_scene_drops_the_board_displays_subscriptions()
    {
        var game = new GameHost().Launch();
        game.RunUntilScene(SceneNames.Map1);
        game = game.Restart();
        game.RunUntilScene(SceneNames.Merge);
        game.Host.RunFrames(2);
        Assert.NotNull(CurrencyManager.onChange);
        // This lambda is never removed by its subscriber, so the event can be null later only if
        // the loading scene clears the whole list.
        CurrencyManager.onChange += () => { };
        SelectLevel.Load(SceneNames.Map1);
        game.Host.RunFrames(3);
        Assert.Null(CurrencyManager.onChange);
        Assert.Null(GemsManager.onChange);
    }

    [Fact]
    public void The_persistent_managers_survive_switches_and_their_copies_destroy_themselves()
    {
        var game = new GameHost().Launch();
        // Taken before any switch, so the later check proves that the first instance is the one
        // that survived, not a newer copy.
        var levels = LevelDescription.me;
        game.RunUntilScene(SceneNames.Map1);
        SelectLevel.Load(SceneNames.Merge);
        game.RunUntilScene(SceneNames.Merge);
        Assert.Same(levels, LevelDescription.me);
        Assert.Single(game.Runtime.FindObjectsOfType<LevelDescription>(true));
        Assert.Single(game.Runtime.FindObjectsOfType<AudioManager>(true));
        Assert.Equal(30, game.Runtime.TargetFrameRate);
    }
}
