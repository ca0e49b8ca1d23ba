namespace Ironyard.Content.Audio.Dsp;

/// <summary>Two-operator FM: a sine modulator at <paramref name="ratio"/> × the carrier's frequency bends the carrier's phase.</summary>
public sealed class FmPair(int sampleRate, double ratio)
{
    private double _carrier;
    private double _modulator;

    /// <summary>Next sample; <paramref name="index"/> is the modulation depth in radians (0 = pure sine).</summary>
    public double Next(double frequency, double index)
    {
        double y = Math.Sin(2 * Math.PI * _carrier + index * Math.Sin(2 * Math.PI * _modulator));
        _carrier = Wrap(_carrier + frequency / sampleRate);
        _modulator = Wrap(_modulator + frequency * ratio / sampleRate);
        return y;
    }

    private static double Wrap(double p) => p - Math.Floor(p);
}
