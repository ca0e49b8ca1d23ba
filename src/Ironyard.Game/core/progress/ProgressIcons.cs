using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.UI;

namespace Ironyard.Game.Core.Progress;

/// <summary>
/// The pictures of the player's progress on the board (level star, experience spark, energy bolt,
/// speed dial and needle, boost chevrons, video mark, coin crate), drawn once per run as white shapes
/// with soft edges so a tint colours them. Registered under "Shapes/Progress...".
/// </summary>
public static class ProgressIcons
{
    /// <summary>A five-pointed star, the player's level badge.</summary>
    public static Texture Star(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressStar", (x, y) => IconShapes.InStar(x, y, 0.5f, 0.47f, 0.48f, 0.2f));

    /// <summary>A soft round spark: full in the middle, fading out to the rim (the experience particles).</summary>
    public static Texture Spark(ResourceStore assets)
    {
        const string path = "Shapes/ProgressSpark";
        if (assets.Texture(path) is { } existing) return existing;
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
            {
                float dx = (col + 0.5f) / n - 0.5f, dy = (row + 0.5f) / n - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
                float a = r >= 1f ? 0f : MathF.Pow(1f - r, 1.6f);
                if (r < 0.35f) a = 1f;
                int i = (row * n + col) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
            }
        var t = new Texture(path, "", n, n) { Pixels = px };
        assets.AddTexture(t);
        return t;
    }

    /// <summary>A lightning bolt, the energy mark.</summary>
    public static Texture Bolt(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressBolt", (x, y) =>
        IconShapes.InPolygon(x, y, stackalloc float[] { 0.62f, 0.96f, 0.2f, 0.44f, 0.47f, 0.44f, 0.36f, 0.04f, 0.8f, 0.58f, 0.53f, 0.58f }));

    /// <summary>The speed dial: an upper half ring with tick marks.</summary>
    public static Texture Dial(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressDial", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.3f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (dy < -0.02f) return false;
        bool ring = r is > 0.38f and < 0.47f;
        float a = MathF.Atan2(dy, dx) / MathF.PI; // 0 at the right, 1 at the left
        float tick = a * 8f % 1f;
        bool ticks = r is > 0.29f and < 0.36f && (tick < 0.12f || tick > 0.88f);
        return ring || ticks;
    });

    /// <summary>The dial's needle, pointing up from its hub at the bottom centre.</summary>
    public static Texture Needle(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressNeedle", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.12f;
        if (dx * dx + dy * dy < 0.1f * 0.1f) return true;
        float half = 0.07f * (1f - y / 0.95f);
        return y > 0.12f && y < 0.95f && MathF.Abs(dx) < half;
    });

    /// <summary>Two chevrons pointing right: fast forward, the double-speed mark.</summary>
    public static Texture Boost(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressBoost", (x, y) =>
        Chevron(x, y, 0.12f) || Chevron(x, y, 0.46f));

    /// <summary>A film frame with a play mark: "watch a video".</summary>
    public static Texture Video(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressVideo", (x, y) =>
    {
        bool frame = IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.46f, 0.34f, 0.1f) && !IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.38f, 0.26f, 0.05f);
        bool play = IconShapes.InPolygon(x, y, stackalloc float[] { 0.4f, 0.66f, 0.4f, 0.34f, 0.67f, 0.5f });
        return frame || play;
    });

    /// <summary>The offline earnings' crate body: a box of planks (tinted wood).</summary>
    public static Texture CrateBody(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressCrateBody", (x, y) =>
    {
        if (!IconShapes.RoundedBox(x, y, 0.5f, 0.4f, 0.44f, 0.3f, 0.05f)) return false;
        bool seam = MathF.Abs(y - 0.4f) < 0.012f || MathF.Abs(y - 0.25f) < 0.01f || MathF.Abs(y - 0.55f) < 0.01f;
        return !seam;
    });

    /// <summary>The crate's metal bands and the coins heaped on it (tinted gold).</summary>
    public static Texture CrateTrim(ResourceStore assets) => IconShapes.Get(assets, "Shapes/ProgressCrateTrim", (x, y) =>
    {
        bool bands = IconShapes.RoundedBox(x, y, 0.5f, 0.4f, 0.44f, 0.3f, 0.05f) && (MathF.Abs(x - 0.2f) < 0.05f || MathF.Abs(x - 0.8f) < 0.05f || MathF.Abs(y - 0.66f) < 0.04f);
        bool heap = IconShapes.Ellipse(x, y, 0.5f, 0.72f, 0.36f, 0.14f) || IconShapes.Ellipse(x, y, 0.32f, 0.8f, 0.1f, 0.08f)
            || IconShapes.Ellipse(x, y, 0.55f, 0.86f, 0.1f, 0.08f) || IconShapes.Ellipse(x, y, 0.7f, 0.79f, 0.1f, 0.08f);
        bool lockPlate = IconShapes.RoundedBox(x, y, 0.5f, 0.52f, 0.07f, 0.09f, 0.02f);
        return bands || heap || lockPlate;
    });

    private static bool Chevron(float x, float y, float left)
    {
        float dy = MathF.Abs(y - 0.5f);
        float tip = left + 0.4f - dy;
        return y is > 0.1f and < 0.9f && x > tip - 0.2f && x < tip;
    }
}
