using System.Numerics;

namespace FarmFactory.Desktop.Rendering;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A clockwise sweep around the centre, starting at 12 o'clock.</summary>
    Radial360,
}

/// <summary>
/// Which part of an image is visible for a partial fill (progress bars, cooldown dials).
/// Everything is in normalised image coordinates: (0,0) top-left, (1,1) bottom-right, so the same
/// numbers serve as texture coordinates and, scaled by the destination rectangle, as positions.
/// </summary>
public static class FillGeometry
{
    /// <summary>Most points <see cref="Radial"/> can write: centre, start, one per crossed corner (4), end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The visible sub-rectangle for a linear fill. Horizontal fills grow from the left (or right when
    /// <paramref name="reverse"/>), vertical ones from the bottom (or top when reversed), like a bar filling up.
    /// </summary>
    public static UiRect Linear(FillMethod method, float amount, bool reverse = false)
    {
        float a = Clamp01(amount);
        return method switch
        {
            FillMethod.Horizontal => reverse ? new UiRect(1f - a, 0f, a, 1f) : new UiRect(0f, 0f, a, 1f),
            FillMethod.Vertical => reverse ? new UiRect(0f, 0f, 1f, a) : new UiRect(0f, 1f - a, 1f, a),
            _ => throw new ArgumentOutOfRangeException(nameof(method), method, "radial fills are polygons; use Radial"),
        };
    }

    /// <summary>
    /// Writes the visible wedge of the unit square as a triangle fan: points[0] is the centre, the rest
    /// run clockwise on screen from 12 o'clock. Returns the number of points written (0 when nothing shows).
    /// </summary>
    public static int Radial(float amount, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
            throw new ArgumentException($"needs room for {MaxRadialPoints} points", nameof(points));
        float a = Clamp01(amount);
        if (a <= 0f)
            return 0;

        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = new Vector2(0.5f, 0f);

        // Corners of the square at sweep fractions 1/8, 3/8, 5/8, 7/8 going clockwise from the top.
        ReadOnlySpan<Vector2> corners = [new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f)];
        for (int i = 0; i < 4; i++)
        {
            if (a > (2 * i + 1) / 8f)
                points[n++] = corners[i];
            else
                break;
        }
        points[n++] = a >= 1f ? new Vector2(0.5f, 0f) : EdgePoint(a);
        return n;
    }

    /// <summary>Where the sweep ray at fraction <paramref name="t"/> of a turn leaves the unit square.</summary>
    public static Vector2 EdgePoint(float t)
    {
        float angle = t * MathF.Tau;
        // Screen y points down, so clockwise from the top is (sin, -cos).
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float scale = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * scale, 0.5f + dy * scale);
    }

    /// <summary>Fewest and most segments a rounded corner gets (raylib picks its own count below four).</summary>
    public const int MinCornerSegments = 4, MaxCornerSegments = 12;

    /// <summary>How far, in pixels, a corner's chords may fall inside its true arc.</summary>
    public const float CornerTolerance = 0.25f;

    /// <summary>
    /// Segments for a quarter circle of <paramref name="radius"/> pixels: the fewest whose chords stay within
    /// <see cref="CornerTolerance"/> of the arc. A software rasteriser pays for every thin triangle, and a
    /// small corner looks the same with a handful.
    /// </summary>
    public static int CornerSegments(float radius)
    {
        if (!(radius > CornerTolerance))
            return MinCornerSegments;
        // A chord spanning angle a sags r·(1 − cos(a/2)) below its arc.
        float step = 2f * MathF.Acos(1f - CornerTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), MinCornerSegments, MaxCornerSegments);
    }

    /// <summary>Segments for an arc of <paramref name="sweepDegrees"/>, as fine as a corner of the same radius.</summary>
    public static int ArcSegments(float radius, float sweepDegrees)
    {
        float quarters = Math.Clamp(MathF.Abs(float.IsNaN(sweepDegrees) ? 0f : sweepDegrees) / 90f, 0f, 4f);
        // raylib replaces counts under one per quarter turn with its own, coarser choice.
        return Math.Max((int)MathF.Ceiling(quarters), (int)MathF.Ceiling(quarters * CornerSegments(radius)));
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
