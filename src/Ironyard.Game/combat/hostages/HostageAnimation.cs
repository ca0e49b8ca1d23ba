using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using static Ironyard.Engine.Animation.HumanBone;

namespace Ironyard.Game.Combat.Hostages;

/// <summary>
/// The hostages' poses and their controller. A hostage kneels with its wrists tied behind its back,
/// cowers when fire lands on it, stands and walks along while its escort moves on, runs off when it is
/// handed over, and falls forward when it is killed. Triggers "Die", "Run" and "Reset" (back to
/// kneeling) are the level's; "Hit" and the bool "Walking" are the hostage's own.
/// </summary>
public static class HostageAnimation
{
    public const string Die = "Die", Run = "Run", Reset = "Reset", Hit = "Hit", Walking = "Walking", Speed = "Speed";
    public const string Kneel = "Kneel", Cower = "Cower", Escort = "Escort", Flee = "Flee", Dead = "Dead";

    private const float Tau = MathF.PI * 2f;
    /// <summary>How far the hips sink from standing to kneeling upright.</summary>
    private const float KneelDrop = -0.41f;

    public static readonly AnimationClip KneelBound = new("KneelBound", 3.2f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * Tau);
        KneelLegs(pose);
        pose.Set(Spine, 6f + b);
        pose.Set(Chest, 3f);
        // A nervous look from side to side, head low.
        pose.Set(Head, 14f - b * 2f, 16f * MathF.Sin(p * Tau + 0.6f));
        BoundArms(pose, b * 0.01f);
        pose.HipsOffset = new Vector3(0f, KneelDrop + b * 0.004f, 0f);
    });

    /// <summary>Folded down over the knees, head tucked, then back up.</summary>
    public static readonly AnimationClip CowerBound = new("CowerBound", 0.9f, false, (p, pose) =>
    {
        float k = p < 0.15f ? Mathf.SmoothStep(0f, 1f, p / 0.15f) : p < 0.55f ? 1f : 1f - Mathf.SmoothStep(0f, 1f, (p - 0.55f) / 0.45f);
        KneelLegs(pose);
        pose.Set(Spine, 6f + 30f * k);
        pose.Set(Chest, 3f + 16f * k);
        pose.Set(Neck, 12f * k);
        pose.Set(Head, 14f + 16f * k, -10f * k);
        BoundArms(pose, 0.06f * k);
        pose.HipsOffset = new Vector3(0f, KneelDrop - 0.06f * k, -0.03f * k);
    });

    public static readonly AnimationClip StandBound = new("StandBound", 3f, true, (p, pose) =>
    {
        float b = MathF.Sin(p * Tau);
        pose.Set(Spine, 4f + b);
        pose.Set(Head, 10f, 10f * MathF.Sin(p * Tau + 1f));
        BoundArms(pose, b * 0.01f);
        pose.Set(LeftUpperLeg, -2f, 0f, -2f);
        pose.Set(RightUpperLeg, -2f, 0f, 2f);
        pose.Set(LeftLowerLeg, 4f);
        pose.Set(RightLowerLeg, 4f);
        pose.HipsOffset = new Vector3(0f, -0.01f, 0f);
    });

    public static readonly AnimationClip WalkBound = BoundGait("WalkBound", 1.05f, legSwing: 24f, knee: 32f, lean: 8f, bob: 0.025f);
    public static readonly AnimationClip RunBound = BoundGait("RunBound", 0.68f, legSwing: 40f, knee: 64f, lean: 18f, bob: 0.045f);

    /// <summary>From kneeling, pitched forward onto the ground, face turned to one side.</summary>
    public static readonly AnimationClip Fall = new("Fall", 1.1f, false, (p, pose) =>
    {
        // Gravity: slow to tip, fast to land, a small bounce at the end.
        float t = Mathf.Clamp01(p / 0.7f);
        float f = t * t;
        float bounce = p > 0.7f ? MathF.Sin(Mathf.Clamp01((p - 0.7f) / 0.3f) * MathF.PI) : 0f;
        pose.Set(Hips, 84f * f - 4f * bounce);
        pose.Set(Spine, 6f - 10f * f);
        pose.Set(Head, 14f - 30f * f, 65f * f);
        pose.Set(LeftUpperLeg, -4f + 4f * f, 0f, -4f);
        pose.Set(RightUpperLeg, -4f + 4f * f, 0f, 4f);
        pose.Set(LeftLowerLeg, 90f - 72f * f);
        pose.Set(RightLowerLeg, 90f - 62f * f);
        pose.Set(LeftFoot, 75f - 30f * f);
        pose.Set(RightFoot, 75f - 30f * f);
        BoundArms(pose, 0f);
        pose.HipsOffset = new Vector3(0f, KneelDrop - 0.39f * f + 0.03f * bounce, 0.45f * f);
    });

    private static AnimatorController? controller;

    /// <summary>The controller every hostage figure shares.</summary>
    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Hostage")
            .Float(Speed).Bool(Walking)
            .Trigger(Die).Trigger(Run).Trigger(Reset).Trigger(Hit);
        var body = c.AddLayer("Base");
        var kneel = body.AddState(Kneel, KneelBound);
        var cower = body.AddState(Cower, CowerBound);
        var escort = body.AddState(Escort, new BlendTree("EscortMove", Speed).Add(StandBound, 0f).Add(WalkBound, 0.5f).Add(RunBound, 1f));
        body.AddState(Flee, RunBound);
        body.AddState(Dead, Fall);
        body.FromAny(Dead, 0.1f).When(Die, ConditionMode.If);
        body.FromAny(Flee, 0.35f).When(Run, ConditionMode.If);
        body.FromAny(Kneel, 0.05f).When(Reset, ConditionMode.If);
        kneel.To(Cower, 0.08f).When(Hit, ConditionMode.If);
        cower.To(Kneel, 0.3f, exitTime: 1f);
        kneel.To(Escort, 0.45f).When(Walking, ConditionMode.If);
        cower.To(Escort, 0.45f).When(Walking, ConditionMode.If);
        escort.To(Kneel, 0.5f).When(Walking, ConditionMode.IfNot);
        return c;
    }

    // ---- Building blocks ----------------------------------------------------------------------------

    /// <summary>Both knees on the ground, thighs upright, shins and feet flat behind.</summary>
    private static void KneelLegs(Pose pose)
    {
        pose.Set(LeftUpperLeg, -4f, 0f, -4f);
        pose.Set(RightUpperLeg, -4f, 0f, 4f);
        pose.Set(LeftLowerLeg, 90f);
        pose.Set(RightLowerLeg, 90f);
        pose.Set(LeftFoot, 75f);
        pose.Set(RightFoot, 75f);
    }

    /// <summary>Wrists crossed at the small of the back, as if tied.</summary>
    private static void BoundArms(Pose pose, float shrug)
    {
        HumanoidClips.Arm(pose, right: true, new(0.15f, -0.9f + shrug, -0.3f), new(-0.8f, -0.2f, -0.35f), Quaternion.Identity);
        HumanoidClips.Arm(pose, right: false, new(-0.15f, -0.9f + shrug, -0.3f), new(0.8f, -0.2f, -0.35f), Quaternion.Identity);
    }

    private static AnimationClip BoundGait(string name, float length, float legSwing, float knee, float lean, float bob) =>
        new(name, length, true, (p, pose) =>
        {
            float s = MathF.Sin(p * Tau);
            float c = MathF.Cos(p * Tau);
            pose.Set(Spine, lean, 5f * s);
            pose.Set(Chest, lean * 0.3f, -3f * s);
            pose.Set(Head, 6f - lean * 0.5f);
            pose.Set(LeftUpperLeg, -legSwing * s);
            pose.Set(RightUpperLeg, legSwing * s);
            pose.Set(LeftLowerLeg, 6f + knee * MathF.Max(0f, c));
            pose.Set(RightLowerLeg, 6f + knee * MathF.Max(0f, -c));
            pose.Set(LeftFoot, -knee * 0.25f * MathF.Max(0f, c) + 8f * s);
            pose.Set(RightFoot, -knee * 0.25f * MathF.Max(0f, -c) - 8f * s);
            BoundArms(pose, 0.02f * MathF.Abs(s));
            pose.HipsOffset = new Vector3(0f, -bob + bob * MathF.Abs(c), 0f);
        });
}
