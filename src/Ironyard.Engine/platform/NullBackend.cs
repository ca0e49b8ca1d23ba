using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Platform;

/// <summary>No window, no sound: the real game loop with nothing drawn. Input comes from scripts.</summary>
public sealed class NullBackend : IBackend, IWindow, IRenderer, IInputSource
{
    public IWindow Window => this;
    public IRenderer Renderer => this;
    public IAudioBackend Audio { get; } = new NullAudio();
    public IInputSource Input => this;
    public IClipboard Clipboard { get; } = new MemoryClipboard();

    /// <summary>Whether the (imagined) window is in front; a test sets it to play the player switching away.</summary>
    public bool Focused { get; set; } = true;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool CloseRequested { get; set; }
    public int TargetFrameRate { get; set; }
    public int FramesRendered { get; private set; }

    public void Present() { }
    public void ToggleFullscreen() { }
    public void SaveScreenshot(string file) { }
    public void Render(RenderFrame frame) => FramesRendered++;

    /// <summary>Meshes handed over ahead of their first draw (<see cref="IRenderer.Upload(Mesh)"/>).</summary>
    public List<Mesh> Uploaded { get; } = new();

    public void Upload(Mesh mesh) => Uploaded.Add(mesh);

    /// <summary>An average glyph is about half its size wide; near enough for layout without a font.</summary>
    public float MeasureText(string text, float fontSize) => text.Length * fontSize * 0.52f;

    public void Poll(RawInput into) { }
    public void Dispose() { }
}

/// <summary>Silent audio that still tracks what would be playing, so tests can read it.</summary>
public sealed class NullAudio : IAudioBackend
{
    private int nextVoice = 1;
    private readonly Dictionary<int, (object? Clip, bool Loop)> voices = new();

    public bool DeviceReady => false;
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; private set; }
    public int PlayCount { get; private set; }

    public object? LoadClip(string file) => file;

    public int Play(object? clip, float volume, float pitch, bool loop)
    {
        PlayCount++;
        int id = nextVoice++;
        if (loop) voices[id] = (clip, loop);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void SetVoiceVolume(int voice, float volume) { }
    public void SetVoicePitch(int voice, float pitch) { }
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
    public void PauseAll() => Paused = true;
    public void ResumeAll() => Paused = false;
    public void Update() { }
}
