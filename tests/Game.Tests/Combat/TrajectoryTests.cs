/*
 * Checks the two ways of predicting a throw, MathCalculation and PhysicCalculation, and the
 * components that show or throttle the prediction. Both calculators take a ball template, a start
 * and a velocity and return points with the collisions found; the tests compare them with
 * hand-computed steps, with each other and with the untouched game world. A calculator reuses its
 * result array, so points that must outlive its next call are cloned. TrajectoryDisplay is checked
 * against a separate MathCalculation, and TrajectoryCallOptimazed against a stub that counts
 * updates. Each test has its own world, made in the constructor after a reset.
 */
using System.Numerics;
using FarmFactory.Engine;
using Misc.Trajectory;
using Misc.Trajectory.Physic;

namespace FarmFactory.Game.Tests.Combat;

public class TrajectoryTests : IDisposable
{
    readonly World _w;
    static readonly Vector3 Throw = new(3f, 6f, 0f);

    public TrajectoryTests()
    {
        TestState.Reset();
        _w = World.CreateNew();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The remaining settings keep their defaults, which the tests expect to give 100 points spaced
    /// 0.02 s apart.
    /// </summary>
    static TrajectoryConfig Config(int markers = 20, int every = 5) => new() { ObjectsCount = markers, EmitBallEachSimulationStep = every };

    /// <summary>
    /// The parameter is the height of the top face: the box is 1 high, so its centre goes half a
    /// unit lower.
    /// </summary>
    static BoxCollider Floor(float y = 0f)
    {
        var o = new SceneObject("floor");
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(100, 1, 100);
        return c;
    }

    /// <summary>
    /// The radius of 0.1 is also the height at which the ball's centre rests on a floor at 0, which
    /// the landing check relies on.
    /// </summary>
    static SceneObject Ball()
    {
        var t = SceneObject.CreateTemplate("ball");
        t.AddComponent<SphereCollider>().Radius = 0.1f;
        t.AddComponent<Rigidbody>();
        return t;
    }

    /// <summary>
    /// Counts the starts of collisions and of trigger overlaps alike, so a stray contact of either
    /// kind from a preview is noticed.
    /// </summary>
    sealed class ContactProbe : Behaviour
    {
        public int Contacts;
        protected override void OnCollisionEnter(Collision collision) => Contacts++;
        protected override void OnTriggerEnter(Collider other) => Contacts++;
    }

    [Fact]
    public void Maths_path_steps_under_gravity_for_about_two_seconds_and_lands_nowhere_without_colliders()
    {
        var calc = new MathCalculation(Config());
        var r = calc.ShowTrajectory(Ball(), Vector3.Zero, Throw, Vector3.Zero);

        Assert.Equal(100, r.Points.Length);
        Assert.Equal(Vector3.Zero, r.Points[0]);
        // 99 semi-implicit steps of 0.02 s: x travels 99 × 0.02 × 3.
        Assert.Equal(99 * 0.02f * 3f, r.Points[99].X, 3);
        float vy = 6f, y = 0f;
        // Velocity is updated before position, and the order shows in the result: 99 steps give
        // 11.88 - 0.003924 × 4950, about -7.54. Moving first would end about 0.39 higher.
        for (int i = 0; i < 99; i++) { vy += -9.81f * 0.02f; y += vy * 0.02f; }
        Assert.Equal(y, r.Points[99].Y, 2);
        Assert.Null(r.FirstCollisionPoint);
        Assert.Null(r.SecondCollisionPointIndex);
    }

    [Fact]
    public void Maths_path_lands_on_the_first_hit_stops_at_the_second_and_leaves_no_old_points()
    {
        Floor();
        var calc = new MathCalculation(Config());
        var far = calc.ShowTrajectory(Ball(), new Vector3(0, 0.5f, 0), new Vector3(3, 2, 0), Vector3.Zero);

        Assert.NotNull(far.FirstCollisionPoint);
        // The hit is reported on the floor's surface, not at the ball's centre 0.1 above it.
        Assert.Equal(0f, far.FirstCollisionPoint!.Value.Y, 3);
        Assert.NotNull(far.SecondCollisionPointIndex);
        int stop = far.SecondCollisionPointIndex!.Value;
        // The index is where the path stops: the last real point is the one before it, and the
        // rest of the array repeats that point. The array length thus says nothing about where the
        // path ends.
        for (int j = stop; j < 100; j++) Assert.Equal(far.Points[stop - 1], far.Points[j]);
        // Above the floor everywhere: it bounced instead of sinking.
        Assert.All(far.Points, p => Assert.True(p.Y >= -1e-3f, $"below the floor at {p}"));

        // A shorter run over the same array leaves nothing of the longer one behind its end.
        var shortRun = calc.ShowTrajectory(Ball(), new Vector3(0, 0.2f, 0), new Vector3(1, 0, 0), Vector3.Zero);
        int end = shortRun.SecondCollisionPointIndex!.Value;
        Assert.All(shortRun.Points[end..], p => Assert.Equal(shortRun.Points[end - 1], p));
    }

    [Fact]
    public void Maths_path_passes_straight_through_a_trigger()
    {
        var calc = new MathCalculation(Config());
        // Cloned because the second call on the same calculator writes over this array; without
        // the copy the result would be compared with itself.
        var open = (Vector3[])calc.ShowTrajectory(Ball(), Vector3.Zero, Throw, Vector3.Zero).Points.Clone();

        var gate = new SceneObject("gate");
        // The box spans x from 1.5 to 2.5 and y from -3 to 7. The throw reaches x = 1.5 after 25
        // steps at a height of about 1.7, so it does go through the gate.
        gate.Transform.Position = new Vector3(2, 2, 0);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 10, 10);
        box.IsTrigger = true;
        var through = calc.ShowTrajectory(Ball(), Vector3.Zero, Throw, Vector3.Zero);

        // Exact equality: the trigger may not bend the path even slightly.
        Assert.Equal(open, through.Points);
        Assert.Null(through.FirstCollisionPoint);
    }

