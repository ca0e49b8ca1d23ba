/*
 * Drives the real merge board against the simulated advertising service and checks readiness
 * flags, button state, the freeze and the payment count. An AdGame installs the service factory
 * before launch, and a showing then follows a fixed path: wait for a load, ask for the video, step
 * the host past its length, close the overlay. Readiness is static state on AdController, while
 * payments are counted by a requester that lives in the current scene, so a test can tell what
 * survives a scene switch.
 */
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Ads;

/// <summary>The controller with the simulated service in each of its modes, on the real merge screen.</summary>
public class AdModeTests
{
    [Fact]
    public void Fill_a_watched_video_freezes_the_game_and_pays_its_requester_once_when_the_game_runs_again()
    {
        var g = AdGame.Simulated(AdMode.Fill);
        g.WaitForVideo();
        var button = g.AddVideoButton();
        Assert.True(button.btn!.Interactable);

        g.Ads.ShowRewardVideo(g.Requester.Action);
        Assert.False(AdController.reward_video_ready);
        Assert.False(button.btn.Interactable); // the video in use is no longer ready
        g.Host.RunFrames(1);
        Assert.True(g.Runtime.IsFrozen);
        Assert.True(g.Runtime.Audio.OutputPaused);
        Assert.Equal("rewarded", g.Ads.Service!.Showing);
        // Taken once the freeze holds, so the exact comparison after the video shows that no game
        // time at all passed behind the overlay.
        double gameTime = g.Runtime.Clock.UnscaledTime;

        g.Host.Step(SimulatedAdService.VideoSeconds + 0.2f);
        Assert.Equal(gameTime, g.Runtime.Clock.UnscaledTime);
        Assert.Equal(0, g.Requester.Paid); // earned, but nothing happens behind the overlay
        Assert.Contains(g.Runtime.FindObjectsOfType<Text>(), t => t.Value == "Reward earned");

        g.Close();
        Assert.False(g.Runtime.IsFrozen);
        Assert.Equal(1, g.Requester.Paid);
        // Three more seconds give a second payment the chance to show up, and give the next video
        // time to load without being asked for.
        g.Host.Step(3f);
        Assert.Equal(1, g.Requester.Paid);
        Assert.Equal(1, g.Ads.RewardsPaid);
        Assert.True(AdController.reward_video_ready);
        Assert.True(button.btn.Interactable);
        Assert.False(g.Runtime.Audio.OutputPaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_a_video_early_by_its_button_or_the_back_key_pays_nothing_and_loads_the_next(bool backKey)
    {
        var g = AdGame.Simulated(AdMode.Fill);
        g.WaitForVideo();
        g.Ads.ShowRewardVideo(g.Requester.Action);
        g.Host.Step(2f);
        if (backKey) g.Host.Pointer.PressKey(Engine.Platform.Key.Escape);
        else g.Close();
        // The key press needs a frame to be read; the button path has already run one inside
        // Close.
        g.Host.RunFrames(1);

        Assert.False(g.Runtime.IsFrozen);
        Assert.Null(g.Ads.Service!.Showing);
        // More than a whole video length passes, so a reward that was only late would be counted
        // here.
        g.Host.Step(SimulatedAdService.VideoSeconds + 2f);
        Assert.Equal(0, g.Requester.Paid);
        Assert.True(AdController.reward_video_ready);
    }

    [Fact]
    public void NoFill_keeps_video_buttons_disabled_and_requests_do_nothing()
    {
        var g = AdGame.Simulated(AdMode.NoFill);
        var button = g.AddVideoButton();
        g.Host.Step(3f);
        Assert.False(AdController.reward_video_ready);
        Assert.False(button.btn!.Interactable);
        // A disabled video button is also drawn at half opacity.
        Assert.Equal(0.5f, button.img!.Color.a, 3);

        // Both requests are made with nothing loaded. Six seconds later there must be no overlay,
        // so the close button has no position on screen, and neither counter has moved.
        g.Ads.ShowRewardVideo(g.Requester.Action);
        g.Ads.ShowInterstitial();
        g.Host.Step(6f);
        Assert.False(g.Runtime.IsFrozen);
        Assert.Null(g.Host.CentreOf("AdClose"));
        Assert.Equal(0, g.Requester.Paid);
        Assert.Equal(0, g.Ads.InterstitialsShown);
    }

    [Fact]
    public void Fail_no_showing_ever_pays_and_interstitials_keep_coming_after_each_failed_showing()
    {
        var g = AdGame.Simulated(AdMode.Fail);
        g.WaitForVideo();
        g.Ads.ShowRewardVideo(g.Requester.Action);
        // In this mode loading works and only the showing fails, which is why the wait above
        // succeeds. The game must be running again without anyone closing an overlay.
        g.Host.Step(SimulatedAdService.VideoSeconds + 1f);
        Assert.False(g.Runtime.IsFrozen);
        Assert.Equal(0, g.Requester.Paid);
        g.WaitForVideo(); // the failure made room for the next load

        // A failed showing is over just as a closed one is, so the next interstitial loads.
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(g.Host.RunUntil(() => AdController.interstitial_redy, 3f), $"interstitial {i} should load");
            g.Ads.ShowInterstitial();
            g.Host.RunFrames(2);
            // A failed showing counts as shown, so the counter equals the round number: 1, 2, then
            // 3.
            Assert.Equal(i, g.Ads.InterstitialsShown);
        }
    }

    [Fact]
    public void Slow_a_request_lapses_before_the_load_the_interstitial_then_waits_ready_and_videos_still_pay()
    {
        var g = AdGame.Simulated(AdMode.Slow);
        var button = g.AddVideoButton();
        Assert.False(AdController.reward_video_ready);
        Assert.False(button.btn!.Interactable);

        // Asked for before anything has loaded. The request is remembered only for a short window,
        // so the late load leaves the interstitial ready instead of showing it unasked.
        g.Ads.ShowInterstitial();
        g.WaitForVideo();
        Assert.True(button.btn.Interactable);
        Assert.True(AdController.interstitial_redy);
        Assert.Equal(0, g.Ads.InterstitialsShown); // loaded long after the 1 s window

        // This second request finds the interstitial loaded and puts it up within two frames.
        g.Ads.ShowInterstitial();
        g.Host.RunFrames(2);
        Assert.Equal("interstitial", g.Ads.Service!.Showing);
        Assert.True(g.Runtime.IsFrozen);
        Assert.Null(g.Host.CentreOf("AdClose")); // an interstitial may be closed only after its lock
        g.Host.Step(SimulatedAdService.InterstitialLockSeconds + 0.1f);
        g.Close();
        Assert.False(g.Runtime.IsFrozen);

        g.Ads.ShowRewardVideo(g.Requester.Action);
        g.Host.Step(SimulatedAdService.VideoSeconds + 0.1f);
        g.Close();
        Assert.Equal(1, g.Requester.Paid);
    }

    [Fact]
    public void The_overlay_belongs_to_the_controller_and_outlives_a_scene_switch_asked_for_behind_it()
    {
        var g = AdGame.Simulated(AdMode.Fill);
        g.WaitForVideo();
        g.Ads.ShowRewardVideo(g.Requester.Action);
        g.Host.RunFrames(1);
        // The request is made while the game is frozen, so it stays pending until the overlay
        // closes.
        Game.Level.SelectLevel.Load(SceneNames.Map1);
        g.Host.Step(2f);
        Assert.Equal(SceneNames.Merge, g.Game.Scene); // the frozen game does not switch
        Assert.NotNull(g.Host.CentreOf("AdClose"));

        g.Host.Step(SimulatedAdService.VideoSeconds);
        g.Close();
        Assert.Equal(1, g.Requester.Paid); // paid before its scene goes
        Assert.True(g.Game.RunUntilScene(SceneNames.Map1));
        // The same controller instance serves the new scene, and it goes on to load another video
        // there.
        Assert.Same(g.Ads, AdController.Me);
        Assert.True(g.Host.RunUntil(() => AdController.reward_video_ready, 3f));
    }
}
