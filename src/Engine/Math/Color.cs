/*
 * Holds a four-channel colour and converts it to and from hex text, a Vector4 and display text.
 * FromHex checks the overall shape of the text, then hands each digit pair to Channel, which maps
 * 0..255 onto 0..1; ToHex goes the other way through ToByte. Channels are stored exactly as given,
 * so values outside 0..1 survive construction, blending and equality, and are clamped only when
 * written as hex. Lerp and WithAlpha return new values and leave their inputs untouched.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;

namespace FarmFactory.Engine;

/// <summary>A linear RGBA colour with float channels in 0..1. Public fields so it serialises as {"r":..,"g":..,"b":..,"a":..}.</summary>
public struct Color : IEquatable<Color>
{
    [JsonInclude] public float r;
    [JsonInclude] public float g;
    [JsonInclude] public float b;
    [JsonInclude] public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so ToHex gives exactly #FFEB04FF.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Equal to default(Color), since every channel, alpha included, is zero.
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Channel-wise interpolation, t clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // Only t is limited; out-of-range channels in either input still carry through to the
        // result.
        t = VectorMath.Clamp01(t);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (hex digits in either case).</summary>
    /// <exception cref="FormatException">The text is not in one of those two forms.</exception>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        ReadOnlySpan<char> s = hex.AsSpan();
        // The length counts the '#', so 7 means three channels and 9 adds alpha. Testing the
        // length first keeps s[0] from being read on empty text.
        if (s.Length is not (7 or 9) || s[0] != '#')
        {
            throw new FormatException($"Colour \"{hex}\" must look like #RRGGBB or #RRGGBBAA.");
        }

        s = s[1..];
        // Six-digit text carries no alpha and comes out opaque: "#FF0000" gives (1, 0, 0, 1).
        float alpha = 1f;
        if (s.Length == 8)
        {
            alpha = Channel(s[6..8], hex);
        }

        return new Color(Channel(s[0..2], hex), Channel(s[2..4], hex), Channel(s[4..6], hex), alpha);
    }

    private static float Channel(ReadOnlySpan<char> pair, string original)
    {
        // AllowHexSpecifier alone admits no sign, spaces or 0x prefix, so " F" is rejected rather
        // than read as 15.
        if (!byte.TryParse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte value))
        {
            throw new FormatException($"Colour \"{original}\" has a non-hex channel \"{pair}\".");
        }

        return value / 255f;
    }

    /// <summary>"#RRGGBBAA", channels clamped and rounded to bytes.</summary>
    public readonly string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}{ToByte(a):X2}");

    /// <summary>
    /// Clamping must precede the cast, because a byte cannot hold results outside 0..255. Rounding
    /// rather than truncating lets every byte read by Channel come back unchanged; 0.5 becomes
    /// 127.5 and then 128, written as 80.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(VectorMath.Clamp01(channel) * 255f);

    /// <summary>The same colour with a different alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Compares exactly, with no tolerance, so a colour that went through ToHex and FromHex may
    /// differ from its source. A NaN channel makes a colour unequal even to itself.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
