/*
 * Applies motion to an object: SimpleRotation turns a progress value into a rotation and writes it
 * to its Handle, and RigidbodyHandle is a handle that passes such writes to a physics body, or to
 * the base handle when there is none.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace Main.Entity.Motion
{
    /// <summary>Moves a physics body through its kinematic moves, so contacts see the motion.</summary>
    public sealed class RigidbodyHandle : MotionHandle
    {
        public Rigidbody? Rigidbody;

        Rigidbody? Body => Rigidbody ??= GetComponent<Rigidbody>();

        public override Vector3 Position
        {
            get => Body?.Position ?? base.Position;
            set
            {
                if (Body is { } b) b.MovePosition(value);
                else base.Position = value;
            }
        }

        public override Quaternion Rotation
        {
            get => base.Rotation;
            set
            {
                if (Body is { } b) b.MoveRotation(value);
                else base.Rotation = value;
            }
        }
    }

    /// <summary>A full turn about <see cref="_axis"/> (degrees per axis at value 1 × 360) over the value range.</summary>
    public sealed class SimpleRotation : MotionTypeBase
    {
        public Vector3 _axis = Vector3.UnitY;
        public Quaternion? _startRotation;

        public override void OnInit()
        {
            // Captured once, so later updates turn from this pose and do not accumulate; otherwise
            // the rotation set is absolute.
            if (Target is { StartMoveFromThisPosition: true } && Handle != null) _startRotation = Handle.Rotation;
        }

        public override void Update(float normalValue)
        {
            if (Handle == null) return;
            // With the default axis, 0.25 gives 90 degrees about y.
            var r = Rotations.FromEuler(_axis * (normalValue * 360f));
            // The start is the left factor, so the turn happens about the object's own starting
            // axes.
            Handle.Rotation = _startRotation is { } start ? start * r : r;
        }
    }
}
