namespace Ironyard.Content.Audio.Dsp;

/// <summary>Changes a buffer's rate (or its pitch) with four-point cubic interpolation.</summary>
public static class Resampler
{
    /// <summary>Plays <paramref name="input"/> <paramref name="speed"/> times faster (2 = an octave up, half as long).</summary>
    public static float[] ChangeSpeed(float[] input, double speed)
    {
        int length = Math.Max(1, (int)Math.Floor((input.Length - 1) / speed) + 1);
        var output = new float[length];
        for (int i = 0; i < length; i++)
            output[i] = (float)Sample(input, i * speed);
        return output;
    }

    /// <summary>Converts between sample rates; going down, the input is low-passed first to keep aliasing out.</summary>
    public static Sound ToRate(Sound sound, int targetRate)
    {
        if (sound.SampleRate == targetRate)
            return sound;
        var source = sound.Samples;
        if (targetRate < sound.SampleRate)
        {
            source = (float[])source.Clone();
            double cutoff = targetRate * 0.45;
            Biquad.LowPass(sound.SampleRate, cutoff).ProcessInPlace(source);
            Biquad.LowPass(sound.SampleRate, cutoff).ProcessInPlace(source);
        }
        return new Sound(ChangeSpeed(source, (double)sound.SampleRate / targetRate), targetRate);
    }

    /// <summary>Catmull-Rom interpolation at a fractional position; zero outside the buffer.</summary>
    public static double Sample(float[] x, double position)
    {
        int i = (int)Math.Floor(position);
        double f = position - i;
        double p0 = At(x, i - 1), p1 = At(x, i), p2 = At(x, i + 1), p3 = At(x, i + 2);
        return p1 + 0.5 * f * (p2 - p0 + f * (2 * p0 - 5 * p1 + 4 * p2 - p3 + f * (3 * (p1 - p2) + p3 - p0)));
    }

    private static double At(float[] x, int i) => i >= 0 && i < x.Length ? x[i] : 0;
}
