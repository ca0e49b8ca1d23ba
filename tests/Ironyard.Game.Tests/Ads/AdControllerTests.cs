/*
 * Exercises the ad controller with loads, closes, rewards and failures that each test fires by
 * hand on scripted ads. A fired notice is checked only after frames have run, because the
 * controller acts on it from the game's frame. Requesters count what they were paid, which shows
 * whether a reward reached the one whose showing earned it. Readiness, the current controller and
 * the video event are static members of AdController, so they are reached through the class and
 * not the game under test.
 */
using Ironyard.Engine;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Ads;

/// <summary>The controller against a service the test drives notice by notice, each raised on another thread.</summary>
public class AdControllerTests
{
    /// <summary>
    /// The factory hands the game this same service object, so the test can fire notices on the ads
    /// the controller asked for.
    /// </summary>
    private static (AdGame Game, ScriptedAdService Service) Scripted()
    {
        var service = new ScriptedAdService();
        var game = new AdGame(_ => service);
        return (game, service);
    }

    /// <summary>
    /// Takes the newest rewarded ad to the ready state. The ad is returned because a test may fire
    /// notices on it after a newer one has replaced it as LastRewarded.
    /// </summary>
    private static ScriptedAd LoadVideo(AdGame g, ScriptedAdService s)
    {
        var ad = s.LastRewarded;
        ad.FireLoaded();
        g.Host.RunFrames(1);
        Assert.True(AdController.reward_video_ready);
        return ad;
    }

    [Fact]
    public void A_reward_reported_after_the_close_pays_its_own_requester_once_and_nobody_else()
    {
        var (g, s) = Scripted();
        var first = LoadVideo(g, s);
        g.Ads.ShowRewardVideo(g.Requester.Action);
        first.FireClosed();
        // Closing without a reward pays nothing, and 0.2 s is enough for the controller to request
        // the next ad, which LoadVideo then picks up.
        g.Host.Step(0.2f);
        Assert.Equal(0, g.Requester.Paid);

        var second = LoadVideo(g, s);
        Assert.NotSame(first, second);
        var other = g.AddRequester("Other");
        g.Ads.ShowRewardVideo(other.Action);

        // The first showing's reward comes late, twice, while the second showing plays.
        first.FireRewardEarned();
        g.Host.RunFrames(1);
        // The payment goes to the requester of the first showing although another one is playing,
        // so rewards are matched by ad and not by what is on screen.
        Assert.Equal((1, 0), (g.Requester.Paid, other.Paid));
        first.FireRewardEarned();
        first.FireClosed();
        g.Host.RunFrames(2);
        Assert.Equal((1, 0), (g.Requester.Paid, other.Paid));
        Assert.True(g.Ads.isPlaying); // a stale notice does not end the showing on screen

        second.FireRewardEarned();
        // Doubled on purpose: the total of 2 below holds only if each showing pays once.
        second.FireRewardEarned();
        second.FireClosed();
        g.Host.Step(0.5f);
        Assert.Equal((1, 1), (g.Requester.Paid, other.Paid));
        Assert.Equal(2, g.Ads.RewardsPaid);
    }

    [Fact]
    public void A_second_request_in_a_row_finds_no_video_and_only_the_first_can_be_paid()
    {
        var (g, s) = Scripted();
        var ad = LoadVideo(g, s);
        var other = g.AddRequester("Other");
        g.Ads.ShowRewardVideo(g.Requester.Action);
        // No frame runs between the two requests, so the first must use up the video immediately;
        // the ad is shown once and the second requester is not queued for its reward.
        g.Ads.ShowRewardVideo(other.Action);
        Assert.Equal(1, ad.Shows);

        ad.FireRewardEarned();
        g.Host.RunFrames(1);
        Assert.Equal((1, 0), (g.Requester.Paid, other.Paid));
    }

    [Fact]
    public void A_reward_that_arrives_after_the_scene_changed_pays_nobody()
    {
        var (g, s) = Scripted();
        var first = LoadVideo(g, s);
        g.Ads.ShowRewardVideo(g.Requester.Action);
        first.FireClosed();
        // The requester belongs to the scene being left and dies with it, while the controller
        // lives on and still receives the first ad's notices.
        g.Runtime.LoadScene(SceneNames.Map1);
        g.Host.RunFrames(2);
        Assert.False(g.Requester.IsAlive);

        var second = LoadVideo(g, s);
        var newcomer = g.AddRequester("Newcomer");
        g.Ads.ShowRewardVideo(newcomer.Action);
        first.FireRewardEarned();
        g.Host.RunFrames(2);
        // The late reward is dropped, not passed to the newcomer whose video is playing; that one
        // is still paid when its own ad reports.
        Assert.Equal((0, 0), (g.Requester.Paid, newcomer.Paid));
        Assert.Equal(0, g.Ads.RewardsPaid);

        second.FireRewardEarned();
        g.Host.RunFrames(1);
        Assert.Equal(1, newcomer.Paid);
    }

