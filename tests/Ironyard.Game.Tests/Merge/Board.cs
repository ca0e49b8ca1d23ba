using System.Numerics;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Merge;

/// <summary>The merge screen on the headless host with a board laid out from slot levels.</summary>
public sealed class Board
{
    private Board(GameHost game) => Game = game;

    public GameHost Game { get; }
    public MemoryPreferenceStore Store => Game.Store;
    public Engine.Hosting.HeadlessHost Host => Game.Host;

    /// <summary>Opens the board (past the first-run training level) with guns of the given levels in
    /// the given slots and the best level <paramref name="maxProp"/>.</summary>
    public static Board Open(IReadOnlyDictionary<int, int>? slots = null, int maxProp = 10, Action<MemoryPreferenceStore>? seed = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        store.SetInt("MaxProp", maxProp);
        foreach (var (slot, level) in slots ?? new Dictionary<int, int>()) store.SetInt("SlotState" + slot, level);
        seed?.Invoke(store);
        return Open(store);
    }

    /// <summary>Opens the board on saved data; <paramref name="beforeLaunch"/> runs once the game's statics are fresh (to pick an ads service).</summary>
    public static Board Open(MemoryPreferenceStore store, Action? beforeLaunch = null)
    {
        var host = new GameHost(store);
        beforeLaunch?.Invoke();
        var game = host.Launch();
        Assert.True(game.RunUntilScene(SceneNames.Merge), "the board scene did not open");
        game.Host.RunFrames(1);
        return new Board(game);
    }

    /// <summary>The same saved data in a fresh run of the app.</summary>
    public Board Restart()
    {
        var game = Game.Restart();
        Assert.True(game.RunUntilScene(SceneNames.Merge));
        game.Host.RunFrames(1);
        return new Board(game);
    }

    public Slot Slot(int id) => Places.me!.allSlots[id];

    public int State(int id) => Store.GetInt("SlotState" + id);

    public Vector2 Centre(string name) => Host.CentreOf(name) ?? throw new InvalidOperationException(name);

    public void Drag(int from, int to, float seconds = 0.3f) => Host.Pointer.Drag("Slot" + from, "Slot" + to, seconds);

    public void Drag(int from, string to, float seconds = 0.3f) => Host.Pointer.Drag("Slot" + from, to, seconds);

    public List<T> All<T>() where T : class => Game.Runtime.FindObjectsOfType<T>(true);

    public Vector3 Position(int slot) => Slot(slot).Transform.Position;

    /// <summary>The toast on screen now, or null.</summary>
    public string? Toast => MessageSystem.me?.Current;
}
