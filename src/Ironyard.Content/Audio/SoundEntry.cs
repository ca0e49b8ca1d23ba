using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio;

/// <summary>Families of sounds levelled together, so no member of a family startles next to another.</summary>
public enum SoundGroup { Interface, Voice, PlayerGun, EnemyGun, Mechanics, Impact, Explosion, World, Footstep, Music }

/// <summary>One file of the sound set: its resource path (under assets/sounds, no extension) and how it is made.</summary>
/// <param name="TrimDb">offset from the group's loudness, for a cue heard often (quieter) or meant to stand out.</param>
/// <param name="NeedsSpeech">made from a spoken line, so the committed file is kept when the speech tools are missing.</param>
public sealed record SoundEntry(string Path, string Purpose, SoundGroup Group, bool Loops, Func<Sound> Render, double TrimDb = 0, bool NeedsSpeech = false);

/// <summary>The loudness each group is matched to (dB, loudest 150 ms, K-weighted); music sits under the effects.</summary>
public static class LoudnessPlan
{
    public static MasteringTarget For(SoundEntry entry)
    {
        double db = entry.Group switch
        {
            SoundGroup.Interface => -17,
            SoundGroup.Voice => -14,
            SoundGroup.PlayerGun => -11,
            SoundGroup.EnemyGun => -16,
            SoundGroup.Mechanics => -19,
            SoundGroup.Impact => -17,
            SoundGroup.Explosion => -12,
            SoundGroup.World => -19,
            SoundGroup.Footstep => -22,
            _ => -21,
        };
        double fade = entry.Group is SoundGroup.PlayerGun or SoundGroup.EnemyGun or SoundGroup.Explosion or SoundGroup.Music ? 0.08 : 0.02;
        return new MasteringTarget(db + entry.TrimDb, entry.Loops, fade);
    }
}