    [Fact]
    public void Failed_loads_are_retried_a_tenth_of_a_second_later_while_the_game_clock_is_stopped()
    {
        var (g, s) = Scripted();
        Time.timeScale = 0f; // a paused level
        // Each round fails the ad that the previous retry created, showing that retries continue
        // after repeated failures.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            int before = s.Rewarded.Count;
            s.LastRewarded.FireFailedToLoad();
            g.Host.RunFrames(2); // 0.067 s
            Assert.Equal(before, s.Rewarded.Count);
            // Four frames make about 0.133 s, past the tenth of a second. The time scale is zero,
            // so the delay has to run on unscaled time.
            g.Host.RunFrames(2);
            Assert.Equal(before + 1, s.Rewarded.Count);
            Assert.Equal(1, s.LastRewarded.Loads);
        }
        Assert.False(AdController.reward_video_ready);
    }

    [Fact]
    public void An_interstitial_shows_when_it_loads_within_the_second_and_otherwise_waits_ready_for_the_next_request()
    {
        var (g, s) = Scripted();
        var first = s.LastInterstitial;
        // Nothing is loaded yet, so the request stays pending; the load at 0.5 s falls inside its
        // one second and shows the ad.
        g.Ads.ShowInterstitial();
        g.Host.Step(0.5f);
        first.FireLoaded();
        g.Host.RunFrames(1);
        Assert.Equal(1, first.Shows);

        first.FireClosed();
        g.Host.Step(0.2f);
        var second = s.LastInterstitial;
        Assert.NotSame(first, second);
        Assert.True(first.Released);

        g.Ads.ShowInterstitial();
        // After 1.5 s the request has lapsed, so the load that follows only makes the ad ready,
        // and a new request is needed to show it.
        g.Host.Step(1.5f);
        second.FireLoaded();
        g.Host.Step(1f);
        Assert.Equal(0, second.Shows);
        Assert.True(AdController.interstitial_redy);
        g.Ads.ShowInterstitial();
        g.Host.RunFrames(1);
        Assert.Equal(1, second.Shows);

        // One that cannot be shown is handled like a closed one: the next loads.
        second.FireFailedToShow();
        g.Host.Step(0.2f);
        // The three are the first, the second and the replacement for the one that failed to show.
        Assert.Equal(3, s.Interstitials.Count);
        Assert.Equal(1, s.LastInterstitial.Loads);
    }

    [Fact]
    public void Unit_ids_of_five_characters_or_fewer_switch_that_kind_of_ad_off()
    {
        var service = new ScriptedAdService();
        var g = new AdGame(rt =>
        {
            GameSettings.me.INTERSTITIAL_ID = "";
            // Exactly five characters, the longest id that still counts as switched off.
            GameSettings.me.REWARD_VIDEO_ID = "abcde";
            return service;
        });
        var button = g.AddVideoButton();
        Assert.False(g.Ads.dofull || g.Ads.doreward);
        Assert.Empty(service.Rewarded);
        Assert.Empty(service.Interstitials);

        g.Ads.ShowInterstitial();
        g.Ads.ShowRewardVideo(g.Requester.Action);
        // Outlasts the second for which an interstitial request stays pending, so a delayed
        // showing would be seen too.
        g.Host.Step(2f);
        Assert.Equal(0, g.Ads.InterstitialsShown);
        Assert.False(button.btn!.Interactable);
    }

    [Fact]
    public void A_video_button_follows_both_the_video_and_its_owner_and_forgets_the_event_when_destroyed()
    {
        var (g, s) = Scripted();
        var button = g.AddVideoButton(isOn: false);
        // Stands in the button's toc slot, where its Enabled flag is expected to follow the
        // button's state.
        var effect = button.GameObject.AddComponent<Requester>();
        button.toc = effect;
        LoadVideo(g, s);
        Assert.False(button.btn!.Interactable); // the owner does not want it yet

        button.SetButton(true);
        Assert.True(button.btn.Interactable && effect.Enabled);
        Assert.Equal(new Engine.Color(0.2f, 0.8f, 0.3f), button.img!.Color); // its own colour, at full opacity

        // The video is still ready, so this shows the owner's side alone is enough to disable the
        // button; the image drops to half opacity.
        button.SetButton(false);
        Assert.False(button.btn.Interactable || effect.Enabled);
        Assert.Equal(0.5f, button.img.Color.a, 3);

        g.Runtime.Destroy(button.GameObject);
        g.Host.RunFrames(1);
        // The event is static and outlives the button, so a handler left behind would keep it
        // referenced and be called after its destruction. The list is null when nobody is
        // subscribed, hence the empty fallback.
        Assert.DoesNotContain(AdController.onVideoState?.GetInvocationList() ?? [], d => d.Target == button);
    }

    [Fact]
    public void A_second_controller_from_a_later_scene_destroys_itself()
    {
        var (g, _) = Scripted();
        var first = g.Ads;
        g.Runtime.LoadScene(SceneNames.Map1);
        g.Host.RunFrames(2);
        Assert.Same(first, AdController.Me);
        // Hidden objects are included, so a duplicate that was only deactivated would fail here.
        Assert.Single(g.Runtime.FindObjectsOfType<AdController>(includeHidden: true));
    }
}
