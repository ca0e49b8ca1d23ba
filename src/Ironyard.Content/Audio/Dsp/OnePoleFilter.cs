namespace Ironyard.Content.Audio.Dsp;

/// <summary>A one-pole low-pass; <see cref="HighPass"/> is its complement. Cheap enough to retune every sample.</summary>
public sealed class OnePoleFilter(int sampleRate, double cutoff)
{
    private double _coefficient = Coefficient(sampleRate, cutoff);
    private double _state;

    public void SetCutoff(double hz) => _coefficient = Coefficient(sampleRate, hz);

    public double LowPass(double x) => _state += _coefficient * (x - _state);

    public double HighPass(double x) => x - LowPass(x);

    private static double Coefficient(int rate, double hz) => 1 - Math.Exp(-2 * Math.PI * Math.Clamp(hz, 1, rate * 0.49) / rate);
}
