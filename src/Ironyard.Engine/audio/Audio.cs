namespace Ironyard.Engine.Audio;

/// <summary>A loaded sound: its path, the backend's handle and its length.</summary>
public sealed class AudioClip(string path, object? handle, float length)
{
    public string Path { get; } = path;
    public object? Handle { get; } = handle;
    public float Length { get; } = length;
    public override string ToString() => $"AudioClip({Path})";
}

/// <summary>
/// Global volume and pause over the audio backend. While paused, sounds started are held and begin
/// when output resumes, so nothing played during a pause is lost.
/// </summary>
public sealed class AudioMixer(IAudioBackend backend)
{
    private readonly List<(AudioSource? Source, AudioClip Clip, float Volume, float Pitch, bool Loop)> held = new();
    private float volume = 1f;
    private bool frozen;
    private bool outputPaused;

    public IAudioBackend Backend { get; } = backend;

    /// <summary>The game's own pause (the loading scene, for one).</summary>
    public bool Paused { get; private set; }

    /// <summary>Held by the runtime while the game is frozen behind an overlay. Kept apart from
    /// <see cref="Paused"/> so a freeze ending never resumes sound that the game itself paused.</summary>
    internal bool Frozen
    {
        get => frozen;
        set
        {
            frozen = value;
            ApplyOutput();
        }
    }

    /// <summary>Whether sound output is held now, by the game's pause or by a freeze.</summary>
    public bool OutputPaused => outputPaused;

    /// <summary>Every sound a component asked to play, most recent last (kept short; for tests and the dump).</summary>
    public List<string> RecentlyPlayed { get; } = new();

    /// <summary>The global volume in [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Backend.MasterVolume = volume;
        }
    }

    public void Pause()
    {
        Paused = true;
        ApplyOutput();
    }

    public void Resume()
    {
        Paused = false;
        ApplyOutput();
    }

    private void ApplyOutput()
    {
        bool hold = Paused || frozen;
        if (hold == outputPaused) return;
        outputPaused = hold;
        if (hold)
        {
            Backend.PauseAll();
            return;
        }
        Backend.ResumeAll();
        var start = held.ToArray();
        held.Clear();
        foreach (var h in start)
        {
            int voice = Backend.Play(h.Clip.Handle, h.Volume, h.Pitch, h.Loop);
            h.Source?.Adopt(voice);
        }
    }

    internal int Play(AudioSource? source, AudioClip clip, float vol, float pitch, bool loop)
    {
        vol = Math.Clamp(float.IsNaN(vol) ? 0f : vol, 0f, 1f);
        RecentlyPlayed.Add(clip.Path);
        if (RecentlyPlayed.Count > 64) RecentlyPlayed.RemoveAt(0);
        if (outputPaused)
        {
            held.Add((source, clip, vol, pitch, loop));
            return 0;
        }
        return Backend.Play(clip.Handle, vol, pitch, loop);
    }

    internal void Forget(AudioSource source) => held.RemoveAll(h => h.Source == source);

    internal void Update() => Backend.Update();
}

/// <summary>Plays clips for its object: one main voice (music, loops) and any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    private int voice;
    private float sourceVolume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnShown { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => sourceVolume;
        set
        {
            sourceVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (voice != 0) Mixer.Backend.SetVoiceVolume(voice, Mute ? 0f : sourceVolume);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (voice != 0) Mixer.Backend.SetVoicePitch(voice, pitch);
        }
    }

    public bool IsPlaying => voice != 0 && Mixer.Backend.IsPlaying(voice);

    private AudioMixer Mixer => Runtime.Audio;

    public void Play()
    {
        Stop();
        if (Clip != null) voice = Mixer.Play(this, Clip, Mute ? 0f : sourceVolume, pitch, Loop);
    }

    /// <summary>Plays a clip over whatever is playing; <paramref name="volumeScale"/> is clamped to [0, 1].</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Mute) return;
        Mixer.Play(null, clip, sourceVolume * Math.Clamp(volumeScale, 0f, 1f), pitch, false);
    }

    public void Stop()
    {
        if (voice != 0) Mixer.Backend.Stop(voice);
        voice = 0;
        if (GameObject?.Runtime != null) Mixer.Forget(this);
    }

    internal void Adopt(int newVoice) => voice = newVoice;

    protected internal override void OnShown()
    {
        if (PlayOnShown) Play();
    }

    protected internal override void OnHidden() => Stop();
}
