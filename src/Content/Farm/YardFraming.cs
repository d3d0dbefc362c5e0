using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content.Farm;

/// <summary>
/// Frames a yard for a window: how far back the camera stands (keeping its angle) and how far its picture is
/// shifted, so the whole yard fills the part of the screen that the overlay leaves free.
/// </summary>
public static class YardFraming
{
    /// <summary>What must be seen of a yard, in the yard's own space: pen and fence, factory with its roof, the belt.</summary>
    public static readonly Vector3 ContentMin = new(-4.9f, 0f, -7.7f);
    public static readonly Vector3 ContentMax = new(5.4f, 4.6f, 8.2f);

    /// <summary>Where the camera sits relative to the yard and the lens shift that centres the yard in the free area.</summary>
    public readonly record struct Frame(Vector3 Offset, Vector2 LensShift, float Distance);

    /// <summary>
    /// The closest frame that shows the content box inside <paramref name="freePx"/> (window pixels, y down) of a
    /// <paramref name="screenPx"/> window. The camera stays straight above the yard's x: the row moves it along x.
    /// </summary>
    public static Frame Solve(Vector2 screenPx, UiRectangle freePx, float fieldOfView, Quaternion rotation)
    {
        float w = MathF.Max(1f, screenPx.X), h = MathF.Max(1f, screenPx.Y);
        // A small margin, so the fence is never flush with a panel.
        float margin = 0.02f * MathF.Min(w, h);
        float fx0 = (freePx.X + margin) / w * 2f - 1f, fx1 = (freePx.X + freePx.Width - margin) / w * 2f - 1f;
        float fyTop = 1f - (freePx.Y + margin) / h * 2f, fyBottom = 1f - (freePx.Y + freePx.Height - margin) / h * 2f;
        float freeW = MathF.Max(0.05f, fx1 - fx0), freeH = MathF.Max(0.05f, fyTop - fyBottom);

        var centre = new Vector3(0f, (ContentMin.Y + ContentMax.Y) / 2f, (ContentMin.Z + ContentMax.Z) / 2f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var inverse = Quaternion.Inverse(rotation);
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f), aspect = w / h;

        float lo = 2f, hi = 500f;
        for (int i = 0; i < 48; i++)
        {
            float mid = (lo + hi) / 2f;
            var b = Bounds(centre - forward * mid, inverse, tan, aspect);
            if (b.Fits && b.Max.X - b.Min.X <= freeW && b.Max.Y - b.Min.Y <= freeH) hi = mid;
            else lo = mid;
        }
        var offset = centre - forward * hi;
        var bounds = Bounds(offset, inverse, tan, aspect);
        var shift = new Vector2((fx0 + fx1) / 2f - (bounds.Min.X + bounds.Max.X) / 2f, (fyTop + fyBottom) / 2f - (bounds.Min.Y + bounds.Max.Y) / 2f);
        return new Frame(offset, shift, hi);
    }

    /// <summary>Normalised screen bounds of the content box seen from <paramref name="eye"/>; not fitting when a corner is behind it.</summary>
    static (Vector2 Min, Vector2 Max, bool Fits) Bounds(Vector3 eye, Quaternion inverse, float tan, float aspect)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? ContentMin.X : ContentMax.X,
                (i & 2) == 0 ? ContentMin.Y : ContentMax.Y,
                (i & 4) == 0 ? ContentMin.Z : ContentMax.Z);
            var local = Vector3.Transform(corner - eye, inverse);
            if (local.Z < 0.5f) return (min, max, false);
            var p = new Vector2(local.X / (local.Z * tan * aspect), local.Y / (local.Z * tan));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max, true);
    }
}

/// <summary>
/// Keeps the farm camera framed for the window: on a new screen size it works out the frame for the overlay's
/// free area, then holds the camera's height and depth there (the row only moves it along x) and its fog behind the yard.
/// </summary>
public sealed class YardFramer : Behaviour
{
    public Camera? camera;
    [NotCloned] int _width, _height;
    [NotCloned] YardFraming.Frame _frame;

    public YardFraming.Frame Current => _frame;

    protected override void OnStart() => Apply();
    protected override void OnLateTick() => Apply();

    void Apply()
    {
        if (camera == null) return;
        if (Screen.Width != _width || Screen.Height != _height)
        {
            _width = Screen.Width;
            _height = Screen.Height;
            _frame = FrameFor(_width, _height, camera.FieldOfView, camera.Transform.Rotation);
            camera.LensShift = _frame.LensShift;
            camera.FogStart = _frame.Distance + 6f;
            camera.FogEnd = _frame.Distance + 46f;
        }
        var t = camera.Transform;
        var p = t.Position;
        if (p.Y != _frame.Offset.Y || p.Z != _frame.Offset.Z) t.Position = new Vector3(p.X, _frame.Offset.Y, _frame.Offset.Z);
    }

    /// <summary>The frame of a window size: the overlay's free area for that size, in window pixels.</summary>
    public static YardFraming.Frame FrameFor(int width, int height, float fieldOfView, Quaternion rotation)
    {
        float scale = Canvas.ScaleFor(width, height);
        var free = HudLayout.For(Canvas.CanvasSizeFor(width, height)).Free;
        var px = new UiRectangle(free.X * scale, free.Y * scale, free.Width * scale, free.Height * scale);
        return YardFraming.Solve(new Vector2(width, height), px, fieldOfView, rotation);
    }
}
