using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Settings;

namespace Ironyard.Game.Services.Audio;

/// <summary>
/// The one sound player of the game: every short sound is a named cue played once over whatever is
/// playing, at a volume fixed by the cue's rule. Lives across scene switches.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? me;

    /// <summary>Volume of the next <see cref="Pain"/> cue, set by its caller.</summary>
    public float vol = 1f;
    /// <summary>Offset of the clip <see cref="PlayKill"/> plays from the level greeting's clip.</summary>
    public int add;

    public AudioSource? audioSource;

    static AudioManager() => GameStatics.Register(() => me = null);

    /// <summary>How a cue's volume is chosen.</summary>
    public enum Rule
    {
        /// <summary>The sound setting.</summary>
        S,
        /// <summary>The sound setting when the global volume is above 0.95 (the merge screen), else full.</summary>
        C,
        /// <summary>Full volume (level scenes, whose global volume carries the setting).</summary>
        Full,
        /// <summary>The <see cref="vol"/> field.</summary>
        V,
        /// <summary>The volume the caller passes.</summary>
        P,
    }

    /// <summary>The resource path of each cue's clip.</summary>
    public static string ClipPath(string cue) => "Cues/" + cue;

    /// <summary>
    /// The clip of each position of <see cref="allClips"/>, by cue name. Positions 23 and 38 to 43 are
    /// not played by any cue; 37 is the clip <see cref="PlayKill"/> plays once <see cref="add"/> is 1.
    /// </summary>
    public static readonly string?[] ClipOrder =
    {
        "Tap", "Coin", "Gem", "Add", "Fuse", "NewUnlock", "Been", "HeadShot", "GoGo", "Pain",
        "GetPosition", "Missile", "Succsess", "Blast", "BombBlast", "Win", "Lose", "OpenBox", "Metal", "AirDropGift",
        "Card", "MultiKill", "Incredible", null, "DoubleKill", "TripleKill", "Save", "Saved", "Lost", "Knife",
        "ClipOut", "ClipIn", "WheelOut", "WheelIn", "Refill", "LevelUp", "PlayHeadShot", "PlayKill", null, null,
        null, null, null, null, "NewItem", "CoinPassive", "PlayBagPack", "Play2X", "Refused",
    };

    /// <summary>The cue clips by position; each is loaded the first time its cue plays.</summary>
    public readonly AudioClip?[] allClips = new AudioClip?[ClipOrder.Length];

    protected override void OnCreated()
    {
        if (me == null || !me.IsAlive)
        {
            me = this;
            GameObject.MarkPersistent();
            audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        }
        else if (me != this)
            Runtime.Destroy(GameObject);
    }

    /// <summary>The volume a rule gives now.</summary>
    public float VolumeFor(Rule rule, float passed = 1f) => rule switch
    {
        Rule.S => SoundSettings.Value,
        Rule.C => Runtime.Audio.Volume > 0.95f ? SoundSettings.Value : 1f,
        Rule.Full => 1f,
        Rule.V => vol,
        _ => passed,
    };

    /// <summary>The clip at a position of <see cref="allClips"/>, loading it on first use; null for an unused or missing position.</summary>
    public AudioClip? ClipAt(int position)
    {
        if ((uint)position >= (uint)allClips.Length) return null;
        if (allClips[position] == null && ClipOrder[position] is { } name && GameObject.Runtime is { } rt)
            allClips[position] = rt.Assets.Clip(ClipPath(name));
        return allClips[position];
    }

    /// <summary>
    /// Plays the clip at a position once over whatever is playing, at the volume its rule gives. The
    /// volume is kept within [0, 1]: callers pass loudness in other scales (75 for "loud").
    /// </summary>
    public void Cue(int position, Rule rule, float passed = 1f)
    {
        if (audioSource == null || !IsAlive) return;
        float v = VolumeFor(rule, passed);
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v <= 0f) return;
        audioSource.PlayOneShot(ClipAt(position), v);
    }

    public void Tap() => Cue(0, Rule.S);
    public void Coin() => Cue(1, Rule.C);
    public void Gem() => Cue(2, Rule.S);
    public void Add() => Cue(3, Rule.S);
    public void Fuse() => Cue(4, Rule.S);
    public void NewUnlock() => Cue(5, Rule.S);
    public void Been() => Cue(6, Rule.S);
    public void HeadShot() => Cue(7, Rule.Full);
    public void GoGo() => Cue(8, Rule.Full);
    public void Pain() => Cue(9, Rule.V);
    public void GetPosition() => Cue(10, Rule.Full);
    public void Missile() => Cue(11, Rule.Full);
    public void Succsess() => Cue(12, Rule.Full);
    public void Blast(float f) => Cue(13, Rule.P, f);
    public void BombBlast() => Cue(14, Rule.Full);
    public void Win() => Cue(15, Rule.Full);
    public void Lose() => Cue(16, Rule.Full);
    public void OpenBox() => Cue(17, Rule.S);
    public void Metal() => Cue(18, Rule.Full);
    public void AirDropGift() => Cue(19, Rule.S);
    public void Card() => Cue(20, Rule.S);
    public void MultiKill() => Cue(21, Rule.Full);
    public void Incredible() => Cue(22, Rule.Full);
    public void DoubleKill() => Cue(24, Rule.Full);
    public void TripleKill() => Cue(25, Rule.Full);
    public void Save() => Cue(26, Rule.Full);
    public void Saved() => Cue(27, Rule.Full);
    public void Lost() => Cue(28, Rule.Full);
    public void Knife() => Cue(29, Rule.Full);
    public void ClipOut() => Cue(30, Rule.Full);
    public void ClipIn() => Cue(31, Rule.Full);
    public void WheelOut() => Cue(32, Rule.Full);
    public void WheelIn() => Cue(33, Rule.Full);
    public void Refill() => Cue(34, Rule.Full);
    public void LevelUp() => Cue(35, Rule.S);
    public void PlayHeadShot() => Cue(36, Rule.Full);
    /// <summary>The level greeting's second clip once <see cref="add"/> is 1.</summary>
    public void PlayKill() => Cue(36 + add, Rule.Full);
    public void NewItem() => Cue(44, Rule.S);
    public void CoinPassive() => Cue(45, Rule.C);
    public void PlayBagPack() => Cue(46, Rule.C);
    public void Play2X() => Cue(47, Rule.S);
    /// <summary>An action the player asked for cannot be done now (too few coins or gems, no video ready).</summary>
    public void Refused() => Cue(48, Rule.S);

    /// <summary>Every cue name, for checks that each has its clip.</summary>
    public static readonly string[] CueNames = ClipOrder.OfType<string>().ToArray();
}
