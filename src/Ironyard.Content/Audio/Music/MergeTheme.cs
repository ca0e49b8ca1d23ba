/*
 * Composes the merge board's loop and renders it to a Sound. Render goes through the chord table
 * once, giving each bar its piano, bass and drum notes and, from bar 8, the pad and a clap. The
 * melody is written out separately in Melody, and its second half is copied an octave up for the
 * glockenspiel. All of it goes into a Song, which plays the instruments, adds the room and closes
 * the loop. Bars and beats count from zero.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Music;

/// <summary>
/// The merge board's music: an easy, sunny tune in F major at 100 beats a minute, sixteen bars.
/// Eight bars of electric piano and marimba, then eight with a glockenspiel double and a pad that lift
/// it, turning back to the top through Gm7 and C.
/// </summary>
public static class MergeTheme
{
    public const int SampleRate = 32000;

    /// <summary>
    /// The chord tones stay between 53 and 69 whatever the root, so the piano moves in small steps
    /// from bar to bar. The root feeds only the bass, which is how C over E can have 40 beneath a C
    /// chord. Sixteen bars at 100 beats a minute make 38.4 seconds.
    /// </summary>
    private static readonly (int[] Chord, int Root)[] Bars =
    [
        ([53, 57, 60, 64], 41), // Fmaj7
        ([57, 60, 64, 67], 45), // Am7
        ([58, 62, 65, 69], 46), // Bbmaj7
        ([55, 60, 64, 67], 48), // C
        ([57, 60, 62, 65], 38), // Dm7
        ([57, 60, 64, 67], 45), // Am7
        ([55, 58, 62, 65], 43), // Gm7
        ([58, 60, 64, 67], 48), // C7
        ([58, 62, 65, 69], 46), // Bbmaj7
        ([55, 60, 64, 67], 48), // C
        ([57, 60, 64, 67], 45), // Am7
        ([57, 60, 62, 65], 38), // Dm7
        ([55, 58, 62, 65], 43), // Gm7
        ([55, 60, 64, 67], 40), // C over E
        ([53, 57, 60, 64], 41), // Fmaj7
        ([55, 58, 62, 65], 43), // Gm7, then C7 on beat 3
    ];

    public static Sound Render()
    {
        var song = new Song(SampleRate, 100, Bars.Length, 0.7, 0.5);
        var keys = new Score();
        var bass = new Score();
        var drums = new Score();
        var pad = new Score();
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            var (chord, root) = Bars[bar];
            // The last bar changes harmony halfway: C7 enters at beat 2.5, ahead of the usual
            // third chord at 3, and the bass moves with it to 36 and then 40, a semitone below the
            // 41 that opens the loop.
            bool last = bar == Bars.Length - 1;
            keys.Chord(bar, 0, 1.4, chord, 0.8);
            keys.Chord(bar, 1.5, 0.9, chord, 0.55);
            if (last)
                keys.Chord(bar, 2.5, 1.4, [58, 60, 64, 67], 0.7);
            else
                keys.Chord(bar, 3, 0.9, chord, 0.5);

            int fifth = root + 7;
            bass.Add(bar, 0, 1.4, root, 0.9);
            bass.Add(bar, 1.5, 0.45, root, 0.6);
            bass.Add(bar, 2.5, 0.9, last ? 36 : fifth, 0.75);
            bass.Add(bar, 3.5, 0.45, last ? 40 : root + 12, 0.6);

            // Bars 7 and 15 get busier kick and rim patterns to lead into the next half or back to
            // the top.
            drums.Steps(bar, Drum.Kick, bar % 8 == 7 ? "x-----6-x-5-----" : "x---------7-----");
            drums.Steps(bar, Drum.Rim, bar % 8 == 7 ? "----6-------6-45" : "----6-------6---");
            drums.Steps(bar, Drum.ClosedHat, "5-3-5-3-5-3-5-3-");
            // Hits fall on the odd steps and the closed hat's on the even ones, so together they
            // fill all sixteen.
            drums.Steps(bar, Drum.Shaker, "-3-5-3-5-3-5-3-5");
            if (bar >= 8)
            {
                drums.Steps(bar, Drum.Clap, "------------5---");
                // Raised an octave so that the pad sits above the piano playing the same chord.
                pad.Chord(bar, 0, 3.8, chord.Select(p => p + 12), 0.6);
            }
        }
        // Placed outside the loop because it sounds once, where the second half begins, at
        // velocity 5/9.
        drums.Steps(8, Drum.Crash, "5---------------");

        var melody = Melody();
        var sparkle = new Score();
        // Note.Beat already counts from the start of the song, so 32 is bar 8 and the copy is
        // added with bar 0; passing 8 would shift it another 32 beats.
        foreach (var note in melody.Notes.Where(n => n.Beat >= 32))
            sparkle.Add(0, note.Beat, note.Beats, note.Pitch + 12, note.Velocity * 0.7);

        // The last two numbers are gain and reverb send, which Song multiplies: the melody sends
        // 0.85 * 0.4 = 0.34 to the room. Raising a gain therefore raises the part's reverb too.
        song.Add("keys", new ElectricPiano(), keys.Notes, 0.55, 0.35);
        song.Add("bass", new SoftBass(), bass.Notes, 0.6, 0.05);
        song.Add("drums", new DrumKit(0.3), drums.Notes, 0.8, 0.2);
        song.Add("melody", new Marimba(), melody.Notes, 0.85, 0.4);
        song.Add("sparkle", new Glockenspiel(), sparkle.Notes, 0.45, 0.6);
        song.Add("pad", new Pad(2400, 0.5, 0.8), pad.Notes, 0.3, 0.6);
        return song.Render();
    }

    /// <summary>
    /// Marimba and Glockenspiel both ignore the gate, so changing only a note's length here is not
    /// heard. Edits from bar 8 on also change the glockenspiel part.
    /// </summary>
    private static Score Melody()
    {
        var m = new Score();
        m.Line(0, 0.9, (0, 1, 72), (1, 0.5, 69), (1.5, 0.5, 72), (2, 1.5, 76), (3.5, 0.5, 74));
        m.Line(1, 0.8, (0, 1.5, 72), (1.5, 0.5, 69), (2, 1, 67), (3, 1, 69));
        m.Line(2, 0.9, (0, 1, 74), (1, 0.5, 77), (1.5, 0.5, 76), (2, 1, 74), (3, 0.5, 72), (3.5, 0.5, 69));
        m.Line(3, 0.8, (0, 1.5, 72), (1.5, 0.5, 67), (2, 0.5, 69), (2.5, 0.5, 70), (3, 1, 72));
        m.Line(4, 0.9, (0, 1, 77), (1, 0.5, 76), (1.5, 0.5, 74), (2, 1.5, 69), (3.5, 0.5, 72));
        m.Line(5, 0.8, (0, 1.5, 76), (1.5, 0.5, 74), (2, 1, 72), (3, 1, 69));
        m.Line(6, 0.9, (0, 1, 70), (1, 0.5, 74), (1.5, 1, 77), (2.5, 0.5, 74), (3, 0.5, 72), (3.5, 0.5, 70));
        m.Line(7, 0.8, (0, 1, 67), (1, 0.5, 69), (1.5, 0.5, 70), (2, 1, 72), (3, 1, 76));
        m.Line(8, 1.0, (0, 1.5, 77), (1.5, 0.5, 74), (2, 0.5, 77), (2.5, 0.5, 79), (3, 1, 81));
        m.Line(9, 0.9, (0, 2, 79), (2, 1, 76), (3, 1, 72));
        m.Line(10, 1.0, (0, 1, 76), (1, 0.5, 79), (1.5, 0.5, 76), (2, 1.5, 72), (3.5, 0.5, 74));
        m.Line(11, 0.9, (0, 1.5, 77), (1.5, 0.5, 76), (2, 1, 74), (3, 1, 69));
        m.Line(12, 1.0, (0, 0.5, 70), (0.5, 0.5, 74), (1, 1, 79), (2, 0.5, 77), (2.5, 0.5, 74), (3, 1, 70));
        m.Line(13, 0.9, (0, 1, 72), (1, 1, 76), (2, 1.5, 79), (3.5, 0.5, 76));
        m.Line(14, 1.0, (0, 1.5, 77), (1.5, 0.5, 76), (2, 2, 72));
        m.Line(15, 0.8, (0, 1.5, 74), (1.5, 0.5, 72), (2, 1, 70), (3, 0.5, 69), (3.5, 0.5, 70));
        return m;
    }
}