    [Fact]
    public void Physics_preview_follows_the_maths_in_open_air_and_repeats_exactly()
    {
        using var physic = new PhysicCalculation(Config());
        var maths = new MathCalculation(Config());
        var m = maths.ShowTrajectory(Ball(), Vector3.Zero, Throw, Vector3.Zero).Points;
        var first = (Vector3[])physic.ShowTrajectory(Ball(), Vector3.Zero, Throw, Vector3.Zero).Points.Clone();

        // 100 steps in the physical mode: its point j is after j + 1 steps. The solver moves a body before it
        // adds the step's gravity, so the heights part by at most g·dt² a step.
        for (int j = 0; j < 99; j++)
        {
            Assert.Equal(m[j + 1].X, first[j].X, 3);
            // The gap grows with the steps taken: 0.0004 is 0.02 squared, so the allowance is
            // about 0.004 for the first point and 0.39 for the last, plus 0.01 for the solver.
            Assert.InRange(first[j].Y - m[j + 1].Y, -0.01f, (j + 1) * 9.81f * 0.0004f + 0.01f);
        }
        // The same throw again must give identical values, so nothing may carry over from one
        // preview to the next.
        Assert.Equal(first, physic.ShowTrajectory(Ball(), Vector3.Zero, Throw, Vector3.Zero).Points);
    }

