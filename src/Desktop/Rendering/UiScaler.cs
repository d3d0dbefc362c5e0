using System.Numerics;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// Maps the 1080×1920 reference canvas that UI is authored on to the actual window.
/// The scale blends, in log space, between matching the window's width (match 0) and its height
/// (match 1): scale = (w/1080)^(1-m) · (h/1920)^m. The default, <see cref="FitInside"/>, instead uses
/// min(w/1080, h/1920) so the whole canvas always stays visible, letterboxed on the longer side.
/// The canvas is centred in the window; <see cref="CanvasSize"/> is how many reference units the
/// window spans, so anchored layouts can use the extra room.
/// </summary>
public readonly struct UiScaler
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Match value meaning "fit inside" rather than a width/height blend.</summary>
    public const float FitInside = -1f;

    public float Scale { get; }
    /// <summary>Window pixels of the reference canvas's top-left corner.</summary>
    public Vector2 Offset { get; }
    /// <summary>The window's extent in reference units.</summary>
    public Vector2 CanvasSize { get; }

    public UiScaler(float windowWidth, float windowHeight, float match = FitInside)
    {
        windowWidth = MathF.Max(1f, windowWidth);
        windowHeight = MathF.Max(1f, windowHeight);
        float sw = windowWidth / ReferenceWidth, sh = windowHeight / ReferenceHeight;
        Scale = match < 0f
            ? MathF.Min(sw, sh)
            : MathF.Exp(float.Lerp(MathF.Log(sw), MathF.Log(sh), Math.Clamp(match, 0f, 1f)));
        CanvasSize = new Vector2(windowWidth / Scale, windowHeight / Scale);
        Offset = new Vector2(
            (windowWidth - ReferenceWidth * Scale) * 0.5f,
            (windowHeight - ReferenceHeight * Scale) * 0.5f);
    }

    /// <summary>A mapping decided elsewhere (a canvas's own scaling rule), so drawing and hit tests agree.</summary>
    public UiScaler(float scale, Vector2 offset, Vector2 canvasSize)
    {
        Scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        Offset = offset;
        CanvasSize = canvasSize;
    }

    public Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;
    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;
    public float ToScreen(float length) => length * Scale;

    public UiRect ToScreen(UiRect r)
    {
        var p = ToScreen(new Vector2(r.X, r.Y));
        return new UiRect(p.X, p.Y, r.Width * Scale, r.Height * Scale);
    }
}

/// <summary>An axis-aligned rectangle with y growing downward, in whatever units the caller uses.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}
