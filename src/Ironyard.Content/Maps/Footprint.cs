/*
 * Holds the flat geometry that decides whether things on a map collide or come too close.
 * Footprint turns its yaw into two axes, from which come its corners, its point test and its
 * overlap test; its distance to a segment is worked out edge by edge through Plane. Vectors here
 * are ground points, so their Y is the map's z.
 */
using System.Numerics;

namespace Ironyard.Content.Maps;

/// <summary>The ground a thing covers: a turned rectangle (centre, half sizes along its own x and z, turn in degrees).</summary>
public readonly record struct Footprint(Vector2 Center, Vector2 Half, float Yaw)
{
    /// <summary>
    /// At yaw 0 the axes are (1, 0) and (0, 1); at 90 they are (0, -1) and (1, 0), so AxisZ agrees
    /// with Plane.Facing.
    /// </summary>
    public Vector2 AxisX => new(MathF.Cos(Yaw * MathF.PI / 180f), -MathF.Sin(Yaw * MathF.PI / 180f));
    public Vector2 AxisZ => new(MathF.Sin(Yaw * MathF.PI / 180f), MathF.Cos(Yaw * MathF.PI / 180f));

    /// <summary>
    /// A negative margin shrinks the rectangle: -0.05 takes a half size of 3 to 2.95, so a flush
    /// neighbour no longer overlaps it.
    /// </summary>
    public Footprint Grown(float margin) => this with { Half = Half + new Vector2(margin) };

    /// <summary>
    /// The corners go round the outline in order, which DistanceTo needs to pair each with the next
    /// as an edge. The span must hold at least four.
    /// </summary>
    public void Corners(Span<Vector2> into)
    {
        Vector2 ax = AxisX * Half.X, az = AxisZ * Half.Y;
        into[0] = Center - ax - az;
        into[1] = Center + ax - az;
        into[2] = Center + ax + az;
        into[3] = Center - ax + az;
    }

    public bool Contains(Vector2 p)
    {
        Vector2 d = p - Center;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector2.Dot(d, AxisZ)) <= Half.Y;
    }

    /// <summary>Whether two turned rectangles overlap (separating axes).</summary>
    public bool Overlaps(Footprint other)
    {
        // Rectangles have two edge directions each, so these four axes are enough: if none
        // separates the shadows, the shapes overlap.
        Span<Vector2> axes = [AxisX, AxisZ, other.AxisX, other.AxisZ];
        Span<Vector2> a = stackalloc Vector2[4], b = stackalloc Vector2[4];
        Corners(a);
        other.Corners(b);
        foreach (var axis in axes)
        {
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float pa = Vector2.Dot(a[i], axis), pb = Vector2.Dot(b[i], axis);
                minA = MathF.Min(minA, pa); maxA = MathF.Max(maxA, pa);
                minB = MathF.Min(minB, pb); maxB = MathF.Max(maxB, pb);
            }
            // The comparison is strict, so rectangles that merely touch count as overlapping.
            if (maxA < minB || maxB < minA) return false;
        }
        return true;
    }

    /// <summary>The shortest distance from the rectangle to a segment (0 when they touch).</summary>
    public float DistanceTo(Vector2 from, Vector2 to)
    {
        // A segment lying wholly inside crosses no edge, and the loop below would give it a
        // distance above 0.
        if (Contains(from) || Contains(to)) return 0f;
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
            best = MathF.Min(best, Plane.SegmentDistance(c[i], c[(i + 1) % 4], from, to));
        return best;
    }
}

/// <summary>Small sums in the ground plane (x, z).</summary>
public static class Plane
{
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        // Reserving a single spot passes the same point twice; t = 0 then measures to that point
        // instead of dividing by zero. Clamping keeps the nearest point between the ends.
        float t = len < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Segments that do not cross are closest at an end of one of them, so four point distances
        // cover the rest.
        if (Intersect(a, b, c, d)) return 0f;
        return MathF.Min(MathF.Min(PointSegmentDistance(a, c, d), PointSegmentDistance(b, c, d)),
            MathF.Min(PointSegmentDistance(c, a, b), PointSegmentDistance(d, a, b)));
    }

    private static bool Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        // Each segment's ends must lie strictly on opposite sides of the other. Touching or
        // collinear segments give a zero and return false, but SegmentDistance still gets 0 from
        // an end point.
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>The unit direction a yaw faces in the ground plane (0 faces +z, 90 faces +x).</summary>
    public static Vector2 Facing(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));

    /// <summary>The yaw that faces along a ground direction.</summary>
    public static float YawOf(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
}
