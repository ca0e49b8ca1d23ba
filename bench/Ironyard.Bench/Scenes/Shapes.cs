using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Bench.Scenes;

/// <summary>Flat-shaded test meshes in the engine's convention: left-handed, clockwise front faces seen from outside.</summary>
public static class Shapes
{
    public static Mesh Box(string name, Vector3 size, Rgba32 color)
    {
        var builder = new FlatBuilder();
        Vector3 h = size / 2f;
        Vector3[] c =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
        builder.Quad(c[0], c[3], c[2], c[1], color); // -z, seen from the front (camera at -z)
        builder.Quad(c[5], c[6], c[7], c[4], color); // +z
        builder.Quad(c[4], c[7], c[3], c[0], color); // -x
        builder.Quad(c[1], c[2], c[6], c[5], color); // +x
        builder.Quad(c[3], c[7], c[6], c[2], color); // +y
        builder.Quad(c[4], c[0], c[1], c[5], color); // -y
        return builder.Build(name);
    }

    public static Mesh Cylinder(string name, float radius, float height, int sides, Rgba32 side, Rgba32 cap)
    {
        var builder = new FlatBuilder();
        float y0 = -height / 2f, y1 = height / 2f;
        for (int i = 0; i < sides; i++)
        {
            // Angles grow from +x toward +z, which makes these quads wind clockwise seen from outside.
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 p0 = new(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            Vector3 p1 = new(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            builder.Quad(p0 with { Y = y0 }, p0 with { Y = y1 }, p1 with { Y = y1 }, p1 with { Y = y0 }, side);
            builder.Triangle(new Vector3(0, y1, 0), p1 with { Y = y1 }, p0 with { Y = y1 }, cap);
            builder.Triangle(new Vector3(0, y0, 0), p0 with { Y = y0 }, p1 with { Y = y0 }, cap);
        }
        return builder.Build(name);
    }

    /// <summary>Collects triangles with one normal per face (flat shading); the normal follows the clockwise rule.</summary>
    private sealed class FlatBuilder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Rgba32> colors = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba32 color)
        {
            // In a left-handed space, Cross(b - a, c - a) of a clockwise triangle points at the viewer.
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                positions.Add(p);
                normals.Add(n);
                colors.Add(color);
            }
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba32 color)
        {
            Triangle(a, b, c, color);
            Triangle(a, c, d, color);
        }

        public Mesh Build(string name)
        {
            var indices = new ushort[positions.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)i;
            return new Mesh(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices);
        }
    }
}
