/*
 * Synthesises an explosion and the ear ringing that can follow it. Render adds its layers to one
 * track, saturates the mix in place, then derives a reverb from a darkened copy and an echo from
 * that reverb, and adds both back to the track's own samples before ToSound. Its shock, roar and
 * pop settings draw from a single seeded noise source, so a new or moved draw changes the layers
 * after it. EarRinging uses no noise and depends on the sample rate alone.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>Blasts: a shock front, a low boom that sags in pitch, a roar of darkening noise, crackle and debris.</summary>
public static class Explosions
{
    /// <param name="size">1 for a grenade-sized blast; 2 for a bomb or a missile hitting close.</param>
    public static Sound Render(int rate, ulong seed, double size, double seconds)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, seconds + 0.5);

        var shock = Biquad.HighPass(rate, 900, 0.7);
        track.Render(0, 0.05, t => shock.Process(noise.White()) * Envelope.AttackDecay(t, 0.0002, 0.025), 0.9);

        // The pitch moves, so the phase is summed in cycles sample by sample; sin(2π·f·t) with a
        // changing f would bend the pitch wrongly. Size 1 sags from 110 towards 32 Hz, size 2 from
        // about 78 towards 23 Hz.
        double phase = 0;
        double boomT60 = 0.6 * size;
        track.Render(0, boomT60, t =>
        {
            phase += Envelope.Settle(t, 110 / Math.Sqrt(size), 32 / Math.Sqrt(size), 0.06 * size) / rate;
            return Math.Sin(2 * Math.PI * phase) * Envelope.AttackDecay(t, 0.004, boomT60);
        }, 1.1);

        var roar = Biquad.LowPass(rate, 4000, 0.7);
        var roar2 = Biquad.LowPass(rate, 4000, 0.7);
        double roarT60 = 1.3 * size;
        track.Render(0, roarT60, t =>
        {
            // Recomputes the coefficients about once in 16 samples to save work. It also happens
            // at t = 0, so the 4000 Hz given at construction is replaced at once. The two filters
            // run in series for a steeper slope.
            if ((int)(t * rate) % 16 == 0)
            {
                double cutoff = Envelope.Settle(t, 5000 / size, 280, 0.12 * size);
                roar.Tune(cutoff, 0.7);
                roar2.Tune(cutoff, 0.6);
            }
            double billow = 1 + 0.3 * Math.Sin(2 * Math.PI * 5.5 * t + 3 * Math.Sin(2 * Math.PI * 1.3 * t));
            return roar2.Process(roar.Process(noise.White())) * Envelope.AttackDecay(t, 0.006, roarT60) * billow * 2.2;
        }, 1);

        // Burning crackle: sparse sharp pops through the first second.
        int pops = (int)(35 * size);
        for (int i = 0; i < pops; i++)
        {
            // The product of two random units crowds the pops towards the start: at size 1 they
            // average 0.35 s and end by 1.25 s.
            double when = 0.05 + noise.NextUnit() * noise.NextUnit() * 1.2 * size;
            var pop = Biquad.BandPass(rate, noise.Range(1200, 5000), 1.5);
            var grain = new NoiseSource(seed * 211 + (ulong)i);
            double amp = noise.Range(0.05, 0.25) * Math.Exp(-when / size);
            track.Render(when, 0.01, t => pop.Process(grain.White()) * Envelope.AttackDecay(t, 0.0002, 0.006), amp);
        }
        Impacts.Grit(track, 0.25 * size, 1.2 * size, (int)(50 * size), seed + 5, 0.12);

        var samples = track.Samples;
        Saturation.ApplyTanh(samples, 1.8 + size);
        // Filters a clone, because ProcessInPlace would otherwise darken the dry blast too.
        var darker = Biquad.LowPass(rate, 2500, 0.7).ProcessInPlace((float[])samples.Clone());
        var room = new Reverb(rate, 0.75, 0.6, 1.6).Wet(darker);
        var echo = new Echo(rate, 0.33 * size, 0.3, 900).Wet(room);
        for (int i = 0; i < samples.Length; i++)
            samples[i] += room[i] * 0.4f + echo[i] * 0.4f;
        return track.ToSound();
    }

    /// <summary>The ring in the ears after a blast close by: a thin high whine that fades over seconds.</summary>
    public static Sound EarRinging(int rate)
    {
        var track = new Track(rate, 1.8);
        var osc = new Oscillator(Waveform.Sine, rate);
        var osc2 = new Oscillator(Waveform.Sine, rate);
        track.Render(0, 1.8, t =>
        {
            double env = Envelope.Ramp(t, 0, 0.08) * Envelope.Decay(t, 1.8);
            // The steady 3535 Hz tone beats against one drifting between 3512 and 3528 Hz, so the
            // whine flutters at 7 to 23 Hz.
            return (osc.Next(3520 + 8 * Math.Sin(2 * Math.PI * 0.7 * t)) + 0.3 * osc2.Next(3535)) * env;
        }, 0.5);
        return track.ToSound();
    }
}
