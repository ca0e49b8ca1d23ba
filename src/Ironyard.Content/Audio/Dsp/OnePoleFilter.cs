namespace Ironyard.Content.Audio.Dsp;

/// <summary>A one-pole low-pass (NWaves's); <see cref="HighPass"/> is its complement. Cheap enough to retune every sample.</summary>
public sealed class OnePoleFilter(int sampleRate, double cutoff)
{
    private readonly NWaves.Filters.OnePole.LowPassFilter _lowPass = new(Normalised(sampleRate, cutoff));

    public void SetCutoff(double hz) => _lowPass.Change(Normalised(sampleRate, hz));

    public double LowPass(double x) => _lowPass.Process((float)x);

    public double HighPass(double x) => x - LowPass(x);

    private static double Normalised(int rate, double hz) => Math.Clamp(hz, 1, rate * 0.49) / rate;
}
