/*
 * Parses, converts and blends 8-bit RGBA colours with pure functions that share no state. Float
 * inputs pass through ToByte, which clamps and rounds them, while Multiply stays in integers and
 * Lerp limits its factor instead.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace FarmFactory.Desktop.Rendering;

/// <summary>Colour conversions that do not touch the GPU.</summary>
public static class ColorUtil
{
    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#')
            text = text[1..];
        // On any rejected input the result stays at the default colour set above.
        if (text.Length is not (3 or 6 or 8))
            return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c))
                return false;

        if (text.Length == 3)
        {
            int r = Hex(text[0]), g = Hex(text[1]), b = Hex(text[2]);
            // Multiplying by 17 doubles the digit, as in CSS: A is 10, and 10 * 17 = 170 = 0xAA.
            color = new Color((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)255);
            return true;
        }
        // Parsing cannot fail here: the digits are checked, and eight of them just fill a uint.
        uint v = uint.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = text.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Needs a checked hex digit. Setting bit 0x20 lowers the letter, so F and f both give 15.
    /// </summary>
    private static int Hex(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    /// <summary>From 0..1 floats, clamped and rounded to the nearest byte.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static Vector4 ToFloats(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Scales the existing alpha instead of replacing it: 70 with 0.5 gives 35.
    /// </summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, ToByte(alpha * c.A / 255f));

    /// <summary>Component-wise multiply, e.g. a tint applied to a base colour.</summary>
    public static Color Multiply(Color a, Color b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// NaN passes through Clamp unchanged, so it is turned into 0 first.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(float.IsNaN(f) ? 0f : f, 0f, 1f) * 255f);
}
