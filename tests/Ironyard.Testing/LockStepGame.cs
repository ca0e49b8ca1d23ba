using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ironyard.Testing;

/// <summary>A game that plays the script lines it is sent and then waits: the driver reads, decides and sends more.</summary>
public interface ILockStep
{
    void Send(string line);

    /// <summary>Lets <paramref name="seconds"/> of the loop clock pass and reads the state then; null once the game has ended.</summary>
    JsonElement? After(double seconds);
}

/// <summary>
/// The real game in its own process on a script read from standard input, with a fixed frame step, so it
/// runs in lock step with the driver. Headless it needs no display; with a window and no DISPLAY it runs
/// under xvfb-run.
/// </summary>
public sealed class LockStepGame : ILockStep, IDisposable
{
    public const string Step = "0.0333";

    private readonly Process process;
    private readonly StringBuilder stderr = new();

    public LockStepGame(string profile, bool headless, IEnumerable<string>? extra = null, string? workingFolder = null)
    {
        var args = new List<string> { "--profile", profile, "--fixed-step", Step, "--script", "-" };
        if (headless) args.Add("--headless");
        args.AddRange(extra ?? []);
        process = Process.Start(StartInfo(args, headless, workingFolder))!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ironyard.dll");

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
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    public static string Seconds(double s) => "+" + s.ToString("0.####", CultureInfo.InvariantCulture);

    public JsonElement? After(double seconds)
    {
        Send($"{Seconds(seconds)} dump -");
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(60 + seconds / 2))) return null;
        return read.Result is { } line ? JsonDocument.Parse(line).RootElement.Clone() : null;
    }

    /// <summary>Sends quit and waits for the exit code (-1 when it does not end in time).</summary>
    public int Quit(int timeoutSeconds = 30)
    {
        if (!process.HasExited)
        {
            try
            {
                Send("+0.05 quit");
            }
            catch (IOException)
            {
                // Already gone.
            }
        }
        if (!process.WaitForExit(timeoutSeconds * 1000)) return -1;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>How to start the game: directly when headless or a display exists, else under xvfb-run.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> gameArgs, bool headless, string? workingFolder = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        if (workingFolder != null) psi.WorkingDirectory = workingFolder;
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (headless || hasDisplay)
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(GameDll);
        }
        else
        {
            string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
                "The window tests need a display: set DISPLAY, or install Xvfb (Debian: apt-get install xvfb) so they can run under xvfb-run.");
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", GameDll }) psi.ArgumentList.Add(a);
        }
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_LOGLEVEL"] = "0";
        // Every run steps a fixed time a frame, so the frame-rate cap would only make the tests wait.
        psi.Environment["IRONYARD_UNCAPPED"] = "1";
        return psi;
    }

    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
