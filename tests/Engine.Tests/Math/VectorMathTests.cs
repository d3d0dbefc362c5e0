/*
 * Pins down the numeric behaviour of VectorMath and the Vector3 extensions SafeNormalize and
 * ApproximatelyEqual with literal inputs and hand-checkable answers. Vector results mostly go
 * through AssertNear, while scalars use xunit equality, either exact or rounded to a number of
 * decimals. Degenerate input gets as much attention as ordinary input: zero vectors, NaN, empty
 * ranges, opposite directions and steps past the target. Only SmoothDamp carries state between
 * calls, through a velocity passed by ref, so its test is the one that simulates a run of frames.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests;

public class VectorMathTests
{
    /// <summary>
    /// Measures the distance between the two points rather than comparing component by component. A
    /// NaN in either vector makes the distance NaN, the comparison false and the assertion fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void SafeNormalize_keeps_zero_and_normalises_the_rest()
    {
        // Dividing zero by its own length would give NaN, so the zero vector has to come back
        // unchanged.
        Assert.Equal(Vector3.Zero, Vector3.Zero.SafeNormalize());
        // A NaN component also yields zero, which stops it spreading into later arithmetic.
        Assert.Equal(Vector3.Zero, new Vector3(float.NaN, 0, 0).SafeNormalize());
        // The length of (3, 0, 4) is 5, so the parts become 3/5 and 4/5.
        AssertNear(new Vector3(0.6f, 0, 0.8f), new Vector3(3, 0, 4).SafeNormalize());
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 5f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Angle_is_unsigned_degrees_and_zero_for_zero_vectors(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // The last argument is a number of decimals, not a tolerance. The rows with lengths 5 and
        // 2 show that the inputs need not be unit vectors, and a zero vector on either side gives
        // 0 instead of NaN.
        Assert.Equal(expected, VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void SignedAngle_follows_the_axis()
    {
        // Right-hand turn about +y takes +z to +x.
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        // Turning the axis round reverses the sense of the turn, so the same pair of vectors gives
        // the opposite sign.
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(20f, 10f, 0f, 0f)]   // never past the target
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(4f, 4f, 0f, 0f)]
    public void MoveTowards_moves_at_most_the_step(float step, float expectedX, float expectedY, float expectedZ)
    {
        // The target is 10 away, so a step of 20 has to stop at 10, and a step of 0 has to leave
        // the start where it is.
        Vector3 r = VectorMath.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), step);
        AssertNear(new Vector3(expectedX, expectedY, expectedZ), r);
        Assert.Equal(4f, VectorMath.MoveTowards(0f, 10f, 4f));
        // 9 + 4 would be 13, so the result is held at the target.
        Assert.Equal(10f, VectorMath.MoveTowards(9f, 10f, 4f));
        // The step is a positive size even when moving down; the direction comes from where the
        // target lies.
        Assert.Equal(-4f, VectorMath.MoveTowards(0f, -10f, 4f));
    }

    [Fact]
    public void Projections_split_a_vector_into_normal_and_plane_parts()
    {
        var v = new Vector3(3, 4, 5);
        var n = new Vector3(0, 2, 0);
        // The normal has length 2 on purpose: v·n / n·n = 8 / 4 = 2, and 2 × (0, 2, 0) = (0, 4,
        // 0). Leaving out the division by n·n would go unnoticed with a unit normal.
        AssertNear(new Vector3(0, 4, 0), VectorMath.Project(v, n));
        AssertNear(new Vector3(3, 0, 5), VectorMath.ProjectOnPlane(v, n));
        // With no direction to project on, the normal part is zero and the plane part is the whole
        // vector, so the two still add up to v.
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
        Assert.Equal(v, VectorMath.ProjectOnPlane(v, Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0.5f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 2f, 1f, 0f, 0f)]   // t clamped
    [InlineData(0f, 0f, 2f, 0.5f, 1.0606601f, 0f, 1.0606601f)]   // length 2 to 1 gives 1.5 halfway
    public void Slerp_follows_the_arc(float ax, float ay, float az, float t, float ex, float ey, float ez)
    {
        AssertNear(new Vector3(ex, ey, ez), VectorMath.Slerp(new Vector3(ax, ay, az), Vector3.UnitX, t));
    }

    [Fact]
    public void Slerp_of_opposite_directions_stays_unit_length_and_interpolates_length()
    {
        // Opposite directions share no single arc, so the test does not say which side the halfway
        // point lies on, only that it has unit length and is perpendicular to z.
        Vector3 half = VectorMath.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(0f, half.Z, 4);
        // Lengths 1 and 3 blend to 2 halfway, apart from the turn in direction.
        Assert.Equal(2f, VectorMath.Slerp(Vector3.UnitZ, Vector3.UnitX * 3f, 0.5f).Length(), 4);
    }

    [Fact]
    public void ApproximatelyEqual_and_ClampMagnitude()
    {
        // A gap of about 1e-6 counts as equal and one of 1e-3 does not; the tolerance lies
        // somewhere between.
        Assert.True(new Vector3(1, 2, 3).ApproximatelyEqual(new Vector3(1, 2, 3.000001f)));
        Assert.False(new Vector3(1, 2, 3).ApproximatelyEqual(new Vector3(1, 2, 3.001f)));
        AssertNear(new Vector3(0, 0, 2), VectorMath.ClampMagnitude(new Vector3(0, 0, 5), 2));
        // A vector already shorter than the limit must come back exactly, not rescaled, hence the
        // exact comparison.
        Assert.Equal(new Vector3(0, 0, 1), VectorMath.ClampMagnitude(new Vector3(0, 0, 1), 2));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]   // relative to the magnitude
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_is_relative_with_a_tiny_absolute_floor(float a, float b, bool expected)
    {
        // Checked in both orders because the tolerance must not depend on which argument comes
        // first.
        Assert.Equal(expected, VectorMath.Approximately(a, b));
        Assert.Equal(expected, VectorMath.Approximately(b, a));
    }

    [Fact]
    public void Scalar_interpolation_clamps()
    {
        Assert.Equal(0f, VectorMath.Clamp01(-1f));
        Assert.Equal(1f, VectorMath.Clamp01(3f));
        Assert.Equal(15f, VectorMath.Lerp(10f, 20f, 0.5f));
        Assert.Equal(20f, VectorMath.Lerp(10f, 20f, 2f));
        // (12.5 - 10) / (20 - 10) = 0.25.
        Assert.Equal(0.25f, VectorMath.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, VectorMath.InverseLerp(10f, 20f, 30f));
        // A range of no width would divide 0 by 0; the answer is 0, not NaN.
        Assert.Equal(0f, VectorMath.InverseLerp(5f, 5f, 5f));
    }

    /// <summary>
    /// The range includes 0 but not the length: 10 over 5 gives 0, and -1 wraps upwards to 5 - 1 =
    /// 4, unlike the % operator, which would keep the sign.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f)]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(10f, 5f, 0f)]
    [InlineData(370f, 360f, 10f)]
    public void Repeat_wraps_into_range(float t, float length, float expected) =>
        Assert.Equal(expected, VectorMath.Repeat(t, length), 4);

    /// <summary>
    /// With length 3 the pattern repeats every 6: 4 is on the way back at 6 - 4 = 2, 7 starts again
    /// at 1, and -1 counts as 5, giving 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    [InlineData(4f, 2f)]
    [InlineData(7f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_0_and_length(float t, float expected) =>
        Assert.Equal(expected, VectorMath.PingPong(t, 3f), 4);

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(-170f, 170f, -20f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected)
    {
        // From 10 to 350 is 340 the long way, so 340 - 360 = -20. An exact half turn comes out as
        // +180.
        Assert.Equal(expected, VectorMath.DeltaAngle(current, target), 3);
        // The blended angle is not wrapped: halfway from 350 to 10 is 360, not 0.
        Assert.Equal(current + expected * 0.5f, VectorMath.LerpAngle(current, target, 0.5f), 3);
    }

    [Fact]
    public void SmoothDamp_converges_without_overshoot()
    {
        // The velocities belong to the caller and must be handed back on the next call; resetting
        // them each frame would lose the motion built up so far.
        float x = 0f, v = 0f;
        float vx = 0f;
        Vector3 p = Vector3.Zero, pv = Vector3.Zero;
        var target = new Vector3(10, 0, -10);
        for (int i = 0; i < 120; i++)
        {
            x = VectorMath.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            p = VectorMath.SmoothDamp(p, target, ref pv, 0.3f, 1f / 60f);
            Assert.InRange(x, 0f, 10f);
            // The dot product turns negative once p has passed the target along the line from the
            // origin; the small slack allows for rounding.
            Assert.True(Vector3.Dot(target - p, target) >= -1e-3f, "vector overshot");
            // Keeps the peak speed, since v itself has died down again by the end of the run.
            vx = MathF.Max(vx, v);
        }

        Assert.Equal(10f, x, 1);
        AssertNear(target, p, 0.1f);
        Assert.True(vx > 0f);

        // Max speed caps the step.
        float slow = 0f, sv = 0f;
        // At 2 units per second, one step of a whole second may cover at most 2 of the 100 units.
        slow = VectorMath.SmoothDamp(slow, 100f, ref sv, 0.1f, 1f, maxSpeed: 2f);
        Assert.True(slow <= 2f + 1e-3f, slow.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
