/*
 * Plays clips and hands out integer voice ids through which the caller later adjusts, queries or
 * stops a play. The voices table leads from an id to its Voice, and a clip's SlotVoice leads from
 * a slot back to the id using it; Play, Stop and Update must keep the two in step. LoadClip comes
 * first, since Play accepts only a clip it has loaded. Update has to be called regularly, because
 * loop streams run dry without it and ended one-shots stay in the table.
 */
using System.Runtime.InteropServices;
using Ironyard.Engine.Audio;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Audio;

/// <summary>
/// Sound through raylib. One-shot plays use a small pool of aliases per clip (aliases share the clip's
/// samples), so a clip can overlap itself; when all are busy the oldest is cut. Looping plays each get a
/// music stream decoded from the clip's bytes in memory: streams loop without the gap a re-triggered
/// sound leaves, and no file is touched while playing. Without an audio device every call is a no-op.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>How many plays of one clip can sound at once.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Clip> clips = new();
    private readonly List<int> finished = new();
    /// <summary>
    /// Ids start at 1 because 0 means no voice, both as the result of Play and as an entry in
    /// SlotVoice.
    /// </summary>
    private int nextVoice = 1;
    /// <summary>
    /// Stamps each one-shot with its place in the order of plays, so the smallest stamp in a clip
    /// is its oldest play.
    /// </summary>
    private long playCounter;
    private float masterVolume = 1f;

    internal RaylibAudio()
    {
        AlsaMessages.Muted(RaylibApi.InitAudioDevice);
        DeviceReady = RaylibApi.IsAudioDeviceReady();
    }

    public bool DeviceReady { get; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            if (DeviceReady) RaylibApi.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Reads a WAV file once. Null when it cannot be read; a silent clip when there is no device.</summary>
    public object? LoadClip(string file)
    {
        // This clip keeps Loaded false, so Play answers 0 for it, and it is not added to clips
        // because it owns nothing to free.
        if (!DeviceReady) return new Clip(file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Sound {file} could not be read: {e.Message}");
            return null;
        }
        var clip = new Clip(file);
        // Loop streams go on reading these bytes for as long as they play, so they must stay at a
        // fixed address. A managed array could be moved or collected; this block stays put until
        // Dispose frees it.
        clip.Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        clip.Size = bytes.Length;
        bytes.CopyTo(new Span<byte>(clip.Data, bytes.Length));
        fixed (byte* type = ".wav"u8)
        {
            Wave wave = RaylibApi.LoadWaveFromMemory((sbyte*)type, clip.Data, clip.Size);
            // The clip is not yet in clips, so Dispose would never reach its buffer; it has to be
            // freed here.
            if (wave.Data == null)
            {
                NativeMemory.Free(clip.Data);
                Console.Error.WriteLine($"Sound {file} is not a readable WAV file.");
                return null;
            }
            clip.Slots[0] = RaylibApi.LoadSoundFromWave(wave);
            RaylibApi.UnloadWave(wave);
        }
        clip.Loaded = true;
        clips.Add(clip);
        return clip;
    }

    public int Play(object? clip, float volume, float pitch, bool loop)
    {
        if (clip is not Clip { Loaded: true } c) return 0;
        volume = Math.Clamp(volume, 0f, 1f);
        int id = nextVoice++;
        if (loop)
        {
            Music music;
            fixed (byte* type = ".wav"u8) music = RaylibApi.LoadMusicStreamFromMemory((sbyte*)type, c.Data, c.Size);
            if (!RaylibApi.IsMusicValid(music)) return 0;
            music.Looping = true;
            RaylibApi.SetMusicVolume(music, volume);
            RaylibApi.SetMusicPitch(music, pitch);
            RaylibApi.PlayMusicStream(music);
            // Slot -1 marks a music voice, which owns its stream and takes none of the clip's
            // slots.
            voices[id] = new Voice(c, -1) { Music = music };
            return id;
        }

        int slot = FreeSlot(c);
        // The slot may still name an earlier play, either cut now or ended since the last Update.
        // Dropping that voice makes its id unknown, so a late Stop or volume change cannot reach
        // the new sound, and Update cannot clear the new owner.
        if (c.SlotVoice[slot] != 0) voices.Remove(c.SlotVoice[slot]);
        // Slot 0 holds the clip's own sound; the other slots get their alias on first use and keep
        // it until Dispose.
        if (slot > 0 && !c.AliasLoaded[slot])
        {
            c.Slots[slot] = RaylibApi.LoadSoundAlias(c.Slots[0]);
            c.AliasLoaded[slot] = true;
        }
        Sound sound = c.Slots[slot];
        RaylibApi.StopSound(sound);
        RaylibApi.SetSoundVolume(sound, volume);
        RaylibApi.SetSoundPitch(sound, pitch);
        RaylibApi.PlaySound(sound);
        c.SlotVoice[slot] = id;
        c.SlotStarted[slot] = ++playCounter;
        voices[id] = new Voice(c, slot);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            RaylibApi.StopMusicStream(v.Music);
            RaylibApi.UnloadMusicStream(v.Music);
            return;
        }
        RaylibApi.StopSound(v.Clip.Slots[v.Slot]);
        v.Clip.SlotVoice[v.Slot] = 0;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) RaylibApi.SetMusicVolume(v.Music, volume);
        else RaylibApi.SetSoundVolume(v.Clip.Slots[v.Slot], volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) RaylibApi.SetMusicPitch(v.Music, pitch);
        else RaylibApi.SetSoundPitch(v.Clip.Slots[v.Slot], pitch);
    }

    /// <summary>
    /// A voice held by PauseAll still counts as playing, although raylib reports it as silent.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.PausedHere || Sounding(v));

    public void PauseAll()
    {
        foreach (var v in voices.Values)
        {
            // Only voices that are sounding get marked, so ResumeAll restarts exactly those, and a
            // second PauseAll changes nothing.
            if (v.PausedHere || !Sounding(v)) continue;
            if (v.IsMusic) RaylibApi.PauseMusicStream(v.Music);
            else RaylibApi.PauseSound(v.Clip.Slots[v.Slot]);
            v.PausedHere = true;
        }
    }

    public void ResumeAll()
    {
        foreach (var v in voices.Values)
        {
            if (!v.PausedHere) continue;
            if (v.IsMusic) RaylibApi.ResumeMusicStream(v.Music);
            else RaylibApi.ResumeSound(v.Clip.Slots[v.Slot]);
            v.PausedHere = false;
        }
    }

    /// <summary>Keeps the loop streams fed and forgets one-shot voices that have ended.</summary>
    public void Update()
    {
        foreach (var (id, v) in voices)
        {
            // A paused one-shot is silent but not over, so it is kept. Loop voices are never
            // collected here; they leave through Stop or Dispose.
            if (v.IsMusic) RaylibApi.UpdateMusicStream(v.Music);
            else if (!v.PausedHere && !Sounding(v)) finished.Add(id);
        }
        foreach (int id in finished)
        {
            var v = voices[id];
            voices.Remove(id);
            v.Clip.SlotVoice[v.Slot] = 0;
        }
        finished.Clear();
    }

    public void Dispose()
    {
        // The order matters: streams go before the bytes they read, aliases before the sound whose
        // samples they share, and the device last.
        foreach (var v in voices.Values)
            if (v.IsMusic) RaylibApi.UnloadMusicStream(v.Music);
        voices.Clear();
        foreach (var c in clips)
        {
            for (int s = 1; s < VoicesPerClip; s++)
                if (c.AliasLoaded[s]) RaylibApi.UnloadSoundAlias(c.Slots[s]);
            RaylibApi.UnloadSound(c.Slots[0]);
            NativeMemory.Free(c.Data);
        }
        clips.Clear();
        if (DeviceReady) RaylibApi.CloseAudioDevice();
    }

    private static bool Sounding(Voice v) =>
        v.IsMusic ? RaylibApi.IsMusicStreamPlaying(v.Music) : RaylibApi.IsSoundPlaying(v.Clip.Slots[v.Slot]);

    /// <summary>An idle slot, or the one whose play started longest ago. A paused play is not idle.</summary>
    private int FreeSlot(Clip c)
    {
        // With all four slots busy and start stamps 9, 6, 7, 8, oldest moves from 0 to 1 and stays
        // there, so slot 1 is cut. A slot never used has owner 0 and is returned before its
        // unloaded alias could be queried.
        int oldest = 0;
        for (int s = 0; s < VoicesPerClip; s++)
        {
            int owner = c.SlotVoice[s];
            bool busy = owner != 0 && voices.TryGetValue(owner, out var v) && (v.PausedHere || RaylibApi.IsSoundPlaying(c.Slots[s]));
            if (!busy) return s;
            if (c.SlotStarted[s] < c.SlotStarted[oldest]) oldest = s;
        }
        return oldest;
    }

    /// <summary>A loaded sound: its bytes (for loop streams) and its pool of playing slots.</summary>
    private sealed class Clip(string file)
    {
        public string File { get; } = file;
        public bool Loaded;
        public byte* Data;
        public int Size;
        public readonly Sound[] Slots = new Sound[VoicesPerClip];
        public readonly bool[] AliasLoaded = new bool[VoicesPerClip];
        public readonly int[] SlotVoice = new int[VoicesPerClip];
        public readonly long[] SlotStarted = new long[VoicesPerClip];

        public override string ToString() => $"Clip({File})";
    }

    private sealed class Voice(Clip clip, int slot)
    {
        public Clip Clip { get; } = clip;
        public int Slot { get; } = slot;
        public Music Music;
        public bool PausedHere;
        public bool IsMusic => Slot < 0;
    }
}
