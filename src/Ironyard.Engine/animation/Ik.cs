using System.Numerics;

namespace Ironyard.Engine.Animation;

/// <summary>Small solvers for the goals: the turn between two directions and a two-bone limb.</summary>
public static class Ik
{
    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = from.Normalized();
        var b = to.Normalized();
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>
    /// Bends a limb (upper, lower, end) so that its end reaches <paramref name="target"/> as nearly as
    /// its length allows, keeping the plane the limb bends in now.
    /// </summary>
    public static void TwoBone(Transform upper, Transform lower, Transform end, Vector3 target)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f) return;
        float lat = Math.Clamp(Vector3.Distance(a, target), 1e-4f, (lab + lcb) * 0.9999f);

        // Bend at the middle joint until the limb spans the distance to the target.
        float current = Angle(a - b, c - b);
        float wanted = MathF.Acos(Math.Clamp((lab * lab + lcb * lcb - lat * lat) / (2f * lab * lcb), -1f, 1f));
        var axis = Vector3.Cross(b - a, c - b);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(b - a, upper.Forward);
        if (axis.LengthSquared() < 1e-10f) axis = upper.Right;
        axis = Vector3.Normalize(axis);
        // Opening the elbow (larger angle) turns the lower bone against the bend.
        var bend = Quaternion.CreateFromAxisAngle(axis, current - wanted);
        lower.Rotation = bend * lower.Rotation;

        // Then swing the whole limb so that its end points at the target.
        var swing = FromTo(end.Position - a, target - a);
        upper.Rotation = swing * upper.Rotation;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
