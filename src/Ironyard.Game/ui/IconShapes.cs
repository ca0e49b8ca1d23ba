using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.UI;

/// <summary>
/// Interface icons drawn in code: white pictures with soft edges, so any tint colours them, made once
/// per run from a test of which points lie inside the shape, and the shape tests the icons share.
/// </summary>
public static class IconShapes
{
    private const int DefaultSize = 128;
    private const int Samples = 4; // per axis, for smooth edges

    /// <summary>
    /// The picture at <paramref name="path"/>, made the first time: each pixel's coverage is the share
    /// of sub-samples inside the shape (x right, y up, both 0 to 1). Only pixels whose corners disagree
    /// (the edges) are sub-sampled, which keeps it quick. A picture drawn large on screen may ask for
    /// more than the usual 128 pixels a side.
    /// </summary>
    public static Texture Get(ResourceStore assets, string path, Func<float, float, bool> inside, int size = DefaultSize)
    {
        if (assets.Texture(path) is { } existing) return existing;
        var corner = new bool[(size + 1) * (size + 1)];
        for (int row = 0; row <= size; row++)
            for (int col = 0; col <= size; col++)
                corner[row * (size + 1) + col] = inside(col / (float)size, 1f - row / (float)size);
        var px = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                int c0 = row * (size + 1) + col;
                bool a = corner[c0], b = corner[c0 + 1], c = corner[c0 + size + 1], d = corner[c0 + size + 2];
                int alpha;
                if (a == b && b == c && c == d) alpha = a ? 255 : 0;
                else
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                        for (int sx = 0; sx < Samples; sx++)
                            if (inside((col + (sx + 0.5f) / Samples) / size, 1f - (row + (sy + 0.5f) / Samples) / size)) hits++;
                    alpha = hits * 255 / (Samples * Samples);
                }
                int i = (row * size + col) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)alpha;
            }
        var t = new Texture(path, "", size, size) { Pixels = px };
        assets.AddTexture(t);
        return t;
    }

    public static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        return u * u + v * v < 1f;
    }

    /// <summary>A box of half sizes <paramref name="hw"/> by <paramref name="hh"/> with corners of the given radius.</summary>
    public static bool RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float radius)
    {
        float qx = MathF.Abs(x - cx) - (hw - radius), qy = MathF.Abs(y - cy) - (hh - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) < radius;
    }

    /// <summary>Even-odd test against a polygon given as x, y pairs.</summary>
    public static bool InPolygon(float x, float y, ReadOnlySpan<float> pts)
    {
        bool inside = false;
        int n = pts.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = pts[i * 2], yi = pts[i * 2 + 1], xj = pts[j * 2], yj = pts[j * 2 + 1];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    /// <summary>A five-pointed star, a point up, its tips at <paramref name="outer"/> and its notches at <paramref name="inner"/>.</summary>
    public static bool InStar(float x, float y, float cx, float cy, float outer, float inner)
    {
        Span<float> pts = stackalloc float[20];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i * 2] = cx + r * MathF.Cos(a);
            pts[i * 2 + 1] = cy + r * MathF.Sin(a);
        }
        return InPolygon(x, y, pts);
    }
}
