using System.Numerics;
using Ironyard.Game.Level;

namespace Ironyard.Game.Scenes.Maps;

/// <summary>
/// Lines of sight over a map's own collider boxes: whether a player at a fighting position can see (and
/// so shoot) a point, and where on an enemy the player aims. The content tools place enemies with it and
/// the content checks hold the layouts to it, so it is compiled into both and uses only the base library.
/// </summary>
public static class MapSight
{
    /// <summary>The player's eye above the floor it stands on (the body stands 0.8 up, the view 0.8 above that).</summary>
    public const float EyeHeight = 1.6f;
    /// <summary>A standing soldier's chest above its floor.</summary>
    public const float ChestHeight = 1.3f;
    /// <summary>A launcher's rocket rack above its floor.</summary>
    public const float RackHeight = 1.2f;
    /// <summary>How high a helicopter hovers over its pad (its climb before it flies its lane).</summary>
    public const float HoverHeight = 5f;

    /// <summary>True when no box of the map stands between the two points (a box that holds either end does not count).</summary>
    public static bool Clear(MapData map, Vector3 from, Vector3 to)
    {
        foreach (var box in map.Colliders)
        {
            if (Inside(box, from) || Inside(box, to)) continue;
            if (Crosses(box, from, to)) return false;
        }
        return true;
    }

    /// <summary>True when the point is inside a cover box of the map, or closer to one than <paramref name="margin"/> across the ground.</summary>
    public static bool InCover(MapData map, Vector3 p, float margin)
    {
        foreach (var box in map.Colliders)
        {
            if (box.Kind != MapBox.Cover) continue;
            var l = Local(box, p);
            if (MathF.Abs(l.X) <= box.Size[0] / 2f + margin && MathF.Abs(l.Y) <= box.Size[1] / 2f && MathF.Abs(l.Z) <= box.Size[2] / 2f + margin) return true;
        }
        return false;
    }

    /// <summary>How far a soldier that dodges when hit may step or leap aside from where it fights.</summary>
    public const float DodgeReach = 2f;

    /// <summary>
    /// Where a ground soldier of this animation kind may stand while it fights, at chest height: where it
    /// fights; the far end of its path too for the kinds that walk or leap there and fight on (animations
    /// HW and JH); and, for the kinds that dodge aside when hit (J, JH, HW), a dodge's reach to either
    /// side. A soldier pushed out of sight by a dodge would never be hit again to come back.
    /// </summary>
    public static IEnumerable<Vector3> FightingSpots(LevelDescription.EnemyAnimation animation, float[] stand, float[] start, float[] end)
    {
        yield return Above(start, ChestHeight);
        bool walksOn = animation is LevelDescription.EnemyAnimation.HW or LevelDescription.EnemyAnimation.JH;
        if (walksOn) yield return Above(end, ChestHeight);
        if (!walksOn && animation != LevelDescription.EnemyAnimation.J) yield break;
        var towards = new Vector2(start[0] - stand[0], start[2] - stand[2]);
        if (towards.LengthSquared() < 1e-6f) yield break;
        towards = Vector2.Normalize(towards);
        var side = new Vector2(towards.Y, -towards.X) * DodgeReach;
        foreach (var s in new[] { side, -side })
            yield return new Vector3(start[0] + s.X, start[1] + ChestHeight, start[2] + s.Y);
    }

    /// <summary>The player's eye at a fighting position standing on <paramref name="floor"/>.</summary>
    public static Vector3 Eye(float[] floor) => new(floor[0], floor[1] + EyeHeight, floor[2]);

    public static Vector3 Above(float[] floor, float height) => new(floor[0], floor[1] + height, floor[2]);

    private static Vector3 Local(MapBox box, Vector3 p)
    {
        var centre = new Vector3(box.Center[0], box.Center[1], box.Center[2]);
        var turn = Quaternion.CreateFromYawPitchRoll(box.Yaw * MathF.PI / 180f, 0f, 0f);
        return Vector3.Transform(p - centre, Quaternion.Inverse(turn));
    }

    private static bool Inside(MapBox box, Vector3 p)
    {
        var l = Local(box, p);
        return MathF.Abs(l.X) <= box.Size[0] / 2f && MathF.Abs(l.Y) <= box.Size[1] / 2f && MathF.Abs(l.Z) <= box.Size[2] / 2f;
    }

    /// <summary>The segment meets the box (a slab test in the box's own frame).</summary>
    private static bool Crosses(MapBox box, Vector3 from, Vector3 to)
    {
        var a = Local(box, from);
        var d = Local(box, to) - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float half = box.Size[axis] / 2f;
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < -half || o > half) return false;
                continue;
            }
            float ta = (-half - o) / v, tb = (half - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
