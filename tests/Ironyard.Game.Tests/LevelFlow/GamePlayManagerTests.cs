/*
 * Plays whole levels through a LevelFixture and checks what the level's manager does from start to
 * exit: guided starts, pausing, the continue offer, pay, the ways out, interstitials and sound. A
 * test defines a small level, opens it, usually begins it, then wins or loses it and steps the
 * host's time until the panel or scene it needs is there. Results are read from the manager's
 * panels, the saved values, the clock and the fake ad service. Several values are static, such as
 * the game-over flag, the currency and the settings, so tests read balances as differences and set
 * the ad pacing before a level opens.
 */
using Ironyard.Engine;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Services.Settings;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.UI;

namespace Ironyard.Game.Tests.LevelFlow;

public class GamePlayManagerTests
{
    /// <summary>A level of one wave of four enemies whose weights sum to 40 (its time total at difficulty 1).</summary>
    private static LevelSpec Forty() => new() { Waves = new[] { new[] { 10, 10, 10, 10 } } };

    /// <summary>
    /// The defaults suit most tests: level 3 is an ordinary level, two earlier continues put it
    /// past the guided starts, and an income of 25 makes the pay round, 40 x 25 = 1000. The level
    /// is left at its start, so tests that need play call Begin.
    /// </summary>
    private static LevelFixture Ready(int level = 3, int continues = 2, ulong income = 25)
    {
        // The level must be defined before it is opened, so that it opens with these four enemies.
        var fixture = new LevelFixture(continues, income).Define(level, Forty());
        return fixture.Open(level);
    }

    /// <summary>Runs until a video is ready to show (the fake service fills at once, the controller reports next frame).</summary>
    private static void VideoReady(LevelFixture level) => Assert.True(level.Host.RunUntil(() => AdController.reward_video_ready, 2f));

    /// <summary>
    /// Kills the player with one shot worth all the remaining health.
    /// </summary>
    private static void Die(LevelFixture level)
    {
        // An enemy has to be on screen to shoot; without this wait Shown could be empty and the
        // index would throw.
        level.Host.Step(1.2f);
        level.Shown[0].Shoot(level.Player.health);
    }

