using System.Numerics;
using FarmFactory.Engine;

namespace Misc.Entities.DynamicObstacles;

/// <summary>The motion value that matches where the body stands now.</summary>
public interface IInverseValue
{
    float GetValue { get; }
}

/// <summary>How an obstacle's body is placed for a motion value in [0, 1].</summary>
[Serializable]
public abstract class DynamicMovingType
{
    public Rigidbody? Handler;
    public DynamicObstacle? Target;
    bool _isInit;

    public bool IsInit => _isInit;

    /// <summary>The first call binds the body and the obstacle; later ones do nothing.</summary>
    public void Init(Rigidbody handler, DynamicObstacle executor)
    {
        if (_isInit) return;
        Handler = handler;
        Target = executor;
        _isInit = true;
        OnInit();
    }

    protected virtual void OnInit() { }
    public abstract void Update(float normalValue);
    public virtual void OnDrawGizmos() { }
}

/// <summary>Slides the body between two offsets from where it started.</summary>
[Serializable]
public sealed class Moving : DynamicMovingType, IInverseValue
{
    public Vector3 _min;
    public Vector3 _max;
    Vector3 _startPos;

    protected override void OnInit() => _startPos = Handler!.Position;

    public override void Update(float normalValue)
    {
        if (_min == _max || Handler == null) return;
        var a = _startPos + _min;
        var b = _startPos + _max;
        float t = Math.Clamp(normalValue, 0f, 1f);
        Handler.MovePosition(Vector3.Clamp(Vector3.Lerp(a, b, t), Vector3.Min(a, b), Vector3.Max(a, b)));
    }

    /// <summary>The start position projected onto the segment (unclamped).</summary>
    public float GetValue
    {
        get
        {
            var span = _max - _min;
            float len = span.LengthSquared();
            return len > 0f ? Vector3.Dot(span, -_min) / len : 0f;
        }
    }
}

/// <summary>Turns the body by Euler angles of the value × 360 × the axis weights, after its start rotation.</summary>
[Serializable]
public sealed class Rotating : DynamicMovingType
{
    public Vector3 _axis;
    Quaternion? _startRotation;

    protected override void OnInit()
    {
        if (Target != null && Target.StartMoveFromThisPosition) _startRotation = Handler!.Rotation;
    }

    public override void Update(float normalValue)
    {
        if (Handler == null) return;
        var r = Rotations.FromEuler(_axis * (normalValue * 360f));
        // Turned about the body's own axes as it was placed.
        if (_startRotation is { } start) r = Quaternion.Concatenate(r, start);
        Handler.MoveRotation(r);
    }
}

/// <summary>An obstacle that slides or turns back and forth on a kinematic body, by itself or by its value.</summary>
public sealed class DynamicObstacle : Behaviour
{
    public enum AutoModeLoopType
    {
        PingPong = 0,
        Repeat = 1,
    }

    public DynamicMovingType? _movingType;
    public float _speed;
    public bool _autoMove = true;
    public AutoModeLoopType _autoLoopType;
    public bool StartMoveFromThisPosition = true;
    public Rigidbody? Handler;
    float _value;
    float _time;

    public DynamicMovingType? MovingType { get => _movingType; set => _movingType = value; }
    public float Speed { get => _speed; set => _speed = value; }
    public AutoModeLoopType AutoLoopType { get => _autoLoopType; set => _autoLoopType = value; }

    public float Value
    {
        get => _value;
        set
        {
            var type = _movingType ?? throw new InvalidOperationException("тип передвижения не задан");
            _value = Math.Clamp(value, 0f, 1f);
            Validate(type);
            type.Update(_value);
        }
    }

    void Validate(DynamicMovingType type)
    {
        var body = Handler ?? throw new InvalidOperationException($"{Object.Name}: the obstacle has no body to move (Handler)");
        if (!body.IsKinematic)
        {
            Log.Warning("Динамическим препядствиям запрещено иметь физику");
            body.IsKinematic = true;
        }
        if (type.Handler == body) return;
        type.Init(body, this);
        if (!StartMoveFromThisPosition) return;
        if (type is IInverseValue inverse)
        {
            _value = inverse.GetValue;
            _time = _value;
        }
        else Log.Warning("этот тип передвижение не умеет начинать движение с стартовой позиции");
    }

    protected override void OnPhysicsStep()
    {
        if (!_autoMove) return;
        Value = _autoLoopType == AutoModeLoopType.PingPong ? VectorMath.PingPong(_time, 1f) : VectorMath.Repeat(_time, 1f);
        _time += Time.FixedDeltaTime * _speed;
    }
}

/// <summary>Scales an obstacle's speed by a curve over physics time; the speed is put back when disabled.</summary>
public sealed class ObstacleMultiplySpeed : Behaviour
{
    public AnimationCurve? _speedMultiply;
    public DynamicObstacle? _dynamicObstacle;
    float _startSpeed;
    float _time;
    bool _started;

    protected override void OnCreated() => _dynamicObstacle ??= GetComponent<DynamicObstacle>();

    protected override void OnStart()
    {
        if (_dynamicObstacle == null) return;
        _startSpeed = _dynamicObstacle.Speed;
        _started = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!_started || _dynamicObstacle == null) return;
        _dynamicObstacle.Speed = _startSpeed * (_speedMultiply?.Evaluate(_time) ?? 1f);
        _time += Time.FixedDeltaTime;
    }

    protected override void OnDisabled()
    {
        if (_started && _dynamicObstacle != null && _dynamicObstacle.IsAlive) _dynamicObstacle.Speed = _startSpeed;
    }
}
