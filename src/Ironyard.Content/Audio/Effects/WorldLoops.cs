using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>
/// Sounds that loop while something runs. Every periodic part has a whole number of cycles in the
/// loop, events are folded back over the seam, and noise beds are filtered as if already running.
/// </summary>
public static class WorldLoops
{
    /// <summary>A helicopter overhead: blade slap, rotor wash, turbine whine and the tail rotor's buzz.</summary>
    public static Sound HelicopterRotor(int rate, ulong seed)
    {
        const double loop = 2.0;
        const int slaps = 42; // a four-blade rotor at about 5.25 turns a second
        var noise = new NoiseSource(seed);
        var events = new Track(rate, loop + 0.3);
        for (int i = 0; i < slaps; i++)
        {
            double at = i * loop / slaps;
            double strength = 0.8 + 0.2 * Math.Cos(2 * Math.PI * i / 4) + noise.Range(-0.05, 0.05);
            var slap = Biquad.LowPass(rate, 900, 0.9);
            var grain = new NoiseSource(seed * 7 + (ulong)i);
            double phase = 0;
            events.Render(at, 0.09, t =>
            {
                phase += Envelope.Settle(t, 120, 62, 0.01) / rate;
                return (slap.Process(grain.White()) * 1.6 + Math.Sin(2 * Math.PI * phase)) * Envelope.AttackDecay(t, 0.003, 0.07);
            }, 0.6 * strength);
        }
        var samples = events.FoldToLoop(loop);
        int n = samples.Length;

        var wash = new float[n];
        for (int i = 0; i < n; i++)
            wash[i] = (float)noise.White();
        wash = Mixer.Periodic(wash, b => Biquad.LowPass(rate, 350, 0.7).ProcessInPlace(Biquad.LowPass(rate, 350, 0.7).ProcessInPlace(b)));
        var buzz = new float[n];
        for (int i = 0; i < n; i++)
            buzz[i] = (float)noise.White();
        buzz = Mixer.Periodic(buzz, b => Biquad.BandPass(rate, 1600, 1.2).ProcessInPlace(b));
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double pulse = 0.6 + 0.4 * Math.Sin(2 * Math.PI * (slaps / loop) * t);
            double tail = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 105 * t);
            double sway = 1 + 0.002 * Math.Sin(2 * Math.PI * 0.5 * t); // one slow turbine waver per loop
            double whine = Math.Sin(2 * Math.PI * 1150 * t * sway) * 0.03 + Math.Sin(2 * Math.PI * 2300 * t) * 0.012;
            samples[i] += (float)(wash[i] * 1.4 * pulse + buzz[i] * 0.18 * tail + whine);
        }
        return new Sound(samples, rate);
    }

    /// <summary>The launcher's countdown: four urgent beeps a second.</summary>
    public static Sound LauncherAlarm(int rate)
    {
        const double loop = 1.0;
        var track = new Track(rate, loop);
        for (int i = 0; i < 4; i++)
        {
            double hz = i % 2 == 0 ? 1480 : 1245;
            var osc = new Oscillator(Waveform.Square, rate);
            var soften = Biquad.LowPass(rate, 5000, 0.7);
            track.Render(i * 0.25, 0.11, t => soften.Process(osc.Next(hz, 0.35)) * Envelope.Ramp(t, 0, 0.004) * (1 - Envelope.Ramp(t, 0.1, 0.11)), 0.5);
        }
        return new Sound(track.FoldToLoop(loop), rate);
    }

    /// <summary>The prize wheel spinning at full speed: its pointer flicking over the pegs, nine a second.</summary>
    public static Sound WheelTicks(int rate, ulong seed)
    {
        const double loop = 2.0;
        const int ticks = 18;
        var noise = new NoiseSource(seed);
        var track = new Track(rate, loop + 0.3);
        for (int i = 0; i < ticks; i++)
        {
            double at = i * loop / ticks + noise.Range(-0.003, 0.003);
            Mechanics.Click(track, Math.Max(0, at), seed * 3 + (ulong)i, 1.6 * noise.Range(0.95, 1.05), 0.15, 0.5);
            Chimes.Mallet(track, Math.Max(0, at), 2100 * noise.Range(0.98, 1.02), 0.05, 0.25);
        }
        var samples = track.FoldToLoop(loop);
        var whirr = new float[samples.Length];
        for (int i = 0; i < whirr.Length; i++)
            whirr[i] = (float)noise.White();
        whirr = Mixer.Periodic(whirr, b => Biquad.BandPass(rate, 600, 0.8).ProcessInPlace(b));
        for (int i = 0; i < samples.Length; i++)
            samples[i] += whirr[i] * 0.03f;
        var room = Mixer.Periodic(samples, b => new Reverb(rate, 0.3, 0.4, 0.6).Wet(b));
        Mixer.Add(samples, room, 0, 0.2);
        return new Sound(samples, rate);
    }
}
