/*
 * Produces one waveform sample per call from a phase counted in cycles and kept in [0, 1) between
 * calls, so the frequency can change without a phase jump.
 */
namespace Ironyard.Content.Audio.Dsp;

public enum Waveform { Sine, Saw, Square, Triangle }

/// <summary>A phase-accumulating oscillator; saw and square are band-limited with PolyBLEP steps.</summary>
public sealed class Oscillator(Waveform shape, int sampleRate, double startPhase = 0)
{
    private double _phase = startPhase - Math.Floor(startPhase);

    /// <summary>Next sample at the given frequency; the square's duty cycle is <paramref name="pulseWidth"/>.</summary>
    public double Next(double frequency, double pulseWidth = 0.5)
    {
        // Capping the step at half a cycle keeps PolyBlep's two edge zones from overlapping.
        double dt = Math.Min(frequency / sampleRate, 0.5);
        double p = _phase;
        double y = shape switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Saw => 2 * p - 1 - PolyBlep(p, dt),
            Waveform.Square => (p < pulseWidth ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep(Wrap(p + 1 - pulseWidth), dt),
            _ => 1 - 4 * Math.Abs(p - 0.5),
        };
        _phase = Wrap(p + dt);
        return y;
    }

    private static double Wrap(double p) => p - Math.Floor(p);

    /// <summary>
    /// Non-zero only within one step of the wrap: it climbs towards 1 just before and from -1 back
    /// to 0 just after, so both ends of the saw meet at 0.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
