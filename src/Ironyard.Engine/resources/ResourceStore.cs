using System.Buffers.Binary;
using System.Collections.Concurrent;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Resources;

/// <summary>
/// Loads resources by path ("AllGuns/Viper9", "Fire/Rifle1", "Settings") from the assets folder:
/// pictures from pictures/*.png, sounds from sounds/*.wav, data from data/*.json. Each is read once
/// and kept for the run; a missing resource is null, never an exception.
/// </summary>
public sealed class ResourceStore
{
    private readonly IAudioBackend audio;
    // Pictures may be made on a scene's preparation worker while the main thread reads others.
    private readonly ConcurrentDictionary<string, Texture?> textures = new();
    private readonly Dictionary<string, AudioClip?> clips = new();
    private readonly ConcurrentDictionary<string, string?> texts = new();

    public ResourceStore(string assetsFolder, IAudioBackend audio)
    {
        Root = assetsFolder;
        this.audio = audio;
        Meshes = new MeshStore(assetsFolder);
    }

    /// <summary>Meshes from meshes/*.mesh, by paths that start with "Meshes/".</summary>
    public MeshStore Meshes { get; }

    public Mesh? Mesh(string path) => Meshes.Get(path);

    public string Root { get; }

    public string PicturePath(string path) => Path.Combine(Root, "pictures", path + ".png");
    public string SoundPath(string path) => Path.Combine(Root, "sounds", path + ".wav");
    public string DataPath(string path) => Path.Combine(Root, "data", path + ".json");

    public Texture? Texture(string path) => textures.GetOrAdd(path, p =>
    {
        string file = PicturePath(p);
        return PngHeader.TryRead(file, out int w, out int h) ? new Texture(p, file, w, h) : null;
    });

    /// <summary>Registers a picture made in memory under a path (generated icons, test pictures).</summary>
    public void AddTexture(Texture texture) => textures[texture.Path] = texture;

    public AudioClip? Clip(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        string file = SoundPath(path);
        c = File.Exists(file) ? new AudioClip(path, audio.LoadClip(file), WavInfo.DurationOf(file)) : null;
        clips[path] = c;
        return c;
    }

    /// <summary>The text of a data file ("Settings", "Levels/7", "catalogues/guns"), or null.</summary>
    public string? Text(string path) => texts.GetOrAdd(path, p =>
    {
        string file = DataPath(p);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    });

    /// <summary>Reads data files and meshes ahead of need; safe on a worker thread (pictures and sounds load on first use).</summary>
    internal void Warm(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            if (p.StartsWith(MeshStore.Prefix, StringComparison.Ordinal)) Meshes.Get(p);
            else Text(p);
        }
    }
}

/// <summary>Width and height from a PNG's header, without decoding it.</summary>
public static class PngHeader
{
    public static bool TryRead(string file, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(file)) return false;
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(file);
        if (f.Read(head) < 24) return false;
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return width > 0 && height > 0;
    }
}

/// <summary>The duration of a PCM WAV file from its header.</summary>
public static class WavInfo
{
    public static float DurationOf(string file)
    {
        try
        {
            using var f = File.OpenRead(file);
            using var r = new BinaryReader(f);
            if (new string(r.ReadChars(4)) != "RIFF") return 0;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                string id = new(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    f.Position += size - 12;
                }
                else if (id == "data")
                    return byteRate > 0 ? size / (float)byteRate : 0;
                else
                    f.Position += size + (size & 1);
            }
        }
        catch (IOException)
        {
            // A truncated or unreadable file has no usable length.
        }
        return 0;
    }
}

/// <summary>Finds the assets folder: IRONYARD_ASSETS, beside the program, or above the working folder.</summary>
public static class AssetFolder
{
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("IRONYARD_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "data")) || Directory.Exists(Path.Combine(candidate, "pictures")))
                    return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
