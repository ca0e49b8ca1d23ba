using Ironyard.Content.Audio.Dsp;
using static Ironyard.Content.Audio.Effects.Chimes;

namespace Ironyard.Content.Audio.Effects;

/// <summary>
/// The board's and menus' cues. They share one bright, friendly palette (bells, mallets, soft synth)
/// and sit in C major, so cues that overlap never clash.
/// </summary>
public static class InterfaceCues
{
    public static Sound Tap(int rate)
    {
        var track = new Track(rate, 0.12);
        double phase = 0;
        track.Render(0, 0.1, t =>
        {
            phase += Envelope.Settle(t, 1500, 720, 0.006) / rate;
            return Math.Sin(2 * Math.PI * phase) * Envelope.AttackDecay(t, 0.0008, 0.06);
        }, 0.8);
        return track.ToSound();
    }

    /// <summary>An action that cannot be done: two short, soft, falling notes, low enough to read as "no"
    /// without the harshness of a buzzer.</summary>
    public static Sound Refused(int rate)
    {
        var track = new Track(rate, 0.45);
        var pluck = new Adsr(0.004, 0.05, 0.35, 0.06);
        Tone(track, 0, 0.07, Midi(55), Waveform.Square, pluck, 0.28, 0, 0, 1400);
        Tone(track, 0.11, 0.12, Midi(50), Waveform.Square, pluck, 0.3, 0, 0, 1100);
        Mallet(track, 0, Midi(67), 0.08, 0.12);
        return WithAir(track, 0.12);
    }

    public static Sound Coin(int rate)
    {
        var track = new Track(rate, 0.7);
        Bell(track, 0, Midi(83), 0.25, 0.45, 0.8);
        Bell(track, 0.075, Midi(88), 0.55, 0.6, 0.8);
        Mallet(track, 0.075, Midi(100), 0.2, 0.08);
        return WithAir(track, 0.2);
    }

    /// <summary>The tiny tink of coins trickling in every second on the board: heard constantly, so kept soft and short.</summary>
    public static Sound CoinPassive(int rate)
    {
        // Rounder than the reward's coin: lower, less frequency modulation and a short ring, so a
        // tink every second for minutes stays pleasant.
        var track = new Track(rate, 0.3);
        Bell(track, 0, Midi(88), 0.16, 0.5, 0.3);
        Mallet(track, 0, Midi(100), 0.05, 0.04);
        return WithAir(track, 0.1);
    }

    public static Sound Gem(int rate, ulong seed)
    {
        var track = new Track(rate, 0.9);
        int[] notes = [88, 92, 95, 100];
        for (int i = 0; i < notes.Length; i++)
            Bell(track, i * 0.045, Midi(notes[i]), 0.45, 0.4, 1.1);
        Sparkle(track, 0.05, 0.4, 10, seed, 3000, 9000, 0.12);
        return WithAir(track, 0.3);
    }

    /// <summary>A gun set down on a slot: a soft wooden knock with a little pitched top.</summary>
    public static Sound Add(int rate, ulong seed)
    {
        var track = new Track(rate, 0.35);
        Mechanics.Thump(track, 0, 150, 0.12, 0.8, seed);
        Mallet(track, 0, Midi(79), 0.18, 0.35);
        return WithAir(track, 0.15);
    }

    /// <summary>Two guns merging: a quick rising rush into a bright chord and a shimmer.</summary>
    public static Sound Fuse(int rate, ulong seed)
    {
        var track = new Track(rate, 1.3);
        Whoosh(track, 0, 0.28, 500, 5000, 1.2, 0.5, seed);
        Mechanics.Thump(track, 0.26, 110, 0.2, 0.6, seed + 1);
        foreach (int note in new[] { 84, 88, 91, 96 })
            Bell(track, 0.26, Midi(note), 0.9, 0.22, 0.9);
        Sparkle(track, 0.27, 0.6, 14, seed + 2, 2500, 8000, 0.1);
        return WithAir(track, 0.35);
    }

