using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Tests.Maps;

/// <summary>Cutting a big mesh into ground tiles must keep every triangle exactly once, with its own vertex data.</summary>
public class MeshTilesTests
{
    /// <summary>A strip of separate coloured triangles along x and z, some straddling tile edges.</summary>
    private static Mesh Field(int count, float spacing)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Rgba32>();
        var idx = new List<ushort>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(i * spacing, i % 3, (i * 7 % 11) * spacing);
            foreach (var corner in new[] { at, at + new Vector3(3, 0, 0), at + new Vector3(0, 1, 3) })
            {
                idx.Add((ushort)p.Count);
                p.Add(corner);
                n.Add(Vector3.Normalize(new Vector3(i, 1, 0)));
                c.Add(new Rgba32((byte)i, (byte)(i * 3), 7, 255));
            }
        }
        return new Mesh("Field", p.ToArray(), n.ToArray(), c.ToArray(), idx.ToArray());
    }

    private static IEnumerable<string> Triangles(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
            yield return string.Join(" | ", Enumerable.Range(0, 3).Select(k => m.Indices[t + k]).Select(v => $"{m.Positions[v]} {m.Normals[v]} {m.Colors[v]}"));
    }

    [Theory]
    [InlineData(200, 2.5f, 16f)]
    [InlineData(60, 10f, 7f)]
    [InlineData(500, 1f, 4f)]
    public void The_tiles_hold_every_triangle_once_with_its_vertex_data(int count, float spacing, float tileSize)
    {
        var source = Field(count, spacing);
        var tiles = MeshTiles.Split(source, tileSize);

        Assert.True(tiles.Length > 1);
        Assert.Equal(Triangles(source).Order(), tiles.SelectMany(Triangles).Order());
        foreach (var tile in tiles)
        {
            Assert.All(tile.Indices, i => Assert.InRange(i, 0, tile.Positions.Length - 1));
            Assert.Equal(tile.Indices.Distinct().Count(), tile.Positions.Length); // no vertex it does not use
            // A tile spans one tile of triangle centres (a block of them for sparse tiles gathered), plus the reach of the triangles themselves.
            float reach = (tile.Indices.Length / 3 >= MeshTiles.SparseTriangles ? tileSize : tileSize * MeshTiles.SparseBlock) + 3.01f;
            Assert.True(tile.Bounds.Size.X <= reach && tile.Bounds.Size.Z <= reach, $"{tile.Name} spans {tile.Bounds.Size}");
        }
    }

    /// <summary>
    /// A dense patch and a thin line of triangles running off from it: the line's tiles each hold a few
    /// triangles, and would each be a draw call of their own.
    /// </summary>
    [Fact]
    public void Sparse_tiles_are_gathered_by_block_and_dense_ones_stay_alone()
    {
        var p = new List<Vector3>();
        var idx = new List<ushort>();
        void Triangle(Vector3 at)
        {
            foreach (var corner in new[] { at, at + new Vector3(0.5f, 0, 0), at + new Vector3(0, 0, 0.5f) })
            {
                idx.Add((ushort)p.Count);
                p.Add(corner);
            }
        }
        for (int i = 0; i < 100; i++) Triangle(new Vector3(1 + i % 10, 0, 1 + i / 10)); // dense, in the first tile
        for (int x = 16; x < 16 * 12; x += 8) Triangle(new Vector3(x + 1, 0, 1)); // two a tile along x, 11 tiles
        var source = new Mesh("Street", p.ToArray(), p.Select(_ => Vector3.UnitY).ToArray(), p.Select(_ => new Rgba32(9, 9, 9, 255)).ToArray(), idx.ToArray());

        var tiles = MeshTiles.Split(source, 16f);

        Assert.Equal(Triangles(source).Order(), tiles.SelectMany(Triangles).Order());
        // The dense tile alone; the line's tiles 1 to 3 in the first block, 4 to 7 and 8 to 11 in the next two.
        Assert.Equal([100, 6, 8, 8], tiles.Select(t => t.Indices.Length / 3));
    }

    [Fact]
    public void A_mesh_within_one_tile_stays_as_it_is()
    {
        var small = Field(3, 0.5f);
        Assert.Same(small, Assert.Single(MeshTiles.Split(small, 50f)));
    }
}
