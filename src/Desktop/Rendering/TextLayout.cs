using System.Numerics;
using System.Text;

namespace FarmFactory.Desktop.Rendering;

/// <summary>Horizontal advance of glyphs, in the same units as the font size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, bool bold, float size);
}

/// <summary>
/// One laid-out line: from (<see cref="StartRun"/>, <see cref="StartChar"/>) up to, not including,
/// (<see cref="EndRun"/>, <see cref="EndChar"/>), as UTF-16 indices into the runs' texts.
/// </summary>
public readonly record struct TextLine(int StartRun, int StartChar, int EndRun, int EndChar, float Width, float Height);

/// <summary>
/// Breaks rich-text runs into lines: at every '\n', and with a width limit also at word boundaries, or inside
/// a word that alone is wider than the limit. Spaces where a line wraps are dropped from both lines.
/// Allocation-free: the caller owns the line list.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Fills <paramref name="lines"/> and returns the block's size.</summary>
    /// <param name="maxWidth">Wrap width; infinity (or anything not above 0) breaks only at '\n'.</param>
    /// <param name="brokeWord">Set when a word did not fit on a line of its own (it was split, or overflows).</param>
    public static Vector2 Layout(ReadOnlySpan<RichTextRun> runs, float size, bool bold, float maxWidth,
        IGlyphMetrics glyphs, List<TextLine> lines, out bool brokeWord)
    {
        lines.Clear();
        brokeWord = false;
        bool wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        // A little slack so a line that fits exactly is not wrapped by rounding.
        float limit = maxWidth + 1e-3f;

        int r = 0, i = 0;
        int startR = 0, startI = 0;
        float width = 0f;
        float height = MathF.Max(size, RunSize(runs, 0, size)) * LineSpacing;
        bool hasGlyph = false;      // any non-space on the line yet
        bool inSpaces = false;      // the last thing on the line was a space after a word
        int breakR = -1, breakI = 0; float breakWidth = 0f, breakHeight = 0f;
        int resumeR = -1, resumeI = 0;

        while (r < runs.Length)
        {
            string text = runs[r].Text;
            if (i >= text.Length)
            {
                r++;
                i = 0;
                if (r < runs.Length)
                    height = MathF.Max(height, RunSize(runs, r, size) * LineSpacing);
                continue;
            }
            Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int units);
            int cp = rune.Value;
            float runSize = runs[r].Size ?? size;

            if (cp == '\n')
            {
                lines.Add(new TextLine(startR, startI, r, i, width, height));
                i += units;
                StartLine(ref startR, ref startI, r, i, RunSize(runs, r, size) * LineSpacing);
                continue;
            }

            if (cp == ' ')
            {
                if (hasGlyph && !inSpaces)
                {
                    inSpaces = true;
                    breakR = r; breakI = i; breakWidth = width; breakHeight = height;
                    resumeR = -1;
                }
                width += glyphs.Advance(cp, runs[r].Bold || bold, runSize);
                i += units;
                continue;
            }

            if (inSpaces)
            {
                inSpaces = false;
                resumeR = r; resumeI = i;
            }
            float advance = glyphs.Advance(cp, runs[r].Bold || bold, runSize);
            if (wrap && hasGlyph && width + advance > limit)
            {
                if (resumeR >= 0)
                {
                    // Back to the start of the word that did not fit; it is measured again on the new line.
                    lines.Add(new TextLine(startR, startI, breakR, breakI, breakWidth, breakHeight));
                    r = resumeR; i = resumeI;
                }
                else
                {
                    brokeWord = true;
                    lines.Add(new TextLine(startR, startI, r, i, width, height));
                }
                StartLine(ref startR, ref startI, r, i, RunSize(runs, r, size) * LineSpacing);
                continue;
            }
            // A glyph wider than the whole line still goes on it, or nothing would move on.
            if (wrap && !hasGlyph && width + advance > limit)
                brokeWord = true;
            hasGlyph = true;
            width += advance;
            i += units;
        }
        // The last line ends where the last run does.
        int lastRun = Math.Max(0, runs.Length - 1);
        lines.Add(new TextLine(startR, startI, lastRun, runs.Length > 0 ? runs[lastRun].Text.Length : 0, width, height));

        float maxLine = 0f, total = 0f;
        foreach (var line in lines)
        {
            maxLine = MathF.Max(maxLine, line.Width);
            total += line.Height;
        }
        return new Vector2(maxLine, total);

        void StartLine(ref int sr, ref int si, int nr, int ni, float lineHeight)
        {
            sr = nr; si = ni;
            width = 0f;
            height = lineHeight;
            hasGlyph = false;
            inSpaces = false;
            breakR = -1;
            resumeR = -1;
        }
    }

    private static float RunSize(ReadOnlySpan<RichTextRun> runs, int r, float size) =>
        r < runs.Length ? runs[r].Size ?? size : size;
}
