namespace Ironyard.Content.Audio.Music;

/// <summary>Collects the notes of one part bar by bar (four beats to the bar).</summary>
public sealed class Score
{
    private readonly List<Note> _notes = [];

    public IReadOnlyList<Note> Notes => _notes;

    public void Add(int bar, double beat, double beats, double pitch, double velocity = 1) =>
        _notes.Add(new Note(bar * 4 + beat, beats, pitch, velocity));

    /// <summary>Every pitch of <paramref name="chord"/> at once.</summary>
    public void Chord(int bar, double beat, double beats, IEnumerable<int> chord, double velocity = 1)
    {
        foreach (int pitch in chord)
            Add(bar, beat, beats, pitch, velocity);
    }

    /// <summary>A written line: (beat, beats, pitch) triples within one bar.</summary>
    public void Line(int bar, double velocity, params (double Beat, double Beats, int Pitch)[] notes)
    {
        foreach (var (beat, beats, pitch) in notes)
            Add(bar, beat, beats, pitch, velocity);
    }

    /// <summary>A drum pattern of sixteen steps: '-' rest, other characters a hit at velocity digit/9 ('x' = full).</summary>
    public void Steps(int bar, int drum, string pattern)
    {
        for (int i = 0; i < pattern.Length && i < 16; i++)
        {
            char c = pattern[i];
            if (c == '-')
                continue;
            double velocity = c == 'x' ? 1 : (c - '0') / 9.0;
            Add(bar, i * 0.25, 0.25, drum, velocity);
        }
    }
}
