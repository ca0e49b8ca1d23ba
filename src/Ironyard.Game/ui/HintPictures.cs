using System.Numerics;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.UI;

/// <summary>
/// The pointing hand of the first-minute hints, drawn in code as white masks that are stacked and
/// tinted: a soft shadow, a dark outline, the hand itself with its creases left open so the outline
/// shows through them, a darker rim that rounds it, and the sleeve cuff. The index finger points up and a little to the left;
/// <see cref="Tip"/> is where its tip is in the picture, so the picture can be pivoted on it.
/// </summary>
public static class HintPictures
{
    private const int Size = 256;

    /// <summary>The fingertip in picture fractions (x right, y up).</summary>
    public static readonly Vector2 Tip = new(0.36f, 0.95f);

    /// <summary>How far the outline reaches beyond the hand, in picture fractions.</summary>
    private const float Line = 0.028f;

    /// <summary>The hand grown by the outline's width: drawn dark under the others.</summary>
    public static Texture Outline(ResourceStore assets) =>
        IconShapes.Get(assets, "Shapes/HintHandOutline", (x, y) => Hand(Upright(x, y), Line), Size);

    /// <summary>The outlined hand moved a little down and right: its soft shadow on the board.</summary>
    public static Texture Shadow(ResourceStore assets) =>
        IconShapes.Get(assets, "Shapes/HintHandShadow", (x, y) => Hand(Upright(x - 0.025f, y + 0.04f), Line * 1.6f), Size);

    /// <summary>The hand's skin, the creases of its fingers and thumb cut out of it.</summary>
    public static Texture Skin(ResourceStore assets) =>
        IconShapes.Get(assets, "Shapes/HintHandSkin", (x, y) =>
        {
            var p = Upright(x, y);
            return Hand(p, 0f) && !InCuff(p, 0f) && !Crease(p);
        }, Size);

    /// <summary>The sleeve's cuff with a band across it.</summary>
    public static Texture Cuff(ResourceStore assets) =>
        IconShapes.Get(assets, "Shapes/HintHandCuff", (x, y) =>
        {
            var p = Upright(x, y);
            return InCuff(p, 0f) && MathF.Abs(p.Y - CuffBandY) > Line * 0.5f;
        }, Size);

    /// <summary>The hand's lower right rim, tinted a little darker so the hand reads round.</summary>
    public static Texture Shade(ResourceStore assets) =>
        IconShapes.Get(assets, "Shapes/HintHandShade", (x, y) =>
        {
            var p = Upright(x, y);
            return Hand(p, 0f) && !InCuff(p, 0f) && !Crease(p) && !Hand(p + new Vector2(0.03f, -0.03f), 0f);
        }, Size);

    // The hand is laid out upright (finger straight up) and then leans: each picture point is turned
    // back about the tip before the upright shapes are asked.
    private const float LeanDegrees = 14f;
    private const float IndexX = 0.36f, IndexBase = 0.52f, IndexTop = 0.865f, IndexRadius = 0.082f;
    private const float CuffBandY = 0.125f;

    private static Vector2 Upright(float x, float y)
    {
        float a = -LeanDegrees * MathF.PI / 180f;
        float dx = x - Tip.X, dy = y - Tip.Y;
        return new(Tip.X + dx * MathF.Cos(a) - dy * MathF.Sin(a), Tip.Y + dx * MathF.Sin(a) + dy * MathF.Cos(a));
    }

    /// <summary>The whole hand with its cuff, grown by <paramref name="grow"/>.</summary>
    private static bool Hand(Vector2 p, float grow) =>
        Capsule(p, new(IndexX, IndexBase), new(IndexX, IndexTop), IndexRadius + grow)
        || IconShapes.RoundedBox(p.X, p.Y, 0.52f, 0.37f, 0.215f + grow, 0.165f + grow, 0.11f + grow)
        // The three curled fingers: knuckles along the fist's top to the right of the index finger.
        || Circle(p, new(0.515f, 0.5f), 0.078f + grow)
        || Circle(p, new(0.625f, 0.485f), 0.074f + grow)
        || Circle(p, new(0.715f, 0.45f), 0.064f + grow)
        // The thumb folded across the palm's left.
        || Capsule(p, new(0.38f, 0.3f), new(0.265f, 0.43f), 0.066f + grow)
        || InCuff(p, grow);

    private static bool InCuff(Vector2 p, float grow) =>
        IconShapes.RoundedBox(p.X, p.Y, 0.53f, 0.115f, 0.2f + grow, 0.075f + grow, 0.035f + grow);

    /// <summary>The lines between the fingers, where the thumb meets the palm, and the index finger's knuckle.</summary>
    private static bool Crease(Vector2 p)
    {
        const float w = Line * 0.45f;
        return Segment(p, new(0.575f, 0.55f), new(0.58f, 0.45f)) < w
            || Segment(p, new(0.675f, 0.52f), new(0.68f, 0.43f)) < w
            // The index finger's edge against the first knuckle.
            || Segment(p, new(IndexX + IndexRadius, 0.6f), new(IndexX + IndexRadius - 0.005f, 0.47f)) < w
            // The thumb's edge over the palm.
            || Segment(p, new(0.43f, 0.33f), new(0.325f, 0.46f)) < w
            // A knuckle crease on the index finger.
            || Segment(p, new(IndexX - 0.035f, 0.62f), new(IndexX + 0.03f, 0.62f)) < w;
    }

    private static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) < r * r;

    private static bool Capsule(Vector2 p, Vector2 a, Vector2 b, float r) => Segment(p, a, b) < r;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
