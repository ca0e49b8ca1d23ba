using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>The game under a script read from standard input: it waits at the end of each line until the
/// test sends more, so the test reads the screen, decides, and taps as a player would.</summary>
public sealed class WindowPlayer : Ironyard.Testing.ILockStep, IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly GameProcess game;
    private int shots;

    /// <param name="extra">More options, such as <c>--now</c> for the wall clock at the start.</param>
    public WindowPlayer(GameProcess game, string seed = "3", bool headless = false, params string[] extra)
    {
        this.game = game;
        var args = new List<string> { "--profile", game.Profile, "--fixed-step", "0.0333", "--script", "-", "--seed", seed };
        if (headless) args.Add("--headless");
        args.AddRange(extra);
        process = Process.Start(GameProcess.Start(args, headless, game.Folder))!;
        process.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginErrorReadLine();
    }

    public JsonElement Last { get; private set; }

    public string Stderr
    {
        get
        {
            lock (stderr) return stderr.ToString();
        }
    }

    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    JsonElement? Ironyard.Testing.ILockStep.After(double seconds) => After(seconds);

    /// <summary>Runs the game <paramref name="seconds"/> more and reads its state then.</summary>
    public JsonElement After(double seconds)
    {
        Send($"+{seconds.ToString("0.###", CultureInfo.InvariantCulture)} dump -");
        string? line = process.StandardOutput.ReadLine();
        if (line == null)
        {
            process.WaitForExit(5000);
            Assert.Fail($"the game ended before answering: {Stderr}");
        }
        Last = JsonDocument.Parse(line!).RootElement.Clone();
        return Last;
    }

    /// <summary>Plays on until <paramref name="reached"/> holds, reading the state every <paramref name="step"/> seconds.</summary>
    public JsonElement Until(Func<JsonElement, bool> reached, string what, double limit = 15, double step = 0.5)
    {
        for (double t = 0; t < limit; t += step)
            if (reached(After(step))) return Last;
        Assert.Fail($"not reached within {limit} s: {what}; last state {Last}");
        return Last;
    }

    public string Screenshot(string name)
    {
        string file = game.PathOf($"{++shots:00}-{name}.png");
        Send($"+0.01 screenshot {file}");
        After(0.05);
        Assert.True(File.Exists(file), $"no screenshot {file}");
        return file;
    }

    public void Quit()
    {
        Send("+0.05 quit");
        Assert.True(process.WaitForExit(30_000), "the game did not quit");
        Assert.Equal(0, process.ExitCode);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
