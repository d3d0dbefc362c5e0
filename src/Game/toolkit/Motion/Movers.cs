using System.Numerics;
using Core;
using FarmFactory.Engine;

namespace Toolkit.Movers;

public enum Direction
{
    Up = 0,
    Down = 1,
}

/// <summary>
/// Bobs its object <see cref="_offset"/> above and below the local height it had when enabled, at
/// <see cref="_speed"/> units per second, each stroke eased. Strokes are stepped by the frame's time with the
/// leftover carried into the next one, so the motion is the same at any frame rate.
/// </summary>
public class UpDownMovement : ExtendedMonoBehavior
{
    public float _offset = 1f;
    public float _speed = 1f;
    public bool _randomDelay = true;
    public float _maxDelay = 3f;
    public Direction _startDirection = Direction.Up;
    public Ease _ease = Ease.Linear;
    [NotCloned] public float _initialPositionY;

    [NotCloned] float _delayLeft;
    [NotCloned] bool _waiting, _moving, _goingUp;
    [NotCloned] float _from, _to, _duration, _elapsed;

    public bool IsMoving => _moving;

    protected override void OnEnabled()
    {
        _initialPositionY = Transform.LocalPosition.Y;
        _moving = false;
        _waiting = _randomDelay && _maxDelay > 0f;
        if (_waiting) _delayLeft = GameRandom.Range(0f, _maxDelay);
        else StartMoveUpDown();
    }

    protected override void OnDisabled()
    {
        _moving = false;
        _waiting = false;
    }

    public void StartMoveUpDown()
    {
        if (_startDirection == Direction.Down) MoveDown();
        else MoveUp();
    }

    public void MoveUp() => Stroke(up: true);

    public void MoveDown() => Stroke(up: false);

    void Stroke(bool up)
    {
        _goingUp = up;
        _from = Transform.LocalPosition.Y;
        _to = _initialPositionY + (up ? _offset : -_offset);
        _duration = _speed > 0f ? MathF.Abs(_to - _from) / _speed : 0f;
        _elapsed = 0f;
        // No travel or no speed would flip strokes forever without moving.
        _moving = _speed > 0f && _offset > 0f;
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (_waiting)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            _waiting = false;
            dt = -_delayLeft;
            StartMoveUpDown();
        }
        if (!_moving) return;

        // A long frame may finish several strokes; each ends exactly on its target.
        for (int guard = 0; guard < 16 && _elapsed + dt >= _duration; guard++)
        {
            dt -= _duration - _elapsed;
            SetY(_to);
            Stroke(!_goingUp);
        }
        _elapsed += dt;
        float t = _duration > 0f ? _elapsed / _duration : 1f;
        SetY(_from + (_to - _from) * Easing.Evaluate(_ease, t));
    }

    void SetY(float y)
    {
        var p = Transform.LocalPosition;
        p.Y = y;
        Transform.LocalPosition = p;
    }
}

/// <summary>
/// Turns its object endlessly: one turn is the local rotation <see cref="_direction"/> (Euler degrees) on top of the
/// rotation it had when enabled, taking 1 / <see cref="_speed"/> seconds, linearly, then starting over.
/// </summary>
public class Rotatable : Behaviour
{
    public float _speed = 0.2f;
    public Vector3 _direction = new(0f, 360f, 0f);

    [NotCloned] Quaternion _start = Quaternion.Identity;
    [NotCloned] float _phase;

    protected override void OnEnabled()
    {
        _start = Transform.LocalRotation;
        _phase = 0f;
    }

    protected override void OnTick()
    {
        _phase += Time.DeltaTime * _speed;
        _phase -= MathF.Floor(_phase);
        Transform.LocalRotation = _start * Rotations.FromEuler(_direction * _phase);
    }
}

/// <summary>
/// Moves its object straight toward <see cref="movePoint"/> at <see cref="speed"/> until it is within
/// <see cref="ArrivalDistance"/> of it, in local coordinates or in world ones. It stops where it crosses that
/// distance, not on the point, and the same spot at any frame rate.
/// </summary>
public class MoveToPoint : Behaviour
{
    public const float ArrivalDistance = 0.86f;
    // Stops this far inside the arrival distance, so the test "below" holds without depending on the step size.
    const float StopInside = 0.001f;

    public Vector3 initPosition;
    public Vector3 movePoint;
    public float speed = 5f;
    public bool isFinished = true;
    public bool isNeedUseLocalCoords = true;

    protected override void OnStart()
    {
        initPosition = Transform.LocalPosition;
        if (movePoint != Vector3.Zero) isFinished = false;
    }

    public void StartMoveToPoint(Vector3 movePoint, float speed, bool useLocalCoords)
    {
        this.movePoint = movePoint;
        isNeedUseLocalCoords = useLocalCoords;
        isFinished = false;
        this.speed = speed;
    }

    public void ReturnBack(float speed) => StartMoveToPoint(initPosition, speed, true);

    protected override void OnTick()
    {
        if (isFinished) return;
        var t = Transform;
        var at = isNeedUseLocalCoords ? t.LocalPosition : t.Position;
        var toTarget = movePoint - at;
        float distance = toTarget.Length();
        float room = MathF.Max(0f, distance - (ArrivalDistance - StopInside));
        float step = MathF.Min(MathF.Max(0f, speed) * Time.DeltaTime, room);
        if (step > 0f)
        {
            at += toTarget / distance * step;
            if (isNeedUseLocalCoords) t.LocalPosition = at;
            else t.Position = at;
            distance -= step;
        }
        if (distance < ArrivalDistance) isFinished = true;
    }
}

/// <summary>Offsets a position by three curves, each sampled at the time into its own cycle.</summary>
public class AnimationCurvesMovement : Behaviour
{
    public float mCycleDurationX = 1f, mCycleDurationY = 1f, mCycleDurationZ = 1f;
    public AnimationCurve? mCurveX, mCurveY, mCurveZ;
    [NotCloned] float _mElapsed;
    [NotCloned] Vector3 _mTempPosition;

    public float Elapsed => _mElapsed;

    /// <summary>Sets the local position to <paramref name="position"/> plus the curves' offsets, <paramref name="delta"/> seconds on.</summary>
    public void MoveTo(Vector3 position, float delta)
    {
        _mElapsed += delta;
        _mTempPosition = position + new Vector3(
            Sample(mCurveX, mCycleDurationX), Sample(mCurveY, mCycleDurationY), Sample(mCurveZ, mCycleDurationZ));
        Transform.LocalPosition = _mTempPosition;
    }

    /// <summary>The phase of a cycle of <paramref name="cycleDuration"/> seconds as a sine of the elapsed time.</summary>
    public float Evaluate(float cycleDuration) =>
        cycleDuration > 0f ? MathF.Sin(2f * MathF.PI * _mElapsed / cycleDuration) : 0f;

    float Sample(AnimationCurve? curve, float cycle)
    {
        if (curve == null) return 0f;
        float t = cycle > 0f ? _mElapsed % cycle : 0f;
        return curve.Evaluate(t);
    }
}
