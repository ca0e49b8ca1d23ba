using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Tests.Audio;

/// <summary>The filters and the resampler the recipes are built on, measured the way a recipe uses them: on tones.</summary>
public class FilterTests
{
    private const int Rate = 44100;

    // Each kind with a tone where its response is known: pass band, corner, stop band, centre, shelf.
    [Theory]
    [InlineData(FilterKind.LowPass, 1000, 0.7071, 0, 100, 0, 0.2)]
    [InlineData(FilterKind.LowPass, 1000, 0.7071, 0, 1000, -3, 0.3)]
    [InlineData(FilterKind.LowPass, 1000, 0.7071, 0, 10000, -43.3, 0.3)] // steeper than the analogue -40: the bilinear transform
    [InlineData(FilterKind.HighPass, 18, 0.6, 0, 1000, 0, 0.2)]    // the mastering's DC block leaves the sound alone
    [InlineData(FilterKind.HighPass, 500, 0.7071, 0, 50, -40, 1.5)]
    [InlineData(FilterKind.BandPass, 1500, 3, 0, 1500, 0, 0.2)]    // unit gain at the centre
    [InlineData(FilterKind.BandPass, 1500, 3, 0, 700, -14.2, 0.5)]
    [InlineData(FilterKind.Peak, 700, 1, -2, 700, -2, 0.2)]
    [InlineData(FilterKind.Peak, 700, 1, -2, 12000, 0, 0.2)]
    [InlineData(FilterKind.HighShelf, 1680, 0.707, 4, 15000, 4, 0.2)]
    [InlineData(FilterKind.HighShelf, 1680, 0.707, 4, 60, 0, 0.2)]
    [InlineData(FilterKind.LowShelf, 200, 0.707, 6, 40, 6, 0.3)]
    [InlineData(FilterKind.LowShelf, 200, 0.707, 6, 5000, 0, 0.2)]
    public void Each_kind_has_its_response(FilterKind kind, double hz, double q, double gainDb, double toneHz, double expectedDb, double tolerance)
    {
        var filter = new Biquad(Rate, kind, hz, q, gainDb);

        var output = filter.ProcessInPlace(Tone(toneHz, 1.0, Rate));

        Assert.InRange(Level.RmsDb(output[(Rate / 2)..]) - Level.RmsDb(Tone(toneHz, 0.5, Rate)), expectedDb - tolerance, expectedDb + tolerance);
    }

    [Fact]
    public void Retuning_keeps_the_state_so_a_sweep_has_no_click()
    {
        var filter = Biquad.LowPass(Rate, 8000);
        var tone = Tone(200, 0.2, Rate);
        double largestStep = 0;
        for (int i = 0; i < tone.Length; i++)
        {
            filter.Tune(8000 - 7000.0 * i / tone.Length); // a closing sweep, retuned every sample
            tone[i] = (float)filter.Process(tone[i]);
            if (i > 0)
                largestStep = Math.Max(largestStep, Math.Abs(tone[i] - tone[i - 1]));
        }

        // A 200 Hz tone of unit peak moves at most 2π·200/44100 ≈ 0.03 a sample; a reset would jump by up to 1.
        Assert.True(largestStep < 0.04, $"step {largestStep:F3}");
    }

    [Theory]
    [InlineData(22050, 44100, 440, 0)]
    [InlineData(44100, 32000, 440, 0)]
    [InlineData(44100, 22050, 15000, -40)] // above the new rate's Nyquist frequency: filtered out, not folded down
    public void Resampling_keeps_what_fits_the_new_rate_and_drops_the_rest(int from, int to, double toneHz, double expectedDb)
    {
        var tone = new Sound(Tone(toneHz, 1.0, from), from);

        var converted = Resampler.ToRate(tone, to);

        Assert.Equal(to, converted.SampleRate);
        Assert.InRange(converted.Samples.Length, to - 2, to + 2);
        var middle = converted.Samples[(to / 4)..(3 * to / 4)];
        if (expectedDb < 0)
            Assert.True(Level.RmsDb(middle) - Level.RmsDb(tone.Samples) < expectedDb, $"{Level.RmsDb(middle):F1} dBFS left");
        else
            Assert.InRange(Level.RmsDb(middle) - Level.RmsDb(tone.Samples), -0.2, 0.2);
    }

    private static float[] Tone(double hz, double seconds, int rate)
    {
        var x = new float[(int)(seconds * rate)];
        for (int i = 0; i < x.Length; i++)
            x[i] = (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return x;
    }
}
