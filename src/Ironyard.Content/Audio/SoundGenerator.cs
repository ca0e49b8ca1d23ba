using Ironyard.Content.Audio.Dsp;
using Ironyard.Content.Audio.Voice;

namespace Ironyard.Content.Audio;

/// <summary>
/// The "sounds" command: renders every sound of the game into assets/sounds and writes sounds.json.
/// Everything is seeded, so a second run writes the same bytes. Pass --only PREFIX to re-make a subset
/// while tuning (the manifest is then left alone).
/// </summary>
public static class SoundGenerator
{
    public static int Run(string[] args)
    {
        string root = Path.Combine(Program.AssetsFolder(args), "sounds");
        int only = Array.IndexOf(args, "--only");
        string? prefix = only >= 0 && only + 1 < args.Length ? args[only + 1] : null;

        var speech = SpeechRenderer.Find();
        if (speech == null)
            Console.Error.WriteLine("sounds: espeak-ng or sox is not installed; the voice lines and the spoken cues are not re-made, their committed files are kept.");
        var voices = new VoiceBank(root, speech);
        var entries = SoundCatalogue.All(voices);
        var selected = entries.Where(e => prefix == null || e.Path.StartsWith(prefix, StringComparison.Ordinal)).ToList();

        var results = new ManifestEntry[selected.Count];
        var failures = new List<string>();
        Parallel.For(0, selected.Count, i =>
        {
            var entry = selected[i];
            string file = Path.Combine(root, entry.Path + ".wav");
            try
            {
                Sound sound;
                if (entry.NeedsSpeech && !voices.CanRender && File.Exists(file))
                    sound = WavFile.Read(file);
                else
                {
                    sound = Mastering.Finish(entry.Render(), LoudnessPlan.For(entry));
                    WavFile.Write(file, sound);
                    sound = WavFile.Read(file); // report what the game will load, after 16-bit rounding
                }
                results[i] = ManifestEntry.Measure(entry, sound);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
            {
                lock (failures)
                    failures.Add($"{entry.Path}: {e.Message}");
            }
        });
        if (failures.Count > 0)
        {
            foreach (string failure in failures.Order(StringComparer.Ordinal))
                Console.Error.WriteLine($"sounds: {failure}");
            return 1;
        }

        if (prefix == null)
        {
            Manifest.Write(Path.Combine(root, Manifest.FileName), results);
            RemoveStale(root, entries);
        }
        long bytes = results.Sum(r => new FileInfo(Path.Combine(root, r.Path + ".wav")).Length);
        Console.WriteLine($"sounds: {results.Length} files, {bytes / 1024.0 / 1024.0:F2} MB in {root}");
        return 0;
    }

    /// <summary>WAV files left from an older catalogue would be loaded by nobody; remove them.</summary>
    private static void RemoveStale(string root, IReadOnlyList<SoundEntry> entries)
    {
        var wanted = entries.Select(e => Path.GetFullPath(Path.Combine(root, e.Path + ".wav"))).ToHashSet();
        foreach (string file in Directory.EnumerateFiles(root, "*.wav", SearchOption.AllDirectories))
        {
            if (!wanted.Contains(Path.GetFullPath(file)))
                File.Delete(file);
        }
    }
}
