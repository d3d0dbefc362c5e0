using System.Numerics;
using FarmFactory.Engine;

namespace Main.Entity.Motion
{
    /// <summary>What a motion type asks of whatever drives it.</summary>
    public interface IMovable
    {
        bool StartMoveFromThisPosition { get; }
    }

    /// <summary>A motion type that can say which normalised value matches where its handle stands now.</summary>
    public interface IInverseValue
    {
        float GetValue { get; }
    }

    /// <summary>What a motion moves: a world position and rotation.</summary>
    public abstract class MotionHandleBase : Behaviour
    {
        public virtual Vector3 Position { get; set; }
        public virtual Quaternion Rotation { get; set; }
    }

    /// <summary>Moves a transform directly (its own unless another is set).</summary>
    public class MotionHandle : MotionHandleBase
    {
        public Transform? Root;

        Transform Target => Root ?? Transform;

        public override Vector3 Position { get => Target.Position; set => Target.Position = value; }
        public override Quaternion Rotation { get => Target.Rotation; set => Target.Rotation = value; }

        public void Reset() => Root = Transform;
    }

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

    /// <summary>Turns a normalised value 0..1 into a placement of its handle.</summary>
    public abstract class MotionTypeBase
    {
        public MotionHandle? Handle;
        public IMovable? Target;
        public bool _isInit;

        /// <summary>Only the first call binds the handle and target.</summary>
        public void Init(MotionHandle handler, IMovable executor)
        {
            if (_isInit) return;
            Handle = handler;
            Target = executor;
            OnInit();
            _isInit = true;
        }

        protected virtual void OnInit() { }

        public abstract void Update(float normalValue);

        public virtual void OnDrawGizmos() { }
    }

    /// <summary>A full turn about <see cref="_axis"/> (degrees per axis at value 1 × 360) over the value range.</summary>
    public sealed class SimpleRotation : MotionTypeBase
    {
        public Vector3 _axis = Vector3.UnitY;
        public Quaternion? _startRotation;

        protected override void OnInit()
        {
            if (Target is { StartMoveFromThisPosition: true } && Handle != null) _startRotation = Handle.Rotation;
        }

        public override void Update(float normalValue)
        {
            if (Handle == null) return;
            var r = Rotations.FromEuler(_axis * (normalValue * 360f));
            Handle.Rotation = _startRotation is { } start ? start * r : r;
        }
    }
}
