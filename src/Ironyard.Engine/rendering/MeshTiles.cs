using System.Numerics;

namespace Ironyard.Engine.Rendering;

/// <summary>
/// Cuts a large static mesh into square tiles on the ground plane (x, z), so that the parts out of view
/// can be skipped instead of drawing the whole mesh every frame. Each triangle goes whole to the tile
/// its centre lies in; the tiles together hold exactly the triangles of the source, in their order.
/// A tile of only a few triangles (the end of a fence, a kerb's corner) would cost a whole draw call
/// for almost nothing, so such tiles are gathered into one mesh a block of
/// <see cref="SparseBlock"/> x <see cref="SparseBlock"/> tiles, which is still left out when out of view.
/// </summary>
public static class MeshTiles
{
    /// <summary>A tile with fewer triangles than this joins the other sparse tiles of its block.</summary>
    public const int SparseTriangles = 32;

    /// <summary>Tiles a side of the block sparse tiles are gathered in.</summary>
    public const int SparseBlock = 4;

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

        // Each dense tile on its own; the sparse ones of a block together, in the place of the block's first.
        var result = new List<Mesh>(tiles.Count);
        var blocks = new Dictionary<int, List<int>>();
        var order = new List<(int Key, bool Block)>();
        foreach (var key in tiles.Keys.Order())
        {
            var list = tiles[key];
            if (list.Count >= SparseTriangles)
            {
                order.Add((key, false));
                continue;
            }
            int block = key / columns / SparseBlock * columns + key % columns / SparseBlock;
            if (!blocks.TryGetValue(block, out var gathered))
            {
                blocks[block] = gathered = new List<int>();
                order.Add((block, true));
            }
            gathered.AddRange(list);
        }
        foreach (var (key, block) in order)
            result.Add(block ? Build(source, blocks[key], $"{source.Name}#b{key}") : Build(source, tiles[key], $"{source.Name}#{key}"));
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
