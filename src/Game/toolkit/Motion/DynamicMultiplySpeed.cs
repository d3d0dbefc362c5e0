using FarmFactory.Engine;

namespace Toolkit.Tweenable;

/// <summary>A component that adds to the tweenable object on its scene object.</summary>
public abstract class TweenExtensionBase : Behaviour
{
}

/// <summary>
/// Scales the speed of the tweenable object beside it by a curve over time: each physics step the speed is the one it
/// had when this was enabled times <see cref="_speedMultiply"/> at the time run so far. Disabling puts the speed back;
/// the curve's time carries on where it stopped when enabled again. Counted in physics steps, so the same at any frame rate.
/// </summary>
public sealed class DynamicMultiplySpeed : TweenExtensionBase
{
    public AnimationCurve _speedMultiply = AnimationCurve.Constant(0f, 1f, 1f);
    [NotCloned] MonoTweenableObject? _expandable;
    [NotCloned] float _initialSpeed;
    [NotCloned] float _time;

    public float CurveTime => _time;

    protected override void OnCreated() => _expandable = GetComponent<MonoTweenableObject>();

    protected override void OnEnabled()
    {
        if (_expandable != null) _initialSpeed = _expandable.Dynamic.Speed;
    }

    protected override void OnPhysicsStep()
    {
        if (_expandable == null) return;
        _expandable.Dynamic.Speed = _initialSpeed * _speedMultiply.Evaluate(_time);
        _time += Time.FixedDeltaTime;
    }

    protected override void OnDisabled()
    {
        if (_expandable != null) _expandable.Dynamic.Speed = _initialSpeed;
    }
}
