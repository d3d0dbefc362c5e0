/*
 * Pins down the numeric behaviour of the Mathff helpers: rounding, interpolation, angles, line and
 * triangle geometry, random directions and ballistic launch velocity. The cases concentrate on
 * boundaries, such as reversed ranges, exact half steps, degenerate lines and throws without a
 * solution. Most of the tests are plain input and output, but some depend on shared state: the
 * physics gravity, the seeded GameRandom and the replaceable Mathff.RandomUnitVector. The
 * constructor resets the engine and creates a new world, and the test that swaps the random source
 * puts it back itself.
 */
using System.Numerics;
using Core.Utils.Math;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Toolkit;

public class MathffTests
{
    // CalculateVelocity reads the gravity of the running world's physics.
    public MathffTests()
    {
        // xUnit constructs the class anew for each test case, so the gravity changed in one test
        // does not carry over into the throws of another.
        TestState.Reset();
        World.CreateNew();
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. A NaN in the
    /// result fails too, since no comparison with NaN is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The value is divided by the step, rounded to a whole number and multiplied back. For -12.5
    /// that is -2.5 steps, which goes to -2 and gives -10, while 12.6 is 2.52 steps and goes to 3,
    /// giving 15.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 5f, 10f)]     // 1.5 steps
    [InlineData(12.5f, 5f, 10f)]    // 2.5 steps: to even
    [InlineData(17.5f, 5f, 20f)]    // 3.5 steps: to even
    [InlineData(-12.5f, 5f, -10f)]
    [InlineData(12.6f, 5f, 15f)]
    [InlineData(0.3f, 0.25f, 0.25f)]
    [InlineData(-3f, 5f, -5f)]
    public void RoundTo_rounds_half_steps_to_even(float value, float nearest, float expected) =>
        Assert.Equal(expected, Mathff.RoundTo(value, nearest), 4);

    /// <summary>
    /// Rounds towards positive infinity: 11 / 5 = 2.2 becomes 3 steps, and -4 / 5 = -0.8 becomes 0.
    /// A value already on a multiple, such as 10, stays where it is.
    /// </summary>
    [Theory]
    [InlineData(11f, 5f, 15f)]
    [InlineData(10f, 5f, 10f)]
    [InlineData(-4f, 5f, 0f)]
    [InlineData(0.1f, 0.25f, 0.25f)]
    public void RoundUpTo_takes_the_next_multiple(float value, float nearest, float expected) =>
        Assert.Equal(expected, Mathff.RoundUpTo(value, nearest), 4);

    [Fact]
    public void Vector_and_rotation_RoundTo_snap_each_component()
    {
        // In steps of 5 the components are 2.5, -1.52 and 0.4, which round to 2, -2 and 0.
        Assert.Equal(new Vector3(10f, -10f, 0f), Mathff.RoundTo(new Vector3(12.5f, -7.6f, 2f), 5f));

        Quaternion q = Rotations.FromEuler(12f, 47f, -88f);
        Quaternion snapped = Mathff.RoundTo(q, 15f);
        // The rotation snaps by its Euler angles: 12, 47 and -88 go to 15, 45 and -90. The check
        // uses the angle between rotations because a quaternion and its negation describe the same
        // rotation, so comparing components could fail on a right result.
        Assert.True(Rotations.Angle(Rotations.FromEuler(15f, 45f, -90f), snapped) < 1e-2f);
    }

    /// <summary>
    /// The share is (value - from) / (to - from), held to 0..1. With a reversed range, 7.5 gives
    /// (7.5 - 10) / (0 - 10) = 0.25, and 12 gives -0.2, which clamps to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 12f, 1f)]
    [InlineData(10f, 0f, 12f, 0f)]   // reversed range: above `from` is 0
    [InlineData(10f, 0f, -1f, 1f)]   // reversed range: below `to` is 1
    [InlineData(10f, 0f, 7.5f, 0.25f)]
    public void InverseLerp_clamps_in_both_directions(float from, float to, float value, float expected) =>
        Assert.Equal(expected, Mathff.InverseLerp(from, to, value), 5);

    /// <summary>
    /// The interval is open, so a caller that wants a bound included has to test it separately.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, false)]
    [InlineData(2f, 1f, 2f, false)]
    [InlineData(1.5f, 1f, 2f, true)]
    [InlineData(0f, 1f, 2f, false)]
    public void IsContain_excludes_both_bounds(float value, float min, float max, bool expected) =>
        Assert.Equal(expected, Mathff.IsContain(value, min, max));

    /// <summary>
    /// The long side is the line x + y = 4: (1, 1) lies inside with sum 2, and (3, 3) outside with
    /// sum 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]      // a corner
    [InlineData(4f, 0f, true)]      // another corner
    [InlineData(2f, 0f, true)]      // on an edge
    [InlineData(1f, 1f, true)]
    [InlineData(3f, 3f, false)]
    [InlineData(-0.1f, 0f, false)]
    public void IsPointInTriangle_counts_corners_and_edges_for_either_winding(float x, float y, bool expected)
    {
        var p = new Vector2(x, y);
        Vector2 a = new(0, 0), b = new(4, 0), c = new(0, 4);
        Assert.Equal(expected, Mathff.IsPointInTriangle(p, a, b, c));
        // Swapping b and c reverses the winding and with it the sign of the areas, so the test
        // must not rely on one particular sign.
        Assert.Equal(expected, Mathff.IsPointInTriangle(p, a, c, b));
    }

    [Fact]
    public void Sing_sign_follows_winding()
    {
        Vector2 a = new(0, 0), b = new(4, 0), c = new(0, 4);
        // The value is twice the signed area: the triangle with legs of 4 has area 8, giving 16.
        // It is positive when a, b, c run counterclockwise with y up.
        Assert.Equal(16f, Mathff.Sing(a, b, c));
        Assert.Equal(-16f, Mathff.Sing(a, c, b));
    }

    /// <summary>
    /// The code is 1 when the first end is nearest, 2 for the second end and 4 for a point in
    /// between. The distance comes back squared, so (14, 0) against the end at x 10 gives 16 and
    /// not 4.
    /// </summary>
    [Theory]
    [InlineData(-4f, 0f, 1, 16f)]   // before the first end
    [InlineData(0f, 0f, 1, 0f)]     // on the first end
    [InlineData(14f, 0f, 2, 16f)]   // beyond the second end
    [InlineData(10f, 0f, 2, 0f)]
    [InlineData(5f, 3f, 4, 9f)]     // beside the inside
    public void SqrLineDistance_reports_which_part_is_nearest(float px, float py, int expectedCode, float expectedSq)
    {
        float sq = Mathff.SqrLineDistance(new Vector3(px, py, 0f), Vector3.Zero, new Vector3(10, 0, 0), out int code);
        Assert.Equal(expectedCode, code);
        Assert.Equal(expectedSq, sq, 4);
    }

    /// <summary>
    /// A caller has to check the returned bool, because the zero outputs look like a valid pair of
    /// points at the origin.
    /// </summary>
    [Fact]
    public void Parallel_lines_have_no_closest_pair_and_leave_outputs_zero()
    {
        bool found = Mathff.CalculateLineLineIntersection(
            new Vector3(0, 0, 0), new Vector3(1, 0, 0),
            new Vector3(0, 1, 0), new Vector3(5, 1, 0),
            out Vector3 p1, out Vector3 p2);
        Assert.False(found);
        Assert.Equal(Vector3.Zero, p1);
        Assert.Equal(Vector3.Zero, p2);

        // Here the first line is given by two equal points, so it has no direction and is rejected
        // like a parallel pair.
        Assert.False(Mathff.CalculateLineLineIntersection(
            Vector3.One, Vector3.One, Vector3.Zero, Vector3.UnitX, out p1, out p2));
        Assert.Equal(Vector3.Zero, p1);
    }

    /// <summary>
    /// Each row holds two points of the first line, two of the second, and then the expected
    /// nearest point on each. The lines count as infinite: in the first row the given points end at
    /// x 1, yet the answer lies at x 3.
    /// </summary>
    [Theory]
    // Skew lines: x axis and a line along z at height 2 through x = 3.
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 3f, 2f, -1f, 3f, 2f, 1f, 3f, 0f, 0f, 3f, 2f, 0f)]
    // Second line ends at the origin.
    [InlineData(-1f, 1f, 0f, 1f, 1f, 0f, 0f, 5f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    // Crossing lines meet in one point.
    [InlineData(0f, 0f, 0f, 2f, 2f, 0f, 2f, 0f, 0f, 0f, 2f, 0f, 1f, 1f, 0f, 1f, 1f, 0f)]
    public void LineLineIntersection_finds_the_closest_points(
        float a1x, float a1y, float a1z, float a2x, float a2y, float a2z,
        float b1x, float b1y, float b1z, float b2x, float b2y, float b2z,
        float e1x, float e1y, float e1z, float e2x, float e2y, float e2z)
    {
        Assert.True(Mathff.CalculateLineLineIntersection(
            new(a1x, a1y, a1z), new(a2x, a2y, a2z), new(b1x, b1y, b1z), new(b2x, b2y, b2z),
            out Vector3 p1, out Vector3 p2));
        AssertNear(new Vector3(e1x, e1y, e1z), p1);
        AssertNear(new Vector3(e2x, e2y, e2z), p2);
    }

    /// <summary>
    /// The angle is in degrees, counterclockwise from +x in the XY plane, and negative results are
    /// lifted by 360, so (1, -1) gives 315 and not -45. The length does not matter, as (-2, 0)
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-2f, 0f, 180f)]
    [InlineData(1f, -1f, 315f)]
    public void GetAngleFromVectorFloat_is_in_0_to_360(float x, float y, float expected) =>
        Assert.Equal(expected, Mathff.GetAngleFromVectorFloat(new Vector3(x, y, 0f)), 3);

    [Fact]
    public void Center_is_the_mean_and_NaN_for_no_points()
    {
        // An empty set gives NaN and no exception. Callers need IsNaN to detect it, because NaN
        // does not compare equal to itself.
        Assert.True(Mathff.IsNaN(Mathff.Center(Array.Empty<Vector3>())));
        Assert.Equal(new Vector3(1, 2, 3), Mathff.Center(new[] { new Vector3(0, 0, 0), new Vector3(2, 4, 6), new Vector3(1, 2, 3) }));
        Assert.Equal(new Vector3(1, 1, 1), Mathff.Center(Vector3.Zero, new Vector3(2, 2, 2)));
    }

    /// <summary>
    /// The plain formula is 10 + 4 * value, so -2 gives 2 and 2 gives 18. Lerp holds the value to
    /// 0..1 first and returns 10 and 14 there.
    /// </summary>
    [Theory]
    [InlineData(-2f, 10f, 2f)]
    [InlineData(0.5f, 12f, 12f)]
    [InlineData(2f, 14f, 18f)]
    public void Lerp_returns_the_end_values_outside_0_to_1(float value, float expected, float expectedUnclamped)
    {
        Assert.Equal(expected, Mathff.Lerp(10f, 14f, value), 5);
        Assert.Equal(expectedUnclamped, Mathff.LerpUnclamped(10f, 14f, value), 5);
        Vector2 v = Mathff.Lerp(new Vector2(10f, 0f), new Vector2(14f, 4f), value);
        Assert.Equal(expected, v.X, 5);
        // Y runs from 0 to 4 while X runs from 10 to 14, so Y is X less 10 at any value.
        Assert.Equal(expected - 10f, v.Y, 5);
    }

    /// <summary>
    /// The first pair is the output range and the second pair the range the value is measured in.
    /// For 10 to 0, a value of 2.5 is 0.75 of the way and maps to 75, while -5 would be 1.5 of the
    /// way and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f, 10f, 5f, 50f)]
    [InlineData(0f, 100f, 10f, 0f, 2.5f, 75f)]   // reversed source range
    [InlineData(0f, 100f, 0f, 10f, 20f, 100f)]   // clamped
    [InlineData(0f, 100f, 10f, 0f, -5f, 100f)]
    public void SuperLerp_maps_ranges_in_either_order(float from, float to, float from2, float to2, float value, float expected) =>
        Assert.Equal(expected, Mathff.SuperLerp(from, to, from2, to2, value), 4);

    /// <summary>
    /// From 350 to 10 the raw difference is -340, so the path goes forward by 20, and half of it
    /// ends at 360. Callers that need an angle below 360 must wrap the result themselves.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]   // wraps forward, result not wrapped
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(10f, 50f, 0.5f, 30f)]
    public void Clerp_takes_the_short_way(float start, float end, float value, float expected) =>
        Assert.Equal(expected, Mathff.Clerp(start, end, value), 4);

    [Fact]
    public void Eases_hit_their_ends()
    {
        // SmoothStep holds its input to 0..1, so values outside give the end values exactly.
        Assert.Equal(5f, Mathff.SmoothStep(5f, 9f, -1f));
        Assert.Equal(9f, Mathff.SmoothStep(5f, 9f, 2f));
        Assert.Equal(7f, Mathff.SmoothStep(5f, 9f, 0.5f), 5);
        Assert.Equal(9f, Mathff.Sinerp(5f, 9f, 1f), 5);
        Assert.Equal(5f, Mathff.Coserp(5f, 9f, 0f), 5);
        Assert.Equal(7f, Mathff.Hermite(5f, 9f, 0.5f), 5);
        Assert.Equal(5f, Mathff.Berp(5f, 9f, 0f), 5);
        Assert.Equal(9f, Mathff.Berp(5f, 9f, 1f), 5);
        // Berp passes its end value before settling on it, so callers must not assume the result
        // stays between start and end.
        Assert.True(Mathff.Berp(0f, 1f, 0.6f) > 1f, "Berp should overshoot");
        Assert.Equal(0f, Mathff.Bounce(1f), 5);
        // At distance 0 the falloff has to be close to 1 but not exactly 1; at twice the width of
        // 2 it has practically vanished.
        Assert.InRange(Mathff.GaussFalloff(0f, 2f), 0.9f, 1f);
        Assert.True(Mathff.GaussFalloff(4f, 2f) < 1e-3f);
    }

    [Fact]
    public void Approximations()
    {
        // The two arguments are a single float step apart, which must count as equal, while a
        // difference of 0.001 must not.
        Assert.True(Mathff.Approximately(1f, 1.0000001f));
        Assert.False(Mathff.Approximately(1f, 1.001f));
        Assert.True(Mathff.Approximately(1f, 1.4f, 0.5f));
        // The difference equals the tolerance of 0.5 here, and this still counts as not close.
        Assert.False(Mathff.Approx(1f, 1.5f, 0.5f));   // strictly below
        // (30 - 10) / (20 - 10) = 2: unlike InverseLerp, Normalize does not clamp.
        Assert.Equal(2f, Mathff.Normalize(30f, 10f, 20f));
    }

    /// <summary>
    /// NearestPoint treats the two points as an endless line and may answer beyond them, here x 15.
    /// NearestPointStrict stays on the segment, so 15 becomes 10 and -5 becomes 0.
    /// </summary>
    [Fact]
    public void Nearest_points_on_lines_and_segments()
    {
        Vector3 s = new(0, 0, 0), e = new(10, 0, 0);
        AssertNear(new Vector3(15, 0, 0), Mathff.NearestPoint(s, e, new Vector3(15, 3, 0)));
        AssertNear(new Vector3(10, 0, 0), Mathff.NearestPointStrict(s, e, new Vector3(15, 3, 0)));
        AssertNear(new Vector3(0, 0, 0), Mathff.NearestPointStrict(s, e, new Vector3(-5, 3, 0)));
        AssertNear(new Vector3(4, 0, 0), Mathff.NearestPointStrict(s, e, new Vector3(4, 3, 1)));

        // 2D takes the point first.
        Assert.Equal(new Vector2(10, 0), Mathff.NearestPointStrict(new Vector2(12, 5), Vector2.Zero, new Vector2(10, 0)));
        Assert.Equal(new Vector2(3, 0), Mathff.NearestPointStrict(new Vector2(3, 5), Vector2.Zero, new Vector2(10, 0)));
    }

    [Fact]
    public void Small_vector_helpers()
    {
        Vector3 a = new(1, -2, 3), b = new(4, 2, -1);
        Assert.Equal(3f, Mathff.DistanceX(a, b));
        Assert.Equal(4f, Mathff.DistanceY(a, b));
        Assert.Equal(4f, Mathff.DistanceZ(a, b));
        // The differences are 3, 4 and -4, so the square is 9 + 16 + 16 = 41, with no root taken.
        Assert.Equal(41f, Mathff.SqrDistance(a, b));
        Assert.Equal(new Vector3(1, 2, 3), Mathff.Abs(a));
        Assert.Equal(new Vector3(2.5f, 0, 1), Mathff.MidPoint(a, b));
        Assert.True(Mathff.IsNaN(new Vector3(float.NaN, 1, 1)));
        Assert.False(Mathff.IsNaN(a));
        AssertNear(new Vector3(3, 0, 5), Mathff.ProjectOntoPlane(new Vector3(3, 4, 5), Vector3.UnitY));
        // X cross Y is +Z in the usual order, so this normal uses the opposite one; swapping two
        // points flips it.
        Assert.Equal(new Vector3(0, 0, -1), Mathff.Vector3Normal(Vector3.Zero, Vector3.UnitX, Vector3.UnitY));
        AssertNear(new Vector3(3, 0, 0), Mathff.FindPointInLineAtDistance(Vector3.Zero, new Vector3(10, 0, 0), 3f));
        // The second point sets just the direction: a distance of 6 goes past it at y 2. The
        // percent form below does not clamp either, and 1.5 gives x 15.
        Assert.Equal(new Vector2(0, 6), Mathff.FindPointInLineAtDistance(Vector2.Zero, new Vector2(0, 2), 6f));
        Assert.Equal(new Vector3(15, 0, 0), Mathff.FindPointInLineAtPercent(Vector3.Zero, new Vector3(10, 0, 0), 1.5f));
        // Angle 0 here and angle 90 in the Int variant both give +Z, so the two methods start from
        // different axes and cannot be swapped for each other.
        AssertNear(new Vector3(0, 0, 1), Mathff.GetVectorFromAngle(0f));
        AssertNear(new Vector3(0, 0, 1), Mathff.GetVectorFromAngleInt(90));
    }

    /// <summary>
    /// The axis part of both vectors is removed before measuring. In the last row (1, 5, 0) and (1,
    /// -3, 0) both become (1, 0, 0), which leaves an angle of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]   // about +y, +x to +z is a negative turn
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 5f, 0f, 1f, -3f, 0f, 0f)]    // only the part around the axis counts
    public void AngleAroundAxis_is_signed_by_the_axis(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, Mathff.AngleAroundAxis(new(ax, ay, az), new(bx, by, bz), Vector3.UnitY), 3);

    [Fact]
    public void RandomDirection_blends_towards_the_random_source()
    {
        // RandomUnitVector is static, so it is restored in the finally block even if an assertion
        // fails. Otherwise later tests would draw the fixed X direction.
        Func<Vector3> saved = Mathff.RandomUnitVector;
        try
        {
            Mathff.RandomUnitVector = () => Vector3.UnitX;
            AssertNear(Vector3.UnitZ, Mathff.RandomDirection(0f, Vector3.UnitZ));
            AssertNear(Vector3.UnitX, Mathff.RandomDirection(1f, Vector3.UnitZ));
            // An even blend of two perpendicular unit vectors points halfway between them, at 45
            // degrees.
            Assert.Equal(45f, VectorMath.Angle(Vector3.UnitZ, Mathff.RandomDirection(0.5f, Vector3.UnitZ)), 2);
        }
        finally
        {
            Mathff.RandomUnitVector = saved;
        }

        // Checks the default source on a run of draws, since a replacement must likewise return
        // vectors of length 1.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(1f, saved().Length(), 4);
        }

        // The default draws from the game's seeded random, so a seeded run throws the same way every time.
        GameRandom.InitState(7);
        Vector3 first = Mathff.RandomDirection(0.5f, Vector3.UnitZ);
        // The first call has already used up draws, so the seed is set again to rewind the
        // sequence.
        GameRandom.InitState(7);
        Assert.Equal(first, Mathff.RandomDirection(0.5f, Vector3.UnitZ));
    }

    [Theory]
    [InlineData(45f, 10f, 0f)]
    [InlineData(30f, 0f, -20f)]
    [InlineData(60f, -7f, 7f)]
    public void CalculateVelocity_lands_on_a_target_at_launch_height(float angle, float tx, float tz)
    {
        var from = new Vector3(1f, 2f, 3f);
        var to = from + new Vector3(tx, 0f, tz);
        Vector3 v = Mathff.CalculateVelocity(from, to, angle);

        // The upward speed over the horizontal speed is the tangent of the launch angle, which
        // checks direction apart from speed.
        float horizontal = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        Assert.Equal(MathF.Tan(angle * Rotations.Deg2Rad), v.Y / horizontal, 3);

        // Time to come back to launch height, then where it lands.
        float flight = 2f * v.Y / 9.81f;
        AssertNear(to, from + new Vector3(v.X, 0f, v.Z) * flight, 1e-2f);
    }

    [Fact]
    public void CalculateVelocity_follows_the_physics_gravity()
    {
        Vector3 normal = Mathff.CalculateVelocity(Vector3.Zero, new Vector3(10, 0, 0), 45f);
        // For a fixed angle and target, launch speed grows with the square root of gravity, so
        // four times the gravity needs twice the speed.
        Physics.Gravity = new Vector3(0f, -9.81f * 4f, 0f);
        Vector3 heavy = Mathff.CalculateVelocity(Vector3.Zero, new Vector3(10, 0, 0), 45f);
        Assert.Equal(2f * normal.Length(), heavy.Length(), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]     // flat throw: division by zero
    [InlineData(90f, 10f, 0f)]    // vertical throw
    [InlineData(45f, 10f, -30f)]  // the formula has no real speed here
    [InlineData(45f, 0f, 0f)]     // target on the launch point
    public void CalculateVelocity_returns_zero_and_warns_when_there_is_no_arc(float angle, float tx, float ty)
    {
        using var log = Log.Capture();
        Vector3 v = Mathff.CalculateVelocity(Vector3.Zero, new Vector3(tx, ty, 0f), angle);
        // A zero vector keeps NaN or infinity from reaching the caller's physics. Zero is the
        // result for each of these causes, so the warning is what tells that no throw was found.
        Assert.Equal(Vector3.Zero, v);
        Assert.True(log.Contains(LogLevel.Warning, "CalculateVelocity"));
    }
}
