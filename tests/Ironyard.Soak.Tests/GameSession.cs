using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ironyard.Soak.Tests;

/// <summary>
/// One run of the real game, headless, in lock step on standard input: the game plays what it has been
/// sent and then waits, so the driver reads a dump, decides, and sends the next lines. Every line sent
/// is kept in a transcript (a script file that replays the run).
/// </summary>
public sealed class GameSession : Ironyard.Testing.ILockStep, IDisposable
{
    public const string Step = "0.0333";

    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly StreamWriter? transcript;

    public GameSession(string profile, IEnumerable<string> extra, string? transcriptFile = null)
    {
        Args = new List<string> { "--profile", profile, "--headless", "--fixed-step", Step, "--script", "-" };
        Args.AddRange(extra);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in Args) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stderr) stderr.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        if (transcriptFile != null)
        {
            transcript = new StreamWriter(transcriptFile) { AutoFlush = true };
            transcript.WriteLine("# dotnet Ironyard.dll " + string.Join(' ', Args.Select(a => a == "-" ? "<this file>" : a)));
        }
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ironyard.dll");

    public List<string> Args { get; }

    public string Stderr
    {
        get
        {
            lock (stderr) return stderr.ToString();
        }
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public void Send(string line)
    {
        transcript?.WriteLine(line);
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    public static string Seconds(double s) => "+" + s.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>Lets <paramref name="after"/> seconds of the loop clock pass and reads the state then;
    /// null when the game ended (or stopped answering) instead. A long wait in a level is many frames
    /// of real work, so the time allowed grows with it.</summary>
    public JsonElement? DumpAfter(double after)
    {
        Send($"{Seconds(after)} dump -");
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(60 + after / 2)))
        {
            Hung = true;
            return null;
        }
        string? line = read.Result;
        if (line == null) return null;
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    JsonElement? Ironyard.Testing.ILockStep.After(double seconds) => DumpAfter(seconds);

    /// <summary>True when a dump was not answered in time (the game hangs).</summary>
    public bool Hung { get; private set; }

    /// <summary>Ends the game like a crash or a power cut: no clean shutdown of anything.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Closes the input (the game quits once it has played everything) and waits for the exit code.</summary>
    /// <summary>Waits for the game to end by itself (its QUIT button); false when it is still running.</summary>
    public bool WaitForExit(int timeoutSeconds)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000)) return false;
        process.WaitForExit();
        return true;
    }

    public int Finish(int timeoutSeconds = 60)
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            Kill();
            return -1;
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        Kill();
        transcript?.Dispose();
        process.Dispose();
    }
}

/// <summary>A scratch folder for one test's profiles and transcripts, removed afterwards unless kept.</summary>
public sealed class Scratch : IDisposable
{
    public Scratch(string what)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"ironyard-{what}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>Set when a failure should leave the files for a look afterwards.</summary>
    public bool Keep { get; set; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        if (Keep || Environment.GetEnvironmentVariable("IRONYARD_KEEP_TEST_FILES") == "1") return;
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up.
        }
    }
}
