using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes out of a few solids (boxes, tapered boxes, prisms, balls)
/// in the engine's left-handed space, with clockwise front faces seen from outside.
/// </summary>
public sealed class LowPoly
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Rgba32> colors = new();

    public int VertexCount => positions.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba32 color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="centre"/>, optionally turned.</summary>
    public LowPoly Box(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Taper(centre, new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, color, rotation);

    /// <summary>
    /// A box whose bottom face (x by z) and top face differ: torsos, helmets, boots. The top may also
    /// be shifted along z (<paramref name="topShiftZ"/>) for a forward or backward slope.
    /// </summary>
    public LowPoly Taper(Vector3 centre, Vector2 bottom, Vector2 top, float height, Color color, Quaternion? rotation = null, float topShiftZ = 0f)
    {
        var q = rotation ?? Quaternion.Identity;
        float h = height / 2f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);
        Vector3[] c =
        [
            P(-bottom.X / 2, -h, -bottom.Y / 2), P(bottom.X / 2, -h, -bottom.Y / 2), P(top.X / 2, h, -top.Y / 2 + topShiftZ), P(-top.X / 2, h, -top.Y / 2 + topShiftZ),
            P(-bottom.X / 2, -h, bottom.Y / 2), P(bottom.X / 2, -h, bottom.Y / 2), P(top.X / 2, h, top.Y / 2 + topShiftZ), P(-top.X / 2, h, top.Y / 2 + topShiftZ),
        ];
        var col = color.ToRgba32();
        // Faces get a slight shade by direction so that flat colours still read as solids.
        Quad(c[0], c[3], c[2], c[1], Shade(col, 0.92f)); // -z (back)
        Quad(c[5], c[6], c[7], c[4], col); // +z (front)
        Quad(c[4], c[7], c[3], c[0], Shade(col, 0.96f)); // -x
        Quad(c[1], c[2], c[6], c[5], Shade(col, 0.96f)); // +x
        Quad(c[3], c[7], c[6], c[2], Shade(col, 1.04f)); // +y
        Quad(c[4], c[0], c[1], c[5], Shade(col, 0.85f)); // -y
        return this;
    }

    /// <summary>A prism of <paramref name="sides"/> sides along local y (turn it with <paramref name="rotation"/>).</summary>
    public LowPoly Prism(Vector3 centre, float radius, float height, int sides, Color color, Quaternion? rotation = null, float topRadius = -1f)
    {
        var q = rotation ?? Quaternion.Identity;
        float r1 = topRadius < 0f ? radius : topRadius;
        float h = height / 2f;
        var col = color.ToRgba32();
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var b0 = P(MathF.Cos(a0) * radius, -h, MathF.Sin(a0) * radius);
            var b1 = P(MathF.Cos(a1) * radius, -h, MathF.Sin(a1) * radius);
            var t0 = P(MathF.Cos(a0) * r1, h, MathF.Sin(a0) * r1);
            var t1 = P(MathF.Cos(a1) * r1, h, MathF.Sin(a1) * r1);
            Quad(b0, t0, t1, b1, col);
            Triangle(P(0, h, 0), t1, t0, Shade(col, 1.04f));
            Triangle(P(0, -h, 0), b0, b1, Shade(col, 0.85f));
        }
        return this;
    }

    /// <summary>A faceted ball (an octahedron split once), squashed by <paramref name="scale"/>.</summary>
    public LowPoly Ball(Vector3 centre, Vector3 scale, Color color)
    {
        var col = color.ToRgba32();
        Vector3[] v = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[][] faces =
        [
            [2, 4, 0], [2, 0, 5], [2, 5, 1], [2, 1, 4], [3, 0, 4], [3, 5, 0], [3, 1, 5], [3, 4, 1],
        ];
        Vector3 S(Vector3 p) => centre + Vector3.Normalize(p) * scale;
        foreach (var f in faces)
        {
            var a = v[f[0]];
            var b = v[f[1]];
            var c = v[f[2]];
            var ab = (a + b) / 2f;
            var bc = (b + c) / 2f;
            var ca = (c + a) / 2f;
            // Wind each face clockwise seen from outside: check against the outward direction.
            void Tri(Vector3 x, Vector3 y, Vector3 z)
            {
                var px = S(x);
                var py = S(y);
                var pz = S(z);
                if (Vector3.Dot(Vector3.Cross(py - px, pz - px), px + py + pz - 3f * centre) < 0f) (py, pz) = (pz, py);
                Triangle(px, py, pz, Shade(col, 0.9f + 0.15f * Vector3.Normalize(x + y + z).Y));
            }
            Tri(a, ab, ca);
            Tri(ab, b, bc);
            Tri(ca, bc, c);
            Tri(ab, bc, ca);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException($"mesh '{name}' has too many vertices");
        var indices = new ushort[positions.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)i;
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices);
    }

    private static Rgba32 Shade(Rgba32 c, float k) =>
        new((byte)Math.Clamp((int)(c.R * k), 0, 255), (byte)Math.Clamp((int)(c.G * k), 0, 255), (byte)Math.Clamp((int)(c.B * k), 0, 255), c.A);
}
