/*
 * Checks what physics state survives changes to bodies and worlds, and that destroyed objects are
 * let go. The tests build boxes with Box, advance the world in steps of 0.02 seconds with Run, and
 * compare the hosts and shapes that colliders refer to before and after a change. A change to a
 * body is checked only after a further step. The last test creates and destroys its objects in a
 * separate method, so that it holds only weak references when the collector runs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Physics;

public class PhysicsLifetimeTests
{
    static void Run(World w, int steps) { for (int i = 0; i < steps; i++) w.Step(0.02f); }

    static Collider Box(string name, Vector3 pos, bool body)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        if (body) o.AddComponent<Rigidbody>();
        return c;
    }

    [Fact]
    public void A_motion_type_change_reattaches_only_that_bodys_colliders()
    {
        var w = World.CreateNew();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), body: false);
        ((BoxCollider)floor).Size = new Vector3(40, 1, 40);
        // The floor is centred at -0.5 and 1 high, so its top is at y 0 and a box centred at 0.5
        // rests on it.
        var a = Box("A", new Vector3(0, 0.5f, 0), body: true);
        var b = Box("B", new Vector3(3, 0.5f, 0), body: true);
        Run(w, 5);
        // These are taken after the first steps, once the colliders are in the solver. Same
        // references later mean that nothing was detached and built again.
        var floorHost = floor.host;
        var bShape = b.hostedShape;
        var aShape = a.hostedShape;

        a.AttachedRigidbody!.IsKinematic = true;
        Run(w, 1);

        Assert.Same(floorHost, floor.host);
        Assert.Same(bShape, b.hostedShape);
        Assert.Same(a.AttachedRigidbody.body, a.host);
        Assert.NotNull(aShape);

        // Back to dynamic: it falls onto the floor again, so its shape is still in the solver.
        a.AttachedRigidbody.IsKinematic = false;
        a.AttachedRigidbody.Position = new Vector3(0, 3, 0);
        // A hundred steps are two seconds, time to drop and settle at about 0.5. A box whose shape
        // had been lost would fall past the floor and out of the range.
        Run(w, 100);
        Assert.InRange(a.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void A_body_added_or_removed_moves_only_its_own_subtrees_colliders()
    {
        var w = World.CreateNew();
        var other = Box("Other", new Vector3(5, 0, 0), body: false);
        // Neither the child nor the sensor has a body above it yet, so the solid child starts with
        // a host of its own.
        var child = Box("Child", Vector3.Zero, body: false);
        var parent = new SceneObject("Parent");
        child.Transform.SetParent(parent.Transform);
        var sensor = Box("Sensor", Vector3.Zero, body: false);
        sensor.IsTrigger = true;
        sensor.Transform.SetParent(parent.Transform);
        Run(w, 1);
        var otherHost = other.host;
        Assert.True(child.ownsHost);

        var rb = parent.AddComponent<Rigidbody>();
        Run(w, 1);
        // One body on the parent claims both colliders, but the solid one shows it through
        // hostRigidbody and the trigger through attached.
        Assert.Same(rb, child.hostRigidbody);
        Assert.Same(rb, sensor.attached);
        Assert.Same(otherHost, other.host);

        // With the body gone the child must get its own host back, or it would drop out of the
        // solver.
        w.DestroyImmediate(rb);
        Run(w, 1);
        Assert.True(child.ownsHost);
        Assert.NotNull(child.host);
        Assert.Null(sensor.attached);
        Assert.Same(otherHost, other.host);
    }

    [Fact]
    public void Disposing_the_world_releases_its_solver_and_leaves_nothing_current()
    {
        var w = World.CreateNew();
        Box("Floor", Vector3.Zero, body: false);
        var faller = Box("Faller", new Vector3(0, 3, 0), body: true);
        Run(w, 3);
        var physics = PhysicsWorld.Of(w);
        // Kept in a local so that the solver can still be examined after the world is disposed.
        var solver = physics.Solver;

        w.Dispose();

        Assert.True(w.IsDisposed);
        Assert.True(physics.IsDisposed);
        Assert.True(solver.IsDisposed);
        Assert.False(World.HasCurrent);
        // The test never destroys the faller, yet its collider must not go on pointing at a body
        // of the disposed solver.
        Assert.Null(faller.host);
        // A second dispose, or a stray step of the dead world, is harmless.
        w.Dispose();
        physics.Step(0.02f);
    }

    // A little ragdoll: two jointed bodies resting on the floor beside a trigger, seen by every kind of query.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference<SceneObject>> BuildSeenAndDestroy(World w, bool pooled)
    {
        var torso = Box("Torso", new Vector3(0, 0.6f, 0), body: true);
        var leg = Box("Leg", new Vector3(0, 1.7f, 0), body: true);
        var joint = leg.Object.AddComponent<HingeJoint>();
        joint.ConnectedBody = torso.AttachedRigidbody;
        var sensor = Box("Sensor", new Vector3(0, 0.6f, 0), body: false);
        sensor.IsTrigger = true;
        // Sixty steps give contacts, the joint and the trigger overlap time to form, so that the
        // destruction has real references to clear.
        Run(w, 60);
        var buffer = new RaycastHit[4];
        // The queries run while the objects exist, so a hit that a query held on to would show up
        // as a leak.
        Assert.True(FarmFactory.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.NotEmpty(FarmFactory.Engine.Physics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.True(FarmFactory.Engine.Physics.SphereCastNonAlloc(new Vector3(0, 5, 0), 0.3f, -Vector3.UnitY, buffer) > 0);
        Assert.NotEmpty(FarmFactory.Engine.Physics.OverlapSphere(new Vector3(0, 1, 0), 1f));
        Assert.NotEmpty(FarmFactory.Engine.Physics.OverlapBox(new Vector3(0, 1, 0), Vector3.One));
        var gone = new List<WeakReference<SceneObject>> { new(torso.Object), new(leg.Object), new(sensor.Object) };
        if (pooled)
        {
            // Handed out by the world's pool and destroyed with the parent it was put under.
            var template = SceneObject.CreateTemplate("Pickup");
            var copy = TemplatePool.For(w).Get(template, Vector3.Zero, torso.Transform);
            gone.Add(new(copy));
        }
        w.Destroy(torso.Object, 0f);
        w.Destroy(leg.Object, 0f);
        w.Destroy(sensor.Object, 0f);
        return gone;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroyed_bodies_joints_triggers_and_pooled_copies_leave_nothing_that_keeps_them_alive(bool pooled)
    {
        using var w = World.CreateNew();
        var floor = (BoxCollider)Box("Floor", new Vector3(0, -0.5f, 0), body: false);
        floor.Size = new Vector3(40, 1, 40);
        // The strong references were locals of the builder, which is not inlined, so they ended
        // with its frame. Built here, a local of this method could keep an object reachable and
        // fail the test.
        var gone = BuildSeenAndDestroy(w, pooled);
        Run(w, 3);

        // The first collection may only queue finalizable objects; the second frees what was
        // waiting for those finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Names are gathered so that a failure tells which object leaked. The target is fetched
        // again in the Select because a weak reference may lose it between the two calls.
        var kept = gone.Where(r => r.TryGetTarget(out _)).Select(r => r.TryGetTarget(out var o) ? o.Name : "").ToList();
        Assert.True(kept.Count == 0, "still reachable: " + string.Join(", ", kept));
    }
}
