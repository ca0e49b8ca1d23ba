/*
 * Runs the game without a window or sound device while keeping a record of its audio.
 * RecordingGame builds a Runtime on a RecordingBackend, which hands window, drawing and input to a
 * null backend and sound to RecordingAudio. Each Play call there adds a Voice, and later stop and
 * volume calls change that same object, so tests can hold one and watch it. The preference store
 * is installed globally, so the game built last decides which one is in use.
 */
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Resources;
using Ironyard.Game.Platform;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Audio;

/// <summary>The silent backend, except that it remembers every sound started and every voice's volume.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public sealed class Voice(int id, string path, float volume, bool loop)
    {
        public int Id { get; } = id;
        public string Path { get; } = path;
        public float Volume { get; set; } = volume;
        public bool Loop { get; } = loop;
        public bool Stopped { get; set; }
    }

    private int next = 1;
    public List<Voice> Started { get; } = new();
    public bool DeviceReady => false;
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; private set; }

    /// <summary>
    /// The file path itself serves as the clip, so that Play can work out the resource path from
    /// it.
    /// </summary>
    public object? LoadClip(string file) => file;

    public int Play(object? clip, float volume, float pitch, bool loop)
    {
        string file = (string)clip!;
        string sounds = System.IO.Path.DirectorySeparatorChar + "sounds" + System.IO.Path.DirectorySeparatorChar;
        // Keeps what lies between the last "sounds" folder and the four-character extension, with
        // forward slashes: ".../sounds/Cues/Tap.wav" becomes "Cues/Tap".
        string path = file[(file.LastIndexOf(sounds, StringComparison.Ordinal) + sounds.Length)..^4].Replace('\\', '/');
        var v = new Voice(next++, path, volume, loop);
        Started.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v) v.Stopped = true;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Find(voice) is { } v) v.Volume = volume;
    }

    public void SetVoicePitch(int voice, float pitch) { }
    /// <summary>
    /// No time passes for a voice here, so a one-shot counts as finished at once and a loop plays
    /// until stopped.
    /// </summary>
    public bool IsPlaying(int voice) => Find(voice) is { Stopped: false, Loop: true };
    public void PauseAll() => Paused = true;
    public void ResumeAll() => Paused = false;
    public void Update() { }

    private Voice? Find(int id) => Started.Find(v => v.Id == id);
}

/// <summary>A null backend whose sound output is recorded.</summary>
public sealed class RecordingBackend : IBackend
{
    private readonly NullBackend inner = new();
    public RecordingAudio Recorder { get; } = new();
    public IWindow Window => inner;
    public IRenderer Renderer => inner;
    public IAudioBackend Audio => Recorder;
    public IInputSource Input => inner;
    public void Dispose() { }
}

/// <summary>The real game on a recording backend, driven frame by frame.</summary>
public sealed class RecordingGame
{
    public RecordingGame(MemoryPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Use(Store);
        Backend = new RecordingBackend();
        // A fixed date and seed keep runs repeatable.
        Runtime = new Runtime(Backend, new FakeWallClock(new DateTime(2026, 5, 1, 9, 30, 0)), new SeededRandom(1), AssetFolder.Find());
        IronyardGame.Register(Runtime);
    }

    public MemoryPreferenceStore Store { get; }
    public RecordingBackend Backend { get; }
    public RecordingAudio Sound => Backend.Recorder;
    public Runtime Runtime { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(1f / 30f);
    }

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs none; 5
        // seconds allow at most 150 frames.
        for (int i = 0; i < seconds * 30 && !condition(); i++) Runtime.RunFrame(1f / 30f);
        return condition();
    }

    /// <summary>Past the first run's training level and into the board on a second launch.</summary>
    public static RecordingGame OnBoard()
    {
        // The first game runs only to fill the store. Handing that store to a second game makes
        // its launch lead to the board instead of the training level.
        var first = new RecordingGame();
        first.Runtime.StartWith(SceneNames.Splash);
        first.RunUntil(() => first.Runtime.ActiveSceneName == SceneNames.Map1, 10f);
        var game = new RecordingGame(first.Store);
        game.Runtime.StartWith(SceneNames.Splash);
        game.RunUntil(() => game.Runtime.ActiveSceneName == SceneNames.Merge, 10f);
        game.Frames(2);
        return game;
    }
}
