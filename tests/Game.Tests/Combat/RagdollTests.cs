/*
 * Drops a humanoid of thirteen box bones into a physics world and checks how RagdollHandler
 * switches bones between kinematic and simulated, and which settings it passes to their bodies and
 * joints. For each test the constructor resets the test state, then makes a new world with a
 * floor. Humanoid builds the rig in that world, Run steps it at a chosen frame rate, and the test
 * then calls the handler and reads the bones back through Body. The joint limits set in Humanoid
 * are repeated as plain numbers in the falling test, so the two must change together.
 */
using System.Numerics;
using FarmFactory.Engine;
using Misc.Entities.Ragdoll;

namespace FarmFactory.Game.Tests.Combat;

public class RagdollTests : IDisposable
{
    readonly World _w;

    public RagdollTests()
    {
        TestState.Reset();
        _w = World.CreateNew();
        var floor = new SceneObject("floor");
        // The box is 1 high, so a centre at -0.5 puts its top face at y = 0. The bone heights and
        // the fall-through check are measured from there.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    public void Dispose() => _w.Dispose();

    sealed class Body
    {
        public RagdollHandler Handler = null!;
        public readonly Dictionary<BoneType, BonePhysics> Bones = new();
    }

    // A small humanoid, bones nested as an animated rig would be, every bone kinematic (animated) at first.
    static Body Humanoid()
    {
        var body = new Body();
        var root = new SceneObject("body");
        body.Handler = root.AddComponent<RagdollHandler>();

        // Adds one bone and returns its BonePhysics, so that the caller can pass it as the parent
        // of the next; parents must therefore be made first. Collider, body and joint go on before
        // BonePhysics and its Reset, because the tests later read attachedRigidbody, attachedJoint
        // and _collider, which nothing here assigns by hand.
        BonePhysics Add(BoneType type, BonePhysics? parent, Vector3 at, Vector3 size, Vector3 anchor, Vector3 axis, bool hinge)
        {
            var o = new SceneObject(type.ToString());
            o.Transform.SetParent(parent != null ? parent.Transform : root.Transform);
            // Set after the parent, because the positions are given in world space: the spine is
            // placed at 1.3, not at 0.3 above the pelvis.
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = size;
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            Joint? joint = null;
            // The pelvis has no parent and so gets no joint; its anchor, axis and hinge arguments
            // are ignored, and checks on attachedJoint must allow for null.
            if (parent != null)
            {
                if (hinge)
                {
                    var h = o.AddComponent<HingeJoint>();
                    // The falling test measures overshoot against this same range of 0 to 120
                    // degrees.
                    h.Min = 0f; h.Max = 120f;
                    joint = h;
                }
                else
                {
                    var cj = o.AddComponent<CharacterJoint>();
                    cj.LowTwistLimit = new SoftJointLimit(-20f);
                    cj.HighTwistLimit = new SoftJointLimit(20f);
                    cj.Swing1Limit = new SoftJointLimit(30f);
                    cj.Swing2Limit = new SoftJointLimit(30f);
                    joint = cj;
                }
                joint.ConnectedBody = parent.attachedRigidbody;
                // The anchor is relative to the bone and lies in the gap between the two boxes.
                // For a knee: the shin's centre 0.28 plus 0.2 gives 0.48, between the thigh's
                // lower face at 0.50 and the shin's upper face at 0.46.
                joint.Anchor = anchor;
                joint.Axis = axis;
            }
            var p = o.AddComponent<BonePhysics>();
            p.ragdollType = type;
            p.Reset();
            var bone = o.AddComponent<Bone>();
            bone.Reset();
            body.Handler.bones.Add(bone);
            body.Bones[type] = p;
            return p;
        }

        var up = Vector3.UnitY;
        var pelvis = Add(BoneType.Pelvis, null, new(0, 1.0f, 0), new(0.3f, 0.2f, 0.2f), default, up, false);
        var spine = Add(BoneType.MiddleSpine, pelvis, new(0, 1.3f, 0), new(0.3f, 0.3f, 0.2f), new(0, -0.18f, 0), up, false);
        Add(BoneType.Head, spine, new(0, 1.62f, 0), new(0.2f, 0.2f, 0.2f), new(0, -0.14f, 0), up, false);
        // Builds both limbs of each side from one set of numbers. The side factor mirrors x, and
        // -side in the arm anchors keeps them on the end nearer the body: 0.33 - 0.16 = 0.17 on
        // the right, -0.17 on the left.
        foreach (var (side, hip, knee, foot, arm, elbow) in new[]
        {
            (-1f, BoneType.LeftHips, BoneType.LeftKnee, BoneType.LeftFoot, BoneType.LeftArm, BoneType.LeftElbow),
            (1f, BoneType.RightHips, BoneType.RightKnee, BoneType.RightFoot, BoneType.RightArm, BoneType.RightElbow),
        })
        {
            var thigh = Add(hip, pelvis, new(side * 0.1f, 0.68f, 0), new(0.12f, 0.36f, 0.12f), new(0, 0.2f, 0), -up, false);
            var shin = Add(knee, thigh, new(side * 0.1f, 0.28f, 0), new(0.1f, 0.36f, 0.1f), new(0, 0.2f, 0), Vector3.UnitX, true);
            Add(foot, shin, new(side * 0.1f, 0.04f, 0.04f), new(0.1f, 0.06f, 0.2f), new(0, 0.06f, -0.04f), -up, false);
            var upper = Add(arm, spine, new(side * 0.33f, 1.4f, 0), new(0.28f, 0.1f, 0.1f), new(-side * 0.16f, 0, 0), new(side, 0, 0), false);
            Add(elbow, upper, new(side * 0.64f, 1.4f, 0), new(0.28f, 0.08f, 0.08f), new(-side * 0.16f, 0, 0), Vector3.UnitY, true);
        }
        return body;
    }

    void Run(float seconds, int fps)
    {
        // Rounded rather than cut off, so that a product landing just under a whole number does
        // not lose a frame. 0.1 s at 144 fps is 14.4 and gives 14 steps.
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) _w.Step(1f / fps);
    }

