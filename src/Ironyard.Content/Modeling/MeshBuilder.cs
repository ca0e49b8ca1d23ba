using System.Numerics;
using Ironyard.Content.Imaging;
using Ironyard.Engine.Resources;

namespace Ironyard.Content.Modeling;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles in the game's left-handed space. Every face gets its own
/// corners and one normal, and its colour is nudged a little at random so that neighbouring facets read
/// apart. Faces are wound from an outward hint, so callers never think about corner order.
/// </summary>
public sealed class MeshBuilder(int seed = 1)
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<byte> colors = new();
    private readonly List<ushort> indices = new();
    private readonly Random random = new(seed);
    private readonly Stack<Matrix4x4> saved = new();

    /// <summary>Placement applied to every point added (a prop's position, turn and size).</summary>
    public Matrix4x4 Placement { get; private set; } = Matrix4x4.Identity;

    /// <summary>How much a face's brightness may differ from its colour (0.05 = ±5 %).</summary>
    public float Jitter { get; set; } = 0.05f;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>Places what follows at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees, until disposed.</summary>
    public IDisposable At(Vector3 position, float yaw = 0f, float scale = 1f) =>
        Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position));

    public IDisposable Push(Matrix4x4 local)
    {
        saved.Push(Placement);
        Placement = local * Placement;
        return new Pop(this);
    }

    private sealed class Pop(MeshBuilder owner) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            owner.Placement = owner.saved.Pop();
        }
    }

    /// <summary>A convex polygon (corners in order, either way round) whose front faces <paramref name="outward"/>.</summary>
    public void Face(ReadOnlySpan<Vector3> corners, Vector3 outward, Rgba color)
    {
        if (corners.Length < 3) return;
        Span<Vector3> world = corners.Length <= 16 ? stackalloc Vector3[corners.Length] : new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++) world[i] = Vector3.Transform(corners[i], Placement);
        Vector3 hint = Vector3.TransformNormal(outward, Placement);
        Vector3 n = Newell(world);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        bool flip = Vector3.Dot(n, hint) < 0f;
        if (flip) n = -n;

        var shaded = Shade(color);
        int first = positions.Count;
        for (int i = 0; i < world.Length; i++)
        {
            positions.Add(world[flip ? world.Length - 1 - i : i]);
            normals.Add(n);
            colors.Add(shaded.r); colors.Add(shaded.g); colors.Add(shaded.b); colors.Add(shaded.a);
        }
        // In a left-handed space Cross(b − a, c − a) of a front (clockwise) face points at the viewer,
        // so a fan over the corners in the order whose Newell normal is n is front-facing as it stands.
        for (int i = 1; i + 1 < world.Length; i++)
        {
            indices.Add((ushort)first);
            indices.Add((ushort)(first + i));
            indices.Add((ushort)(first + i + 1));
        }
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Rgba color) => Face([a, b, c], outward, color);

    /// <summary>A thin sheet seen from both sides (leaves, flags): the same triangle facing both ways.</summary>
    public void Sheet(Vector3 a, Vector3 b, Vector3 c, Vector3 up, Rgba color)
    {
        Face([a, b, c], up, color);
        Face([a, b, c], -up, color.Darker(0.15f));
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Rgba color) => Face([a, b, c, d], outward, color);

    /// <summary>Everything added so far as mesh-file data.</summary>
    public MeshFile.Data ToData() => new(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());

    /// <summary>A random number in [0, 1) from this builder's own sequence (for shape variation).</summary>
    public float Next() => random.NextSingle();

    public float Range(float min, float max) => min + (max - min) * random.NextSingle();

    private (byte r, byte g, byte b, byte a) Shade(Rgba c)
    {
        float k = 1f + (random.NextSingle() * 2f - 1f) * Jitter;
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(c.R * k), B(c.G * k), B(c.B * k), B(c.A));
    }

    /// <summary>The polygon's area normal by Newell's method (right-hand rule over the corner order).</summary>
    private static Vector3 Newell(ReadOnlySpan<Vector3> p)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < p.Length; i++)
        {
            Vector3 a = p[i], b = p[(i + 1) % p.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        return n;
    }
}
