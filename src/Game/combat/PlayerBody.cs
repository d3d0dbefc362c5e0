/*
 * Builds a box-and-capsule figure as a tree of pivots and poses it in code, without animation
 * clips. Build makes the tree from the hips outward, so moving the hips carries the torso, head
 * and limbs along. Animate then has to be called with each time step: it turns the root, advances
 * the stride phase and cheer blend, and overwrites the hips' position and the limbs' angles from
 * them. Setting Cheering changes nothing visible until the next Animate.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace Combat.Characters
{
    /// <summary>
    /// A character made of primitive bones: hips, torso, head, two arms and two legs, each a pivot object whose mesh
    /// hangs from it. The walk swings the limbs with the speed; a win raises the arms and hops.
    /// </summary>
    public sealed class PlayerBody : Behaviour
    {
        const float TurnRate = 12f;
        /// <summary>
        /// Radians of stride per second at full speed, so one left-right cycle takes 2π / 9, about
        /// 0.7 seconds.
        /// </summary>
        const float StrideRate = 9f;

        public Transform? hips, torso, head, armLeft, armRight, legLeft, legRight;

        [NotCloned] float _phase;
        [NotCloned] float _cheer;

        public bool Cheering { get; set; }

        /// <summary>Builds the bones under <paramref name="root"/> (its origin is between the feet).</summary>
        public static PlayerBody Build(SceneObject root, Color shirt, Color skin, Color trousers)
        {
            var body = root.AddComponent<PlayerBody>();
            body.hips = Bone(root.Transform, "Hips", new Vector3(0f, 1f, 0f), PrimitiveShape.Box, trousers, new Vector3(0.5f, 0.3f, 0.3f), Vector3.Zero);
            body.torso = Bone(body.hips, "Torso", new Vector3(0f, 0.15f, 0f), PrimitiveShape.Box, shirt, new Vector3(0.6f, 0.7f, 0.35f), new Vector3(0f, 0.35f, 0f));
            body.head = Bone(body.torso, "Head", new Vector3(0f, 0.75f, 0f), PrimitiveShape.Sphere, skin, new Vector3(0.45f, 0.45f, 0.45f), new Vector3(0f, 0.22f, 0f));
            body.armLeft = Bone(body.torso, "ArmLeft", new Vector3(-0.4f, 0.62f, 0f), PrimitiveShape.Capsule, shirt, new Vector3(0.18f, 0.3f, 0.18f), new Vector3(0f, -0.3f, 0f));
            body.armRight = Bone(body.torso, "ArmRight", new Vector3(0.4f, 0.62f, 0f), PrimitiveShape.Capsule, shirt, new Vector3(0.18f, 0.3f, 0.18f), new Vector3(0f, -0.3f, 0f));
            body.legLeft = Bone(body.hips, "LegLeft", new Vector3(-0.14f, -0.1f, 0f), PrimitiveShape.Capsule, trousers, new Vector3(0.22f, 0.45f, 0.22f), new Vector3(0f, -0.45f, 0f));
            body.legRight = Bone(body.hips, "LegRight", new Vector3(0.14f, -0.1f, 0f), PrimitiveShape.Capsule, trousers, new Vector3(0.22f, 0.45f, 0.22f), new Vector3(0f, -0.45f, 0f));
            // Eyes show which way the character faces.
            Bone(body.head, "EyeLeft", new Vector3(-0.09f, 0.27f, 0.2f), PrimitiveShape.Sphere, new Color(0.1f, 0.1f, 0.12f, 1f), new Vector3(0.08f, 0.08f, 0.05f), Vector3.Zero);
            Bone(body.head, "EyeRight", new Vector3(0.09f, 0.27f, 0.2f), PrimitiveShape.Sphere, new Color(0.1f, 0.1f, 0.12f, 1f), new Vector3(0.08f, 0.08f, 0.05f), Vector3.Zero);
            return body;
        }

        /// <summary>
        /// The mesh offset shifts only the drawn shape, so rotating the returned transform swings a
        /// limb about its joint, not its middle.
        /// </summary>
        static Transform Bone(Transform parent, string name, Vector3 localPosition, PrimitiveShape shape, Color color, Vector3 meshScale, Vector3 meshOffset)
        {
            var o = SceneObject.CreateChild(parent, name, localPosition);
            var mesh = o.AddComponent<MeshRenderer>();
            mesh.Shape = shape;
            mesh.Color = color;
            mesh.MeshScale = meshScale;
            mesh.MeshOffset = meshOffset;
            return o.Transform;
        }

        /// <summary>Turns toward <paramref name="heading"/> (world xz) and swings the limbs for a speed share in [0, 1].</summary>
        public void Animate(Vector2 heading, float speedShare, float dt)
        {
            // Below a length of 0.01 the heading gives no usable angle, so the character keeps its
            // facing; a zero heading would otherwise turn it to +Z.
            if (heading.LengthSquared() > 1e-4f)
            {
                // X comes first because yaw is measured from +Z: heading (1, 0) gives 90 degrees.
                float yaw = MathF.Atan2(heading.X, heading.Y) * 180f / MathF.PI;
                var wanted = Rotations.FromEuler(new Vector3(0f, yaw, 0f));
                // The exponential makes the turn independent of frame rate; at 1/60 second it
                // covers about 18% of the remaining angle.
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, 1f - MathF.Exp(-TurnRate * dt));
            }
            _phase += speedShare * StrideRate * dt;
            if (_phase > MathF.Tau) _phase -= MathF.Tau;
            // The blend takes a quarter second from 0 to 1 or back, so the arms and hop ease in
            // and out.
            _cheer = Cheering ? MathF.Min(1f, _cheer + dt * 4f) : MathF.Max(0f, _cheer - dt * 4f);

            float swing = MathF.Sin(_phase) * 35f * speedShare;
            SetPitch(legLeft, swing);
            SetPitch(legRight, -swing);
            // Each arm swings against the leg on its side, and the swing fades out as the cheer
            // lifts the arms.
            float arm = -swing * (1f - _cheer);
            SetArm(armLeft, arm, 1f);
            SetArm(armRight, -arm, -1f);
            if (hips != null)
            {
                // The absolute sine peaks twice per cycle, giving one rise for each step.
                float bob = MathF.Abs(MathF.Sin(_phase)) * 0.06f * speedShare;
                float hop = _cheer > 0f ? MathF.Abs(MathF.Sin(Time.Now * 7f)) * 0.35f * _cheer : 0f;
                // The 1 repeats the hip height set in Build; change both together, or the body
                // jumps at the first Animate.
                hips.LocalPosition = new Vector3(0f, 1f + bob + hop, 0f);
            }
        }

        /// <summary>
        /// The side is 1 for the left arm and -1 for the right, which mirrors the lift.
        /// </summary>
        void SetArm(Transform? arm, float pitch, float side)
        {
            if (arm == null) return;
            // Cheering lifts the arms sideways over the head.
            arm.LocalEulerAngles = new Vector3(pitch, 0f, side * 160f * _cheer);
        }

        static void SetPitch(Transform? bone, float degrees)
        {
            if (bone != null) bone.LocalEulerAngles = new Vector3(degrees, 0f, 0f);
        }
    }
}
