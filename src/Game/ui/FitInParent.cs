using System.Numerics;
using FarmFactory.Engine;

namespace Main.UI;

/// <summary>
/// Shrinks its object (never grows it) so its rect, plus a margin, fits inside its parent's: a card designed
/// for a tall screen stays whole in a short landscape window.
/// </summary>
public sealed class FitInParent : Behaviour
{
    /// <summary>Canvas pixels kept free on each side.</summary>
    public float Margin = 24f;
    /// <summary>Canvas pixels kept free above, besides the margin (a screen's top row of labels); the object sits centred below them.</summary>
    public float Top;

    protected override void OnStart() => Fit();

    protected override void OnLateTick() => Fit();

    public void Fit()
    {
        var rect = GetComponent<UiRect>();
        var parent = Transform.Parent;
        var parentRect = parent?.Object.GetComponent<UiRect>();
        if (rect == null || parentRect == null) return;
        var room = parentRect.Size - new Vector2(2f * Margin, 2f * Margin + Top);
        var size = rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        float s = Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), 0.1f, 1f);
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Top > 0f) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, Top / 2f);
    }
}
