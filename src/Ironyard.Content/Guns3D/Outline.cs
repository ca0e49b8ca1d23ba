using System.Numerics;

namespace Ironyard.Content.Guns3D;

/// <summary>
/// Outline helpers for turning the pictures' smooth part outlines into low-poly geometry: fewer points
/// where the outline hardly bends, and triangles for the flat faces.
/// </summary>
public static class Outline
{
    /// <summary>
    /// Drops points that lie within <paramref name="tolerance"/> of the simplified outline (a closed
    /// Douglas-Peucker pass). The result keeps the outline's turning direction and at least three points.
    /// </summary>
    public static Vector2[] Simplify(IReadOnlyList<Vector2> closed, float tolerance)
    {
        var points = Deduplicate(closed, tolerance * 0.25f);
        if (points.Count <= 4)
            return [.. points];
        // Split the loop at its two points farthest apart and simplify both halves.
        int first = 0, second = 0;
        float best = -1f;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector2.DistanceSquared(points[0], points[i]);
            if (d > best)
            {
                best = d;
                second = i;
            }
        }
        best = -1f;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector2.DistanceSquared(points[second], points[i]);
            if (d > best)
            {
                best = d;
                first = i;
            }
        }
        (first, second) = (Math.Min(first, second), Math.Max(first, second));
        var keep = new bool[points.Count];
        keep[first] = keep[second] = true;
        Mark(points, first, second, tolerance, keep);
        Mark(points, second, first + points.Count, tolerance, keep);
        var result = new List<Vector2>();
        for (int i = 0; i < points.Count; i++)
            if (keep[i]) result.Add(points[i]);
        return result.Count >= 3 ? [.. result] : [.. points];
    }

    // Indices above the count wrap around, so the second half of the loop is one span.
    private static void Mark(List<Vector2> points, int from, int to, float tolerance, bool[] keep)
    {
        if (to - from < 2)
            return;
        var a = points[from % points.Count];
        var b = points[to % points.Count];
        int farthest = -1;
        float best = tolerance;
        for (int i = from + 1; i < to; i++)
        {
            float d = DistanceToSegment(points[i % points.Count], a, b);
            if (d > best)
            {
                best = d;
                farthest = i;
            }
        }
        if (farthest < 0)
            return;
        keep[farthest % points.Count] = true;
        Mark(points, from, farthest, tolerance, keep);
        Mark(points, farthest, to, tolerance, keep);
    }

    private static List<Vector2> Deduplicate(IReadOnlyList<Vector2> closed, float minimum)
    {
        var list = new List<Vector2>(closed.Count);
        foreach (var p in closed)
            if (list.Count == 0 || Vector2.Distance(list[^1], p) > minimum)
                list.Add(p);
        while (list.Count > 3 && Vector2.Distance(list[0], list[^1]) <= minimum)
            list.RemoveAt(list.Count - 1);
        return list;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Triangles of a simple counter-clockwise polygon by ear clipping, as index triples into the
    /// outline. A polygon that has no clean ear left (slightly self-touching after simplifying) is
    /// finished as a fan, so a face is never left open.
    /// </summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> polygon)
    {
        var triangles = new List<int>();
        var remaining = Enumerable.Range(0, polygon.Count).ToList();
        int guard = polygon.Count * polygon.Count + 8;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                int ib = remaining[i];
                int ic = remaining[(i + 1) % remaining.Count];
                if (!IsEar(polygon, remaining, ia, ib, ic))
                    continue;
                triangles.AddRange([ia, ib, ic]);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break;
        }
        for (int i = 1; i + 1 < remaining.Count; i++)
            triangles.AddRange([remaining[0], remaining[i], remaining[i + 1]]);
        return triangles;
    }

    private static bool IsEar(IReadOnlyList<Vector2> polygon, List<int> remaining, int ia, int ib, int ic)
    {
        Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
        if (Cross(b - a, c - b) <= 1e-9f)
            return false; // reflex or flat corner
        foreach (int k in remaining)
        {
            if (k == ia || k == ib || k == ic)
                continue;
            if (InTriangle(polygon[k], a, b, c))
                return false;
        }
        return true;
    }

    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
