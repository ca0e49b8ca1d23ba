using System.Diagnostics;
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

        WarmCatalogueReaders();

        // The save opens on a worker while the window opens (each takes tens of milliseconds and neither
        // needs the other). It starts only once a display answers, so a run without one leaves no save.
        Task<OpenedProfile>? storeOpening = null;
        IBackend backend;
        if (options.Headless)
            backend = new NullBackend();
        else if (!BackendFactory.TryCreateWindow(options, out backend!, out string reason,
            displayFound: () => storeOpening = Task.Run(() => OpenedProfile.Open(options.ProfileFolder))))
        {
            Console.Error.WriteLine($"Ironyard: cannot open a window: {reason}. Run it under a display (for example xvfb-run), or pass --headless.");
            if (storeOpening != null) CloseWhenOpened(storeOpening);
            return 3;
        }
        StartupClock.Mark("backend ready (window, font atlas, audio)");

        using (backend)
        using (var profile = storeOpening?.GetAwaiter().GetResult() ?? OpenedProfile.Open(options.ProfileFolder))
        {
            if (profile.Store is not { } store)
            {
                Console.Error.WriteLine($"Ironyard: the game is already running on the profile {options.ProfileFolder}; close that game first, or start this one with another --profile.");
                return AlreadyRunning;
            }
            if (store.Problem != null) Console.Error.WriteLine($"Ironyard: {store.ProblemDetail ?? store.Problem}");
            store.OnUnreadable += (key, text) =>
                Console.Error.WriteLine($"Ironyard: the saved value of '{key}' ('{(text.Length > 40 ? text[..40] + "..." : text)}') could not be read; its default is used.");
            store.OnSaveFailed += (_, why) => Console.Error.WriteLine($"Ironyard: {why} It is written as soon as saving works again.");
            store.OnSaveRecovered += () => Console.Error.WriteLine("Ironyard: saving works again; every change is saved.");
            Prefs.Use(store);
            try
            {
                return Run(options, backend, script);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Ironyard: {e.Message}");
                return 2;
            }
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

    private static void CloseWhenOpened(Task<OpenedProfile> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e)
        {
            // The window's failure is the one to report; the save was never used.
            Console.Error.WriteLine($"Ironyard: the save could not be opened either: {e.Message}");
        }
    }

    private static ScriptSource? OpenScript(string? script)
    {
        if (script == null) return null;
        if (script == "-") return ScriptSource.FromReader(Console.In);
        if (!File.Exists(script)) throw new UsageException($"no script file '{script}'");
        return ScriptSource.FromFile(script);
    }

    private static int Run(Options options, IBackend backend, ScriptSource? script)
    {
        IWallClock wallClock = options.Now is { } now ? new FakeWallClock(now) : new SystemWallClock();
        var runtime = new Runtime(backend, wallClock, new SeededRandom(options.Seed ?? Environment.TickCount));
        if (wallClock is FakeWallClock fake) fake.Follow = () => runtime.Clock.LoopTime; // wall time passes while an ad plays

        float frameStep = options.FixedStep ?? 1f / 30f;
        ScriptRunner? runner = null;
        if (script != null)
        {
            runner = new ScriptRunner(script, runtime, frameStep);
            runtime.Input.Script = runner.Pointer;
        }

        var adMode = AdModes.Parse(options.Ads) ?? AdMode.Fill;
        AdController.ServiceFactory = rt => new SimulatedAdService(rt, adMode);

        // The desktop's browser and notification service; a headless run touches neither.
        using var desktopNotifier = options.Headless ? null : new DBusNotifier();
        if (!options.Headless)
        {
            WebLinks.Opener = new XdgLinkOpener();
            NotificationCenter.Desktop = desktopNotifier;
        }

        Ironyard.Game.Services.DeveloperAids.Use(options.Dev);
        IronyardGame.Start(runtime);
        StartupClock.MarkGameStarted();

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
        return 0;
    }

    private static void PaceHeadless(Runtime runtime, Stopwatch clock, double frameStart)
    {
        int fps = runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : 30;
        double wait = frameStart + 1.0 / fps - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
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

/// <summary>Start-up timing: printed when IRONYARD_STARTUP_TIMING is set, for the start-up benchmark.</summary>
public static class StartupClock
{
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("IRONYARD_STARTUP_TIMING") == "1";

    private static double SinceProcessStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>A step of start-up, to split the time to the first frame.</summary>
    public static void Mark(string step)
    {
        if (Enabled) Console.Error.WriteLine($"startup: {step} {SinceProcessStart:0} ms");
    }

    public static void MarkGameStarted()
    {
        if (Enabled) Console.Error.WriteLine($"startup: game built {SinceProcessStart:0} ms");
    }

    public static void MarkFirstFrame(string scene)
    {
        if (Enabled) Console.Error.WriteLine($"startup: first frame of {scene} {SinceProcessStart:0} ms");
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
            Console.Error.WriteLine($"startup: first frame of Merge {SinceProcessStart:0} ms");
        }
        if (!BoardTakesPointer(runtime)) return;
        boardTakesPointer = true;
        Console.Error.WriteLine($"startup: first interactive frame of Merge {SinceProcessStart:0} ms");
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
