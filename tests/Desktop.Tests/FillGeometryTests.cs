/*
 * Checks the geometry of partly filled images inside a unit square whose y axis points down.
 * Linear fills are compared as whole rectangles. Radial fills are written by FillGeometry.Radial
 * into the caller's buffer as a polygon that starts at the centre, and the returned count says how
 * many points are valid. Area measures that polygon so the tests can compare its coverage with the
 * requested amount.
 */
using System.Numerics;
using FarmFactory.Desktop.Rendering;

namespace FarmFactory.Desktop.Tests;

public class FillGeometryTests
{
    /// <summary>
    /// Amounts are clamped to 0..1 and NaN counts as 0. A reversed horizontal fill of 0.25 starts
    /// at x = 1 - 0.25 = 0.75, so it hugs the right edge.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, false, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 0.25f, true, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0.25f, false, 0f, 0.75f, 1f, 0.25f)]   // fills up from the bottom
    [InlineData(FillMethod.Vertical, 0.25f, true, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 2f, false, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, -1f, false, 0f, 1f, 1f, 0f)]
    [InlineData(FillMethod.Horizontal, float.NaN, false, 0f, 0f, 0f, 1f)]
    public void Linear(FillMethod method, float amount, bool reverse, float x, float y, float w, float h) =>
        Assert.Equal(new UiRect(x, y, w, h), FillGeometry.Linear(method, amount, reverse));

    // Area of the fan polygon by the shoelace formula.
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            // The modulo joins the last point back to the first; without that edge the sum would
            // not describe a closed shape.
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        // The sign of the sum depends on the winding direction, so it is dropped to leave a plain
        // area.
        return MathF.Abs(sum) * 0.5f;
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Radial_AtCornerAndQuarterFractions_CoversThatShareOfTheSquare(float amount)
    {
        // At multiples of 1/8 the sweep ray hits a corner or an edge midpoint, where the swept area of a
        // square is exactly proportional to the fraction; 0.7 lies between and is checked by bounds.
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial(amount, pts);
        float area = Area(pts[..n]);
        // 0.125 * 8 = 1 leaves no remainder and takes the exact check; 0.7 * 8 = 5.6 does not, so
        // its area must land between 5/8 and 6/8.
        if (amount * 8 % 1 == 0)
            Assert.Equal(amount, area, 4);
        else
            Assert.InRange(area, 0.625f, 0.75f);

        Assert.Equal(new Vector2(0.5f, 0.5f), pts[0]);
        Assert.Equal(new Vector2(0.5f, 0f), pts[1]);
        foreach (var p in pts[..n])
        {
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        }
    }

    [Fact]
    public void Radial_GrowsClockwiseOnScreen()
    {
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial(0.25f, pts);
        // A quarter from 12 o'clock ends at 3 o'clock: the right edge's midpoint.
        var end = pts[n - 1];
        Assert.Equal(1f, end.X, 5);
        Assert.Equal(0.5f, end.Y, 5);
        Assert.Equal(new Vector2(1f, 0f), pts[2]); // through the top-right corner
    }

    [Fact]
    public void Radial_EmptyDrawsNothing_AndTinyBufferIsRejected()
    {
        Assert.Equal(0, FillGeometry.Radial(0f, new Vector2[FillGeometry.MaxRadialPoints]));
        Assert.Equal(0, FillGeometry.Radial(float.NaN, new Vector2[FillGeometry.MaxRadialPoints]));
        Assert.Throws<ArgumentException>(() => FillGeometry.Radial(0.5f, new Vector2[3]));
    }

    [Fact]
    public void Radial_AreaNeverShrinksAsAmountGrows()
    {
        var pts = new Vector2[FillGeometry.MaxRadialPoints];
        float last = 0f;
        for (int i = 1; i <= 200; i++)
        {
            int n = FillGeometry.Radial(i / 200f, pts);
            // The buffer is reused between steps, so only its first n points belong to this
            // polygon.
            float area = Area(pts.AsSpan(0, n));
            // The small slack absorbs float rounding in the summed area.
            Assert.True(area >= last - 1e-5f, $"area dropped at {i / 200f}");
            last = area;
        }
        Assert.Equal(1f, last, 4);
    }
}
