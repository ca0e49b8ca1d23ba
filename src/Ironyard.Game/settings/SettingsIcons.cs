/*
 * Turns point-in-shape tests into textures. Each icon method hands Get a name and a test over a
 * unit square, built from inline comparisons and the Arc, Ellipse and RoundedBox helpers. Get
 * looks the path up in the ResourceStore and returns what it finds; otherwise it runs the test
 * across the pixel grid, stores coverage as alpha and adds the texture to the store. That store is
 * the only cache, so a test runs only when its path is not found there.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Services;

/// <summary>
/// The settings icons (gear, speaker, note, buzzing phone, crosshair), drawn once per run as white
/// shapes with soft edges so any tint colours them. Registered under "Shapes/Icon...".
/// </summary>
public static class SettingsIcons
{
    private const int Size = 128;
    private const int Samples = 4; // per axis, for smooth edges

    public static Texture Gear(ResourceStore assets) => Get(assets, "Gear", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        const int teeth = 8;
        // Atan2 is negative below the centre and % keeps the sign, so 1 is added and the result
        // wrapped again to land in [0, 1): -0.25 becomes 0.75. Without this the lower half would
        // have no teeth.
        float phase = (a / (2f * MathF.PI) * teeth % 1f + 1f) % 1f;
        float outer = phase is > 0.2f and < 0.62f ? 0.47f : 0.37f;
        return r < outer && r > 0.15f;
    });

    public static Texture Speaker(ResourceStore assets) => Get(assets, "Speaker", (x, y) =>
    {
        bool body = x is > 0.12f and < 0.3f && y is > 0.37f and < 0.63f;
        // Half the cone's height: 0.13 at x = 0.3, equal to the body's half height so the two join
        // without a step, widening to about 0.42 at x = 0.52.
        float spread = 0.13f + (x - 0.3f) * 1.3f;
        bool cone = x is >= 0.3f and < 0.52f && MathF.Abs(y - 0.5f) < spread;
        return body || cone || Arc(x, y, 0.5f, 0.5f, 0.17f, 0.055f, 50f) || Arc(x, y, 0.5f, 0.5f, 0.31f, 0.055f, 50f);
    });

    public static Texture Note(ResourceStore assets) => Get(assets, "Note", (x, y) =>
    {
        bool head1 = Ellipse(x, y, 0.3f, 0.26f, 0.13f, 0.095f);
        bool head2 = Ellipse(x, y, 0.72f, 0.33f, 0.13f, 0.095f);
        bool stem1 = x is > 0.38f and < 0.44f && y is > 0.26f and < 0.82f;
        bool stem2 = x is > 0.8f and < 0.86f && y is > 0.33f and < 0.88f;
        // The beam slopes up from the first stem to the second.
        float top = 0.82f + (x - 0.38f) / 0.48f * 0.06f;
        // The top edge runs from 0.82 at the first stem's left side to 0.88 at the second's right
        // side, matching the stem tops so the beam ends flush.
        bool beam = x is > 0.38f and < 0.86f && y < top && y > top - 0.12f;
        return head1 || head2 || stem1 || stem2 || beam;
    });

    public static Texture Buzz(ResourceStore assets) => Get(assets, "Buzz", (x, y) =>
    {
        bool outer = RoundedBox(x, y, 0.5f, 0.5f, 0.17f, 0.34f, 0.06f);
        bool inner = RoundedBox(x, y, 0.5f, 0.5f, 0.11f, 0.27f, 0.03f);
        bool button = Ellipse(x, y, 0.5f, 0.22f, 0.035f, 0.035f);
        bool waves = Arc(x, y, 0.5f, 0.5f, 0.29f, 0.05f, 30f) || Arc(x, y, 0.5f, 0.5f, 0.41f, 0.05f, 30f);
        return (outer && !inner) || button || waves;
    });

    public static Texture Crosshair(ResourceStore assets) => Get(assets, "Crosshair", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = r is > 0.27f and < 0.34f;
        bool ticks = (MathF.Abs(dx) < 0.035f && MathF.Abs(dy) is > 0.17f and < 0.47f)
                     || (MathF.Abs(dy) < 0.035f && MathF.Abs(dx) is > 0.17f and < 0.47f);
        return ring || ticks || r < 0.06f;
    });

    /// <summary>A piece of ring opening to the right, within ±<paramref name="halfDegrees"/> of the horizontal.</summary>
    private static bool Arc(float x, float y, float cx, float cy, float radius, float thickness, float halfDegrees)
    {
        float dx = x - cx, dy = y - cy;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // The thickness is split evenly about the radius: 0.17 with 0.055 covers distances from
        // 0.1425 to 0.1975.
        if (MathF.Abs(r - radius) > thickness / 2f || dx <= 0f) return false;
        return MathF.Abs(MathF.Atan2(dy, dx)) * Mathf.Rad2Deg < halfDegrees;
    }

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        return u * u + v * v < 1f;
    }

    private static bool RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float radius)
    {
        // Measures from a core box shrunk by the radius, so the radius must not exceed either half
        // size. Beyond a core corner both parts are positive and their length rounds the corner;
        // inside the core the larger, negative one counts.
        float qx = MathF.Abs(x - cx) - (hw - radius), qy = MathF.Abs(y - cy) - (hh - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) < radius;
    }

    /// <summary>
    /// Makes (once) a white picture whose coverage is the share of sub-samples inside the shape; y runs
    /// up. Only pixels whose corners disagree (the edges) are sub-sampled, which keeps it quick.
    /// </summary>
    private static Texture Get(ResourceStore assets, string name, Func<float, float, bool> inside)
    {
        string path = "Shapes/Icon" + name;
        if (assets.Texture(path) is { } existing) return existing;
        // One more corner than pixels each way, because neighbouring pixels share corners and each
        // is then tested once.
        var corner = new bool[(Size + 1) * (Size + 1)];
        for (int row = 0; row <= Size; row++)
            for (int col = 0; col <= Size; col++)
                corner[row * (Size + 1) + col] = inside(col / (float)Size, 1f - row / (float)Size);
        var px = new byte[Size * Size * 4];
        for (int row = 0; row < Size; row++)
            for (int col = 0; col < Size; col++)
            {
                int c0 = row * (Size + 1) + col;
                bool a = corner[c0], b = corner[c0 + 1], c = corner[c0 + Size + 1], d = corner[c0 + Size + 2];
                int alpha;
                // Four agreeing corners settle the pixel unsampled, so a detail must be wider than
                // a pixel (1/128, about 0.008) to be sure of showing.
                if (a == b && b == c && c == d) alpha = a ? 255 : 0;
                else
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                        for (int sx = 0; sx < Samples; sx++)
                        {
                            float x = (col + (sx + 0.5f) / Samples) / Size;
                            float y = 1f - (row + (sy + 0.5f) / Samples) / Size;
                            if (inside(x, y)) hits++;
                        }
                    // Integer division rounds down: 8 hits of 16 give 127, and 16 give 255.
                    alpha = hits * 255 / (Samples * Samples);
                }
                int i = (row * Size + col) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)alpha;
            }
        var t = new Texture(path, "", Size, Size) { Pixels = px };
        assets.AddTexture(t);
        return t;
    }
}
