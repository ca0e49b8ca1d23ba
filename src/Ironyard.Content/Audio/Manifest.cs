/*
 * Measures finished sounds and keeps the results as a JSON list on disk. Measure combines a
 * sound's catalogue entry with levels taken from its samples; Write saves a set of such entries
 * and Read loads them back. Both go through the private ManifestDocument, so the two directions
 * share one layout.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio;

/// <summary>One line of sounds.json: what the game needs to know about a file before loading it.</summary>
public sealed record ManifestEntry(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("purpose")] string Purpose,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("loops")] bool Loops,
    [property: JsonPropertyName("sampleRate")] int SampleRate,
    [property: JsonPropertyName("peakDbfs")] double PeakDbfs,
    [property: JsonPropertyName("rmsDbfs")] double RmsDbfs)
{
    public static ManifestEntry Measure(SoundEntry entry, Sound sound) => new(
        entry.Path, entry.Purpose, Math.Round(sound.Seconds, 3), entry.Loops, sound.SampleRate,
        Math.Round(Level.PeakDb(sound.Samples), 2), Math.Round(Level.RmsDb(sound.Samples), 2));
}

/// <summary>sounds.json: every sound file by resource path.</summary>
public static class Manifest
{
    public const string FileName = "sounds.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static void Write(string path, IEnumerable<ManifestEntry> entries)
    {
        // Ordinal order, with the newline replacement below, keeps the output independent of input
        // order, culture and platform as long as paths are distinct.
        var document = new ManifestDocument([.. entries.OrderBy(e => e.Path, StringComparer.Ordinal)]);
        File.WriteAllText(path, JsonSerializer.Serialize(document, Options).Replace("\r\n", "\n") + "\n");
    }

    /// <summary>
    /// JSON null, or an object without "sounds", ends in the InvalidDataException; a zero-length
    /// file fails earlier, in Deserialize, with a JsonException.
    /// </summary>
    public static IReadOnlyList<ManifestEntry> Read(string path) =>
        JsonSerializer.Deserialize<ManifestDocument>(File.ReadAllText(path), Options)?.Sounds
        ?? throw new InvalidDataException($"{path} is empty");

    private sealed record ManifestDocument([property: JsonPropertyName("sounds")] List<ManifestEntry> Sounds);
}
