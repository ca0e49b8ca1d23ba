/*
 * Holds two views of the same colliders: a plain list that queries scan directly, and a Jitter2
 * world that simulates them. Colliders, bodies and joints enter and leave through the internal Add
 * and Remove methods. Shape changes under a rigid body only set dirty flags, and Step rebuilds
 * those bodies at the start of the next fixed step, while static bodies are made and removed at
 * once. Step then moves statics, feeds transforms and pending pushes into the bodies, connects
 * joints, simulates and writes the poses back. The broad-phase filter uses the owners map to get
 * from a Jitter2 shape to its collider and its layer.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironyard.Engine.Physics;

/// <summary>
/// The physics of one game. Ray casts are our own exact tests against the shown colliders' current
/// transforms (hit volumes ride on animated bones, so a query must see this frame's pose, and a scene
/// without bodies needs no simulation at all). Rigid bodies and joints run in a Jitter2 world that is
/// made when the first body appears and advanced on every fixed step; solid colliders without a body
/// become static bodies in it.
/// </summary>
public sealed class PhysicsWorld : IBroadPhaseFilter
{
    /// <summary>
    /// Each collider keeps its own index here in QueryIndex. Removal moves the last entry into the
    /// gap, so the order carries no meaning.
    /// </summary>
    private readonly List<Collider> colliders = new();
    /// <summary>
    /// Kept sorted by depth in the hierarchy, parents first; Step relies on it when it writes poses
    /// back.
    /// </summary>
    private readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// The colliders that own a StaticBody now; Step walks this list to find those that have moved.
    /// </summary>
    private readonly List<Collider> statics = new();
    private readonly List<CharacterJoint> joints = new();
    /// <summary>
    /// Keyed by the shape a body actually holds, which is the TransformedShape wrapper when there
    /// is one. Entries must go whenever their shape leaves a body.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> owners = new();
    private World? world;
    /// <summary>
    /// Set whenever some body's ShapesDirty is set, so that Step can skip the search on most steps.
    /// </summary>
    private bool bodiesDirty;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(Runtime runtime)
    {
        runtime.FixedStepped += Step;
    }

    public static PhysicsWorld Of(Runtime runtime) => runtime.Physics;

    /// <summary>
    /// The filter reads this for each pair it is given; whether a collider gets a simulated shape
    /// is decided when that shape is built.
    /// </summary>
    public LayerMatrix Layers { get; } = new();

    /// <summary>
    /// The field holds the value while there is no world yet, and EnsureWorld hands it over when
    /// one is made.
    /// </summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = ToJ(value);
        }
    }

    /// <summary>Colliders that queries can find now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Rigid bodies being simulated now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Seconds the last fixed step spent in the simulation (for the benchmarks).</summary>
    public double LastStepSeconds { get; private set; }

    // ---- Queries ------------------------------------------------------------------------------------------

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        var dir = direction.Normalized();
        // The negated comparison turns away NaN as well as zero and negative lengths.
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        bool found = false;
        // Shrinks with each hit and is passed to Test as the range: after a hit at 8, a collider
        // whose bounding sphere begins at 10 is dropped before its exact test.
        float best = maxDistance;
        foreach (var c in colliders)
        {
            if (!Test(c, origin, dir, best, layerMask, hitTriggers, out var h)) continue;
            // Test accepts a distance equal to the limit, so a tie keeps the collider found first,
            // while a first hit at exactly maxDistance still counts.
            if (found && h.Distance >= best) continue;
            best = h.Distance;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Fills <paramref name="into"/> with every hit along the ray, nearest first; returns their number.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        // The caller's list is emptied even when the ray turns out to be unusable.
        into.Clear();
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return 0;
        foreach (var c in colliders)
            if (Test(c, origin, dir, maxDistance, layerMask, hitTriggers, out var h)) into.Add(h);
        // List.Sort is not stable, so hits at equal distances come in no fixed order.
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return into.Count;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the colliders whose bounding sphere reaches into the cone around a
    /// ray (apex at <paramref name="origin"/>, half-angle whose tangent is <paramref name="tanHalfAngle"/>);
    /// returns their number. A coarse test: callers refine on the shapes themselves.
    /// </summary>
    public int OverlapCone(Vector3 origin, Vector3 axis, float tanHalfAngle, List<Collider> into,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        into.Clear();
        var dir = axis.Normalized();
        if (dir == Vector3.Zero || !(tanHalfAngle >= 0f)) return 0;
        // Cosine and sine come from the tangent without any angle: 0.75 gives 1 / 1.25 = 0.8 and
        // 0.6. A tangent of 0 narrows the cone to the ray itself.
        float cos = 1f / MathF.Sqrt(1f + tanHalfAngle * tanHalfAngle), sin = tanHalfAngle * cos;
        foreach (var c in colliders)
        {
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.IsTrigger && !hitTriggers)) continue;
            c.RefreshCache();
            var (centre, radius) = c.WorldBounds();
            var toCentre = centre - origin;
            float along = Vector3.Dot(toCentre, dir);
            // The whole sphere lies behind the apex.
            if (along + radius < 0f) continue;
            // Distance of the centre from the axis; Max stops rounding from putting a negative
            // number under the root. With tangent 0.75, a centre 10 along and 9 off the axis gives
            // 9 × 0.8 - 10 × 0.6 = 1.2, so the sphere needs a radius of at least 1.2.
            float off = MathF.Sqrt(MathF.Max(0f, toCentre.LengthSquared() - along * along));
            // The distance from the sphere's centre to the cone's surface, negative inside.
            if (off * cos - along * sin > radius) continue;
            into.Add(c);
        }
        return into.Count;
    }

    /// <summary>
    /// Goes from cheap to costly: layer and trigger, then the bounding sphere, then the exact shape
    /// in the collider's own space.
    /// </summary>
    private static bool Test(Collider c, Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if ((mask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.IsTrigger && !triggers)) return false;
        c.RefreshCache();
        var (centre, radius) = c.WorldBounds();
        var toCentre = centre - origin;
        float along = Vector3.Dot(toCentre, dir);
        float off2 = toCentre.LengthSquared() - along * along;
        // off2 is the squared distance from the centre to the ray's line. The sphere is dropped if
        // the line misses it, if it lies wholly behind the origin, or if it begins beyond the
        // range.
        if (off2 > radius * radius || along + radius < 0f || along - radius > maxDistance) return false;

        // The local direction is deliberately left unnormalised, so t remains a world distance. At
        // scale 2 the local direction has length 0.5, and a surface 3 local units away is reached
        // at t = 6.
        var lo = Vector3.Transform(origin, c.CachedInverse);
        var ld = Vector3.TransformNormal(dir, c.CachedInverse);
        if (!c.LocalRaycast(lo, ld, out float t, out var localNormal) || t > maxDistance) return false;
        // Normals go through the transposed inverse, which keeps them perpendicular to the surface
        // under uneven scale.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(c.CachedInverse)).Normalized();
        hit = new RaycastHit(origin + dir * t, normal, t, c);
        return true;
    }

    // ---- Registration -------------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        // An index of -1 means not registered, so adding twice does nothing.
        if (c.QueryIndex >= 0) return;
        c.QueryIndex = colliders.Count;
        colliders.Add(c);
        c.CacheValid = false;
        var body = FindBody(c.GameObject);
        c.AttachedBody = body;
        // A body is only marked, so several colliders added between two steps cost it one rebuild.
        if (body != null) bodiesDirty = body.ShapesDirty = true;
        else if (world != null) AddStatic(c);
    }

    /// <summary>
    /// Removes in constant time by moving the last collider into the gap: taking index 1 out of
    /// four moves index 3 to 1.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        int i = c.QueryIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].QueryIndex = i;
        colliders.RemoveAt(last);
        // Must come after the moved collider gets its index: when c is itself the last entry, the
        // line above has just written i into it.
        c.QueryIndex = -1;
        RemoveStatic(c);
        if (c.AttachedBody != null) bodiesDirty = c.AttachedBody.ShapesDirty = true;
        c.AttachedBody = null;
    }

    /// <summary>
    /// A static body is remade at once, whereas a rigid body's shapes wait for the next step.
    /// </summary>
    internal void ShapeChanged(Collider c)
    {
        if (c.QueryIndex < 0) return;
        if (c.AttachedBody != null) bodiesDirty = c.AttachedBody.ShapesDirty = true;
        else if (c.StaticBody != null)
        {
            RemoveStatic(c);
            AddStatic(c);
        }
    }

    /// <summary>
    /// Finds the nearest simulated body on the object or above it. A body without a Handle is
    /// passed over, so its colliders fall to one further up, if any.
    /// </summary>
    private static Rigidbody? FindBody(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is { Handle: not null }) return rb;
        }
        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Handle != null) return;
        // If this makes the world, colliders under rb may first become static; the loop below
        // takes those statics away again.
        var w = EnsureWorld();
        var jb = w.CreateRigidBody();
        jb.Tag = rb;
        // Must be set before the loop below, because FindBody accepts only bodies with a Handle.
        rb.Handle = jb;
        bodies.Add(rb);
        SortBodies();
        // Colliders under the new body now move with it instead of standing still.
        foreach (var c in colliders)
        {
            if (c.AttachedBody == rb || !c.Transform.IsChildOf(rb.Transform)) continue;
            var owner = FindBody(c.GameObject);
            // A collider under a deeper body stays with that one.
            if (owner != rb) continue;
            // The former owner has to be rebuilt without this shape.
            if (c.AttachedBody != null) bodiesDirty = c.AttachedBody.ShapesDirty = true;
            RemoveStatic(c);
            c.AttachedBody = rb;
        }
        // Built at once, so the body has its shapes, mass and pose before anything steps it.
        BuildBody(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb.Handle;
        if (jb == null) return;
        // Joints on either side of this body let go before it is taken out of the world.
        for (int i = joints.Count - 1; i >= 0; i--)
            if (joints[i].Body == rb || joints[i].ConnectedBody == rb) joints[i].Drop(world!);
        foreach (var s in jb.Shapes) owners.Remove(s);
        world!.Remove(jb);
        // Cleared before FindBody runs below, which would otherwise return this same body. Its
        // colliders then pass to a body higher up or become static.
        rb.Handle = null;
        bodies.Remove(rb);
        foreach (var c in colliders)
        {
            if (c.AttachedBody != rb) continue;
            c.AttachedBody = FindBody(c.GameObject);
            if (c.AttachedBody != null) bodiesDirty = c.AttachedBody.ShapesDirty = true;
            else AddStatic(c);
        }
    }

    /// <summary>
    /// Only lists the joint; Step calls Connect on it, when the world is sure to exist.
    /// </summary>
    internal void AddJoint(CharacterJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        joints.Remove(j);
        if (world != null) j.Drop(world);
    }

    private World EnsureWorld()
    {
        if (world != null) return world;
        // Assigned before the loop below, since AddStatic returns at once while world is null.
        world = new World
        {
            Gravity = ToJ(gravity),
            SubstepCount = 2,
            BroadPhaseFilter = this,
        };
        foreach (var c in colliders)
            if (c.AttachedBody == null) AddStatic(c);
        return world;
    }

    private void AddStatic(Collider c)
    {
        // A collider turned away here can still be found by queries; it just has no simulated
        // shape.
        if (world == null || c.StaticBody != null || c.IsTrigger || !Layers.CollidesWithAnything(c.GameObject.Layer)) return;
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        var shape = c.MakeShape(c.Transform.LossyScale);
        // A Jitter2 body carries only position and rotation, so scale must go into the shape and
        // its offset: centre (0, 1, 0) at scale 2 shifts the shape by (0, 2, 0).
        var scaledCentre = c.Center * c.Transform.LossyScale;
        if (scaledCentre != Vector3.Zero) shape = new TransformedShape(shape, ToJ(scaledCentre));
        jb.AddShape(shape);
        owners[shape] = c;
        jb.Position = ToJ(c.Transform.Position);
        jb.Orientation = ToJ(c.Transform.Rotation);
        jb.MotionType = MotionType.Static;
        c.StaticBody = jb;
        c.RefreshCache();
        // The matrix the static body was placed from; Step compares against it to notice movement.
        c.StaticPose = c.CachedWorld;
        statics.Add(c);
    }

    private void RemoveStatic(Collider c)
    {
        if (c.StaticBody == null) return;
        // The shapes are read from the body while it is still whole, before the world removes it.
        foreach (var s in c.StaticBody.Shapes) owners.Remove(s);
        world!.Remove(c.StaticBody);
        c.StaticBody = null;
        statics.Remove(c);
    }

    /// <summary>
    /// Replaces the shapes but keeps the Jitter2 body, so its velocity carries over. Runs when a
    /// body is added and again when it is dirty.
    /// </summary>
    private void BuildBody(Rigidbody rb)
    {
        var jb = rb.Handle!;
        foreach (var s in jb.Shapes) owners.Remove(s);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Triggers and volumes on layers that collide with nothing (hit volumes) stay ray-cast only.
        var own = new List<Collider>();
        foreach (var c in colliders)
            if (c.AttachedBody == rb && !c.IsTrigger && Layers.CollidesWithAnything(c.GameObject.Layer)) own.Add(c);
        // Shallowest first, because own[0] decides where the body's centre lies.
        own.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));

        // The simulated body sits at the first volume's centre so that it turns about its own middle.
        var t = rb.Transform;
        // Kept in the object's local space, so BeforeStep and AfterStep can convert between the
        // transform's origin and the body's centre.
        rb.LocalOffset = own.Count > 0 ? t.InverseTransformPoint(own[0].Transform.TransformPoint(own[0].Center)) : Vector3.Zero;
        var bodyRot = t.Rotation;
        var bodyPos = t.TransformPoint(rb.LocalOffset);
        var invRot = Quaternion.Inverse(bodyRot);
        var shapes = new List<RigidBodyShape>(own.Count);
        foreach (var c in own)
        {
            var shape = c.MakeShape(c.Transform.LossyScale);
            // The shape's centre and turn as seen from the body: the world offset from bodyPos,
            // with the body's rotation undone. For own[0] the offset comes out as about zero.
            var centre = Vector3.Transform(c.Transform.TransformPoint(c.Center) - bodyPos, invRot);
            var rel = Quaternion.Normalize(Quaternion.Concatenate(c.Transform.Rotation, invRot));
            bool turned = VectorMath.Angle(rel, Quaternion.Identity) > 0.01f;
            if (turned) shape = new TransformedShape(shape, ToJ(centre), JMatrix.CreateFromQuaternion(ToJ(rel)));
            else if (centre.LengthSquared() > 1e-10f) shape = new TransformedShape(shape, ToJ(centre));
            owners[shape] = c;
            shapes.Add(shape);
        }
        if (shapes.Count > 0) jb.AddShapes(shapes, MassInertiaUpdateMode.Update);
        // Must follow AddShapes, which works out mass from the shapes; this puts the body's own
        // mass and frozen rotation back in force.
        rb.ApplySettings();
        rb.ShapesDirty = false;
        jb.Position = ToJ(bodyPos);
        jb.Orientation = ToJ(bodyRot);
        // Without this the next BeforeStep could take the current pose for a move made by hand.
        rb.RememberPose();
    }

    private void SortBodies()
    {
        // Parents are written back before their children, so a child's pose is set last and stays.
        var ordered = bodies.OrderBy(b => Depth(b.Transform)).ToList();
        // ToList has already copied the result; a lazy query would read the list after it was
        // emptied.
        bodies.Clear();
        bodies.AddRange(ordered);
    }

    /// <summary>
    /// Counts the parents, so a root has depth 0.
    /// </summary>
    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // ---- Stepping -----------------------------------------------------------------------------------------

    private void Step(float dt)
    {
        // Statics alone have nothing to collide with, so no time is spent on them.
        if (world == null || bodies.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Comes first because a rebuild changes LocalOffset, which BeforeStep uses to place the
        // body.
        if (bodiesDirty)
        {
            bodiesDirty = false;
            foreach (var rb in bodies)
                if (rb.ShapesDirty) BuildBody(rb);
        }
        foreach (var c in statics)
        {
            c.RefreshCache();
            // Statics that have not moved are left untouched in the world.
            if (c.CachedWorld == c.StaticPose) continue;
            c.StaticPose = c.CachedWorld;
            c.StaticBody!.Position = ToJ(c.Transform.Position);
            c.StaticBody.Orientation = ToJ(c.Transform.Rotation);
        }
        // Bodies take up transforms and pending pushes before the joints connect, so joints meet
        // bodies at their current poses.
        foreach (var rb in bodies) rb.BeforeStep(dt);
        foreach (var j in joints) j.Connect(world);

        world.Step(dt, multiThread: false);

        foreach (var rb in bodies) rb.AfterStep();
        LastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // ---- Collision filter ---------------------------------------------------------------------------------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // True lets the pair through. Proxies that are not body shapes, or have no known collider,
        // are left to Jitter2.
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (!owners.TryGetValue(a, out var ca) || !owners.TryGetValue(b, out var cb)) return true;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (Layers.Ignores(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        // A static body's Tag is its Collider, so the cast gives null; the tests below read null
        // as "no rigid body".
        var ra = a.RigidBody?.Tag as Rigidbody;
        var rb = b.RigidBody?.Tag as Rigidbody;
        if (ra is { DetectCollisions: false } || rb is { DetectCollisions: false }) return false;
        // The parts of one ragdoll overlap at their joints; they must not push each other apart.
        return ra == null || rb == null || ra.Transform.Root != rb.Transform.Root;
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Normalised so that rounding in the simulation does not reach the transforms.
    /// </summary>
    internal static Quaternion FromJ(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