    [Fact]
    public void Physics_preview_lands_on_the_floor_and_leaves_the_game_world_untouched()
    {
        Floor();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(2, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        var crateBody = crate.AddComponent<Rigidbody>();
        var crateProbe = crate.AddComponent<ContactProbe>();
        var floorProbe = Floor(-50f).Object.AddComponent<ContactProbe>();
        // Lets the crate's own landing happen first, so that it is already in contactsBefore and
        // cannot be taken for a contact made by the preview.
        for (int i = 0; i < 60; i++) _w.Step(1f / 60f);            // the crate settles on the floor
        int contactsBefore = crateProbe.Contacts;
        var pos = crateBody.Position; var rot = crateBody.Rotation;
        // The preview must do its stepping elsewhere; if it stepped the game's physics, this count
        // would change.
        int steps = Physics.Current.StepCount;

        using var physic = new PhysicCalculation(Config());
        // Thrown straight at the crate: the preview's ball goes through where the real one would be hit.
        var r = physic.ShowTrajectory(Ball(), new Vector3(0, 0.5f, 0), new Vector3(4, 3, 0), Vector3.Zero);

        Assert.NotNull(r.FirstCollisionPoint);
        Assert.Null(r.SecondCollisionPointIndex);
        Assert.Equal(steps, Physics.Current.StepCount);
        Assert.Equal(pos, crateBody.Position);
        Assert.Equal(rot, crateBody.Rotation);
        // One real step gives contacts left behind by the preview a chance to be delivered before
        // the probes are read.
        _w.Step(1f / 60f);
        Assert.Equal(contactsBefore, crateProbe.Contacts);
        Assert.Equal(0, floorProbe.Contacts);
        Assert.InRange(r.Points[^1].Y, 0f, 0.2f);                   // at rest on the floor copy
    }

    [Fact]
    public void Repeated_previews_over_a_settled_scene_allocate_nothing()
    {
        Floor();
        // Made once outside the loops, because building a template allocates and would spoil the
        // measurement.
        var ball = Ball();
        using var physic = new PhysicCalculation(Config());
        var maths = new MathCalculation(Config());
        // Warm-up: first-time work such as compiling methods and filling buffers is done here and
        // not counted below.
        for (int i = 0; i < 3; i++)
        {
            physic.ShowTrajectory(ball, new Vector3(0, 0.5f, 0), Throw, Vector3.Zero);
            maths.ShowTrajectory(ball, new Vector3(0, 0.5f, 0), Throw, Vector3.Zero);
        }
        // This counter covers the current thread alone, so allocations on another thread would not
        // be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            physic.ShowTrajectory(ball, new Vector3(0, 0.5f, 0), Throw, Vector3.Zero);
            maths.ShowTrajectory(ball, new Vector3(0, 0.5f, 0), Throw, Vector3.Zero);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Calculated_bodies_get_their_state_back_and_their_reactors_ignore_contacts_until_the_frame_ends()
    {
        var o = new SceneObject("enemy");
        o.Transform.Position = new Vector3(5, 3, 0);
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(1, 2, 3);
        rb.AngularVelocity = new Vector3(0.5f, 0, 0);
        _w.Step(0.02f);
        // Added after the step, so the components under test take part in no frame before the
        // preview.
        var ai = o.AddComponent<ContactProbe>();
        var react = o.AddComponent<PhysicReact>();
        var body = o.AddComponent<PhysicCalculatedBody>();
        // The two lists are handled differently: the probe is switched off for the simulation and
        // must be enabled again afterwards, while the reactor stays marked as simulating until the
        // frame is over.
        body._disableBySimulation = [ai];
        body._reactors = [react];
        int ended = 0;
        body.OnEndSimulate += () => ended++;
        // Taken after the step above, since gravity has already changed the velocity set by hand.
        var (p, q, v, w) = (rb.Position, rb.Rotation, rb.Velocity, rb.AngularVelocity);

        using var physic = new PhysicCalculation(Config());
        physic.ShowTrajectory(Ball(), Vector3.Zero, Throw, Vector3.Zero);

        Assert.Equal((p, q, v, w), (rb.Position, rb.Rotation, rb.Velocity, rb.AngularVelocity));
        // One preview of many steps raises the event once, not once a step.
        Assert.Equal(1, ended);
        Assert.False(body.IsSimulate);
        Assert.True(ai.Enabled);
        Assert.True(react.IsSimulationEnabled);     // for the rest of this frame
        _w.Step(0.02f);
        Assert.False(react.IsSimulationEnabled);

        // Disabling the body takes it off a static register. The count of 0 holds because this is
        // the only such body the test made.
        body.Enabled = false;
        Assert.Equal(0, PhysicCalculatedBody.RegisteredCount);
    }

    /// <summary>
    /// Has a collider and a body on purpose, so that the display test can show that colliders are
    /// stripped from the markers it makes.
    /// </summary>
    SceneObject Marker(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<SphereCollider>();
        t.AddComponent<Rigidbody>();
        return t;
    }

    TrajectoryDisplay Display(TrajectoryConfig config, bool physics = false)
    {
        var o = new SceneObject("aim");
        // Kept inactive until the fields are set, because the display makes its markers when it is
        // enabled and needs the config and prefab by then.
        o.SetActive(false);
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        var d = o.AddComponent<TrajectoryDisplay>();
        config.RigballCollisionPrefab = Marker("landing");
        d._config = config;
        d._bulletPrefab = Marker("dot");
        d._velocity = Throw;
        d.UsePhysicMode = physics;
        var target = new SceneObject("target");
        d._target = target;
        o.SetActive(true);
        return d;
    }

    /// <summary>
    /// Markers are hidden rather than destroyed when not needed, so the length of the list is not
    /// the number on view.
    /// </summary>
    static int Shown(TrajectoryDisplay d) => d.Markers.Count(m => m.ActiveSelf);

    [Fact]
    public void Display_places_markers_up_to_the_second_hit_and_the_landing_marker_on_the_first()
    {
        Floor();
        var d = Display(Config(markers: 30, every: 2));
        // Changed after the display is already active; the velocity is read at each update, so
        // this flatter throw, which hits the floor twice, is the one shown.
        d._velocity = new Vector3(3, 2, 0);
        Assert.False(d._target!.ActiveSelf);
        Assert.All(d.Markers, m => Assert.Empty(m.GetComponentsInChildren<Collider>(true)));

        d.EnableTrajectory();
        d.UpdateTrajectory(Vector3.Zero);

        var r = new MathCalculation(d._config!).ShowTrajectory(d._bulletPrefab!, d.Transform.Position, d._velocity, Vector3.Zero);
        int stop = r.SecondCollisionPointIndex!.Value;
        // Markers sit on points 0, 2, 4 and so on up to the stop index: a stop at 21 gives 21 / 2
        // + 1 = 11 markers, the last on point 20. The pool of 30 caps the number.
        Assert.Equal(Math.Min(30, stop / 2 + 1), Shown(d));
        Assert.True(d._target.ActiveSelf);
        Assert.True(d.LandingMarker!.ActiveSelf);
        Assert.True(Vector3.Distance(r.FirstCollisionPoint!.Value, d.LandingMarker.Transform.Position) < 1e-4f);

        d.DisableTrajectory();
        Assert.Equal(0, Shown(d));
        Assert.False(d.LandingMarker.ActiveSelf);
        Assert.False(d._target.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Display_with_an_emit_step_of_zero_or_one_puts_a_marker_on_every_point(int every)
    {
        // An emit step of 0 must act like 1 instead of stacking the markers on the first point.
        // There is no floor, so no hit cuts the row short.
        var d = Display(Config(markers: 10, every: every));
        d.UpdateTrajectory(Vector3.Zero);
        Assert.Equal(10, Shown(d));
        var r = new MathCalculation(d._config!).ShowTrajectory(d._bulletPrefab!, d.Transform.Position, Throw, Vector3.Zero);
        for (int i = 0; i < 10; i++) Assert.True(Vector3.Distance(r.Points[i], d.Markers[i].Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Display_makes_its_markers_again_after_a_reenable_and_shows_physics_landings()
    {
        Floor();
        var d = Display(Config(markers: 8, every: 5), physics: true);
        d.Object.SetActive(false);
        // The old markers are gone only after a step, so the empty list is checked after it.
        // Enabling again then makes a full new set.
        _w.Step(0.02f);
        Assert.Empty(d.Markers);
        d.Object.SetActive(true);
        Assert.Equal(8, d.Markers.Count);

        d.UpdateTrajectory(Vector3.Zero);
        Assert.Equal(8, Shown(d));
        Assert.True(d.LandingMarker!.ActiveSelf);
        // The allowance is wider than for the maths path, as the landing comes from a simulated
        // contact rather than from an exact hit on the surface.
        Assert.InRange(d.LandingMarker.Transform.Position.Y, -0.1f, 0.1f);
    }

    sealed class CountingTrajectory : TrajectoryBase
    {
        public int Updates;
        public override void EnableTrajectory() { }
        public override void UpdateTrajectory(Vector3 targetPos) => Updates++;
        public override void DisableTrajectory() { }
    }

    [Theory]
    [InlineData(0.1f, 0.05f, 20, 6)]       // every third point: 0.15, 0.30, ... apart from float rounding at exactly 0.1
    [InlineData(0.125f, 0.0625f, 24, 8)]   // exact binary steps: strictly more than the tolerance, so every third
    public void Throttle_recomputes_only_after_the_aimed_point_moved_past_the_tolerance(float tolerance, float step, int count, int expected)
    {
        var o = new SceneObject("aim");
        var inner = o.AddComponent<CountingTrajectory>();
        // Made inactive after the counter is added and before the throttle is, so that the
        // throttle first wakes with its config and attached trajectory in place.
        o.SetActive(false);
        var t = o.AddComponent<TrajectoryCallOptimazed>();
        t._config = new TrajectoryConfig { StartCalculateToleraste = tolerance };
        t._attachedTrajectory = inner;
        o.SetActive(true);
        t.EnableTrajectory();
        // With a tolerance of 0.125, two steps of 0.0625 only equal it and do not count; the
        // third, 0.1875, passes it, so 24 calls give 8 updates. One more is accepted, which leaves
        // room for a first call that recomputes at once.
        for (int i = 1; i <= count; i++) t.UpdateTrajectory(new Vector3(i * step, 0, 0));
        Assert.InRange(inner.Updates, expected, expected + 1);
    }

    [Theory]
    [InlineData(0, 0.02f, 5)]
    [InlineData(100, 0f, 5)]
    [InlineData(100, 0.02f, -1)]
    public void A_config_that_cannot_run_a_preview_is_refused_naming_the_asset(int frames, float step, int markers)
    {
        // Each row breaks one value and leaves the others usable: no frames, no time step, a
        // negative marker count. The constructor must throw, before any preview is asked for.
        var config = new TrajectoryConfig { SimulationFramesCount = frames, TrajectorySimulationToleraste = step, ObjectsCount = markers };
        var e = Assert.Throws<InvalidDataException>(() => new MathCalculation(config));
        Assert.Contains("TrajectoryConfig", e.Message);
    }
}
