using System.Numerics;
using FarmFactory.Engine;

/// <summary>A short squash of an object's scale as tap feedback.</summary>
public sealed class PunchScaler : Behaviour
{
    public Transform? _target;
    public Vector2 _strength = new(0.5f, 0.5f);
    float _duration = 0.2f;
    [NotCloned] Vector3 _initialScale = Vector3.One;
    [NotCloned] bool _started;

    public float _animationDuration { get => _duration; set => _duration = System.Math.Clamp(value, 0f, 2f); }

    protected override void OnStart()
    {
        if (_target != null) _initialScale = _target.LocalScale;
        _started = true;
    }

    public void Scale()
    {
        if (_target == null) return;
        if (!_started) { _initialScale = _target.LocalScale; _started = true; }
        _target.LocalScale = _initialScale;
        Tweens.Kill(_target);
        // Run here rather than as a tween: a tween per tap was garbage on every tap.
        _punchElapsed = 0f;
        _punching = _duration > 0f;
    }

    [NotCloned] bool _punching;
    [NotCloned] float _punchElapsed;

    public bool IsPunching => _punching;

    // Out to the punch and back once, shrinking linearly: the shape of a one-swing punch.
    protected override void OnLateTick()
    {
        if (!_punching || _target == null || !_target.IsAlive) return;
        _punchElapsed += Time.DeltaTime;
        float t = _punchElapsed / _duration;
        if (t >= 1f)
        {
            _punching = false;
            _target.LocalScale = _initialScale;
            return;
        }
        float s = MathF.Sin(t * MathF.PI) * (1f - t);
        _target.LocalScale = _initialScale + new Vector3(_strength.X, _strength.Y, 0f) * s;
    }

    protected override void OnDisabled()
    {
        if (!_punching) return;
        _punching = false;
        if (_target != null && _target.IsAlive) _target.LocalScale = _initialScale;
    }

    public void ResetForReuse() => _punching = false;

    protected override void OnDestroyed()
    {
        if (_target != null) Tweens.Kill(_target);
    }
}
