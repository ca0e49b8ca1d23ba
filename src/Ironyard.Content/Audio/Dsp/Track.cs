namespace Ironyard.Content.Audio.Dsp;

/// <summary>A mixing buffer: parts are rendered or added into it at times given in seconds.</summary>
public sealed class Track(int sampleRate, double seconds)
{
    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = new float[Math.Max(1, (int)Math.Ceiling(seconds * sampleRate))];

    public int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds <paramref name="signal"/>(local time) for <paramref name="seconds"/> starting at <paramref name="at"/>.</summary>
    public void Render(double at, double seconds, Func<double, double> signal, double gain = 1)
    {
        int start = IndexOf(at);
        int count = (int)Math.Ceiling(seconds * SampleRate);
        for (int n = 0; n < count; n++)
        {
            int i = start + n;
            if (i >= Samples.Length)
                break;
            double value = signal((double)n / SampleRate);
            if (i >= 0)
                Samples[i] += (float)(value * gain);
        }
    }

    public void Mix(float[] part, double at, double gain = 1) => Mixer.Add(Samples, part, IndexOf(at), gain);

    public void Mix(Track part, double at, double gain = 1) => Mix(part.Samples, at, gain);

    /// <summary>Folds everything past <paramref name="loopSeconds"/> back onto the start, so the loop's seam is continuous.</summary>
    public float[] FoldToLoop(double loopSeconds)
    {
        int length = IndexOf(loopSeconds);
        var loop = new float[length];
        for (int i = 0; i < Samples.Length; i++)
            loop[i % length] += Samples[i];
        return loop;
    }

    public Sound ToSound() => new(Samples, SampleRate);
}

/// <summary>Buffer arithmetic.</summary>
public static class Mixer
{
    public static void Add(float[] target, float[] source, int offset, double gain = 1)
    {
        for (int n = 0; n < source.Length; n++)
        {
            int i = offset + n;
            if (i >= 0 && i < target.Length)
                target[i] += (float)(source[n] * gain);
        }
    }

    public static float[] Scale(float[] buffer, double gain)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (float)(buffer[i] * gain);
        return buffer;
    }

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-10));

    /// <summary>Runs a stateful process over a loop as if it had been playing forever: two passes, keeping the second.</summary>
    public static float[] Periodic(float[] loop, Func<float[], float[]> process)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        var processed = process(twice);
        return processed[loop.Length..];
    }
}
