/*
 * Drives MoveToTransform and PhysicsSwitcher on bare objects, with no farm around them, by
 * stepping a new world by hand. Flier and Switcher build the object under test; a test then starts
 * a flight, a switch or a turn and counts steps until it ends. Time limits allow one and a half
 * frames either way, since an end can only be seen on a frame.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

/// <summary>An animal's flights (parabola, Bézier) and its switch between physics and kinematic movement.</summary>
public sealed class FlightAndPhysicsSwitchTests : IDisposable
{
    public FlightAndPhysicsSwitchTests()
    {
        TestState.Reset();
        World.CreateNew();
    }

    public void Dispose() => TestState.Reset();

    static MoveToTransform Flier(MovementTypeBase type, Vector3 at)
    {
        var o = new SceneObject("Flier");
        o.Transform.Position = at;
        var move = o.AddComponent<MoveToTransform>();
        move._movementType = type;
        return move;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_parabola_over_ten_units_peaks_ten_above_half_way_and_lasts_distance_over_speed(int fps)
    {
        // The arc height is a share of the distance: 1 × 10 units gives a peak of 10. At 5 units a
        // second the flight takes 2 s.
        var move = Flier(new ParabolaMovement { _arcHeight = 1f }, Vector3.Zero);
        int done = 0;
        move.StartMoveToPoint(new Vector3(10f, 0f, 0f), 5f, () => done++);
        float t = 0f, peak = 0f, peakX = 0f;
        // The time limit keeps a flight that never lands from hanging the test.
        while (done == 0 && t < 5f)
        {
            World.Current.Step(1f / fps);
            t += 1f / fps;
            var p = move.Transform.Position;
            if (p.Y > peak) (peak, peakX) = (p.Y, p.X);
        }
        Assert.Equal(1, done);
        Assert.InRange(t, 2f - 1.5f / fps, 2f + 1.5f / fps);
        Assert.InRange(peak, 9.9f, 10f);
        Assert.InRange(peakX, 4.5f, 5.5f);
        Assert.True(move.IsFinished);
        // Done once within the minimum distance of the goal.
        Assert.InRange(Vector3.Distance(new Vector3(10f, 0f, 0f), move.Transform.Position), 0f, move._minimumDistance);
    }

    [Fact]
    public void A_bezier_flight_bends_by_its_offset_and_follows_a_target_that_moves()
    {
        var move = Flier(new QuadraticBezierMovement { _bending = new Vector3(0f, 4f, 0f) }, Vector3.Zero);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(8f, 0f, 0f);
        bool done = false;
        move.StartMoveToTransform(target, 8f, () => done = true);
        // Eight units at speed 8 take one second, so thirty frames are half the flight.
        for (int i = 0; i < 30; i++) World.Current.Step(1f / 60f);
        // Half way: u²·0 + 2tu·(G + bend) + t²·G with t = 0.5.
        Assert.Equal(6f, move.Transform.Position.X, 2);
        // In numbers, X is 2·0.5·0.5·8 + 0.25·8 = 6 and Y is 0.5·4 = 2, because the bend lifts
        // only the middle control point.
        Assert.Equal(2f, move.Transform.Position.Y, 2);

        target.Position = new Vector3(8f, 0f, 6f);
        // The half second left plus one frame. The moved target is 10 units from the start instead
        // of 8, but the flight keeps the duration it began with.
        for (int i = 0; i < 31 && !done; i++) World.Current.Step(1f / 60f);
        Assert.True(done);
        Assert.InRange(Vector3.Distance(target.Position, move.Transform.Position), 0f, move._minimumDistance);
    }

    [Fact]
    public void Without_a_movement_type_nothing_flies_and_a_flight_of_no_length_lands_at_once()
    {
        using var log = Log.Capture();
        var none = Flier(null!, Vector3.One);
        none._movementType = null;
        none.StartMoveToPoint(Vector3.Zero, 5f, () => Assert.Fail("never starts"));
        World.Current.Step(1f / 60f);
        Assert.Equal(Vector3.One, none.Transform.Position);
        // One entry in all: the missing type is logged once at the start, and the step after it
        // adds nothing.
        Assert.Equal("_movementType missed!", Assert.Single(log.Entries).Message);

        var still = Flier(new ParabolaMovement(), Vector3.One);
        int done = 0;
        still.StartMoveToPoint(Vector3.One, 5f, () => done++);
        World.Current.Step(1f / 60f);
        // The second step shows that a finished flight doesn't call back again.
        World.Current.Step(1f / 60f);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, still.Transform.Position);
    }

    [Fact]
    public void A_target_destroyed_mid_flight_leaves_the_flier_where_it_is()
    {
        var move = Flier(new ParabolaMovement(), Vector3.Zero);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        move.StartMoveToTransform(target.Transform, 5f, () => Assert.Fail("the target is gone"));
        World.Current.Step(1f / 60f);
        var at = move.Transform.Position;
        World.Current.DestroyImmediate(target);
        // The flight would have taken 2 s, or 120 frames, so 200 frames leave ample time for a
        // wrong landing to show.
        for (int i = 0; i < 200; i++) World.Current.Step(1f / 60f);
        Assert.Equal(at, move.Transform.Position);
        // Losing the target is not an arrival: the flight stays unfinished and its callback isn't
        // called.
        Assert.False(move.IsFinished);
    }

    /// <summary>
    /// Put together while inactive, so the switcher wakes only when its body and collider are both
    /// there to be found.
    /// </summary>
    static PhysicsSwitcher Switcher()
    {
        var o = new SceneObject("Animal");
        o.SetActive(false);
        o.AddComponent<Rigidbody>();
        o.AddComponent<BoxCollider>();
        var s = o.AddComponent<PhysicsSwitcher>();
        o.SetActive(true);
        return s;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void Physics_is_on_when_made_and_switches_itself_off_a_second_later(int fps)
    {
        var s = Switcher();
        Assert.True(s.GetIsPhysicsEnabled());
        Assert.False(s.rb!.IsKinematic);
        Assert.False(s.col!.IsTrigger);
        float t = 0f;
        while (s.GetIsPhysicsEnabled() && t < 3f)
        {
            World.Current.Step(1f / fps);
            t += 1f / fps;
        }
        Assert.InRange(t, 1f - 1.5f / fps, 1f + 1.5f / fps);
        Assert.True(s.rb.IsKinematic);
        Assert.True(s.col.IsTrigger);
    }

    [Fact]
    public void An_unchanged_switch_does_nothing_unless_forced_and_solidity_is_the_collider_s_alone()
    {
        var s = Switcher();
        // Set by hand as a marker: a call that asks for the state already in force leaves it
        // alone, while a forced one writes the collider again.
        s.col!.IsTrigger = true;
        s.SetPhysicsEnabled(true, false);
        Assert.True(s.col.IsTrigger);
        s.SetPhysicsEnabled(true, true);
        Assert.False(s.col.IsTrigger);

        s.SetIsSolid(false, false);
        Assert.True(s.col.IsTrigger);
        // Solidity changes the trigger flag only; the body is still moved by physics.
        Assert.False(s.rb!.IsKinematic);
        Assert.False(s.GetIsSolid());
    }

    [Fact]
    public void Turning_to_a_point_changes_only_the_heading_over_its_duration_and_a_turn_under_way_is_not_restarted()
    {
        var s = Switcher();
        // Keeps the timed switch-off out of the test, so that only the turn acts on the object.
        s.SetAutodisableEnabled(false);
        s.rb!.Velocity = new Vector3(3f, 0f, 0f);
        // The target lies nine units up, to show that height doesn't tilt the object. Starting the
        // turn also stops the body at once.
        s.RotateToPosition(new Vector3(5f, 9f, 0f));
        Assert.Equal(Vector3.Zero, s.rb.Velocity);
        Assert.True(s.GetIsTurning());
        // A second target while turning is ignored.
        s.RotateToPosition(new Vector3(-5f, 0f, 0f));
        // Still turning after 21 frames (0.35 s) and done after 43 (about 0.72 s), so the turn's
        // length lies between the two.
        for (int i = 0; i < 21; i++) World.Current.Step(1f / 60f);
        Assert.True(s.GetIsTurning());
        for (int i = 0; i < 22; i++) World.Current.Step(1f / 60f);
        Assert.False(s.GetIsTurning());
        var e = s.Transform.EulerAngles;
        // Facing +X is a heading of 90 degrees; had the second target counted, the object would
        // have turned the opposite way.
        Assert.Equal(90f, e.Y, 1);
        Assert.Equal(0f, e.X, 1);
        Assert.Equal(0f, e.Z, 1);
    }
}
