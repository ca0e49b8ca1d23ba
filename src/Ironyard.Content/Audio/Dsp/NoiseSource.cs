namespace Ironyard.Content.Audio.Dsp;

/// <summary>Seeded white and pink noise, so every render of a sound is identical.</summary>
public sealed class NoiseSource(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
    private double _b0, _b1, _b2;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    public double Range(double low, double high) => low + (high - low) * NextUnit();

    public double White() => 2 * NextUnit() - 1;

    /// <summary>Pink (−3 dB per octave) noise from three weighted one-pole stages; roughly unit peak.</summary>
    public double Pink()
    {
        double w = White();
        _b0 = 0.99765 * _b0 + w * 0.0990460;
        _b1 = 0.96300 * _b1 + w * 0.2965164;
        _b2 = 0.57000 * _b2 + w * 1.0526913;
        return (_b0 + _b1 + _b2 + w * 0.1848) * 0.25;
    }
}
