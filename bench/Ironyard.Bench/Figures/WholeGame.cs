/*
 * Measures the real game and prints the figures to the console, the kind of measurement being
 * picked by the second command-line word. The measurements that play the game seed a temporary
 * profile, open a GameHost on it with a raylib window or a null backend, bring it to the board and
 * then into the level, and delete the profile at the end. Order matters: the level player takes
 * over only after StartLevel, and the bare raylib loop needs a window that is still open.
 * Per-frame times travel in a Timing record to Print, while a FrameSplit gathers the parts of each
 * window frame. Renderer counters run on across frames, so they are read before and after a
 * stretch and subtracted.
 */
using System.Diagnostics;
using System.Numerics;
using Ironyard.Backend.Raylib;
using Ironyard.Engine.Platform;
using Ironyard.Testing;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Bench.Figures;

/// <summary>
/// Figures of the real game: frame time in the window (the merge board with 16 guns, idle and with a
/// gun dragged round it, and the heaviest level played to its end by the player who aims, the gun's
/// own trigger firing, beside a bare raylib loop at the same size), the game's logic per frame with no window, and the
/// process's memory across scene switches and a long run.
/// </summary>
public static class WholeGame
{
    /// <summary>
    /// Returns the exit code: 0 after a measurement or when no mode is given, 1 for an unknown
    /// mode. A level that is lost does not change it.
    /// </summary>
    public static int Run(string[] args, int? frames)
    {
        string mode = args.Length > 1 ? args[1] : "";
        // At the game's step of 1/30 s, the default of 600 frames is 20 s of play.
        int n = frames ?? 600;
        switch (mode)
        {
            case "frames":
                Frames(n, ShotsOption(args), SizeOption(args), boardOnly: args.Contains("--board-only"));
                return 0;
            case "seed":
                // A profile for the executable: the board the frame runs use (bench/switches.sh).
                if (args.Length < 3) throw new ArgumentException("game seed DIR");
                GameHost.SeedFullBoard(args[2]);
                return 0;
            case "memory-bare":
                BareMemory(SizeOption(args));
                return 0;
            case "logic":
                // A smaller count is raised to 1500 frames, so 600 becomes 1500. It sizes the two
                // board stretches only; the level lasts until it ends.
                Logic(Math.Max(n, 1500));
                return 0;
            case "firing":
                // Here the count sets only the length of the bare loops before and after, since
                // the level is timed for as long as it lasts.
                Firing(n, ShotsOption(args));
                return 0;
            case "memory":
                // With no --minutes the long run is skipped. A fractional trip count is cut down,
                // so 2.9 gives 2 trips.
                Memory(headless: args.Contains("--headless"), minutes: NumberOption(args, "--minutes", 0), trips: (int)NumberOption(args, "--trips", 5));
                return 0;
            default:
                Console.WriteLine("usage: Ironyard.Bench game <frames [--shots DIR] [--board-only] | seed DIR | firing [--shots DIR] | logic | memory [--headless] [--trips N] [--minutes M] | memory-bare> [--frames N] [--size WxH]");
                return mode.Length == 0 ? 0 : 1;
        }
    }

