/*
 * Checks ray casts, cone overlaps and closest-point queries against colliders placed at known
 * positions, so the expected distances follow from simple geometry. Empty gives a runtime with
 * nothing in it, and Add puts one collider of a chosen shape into it. The query methods are static
 * and take no runtime, yet they must see the objects added to that one. Most tests cast without
 * running a frame, so a query has to reflect the scene as it stands at the call.
 */
using System.Numerics;
using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Tests.Physics;

public class RaycastTests
{
    private static (Engine.Hosting.HeadlessHost Host, Runtime Rt) Empty()
    {
        var host = Hosts.WithScene(_ => { });
        return (host, host.Runtime);
    }

    /// <summary>
    /// Layer, pose, scale and shape are all set before the object joins the runtime, so it enters
    /// the scene complete. Hidden, disabled or destroyed states are left to the tests, which apply
    /// them to the returned object.
    /// </summary>
    private static GameObject Add<T>(Runtime rt, string name, Vector3 pos, Action<T> setup, int layer = Layers.Default, Quaternion? rot = null, Vector3? scale = null)
        where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        go.Transform.Rotation = rot ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        setup(go.AddComponent<T>());
        rt.Add(go);
        return go;
    }

    /// <summary>
    /// Distances are origin to surface. A default box has half-size 0.5, so 5 - 0.5 = 4.5; scaled
    /// by 4 in y its half-height is 2, which gives 3. The capsule's height of 2 includes its caps,
    /// so its top is at 1. The box turned by 45° stands on an edge with its peak at √0.5 = 0.707.
    /// At x = 0.2 its slope is at 0.507, and keeping off the peak leaves one clear normal.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shapes => new()
    {
        // shape, ray origin, direction, expected distance, expected normal
        { "box", new(0, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "box-side", new(-5, 0, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "sphere", new(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "capsule-side", new(5, 0, 0), -Vector3.UnitX, 4.5f, Vector3.UnitX },
        { "capsule-top", new(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "scaled-box", new(0, 5, 0), -Vector3.UnitY, 3f, Vector3.UnitY },
        { "turned-box", new(0.2f, 5, 0), -Vector3.UnitY, 5f - (MathF.Sqrt(0.5f) - 0.2f), Vector3.Normalize(new(1, 1, 0)) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_finds_each_shape_with_its_distance_point_and_normal(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var (_, rt) = Empty();
        GameObject target = shape switch
        {
            "box" or "box-side" => Add<BoxCollider>(rt, shape, Vector3.Zero, _ => { }),
            "sphere" => Add<SphereCollider>(rt, shape, Vector3.Zero, s => s.Radius = 1f),
            "capsule-side" or "capsule-top" => Add<CapsuleCollider>(rt, shape, Vector3.Zero, c => { c.Radius = 0.5f; c.Height = 2f; }),
            "scaled-box" => Add<BoxCollider>(rt, shape, Vector3.Zero, _ => { }, scale: new(1, 4, 1)),
            _ => Add<BoxCollider>(rt, shape, Vector3.Zero, _ => { }, rot: VectorMath.Euler(0, 0, 45)),
        };

        // The direction is deliberately not of unit length. The reported distance must still be in
        // world units: 4.5 for the box, not 4.5 / 3.
        Assert.True(Engine.Physics.Physics.Raycast(origin, dir * 3f, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(origin + dir * distance, hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Same(target, hit.GameObject);
    }

    [Fact]
    public void The_nearest_hit_wins_and_all_hits_come_nearest_first()
    {
        var (_, rt) = Empty();
        // Added farthest first, so the order of insertion cannot pass for the order of distance.
        var far = Add<BoxCollider>(rt, "far", new(0, 0, 10), _ => { });
        var near = Add<SphereCollider>(rt, "near", new(0, 0, 4), _ => { });
        var mid = Add<CapsuleCollider>(rt, "mid", new(0, 0, 7), _ => { });

        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.GameObject);
        var all = Engine.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { near, mid, far }, all.Select(h => h.GameObject));
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3f));
        // The limit applies to the surface, not the centre: the capsule centred at z = 7 is
        // reached before 7, while the far box begins at 9.5.
        Assert.Equal(2, Engine.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, maxDistance: 7f).Count);
    }

    [Fact]
    public void Layer_masks_hidden_objects_disabled_colliders_and_triggers_are_skipped()
    {
        var (host, rt) = Empty();
        var hitVolume = Add<SphereCollider>(rt, "hitbox", new(0, 0, 3), _ => { }, layer: Layers.HitCollider);
        var wall = Add<BoxCollider>(rt, "wall", new(0, 0, 6), _ => { });
        // The trigger is nearest and its layer is in the mask, so only its trigger flag can keep
        // it out of the first casts.
        var trigger = Add<BoxCollider>(rt, "trigger", new(0, 0, 1.5f), b => b.IsTrigger = true);
        int shots = Layers.Mask("Default", "HitCollider");

        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: shots));
        Assert.Same(hitVolume, hit.GameObject);
        Assert.Equal(Layers.HitCollider, hit.Layer);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: Layers.Mask("Default")));
        Assert.Same(wall, hit.GameObject);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: shots, hitTriggers: true));
        Assert.Same(trigger, hit.GameObject);

        // Each step takes away the current nearest target: hiding the hit volume uncovers the
        // wall, and disabling the wall's collider leaves only the trigger, which is skipped.
        hitVolume.SetActive(false);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: shots));
        Assert.Same(wall, hit.GameObject);
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: shots));

        // Shown again first, so that the destroy is what removes it and not the earlier hiding.
        // The wall's collider is still off and cannot be hit instead.
        hitVolume.SetActive(true);
        rt.Destroy(hitVolume);
        host.RunFrames(1);
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: shots));
    }

    [Fact]
    public void A_volume_on_a_moving_bone_is_found_where_the_bone_is_now()
    {
        var (_, rt) = Empty();
        var bone = new GameObject("bone");
        var volume = GameObject.Create("volume", bone.Transform, new Vector3(0, 1, 0));
        volume.Layer = Layers.HitCollider;
        volume.AddComponent<SphereCollider>().Radius = 0.25f;
        rt.Add(bone);
        int mask = Layers.Mask("HitCollider");

        Assert.True(Engine.Physics.Physics.Raycast(new(0, 1, -5), Vector3.UnitZ, out _, layerMask: mask));
        bone.Transform.Rotation = VectorMath.Euler(0, 0, 90); // the volume swings to x = -1
        // No frame has run since the bone turned, so the cast must work out the volume's place
        // from its parent's current pose. The old place has to be empty as well.
        Assert.False(Engine.Physics.Physics.Raycast(new(0, 1, -5), Vector3.UnitZ, out _, layerMask: mask));
        Assert.True(Engine.Physics.Physics.Raycast(new(-1, 0, -5), Vector3.UnitZ, out var hit, layerMask: mask));
        // From z = -5 to the centre at 0, less the radius of 0.25.
        Assert.Equal(4.75f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_from_inside_a_volume_pass_out_of_it_and_a_zero_direction_hits_nothing()
    {
        var (_, rt) = Empty();
        Add<BoxCollider>(rt, "room", Vector3.Zero, b => b.Size = new(10, 10, 10));
        var beyond = Add<SphereCollider>(rt, "beyond", new(0, 0, 8), _ => { });
        // The room spans -5 to 5 on each axis and the ray starts at its centre. The wall it leaves
        // through is not reported, so the sphere at z = 8 is the first hit.
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(beyond, hit.GameObject);
        Assert.False(Engine.Physics.Physics.Raycast(new(0, 0, -20), Vector3.Zero, out _));
    }

    [Fact]
    public void A_cone_finds_the_volumes_that_reach_into_it_on_its_layers_and_none_behind_its_apex()
    {
        var (_, rt) = Empty();
        // A cone of 10 degrees' half-angle up +z: at 10 units its edge is 1.76 off the axis.
        float tan = MathF.Tan(10f * MathF.PI / 180f);
        // At z = 10 the cone's edge is at 1.76. This sphere lies wholly inside it, reaching from
        // 0.8 to 1.2.
        var inside = Add<SphereCollider>(rt, "inside", new(1f, 0, 10), s => s.Radius = 0.2f, Layers.HitCollider);
        // The centre is outside, but the gap to the slanted edge is (2.1 - 1.76) × cos 10° = 0.33,
        // less than the radius of 0.5. At x = 2.5 the gap is 0.73, so the next sphere stays out.
        var grazing = Add<SphereCollider>(rt, "grazing", new(2.1f, 0, 10), s => s.Radius = 0.5f, Layers.HitCollider);
        Add<SphereCollider>(rt, "outside", new(2.5f, 0, 10), s => s.Radius = 0.5f, Layers.HitCollider);
        Add<SphereCollider>(rt, "behind", new(0, 0, -3), s => s.Radius = 0.5f, Layers.HitCollider);
        Add<SphereCollider>(rt, "other layer", new(0, 0, 10), s => s.Radius = 0.5f);
        var found = new List<Collider>();
        // The cone's width is passed as the tangent of its half-angle, not as an angle. The
        // matches go into the list and their number is returned.
        int n = Engine.Physics.Physics.OverlapCone(new Rendering.Ray(Vector3.Zero, Vector3.UnitZ), tan, found, Layers.Mask("HitCollider"));
        Assert.Equal(2, n);
        // Both sides are sorted by name, so nothing is asked of the order in which the volumes are
        // found.
        Assert.Equal(new[] { inside, grazing }.OrderBy(g => g.Name), found.Select(c => c.GameObject).OrderBy(g => g.Name));
    }

    [Fact]
    public void Closest_point_is_on_the_surface_or_the_point_itself_when_inside()
    {
        var (_, rt) = Empty();
        var box = Add<BoxCollider>(rt, "box", new(2, 0, 0), _ => { }).GetComponent<BoxCollider>()!;
        // The box is centred at x = 2 with half-size 0.5, so its near face is at 1.5. The second
        // point is within the box and comes back unchanged.
        Assert.Equal(new Vector3(1.5f, 0, 0), box.ClosestPoint(Vector3.Zero));
        Assert.Equal(new Vector3(2.1f, 0.2f, 0), box.ClosestPoint(new(2.1f, 0.2f, 0)));
    }
}
