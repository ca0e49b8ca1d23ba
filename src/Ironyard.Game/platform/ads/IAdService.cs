namespace Ironyard.Game.Platform.Ads;

/// <summary>
/// The advertising service: interstitials and rewarded videos by ad unit id. Its notifications may be
/// raised on any thread; whoever subscribes must only record them and act on the main thread.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service once; <paramref name="onInitialised"/> may run on any thread.</summary>
    void Initialize(Action onInitialised);

    IRewardedAd CreateRewardedAd(string unitId);

    IInterstitialAd CreateInterstitialAd(string unitId);

    /// <summary>Called once a frame on the main thread by the ads controller, also while the game is frozen.</summary>
    void Tick();

    /// <summary>What is on screen now: "rewarded", "interstitial", or null.</summary>
    string? Showing { get; }
}

/// <summary>One rewarded video: loaded once, shown at most once.</summary>
public interface IRewardedAd
{
    event Action? Loaded;
    event Action? FailedToLoad;
    /// <summary>The player watched long enough to earn the reward (may come before or after <see cref="Closed"/>).</summary>
    event Action? RewardEarned;
    event Action? FailedToShow;
    event Action? Closed;

    /// <summary>Loads with a default request (no targeting, no extras).</summary>
    void Load();

    void Show();
}

/// <summary>One interstitial: loaded once, shown at most once, released when replaced.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action? FailedToLoad;
    event Action? FailedToShow;
    event Action? Closed;

    void Load();

    void Show();

    /// <summary>Lets the service drop it; nothing it had pending is reported after this.</summary>
    void Release();
}

/// <summary>How the simulated service behaves (the command line's --ads).</summary>
public enum AdMode
{
    /// <summary>Every request fills after a short load.</summary>
    Fill,
    /// <summary>No request ever fills: every load fails.</summary>
    NoFill,
    /// <summary>Loads fill, but every showing fails.</summary>
    Fail,
    /// <summary>Every request fills, after a long load.</summary>
    Slow,
}

public static class AdModes
{
    /// <summary>The mode named on the command line ("fill", "nofill", "fail", "slow"); null for any other text.</summary>
    public static AdMode? Parse(string? name) => name switch
    {
        "fill" => AdMode.Fill,
        "nofill" => AdMode.NoFill,
        "fail" => AdMode.Fail,
        "slow" => AdMode.Slow,
        _ => null,
    };
}
