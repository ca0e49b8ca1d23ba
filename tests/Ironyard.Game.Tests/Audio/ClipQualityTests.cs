/*
 * Turns each clip name of AudioManager and both music tracks into a test case, loads it through
 * the resource store, then measures its raw samples. Pcm16 reads those samples straight from the
 * WAV file, so the levels don't depend on a sound device.
 */
using Ironyard.Engine.Platform;
using Ironyard.Engine.Resources;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Tests.Audio;

/// <summary>Every sound the game names loads through its resource path and is neither silent nor clipped.</summary>
public class ClipQualityTests
{
    public static TheoryData<string> NamedPaths()
    {
        var data = new TheoryData<string>();
        // Null entries in the clip order are dropped by OfType and make no test case.
        foreach (var name in AudioManager.ClipOrder.OfType<string>()) data.Add(AudioManager.ClipPath(name));
        data.Add(BackGroundMusic.MergeMusic);
        data.Add(BackGroundMusic.LevelMusic);
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedPaths))]
    public void A_named_sound_resolves_to_an_audible_clip_that_peaks_at_or_below_minus_one_dBFS(string path)
    {
        var store = new ResourceStore(AssetFolder.Find(), new NullAudio());
        var clip = store.Clip(path);
        Assert.NotNull(clip);
        Assert.True(clip!.Length > 0.05f, $"{path} lasts {clip.Length} s");

        var samples = Pcm16.Read(store.SoundPath(path));
        double peak = samples.Max(s => Math.Abs(s));
        double rms = Math.Sqrt(samples.Average(s => s * s));
        // Full scale is 0 dB: a peak of 0.5 gives about -6 dB and passes, 0.9 gives about -0.9 and
        // fails. Total silence gives minus infinity, which only the RMS check catches.
        double peakDb = 20 * Math.Log10(peak), rmsDb = 20 * Math.Log10(rms);
        Assert.True(peakDb <= -1.0, $"{path} peaks at {peakDb:F2} dBFS");
        Assert.True(rmsDb > -40.0, $"{path} is nearly silent: RMS {rmsDb:F1} dBFS");
        // No run of samples stuck at the peak (the flat top a clipped sound has).
        int run = 0, longest = 0;
        foreach (var s in samples)
        {
            // The tolerance is smaller than one 16-bit step (about 0.00003), so only samples at
            // the peak level itself extend the run. Three in a row pass, four fail.
            run = Math.Abs(s) >= peak - 1e-6 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest < 4, $"{path} holds its peak for {longest} samples");
    }
}

/// <summary>Reads the samples of a 16-bit PCM WAV file as values in [-1, 1].</summary>
internal static class Pcm16
{
    public static double[] Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Chunks start after the 12-byte RIFF header.
        int pos = 12, channels = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, pos + 10);
                bits = BitConverter.ToInt16(bytes, pos + 22);
            }
            else if (id == "data")
            {
                Assert.True(bits == 16 && channels >= 1, $"{file}: {bits}-bit, {channels} channels");
                // A declared size beyond the end of the file is cut to the bytes present.
                int n = Math.Min(size, bytes.Length - pos - 8) / 2;
                var x = new double[n];
                for (int i = 0; i < n; i++) x[i] = BitConverter.ToInt16(bytes, pos + 8 + 2 * i) / 32768.0;
                return x;
            }
            // Chunks are padded to even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{file} has no data chunk");
    }
}
