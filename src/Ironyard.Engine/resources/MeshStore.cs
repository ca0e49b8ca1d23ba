using System.Collections.Concurrent;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Resources;

/// <summary>
/// Meshes by resource path ("Meshes/Map1/Ground0" is assets/meshes/Map1/Ground0.mesh), each read once and
/// kept for the run (the backend keeps its upload just as long). Safe to fill from a worker thread.
/// </summary>
public sealed class MeshStore(string assetsFolder)
{
    public const string Prefix = "Meshes/";

    private readonly ConcurrentDictionary<string, Lazy<Mesh?>> meshes = new();
    private readonly ConcurrentDictionary<(string, float), Lazy<Mesh[]>> tiles = new();

    public string FilePath(string path) =>
        Path.Combine(assetsFolder, "meshes", (path.StartsWith(Prefix, StringComparison.Ordinal) ? path[Prefix.Length..] : path) + MeshFile.Extension);

    /// <summary>The mesh at <paramref name="path"/>, or null when there is no such file or it is not a mesh.</summary>
    public Mesh? Get(string path) => meshes.GetOrAdd(path, p => new Lazy<Mesh?>(() => Load(p))).Value;

    /// <summary>The mesh at <paramref name="path"/> cut into ground tiles (<see cref="MeshTiles"/>), cut once; empty when there is none.</summary>
    public Mesh[] Tiles(string path, float tileSize) =>
        tiles.GetOrAdd((path, tileSize), k => new Lazy<Mesh[]>(() => Get(k.Item1) is { } m ? MeshTiles.Split(m, k.Item2) : [])).Value;

    private Mesh? Load(string path)
    {
        string file = FilePath(path);
        if (!File.Exists(file)) return null;
        using var stream = File.OpenRead(file);
        var data = MeshFile.Read(stream);
        if (data == null) return null;
        var colors = new Rgba32[data.Positions.Length];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = new Rgba32(data.Colors[i * 4], data.Colors[i * 4 + 1], data.Colors[i * 4 + 2], data.Colors[i * 4 + 3]);
        return new Mesh(path, data.Positions, data.Normals, colors, data.Indices);
    }
}
