using Ironyard.Content.Audio.Dsp;
using Ironyard.Content.Audio.Effects;

namespace Ironyard.Content.Audio.Voice;

/// <summary>
/// The spoken cues as the level plays them: orders and hostage news come over the radio (a squelch
/// before and after), kill-streak calls land on a low hit.
/// </summary>
public static class AnnouncerCues
{
    public static Sound OverRadio(Sound voice, ulong seed)
    {
        int rate = voice.SampleRate;
        double spoken = SpokenSeconds(voice);
        var track = new Track(rate, 0.07 + spoken + 0.15);
        Squelch(track, 0, seed);
        track.Mix(voice.Samples, 0.07);
        Squelch(track, 0.07 + spoken, seed + 1);
        Biquad.LowPass(rate, 5000, 0.7).ProcessInPlace(track.Samples);
        return track.ToSound();
    }

    public static Sound WithImpact(Sound voice, ulong seed)
    {
        int rate = voice.SampleRate;
        var track = new Track(rate, voice.Seconds + 0.6);
        Mechanics.Thump(track, 0, 52, 0.6, 0.5, seed);
        var noise = new NoiseSource(seed + 1);
        var boom = Biquad.LowPass(rate, 700, 0.7);
        track.Render(0, 0.5, t => boom.Process(noise.White()) * Envelope.AttackDecay(t, 0.002, 0.35), 0.3);
        track.Mix(voice.Samples, 0.02, 1.0);
        return track.ToSound();
    }

    /// <summary>Where the words end: the last moment above −35 dB of the line's peak (the room tail is left out).</summary>
    private static double SpokenSeconds(Sound voice)
    {
        double threshold = Level.Peak(voice.Samples) * Mixer.DbToGain(-35);
        int last = voice.Samples.Length - 1;
        while (last > 0 && Math.Abs(voice.Samples[last]) < threshold)
            last--;
        return (double)last / voice.SampleRate;
    }

    /// <summary>A radio key-up: a click and a hiss burst through the radio's narrow band.</summary>
    private static void Squelch(Track track, double at, ulong seed)
    {
        int rate = track.SampleRate;
        var noise = new NoiseSource(seed);
        var band = Biquad.BandPass(rate, 2000, 0.9);
        track.Render(at, 0.06, t => band.Process(noise.White()) * Envelope.Hump(t, 0, 0.005, 0.06), 0.12);
        var key = Biquad.BandPass(rate, 1500, 2);
        track.Render(at, 0.01, t => key.Process(t < 0.0005 ? 1 : 0), 0.6);
    }
}
