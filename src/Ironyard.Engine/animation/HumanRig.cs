using System.Numerics;

namespace Ironyard.Engine.Animation;

/// <summary>The bones of the humanoid rig that clips and goals address.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>
/// One pose of the rig: a rotation per bone relative to its bind pose (in the parent's space) and an
/// offset of the hips from their bind position (in the rig's space).
/// </summary>
public sealed class Pose
{
    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    public readonly Quaternion[] Rotations = new Quaternion[BoneCount];
    public Vector3 HipsOffset;

    public Pose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Sets a bone's rotation from Euler degrees (Z, then X, then Y).</summary>
    public void Set(HumanBone bone, float x, float y = 0f, float z = 0f) => Rotations[(int)bone] = VectorMath.Euler(x, y, z);

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="t"/> on the bones of the mask (all when null).</summary>
    public void BlendTowards(Pose other, float t, bool[]? mask = null)
    {
        if (t <= 0f) return;
        t = MathF.Min(t, 1f);
        for (int i = 0; i < BoneCount; i++)
        {
            if (mask != null && !mask[i]) continue;
            Rotations[i] = t >= 1f ? other.Rotations[i] : Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
        }
        if (mask == null || mask[(int)HumanBone.Hips]) HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, t);
    }

    /// <summary>Accumulates a weighted pose (normalise afterwards with <see cref="Normalise"/>).</summary>
    internal void AddWeighted(Pose other, float w, bool first)
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var q = other.Rotations[i];
            if (first) Rotations[i] = q * w;
            else
            {
                // Keep every sample in the same hemisphere so that the sum does not cancel out.
                if (Quaternion.Dot(Rotations[i], q) < 0f) q = -q;
                Rotations[i] += q * w;
            }
        }
        HipsOffset = first ? other.HipsOffset * w : HipsOffset + other.HipsOffset * w;
    }

    internal void Normalise()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var q = Rotations[i];
            Rotations[i] = q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
        }
    }
}

/// <summary>
/// Names the transforms of a humanoid model and remembers their bind pose. Animation writes bone
/// rotations as bind rotation × pose rotation, and the hips' position as bind position + offset.
/// </summary>
public sealed class HumanRig : Component
{
    private readonly Transform?[] bones = new Transform?[Pose.BoneCount];
    private readonly Quaternion[] bindRotations = new Quaternion[Pose.BoneCount];
    private readonly Vector3[] bindPositions = new Vector3[Pose.BoneCount];

    /// <summary>Puts a transform in a bone's place and records its current local pose as the bind pose.</summary>
    public void Bind(HumanBone bone, Transform t)
    {
        bones[(int)bone] = t;
        bindRotations[(int)bone] = t.LocalRotation;
        bindPositions[(int)bone] = t.LocalPosition;
    }

    public Transform? GetBone(HumanBone bone) => bones[(int)bone];

    public Vector3 BindPosition(HumanBone bone) => bindPositions[(int)bone];

    /// <summary>Writes a pose onto the bones.</summary>
    public void Apply(Pose pose)
    {
        for (int i = 0; i < Pose.BoneCount; i++)
        {
            var t = bones[i];
            if (t == null) continue;
            t.LocalRotation = bindRotations[i] * pose.Rotations[i];
        }
        var hips = bones[(int)HumanBone.Hips];
        if (hips != null) hips.LocalPosition = bindPositions[(int)HumanBone.Hips] + pose.HipsOffset;
    }

    /// <summary>Puts every bone back in its bind pose.</summary>
    public void ResetToBind()
    {
        for (int i = 0; i < Pose.BoneCount; i++)
        {
            var t = bones[i];
            if (t == null) continue;
            t.LocalRotation = bindRotations[i];
            t.LocalPosition = bindPositions[i];
        }
    }

    /// <summary>Bone masks: the upper body (spine up, both arms) and everything.</summary>
    public static bool[] UpperBodyMask()
    {
        var mask = new bool[Pose.BoneCount];
        foreach (var b in new[]
                 {
                     HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm,
                     HumanBone.LeftHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
                 })
            mask[(int)b] = true;
        return mask;
    }
}

/// <summary>Sizes of a humanoid skeleton, in units (1 = a metre).</summary>
public sealed record Proportions
{
    public float HipHeight { get; init; } = 0.95f;
    public float SpineLength { get; init; } = 0.14f;
    public float ChestLength { get; init; } = 0.2f;
    public float NeckLength { get; init; } = 0.24f;
    public float HeadOffset { get; init; } = 0.08f;
    public float ShoulderWidth { get; init; } = 0.2f;
    public float ShoulderHeight { get; init; } = 0.2f;
    public float UpperArm { get; init; } = 0.3f;
    public float LowerArm { get; init; } = 0.28f;
    public float HipWidth { get; init; } = 0.1f;
    public float UpperLeg { get; init; } = 0.42f;
    public float LowerLeg { get; init; } = 0.42f;

    public static Proportions Human { get; } = new();

    /// <summary>Scales every length (a bigger trooper).</summary>
    public Proportions Scaled(float k) => new()
    {
        HipHeight = HipHeight * k, SpineLength = SpineLength * k, ChestLength = ChestLength * k, NeckLength = NeckLength * k,
        HeadOffset = HeadOffset * k, ShoulderWidth = ShoulderWidth * k, ShoulderHeight = ShoulderHeight * k, UpperArm = UpperArm * k,
        LowerArm = LowerArm * k, HipWidth = HipWidth * k, UpperLeg = UpperLeg * k, LowerLeg = LowerLeg * k,
    };
}

/// <summary>Builds the bone tree of a humanoid under a root object and binds it to a <see cref="HumanRig"/> on the root.</summary>
public static class HumanoidSkeleton
{
    public static HumanRig Build(GameObject root, Proportions? proportions = null)
    {
        var p = proportions ?? Proportions.Human;
        var rig = root.GetComponent<HumanRig>() ?? root.AddComponent<HumanRig>();
        Transform Bone(HumanBone bone, Transform parent, Vector3 at)
        {
            var t = GameObject.Create(bone.ToString(), parent, at).Transform;
            rig.Bind(bone, t);
            return t;
        }

        var hips = Bone(HumanBone.Hips, root.Transform, new Vector3(0, p.HipHeight, 0));
        var spine = Bone(HumanBone.Spine, hips, new Vector3(0, p.SpineLength * 0.8f, 0));
        var chest = Bone(HumanBone.Chest, spine, new Vector3(0, p.SpineLength, 0));
        var neck = Bone(HumanBone.Neck, chest, new Vector3(0, p.NeckLength, 0));
        Bone(HumanBone.Head, neck, new Vector3(0, p.HeadOffset, 0));
        foreach (bool right in new[] { false, true })
        {
            float side = right ? 1f : -1f;
            var upper = Bone(right ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm, chest, new Vector3(side * p.ShoulderWidth, p.ShoulderHeight, 0));
            var lower = Bone(right ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm, upper, new Vector3(0, -p.UpperArm, 0));
            Bone(right ? HumanBone.RightHand : HumanBone.LeftHand, lower, new Vector3(0, -p.LowerArm, 0));
            var thigh = Bone(right ? HumanBone.RightUpperLeg : HumanBone.LeftUpperLeg, hips, new Vector3(side * p.HipWidth, -0.05f, 0));
            var shin = Bone(right ? HumanBone.RightLowerLeg : HumanBone.LeftLowerLeg, thigh, new Vector3(0, -p.UpperLeg, 0));
            Bone(right ? HumanBone.RightFoot : HumanBone.LeftFoot, shin, new Vector3(0, -p.LowerLeg, 0));
        }
        return rig;
    }
}