    /// <summary>"--shots DIR": a screenshot of each measured scene, to see what was measured.</summary>
    private static string? ShotsOption(string[] args)
    {
        int at = Array.IndexOf(args, "--shots");
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>"--size WxH": the window's size (540 x 960 when not given; the Xvfb screen must be at least as big).</summary>
    private static (int Width, int Height) SizeOption(string[] args)
    {
        int at = Array.IndexOf(args, "--size");
        // A missing option, or one with nothing after it, gives the default size, but a value that
        // does not parse throws. The separator is a lower-case x: "1080x1920" gives (1080, 1920),
        // while "1080X1920" stays in one part and is refused.
        if (at < 0 || at + 1 >= args.Length) return (Harness.Width, Harness.Height);
        var parts = args[at + 1].Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0
            ? (w, h) : throw new ArgumentException("--size takes WIDTHxHEIGHT, like 1080x1920");
    }

    /// <summary>A bare raylib window of the same size, for the game's own share of resident memory.</summary>
    private static void BareMemory((int Width, int Height) size)
    {
        using var backend = Harness.Open(size.Width, size.Height);
        // Run for its frames, not its times: 60 uncounted frames and 120 counted ones make the 180
        // named in the message below, so the two numbers must change together.
        Floor(120);
        DumpMappings("bare window");
        Console.WriteLine($"memory: a bare raylib window, {size.Width} x {size.Height}, after 180 frames: resident {GameHost.ResidentMb():0.0} MB, managed heap {GameHost.ManagedMb():0.0} MB");
        Console.WriteLine($"  {NativeHeap.Describe()}");
    }

    private static void Shot(GameHost host, string? folder, string name)
    {
        // No folder means no pictures, so callers pass the option on without checking it.
        if (folder == null) return;
        string file = Path.GetFullPath(Path.Combine(folder, "ironyard-game-" + name + ".png"));
        host.Runtime.Backend.Window.SaveScreenshot(file);
        Console.WriteLine($"wrote {file}");
    }

    /// <summary>
    /// Falls back when the option is absent, is the last word or does not parse. Parsing ignores
    /// the machine's locale, so "0.5" is a half everywhere.
    /// </summary>
    private static double NumberOption(string[] args, string name, double fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double m) ? m : fallback;
    }

