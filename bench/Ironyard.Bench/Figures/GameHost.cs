using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Game;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Core;

namespace Ironyard.Bench.Figures;

/// <summary>
/// The real game as the executable runs it (its SQLite save in a profile folder, the simulated ads,
/// every scene from "Splash" on, the same frame: <see cref="Runtime.RunFrame"/> then drawing), with a
/// bench-side finger for the taps and drags a player would make. Frames advance the clock by the
/// game's own frame step (it asks for 30 frames a second), however fast they really run.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float Step = 1f / 30f;

    /// <summary>The heaviest level: the longest, and its last wave brings six enemies at once, two of them helicopters.</summary>
    public const int HeaviestLevel = 20;

    private readonly SqlitePreferenceStore store;
    private readonly ScriptedPointer pointer = new();
    private readonly RenderFrame frame = new();
    private readonly bool draws;

    public GameHost(IBackend backend, string profile, bool draws)
    {
        this.draws = draws;
        store = SqlitePreferenceStore.Open(profile);
        Prefs.Use(store);
        var wallClock = new FakeWallClock(new DateTime(2026, 5, 1, 9, 30, 0, DateTimeKind.Local));
        Runtime = new Runtime(backend, wallClock, new SeededRandom(1));
        wallClock.Follow = () => Runtime.Clock.LoopTime; // the wall clock moves with the game, as in a long play
        Runtime.Input.Script = pointer;
        AdController.ServiceFactory = rt => new SimulatedAdService(rt, AdMode.Fill);
        IronyardGame.Start(Runtime);
    }

    public Runtime Runtime { get; }

    public RenderFrame LastFrame => frame;

    /// <summary>
    /// A profile past its first launch with all 16 slots full (four pairs of twins among them), the
    /// best gun at level 30 and levels up to 19 done, so the play button offers the heaviest level.
    /// </summary>
    public static string SeedFullBoard(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        using var store = SqlitePreferenceStore.Open(folder);
        store.SetInt("GunAdded", 1);
        store.SetInt("continue", 1);
        store.SetInt("MaxProp", 30);
        store.SetInt("CompletedLevels", HeaviestLevel - 1);
        store.SetInt("SelectedGun", 30);
        store.SetString("IncomePS", "123456789");
        store.SetString("Currency", "987654321");
        for (int i = 0; i < 16; i++) store.SetInt("SlotState" + i.ToString(CultureInfo.InvariantCulture), i % 4 == 0 ? 5 : 6 + i);
        return folder;
    }

    /// <summary>One frame of the game: its logic, then (in a window) building the draw list, drawing and presenting it.</summary>
    public void Frame()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Runtime.RunFrame(Step);
        if (draws) Runtime.Render(frame);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (ms > LongestFrameMs) (LongestFrameMs, LongestFrameScene) = (ms, Runtime.ActiveSceneName);
    }

    /// <summary>The longest frame since <see cref="ResetLongestFrame"/>, and the scene it ended in (to catch a scene switch's frame).</summary>
    public double LongestFrameMs { get; private set; }

    public string LongestFrameScene { get; private set; } = "";

    public void ResetLongestFrame() => (LongestFrameMs, LongestFrameScene) = (0, "");

    /// <summary>Runs frames until <paramref name="done"/> holds after one, at most <paramref name="seconds"/> of game frames.</summary>
    public void RunUntil(Func<bool> done, float seconds, string what, Action? eachFrame = null)
    {
        int limit = (int)(seconds / Step);
        for (int i = 0; i < limit; i++)
        {
            eachFrame?.Invoke();
            Frame();
            if (done()) return;
        }
        throw new TimeoutException($"{what}: not reached in {seconds} s of game frames (scene {Runtime.ActiveSceneName})");
    }

    public void RunFor(float seconds, Action? eachFrame = null)
    {
        for (int i = 0, n = (int)(seconds / Step); i < n; i++)
        {
            eachFrame?.Invoke();
            Frame();
        }
    }

    /// <summary>Whether a press at the centre of the named control would reach it (nothing lies over it).</summary>
    public bool Takes(string name)
    {
        if (Runtime.Find(name)?.Transform is not RectTransform control) return false;
        for (var t = Runtime.Pointer.Raycast(control.CanvasRect.Center)?.Transform; t != null; t = t.Parent)
            if (t == control) return true;
        return false;
    }

    /// <summary>Waits for the named control to take the pointer, then taps it.</summary>
    public void Tap(string name, float within = 10f)
    {
        RunUntil(() => Takes(name), within, "@" + name);
        var at = ((RectTransform)Runtime.Find(name)!.Transform).CanvasRect.Center;
        pointer.Enqueue(at, true);
        pointer.Enqueue(at, false);
        Frame();
        Frame();
    }

    public void Press(Vector2 at) => pointer.Enqueue(at, true);

    public void Release(Vector2 at) => pointer.Enqueue(at, false);

    public Vector2 Centre(string name) => ((RectTransform)Runtime.Find(name)!.Transform).CanvasRect.Center;

    // ---- Scenes -----------------------------------------------------------------------------------

    public bool InScene(string name) => Runtime.ActiveSceneName == name;

    /// <summary>From start or from a level: waits until the board takes a press, closing an advertisement on the way.</summary>
    public void ReachBoard()
    {
        double adShownAt = -1;
        RunUntil(() => InScene(SceneNames.Merge) && Takes("PlayButton"), 30f, "the board", () =>
        {
            if (!Takes("AdClose"))
            {
                adShownAt = -1;
                return;
            }
            double now = Runtime.Clock.LoopTime;
            if (adShownAt < 0) adShownAt = now;
            // An interstitial keeps its close button locked for its first seconds.
            if (now - adShownAt < SimulatedAdService.InterstitialLockSeconds + 0.5) return;
            var at = Centre("AdClose");
            pointer.Enqueue(at, true);
            pointer.Enqueue(at, false);
            adShownAt = -1;
        });
    }

    /// <summary>From the board: the play button, the loading scene, the level's loadout, its start button.</summary>
    public void StartLevel()
    {
        Tap("PlayButton");
        RunUntil(() => Runtime.ActiveSceneName.StartsWith("Map", StringComparison.Ordinal) && Takes("StartButton"), 20f, "the loadout");
        Tap("StartButton");
    }

    /// <summary>From a running level: pause, home, and back to the board through the loading scene.</summary>
    public void LeaveLevel()
    {
        Tap("PauseButton");
        Tap("HomeButton");
        ReachBoard();
    }

    // ---- The level's combatants ---------------------------------------------------------------------

    /// <summary>The enemies of a wave now in play: shown and not yet dead.</summary>
    public static int Alive(int wave)
    {
        var task = LevelTask.me;
        if (task == null || wave >= task.allEnemies.Length) return 0;
        return task.allEnemies[wave].Count(e => e is { IsAlive: true, ActiveInHierarchy: true } && Combatant(e) is { health: > 0 });
    }

    public static int WaveCount => LevelTask.me?.allEnemies.Length ?? 0;

    public static int WaveSize(int wave) => LevelTask.me is { } t && wave < t.allEnemies.Length ? t.allEnemies[wave].Count(e => e != null) : 0;

    private static ILevelCombatant? Combatant(GameObject enemy) =>
        (ILevelCombatant?)enemy.GetComponent<Chopper>() ?? (ILevelCombatant?)enemy.GetComponent<MissileHandler>() ??
        (enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0).GameObject.GetComponent<NPC>() : null);

    /// <summary>
    /// Keeps the player and an escorted hostage alive (the bench plays a player who never dies, so the
    /// busiest wave can be watched as long as needed); returns the damage taken since the last call.
    /// </summary>
    public static int TopUpHealth()
    {
        int taken = 0;
        var stats = PlayerStats.Find();
        if (stats is { hasInit: true })
        {
            taken += Math.Max(0, (int)stats.MaxHealth - stats.health);
            stats.health = (int)stats.MaxHealth;
        }
        if (TimerManager.me is { IsFillOpen: true } timers)
        {
            taken += (int)Math.Max(0, timers.maxHealthAmount - timers.healthAmount);
            timers.healthAmount = timers.maxHealthAmount;
        }
        return taken;
    }

    // ---- Memory -------------------------------------------------------------------------------------

    /// <summary>Resident size of the process in MB (the kernel's VmRSS).</summary>
    public static double ResidentMb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Managed heap after a full, compacting collection, in MB.</summary>
    public static double ManagedMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    /// <summary>Objects and components in the live tree, hidden ones included.</summary>
    public (int Objects, int Components) LiveTree()
    {
        int objects = 0;
        Runtime.FindObject(_ =>
        {
            objects++;
            return false;
        });
        return (objects, Runtime.FindObjectsOfType<Component>(includeHidden: true).Count);
    }

    public void Dispose() => store.Dispose();
}
