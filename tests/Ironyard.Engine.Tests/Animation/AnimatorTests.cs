/*
 * Runs the animator on a humanoid skeleton in a headless host and reads the result back from the
 * bones. A test builds an AnimatorController with parameters, layers, states and transitions, then
 * passes it to Make, which sets up the scene and runs a first frame. After that the test changes
 * parameters or plays states, advances the host by frames or seconds, and checks state names,
 * times or bone angles. Most clips come from Hold, so an expected angle is plain arithmetic on
 * fixed numbers. Small components nested here listen for events, turn bones late in the frame or
 * set hand goals.
 */
using System.Numerics;
using Ironyard.Engine.Animation;

namespace Ironyard.Engine.Tests.Animation;

public class AnimatorTests
{
    // A clip that turns one bone by a fixed angle about x: easy to read back.
    private static AnimationClip Hold(string name, HumanBone bone, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, (_, pose) => pose.Set(bone, degrees));

    /// <summary>
    /// Holds what a test needs after the set-up: the host to advance time, and the object, animator
    /// and rig to act on and read.
    /// </summary>
    private sealed class Rigged
    {
        public required Engine.Hosting.HeadlessHost Host;
        public required Animator Animator;
        public required HumanRig Rig;
        public required GameObject Root;
        /// <summary>
        /// Gives the bone's turn about x as a signed angle: an Euler reading above 180 has 360
        /// taken off, so 330 comes back as -30 and can be compared with the angle given to Hold.
        /// </summary>
        public float Angle(HumanBone bone) => Rig.GetBone(bone)!.LocalRotation.EulerAngles().X is var x && x > 180f ? x - 360f : Rig.GetBone(bone)!.LocalRotation.EulerAngles().X;
    }

    /// <summary>
    /// Builds the skeleton before adding the Animator, and gives extra its turn last, so components
    /// added there find both the rig and the animator on the root. One frame has run by the time it
    /// returns, so the default state's pose can be read at once.
    /// </summary>
    private static Rigged Make(AnimatorController controller, Action<GameObject>? extra = null)
    {
        GameObject root = null!;
        var host = Hosts.WithScene(rt =>
        {
            root = new GameObject("soldier");
            HumanoidSkeleton.Build(root);
            root.AddComponent<Animator>().Controller = controller;
            extra?.Invoke(root);
            rt.Add(root);
        });
        host.RunFrames(1);
        return new Rigged { Host = host, Root = root, Animator = root.GetComponent<Animator>()!, Rig = root.GetComponent<HumanRig>()! };
    }

    [Fact]
    public void Floats_bools_and_triggers_keep_their_types_and_unknown_names_are_ignored()
    {
        // Crouch starts as true, which shows that a declared default is there before anything sets
        // it.
        var c = new AnimatorController("c").Float("Forward").Bool("Crouch", true).Trigger("Fire");
        c.AddLayer("Base").AddState("Idle", Hold("Idle", HumanBone.Spine, 0));
        var r = Make(c);
        var a = r.Animator;

        Assert.True(a.GetBool("Crouch"));
        a.SetFloat("Forward", 0.7f);
        // The check that Forward still reads 0.7 below would fail if this call wrote through to
        // the float.
        a.SetBool("Forward", true); // wrong type: no change
        a.SetFloat("Nothing", 3f);
        Assert.Equal(0.7f, a.GetFloat("Forward"));
        // Reading an undeclared name gives 0, even after the attempt to set it to 3.
        Assert.Equal(0f, a.GetFloat("Nothing"));
        a.SetTrigger("Fire");
        Assert.True(a.IsTriggerSet("Fire"));
        a.ResetTrigger("Fire");
        Assert.False(a.IsTriggerSet("Fire"));
        Assert.Equal(Animator.StringToHash("Forward"), Animator.StringToHash("Forward"));
        Assert.NotEqual(Animator.StringToHash("Forward"), Animator.StringToHash("Turn"));
    }

