using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Settings;

namespace Ironyard.Game.Services.Audio;

/// <summary>
/// A scene's music loop. Its volume follows the music setting at once; <see cref="Stop"/> silences it
/// until <see cref="Play"/>, whatever the setting does meanwhile.
/// </summary>
public sealed class BackGroundMusic : Component
{
    /// <summary>The music of the scene started last.</summary>
    public static BackGroundMusic? me;

    static BackGroundMusic() => GameStatics.Register(() => me = null);

    /// <summary>The music loops of the board and of the shooting levels.</summary>
    public const string MergeMusic = "Music/Merge", LevelMusic = "Music/Level";

    public AudioSource? asc;
    /// <summary>The music's full volume.</summary>
    public float volume = 0.7f;
    public bool _paused;

    /// <summary>Puts a looping music source on a new object of the scene being built.</summary>
    public static BackGroundMusic AddTo(Runtime runtime, string clipPath, float volume)
    {
        var go = new GameObject("BackGroundMusic");
        var source = go.AddComponent(new AudioSource { Clip = runtime.Assets.Clip(clipPath), Loop = true, Volume = 0f });
        var music = go.AddComponent(new BackGroundMusic { asc = source, volume = volume });
        runtime.Add(go);
        return music;
    }

    protected override void Start()
    {
        me = this;
        asc ??= GetComponent<AudioSource>();
        MusicSettings.onChange += CheckPlay;
        Play();
        if (asc != null && !asc.IsPlaying) asc.Play();
    }

    protected override void OnDestroyed()
    {
        MusicSettings.onChange -= CheckPlay;
        if (me == this) me = null;
    }

    public void Play()
    {
        _paused = false;
        if (asc != null) asc.Volume = MusicSettings.Value * volume;
    }

    public void Stop()
    {
        _paused = true;
        if (asc != null) asc.Volume = 0f;
    }

    /// <summary>The music setting changed: follow it unless the music was stopped.</summary>
    public void CheckPlay()
    {
        if (asc != null) asc.Volume = _paused ? 0f : MusicSettings.Value * volume;
    }
}
