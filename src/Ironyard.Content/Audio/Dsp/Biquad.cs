using NWaves.Filters.Base;
using NwBiQuad = NWaves.Filters.BiQuad;

namespace Ironyard.Content.Audio.Dsp;

public enum FilterKind { LowPass, HighPass, BandPass, Peak, HighShelf, LowShelf }

/// <summary>
/// A second-order filter with the usual cookbook responses, run by NWaves's biquads. This keeps what
/// the sound recipes rely on: frequencies in hertz, kept inside the band a biquad stays stable in, and
/// retuning that keeps the state so a sweep stays smooth.
/// </summary>
public sealed class Biquad
{
    private readonly int _sampleRate;
    private readonly IOnlineFilter _filter;
    private readonly Action<double, double, double> _change;

    public Biquad(int sampleRate, FilterKind kind, double frequency, double q = 0.7071, double gainDb = 0)
    {
        _sampleRate = sampleRate;
        double f = Normalised(frequency), quality = Quality(q);
        switch (kind)
        {
            case FilterKind.LowPass:
            {
                var filter = new NwBiQuad.LowPassFilter(f, quality);
                (_filter, _change) = (filter, (hz, qq, _) => filter.Change(hz, qq));
                break;
            }
            case FilterKind.HighPass:
            {
                var filter = new NwBiQuad.HighPassFilter(f, quality);
                (_filter, _change) = (filter, (hz, qq, _) => filter.Change(hz, qq));
                break;
            }
            case FilterKind.BandPass: // unit gain at the centre
            {
                var filter = new NwBiQuad.BandPassFilter(f, quality);
                (_filter, _change) = (filter, (hz, qq, _) => filter.Change(hz, qq));
                break;
            }
            case FilterKind.Peak:
            {
                var filter = new NwBiQuad.PeakFilter(f, quality, gainDb);
                (_filter, _change) = (filter, filter.Change);
                break;
            }
            case FilterKind.HighShelf:
            {
                var filter = new NwBiQuad.HighShelfFilter(f, quality, gainDb);
                (_filter, _change) = (filter, filter.Change);
                break;
            }
            default:
            {
                var filter = new NwBiQuad.LowShelfFilter(f, quality, gainDb);
                (_filter, _change) = (filter, filter.Change);
                break;
            }
        }
    }

    public static Biquad LowPass(int rate, double hz, double q = 0.7071) => new(rate, FilterKind.LowPass, hz, q);
    public static Biquad HighPass(int rate, double hz, double q = 0.7071) => new(rate, FilterKind.HighPass, hz, q);
    public static Biquad BandPass(int rate, double hz, double q = 1) => new(rate, FilterKind.BandPass, hz, q);

    /// <summary>Recomputes the coefficients; the state is kept so a sweep stays smooth.</summary>
    public void Tune(double frequency, double q = 0.7071, double gainDb = 0) =>
        _change(Normalised(frequency), Quality(q), gainDb);

    public double Process(double x) => _filter.Process((float)x);

    /// <summary>Filters a whole buffer in place.</summary>
    public float[] ProcessInPlace(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = _filter.Process(buffer[i]);
        return buffer;
    }

    private double Normalised(double hz) => Math.Clamp(hz, 5, _sampleRate * 0.45) / _sampleRate;

    private static double Quality(double q) => Math.Max(q, 0.05);
}
