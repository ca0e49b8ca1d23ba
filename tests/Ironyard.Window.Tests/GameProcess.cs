using System.Diagnostics;
using System.Text.Json;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ironyard.Window.Tests;

/// <summary>Runs the real executable (under a display or xvfb-run) with a script, and reads what it left behind.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ironyard-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Folder);
        Profile = Path.Combine(Folder, "profile");
    }

    public string Folder { get; }
    public string Profile { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("IRONYARD_KEEP_TEST_FILES") == "1") return;
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up.
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Writes a script into the test folder and runs the game on it; headless runs need no display.</summary>
    /// <remarks>The game runs in the test folder, so the script's relative screenshot and dump names land there.</remarks>
    public Result Run(string script, bool headless = false, float fixedStep = 1f / 30f, int timeoutSeconds = 120, params string[] extra) =>
        Run(script, new Dictionary<string, string>(), headless, fixedStep, timeoutSeconds, extra);

    /// <summary>The same, with <paramref name="environment"/> set for the game's process.</summary>
    public Result Run(string script, IReadOnlyDictionary<string, string> environment, bool headless = false, float fixedStep = 1f / 30f, int timeoutSeconds = 120, params string[] extra)
    {
        string scriptFile = PathOf($"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "--profile", Profile, "--fixed-step", fixedStep.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", scriptFile, "--seed", "1" };
        if (headless) args.Add("--headless");
        args.AddRange(extra);
        return RunRaw(args, headless, timeoutSeconds, Folder, environment);
    }

    public static Result RunRaw(IEnumerable<string> gameArgs, bool headless, int timeoutSeconds = 120, string? workingFolder = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = Start(gameArgs, headless, workingFolder);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s: {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How to start the game: directly when headless or a display exists, else under xvfb-run.</summary>
    public static ProcessStartInfo Start(IEnumerable<string> gameArgs, bool headless, string? workingFolder = null) =>
        Ironyard.Testing.LockStepGame.StartInfo(gameArgs, headless, workingFolder);

    public JsonElement ReadDump(string name) => JsonDocument.Parse(File.ReadAllText(PathOf(name))).RootElement;
}

/// <summary>Reads a PNG written by the game and answers questions about its colours.</summary>
public sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string file) => PngReader.Read(file) is var (w, h, px) ? new Picture(w, h, px) : throw new InvalidDataException(file);

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Average colour of a region given as fractions of the picture (0..1, origin top-left).</summary>
    /// <summary>Pixels whose colour differs from the other picture's at the same place (all of them for another size).</summary>
    public int PixelsDifferingFrom(Picture other)
    {
        if (other.Width != Width || other.Height != Height) return Width * Height;
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i] != other.rgba[i] || rgba[i + 1] != other.rgba[i + 1] || rgba[i + 2] != other.rgba[i + 2]) n++;
        return n;
    }

    public (double R, double G, double B) Mean(double x0, double y0, double x1, double y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                var c = At(x, y);
                r += c.R; g += c.G; b += c.B;
                n++;
            }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>How many distinct colours a region has (a flat fill has one; drawn content has many).</summary>
    public int DistinctColours(double x0, double y0, double x1, double y1)
    {
        var set = new HashSet<int>();
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                var c = At(x, y);
                set.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return set.Count;
    }
}
