namespace Ironyard.Content.Audio.Dsp;

public enum FilterKind { LowPass, HighPass, BandPass, Peak, HighShelf, LowShelf }

/// <summary>A second-order filter with the usual cookbook responses (transposed direct form II).</summary>
public sealed class Biquad
{
    private readonly int _sampleRate;
    private readonly FilterKind _kind;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public Biquad(int sampleRate, FilterKind kind, double frequency, double q = 0.7071, double gainDb = 0)
    {
        _sampleRate = sampleRate;
        _kind = kind;
        Tune(frequency, q, gainDb);
    }

    public static Biquad LowPass(int rate, double hz, double q = 0.7071) => new(rate, FilterKind.LowPass, hz, q);
    public static Biquad HighPass(int rate, double hz, double q = 0.7071) => new(rate, FilterKind.HighPass, hz, q);
    public static Biquad BandPass(int rate, double hz, double q = 1) => new(rate, FilterKind.BandPass, hz, q);

    /// <summary>Recomputes the coefficients; the state is kept so a sweep stays smooth.</summary>
    public void Tune(double frequency, double q = 0.7071, double gainDb = 0)
    {
        double w = 2 * Math.PI * Math.Clamp(frequency, 5, _sampleRate * 0.45) / _sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        double a = Math.Pow(10, gainDb / 40);
        double b0, b1, b2, a0, a1, a2;
        switch (_kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.BandPass: // unit gain at the centre
                b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.Peak:
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a; a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
            case FilterKind.HighShelf:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) + (a - 1) * cos + s); b1 = -2 * a * ((a - 1) + (a + 1) * cos); b2 = a * ((a + 1) + (a - 1) * cos - s);
                a0 = (a + 1) - (a - 1) * cos + s; a1 = 2 * ((a - 1) - (a + 1) * cos); a2 = (a + 1) - (a - 1) * cos - s;
                break;
            }
            default:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) - (a - 1) * cos + s); b1 = 2 * a * ((a - 1) - (a + 1) * cos); b2 = a * ((a + 1) - (a - 1) * cos - s);
                a0 = (a + 1) + (a - 1) * cos + s; a1 = -2 * ((a - 1) + (a + 1) * cos); a2 = (a + 1) + (a - 1) * cos - s;
                break;
            }
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public float[] ProcessInPlace(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (float)Process(buffer[i]);
        return buffer;
    }
}
