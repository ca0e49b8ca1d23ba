using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>Pitched, bright tones for the interface: bells, mallets and synth blips.</summary>
public static class Chimes
{
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>An FM bell: inharmonic, bright at the strike and mellowing as it rings.</summary>
    public static void Bell(Track track, double at, double hz, double t60, double level, double brightness = 1)
    {
        int rate = track.SampleRate;
        var fm = new FmPair(rate, 3.5);
        var shimmer = new FmPair(rate, 1.41);
        // High bells get less modulation, so their sidebands stay below the Nyquist limit.
        brightness *= Math.Min(1, 1800 / hz);
        track.Render(at, t60, t =>
        {
            double env = Envelope.AttackDecay(t, 0.001, t60);
            double index = brightness * (0.3 + 2.2 * Envelope.Decay(t, t60 * 0.3));
            return env * (fm.Next(hz, index) * 0.7 + shimmer.Next(hz * 2, 0.8 * brightness * Envelope.Decay(t, t60 * 0.2)) * 0.3);
        }, level);
    }

    /// <summary>A wooden or glassy mallet strike: a fundamental, its tuned overtone near 4x, and a tick.</summary>
    public static void Mallet(Track track, double at, double hz, double t60, double level)
    {
        // An overtone at or above the Nyquist limit would fold back as a harsh inharmonic whistle;
        // fade each one out as it nears the limit instead.
        double nyquist = track.SampleRate / 2.0;
        double overtone = BandLimit(hz * 3.99, nyquist), tick = BandLimit(hz * 9.1, nyquist);
        track.Render(at, t60, t =>
        {
            double w = 2 * Math.PI * hz * t;
            return Math.Sin(w) * Envelope.AttackDecay(t, 0.0015, t60)
                 + 0.35 * overtone * Math.Sin(w * 3.99) * Envelope.AttackDecay(t, 0.0008, t60 * 0.25)
                 + 0.12 * tick * Math.Sin(w * 9.1) * Envelope.AttackDecay(t, 0.0004, 0.03);
        }, level);
    }

    /// <summary>1 well below the limit, falling to 0 from 80 % of it.</summary>
    private static double BandLimit(double hz, double nyquist) => Math.Clamp((nyquist - hz) / (0.2 * nyquist), 0, 1);

    /// <summary>A held synth tone with an envelope and optional vibrato.</summary>
    public static void Tone(Track track, double at, double gate, double hz, Waveform shape, Adsr adsr, double level,
        double vibratoHz = 0, double vibratoDepth = 0, double lowPassHz = 8000)
    {
        int rate = track.SampleRate;
        var osc = new Oscillator(shape, rate);
        var filter = Biquad.LowPass(rate, lowPassHz, 0.7);
        track.Render(at, gate + adsr.Tail, t =>
        {
            double f = hz * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t) * Envelope.Ramp(t, 0.05, 0.2));
            return filter.Process(osc.Next(f)) * adsr.Level(t, gate);
        }, level);
    }

    /// <summary>Random high bell pings: a glitter of sparkles.</summary>
    public static void Sparkle(Track track, double at, double seconds, int count, ulong seed, double lowHz, double highHz, double level)
    {
        var noise = new NoiseSource(seed);
        for (int i = 0; i < count; i++)
        {
            double when = at + seconds * noise.NextUnit() * noise.NextUnit();
            double hz = lowHz * Math.Pow(highHz / lowHz, noise.NextUnit());
            Bell(track, when, hz, noise.Range(0.15, 0.4), level * noise.Range(0.4, 1), 0.6);
        }
    }

    /// <summary>A rising or falling band of noise: the air of a swipe or a reveal.</summary>
    public static void Whoosh(Track track, double at, double seconds, double fromHz, double toHz, double q, double level, ulong seed)
    {
        int rate = track.SampleRate;
        var noise = new NoiseSource(seed);
        var band = Biquad.BandPass(rate, fromHz, q);
        track.Render(at, seconds, t =>
        {
            if ((int)(t * rate) % 16 == 0)
                band.Tune(Envelope.Sweep(t, fromHz, toHz, seconds), q);
            return band.Process(noise.Pink() * 2) * Envelope.Hump(t, 0, seconds * 0.6, seconds);
        }, level);
    }
}
