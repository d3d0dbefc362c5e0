/*
 * Exercises joints between rigid bodies and the separate physics sandbox through a real World
 * stepped at a fixed 0.02 s. Box builds a body and Run advances the world; joint changes are
 * checked after at least one step. The joint tests hang a dynamic body on a kinematic one, which
 * stays put and so serves as a fixed mount. The sandbox test steps the sandbox only and checks
 * that the main world has not moved.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// 50 steps make one second, so 150 steps are 3 s of simulated time.
    /// </summary>
    static void Run(World w, int steps) { for (int i = 0; i < steps; i++) w.Step(0.02f); }

    static Rigidbody Box(string name, Vector3 pos, bool kinematic)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    [Fact]
    public void A_limited_hinge_hangs_from_its_holder_within_its_limits_and_is_made_again_after_a_switch_off()
    {
        using var w = World.CreateNew();
        var holder = Box("holder", new Vector3(0, 5, 0), kinematic: true);
        // Held sideways: gravity swings it down, the 30° limit stops it.
        var arm = Box("arm", new Vector3(0.5f, 5.5f, 0), kinematic: false);
        // The quarter turn takes the local anchor (0, -0.5, 0) to (-0.5, 0, 0), so it starts at
        // (0, 5.5, 0), the middle of the holder's top face. The joint therefore begins without a
        // gap to close.
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var hinge = arm.Object.AddComponent<HingeJoint>();
        hinge.ConnectedBody = holder;
        hinge.Anchor = new Vector3(0, -0.5f, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.Min = -30f;
        hinge.Max = 30f;
        Run(w, 150);

        Assert.True(hinge.IsBuilt);
        // The solver may sink a little past the 30° limit, so 2° of slack is allowed. The next
        // check rules out an arm that never moved.
        Assert.InRange(hinge.Angle, -32f, 32f);
        Assert.True(MathF.Abs(hinge.Angle) > 20f, $"it should have swung down to its limit, at {hinge.Angle}°");
        Assert.True(Vector3.Distance(hinge.WorldAnchor, hinge.ConnectedWorldAnchor) < 0.02f);

        // One step is enough for the joint to be taken down; the later run shows it is rebuilt
        // with both anchors still meeting.
        arm.Object.SetActive(false);
        Run(w, 1);
        Assert.False(hinge.IsBuilt);
        arm.Object.SetActive(true);
        Run(w, 100);
        Assert.True(hinge.IsBuilt);
        Assert.True(Vector3.Distance(hinge.WorldAnchor, hinge.ConnectedWorldAnchor) < 0.02f);

        // Two seconds of free fall cover far more than the 5 units or so down to y = 0.
        EngineObject.DestroyImmediate(hinge);
        Run(w, 100);
        Assert.True(arm.Transform.Position.Y < 0f, "without its joint it falls freely");
    }

    [Fact]
    public void Bodies_held_by_a_joint_pass_through_each_other_unless_told_to_collide()
    {
        foreach (bool collide in new[] { false, true })
        {
            using var w = World.CreateNew();
            var a = Box("a", new Vector3(0, 0, 0), kinematic: true);
            var b = Box("b", new Vector3(0.1f, 0, 0), kinematic: false);   // overlapping a
            // Without gravity, contact between the overlapping boxes is what is left to move b.
            b.UseGravity = false;
            var j = b.Object.AddComponent<CharacterJoint>();
            j.ConnectedBody = a;
            j.EnableCollision = collide;
            // Wide limits keep the joint's own angular stops from turning b and spoiling the
            // comparison.
            j.Swing1Limit = j.Swing2Limit = new SoftJointLimit(170f);
            j.LowTwistLimit = new SoftJointLimit(-170f);
            j.HighTwistLimit = new SoftJointLimit(170f);
            Run(w, 30);
            // Pushed apart only when the pair collides; the joint keeps them together either way.
            Assert.Equal(collide, b.AngularVelocity.Length() > 1e-3f || Vector3.Distance(b.Position, new Vector3(0.1f, 0, 0)) > 1e-3f);
        }
    }

    [Fact]
    public void A_sandbox_steps_only_its_copies_and_is_released_with_its_world()
    {
        // Held without using, because disposing the world is itself part of the test.
        var w = World.CreateNew();
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var crate = Box("crate", new Vector3(0, 3, 0), kinematic: false);
        var template = SceneObject.CreateTemplate("ball");
        template.AddComponent<SphereCollider>().Radius = 0.25f;

        var sandbox = PhysicsSandbox.Create();
        sandbox.SetProjectile(template);
        sandbox.CopyColliders();
        Assert.Equal(1, sandbox.CopyCount);                   // the floor; the falling crate is left out
        // Dropped at rest from y = 2. The floor's top is at y = 0, so a ball of radius 0.25
        // settles with its centre near 0.25 and its contact near 0.
        sandbox.Launch(new Vector3(0, 2, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero);
        for (int i = 0; i < 100; i++) sandbox.Step(0.02f);

        Assert.InRange(sandbox.ProjectilePosition.Y, 0.2f, 0.3f);
        Assert.True(sandbox.TryGetContact(out var at));
        Assert.InRange(at.Y, -0.05f, 0.05f);
        // The dynamic crate would have fallen had the sandbox steps reached the main world, so its
        // exact start position is expected.
        Assert.Equal(new Vector3(0, 3, 0), crate.Position);
        Assert.Equal(0, FarmFactory.Engine.Physics.Current.StepCount);

        floor.SetActive(false);
        // Copying again replaces the earlier copies instead of adding to them, and an inactive
        // floor is not copied, so the count drops to 0.
        sandbox.CopyColliders();
        Assert.Equal(0, sandbox.CopyCount);

        w.Dispose();
        Assert.True(sandbox.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => sandbox.Step(0.02f));
    }
}