    /// <summary>A new gun revealed: a climbing arpeggio opening onto a held, glowing chord.</summary>
    public static Sound NewUnlock(int rate, ulong seed)
    {
        var track = new Track(rate, 2.2);
        int[] climb = [72, 76, 79, 84, 88];
        for (int i = 0; i < climb.Length; i++)
            Mallet(track, i * 0.07, Midi(climb[i]), 0.5, 0.35);
        var pad = new Adsr(0.08, 0.4, 0.6, 0.8);
        foreach (int note in new[] { 60, 67, 72, 76, 79 })
            Tone(track, 0.35, 0.7, Midi(note), Waveform.Saw, pad, 0.07, 5, 0.004, 2400);
        foreach (int note in new[] { 91, 96 })
            Bell(track, 0.35, Midi(note), 1.4, 0.25);
        Sparkle(track, 0.35, 1.0, 20, seed, 3000, 9000, 0.1);
        return WithAir(track, 0.4);
    }

    /// <summary>A gun thrown away: a falling "bwoop" and a crumple into the bin.</summary>
    public static Sound Been(int rate, ulong seed)
    {
        var track = new Track(rate, 0.75);
        var osc = new Oscillator(Waveform.Square, rate);
        var filter = Biquad.LowPass(rate, 1500, 2);
        track.Render(0, 0.32, t =>
        {
            double hz = Envelope.Sweep(t, 700, 160, 0.3);
            if ((int)(t * rate) % 16 == 0)
                filter.Tune(hz * 3, 2);
            return filter.Process(osc.Next(hz)) * Envelope.AttackDecay(t, 0.005, 0.35);
        }, 0.4);
        Impacts.Grit(track, 0.25, 0.25, 30, seed, 0.25);
        Mechanics.Thump(track, 0.3, 95, 0.15, 0.5, seed + 1);
        return WithAir(track, 0.2);
    }

