/*
 * Turns a gunshot recipe into samples in a fixed order. The crack, optional N-wave, body and blast
 * go into a dry track, which is saturated; the action clicks are added after that, and a distant
 * shot is then filtered as a whole. Reverb and two echoes are made from the result and mixed in
 * last. The noise source is shared by crack and blast, so changing the number of bursts also
 * changes the blast's noise.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>Renders a <see cref="GunshotRecipe"/>.</summary>
public static class GunshotSynth
{
    public static Sound Render(GunshotRecipe r, int rate, ulong seed)
    {
        var noise = new NoiseSource(seed);
        var dry = new Track(rate, r.Seconds);

        for (int b = 0; b < r.Bursts; b++)
        {
            // The first burst is exact and at full level, so a single-burst gun spends no random
            // draws here; later ones land 0.8 to 6 ms behind at 35 to 70 % level. Each burst
            // builds its own filters, so no ringing carries over between them.
            double offset = b == 0 ? 0 : noise.Range(0.0008, 0.006);
            double burstLevel = b == 0 ? 1 : noise.Range(0.35, 0.7);
            var crackBand = Biquad.HighPass(rate, r.CrackHz, 0.9);
            var crackPresence = new Biquad(rate, FilterKind.Peak, r.CrackHz * 1.8, 1.2, 5);
            dry.Render(offset, r.CrackT60 * 1.5, t =>
                crackPresence.Process(crackBand.Process(noise.White())) * Envelope.AttackDecay(t, 0.00015, r.CrackT60),
                r.CrackLevel * burstLevel);
        }

        if (r.Supersonic)
        {
            // One N-wave: a jump up, a straight fall through zero, a jump back: the snap of the bullet.
            const double width = 0.0007;
            // Runs from 1 at t = 0 through 0 at 0.35 ms to -1 at 0.7 ms.
            dry.Render(0, width, t => 1 - 2 * t / width, r.CrackLevel * 0.9);
        }

        double bodyPhase = 0;
        dry.Render(0, r.BodyT60, t =>
        {
            bodyPhase += Envelope.Settle(t, r.BodyStartHz, r.BodyEndHz, 0.012) / rate;
            return Math.Sin(2 * Math.PI * bodyPhase) * Envelope.AttackDecay(t, 0.0007, r.BodyT60);
        }, r.BodyLevel);

        var blastFilter = Biquad.LowPass(rate, r.BlastLowPassHz, 0.8);
        var blastFilter2 = Biquad.LowPass(rate, r.BlastLowPassHz, 0.6);
        dry.Render(0, r.BlastT60, t =>
        {
            if ((int)(t * rate) % 8 == 0)
            {
                // The cutoff closes towards 18 % of its start, for example 3500 to 630 Hz, so the
                // blast darkens as it dies.
                double cutoff = Envelope.Settle(t, r.BlastLowPassHz, r.BlastLowPassHz * 0.18, r.BlastT60 * 0.25);
                blastFilter.Tune(cutoff, 0.8);
                blastFilter2.Tune(cutoff, 0.6);
            }
            return blastFilter2.Process(blastFilter.Process(noise.White())) * Envelope.AttackDecay(t, 0.0006, r.BlastT60) * 1.6;
        }, r.BlastLevel);

        var samples = dry.Samples;
        Saturation.ApplyTanh(samples, r.Drive);

        // Added after the saturation, so the drive neither distorts the clicks nor lets the blast
        // squash them. The second click follows 28 ms after the first.
        if (r.ActionLevel > 0)
        {
            var action = new Track(rate, r.Seconds);
            Mechanics.Click(action, r.ActionDelay, seed * 7 + 1, 0.8, 0.3, r.ActionLevel);
            Mechanics.Click(action, r.ActionDelay + 0.028, seed * 7 + 2, 0.65, 0.5, r.ActionLevel * 0.8);
            Biquad.LowPass(rate, 6000, 0.7).ProcessInPlace(action.Samples);
            Mixer.Add(samples, action.Samples, 0);
        }

        // Must come before the tail is cloned, so that the room hears the muffled shot. Distant
        // returns a new array, which is why the end wraps samples and not the dry track.
        if (r.Distance > 0)
            samples = Distant(samples, rate, r.Distance);

        var tailSource = (float[])samples.Clone();
        Biquad.LowPass(rate, r.TailLowPassHz, 0.7).ProcessInPlace(tailSource);
        Biquad.HighPass(rate, 120, 0.7).ProcessInPlace(tailSource);
        var room = new Reverb(rate, r.RoomSize * 0.55, 0.55, 1.2).Wet(tailSource);
        // Far walls send back a smeared, darker copy: the echoes are fed from the diffuse room, not the dry shot.
        var diffuse = Biquad.LowPass(rate, 1600, 0.6).ProcessInPlace((float[])room.Clone());
        Mixer.Scale(diffuse, 0.8);
        var echo = new Echo(rate, r.EchoSeconds, 0.25, 1400).Wet(diffuse);
        var late = new Echo(rate, r.EchoSeconds * 2.7, 0.25, 1000).Wet(diffuse);
        // Distance raises the room against the shot: a RoomLevel of 0.35 gives 0.158 at distance 0
        // and 0.347 at 1.2.
        double roomLevel = r.RoomLevel * 0.45 * (1 + r.Distance);
        for (int i = 0; i < samples.Length; i++)
            samples[i] += (float)(room[i] * roomLevel + echo[i] * r.EchoLevel + late[i] * r.EchoLevel * 0.6);
        return new Sound(samples, rate);
    }

    /// <summary>Far away, air eats the highs and the ground the thump; the sound arrives a little smeared.</summary>
    private static float[] Distant(float[] x, int rate, double distance)
    {
        // At distance 1.2 the band narrows to roughly 198 to 2955 Hz, with the one-pole filter at
        // about 4090 Hz on top.
        var lowPass = Biquad.LowPass(rate, 6500 / (1 + distance), 0.7);
        var highPass = Biquad.HighPass(rate, 90 + 90 * distance, 0.7);
        var smear = new OnePoleFilter(rate, 9000 / (1 + distance));
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
            y[i] = (float)smear.LowPass(highPass.Process(lowPass.Process(x[i])));
        return y;
    }
}
