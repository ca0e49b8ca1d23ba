using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>Sounds of people: footsteps on gravel and a pain grunt.</summary>
public static class Bodies
{
    /// <summary>A boot on gravel: the heel's thud and crunch, then the toe rolling through.</summary>
    public static Sound Footstep(int rate, ulong seed)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, 0.4);
        double pitch = noise.Range(0.85, 1.15);
        Mechanics.Thump(track, 0, 85 * pitch, 0.08, 0.6, seed);
        var scuff = Biquad.BandPass(rate, 1400 * pitch, 0.8);
        track.Render(0, 0.09, t => scuff.Process(noise.White()) * Envelope.AttackDecay(t, 0.004, 0.07), 0.5);
        Impacts.Grit(track, 0.0, 0.09, 26, seed + 1, 0.35);
        double toe = noise.Range(0.05, 0.08);
        Mechanics.Thump(track, toe, 110 * pitch, 0.05, 0.25, seed + 2);
        Impacts.Grit(track, toe, 0.08, 18, seed + 3, 0.25);
        return track.ToSound();
    }

    /// <summary>
    /// A short cry of pain: a falling glottal buzz through the formants of an "uh" opening to "ah",
    /// with breath noise. Synthesised, so it stays one voice with the rest of the set.
    /// </summary>
    public static Sound PainGrunt(int rate, ulong seed)
    {
        var noise = new NoiseSource(seed);
        var track = new Track(rate, 0.7);
        var glottis = new Oscillator(Waveform.Saw, rate);
        var formants = new[]
        {
            (Filter: Biquad.BandPass(rate, 600, 5), Gain: 1.0),
            (Filter: Biquad.BandPass(rate, 1150, 7), Gain: 0.8),
            (Filter: Biquad.BandPass(rate, 2500, 9), Gain: 0.5),
            (Filter: Biquad.BandPass(rate, 3400, 10), Gain: 0.15),
        };
        const double seconds = 0.5;
        var breath = Biquad.BandPass(rate, 1800, 0.7);
        track.Render(0, seconds, t =>
        {
            double f0 = Envelope.Settle(t, 210, 125, 0.12) * (1 + 0.02 * noise.White());
            double source = glottis.Next(f0) * 0.7 + noise.White() * 0.25;
            if ((int)(t * rate) % 32 == 0)
            {
                double open = Envelope.Ramp(t, 0.02, 0.18);
                formants[0].Filter.Tune(560 + 180 * open, 5);
                formants[1].Filter.Tune(1100 + 150 * open, 7);
            }
            double voiced = 0;
            foreach (var (filter, gain) in formants)
                voiced += filter.Process(source) * gain;
            double env = Envelope.Ramp(t, 0, 0.03) * (1 - Envelope.Ramp(t, 0.16, seconds)) * (1 + 0.25 * Math.Sin(2 * Math.PI * 7 * t));
            return (voiced * 2.2 + breath.Process(noise.White()) * 0.04) * env;
        }, 0.9);
        Saturation.ApplyTanh(track.Samples, 2);
        var room = new Reverb(rate, 0.4, 0.5, 0.9).Wet(track.Samples);
        Mixer.Add(track.Samples, room, 0, 0.2);
        return track.ToSound();
    }
}
