/*
 * Provides two basses, a pluck and a lead for a Song to play. Play creates new oscillators and,
 * except in SoftBass, a low-pass filter for the note, then hands Track.Render a function that
 * mixes, filters and shapes them sample by sample. The three filtered voices also move their
 * cutoff while the note sounds. None of them uses the seed, so equal notes come out alike.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Music;

/// <summary>A round bass: a sine with a little triangle for definition, plucked and held.</summary>
public sealed class SoftBass : IInstrument
{
    private static readonly Adsr Shape = new(0.006, 0.5, 0.6, 0.08);

    public double TailSeconds => 0.2;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        int rate = track.SampleRate;
        var sine = new Oscillator(Waveform.Sine, rate);
        var edge = new Oscillator(Waveform.Triangle, rate);
        // The triangle runs an octave above the sine, which helps the bass line stay audible
        // without much extra level.
        track.Render(at, gate + TailSeconds, t => (sine.Next(hz) * 0.8 + edge.Next(hz * 2) * 0.12) * Shape.Level(t, gate), 0.7 * velocity);
    }
}

/// <summary>A driving synth bass: two saws through a resonant low-pass that snaps shut after each attack.</summary>
public sealed class SawBass(double brightness) : IInstrument
{
    private static readonly Adsr Shape = new(0.003, 0.2, 0.7, 0.05);

    public double TailSeconds => 0.1;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        int rate = track.SampleRate;
        var a = new Oscillator(Waveform.Saw, rate);
        var b = new Oscillator(Waveform.Square, rate, 0.25);
        var sub = new Oscillator(Waveform.Sine, rate);
        var filter = Biquad.LowPass(rate, 600, 2.2);
        track.Render(at, gate + TailSeconds, t =>
        {
            // Retunes on every eighth sample, 0.25 ms at 32000 Hz, to spare the work of new
            // coefficients each time. With brightness 0.8 the cutoff falls from about 9.5 times
            // the note's frequency to 1.5 times: for 73.4 Hz, from 697 Hz to 110.
            if ((int)(t * rate) % 8 == 0)
                filter.Tune(hz * (1.5 + brightness * 10 * Envelope.Decay(t, 0.18)), 2.2);
            double tone = filter.Process(a.Next(hz) * 0.6 + b.Next(hz * 1.003) * 0.4);
            // The sub sine skips the filter, so the low end holds when the cutoff closes. The
            // envelope comes after the saturation, so fading the note does not change its
            // distortion.
            return Saturation.Warm(tone * 1.6 + sub.Next(hz) * 0.5, 1.5) * Shape.Level(t, gate);
        }, 0.5 * velocity);
    }
}

/// <summary>A plucked synth for ostinatos: a bright snap of filter on a saw, gone in an instant.</summary>
public sealed class PluckSynth(double decaySeconds) : IInstrument
{
    /// <summary>
    /// The render lasts exactly this long whatever the gate, so the note's written length has no
    /// effect.
    /// </summary>
    public double TailSeconds => decaySeconds;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        int rate = track.SampleRate;
        var osc = new Oscillator(Waveform.Saw, rate);
        var osc2 = new Oscillator(Waveform.Square, rate, 0.5);
        var filter = Biquad.LowPass(rate, 3000, 1.4);
        track.Render(at, decaySeconds, t =>
        {
            if ((int)(t * rate) % 8 == 0)
                filter.Tune(hz * (1.2 + 8 * Envelope.Decay(t, decaySeconds * 0.5)), 1.4);
            // The square sounds an octave below the saw, adding weight under the written pitch.
            return filter.Process(osc.Next(hz) * 0.7 + osc2.Next(hz * 0.5) * 0.3) * Envelope.AttackDecay(t, 0.002, decaySeconds);
        }, 0.4 * velocity);
    }
}

/// <summary>A lead voice: a detuned saw pair with a touch of filter movement and delayed vibrato.</summary>
public sealed class SawLead(double cutoffHz) : IInstrument
{
    private static readonly Adsr Shape = new(0.01, 0.25, 0.75, 0.12);

    public double TailSeconds => 0.25;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        int rate = track.SampleRate;
        var a = new Oscillator(Waveform.Saw, rate);
        var b = new Oscillator(Waveform.Saw, rate, 0.5);
        var filter = Biquad.LowPass(rate, cutoffHz, 1.0);
        track.Render(at, gate + TailSeconds, t =>
        {
            // The sweep follows cutoffHz and not the note: 3600 starts near 4680 Hz and settles
            // towards 2520.
            if ((int)(t * rate) % 16 == 0)
                filter.Tune(cutoffHz * (0.7 + 0.6 * Envelope.Decay(t, 0.25)), 1.0);
            // Swings the pitch by 0.5%, about 9 cents, 5.2 times a second. The late ramp leaves
            // short notes almost straight, and both saws share the factor so their 1.006 detune
            // ratio holds.
            double vibrato = 1 + 0.005 * Math.Sin(2 * Math.PI * 5.2 * t) * Envelope.Ramp(t, 0.18, 0.4);
            return filter.Process(a.Next(hz * vibrato) * 0.5 + b.Next(hz * 1.006 * vibrato) * 0.5) * Shape.Level(t, gate);
        }, 0.35 * velocity);
    }
}
