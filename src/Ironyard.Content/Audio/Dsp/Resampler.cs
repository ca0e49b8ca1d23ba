/*
 * Resamples a sound to a target rate, but hands back the same instance when the rates already
 * match, so its sample array is then shared.
 */
using NWaves.Signals;

namespace Ironyard.Content.Audio.Dsp;

/// <summary>Converts between sample rates with NWaves's band-limited (windowed-sinc) resampler.</summary>
public static class Resampler
{
    public static Sound ToRate(Sound sound, int targetRate)
    {
        if (sound.SampleRate == targetRate)
            return sound;
        var converted = new NWaves.Operations.Resampler().Resample(new DiscreteSignal(sound.SampleRate, sound.Samples), targetRate);
        return new Sound(converted.Samples, targetRate);
    }
}