    /// <summary>
    /// Distance between the two world positions of one joint's anchor, as seen from either body. It
    /// is zero while the joint holds and grows as the bones are pulled apart.
    /// </summary>
    static float AnchorGap(Joint j) => Vector3.Distance(j.WorldAnchor, j.ConnectedWorldAnchor);

    // Worst overshoot while landing, then once settled: the solver's single pass lets a hard landing open the
    // limits for a moment; three passes hold them.
    [Theory]
    [InlineData(20, 1, 0.06f, 25f, 3f)]
    [InlineData(60, 1, 0.06f, 25f, 3f)]
    [InlineData(144, 1, 0.06f, 25f, 3f)]
    [InlineData(60, 3, 0.02f, 10f, 1f)]
    public void A_whole_ragdoll_falls_and_its_joints_hold_their_limits(int fps, int substeps, float gap, float landing, float settled)
    {
        Physics.SubstepCount = substeps;
        var b = Humanoid();
        Run(0.1f, fps);
        // Read after a short animated run and before activation, so the later drop is due to the
        // ragdoll alone.
        var start = b.Bones[BoneType.Pelvis].Transform.Position;

        b.Handler.ActivateAll();
        float worstGap = 0f, worstLanding = 0f, worstSettled = 0f;
        for (int i = 0; i < 3 * fps; i++)
        {
            _w.Step(1f / fps);
            float over = 0f;
            foreach (var p in b.Bones.Values)
            {
                switch (p.attachedJoint)
                {
                    case HingeJoint h:
                        // Degrees outside 0 to 120: an angle of 125 gives 5 and one of -4 gives 4.
                        // Within the range both terms are zero or less, and the starting value of
                        // 0 wins.
                        over = MathF.Max(over, MathF.Max(-h.Angle, h.Angle - 120f));
                        break;
                    case CharacterJoint cj:
                        // The twist limits are -20 and 20, so the absolute value covers both ends.
                        // Both swing limits are 30, which is why a single swing angle can be
                        // compared with one number.
                        over = MathF.Max(over, MathF.Max(MathF.Abs(cj.TwistAngle) - 20f, cj.SwingAngle - 30f));
                        break;
                }
                if (p.attachedJoint != null) worstGap = MathF.Max(worstGap, AnchorGap(p.attachedJoint));
            }
            worstLanding = MathF.Max(worstLanding, over);
            // Counts the last half second of the three: at 20 fps, frames 50 to 59. A body still
            // landing at 2.5 s would be judged by the stricter settled bound.
            if (i >= 5 * fps / 2) worstSettled = MathF.Max(worstSettled, over);
        }

        Assert.All(b.Bones.Values, p => Assert.False(p.attachedRigidbody!.IsKinematic));
        // The pelvis starts at about 1.0, so it must end below about 0.5, which rules out a figure
        // that stays standing.
        Assert.True(b.Bones[BoneType.Pelvis].Transform.Position.Y < start.Y - 0.5f, $"pelvis at {b.Bones[BoneType.Pelvis].Transform.Position}");
        Assert.All(b.Bones.Values, p => Assert.True(p.Transform.Position.Y > -0.05f, $"{p.ragdollType} fell through the floor"));
        Assert.True(worstGap < gap, $"a joint opened by {worstGap}");
        Assert.True(worstLanding < landing, $"a limit was passed by {worstLanding}° while landing");
        Assert.True(worstSettled < settled, $"a limit is passed by {worstSettled}° at rest");
    }

