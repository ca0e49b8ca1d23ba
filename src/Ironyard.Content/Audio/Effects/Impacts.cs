/*
 * Synthesises the sound of a bullet landing on different surfaces, each built from short layers on
 * a track of its own. A seed sets the noise and the random details, and pitch, where a method
 * takes it, scales most of the tuned frequencies, so the two together give variations of one
 * sound. Metal and Ricochet finish with a reverb taken from the complete dry track. Grit differs:
 * it adds to a track the caller owns, and footsteps and explosions use it as well as Ground.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>What a bullet sounds like where it lands: flesh, metal, the ground, or glancing off.</summary>
public static class Impacts
{
    /// <summary>A wet, low smack: a short thump with a squelch of dark noise.</summary>
    public static Sound Flesh(int rate, ulong seed, double pitch)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, 0.4);
        double phase = 0;
        track.Render(0, 0.2, t =>
        {
            // The pitch drops from 190 towards 70 Hz at pitch 1, so the phase is accumulated
            // rather than computed from t.
            phase += Envelope.Settle(t, 190 * pitch, 70 * pitch, 0.015) / rate;
            return Math.Sin(2 * Math.PI * phase) * Envelope.AttackDecay(t, 0.001, 0.12);
        }, 0.9);
        var squelch = Biquad.BandPass(rate, 700 * pitch, 1.2);
        track.Render(0.003, 0.2, t =>
        {
            // The first retune, at t = 0, replaces the 700 Hz and Q 1.2 given at construction with
            // the sweep's own start and a Q of 1.5.
            if ((int)(t * rate) % 16 == 0)
                squelch.Tune(Envelope.Sweep(t, 900 * pitch, 350 * pitch, 0.12), 1.5);
            return squelch.Process(noise.White()) * Envelope.AttackDecay(t, 0.003, 0.14) * (1 + 0.5 * Math.Sin(2 * Math.PI * 45 * t));
        }, 1.2);
        var slap = Biquad.HighPass(rate, 1500, 0.7);
        track.Render(0, 0.02, t => slap.Process(noise.White()) * Envelope.AttackDecay(t, 0.0002, 0.01), 0.35);
        // Runs once all three layers are in, so they are compressed together as one smack.
        Saturation.ApplyTanh(track.Samples, 1.5);
        return track.ToSound();
    }

    /// <summary>A bullet striking a plate: a hard tick and a short bright ring of inharmonic partials.</summary>
    public static Sound Metal(int rate, ulong seed, double pitch)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, 0.7);
        var tick = Biquad.HighPass(rate, 2500, 0.7);
        track.Render(0, 0.02, t => tick.Process(noise.White()) * Envelope.AttackDecay(t, 0.0001, 0.008), 0.9);
        // Ratios to a 1250 Hz base. They are not whole multiples, which makes the ring sound like
        // a plate and not a musical note.
        double[] partials = [1, 1.59, 2.14, 2.65, 3.36, 4.2];
        for (int k = 0; k < partials.Length; k++)
        {
            // Each partial is detuned by up to 3 %, so the second lies between about 1928 and 2047
            // Hz at pitch 1. Higher ones are shorter and quieter: the sixth has its ring time
            // divided by 2.5 and a level of 0.13 against 0.4.
            double hz = 1250 * pitch * partials[k] * noise.Range(0.97, 1.03);
            double t60 = noise.Range(0.25, 0.5) / (1 + 0.3 * k);
            double beat = noise.Range(1.5, 5);
            track.Render(0, t60, t => Math.Sin(2 * Math.PI * hz * t) * Envelope.AttackDecay(t, 0.0004, t60) * (1 - 0.3 * Math.Sin(2 * Math.PI * beat * t)),
                0.4 / (1 + 0.4 * k));
        }
        Mechanics.Thump(track, 0, 300 * pitch, 0.05, 0.3, seed + 1);
        // Taken after the thump is in and before anything is mixed back, so the room answers the
        // whole strike but not itself.
        var room = new Reverb(rate, 0.4, 0.4, 0.8).Wet(track.Samples);
        Mixer.Add(track.Samples, room, 0, 0.3);
        return track.ToSound();
    }

    /// <summary>A round into dirt: a dull thud, a puff, and grit falling back.</summary>
    public static Sound Ground(int rate, ulong seed, double pitch)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, 0.6);
        Mechanics.Thump(track, 0, 110 * pitch, 0.12, 0.7, seed);
        var puff = Biquad.LowPass(rate, 2200 * pitch, 0.7);
        track.Render(0, 0.15, t => puff.Process(noise.White()) * Envelope.AttackDecay(t, 0.0005, 0.09), 0.9);
        var tick = Biquad.HighPass(rate, 3000, 0.7);
        track.Render(0, 0.01, t => tick.Process(noise.White()) * Envelope.AttackDecay(t, 0.0001, 0.005), 0.4);
        Grit(track, 0.03, 0.35, 40, seed + 1, 0.25);
        return track.ToSound();
    }

    /// <summary>A glancing hit: the tick of the strike, then the bullet whining off as it tumbles away.</summary>
    public static Sound Ricochet(int rate, ulong seed, double startHz, double endHz, double seconds)
    {
        var noise = new NoiseSource(seed);
        // The extra 0.4 s leaves room for the reverb to ring out after the whine has faded.
        var track = new Track(rate, seconds + 0.4);
        var tick = Biquad.HighPass(rate, 2000, 0.7);
        track.Render(0, 0.02, t => tick.Process(noise.White()) * Envelope.AttackDecay(t, 0.0001, 0.007), 0.8);
        double phase = 0;
        double wobbleHz = noise.Range(18, 30);
        var air = Biquad.BandPass(rate, startHz, 6);
        track.Render(0.008, seconds, t =>
        {
            double hz = Envelope.Sweep(t, startHz, endHz, seconds) * (1 + 0.025 * Math.Sin(2 * Math.PI * wobbleHz * t));
            // Sums the swept and wobbling frequency into a phase; the same hz tunes the air band
            // below, so the hiss follows the whine.
            phase += hz / rate;
            if ((int)(t * rate) % 16 == 0)
                air.Tune(hz, 6);
            double env = Envelope.Ramp(t, 0, 0.015) * (1 - Envelope.Ramp(t, seconds * 0.35, seconds));
            // Swings between 0.5 and 1 at half the wobble rate, so loudness and pitch do not pulse
            // in step.
            double tumble = 0.75 + 0.25 * Math.Sin(2 * Math.PI * wobbleHz * 0.5 * t);
            return (Math.Sin(2 * Math.PI * phase) * 0.55 + air.Process(noise.White()) * 1.5) * env * tumble;
        }, 0.5);
        var room = new Reverb(rate, 0.5, 0.5, 1).Wet(track.Samples);
        Mixer.Add(track.Samples, room, 0, 0.3);
        return track.ToSound();
    }

    /// <summary>Small particles landing: many tiny, random, filtered ticks thinning out.</summary>
    public static void Grit(Track track, double at, double seconds, int count, ulong seed, double level)
    {
        var noise = new NoiseSource(seed);
        int rate = track.SampleRate;
        for (int i = 0; i < count; i++)
        {
            // The power of 1.8 crowds ticks towards the start: half of them fall within the first
            // 29 % of the time. A tick lasts 12 ms, so the last may end that much after at +
            // seconds.
            double when = at + seconds * Math.Pow(noise.NextUnit(), 1.8);
            double hz = noise.Range(1500, 6000);
            var band = Biquad.BandPass(rate, hz, 2);
            // Later ticks are quieter, down to 30 % at the end. The division means seconds must be
            // above zero.
            double amp = level * noise.Range(0.2, 1) * (1 - (when - at) / seconds * 0.7);
            // Each tick has its own noise source, so raising count adds ticks without changing the
            // earlier ones.
            var grain = new NoiseSource(seed * 101 + (ulong)i);
            track.Render(when, 0.012, t => band.Process(grain.White()) * Envelope.AttackDecay(t, 0.0003, 0.008), amp);
        }
    }
}
