using System.Globalization;
using FarmFactory.Engine;

namespace Misc.VariableViews;

/// <summary>
/// Shows a value in 0..1 as the fill of an image, optionally with a "current / maximum" label.
/// Fill views fire no value events.
/// </summary>
public class ImageFillView : Behaviour
{
    public bool _invertDirection;

    public UiImage? FillingImage;

    public UiText? textLabel;

    protected override void OnCreated() => Prepare();

    protected virtual void Prepare()
    {
        if (FillingImage != null)
            FillingImage.Type = UiImageType.Filled;
    }

    public virtual void SetValue(float value)
    {
        float n = NormalizeValue(value);
        InternalSetValue(n);
        OnValueChanged(n);
    }

    public virtual void Clear()
    {
        if (FillingImage != null)
            FillingImage.FillAmount = 0f;
        SetValue(0f);
    }

    public void ChangeDirection() => _invertDirection = !_invertDirection;

    public void SetTextValue(int _currentValue, int _maxValue)
    {
        if (textLabel != null)
            textLabel.Text = _currentValue.ToString(CultureInfo.InvariantCulture) + " / " + _maxValue.ToString(CultureInfo.InvariantCulture);
    }

    protected virtual float NormalizeValue(float value) =>
        // NaN would poison the fill; show it as empty.
        float.IsNaN(value) ? 0f : Math.Clamp(_invertDirection ? 1f - value : value, 0f, 1f);

    protected virtual void InternalSetValue(float value)
    {
        if (FillingImage != null)
            FillingImage.FillAmount = value;
    }

    protected virtual void OnValueChanged(float value) { }
}
