using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Rewards;

/// <summary>
/// The reward boxes' pictures (box body, ribbon and bow, a small wheel for the free spin), drawn once
/// per run as white shapes with soft edges so a tint colours them. Registered under "Shapes/Box...".
/// </summary>
public static class BoxIcons
{
    private const int Size = 128;
    private const int Samples = 4;

    /// <summary>The box and its lid, with a gap between them.</summary>
    public static Texture Body(ResourceStore assets) => Get(assets, "Body", (x, y) =>
        RoundBox(x, y, 0.5f, 0.3f, 0.36f, 0.26f, 0.04f) || RoundBox(x, y, 0.5f, 0.64f, 0.42f, 0.08f, 0.04f));

    /// <summary>The ribbon down the middle and the bow on top.</summary>
    public static Texture Ribbon(ResourceStore assets) => Get(assets, "Ribbon", (x, y) =>
    {
        bool band = MathF.Abs(x - 0.5f) < 0.07f && y > 0.04f && y < 0.72f;
        bool loops = Ring(x, y, 0.36f, 0.82f, 0.13f, 0.09f, 0.045f) || Ring(x, y, 0.64f, 0.82f, 0.13f, 0.09f, 0.045f);
        bool knot = Ellipse(x, y, 0.5f, 0.77f, 0.07f, 0.06f);
        return band || loops || knot;
    });

    /// <summary>A wheel of eight segments, every other one cut out, on a rim.</summary>
    public static Texture Wheel(ResourceStore assets) => Get(assets, "Wheel", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.46f) return false;
        if (r > 0.39f || r < 0.08f) return true;
        float a = (MathF.Atan2(dy, dx) / MathF.PI + 1f) * 4f; // 0..8
        return (int)a % 2 == 0;
    });

    private static bool Ring(float x, float y, float cx, float cy, float rx, float ry, float width)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry, d = MathF.Sqrt(dx * dx + dy * dy);
        return d < 1f && d > 1f - width / MathF.Min(rx, ry);
    }

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy < 1f;
    }

    private static bool RoundBox(float x, float y, float cx, float cy, float hx, float hy, float radius)
    {
        float qx = MathF.Abs(x - cx) - hx + radius, qy = MathF.Abs(y - cy) - hy + radius;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) < radius;
    }

    private delegate bool Shape(float x, float y);

    /// <summary>Makes (once) a white picture whose coverage is the share of sub-samples inside; y runs up.</summary>
    private static Texture Get(ResourceStore assets, string name, Shape inside)
    {
        string path = "Shapes/Box" + name;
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
