using System.Numerics;

namespace FarmFactory.Engine;

public enum CanvasRenderMode
{
    /// <summary>Covers the screen; the transform is ignored.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the 3D scene, placed by the canvas object's transform.</summary>
    WorldSpace,
}

/// <summary>
/// Root of a UI tree. Screen-space canvases span the whole screen in reference pixels: the screen is scaled by
/// <c>scale = exp(lerp(ln(w / refW), ln(h / refH), match))</c>, so match 0 keeps the reference width, 1 keeps the
/// reference height and 0.5 weighs both (a 1080 × 1080 screen gets 0.75 and a 1440 × 1440 canvas). The axis not
/// matched grows or shrinks with the screen's aspect.
/// Every canvas is the root of its own tree, nested ones included: they draw and hit-test on their own.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);
    public const float DefaultMatch = 0.5f;

    public Vector2 ReferenceResolution = DefaultReferenceResolution;
    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight = DefaultMatch;
    /// <summary>Higher draws later, on top, and receives the pointer first.</summary>
    public int SortOrder;
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpace;
    /// <summary>World-space canvases: metres per canvas pixel (before the transform's scale).</summary>
    public float WorldUnitsPerPixel = 0.01f;

    [NotCloned] UiRect? _rect;

    /// <summary>The canvas's own rect; for world-space canvases its <see cref="UiRect.SizeDelta"/> is the canvas size and its pivot sits at the transform.</summary>
    public UiRect Rect => _rect is { destroyed: false } r ? r : _rect = Object.GetOrAddComponent<UiRect>();

    protected internal override void OnCreated()
    {
        var world = World.Current;
        world.canvases.Add(this);
        world.GetService(static w => new UiInputSystem(w));
        _ = Rect;
    }

    protected internal override void OnDestroyed() => World.Current.canvases.Remove(this);

    // ---------- scaling ----------

    public static float ScaleFor(int screenW, int screenH) => ScaleFor(screenW, screenH, DefaultReferenceResolution, DefaultMatch);

    public static float ScaleFor(int screenW, int screenH, Vector2 referenceResolution, float match)
    {
        float w = Math.Max(1, screenW), h = Math.Max(1, screenH);
        float refW = referenceResolution.X > 0f ? referenceResolution.X : 1f;
        float refH = referenceResolution.Y > 0f ? referenceResolution.Y : 1f;
        float m = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log(w / refW), logH = MathF.Log(h / refH);
        return MathF.Exp(logW + (logH - logW) * m);
    }

    /// <summary>The canvas size in reference pixels for a screen: the screen divided by <see cref="ScaleFor(int,int)"/>.</summary>
    public static Vector2 CanvasSizeFor(int screenW, int screenH) => CanvasSizeFor(screenW, screenH, DefaultReferenceResolution, DefaultMatch);

    public static Vector2 CanvasSizeFor(int screenW, int screenH, Vector2 referenceResolution, float match)
    {
        float s = ScaleFor(screenW, screenH, referenceResolution, match);
        return new Vector2(Math.Max(1, screenW) / s, Math.Max(1, screenH) / s);
    }

    /// <summary>Screen pixels to canvas pixels for a default canvas on the current <see cref="Screen"/>.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPx) => screenPx / ScaleFor(Screen.Width, Screen.Height);

    public static Vector2 CanvasToScreen(Vector2 canvasPx) => canvasPx * ScaleFor(Screen.Width, Screen.Height);

    /// <summary>This canvas's screen pixels per canvas pixel on the current screen (1 for world-space canvases).</summary>
    public float Scale => RenderMode == CanvasRenderMode.ScreenSpace
        ? ScaleFor(Screen.Width, Screen.Height, ReferenceResolution, MatchWidthOrHeight)
        : 1f;

    /// <summary>Size of the root rect in canvas pixels.</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.ScreenSpace)
                return CanvasSizeFor(Screen.Width, Screen.Height, ReferenceResolution, MatchWidthOrHeight);
            var r = Object.GetComponent<UiRect>();
            return r != null ? r.SizeDelta : ReferenceResolution;
        }
    }

    /// <summary>Screen pixels to this canvas's pixels, honouring its own reference resolution and match.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPx) => screenPx / Scale;

    public Vector2 CanvasToScreenPoint(Vector2 canvasPx) => canvasPx * Scale;

    /// <summary>
    /// World-space canvases: a canvas point to a world point. The root rect's pivot sits at the transform's position,
    /// canvas x runs along the transform's right and canvas y (down) against its up.
    /// </summary>
    public Vector3 CanvasToWorld(Vector2 canvasPx)
    {
        var size = Size;
        var pivot = Object.GetComponent<UiRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var local = new Vector3((canvasPx.X - size.X * pivot.X) * WorldUnitsPerPixel, -(canvasPx.Y - size.Y * pivot.Y) * WorldUnitsPerPixel, 0f);
        return Transform.TransformPoint(local);
    }

    /// <summary>Where a world point appears on a screen-space canvas (floating labels over 3D objects).</summary>
    public static Vector2 WorldToCanvasPoint(Camera cam, Vector3 world, Canvas screenCanvas)
    {
        var sp = cam.WorldToScreenPoint(world);
        return screenCanvas.ScreenToCanvasPoint(new Vector2(sp.X, sp.Y));
    }

    /// <summary>As <see cref="WorldToCanvasPoint"/>, false when the point is behind the camera (the result would mirror).</summary>
    public static bool TryWorldToCanvasPoint(Camera cam, Vector3 world, Canvas screenCanvas, out Vector2 canvasPoint)
    {
        var sp = cam.WorldToScreenPoint(world);
        canvasPoint = screenCanvas.ScreenToCanvasPoint(new Vector2(sp.X, sp.Y));
        return sp.Z > 0f;
    }

    internal UiSpace RootSpace()
    {
        var size = Size;
        return UiSpace.Root(new UiRectangle(0f, 0f, size.X, size.Y));
    }
}

/// <summary>
/// Fades and gates a UI subtree. Alpha multiplies every graphic below; <see cref="Interactable"/> false disables
/// buttons and toggles below; <see cref="BlocksRaycasts"/> false lets presses pass through the whole subtree.
/// Alpha does not affect raycasts: a clear full-screen image still blocks, which is what modal backdrops want.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
