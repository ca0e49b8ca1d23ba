using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Music;

/// <summary>One note of a part: when it starts and how long it is held, in beats; pitch as a MIDI number.</summary>
public sealed record Note(double Beat, double Beats, double Pitch, double Velocity = 1);

/// <summary>An instrument's line in a song, with its level and how much of it goes to the shared room.</summary>
public sealed record SongPart(string Name, IInstrument Instrument, IReadOnlyList<Note> Notes, double Gain, double ReverbSend);

/// <summary>
/// A looping piece: its parts are rendered note by note, everything ringing past the end is folded back
/// onto the start, and the room is run as if the loop had already been playing, so the seam is inaudible.
/// </summary>
public sealed class Song(int sampleRate, double bpm, int bars, double roomSize, double roomLevel)
{
    private readonly List<SongPart> _parts = [];

    public int SampleRate { get; } = sampleRate;
    public double SecondsPerBeat => 60 / bpm;
    public int Beats => bars * 4;
    public double LoopSeconds => Beats * SecondsPerBeat;

    public void Add(string name, IInstrument instrument, IEnumerable<Note> notes, double gain, double reverbSend) =>
        _parts.Add(new SongPart(name, instrument, [.. notes], gain, reverbSend));

    public Sound Render()
    {
        var stems = new float[_parts.Count][];
        Parallel.For(0, _parts.Count, p => stems[p] = RenderPart(_parts[p], (ulong)(p + 1) * 7919));

        int length = stems.Length == 0 ? 1 : stems[0].Length;
        var dry = new float[length];
        var send = new float[length];
        for (int p = 0; p < _parts.Count; p++)
        {
            Mixer.Add(dry, stems[p], 0, _parts[p].Gain);
            Mixer.Add(send, stems[p], 0, _parts[p].Gain * _parts[p].ReverbSend);
        }
        var wet = Mixer.Periodic(send, b =>
        {
            Biquad.HighPass(SampleRate, 250, 0.7).ProcessInPlace(b);
            return new Reverb(SampleRate, roomSize, 0.5, 1.4).Wet(b);
        });
        for (int i = 0; i < length; i++)
            dry[i] = (float)Saturation.Tanh(dry[i] + wet[i] * roomLevel, 1.1);
        return new Sound(dry, SampleRate);
    }

    private float[] RenderPart(SongPart part, ulong seed)
    {
        var track = new Track(SampleRate, LoopSeconds + part.Instrument.TailSeconds + 1);
        for (int i = 0; i < part.Notes.Count; i++)
        {
            var note = part.Notes[i];
            double at = note.Beat * SecondsPerBeat;
            part.Instrument.Play(track, at, note.Beats * SecondsPerBeat, Pitch.Hz(note.Pitch), note.Velocity, seed + (ulong)i * 104729);
        }
        return track.FoldToLoop(LoopSeconds);
    }
}

/// <summary>Equal-tempered pitch.</summary>
public static class Pitch
{
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}
