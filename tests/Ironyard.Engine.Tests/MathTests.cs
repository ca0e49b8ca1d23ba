/*
 * Checks the engine's rotation, rounding, interpolation and random-number helpers against fixed
 * expected values. Each test stands alone and needs no host or scene. Rotations are compared by
 * the angle between them or by where they send a vector, with a small tolerance for float error.
 */
using System.Numerics;

namespace Ironyard.Engine.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // turning right about +y points forward at +x
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitching down about +x points forward at −y
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotations_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz) =>
        LifecycleTests.AssertNear(new Vector3(fx, fy, fz), VectorMath.Euler(x, y, z).Rotate(VectorMath.Forward));

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_round_trip()
    {
        var q = VectorMath.Euler(30, 45, 60);
        // Concatenate applies its first argument first, so this turns 60 about z, then 30 about x,
        // then 45 about y.
        var expected = Quaternion.Concatenate(Quaternion.Concatenate(VectorMath.Euler(0, 0, 60), VectorMath.Euler(30, 0, 0)), VectorMath.Euler(0, 45, 0));
        Assert.True(VectorMath.Angle(expected, q) < 0.01f);
        // The rotations are compared, not the angles, because one rotation has several triples:
        // 350 about x may come back as -10.
        foreach (var e in new[] { new Vector3(30, 45, 60), new Vector3(350, 10, 200), new Vector3(80, 270, 5) })
        {
            var back = VectorMath.Euler(VectorMath.Euler(e).EulerAngles());
            Assert.True(VectorMath.Angle(VectorMath.Euler(e), back) < 0.05f, $"{e} came back as {VectorMath.Euler(e).EulerAngles()}");
        }
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_up()
    {
        var q = VectorMath.LookRotation(new Vector3(1, 0, 1));
        LifecycleTests.AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(VectorMath.Forward));
        LifecycleTests.AssertNear(Vector3.UnitY, q.Rotate(VectorMath.Up));
        Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// Exact halves are the cases that matter: 1.5 and 2.5 both give 2, where rounding halves up
    /// would give 3 for the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(3.5f, 4)]
    public void Rounding_goes_to_the_even_neighbour(float v, int expected) => Assert.Equal(expected, Mathf.RoundToInt(v));

    [Fact]
    public void Lerp_clamps_and_zero_vectors_normalise_to_zero()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        Assert.Equal(0f, Mathf.Lerp(0, 10, -1));
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        Assert.False(float.IsNaN(new Vector3(1e-9f, 0, 0).Normalized().X));
    }

    [Fact]
    public void The_seeded_random_repeats_from_a_seed_and_stays_in_range()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            // The two generators must be drawn from in step, one call each in the same order. The
            // integer upper bound is exclusive, hence 3 to 8 for Range(3, 9).
            int x = a.Range(3, 9);
            Assert.Equal(x, b.Range(3, 9));
            Assert.InRange(x, 3, 8);
            float f = a.Value;
            Assert.Equal(f, b.Value);
            Assert.InRange(f, 0f, 1f);
        }
        // An empty range gives back its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }
}
