/*
 * Checks the float colour type: reading and writing hex text, blending, equality and the JSON
 * form. The parser must take a # with six or eight hex digits in either case, divide each byte by
 * 255, and use alpha 1 when none is given.
 */
using System.Text.Json;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests;

public class ColorTests
{
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    public void FromHex_reads_rgb_and_rgba(string hex, float r, float g, float b, float a)
    {
        Color c = Color.FromHex(hex);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    /// <summary>
    /// The last three cases have a valid length, so a length check alone would not reject them;
    /// each character has to be a hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FF0000")]
    [InlineData("#FF00")]
    [InlineData("#FF00000")]
    [InlineData("#GG0000")]
    [InlineData("#FF0000FFF")]
    [InlineData("# F0000")]
    [InlineData("#+F0000")]
    public void FromHex_rejects_bad_text_with_the_text_in_the_message(string hex)
    {
        FormatException e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"\"{hex}\"", e.Message);
    }

    [Fact]
    public void Lerp_WithAlpha_and_equality()
    {
        Color mid = Color.Lerp(Color.Black, Color.White, 0.5f);
        Assert.Equal(Color.Gray, mid);
        // A factor of 4 is clamped to 1, so the blend stops at white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));
        Assert.Equal(new Color(1, 0, 0, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.True(Color.Red != Color.Blue);
        Assert.Equal(Color.Red.GetHashCode(), new Color(1, 0, 0).GetHashCode());
        Assert.Equal("RGBA(1, 0.5, 0, 1)", new Color(1, 0.5f, 0).ToString());
        // Channels are rounded, not cut off: 0.5 × 255 = 127.5 becomes 128 (80), and 0.25 × 255 =
        // 63.75 becomes 64 (40).
        Assert.Equal("#FF800040", new Color(1, 0.5f, 0, 0.25f).ToHex());
    }

    [Fact]
    public void Serialises_as_plain_channel_fields()
    {
        var c = new Color(0.25f, 0.5f, 0.75f, 1f);
        string json = JsonSerializer.Serialize(c);
        Assert.Equal("""{"r":0.25,"g":0.5,"b":0.75,"a":1}""", json);
        Assert.Equal(c, JsonSerializer.Deserialize<Color>(json));
    }
}
