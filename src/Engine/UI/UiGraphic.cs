namespace FarmFactory.Engine;

/// <summary>Something drawn on a canvas. Its object's <see cref="UiRect"/> gives the rect (added when missing).</summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Takes part in pointer hit tests (and so blocks presses from reaching what lies behind).</summary>
    public bool RaycastTarget = true;

    [NotCloned] UiRect? _rect;

    public UiRect Rect => _rect is { destroyed: false } r ? r : _rect = Object.GetOrAddComponent<UiRect>();

    /// <summary>Colour alpha times the alpha of every canvas group on this object and its parents.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Color.a;
            for (var t = Transform; t != null; t = t.Parent) a *= UiTree.GroupAlpha(t.Object);
            return a;
        }
    }

    protected internal override void OnCreated() => _ = Rect;
}

public enum UiShape { Rectangle, RoundedRectangle, Circle, Icon }

/// <summary>Built-in vector icons the renderer draws for <see cref="UiShape.Icon"/>.</summary>
public enum UiIcon { None, Coin, ArrowLeft, ArrowRight, Lock, Star, Check, Cross, Heart, Gear, Pause, Sound, Music, Vibrate }

public enum UiImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A flat shape or icon, optionally partly filled (progress bars, cooldown dials).</summary>
public sealed class UiImage : UiGraphic
{
    public UiShape Shape = UiShape.Rectangle;
    /// <summary>Canvas pixels, for <see cref="UiShape.RoundedRectangle"/>; the renderer caps it at half the short side.</summary>
    public float CornerRadius = 24f;
    public UiIcon Icon;
    public UiImageType Type = UiImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>
    /// Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 top, 1 right, 2 bottom, 3 left, sweeping clockwise.
    /// </summary>
    public int FillOrigin;
    float _fillAmount = 1f;
    public Color? OutlineColor;
    /// <summary>Canvas pixels; no outline is drawn when 0 or when <see cref="OutlineColor"/> is null.</summary>
    public float OutlineWidth;
    /// <summary>A soft drop shadow under the shape.</summary>
    public bool Shadow;

    /// <summary>Share of the shape drawn when <see cref="Type"/> is Filled, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label. Not a raycast target by default, so text over a button never swallows its press.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";
    /// <summary>Canvas pixels (line height of the font at this size).</summary>
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Honour &lt;b&gt;, &lt;color=#RRGGBB&gt; and &lt;size=N&gt; tags.</summary>
    public bool RichText = true;
    public bool Bold;
    public Color? OutlineColor;
    /// <summary>Break lines at word boundaries to fit the rect's width (a word wider than the rect is split).</summary>
    public bool WordWrap = true;
    /// <summary>
    /// Shrink the font, never grow it, until the text fits: the widest line within the rect's width, and when
    /// wrapping, the lines within its height without splitting a word.
    /// </summary>
    public bool AutoShrink;

    public UiText() => RaycastTarget = false;
}
