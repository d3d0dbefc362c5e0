using System.Numerics;
using FarmFactory.Engine;

namespace Main.Entity.Motion;

/// <summary>Whatever drives a motion type.</summary>
public interface IMovable
{
    bool StartMoveFromThisPosition { get; }
}

/// <summary>A motion type that can tell which normalised value matches where its handle stands now.</summary>
public interface IInverseValue
{
    float GetValue { get; }
}

/// <summary>What a motion type moves, in world space.</summary>
public abstract class MotionHandleBase : Behaviour
{
    public virtual Vector3 Position { get; set; }
    public virtual Quaternion Rotation { get; set; }
}

/// <summary>Moves a transform directly: <see cref="Root"/>, or its own transform when none is set.</summary>
public class MotionHandle : MotionHandleBase
{
    public Transform? Root;

    Transform Target => Root ?? Transform;

    public override Vector3 Position { get => Target.Position; set => Target.Position = value; }
    public override Quaternion Rotation { get => Target.Rotation; set => Target.Rotation = value; }
}

/// <summary>Turns a normalised value 0..1 into a placement of its handle.</summary>
public abstract class MotionTypeBase
{
    public MotionHandle? Handle { get; private set; }
    public IMovable? Target { get; private set; }
    protected bool _isInit;

    /// <summary>Only the first call has an effect.</summary>
    public void Init(MotionHandle handler, IMovable executor)
    {
        if (_isInit) return;
        ArgumentNullException.ThrowIfNull(handler);
        Handle = handler;
        Target = executor;
        OnInit();
        _isInit = true;
    }

    public virtual void OnInit() { }
    public abstract void Update(float normalValue);
    public virtual void OnDrawGizmos() { }
}
