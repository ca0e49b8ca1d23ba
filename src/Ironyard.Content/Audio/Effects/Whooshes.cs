/*
 * Synthesizes missile and knife cues by shaping seeded noise with moving filters and envelopes.
 * Each public method layers renders into a fresh Track and returns it as a Sound; KnifeHit also
 * cuts its opening from KnifeThrow's output. Layers in a method draw from one noise source, so
 * reordering renders or draws changes what a given seed sounds like. The missile cues pass through
 * AddRoom last, while the knife cues stay dry.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>Things moving fast through air: missiles and thrown knives.</summary>
public static class Whooshes
{
    /// <summary>A missile leaving its tube: the ignition cough, then the motor's roar pulling away.</summary>
    public static Sound MissileLaunch(int rate, ulong seed, double seconds = 1.8)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, seconds + 0.5);
        Mechanics.Thump(track, 0, 70, 0.3, 0.9, seed);
        var cough = Biquad.LowPass(rate, 1200, 0.7);
        track.Render(0, 0.2, t => cough.Process(noise.White()) * Envelope.AttackDecay(t, 0.001, 0.15), 1.2);
        var roar = Biquad.LowPass(rate, 2500, 0.6);
        var hiss = Biquad.BandPass(rate, 4000, 0.8);
        track.Render(0.03, seconds, t =>
        {
            // Retunes once per 16 samples, not on each one. The first sample qualifies, so the
            // sweeps' starting values replace the cutoffs given at construction.
            if ((int)(t * rate) % 16 == 0)
            {
                roar.Tune(Envelope.Sweep(t, 2600, 700, seconds), 0.6);
                hiss.Tune(Envelope.Sweep(t, 5000, 1800, seconds), 0.8);
            }
            // Multiplying two draws keeps most values near zero with occasional spikes, which
            // gives crackle instead of even hiss.
            double crackle = 1 + 0.4 * noise.White() * noise.White();
            double env = Envelope.Ramp(t, 0, 0.12) * (1 - Envelope.Ramp(t, seconds * 0.3, seconds));
            return (roar.Process(noise.White()) * 1.6 + hiss.Process(noise.White()) * 0.8) * crackle * env;
        }, 0.8);
        // Saturates before the room is added, so the layers distort together but the reverb tail
        // does not.
        Saturation.ApplyTanh(track.Samples, 1.6);
        AddRoom(track, 0.6, 0.3);
        return track.ToSound();
    }

    /// <summary>A missile rushing past: its roar swells and drops in pitch as it goes by.</summary>
    public static Sound MissileFlyBy(int rate, ulong seed, double seconds = 1.5)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, seconds + 0.4);
        var band = Biquad.BandPass(rate, 1500, 1.1);
        var low = Biquad.LowPass(rate, 500, 0.7);
        double passAt = seconds * 0.55;
        var tone = new Oscillator(Waveform.Saw, rate);
        var toneFilter = Biquad.LowPass(rate, 2000, 0.7);
        track.Render(0, seconds, t =>
        {
            // Continuous at the pass, since 0.88 + 0.24 = 1.12. A tenth of a second later it is
            // about 0.95, so the 210 Hz tone slides from 235 Hz towards 185 Hz.
            double doppler = t < passAt ? 1.12 : 0.88 + 0.24 * Math.Exp(-(t - passAt) * 12);
            if ((int)(t * rate) % 16 == 0)
                band.Tune(1500 * doppler, 1.1);
            // Peaks at 1 at passAt and halves about 0.18 s to either side.
            double near = 1 / (1 + 30 * (t - passAt) * (t - passAt));
            double env = near * Envelope.Ramp(t, 0, 0.1) * (1 - Envelope.Ramp(t, seconds * 0.8, seconds));
            return (band.Process(noise.White()) * 1.4 + low.Process(noise.White()) * 0.8 + toneFilter.Process(tone.Next(210 * doppler)) * 0.1) * env;
        }, 0.9);
        AddRoom(track, 0.6, 0.25);
        return track.ToSound();
    }

    /// <summary>A knife flung end over end: two or three quick swishes as the blade turns.</summary>
    public static Sound KnifeThrow(int rate, ulong seed)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, 0.6);
        var band = Biquad.BandPass(rate, 2200, 2.5);
        track.Render(0, 0.42, t =>
        {
            // Peaks every 1/8 s, at 0.0625, 0.1875 and 0.3125 s, so three swishes fit in 0.42 s.
            // Cubing narrows them.
            double spin = Math.Pow(Math.Abs(Math.Sin(Math.PI * 8 * t)), 3);
            if ((int)(t * rate) % 16 == 0)
                band.Tune(1800 + 1600 * spin, 2.5);
            double env = Envelope.Hump(t, 0, 0.12, 0.42);
            return band.Process(noise.White()) * (0.25 + spin) * env * 2;
        }, 0.8);
        return track.ToSound();
    }

    /// <summary>A thrown knife arriving: the last swish and the dull stab of the blade biting.</summary>
    public static Sound KnifeHit(int rate, ulong seed)
    {
        var throwSound = KnifeThrow(rate, seed).Samples;
        var track = new Track(rate, 0.8);
        // Starting 0.18 s in lands just before the second swish; the third peaks at about 0.13 s,
        // ahead of the stab at 0.2 s.
        track.Mix(throwSound[(int)(0.18 * rate)..], 0, 0.8);
        Mechanics.Click(track, 0.2, seed + 1, 0.9, 0.4, 0.5);
        track.Mix(Impacts.Flesh(rate, seed + 2, 1.2).Samples, 0.2, 0.8);
        return track.ToSound();
    }

    /// <summary>
    /// Changes the track's samples in place, so call it after the last layer and before ToSound.
    /// </summary>
    private static void AddRoom(Track track, double size, double level)
    {
        var room = new Reverb(track.SampleRate, size, 0.5, 1.3).Wet(track.Samples);
        Mixer.Add(track.Samples, room, 0, level);
    }
}
