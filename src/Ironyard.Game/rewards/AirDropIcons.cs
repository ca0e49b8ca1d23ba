using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Rewards;

/// <summary>
/// The pictures of the air drop and the free guns (parachute canopy and its lines, the supply crate,
/// the pointing hand), drawn once per run as white shapes with soft edges so a tint colours them.
/// Registered under "Shapes/Drop...".
/// </summary>
public static class AirDropIcons
{
    private const int Size = 128;
    private const int Samples = 4;

    /// <summary>A canopy: a dome with a scalloped hem and three panel seams.</summary>
    public static Texture Canopy(ResourceStore assets) => Get(assets, "Canopy", (x, y) =>
    {
        float dx = (x - 0.5f) / 0.48f, dy = (y - 0.42f) / 0.5f;
        if (dy < 0 || dx * dx + dy * dy > 1f) return ScallopBelow(x, y);
        // Seams follow the dome's meridians: at each height a fixed share of its width.
        float side = SeamAt(dy), off = MathF.Abs(x - 0.5f);
        return off > 0.012f && MathF.Abs(off - side) > 0.012f;
    });

    /// <summary>The canopy's alternate panels, drawn over it in a second colour.</summary>
    public static Texture CanopyStripes(ResourceStore assets) => Get(assets, "CanopyStripes", (x, y) =>
    {
        float dx = (x - 0.5f) / 0.48f, dy = (y - 0.42f) / 0.5f;
        if (dy < 0 || dx * dx + dy * dy > 1f) return false;
        // The two middle panels, between the side seams.
        float off = MathF.Abs(x - 0.5f);
        return off > 0.012f && off < SeamAt(dy) - 0.012f;
    });

    private static float SeamAt(float dy) => 0.5f * 0.48f * MathF.Sqrt(MathF.Max(0f, 1f - dy * dy));

    private static bool ScallopBelow(float x, float y)
    {
        // Four shallow half-discs hanging under the dome's rim.
        if (y > 0.42f || y < 0.33f) return false;
        for (int i = 0; i < 4; i++)
        {
            float cx = 0.14f + i * 0.24f;
            float dx = (x - cx) / 0.12f, dy = (y - 0.42f) / 0.08f;
            if (dx * dx + dy * dy < 1f) return true;
        }
        return false;
    }

    /// <summary>The rigging: four lines from the hem to a point under the canopy.</summary>
    public static Texture Lines(ResourceStore assets) => Get(assets, "Lines", (x, y) =>
    {
        // From hem points at the top edge (y = 1) down to the harness at the bottom centre (y = 0).
        foreach (float top in stackalloc float[] { 0.04f, 0.32f, 0.68f, 0.96f })
        {
            float at = 0.5f + (top - 0.5f) * y;
            if (MathF.Abs(x - at) < 0.014f + 0.004f * y) return true;
        }
        return false;
    });

    /// <summary>The supply crate: a box of planks with a frame and cross braces (tinted wood).</summary>
    public static Texture Crate(ResourceStore assets) => Get(assets, "Crate", (x, y) =>
    {
        if (!RoundBox(x, y, 0.5f, 0.5f, 0.46f, 0.42f, 0.05f)) return false;
        bool plankSeam = MathF.Abs(y - 0.36f) < 0.01f || MathF.Abs(y - 0.64f) < 0.01f;
        return !plankSeam;
    });

    /// <summary>The crate's frame, braces and stencilled star (tinted darker).</summary>
    public static Texture CrateFrame(ResourceStore assets) => Get(assets, "CrateFrame", (x, y) =>
    {
        bool outer = RoundBox(x, y, 0.5f, 0.5f, 0.46f, 0.42f, 0.05f);
        bool inner = RoundBox(x, y, 0.5f, 0.5f, 0.38f, 0.34f, 0.02f);
        if (!outer) return false;
        if (!inner) return true;
        float u = (x - 0.12f) / 0.76f, v = (y - 0.16f) / 0.68f;
        bool brace = MathF.Abs(u - v) < 0.06f || MathF.Abs(u - (1 - v)) < 0.06f;
        bool star = InStar(x, y, 0.5f, 0.5f, 0.17f, 0.07f);
        return brace && !RoundBox(x, y, 0.5f, 0.5f, 0.19f, 0.19f, 0.03f) || star;
    });

    /// <summary>A hand pointing down with its index finger.</summary>
    public static Texture Hand(ResourceStore assets) => Get(assets, "Hand", (x, y) =>
    {
        bool finger = RoundBox(x, y, 0.42f, 0.3f, 0.08f, 0.26f, 0.08f);
        bool palm = RoundBox(x, y, 0.52f, 0.7f, 0.2f, 0.2f, 0.09f);
        bool knuckles = RoundBox(x, y, 0.6f, 0.48f, 0.13f, 0.09f, 0.07f);
        bool thumb = RoundBox(x, y, 0.3f, 0.62f, 0.07f, 0.12f, 0.07f);
        bool cuff = RoundBox(x, y, 0.52f, 0.94f, 0.17f, 0.06f, 0.02f);
        return finger || palm || knuckles || thumb || cuff;
    });

    /// <summary>Twelve soft rays from the middle: the light behind a revealed gun.</summary>
    public static Texture Rays(ResourceStore assets) => Get(assets, "Rays", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.5f || r < 0.06f) return false;
        float a = (MathF.Atan2(dy, dx) / MathF.Tau + 1f) * 12f % 1f;
        return a < 0.45f;
    });

    private static bool InStar(float x, float y, float cx, float cy, float outer, float inner)
    {
        Span<float> pts = stackalloc float[20];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i * 2] = cx + r * MathF.Cos(a);
            pts[i * 2 + 1] = cy + r * MathF.Sin(a);
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            float xi = pts[i * 2], yi = pts[i * 2 + 1], xj = pts[j * 2], yj = pts[j * 2 + 1];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    private static bool RoundBox(float x, float y, float cx, float cy, float hx, float hy, float radius)
    {
        float qx = MathF.Abs(x - cx) - hx + radius, qy = MathF.Abs(y - cy) - hy + radius;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) < radius;
    }

    private delegate bool Shape(float x, float y);

    /// <summary>Makes (once) a white picture whose coverage is the share of sub-samples inside the shape; y runs up.</summary>
    private static Texture Get(ResourceStore assets, string name, Shape inside)
    {
        string path = "Shapes/Drop" + name;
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