    /// <summary>
    /// The process id keeps two benches running at once out of each other's save. Seeding deletes a
    /// folder of the same name first, so nothing from an earlier run with that id is carried over.
    /// </summary>
    private static string Profile() => GameHost.SeedFullBoard(Path.Combine(Path.GetTempPath(), "ironyard-bench-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static void Clean(string profile)
    {
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    // ---- Frame time in the window -------------------------------------------------------------------

    private static void Frames(int frames, string? shots, (int Width, int Height) size, bool boardOnly)
    {
        // Declared outside the host's block so that it is disposed after the host, which leaves
        // the window open for the closing bare loop.
        using var backend = Harness.Open(size.Width, size.Height);
        backend.RaylibWindow.Uncapped = true; // the game asks for 30 frames a second in levels
        string profile = Profile();
        // Taken before the game loads and again at the end; comparing the two shows whether the
        // machine itself changed speed during the run.
        var floor = Floor(frames);
        Print("floor", $"a bare raylib loop: begin, clear, end ({size.Width} x {size.Height})", floor);

        using (var host = new GameHost(backend, profile, draws: true))
        {
            host.ReachBoard();
            host.RunFor(1f);
            // Taken before the timed stretch starts, so writing the picture is not counted in a
            // frame.
            Shot(host, shots, "board");
            var redraws = Redraws(host);
            var boardSplit = new FrameSplit();
            // Arguments are evaluated left to right, so the count of interface draws in the text
            // belongs to the last frame before the timed ones.
            Print("board", $"16 guns, idle, {host.LastFrame.Ui.Count} interface draws", Time(host, frames, null, boardSplit));
            Console.WriteLine($"board: {Kept(host, redraws, frames)}; {boardSplit.Describe()}");
            var centre = host.Centre("Slots");
            // The press is only queued; the frame after it lets the game pick the gun up. The
            // counters are read after that frame, so the pick-up stays out of the drag's figures.
            host.Press(host.Centre("Slot0"));
            host.Frame();
            redraws = Redraws(host);
            int i = 0;
            // A FrameSplit keeps adding to its lists, so the drag needs its own or it would be
            // mixed with the idle board.
            boardSplit = new FrameSplit();
            Print("board-drag", $"a gun dragged round the board, {host.LastFrame.Ui.Count} interface draws", Time(host, frames, () =>
            {
                // Each frame turns the finger 0.05 radians on a circle of radius 330, about 126
                // frames a lap, so 600 frames go round nearly five times. Pressing at a new point
                // without a release is what makes it a drag.
                float a = i++ * 0.05f;
                host.Press(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 330f);
            }, boardSplit));
            Console.WriteLine($"board-drag: {Kept(host, redraws, frames)}; {boardSplit.Describe()}");
            Shot(host, shots, "board-drag");
            // The gun is let go and a frame run, so the level is not started with the finger still
            // down.
            host.Release(centre);
            host.Frame();
            // The early return passes over the closing steps at the end of the method, so the
            // second bare loop and the clean-up are done here.
            if (boardOnly)
            {
                Print("floor", "again, after the board", Floor(frames));
                Clean(profile);
                return;
            }

            // Only GameHost.Frame updates the longest frame, and StartLevel goes through it.
            // Resetting here drops the frames spent reaching the board, leaving just the switch to
            // the level.
            host.ResetLongestFrame();
            host.StartLevel();
            Console.WriteLine($"switch: the board to level {GameHost.HeaviestLevel}'s start button, longest frame {host.LongestFrameMs:0.0} ms (in {host.LongestFrameScene})");
            var (outcome, level, split) = PlayLevel(host, shots);
            Shot(host, shots, "level");
            Print("level", $"level {GameHost.HeaviestLevel} played to its end by the player who aims (the view dragged, the gun's own trigger): {outcome}; " +
                $"{host.LastFrame.Meshes3D()} meshes ({MeshesDrawn(host)} in view) and {host.LastFrame.Ui.Count} interface draws at the end", level);
            Console.WriteLine($"level busiest second (the 30 frames in a row with the longest total): {BusiestSecond(level.Total):0} ms for 1 s of play");
            Console.WriteLine($"level split: {split.Describe()}");
        }
        Print("floor", "again, after the game", Floor(frames));
        Clean(profile);
    }

    /// <summary>
    /// The heaviest level again, now with the fastest gun of the catalogue in hand, so the gun fires
    /// (muzzle flash, tracer, hit numbers and bursts) as often as it may while the player aims.
    /// </summary>
    private static void Firing(int frames, string? shots)
    {
        using var backend = Harness.Open();
        backend.RaylibWindow.Uncapped = true;
        string profile = Profile();
        // The bare loop of this run, so the level's frame can be set against it.
        Print("floor", $"a bare raylib loop: begin, clear, end ({Harness.Width} x {Harness.Height})", Floor(frames));
        (int level, string name, float rate) = FastestGun();
        // Overwrites the level 30 that seeding put in both keys. The store is closed again before
        // the host opens the same folder and starts the game on it.
        using (var store = Ironyard.Game.Platform.SqlitePreferenceStore.Open(profile))
        {
            store.SetInt("MaxProp", level);
            store.SetInt("SelectedGun", level);
        }
        using (var host = new GameHost(backend, profile, draws: true))
        {
            host.ReachBoard();
            host.StartLevel();
            var weapon = Ironyard.Game.Combat.Weapons.Weapon.me;
            // The counter is read before and after the level and subtracted, with 0 standing in
            // when there is no weapon yet.
            int before = weapon?.ShotsFired ?? 0;
            var (outcome, timing, split) = PlayLevel(host, shots, "level-firing");
            // Prefers the weapon current at the end, then the one held since the start in case the
            // static reference has been cleared, then 0.
            int fired = (Ironyard.Game.Combat.Weapons.Weapon.me?.ShotsFired ?? weapon?.ShotsFired ?? 0) - before;
            Shot(host, shots, "level-firing");
            Print("level-firing", $"level {GameHost.HeaviestLevel} played to its end with {name} (level {level}, {rate:0} a minute) by the player who aims: {outcome}; {fired} shots fired, " +
                $"{host.LastFrame.Meshes3D()} meshes ({MeshesDrawn(host)} in view)", timing);
            Console.WriteLine($"level-firing busiest second: {BusiestSecond(timing.Total):0} ms for 1 s of play");
            Console.WriteLine($"level-firing split: {split.Describe()}");
        }
        Print("floor", "again, after the game", Floor(frames));
        Clean(profile);
    }

    /// <summary>The level now starting, played to its end panel by the player who aims, every frame timed.</summary>
    private static (LevelOutcome Outcome, Timing Timing, FrameSplit Split) PlayLevel(GameHost host, string? shots = null, string name = "level")
    {
        // Three pictures in the thick of the fight, to compare the 3D view itself between two builds.
        var play = new BenchPlayer(host) { AfterFrame = i => { if (i is 1500 or 3000 or 4500) Shot(host, shots, $"{name}-{i}"); } };
        // Processor time is read on both sides of the level. Refresh discards what the Process
        // object may have cached, so the second reading is current.
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = process.TotalProcessorTime;
        var outcome = new AimingPlayer(play).PlayToTheEnd(900);
        process.Refresh();
        // At least 1, so that a level which timed no frame does not divide by zero.
        int frames = Math.Max(1, play.Total.Count);
        // A lost level is reported on the error stream, but its figures are still returned and
        // printed.
        if (!outcome.Won) Console.Error.WriteLine($"the level was not won: {outcome}");
        // The processor time covers all work between the two readings, including the player's
        // state dumps and the screenshots; the per-frame times stop before either.
        return (outcome, new Timing(play.Total.ToArray(), play.Logic.ToArray(), (process.TotalProcessorTime - cpu).TotalMilliseconds / frames), play.Split);
    }

    /// <summary>The 30 frames in a row (one second of play) with the longest total.</summary>
    private static double BusiestSecond(double[] total)
    {
        // Rounded, not cast: in single precision 1 / (1/30) comes out just under 30, and a cast
        // would make the window 29 frames.
        int second = (int)MathF.Round(1f / GameHost.Step);
        double busiest = 0, sum = 0;
        for (int i = 0; i < total.Length; i++)
        {
            // A sliding sum: frame 30 adds its own time and takes off frame 0, leaving frames 1 to
            // 30. The first full window ends at frame 29, so a run shorter than 30 frames gives 0.
            // A result under 1000 ms means that second was computed faster than it plays.
            sum += total[i];
            if (i >= second) sum -= total[i - second];
            if (i >= second - 1) busiest = Math.Max(busiest, sum);
        }
        return busiest;
    }

    /// <summary>The catalogue's gun with the highest rate of fire.</summary>
    private static (int Level, string Name, float Rate) FastestGun()
    {
        var guns = Ironyard.Game.Merge.GunDiscription.Load(File.ReadAllText(Path.Combine(Ironyard.Engine.Resources.AssetFolder.Find(), "data", "catalogues", "guns.json")));
        // The strict comparison keeps the earlier gun on a tie. The catalogue needs at least one
        // entry, since the first is taken as the starting best.
        int best = 0;
        for (int i = 1; i < guns.Length; i++)
            if (guns[i].fireRate > guns[best].fireRate) best = i;
        // Gun levels count from 1 and the array from 0, so index 29 is level 30.
        return (best + 1, guns[best].displayName, guns[best].fireRate);
    }

    /// <summary>
    /// Times an empty raylib frame, the least any window frame can cost here. A raylib window must
    /// already be open.
    /// </summary>
    private static Timing Floor(int frames)
    {
        var times = new double[frames];
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = process.TotalProcessorTime;
        for (int i = 0; i < 60 + frames; i++)
        {
            // The first 60 frames are warm-up: their times are not stored, and the processor clock
            // is read afresh here so they do not count there either. Frame 60 is stored at index
            // 0.
            if (i == 60)
            {
                process.Refresh();
                cpu = process.TotalProcessorTime;
            }
            long start = Stopwatch.GetTimestamp();
            RaylibApi.BeginDrawing();
            RaylibApi.ClearBackground(Raylib_cs.Color.Black);
            RaylibApi.EndDrawing();
            if (i >= 60) times[i - 60] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        process.Refresh();
        // There is no game logic in this loop, so the same array serves as both total and logic,
        // and Print shows the same figures twice.
        return new Timing(times, times, (process.TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    /// <summary>Times frames, each one's drawing split into its steps by <paramref name="split"/>.</summary>
    private static Timing Time(GameHost host, int frames, Action? before, FrameSplit split)
    {
        var total = new double[frames];
        var logic = new double[frames];
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = process.TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            // The input for the frame is queued before the clock and the allocation count start,
            // so the bench's own work stays out of both.
            before?.Invoke();
            // Needed before every frame: Render subtracts the allocation count noted here.
            split.Begin();
            long start = Stopwatch.GetTimestamp();
            // Calls the runtime directly instead of GameHost.Frame, so that logic and drawing can
            // be timed apart. The total includes the logic, and the difference between them is the
            // drawing.
            host.Runtime.RunFrame(GameHost.Step);
            logic[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            split.Render(host.Runtime, host.LastFrame, start);
            total[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        process.Refresh();
        return new Timing(total, logic, (process.TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    // ---- Logic with no window -----------------------------------------------------------------------

    private static void Logic(int frames)
    {
        string profile = Profile();
        using (var host = new GameHost(new NullBackend(), profile, draws: false))
        {
            host.ReachBoard();
            host.RunFor(10f); // warm-up: tiered compilation settles
            Print("board-logic", "16 guns, idle, headless", TimeLogic(host, frames, null));
            var centre = host.Centre("Slots");
            host.Press(host.Centre("Slot0"));
            host.Frame();
            int i = 0;
            Print("board-drag-logic", "a gun dragged round the board, headless", TimeLogic(host, frames, () =>
            {
                float a = i++ * 0.05f;
                host.Press(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 330f);
            }));
            host.Release(centre);
            host.Frame();

            // With a null backend the BenchPlayer draws nothing and builds no draw list, so the
            // level's total is nearly its logic time, unlike the two board figures above.
            host.StartLevel();
            var (outcome, level, _) = PlayLevel(host);
            Print("level-logic", $"level {GameHost.HeaviestLevel} played to its end by the player who aims, headless: {outcome}", level);
        }
        Clean(profile);
    }

    /// <summary>The game's frame alone (logic), and the same frame with its draw list built.</summary>
    private static Timing TimeLogic(GameHost host, int frames, Action? before)
    {
        var withList = new double[frames];
        var logic = new double[frames];
        // Read after the two arrays are made, so they are not counted. What the input callback and
        // the draw list allocate is.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke();
            long start = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(GameHost.Step);
            logic[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.Runtime.BuildFrame(host.LastFrame);
            withList[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Whole-number division: fewer bytes than frames, such as 1499 over 1500 frames, shows as
        // 0.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;
        collections = GC.CollectionCount(0) - collections;
        // Printed while the caller's Print is still evaluating its arguments, so this line comes
        // out above the one it belongs to.
        Console.WriteLine($"  ({logic.Count(ms => ms > 1.0)} of {frames} frames over 1 ms of logic; {collections} collections meanwhile)");
        // The processor time of 0 tells Print to leave that part out.
        return new Timing(withList, logic, 0, bytes);
    }

    // ---- Memory ----------------------------------------------------------------------------------------

    private static void Memory(bool headless, double minutes, int trips)
    {
        string profile = Profile();
        IBackend backend = headless ? new NullBackend() : Harness.Open();
        if (backend is RaylibBackend raylib) raylib.RaylibWindow.Uncapped = true;
        // The host is disposed before the backend it runs on.
        using (backend)
        using (var host = new GameHost(backend, profile, draws: !headless))
        {
            host.ReachBoard();
            host.RunFor(2f);
            Checkpoint(host, "after start (board shown)");
            // Each trip makes two switches, odd into the level and even back to the board: trip 3
            // gives switches 5 and 6. Memory that grows from one even checkpoint to the next is
            // not being given back by a round trip.
            for (int trip = 1; trip <= trips; trip++)
            {
                host.StartLevel();
                // Health is refilled before each frame, so the player is still alive when
                // LeaveLevel looks for the pause button.
                host.RunFor(5f, () => GameHost.TopUpHealth());
                Checkpoint(host, $"switch {2 * trip - 1}: in the level");
                host.LeaveLevel();
                host.RunFor(2f);
                Checkpoint(host, $"switch {2 * trip}: back on the board");
            }
            if (minutes > 0) LongRun(host, minutes);
        }
        Clean(profile);
    }

    /// <summary>Alternates a few minutes on the board (merging now and then) with whole levels played to their end.</summary>
    private static void LongRun(GameHost host, double minutes)
    {
        // Counted on the game's clock, not real time. The limit is checked only between rounds, so
        // even half a minute plays 120 s on the board and one whole level.
        double end = host.Runtime.Clock.LoopTime + minutes * 60;
        int levels = 0;
        while (host.Runtime.Clock.LoopTime < end)
        {
            // No input is sent during this stretch; the board just idles.
            host.RunFor(120f);
            host.StartLevel();
            // Untimed, so the player keeps no per-frame lists that would grow through the run and
            // show up in the managed heap being measured.
            var outcome = new AimingPlayer(new BenchPlayer(host, timed: false)).PlayToTheEnd(900);
            if (!outcome.Won) Console.Error.WriteLine($"long run: a level was not won: {outcome}");
            host.Tap("HomeButton");
            host.RunFor(0.5f);
            // The panel is optional, so it is looked for once after half a second; a plain Tap
            // would wait for it and throw when it never came.
            if (host.Takes("OkButton")) host.Tap("OkButton"); // the panel for the last level's first win
            host.ReachBoard();
            levels++;
            Checkpoint(host, $"long run: {host.Runtime.Clock.LoopTime / 60:0.0} min played, {levels} levels");
        }
    }

    private static void Checkpoint(GameHost host, string when)
    {
        // Must come first: it forces full collections, so the resident size, mappings and GC
        // figures below are read without collectable garbage in the heap.
        double managed = GameHost.ManagedMb();
        var (objects, components) = host.LiveTree();
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
        DumpMappings(when);
        Console.WriteLine($"memory {when}: resident {GameHost.ResidentMb():0.0} MB, managed heap {managed:0.0} MB ({committed:0.0} MB committed by the GC), " +
            $"{objects} objects and {components} components live, {System.Runtime.JitInfo.GetCompiledMethodCount():N0} methods compiled, scene {host.Runtime.ActiveSceneName}");
        Console.WriteLine($"  {NativeHeap.Describe()}");
        Console.WriteLine($"  GC: {Generations()}");
        // The two experiments run after the checkpoint's own figures are printed, so they cannot
        // alter them, but the memory they release does affect later checkpoints.
        if (Environment.GetEnvironmentVariable("IRONYARD_TRIM") == "1")
        {
            var watch = Stopwatch.StartNew();
            NativeHeap.Trim();
            Console.Write($"  ({watch.Elapsed.TotalMilliseconds:0.0} ms)");
            Console.WriteLine($"  after malloc_trim: resident {GameHost.ResidentMb():0.0} MB, {NativeHeap.Describe()}");
        }
        if (Environment.GetEnvironmentVariable("IRONYARD_AGGRESSIVE_GC") == "1")
        {
            var watch = Stopwatch.StartNew();
            // The aggressive mode asks the GC to give back as much memory as it can, and it is
            // accepted only for the highest generation with blocking and compacting both on.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Console.WriteLine($"  after an aggressive collection ({watch.Elapsed.TotalMilliseconds:0.0} ms): resident {GameHost.ResidentMb():0.0} MB, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed");
        }
    }

    /// <summary>Each generation's size and free space after the last collection (the bench's own forced one).</summary>
    private static string Generations()
    {
        var info = GC.GetGCMemoryInfo();
        string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
        var parts = new List<string>();
        // The names follow the runtime's order of generations, and the loop stops at the shorter
        // of the two lists. The free space printed is part of the size, not in addition to it.
        for (int g = 0; g < info.GenerationInfo.Length && g < names.Length; g++)
        {
            var gen = info.GenerationInfo[g];
            parts.Add($"{names[g]} {gen.SizeAfterBytes / 1048576.0:0.0} MB ({gen.FragmentationAfterBytes / 1048576.0:0.0} free)");
        }
        return string.Join(", ", parts) + $"; {info.TotalCommittedBytes / 1048576.0:0.0} MB committed";
    }

    /// <summary>
    /// With IRONYARD_SMAPS_DIR set, keeps a copy of the process's mappings at each checkpoint, for
    /// bench/memory-owners.py to split resident memory by owner.
    /// </summary>
    private static void DumpMappings(string when)
    {
        string? folder = Environment.GetEnvironmentVariable("IRONYARD_SMAPS_DIR");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        // Every character but letters and digits becomes a dash: "switch 1: in the level" is saved
        // as "switch-1--in-the-level.smaps". Checkpoints with the same label overwrite each other.
        string name = new(when.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
        File.WriteAllText(Path.Combine(folder, name + ".smaps"), File.ReadAllText("/proc/self/smaps"));
    }

    // ---- Reports -----------------------------------------------------------------------------------------

    private sealed record Timing(double[] Total, double[] Logic, double CpuPerFrame, long BytesPerFrame = -1);

    private static void Print(string name, string what, Timing t)
    {
        var total = Percentiles.Of(t.Total);
        var logic = Percentiles.Of(t.Logic);
        // Figures that were not measured are left out: a processor time of 0, and a byte count of
        // -1, which is the record's default.
        string extra = t.CpuPerFrame > 0 ? $"; processor time of all threads {t.CpuPerFrame:0.0} ms a frame" : "";
        if (t.BytesPerFrame >= 0) extra += $"; {t.BytesPerFrame:N0} bytes allocated a frame";
        Console.WriteLine($"{name}: {what}, {t.Total.Length} frames: {total} (game logic alone: median {logic.Median:0.000} ms, p95 {logic.P95:0.000} ms, worst {logic.Worst:0.000} ms{extra})");
    }

    private static int Meshes3D(this Ironyard.Engine.Rendering.RenderFrame frame) => frame.Meshes.Count;

    private readonly record struct PictureCounts(long Whole, long Patches, double Share);

    /// <summary>
    /// A snapshot of the renderer's running totals. Any other renderer gives zeros, so the
    /// differences taken later are zero too.
    /// </summary>
    private static PictureCounts Redraws(GameHost host) => host.Runtime.Backend.Renderer is Ironyard.Backend.Raylib.Rendering.RaylibRenderer r
        ? new PictureCounts(r.UiPictureRedraws, r.UiPicturePatches, r.UiDrawnShareSum) : default;

    private static string Kept(GameHost host, PictureCounts before, int frames)
    {
        var now = Redraws(host);
        // The frame count must be the number drawn since the earlier snapshot. If the share sum
        // grows from 12 to 18 over 600 frames, 100 * 6 / 600 gives 1.0 %.
        return $"the kept interface picture was drawn whole {now.Whole - before.Whole} times and patched {now.Patches - before.Patches} times in {frames} frames, " +
            $"{100 * (now.Share - before.Share) / frames:0.0} % of the canvas drawn again a frame on average";
    }

    private static string MeshesDrawn(GameHost host) => host.Runtime.Backend.Renderer is Ironyard.Backend.Raylib.Rendering.RaylibRenderer r ? $"{r.MeshesDrawn}, {r.VerticesDrawn:N0} vertices" : "?";
}
