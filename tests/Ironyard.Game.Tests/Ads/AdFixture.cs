using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Ads;

/// <summary>Something that asks for a video and counts the rewards it is paid.</summary>
internal sealed class Requester : Component
{
    public int Paid;

    public void Action() => Paid++;
}

/// <summary>The game on the merge board with a chosen advertising service, plus a scene-owned requester and video button.</summary>
internal sealed class AdGame
{
    public AdGame(Func<Engine.Runtime, IAdService> service)
    {
        Game = new GameHost();
        Game.Store.SetInt("GunAdded", 1); // not the first run: straight to the board
        AdController.ServiceFactory = service;
        Game.Launch();
        Assert.True(Game.RunUntilScene(SceneNames.Merge));
        Requester = AddRequester("Requester");
    }

    public static AdGame Simulated(AdMode mode) => new(rt => new SimulatedAdService(rt, mode));

    public GameHost Game { get; }
    public Engine.Hosting.HeadlessHost Host => Game.Host;
    public Engine.Runtime Runtime => Game.Runtime;
    public AdController Ads => AdController.Me!;
    public Requester Requester { get; private set; }

    /// <summary>A requester on an object of the current scene (it dies with the scene).</summary>
    public Requester AddRequester(string name)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<Requester>();
        Runtime.Add(go);
        return r;
    }

    /// <summary>A watch-video button with its manager on a canvas of the current scene.</summary>
    public ButtonManager AddVideoButton(bool isOn = true)
    {
        var canvas = Canvas.Create("VideoCanvas");
        var go = GameObject.CreateUi("VideoButton", canvas.Transform);
        ((RectTransform)go.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 120));
        go.AddComponent(new Image { Color = new Color(0.2f, 0.8f, 0.3f) });
        go.AddComponent<Button>();
        var manager = go.AddComponent(new ButtonManager { isOn = isOn });
        Runtime.Add(canvas);
        Host.RunFrames(1);
        return manager;
    }

    public void WaitForVideo() => Assert.True(Host.RunUntil(() => AdController.reward_video_ready, 8f), "a video should load");

    /// <summary>Taps the overlay's close button and lets the game run its first frame after.</summary>
    public void Close()
    {
        Host.Pointer.Tap("AdClose");
        Host.RunFrames(1);
    }
}

/// <summary>
/// An advertising service the test drives by hand: it records what the controller asks of it and
/// raises each notice on a pool thread when the test says so, as a mobile service would.
/// </summary>
internal sealed class ScriptedAdService : IAdService
{
    public readonly List<ScriptedAd> Rewarded = new();
    public readonly List<ScriptedAd> Interstitials = new();

    public string? Showing { get; set; }

    public void Initialize(Action onInitialised) => onInitialised();

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        var ad = new ScriptedAd(unitId);
        Rewarded.Add(ad);
        return ad;
    }

    public IInterstitialAd CreateInterstitialAd(string unitId)
    {
        var ad = new ScriptedAd(unitId);
        Interstitials.Add(ad);
        return ad;
    }

    public void Tick()
    {
    }

    public ScriptedAd LastRewarded => Rewarded[^1];
    public ScriptedAd LastInterstitial => Interstitials[^1];
}

internal sealed class ScriptedAd(string unitId) : IRewardedAd, IInterstitialAd
{
    public string UnitId { get; } = unitId;
    public int Loads;
    public int Shows;
    public bool Released;

    public event Action? Loaded;
    public event Action? FailedToLoad;
    public event Action? RewardEarned;
    public event Action? FailedToShow;
    public event Action? Closed;

    public void Load() => Loads++;
    public void Show() => Shows++;
    public void Release() => Released = true;

    public void FireLoaded() => OnWorker(() => Loaded?.Invoke());
    public void FireFailedToLoad() => OnWorker(() => FailedToLoad?.Invoke());
    public void FireRewardEarned() => OnWorker(() => RewardEarned?.Invoke());
    public void FireFailedToShow() => OnWorker(() => FailedToShow?.Invoke());
    public void FireClosed() => OnWorker(() => Closed?.Invoke());

    private static void OnWorker(Action raise) => Task.Run(raise).Wait();
}
