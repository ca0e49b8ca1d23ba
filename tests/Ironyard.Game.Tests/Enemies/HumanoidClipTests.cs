/*
 * Samples each humanoid clip over its cycle for finite, unit-length, gradually changing bone
 * rotations, then poses a built skeleton with the aiming clip to check where a gun in the right
 * hand would point.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Game.Combat;

namespace Ironyard.Game.Tests.Enemies;

public class HumanoidClipTests
{
    /// <summary>
    /// Rows carry only names, which the test looks up again with Single, so two clips sharing a
    /// name would throw there.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var c in HumanoidClips.All) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_gives_sound_rotations_that_change_smoothly_over_its_cycle(string name)
    {
        var clip = HumanoidClips.All.Single(c => c.Name == name);
        var a = new Pose();
        var b = new Pose();
        const int Steps = 120; // 120 samples a cycle, finer than 30 frames a second for any clip here
        clip.PoseAt(0f, a);
        for (int i = 1; i <= Steps; i++)
        {
            // Phase runs from about 0.0083 at i = 1 to 0.999 at i = 120, stopping just short of
            // the cycle's end.
            clip.PoseAt(i / (float)Steps * 0.999f, b);
            for (int bone = 0; bone < Pose.BoneCount; bone++)
            {
                var q = b.Rotations[bone];
                Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W), $"{name} {(HumanBone)bone}");
                // The length takes in all four parts, so a NaN in Y or Z fails here too.
                Assert.Equal(1f, q.Length(), 3);
                float jump = VectorMath.Angle(a.Rotations[bone], q);
                Assert.True(jump < 25f, $"{name}: {(HumanBone)bone} jumps {jump:0.0} degrees at sample {i}");
            }
            Assert.True(Vector3.Distance(a.HipsOffset, b.HipsOffset) < 0.05f);
            // Copies values because b is refilled each pass; sharing the reference would make
            // every jump zero.
            a.CopyFrom(b);
        }
    }

    [Fact]
    public void A_gun_held_in_the_aiming_hand_points_ahead_of_the_chest()
    {
        var root = new GameObject("r");
        var rig = HumanoidSkeleton.Build(root);
        var pose = new Pose();
        HumanoidClips.Aim.PoseAt(0f, pose);
        // The hand's world rotation and position are read below, so the pose must be on the rig
        // first.
        rig.Apply(pose);
        var hand = rig.GetBone(HumanBone.RightHand)!;
        // A gun child of the hand turned by +90 about x has its barrel (+z) along the hand's −y.
        var barrel = Vector3.Transform(Vector3.UnitZ, hand.Rotation * VectorMath.Euler(90, 0, 0));
        Assert.True(VectorMath.Angle(barrel, Vector3.UnitZ) < 2f, $"barrel {barrel}");
        Assert.True(hand.Position.Z > 0.15f, "the hand is out in front");
        Assert.InRange(hand.Position.Y, 1.1f, 1.5f);
    }
}
