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
        _target.DoPunchScale(new Vector3(_strength.X, _strength.Y, 0f), _duration, 0, 1f);
    }

    protected override void OnDestroyed()
    {
        if (_target != null) Tweens.Kill(_target);
    }
}
