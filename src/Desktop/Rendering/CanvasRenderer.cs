/*
 * Turns the world's active canvases into painter calls, one flat draw list per canvas. Render
 * collects the list, picks a scaler that maps canvas units to pixels, and passes the items to
 * Draw, which hands images to DrawImage and texts to DrawText. Screen-space canvases share one
 * scaler for all their items, while world-space ones get a scaler per element from TryWorldScaler.
 * The scaler lives in the shared painter, so it must be set before the item it applies to is
 * drawn. The item list, the fan buffer and the fitted text sizes are kept between frames.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using FarmFactory.Engine;
using Raylib_cs;
using EngineFill = FarmFactory.Engine.FillMethod;
using RlColor = Raylib_cs.Color;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// Draws every active canvas of the world in sort order with the <see cref="UiPainter"/>. Screen-space
/// canvases use the canvas's own scale (the one its hit tests use); world-space ones map each element's rect
/// onto the screen box of its projected corners.
/// </summary>
public sealed class CanvasRenderer
{
    /// <summary>
    /// Alpha 70 is the strongest a shadow gets; DrawImage scales it down by the group's and the
    /// image's own opacity.
    /// </summary>
    private static readonly RlColor ShadowColor = new(0, 0, 0, 70);

    /// <summary>
    /// Scratch list reused by every canvas in turn, so its contents are valid only within one pass
    /// of the loop in Render.
    /// </summary>
    private readonly List<UiDrawItem> _items = new(256);
    /// <summary>
    /// Scratch points for radial fills. FillGeometry.Radial throws if the buffer is shorter than
    /// MaxRadialPoints.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[FillGeometry.MaxRadialPoints];

    public void Render(RenderContext ctx, World world)
    {
        var ui = ctx.Ui;
        var canvases = world.Canvases;
        Camera? camera = null;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled)
                continue;
            _items.Clear();
            UiTree.CollectDrawList(canvas, _items);
            if (_items.Count == 0)
                continue;

            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                // The offset is zero because a screen-space canvas starts at the window's corner,
                // so one scaler serves the whole list.
                ui.UseScaler(new UiScaler(canvas.Scale, Vector2.Zero, canvas.Size));
                foreach (var item in _items)
                    Draw(ui, item);
                continue;
            }

            // The camera is looked up when the first world-space canvas with items needs it, then
            // kept for the rest of the frame. Without a main camera these canvases are skipped,
            // but screen-space ones still draw.
            camera ??= Camera.Main;
            if (camera is null)
                continue;
            foreach (var item in _items)
            {
                if (TryWorldScaler(canvas, camera, item.Rect, out var scaler))
                {
                    ui.UseScaler(scaler);
                    Draw(ui, item);
                }
            }
        }
        // The loop leaves the painter on the last scaler used, so it is set up for the window size
        // again before anyone else draws through ctx.Ui.
        ui.BeginFrame(ctx.Width, ctx.Height);
    }

    // The element's rect lands on the screen box spanned by its projected corners.
    private static bool TryWorldScaler(Canvas canvas, Camera camera, UiRectangle r, out UiScaler scaler)
    {
        scaler = default;
        // An empty rect has nothing to show, and its width is the divisor of the scale below.
        if (r.Width <= 0f || r.Height <= 0f)
            return false;
        // The box starts inside out, so the first corner replaces both limits.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Bit pattern of the corners: odd i takes the right edge, and i of 2 or 3 takes the
            // far Y edge.
            var corner = new Vector2(i % 2 == 0 ? r.X : r.X + r.Width, i < 2 ? r.Y : r.Y + r.Height);
            Vector3 s = camera.WorldToScreenPoint(canvas.CanvasToWorld(corner));
            // One corner at or before the near plane drops the whole element, since its projection
            // would not give a usable box.
            if (s.Z <= camera.NearClip)
                return false;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        // The scale comes from the box's width alone and is used for both axes, so a canvas seen
        // at an angle keeps its proportions instead of being skewed. The negated test below also
        // rejects NaN.
        float scale = (max.X - min.X) / r.Width;
        if (!(scale > 1e-4f))
            return false;
        // The offset is chosen so that the rect's own corner lands on min. With r.X = 100, r.Width
        // = 200 and a box from 400 to 500, the scale is 0.5 and the offset 350, and 100 * 0.5 +
        // 350 = 400. The last argument is the screen size in canvas units.
        scaler = new UiScaler(scale, min - new Vector2(r.X, r.Y) * scale, new Vector2(Screen.Width, Screen.Height) / scale);
        return true;
    }

    /// <summary>
    /// Dispatches on the graphic's type; anything other than an image or a text draws nothing.
    /// </summary>
    private void Draw(UiPainter ui, in UiDrawItem item)
    {
        var rect = new UiRect(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
        var color = SceneRenderer.ToRaylib(item.Color);
        switch (item.Graphic)
        {
            case UiImage image:
                // Dividing by the graphic's own alpha leaves the part that comes from its group:
                // 0.4 / 0.8 = 0.5. Outlines and shadows have colours of their own and need just
                // that part. The floor avoids dividing by zero for a fully transparent graphic.
                DrawImage(ui, image, rect, color, item.Alpha / MathF.Max(image.Color.a, 1e-6f), item.Scale);
                break;
            case UiText text:
                DrawText(ui, text, rect, color, item.Alpha / MathF.Max(text.Color.a, 1e-6f), item.Scale);
                break;
        }
    }

    private void DrawImage(UiPainter ui, UiImage image, UiRect rect, RlColor color, float groupAlpha, float scale)
    {
        if (image.Shadow)
        {
            // The drop is 5% of the shorter side but at least 6: a 300 by 200 image gets 10, a 200
            // by 100 one gets 6.
            float off = MathF.Max(6f, MathF.Min(rect.Width, rect.Height) * 0.05f);
            var shadow = ColorUtil.WithAlpha(ShadowColor, groupAlpha * (color.A / 255f));
            // The shadow may be trimmed only if the image hides what lies under it, which a
            // translucent or partly filled image does not.
            bool opaque = color.A == 255 && !(image.Type == UiImageType.Filled && image.FillAmount < 1f);
            Shape(ui, image, ShadowRect(image.Shape, rect, Radius(image, rect, scale), off, opaque), shadow, scale);
        }

        // A full fill takes the plain path, so Filled sees only amounts below 1.
        if (image.Type == UiImageType.Filled && image.FillAmount < 1f)
            Filled(ui, image, rect, color, scale);
        else
            Shape(ui, image, rect, color, scale);

        // The outline is drawn last, over the body, and follows the full rect even when the fill
        // is partial. Icons get none.
        if (image.OutlineColor is { } oc && image.OutlineWidth > 0f && image.Shape != UiShape.Icon)
        {
            var outline = SceneRenderer.ToRaylib(oc.WithAlpha(oc.a * groupAlpha));
            float w = image.OutlineWidth * scale;
            switch (image.Shape)
            {
                case UiShape.Circle:
                    {
                        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
                        // An outline wider than the radius would make the inner radius negative;
                        // at 0 the ring becomes a disc.
                        ui.Ring(rect.Centre, MathF.Max(0f, r - w), r, outline);
                        break;
                    }
                case UiShape.RoundedRectangle:
                    ui.RoundedRectOutline(rect, Radius(image, rect, scale), w, outline);
                    break;
                default:
                    ui.RectOutline(rect, w, outline);
                    break;
            }
        }
    }

    /// <summary>
    /// Where to draw the shadow of a shape moved down by <paramref name="offset"/>. Under an opaque rectangle
    /// (square or rounded) only the band from its bottom corners down shows: the same bottom, started inside the
    /// shape's straight sides, paints exactly the visible pixels, and the rest would be shaded only to be covered.
    /// </summary>
    internal static UiRect ShadowRect(UiShape shape, UiRect rect, float radius, float offset, bool opaqueAbove)
    {
        var full = new UiRect(rect.X, rect.Y + offset, rect.Width, rect.Height);
        if (!opaqueAbove || shape is not (UiShape.Rectangle or UiShape.RoundedRectangle))
            return full;
        float r = shape == UiShape.Rectangle ? 0f : radius;
        // The band's top corners must sit where the shape has straight sides, and the shadow's own top
        // corners above the band.
        if (rect.Height < 3f * r || rect.Height < 2f * r + offset)
            return full;
        // The band is 2r + offset high, which leaves room for the same corner radius when Shape
        // clamps it again. With Y = 0, height 100, r = 20 and offset 6 it runs from 60 to 106.
        // With square corners r is 0, and just the 6 pixel strip below the shape remains.
        float top = rect.Y + rect.Height - 2f * r;
        return new UiRect(rect.X, top, rect.Width, rect.Y + rect.Height + offset - top);
    }

    /// <summary>
    /// Corner radius in pixels, capped at half the shorter side so that opposite corners cannot
    /// overlap: 40 on a 60 by 200 rect becomes 30.
    /// </summary>
    private static float Radius(UiImage image, UiRect rect, float scale) =>
        Math.Clamp(image.CornerRadius * scale, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);

    private static void Shape(UiPainter ui, UiImage image, UiRect rect, RlColor color, float scale)
    {
        switch (image.Shape)
        {
            case UiShape.Rectangle: ui.Rect(rect, color); break;
            case UiShape.RoundedRectangle: ui.RoundedRect(rect, Radius(image, rect, scale), color); break;
            case UiShape.Circle: ui.Circle(rect.Centre, MathF.Min(rect.Width, rect.Height) * 0.5f, color); break;
            case UiShape.Icon:
                // An icon without a counterpart in ToIcon gives null and draws nothing.
                if (ToIcon(image.Icon) is IconKind kind)
                    ui.Icon(kind, rect, color);
                break;
        }
    }

    private void Filled(UiPainter ui, UiImage image, UiRect rect, RlColor color, float scale)
    {
        float amount = image.FillAmount;
        if (amount <= 0f)
            return;
        if (image.FillMethod == EngineFill.Radial360)
        {
            // The double modulo keeps negative origins in range: -1 becomes 3, and 5 becomes 1.
            int quarter = ((image.FillOrigin % 4) + 4) % 4;
            if (image.Shape == UiShape.Circle)
            {
                // Angle 0 points right, so -90 is 12 o'clock, and each quarter moves the start 90
                // degrees clockwise.
                float start = -90f + 90f * quarter;
                ui.CircleSector(rect.Centre, MathF.Min(rect.Width, rect.Height) * 0.5f, start, start + 360f * amount, color);
                return;
            }
            // An amount of 0.25 gives four points: the centre, the top middle, the top right
            // corner and the right middle, hence two triangles.
            int n = FillGeometry.Radial(amount, _fan);
            for (int i = 0; i < n; i++)
            {
                // A quarter turn clockwise on a y-down screen: (dx, dy) -> (-dy, dx).
                Vector2 d = _fan[i] - new Vector2(0.5f);
                for (int q = 0; q < quarter; q++)
                    d = new Vector2(-d.Y, d.X);
                // Turning happens around the centre of the unit square, before stretching to the
                // rect, so the wedge still ends on the edges when the rect is not square.
                _fan[i] = new Vector2(rect.X + (0.5f + d.X) * rect.Width, rect.Y + (0.5f + d.Y) * rect.Height);
            }
            for (int i = 1; i < n - 1; i++)
                ui.Triangle(_fan[0], _fan[i], _fan[i + 1], color);
            return;
        }
        // The engine's enum and the local one are separate types. Radial fills have returned by
        // now, which matters because Linear throws for them.
        var method = image.FillMethod == EngineFill.Vertical ? FillMethod.Vertical : FillMethod.Horizontal;
        // Origin 1 fills from the far end: a horizontal 0.25 on a 200 wide rect covers the last
        // 50, from 150.
        UiRect f = FillGeometry.Linear(method, amount, reverse: image.FillOrigin == 1);
        var part = new UiRect(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height, f.Width * rect.Width, f.Height * rect.Height);
        // The shape is fitted to the filled part, not clipped by it, so the corner radius is
        // clamped again: 20 on a part 10 wide becomes 5.
        Shape(ui, image, part, color, scale);
    }

    // The size auto-shrink settled on for a text, kept until its text, font size or rect changes.
    private sealed class FittedSize
    {
        public string? Text;
        /// <summary>
        /// FontSize is the requested size after scaling and part of the key; Size is the result.
        /// </summary>
        public float FontSize, Width, Height, Size;
        public bool Bold, Rich, Wrap;
    }

    /// <summary>
    /// Keyed by the text object itself and holding it weakly, so entries go away with their texts
    /// and need no cleanup.
    /// </summary>
    private readonly ConditionalWeakTable<UiText, FittedSize> _fitted = new();

    private float ShrunkSize(UiPainter ui, UiText text, UiRect rect, float size)
    {
        if (!text.AutoShrink || rect.Width <= 0f)
            return size;
        var fit = _fitted.GetOrCreateValue(text);
        // Every input of the measurement must be compared here and stored below; one left out
        // would keep a stale size. A new entry has a null Text, which cannot match because
        // DrawText returns early on empty text.
        if (fit.Text == text.Text && fit.FontSize == size && fit.Width == rect.Width && fit.Height == rect.Height
            && fit.Bold == text.Bold && fit.Rich == text.RichText && fit.Wrap == text.WordWrap)
            return fit.Size;

        float fitted = text.WordWrap ? WrappedFit(ui, text, rect, size) : LineFit(ui, text, rect, size);
        fit.Text = text.Text; fit.FontSize = size; fit.Width = rect.Width; fit.Height = rect.Height;
        fit.Bold = text.Bold; fit.Rich = text.RichText; fit.Wrap = text.WordWrap; fit.Size = fitted;
        return fitted;
    }

    // Unwrapped lines scale linearly with the size.
    private static float LineFit(UiPainter ui, UiText text, UiRect rect, float size)
    {
        float width = ui.MeasureText(text.Text, size, text.Bold, text.RichText).X;
        return width > rect.Width ? size * rect.Width / width : size;
    }

    // Wrapped height jumps as words move between lines, so the largest size that fits is searched for.
    private static float WrappedFit(UiPainter ui, UiText text, UiRect rect, float size)
    {
        if (Fits(ui, text, rect, size))
            return size;
        // Bisection: hi has always failed, and lo is the largest size seen to fit, or 0 if none
        // has. Twelve halvings narrow the gap to size / 4096, about 0.016 for size 64.
        float lo = 0f, hi = size;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(ui, text, rect, mid)) lo = mid;
            else hi = mid;
        }
        // When not even the smallest size tried fits, that one is as close as it gets.
        return lo > 0f ? lo : hi;
    }

    private static bool Fits(UiPainter ui, UiText text, UiRect rect, float size)
    {
        // A size that splits a word counts as too large even if the height fits. A rect without
        // height sets no height limit, and the small margin absorbs rounding.
        Vector2 total = ui.MeasureText(text.Text, size, text.Bold, text.RichText, rect.Width, out bool brokeWord);
        return !brokeWord && (rect.Height <= 0f || total.Y <= rect.Height + 1e-3f);
    }

    private void DrawText(UiPainter ui, UiText text, UiRect rect, RlColor color, float groupAlpha, float scale)
    {
        if (string.IsNullOrEmpty(text.Text))
            return;
        // The font size is in canvas units, so the item's scale is applied before fitting to the
        // already scaled rect.
        float size = ShrunkSize(ui, text, rect, text.FontSize * scale);
        var (align, valign) = text.Alignment switch
        {
            TextAnchor.UpperLeft => (TextAlign.Left, TextVAlign.Top),
            TextAnchor.UpperCenter => (TextAlign.Centre, TextVAlign.Top),
            TextAnchor.UpperRight => (TextAlign.Right, TextVAlign.Top),
            TextAnchor.MiddleLeft => (TextAlign.Left, TextVAlign.Middle),
            TextAnchor.MiddleRight => (TextAlign.Right, TextVAlign.Middle),
            TextAnchor.LowerLeft => (TextAlign.Left, TextVAlign.Bottom),
            TextAnchor.LowerCenter => (TextAlign.Centre, TextVAlign.Bottom),
            TextAnchor.LowerRight => (TextAlign.Right, TextVAlign.Bottom),
            _ => (TextAlign.Centre, TextVAlign.Middle),
        };
        if (text.OutlineColor is { } oc)
        {
            var outline = SceneRenderer.ToRaylib(oc.WithAlpha(oc.a * groupAlpha));
            // The outline is 5% of the fitted size but at least 1.5: size 64 gives 3.2, size 20
            // gives 1.5.
            float o = MathF.Max(1.5f, size * 0.05f);
            // Eight copies, 45 degrees apart, are drawn before the body so that it covers their
            // middle. Run colours are off so that coloured spans do not tint the outline.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var shifted = new UiRect(rect.X + MathF.Cos(a) * o, rect.Y + MathF.Sin(a) * o, rect.Width, rect.Height);
                ui.Text(text.Text, shifted, size, outline, align, valign, text.Bold, text.RichText, runColors: false, wrap: text.WordWrap);
            }
        }
        ui.Text(text.Text, rect, size, color, align, valign, text.Bold, text.RichText, wrap: text.WordWrap);
    }

    /// <summary>
    /// Maps engine icons to the painter's; null means there is nothing to draw, and Shape relies on
    /// it.
    /// </summary>
    internal static IconKind? ToIcon(UiIcon icon) => icon switch
    {
        UiIcon.Coin => IconKind.Coin,
        UiIcon.ArrowLeft => IconKind.ArrowLeft,
        UiIcon.ArrowRight => IconKind.ArrowRight,
        UiIcon.Lock => IconKind.Lock,
        UiIcon.Star => IconKind.Star,
        UiIcon.Check => IconKind.Check,
        UiIcon.Cross => IconKind.Cross,
        UiIcon.Heart => IconKind.Heart,
        UiIcon.Gear => IconKind.Gear,
        UiIcon.Pause => IconKind.Pause,
        UiIcon.Sound => IconKind.Sound,
        UiIcon.Music => IconKind.Music,
        UiIcon.Vibrate => IconKind.Vibrate,
        _ => null,
    };
}
