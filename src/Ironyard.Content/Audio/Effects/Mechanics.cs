using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>The small noises of gun parts: clicks, clacks, slides and rattles.</summary>
public static class Mechanics
{
    /// <summary>
    /// A metal part hitting a stop: a sub-millisecond snap, a few short ringing partials and a knock of
    /// the body. <paramref name="pitch"/> scales the ring (small parts ring higher); <paramref name="weight"/>
    /// (0..1) sets how much low knock there is.
    /// </summary>
    public static void Click(Track track, double at, ulong seed, double pitch, double weight, double level)
    {
        int rate = track.SampleRate;
        var noise = new NoiseSource(seed);
        var snapFilter = Biquad.HighPass(rate, 1800 * pitch, 0.8);
        var snapBand = new Biquad(rate, FilterKind.Peak, 4200 * pitch, 1.5, 6);
        track.Render(at, 0.03, t => snapBand.Process(snapFilter.Process(noise.White())) * Envelope.AttackDecay(t, 0.0002, 0.008), level);

        double[] ratios = [1, 1.47, 2.09, 2.81, 3.96];
        for (int k = 0; k < ratios.Length; k++)
        {
            double freq = 1900 * pitch * ratios[k] * noise.Range(0.94, 1.06);
            double t60 = noise.Range(0.03, 0.09) / (1 + 0.4 * k);
            double amp = level * 0.35 / (1 + 0.6 * k);
            double phase = noise.NextUnit();
            track.Render(at, t60, t => Math.Sin(2 * Math.PI * (freq * t + phase)) * Envelope.AttackDecay(t, 0.0003, t60), amp);
        }

        if (weight > 0)
        {
            double knockPhase = 0;
            track.Render(at, 0.08, t =>
            {
                knockPhase += Envelope.Settle(t, 420, 140, 0.006) / rate;
                return Math.Sin(2 * Math.PI * knockPhase) * Envelope.AttackDecay(t, 0.0005, 0.05);
            }, level * weight * 0.8);
        }
    }

    /// <summary>Metal sliding on metal: band-passed noise with a rough, uneven friction.</summary>
    public static void Slide(Track track, double at, double seconds, ulong seed, double centreHz, double level)
    {
        int rate = track.SampleRate;
        var noise = new NoiseSource(seed);
        var band = Biquad.BandPass(rate, centreHz, 1.6);
        var band2 = Biquad.BandPass(rate, centreHz * 2.3, 2.5);
        var friction = new OnePoleFilter(rate, 60);
        track.Render(at, seconds, t =>
        {
            double grip = Math.Abs(friction.LowPass(noise.White())) * 6;
            double shape = Envelope.Hump(t, 0, seconds * 0.25, seconds);
            double n = noise.White();
            return (band.Process(n) + 0.5 * band2.Process(n)) * shape * (0.4 + grip);
        }, level);
    }

    /// <summary>A run of tiny clicks, as a ratchet, a belt of rounds or a spring.</summary>
    public static void Rattle(Track track, double at, double seconds, int count, ulong seed, double pitch, double level)
    {
        var noise = new NoiseSource(seed);
        for (int i = 0; i < count; i++)
        {
            double when = at + seconds * (i + noise.Range(-0.3, 0.3)) / count;
            Click(track, Math.Max(at, when), seed * 31 + (ulong)i, pitch * noise.Range(0.85, 1.15), 0.1, level * noise.Range(0.5, 1));
        }
    }

    /// <summary>A dull thump of something solid landing (a magazine seating, a bag dropped).</summary>
    public static void Thump(Track track, double at, double hz, double t60, double level, ulong seed)
    {
        int rate = track.SampleRate;
        var noise = new NoiseSource(seed);
        var body = Biquad.LowPass(rate, hz * 4, 0.9);
        double phase = 0;
        track.Render(at, t60, t =>
        {
            phase += Envelope.Settle(t, hz * 1.8, hz, 0.01) / rate;
            double tone = Math.Sin(2 * Math.PI * phase);
            return (tone * 0.8 + body.Process(noise.White()) * 0.7) * Envelope.AttackDecay(t, 0.0008, t60);
        }, level);
    }
}
