/*
 * Provides four tuned voices that a Song plays note by note. Play builds the oscillators and
 * filters it needs afresh, then passes Track.Render a function of the time since the note began,
 * so overlapping notes do not disturb each other's state. The piano and the pad hold for the gate
 * and then release, while the marimba and glockenspiel ignore the gate and die away by themselves.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Music;

/// <summary>An electric piano: an FM tine, bright when struck and mellowing, with a soft bark on hard notes.</summary>
public sealed class ElectricPiano : IInstrument
{
    private static readonly Adsr Shape = new(0.003, 1.6, 0.25, 0.35);

    public double TailSeconds => 0.6;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        int rate = track.SampleRate;
        var tine = new FmPair(rate, 1);
        var bell = new FmPair(rate, 14);
        double detune = 1.0015;
        var chorus = new FmPair(rate, 1);
        track.Render(at, gate + TailSeconds, t =>
        {
            double env = Shape.Level(t, gate);
            // Velocity drives the modulation depth as well as the loudness: a full-velocity note
            // starts near 1.0 + 1.8 + 0.45 = 3.25, and every note mellows towards 0.45.
            double index = (1.0 + 1.8 * velocity) * Envelope.Decay(t, 0.9) + 0.45;
            // The second voice runs 0.15% sharp, so at 440 Hz the pair beats about 0.66 times a
            // second.
            double body = tine.Next(hz, index) * 0.6 + chorus.Next(hz * detune, index * 0.8) * 0.4;
            double strike = bell.Next(hz, 0.8) * Envelope.Decay(t, 0.15) * 0.25;
            return (body + strike) * env;
        }, 0.5 * velocity);
    }
}

/// <summary>A marimba-like mallet: round, woody, quick to die away.</summary>
public sealed class Marimba : IInstrument
{
    public double TailSeconds => 0.9;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        // Higher notes ring for less time: 880 Hz gives 0.6 seconds, while 440 Hz would give 1.2
        // and is held to 1.0.
        double t60 = Math.Clamp(1.2 * 440 / hz, 0.35, 1.0);
        track.Render(at, t60, t =>
        {
            double w = 2 * Math.PI * hz * t;
            return Math.Sin(w) * Envelope.AttackDecay(t, 0.002, t60)
                 + 0.4 * Math.Sin(w * 3.93) * Envelope.AttackDecay(t, 0.001, t60 * 0.3)
                 + 0.08 * Math.Sin(w * 9.3) * Envelope.AttackDecay(t, 0.0005, 0.04);
        }, 0.5 * velocity);
    }
}

/// <summary>A glockenspiel: high, pure, long-ringing sparkle.</summary>
public sealed class Glockenspiel : IInstrument
{
    public double TailSeconds => 1.5;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed) =>
        track.Render(at, 1.5, t =>
        {
            double w = 2 * Math.PI * hz * t;
            return Math.Sin(w) * Envelope.AttackDecay(t, 0.001, 1.4) + 0.25 * Math.Sin(w * 2.76) * Envelope.AttackDecay(t, 0.001, 0.3);
        }, 0.3 * velocity);
}

/// <summary>A pad: detuned saws through a gentle low-pass, swelling in and fading out.</summary>
public sealed class Pad(double cutoffHz, double attack, double release) : IInstrument
{
    /// <summary>
    /// Leaves a fifth more than the release time for the envelope to fade before the render stops.
    /// </summary>
    public double TailSeconds => release * 1.2;

    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        int rate = track.SampleRate;
        var noise = new NoiseSource(seed);
        // Start values drawn from the seed keep the three saws from lining up, yet the same seed
        // repeats the same sound.
        var oscillators = new[]
        {
            new Oscillator(Waveform.Saw, rate, noise.NextUnit()),
            new Oscillator(Waveform.Saw, rate, noise.NextUnit()),
            new Oscillator(Waveform.Saw, rate, noise.NextUnit()),
        };
        double[] detune = [0.996, 1.0, 1.0045];
        var filter = Biquad.LowPass(rate, cutoffHz, 0.6);
        var filter2 = Biquad.LowPass(rate, cutoffHz, 0.6);
        var shape = new Adsr(attack, 1.0, 0.85, release);
        track.Render(at, gate + TailSeconds, t =>
        {
            double sum = 0;
            for (int k = 0; k < oscillators.Length; k++)
                sum += oscillators[k].Next(hz * detune[k]);
            // Two filters in series cut the highs more steeply than one; each keeps its own
            // history, so a single instance could not serve both passes.
            return filter2.Process(filter.Process(sum / 3)) * shape.Level(t, gate);
        }, 0.35 * velocity);
    }
}
