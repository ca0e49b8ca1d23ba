/*
 * Checks how rigid bodies behave in the physics step: falling, resting, being pushed, being moved
 * by hand, jointed, and filtered by layer. WithFloor makes a host with a wide static floor and a
 * frame step of 0.02 seconds, and Box adds dynamic cubes to its runtime. The tests change a body's
 * settings, let simulated time pass through the host, then read the transforms, which the
 * simulation writes back.
 */
using System.Numerics;
using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The floor is 1 thick and centred at y = -0.5, so its top is at y = 0 and its underside at
    /// -1. It has a collider but no Rigidbody, which makes it static.
    /// </summary>
    private static Runtime WithFloor(out Engine.Hosting.HeadlessHost host)
    {
        host = Hosts.WithScene(rt =>
        {
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            rt.Add(floor);
        });
        host.FrameStep = 0.02f;
        return host.Runtime;
    }

    /// <summary>
    /// Creates a dynamic cube whose position is its centre, so one of the default size rests on the
    /// floor at y = 0.25. The object is already in the runtime when it is returned, and callers
    /// change its body's settings afterwards.
    /// </summary>
    private static GameObject Box(Runtime rt, Vector3 pos, float size = 0.5f)
    {
        var go = new GameObject("box");
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        go.AddComponent<Rigidbody>();
        rt.Add(go);
        return go;
    }

    [Fact]
    public void A_dynamic_body_falls_and_comes_to_rest_on_a_static_floor()
    {
        var rt = WithFloor(out var host);
        var box = Box(rt, new Vector3(0, 3, 0));
        // Long enough to have dropped visibly from 3, too short to have landed.
        host.Step(0.3f);
        float y1 = box.Transform.Position.Y;
        Assert.InRange(y1, 0.5f, 2.9f); // falling
        host.Step(3f);
        Assert.Equal(0.25f, box.Transform.Position.Y, 1);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void Kinematic_and_gravity_free_bodies_stay_and_a_push_moves_a_body_by_its_mass()
    {
        var rt = WithFloor(out var host);
        var still = Box(rt, new Vector3(-3, 3, 0));
        still.GetComponent<Rigidbody>()!.IsKinematic = true;
        var floating = Box(rt, new Vector3(3, 3, 0));
        var light = floating.GetComponent<Rigidbody>()!;
        light.UseGravity = false;
        var heavy = Box(rt, new Vector3(6, 3, 0)).GetComponent<Rigidbody>()!;
        heavy.UseGravity = false;
        heavy.Mass = 4f;
        host.RunFrames(1);

        // The same impulse goes to both bodies, and the speed gained is impulse divided by mass: 2
        // / 1 = 2 for the light one and 2 / 4 = 0.5 for the heavy one.
        light.AddForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        heavy.AddForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        host.Step(1f);
        Assert.Equal(new Vector3(-3, 3, 0), still.Transform.Position);
        Assert.Equal(3f, floating.Transform.Position.Y, 3);
        Assert.Equal(2f, light.Velocity.Z, 1);
        Assert.Equal(0.5f, heavy.Velocity.Z, 1);
    }

    [Fact]
    public void Moving_a_transform_by_hand_puts_the_body_there()
    {
        var rt = WithFloor(out var host);
        var box = Box(rt, new Vector3(0, 0.25f, 0));
        // The box settles first, so the move is made on a body the simulation already holds. The
        // new position must replace the body's own instead of being overwritten by it.
        host.Step(0.5f);
        box.Transform.Position = new Vector3(5, 0.25f, 5);
        host.Step(0.5f);
        Assert.True(Vector3.Distance(new Vector3(5, 0.25f, 5), box.Transform.Position) < 0.05f, box.Transform.Position.ToString());
    }

    [Fact]
    public void A_joint_keeps_a_chain_together_while_it_falls_and_hiding_a_body_takes_it_out()
    {
        var rt = WithFloor(out var host);
        var root = new GameObject("doll");
        var upper = GameObject.Create("upper", root.Transform, new Vector3(0, 3, 0));
        upper.AddComponent<CapsuleCollider>().Height = 1f;
        var top = upper.AddComponent<Rigidbody>();
        // The lower object's origin sits at world y = 2.5, the bottom end of the upper capsule,
        // and its own capsule hangs from there down to 1.5. That origin is the joint's anchor.
        var lower = GameObject.Create("lower", upper.Transform, new Vector3(0, -0.5f, 0));
        lower.AddComponent<CapsuleCollider>().Center = new Vector3(0, -0.5f, 0);
        lower.GetComponent<CapsuleCollider>()!.Height = 1f;
        lower.AddComponent<Rigidbody>();
        var joint = lower.AddComponent<CharacterJoint>();
        joint.ConnectedBody = top;
        rt.Add(root);
        // Only the upper body is pushed sideways, so the joint has to drag the lower one along,
        // and a plain fall side by side would not pass.
        top.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);

        // A hundred frames of 0.02 make two seconds. The gap is checked on each frame, because a
        // joint that parts and closes again would look whole at the end.
        for (int i = 0; i < 100; i++)
        {
            host.RunFrames(1);
            var anchor = lower.Transform.Position;
            var upperEnd = upper.Transform.TransformPoint(new Vector3(0, -0.5f, 0));
            Assert.True(Vector3.Distance(anchor, upperEnd) < 0.1f, $"frame {i}: the joint came apart by {Vector3.Distance(anchor, upperEnd)}");
        }
        Assert.True(joint.IsConnected);
        Assert.True(upper.Transform.Position.Y < 1f, "the chain fell");

        lower.SetActive(false);
        Assert.False(joint.IsConnected);
        // The upper body is the one left. The static floor is not counted as a body.
        Assert.Equal(1, rt.Physics.BodyCount);
    }

    [Fact]
    public void A_body_that_detects_no_collisions_or_sits_on_an_ignored_layer_falls_through_the_floor()
    {
        var rt = WithFloor(out var host);
        var ghost = Box(rt, new Vector3(-2, 1, 0));
        ghost.GetComponent<Rigidbody>()!.DetectCollisions = false;
        var debris = Box(rt, new Vector3(2, 1, 0));
        debris.Layer = 8;
        rt.Physics.Layers.Set(8, Layers.Default, ignore: true);
        // The control case: an ordinary box dropped from the same height must land, which shows
        // that the other two fell because of their settings and not for want of a floor.
        var solid = Box(rt, new Vector3(0, 1, 0));
        host.Step(1.5f);
        // Below the floor's underside at -1 by a clear margin, so the body has gone right through
        // and is not merely sunk into it.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.True(debris.Transform.Position.Y < -2f);
        Assert.Equal(0.25f, solid.Transform.Position.Y, 1);
    }

    [Fact]
    public void Hit_volumes_never_push_bodies_and_a_frozen_body_stays_upright()
    {
        var rt = WithFloor(out var host);
        // The volume lies between the box at y = 3 and the floor. If it took part in contacts, the
        // box would come to rest on it above y = 2.
        var volume = new GameObject("volume") { Layer = Layers.HitCollider };
        volume.Transform.Position = new Vector3(0, 2, 0);
        volume.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        rt.Add(volume);
        var box = Box(rt, new Vector3(0, 3, 0));
        var upright = Box(rt, new Vector3(3, 0.6f, 0));
        upright.Transform.Rotation = Quaternion.Identity;
        var rb = upright.GetComponent<Rigidbody>()!;
        rb.FreezeRotation = true;
        host.RunFrames(1);
        // A spin about x and z would tip the box over. It is set after a frame has run with the
        // rotation frozen, so the freeze must also hold against a velocity given directly.
        rb.AngularVelocity = new Vector3(5, 0, 5);
        host.Step(2f);
        Assert.Equal(0.25f, box.Transform.Position.Y, 1); // fell through the volume onto the floor
        Assert.True(VectorMath.Angle(Quaternion.Identity, upright.Transform.Rotation) < 1f);
    }
}
