using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.UI;

namespace Ironyard.Game.Rewards.AirDrop;

/// <summary>
/// The pictures of the air drop and the free guns (parachute canopy and its lines, the supply crate,
/// the pointing hand), drawn once per run as white shapes with soft edges so a tint colours them.
/// Registered under "Shapes/Drop...".
/// </summary>
public static class AirDropIcons
{
    /// <summary>A canopy: a dome with a scalloped hem and three panel seams.</summary>
    public static Texture Canopy(ResourceStore assets) => IconShapes.Get(assets, "Shapes/DropCanopy", (x, y) =>
    {
        float dx = (x - 0.5f) / 0.48f, dy = (y - 0.42f) / 0.5f;
        if (dy < 0 || dx * dx + dy * dy > 1f) return ScallopBelow(x, y);
        // Seams follow the dome's meridians: at each height a fixed share of its width.
        float side = SeamAt(dy), off = MathF.Abs(x - 0.5f);
        return off > 0.012f && MathF.Abs(off - side) > 0.012f;
    });

    /// <summary>The canopy's alternate panels, drawn over it in a second colour.</summary>
    public static Texture CanopyStripes(ResourceStore assets) => IconShapes.Get(assets, "Shapes/DropCanopyStripes", (x, y) =>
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
    public static Texture Lines(ResourceStore assets) => IconShapes.Get(assets, "Shapes/DropLines", (x, y) =>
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
    public static Texture Crate(ResourceStore assets) => IconShapes.Get(assets, "Shapes/DropCrate", (x, y) =>
    {
        if (!IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.46f, 0.42f, 0.05f)) return false;
        bool plankSeam = MathF.Abs(y - 0.36f) < 0.01f || MathF.Abs(y - 0.64f) < 0.01f;
        return !plankSeam;
    });

    /// <summary>The crate's frame, braces and stencilled star (tinted darker).</summary>
    public static Texture CrateFrame(ResourceStore assets) => IconShapes.Get(assets, "Shapes/DropCrateFrame", (x, y) =>
    {
        bool outer = IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.46f, 0.42f, 0.05f);
        bool inner = IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.38f, 0.34f, 0.02f);
        if (!outer) return false;
        if (!inner) return true;
        float u = (x - 0.12f) / 0.76f, v = (y - 0.16f) / 0.68f;
        bool brace = MathF.Abs(u - v) < 0.06f || MathF.Abs(u - (1 - v)) < 0.06f;
        bool star = IconShapes.InStar(x, y, 0.5f, 0.5f, 0.17f, 0.07f);
        return brace && !IconShapes.RoundedBox(x, y, 0.5f, 0.5f, 0.19f, 0.19f, 0.03f) || star;
    });

    /// <summary>A hand pointing down with its index finger.</summary>
    public static Texture Hand(ResourceStore assets) => IconShapes.Get(assets, "Shapes/DropHand", (x, y) =>
    {
        bool finger = IconShapes.RoundedBox(x, y, 0.42f, 0.3f, 0.08f, 0.26f, 0.08f);
        bool palm = IconShapes.RoundedBox(x, y, 0.52f, 0.7f, 0.2f, 0.2f, 0.09f);
        bool knuckles = IconShapes.RoundedBox(x, y, 0.6f, 0.48f, 0.13f, 0.09f, 0.07f);
        bool thumb = IconShapes.RoundedBox(x, y, 0.3f, 0.62f, 0.07f, 0.12f, 0.07f);
        bool cuff = IconShapes.RoundedBox(x, y, 0.52f, 0.94f, 0.17f, 0.06f, 0.02f);
        return finger || palm || knuckles || thumb || cuff;
    });

    /// <summary>Twelve soft rays from the middle: the light behind a revealed gun.</summary>
    public static Texture Rays(ResourceStore assets) => IconShapes.Get(assets, "Shapes/DropRays", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.5f || r < 0.06f) return false;
        float a = (MathF.Atan2(dy, dx) / MathF.Tau + 1f) * 12f % 1f;
        return a < 0.45f;
    });
}
