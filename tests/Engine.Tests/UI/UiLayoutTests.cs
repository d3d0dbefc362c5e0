/*
 * Checks the numbers the UI layout produces: rects from anchors, pivots and scale, the size of a
 * canvas for a given screen, and the order and content of the draw list. Tests build a small tree
 * under a canvas, set the layout inputs and read the results back straight away, without running a
 * frame. Rects are in canvas units, with the origin at the top left and y growing downwards. The
 * last test checks that cloned UI refers to its own components and not to the template's.
 */
using System.Numerics;

namespace FarmFactory.Engine.Tests.UI;

public class UiLayoutTests : UiTest
{
    /// <summary>
    /// At this screen size the canvas scale is 1, so canvas units and screen pixels coincide unless
    /// a test changes the screen.
    /// </summary>
    public UiLayoutTests() : base(1080, 1920) { }

    static UiImage Panel(Transform parent, string name) => UiFactory.CreateImage(parent, name, Color.White);

    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> rect on a 1080 × 1920 canvas
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 100, 490, 910, 100, 100)]
    [InlineData(0, 0, 0, 0, 0, 0, 20, 30, 200, 50, 20, 30, 200, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 100, 40, 970, 1870, 100, 40)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -40, -40, 20, 20, 1040, 1880)]
    [InlineData(0, 0, 1, 0, .5f, 0, 0, 100, -100, 200, 50, 100, 980, 200)]
    [InlineData(.5f, .5f, .5f, .5f, 0, 1, 10, 10, 100, 100, 550, 870, 100, 100)]
    [InlineData(0, .25f, 1, .75f, .5f, .5f, 0, 0, 0, 0, 0, 480, 1080, 960)]
    public void Rect_follows_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        // Size is the anchor span times the parent size plus the size delta. The pivot point sits
        // at the same fraction of the anchor span, moved by the anchored position. In the fifth
        // row the width is 1080 - 100 = 980 and x is 540 - 0.5 × 980 = 50. In the sixth, a pivot
        // of (0, 1) puts the bottom edge at 960 + 10, so y is 970 - 100 = 870.
        var canvas = UiFactory.CreateCanvas("c");
        var r = Panel(canvas.Transform, "p").Rect;
        r.AnchorMin = new(aMinX, aMinY);
        r.AnchorMax = new(aMaxX, aMaxY);
        r.Pivot = new(pivX, pivY);
        r.AnchoredPosition = new(posX, posY);
        r.SizeDelta = new(sdX, sdY);
        Assert.Equal(new UiRectangle(x, y, w, h), r.GetCanvasRect());
        Assert.Equal(new Vector2(w, h), r.Size);
    }

    [Fact]
    public void Scale_multiplies_the_rect_and_its_subtree_around_the_pivot()
    {
        var canvas = UiFactory.CreateCanvas("c");
        var parent = Panel(canvas.Transform, "parent").Rect;
        parent.AnchorMin = parent.AnchorMax = Vector2.Zero;
        parent.AnchoredPosition = new(200, 200);
        parent.SizeDelta = new(200, 200);               // layout (100, 100, 200 × 200), pivot at (200, 200)
        // Anchor and pivot both end up at the parent's bottom-right corner: 300 - 50 gives 250 on
        // each axis.
        var child = Panel(parent.Transform, "child").Rect.Place(Vector2.One, Vector2.Zero, new(50, 50));
        Assert.Equal(new UiRectangle(250, 250, 50, 50), child.GetCanvasRect());

        // Doubling happens around the pivot at (200, 200). The parent's edge at 100 moves to 200 -
        // 2 × 100 = 0, and the child's at 250 moves to 200 + 2 × 50 = 300.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new UiRectangle(0, 0, 400, 400), parent.GetCanvasRect());
        Assert.Equal(new UiRectangle(300, 300, 100, 100), child.GetCanvasRect());
        Assert.Equal(new Vector2(200, 200), parent.Size);   // layout size ignores scale

        // The child's pivot is its right edge, at x = 400 after the parent's scale. Mirroring
        // swings the rect to the other side of it, 400 to 500, and the corners must be put back in
        // order or the width would be -100.
        child.Transform.LocalScale = new Vector3(-1f, 1f, 1f); // a mirrored rect still has a positive width
        Assert.Equal(new UiRectangle(400, 300, 100, 100), child.GetCanvasRect());
    }

    [Fact]
    public void Setting_size_keeps_the_anchors_and_objects_without_a_rect_pass_the_parent_through()
    {
        var canvas = UiFactory.CreateCanvas("c");
        // A plain object with no UiRect stands between the canvas and the panel. Layout must look
        // past it and use the canvas as the parent rect.
        var holder = new SceneObject("holder");
        holder.Transform.SetParent(canvas.Transform, false);
        var r = Panel(holder.Transform, "p").Rect;
        r.AnchorMin = new(0, 0);
        r.AnchorMax = new(0.5f, 0);
        // The anchors already span half of 1080, which is 540, so a width of 600 leaves a delta of
        // 60. Vertically they span nothing, so the delta is the full 80.
        r.Size = new Vector2(600, 80);
        Assert.Equal(new Vector2(60, 80), r.SizeDelta);
        Assert.Equal(new Vector2(600, 80), r.Size);
        Assert.Same(canvas, r.Canvas);
    }

    [Theory]
    // screen, match -> scale, canvas size
    [InlineData(1080, 1920, 0.5f, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0.5f, 0.75f, 1440, 1440)]
    [InlineData(1920, 1080, 0.5f, 1f, 1920, 1080)]
    [InlineData(1080, 1080, 0f, 1f, 1080, 1080)]
    [InlineData(1080, 1080, 1f, 0.5625f, 1920, 1920)]
    public void Canvas_scale_matches_width_and_height_in_log_space(int w, int h, float match, float scale, float cw, float ch)
    {
        // The scale is (w / 1080)^(1 - match) × (h / 1920)^match. For 1080 × 1080 at 0.5 that is
        // the square root of 0.5625, or 0.75, and the canvas is 1080 / 0.75 = 1440 units wide. A
        // match of 0 follows the width alone and 1 the height alone.
        Assert.Equal(scale, Canvas.ScaleFor(w, h, Canvas.DefaultReferenceResolution, match), 4);
        var size = Canvas.CanvasSizeFor(w, h, Canvas.DefaultReferenceResolution, match);
        Assert.Equal(cw, size.X, 2);
        Assert.Equal(ch, size.Y, 2);

        // The same figures must come out of a live canvas, which takes its size from Screen.
        // Mapping the far corner back has to give the screen size again, such as 1440 × 0.75 =
        // 1080.
        Screen.Width = w;
        Screen.Height = h;
        var canvas = UiFactory.CreateCanvas("c");
        canvas.MatchWidthOrHeight = match;
        var full = UiFactory.CreatePanel(canvas.Transform, "full", Color.White).Rect.GetCanvasRect();
        Assert.Equal(cw, full.Width, 2);
        Assert.Equal(ch, full.Height, 2);
        var corner = canvas.CanvasToScreenPoint(full.Max);
        Assert.Equal(w, corner.X, 2);
        Assert.Equal(h, corner.Y, 2);
    }

    [Fact]
    public void Draw_list_is_depth_first_in_sibling_order_and_skips_hidden_graphics()
    {
        var canvas = UiFactory.CreateCanvas("c");
        var a = Panel(canvas.Transform, "a");
        Panel(a.Transform, "a1");
        Panel(canvas.Transform, "inactive").Object.SetActive(false);
        Panel(canvas.Transform, "disabled").Enabled = false;
        var faded = Panel(canvas.Transform, "faded");
        faded.Color = new Color(1, 1, 1, 0.5f);
        // Group alpha multiplies the colour's own alpha: 0.5 × 0.5 = 0.25.
        faded.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var hidden = Panel(canvas.Transform, "hidden");
        // Zero group alpha removes the whole subtree from the list, so "underHidden" must be
        // missing too.
        hidden.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        Panel(hidden.Transform, "underHidden");
        // A canvas nested in another keeps its graphics out of the outer canvas's list.
        var nested = UiFactory.CreateCanvas("nested");
        nested.Transform.SetParent(canvas.Transform, false);
        Panel(nested.Transform, "inNested");
        Panel(canvas.Transform, "last");
        // Moving "a" to the end carries its child along, so the pair comes after "last" with the
        // parent drawn first.
        a.Transform.SetAsLastSibling();

        var items = new List<UiDrawItem>();
        UiTree.CollectDrawList(canvas, items);
        Assert.Equal(new[] { "faded", "last", "a", "a1" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(0.25f, items[0].Alpha, 5);
        Assert.Equal(0.25f, faded.EffectiveAlpha, 5);
        Assert.Equal(a.Rect.GetCanvasRect(), items[2].Rect);
    }

    [Fact]
    public void A_scaled_parent_scales_what_its_graphics_draw()
    {
        var canvas = UiFactory.CreateCanvas("c");
        var card = Panel(canvas.Transform, "card");
        card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var inner = Panel(card.Transform, "inner");
        inner.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        Panel(canvas.Transform, "plain");

        var items = new List<UiDrawItem>();
        // Scales multiply down the tree, 0.5 × 0.8 = 0.4 for the inner panel, and must not leak
        // into the sibling that follows, which stays at 1.
        UiTree.CollectDrawList(canvas, items);
        // Text sizes, radii and outlines follow the scale the rects have.
        Assert.Equal(new[] { 0.5f, 0.4f, 1f }, items.Select(i => i.Scale));
    }

    [Fact]
    public void Instantiated_ui_keeps_its_own_rects()
    {
        var template = SceneObject.CreateTemplate("card");
        template.AddComponent<UiRect>();
        var button = UiFactory.CreateButton(template.Transform, "buy", "Buy", Color.Green);
        // Instantiating a component clones its object with the children and returns the matching
        // component on the copy. References inside the copied tree have to be redirected: a
        // TargetGraphic still pointing at the template's image would fail both Same checks below.
        var clone = W.Instantiate(button);
        Assert.NotSame(button, clone);
        Assert.Same(clone.Object.GetComponent<UiRect>(), ((UiImage)clone.TargetGraphic!).Rect);
        Assert.Same(clone.Object.GetComponent<UiImage>(), clone.TargetGraphic);
        Assert.Equal("Buy", clone.GetComponentInChildren<UiText>()!.Text);
    }
}
