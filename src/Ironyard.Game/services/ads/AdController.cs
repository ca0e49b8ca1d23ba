using System.Collections.Concurrent;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Services.Tuning;

namespace Ironyard.Game.Services.Ads;

/// <summary>
/// The one place that talks to the advertising service. It keeps one interstitial and one rewarded
/// video loaded, reloads 0.1 s after every use or failure, shows them on request and pays a watched
/// video's reward to the one that asked for it. The service may report from any thread: every notice
/// is only recorded when it arrives and takes effect in this component's own per-frame step, on the
/// main thread. Lives across scene switches; its step also runs while the game is frozen behind a
/// showing, but rewards are paid only once the game runs again.
/// </summary>
public sealed class AdController : Component
{
    public delegate void OnLoad();

    /// <summary>Seconds after a use or a failure before the next load starts.</summary>
    public const float ReloadDelay = 0.1f;
    /// <summary>Seconds of unscaled time within which a requested interstitial may still be shown.</summary>
    public const float InterstitialWindow = 1f;
    /// <summary>How many past showings are remembered for a reward notice that comes late.</summary>
    private const int RememberedShowings = 8;

    public static AdController? Me;

    public static bool interstitial_redy;
    public static bool loading_interstistial;
    public static float _interstitialTimer;
    public static bool _reward_video_ready;
    public static bool loading_reward_video;

    /// <summary>Raised whenever <see cref="reward_video_ready"/> is set: when a video has loaded and when one is shown.</summary>
    public static OnLoad? onVideoState;

    /// <summary>The last rewarded video asked for could not be shown; cleared when the next one has loaded.</summary>
    public static bool lastShowFailed;

    /// <summary>Makes the service for a new controller; the executable picks the simulated mode from --ads.</summary>
    public static Func<Runtime, IAdService> ServiceFactory = DefaultFactory;

    private static Func<Runtime, IAdService> DefaultFactory => rt => new SimulatedAdService(rt, AdMode.Fill);

    static AdController() => GameStatics.Register(() =>
    {
        Me = null;
        interstitial_redy = false;
        loading_interstistial = false;
        _interstitialTimer = 0f;
        _reward_video_ready = false;
        loading_reward_video = false;
        onVideoState = null;
        lastShowFailed = false;
        ServiceFactory = DefaultFactory;
    });

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static bool reward_video_ready
    {
        get => _reward_video_ready;
        private set
        {
            _reward_video_ready = value;
            onVideoState?.Invoke();
        }
    }

    public bool doreward;
    public bool dofull;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedVideoAd;
    /// <summary>The reward step of the video now playing.</summary>
    public OnLoad? OnComplete;
    /// <summary>A video shown by this controller has not yet ended.</summary>
    public bool isPlaying;
    /// <summary>A reward has been earned and is still to be paid.</summary>
    public bool isCompleted;

    private readonly ConcurrentQueue<(Notice Kind, object Ad)> inbox = new();
    private readonly List<Showing> showings = new();
    private Showing? current;
    private double rewardReloadAt = -1;
    private double interstitialReloadAt = -1;

    /// <summary>The service this controller talks to.</summary>
    public IAdService? Service { get; private set; }

    /// <summary>Rewards paid to their requesters in this run.</summary>
    public int RewardsPaid { get; private set; }

    /// <summary>Interstitials asked of the service in this run.</summary>
    public int InterstitialsShown { get; private set; }

    private enum Notice { VideoLoaded, VideoFailedToLoad, RewardEarned, VideoFailedToShow, VideoClosed, InterstitialLoaded, InterstitialFailedToLoad, InterstitialFailedToShow, InterstitialClosed }

    /// <summary>One showing of a rewarded video: whose reward it is, and whether it has been earned and paid.</summary>
    private sealed class Showing(IRewardedAd ad, OnLoad? handler)
    {
        public IRewardedAd Ad { get; } = ad;
        public OnLoad? Handler { get; } = handler;
        public bool Earned { get; set; }
        public bool Paid { get; set; }
    }

