namespace Ironyard.Content.Audio.Dsp;

/// <summary>Level measurements in dB relative to full scale.</summary>
public static class Level
{
    public static double Peak(float[] x)
    {
        double peak = 0;
        foreach (float v in x)
            peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static double PeakDb(float[] x) => Mixer.GainToDb(Peak(x));

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0)
            return 0;
        double sum = 0;
        foreach (float v in x)
            sum += (double)v * v;
        return Math.Sqrt(sum / x.Length);
    }

    public static double RmsDb(float[] x) => Mixer.GainToDb(Rms(x));

    public static double Mean(float[] x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v;
        return x.Length == 0 ? 0 : sum / x.Length;
    }

    /// <summary>
    /// Loudness of the loudest moment: a K-weighted level (low cut, presence lift, as the ear hears) over
    /// sliding 150 ms windows, about as long as the ear takes to judge a sound's loudness. A click much
    /// shorter than that counts for less than a blare of the same peak, as it should.
    /// </summary>
    public static double MomentaryMaxDb(Sound sound)
    {
        var weighted = KWeighted(sound);
        int window = Math.Max(1, (int)(0.15 * sound.SampleRate));
        int hop = Math.Max(1, (int)(0.01 * sound.SampleRate));
        double best = 0;
        // Windows hang past the end with silence, so clips shorter than the window are measured fairly.
        for (int start = 0; start < weighted.Length; start += hop)
        {
            double sum = 0;
            int end = Math.Min(weighted.Length, start + window);
            for (int i = start; i < end; i++)
                sum += (double)weighted[i] * weighted[i];
            best = Math.Max(best, sum / window);
        }
        return -0.691 + 10 * Math.Log10(Math.Max(best, 1e-12));
    }

    private static float[] KWeighted(Sound sound)
    {
        var copy = (float[])sound.Samples.Clone();
        new Biquad(sound.SampleRate, FilterKind.HighShelf, 1680, 0.707, 4).ProcessInPlace(copy);
        Biquad.HighPass(sound.SampleRate, 38, 0.5).ProcessInPlace(copy);
        return copy;
    }
}
