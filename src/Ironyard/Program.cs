using System.Diagnostics;
using Ironyard.Backend.Raylib;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Services.Tuning;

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
