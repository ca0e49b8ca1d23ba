/*
 * Runs one benchmark or picture-taking command per process, chosen by the first argument. The
 * options --msaa and --frames are looked up in the whole argument list before the switch, so a bad
 * frame count ends the run before a window opens. Timed scenes hand their Fill method to
 * Harness.Time, while the start-up commands and Demo open a window and take it through fill,
 * render and present themselves. Bad arguments return 1, and Harness.Open exits with 2 when there
 * is no display.
 */
using System.Diagnostics;
using Ironyard.Bench;
using Ironyard.Bench.Scenes;
using Ironyard.Engine.Rendering;

string command = args.Length > 0 ? args[0] : "";
bool msaa = args.Contains("--msaa");
int? frames = FramesOption(args);
// Null doesn't match this pattern, so leaving the option out passes through and the command picks
// its own default; a count that was given but is unusable stops here.
if (frames is <= 0)
{
    Console.Error.WriteLine("--frames takes a whole number above 0");
    return 1;
}
switch (command)
{
    case "board":
    {
        // Built before Harness.Time opens the window, so the scene's constructor can't depend on
        // an open one.
        var scene = new BoardScene();
        Harness.Time("board", scene.Fill, frames: frames ?? 400, antialias: msaa);
        break;
    }
    case "lit3d":
    {
        var scene = new Lit3dScene();
        Harness.Time("lit3d", scene.Fill, frames: frames ?? 400, antialias: msaa);
        break;
    }
    case "engine":
        return EngineBenchmark.Run(frames ?? 3000);
    case "fullboard":
        FullBoardScene.Window(msaa);
        break;
    case "fullboard-logic":
        FullBoardScene.Headless();
        break;
    case "soldiers":
        SoldiersScene.Run(args, msaa);
        break;
    case "threats":
        ThreatsScene.Run(args, msaa);
        break;
    case "startup":
        Startup(msaa);
        break;
    case "startup-bare":
        BareStartup();
        break;
    case "guns":
    {
        // The folder counts only directly after the command: "guns out --msaa" uses out, while
        // "guns --msaa out" falls back to /tmp.
        string folder = args.Length > 1 && !args[1].StartsWith("--") ? args[1] : "/tmp";
        using var backend = Harness.Open(antialias: msaa);
        GunsScene.Shoot(backend, folder);
        break;
    }
    case "game":
        return Ironyard.Bench.Figures.WholeGame.Run(args, frames);
    case "maps":
        return Ironyard.Bench.Figures.MapBuild.Run(frames ?? 5);
    case "saves":
        return Ironyard.Bench.Figures.SaveFrames.Run(frames ?? 20);
    case "demo":
        Demo(args.Length > 1 && !args[1].StartsWith("--") ? args[1] : "/tmp", msaa);
        break;
    default:
        Console.WriteLine("usage: Ironyard.Bench <board | lit3d | engine | fullboard | fullboard-logic | soldiers [shots [folder] | time | headless] | threats [shots [folder] | time] | startup | startup-bare | game <frames [--shots DIR] | logic | memory [--headless] [--trips N] [--minutes M]> | maps [--frames RUNS] | saves [--frames ROUNDS] | demo [folder] | guns [folder]> [--msaa] [--frames N]");
        // Running with no command is a plain request for the usage text and returns 0; an unknown
        // command returns 1 so a calling script notices.
        return command.Length == 0 ? 0 : 1;
}
return Environment.ExitCode;

// "--frames N": how many timed frames; null when not given, 0 when given badly.
static int? FramesOption(string[] args)
{
    // The first --frames wins. NumberStyles.None accepts digits only, so "250" gives 250, while
    // "-5", "1,000", an overflowing number or a missing value gives 0, which the caller rejects.
    int at = Array.IndexOf(args, "--frames");
    if (at < 0) return null;
    return at + 1 < args.Length && int.TryParse(args[at + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
}

// From the process's start (as the OS recorded it) to just after the first frame is on screen.
static void Startup(bool msaa)
{
    // StartTime is local time and has to become UTC before it is subtracted from UtcNow. A
    // stopwatch started here would miss the time the runtime took to reach this code.
    DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    double toMain = (DateTime.UtcNow - processStart).TotalMilliseconds;
    using var backend = Harness.Open(antialias: msaa);
    double toWindow = (DateTime.UtcNow - processStart).TotalMilliseconds;
    var frame = new RenderFrame();
    new BoardScene().Fill(frame, 0);
    backend.Renderer.Render(frame);
    backend.Window.Present();
    double toFrame = (DateTime.UtcNow - processStart).TotalMilliseconds;
    // The three figures all count from process start, so they nest: 80, 300 and 330 ms would mean
    // 220 ms for opening the window and 30 ms for the first frame.
    Console.WriteLine($"startup: first frame presented {toFrame:0} ms after process start (runtime to Main {toMain:0} ms, window + font + audio ready at {toWindow:0} ms)");
}

// The floor under the game's start-up: a bare raylib window (same size and flags as the game's) and
// one cleared frame, timed the same way, from the process's start.
static void BareStartup()
{
    DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    double toMain = (DateTime.UtcNow - processStart).TotalMilliseconds;
    Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
    Raylib_cs.Raylib.InitWindow(540, 960, "bare");
    double toWindow = (DateTime.UtcNow - processStart).TotalMilliseconds;
    Raylib_cs.Raylib.BeginDrawing();
    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
    Raylib_cs.Raylib.EndDrawing();
    double toFrame = (DateTime.UtcNow - processStart).TotalMilliseconds;
    Raylib_cs.Raylib.CloseWindow();
    Console.WriteLine($"startup-bare: first frame presented {toFrame:0} ms after process start (runtime to Main {toMain:0} ms, window open at {toWindow:0} ms)");
}

static void Demo(string folder, bool msaa)
{
    var check = new CheckScenes();
    var board = new BoardScene();
    var lit = new Lit3dScene();
    var shots = new (string Name, Action<RenderFrame> Fill)[]
    {
        ("board", f => board.Fill(f, 0)),
        ("lit3d", f => lit.Fill(f, 0)),
        ("handedness", check.Handedness),
        ("text", check.Text),
        ("fills", check.Fills),
    };
    using var backend = Harness.Open(antialias: msaa);
    var frame = new RenderFrame();
    foreach (var (name, fill) in shots) Shoot(backend, frame, fill, Path.Combine(folder, $"ironyard-{name}.png"));
    backend.RaylibWindow.SetSize(1280, 720);
    // Landscape shots have their own file names, so they don't overwrite the portrait ones.
    Shoot(backend, frame, f => board.Fill(f, 0), Path.Combine(folder, "ironyard-board-landscape.png"));
    Shoot(backend, frame, f => lit.Fill(f, 0), Path.Combine(folder, "ironyard-lit3d-landscape.png"));
}

static void Shoot(Ironyard.Backend.Raylib.RaylibBackend backend, RenderFrame frame, Action<RenderFrame> fill, string file)
{
    // A few frames so a window resize has been seen before the shot.
    for (int i = 0; i < 3; i++)
    {
        fill(frame);
        backend.Renderer.Render(frame);
        backend.Window.Present();
    }
    backend.Window.SaveScreenshot(file);
    Console.WriteLine($"wrote {file} ({backend.Window.Width} x {backend.Window.Height})");
}
