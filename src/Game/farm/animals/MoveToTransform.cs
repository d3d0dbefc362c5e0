/*
 * Flies an object from where it stands to a fixed point or to a Transform that may move meanwhile.
 * Either start method records the goal and has Begin reset the shape in _movementType, which holds
 * the start, distance and progress of the flight. Each tick asks that shape for the next position
 * until the object is near the goal, then runs the callback once. Because progress lives in the
 * shape, one shape instance can serve only one flight at a time.
 */
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Flies an object to a point or another object along a curved track.</summary>
public sealed class MoveToTransform : Behaviour
{
    public MovementTypeBase? _movementType;
    /// <summary>
    /// The object is not snapped to the goal, so it may stop this far away; a callback that needs
    /// the exact spot must set it, as WalkToFactory does.
    /// </summary>
    public float _minimumDistance = 0.2f;

    [NotCloned] Transform? target;
    [NotCloned] Vector3 targetPosition;
    [NotCloned] bool isMoveToTransform;
    [NotCloned] bool isMoveToPoint;
    [NotCloned] bool _isFinished = true;
    [NotCloned] Action? _completeAction;

    public Transform? Target => target;
    public Vector3 TargetPosition => targetPosition;
    public bool IsFinished => _isFinished;

    /// <summary>
    /// Without a movement shape the callback never runs. Starting during a flight replaces it, and
    /// the earlier callback is dropped uncalled.
    /// </summary>
    public void StartMoveToPoint(Vector3 pos, float speed, Action? onComplete)
    {
        if (_movementType == null)
        {
            Log.Info("_movementType missed!");
            return;
        }
        isMoveToPoint = true;
        isMoveToTransform = false;
        targetPosition = pos;
        Begin(pos, speed, onComplete);
    }

    public void StartMoveToTransform(Transform goal, float speed, Action? onComplete)
    {
        if (_movementType == null)
        {
            Log.Info("_movementType missed!");
            return;
        }
        isMoveToTransform = true;
        isMoveToPoint = false;
        target = goal;
        Begin(goal.Position, speed, onComplete);
    }

    void Begin(Vector3 goal, float speed, Action? onComplete)
    {
        _isFinished = false;
        // Speed has to be set before Init, which divides it by the distance.
        _movementType!.Speed = speed;
        _movementType.Init(Transform.Position, goal);
        _completeAction = onComplete;
    }

    public void ResetForReuse()
    {
        _isFinished = true;
        isMoveToPoint = isMoveToTransform = false;
        target = null;
        // Dropped without being called, so a reused object does not act on its last life's
        // landing.
        _completeAction = null;
    }

    public float CalculateFullDistance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);

    protected override void OnTick()
    {
        if (_isFinished || _movementType == null) return;
        Vector3 goal;
        if (isMoveToTransform)
        {
            // While the target is gone the flight is held where it is: it neither finishes nor
            // runs the callback.
            if (!target.Exists()) return;
            goal = target!.Position;
        }
        else if (isMoveToPoint) goal = targetPosition;
        else return;

        var pos = _movementType.NextPosition(goal, Time.DeltaTime);
        Transform.Position = pos;
        if (Vector3.Distance(pos, goal) > _minimumDistance) return;
        // The flight is closed and its callback taken out before the call, so the callback can
        // start a new flight without this code wiping it.
        _isFinished = true;
        var action = _completeAction;
        _completeAction = null;
        action?.Invoke();
    }
}

/// <summary>Shape of a flight: how far along it is and where that puts the flier.</summary>
[Serializable]
public abstract class MovementTypeBase
{
    public float Speed = 5f;
    public Vector3 InitialPosition;
    public float Distance;
    /// <summary>
    /// Progress gained per second. 30 units at speed 15 give 0.5, so the flight lasts about 2
    /// seconds, even if the goal moves or the curve makes the track longer.
    /// </summary>
    public float StepScale;
    public float Progress;

    public void Init(Vector3 initialPosition, Vector3 targetPosition)
    {
        InitialPosition = initialPosition;
        Distance = Vector3.Distance(targetPosition, initialPosition);
        Progress = 0f;
        // A zero-length flight completes on its first step.
        StepScale = Distance > 0f ? Speed / Distance : float.MaxValue;
        // Runs last so that overrides can read the new Distance, as the parabola does for its
        // height.
        OnInit();
    }

    public virtual void OnInit() { }

    /// <summary>
    /// The base version has no track and returns the goal at once, so a shape that does not
    /// override it arrives on its first tick.
    /// </summary>
    public virtual Vector3 NextPosition(Vector3 targetPosition, float delta)
    {
        Progress = System.Math.Min(Progress + StepScale * delta, 1f);
        return targetPosition;
    }

    protected float Advance(float delta)
    {
        Progress = System.Math.Min(Progress + StepScale * delta, 1f);
        return System.Math.Clamp(Progress, 0f, 1f);
    }
}

[Serializable]
public sealed class ParabolaMovement : MovementTypeBase
{
    float arcHeight = 1f;
    float _targetArcHeight;

    public float _arcHeight { get => arcHeight; set => arcHeight = System.Math.Max(0f, value); }
    public float TargetArcHeight => _targetArcHeight;

    /// <summary>
    /// The peak grows with the flight: arcHeight 1 over 10 units rises 10 above the straight line.
    /// </summary>
    public override void OnInit() => _targetArcHeight = arcHeight * Distance;

    public override Vector3 NextPosition(Vector3 targetPosition, float delta)
    {
        float t = Advance(delta);
        var p = InitialPosition + (targetPosition - InitialPosition) * t;
        // k runs from -0.5 to 0.5, so the factor below is 0 at both ends and 1 halfway; at a
        // quarter of the way it is 0.75.
        float k = Progress - 0.5f;
        p.Y += (1f - 4f * k * k) * _targetArcHeight;
        return p;
    }
}

[Serializable]
public sealed class QuadraticBezierMovement : MovementTypeBase
{
    public Vector3 _bending;

    public override Vector3 NextPosition(Vector3 targetPosition, float delta)
    {
        float t = Advance(delta);
        // The control point is offset from the goal, not from the middle. With no bending the path
        // is straight but slows towards the end: halfway in time, 75% is covered.
        var c = targetPosition + _bending;
        return new Vector3(
            BezierUtils.GetPointQuadratic(t, InitialPosition.X, c.X, targetPosition.X),
            BezierUtils.GetPointQuadratic(t, InitialPosition.Y, c.Y, targetPosition.Y),
            BezierUtils.GetPointQuadratic(t, InitialPosition.Z, c.Z, targetPosition.Z));
    }
}

public static class BezierUtils
{
    /// <summary>
    /// Works on one coordinate, so callers run it per axis. The weights sum to 1: at t 0.5 they are
    /// 0.25, 0.5 and 0.25, so points 0, 10, 0 give 5.
    /// </summary>
    public static float GetPointQuadratic(float t, float p0, float p1, float p2)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }

    /// <summary>
    /// The same blend with two control values; at t 0.5 the weights are 1/8, 3/8, 3/8 and 1/8.
    /// </summary>
    public static float GetPointCubic(float t, float p0, float p1, float p2, float p3)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * t * u * u * p1 + 3f * t * t * u * p2 + t * t * t * p3;
    }
}
