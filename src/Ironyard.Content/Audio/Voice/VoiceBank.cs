using System.Collections.Concurrent;
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Voice;

/// <summary>
/// The voice lines as sounds: spoken afresh when the speech tools are here, otherwise read from the
/// committed Voice/ files (so a missing cue that reuses a line can still be built from them).
/// </summary>
public sealed class VoiceBank(string soundsFolder, SpeechRenderer? speech)
{
    public const int SampleRate = 44100;

    private readonly ConcurrentDictionary<string, Lazy<Sound>> _lines = new();

    public bool CanRender => speech != null;

    /// <summary>The raw spoken line, before levelling.</summary>
    public Sound Spoken(VoiceLine line) => _lines.GetOrAdd(line.Name, _ => new Lazy<Sound>(() => Load(line))).Value;

    public Sound Spoken(string name) => Spoken(VoiceLine.All.Single(l => l.Name == name));

    private Sound Load(VoiceLine line)
    {
        if (speech != null)
            return Resampler.ToRate(speech.Render(line, SampleRate), SampleRate);
        string file = Path.Combine(soundsFolder, line.ResourcePath + ".wav");
        if (!File.Exists(file))
            throw new InvalidOperationException($"cannot speak \"{line.Text}\" without espeak-ng and sox, and {file} is not committed");
        return Resampler.ToRate(WavFile.Read(file), SampleRate);
    }
}
