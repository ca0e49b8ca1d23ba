using System.Diagnostics;
using Ironyard.Backend.Raylib;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Platform.Notifications;

namespace Ironyard;

/// <summary>The executable: reads the command line, opens the window (or not), and runs the frame loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("Main entered");
        Options options;
        ScriptSource? script;
        try
        {
            options = Options.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(Options.Usage);
                return 0;
            }
            script = OpenScript(options.Script);
        }
        catch (Exception e) when (e is UsageException or ScriptException)
        {
            Console.Error.WriteLine($"Ironyard: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        if (options.Headless)
        {
            WarmCatalogueReaders();
            using var backend = new NullBackend();
            if (Built(() => StartedGame.Start(options, backend, script)) is not { } built) return 2;
            using (built) return Play(options, backend, built);
        }

        // The window takes most of start-up to open (the GL context), and nothing else needs it: the save
        // opens and the game and its first scene are built on a worker meanwhile. That begins only once
        // a display answers (Begin checks), so a run without one leaves no save.
        RaylibBackend begun;
        try
        {
            begun = RaylibBackend.Begin(options.WindowWidth, options.WindowHeight, "Ironyard", vsync: false);
        }
        catch (InvalidOperationException e)
        {
            return CannotOpenWindow(e.Message);
        }
        using (var window = begun)
        {
            var starting = Task.Run(() =>
            {
                WarmCatalogueReaders();
                return StartedGame.Start(options, window, script);
            });
            try
            {
                window.OpenWindow();
            }
            catch (InvalidOperationException e)
            {
                AbandonWhenStarted(starting, e);
                return CannotOpenWindow(e.Message);
            }
            StartupClock.Mark("backend ready (window, font atlas, audio)");
            if (Built(() => starting.GetAwaiter().GetResult()) is not { } started) return 2;
            using (started) return Play(options, window, started);
        }
    }

    /// <summary>The started game; null (reported) when the script could not be followed.</summary>
    private static StartedGame? Built(Func<StartedGame> start)
    {
        try
        {
            return start();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Ironyard: {e.Message}");
            return null;
        }
    }

    private static int CannotOpenWindow(string reason)
    {
        Console.Error.WriteLine($"Ironyard: cannot open a window: {reason}. Run it under a display (for example xvfb-run), or pass --headless.");
        return 3;
    }

    /// <summary>The game's frames, once it is built; exits early when another game holds the profile.</summary>
    private static int Play(Options options, IBackend backend, StartedGame started)
    {
        if (started.Runtime is not { } runtime)
        {
            Console.Error.WriteLine($"Ironyard: the game is already running on the profile {options.ProfileFolder}; close that game first, or start this one with another --profile.");
            return AlreadyRunning;
        }
        try
        {
            RunFrames(options, backend, runtime, started.Script);
            return 0;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Ironyard: {e.Message}");
            return 2;
        }
    }

    /// <summary>
    /// The loading scene reads the catalogues and the tuning asset with System.Text.Json, whose first read
    /// of a type builds its serializer by reflection: tens of milliseconds here, most of the first scene's
    /// cost. Reading each once on a worker while the window opens leaves those serializers built, so the
    /// real reads are quick. Nothing is kept from these reads; a missing or bad file is left for the real
    /// read to meet in its own way.
    /// </summary>
    private static void WarmCatalogueReaders()
    {
        (string Path, Action<string> Read)[] readers =
        [
            (LevelDescription.CataloguePath, json => LevelDescription.Load(json)),
            (WaveDescription.CataloguePath, json => WaveDescription.Load(json)),
            (GunDiscription.CataloguePath, json => GunDiscription.Load(json)),
            (GameSettings.ResourcePath, json => GameSettings.Load(json)),
        ];
        string folder = AssetFolder.Find();
        foreach (var (path, read) in readers)
            Task.Run(() =>
            {
                try
                {
                    string file = Path.Combine(folder, "data", path + ".json");
                    if (File.Exists(file)) read(File.ReadAllText(file));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
                {
                    // The real read meets the same problem.
                }
            });
    }

    /// <summary>Exit code of a start on a profile that another running game holds.</summary>
    public const int AlreadyRunning = 4;

    private static void AbandonWhenStarted(Task<StartedGame> starting, Exception windowFailure)
    {
        try
        {
            starting.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e != windowFailure)
        {
            // The window's failure is the one to report; the game was never played.
            Console.Error.WriteLine($"Ironyard: the save could not be opened either: {e.Message}");
        }
        catch (Exception)
        {
            // The build waited for the window and met its failure, which is reported.
        }
    }

    private static ScriptSource? OpenScript(string? script)
    {
        if (script == null) return null;
        if (script == "-") return ScriptSource.FromReader(Console.In);
        if (!File.Exists(script)) throw new UsageException($"no script file '{script}'");
        return ScriptSource.FromFile(script);
    }

    private static void RunFrames(Options options, IBackend backend, Runtime runtime, ScriptRunner? runner)
    {
        var frame = new RenderFrame();
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool lockStep = options.FixedStep != null;
        bool firstFrame = true;
        while (!backend.Window.CloseRequested && !runtime.QuitRequested)
        {
            runner?.BeforeFrame(lockStep);
            if (runner is { QuitRequested: true }) break;

            double elapsed = clock.Elapsed.TotalSeconds;
            float dt = options.FixedStep ?? (float)(elapsed - last);
            last = elapsed;
            long frameStart = Stopwatch.GetTimestamp();
            runtime.RunFrame(dt);

            if (!options.Headless)
                runtime.Render(frame);
            SwitchClock.AfterFrame(runtime.ActiveSceneName, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (options.Headless && !lockStep)
                PaceHeadless(runtime, clock, elapsed);
            if (firstFrame)
            {
                StartupClock.MarkFirstFrame(runtime.ActiveSceneName);
                firstFrame = false;
            }
            StartupClock.WatchBoard(runtime);

            runner?.AfterFrame(backend.Window);
            if (options.Headless && runner is { Exhausted: true }) break;
        }
        SwitchClock.Report();
    }

    private static void PaceHeadless(Runtime runtime, Stopwatch clock, double frameStart)
    {
        int fps = runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : 30;
        double wait = frameStart + 1.0 / fps - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

/// <summary>
/// The game made ready to play: its save opened (the profile's lock held), the runtime, the script's
/// runner, the desktop services, and the first scene built. No frame has run yet.
/// </summary>
public sealed class StartedGame : IDisposable
{
    private readonly OpenedProfile profile;
    private readonly DBusNotifier? desktopNotifier;

    private StartedGame(OpenedProfile profile, Runtime? runtime, ScriptRunner? script, DBusNotifier? desktopNotifier)
    {
        this.profile = profile;
        Runtime = runtime;
        Script = script;
        this.desktopNotifier = desktopNotifier;
    }

    /// <summary>The game; null when another game runs on this profile (nothing was built).</summary>
    public Runtime? Runtime { get; }

    public ScriptRunner? Script { get; }

    /// <summary>Opens the save and builds the game on <paramref name="backend"/>; may run on a worker
    /// while the backend's window opens (the build touches neither the window nor the renderer).</summary>
    public static StartedGame Start(Options options, IBackend backend, ScriptSource? script)
    {
        var profile = OpenedProfile.Open(options.ProfileFolder);
        if (profile.Store is not { } store) return new StartedGame(profile, null, null, null);
        try
        {
            if (store.Problem != null) Console.Error.WriteLine($"Ironyard: {store.ProblemDetail ?? store.Problem}");
            store.OnUnreadable += (key, text) =>
                Console.Error.WriteLine($"Ironyard: the saved value of '{key}' ('{(text.Length > 40 ? text[..40] + "..." : text)}') could not be read; its default is used.");
            store.OnSaveFailed += (_, why) => Console.Error.WriteLine($"Ironyard: {why} It is written as soon as saving works again.");
            store.OnSaveRecovered += () => Console.Error.WriteLine("Ironyard: saving works again; every change is saved.");
            Prefs.Use(store);

            IWallClock wallClock = options.Now is { } now ? new FakeWallClock(now) : new SystemWallClock();
            var runtime = new Runtime(backend, wallClock, new SeededRandom(options.Seed ?? Environment.TickCount));
            if (wallClock is FakeWallClock fake) fake.Follow = () => runtime.Clock.LoopTime; // wall time passes while an ad plays

            ScriptRunner? runner = null;
            if (script != null)
            {
                runner = new ScriptRunner(script, runtime, options.FixedStep ?? 1f / 30f);
                runtime.Input.Script = runner.Pointer;
            }

            var adMode = AdModes.Parse(options.Ads) ?? AdMode.Fill;
            AdController.ServiceFactory = rt => new SimulatedAdService(rt, adMode);

            // The desktop's browser and notification service; a headless run touches neither.
            DBusNotifier? desktopNotifier = options.Headless ? null : new DBusNotifier();
            if (!options.Headless)
            {
                WebLinks.Opener = new XdgLinkOpener();
                NotificationCenter.Desktop = desktopNotifier;
            }

            Ironyard.Game.Services.DeveloperAids.Use(options.Dev);
            IronyardGame.Start(runtime);
            StartupClock.MarkGameStarted();
            return new StartedGame(profile, runtime, runner, desktopNotifier);
        }
        catch
        {
            profile.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        desktopNotifier?.Dispose();
        profile.Dispose();
    }
}

/// <summary>The profile's lock and its store, opened together: no store without the lock.</summary>
public sealed class OpenedProfile : IDisposable
{
    private readonly ProfileLock? held;

    private OpenedProfile(ProfileLock? held, SqlitePreferenceStore? store)
    {
        this.held = held;
        Store = store;
    }

    /// <summary>The save; null when another game runs on this profile.</summary>
    public SqlitePreferenceStore? Store { get; }

    public static OpenedProfile Open(string folder)
    {
        var (held, outcome) = ProfileLock.Take(folder);
        if (outcome == ProfileLock.Outcome.RunningElsewhere) return new OpenedProfile(null, null);
        // With no lock file (a read-only profile) no game can write there, so none can overwrite another.
        return new OpenedProfile(held, SqlitePreferenceStore.Open(folder));
    }

    public void Dispose()
    {
        Store?.Dispose();
        held?.Dispose();
    }
}

/// <summary>
/// Scene switch timing, printed when IRONYARD_SWITCH_TIMING is set (run uncapped, IRONYARD_UNCAPPED=1,
/// so a frame's time is its work): for every scene that ends, its frame count, its first frame (the
/// take-over, which builds it) and its longest frame. A switch is the loading scene's frames and the
/// next scene's first ones.
/// </summary>
public static class SwitchClock
{
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("IRONYARD_SWITCH_TIMING") == "1";
    private static string scene = "";
    private static int frames;
    private static double first, longest;
    private static int longestAt;

    public static void AfterFrame(string activeScene, double ms)
    {
        if (!Enabled) return;
        if (activeScene != scene)
        {
            Report();
            (scene, frames, first, longest, longestAt) = (activeScene, 0, ms, 0, 0);
        }
        if (ms > longest) (longest, longestAt) = (ms, frames);
        frames++;
    }

    /// <summary>The scene now running, as far as it got (called when the game ends).</summary>
    public static void Report()
    {
        if (!Enabled || frames == 0) return;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"switch: scene {scene}: {frames} frames, take-over frame {first:0.0} ms, longest {longest:0.0} ms (frame {longestAt})"));
    }
}

/// <summary>
/// Start-up timing: printed when IRONYARD_STARTUP_TIMING is set, for the start-up benchmark. Until the
/// first frame is shown the steps are only noted (a clock read each); the console, the process's start
/// time and the time zone are touched after that frame, so measuring does not slow what it measures.
/// </summary>
public static class StartupClock
{
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("IRONYARD_STARTUP_TIMING") == "1";
    // Plain arrays: a generic list of tuples would be compiled on first use, inside the time measured.
    private static readonly string[] steps = new string[16];
    private static readonly long[] stamps = new long[16];
    private static int noted;
    private static bool firstFrameShown;

    /// <summary>A step of start-up, to split the time to the first frame.</summary>
    public static void Mark(string step)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        lock (steps)
        {
            if (noted == steps.Length) Print();
            (steps[noted], stamps[noted]) = (step, now);
            noted++;
        }
        if (firstFrameShown) Print();
    }

    public static void MarkGameStarted() => Mark("game built");

    public static void MarkFirstFrame(string scene)
    {
        Mark($"first frame of {scene}");
        firstFrameShown = true;
        if (Enabled) Print();
    }

    private static void Print()
    {
        lock (steps)
        {
            TimeSpan sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            long now = Stopwatch.GetTimestamp();
            for (int i = 0; i < noted; i++)
                Console.Error.WriteLine($"startup: {steps[i]} {(sinceStart - Stopwatch.GetElapsedTime(stamps[i], now)).TotalMilliseconds:0} ms");
            noted = 0;
        }
    }

    private static bool boardShown, boardTakesPointer;

    /// <summary>After each frame: the board's first frame, and the first frame of the board in which its play
    /// button would take a press (the board is built and nothing lies over it).</summary>
    public static void WatchBoard(Runtime runtime)
    {
        if (!Enabled || boardTakesPointer || runtime.ActiveSceneName != Ironyard.Game.Core.SceneNames.Merge) return;
        if (!boardShown)
        {
            boardShown = true;
            Mark("first frame of Merge");
        }
        if (!BoardTakesPointer(runtime)) return;
        boardTakesPointer = true;
        Mark("first interactive frame of Merge");
    }

    /// <summary>Whether a press on the centre of the board's play button reaches that button.</summary>
    public static bool BoardTakesPointer(Runtime runtime)
    {
        if (runtime.Find("PlayButton")?.Transform is not RectTransform button) return false;
        var hit = runtime.Pointer.Raycast(button.CanvasRect.Center)?.Transform;
        for (var t = hit; t != null; t = t.Parent)
            if (t == button) return true;
        return false;
    }
}