    /// <summary>The level's result screen: three rising notes and a bright chord.</summary>
    public static Sound Success(int rate, ulong seed)
    {
        var track = new Track(rate, 1.6);
        int[] notes = [79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
            Mallet(track, i * 0.1, Midi(notes[i]), 0.5, 0.4);
        foreach (int note in new[] { 72, 76, 79, 84 })
            Bell(track, 0.3, Midi(note), 1.1, 0.2, 0.7);
        Sparkle(track, 0.3, 0.6, 10, seed, 3000, 8000, 0.08);
        return WithAir(track, 0.35);
    }

    /// <summary>Level won: a short brass fanfare over a drum hit.</summary>
    public static Sound Win(int rate, ulong seed)
    {
        var track = new Track(rate, 2.6);
        (double At, double Gate, int[] Chord)[] hits =
        [
            (0.0, 0.12, [60, 64, 67, 72]),
            (0.16, 0.12, [60, 64, 67, 72]),
            (0.32, 0.3, [62, 65, 69, 74]),
            (0.64, 1.2, [64, 67, 72, 76]),
        ];
        foreach (var (at, gate, chord) in hits)
        {
            foreach (int note in chord)
                Brass(track, at, gate, Midi(note), 0.12);
        }
        Mechanics.Thump(track, 0, 80, 0.3, 0.6, seed);
        Mechanics.Thump(track, 0.64, 70, 0.5, 0.8, seed + 1);
        foreach (int note in new[] { 84, 88, 91 })
            Bell(track, 0.64, Midi(note), 1.5, 0.12);
        Sparkle(track, 0.64, 1.0, 16, seed + 2, 3000, 9000, 0.08);
        return WithAir(track, 0.4);
    }

    /// <summary>Level lost: a soft descent in A minor that settles low, sorry rather than harsh.</summary>
    public static Sound Lose(int rate)
    {
        var track = new Track(rate, 2.4);
        int[] fall = [76, 72, 69, 64];
        var soft = new Adsr(0.02, 0.3, 0.5, 0.4);
        for (int i = 0; i < fall.Length; i++)
            Tone(track, i * 0.22, i == fall.Length - 1 ? 0.9 : 0.2, Midi(fall[i]), Waveform.Triangle, soft, 0.35, 5, 0.006, 3000);
        var pad = new Adsr(0.2, 0.5, 0.7, 0.9);
        foreach (int note in new[] { 45, 57, 60, 64 })
            Tone(track, 0.66, 0.9, Midi(note), Waveform.Saw, pad, 0.06, 0, 0, 900);
        return WithAir(track, 0.4);
    }

    /// <summary>A reward box opened: the latch, the lid, and a burst of glitter with a rising chord.</summary>
    public static Sound OpenBox(int rate, ulong seed)
    {
        var track = new Track(rate, 1.4);
        Mechanics.Click(track, 0, seed, 0.8, 0.6, 0.6);
        Whoosh(track, 0.04, 0.25, 800, 4000, 1.5, 0.35, seed + 1);
        int[] rise = [72, 79, 84, 88];
        for (int i = 0; i < rise.Length; i++)
            Bell(track, 0.12 + i * 0.05, Midi(rise[i]), 0.8, 0.25, 0.9);
        Sparkle(track, 0.15, 0.8, 22, seed + 2, 2500, 9000, 0.1);
        return WithAir(track, 0.35);
    }

    /// <summary>The air drop arriving: a falling whistle, a soft landing and a friendly two-note call.</summary>
    public static Sound AirDropGift(int rate, ulong seed)
    {
        var track = new Track(rate, 1.5);
        var osc = new Oscillator(Waveform.Sine, rate);
        track.Render(0, 0.55, t => osc.Next(Envelope.Sweep(t, 2200, 900, 0.55)) * Envelope.Hump(t, 0, 0.3, 0.55), 0.15);
        Whoosh(track, 0, 0.55, 3000, 700, 1.2, 0.3, seed);
        Mechanics.Thump(track, 0.55, 90, 0.25, 0.7, seed + 1);
        Impacts.Grit(track, 0.56, 0.2, 20, seed + 2, 0.15);
        Bell(track, 0.62, Midi(84), 0.6, 0.3);
        Bell(track, 0.74, Midi(91), 0.8, 0.35);
        return WithAir(track, 0.3);
    }

    /// <summary>A reward card flipped over: a paper flick and a small bright note.</summary>
    public static Sound Card(int rate, ulong seed)
    {
        var track = new Track(rate, 0.45);
        var noise = new NoiseSource(seed);
        var paper = Biquad.HighPass(rate, 2500, 0.7);
        track.Render(0, 0.07, t => paper.Process(noise.White()) * Envelope.Hump(t, 0, 0.045, 0.07), 0.4);
        Mechanics.Click(track, 0.065, seed + 1, 1.3, 0.2, 0.2);
        Bell(track, 0.07, Midi(91), 0.3, 0.3, 0.6);
        return WithAir(track, 0.2);
    }

    /// <summary>Experience level up: a quick run to the top and a sparkling major chord.</summary>
    public static Sound LevelUp(int rate, ulong seed)
    {
        var track = new Track(rate, 1.9);
        int[] run = [72, 74, 76, 79, 81, 84];
        for (int i = 0; i < run.Length; i++)
            Mallet(track, i * 0.055, Midi(run[i]), 0.35, 0.3);
        foreach (int note in new[] { 72, 76, 79, 84, 88 })
            Bell(track, 0.34, Midi(note), 1.2, 0.17, 0.9);
        var pad = new Adsr(0.05, 0.4, 0.5, 0.7);
        foreach (int note in new[] { 48, 60, 64, 67 })
            Tone(track, 0.34, 0.5, Midi(note), Waveform.Saw, pad, 0.05, 0, 0, 2000);
        Sparkle(track, 0.34, 0.9, 18, seed, 3000, 9000, 0.09);
        return WithAir(track, 0.4);
    }

    /// <summary>A reward appearing: a two-chord "ta-da".</summary>
    public static Sound NewItem(int rate, ulong seed)
    {
        var track = new Track(rate, 1.3);
        foreach (int note in new[] { 79, 83, 86 })
            Bell(track, 0, Midi(note), 0.3, 0.2, 0.8);
        foreach (int note in new[] { 84, 88, 91 })
            Bell(track, 0.13, Midi(note), 0.9, 0.24, 0.8);
        Sparkle(track, 0.15, 0.5, 8, seed, 3000, 8000, 0.07);
        return WithAir(track, 0.3);
    }

    /// <summary>The gun bag: a zip pulled and the bag set down.</summary>
    public static Sound BagPack(int rate, ulong seed)
    {
        var track = new Track(rate, 0.8);
        Mechanics.Rattle(track, 0, 0.28, 26, seed, 1.7, 0.22);
        var noise = new NoiseSource(seed + 1);
        var cloth = Biquad.BandPass(rate, 1800, 0.7);
        track.Render(0, 0.3, t => cloth.Process(noise.White()) * Envelope.Hump(t, 0, 0.2, 0.3), 0.2);
        Mechanics.Thump(track, 0.34, 110, 0.2, 0.8, seed + 2);
        Mallet(track, 0.36, Midi(84), 0.3, 0.2);
        return WithAir(track, 0.2);
    }

    /// <summary>Double speed bought: a rising, quickening buzz that ends in two bright blips.</summary>
    public static Sound Play2X(int rate)
    {
        var track = new Track(rate, 1.2);
        var osc = new Oscillator(Waveform.Saw, rate);
        var filter = Biquad.LowPass(rate, 1000, 1.5);
        double tremoloPhase = 0;
        track.Render(0, 0.55, t =>
        {
            double hz = Envelope.Sweep(t, 220, 880, 0.55);
            tremoloPhase += Envelope.Sweep(t, 6, 24, 0.55) / rate;
            if ((int)(t * rate) % 16 == 0)
                filter.Tune(hz * 4, 1.5);
            double tremolo = 0.6 + 0.4 * Math.Sin(2 * Math.PI * tremoloPhase);
            return filter.Process(osc.Next(hz)) * tremolo * Envelope.Ramp(t, 0, 0.05) * (1 - Envelope.Ramp(t, 0.5, 0.55));
        }, 0.25);
        var blip = new Adsr(0.003, 0.05, 0.5, 0.1);
        Tone(track, 0.58, 0.07, Midi(84), Waveform.Square, blip, 0.18, 0, 0, 5000);
        Tone(track, 0.68, 0.16, Midi(96), Waveform.Square, blip, 0.18, 0, 0, 5000);
        return WithAir(track, 0.25);
    }

    /// <summary>Struck in the head: a bright helmet ping over a deep punch.</summary>
    public static Sound HeadShotSting(int rate, ulong seed)
    {
        var track = new Track(rate, 0.9);
        Mechanics.Thump(track, 0, 70, 0.25, 0.8, seed);
        track.Mix(Impacts.Metal(rate, seed + 1, 1.6).Samples, 0, 0.5);
        Bell(track, 0.005, Midi(96), 0.6, 0.25, 0.5);
        return WithAir(track, 0.2);
    }

    /// <summary>A kill confirmed: a low punch, a snap, and a short rising blip.</summary>
    public static Sound KillSting(int rate, ulong seed)
    {
        var track = new Track(rate, 0.8);
        Mechanics.Thump(track, 0, 60, 0.3, 0.9, seed);
        var noise = new NoiseSource(seed + 1);
        var snap = Biquad.BandPass(rate, 3000, 1);
        track.Render(0, 0.05, t => snap.Process(noise.White()) * Envelope.AttackDecay(t, 0.0003, 0.03), 0.6);
        var blip = new Adsr(0.004, 0.08, 0.4, 0.15);
        Tone(track, 0.04, 0.06, Midi(81), Waveform.Square, blip, 0.12, 0, 0, 4000);
        Tone(track, 0.11, 0.12, Midi(88), Waveform.Square, blip, 0.12, 0, 0, 4000);
        return WithAir(track, 0.25);
    }

    /// <summary>A brassy note: a saw whose filter opens at the attack like a horn's lip.</summary>
    private static void Brass(Track track, double at, double gate, double hz, double level)
    {
        int rate = track.SampleRate;
        var a = new Oscillator(Waveform.Saw, rate);
        var b = new Oscillator(Waveform.Saw, rate, 0.3);
        var filter = Biquad.LowPass(rate, 800, 1.1);
        var env = new Adsr(0.02, 0.15, 0.75, 0.18);
        track.Render(at, gate + 0.25, t =>
        {
            if ((int)(t * rate) % 16 == 0)
                filter.Tune(hz * (1.5 + 5 * Envelope.Decay(t, 0.3) + 1.5 * env.Level(t, gate)), 1.1);
            double vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Envelope.Ramp(t, 0.15, 0.4);
            return filter.Process(a.Next(hz * vibrato) + b.Next(hz * 1.004 * vibrato)) * env.Level(t, gate);
        }, level);
    }

    /// <summary>A touch of room so cues sit in a space instead of floating dry.</summary>
    private static Sound WithAir(Track track, double level)
    {
        var room = new Reverb(track.SampleRate, 0.55, 0.45, 1.1).Wet(track.Samples);
        Mixer.Add(track.Samples, room, 0, level);
        return track.ToSound();
    }
}
