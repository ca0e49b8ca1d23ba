namespace Ironyard.Engine.Audio;

/// <summary>
/// Sound output. Every call is harmless when no audio device exists: clips load as silent and play as
/// no-ops. Volumes are clamped to [0, 1] by the implementation.
/// </summary>
public interface IAudioBackend
{
    bool DeviceReady { get; }

    /// <summary>Loads a WAV file once; the handle is kept for the run.</summary>
    object? LoadClip(string file);

    /// <summary>Starts a clip; overlapping plays of one clip are allowed. Returns a voice id, or 0 when nothing plays.</summary>
    int Play(object? clip, float volume, float pitch, bool loop);

    void Stop(int voice);
    void SetVoiceVolume(int voice, float volume);
    void SetVoicePitch(int voice, float pitch);
    bool IsPlaying(int voice);

    /// <summary>Global output volume in [0, 1].</summary>
    float MasterVolume { get; set; }

    /// <summary>Pauses every voice; <see cref="ResumeAll"/> continues them where they were.</summary>
    void PauseAll();
    void ResumeAll();

    /// <summary>Called once per frame so looping voices and streams keep fed.</summary>
    void Update();
}
