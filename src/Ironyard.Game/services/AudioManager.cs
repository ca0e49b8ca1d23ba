using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services;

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

    /// <summary>Plays a cue's clip once at the volume its rule gives (clamped to [0, 1]).</summary>
    public void Cue(string name, Rule rule, float passed = 1f)
    {
        if (audioSource == null) return;
        float v = Math.Clamp(VolumeFor(rule, passed), 0f, 1f);
        if (v <= 0f) return;
        audioSource.PlayOneShot(Runtime.Assets.Clip(ClipPath(name)), v);
    }

    public void Tap() => Cue(nameof(Tap), Rule.S);
    public void Coin() => Cue(nameof(Coin), Rule.C);
    public void Gem() => Cue(nameof(Gem), Rule.S);
    public void Add() => Cue(nameof(Add), Rule.S);
    public void Fuse() => Cue(nameof(Fuse), Rule.S);
    public void NewUnlock() => Cue(nameof(NewUnlock), Rule.S);
    public void Been() => Cue(nameof(Been), Rule.S);
    public void HeadShot() => Cue(nameof(HeadShot), Rule.Full);
    public void GoGo() => Cue(nameof(GoGo), Rule.Full);
    public void Pain() => Cue(nameof(Pain), Rule.V);
    public void GetPosition() => Cue(nameof(GetPosition), Rule.Full);
    public void Missile() => Cue(nameof(Missile), Rule.Full);
    public void Succsess() => Cue(nameof(Succsess), Rule.Full);
    public void Blast(float f) => Cue(nameof(Blast), Rule.P, f);
    public void BombBlast() => Cue(nameof(BombBlast), Rule.Full);
    public void Win() => Cue(nameof(Win), Rule.Full);
    public void Lose() => Cue(nameof(Lose), Rule.Full);
    public void OpenBox() => Cue(nameof(OpenBox), Rule.S);
    public void Metal() => Cue(nameof(Metal), Rule.Full);
    public void AirDropGift() => Cue(nameof(AirDropGift), Rule.S);
    public void Card() => Cue(nameof(Card), Rule.S);
    public void MultiKill() => Cue(nameof(MultiKill), Rule.Full);
    public void Incredible() => Cue(nameof(Incredible), Rule.Full);
    public void DoubleKill() => Cue(nameof(DoubleKill), Rule.Full);
    public void TripleKill() => Cue(nameof(TripleKill), Rule.Full);
    public void Save() => Cue(nameof(Save), Rule.Full);
    public void Saved() => Cue(nameof(Saved), Rule.Full);
    public void Lost() => Cue(nameof(Lost), Rule.Full);
    public void Knife() => Cue(nameof(Knife), Rule.Full);
    public void ClipOut() => Cue(nameof(ClipOut), Rule.Full);
    public void ClipIn() => Cue(nameof(ClipIn), Rule.Full);
    public void WheelOut() => Cue(nameof(WheelOut), Rule.Full);
    public void WheelIn() => Cue(nameof(WheelIn), Rule.Full);
    public void Refill() => Cue(nameof(Refill), Rule.Full);
    public void LevelUp() => Cue(nameof(LevelUp), Rule.S);
    public void PlayHeadShot() => Cue(nameof(PlayHeadShot), Rule.Full);
    /// <summary>The level greeting's second clip once <see cref="add"/> is 1.</summary>
    public void PlayKill() => Cue(add == 1 ? "PlayKill" : nameof(PlayHeadShot), Rule.Full);
    public void NewItem() => Cue(nameof(NewItem), Rule.S);
    public void CoinPassive() => Cue(nameof(CoinPassive), Rule.C);
    public void PlayBagPack() => Cue(nameof(PlayBagPack), Rule.C);
    public void Play2X() => Cue(nameof(Play2X), Rule.S);

    /// <summary>Every cue name, for checks that each has its clip.</summary>
    public static readonly string[] CueNames =
    {
        "Tap", "Coin", "Gem", "Add", "Fuse", "NewUnlock", "Been", "HeadShot", "GoGo", "Pain", "GetPosition", "Missile",
        "Succsess", "Blast", "BombBlast", "Win", "Lose", "OpenBox", "Metal", "AirDropGift", "Card", "MultiKill", "Incredible",
        "DoubleKill", "TripleKill", "Save", "Saved", "Lost", "Knife", "ClipOut", "ClipIn", "WheelOut", "WheelIn", "Refill",
        "LevelUp", "PlayHeadShot", "PlayKill", "NewItem", "CoinPassive", "PlayBagPack", "Play2X",
    };
}

/// <summary>The sound-effects setting ("SoundStatus": 1 on, 0 off).</summary>
public static class SoundSettings
{
    public delegate void OnChange();
    private static float _value = -1f;
    public static OnChange? onChange;

    static SoundSettings() => GameStatics.Register(() =>
    {
        _value = -1f;
        onChange = null;
    });

    public static float Value
    {
        get
        {
            if (_value < 0f) _value = Core.SavedKeys.SoundStatus.ReadFloat();
            return _value;
        }
        set
        {
            _value = value;
            Core.SavedKeys.SoundStatus.WriteFloat(value);
            onChange?.Invoke();
        }
    }
}
