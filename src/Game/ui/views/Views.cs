/*
 * Turns numbers into what UI elements show. FloatView.SetValue is the common path: it normalises
 * the input to 0..1, lets the subclass draw it through InternalSetValue, and then reports the
 * normalised value through OnValueChanged. DirectionalFloatView changes only the normalising step,
 * so its subclasses draw a value that is already flipped. RangeView is the counterpart for whole
 * numbers and passes current and limit on unchanged.
 */
using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Toolkit.Providers.Root;
using Utils.Callbacks;

namespace Misc.VariableViews;

/// <summary>A view that can be shown and hidden through its root.</summary>
public abstract class ViewBase : Behaviour
{
    /// <summary>
    /// While this is null, Enable and Disable do nothing.
    /// </summary>
    public RootProvider? Root { get; set; }

    public virtual void Enable() => Root?.TryEnable();
    public virtual void Disable() => Root?.TryDisable();
}

public sealed class FloatViewEvents
{
    public CallbackList<float> _onValueChanged = new();
}

/// <summary>Shows a value normalised to 0..1.</summary>
public abstract class FloatView : ViewBase
{
    public FloatViewEvents Events { get; set; } = new();

    public virtual void SetValue(float value)
    {
        float n = NormalizeValue(value);
        InternalSetValue(n);
        // Listeners get the normalised number, not the caller's: SetValue(5) reports 1. They run
        // after drawing, so the element is already up to date.
        OnValueChanged(n);
    }

    public virtual void Clear() => SetValue(0f);

    protected abstract void InternalSetValue(float value);

    protected virtual void OnValueChanged(float value) => Events._onValueChanged.Invoke(value);

    // NaN would poison what shows it; it shows as empty.
    protected virtual float NormalizeValue(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}

/// <summary>A normalised view that can run backwards (1 − value).</summary>
public abstract class DirectionalFloatView : FloatView
{
    public bool _invertDirection;

    /// <summary>
    /// Does not redraw; the new direction shows from the next SetValue.
    /// </summary>
    public void ChangeDirection() => _invertDirection = !_invertDirection;

    /// <summary>
    /// Flips before clamping: inverted, 0.3 becomes 0.7, and 1.4 becomes -0.4, then 0. NaN gives 0
    /// in either direction.
    /// </summary>
    protected override float NormalizeValue(float value) =>
        float.IsNaN(value) ? 0f : Math.Clamp(_invertDirection ? 1f - value : value, 0f, 1f);
}

/// <summary>A needle that sweeps from +max to −max degrees about z around its resting angle.</summary>
public sealed class SemicircleWithArrowView : DirectionalFloatView
{
    public Transform? _arrow;
    /// <summary>Degrees, 0 to 180.</summary>
    public float _maximumAngle = 90f;
    [NotCloned] Vector3 _initialAngles;

    protected override void OnCreated()
    {
        // The resting angle is read once, here, so _arrow must be assigned by then for the sweep
        // to centre on it.
        if (_arrow != null) _initialAngles = _arrow.LocalEulerAngles;
    }

    protected override void InternalSetValue(float value)
    {
        if (_arrow == null) return;
        var e = _arrow.LocalEulerAngles;
        // Measured from the stored resting angle rather than the current one, so repeated calls
        // don't add up. With rest 0 and maximum 90, value 0 gives 90, 0.25 gives 45 and 1 gives
        // -90. X and Y stay as they are.
        float from = _initialAngles.Z + _maximumAngle, to = _initialAngles.Z - _maximumAngle;
        _arrow.LocalEulerAngles = new Vector3(e.X, e.Y, from + (to - from) * value);
    }
}

/// <summary>A value 0..1 shown by a fill image (the kit's slider).</summary>
public sealed class Slider : Behaviour
{
    float _value;
    public UiImage? Fill;

    public float Value
    {
        get => _value;
        set
        {
            // Clamps for itself because Value can be set without going through a view. The number
            // is kept even with no Fill.
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (Fill != null) Fill.FillAmount = _value;
        }
    }
}

public sealed class SliderView : DirectionalFloatView
{
    public Slider? _slider;

    protected override void InternalSetValue(float value)
    {
        if (_slider != null) _slider.Value = value;
    }

    public void Reset() => _slider = GetComponentInChildren<Slider>(true);
}

public sealed class PercentageView : FloatView
{
    public UiText? _textComponent;
    public string _postfix = "%";

    protected override void InternalSetValue(float value)
    {
        // Not rounded, and the decimal sign follows the user's culture: 0.125 shows as 12.5% or
        // 12,5%.
        if (_textComponent != null) _textComponent.Text = (value * 100f).ToString(CultureInfo.CurrentCulture) + _postfix;
    }

    public void Reset() => _textComponent = GetComponentInChildren<UiText>(true);
}

public sealed class FloatTextView : FloatView
{
    public UiText? _textComponent;

    protected override void InternalSetValue(float value)
    {
        // Shows the normalised number in the invariant culture, so the decimal sign is a point
        // everywhere.
        if (_textComponent != null) _textComponent.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}

public sealed class RangeViewEvents
{
    public CallbackList _onValueChanged = new();
    public CallbackList _onLimitReached = new();
}

/// <summary>A current value out of a limit.</summary>
public abstract class RangeView : ViewBase
{
    public RangeViewEvents _events = new();

    /// <summary>
    /// Draws first, then raises the events. _onLimitReached fires on each call with current at or
    /// above limit, not just on the first to get there; 0 of 0 counts too.
    /// </summary>
    public void SetValues(int current, int limit)
    {
        SetValuesInternal(current, limit);
        _events._onValueChanged.Invoke();
        if (current >= limit) _events._onLimitReached.Invoke();
    }

    protected abstract void SetValuesInternal(int current, int limit);
}

public sealed class RangeTextView : RangeView
{
    public UiText? _textComponent;
    public string _separator = "/";

    protected override void SetValuesInternal(int current, int limit)
    {
        if (_textComponent != null)
            _textComponent.Text = current.ToString(CultureInfo.InvariantCulture) + _separator + limit.ToString(CultureInfo.InvariantCulture);
    }
}
