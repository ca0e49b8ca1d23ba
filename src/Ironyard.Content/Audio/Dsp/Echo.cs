namespace Ironyard.Content.Audio.Dsp;

/// <summary>A feedback delay whose repeats get darker, like a shot bouncing off far walls.</summary>
public sealed class Echo(int sampleRate, double delaySeconds, double feedback, double toneHz)
{
    private readonly float[] _line = new float[Math.Max(1, (int)(delaySeconds * sampleRate))];
    private readonly OnePoleFilter _tone = new(sampleRate, toneHz);
    private int _index;

    /// <summary>Returns only the repeats.</summary>
    public double Process(double x)
    {
        double delayed = _line[_index];
        _line[_index] = (float)(x + _tone.LowPass(delayed) * feedback);
        _index = (_index + 1) % _line.Length;
        return delayed;
    }

    public float[] Wet(float[] dry)
    {
        var wet = new float[dry.Length];
        for (int i = 0; i < dry.Length; i++)
            wet[i] = (float)Process(dry[i]);
        return wet;
    }
}