    /// <summary>
    /// Start 0 runs at once with the hand and no pause; start 1 stops at the loadout with the hand;
    /// start 2 stops there without it.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, true, true, true)]
    [InlineData(2, true, true, false)]
    public void The_first_two_level_starts_guide_the_player(int continues, bool loadout, bool pauseWorks, bool hand)
    {
        var level = Ready(continues: continues);
        Assert.Equal(loadout, level.Manager.loadOut!.ActiveSelf);
        Assert.Equal(loadout ? 0f : 1f, level.Runtime.Clock.TimeScale);
        Assert.Equal(hand, level.Manager.goHand!.ActiveSelf);
        // The saved count moves on at once only when no loadout is shown: 0 becomes 1, while 1 and
        // 2 stay as they are with the loadout open.
        Assert.Equal(Math.Min(continues + (loadout ? 0 : 1), 2), level.Store.GetInt("continue"));

        if (loadout)
        {
            level.Host.Pointer.PressKey(Engine.Platform.Key.Escape);
            level.Host.RunFrames(2);
            Assert.Equal(hand ? SceneNames.Map1 : SceneNames.Splash, level.Scene); // the back key leaves the loadout unless the hand is shown
            // Without the hand the back key has left the level, so there is nothing more to check
            // in that row.
            if (!hand) return;
            level.Host.Pointer.Tap("StartButton");
        }
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
        Assert.False(level.Manager.loadOut.ActiveSelf);
        // Called directly, so the first row proves that the manager itself refuses to pause and
        // leaves the clock at 1.
        level.Manager.Pause();
        Assert.Equal(pauseWorks, level.Manager.pause!.ActiveSelf);
        Assert.Equal(pauseWorks ? 0f : 1f, level.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Pause_settings_and_the_back_key_stop_and_start_the_clock()
    {
        var level = Ready().Begin();
        level.Host.Pointer.Tap("PauseButton");
        Assert.True(level.Manager.pause!.ActiveSelf);
        Assert.Equal(0f, level.Runtime.Clock.TimeScale);
        level.Host.Pointer.Tap("SettingsButton");
        Assert.True(level.Manager.settings!.ActiveSelf);
        // The back key closes one layer at a time: settings first, then the pause panel, and with
        // nothing open it pauses again.
        level.Host.Pointer.PressKey(Engine.Platform.Key.Escape);
        Assert.False(level.Manager.settings.ActiveSelf);
        level.Host.Pointer.PressKey(Engine.Platform.Key.Escape);
        Assert.False(level.Manager.pause.ActiveSelf);
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
        level.Host.Pointer.PressKey(Engine.Platform.Key.Escape);
        Assert.True(level.Manager.pause.ActiveSelf);
    }

    [Fact]
    public void The_continue_is_offered_once_a_video_restores_half_the_health_and_a_second_death_is_final()
    {
        var level = Ready().Begin();
        // The video must be ready before the offer is used, since without one the continue button
        // is off.
        VideoReady(level);
        // Taken before the death, because the restored health is half of this value.
        int full = level.Player.health;
        Die(level);
        Assert.True(level.Manager.saveMe!.ActiveSelf);
        Assert.Equal(0f, level.Runtime.Clock.TimeScale);

        level.Host.Pointer.Tap("ContinueButton");
        Assert.NotNull(level.Ads.Current);
        // Three seconds would show clearly in a countdown compared to one decimal, so an equal
        // value means that it stood still.
        level.Host.Step(3f);
        Assert.True(level.Manager.saveMe.ActiveSelf); // the countdown holds while the video is on screen
        Assert.Equal(SaveMeTimer.Seconds, level.Manager.saveMe.GetComponentInChildren<SaveMeTimer>()!.time, 1);
        // The video ends with its reward earned; the frames after it let the reward reach the
        // level.
        level.Ads.Current!.Finish(earned: true);
        level.Host.RunFrames(2);
        Assert.False(level.Manager.saveMe.ActiveSelf);
        Assert.False(GamePlayManager.isGameOver);
        Assert.Equal(Mathf.RoundToInt(full * 0.5f), level.Player.health);
        Assert.Equal(1, level.Store.GetInt("TotalVideo"));

        // The enemy is still on screen, so no wait is needed, and the shot is sized to the halved
        // health.
        level.Shown[0].Shoot(level.Player.health);
        level.Host.RunFrames(1);
        // The offer is used up, so this death goes straight to the failed panel.
        Assert.False(level.Manager.saveMe.ActiveSelf);
        Assert.True(GamePlayManager.isGameOver);
        Assert.True(level.Manager.failed!.ActiveSelf);
        Assert.True(PlayerStats.isPlayerDead);
    }

    [Fact]
    public void Without_a_video_ready_the_continue_button_is_off_and_says_so()
    {
        // The fake service is told to have no videos, so the offer opens with nothing to show.
        var level = new LevelFixture(videos: false).Define(3, Forty()).Open(3).Begin();
        Die(level);
        level.Host.RunFrames(2);
        var button = level.Runtime.Find("ContinueButton")!.GetComponent<Engine.UI.Button>()!;
        Assert.False(button.Interactable);
        Assert.True(level.Runtime.Find("NoVideoNote")!.GetComponent<Engine.UI.Text>()!.Enabled);
        // Emptied so that the cue found below can only come from this tap.
        level.Runtime.Audio.RecentlyPlayed.Clear();
        level.Host.Pointer.Tap("ContinueButton");
        // The tap starts no video and does not close the offer; the player can still turn it down.
        Assert.Null(level.Ads.Current);
        Assert.True(level.Manager.saveMe!.ActiveSelf);
        Assert.Equal(VideoRefusal.NotReady, level.Runtime.Find("NoVideoNote")!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal(VideoRefusal.NotReady, MessageSystem.me!.Current); // the tap is answered, not ignored
        Assert.Contains("Cues/Refused", level.Runtime.Audio.RecentlyPlayed);
    }

    [Fact]
    public void On_the_guided_start_the_loadout_s_back_button_is_off_and_a_tap_on_it_says_what_to_do()
    {
        // One earlier continue gives the guided start that opens the loadout.
        var level = Ready(continues: 1);
        var back = level.Runtime.Find("BackButton")!;
        Assert.False(back.GetComponent<Engine.UI.Button>()!.Interactable);
        Assert.Equal(DisabledLook.DisabledAlpha, back.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        // The button is not interactable, yet the tap still has to produce a message and leave the
        // scene alone.
        level.Host.Pointer.Tap("BackButton");
        level.Host.RunFrames(2);
        Assert.Equal(SceneNames.Map1, level.Scene);
        Assert.True(level.Manager.loadOut!.ActiveSelf);
        Assert.Equal("TAP START TO BEGIN", MessageSystem.me!.Current);
    }

    [Theory]
    [InlineData("refuse")]
    [InlineData("timeout")]
    [InlineData("back")]
    public void Every_way_of_turning_the_continue_down_fails_the_level(string how)
    {
        var level = Ready().Begin();
        Die(level);
        Assert.True(level.Manager.saveMe!.ActiveSelf);
        switch (how)
        {
            case "refuse": level.Host.Pointer.Tap("NoThanksButton"); break;
            // Long enough for the countdown to run out. The game clock stands at 0 during the
            // offer, so the countdown cannot depend on it.
            case "timeout": level.Host.Step(10.2f); break;
            default: level.Host.Pointer.PressKey(Engine.Platform.Key.Escape); break;
        }
        Assert.False(level.Manager.saveMe.ActiveSelf);
        Assert.True(level.Manager.failed!.ActiveSelf);
        Assert.True(GamePlayManager.isGameOver);
        Assert.False(level.Manager.pause!.ActiveSelf); // the press that refused did nothing more
    }

    [Fact]
    public void A_video_that_ends_after_the_offer_was_turned_down_restores_nothing()
    {
        var level = Ready().Begin();
        VideoReady(level);
        Die(level);
        // The order matters: the video starts, the offer is turned down while it plays, and only
        // then does it end with a reward.
        level.Manager.PassSave();
        level.Manager.CancelSave();
        level.Ads.Current!.Finish(earned: true);
        level.Host.RunFrames(2);
        Assert.True(GamePlayManager.isGameOver);
        // The reward came too late, so the health stays where the fatal shot left it.
        Assert.True(level.Player.health <= 0);
        Assert.False(level.Manager.saveMe!.ActiveSelf);
    }

    [Fact]
    public void The_training_level_never_offers_the_continue()
    {
        // The training level has the number LevelFixture.Count, one past the last ordinary level.
        var level = new LevelFixture().Define(LevelFixture.Count, Forty()).Open(LevelFixture.Count).Begin();
        Die(level);
        // The first death is already final here, unlike on an ordinary level.
        Assert.False(level.Manager.saveMe!.ActiveSelf);
        Assert.True(level.Manager.failed!.ActiveSelf);
    }

    [Fact]
    public void Success_pays_twice_the_time_total_times_the_income_and_a_video_pays_it_again()
    {
        var level = Ready().Begin();
        VideoReady(level);
        // Read just before the win, so the checks measure only what this level pays.
        ulong before = CurrencyManager.Value;
        level.ClearLevel();
        // Twice the time total of 40 times the income of 25: 2 x 40 x 25 = 2000.
        Assert.Equal(2000UL, level.Manager.price);
        // The pay is booked at the moment of the win, before the end panel shows.
        Assert.Equal(before + 2000, CurrencyManager.Value);
        // The win first plays in slow motion; the panel and the normal clock come after the wait
        // below.
        Assert.Equal(0.2f, level.Runtime.Clock.TimeScale);
        Assert.False(level.Manager.gameOverUI!.ActiveSelf);

        level.Host.Step(2.1f);
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
        Assert.True(level.Manager.gameOverUI.ActiveSelf);
        Assert.True(level.Played("Win"));
        Assert.Equal("2K", level.Manager.reward!.txt!.Value);

        level.Host.Pointer.Tap("DoubleButton");
        level.Ads.Current!.Finish(earned: true);
        level.Host.Step(1.3f);
        // The video adds the same 2000 again, so the balance is 4000 up, the label reads 4K and
        // the button is gone, which rules out a third payment.
        Assert.Equal(before + 4000, CurrencyManager.Value);
        Assert.Equal("4K", level.Manager.reward.txt!.Value);
        Assert.False(level.Manager.videoButton!.ActiveSelf);
        Assert.Equal(3, level.Store.GetInt("CompletedLevels"));
    }

    [Fact]
    public void Failure_pays_the_time_total_times_the_income_and_offers_a_retry()
    {
        var level = Ready().Begin();
        ulong before = CurrencyManager.Value;
        level.Manager.Failed();
        // A loss pays the time total once: 40 x 25 = 1000, half of what a win pays.
        Assert.Equal(1000UL, level.Manager.price);
        Assert.Equal(before + 1000, CurrencyManager.Value);
        level.Host.Step(1.1f);
        Assert.True(level.Manager.gameOverUI!.ActiveSelf);
        Assert.True(level.Runtime.Find("RetryButton") != null);
        Assert.Null(level.Runtime.Find("NextButton"));
        // A lost level is not saved as completed.
        Assert.Equal(0, level.Store.GetInt("CompletedLevels"));

        level.Manager.Complete(); // the other ending cannot follow
        Assert.False(level.Manager.completed!.ActiveSelf);
        Assert.Equal(before + 1000, CurrencyManager.Value);

        level.Host.Pointer.Tap("RetryButton");
        Assert.True(level.Game.RunUntilScene(SceneNames.Map1, 5f));
        // A retry keeps level 3 current.
        Assert.Equal(3, LevelLoader.CurrentLevel);
    }

    /// <summary>
    /// Next moves an ordinary level on by one and home stays on it. Training returns to level 1 and
    /// saves nothing, and the last ordinary level has no next, so it stays current and is saved.
    /// </summary>
    [Theory]
    [InlineData(3, "next", 4, 3)]
    [InlineData(3, "home", 3, 3)]
    [InlineData(LevelFixture.Count, "home", 1, 0)]
    [InlineData(LevelFixture.Count, "next", 1, 0)]
    [InlineData(LevelFixture.Count - 1, "next", LevelFixture.Count - 1, LevelFixture.Count - 1)]
    public void Each_way_out_leaves_the_right_level_current_and_completion_saved(int played, string way, int current, int completed)
    {
        var level = new LevelFixture().Define(played, Forty()).Open(played).Begin();
        level.Store.SetInt("AllMissions", 1); // the one-off all-levels panel is covered elsewhere
        level.ClearLevel();
        level.Host.Step(2.2f);
        // Called directly, as the last ordinary level and training show no next button to tap.
        if (way == "next") level.Manager.Next();
        else level.Manager.Home();
        level.Host.RunFrames(2);
        Assert.Equal(SceneNames.Splash, level.Scene);
        Assert.Equal(current, LevelLoader.CurrentLevel);
        Assert.Equal(completed, level.Store.GetInt("CompletedLevels"));
    }

    [Fact]
    public void Finishing_the_last_ordinary_level_shows_the_all_levels_panel_once()
    {
        // Count is the training level, so Count - 1 is the last ordinary one.
        var level = new LevelFixture().Define(LevelFixture.Count - 1, Forty()).Open(LevelFixture.Count - 1).Begin();
        level.ClearLevel();
        Assert.True(level.Manager.isFinish);
        level.Host.Step(2.2f);
        Assert.False(level.Runtime.Find("NextButton") != null);
        // Home does not leave this time: it opens the all-levels panel, saves the key that marks
        // it as shown and stays in the level's scene until OK is tapped.
        level.Manager.Home();
        level.Host.RunFrames(1);
        Assert.True(level.Manager.allMissionsCompleted!.ActiveSelf);
        Assert.True(level.Store.HasKey("AllMissions"));
        Assert.Equal(SceneNames.Map1, level.Scene);
        level.Host.Pointer.Tap("OkButton");
        Assert.True(level.Game.RunUntilScene(SceneNames.Merge, 5f));
    }

    [Fact]
    public void Training_success_hides_the_next_and_double_buttons_and_centres_home()
    {
        var level = new LevelFixture().Define(LevelFixture.Count, Forty()).Open(LevelFixture.Count).Begin();
        level.ClearLevel();
        level.Host.Step(2.2f);
        Assert.True(level.Manager.toShow!.ActiveSelf);
        Assert.Null(level.Runtime.Find("NextButton"));
        Assert.Null(level.Runtime.Find("DoubleButton"));
        Assert.NotNull(level.Runtime.Find("HomeButton"));
        // Winning the training adds nothing to the saved progress.
        Assert.Equal(0, level.Store.GetInt("CompletedLevels"));
        // A training win also asks for no interstitial.
        Assert.False(level.Manager.showAd);
    }

    /// <summary>
    /// Level 3 is below the start level 4, so none shows. With interval 1, levels 4 to 6 give
    /// three; with interval 2, five levels give three; with interval 0 only one shows. Training
    /// gives none, even with a start level of 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1, new[] { 3 }, 0)]
    [InlineData(4, 1, new[] { 4, 5, 6 }, 3)]
    [InlineData(4, 2, new[] { 4, 5, 6, 7, 8 }, 3)]
    [InlineData(4, 0, new[] { 4, 5, 6 }, 1)]
    [InlineData(1, 1, new[] { LevelFixture.Count }, 0)]
    public void Interstitials_follow_the_pacing_when_won_levels_are_left(int startAdFrom, int interval, int[] levels, int expected)
    {
        var level = new LevelFixture();
        GameSettings.me.StartAdFrom = startAdFrom;
        GameSettings.me.AdInterval = interval;
        // The levels are all defined first, since the loop below opens them one after another in
        // the same fixture.
        foreach (int n in levels) level.Define(n, Forty());
        foreach (int n in levels)
        {
            level.Open(n).Begin();
            level.ClearLevel();
            level.Store.SetInt("AllMissions", 1);
            SelectLevel.Load(SceneNames.Merge); // leave without the home button's own request
            Assert.True(level.Game.RunUntilScene(SceneNames.Merge, 5f));
            // Gives an interstitial asked for on leaving time to show before the next level opens.
            level.Host.Step(1.2f);
        }
        Assert.Equal(expected, level.Ads.InterstitialsShown);
    }

    [Fact]
    public void Leaving_a_won_level_by_home_shows_one_interstitial_for_both_requests()
    {
        var level = new LevelFixture();
        GameSettings.me.StartAdFrom = 4;
        // With this pacing the single win at level 4 is due an interstitial, so a count of 0 would
        // be as wrong as 2.
        GameSettings.me.AdInterval = 1;
        level.Define(4, Forty()).Open(4).Begin();
        level.ClearLevel();
        level.Host.Step(2.2f); // the end buttons show
        Assert.True(level.Manager.showAd);
        level.Host.Pointer.Tap("HomeButton");
        Assert.True(level.Game.RunUntilScene(SceneNames.Merge, 5f));
        level.Host.Step(3f); // the loading wait and well past any second request's window
        Assert.Equal(1, level.Ads.InterstitialsShown);
    }

    [Fact]
    public void A_blast_going_off_as_the_level_is_won_is_over_when_the_end_buttons_show()
    {
        var level = new LevelFixture().Open(3).Begin();
        // The level is not redefined here, so the test waits for whatever enemies it brings.
        Assert.True(level.Host.RunUntil(() => level.Shown.Count > 0, 3f));
        var blast = BombEffect.me!;
        blast.Play(false); // a bomb lands just as the last enemy falls
        level.KillShown();
        Assert.True(GamePlayManager.isGameOver);
        // Stops at the first moment the end panel is up, so the glare is checked right then and
        // not some time later.
        Assert.True(level.Host.RunUntil(() => level.Manager.gameOverUI!.ActiveSelf, 3f));
        Assert.False(blast.blastEffect!.ActiveSelf, "the glare is gone with the end buttons");
        // The blast's own steps were still to come (the clock runs slow after a win): none of them muffles the end panel.
        for (int i = 0; i < 6; i++)
        {
            // Covers three seconds in half-second steps, so a late step of the blast that lowers
            // the volume or relights the glare would be caught.
            level.Host.Step(0.5f);
            Assert.Equal(SoundSettings.Value, level.Runtime.Audio.Volume, 3);
            Assert.False(blast.blastEffect.ActiveSelf);
        }
    }

    [Fact]
    public void Leaving_a_level_restores_the_volume_and_drops_the_sound_handler()
    {
        var level = Ready().Begin();
        // Zero differs from the volume of 1 expected after leaving, so the restoring cannot pass
        // unnoticed. It also shows that the change reaches the audio at once.
        SoundSettings.Value = 0f;
        Assert.Equal(0f, level.Runtime.Audio.Volume);
        // Counted while the level is open, so its own handler is included.
        int handlers = SoundSettings.onChange!.GetInvocationList().Length;
        level.Manager.Home();
        Assert.True(level.Game.RunUntilScene(SceneNames.Splash, 2f));
        // Outside the level the volume is back at 1 although the setting is still 0.
        Assert.Equal(1f, level.Runtime.Audio.Volume);
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
        // Exactly one handler has gone. The delegate is null once its last handler is removed,
        // which counts as 0.
        Assert.Equal(handlers - 1, SoundSettings.onChange?.GetInvocationList().Length ?? 0);
    }
}
