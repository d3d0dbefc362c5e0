using System.Numerics;
using System.Text;
using Core.AppSettings;
using FarmFactory.Engine;

namespace Main.UI.Popups;

/// <summary>
/// The terms of use, read in the game: the text is wrapped into lines once, and a window of them is shown in
/// the popup's line slots. The wheel, a drag over the text and the arrow buttons scroll it; the thumb shows where.
/// </summary>
public sealed class TermsPopup : Popup
{
    /// <summary>Lines the wheel moves per notch, the arrow buttons per press.</summary>
    public const int WheelLines = 3;

    /// <summary>The visible lines, top to bottom.</summary>
    public UiText[] LineSlots { get; set; } = Array.Empty<UiText>();
    /// <summary>Where the wheel and drags scroll the text.</summary>
    public UiRect? ScrollArea { get; set; }
    public UiRect? ScrollTrack { get; set; }
    public UiRect? ScrollThumb { get; set; }
    public UiButton? UpButton { get; set; }
    public UiButton? DownButton { get; set; }
    public UiButton? CloseButton { get; set; }
    /// <summary>Characters that fit on one line of the slots' width and font size.</summary>
    public int CharsPerLine { get; set; } = 40;
    /// <summary>The text; the terms from <see cref="TermsConfig"/> when not set.</summary>
    public string? Text { get; set; }

    List<string> _lines = new();
    int _first = -1;
    bool _dragging;
    float _dragStartY;
    int _dragStartLine;

    public IReadOnlyList<string> Lines => _lines;
    /// <summary>Index of the line in the top slot.</summary>
    public int FirstLine => Math.Max(0, _first);
    public int LastFirstLine => Math.Max(0, _lines.Count - LineSlots.Length);

    protected override void OnAwake()
    {
        UpButton?.OnClick.AddListener(() => ScrollBy(-WheelLines));
        DownButton?.OnClick.AddListener(() => ScrollBy(WheelLines));
        CloseButton?.OnClick.AddListener(Close);
        _lines = Wrap(Text ?? TermsConfig.Instance.Text, CharsPerLine);
        ScrollTo(0);
    }

    protected override void OnPopupStart() { }

    public void ScrollBy(int lines) => ScrollTo(FirstLine + lines);

    public void ScrollTo(int line)
    {
        int first = Math.Clamp(line, 0, LastFirstLine);
        if (first == _first) return;
        _first = first;
        for (int i = 0; i < LineSlots.Length; i++)
            LineSlots[i].Text = first + i < _lines.Count ? _lines[first + i] : "";
        if (ScrollThumb == null || ScrollTrack == null) return;
        // The thumb's length is the share of the text on show, its place how far down the window is.
        float track = ScrollTrack.SizeDelta.Y;
        float share = _lines.Count == 0 ? 1f : Math.Min(1f, (float)LineSlots.Length / _lines.Count);
        float length = Math.Max(40f, track * share);
        float along = LastFirstLine == 0 ? 0f : (track - length) * first / LastFirstLine;
        ScrollThumb.AnchorMin = ScrollThumb.AnchorMax = ScrollThumb.Pivot = new Vector2(0.5f, 0f);
        ScrollThumb.AnchoredPosition = new Vector2(0f, along);
        ScrollThumb.SizeDelta = new Vector2(ScrollThumb.SizeDelta.X, length);
    }

    protected override void OnTick()
    {
        if (ScrollArea == null || ScrollArea.Canvas is not { } canvas) return;
        var area = ScrollArea.GetCanvasRect();
        var pointer = canvas.ScreenToCanvasPoint(Input.PointerPosition);
        float wheel = Input.ScrollDelta.Y;
        if (wheel != 0f && area.Contains(pointer)) ScrollBy(wheel > 0f ? -WheelLines : WheelLines);

        float lineHeight = LineSlots.Length > 0 ? area.Height / LineSlots.Length : 1f;
        if (Input.GetPointerDown() && area.Contains(pointer))
        {
            _dragging = true;
            _dragStartY = pointer.Y;
            _dragStartLine = FirstLine;
        }
        if (_dragging && Input.GetPointer())
            ScrollTo(_dragStartLine + (int)MathF.Round((_dragStartY - pointer.Y) / lineHeight));
        if (!Input.GetPointer()) _dragging = false;
    }

    /// <summary>
    /// Greedy word wrap to at most <paramref name="width"/> characters a line; paragraphs (split at blank lines)
    /// are kept apart by an empty line, and a word longer than a line is cut.
    /// </summary>
    public static List<string> Wrap(string text, int width)
    {
        width = Math.Max(1, width);
        var lines = new List<string>();
        var paragraphs = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split("\n\n", StringSplitOptions.None);
        var line = new StringBuilder();
        foreach (var paragraph in paragraphs)
        {
            var words = paragraph.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (lines.Count > 0) lines.Add("");
            foreach (var w in words)
            {
                var word = w;
                while (word.Length > width)
                {
                    if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
                    lines.Add(word[..width]);
                    word = word[width..];
                }
                if (word.Length == 0) continue;
                if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line.ToString()); line.Clear(); }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
        }
        return lines;
    }
}