    [Fact]
    public void Activating_only_the_head_lets_it_flop_while_every_other_bone_follows_the_animation()
    {
        var b = Humanoid();
        Run(0.1f, 60);
        // The tuples hold copies of position and rotation, so they keep the animated pose while
        // the bones move on.
        var poses = b.Bones.ToDictionary(kv => kv.Key, kv => (kv.Value.Transform.Position, kv.Value.Transform.Rotation));
        var headJoint = (CharacterJoint)b.Bones[BoneType.Head].attachedJoint!;
        // The head's centre is straight above its anchor, so gravity alone would give it no
        // turning force. The spin makes sure that there is a rotation to see once the head is
        // freed.
        b.Bones[BoneType.Head].attachedRigidbody!.AngularVelocity = new Vector3(0, 0, 4f);

        b.Handler.ActivateAny([BoneType.Head]);
        Run(1f, 60);

        foreach (var (type, p) in b.Bones)
        {
            Assert.Equal(type != BoneType.Head, p.attachedRigidbody!.IsKinematic);
            if (type == BoneType.Head) continue;
            // Compared without a tolerance: a bone that stays kinematic must not be shifted at
            // all, not even by the pull of the head's joint on the spine.
            Assert.Equal(poses[type], (p.Transform.Position, p.Transform.Rotation));
        }
        Assert.NotEqual(poses[BoneType.Head].Rotation, b.Bones[BoneType.Head].Transform.Rotation);
        Assert.True(AnchorGap(headJoint) < 0.05f);

        b.Handler.DeactivateAll();
        Assert.All(b.Bones.Values, p => Assert.True(p.attachedRigidbody!.IsKinematic));
    }

    [Fact]
    public void Activating_with_rotation_frees_the_named_bones_and_locks_the_others_rotation_only()
    {
        var b = Humanoid();
        // Set before activation to stand for a constraint the bone already had. The handler must
        // keep it when the foot is freed, and still have it after the later ActivateAll.
        b.Bones[BoneType.LeftFoot].attachedRigidbody!.Constraints = RigidbodyConstraints.FreezePositionZ;
        Run(0.1f, 60);

        b.Handler.ActivateAnyRotate([BoneType.LeftFoot, BoneType.Head]);
        Assert.All(b.Bones.Values, p => Assert.False(p.attachedRigidbody!.IsKinematic));
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, b.Bones[BoneType.LeftFoot].attachedRigidbody!.Constraints);
        Assert.Equal(RigidbodyConstraints.None, b.Bones[BoneType.Head].attachedRigidbody!.Constraints);
        // The pelvis was not named, so it is simulated like the rest but may only move, not turn.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, b.Bones[BoneType.Pelvis].attachedRigidbody!.Constraints);

        // Called without a deactivation in between: the rotation lock must come off the pelvis,
        // while the foot goes on with its own constraint.
        b.Handler.ActivateAll();
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, b.Bones[BoneType.LeftFoot].attachedRigidbody!.Constraints);
        Assert.Equal(RigidbodyConstraints.None, b.Bones[BoneType.Pelvis].attachedRigidbody!.Constraints);
    }

    [Fact]
    public void Default_parameters_reach_every_bone_but_the_feet()
    {
        var b = Humanoid();
        var parameters = new RagdollBodyParameters();
        // One entry for each of the thirteen bones except the two feet.
        Assert.Equal(11, parameters.data.Count);
        var material = new PhysicsMaterial { Bounciness = 0.3f };
        // The values differ from those Humanoid sets (limits of 30 and 120, no material), so a
        // bone that was passed over shows up in the checks below.
        foreach (var entry in parameters.data) { entry.physicsMaterial = material; entry.swing1.limit = 15f; entry.highTwist.limit = 90f; }

        b.Handler.SetParameters(parameters);

        Assert.Same(parameters, b.Handler.Parameters);
        foreach (var (type, p) in b.Bones)
        {
            bool foot = type is BoneType.LeftFoot or BoneType.RightFoot;
            // No mass is set above, so 3.125 comes from the defaults of the entries. A foot has no
            // entry and stays at its body's mass of 1.
            Assert.Equal(foot ? 1f : 3.125f, p.attachedRigidbody!.Mass);
            Assert.Equal(foot ? null : material, p._collider!.Material);
            if (p.attachedJoint is CharacterJoint cj) Assert.Equal(foot ? 30f : 15f, cj.Swing1Limit.Limit);
            // A hinge has no separate twist limits; it takes the highTwist value as its Max.
            if (p.attachedJoint is HingeJoint h) Assert.Equal(90f, h.Max);
        }
        b.Bones[BoneType.Head].SetParameters(null);   // nothing to apply: left as it is
        Assert.Equal(3.125f, b.Bones[BoneType.Head].attachedRigidbody!.Mass);
    }
}
