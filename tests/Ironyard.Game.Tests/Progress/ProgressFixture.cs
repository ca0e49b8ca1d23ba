using Ironyard.Engine.Platform;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Ironyard.Game.Level;
using Ironyard.Game.Tests.Effects;

namespace Ironyard.Game.Tests.Progress;

/// <summary>The merge screen opened on saved data at a chosen wall-clock time, driven by taps.</summary>
internal sealed class ProgressGame
{
    public static readonly DateTime Start = new(2026, 5, 1, 9, 30, 0);

    private ProgressGame(GameHost game) => Game = game;

    public GameHost Game { get; }
    public Engine.Hosting.HeadlessHost Host => Game.Host;
    public MemoryPreferenceStore Store => Game.Store;

    /// <summary>Past the training level, with the given guns and any other saved values, at <paramref name="now"/>.</summary>
    public static ProgressGame Open(DateTime? now = null, Action<MemoryPreferenceStore>? seed = null, MemoryPreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        seed?.Invoke(store);
        var game = new GameHost(store);
        // The wall clock stands still through the loading scene, so the board starts exactly at `now`;
        // from there it runs with the game.
        var clock = game.Host.WallClock;
        var follow = clock.Follow;
        clock.Follow = null;
        clock.Set(now ?? Start);
        game.Launch();
        Assert.True(game.RunUntilScene(SceneNames.Merge), "the board scene did not open");
        game.Host.RunFrames(2);
        var at = clock.Now;
        clock.Follow = follow;
        clock.Set(at);
        return new ProgressGame(game);
    }

    /// <summary>The same saved data in a fresh run of the game, at <paramref name="now"/>.</summary>
    public ProgressGame Restart(DateTime now) => Open(now, store: Store);

    public static int Stamp(DateTime t) => WallClockStamps.Seconds(t);

    public bool Shown(string name) => Game.Runtime.Find(name) is { ActiveInHierarchy: true };

    public string? Label(string name) => Game.Runtime.Find(name)?.GetComponent<Engine.UI.Text>()?.Value;

    public void Tap(string name, float wait = 0.3f)
    {
        // The player taps what has come to rest, and a panel the tap opened or closed slides and fades first.
        Host.Settle();
        Host.Pointer.Tap(name);
        Host.Step(wait);
        Host.Settle();
    }

    /// <summary>Taps a watch-video button and sits through the video until it pays and closes.</summary>
    public void WatchVideo(string button)
    {
        Assert.True(Host.RunUntil(() => Ironyard.Game.Services.Ads.AdController.reward_video_ready, 5f), "a video is ready");
        Tap(button);
        Assert.True(Shown("AdOverlay") || Host.CentreOf("AdClose") != null, "the video is on screen");
        Host.Step(5.5f);
        if (Host.CentreOf("AdClose") != null) Tap("AdClose");
        Host.Step(0.3f);
    }

    /// <summary>Leaves the board through the loading scene and comes back, as a trip to a level does.</summary>
    public void Revisit()
    {
        SelectLevel.Load(SceneNames.Merge);
        Assert.True(Host.RunUntil(() => Game.Scene == SceneNames.Splash, 2f));
        Assert.True(Game.RunUntilScene(SceneNames.Merge));
        Host.RunFrames(2);
    }

    public void Back()
    {
        Host.Pointer.PressKey(Key.Escape);
        Host.Step(0.3f);
        Host.Settle();
    }

    public ulong Coins => CurrencyManager.Value;
    public ulong Gems => GemsManager.Value;
}