    private double Now => Runtime.Clock.LoopTime;

    protected override void OnCreated()
    {
        if (Me != null && Me.IsAlive)
        {
            if (Me != this) Runtime.Destroy(GameObject);
            return;
        }
        Me = this;
        GameObject.MarkPersistent();
        GameObject.RunsWhileFrozen = true;
        Service = ServiceFactory(Runtime);
        Service.Initialize(static () => { });
        var settings = GameSettings.me;
        doreward = settings.REWARD_VIDEO_ID.Length > 5;
        dofull = settings.INTERSTITIAL_ID.Length > 5;
        if (doreward) LoadRewardedVideo();
        if (dofull) LoadInterstitial();
    }

    // ---- Requests ---------------------------------------------------------------------------------

    /// <summary>
    /// Shows a rewarded video if one is ready; otherwise nothing happens and the handler never runs.
    /// <paramref name="onComplete"/> (the caller's own reward step) runs at most once, on the main thread,
    /// in the first running frame after this showing's reward was earned; never when the video is closed
    /// early or fails to show, and never for another showing's reward. A handler whose component has been
    /// destroyed by then (the scene changed) is not run.
    /// </summary>
    public void ShowRewardVideo(OnLoad? onComplete)
    {
        if (!reward_video_ready || rewardedVideoAd == null) return;
        reward_video_ready = false;
        OnComplete = onComplete;
        isPlaying = true;
        current = new Showing(rewardedVideoAd, onComplete);
        showings.Add(current);
        if (showings.Count > RememberedShowings) showings.RemoveAt(0);
        rewardedVideoAd.Show();
    }

    /// <summary>Asks for an interstitial: shown if one is ready now or within 1 s of unscaled time; otherwise the request lapses.</summary>
    public void ShowInterstitial() => _interstitialTimer = InterstitialWindow;

    public void LoadRewardedVideo()
    {
        if (loading_reward_video || Service == null) return;
        var ad = Service.CreateRewardedAd(GameSettings.me.REWARD_VIDEO_ID);
        rewardedVideoAd = ad;
        ad.Loaded += () => inbox.Enqueue((Notice.VideoLoaded, ad));
        ad.FailedToLoad += () => inbox.Enqueue((Notice.VideoFailedToLoad, ad));
        ad.RewardEarned += () => inbox.Enqueue((Notice.RewardEarned, ad));
        ad.FailedToShow += () => inbox.Enqueue((Notice.VideoFailedToShow, ad));
        ad.Closed += () => inbox.Enqueue((Notice.VideoClosed, ad));
        loading_reward_video = true;
        ad.Load();
    }

    public void LoadInterstitial()
    {
        if (loading_interstistial || Service == null) return;
        interstitialAd?.Release();
        var ad = Service.CreateInterstitialAd(GameSettings.me.INTERSTITIAL_ID);
        interstitialAd = ad;
        ad.Loaded += () => inbox.Enqueue((Notice.InterstitialLoaded, ad));
        ad.FailedToLoad += () => inbox.Enqueue((Notice.InterstitialFailedToLoad, ad));
        ad.FailedToShow += () => inbox.Enqueue((Notice.InterstitialFailedToShow, ad));
        ad.Closed += () => inbox.Enqueue((Notice.InterstitialClosed, ad));
        loading_interstistial = true;
        ad.Load();
    }

    // ---- The per-frame step -----------------------------------------------------------------------

