/*
 * Runs the engine's physics end to end: falling and resting, contact and trigger callbacks,
 * switching bodies on and off, layers, manual simulation and forces. A test builds a fresh world
 * with NewWorld, adds objects through Floor and Body, advances time with Run or single steps, then
 * reads transforms, velocities or the events kept by a ContactLog. Objects join whichever world is
 * current, so NewWorld has to come before them. Positions are compared with a tolerance where the
 * solver settles them and exactly where nothing should have moved.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Physics;

using Physics = FarmFactory.Engine.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Records callbacks in arrival order as text naming the other collider, so a test can compare
    /// the whole sequence. Stay callbacks are only counted, since they repeat and would swamp the
    /// list.
    /// </summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnCollisionEnter(Collision c) { Events.Add("collision enter " + c.Collider.Name); LastNormal = c.Normal; }
        protected internal override void OnCollisionExit(Collision c) => Events.Add("collision exit " + c.Collider.Name);
        public int Stays;
        public Vector3 LastNormal;
    }

    /// <summary>
    /// The reset comes before the new world because tests here change static Physics settings such
    /// as Gravity, AutoSimulation and ignored layer pairs.
    /// </summary>
    static World NewWorld() { TestState.Reset(); return World.CreateNew(); }

    /// <summary>
    /// Time is summed in floats, so rounding can shift the number of steps by one; the tests leave
    /// margins for that.
    /// </summary>
    static void Run(World w, float seconds) { for (float t = 0; t < seconds; t += 0.02f) w.Step(0.02f); }

    /// <summary>
    /// Centred at y = -0.5 with height 1, so its top face is at y = 0 and resting heights can be
    /// read off directly.
    /// </summary>
    static SceneObject Floor()
    {
        var f = new SceneObject("Floor");
        f.Transform.Position = new Vector3(0, -0.5f, 0);
        f.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return f;
    }

    /// <summary>
    /// Adds the collider first and the Rigidbody after it, and returns the collider; the body is
    /// reached through AttachedRigidbody.
    /// </summary>
    static T Body<T>(string name, Vector3 pos, bool kinematic = false) where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<T>();
        o.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return o.GetComponent<T>()!;
    }

    [Fact]
    public void A_deactivated_body_is_out_of_the_solver_and_resumes_with_its_velocity()
    {
        var w = NewWorld();
        Floor();
        var parked = Body<BoxCollider>("Parked", new Vector3(0, 3, 0));
        var rb = parked.AttachedRigidbody!;
        var log = parked.Object.AddComponent<ContactLog>();
        Run(w, 0.1f);
        rb.Velocity = new Vector3(2, 0, 0);
        var at = parked.Transform.Position;
        // Switched off, its solver body is kept for its return but holds no shape, so it takes part in nothing.
        int Taking() => PhysicsWorld.Of(w).Solver.RigidBodies.Count(b => b.Shapes.Count > 0);
        // Counted while the parked box takes part. By the later check it has left and the faller
        // has joined, so the total must be unchanged.
        int solverBodies = Taking();
        parked.Object.SetActive(false);
        // A box dropped through the parked one's place lands on the floor instead.
        var faller = Body<BoxCollider>("Faller", at + new Vector3(0, 2, 0));
        Run(w, 2f);
        Assert.Equal(solverBodies, Taking());
        // Exact equality: a switched-off body must not drift at all.
        Assert.Equal(at, parked.Transform.Position);
        Assert.Equal(0.5f, faller.Transform.Position.Y, 0.05f);
        Assert.Empty(log.Events);

        faller.Object.SetActive(false);
        parked.Object.SetActive(true);
        // Read before any step, so the velocity must be back as soon as the object is active.
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
        Run(w, 0.1f);
        // 2 units per second for 0.1 s is about 0.2 units; asking for 0.1 leaves room for step
        // rounding.
        Assert.True(parked.Transform.Position.X > at.X + 0.1f);
    }

    [Fact]
    public void A_body_switched_off_before_its_first_step_comes_back_with_its_offset_collider_where_it_now_stands()
    {
        var w = NewWorld();
        // A pooled copy: made, switched off before the solver saw it, moved and turned while away.
        var o = new SceneObject("Pooled");
        // Without gravity the body stays where the test puts it, so the rays can be aimed exactly.
        o.AddComponent<Rigidbody>().UseGravity = false;
        var part = new SceneObject("Part");
        part.Transform.SetParent(o.Transform, false);
        part.Transform.LocalPosition = new Vector3(2, 0, 0);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        o.SetActive(false);
        w.Step(0.02f);
        // The number of solver bodies after the first step is the baseline; switching on and off
        // twice must not add another.
        int made = PhysicsWorld.Of(w).Solver.RigidBodies.Count;
        for (int turn = 0; turn < 2; turn++)
        {
            o.Transform.Position = new Vector3(0, 0, 10 * turn);
            o.Transform.Rotation = Rotations.FromEuler(0, 90 * turn, 0);
            o.SetActive(true);
            w.Step(0.02f);
            Assert.Equal(made, PhysicsWorld.Of(w).Solver.RigidBodies.Count);
            // The part stands 2 units along the body's own x: (2, 0, 0), then (0, 0, 8) once turned a quarter.
            var at = o.Transform.TransformPoint(new Vector3(2, 0, 0));
            // Cast from 5 above the expected place of the sphere, so a collider left at its old
            // position or turn would be missed.
            Assert.True(Physics.Raycast(new Ray(at + new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 10f));
            Assert.Same(part.GetComponent<SphereCollider>(), hit.Collider);
            // Nothing may be hit at the body's own origin, which shows that the 2 unit offset was
            // not dropped.
            Assert.False(Physics.Raycast(new Ray(o.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY), out _, 10f));
            // Switched off again so that the second pass repeats the return with a new position
            // and a quarter turn.
            o.SetActive(false);
            w.Step(0.02f);
        }
    }

    [Fact]
    public void BoxesAndSpheresFallAndRestOnTheFloor()
    {
        var w = NewWorld();
        Floor();
        var box = Body<BoxCollider>("Box", new Vector3(0, 3, 0));
        var sphere = Body<SphereCollider>("Ball", new Vector3(3, 2, 0));
        var big = Body<BoxCollider>("Big", new Vector3(-3, 4, 0));
        // Doubling the scale doubles the half height, so this box rests at 1 instead of 0.5.
        big.Transform.LocalScale = new Vector3(2, 2, 2);
        var capsule = Body<CapsuleCollider>("Pill", new Vector3(6, 5, 0));
        // Kept upright; if it toppled, it would rest at its radius rather than at half its height.
        capsule.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation;
        Run(w, 4f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.Equal(0.5f, sphere.Transform.Position.Y, 0.05f);
        Assert.Equal(1f, big.Transform.Position.Y, 0.05f);
        Assert.Equal(1f, capsule.Transform.Position.Y, 0.05f);
        Assert.True(box.AttachedRigidbody!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void CollisionEnterAndExitReachBothSidesAndTheBodyObjectOfAChildCollider()
    {
        var w = NewWorld();
        var floor = Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var root = new SceneObject("Crate");
        root.Transform.Position = new Vector3(0, 1.5f, 0);
        // The body sits on the root while the collider is on the child, so callbacks have two
        // objects to reach.
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var child = new SceneObject("Lid");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<ContactLog>();
        Run(w, 1.5f);
        // The floor is told about the collider it touched, Lid, not the object that owns the body.
        // The exact list also shows that resting contact gives one enter, not one per step.
        Assert.Equal(new[] { "collision enter Lid" }, floorLog.Events);
        Assert.Equal(new[] { "collision enter Floor" }, childLog.Events);
        Assert.Equal(new[] { "collision enter Floor" }, rootLog.Events);
        Assert.True(childLog.LastNormal.Y > 0.9f, $"normal {childLog.LastNormal} should point away from the floor");

        // VelocityChange ignores mass: 12 units per second upwards lifts the crate about 3 units
        // in 0.3 s, well clear of the floor.
        rb.AddForce(new Vector3(0, 12, 0), ForceMode.VelocityChange);
        Run(w, 0.3f);
        Assert.Equal("collision exit Floor", childLog.Events[^1]);
        Assert.Equal("collision exit Lid", floorLog.Events[^1]);
    }

    [Fact]
    public void TriggersReportEnterStayExitAndNotDisabledBehaviours()
    {
        var w = NewWorld();
        var gate = new SceneObject("Gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();
        // A second log on the same object, so the only difference from the first is that it is
        // disabled.
        var muted = gate.AddComponent<ContactLog>();
        muted.Enabled = false;
        var animal = Body<SphereCollider>("Cow", new Vector3(5, 0, 0), kinematic: true);
        var animalLog = animal.Object.AddComponent<ContactLog>();

        // A step while apart shows that nothing is reported before there is an overlap.
        w.Step(0.02f);
        Assert.Empty(gateLog.Events);
        animal.Transform.Position = Vector3.Zero;
        w.Step(0.02f);
        // The first step after the move brings the enter; this second one gives stay a chance to
        // be reported.
        w.Step(0.02f);
        Assert.Equal(new[] { "trigger enter Cow" }, gateLog.Events);
        Assert.Equal(new[] { "trigger enter Gate" }, animalLog.Events);
        Assert.True(gateLog.Stays >= 1);
        animal.Transform.Position = new Vector3(5, 0, 0);
        w.Step(0.02f);
        Assert.Equal("trigger exit Cow", gateLog.Events[^1]);
        Assert.Empty(muted.Events);
    }

    [Fact]
    public void TriggerWithoutBodyMovedByItsTransformSwallowsBodies()
    {
        var w = NewWorld();
        var entrance = new SceneObject("Entrance");
        entrance.Transform.Position = new Vector3(0, 10, 0);
        entrance.AddComponent<BoxCollider>().IsTrigger = true;
        var log = entrance.AddComponent<ContactLog>();
        var dynamicAnimal = Body<BoxCollider>("Sheep", new Vector3(0, 0, 0));
        // Keeps the sheep at the origin, where the trigger is about to be moved.
        dynamicAnimal.AttachedRigidbody!.UseGravity = false;
        var otherTrigger = new SceneObject("Zone");
        otherTrigger.Transform.Position = new Vector3(0.4f, 0, 0);
        otherTrigger.AddComponent<SphereCollider>().IsTrigger = true;
        w.Step(0.02f);
        Assert.Empty(log.Events);
        // The trigger has no Rigidbody and is moved by its transform alone, so the overlap must be
        // noticed from the new pose.
        entrance.Transform.Position = Vector3.Zero;
        w.Step(0.02f);
        // Two bodiless triggers also report each other, and the order of the two events is part of
        // the expectation.
        Assert.Equal(new[] { "trigger enter Sheep", "trigger enter Zone" }, log.Events);

        otherTrigger.SetActive(false);
        w.Step(0.02f);
        Assert.Equal("trigger exit Zone", log.Events[^1]);
        // Destroying the object must still produce an exit, and the collider's name must still be
        // readable in the callback.
        EngineObject.DestroyImmediate(dynamicAnimal.Object);
        w.Step(0.02f);
        Assert.Equal("trigger exit Sheep", log.Events[^1]);
    }

    [Fact]
    public void KinematicAndTriggerSwitchesTakeEffectAtRunTime()
    {
        var w = NewWorld();
        Floor();
        var box = Body<BoxCollider>("Box", new Vector3(0, 3, 0), kinematic: true);
        var rb = box.AttachedRigidbody!;
        Run(w, 0.5f);
        Assert.Equal(3f, box.Transform.Position.Y, 0.001f);
        rb.IsKinematic = false;
        // Falling 2.5 units takes about 0.7 s, which leaves time to settle.
        Run(w, 1.5f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        box.IsTrigger = true;
        // Half a second of free fall is about 1.2 units, enough to carry the centre from 0.5 to
        // below 0.
        Run(w, 0.5f);
        Assert.True(box.Transform.Position.Y < 0f, "a trigger falls through the floor");
        rb.IsKinematic = true;
        // Taken after the switch back to kinematic, so any further sinking would show as a
        // difference.
        float y = box.Transform.Position.Y;
        Run(w, 0.2f);
        Assert.Equal(y, box.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void KinematicMovePositionPushesDynamicBodies()
    {
        var w = NewWorld();
        var pusher = Body<BoxCollider>("Pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
        Floor();
        var crate = Body<BoxCollider>("Crate", new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 50; i++)
        {
            // The next target is worked out from the current position, so the moves add up only if
            // the previous step has applied its own: 50 × 0.05 = 2.5, from -2 to 0.5.
            pusher.AttachedRigidbody!.MovePosition(pusher.AttachedRigidbody.Position + new Vector3(0.05f, 0, 0));
            w.Step(0.02f);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 0.01f);
        // The pusher's front face ends at x = 1, which puts a unit crate touching it at about 1.5;
        // 1.2 allows for some overlap.
        Assert.True(crate.Transform.Position.X > 1.2f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        var w = NewWorld();
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, since an ignored pair has no order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        var floor = Floor();
        floor.Layer = 8;
        var ghost = Body<BoxCollider>("Ghost", new Vector3(0, 1, 0));
        ghost.Object.Layer = 9;
        var log = floor.AddComponent<ContactLog>();
        var solid = Body<BoxCollider>("Solid", new Vector3(5, 1, 0));
        Run(w, 1.5f);
        // The ghost falls through the floor while the solid box, still on its default layer,
        // lands; this shows that only the chosen pair is ignored.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 0.05f);
        Assert.Equal(new[] { "collision enter Solid" }, log.Events);
    }

    [Fact]
    public void ManualSimulationWithAutoSimulationOff()
    {
        var w = NewWorld();
        Physics.AutoSimulation = false;
        var ball = Body<SphereCollider>("Ball", new Vector3(0, 10, 0));
        Run(w, 0.5f);
        // The world was stepped, but without automatic simulation the ball must not have moved at
        // all.
        Assert.Equal(10f, ball.Transform.Position.Y);
        for (int i = 0; i < 10; i++) Physics.Simulate(0.02f);
        // Ten steps of 0.02 s make 0.2 s, a fall of about 0.196. The tolerance covers the
        // difference between stepped and continuous motion.
        float expected = 10f - 0.5f * 9.81f * 0.2f * 0.2f;
        Assert.Equal(expected, ball.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ForcesAndExplosionsChangeVelocity()
    {
        var w = NewWorld();
        // Without gravity, the applied forces alone account for the velocities.
        Physics.Gravity = Vector3.Zero;
        var a = Body<SphereCollider>("A", new Vector3(1, 0, 0)).AttachedRigidbody!;
        var far = Body<SphereCollider>("Far", new Vector3(20, 0, 0)).AttachedRigidbody!;
        a.Mass = 2f;
        a.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        // An impulse of 4 on mass 2 gives 2 units per second, readable at once without a step.
        Assert.Equal(new Vector3(0, 0, 2), a.Velocity);
        a.Velocity = Vector3.Zero;
        a.AddExplosionForce(10f, Vector3.Zero, 2f, 0f, ForceMode.VelocityChange);
        far.AddExplosionForce(10f, Vector3.Zero, 2f, 0f, ForceMode.VelocityChange);
        Assert.Equal(5f, a.Velocity.X, 0.001f);   // halfway out: half strength
        // At distance 20 the body lies outside the blast radius of 2 and must be left alone.
        Assert.Equal(Vector3.Zero, far.Velocity);
        a.Velocity = Vector3.Zero;
        a.AddForce(new Vector3(10, 0, 0));
        w.Step(0.02f);
        // A plain force acts over the step: 10 / 2 × 0.02 = 0.1.
        Assert.Equal(0.1f, a.Velocity.X, 0.01f);
    }
}
