using System.Numerics;

namespace Ironyard.Engine.Physics;

/// <summary>
/// A collision volume on its object's transform (position, rotation and scale). Shown and enabled
/// colliders take part in ray casts on their object's layer, and solid ones in body collisions. A
/// collider on an object with a <see cref="Rigidbody"/> (or under one) moves with that body.
/// </summary>
public abstract class Collider : Component
{
    internal int QueryIndex = -1;
    internal Matrix4x4 CachedWorld;
    internal Matrix4x4 CachedInverse;
    internal bool CacheValid;
    internal Jitter2.Collision.Shapes.RigidBodyShape? Shape;
    internal Rigidbody? AttachedBody;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Matrix4x4 StaticPose;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    private Vector3 center;

    /// <summary>A trigger is found by ray casts that ask for triggers but never pushes bodies.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => AttachedBody;

    protected internal override void OnShown() => PhysicsWorld.Of(Runtime).AddCollider(this);
    protected internal override void OnHidden() => GameObject.Runtime?.PhysicsIfMade?.RemoveCollider(this);

    /// <summary>Call after changing a size so the world rebuilds the body shape.</summary>
    protected void ShapeChanged() => GameObject?.Runtime?.PhysicsIfMade?.ShapeChanged(this);

    /// <summary>Radius of a sphere around <see cref="Center"/> that holds the shape, in local units.</summary>
    internal abstract float LocalBoundRadius { get; }

    /// <summary>Nearest entry of a ray in local space (direction not normalised); t is the ray parameter.</summary>
    internal abstract bool LocalRaycast(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    /// <summary>Jitter shape for this volume at the given scale, centred on the collider's own centre.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape MakeShape(Vector3 scale);

    internal void RefreshCache()
    {
        var m = Transform.LocalToWorld;
        if (CacheValid && m == CachedWorld) return;
        CachedWorld = m;
        CachedInverse = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        CacheValid = true;
    }

    /// <summary>World-space bounding sphere of the shape.</summary>
    internal (Vector3 Centre, float Radius) WorldBounds()
    {
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return (Vector3.Transform(center, CachedWorld), LocalBoundRadius * scale);
    }

    /// <summary>The closest point of the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        RefreshCache();
        var local = Vector3.Transform(world, CachedInverse);
        return Vector3.Transform(LocalClosest(local), CachedWorld);
    }

    internal abstract Vector3 LocalClosest(Vector3 local);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override float LocalBoundRadius => (size * 0.5f).Length();

    internal override bool LocalRaycast(Vector3 origin, Vector3 direction, out float t, out Vector3 normal) =>
        Primitives.RayBox(origin - Center, direction, size * 0.5f, out t, out normal);

    internal override Vector3 LocalClosest(Vector3 local) => Center + Vector3.Clamp(local - Center, -size * 0.5f, size * 0.5f);

    internal override Jitter2.Collision.Shapes.RigidBodyShape MakeShape(Vector3 scale)
    {
        var s = Vector3.Max(size * Vector3.Abs(scale), new Vector3(0.01f));
        return new Jitter2.Collision.Shapes.BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override float LocalBoundRadius => radius;

    internal override bool LocalRaycast(Vector3 origin, Vector3 direction, out float t, out Vector3 normal) =>
        Primitives.RaySphere(origin - Center, direction, radius, out t, out normal);

    internal override Vector3 LocalClosest(Vector3 local)
    {
        var d = local - Center;
        return d.LengthSquared() <= radius * radius ? local : Center + d.Normalized() * radius;
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape MakeShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return new Jitter2.Collision.Shapes.SphereShape(MathF.Max(0.01f, radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}

/// <summary>
/// A capsule: a segment along local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z) swept by
/// <see cref="Radius"/>. <see cref="Height"/> is the whole length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    private Vector3 Axis => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
    private float HalfSegment => MathF.Max(0f, height * 0.5f - radius);

    internal override float LocalBoundRadius => MathF.Max(radius, height * 0.5f);

    internal override bool LocalRaycast(Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var half = Axis * HalfSegment;
        return Primitives.RayCapsule(origin - Center, dir, -half, half, radius, out t, out normal);
    }

    internal override Vector3 LocalClosest(Vector3 local)
    {
        var half = Axis * HalfSegment;
        var onSegment = Center + Primitives.ClosestOnSegment(local - Center, -half, half);
        var d = local - onSegment;
        return d.LengthSquared() <= radius * radius ? local : onSegment + d.Normalized() * radius;
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape MakeShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(0.01f, radius * across);
        float length = MathF.Max(0f, height * along - 2f * r);
        Jitter2.Collision.Shapes.RigidBodyShape capsule = new Jitter2.Collision.Shapes.CapsuleShape(r, length);
        if (direction == 1) return capsule;
        // Jitter's capsule runs along its y axis: turn it onto x or z.
        var turn = direction == 0
            ? Jitter2.LinearMath.JMatrix.CreateRotationZ(MathF.PI / 2f)
            : Jitter2.LinearMath.JMatrix.CreateRotationX(MathF.PI / 2f);
        return new Jitter2.Collision.Shapes.TransformedShape(capsule, turn);
    }
}
