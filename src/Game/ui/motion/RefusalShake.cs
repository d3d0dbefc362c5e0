using System.Numerics;
using FarmFactory.Engine;

namespace Main.UI.Motion;

/// <summary>
/// "Not enough": shakes a rect from side to side and flashes its graphics red for <see cref="seconds"/> of real
/// time, then puts both back as they were. Playing it again during a shake starts it over from the rest pose.
/// </summary>
public sealed class RefusalShake : Behaviour
{
    public UiRect? target;
    public UiGraphic[] tint = [];
    public Color refusedColor = Color.FromHex("#E63946");
    public float seconds = 0.45f;
    public float amplitude = 18f;

    [NotCloned] float _age = -1f;
    [NotCloned] Vector2 _rest;
    [NotCloned] Color[] _colors = [];

    public bool IsShaking => _age >= 0f;

    public void Play()
    {
        if (_age < 0f)
        {
            _rest = target?.AnchoredPosition ?? Vector2.Zero;
            _colors = new Color[tint.Length];
            for (int i = 0; i < tint.Length; i++) _colors[i] = tint[i] != null ? tint[i].Color : default;
        }
        _age = 0f;
    }

    protected override void OnTick()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        float k = _age >= seconds ? 0f : 1f - _age / seconds;
        if (target != null) target.AnchoredPosition = _rest + new Vector2(amplitude * k * MathF.Sin(_age * 60f), 0f);
        for (int i = 0; i < tint.Length; i++)
            if (tint[i] != null && tint[i].IsAlive) tint[i].Color = Color.Lerp(_colors[i], refusedColor, k);
        if (k <= 0f) _age = -1f;
    }

    protected override void OnDisabled()
    {
        if (_age < 0f) return;
        _age = seconds;
        OnTick();
    }
}
