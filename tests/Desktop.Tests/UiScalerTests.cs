/*
 * Checks the mapping between a 1080 by 1920 reference canvas and a window of another size: the
 * scale, the centring offset and the conversion of points both ways. The match argument selects
 * fitting the whole canvas inside or a blend between matching width (0) and height (1).
 */
using System.Numerics;
using FarmFactory.Desktop.Rendering;

namespace FarmFactory.Desktop.Tests;

public class UiScalerTests
{
    [Theory]
    // window w, h, match, expected scale, expected offset x, y
    [InlineData(1080, 1920, UiScaler.FitInside, 1.0, 0, 0)]
    [InlineData(540, 960, UiScaler.FitInside, 0.5, 0, 0)]
    [InlineData(1080, 1080, UiScaler.FitInside, 0.5625, 236.25, 0)]   // wider than the canvas: pillarbox
    [InlineData(1080, 2400, UiScaler.FitInside, 1.0, 0, 240)]        // taller phone: extra room top and bottom
    [InlineData(1920, 1080, UiScaler.FitInside, 0.5625, 656.25, 0)]  // landscape desktop
    [InlineData(1080, 2400, 0f, 1.0, 0, 240)]                        // match width
    [InlineData(1080, 2400, 1f, 1.25, -135, 0)]                      // match height: sides are cropped
    [InlineData(2160, 1920, 0.5f, 1.4142135, 316.32, -397.645)]      // geometric mean of 2 and 1
    [InlineData(1080, 1920, 7f, 1.0, 0, 0)]                          // match is clamped
    public void ScaleAndCentring(float w, float h, float match, double scale, double ox, double oy)
    {
        // The offset is half of what the scaled canvas leaves over: a 1080 square window gives
        // scale 1080 / 1920 = 0.5625, a canvas 607.5 wide and (1080 - 607.5) / 2 = 236.25 at each
        // side. It turns negative when the canvas is larger than the window.
        var s = new UiScaler(w, h, match);
        Assert.Equal(scale, s.Scale, 4);
        Assert.Equal(ox, s.Offset.X, 0.05);
        Assert.Equal(oy, s.Offset.Y, 0.05);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(300, 1000)]
    public void FitInside_KeepsTheWholeCanvasVisible_AndRoundTrips(float w, float h)
    {
        // No match argument here, so this also pins the default to fitting inside.
        var s = new UiScaler(w, h);
        Vector2 topLeft = s.ToScreen(Vector2.Zero);
        Vector2 bottomRight = s.ToScreen(new Vector2(UiScaler.ReferenceWidth, UiScaler.ReferenceHeight));
        Assert.InRange(topLeft.X, -0.01f, w);
        Assert.InRange(topLeft.Y, -0.01f, h);
        Assert.InRange(bottomRight.X, 0, w + 0.01f);
        Assert.InRange(bottomRight.Y, 0, h + 0.01f);
        // One axis is filled exactly.
        Assert.True(MathF.Abs(bottomRight.X - topLeft.X - w) < 0.01f || MathF.Abs(bottomRight.Y - topLeft.Y - h) < 0.01f);

        var p = new Vector2(123, 456);
        var back = s.ToReference(s.ToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // CanvasSize is the whole window in reference units, margins included: 1920 wide at 0.5625
        // is about 3413.
        Assert.Equal(w, s.CanvasSize.X * s.Scale, 2);
    }

    [Fact]
    public void DegenerateWindow_DoesNotProduceInfinityOrNaN()
    {
        // With no window size a plain ratio would be 0, and dividing by it gives infinity or NaN,
        // so the scale has to stay above zero.
        var s = new UiScaler(0, 0);
        Assert.True(float.IsFinite(s.Scale) && s.Scale > 0);
        Assert.True(float.IsFinite(s.Offset.X) && float.IsFinite(s.CanvasSize.Y));
    }
}