    [Fact]
    public void A_damped_float_approaches_its_target_smoothly_without_overshoot()
    {
        var c = new AnimatorController("c").Float("Forward");
        c.AddLayer("Base").AddState("Idle", Hold("Idle", HumanBone.Spine, 0));
        var a = Make(c).Animator;
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            // No frames run in this loop: the damping happens inside SetFloat, from the damp time
            // of 0.1 and the time step passed in. Thirty calls of 1/30 s cover one second.
            a.SetFloat("Forward", 1f, 0.1f, 1f / 30f);
            seen.Add(a.GetFloat("Forward"));
        }
        Assert.InRange(seen[2], 0.2f, 0.9f); // part of the way after 0.1 s
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "rises monotonically");
        // The upper bound of 1 is what rules out overshoot; the lower one asks that ten damp times
        // bring the value almost to its target.
        Assert.InRange(seen[^1], 0.99f, 1f);
        a.SetFloat("Forward", 0f, 0.1f, 0f); // a zero dt changes nothing
        Assert.Equal(seen[^1], a.GetFloat("Forward"));
    }

    [Fact]
    public void Conditions_move_between_states_with_a_cross_fade_and_triggers_are_used_up()
    {
        var c = new AnimatorController("c").Bool("Crouch").Trigger("Hit");
        var layer = c.AddLayer("Base");
        var stand = layer.AddState("Stand", Hold("Stand", HumanBone.Spine, 0));
        var crouch = layer.AddState("Crouch", Hold("Crouch", HumanBone.Spine, 40));
        // This transition has no condition. It starts when the clip has played once through, at
        // normalized time 1, and then fades for 0.1 s.
        layer.AddState("Hit", Hold("HitClip", HumanBone.Spine, -30, length: 0.3f, loop: false)).To("Stand", 0.1f, exitTime: 1f);
        stand.To("Crouch", 0.3f).When("Crouch", ConditionMode.If);
        crouch.To("Stand", 0.3f).When("Crouch", ConditionMode.IfNot);
        // Reachable from any state, with a fade of 0, so the hit shows at once instead of blending
        // in.
        layer.FromAny("Hit", 0f).When("Hit", ConditionMode.If);
        var r = Make(c);
        var a = r.Animator;

        a.SetBool("Crouch", true);
        r.Host.RunFrames(3);
        // The current state's name is already the target's while the fade is still running, so a
        // name alone doesn't tell that a transition is over; IsInTransition does.
        Assert.Equal("Crouch", a.GetCurrentStateName(0));
        Assert.True(a.IsInTransition(0));
        float mid = r.Angle(HumanBone.Spine);
        // The spine goes from 0 to 40, and three frames are too few for a fade of 0.3 s, so the
        // angle must lie strictly between the two.
        Assert.InRange(mid, 0.5f, 39f); // on the way
        // Longer than the whole fade, so whatever is left of it has ended.
        r.Host.Step(0.4f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(40f, r.Angle(HumanBone.Spine), 1);

        a.SetTrigger("Hit");
        r.Host.RunFrames(1);
        Assert.Equal("Hit", a.GetCurrentStateName(0));
        // Taking the transition uses up the trigger. If it stayed set, the any-state transition
        // could fire again later.
        Assert.False(a.IsTriggerSet("Hit"));
        // Cleared while Hit plays, since otherwise Stand's own condition would send the soldier
        // back to Crouch as soon as it returned. The 0.5 s that follow cover the 0.3 s clip and
        // its 0.1 s fade.
        a.SetBool("Crouch", false);
        r.Host.Step(0.5f); // clip ends, exit time takes it back
        Assert.Equal("Stand", a.GetCurrentStateName(0));
    }

    [Fact]
    public void Play_keeps_a_playing_state_unless_given_a_time_and_speed_scales_playback()
    {
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("Idle", HumanBone.Spine, 0));
        layer.AddState("Reload", Hold("ReloadClip", HumanBone.Spine, 10, length: 2f, loop: false));
        var r = Make(c);
        var a = r.Animator;

        a.Play("Reload");
        r.Host.Step(0.5f);
        float t = a.GetCurrentNormalizedTime(0);
        // Half a second of a two-second clip is 0.25; the range leaves room for how time is cut
        // into frames.
        Assert.InRange(t, 0.2f, 0.3f);
        // Without a time, asking for the state that already plays must not restart it, so code may
        // call Play repeatedly. With a time it jumps there, and the new time can be read before
        // another frame runs.
        a.Play("Reload");
        Assert.Equal(t, a.GetCurrentNormalizedTime(0));
        a.Play("Reload", 0, 0f);
        Assert.Equal(0f, a.GetCurrentNormalizedTime(0));
        // From 0, 0.5 s at double speed plays 1 s of the 2 s clip, so the time should be near 0.5.
        a.Speed = 2f;
        r.Host.Step(0.5f);
        Assert.InRange(a.GetCurrentNormalizedTime(0), 0.45f, 0.55f);
        a.Play("Missing"); // unknown states are ignored
        Assert.Equal("Reload", a.GetCurrentStateName(0));
    }

    [Fact]
    public void An_upper_body_layer_poses_only_its_bones_at_its_weight()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Legs", new AnimationClip("Legs", 1f, true, (_, p) =>
        {
            p.Set(HumanBone.LeftUpperLeg, -30f);
            p.Set(HumanBone.Spine, 10f);
        }));
        // The mask takes in the spine but not the legs. Both layers write both bones, so the leg
        // shows the mask at work and the spine the weight.
        c.AddLayer("Upper", 1f, HumanRig.UpperBodyMask()).AddState("Aim", new AnimationClip("Aim", 1f, true, (_, p) =>
        {
            p.Set(HumanBone.LeftUpperLeg, 50f); // outside the mask: ignored
            p.Set(HumanBone.Spine, 30f);
        }));
        var r = Make(c);
        Assert.Equal(-30f, r.Angle(HumanBone.LeftUpperLeg), 1);
        Assert.Equal(30f, r.Angle(HumanBone.Spine), 1);
        r.Animator.SetLayerWeight(1, 0.5f);
        r.Host.RunFrames(1);
        // At half weight the upper layer moves the spine half way from the base's 10 to its own
        // 30, which is 20. At weight 0 only the base's 10 is left.
        Assert.Equal(20f, r.Angle(HumanBone.Spine), 1);
        r.Animator.SetLayerWeight(1, 0f);
        r.Host.RunFrames(1);
        Assert.Equal(10f, r.Angle(HumanBone.Spine), 1);
        // Layers are numbered in the order they were added, so Base is 0 and Upper is 1, the index
        // used for the weights above.
        Assert.Equal(1, r.Animator.GetLayerIndex("Upper"));
    }

    [Fact]
    public void A_one_dimensional_blend_mixes_its_two_neighbours()
    {
        var c = new AnimatorController("c").Float("Forward");
        c.AddLayer("Base").AddState("Move", new BlendTree("Move", "Forward")
            .Add(Hold("A", HumanBone.Spine, 0), 0f).Add(Hold("B", HumanBone.Spine, 20), 0.5f).Add(Hold("C", HumanBone.Spine, 60), 1f));
        var r = Make(c);
        // 0.25 lies half way between thresholds 0 and 0.5, so it mixes 0 and 20 to 10; 0.75 mixes
        // 20 and 60 to 40. At 0.5 the middle clip plays alone, and values beyond either end, -1
        // and 2, hold the end clip.
        foreach (var (f, want) in new[] { (-1f, 0f), (0.25f, 10f), (0.5f, 20f), (0.75f, 40f), (2f, 60f) })
        {
            r.Animator.SetFloat("Forward", f);
            r.Host.RunFrames(1);
            Assert.Equal(want, r.Angle(HumanBone.Spine), 0);
        }
    }

    /// <summary>
    /// Sits on the same object as the Animator, which is where the events arrive, and keeps them in
    /// order, repeats included.
    /// </summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        public void OnAnimationEvent(string name) => Heard.Add(name);
    }

    [Fact]
    public void Events_fire_once_each_cycle_playback_passes_them()
    {
        var loop = Hold("Step", HumanBone.Spine, 0, length: 1f).WithEvent(0.5f, "Foot");
        var once = Hold("Throw", HumanBone.Spine, 0, length: 1f, loop: false).WithEvent(0.5f, "Release");
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("Walk", loop);
        layer.AddState("Throw", once);
        var r = Make(c, go => go.AddComponent<EventLog>());
        var log = r.Root.GetComponent<EventLog>()!;

        // The looping clip passes 0.5, 1.5 and 2.5 within this time, and 3.5 is still ahead, so
        // three steps are heard.
        r.Host.Step(3.1f);
        Assert.Equal(3, log.Heard.Count(e => e == "Foot"));
        // Emptied so that the final check sees just what the throw sends.
        log.Heard.Clear();
        r.Animator.Play("Throw", 0, 0f);
        // Three times the clip's length: playback that doesn't loop must not send its event again
        // while it rests at the end.
        r.Host.Step(3f);
        Assert.Equal(new[] { "Release" }, log.Heard);
    }

    private sealed class LateAim : Component
    {
        public Quaternion SeenBeforeTurn;
        /// <summary>
        /// Runs after the animator has posed the bones in the same frame. It notes the rotation it
        /// finds, then puts a 45 degree turn about y on top of it.
        /// </summary>
        protected internal override void LateUpdate()
        {
            var chest = GetComponent<HumanRig>()!.GetBone(HumanBone.Chest)!;
            SeenBeforeTurn = chest.LocalRotation;
            chest.LocalRotation = VectorMath.Euler(0, 45, 0) * chest.LocalRotation;
        }
    }

    [Fact]
    public void Late_steps_see_this_frames_pose_and_may_turn_bones_further()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Lean", Hold("Lean", HumanBone.Chest, 20));
        var r = Make(c, go => go.AddComponent<LateAim>());
        r.Host.RunFrames(2);
        var aim = r.Root.GetComponent<LateAim>()!;
        Assert.Equal(20f, aim.SeenBeforeTurn.EulerAngles().X, 1);
        // Three frames have run, counting the one in Make, yet the turn is 45 and not 135: the
        // animator writes the pose afresh each frame, so late turns don't pile up.
        Assert.Equal(45f, r.Rig.GetBone(HumanBone.Chest)!.LocalRotation.EulerAngles().Y, 1);
    }

    private sealed class HandGoal : Component, IAnimatorIK
    {
        public Vector3 Target;
        public bool LookToo;
        /// <summary>
        /// Called during the animator's pass on a layer created with ikPass. Position and rotation
        /// have separate weights; at 1 the goal fully replaces what the clip gave, and at 0 the
        /// look-at leaves the head alone.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, Target);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKRotation(AvatarIKGoal.RightHand, Quaternion.Identity);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            a.SetLookAtPosition(Target);
            a.SetLookAtWeight(LookToo ? 1f : 0f);
        }
    }

    /// <summary>The bind pose held: the goals alone move the limbs.</summary>
    private static readonly AnimationClip Still = new("Still", 1f, true, (_, _) => { });

    [Theory]
    [InlineData(0.3f, 1.3f, 0.35f)]
    [InlineData(0.05f, 1.2f, 0.3f)]
    [InlineData(0.5f, 1.0f, 0.2f)]
    public void A_hand_goal_within_reach_is_met_and_the_head_looks_at_its_point(float x, float y, float z)
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base", ikPass: true).AddState("Still", Still);
        var target = new Vector3(x, y, z);
        // The goal is filled in before the component is added, so the first frame in Make already
        // works towards the right point.
        var r = Make(c, go => go.AddComponent(new HandGoal { Target = target, LookToo = true }));
        r.Host.RunFrames(2);
        var hand = r.Rig.GetBone(HumanBone.RightHand)!;
        Assert.True(Vector3.Distance(target, hand.Position) < 0.01f, $"hand at {hand.Position}");
        // The goal's rotation is the identity in world space, so the hand must end up level
        // however the arm bends to reach the point.
        Assert.True(VectorMath.Angle(Quaternion.Identity, hand.Rotation) < 0.5f);
        var head = r.Rig.GetBone(HumanBone.Head)!;
        Assert.True(VectorMath.Angle(head.Forward, target - head.Position) < 1f);
    }

    [Fact]
    public void A_goal_out_of_reach_stretches_the_arm_towards_it()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base", ikPass: true).AddState("Still", Still);
        // Much farther away than the arm is long, so the solver can't meet it. The arm should
        // point from the shoulder to the goal, fully straight, which makes the distance from
        // shoulder to hand the sum of both bone lengths.
        var target = new Vector3(3f, 1.5f, 2f);
        var r = Make(c, go => go.AddComponent(new HandGoal { Target = target }));
        r.Host.RunFrames(2);
        var shoulder = r.Rig.GetBone(HumanBone.RightUpperArm)!.Position;
        var hand = r.Rig.GetBone(HumanBone.RightHand)!.Position;
        Assert.True(VectorMath.Angle(hand - shoulder, target - shoulder) < 1f);
        Assert.Equal(Proportions.Human.UpperArm + Proportions.Human.LowerArm, Vector3.Distance(hand, shoulder), 2);
    }
}
