using System.Numerics;
using Ironyard.Engine;
using Raylib_cs;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>A colour with its channels already multiplied by alpha, as premultiplied blending wants.</summary>
internal readonly record struct Premultiplied(byte R, byte G, byte B, byte A)
{
    public static Premultiplied From(Rgba32 c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    /// <summary>Additive light: full colour scaled by alpha, adding nothing to coverage.</summary>
    public Premultiplied AsAdditive() => this with { A = 0 };

    public Premultiplied Scaled(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return new((byte)(R * k), (byte)(G * k), (byte)(B * k), (byte)(A * k));
    }
}

/// <summary>
/// Feeds quads into raylib's batch. Everything is a quad (a fan triangle is a quad with a repeated corner),
/// so consecutive draws with one texture stay in one draw call. An optional rotation about a pivot applies
/// to every 2D point written.
/// </summary>
internal sealed class QuadWriter
{
    private Vector2 pivot;
    private float cos = 1f, sin;
    private bool rotated;

    public void SetRotation(Vector2 aroundPivot, float degreesCounterClockwise)
    {
        rotated = degreesCounterClockwise != 0f;
        pivot = aroundPivot;
        float rad = degreesCounterClockwise * (MathF.PI / 180f);
        cos = MathF.Cos(rad);
        sin = MathF.Sin(rad);
    }

    public void ClearRotation()
    {
        rotated = false;
        cos = 1f;
        sin = 0f;
    }

    public static void UseTexture(uint id) => Rlgl.SetTexture(id);

    /// <summary>An axis-aligned quad (before rotation) with a texture rectangle.</summary>
    public void Rect(float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, Premultiplied c)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(x0, y1, u0, vTop);
        Vertex(x0, y0, u0, vBottom);
        Vertex(x1, y0, u1, vBottom);
        Vertex(x1, y1, u1, vTop);
        Rlgl.End();
    }

    /// <summary>A convex fan around points[0], every point sampling one texture coordinate (plain colour).</summary>
    public void SolidFan(ReadOnlySpan<Vector2> points, bool closed, Vector2 uv, Premultiplied c)
    {
        int rim = points.Length - 1;
        if (rim < 2) return;
        int last = closed ? rim : rim - 1;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Each quad (centre, a, b, d) is the two fan triangles (centre, a, b) and (centre, b, d).
        for (int i = 0; i < last; i += 2)
        {
            Vector2 a = points[1 + i];
            Vector2 b = points[1 + (i + 1) % rim];
            Vector2 d = i + 2 <= last ? points[1 + (i + 2) % rim] : b;
            Vertex(points[0], uv);
            Vertex(a, uv);
            Vertex(b, uv);
            Vertex(d, uv);
        }
        Rlgl.End();
    }

    /// <summary>Solid quads, four corners each (as <see cref="UiGeometry.RoundedPieces"/> gives them), all sampling one texture coordinate.</summary>
    public void SolidQuads(ReadOnlySpan<Vector2> corners, Vector2 uv, Premultiplied c)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (Vector2 p in corners) Vertex(p, uv);
        Rlgl.End();
    }

    /// <summary>A fan whose texture coordinates follow each point's place in <paramref name="frame"/>.</summary>
    public void MappedFan(ReadOnlySpan<Vector2> points, Engine.Rendering.Rect frame, Premultiplied c)
    {
        if (points.Length < 3) return;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < points.Length; i += 2)
        {
            Vector2 a = points[i], b = points[i + 1];
            Vector2 d = i + 2 < points.Length ? points[i + 2] : b;
            Mapped(points[0], frame);
            Mapped(a, frame);
            Mapped(b, frame);
            Mapped(d, frame);
        }
        Rlgl.End();
    }

    private void Mapped(Vector2 p, Engine.Rendering.Rect frame) =>
        Vertex(p.X, p.Y, (p.X - frame.X) / frame.Width, 1f - (p.Y - frame.Y) / frame.Height);

    private void Vertex(Vector2 p, Vector2 uv) => Vertex(p.X, p.Y, uv.X, uv.Y);

    private void Vertex(float x, float y, float u, float v)
    {
        if (rotated)
        {
            float dx = x - pivot.X, dy = y - pivot.Y;
            x = pivot.X + dx * cos - dy * sin;
            y = pivot.Y + dx * sin + dy * cos;
        }
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }
}
