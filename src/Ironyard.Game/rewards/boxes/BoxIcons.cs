using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.UI;

namespace Ironyard.Game.Rewards.Boxes;

/// <summary>
/// The reward boxes' pictures (box body, ribbon and bow, a small wheel for the free spin), drawn once
/// per run as white shapes with soft edges so a tint colours them. Registered under "Shapes/Box...".
/// </summary>
public static class BoxIcons
{
    /// <summary>The box and its lid, with a gap between them.</summary>
    public static Texture Body(ResourceStore assets) => IconShapes.Get(assets, "Shapes/BoxBody", (x, y) =>
        IconShapes.RoundedBox(x, y, 0.5f, 0.3f, 0.36f, 0.26f, 0.04f) || IconShapes.RoundedBox(x, y, 0.5f, 0.64f, 0.42f, 0.08f, 0.04f));

    /// <summary>The ribbon down the middle and the bow on top.</summary>
    public static Texture Ribbon(ResourceStore assets) => IconShapes.Get(assets, "Shapes/BoxRibbon", (x, y) =>
    {
        bool band = MathF.Abs(x - 0.5f) < 0.07f && y > 0.04f && y < 0.72f;
        bool loops = Ring(x, y, 0.36f, 0.82f, 0.13f, 0.09f, 0.045f) || Ring(x, y, 0.64f, 0.82f, 0.13f, 0.09f, 0.045f);
        bool knot = IconShapes.Ellipse(x, y, 0.5f, 0.77f, 0.07f, 0.06f);
        return band || loops || knot;
    });

    /// <summary>A wheel of eight segments, every other one cut out, on a rim.</summary>
    public static Texture Wheel(ResourceStore assets) => IconShapes.Get(assets, "Shapes/BoxWheel", (x, y) =>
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
}
