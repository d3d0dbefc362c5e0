using System.Text;
using FarmFactory.Desktop.Rendering;

namespace FarmFactory.Desktop.Tests;

public class TextLayoutTests
{
    // Every glyph one unit wide at size 10, so widths read as character counts.
    private sealed class Monospace : IGlyphMetrics
    {
        /// <summary>
        /// Proportional to size, so a 20-size run takes two units per glyph; bold and the codepoint
        /// make no difference.
        /// </summary>
        public float Advance(int codepoint, bool bold, float size) => size / 10f;
    }

    private static readonly Monospace Glyphs = new();

    private static (string[] Lines, float[] Widths, bool BrokeWord) Layout(RichTextRun[] runs, float width, float size = 10f)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(runs, size, false, width, Glyphs, lines, out bool broke);
        return (lines.Select(l => Slice(runs, l)).ToArray(), lines.Select(l => l.Width).ToArray(), broke);
    }

    /// <summary>
    /// EndRun is inclusive but EndChar is exclusive. A line may start and end inside runs, so only
    /// its first and last run are cut and those between are taken whole.
    /// </summary>
    private static string Slice(RichTextRun[] runs, TextLine l)
    {
        var sb = new StringBuilder();
        for (int r = l.StartRun; r <= l.EndRun; r++)
        {
            int from = r == l.StartRun ? l.StartChar : 0;
            int to = r == l.EndRun ? l.EndChar : runs[r].Text.Length;
            sb.Append(runs[r].Text, from, to - from);
        }
        return sb.ToString();
    }

    private static RichTextRun[] Plain(string text) => [new RichTextRun(text, null, false, null)];

    [Theory]
    [InlineData("hello world", 100f, "hello world", false)]
    [InlineData("hello world", 11f, "hello world", false)]           // exactly as wide as the line
    [InlineData("hello world", 7f, "hello|world", false)]            // the space at the break is dropped
    [InlineData("a b c d", 3f, "a b|c d", false)]
    [InlineData("ab   cd", 4f, "ab|cd", false)]                      // a run of spaces goes with the break
    [InlineData("abcdefghij", 4f, "abcd|efgh|ij", true)]             // a word wider than the line is split
    [InlineData("go abcdefgh", 4f, "go|abcd|efgh", true)]            // ...on a line of its own first
    [InlineData("ab\ncd ef", 4f, "ab|cd|ef", false)]                 // hard breaks still count
    [InlineData("ab\n\ncd", 4f, "ab||cd", false)]
    [InlineData("wide words here", float.PositiveInfinity, "wide words here", false)]
    [InlineData("x", 0.5f, "x", true)]                               // narrower than one glyph: still progresses
    [InlineData("", 5f, "", false)]
    public void Breaks_lines(string text, float width, string expected, bool brokeWord)
    {
        // Joining with a bar makes an empty line visible: "ab\n\ncd" gives "ab||cd", three lines.
        var (lines, _, broke) = Layout(Plain(text), width);
        Assert.Equal(expected, string.Join('|', lines));
        Assert.Equal(brokeWord, broke);
    }

    [Fact]
    public void Wrapped_line_widths_leave_out_the_break_spaces()
    {
        // At width 8 "one two" takes 7 and the next word no longer fits; both spaces before
        // "three" are dropped, leaving 7 and 5.
        var (_, widths, _) = Layout(Plain("one two  three"), 8f);
        Assert.Equal(new[] { 7f, 5f }, widths);
    }

    [Fact]
    public void Words_span_runs_and_lines_take_the_tallest_run()
    {
        RichTextRun[] runs =
        [
            new("hel", null, false, null),
            new("lo big", null, true, 20f),   // two units per glyph
            new(" end", null, false, null),
        ];
        var lines = new List<TextLine>();
        var size = TextLayout.Layout(runs, 10f, false, 10f, Glyphs, lines, out _);
        // "hel" is 3 units and "lo" 4, so "hello" is 7 wide although it crosses a run border; "
        // big" would add 8 and pass 10. "big end" is 6 + 1 + 3, exactly 10. Both lines hold some
        // size-20 text, which sets their height.
        Assert.Equal(new[] { "hello", "big end" }, lines.Select(l => Slice(runs, l)));
        Assert.Equal(new[] { 7f, 10f }, lines.Select(l => l.Width));
        Assert.All(lines, l => Assert.Equal(20f * TextLayout.LineSpacing, l.Height));
        Assert.Equal(10f, size.X);
        Assert.Equal(2 * 20f * TextLayout.LineSpacing, size.Y);
    }

    [Fact]
    public void Empty_text_is_one_line_of_the_base_size()
    {
        var lines = new List<TextLine>();
        var size = TextLayout.Layout(Plain(""), 30f, false, 50f, Glyphs, lines, out _);
        Assert.Single(lines);
        // Nothing to draw gives zero width, yet the height of one line is kept.
        Assert.Equal(new System.Numerics.Vector2(0f, 30f * TextLayout.LineSpacing), size);
    }

    [Fact]
    public void Laying_out_again_allocates_nothing()
    {
        var runs = Plain("Before you start, please read and accept our terms of use.");
        var lines = new List<TextLine>(16);
        // One pass before the first reading keeps one-time costs out of the count. The text makes
        // six lines, so the list of 16 has room only if each call starts it afresh; appending
        // would soon make it grow and allocate.
        TextLayout.Layout(runs, 10f, false, 12f, Glyphs, lines, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            TextLayout.Layout(runs, 10f, false, 12f, Glyphs, lines, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