    protected override void Update()
    {
        Service?.Tick();
        while (inbox.TryDequeue(out var notice)) Handle(notice.Kind, notice.Ad);
        RunDueReloads();

        if (dofull && _interstitialTimer > 0f)
        {
            _interstitialTimer -= Time.unscaledDeltaTime;
            if (interstitial_redy && interstitialAd != null)
            {
                _interstitialTimer = 0f;
                loading_interstistial = false;
                interstitial_redy = false;
                InterstitialsShown++;
                interstitialAd.Show();
            }
        }

        // Rewards wait until the overlay has gone; they are paid in the frame it closes, before a
        // scene switch asked for behind it can take their requester away.
        if (isCompleted && !Runtime.IsFrozen)
        {
            isCompleted = false;
            PayEarnedRewards();
        }

        if (DeveloperAids.Enabled && Runtime.Input.KeyPressed(Key.F9)) ShowRewardVideo(DebugVideoWatched);
    }

    /// <summary>The reward of the developers' video (F9 with <c>--dev</c>): nothing but the count, so the service can be tried on any screen.</summary>
    private void DebugVideoWatched()
    {
    }

    private void Handle(Notice kind, object ad)
    {
        switch (kind)
        {
            case Notice.VideoLoaded when ad == rewardedVideoAd:
                loading_reward_video = false;
                lastShowFailed = false;
                reward_video_ready = true;
                break;
            case Notice.VideoFailedToLoad when ad == rewardedVideoAd:
                loading_reward_video = false;
                ScheduleRewardReload();
                break;
            case Notice.RewardEarned:
                EndShowing(ad);
                var showing = showings.Find(s => s.Ad == ad);
                // A reward belongs to its own showing only, and is owed once however often it is reported.
                if (showing is { Earned: false })
                {
                    showing.Earned = true;
                    isCompleted = true;
                }
                break;
            case Notice.VideoFailedToShow:
                // The player tapped a live video button and nothing came: say so rather than stay silent.
                if (isPlaying && current?.Ad == ad) VideoRefusal.FailedToShow();
                EndShowing(ad);
                break;
            case Notice.VideoClosed:
                EndShowing(ad);
                break;
            case Notice.InterstitialLoaded when ad == interstitialAd:
                loading_interstistial = false;
                interstitial_redy = true;
                break;
            case Notice.InterstitialFailedToLoad when ad == interstitialAd:
                loading_interstistial = false;
                interstitial_redy = false;
                ScheduleInterstitialReload();
                break;
            // An interstitial that could not be shown is over just as a closed one is: load the next.
            case Notice.InterstitialClosed or Notice.InterstitialFailedToShow when ad == interstitialAd:
                ScheduleInterstitialReload();
                break;
        }
    }

    /// <summary>The first end notice of the showing on screen (reward, close or failure) starts the next load.</summary>
    private void EndShowing(object ad)
    {
        if (!isPlaying || current == null || current.Ad != ad) return;
        isPlaying = false;
        loading_reward_video = false;
        ScheduleRewardReload();
    }

    private void PayEarnedRewards()
    {
        foreach (var showing in showings.ToArray())
        {
            if (!showing.Earned || showing.Paid) continue;
            showing.Paid = true;
            showings.Remove(showing);
            if (showing == current) OnComplete = null;
            var handler = showing.Handler;
            if (handler == null || handler.Target is Component { IsAlive: false }) continue;
            RewardsPaid++;
            handler();
        }
    }

    private void ScheduleRewardReload() => rewardReloadAt = rewardReloadAt >= 0 ? Math.Min(rewardReloadAt, Now + ReloadDelay) : Now + ReloadDelay;

    private void ScheduleInterstitialReload() => interstitialReloadAt = interstitialReloadAt >= 0 ? Math.Min(interstitialReloadAt, Now + ReloadDelay) : Now + ReloadDelay;

    private void RunDueReloads()
    {
        // Timed on the loop clock, so a stopped game clock (a paused level) never holds a reload back.
        if (rewardReloadAt >= 0 && Now >= rewardReloadAt - 1e-9)
        {
            rewardReloadAt = -1;
            LoadRewardedVideo();
        }
        if (interstitialReloadAt >= 0 && Now >= interstitialReloadAt - 1e-9)
        {
            interstitialReloadAt = -1;
            LoadInterstitial();
        }
    }
}
