using System.Globalization;
using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>An axis-aligned rectangle in canvas pixels: (X, Y) is the top-left corner, y grows downwards.</summary>
public struct UiRectangle : IEquatable<UiRectangle>
{
    public float X, Y, Width, Height;

    public UiRectangle(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    /// <summary>The rectangle spanning two corners in either order (a negative scale flips them).</summary>
    public static UiRectangle FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive on the top/left edges, exclusive on the bottom/right, so touching rects never both claim a point.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>True when the two share some area; rects that only touch along an edge do not overlap.</summary>
    public readonly bool Overlaps(UiRectangle o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

    public readonly bool Equals(UiRectangle o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is UiRectangle o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UiRectangle a, UiRectangle b) => a.Equals(b);
    public static bool operator !=(UiRectangle a, UiRectangle b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} × {Height:0.##})");
}
