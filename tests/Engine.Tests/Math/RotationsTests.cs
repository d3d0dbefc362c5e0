/*
 * Checks the rotation helpers: Euler angles to quaternions and back, order of composition, look
 * and from-to rotations, and limited turning. Angles are in degrees; forward is +z, right is +x
 * and up is +y. Euler angles apply roll about z first, then pitch about x, then yaw about y. Since
 * different quaternions or Euler triples can describe one rotation, most round trips are compared
 * as rotations and not number by number.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests;

public class RotationsTests
{
    private const float Tol = 1e-4f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    // q and −q are the same rotation.
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // For unit quaternions the dot product is the cosine of half the angle between them, and
        // the absolute value accepts either sign. A margin of 1e-5 lets through a difference of
        // about half a degree.
        float d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(d > 1f - 1e-5f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right: forward becomes right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitch down
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]    // roll leaves forward alone
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void FromEuler_turns_forward_as_documented(float ex, float ey, float ez, float fx, float fy, float fz)
    {
        Quaternion q = Rotations.FromEuler(new Vector3(ex, ey, ez));
        AssertNear(new Vector3(fx, fy, fz), q.Forward());
    }

    [Fact]
    public void Roll_turns_right_into_up()
    {
        // Roll turns about forward, so forward cannot show it; right and up are read instead.
        AssertNear(Vector3.UnitY, Rotations.FromEuler(0, 0, 90).Right());
        AssertNear(-Vector3.UnitX, Rotations.FromEuler(0, 0, 90).Up());
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, -135f)]
    [InlineData(89f, 10f, 200f)]
    [InlineData(0f, 0f, 0f)]
    public void FromEuler_is_Y_times_X_times_Z_applied_z_first(float ex, float ey, float ez)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ex * Rotations.Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ey * Rotations.Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ez * Rotations.Deg2Rad);
        Quaternion q = Rotations.FromEuler(new Vector3(ex, ey, ez));

        // The four forms spell one order. The * operator and Multiply apply their right operand
        // first, while Then and Concatenate take the rotation to apply first as their first
        // argument.
        AssertSameRotation(qy * qx * qz, q);
        AssertSameRotation(Rotations.Multiply(qy, Rotations.Multiply(qx, qz)), q);
        AssertSameRotation(Rotations.Then(Rotations.Then(qz, qx), qy), q);
        AssertSameRotation(Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy), q);

        // Rotating step by step gives the same vector.
        var v = new Vector3(0.3f, -1.2f, 2f);
        Vector3 stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, qz), qx), qy);
        AssertNear(stepwise, Vector3.Transform(v, q));
    }

    [Fact]
    public void Multiply_applies_right_operand_first()
    {
        Quaternion yaw = Rotations.AngleAxis(90, Vector3.UnitY);
        Quaternion pitch = Rotations.AngleAxis(90, Vector3.UnitX);
        // Pitch first sends forward down; yaw leaves down alone.
        AssertNear(-Vector3.UnitY, Rotations.Rotate(Rotations.Multiply(yaw, pitch), Vector3.UnitZ));
        // Yaw first sends forward right; pitch leaves right alone.
        AssertNear(Vector3.UnitX, Rotations.Rotate(Rotations.Multiply(pitch, yaw), Vector3.UnitZ));
    }

    /// <summary>
    /// Several inputs lie outside the read-out range or at a pitch of 90 degrees, where the same
    /// angles need not come back. The test therefore rebuilds a rotation from the read-out and
    /// compares that.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 135f, 225f)]
    [InlineData(300f, 359f, 1f)]
    [InlineData(-30f, -60f, -90f)]
    [InlineData(89.9f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 45f, 0f)]
    [InlineData(90f, 30f, 40f)]   // gimbal: roll folds into yaw
    [InlineData(270f, 0f, 0f)]
    [InlineData(-90f, 200f, 0f)]
    [InlineData(270f, 10f, 20f)]
    [InlineData(180f, 0f, 0f)]    // same rotation as (0, 180, 180)
    public void Euler_round_trip_gives_the_same_rotation_and_a_0_to_360_readout(float ex, float ey, float ez)
    {
        Quaternion q = Rotations.FromEuler(new Vector3(ex, ey, ez));
        Vector3 e = Rotations.ToEuler(q);

        foreach (float angle in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(angle, 0f, 359.9999f);
            // Negative zero compares equal to zero and passes the range check, so its sign needs a
            // check of its own.
            Assert.False(float.IsNegative(angle), $"{e} contains a negative zero");
        }

        AssertSameRotation(q, Rotations.FromEuler(e));
        AssertSameRotation(q, Rotations.FromEuler(Rotations.ToEulerSigned(q)));
    }

    /// <summary>
    /// With pitch inside ±90 and yaw and roll inside ±180 a rotation has one triple, so here the
    /// angles themselves can be compared.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, -60f, -90f)]
    [InlineData(45f, 135f, -170f)]
    public void Readout_recovers_the_angles_away_from_gimbal_lock(float ex, float ey, float ez)
    {
        Vector3 e = new(ex, ey, ez);
        AssertNear(e, Rotations.ToEulerSigned(Rotations.FromEuler(e)), 1e-3f);
        Vector3 wrapped = new(Rotations.Wrap360(ex), Rotations.Wrap360(ey), Rotations.Wrap360(ez));
        AssertNear(wrapped, Rotations.ToEuler(Rotations.FromEuler(e)), 1e-3f);
    }

    /// <summary>
    /// At a pitch of ±90 yaw and roll turn about the same line, so only their combination can be
    /// recovered. The read-out gives it all to yaw and reports a roll of exactly 0; at pitch 90, a
    /// roll of 40 has the same effect as a yaw of -40.
    /// </summary>
    [Theory]
    [InlineData(90f, 40f, 90f, 40f)]
    [InlineData(-90f, 40f, 270f, 40f)]
    public void Straight_up_or_down_reports_pitch_and_yaw_only(float pitch, float yaw, float expectedPitch, float expectedYaw)
    {
        Vector3 e = Rotations.ToEuler(Rotations.FromEuler(pitch, yaw, 0));
        AssertNear(new Vector3(expectedPitch, expectedYaw, 0f), e, 1e-2f);
        Assert.Equal(0f, e.Z);
    }

    /// <summary>
    /// Whole turns are removed, as in -725 + 1080 = 355. Adding 360 to -0.00001 rounds to 360
    /// itself in float, so addition alone would leave the range; values this close to 360 must
    /// become 0, while 359.99 stays.
    /// </summary>
    [Theory]
    [InlineData(-0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(359.99997f, 0f)]   // the float just below 360
    [InlineData(359.99992f, 0f)]
    [InlineData(-0.00001f, 0f)]
    [InlineData(359.99f, 359.99f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, 355f)]
    public void Wrap360_keeps_readouts_in_range(float input, float expected)
    {
        float r = Rotations.Wrap360(input);
        Assert.Equal(expected, r, 3);
        Assert.False(float.IsNegative(r));
    }

    [Fact]
    public void Readout_never_returns_negative_zero_or_almost_360()
    {
        // Signed zeros and a tiny negative yaw are where a naive read-out gives -0 or 359.99999.
        Vector3 e = Rotations.ToEuler(new Quaternion(-0f, 0f, -0f, 1f));
        Assert.False(float.IsNegative(e.X) || float.IsNegative(e.Y) || float.IsNegative(e.Z), e.ToString());
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(Rotations.FromEuler(0f, -0.00001f, 0f)));
    }

    [Fact]
    public void Signed_readout_keeps_negative_angles()
    {
        AssertNear(new Vector3(-30f, -45f, -60f), Rotations.ToEulerSigned(Rotations.FromEuler(-30, -45, -60)), 1e-3f);
    }

    [Fact]
    public void Readout_of_an_unnormalised_quaternion_matches_the_normalised_one()
    {
        Quaternion q = Rotations.FromEuler(20, 50, 70);
        // Scaling changes the length but not the rotation. The read-out has to allow for the
        // length, because products of raw components would come out 9 times too large.
        AssertNear(Rotations.ToEuler(q), Rotations.ToEuler(q * 3f), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 2f, -3f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.1f, -5f, 0.2f)]
    public void LookRotation_points_forward_along_the_direction_and_keeps_up_upward(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        Quaternion q = Rotations.LookRotation(dir, Vector3.UnitY);
        AssertNear(Vector3.Normalize(dir), q.Forward());
        // Forward alone leaves the roll open. An up that does not point down and a level right
        // axis settle it.
        Assert.True(q.Up().Y >= 0f);
        Assert.True(MathF.Abs(q.Right().Y) < Tol, "right must stay horizontal");
    }

    /// <summary>
    /// A length of 1e-9 counts as no direction, the same as zero, so tiny leftovers of a
    /// subtraction do not choose a heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-9f, 0f, 0f)]
    public void LookRotation_of_no_direction_is_identity(float x, float y, float z)
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(x, y, z), Vector3.UnitY));
    }

    /// <summary>
    /// The cross product of up with a parallel direction is zero and turns into NaN when
    /// normalised, so another axis has to stand in for up here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 3f, 0f)]
    public void LookRotation_parallel_to_up_still_points_forward_without_NaN(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        Quaternion q = Rotations.LookRotation(dir, Vector3.UnitY);
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W));
        AssertNear(Vector3.Normalize(dir), q.Forward());
        Assert.Equal(1f, q.Length(), 4);
    }

    /// <summary>
    /// Opposite vectors also have a zero cross product and so give no axis to turn about; a
    /// perpendicular one must be chosen. The second opposite case lies along y, so a fixed choice
    /// of y would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]   // opposite
    [InlineData(0f, 1f, 0f, 0f, -2f, 0f)]   // opposite along the fallback axis
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    public void FromToRotation_turns_from_into_to(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Rotations.FromToRotation(from, to);
        AssertNear(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        // Many rotations carry one vector onto the other. Matching the angle between the vectors
        // shows that this is the shortest, with no added twist.
        Assert.Equal(VectorMath.Angle(from, to), Rotations.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void Angle_ignores_quaternion_sign_and_measures_the_turn()
    {
        // The axis is not of unit length, so measuring 70 below also shows that AngleAxis
        // normalises it.
        Quaternion q = Rotations.AngleAxis(70f, new Vector3(1, 1, 0));
        Assert.Equal(70f, Rotations.Angle(Quaternion.Identity, q), 3);
        Assert.Equal(0f, Rotations.Angle(q, -q));
        // A zero axis cannot be normalised, so the result falls back to no rotation.
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(45f, Vector3.Zero));
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]   // capped at the target, never past it
    [InlineData(0f, 0f)]
    public void RotateTowards_moves_by_at_most_the_step(float step, float expectedTurn)
    {
        Quaternion target = Rotations.AngleAxis(90f, Vector3.UnitY);
        Quaternion r = Rotations.RotateTowards(Quaternion.Identity, target, step);
        Assert.Equal(expectedTurn, Rotations.Angle(Quaternion.Identity, r), 2);
        // The remaining angle proves the direction of the turn: 30 degrees the wrong way would
        // leave 120 to the target, not 60.
        Assert.Equal(90f - expectedTurn, Rotations.Angle(r, target), 2);
    }
}
