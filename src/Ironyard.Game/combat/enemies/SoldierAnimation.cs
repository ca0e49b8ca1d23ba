/*
 * Builds one animation controller per soldier kind on first request and hands out the same object
 * afterwards. The body layer is alike for every kind; the upper layer differs in its clips and,
 * for the knife thrower and the bomber, in its states and triggers. The clips are functions that
 * write a pose for a progress p from 0 to 1. States that no transition here leads into, such as
 * Cover, Hit and Reload, have to be started by name, so those names are a contract with callers.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using static Ironyard.Engine.Animation.HumanBone;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// The soldiers' animation controllers. Layer 0 moves the whole body from the parameters the soldier
/// sets ("Forward", "Turn", "Horizontal", "Crouch", "OnGround", "Jump"); layer 1 holds the weapon
/// with the upper body and plays "Shot" and "Reload" (and the throws of the bomber and the knife man).
/// </summary>
public static class SoldierAnimation
{
    /// <summary>
    /// Must match the order of the AddLayer calls in Build: "Base" is added first and is 0,
    /// "UpperBody" second and is 1.
    /// </summary>
    public const int UpperBody = 1;

    private static readonly ConcurrentDictionary<SoldierKind, AnimatorController> Controllers = new();

    /// <summary>
    /// Soldiers of a kind share the returned controller, so a change to it reaches them all. Two
    /// threads asking at once may both run Build, but GetOrAdd keeps one result and gives it to
    /// both.
    /// </summary>
    public static AnimatorController For(SoldierKind kind) => Controllers.GetOrAdd(kind, Build);

    private static AnimatorController Build(SoldierKind kind)
    {
        // OnGround starts out true because the any-state rule below sends the body to Airborne
        // while it is false, which would otherwise happen before a soldier first sets it.
        var c = new AnimatorController($"Soldier.{kind}")
            .Float("Forward").Float("Turn").Float("Horizontal").Float("Jump")
            .Bool("Crouch").Bool("OnGround", true).Bool("LookAtTarget")
            .Trigger("Take").Trigger("Go").Trigger("idle").Trigger("Shot");

        var body = c.AddLayer("Base");
        // Horizontal is the first axis and Forward the second, so Forward 0.75 with Horizontal 0
        // lies midway between Walk and Run.
        var grounded = body.AddState("Grounded", new BlendTree("Locomotion", "Horizontal", "Forward")
            .Add(HumanoidClips.Idle, 0f, 0f)
            .Add(HumanoidClips.Walk, 0f, 0.5f)
            .Add(HumanoidClips.Run, 0f, 1f)
            .Add(HumanoidClips.WalkBack, 0f, -0.5f)
            .Add(HumanoidClips.StrafeLeft, -0.5f, 0f)
            .Add(HumanoidClips.StrafeRight, 0.5f, 0f));
        var crouched = body.AddState("Crouched", new BlendTree("CrouchMove", "Forward").Add(HumanoidClips.Crouch, 0f).Add(HumanoidClips.CrouchWalk, 0.5f));
        var airborne = body.AddState("Airborne", new BlendTree("Air", "Jump").Add(HumanoidClips.JumpDown, -9f).Add(HumanoidClips.JumpUp, 5f));
        var cover = body.AddState("Cover", HumanoidClips.Cover);
        body.AddState("Hit", HumanoidClips.Hit).To("Grounded", 0.15f, exitTime: 1f);
        body.AddState("Slide", HumanoidClips.Slide).To("Grounded", 0.25f, exitTime: 1f);
        grounded.To("Crouched", 0.25f).When("Crouch", ConditionMode.If);
        crouched.To("Grounded", 0.25f).When("Crouch", ConditionMode.IfNot);
        // Cover is left once Crouch is false, so Crouch has to be true for as long as the soldier
        // should stay in it.
        cover.To("Grounded", 0.25f).When("Crouch", ConditionMode.IfNot);
        body.FromAny("Airborne", 0.12f).When("OnGround", ConditionMode.IfNot);
        // On landing with Crouch set, both this rule and the next one hold; the narrower one is
        // added first so that a crouched soldier need not pass through Grounded.
        airborne.To("Crouched", 0.15f).When("OnGround", ConditionMode.If).When("Crouch", ConditionMode.If);
        airborne.To("Grounded", 0.15f).When("OnGround", ConditionMode.If);

        var upper = c.AddLayer("UpperBody", 1f, HumanRig.UpperBodyMask(), ikPass: true);
        switch (kind)
        {
            case SoldierKind.ShieldBearer:
                Gunner(upper, HumanoidClips.ShieldAim, ShieldShot, ShieldReload);
                break;
            case SoldierKind.Trooper:
                Gunner(upper, CannonAim, CannonShot, CannonVent);
                break;
            case SoldierKind.KnifeThrower:
                // This kind throws through the Shot trigger and the Throw state. Reload and Shot
                // exist as well, holding the ready pose, so that every kind has Aim, Shot and
                // Reload to be played by name.
                upper.AddState("Aim", KnifeReady);
                upper.AddState("Throw", KnifeThrow).To("Aim", 0.15f, exitTime: 1f);
                upper.FromAny("Throw", 0.08f).When("Shot", ConditionMode.If);
                upper.AddState("Reload", KnifeReady).To("Aim", 0.1f, exitTime: 1f);
                upper.AddState("Shot", KnifeReady).To("Aim", 0.1f, exitTime: 1f);
                break;
            default:
                Gunner(upper, HumanoidClips.Aim, HumanoidClips.Fire, HumanoidClips.Reload);
                if (kind == SoldierKind.Bomber)
                {
                    // Take has no timed way out: the soldier stays in it until Go throws the bomb
                    // or idle brings back Aim.
                    upper.AddState("Take", TakeBomb);
                    upper.AddState("Go", ThrowBomb).To("Aim", 0.2f, exitTime: 1f);
                    upper.FromAny("Take", 0.15f).When("Take", ConditionMode.If);
                    upper.FromAny("Go", 0.05f).When("Go", ConditionMode.If);
                    upper.FromAny("Aim", 0.2f).When("idle", ConditionMode.If);
                }
                break;
        }
        return c;
    }

    private static void Gunner(AnimatorLayer upper, AnimationClip aim, AnimationClip shot, AnimationClip reload)
    {
        upper.AddState("Aim", aim);
        upper.AddState("Shot", shot).To("Aim", 0.08f, exitTime: 1f);
        upper.AddState("Reload", reload).To("Aim", 0.2f, exitTime: 1f);
    }

    // ---- Clips of particular kinds ------------------------------------------------------------------------

    private static readonly AnimationClip ShieldShot = new("ShieldShot", 0.22f, false, (p, pose) =>
    {
        HumanoidClips.ShieldAim.PoseAt(0f, pose);
        // The kick climbs to 1 in the first quarter and falls back over the rest: p 0.125 gives
        // 0.5, 0.25 gives 1, 0.625 gives 0.5 and 1 gives 0.
        float kick = p < 0.25f ? p / 0.25f : 1f - (p - 0.25f) / 0.75f;
        HumanoidClips.Arm(pose, right: true, new(-0.12f, 0.05f + 0.2f * kick, 1f), new(-0.08f, 0.25f * kick, 1f), VectorMath.Euler(-90f - 20f * kick, 0, 0));
    });

    private static readonly AnimationClip ShieldReload = new("ShieldReload", 2f, false, (p, pose) =>
    {
        HumanoidClips.ShieldAim.PoseAt(0f, pose);
        // The arm sinks during the first fifth, stays down, and rises in the last fifth; over 2
        // seconds that is 0.4 down, 1.2 held and 0.4 up.
        float low = Mathf.SmoothStep(0f, 1f, p < 0.2f ? p / 0.2f : p > 0.8f ? (1f - p) / 0.2f : 1f);
        HumanoidClips.Arm(pose, right: true, Vector3.Lerp(new(-0.12f, -0.05f, 1f), new(0.1f, -1f, 0.2f), low),
            Vector3.Lerp(new(-0.08f, 0f, 1f), new(-0.2f, -0.3f, 0.9f), low), Quaternion.Slerp(HumanoidClips.GunAhead, VectorMath.Euler(-30, 0, 0), low));
    });

    private static readonly AnimationClip CannonAim = new("CannonAim", 2.4f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * MathF.Tau) * 0.02f;
        HumanoidClips.Arm(pose, right: true, new(-0.05f, -0.1f + b, 1f), new(0f, 0f + b, 1f), Quaternion.Identity);
        HumanoidClips.Arm(pose, right: false, new(-0.2f, -0.95f, 0.15f), new(0.1f, -0.6f, 0.8f), Quaternion.Identity);
    });

    private static readonly AnimationClip CannonShot = new("CannonShot", 0.3f, false, (p, pose) =>
    {
        float kick = p < 0.2f ? p / 0.2f : 1f - (p - 0.2f) / 0.8f;
        // With kick at 0 this equals the right arm of CannonAim at p 0, so the shot starts and
        // ends on the aim pose; change the two together.
        HumanoidClips.Arm(pose, right: true, new(-0.05f, -0.1f + 0.25f * kick, 1f - 0.3f * kick), new(0f, 0.3f * kick, 1f), Quaternion.Identity);
        HumanoidClips.Arm(pose, right: false, new(-0.2f, -0.95f, 0.15f), new(0.1f, -0.6f, 0.8f), Quaternion.Identity);
        pose.Set(Spine, -6f * kick);
    });

    private static readonly AnimationClip CannonVent = new("CannonVent", 2.4f, false, (p, pose) =>
    {
        float low = Mathf.SmoothStep(0f, 1f, p < 0.2f ? p / 0.2f : p > 0.8f ? (1f - p) / 0.2f : 1f);
        HumanoidClips.Arm(pose, right: true, Vector3.Lerp(new(-0.05f, -0.1f, 1f), new(0.2f, -0.95f, 0.2f), low),
            Vector3.Lerp(new(0f, 0f, 1f), new(0.1f, -0.9f, 0.4f), low), Quaternion.Identity);
        HumanoidClips.Arm(pose, right: false, new(-0.2f, -0.95f, 0.15f), new(0.1f, -0.6f, 0.8f), Quaternion.Identity);
        pose.Set(Head, 20f * low);
    });

    private static readonly AnimationClip KnifeReady = new("KnifeReady", 2f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * MathF.Tau) * 0.03f;
        HumanoidClips.Arm(pose, right: true, new(0.5f, -0.5f + b, 0.3f), new(0.2f, 0.6f, 0.5f), Quaternion.Identity);
        HumanoidClips.Arm(pose, right: false, new(-0.3f, -0.6f, 0.6f), new(0.1f, 0.1f, 1f), Quaternion.Identity);
    });

    private static readonly AnimationClip KnifeThrow = new AnimationClip("KnifeThrow", 0.9f, false, (p, pose) => HumanoidClips.Throw.PoseAt(p, pose))
        .WithEvent(0.55f, "ThrowNow").WithEvent(0.95f, "Finish");

    private static readonly AnimationClip TakeBomb = new("TakeBomb", 0.5f, false, (p, pose) => HumanoidClips.Throw.PoseAt(p * 0.4f, pose));

    /// <summary>
    /// Carries on at 0.4 of the throw, where TakeBomb stops, so the arm does not jump. Read as a
    /// fraction of the clip, the event at 0.25 falls on 0.4 + 0.6 × 0.25 = 0.55 of the throw, the
    /// same point as ThrowNow in KnifeThrow.
    /// </summary>
    private static readonly AnimationClip ThrowBomb = new AnimationClip("ThrowBomb", 0.7f, false, (p, pose) => HumanoidClips.Throw.PoseAt(0.4f + 0.6f * p, pose))
        .WithEvent(0.25f, "Throw");
}
