using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Music;

/// <summary>Plays one note into a track.</summary>
public interface IInstrument
{
    /// <summary>How long a note can ring after its gate closes.</summary>
    double TailSeconds { get; }

    void Play(Track track, double at, double gate, double hz, double velocity, ulong seed);
}
