/*
 * Synthesises single drum hits for a song. Song turns each note's pitch into a frequency before
 * calling Play, so Play turns it back into a note number and branches on the constants of Drum. A
 * branch sets up its own filters or phase, then gives Track.Render a function of the time since
 * the hit. Those functions carry state from sample to sample, so they rely on being called once
 * per sample, in order.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Music;

/// <summary>The drums, picked by the usual drum-map note numbers.</summary>
public static class Drum
{
    public const int Kick = 36, Rim = 37, Snare = 38, Clap = 39, LowTom = 45, ClosedHat = 42, MidTom = 47, OpenHat = 46, Crash = 49, HighTom = 50, Shaker = 70;
}

/// <summary>
/// A synthesised kit. <paramref name="punch"/> (0..1) sets how hard and tight it is: soft for the board's
/// music, hard for the levels'.
/// </summary>
public sealed class DrumKit(double punch) : IInstrument
{
    /// <summary>
    /// Song adds this to its track length so late hits have room to ring; it has to cover the
    /// longest render below, the crash at 2.0 seconds.
    /// </summary>
    public double TailSeconds => 2.0;

    /// <summary>
    /// The gate is ignored: how long a drum sounds is fixed in its branch, so a hit written as a
    /// sixteenth still rings out.
    /// </summary>
    public void Play(Track track, double at, double gate, double hz, double velocity, ulong seed)
    {
        // Inverse of Pitch.Hz. The kick arrives as about 65.4 Hz, which is 33 semitones below 440,
        // and 69 - 33 gives 36. Rounding absorbs floating-point error so that the switch can match
        // whole numbers.
        int note = (int)Math.Round(12 * Math.Log2(hz / 440) + 69);
        var noise = new NoiseSource(seed);
        int rate = track.SampleRate;
        switch (note)
        {
            case Drum.Kick:
            {
                double phase = 0;
                var click = Biquad.HighPass(rate, 2000, 0.7);
                track.Render(at, 0.5, t =>
                {
                    // Phase is summed in cycles, one step per sample, so the sweep bends smoothly;
                    // multiplying a changing frequency by t would bend it differently. At punch
                    // 0.9 the sweep starts from 140 + 72 = 212 Hz and heads for 46.
                    phase += Envelope.Settle(t, 140 + 80 * punch, 46, 0.025) / rate;
                    double body = Math.Sin(2 * Math.PI * phase) * Envelope.AttackDecay(t, 0.001, 0.3 + 0.15 * (1 - punch));
                    return Saturation.Tanh(body * (1 + punch), 1 + punch) + click.Process(noise.White()) * Envelope.Decay(t, 0.01) * 0.3 * punch;
                }, 0.7 * velocity);
                break;
            }
            case Drum.Snare:
            {
                var wires = Biquad.BandPass(rate, 4500, 0.6);
                var snap = Biquad.HighPass(rate, 1500, 0.7);
                track.Render(at, 0.35, t =>
                {
                    double tone = Math.Sin(2 * Math.PI * Envelope.Settle(t, 240, 185, 0.01) * t) * Envelope.AttackDecay(t, 0.001, 0.09);
                    // One noise value feeds both filters; a second call to White would advance the
                    // generator and give each filter different noise.
                    double n = noise.White();
                    return tone * 0.6 + (wires.Process(n) * 1.2 + snap.Process(n) * 0.5) * Envelope.AttackDecay(t, 0.001, 0.16 + 0.08 * punch);
                }, 0.55 * velocity);
                break;
            }
            case Drum.Rim:
                track.Render(at, 0.06, t => (Math.Sin(2 * Math.PI * 1700 * t) + 0.6 * Math.Sin(2 * Math.PI * 820 * t)) * Envelope.AttackDecay(t, 0.0005, 0.035), 0.3 * velocity);
                break;
            case Drum.Clap:
            {
                var band = Biquad.BandPass(rate, 1300, 1.1);
                track.Render(at, 0.3, t =>
                {
                    // Three hands a hair apart, then the room.
                    double bursts = Envelope.Decay(t, 0.012) + Envelope.Decay(t - 0.011, 0.012) + Envelope.Decay(t - 0.022, 0.02) + 0.4 * Envelope.Decay(t - 0.03, 0.2);
                    return band.Process(noise.White()) * bursts;
                }, 0.5 * velocity);
                break;
            }
            case Drum.ClosedHat or Drum.OpenHat:
            {
                // The render runs 0.02 seconds past this time, so a closed hat takes 0.065 seconds
                // and an open one 0.37.
                double t60 = note == Drum.OpenHat ? 0.35 : 0.045;
                var high = Biquad.HighPass(rate, 7000, 0.7);
                var metal = Metal(rate);
                track.Render(at, t60 + 0.02, t => high.Process(noise.White() * 0.7 + metal(t) * 0.5) * Envelope.AttackDecay(t, 0.0005, t60), 0.35 * velocity);
                break;
            }
            case Drum.Shaker:
            {
                var band = Biquad.HighPass(rate, 5000, 0.7);
                track.Render(at, 0.08, t => band.Process(noise.White()) * Envelope.Hump(t, 0, 0.012, 0.07), 0.2 * velocity);
                break;
            }
            case Drum.Crash:
            {
                var high = Biquad.HighPass(rate, 4000, 0.7);
                var metal = Metal(rate);
                track.Render(at, 2.0, t => (high.Process(noise.White()) * 0.6 + metal(t) * 0.3) * Envelope.AttackDecay(t, 0.002, 1.8), 0.22 * velocity);
                break;
            }
            default: // toms: the pitch comes from the note number
            {
                // Two semitones above LowTom, MidTom gives 90 * 2^(2/12), about 101 Hz; HighTom
                // gives about 120. Note numbers without a case of their own also land here.
                double tomHz = 90 * Math.Pow(2, (note - Drum.LowTom) / 12.0);
                double phase = 0;
                track.Render(at, 0.5, t =>
                {
                    phase += Envelope.Settle(t, tomHz * 1.6, tomHz, 0.03) / rate;
                    return Math.Sin(2 * Math.PI * phase) * Envelope.AttackDecay(t, 0.001, 0.35) + noise.White() * Envelope.Decay(t, 0.03) * 0.15;
                }, 0.6 * velocity);
                break;
            }
        }
    }

    /// <summary>Square waves at clashing ratios: the clangy core of cymbals.</summary>
    private static Func<double, double> Metal(int rate)
    {
        double[] ratios = [1, 1.342, 1.2312, 1.6532, 1.9523, 2.1523];
        var oscillators = ratios.Select(_ => new Oscillator(Waveform.Square, rate)).ToArray();
        // The time argument is unused because the oscillators advance on each call; calling this
        // twice for one sample would double the pitch. Each hit needs its own set for the same
        // reason.
        return _ =>
        {
            double sum = 0;
            for (int k = 0; k < ratios.Length; k++)
                sum += oscillators[k].Next(420 * ratios[k]);
            return sum / ratios.Length;
        };
    }
}
