using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>
/// Reload sequences and the single gun-part moves that the reload animation calls one by one
/// (magazine out and in, cylinder out and in, ready).
/// </summary>
public static class Reloads
{
    public static Sound Render(string family, int rate, ulong seed) => family switch
    {
        "Pistol" => Sequence(rate, 1.3, t =>
        {
            MagazineOut(t, 0.0, seed, 1.2);
            MagazineIn(t, 0.5, seed + 1, 1.2);
            SlideRack(t, 0.9, seed + 2, 1.15, 0.12);
        }),
        "SMG" => Sequence(rate, 1.2, t =>
        {
            MagazineOut(t, 0.0, seed, 1.1);
            MagazineIn(t, 0.42, seed + 1, 1.1);
            SlideRack(t, 0.8, seed + 2, 1.0, 0.1);
        }),
        "Rifle" => Sequence(rate, 1.5, t =>
        {
            MagazineOut(t, 0.0, seed, 0.95);
            MagazineIn(t, 0.55, seed + 1, 0.95);
            Mechanics.Click(t, 0.72, seed + 3, 0.8, 0.6, 0.7); // palm slap home
            SlideRack(t, 1.05, seed + 2, 0.85, 0.16);
        }),
        "Shotgun" => Sequence(rate, 1.6, t =>
        {
            for (int i = 0; i < 3; i++)
                ShellIn(t, 0.05 + i * 0.3, seed + (ulong)i);
            PumpAction(t, 1.1, seed + 5);
        }),
        "Sniper" => Sequence(rate, 1.7, t =>
        {
            BoltOpen(t, 0.0, seed);
            MagazineOut(t, 0.35, seed + 1, 0.9);
            MagazineIn(t, 0.75, seed + 2, 0.9);
            BoltClose(t, 1.2, seed + 3);
        }),
        "MachineGun" => Sequence(rate, 1.9, t =>
        {
            Mechanics.Click(t, 0.0, seed, 0.7, 0.9, 0.9); // feed cover up
            Mechanics.Slide(t, 0.02, 0.12, seed + 1, 1400, 0.25);
            Mechanics.Rattle(t, 0.35, 0.4, 14, seed + 2, 0.9, 0.35); // the belt laid in
            Mechanics.Thump(t, 0.9, 180, 0.12, 0.5, seed + 3);
            Mechanics.Click(t, 0.9, seed + 4, 0.65, 1.0, 1.0); // cover slammed shut
            SlideRack(t, 1.3, seed + 5, 0.7, 0.2);
        }),
        "Launcher" => Sequence(rate, 1.9, t =>
        {
            Mechanics.Click(t, 0.0, seed, 0.6, 0.9, 0.8); // breech latch
            Mechanics.Slide(t, 0.35, 0.55, seed + 1, 700, 0.45); // the rocket slid into the tube
            Mechanics.Thump(t, 0.92, 120, 0.2, 0.7, seed + 2);
            Mechanics.Click(t, 0.93, seed + 3, 0.6, 1.0, 0.8);
            Mechanics.Click(t, 1.35, seed + 4, 0.75, 0.6, 0.9); // latch closed
            Mechanics.Click(t, 1.6, seed + 5, 1.4, 0.1, 0.35); // safety off
        }),
        _ => throw new ArgumentException($"no gun family {family}"),
    };

    public static Sound ClipOut(int rate, ulong seed) => Sequence(rate, 0.45, t => MagazineOut(t, 0, seed, 1.0));
    public static Sound ClipIn(int rate, ulong seed) => Sequence(rate, 0.45, t => MagazineIn(t, 0, seed, 1.0));

    /// <summary>A revolver's cylinder swung out: the latch, a free spin of the ratchet.</summary>
    public static Sound WheelOut(int rate, ulong seed) => Sequence(rate, 0.6, t =>
    {
        Mechanics.Click(t, 0.0, seed, 1.1, 0.4, 0.8);
        Mechanics.Rattle(t, 0.08, 0.35, 7, seed + 1, 1.4, 0.3);
    });

    /// <summary>The cylinder flicked home: a firm snap.</summary>
    public static Sound WheelIn(int rate, ulong seed) => Sequence(rate, 0.4, t =>
    {
        Mechanics.Slide(t, 0.0, 0.05, seed, 2600, 0.2);
        Mechanics.Click(t, 0.05, seed + 1, 1.0, 0.8, 1.0);
        Mechanics.Click(t, 0.07, seed + 2, 1.5, 0.1, 0.3);
    });

