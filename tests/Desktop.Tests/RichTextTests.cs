/*
 * Pins down how markup becomes styled runs and how colours are parsed and mixed. RichText.Parse
 * splits a string into runs of equal style, which Describe flattens into short strings so that a
 * whole result can be compared at once. StripTags must agree with Parse on what counts as a tag.
 * The ColorUtil tests cover hex input, clamping and rounding.
 */
using FarmFactory.Desktop.Rendering;
using Raylib_cs;

namespace FarmFactory.Desktop.Tests;

public class RichTextTests
{
    private static readonly Color Red = new(255, 0, 0, 255);
    private static readonly Color Green = new(0, 255, 0, 255);

    // Compact form of a run: text|colour hex or -|b or -|size or -
    private static string Describe(RichTextRun r) =>
        $"{r.Text}|{(r.Color is Color c ? $"{c.R:X2}{c.G:X2}{c.B:X2}" : "-")}|{(r.Bold ? "b" : "-")}|{(r.Size?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-")}";

    /// <summary>
    /// A closing tag restores the style that was in force outside it, so in the long case e loses
    /// size 10 but keeps red and bold. A tag left open lasts to the end of the text. Unknown tags,
    /// stray closing tags and bad values are not dropped but stay as visible text.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("plain", new[] { "plain|-|-|-" })]
    [InlineData("<b>bold</b> text", new[] { "bold|-|b|-", " text|-|-|-" })]
    [InlineData("<color=#FF0000>red</color>", new[] { "red|FF0000|-|-" })]
    [InlineData("<color=#f00>red</color>", new[] { "red|FF0000|-|-" })]
    [InlineData("<color=\"#00FF00\">q</color>", new[] { "q|00FF00|-|-" })]
    [InlineData("<size=48>big</size>small", new[] { "big|-|-|48", "small|-|-|-" })]
    [InlineData("<size=12.5>x</size>", new[] { "x|-|-|12.5" })]
    [InlineData("a<b>b<color=#FF0000>c<size=10>d</size>e</color>f</b>g",
        new[] { "a|-|-|-", "b|-|b|-", "c|FF0000|b|-", "d|FF0000|b|10", "e|FF0000|b|-", "f|-|b|-", "g|-|-|-" })]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", new[] { "r|FF0000|-|-", "g|00FF00|-|-", "r|FF0000|-|-" })]
    [InlineData("<b><b>x</b>y</b>z", new[] { "xy|-|b|-", "z|-|-|-" })]   // nested same tag counts depth; equal styles merge
    [InlineData("<b>open to the end", new[] { "open to the end|-|b|-" })]
    [InlineData("<i>unknown</i>", new[] { "<i>unknown</i>|-|-|-" })]
    [InlineData("a </b> stray", new[] { "a </b> stray|-|-|-" })]
    [InlineData("<color=red>x</color>", new[] { "<color=red>x</color>|-|-|-" })]
    [InlineData("<size=-3>x</size>", new[] { "<size=-3>x</size>|-|-|-" })]
    [InlineData("<size=abc>x", new[] { "<size=abc>x|-|-|-" })]
    [InlineData("3 < 5 > 2", new[] { "3 < 5 > 2|-|-|-" })]
    [InlineData("x <b", new[] { "x <b|-|-|-" })]
    [InlineData("<<b>x</b>", new[] { "<|-|-|-", "x|-|b|-" })]
    [InlineData("Ферма <b>ёж</b>", new[] { "Ферма |-|-|-", "ёж|-|b|-" })]
    public void Parse(string markup, string[] expected)
    {
        Assert.Equal(expected, RichText.Parse(markup).Select(Describe).ToArray());
    }

    /// <summary>
    /// Only tags that Parse would accept are removed, so the unknown &lt;x&gt; survives.
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b> <color=#FF0000>there</color>", "Hi there")]
    [InlineData("<size=3>a</size><x>", "a<x>")]
    public void StripTags_KeepsOnlyVisibleText(string markup, string expected) =>
        Assert.Equal(expected, RichText.StripTags(markup));

    /// <summary>
    /// The # is optional. Three digits are doubled, so a becomes AA, and alpha is 255 unless eight
    /// digits supply it.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    [InlineData("#abc", 0xAA, 0xBB, 0xCC, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    public void HexColours(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtil.TryParseHex(text, out var c));
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// Digit counts of 0, 2, 5 and 7 fail. red has a valid length of three, but r is not a hex
    /// digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("red")]
    public void BadHexColours_AreRejected(string text) => Assert.False(ColorUtil.TryParseHex(text, out _));

    [Fact]
    public void ColourMaths_ClampAndRound()
    {
        // Floats are clamped to 0..1 and scaled by 255: 0.5 gives 127.5, which rounds up to 128,
        // and NaN becomes 0.
        var c = ColorUtil.FromFloats(1.5f, -1f, 0.5f, float.NaN);
        Assert.Equal((255, 0, 128, 0), (c.R, c.G, c.B, c.A));
        var m = ColorUtil.Lerp(Red, Green, 0.5f);
        Assert.Equal((128, 128, 0), (m.R, m.G, m.B));
        // A factor below 0 is clamped, so the first colour comes back unchanged.
        Assert.Equal(Red, ColorUtil.Lerp(Red, Green, -2f));
        // Channels multiply as fractions of 255, alpha included: 255 * 128 / 255 = 128.
        var w = ColorUtil.Multiply(new Color(255, 128, 0, 255), new Color(128, 255, 255, 128));
        Assert.Equal((128, 128, 0, 128), (w.R, w.G, w.B, w.A));
    }
}
