using System.Numerics;

namespace Ironyard.Engine.Physics;

/// <summary>What a ray struck: the point, the surface normal there, the distance from the ray's origin and the collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    public int Layer => Collider.GameObject.Layer;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over one fixed step: mass matters.</summary>
    Force,
    /// <summary>An impulse (mass × velocity change), applied at once.</summary>
    Impulse,
    /// <summary>A velocity change, applied at once whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration over one fixed step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Queries on the current game's colliders. Every query skips hidden objects, disabled colliders and
/// layers outside the mask; triggers are skipped unless asked for.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask used when none is given: every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Of(Runtime.Current).Gravity;
        set => PhysicsWorld.Of(Runtime.Current).Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        PhysicsWorld.Of(Runtime.Current).Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Rendering.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        PhysicsWorld.Of(Runtime.Current).RaycastAll(origin, direction, list, maxDistance, layerMask, hitTriggers);
        return list;
    }

    /// <summary>The colliders whose bounding sphere reaches into the cone around a ray (a coarse test; refine on the shapes).</summary>
    public static int OverlapCone(Rendering.Ray ray, float tanHalfAngle, List<Collider> into, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        PhysicsWorld.Of(Runtime.Current).OverlapCone(ray.Origin, ray.Direction, tanHalfAngle, into, layerMask, hitTriggers);

    /// <summary>Whether bodies on the two layers push each other (every pair does unless told otherwise).</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => PhysicsWorld.Of(Runtime.Current).Layers.Ignores(a, b);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsWorld.Of(Runtime.Current).Layers.Set(a, b, ignore);
}

/// <summary>Which pairs of layers collide; a layer that collides with nothing gets no static body at all.</summary>
public sealed class LayerMatrix
{
    private readonly int[] ignored = new int[32];

    public LayerMatrix()
    {
        // Hit volumes are for the player's shots; they never push bodies around.
        for (int l = 0; l < 32; l++) Set(Engine.Layers.HitCollider, l, true);
    }

    public bool Ignores(int a, int b) => (ignored[a & 31] & (1 << (b & 31))) != 0;

    public void Set(int a, int b, bool ignore)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            ignored[a] |= 1 << b;
            ignored[b] |= 1 << a;
        }
        else
        {
            ignored[a] &= ~(1 << b);
            ignored[b] &= ~(1 << a);
        }
    }

    public bool CollidesWithAnything(int layer) => ignored[layer & 31] != ~0;
}
