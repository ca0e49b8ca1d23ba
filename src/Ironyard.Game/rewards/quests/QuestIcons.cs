using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.UI;

namespace Ironyard.Game.Rewards.Quests;

/// <summary>
/// The quests' pictures (the clipboard on the quests button, a tick for a claimed quest, and one mark
/// per quest: flag, crosshair, gun, head, merge arrows), drawn once per run as white shapes with soft
/// edges so a tint colours them. Registered under "Shapes/Quest...".
/// </summary>
public static class QuestIcons
{
    /// <summary>A clipboard with its clip and three lines of a list.</summary>
    public static Texture Clipboard(ResourceStore assets) => IconShapes.Get(assets, "Shapes/QuestClipboard", (x, y) =>
    {
        bool board = IconShapes.RoundedBox(x, y, 0.5f, 0.46f, 0.34f, 0.42f, 0.06f) && !IconShapes.RoundedBox(x, y, 0.5f, 0.44f, 0.26f, 0.34f, 0.03f);
        bool clip = IconShapes.RoundedBox(x, y, 0.5f, 0.88f, 0.14f, 0.07f, 0.03f);
        bool lines = x is > 0.34f and < 0.66f && (Near(y, 0.62f) || Near(y, 0.46f) || Near(y, 0.3f));
        return board || clip || lines;
    });

    /// <summary>A bold tick.</summary>
    public static Texture Tick(ResourceStore assets) => IconShapes.Get(assets, "Shapes/QuestTick", (x, y) =>
        Segment(x, y, 0.16f, 0.5f, 0.4f, 0.24f, 0.09f) || Segment(x, y, 0.4f, 0.24f, 0.86f, 0.76f, 0.09f));

    /// <summary>A flag on a pole: levels played.</summary>
    public static Texture Flag(ResourceStore assets) => IconShapes.Get(assets, "Shapes/QuestFlag", (x, y) =>
        IconShapes.RoundedBox(x, y, 0.26f, 0.5f, 0.045f, 0.42f, 0.02f) || IconShapes.InPolygon(x, y, stackalloc float[] { 0.3f, 0.9f, 0.86f, 0.74f, 0.3f, 0.52f }));

    /// <summary>A crosshair ring with four ticks: enemies killed.</summary>
    public static Texture Crosshair(ResourceStore assets) => IconShapes.Get(assets, "Shapes/QuestCrosshair", (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = r is > 0.26f and < 0.34f;
        bool ticks = (MathF.Abs(dx) < 0.035f && MathF.Abs(dy) is > 0.16f and < 0.46f) || (MathF.Abs(dy) < 0.035f && MathF.Abs(dx) is > 0.16f and < 0.46f);
        return ring || ticks || r < 0.06f;
    });

    /// <summary>A pistol seen from the side: guns bought.</summary>
    public static Texture Pistol(ResourceStore assets) => IconShapes.Get(assets, "Shapes/QuestPistol", (x, y) =>
        IconShapes.InPolygon(x, y, stackalloc float[] { 0.08f, 0.76f, 0.92f, 0.76f, 0.92f, 0.58f, 0.42f, 0.58f, 0.36f, 0.18f, 0.13f, 0.18f, 0.2f, 0.58f, 0.08f, 0.58f }));

    /// <summary>A head in a small sight: head shots.</summary>
    public static Texture Head(ResourceStore assets) => IconShapes.Get(assets, "Shapes/QuestHead", (x, y) =>
    {
        bool head = IconShapes.Ellipse(x, y, 0.5f, 0.6f, 0.2f, 0.23f) || (IconShapes.Ellipse(x, y, 0.5f, 0.12f, 0.36f, 0.24f) && y < 0.3f);
        float dx = x - 0.72f, dy = y - 0.74f, r = MathF.Sqrt(dx * dx + dy * dy);
        bool sight = r is > 0.14f and < 0.2f || (r < 0.24f && (MathF.Abs(dx) < 0.025f || MathF.Abs(dy) < 0.025f));
        return head ^ sight;
    });

    /// <summary>Two arrows meeting in one pointing up: merges.</summary>
    public static Texture Merge(ResourceStore assets) => IconShapes.Get(assets, "Shapes/QuestMerge", (x, y) =>
        Segment(x, y, 0.2f, 0.12f, 0.5f, 0.5f, 0.07f) || Segment(x, y, 0.8f, 0.12f, 0.5f, 0.5f, 0.07f)
        || IconShapes.RoundedBox(x, y, 0.5f, 0.58f, 0.07f, 0.12f, 0f) || IconShapes.InPolygon(x, y, stackalloc float[] { 0.26f, 0.66f, 0.74f, 0.66f, 0.5f, 0.94f }));

    private static bool Near(float v, float at) => MathF.Abs(v - at) < 0.035f;

    private static bool Segment(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = x - (ax + vx * t), dy = y - (ay + vy * t);
        return dx * dx + dy * dy < half * half;
    }
}
