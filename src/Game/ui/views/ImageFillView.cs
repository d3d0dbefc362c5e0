using System.Globalization;
using FarmFactory.Engine;

namespace Misc.VariableViews;

/// <summary>
/// Shows a value in 0..1 as the fill of an image, optionally with a "current / maximum" label.
/// Fill views fire no value events.
/// </summary>
public class ImageFillView : DirectionalFloatView
{
    public UiImage? FillingImage;

    public UiText? textLabel;

    protected override void OnCreated() => Prepare();

    protected virtual void Prepare()
    {
        if (FillingImage != null)
            FillingImage.Type = UiImageType.Filled;
    }

    public override void Clear()
    {
        if (FillingImage != null)
            FillingImage.FillAmount = 0f;
        SetValue(0f);
    }

    public void SetTextValue(int _currentValue, int _maxValue)
    {
        if (textLabel != null)
            textLabel.Text = FractionText(_currentValue, _maxValue);
    }

    /// <summary>
    /// Makes the labels "0 / max" to "max / max" ahead, for a bar about to count up to <paramref name="_maxValue"/>:
    /// its label then changes without a new text.
    /// </summary>
    public static void PrepareTextValues(int _maxValue)
    {
        if (_maxValue < 0 || _maxValue >= MaxPreparedRange || s_fractions.Count + _maxValue >= MaxFractionTexts) return;
        for (int i = 0; i <= _maxValue; i++) FractionText(i, _maxValue);
    }

    const int MaxPreparedRange = 5_000;
    // Enough for every yard's bar many times over; beyond it a text is made each time rather than kept.
    const int MaxFractionTexts = 20_000;
    static readonly Dictionary<long, string> s_fractions = new();

    static string FractionText(int current, int max)
    {
        long key = ((long)current << 32) | (uint)max;
        if (s_fractions.TryGetValue(key, out string? text)) return text;
        text = current.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        if (s_fractions.Count < MaxFractionTexts) s_fractions[key] = text;
        return text;
    }

    public void Reset() => FillingImage = GetComponentInChildren<UiImage>(true);

    protected override void InternalSetValue(float value)
    {
        if (FillingImage != null)
            FillingImage.FillAmount = value;
    }

    protected override void OnValueChanged(float value) { }
}

/// <summary>A full-circle radial fill.</summary>
public class CircleFillView : ImageFillView
{
    protected override void Prepare()
    {
        base.Prepare();
        if (FillingImage != null) FillingImage.FillMethod = FillMethod.Radial360;
    }
}

/// <summary>A half-circle fill: the radial sweep shows at most half a turn.</summary>
public class SemicircleFillView : CircleFillView
{
    protected override void InternalSetValue(float value) => base.InternalSetValue(value * 0.5f);
}

/// <summary>A fill that glides to its new value.</summary>
public class TweenImageFillView : ImageFillView
{
    /// <summary>Seconds, at least 0.</summary>
    public float _duration = 0.3f;
    public Ease _ease = Ease.Linear;
    [NotCloned] Tween? _fillingTween;

    public override void SetValue(float value) => SetValue(value, _duration, null);

    public void SetValue(float value, Action? onComplete) => SetValue(value, _duration, onComplete);

    /// <summary>Tweens the fill from where it is to <paramref name="value"/>, without normalising it.</summary>
    public void SetValue(float value, float duration, Action? onComplete)
    {
        _fillingTween?.Kill();
        var image = FillingImage;
        if (image == null) return;
        _fillingTween = Tweens.To(() => image.FillAmount, f => image.FillAmount = f, value, MathF.Max(0f, duration))
            .SetEase(_ease).SetUnscaled().SetTarget(image)
            .OnComplete(() =>
            {
                OnValueChanged(value);
                onComplete?.Invoke();
            });
    }

    public void SetValueInstantly(float value)
    {
        _fillingTween?.Kill();
        if (FillingImage != null) FillingImage.FillAmount = value;
        OnValueChanged(value);
    }

    protected override void OnDestroyed() => _fillingTween?.Kill();
}
