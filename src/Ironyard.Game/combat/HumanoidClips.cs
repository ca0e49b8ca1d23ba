using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using static Ironyard.Engine.Animation.HumanBone;

namespace Ironyard.Game.Combat;

/// <summary>
/// The procedural clips of the humanoid rig. The rig stands along +y facing +z with its limbs hanging
/// along −y in the bind pose; a negative x angle swings a limb forward, a positive one bends a knee.
/// Arm poses of the upper body are given as directions in the chest's space (+z ahead), so a late
/// step that turns the chest towards a target carries the gun with it.
/// </summary>
public static class HumanoidClips
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>A hand rotation (chest space) that points a gun held in it straight ahead, sights up.</summary>
    public static readonly Quaternion GunAhead = VectorMath.Euler(-90f, 0f, 0f);

    public static readonly AnimationClip Idle = new("Idle", 3f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * Tau);
        pose.Set(Spine, 2f + b);
        pose.Set(Chest, 1f + b * 0.8f);
        pose.Set(Head, -2f - b);
        ArmsAtRest(pose, b);
        pose.Set(LeftUpperLeg, -2f, 0f, -3f);
        pose.Set(RightUpperLeg, -2f, 0f, 3f);
        pose.Set(LeftLowerLeg, 4f);
        pose.Set(RightLowerLeg, 4f);
        pose.Set(LeftFoot, -2f);
        pose.Set(RightFoot, -2f);
        pose.HipsOffset = new Vector3(0f, -0.01f + b * 0.004f, 0f);
    });

    public static readonly AnimationClip Walk = Gait("Walk", 1.0f, legSwing: 26f, knee: 32f, armSwing: 18f, lean: 4f, bob: 0.025f);
    public static readonly AnimationClip Run = Gait("Run", 0.66f, legSwing: 44f, knee: 70f, armSwing: 40f, lean: 12f, bob: 0.05f);
    public static readonly AnimationClip WalkBack = Reversed("WalkBack", Walk, 0.9f);
    public static readonly AnimationClip StrafeLeft = Strafe("StrafeLeft", -1f);
    public static readonly AnimationClip StrafeRight = Strafe("StrafeRight", 1f);

    /// <summary>One knee down, the other foot planted: the soldier's low firing stance.</summary>
    public static readonly AnimationClip Crouch = new("Crouch", 2.5f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * Tau);
        pose.Set(Spine, 10f + b);
        pose.Set(Chest, 6f);
        pose.Set(Head, -10f);
        pose.Set(LeftUpperLeg, -82f, -8f, -4f);
        pose.Set(LeftLowerLeg, 84f);
        pose.Set(LeftFoot, -2f);
        pose.Set(RightUpperLeg, 8f, 6f, 4f);
        pose.Set(RightLowerLeg, 100f);
        pose.Set(RightFoot, -40f);
        ArmsAtRest(pose, b);
        pose.HipsOffset = new Vector3(0f, -0.4f + b * 0.005f, -0.05f);
    });

    public static readonly AnimationClip CrouchWalk = new("CrouchWalk", 1.1f, true, (p, pose) =>
    {
        float s = MathF.Sin(p * Tau);
        pose.Set(Spine, 18f);
        pose.Set(Chest, 8f);
        pose.Set(Head, -16f);
        pose.Set(LeftUpperLeg, -55f - 18f * s);
        pose.Set(RightUpperLeg, -55f + 18f * s);
        pose.Set(LeftLowerLeg, 85f + 15f * MathF.Max(0f, s));
        pose.Set(RightLowerLeg, 85f + 15f * MathF.Max(0f, -s));
        pose.Set(LeftFoot, -28f);
        pose.Set(RightFoot, -28f);
        ArmsAtRest(pose, 0f);
        pose.HipsOffset = new Vector3(0f, -0.3f + 0.015f * MathF.Cos(p * Tau * 2f), 0f);
    });

    /// <summary>Deep behind-cover crouch: head down, gun held close.</summary>
    public static readonly AnimationClip Cover = new("Cover", 2f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * Tau);
        pose.Set(Spine, 28f + b);
        pose.Set(Chest, 14f);
        pose.Set(Neck, 10f);
        pose.Set(Head, 10f);
        pose.Set(LeftUpperLeg, -100f, -10f);
        pose.Set(RightUpperLeg, -100f, 10f);
        pose.Set(LeftLowerLeg, 140f);
        pose.Set(RightLowerLeg, 140f);
        pose.Set(LeftFoot, -30f);
        pose.Set(RightFoot, -30f);
        Arm(pose, right: true, new(-0.3f, -0.8f, 0.5f), new(-0.6f, 0.3f, 0.7f), VectorMath.Euler(-150f, 0f, 0f));
        Arm(pose, right: false, new(0.3f, -0.8f, 0.5f), new(0.7f, 0.4f, 0.6f), Quaternion.Identity);
        pose.HipsOffset = new Vector3(0f, -0.55f, -0.08f);
    });

    /// <summary>Rising (Jump ≥ 5) to falling (Jump ≤ −9) are blended by the "Jump" parameter.</summary>
    public static readonly AnimationClip JumpUp = new("JumpUp", 1f, true, (_, pose) =>
    {
        pose.Set(Spine, 8f);
        pose.Set(LeftUpperLeg, -60f);
        pose.Set(LeftLowerLeg, 95f);
        pose.Set(RightUpperLeg, -25f);
        pose.Set(RightLowerLeg, 60f);
        pose.Set(LeftFoot, -20f);
        pose.Set(RightFoot, -10f);
        Arm(pose, right: false, new(-0.6f, 0.3f, 0.3f), new(-0.2f, 0.9f, 0.2f), Quaternion.Identity);
        Arm(pose, right: true, new(0.6f, 0.3f, 0.3f), new(0.2f, 0.9f, 0.2f), Quaternion.Identity);
    });

    public static readonly AnimationClip JumpDown = new("JumpDown", 1f, true, (_, pose) =>
    {
        pose.Set(Spine, 2f);
        pose.Set(LeftUpperLeg, -18f);
        pose.Set(LeftLowerLeg, 22f);
        pose.Set(RightUpperLeg, -8f);
        pose.Set(RightLowerLeg, 14f);
        pose.Set(LeftFoot, 12f);
        pose.Set(RightFoot, 12f);
        Arm(pose, right: false, new(-0.8f, -0.1f, 0.3f), new(-0.6f, 0.4f, 0.4f), Quaternion.Identity);
        Arm(pose, right: true, new(0.8f, -0.1f, 0.3f), new(0.6f, 0.4f, 0.4f), Quaternion.Identity);
    });

    /// <summary>A low slide on the hip: leading leg out, trailing leg folded, leaning back.</summary>
    public static readonly AnimationClip Slide = new("Slide", 0.8f, false, (p, pose) =>
    {
        float dip = MathF.Sin(Math.Clamp(p, 0f, 1f) * MathF.PI);
        pose.Set(Spine, -22f * dip);
        pose.Set(Head, 18f * dip);
        pose.Set(LeftUpperLeg, -80f * dip);
        pose.Set(LeftLowerLeg, 8f);
        pose.Set(RightUpperLeg, 10f * dip);
        pose.Set(RightLowerLeg, 120f * dip);
        Arm(pose, right: false, new(-0.7f, -0.7f, -0.1f), new(-0.3f, -0.9f, 0.1f), Quaternion.Identity);
        ArmsAtRest(pose, 0f, leftToo: false);
        pose.HipsOffset = new Vector3(0f, -0.6f * dip, 0f);
    });

    /// <summary>A flinch: the body snaps back and recovers.</summary>
    public static readonly AnimationClip Hit = new("Hit", 0.45f, false, (p, pose) =>
    {
        float k = p < 0.2f ? p / 0.2f : 1f - (p - 0.2f) / 0.8f;
        k = Mathf.SmoothStep(0f, 1f, k);
        pose.Set(Spine, -14f * k, 6f * k);
        pose.Set(Chest, -10f * k);
        pose.Set(Head, -22f * k, -10f * k);
        ArmsAtRest(pose, 0f);
        pose.Set(LeftUpperLeg, -4f);
        pose.Set(RightUpperLeg, 10f * k);
        pose.Set(RightLowerLeg, 14f * k);
        pose.HipsOffset = new Vector3(0f, -0.03f * k, -0.06f * k);
    });

    // ---- Upper body --------------------------------------------------------------------------------------

    /// <summary>A long gun shouldered and pointed ahead; the left hand on the fore-end.</summary>
    public static readonly AnimationClip Aim = new("Aim", 2f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * Tau) * 0.02f;
        RifleArms(pose, b, 0f);
    });

    /// <summary>One shot's kick: the muzzle climbs and settles.</summary>
    public static readonly AnimationClip Fire = new("Fire", 0.22f, false, (p, pose) =>
    {
        float kick = p < 0.25f ? p / 0.25f : 1f - (p - 0.25f) / 0.75f;
        RifleArms(pose, 0f, Mathf.Clamp01(kick));
    });

    /// <summary>The gun tips up, the left hand goes to the belt and back.</summary>
    public static readonly AnimationClip Reload = new AnimationClip("Reload", 2.2f, false, (p, pose) =>
    {
        float tip = Mathf.SmoothStep(0f, 1f, p < 0.15f ? p / 0.15f : p > 0.85f ? (1f - p) / 0.15f : 1f);
        var gun = Quaternion.Slerp(GunAhead, VectorMath.Euler(-130f, -30f, 20f), tip);
        Arm(pose, right: true, Vector3.Lerp(new(0f, -0.95f, 0.25f), new(-0.3f, -0.85f, 0.35f), tip),
            Vector3.Lerp(new(-0.85f, 0.3f, 0.45f), new(-0.7f, 0.35f, 0.6f), tip), gun);
        float reach = p is > 0.25f and < 0.65f ? MathF.Sin((p - 0.25f) / 0.4f * MathF.PI) : 0f;
        Arm(pose, right: false, Vector3.Lerp(new(0.45f, -0.55f, 0.7f), new(0.1f, -1f, 0.1f), reach),
            Vector3.Lerp(new(0.35f, 0.25f, 0.9f), new(0.3f, -0.4f, 0.8f), reach), Quaternion.Identity);
        pose.Set(Head, 20f * tip);
    }).WithEvent(0.45f, "MagazineOut").WithEvent(0.7f, "MagazineIn");

    /// <summary>An overhand throw: wind up behind the head, release in front (event "Throw").</summary>
    public static readonly AnimationClip Throw = new AnimationClip("Throw", 1.1f, false, (p, pose) =>
    {
        float wind = p < 0.4f ? Mathf.SmoothStep(0f, 1f, p / 0.4f) : 1f - Mathf.SmoothStep(0f, 1f, (p - 0.4f) / 0.3f);
        float follow = p < 0.4f ? 0f : p < 0.7f ? Mathf.SmoothStep(0f, 1f, (p - 0.4f) / 0.3f) : 1f - Mathf.SmoothStep(0f, 1f, (p - 0.7f) / 0.3f);
        pose.Set(Spine, -12f * wind + 18f * follow, 20f * wind - 15f * follow);
        var up = Vector3.Lerp(new(0.45f, -0.8f, 0.2f), new(0.6f, 0.6f, -0.5f), wind);
        var forearm = Vector3.Lerp(new(0.2f, -0.6f, 0.7f), new(0.1f, 0.9f, -0.3f), wind);
        up = Vector3.Lerp(up, new(0.1f, 0.1f, 1f), follow);
        forearm = Vector3.Lerp(forearm, new(0f, -0.3f, 1f), follow);
        Arm(pose, right: true, up, forearm, Quaternion.Identity);
        Arm(pose, right: false, new(-0.3f, -0.3f, 0.9f), new(0f, 0.2f, 1f), Quaternion.Identity);
    }).WithEvent(0.55f, "Throw");

    /// <summary>A shield held in front on the left arm, a sidearm pointed past it.</summary>
    public static readonly AnimationClip ShieldAim = new("ShieldAim", 2f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * Tau) * 0.015f;
        Arm(pose, right: false, new(0.1f, -0.75f, 0.65f + b), new(0.95f, 0.1f, 0.3f), VectorMath.Euler(0f, 90f, 0f));
        Arm(pose, right: true, new(-0.12f, -0.05f + b, 1f), new(-0.08f, 0f, 1f), GunAhead);
    });

    // ---- Building blocks ----------------------------------------------------------------------------------

    private static AnimationClip Gait(string name, float length, float legSwing, float knee, float armSwing, float lean, float bob) =>
        new(name, length, true, (p, pose) =>
        {
            float s = MathF.Sin(p * Tau);
            float c = MathF.Cos(p * Tau);
            pose.Set(Spine, lean, 6f * s);
            pose.Set(Chest, lean * 0.3f, -4f * s);
            pose.Set(Head, -lean);
            pose.Set(LeftUpperLeg, -legSwing * s);
            pose.Set(RightUpperLeg, legSwing * s);
            // The knee folds while its leg swings through and straightens for the heel strike.
            pose.Set(LeftLowerLeg, 6f + knee * MathF.Max(0f, c));
            pose.Set(RightLowerLeg, 6f + knee * MathF.Max(0f, -c));
            pose.Set(LeftFoot, -knee * 0.25f * MathF.Max(0f, c) + 8f * s);
            pose.Set(RightFoot, -knee * 0.25f * MathF.Max(0f, -c) - 8f * s);
            pose.Set(LeftUpperArm, armSwing * s, 0f, -6f);
            pose.Set(RightUpperArm, -armSwing * s, 0f, 6f);
            pose.Set(LeftLowerArm, -15f - armSwing * 0.8f);
            pose.Set(RightLowerArm, -15f - armSwing * 0.8f);
            pose.HipsOffset = new Vector3(0f, -bob + bob * MathF.Abs(c), 0f);
        });

    private static AnimationClip Reversed(string name, AnimationClip source, float length) =>
        new(name, length, true, (p, pose) => source.PoseAt(1f - p, pose));

    private static AnimationClip Strafe(string name, float side) => new(name, 0.9f, true, (p, pose) =>
    {
        float s = MathF.Sin(p * Tau);
        float c = MathF.Cos(p * Tau);
        pose.Set(Spine, 4f, 0f, -4f * side);
        pose.Set(LeftUpperLeg, -6f, 0f, (-12f * s - 4f) * 1f);
        pose.Set(RightUpperLeg, -6f, 0f, (-12f * s + 4f) * 1f);
        pose.Set(LeftLowerLeg, 8f + 24f * MathF.Max(0f, c));
        pose.Set(RightLowerLeg, 8f + 24f * MathF.Max(0f, -c));
        ArmsAtRest(pose, 0f);
        pose.HipsOffset = new Vector3(0f, -0.02f + 0.02f * MathF.Abs(c), 0f);
    });

    private static void ArmsAtRest(Pose pose, float breath, bool leftToo = true)
    {
        if (leftToo)
        {
            pose.Set(LeftUpperArm, 4f + breath, 0f, -9f);
            pose.Set(LeftLowerArm, -14f);
        }
        pose.Set(RightUpperArm, 4f + breath, 0f, 9f);
        pose.Set(RightLowerArm, -14f);
    }

    private static void RifleArms(Pose pose, float sway, float kick)
    {
        var up = new Vector3(0f, 0.35f, -0.15f) * kick;
        Arm(pose, right: true, new Vector3(0f, -0.95f + sway, 0.25f) + up * 0.5f, new Vector3(-0.85f, 0.3f + sway, 0.45f) + up,
            Quaternion.Normalize(VectorMath.Euler(-90f - 14f * kick, 0f, 0f)));
        Arm(pose, right: false, new Vector3(0.45f, -0.55f + sway, 0.7f) + up * 0.5f, new Vector3(0.35f, 0.25f + sway, 0.9f) + up,
            Quaternion.Identity);
    }

    /// <summary>
    /// Points an arm: the upper arm along <paramref name="upper"/> and the forearm along
    /// <paramref name="lower"/> (directions in the chest's space), the hand turned to <paramref name="hand"/>
    /// (chest space; identity leaves the hand in line with the forearm).
    /// </summary>
    public static void Arm(Pose pose, bool right, Vector3 upper, Vector3 lower, Quaternion hand)
    {
        var down = -Vector3.UnitY;
        var qUpper = Ik.FromTo(down, upper);
        // The forearm swings from the upper arm's own line, so a raised arm never flips its twist.
        var localLower = Ik.FromTo(down, Vector3.Transform(lower, Quaternion.Inverse(qUpper)));
        var qLower = qUpper * localLower;
        pose.Rotations[(int)(right ? RightUpperArm : LeftUpperArm)] = qUpper;
        pose.Rotations[(int)(right ? RightLowerArm : LeftLowerArm)] = localLower;
        pose.Rotations[(int)(right ? RightHand : LeftHand)] =
            hand == Quaternion.Identity ? Quaternion.Identity : Quaternion.Normalize(Quaternion.Inverse(qLower) * hand);
    }

    /// <summary>Every clip of the rig by name.</summary>
    public static IReadOnlyList<AnimationClip> All { get; } =
    [
        Idle, Walk, Run, WalkBack, StrafeLeft, StrafeRight, Crouch, CrouchWalk, Cover, JumpUp, JumpDown, Slide, Hit, Aim, Fire, Reload, Throw, ShieldAim,
    ];
}
