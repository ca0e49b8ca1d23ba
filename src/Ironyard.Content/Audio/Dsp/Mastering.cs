namespace Ironyard.Content.Audio.Dsp;

/// <summary>How a finished sound is levelled: the loudness it should reach and whether it loops.</summary>
public sealed record MasteringTarget(double LoudnessDb, bool Loops, double FadeOutSeconds = 0.02);

/// <summary>
/// The last stage of every sound: no DC, no clicks at the ends (one-shots fade, loops stay periodic),
/// a matched loudness, and a peak at or below the ceiling.
/// </summary>
public static class Mastering
{
    /// <summary>The highest peak any file may reach (a little under −1 dBFS to survive 16-bit rounding).</summary>
    public const double CeilingDb = -1.1;

    /// <summary>How far the limiter may pull transients down to reach the loudness target.</summary>
    public const double MaxLimitingDb = 6;

    public static Sound Finish(Sound raw, MasteringTarget target)
    {
        int rate = raw.SampleRate;
        float[] x = target.Loops ? RemoveMean(Mixer.Periodic(raw.Samples, b => BlockDc(b, rate))) : BlockDc(raw.Samples, rate);
        if (!target.Loops)
        {
            x = TrimSilence(x, rate);
            Fade(x, rate, 0.0015, target.FadeOutSeconds);
        }
        double ceiling = Mixer.DbToGain(CeilingDb);
        double loudness = Level.MomentaryMaxDb(new Sound(x, rate));
        double gainDb = target.LoudnessDb - loudness;
        double peakAfterDb = Level.PeakDb(x) + gainDb;
        gainDb = Math.Min(gainDb, gainDb - (peakAfterDb - (CeilingDb + MaxLimitingDb)));
        Mixer.Scale(x, Mixer.DbToGain(gainDb));
        x = target.Loops
            ? Mixer.Periodic(x, b => Limiter.Apply(b, rate, ceiling * 0.985))
            : Limiter.Apply(x, rate, ceiling * 0.985);
        // The limiter works on float values; a last scale guarantees the ceiling after rounding.
        double peak = Level.Peak(x);
        if (peak > ceiling * 0.99)
            Mixer.Scale(x, ceiling * 0.99 / peak);
        if (!target.Loops)
        {
            Fade(x, rate, 0.0015, target.FadeOutSeconds);
            RemoveResidualMean(x);
        }
        return new Sound(x, rate);
    }

    private static float[] RemoveMean(float[] x)
    {
        var y = (float[])x.Clone();
        float mean = (float)Level.Mean(y);
        for (int i = 0; i < y.Length; i++)
            y[i] -= mean;
        return y;
    }

    /// <summary>
    /// A short thump can keep a net offset the high-pass has no time to remove. It is taken out as a
    /// slow, inaudible bell-shaped curve, which leaves the faded ends at zero.
    /// </summary>
    private static void RemoveResidualMean(float[] x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v;
        double windowSum = x.Length / 2.0;
        for (int i = 0; i < x.Length; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / x.Length);
            x[i] -= (float)(sum * w / windowSum);
        }
    }

    private static float[] BlockDc(float[] x, int rate)
    {
        var y = (float[])x.Clone();
        Biquad.HighPass(rate, 18, 0.6).ProcessInPlace(y);
        return y;
    }

    /// <summary>Cuts the inaudible end of a tail (below −54 dB of the peak), keeping a little air for the fade.</summary>
    private static float[] TrimSilence(float[] x, int rate)
    {
        double threshold = Level.Peak(x) * Mixer.DbToGain(-54);
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < threshold)
            last--;
        int keep = Math.Min(x.Length, last + 1 + (int)(0.03 * rate));
        return x[..Math.Max(keep, 1)];
    }

    private static void Fade(float[] x, int rate, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(x.Length / 2, Math.Max(1, (int)(inSeconds * rate)));
        int fadeOut = Math.Min(x.Length / 2, Math.Max(1, (int)(outSeconds * rate)));
        for (int i = 0; i < fadeIn; i++)
            x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        for (int i = 0; i < fadeOut; i++)
            x[x.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
    }
}
