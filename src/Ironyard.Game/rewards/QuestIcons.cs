using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Rewards;

/// <summary>
/// The quests' pictures (the clipboard on the quests button, a tick for a claimed quest, and one mark
/// per quest: flag, crosshair, gun, head, merge arrows), drawn once per run as white shapes with soft
/// edges so a tint colours them. Registered under "Shapes/Quest...".
/// </summary>
public static class QuestIcons
{
    private const int Size = 128;
    private const int Samples = 4;

    /// <summary>A clipboard with its clip and three lines of a list.</summary>
    public static Texture Clipboard(ResourceStore assets) => Get(assets, "Clipboard", (x, y) =>
    {
        bool board = Box(x, y, 0.5f, 0.46f, 0.34f, 0.42f, 0.06f) && !Box(x, y, 0.5f, 0.44f, 0.26f, 0.34f, 0.03f);
        bool clip = Box(x, y, 0.5f, 0.88f, 0.14f, 0.07f, 0.03f);
        bool lines = x is > 0.34f and < 0.66f && (Near(y, 0.62f) || Near(y, 0.46f) || Near(y, 0.3f));
        return board || clip || lines;
    });

    /// <summary>A bold tick.</summary>
    public static Texture Tick(ResourceStore assets) => Get(assets, "Tick", (x, y) =>
        Segment(x, y, 0.16f, 0.5f, 0.4f, 0.24f, 0.09f) || Segment(x, y, 0.4f, 0.24f, 0.86f, 0.76f, 0.09f));

    /// <summary>A flag on a pole: levels played.</summary>
    public static Texture Flag(ResourceStore assets) => Get(assets, "Flag", (x, y) =>
        Box(x, y, 0.26f, 0.5f, 0.045f, 0.42f, 0.02f) || InPolygon(x, y, stackalloc float[] { 0.3f, 0.9f, 0.86f, 0.74f, 0.3f, 0.52f }));

    /// <summary>A crosshair ring with four ticks: enemies killed.</summary>
    public static Texture Crosshair(ResourceStore assets) => Get(assets, "Crosshair", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = r is > 0.26f and < 0.34f;
        bool ticks = (MathF.Abs(dx) < 0.035f && MathF.Abs(dy) is > 0.16f and < 0.46f) || (MathF.Abs(dy) < 0.035f && MathF.Abs(dx) is > 0.16f and < 0.46f);
        return ring || ticks || r < 0.06f;
    });

    /// <summary>A pistol seen from the side: guns bought.</summary>
    public static Texture Pistol(ResourceStore assets) => Get(assets, "Pistol", (x, y) =>
        InPolygon(x, y, stackalloc float[] { 0.08f, 0.76f, 0.92f, 0.76f, 0.92f, 0.58f, 0.42f, 0.58f, 0.36f, 0.18f, 0.13f, 0.18f, 0.2f, 0.58f, 0.08f, 0.58f }));

    /// <summary>A head in a small sight: head shots.</summary>
    public static Texture Head(ResourceStore assets) => Get(assets, "Head", (x, y) =>
    {
        bool head = Ellipse(x, y, 0.5f, 0.6f, 0.2f, 0.23f) || (Ellipse(x, y, 0.5f, 0.12f, 0.36f, 0.24f) && y < 0.3f);
        float dx = x - 0.72f, dy = y - 0.74f, r = MathF.Sqrt(dx * dx + dy * dy);
        bool sight = r is > 0.14f and < 0.2f || (r < 0.24f && (MathF.Abs(dx) < 0.025f || MathF.Abs(dy) < 0.025f));
        return head ^ sight;
    });

    /// <summary>Two arrows meeting in one pointing up: merges.</summary>
    public static Texture Merge(ResourceStore assets) => Get(assets, "Merge", (x, y) =>
        Segment(x, y, 0.2f, 0.12f, 0.5f, 0.5f, 0.07f) || Segment(x, y, 0.8f, 0.12f, 0.5f, 0.5f, 0.07f)
        || Box(x, y, 0.5f, 0.58f, 0.07f, 0.12f, 0f) || InPolygon(x, y, stackalloc float[] { 0.26f, 0.66f, 0.74f, 0.66f, 0.5f, 0.94f }));

    private static bool Near(float v, float at) => MathF.Abs(v - at) < 0.035f;

    private static bool Segment(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = x - (ax + vx * t), dy = y - (ay + vy * t);
        return dx * dx + dy * dy < half * half;
    }

    private static bool InPolygon(float x, float y, ReadOnlySpan<float> pts)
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

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy < 1f;
    }

    private static bool Box(float x, float y, float cx, float cy, float hx, float hy, float radius)
    {
        float qx = MathF.Abs(x - cx) - hx + radius, qy = MathF.Abs(y - cy) - hy + radius;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) < radius;
    }

    private delegate bool Shape(float x, float y);

    /// <summary>Makes (once) a white picture whose alpha is the share of sub-samples inside the shape; y runs up.</summary>
    private static Texture Get(ResourceStore assets, string name, Shape inside)
    {
        string path = "Shapes/Quest" + name;
        if (assets.Texture(path) is { } existing) return existing;
        var px = new byte[Size * Size * 4];
        for (int row = 0; row < Size; row++)
            for (int col = 0; col < Size; col++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside((col + (sx + 0.5f) / Samples) / Size, 1f - (row + (sy + 0.5f) / Samples) / Size)) hits++;
                int i = (row * Size + col) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(hits * 255 / (Samples * Samples));
            }
        var t = new Texture(path, "", Size, Size) { Pixels = px };
        assets.AddTexture(t);
        return t;
    }
}