    /// <summary>Reload done: the slide slams forward and the gun is ready.</summary>
    public static Sound Refill(int rate, ulong seed) => Sequence(rate, 0.45, t => SlideRack(t, 0, seed, 1.0, 0.1));

    private static Sound Sequence(int rate, double seconds, Action<Track> build)
    {
        var track = new Track(rate, seconds + 0.3);
        build(track);
        // A short, bright room: the sound of parts close to the ear, not dry in a void.
        var room = new Reverb(rate, 0.3, 0.3, 0.6).Wet(track.Samples);
        Mixer.Add(track.Samples, room, 0, 0.25);
        return track.ToSound();
    }

    private static void MagazineOut(Track t, double at, ulong seed, double pitch)
    {
        Mechanics.Click(t, at, seed * 13, pitch * 1.3, 0.2, 0.6); // release button
        Mechanics.Slide(t, at + 0.03, 0.16, seed * 13 + 1, 1800 * pitch, 0.35);
        Mechanics.Click(t, at + 0.19, seed * 13 + 2, pitch * 0.9, 0.3, 0.25);
    }

    private static void MagazineIn(Track t, double at, ulong seed, double pitch)
    {
        Mechanics.Slide(t, at, 0.1, seed * 17, 1500 * pitch, 0.3);
        Mechanics.Click(t, at + 0.1, seed * 17 + 1, pitch, 0.8, 1.0); // seated
        Mechanics.Thump(t, at + 0.1, 160 * pitch, 0.08, 0.35, seed * 17 + 2);
    }

    /// <summary>Slide or charging handle pulled back against its spring and let go.</summary>
    private static void SlideRack(Track t, double at, ulong seed, double pitch, double travel)
    {
        Mechanics.Click(t, at, seed * 19, pitch * 1.1, 0.2, 0.55);
        Mechanics.Slide(t, at + 0.01, travel, seed * 19 + 1, 2200 * pitch, 0.35);
        Mechanics.Click(t, at + travel, seed * 19 + 2, pitch * 0.95, 0.4, 0.7);
        Mechanics.Slide(t, at + travel + 0.09, travel * 0.5, seed * 19 + 3, 2600 * pitch, 0.3);
        Mechanics.Click(t, at + travel * 1.5 + 0.09, seed * 19 + 4, pitch * 0.85, 0.9, 1.0);
    }

    private static void ShellIn(Track t, double at, ulong seed)
    {
        Mechanics.Slide(t, at, 0.07, seed * 23, 1200, 0.25);
        Mechanics.Click(t, at + 0.07, seed * 23 + 1, 0.75, 0.7, 0.75); // brass base past the latch
        Mechanics.Thump(t, at + 0.07, 220, 0.05, 0.25, seed * 23 + 2);
    }

    private static void PumpAction(Track t, double at, ulong seed)
    {
        Mechanics.Slide(t, at, 0.1, seed * 29, 1100, 0.45);
        Mechanics.Click(t, at + 0.1, seed * 29 + 1, 0.7, 1.0, 1.0);
        Mechanics.Slide(t, at + 0.16, 0.09, seed * 29 + 2, 1300, 0.4);
        Mechanics.Click(t, at + 0.25, seed * 29 + 3, 0.65, 1.0, 1.0);
    }

    private static void BoltOpen(Track t, double at, ulong seed)
    {
        Mechanics.Click(t, at, seed * 31, 0.9, 0.5, 0.7); // handle up
        Mechanics.Slide(t, at + 0.06, 0.14, seed * 31 + 1, 1700, 0.4);
        Mechanics.Click(t, at + 0.2, seed * 31 + 2, 0.8, 0.6, 0.8); // back to the stop
    }

    private static void BoltClose(Track t, double at, ulong seed)
    {
        Mechanics.Slide(t, at, 0.13, seed * 37, 1900, 0.4);
        Mechanics.Click(t, at + 0.13, seed * 37 + 1, 0.8, 0.8, 0.9);
        Mechanics.Click(t, at + 0.24, seed * 37 + 2, 0.95, 0.6, 0.8); // handle down, locked
    }
}
