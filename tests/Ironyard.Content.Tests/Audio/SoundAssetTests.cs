/*
 * Compares the WAV files on disk with the manifest that lists them, and the manifest with the
 * names kept in the test itself. The manifest is read once into a static list, from which Paths
 * makes one theory case per entry. Each case decodes its file, measures it, holds the figures
 * against the manifest and then checks the seam of a loop or the quiet ends of a one-shot. The
 * other tests look at the set as a whole: names, music lengths and total size.
 */
using Ironyard.Content.Audio;
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Tests.Audio;

/// <summary>Checks the committed sound set the game loads: assets/sounds and its sounds.json.</summary>
public class SoundAssetTests
{
    /// <summary>
    /// Must stay above Entries: static field initialisers run in textual order, and Entries needs
    /// this folder.
    /// </summary>
    private static readonly string SoundsFolder = FindSoundsFolder();
    private static readonly IReadOnlyList<ManifestEntry> Entries = Manifest.Read(Path.Combine(SoundsFolder, Manifest.FileName));

    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var entry in Entries)
            data.Add(entry.Path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_listed_sound_decodes_is_audible_and_stays_under_the_ceiling(string path)
    {
        // Single also fails when the manifest lists the same path twice.
        var entry = Entries.Single(e => e.Path == path);
        var sound = WavFile.Read(Path.Combine(SoundsFolder, path + ".wav"));
        var x = sound.Samples;

        Assert.Contains(sound.SampleRate, path.StartsWith("Music/", StringComparison.Ordinal) ? new[] { 32000, 44100 } : new[] { 44100 });
        Assert.True(sound.Seconds > 0.03, "too short to be a sound");
        Assert.True(Level.RmsDb(x) > -45, $"nearly silent: RMS {Level.RmsDb(x):F1} dBFS");
        Assert.True(Level.PeakDb(x) <= -1, $"peak {Level.PeakDb(x):F2} dBFS");
        Assert.InRange(Level.Mean(x), -0.002, 0.002);

        // From here the manifest's own figures are checked, so a WAV replaced without updating its
        // entry fails even if it sounds fine.
        Assert.InRange(sound.Seconds - entry.Seconds, -0.002, 0.002);
        Assert.InRange(Level.PeakDb(x) - entry.PeakDbfs, -0.02, 0.02);
        Assert.InRange(Level.RmsDb(x) - entry.RmsDbfs, -0.02, 0.02);

        if (entry.Loops)
        {
            // Across the seam, neither a sample step nor a change of level may be bigger than the
            // sound makes anywhere else: the loop point must not be heard.
            double seam = Math.Abs(x[^1] - x[0]);
            Assert.True(seam <= LargeStep(x), $"seam step {seam:F4} is larger than the sound's own steps ({LargeStep(x):F4})");
            // Dividing by 50 gives windows of 20 ms: 882 samples at 44100 Hz, 640 at 32000 Hz.
            var (seamJump, largestElsewhere) = LevelJumps(x, sound.SampleRate / 50);
            Assert.True(seamJump <= largestElsewhere + 1, $"level jumps {seamJump:F1} dB at the seam, at most {largestElsewhere:F1} dB elsewhere");
        }
        else
        {
            Assert.InRange(Math.Abs(x[0]), 0, 0.005);
            Assert.InRange(Math.Abs(x[^1]), 0, 0.005);
        }
    }

    [Fact]
    public void Manifest_and_folder_agree()
    {
        var listed = Entries.Select(e => e.Path).ToHashSet();
        // Paths are brought to the manifest's form: relative to the folder, with forward slashes,
        // and without the four characters of ".wav".
        var onDisk = Directory.EnumerateFiles(SoundsFolder, "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(SoundsFolder, f).Replace('\\', '/')[..^4])
            .ToHashSet();

        Assert.Empty(onDisk.Except(listed));
        Assert.Empty(listed.Except(onDisk));
        // The set drops duplicates, so a count below that of Entries means that a path is listed
        // twice.
        Assert.Equal(listed.Count, Entries.Count);
        Assert.All(Entries, e => Assert.False(string.IsNullOrWhiteSpace(e.Purpose)));
    }

    [Fact]
    public void The_game_finds_every_sound_it_asks_for()
    {
        // Names are matched letter for letter, so each must be spelt here exactly as in the
        // manifest, "Succsess" included.
        string[] cues =
        [
            "Tap", "Coin", "Gem", "Add", "Fuse", "NewUnlock", "Been", "HeadShot", "GoGo", "Pain", "GetPosition", "Missile",
            "Succsess", "Blast", "BombBlast", "Win", "Lose", "OpenBox", "Metal", "AirDropGift", "Card", "MultiKill",
            "Incredible", "DoubleKill", "TripleKill", "Save", "Saved", "Lost", "Knife", "ClipOut", "ClipIn", "WheelOut",
            "WheelIn", "Refill", "LevelUp", "PlayHeadShot", "PlayKill", "NewItem", "CoinPassive", "PlayBagPack", "Play2X",
        ];
        string[] families = ["Pistol", "SMG", "Rifle", "Shotgun", "Sniper", "MachineGun", "Launcher"];
        var wanted = cues.Select(c => "Cues/" + c)
            .Concat(families.SelectMany(f => new[] { $"Fire/{f}1", $"Fire/{f}2", $"Fire/{f}Reload" }))
            .Concat(["Fire/P1", "Fire/S2", "Fire/M6", "Fire/R2", "Music/Merge", "Music/Level"]);
        var listed = Entries.Select(e => e.Path).ToHashSet();

        // Comparing the missing names with an empty array, rather than asserting a flag, puts them
        // into the failure message.
        Assert.Equal([], wanted.Where(p => !listed.Contains(p)).ToArray());
        Assert.All(Entries.Where(e => e.Path.StartsWith("Music/", StringComparison.Ordinal)), e =>
        {
            Assert.True(e.Loops);
            Assert.InRange(e.Seconds, 30, 60);
        });
    }

    [Fact]
    public void Sound_set_stays_small()
    {
        long bytes = Directory.EnumerateFiles(SoundsFolder, "*.wav", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 15.5 * 1024 * 1024, $"{bytes / 1048576.0:F2} MB");
    }

    /// <summary>
    /// Level changes between neighbouring windows of a loop, with one window boundary on the seam:
    /// the change at the seam and the largest change at any other boundary.
    /// </summary>
    private static (double AtSeam, double Elsewhere) LevelJumps(float[] x, int window)
    {
        // Windows are counted back from the end, and a remainder at the start is left out of the
        // levels. With 2000 samples and a window of 882, count is 2 and the loop skips the first
        // 236 samples; the first window for the seam is measured separately, from sample 0.
        int count = x.Length / window;
        var levels = new double[count];
        // The floor of 1e-5 keeps a silent window from reaching the decibel conversion as zero.
        for (int w = 0; w < count; w++)
            levels[w] = Mixer.GainToDb(Math.Max(Level.Rms(x.AsSpan(x.Length - (w + 1) * window, window)), 1e-5));
        // levels[0] is the loop's last window, so the seam lies between it and the first window.
        double atSeam = Math.Abs(levels[0] - Mixer.GainToDb(Math.Max(Level.Rms(x.AsSpan(0, window)), 1e-5)));
        double elsewhere = 0;
        // Starts at 1 because each level is compared with the one before it in the array, which is
        // the window that follows it in time.
        for (int w = 1; w < count; w++)
            elsewhere = Math.Max(elsewhere, Math.Abs(levels[w] - levels[w - 1]));
        return (atSeam, elsewhere);
    }

    /// <summary>A step between neighbouring samples that the sound itself takes now and then (99.9th percentile).</summary>
    private static double LargeStep(float[] x)
    {
        // The step from the last sample back to the first is left out, since that is the one being
        // judged against these.
        var steps = new double[x.Length - 1];
        for (int i = 1; i < x.Length; i++)
            steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        // One second at 44100 Hz gives 44099 steps and index 44054, so the 44 largest steps lie
        // above the result and a few sharp attacks do not raise the limit.
        return steps[(int)(steps.Length * 0.999)];
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds Ironyard.slnx. It runs in a static
    /// initialiser, so a failed search surfaces as a TypeInitializationException around the one
    /// thrown here.
    /// </summary>
    private static string FindSoundsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ironyard.slnx")))
                return Path.Combine(dir.FullName, "assets", "sounds");
        }
        throw new DirectoryNotFoundException("no Ironyard.slnx above the test folder");
    }
}
