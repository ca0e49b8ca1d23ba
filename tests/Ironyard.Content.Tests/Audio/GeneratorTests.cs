/*
 * Renders a few catalogue entries twice through mastering and WAV encoding and compares the bytes,
 * then checks that no two entries share a path. Both tests build the catalogue with a voice bank
 * that is given no speech source.
 */
using Ironyard.Content.Audio;
using Ironyard.Content.Audio.Dsp;
using Ironyard.Content.Audio.Voice;

namespace Ironyard.Content.Tests.Audio;

public class GeneratorTests
{
    [Fact]
    public void Rendering_is_repeatable()
    {
        // Re-running the command must rewrite identical files; a stray unseeded random would break that.
        var catalogue = SoundCatalogue.All(new VoiceBank(Path.GetTempPath(), speech: null));
        foreach (string path in new[] { "Fire/Shotgun2", "Cues/Gem", "Impacts/Ricochet1", "Effects/HelicopterRotor" })
        {
            var entry = catalogue.Single(e => e.Path == path);
            // Each pass calls Render anew, so state left over from the first render would show as
            // a difference in the second.
            var first = WavFile.Encode(Mastering.Finish(entry.Render(), LoudnessPlan.For(entry)));
            var second = WavFile.Encode(Mastering.Finish(entry.Render(), LoudnessPlan.For(entry)));
            Assert.Equal(first, second);
        }
    }

    [Fact]
    public void Catalogue_paths_are_unique()
    {
        var catalogue = SoundCatalogue.All(new VoiceBank(Path.GetTempPath(), speech: null));
        Assert.Equal(catalogue.Count, catalogue.Select(e => e.Path).Distinct().Count());
    }
}
