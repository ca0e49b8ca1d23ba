using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.UI;

/// <summary>
/// Pictures of the reward panels (the reveal's burst of rays and its crash flash, the rating stars,
/// the showcase padlock, the gem offer's cut gem), drawn once per run with soft edges and registered
/// under "Shapes/Reward...". The white ones take any tint; the gem is drawn in its own colours.
/// </summary>
public static class RewardPictures
{
    private const int Samples = 4; // per axis, for smooth edges

    /// <summary>Sixteen rays from the centre, fading towards the rim: the light behind a revealed gun.</summary>
    public static Texture Burst(ResourceStore assets) => Get(assets, "Burst", 256, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        if (r >= 1f) return Rgba.Clear;
        float a = MathF.Atan2(dy, dx);
        float phase = (a / (2f * MathF.PI) * 16f % 1f + 1f) % 1f;
        // Rays narrow towards the rim, so they read as light rather than a pie.
        float half = 0.22f * (1f - 0.5f * r);
        bool ray = MathF.Abs(phase - 0.5f) < half;
        return ray ? Rgba.White(MathF.Pow(1f - r, 1.4f)) : Rgba.Clear;
    });

    /// <summary>A soft round glow, brightest in the middle: the flash where the two copies crash.</summary>
    public static Texture Glow(ResourceStore assets) => Get(assets, "Glow", 128, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        return r >= 1f ? Rgba.Clear : Rgba.White((1f - r) * (1f - r));
    });

    /// <summary>A five-pointed star with slightly rounded points.</summary>
    public static Texture Star(ResourceStore assets) => Get(assets, "Star", 128, (x, y) =>
        Inside(x, y, StarPoints) ? Rgba.White(1f) : Rgba.Clear);

    /// <summary>A padlock: shackle and body with a keyhole.</summary>
    public static Texture Padlock(ResourceStore assets) => Get(assets, "Padlock", 128, (x, y) =>
    {
        bool body = Box(x, y, 0.5f, 0.36f, 0.3f, 0.22f, 0.05f);
        float dx = x - 0.5f, dy = y - 0.6f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        bool shackle = y > 0.56f && r is > 0.13f and < 0.21f;
        bool legs = y is > 0.5f and <= 0.6f && MathF.Abs(MathF.Abs(x - 0.5f) - 0.17f) < 0.04f;
        float hx = x - 0.5f, hy = y - 0.39f;
        bool hole = hx * hx + hy * hy < 0.055f * 0.055f || (MathF.Abs(hx) < 0.025f && y is > 0.24f and < 0.39f);
        return (body && !hole) || shackle || legs ? Rgba.White(1f) : Rgba.Clear;
    });

    /// <summary>A cut gem seen from the front: a table and crown of light facets over a darker pavilion.</summary>
    public static Texture Gem(ResourceStore assets) => Get(assets, "Gem", 256, (x, y) =>
    {
        // y up. Girdle at 0.62, top at 0.84, point at 0.12.
        if (!Inside(x, y, GemOutline)) return Rgba.Clear;
        if (y > 0.62f)
        {
            if (Inside(x, y, GemTable)) return new Rgba(0.78f, 0.96f, 1f, 1f);
            return x < 0.5f ? new Rgba(0.45f, 0.86f, 1f, 1f) : new Rgba(0.3f, 0.74f, 0.97f, 1f);
        }
        // The pavilion in three facets meeting at the point.
        float mid = MathF.Abs(x - 0.5f) - (y - 0.12f) * 0.33f;
        if (mid < 0f) return new Rgba(0.16f, 0.6f, 0.9f, 1f);
        return x < 0.5f ? new Rgba(0.22f, 0.7f, 0.96f, 1f) : new Rgba(0.1f, 0.46f, 0.8f, 1f);
    });

    private static readonly (float X, float Y)[] StarPoints = MakeStar();
    private static readonly (float X, float Y)[] GemOutline = { (0.1f, 0.62f), (0.28f, 0.84f), (0.72f, 0.84f), (0.9f, 0.62f), (0.5f, 0.12f) };
    private static readonly (float X, float Y)[] GemTable = { (0.34f, 0.84f), (0.66f, 0.84f), (0.74f, 0.62f), (0.26f, 0.62f) };

    private static (float, float)[] MakeStar()
    {
        var p = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            p[i] = (0.5f + r * MathF.Cos(a), 0.48f + r * MathF.Sin(a));
        }
        return p;
    }

    /// <summary>Even-odd point-in-polygon.</summary>
    private static bool Inside(float x, float y, (float X, float Y)[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var (xi, yi) = poly[i];
            var (xj, yj) = poly[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    private static bool Box(float x, float y, float cx, float cy, float hw, float hh, float radius)
    {
        float qx = MathF.Abs(x - cx) - (hw - radius), qy = MathF.Abs(y - cy) - (hh - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) < radius;
    }

    /// <summary>A colour with straight alpha, in 0..1.</summary>
    private readonly record struct Rgba(float R, float G, float B, float A)
    {
        public static readonly Rgba Clear = new(1f, 1f, 1f, 0f);

        public static Rgba White(float alpha) => new(1f, 1f, 1f, alpha);
    }

    /// <summary>Draws a picture by averaging its colour function over a grid of samples per pixel
    /// (x and y in 0..1, y up) and registers it, once per run.</summary>
    private static Texture Get(ResourceStore assets, string name, int size, Func<float, float, Rgba> shade)
    {
        string path = "Shapes/Reward" + name;
        var existing = assets.Texture(path);
        if (existing != null) return existing;
        var px = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int pxl = 0; pxl < size; pxl++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float fx = (pxl + (sx + 0.5f) / Samples) / size;
                        float fy = 1f - (py + (sy + 0.5f) / Samples) / size;
                        var c = shade(fx, fy);
                        // Premultiplied while averaging, so clear samples do not darken the edge.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                int i = (py * size + pxl) * 4;
                float n = Samples * Samples;
                float alpha = a / n;
                px[i] = ToByte(a > 0 ? r / a : 1f);
                px[i + 1] = ToByte(a > 0 ? g / a : 1f);
                px[i + 2] = ToByte(a > 0 ? b / a : 1f);
                px[i + 3] = ToByte(alpha);
            }
        var t = new Texture(path, "", size, size) { Pixels = px };
        assets.AddTexture(t);
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
