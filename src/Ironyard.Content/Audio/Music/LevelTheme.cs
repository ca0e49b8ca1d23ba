/*
 * Composes the music loop for the levels and renders it to a Sound. Render walks the chord roots
 * once, writing bass, pluck, pad and drum notes into separate Scores, while Lead supplies a melody
 * written out by hand. Each Score then joins a Song with an instrument, a gain and a reverb send,
 * and the Song mixes them and folds the ringing tails back onto the start. Bars and beats count
 * from zero, so bar 8 is the ninth.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Music;

/// <summary>
/// The shooting levels' music: D minor at 138 beats a minute, twenty-four bars. A pulsing bass and a
/// sixteenth-note pluck set the pace; the lead comes in at bar 9 over a pad; bars 17 to 24 climb higher
/// and end on A major with a tom fill that throws the loop back to the top.
/// </summary>
public static class LevelTheme
{
    public const int SampleRate = 32000;

    private const int D = 38, Bb = 34, C = 36, A = 33, F = 41, G = 43;

    /// <summary>
    /// One root per bar, and the table's length sets the loop's: 24 bars of four beats at 138 a
    /// minute last about 41.7 seconds. The bar numbers in Drums and Lead are absolute and do not
    /// follow if rows are added or moved.
    /// </summary>
    private static readonly int[] Roots =
    [
        D, D, Bb, C, D, D, Bb, A,
        D, Bb, F, C, G, Bb, A, A,
        Bb, C, D, D, Bb, C, A, A,
    ];

    public static Sound Render()
    {
        var song = new Song(SampleRate, 138, Roots.Length, 0.6, 0.35);
        var bass = new Score();
        var pluck = new Score();
        var pad = new Score();
        var drums = new Score();
        for (int bar = 0; bar < Roots.Length; bar++)
        {
            int root = Roots[bar];
            // Leaves D and G as the minor chords. The third chosen here shapes both the pluck and
            // the pad.
            bool major = root == A || root == C || root == F || root == Bb;
            int third = major ? 4 : 3;

            for (int step = 0; step < 8; step++)
            {
                // Steps are half beats, so the octave jumps fall on beats 1 and 3.
                int pitch = step is 2 or 6 ? root + 12 : root;
                bass.Add(bar, step * 0.5, 0.42, pitch, step == 0 ? 1 : 0.75);
            }
            if (bar % 4 == 3)
                bass.Add(bar, 3.75, 0.2, root + 7, 0.7);

            // Not in rising order of pitch: for D these are 62, 69, 77 and 74, and the order below
            // plays 62, 69, 77, 69, 74, 69, 77, 69, twice a bar.
            int[] tones = [root + 24, root + 31, root + 24 + third + 12, root + 36];
            int[] order = [0, 1, 2, 1, 3, 1, 2, 1];
            for (int step = 0; step < 16; step++)
                pluck.Add(bar, step * 0.25, 0.2, tones[order[step % 8]], step % 4 == 0 ? 1 : 0.65);

            if (bar >= 8)
                pad.Chord(bar, 0, 3.9, [root + 24, root + 24 + third, root + 31], 0.7);

            Drums(drums, bar);
        }

        // Song seeds each part from its position in the list, so inserting or reordering parts
        // changes the drums' noise and the pad's starting phases.
        song.Add("bass", new SawBass(0.8), bass.Notes, 0.42, 0.05);
        song.Add("pluck", new PluckSynth(0.16), pluck.Notes, 0.5, 0.35);
        song.Add("pad", new Pad(1300, 0.25, 0.5), pad.Notes, 0.3, 0.5);
        song.Add("lead", new SawLead(3600), Lead().Notes, 0.55, 0.4);
        song.Add("drums", new DrumKit(0.9), drums.Notes, 0.75, 0.12);
        return song.Render();
    }

    private static void Drums(Score drums, int bar)
    {
        bool intro = bar < 4;
        // True in bars 7, 15 and 23, the last of each eight.
        bool fill = bar % 8 == 7;
        drums.Steps(bar, Drum.Kick, fill ? "x---x---x---x-x-" : "x---x---x---x--7");
        // The intro softens only the weaker hits, from 5/9 to 3/9; the 8s stay.
        drums.Steps(bar, Drum.ClosedHat, "5-8-5-8-5-8-5-8-".Replace('5', intro ? '3' : '5'));
        if (!intro)
            drums.Steps(bar, Drum.OpenHat, "--------------5-");
        // Bar 23 also counts as a fill, so it has to be tested first, or the snare roll would
        // replace the toms.
        if (bar == 23)
        {
            drums.Steps(bar, Drum.Snare, "----x-----------");
            drums.Steps(bar, Drum.HighTom, "--------8-7-----");
            drums.Steps(bar, Drum.MidTom, "------------8-7-");
            drums.Steps(bar, Drum.LowTom, "----------------");
        }
        else if (fill)
            drums.Steps(bar, Drum.Snare, "----x-------x456");
        else if (intro)
            drums.Steps(bar, Drum.Rim, "----7-------7---");
        else
            drums.Steps(bar, Drum.Snare, "----x-------x---");
        if (bar is 0 or 8 or 16)
            drums.Steps(bar, Drum.Crash, "x---------------");
        if (bar >= 16)
            drums.Steps(bar, Drum.Clap, "----6-------6---");
    }

    /// <summary>
    /// Triples give start beat, length and pitch. The 73s in bars 14, 15 and 23 are the major third
    /// of the A chord there.
    /// </summary>
    private static Score Lead()
    {
        var m = new Score();
        m.Line(8, 0.9, (0, 1.5, 74), (1.5, 0.5, 69), (2, 0.5, 74), (2.5, 0.5, 76), (3, 1, 77));
        m.Line(9, 0.85, (0, 1.5, 74), (1.5, 0.5, 70), (2, 1, 74), (3, 1, 77));
        m.Line(10, 0.9, (0, 1.5, 72), (1.5, 0.5, 69), (2, 0.5, 72), (2.5, 0.5, 74), (3, 1, 72));
        m.Line(11, 0.85, (0, 2, 76), (2, 1, 67), (3, 1, 72));
        m.Line(12, 0.9, (0, 1.5, 74), (1.5, 0.5, 70), (2, 1, 67), (3, 0.5, 70), (3.5, 0.5, 74));
        m.Line(13, 0.9, (0, 1.5, 77), (1.5, 0.5, 76), (2, 1, 74), (3, 1, 77));
        m.Line(14, 0.95, (0, 2, 76), (2, 1, 73), (3, 1, 69));
        m.Line(15, 0.9, (0, 1, 76), (1, 0.5, 77), (1.5, 0.5, 76), (2, 2, 73));
        m.Line(16, 1.0, (0, 0.75, 77), (0.75, 0.75, 77), (1.5, 0.5, 74), (2, 1, 77), (3, 1, 79));
        m.Line(17, 0.95, (0, 0.75, 79), (0.75, 0.75, 79), (1.5, 0.5, 76), (2, 2, 72));
        m.Line(18, 1.0, (0, 1.5, 81), (1.5, 0.5, 77), (2, 1, 74), (3, 0.5, 76), (3.5, 0.5, 77));
        m.Line(19, 0.9, (0, 3, 74), (3, 1, 69));
        m.Line(20, 1.0, (0, 0.75, 77), (0.75, 0.75, 77), (1.5, 0.5, 74), (2, 1, 77), (3, 1, 82));
        m.Line(21, 1.0, (0, 0.75, 81), (0.75, 0.75, 79), (1.5, 0.5, 76), (2, 2, 79));
        m.Line(22, 1.0, (0, 2, 81), (2, 0.5, 79), (2.5, 0.5, 77), (3, 1, 76));
        m.Line(23, 0.9, (0, 2, 73), (2, 1.5, 76));
        return m;
    }
}
