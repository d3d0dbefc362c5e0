using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// Placement of a UI object inside its parent's rect, in canvas pixels (y down). Anchors are fractions of the
/// parent rect ((0,0) top-left, (1,1) bottom-right); the rect's size is the anchors' span plus
/// <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from the point
/// the pivot picks between the anchors. The transform's local x/y scale then scales the rect (and everything
/// under it) around the pivot, which is what punch and pop tweens on UI rely on.
/// A parent without a UiRect passes its parent's rect through unchanged.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Nearest canvas on this object or a parent.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The rect in canvas pixels, after the scales of this object and its UI parents.</summary>
    public UiRectangle GetCanvasRect() => SpaceOf(Transform).CanvasRect;

    /// <summary>Layout size before any scale. Setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => SpaceOf(Transform).Layout.Size;
        set
        {
            var parent = ParentSpace(Transform).Layout.Size;
            SizeDelta = value - (AnchorMax - AnchorMin) * parent;
        }
    }

    /// <summary>Fills the parent: anchors 0..1, no size delta, no offset.</summary>
    public UiRect SetStretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>
    /// Pins the rect to one point of the parent with a fixed size. Pivot = anchor, so (0,0) with position (20,20)
    /// is a 20 px inset from the top-left and (0.5,1) with (0,-40) floats 40 px above the bottom edge.
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    internal static UiSpace SpaceOf(Transform t)
    {
        var canvas = t.Object.GetComponent<Canvas>();
        if (canvas != null) return canvas.RootSpace();
        var parent = ParentSpace(t);
        var rect = t.Object.GetComponent<UiRect>();
        return rect != null ? parent.Child(rect) : parent;
    }

    // Outside any canvas the tree lays out as if under a default screen-space canvas.
    static UiSpace ParentSpace(Transform t)
    {
        if (t.Parent != null) return SpaceOf(t.Parent);
        var size = Canvas.CanvasSizeFor(Screen.Width, Screen.Height);
        return UiSpace.Root(new UiRectangle(0f, 0f, size.X, size.Y));
    }
}

/// <summary>
/// A node's layout rect (unscaled canvas pixels) and the per-axis affine map, canvas = Offset + Factor × layout,
/// that the scales of it and its parents add up to.
/// </summary>
internal readonly struct UiSpace
{
    public readonly UiRectangle Layout;
    public readonly Vector2 Offset;
    public readonly Vector2 Factor;

    UiSpace(UiRectangle layout, Vector2 offset, Vector2 factor)
    {
        Layout = layout; Offset = offset; Factor = factor;
    }

    public static UiSpace Root(UiRectangle rect) => new(rect, Vector2.Zero, Vector2.One);

    public UiRectangle CanvasRect => UiRectangle.FromCorners(Offset + Factor * Layout.Min, Offset + Factor * Layout.Max);

    public UiSpace Child(UiRect r)
    {
        var p = Layout;
        var aMin = p.Min + r.AnchorMin * p.Size;
        var aMax = p.Min + r.AnchorMax * p.Size;
        var size = aMax - aMin + r.SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition;
        var min = pivotPos - r.Pivot * size;
        var ls = r.Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        // Scaling around the pivot inside the parent's map: parent(pivot + (x - pivot) * s).
        return new UiSpace(new UiRectangle(min.X, min.Y, size.X, size.Y), Offset + Factor * pivotPos * (Vector2.One - s), Factor * s);
    }
}
