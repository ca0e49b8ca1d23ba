/*
 * Turns a polyline into mask coverage, one segment at a time. Stroke makes a new mask and passes
 * it to StrokeInto, which also accepts an existing one; StrokeSegment then raises pixels near each
 * segment, so joins come from overlapping round ends.
 */
using System.Numerics;

namespace Ironyard.Content.Imaging;

/// <summary>
/// Strokes polylines with round joins and caps by measuring each pixel centre's distance to the line;
/// the one-pixel ramp at the stroke's border is its anti-aliasing.
/// </summary>
public static class StrokeRasterizer
{
    public static Mask Stroke(int width, int height, IReadOnlyList<Vector2> points, float lineWidth, bool closed)
    {
        var mask = new Mask(width, height);
        StrokeInto(mask, points, lineWidth, closed);
        return mask;
    }

    /// <summary>Adds the stroke to <paramref name="mask"/> (the union of both).</summary>
    public static void StrokeInto(Mask mask, IReadOnlyList<Vector2> points, float lineWidth, bool closed)
    {
        float half = lineWidth * 0.5f;
        // An open line has one segment fewer than points, so an empty list gives -1 and draws
        // nothing.
        int segments = closed ? points.Count : points.Count - 1;
        // A lone point has no open segment, so a zero-length one draws it as a dot.
        if (points.Count == 1)
            StrokeSegment(mask, points[0], points[0], half);
        for (int i = 0; i < segments; i++)
            StrokeSegment(mask, points[i], points[(i + 1) % points.Count], half);
    }

    private static void StrokeSegment(Mask mask, Vector2 a, Vector2 b, float half)
    {
        // Coverage ends half a pixel beyond the half width, so one extra pixel keeps the whole
        // ramp inside the box.
        float reach = half + 1f;
        int left = Math.Max(0, (int)MathF.Floor(Math.Min(a.X, b.X) - reach));
        int right = Math.Min(mask.Width - 1, (int)MathF.Ceiling(Math.Max(a.X, b.X) + reach));
        int top = Math.Max(0, (int)MathF.Floor(Math.Min(a.Y, b.Y) - reach));
        int bottom = Math.Min(mask.Height - 1, (int)MathF.Ceiling(Math.Max(a.Y, b.Y) + reach));
        mask.Touch(new PixelRect(left, top, right + 1, bottom + 1));
        var along = b - a;
        float lengthSquared = along.LengthSquared();
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping t measures past-the-end pixels from the endpoint, which rounds the
                // caps; zero length would otherwise divide by zero.
                float t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, along) / lengthSquared, 0f, 1f) : 0f;
                float distance = Vector2.Distance(p, a + along * t);
                // With lineWidth 2, half is 1: coverage is 1 at distance 0.5, 0.5 at 1 and 0 at
                // 1.5.
                float coverage = half + 0.5f - distance;
                if (coverage > 0)
                    mask.Raise(y * mask.Width + x, coverage);
            }
        }
    }
}
