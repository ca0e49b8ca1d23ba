using System.Numerics;

namespace Ironyard.Content.Imaging;

/// <summary>
/// Plain 2-D outlines as point lists, counter-clockwise in a y-up frame (clockwise on screen). They carry no
/// units, so the same helpers serve pixel drawings and model profiles alike.
/// </summary>
public static class Shapes
{
    public static IReadOnlyList<Vector2> Rectangle(float left, float bottom, float right, float top) =>
        [new(left, bottom), new(right, bottom), new(right, top), new(left, top)];

    public static IReadOnlyList<Vector2> RoundedRectangle(float left, float bottom, float right, float top, float radius) =>
        RoundedPolygon(Rectangle(left, bottom, right, top), radius);

    public static IReadOnlyList<Vector2> Circle(Vector2 centre, float radius, int segments = 48) =>
        Ellipse(centre, radius, radius, segments);

    public static IReadOnlyList<Vector2> Ellipse(Vector2 centre, float radiusX, float radiusY, int segments = 48)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            double angle = 2 * Math.PI * i / segments;
            points[i] = centre + new Vector2((float)(Math.Cos(angle) * radiusX), (float)(Math.Sin(angle) * radiusY));
        }
        return points;
    }

    /// <summary>Every corner of <paramref name="corners"/> rounded with the same radius.</summary>
    public static IReadOnlyList<Vector2> RoundedPolygon(IReadOnlyList<Vector2> corners, float radius) =>
        RoundedPolygon(corners, Enumerable.Repeat(radius, corners.Count).ToArray());

    /// <summary>
    /// Each corner rounded with its own radius (0 keeps it sharp). A radius never eats more than half of
    /// either neighbouring edge, so short edges stay straight-sided.
    /// </summary>
    public static IReadOnlyList<Vector2> RoundedPolygon(IReadOnlyList<Vector2> corners, IReadOnlyList<float> radii)
    {
        if (radii.Count != corners.Count)
            throw new ArgumentException("one radius per corner", nameof(radii));
        var points = new List<Vector2>();
        for (int i = 0; i < corners.Count; i++)
        {
            var previous = corners[(i + corners.Count - 1) % corners.Count];
            var corner = corners[i];
            var next = corners[(i + 1) % corners.Count];
            float toPrevious = Vector2.Distance(previous, corner), toNext = Vector2.Distance(next, corner);
            float r = Math.Min(radii[i], Math.Min(toPrevious, toNext) * 0.5f);
            if (r <= 1e-4f)
            {
                points.Add(corner);
                continue;
            }
            var start = corner + (previous - corner) / toPrevious * r;
            var end = corner + (next - corner) / toNext * r;
            AddQuadratic(points, start, corner, end, 6, includeStart: true);
        }
        return CounterClockwise(points);
    }

    /// <summary>The outline with a positive signed area (counter-clockwise when y points up).</summary>
    public static IReadOnlyList<Vector2> CounterClockwise(IReadOnlyList<Vector2> points) =>
        SignedArea(points) >= 0 ? points : points.Reverse().ToArray();

    /// <summary>Shoelace area: positive for counter-clockwise outlines in a y-up frame.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        double sum = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return (float)(sum / 2);
    }

    public static IReadOnlyList<Vector2> Translate(IReadOnlyList<Vector2> points, Vector2 offset) =>
        points.Select(p => p + offset).ToArray();

    /// <summary>Rotates about <paramref name="pivot"/>; positive angles turn counter-clockwise in a y-up frame.</summary>
    public static IReadOnlyList<Vector2> Rotate(IReadOnlyList<Vector2> points, Vector2 pivot, float radians)
    {
        var turn = Matrix3x2.CreateRotation(radians, pivot);
        return points.Select(p => Vector2.Transform(p, turn)).ToArray();
    }

    internal static void AddQuadratic(List<Vector2> points, Vector2 start, Vector2 control, Vector2 end, int segments, bool includeStart)
    {
        for (int s = includeStart ? 0 : 1; s <= segments; s++)
        {
            float t = s / (float)segments, u = 1 - t;
            points.Add(u * u * start + 2 * u * t * control + t * t * end);
        }
    }

    internal static void AddCubic(List<Vector2> points, Vector2 start, Vector2 c1, Vector2 c2, Vector2 end, int segments)
    {
        for (int s = 1; s <= segments; s++)
        {
            float t = s / (float)segments, u = 1 - t;
            points.Add(u * u * u * start + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * end);
        }
    }
}
