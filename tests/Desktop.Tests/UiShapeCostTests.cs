/*
 * Checks two savings in drawing UI shapes: rounded corners use no more segments than the tolerance
 * needs, and a panel's shadow is cut down where the panel hides it. The shadow test compares the
 * full and the drawn rectangle point by point through Inside, ignoring points under the panel. The
 * last test covers shapes whose shadow has to stay whole.
 */
using System.Numerics;
using FarmFactory.Desktop.Rendering;
using UiShape = FarmFactory.Engine.UiShape;

namespace FarmFactory.Desktop.Tests;

public class UiShapeCostTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(8f)]
    [InlineData(15f)]
    [InlineData(40f)]
    [InlineData(120f)]
    [InlineData(5000f)]
    public void CornerSegments_AreTheFewestWithinTheTolerance(float radius)
    {
        int k = FillGeometry.CornerSegments(radius);
        Assert.InRange(k, FillGeometry.MinCornerSegments, FillGeometry.MaxCornerSegments);
        // Largest gap between the arc and its chord. A quarter circle in n segments has a
        // half-angle of 45° / n each, so radius 40 in 4 segments sags 40 * (1 - cos 11.25°), about
        // 0.77.
        static float Sag(float r, int segments) => r * (1f - MathF.Cos(MathF.PI / 4f / segments));
        // At the maximum the tolerance may be out of reach, and at the minimum one fewer isn't
        // allowed, so each check is skipped at its own limit.
        if (k < FillGeometry.MaxCornerSegments)
            Assert.True(Sag(radius, k) <= FillGeometry.CornerTolerance + 1e-4f, $"{k} segments sag {Sag(radius, k):0.000} px");
        if (k > FillGeometry.MinCornerSegments)
            Assert.True(Sag(radius, k - 1) > FillGeometry.CornerTolerance, $"{k - 1} segments would do");
    }

    /// <summary>
    /// Clamps the point to the rectangle spanned by the corner centres and measures how far it
    /// moved; with radius 0 it doesn't move at all. The radius must not exceed half of either side,
    /// or Math.Clamp throws.
    /// </summary>
    private static bool Inside(UiRect r, float radius, Vector2 p)
    {
        if (p.X < r.X || p.X > r.X + r.Width || p.Y < r.Y || p.Y > r.Y + r.Height)
            return false;
        float cx = Math.Clamp(p.X, r.X + radius, r.X + r.Width - radius);
        float cy = Math.Clamp(p.Y, r.Y + radius, r.Y + r.Height - radius);
        return Vector2.Distance(p, new Vector2(cx, cy)) <= radius;
    }

    // Rect, corner radius, shadow offset; whether the shadow may be trimmed.
    public static TheoryData<UiRect, float, float, bool> Panels => new()
    {
        { new UiRect(10f, 20f, 200f, 150f), 20f, 8f, true },    // a card
        { new UiRect(0f, 0f, 460f, 530f), 24f, 26f, true },     // a popup
        { new UiRect(5f, 5f, 300f, 60f), 0f, 6f, true },        // square corners
        { new UiRect(5f, 5f, 120f, 50f), 20f, 6f, false },      // too short for its corners: drawn whole
        { new UiRect(5f, 5f, 120f, 40f), 12f, 20f, false },     // the offset passes the straight sides
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void ATrimmedShadowPaintsExactlyThePixelsThePanelLeavesUncovered(UiRect panel, float radius, float offset, bool trimmed)
    {
        var shape = radius > 0f ? UiShape.RoundedRectangle : UiShape.Rectangle;
        var full = new UiRect(panel.X, panel.Y + offset, panel.Width, panel.Height);
        UiRect drawn = CanvasRenderer.ShadowRect(shape, panel, radius, offset, opaqueAbove: true);
        // Without this a renderer that never trims would pass, since the full shadow also paints
        // every uncovered point.
        Assert.Equal(trimmed, drawn != full);
        Assert.True(drawn.Width * drawn.Height <= full.Width * full.Height);

        // Half-pixel steps with a margin of 2 around panel and shadow also catch paint that lands
        // outside the shadow.
        for (float y = panel.Y - 2f; y <= full.Y + full.Height + 2f; y += 0.5f)
            for (float x = panel.X - 2f; x <= panel.X + panel.Width + 2f; x += 0.5f)
            {
                var p = new Vector2(x, y);
                bool covered = Inside(panel, radius, p);
                bool inShadow = Inside(full, radius, p);
                bool painted = Inside(drawn, radius, p);
                // The opaque panel is painted over these points, so the two rectangles may differ
                // here.
                if (covered)
                    continue;
                Assert.True(inShadow == painted, $"at {p}: shadow {inShadow}, painted {painted}");
            }
    }

    [Fact]
    public void ShadowsUnderSeeThroughOrRoundShapes_AreDrawnWhole()
    {
        var panel = new UiRect(0f, 0f, 200f, 200f);
        var full = new UiRect(0f, 10f, 200f, 200f);
        // A see-through panel would show the missing part of its shadow, and a circle or icon
        // doesn't fill its rectangle, so nothing may be cut.
        Assert.Equal(full, CanvasRenderer.ShadowRect(UiShape.RoundedRectangle, panel, 20f, 10f, opaqueAbove: false));
        Assert.Equal(full, CanvasRenderer.ShadowRect(UiShape.Circle, panel, 100f, 10f, opaqueAbove: true));
        Assert.Equal(full, CanvasRenderer.ShadowRect(UiShape.Icon, panel, 0f, 10f, opaqueAbove: true));
    }
}
