using System.Numerics;

namespace Ironyard.Engine.Rendering;

/// <summary>
/// Cuts a large static mesh into square tiles on the ground plane (x, z), so that the parts out of view
/// can be skipped instead of drawing the whole mesh every frame. Each triangle goes whole to the tile
/// its centre lies in; the tiles together hold exactly the triangles of the source, in their order.
/// </summary>
public static class MeshTiles
{
    public static Mesh[] Split(Mesh source, float tileSize)
    {
        if (tileSize <= 0f) throw new ArgumentOutOfRangeException(nameof(tileSize));
        var pos = source.Positions;
        var idx = source.Indices;
        if (idx.Length == 0) return [source];

        var min = source.Bounds.Min;
        int columns = Math.Max(1, (int)MathF.Ceiling((source.Bounds.Max.X - min.X) / tileSize));
        var tiles = new Dictionary<int, List<int>>(); // tile key -> first index of each of its triangles
        for (int t = 0; t < idx.Length; t += 3)
        {
            var centre = (pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f;
            int cx = Math.Clamp((int)((centre.X - min.X) / tileSize), 0, columns - 1);
            int cz = Math.Max(0, (int)((centre.Z - min.Z) / tileSize));
            int key = cz * columns + cx;
            if (!tiles.TryGetValue(key, out var list)) tiles[key] = list = new List<int>();
            list.Add(t);
        }
        if (tiles.Count == 1) return [source];

        var result = new List<Mesh>(tiles.Count);
        foreach (var key in tiles.Keys.Order())
            result.Add(Build(source, tiles[key], $"{source.Name}#{key}"));
        return result.ToArray();
    }

    /// <summary>A mesh of the given triangles, with only the vertices they use (so its indices stay small).</summary>
    private static Mesh Build(Mesh source, List<int> triangles, string name)
    {
        var remap = new Dictionary<ushort, ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Rgba32>();
        var uvs = source.UVs is { } given && given.Length == source.Positions.Length ? new List<Vector2>() : null;
        var indices = new ushort[triangles.Count * 3];
        int k = 0;
        foreach (int t in triangles)
            for (int c = 0; c < 3; c++)
            {
                ushort old = source.Indices[t + c];
                if (!remap.TryGetValue(old, out ushort now))
                {
                    now = (ushort)positions.Count;
                    remap[old] = now;
                    positions.Add(source.Positions[old]);
                    normals.Add(source.Normals[old]);
                    colors.Add(source.Colors[old]);
                    uvs?.Add(source.UVs![old]);
                }
                indices[k++] = now;
            }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices) { UVs = uvs?.ToArray() };
    }
}
