namespace FarmFactory.Engine;

/// <summary>One graphic to draw: its rect in canvas pixels and its alpha after canvas groups.</summary>
public readonly struct UiDrawItem
{
    public readonly UiGraphic Graphic;
    public readonly UiRectangle Rect;
    public readonly float Alpha;
    /// <summary>How much the scales of the graphic's object and its UI parents enlarge it: text sizes, radii and outlines follow.</summary>
    public readonly float Scale;

    public UiDrawItem(UiGraphic graphic, UiRectangle rect, float alpha, float scale = 1f)
    {
        Graphic = graphic; Rect = rect; Alpha = alpha; Scale = scale;
    }

    /// <summary>The graphic's colour with <see cref="Alpha"/> in place of its own.</summary>
    public Color Color => Graphic.Color.WithAlpha(Alpha);
}

/// <summary>Walks a canvas's tree for drawing and hit testing, in one pass per frame without allocating.</summary>
public static class UiTree
{
    /// <summary>
    /// Appends the canvas's visible graphics in draw order: depth first, parents before children, siblings in
    /// order, an object's graphics in component order. Skips inactive objects, disabled graphics, anything whose
    /// alpha comes to 0, and nested canvases (they are collected on their own).
    /// </summary>
    public static void CollectDrawList(Canvas canvas, List<UiDrawItem> results)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(results);
        if (!canvas.IsActiveAndEnabled) return;
        float alpha = 1f;
        for (var p = canvas.Transform.Parent; p != null; p = p.Parent) alpha *= GroupAlpha(p.Object);
        Collect(canvas.Transform, canvas.RootSpace(), alpha, results, true);
    }

    static void Collect(Transform t, in UiSpace parentSpace, float parentAlpha, List<UiDrawItem> results, bool root)
    {
        var o = t.Object;
        if (!o.ActiveSelf || o.destroyed) return;
        if (!root && o.GetComponent<Canvas>() != null) return;
        float alpha = parentAlpha * GroupAlpha(o);
        if (alpha <= 0f) return;
        var space = root ? parentSpace : Enter(o, parentSpace);

        var comps = o.components;
        UiRectangle rect = default;
        bool haveRect = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || g.destroyed || !g.Enabled) continue;
            float a = g.Color.a * alpha;
            if (a <= 0f) continue;
            if (!haveRect) { rect = space.CanvasRect; haveRect = true; }
            results.Add(new UiDrawItem(g, rect, a, MathF.Abs(space.Factor.Y)));
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], space, alpha, results, false);
    }

    /// <summary>
    /// Topmost raycast-target graphic of one canvas under a canvas point: the draw order walked backwards.
    /// Subtrees under a canvas group that does not block raycasts are skipped.
    /// </summary>
    internal static UiGraphic? HitTest(Canvas canvas, System.Numerics.Vector2 canvasPoint)
    {
        for (var p = canvas.Transform.Parent; p != null; p = p.Parent)
            if (!BlocksRaycasts(p.Object)) return null;
        return Hit(canvas.Transform, canvas.RootSpace(), canvasPoint, true);
    }

    static UiGraphic? Hit(Transform t, in UiSpace parentSpace, System.Numerics.Vector2 point, bool root)
    {
        var o = t.Object;
        if (!o.ActiveSelf || o.destroyed) return null;
        if (!root && o.GetComponent<Canvas>() != null) return null;
        if (!BlocksRaycasts(o)) return null;
        var space = root ? parentSpace : Enter(o, parentSpace);

        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], space, point, false);
            if (hit != null) return hit;
        }
        var comps = o.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not UiGraphic g || g.destroyed || !g.Enabled || !g.RaycastTarget) continue;
            if (space.CanvasRect.Contains(point)) return g;
        }
        return null;
    }

    static UiSpace Enter(SceneObject o, in UiSpace parent)
    {
        var rect = o.GetComponent<UiRect>();
        return rect != null ? parent.Child(rect) : parent;
    }

    internal static float GroupAlpha(SceneObject o)
    {
        float a = 1f;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { destroyed: false } g) a *= Math.Clamp(g.Alpha, 0f, 1f);
        return a;
    }

    static bool BlocksRaycasts(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { destroyed: false, BlocksRaycasts: false }) return false;
        return true;
    }

    /// <summary>False when a canvas group on the object or a parent turns interaction off.</summary>
    public static bool GroupsInteractable(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { destroyed: false, Interactable: false }) return false;
        }
        return true;
    }
}
