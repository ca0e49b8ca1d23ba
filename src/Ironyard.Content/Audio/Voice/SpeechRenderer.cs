using System.Diagnostics;
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Voice;

/// <summary>
/// Speaks a line with espeak-ng and gives it a radio announcer's colour with sox: a narrow band,
/// a presence lift, firm compression and a touch of overdrive. Both tools run as plain processes with
/// argument lists; the game itself never needs them.
/// </summary>
public sealed class SpeechRenderer
{
    private const string Voice = "en-us+m3";

    private readonly string _espeak;
    private readonly string _sox;

    private SpeechRenderer(string espeak, string sox)
    {
        _espeak = espeak;
        _sox = sox;
    }

    /// <summary>The renderer, or null when either tool is missing from PATH.</summary>
    public static SpeechRenderer? Find()
    {
        string? espeak = FindOnPath("espeak-ng");
        string? sox = FindOnPath("sox");
        return espeak != null && sox != null ? new SpeechRenderer(espeak, sox) : null;
    }

    public Sound Render(VoiceLine line, int sampleRate)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ironyard-voice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string spoken = Path.Combine(folder, "spoken.wav");
            string shaped = Path.Combine(folder, "shaped.wav");
            RunTool(_espeak, ["-v", Voice, "-s", line.Words.ToString(), "-p", line.Pitch.ToString(), "-a", "160", "-g", "2", "-w", spoken, line.Spoken]);
            RunTool(_sox,
            [
                // Repeatable mode and no dither: the same line must give the same bytes on every run.
                "-R", spoken, "-D", "-r", sampleRate.ToString(), "-b", "16", "-c", "1", shaped,
                "highpass", "280", "highpass", "200",
                "equalizer", "2200", "1.2q", "+6",
                "equalizer", "700", "1q", "-2",
                "compand", "0.004,0.15", "6:-60,-60,-36,-24,-20,-12,0,-6", "-2", "-90", "0.02",
                "overdrive", "6", "15",
                // After the overdrive, so its new harmonics stay inside the radio's band.
                "lowpass", "3800", "lowpass", "4600",
                "reverb", "18", "60", "25", "100", "8",
                "gain", "-n", "-2",
                "pad", "0.02", "0.05",
            ]);
            return WavFile.Read(shaped);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void RunTool(string tool, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {tool}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        _ = stdout.Result;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(tool)} failed ({process.ExitCode}): {errors.Trim()}");
    }

    private static string? FindOnPath(string name)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
