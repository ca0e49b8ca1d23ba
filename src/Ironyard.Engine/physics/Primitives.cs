/*
 * Solves for the ray parameter at which a ray enters a sphere, box or capsule, and gives the unit
 * normal there. Each test first turns away an origin inside or on the shape, then looks for the
 * nearest entry ahead. RayCapsule combines a cylinder test with RaySphere at both ends, and uses
 * ClosestOnSegment to tell whether the origin is inside. No state is kept between calls.
 */
using System.Numerics;

namespace Ironyard.Engine.Physics;

/// <summary>
/// Ray tests against shapes centred on the origin of their own space. The direction need not be
/// normalised: t is the ray parameter (point = origin + t × direction). A ray that starts inside a
/// shape does not hit it, so a shot fired from inside a volume passes through to what lies beyond.
/// </summary>
internal static class Primitives
{
    /// <summary>
    /// Compared with squared lengths, so it stands for a length of 1e-6.
    /// </summary>
    private const float Tiny = 1e-12f;

    public static bool RaySphere(Vector3 o, Vector3 d, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // The roots of a·t² + 2b·t + c = 0 are the crossings, and c is positive outside. From (0,
        // 0, -5) along +Z with radius 1: c = 24, b = -5, disc = 1, t = 4.
        float c = Vector3.Dot(o, o) - r * r;
        if (c <= 0f) return false;
        float a = Vector3.Dot(d, d);
        if (a < Tiny) return false;
        float b = Vector3.Dot(o, d);
        if (b >= 0f) return false; // moving away
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;
        normal = (o + d * t).Normalized();
        return true;
    }

    /// <summary>
    /// Cuts the ray by three pairs of planes. It is inside the box from the latest entry (tMin) to
    /// the earliest exit (tMax).
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z) return false;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                // A ray parallel to these faces misses if it starts outside them; otherwise they
                // set no limit.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Entry through the negative face gives a normal of -1 on this axis; the swap below
            // means entry through the positive one.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // No axis was set if the direction is zero; a negative tMin puts the box behind the
        // origin.
        if (axis < 0 || tMin < 0f) return false;
        t = tMin;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = n;
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var closest = ClosestOnSegment(o, a, b);
        if (Vector3.DistanceSquared(o, closest) <= r * r) return false;

        bool hit = false;
        float best = float.PositiveInfinity;
        var ab = b - a;
        float len = ab.Length();
        if (len > 1e-6f)
        {
            var u = ab / len;
            var oa = o - a;
            // Removing the part along the axis leaves a ray against a circle in the plane across
            // it.
            var dp = d - Vector3.Dot(d, u) * u;
            var op = oa - Vector3.Dot(oa, u) * u;
            float qa = Vector3.Dot(dp, dp);
            if (qa > Tiny)
            {
                float qb = Vector3.Dot(op, dp);
                float qc = Vector3.Dot(op, op) - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = Vector3.Dot(oa + d * tc, u);
                    // The cylinder has no ends of its own, so hits beyond the segment are left to
                    // the spheres.
                    if (tc >= 0f && along >= 0f && along <= len)
                    {
                        best = tc;
                        normal = (op + dp * tc).Normalized();
                        hit = true;
                    }
                }
            }
        }
        // The smallest t wins, so a sphere surface buried inside the cylinder loses to the side
        // hit before it.
        foreach (var end in stackalloc[] { a, b })
        {
            if (RaySphere(o - end, d, r, out float ts, out var ns) && ts < best)
            {
                best = ts;
                normal = ns;
                hit = true;
            }
        }
        if (hit) t = best;
        return hit;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < Tiny) return a;
        // Clamping keeps the point on the segment: for a = (0, 0, 0), b = (0, 2, 0) and p = (1, 3,
        // 0), 6 / 4 becomes 1, which gives b.
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * s;
    }
}
