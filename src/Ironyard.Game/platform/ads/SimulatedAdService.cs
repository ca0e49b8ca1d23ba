using Ironyard.Engine;

namespace Ironyard.Game.Platform.Ads;

/// <summary>
/// The desktop stand-in for a mobile advertising service. Loading takes a moment; a showing is a
/// full-window overlay above every scene (<see cref="AdOverlay"/>) with a countdown and a close
/// button, and the game behind it is frozen. <see cref="AdMode"/> picks whether requests fill, never
/// fill, fail to show or load slowly.
///
/// All of its timing follows the game's loop clock, which advances by each frame's seconds (exactly
/// the fixed step under --fixed-step) and keeps running while the game is frozen: decisions are made
/// on the main thread in <see cref="Tick"/>, and a worker thread only raises the notices that fell
/// due. Tick waits for the worker to finish raising them, so the hand-over between threads is real
/// but every run with the same input gives the same outcome.
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    /// <summary>Seconds a request takes to fill.</summary>
    public const float LoadSeconds = 0.8f;
    /// <summary>Seconds a request takes to fill when loading slowly.</summary>
    public const float SlowLoadSeconds = 6f;
    /// <summary>Seconds until a request that cannot fill reports it.</summary>
    public const float NoFillSeconds = 0.5f;
    /// <summary>Seconds a rewarded video must run before it pays.</summary>
    public const float VideoSeconds = 5f;
    /// <summary>Seconds an interstitial shows before it may be closed.</summary>
    public const float InterstitialLockSeconds = 3f;

    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(2);

    private readonly Runtime runtime;
    private readonly List<Notice> scheduled = new();
    private readonly List<Notice> due = new();
    private AdOverlay? overlay;
    private SimulatedAd? showing;
    private double shownAt;
    private bool rewardGiven;
    private long order;

    public SimulatedAdService(Runtime runtime, AdMode mode)
    {
        this.runtime = runtime;
        Mode = mode;
    }

    public AdMode Mode { get; }

    public bool Initialised { get; private set; }

    public string? Showing => showing switch
    {
        null => null,
        SimulatedRewardedAd => "rewarded",
        _ => "interstitial",
    };

    private double Now => runtime.Clock.LoopTime;

    /// <summary>Seconds the showing on screen has run.</summary>
    public double ShowingSeconds => showing == null ? 0 : Now - shownAt;

    public void Initialize(Action onInitialised)
    {
        Initialised = true;
        Schedule(0, null, onInitialised);
    }

    public IRewardedAd CreateRewardedAd(string unitId) => new SimulatedRewardedAd(this, unitId);

    public IInterstitialAd CreateInterstitialAd(string unitId) => new SimulatedInterstitialAd(this, unitId);

    public void Tick()
    {
        if (showing != null)
        {
            double seconds = Now - shownAt;
            if (showing is SimulatedRewardedAd video && !rewardGiven && seconds >= VideoSeconds) GiveReward(video);
            overlay?.Show(ShowingKind(), seconds, rewardGiven);
            if (runtime.Input.TakeBack()) CloseTapped();
        }
        DeliverDue();
    }

    // ---- Loading and showing (main thread) -------------------------------------------------------

    internal void Load(SimulatedAd ad)
    {
        if (ad.State != AdState.New) return;
        ad.State = AdState.Loading;
        if (Mode == AdMode.NoFill)
        {
            Schedule(NoFillSeconds, ad, ad.RaiseFailedToLoad, () => ad.State = AdState.Spent);
            return;
        }
        Schedule(Mode == AdMode.Slow ? SlowLoadSeconds : LoadSeconds, ad, ad.RaiseLoaded, () => ad.State = AdState.Ready);
    }

    internal void Show(SimulatedAd ad)
    {
        if (ad.State != AdState.Ready || showing != null || Mode == AdMode.Fail)
        {
            // Not loaded, already on screen or behind another one, or the service fails: no showing.
            ad.State = AdState.Spent;
            Schedule(0, ad, ad.RaiseFailedToShow);
            return;
        }
        ad.State = AdState.Showing;
        showing = ad;
        shownAt = Now;
        rewardGiven = false;
        overlay ??= AdOverlay.Create(runtime, CloseTapped);
        overlay.Show(ShowingKind(), 0, false);
        runtime.Freeze();
    }

    internal void Release(SimulatedAd ad)
    {
        ad.State = AdState.Released;
        scheduled.RemoveAll(n => n.Ad == ad);
    }

    /// <summary>The close button (or the back key): ends the showing; a video closed before its end pays nothing.</summary>
    public void CloseTapped()
    {
        if (showing == null) return;
        double seconds = Now - shownAt;
        if (showing is SimulatedInterstitialAd && seconds < InterstitialLockSeconds) return;
        // A video whose time ran out this very frame has earned its reward before the close.
        if (showing is SimulatedRewardedAd video && !rewardGiven && seconds >= VideoSeconds) GiveReward(video);
        var ad = showing;
        showing = null;
        ad.State = AdState.Spent;
        overlay?.Hide();
        runtime.Thaw();
        Schedule(0, ad, ad.RaiseClosed);
    }

    private void GiveReward(SimulatedRewardedAd video)
    {
        rewardGiven = true;
        Schedule(0, video, video.RaiseRewardEarned);
    }

    private AdOverlay.Kind ShowingKind() => showing is SimulatedRewardedAd ? AdOverlay.Kind.Rewarded : AdOverlay.Kind.Interstitial;

    // ---- Notices ------------------------------------------------------------------------------------

    private sealed record Notice(double Due, long Order, SimulatedAd? Ad, Action Raise, Action? Apply);

    private void Schedule(double delay, SimulatedAd? ad, Action raise, Action? apply = null) =>
        scheduled.Add(new Notice(Now + delay, order++, ad, raise, apply));

    private void DeliverDue()
    {
        if (scheduled.Count == 0) return;
        double now = Now;
        due.Clear();
        foreach (var n in scheduled)
            if (n.Due <= now) due.Add(n);
        if (due.Count == 0) return;
        scheduled.RemoveAll(n => n.Due <= now);
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

        var raise = new Action[due.Count];
        for (int i = 0; i < due.Count; i++)
        {
            due[i].Apply?.Invoke();
            raise[i] = due[i].Raise;
        }
        PostToWorker(raise);
    }

    /// <summary>Raises the notices on a pool thread, as a mobile service does, and waits until it has.</summary>
    private static void PostToWorker(Action[] raise)
    {
        var done = new ManualResetEventSlim(false);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                foreach (var r in raise) r();
            }
            finally
            {
                done.Set();
            }
        }, null);
        // A worker that does not answer in time still posts; its notices are then handled a frame or so later.
        if (done.Wait(WorkerWait)) done.Dispose();
    }
}

internal enum AdState { New, Loading, Ready, Showing, Spent, Released }

/// <summary>What the simulated ad objects share: a state kept on the main thread and their service.</summary>
internal abstract class SimulatedAd(SimulatedAdService service, string unitId)
{
    public SimulatedAdService Service { get; } = service;
    public string UnitId { get; } = unitId;
    public AdState State { get; set; }

    public event Action? Loaded;
    public event Action? FailedToLoad;
    public event Action? FailedToShow;
    public event Action? Closed;

    public void Load() => Service.Load(this);
    public void Show() => Service.Show(this);

    internal void RaiseLoaded() => Loaded?.Invoke();
    internal void RaiseFailedToLoad() => FailedToLoad?.Invoke();
    internal void RaiseFailedToShow() => FailedToShow?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
}

internal sealed class SimulatedRewardedAd(SimulatedAdService service, string unitId) : SimulatedAd(service, unitId), IRewardedAd
{
    public event Action? RewardEarned;

    internal void RaiseRewardEarned() => RewardEarned?.Invoke();
}

internal sealed class SimulatedInterstitialAd(SimulatedAdService service, string unitId) : SimulatedAd(service, unitId), IInterstitialAd
{
    public void Release() => Service.Release(this);
}
