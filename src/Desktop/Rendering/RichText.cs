using System.Globalization;
using System.Text;
using Raylib_cs;

namespace FarmFactory.Desktop.Rendering;

/// <summary>A stretch of text with one style. Null colour or size means "the caller's default".</summary>
public readonly record struct RichTextRun(string Text, Color? Color, bool Bold, float? Size);

/// <summary>
/// Parses the small markup used in UI strings: &lt;color=#RRGGBB&gt;, &lt;b&gt; and &lt;size=N&gt;, each
/// closed by its own end tag and freely nested. Anything that is not a well-formed known tag, including
/// a stray end tag, stays in the text as typed so a typo is visible rather than silently eaten.
/// Tags left open run to the end of the string.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<RichTextRun> Parse(string markup)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(markup))
            return runs;

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var text = new StringBuilder();

        void Flush()
        {
            if (text.Length == 0)
                return;
            Color? c = colors.Count > 0 ? colors.Peek() : null;
            float? s = sizes.Count > 0 ? sizes.Peek() : null;
            string t = text.ToString();
            text.Clear();
            if (runs.Count > 0 && runs[^1] is var last && Nullable.Equals(last.Color, c) && last.Bold == (bold > 0) && last.Size == s)
                runs[^1] = last with { Text = last.Text + t };
            else
                runs.Add(new RichTextRun(t, c, bold > 0, s));
        }

        int i = 0;
        while (i < markup.Length)
        {
            char ch = markup[i];
            int close = ch == '<' ? markup.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                text.Append(ch);
                i++;
                continue;
            }

            ReadOnlySpan<char> tag = markup.AsSpan(i + 1, close - i - 1);
            bool applied = false;
            if (tag.SequenceEqual("b"))
            {
                Flush();
                bold++;
                applied = true;
            }
            else if (tag.SequenceEqual("/b"))
            {
                if (bold > 0) { Flush(); bold--; applied = true; }
            }
            else if (tag.StartsWith("color="))
            {
                if (ColorUtil.TryParseHex(Unquote(tag["color=".Length..]), out Color c))
                {
                    Flush();
                    colors.Push(c);
                    applied = true;
                }
            }
            else if (tag.SequenceEqual("/color"))
            {
                if (colors.Count > 0) { Flush(); colors.Pop(); applied = true; }
            }
            else if (tag.StartsWith("size="))
            {
                if (float.TryParse(Unquote(tag["size=".Length..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)
                    && float.IsFinite(s) && s > 0f)
                {
                    Flush();
                    sizes.Push(s);
                    applied = true;
                }
            }
            else if (tag.SequenceEqual("/size"))
            {
                if (sizes.Count > 0) { Flush(); sizes.Pop(); applied = true; }
            }

            if (applied)
            {
                i = close + 1;
            }
            else
            {
                // Not a tag we understand: keep the '<' as text and carry on just after it, so a
                // real tag nested inside the bogus one ("<<b>") is still honoured.
                text.Append(ch);
                i++;
            }
        }
        Flush();
        return runs;
    }

    /// <summary>The text with all recognised tags removed.</summary>
    public static string StripTags(string markup)
    {
        var runs = Parse(markup);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
