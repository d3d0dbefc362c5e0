/*
 * Turns shapes, images, icons and text given in reference units into raylib draw calls in window
 * pixels. Public drawing methods convert through the current Scaler, and icons are mostly composed
 * from the same shape methods. Text goes from markup to runs in Runs, from runs to lines in
 * Layout, and is then drawn glyph by glyph from the shared line list. The run, line, fan and star
 * buffers are reused between calls, so one painter serves one caller at a time. Drawing belongs
 * between raylib's begin and end of a frame, after BeginFrame has set the mapping.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace FarmFactory.Desktop.Rendering;

public enum TextAlign { Left, Centre, Right }
public enum TextVAlign { Top, Middle, Bottom }

public enum IconKind { Coin, ArrowLeft, ArrowRight, Lock, Star, Check, Cross, Heart, Gear, Pause, Sound, Music, Vibrate }

/// <summary>
/// Immediate-mode 2D drawing in reference-canvas units (see <see cref="UiScaler"/>). Call
/// <see cref="BeginFrame"/> once per frame with the window size; everything after that is scaled
/// and centred for the current window.
/// </summary>
public sealed class UiPainter
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = TextLayout.LineSpacing;

    /// <summary>
    /// Upper bound on the parsed strings kept, so text that changes all the time, such as a
    /// counter, cannot grow the cache without end.
    /// </summary>
    private const int MaxCachedMarkup = 512;

    private readonly UiFonts _fonts;
    private readonly Dictionary<string, RichTextRun[]> _parsed = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the single run of untagged text so that drawing it allocates no array. The next plain
    /// string overwrites it, so a span from Runs is only good until Runs is called again.
    /// </summary>
    private readonly RichTextRun[] _plain = new RichTextRun[1];
    /// <summary>
    /// Lines of the most recent layout only. Text walks this list, so nothing may lay out other
    /// text while it draws.
    /// </summary>
    private readonly List<TextLine> _lines = new(8);
    // The layout in _lines; outline passes and a measure followed by a draw reuse it.
    private (string? Markup, float Size, bool Bold, bool Rich, float Width) _laidOut;
    private Vector2 _laidOutSize;
    private bool _laidOutBrokeWord;
    /// <summary>
    /// Receives the radial fill's points from FillGeometry, with the centre first and the rim after
    /// it.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[FillGeometry.MaxRadialPoints];
    private readonly Vector2[] _star = new Vector2[10];

    /// <summary>
    /// Starts with a mapping for a window of the reference size, so the painter has a scaler before
    /// the first BeginFrame.
    /// </summary>
    public UiPainter(UiFonts fonts)
    {
        _fonts = fonts;
        Scaler = new UiScaler(UiScaler.ReferenceWidth, UiScaler.ReferenceHeight);
    }

    public UiScaler Scaler { get; private set; }

    /// <summary>0 matches window width, 1 matches height, <see cref="UiScaler.FitInside"/> keeps the canvas whole.</summary>
    public float Match { get; set; } = UiScaler.FitInside;

    /// <summary>
    /// Builds the mapping anew, which also ends the effect of an earlier UseScaler. Match is read
    /// here, so changing it later in a frame waits for the next call.
    /// </summary>
    public void BeginFrame(int windowWidth, int windowHeight) => Scaler = new UiScaler(windowWidth, windowHeight, Match);

    /// <summary>Draws the following calls with another mapping (one canvas's), until the next call or frame.</summary>
    public void UseScaler(UiScaler scaler) => Scaler = scaler;

    private Rectangle Screen(UiRect r)
    {
        var s = Scaler.ToScreen(r);
        return new Rectangle(s.X, s.Y, s.Width, s.Height);
    }

    // ---- shapes ----

    public void Rect(UiRect rect, Color color) => Raylib.DrawRectangleRec(Screen(rect), color);

    public void RectOutline(UiRect rect, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(Screen(rect), Scaler.ToScreen(thickness), color);

    public void RoundedRect(UiRect rect, float radius, Color color)
    {
        var s = Screen(rect);
        float shortest = MathF.Min(s.Width, s.Height);
        // An empty or negative rectangle has nothing to draw, and the division by the shortest
        // side below needs it above zero.
        if (shortest <= 0f)
            return;
        // raylib takes roundness as a share of half the shortest side, not a radius. On a 100 by
        // 40 pixel box a radius of 10 gives 2 * 10 / 40 = 0.5, while a radius of 50 is clamped to
        // 20 and gives 1, a full pill.
        float r = Math.Clamp(Scaler.ToScreen(radius), 0f, shortest * 0.5f);
        Raylib.DrawRectangleRounded(s, 2f * r / shortest, FillGeometry.CornerSegments(r), color);
    }

    public void RoundedRectOutline(UiRect rect, float radius, float thickness, Color color)
    {
        var s = Screen(rect);
        float shortest = MathF.Min(s.Width, s.Height);
        if (shortest <= 0f)
            return;
        // Clamped and converted as in RoundedRect, so an outline with the same rect and radius
        // follows the corners of the filled shape.
        float r = Math.Clamp(Scaler.ToScreen(radius), 0f, shortest * 0.5f);
        float roundness = 2f * r / shortest;
        Raylib.DrawRectangleRoundedLinesEx(s, roundness, FillGeometry.CornerSegments(r), Scaler.ToScreen(thickness), color);
    }

    /// <summary>A pie slice; angles in degrees, 0 at 3 o'clock, growing clockwise on screen.</summary>
    public void CircleSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color)
    {
        // The segment count comes from the radius in pixels, not reference units, so smoothness
        // follows the size actually seen.
        float r = Scaler.ToScreen(radius);
        Raylib.DrawCircleSector(Scaler.ToScreen(centre), r, startDegrees, endDegrees, FillGeometry.ArcSegments(r, endDegrees - startDegrees), color);
    }

    public void Circle(Vector2 centre, float radius, Color color) => ScreenCircle(Scaler.ToScreen(centre), Scaler.ToScreen(radius), color);

    /// <summary>
    /// Takes pixels, unlike the public shape methods. Line uses it for ends it has already
    /// converted, which must not be scaled twice.
    /// </summary>
    private static void ScreenCircle(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, FillGeometry.ArcSegments(radius, 360f), color);

    public void Ring(Vector2 centre, float innerRadius, float outerRadius, Color color)
    {
        // The outer edge is the longer one, so its radius decides the number of segments for both
        // edges.
        float outer = Scaler.ToScreen(outerRadius);
        Raylib.DrawRing(Scaler.ToScreen(centre), Scaler.ToScreen(innerRadius), outer, 0f, 360f, FillGeometry.ArcSegments(outer, 360f), color);
    }

    /// <summary>A filled triangle in reference units; any winding.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The parameters are replaced by their pixel positions, so the winding test below judges
        // the triangle as it appears on screen.
        a = Scaler.ToScreen(a); b = Scaler.ToScreen(b); c = Scaler.ToScreen(c);
        // raylib culls triangles that are not counter-clockwise in its y-down screen space.
        if (Cross(b - a, c - a) > 0f)
            (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>A thick segment with round joints, in reference units.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Vector2 sa = Scaler.ToScreen(a), sb = Scaler.ToScreen(b);
        float t = Scaler.ToScreen(thickness);
        Raylib.DrawLineEx(sa, sb, t, color);
        // A circle of half the thickness at each end rounds the segment off, so strokes that share
        // an end point join without a notch.
        ScreenCircle(sa, t * 0.5f, color);
        ScreenCircle(sb, t * 0.5f, color);
    }

    /// <summary>
    /// Z part of the cross product. With y growing downward it is positive when v lies clockwise
    /// from u: right (1, 0) and down (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    // ---- images ----

    public void Image(Texture2D texture, UiRect rect, Color tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), Screen(rect), Vector2.Zero, 0f, tint);

    /// <summary>Draws the part of the image that a fill of <paramref name="amount"/> (0..1) reveals.</summary>
    public void Image(Texture2D texture, UiRect rect, Color tint, FillMethod method, float amount, bool reverse = false)
    {
        // A radial fill is not a rectangle, so it is drawn as a triangle fan instead of a cropped
        // quad.
        if (method == FillMethod.Radial360)
        {
            RadialImage(texture, rect, tint, amount);
            return;
        }
        // The visible part comes as fractions of the whole image. The same fractions crop source
        // and target, so the picture is revealed rather than squeezed: a width of 0.5 takes 100 of
        // 200 texels and covers 40 of an 80 unit wide rect.
        UiRect f = FillGeometry.Linear(method, amount, reverse);
        if (f.Width <= 0f || f.Height <= 0f)
            return;
        var src = new Rectangle(f.X * texture.Width, f.Y * texture.Height, f.Width * texture.Width, f.Height * texture.Height);
        var dst = new UiRect(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height, f.Width * rect.Width, f.Height * rect.Height);
        Raylib.DrawTexturePro(texture, src, Screen(dst), Vector2.Zero, 0f, tint);
    }

    private void RadialImage(Texture2D texture, UiRect rect, Color tint, float amount)
    {
        // Points are fractions of the rect, with the centre first. Fewer than three make no
        // triangle, as with an empty fill.
        int n = FillGeometry.Radial(amount, _fan);
        if (n < 3)
            return;
        // A fan of n points has n - 2 triangles, so 6 points need 12 vertices. Room is checked
        // before Begin because a full batch is flushed here, and that must not happen halfway
        // through the fan.
        Rlgl.CheckRenderBatchLimit((n - 2) * 3);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 centre = _fan[0];
        for (int i = 1; i < n - 1; i++)
        {
            // Each point serves twice: scaled by the rect it is a position, and unscaled it is the
            // texture coordinate, which keeps the picture undistorted at any fill.
            Vector2 p = _fan[i], q = _fan[i + 1];
            var sc = Scaler.ToScreen(new Vector2(rect.X + centre.X * rect.Width, rect.Y + centre.Y * rect.Height));
            var sp = Scaler.ToScreen(new Vector2(rect.X + p.X * rect.Width, rect.Y + p.Y * rect.Height));
            var sq = Scaler.ToScreen(new Vector2(rect.X + q.X * rect.Width, rect.Y + q.Y * rect.Height));
            // Culling needs counter-clockwise triangles, as in Triangle. Texture points and screen
            // points are swapped together, or the image would be mirrored within the slice.
            if (Cross(sp - sc, sq - sc) > 0f)
            {
                (p, q) = (q, p);
                (sp, sq) = (sq, sp);
            }
            Rlgl.TexCoord2f(centre.X, centre.Y); Rlgl.Vertex2f(sc.X, sc.Y);
            Rlgl.TexCoord2f(p.X, p.Y); Rlgl.Vertex2f(sp.X, sp.Y);
            Rlgl.TexCoord2f(q.X, q.Y); Rlgl.Vertex2f(sq.X, sq.Y);
        }
        Rlgl.End();
        // Goes back to the default texture, so that shapes drawn next do not sample this image.
        Rlgl.SetTexture(0);
    }

    // ---- icons ----

    /// <summary>Simple vector icons built from shapes, sized to fit <paramref name="rect"/>.</summary>
    public void Icon(IconKind kind, UiRect rect, Color color)
    {
        // Icons are laid out as fractions of the shorter side around the centre, so a rect that is
        // not square leaves a margin instead of stretching them.
        float s = MathF.Min(rect.Width, rect.Height);
        Vector2 c = rect.Centre;
        switch (kind)
        {
            case IconKind.Coin:
                // Painted from back to front: a dark rim, the face over it, an engraved ring, and
                // a highlight at the upper left.
                Circle(c, s * 0.5f, ColorUtil.Lerp(color, Color.Black, 0.3f));
                Circle(c, s * 0.42f, color);
                Ring(c, s * 0.28f, s * 0.33f, ColorUtil.Lerp(color, Color.Black, 0.2f));
                Circle(c - new Vector2(s * 0.16f, s * 0.16f), s * 0.07f, ColorUtil.Lerp(color, Color.White, 0.6f));
                break;
            case IconKind.ArrowLeft:
            case IconKind.ArrowRight:
                {
                    // The sign mirrors the head. With s = 100, the right arrow has its tip at +45
                    // and its head's base at +2, with the shaft from -45 to +2; the left arrow has
                    // its shaft from -2 to +45.
                    float dir = kind == IconKind.ArrowRight ? 1f : -1f;
                    Vector2 tip = c + new Vector2(dir * s * 0.45f, 0f);
                    Vector2 back = c + new Vector2(dir * s * 0.02f, 0f);
                    Triangle(tip, back + new Vector2(0f, -s * 0.4f), back + new Vector2(0f, s * 0.4f), color);
                    float shaftX = dir > 0 ? c.X - s * 0.45f : back.X;
                    Rect(new UiRect(shaftX, c.Y - s * 0.14f, s * 0.47f, s * 0.28f), color);
                    break;
                }
            case IconKind.Lock:
                {
                    var body = new UiRect(c.X - s * 0.36f, c.Y - s * 0.05f, s * 0.72f, s * 0.52f);
                    Vector2 arc = new(c.X, c.Y - s * 0.05f);
                    // Angles grow clockwise from 3 o'clock, so 180 to 360 is the upper half of the
                    // ring: the shackle. The two small rects continue its ends, at 0.17 to 0.27 of
                    // s on both sides, down into the body.
                    Raylib.DrawRing(Scaler.ToScreen(arc), Scaler.ToScreen(s * 0.17f), Scaler.ToScreen(s * 0.27f), 180f, 360f, 24, color);
                    Rect(new UiRect(c.X - s * 0.27f, c.Y - s * 0.1f, s * 0.1f, s * 0.08f), color);
                    Rect(new UiRect(c.X + s * 0.17f, c.Y - s * 0.1f, s * 0.1f, s * 0.08f), color);
                    RoundedRect(body, s * 0.08f, color);
                    Color hole = ColorUtil.Lerp(color, Color.Black, 0.55f);
                    Circle(new Vector2(c.X, body.Y + body.Height * 0.42f), s * 0.07f, hole);
                    Rect(new UiRect(c.X - s * 0.03f, body.Y + body.Height * 0.42f, s * 0.06f, s * 0.15f), hole);
                    break;
                }
            case IconKind.Star:
                {
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten corners 36 degrees apart, clockwise from the top, with even ones on
                        // the outer radius and odd ones on the inner. The 0.04 shift moves the
                        // star down a little, since its lower points reach less far than its top
                        // one.
                        float a = MathF.PI * i / 5f;
                        float r = (i % 2 == 0 ? 0.5f : 0.2f) * s;
                        _star[i] = c + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r + s * 0.04f);
                    }
                    // A second loop, because each triangle needs the following corner as well; the
                    // modulo joins corner 9 back to corner 0.
                    for (int i = 0; i < 10; i++)
                        Triangle(c + new Vector2(0f, s * 0.04f), _star[i], _star[(i + 1) % 10], color);
                    break;
                }
            case IconKind.Check:
                {
                    // Both strokes share b, the lowest point, where the round ends of Line form a
                    // smooth elbow.
                    Vector2 a = c + new Vector2(-s * 0.36f, s * 0.02f), b = c + new Vector2(-s * 0.1f, s * 0.28f), e = c + new Vector2(s * 0.38f, -s * 0.26f);
                    Line(a, b, s * 0.16f, color);
                    Line(b, e, s * 0.16f, color);
                    break;
                }
            case IconKind.Cross:
                {
                    float d = s * 0.32f;
                    Line(c + new Vector2(-d, -d), c + new Vector2(d, d), s * 0.16f, color);
                    Line(c + new Vector2(-d, d), c + new Vector2(d, -d), s * 0.16f, color);
                    break;
                }
            case IconKind.Heart:
                {
                    float r = s * 0.24f;
                    Vector2 l = c + new Vector2(-s * 0.2f, -s * 0.12f), rt = c + new Vector2(s * 0.2f, -s * 0.12f);
                    Circle(l, r, color);
                    Circle(rt, r, color);
                    // Tangent points of the lobes, about 45 degrees below their outer sides, meet at the tip.
                    float k = r * 0.7071f;
                    Vector2 tip = c + new Vector2(0f, s * 0.42f);
                    // The large triangle runs from the outer tangent points down to the tip. The
                    // second one, on the same base, reaches up to the notch and fills the gap
                    // between the lobes. With s = 100 the base lies about 5 below the centre, the
                    // tip 42 below and the notch 10 above.
                    Triangle(l + new Vector2(-k, k), rt + new Vector2(k, k), tip, color);
                    Triangle(l + new Vector2(-k, k), rt + new Vector2(k, k), c + new Vector2(0f, -s * 0.1f), color);
                    break;
                }
            case IconKind.Gear:
                {
                    Vector2 sc = Scaler.ToScreen(c);
                    float tooth = Scaler.ToScreen(s * 0.16f);
                    // Four bars through the centre make eight teeth.
                    for (int i = 0; i < 4; i++)
                    {
                        // DrawRectanglePro places the origin point at the rectangle's position and
                        // turns around it, so half the size as origin spins each bar about the
                        // icon's centre. The bars reach 0.48 of s and the disc 0.36, which leaves
                        // teeth 0.12 long.
                        var rec = new Rectangle(sc.X, sc.Y, tooth, Scaler.ToScreen(s * 0.96f));
                        Raylib.DrawRectanglePro(rec, new Vector2(tooth * 0.5f, rec.Height * 0.5f), i * 45f, color);
                    }
                    Circle(c, s * 0.36f, color);
                    // The hole is painted in a darker shade, not cut out, so the background does
                    // not show through.
                    Circle(c, s * 0.14f, ColorUtil.Lerp(color, Color.Black, 0.55f));
                    break;
                }
            case IconKind.Pause:
                RoundedRect(new UiRect(c.X - s * 0.3f, c.Y - s * 0.36f, s * 0.2f, s * 0.72f), s * 0.05f, color);
                RoundedRect(new UiRect(c.X + s * 0.1f, c.Y - s * 0.36f, s * 0.2f, s * 0.72f), s * 0.05f, color);
                break;
            case IconKind.Sound:
                {
                    // A speaker: box and cone, then two arcs of sound.
                    Rect(new UiRect(c.X - s * 0.42f, c.Y - s * 0.13f, s * 0.18f, s * 0.26f), color);
                    Vector2 a = c + new Vector2(-s * 0.25f, -s * 0.13f), b = c + new Vector2(-s * 0.25f, s * 0.13f);
                    Vector2 top = c + new Vector2(s * 0.02f, -s * 0.36f), bottom = c + new Vector2(s * 0.02f, s * 0.36f);
                    // The cone has four corners, a, top, bottom and b, and is split along the line
                    // from a to bottom into two triangles.
                    Triangle(a, top, bottom, color);
                    Triangle(a, bottom, b, color);
                    Vector2 arcs = Scaler.ToScreen(c + new Vector2(s * 0.06f, 0f));
                    // From -45 to 45 degrees the arcs open to the right, away from the speaker.
                    Raylib.DrawRing(arcs, Scaler.ToScreen(s * 0.14f), Scaler.ToScreen(s * 0.2f), -45f, 45f, 12, color);
                    Raylib.DrawRing(arcs, Scaler.ToScreen(s * 0.28f), Scaler.ToScreen(s * 0.34f), -45f, 45f, 16, color);
                    break;
                }
            case IconKind.Music:
                {
                    // Two notes joined by a beam.
                    Circle(c + new Vector2(-s * 0.24f, s * 0.26f), s * 0.13f, color);
                    Circle(c + new Vector2(s * 0.24f, s * 0.18f), s * 0.13f, color);
                    // Each stem overlaps the right edge of its note head and ends at the height of
                    // the head's centre. The right note sits 0.08 of s higher, and the beam rises
                    // by the same amount to meet both stem tops.
                    Rect(new UiRect(c.X - s * 0.15f, c.Y - s * 0.34f, s * 0.07f, s * 0.6f), color);
                    Rect(new UiRect(c.X + s * 0.33f, c.Y - s * 0.42f, s * 0.07f, s * 0.6f), color);
                    Line(c + new Vector2(-s * 0.15f, -s * 0.3f), c + new Vector2(s * 0.4f, -s * 0.38f), s * 0.12f, color);
                    break;
                }
            case IconKind.Vibrate:
                {
                    // A phone between two pairs of shake marks.
                    RoundedRect(new UiRect(c.X - s * 0.16f, c.Y - s * 0.34f, s * 0.32f, s * 0.68f), s * 0.06f, color);
                    Rect(new UiRect(c.X - s * 0.1f, c.Y - s * 0.26f, s * 0.2f, s * 0.46f), ColorUtil.Lerp(color, Color.Black, 0.45f));
                    // Runs for -1 and 1 only, mirroring a longer inner mark and a shorter outer
                    // one to each side of the phone.
                    for (int side = -1; side <= 1; side += 2)
                    {
                        Line(c + new Vector2(side * s * 0.27f, -s * 0.18f), c + new Vector2(side * s * 0.27f, s * 0.18f), s * 0.06f, color);
                        Line(c + new Vector2(side * s * 0.4f, -s * 0.1f), c + new Vector2(side * s * 0.4f, s * 0.1f), s * 0.06f, color);
                    }
                    break;
                }
        }
    }

    // ---- text ----

    /// <summary>Draws markup (see <see cref="RichText"/>) aligned inside <paramref name="rect"/>.</summary>
    /// <param name="richText">False draws the tags as written.</param>
    /// <param name="runColors">False draws every run in <paramref name="color"/> (outlines, shadows).</param>
    /// <param name="wrap">Break lines at word boundaries to fit the rect's width.</param>
    public void Text(string markup, UiRect rect, float size, Color color,
        TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Top, bool bold = false,
        bool richText = true, bool runColors = true, bool wrap = false)
    {
        // Runs must come before Layout, and Layout before the loop: the lines hold indices into
        // exactly these runs, and the block's height is needed to place the first line.
        ReadOnlySpan<RichTextRun> runs = Runs(markup, richText);
        Vector2 total = Layout(markup, runs, size, bold, richText, wrap ? rect.Width : float.PositiveInfinity);

        float y = valign switch
        {
            TextVAlign.Middle => rect.Y + (rect.Height - total.Y) * 0.5f,
            TextVAlign.Bottom => rect.Bottom - total.Y,
            _ => rect.Y,
        };
        float scale = Scaler.Scale;
        foreach (TextLine line in _lines)
        {
            float x = LineStart(rect, align, line.Width);
            // A line can cover several runs and a run several lines, so only the first and last
            // run of a line are cut. The check against the run count covers empty markup, whose
            // single line still names run 0.
            for (int r = line.StartRun; r <= line.EndRun && r < runs.Length; r++)
            {
                var run = runs[r];
                float runSize = run.Size ?? size;
                bool runBold = run.Bold || bold;
                // A tagged run keeps its own colour but takes on the caller's fade: alpha 128
                // drawn with alpha 128 gives 128 * 128 / 255 = 64.
                Color runColor = runColors && run.Color is Color rc ? new Color(rc.R, rc.G, rc.B, (byte)(rc.A * color.A / 255)) : color;
                Font font = _fonts.Get(runBold);
                // Smaller runs sit on the same baseline as the line's largest text.
                float baselineShift = (line.Height - runSize * LineSpacing) * 0.8f;
                // The last term centres the glyph in its own line height. A size 20 run on a line
                // of height 48 is shifted by (48 - 24) * 0.8 = 19.2 and then 2 more, while a size
                // 40 run there gets only 4.
                float glyphY = y + baselineShift + runSize * (LineSpacing - 1f) * 0.5f;
                int from = r == line.StartRun ? line.StartChar : 0;
                int to = r == line.EndRun ? line.EndChar : run.Text.Length;
                foreach (Rune rune in run.Text.AsSpan(from, Math.Max(0, to - from)).EnumerateRunes())
                {
                    // A space draws nothing but still moves the pen below.
                    if (rune.Value != ' ')
                        Raylib.DrawTextCodepoint(font, rune.Value, Scaler.ToScreen(new Vector2(x, glyphY)), runSize * scale, runColor);
                    // The pen stays in reference units and uses the same advances as the layout,
                    // so aligned lines end where they were measured. Only the position and size
                    // handed to raylib are scaled.
                    x += _fonts.Advance(rune.Value, runBold, runSize);
                }
            }
            y += line.Height;
        }
    }

    /// <summary>Width and height of the markup in reference units, wrapped to <paramref name="maxWidth"/> when given.</summary>
    public Vector2 MeasureText(string markup, float size, bool bold = false, bool richText = true,
        float maxWidth = float.PositiveInfinity) =>
        Layout(markup, Runs(markup, richText), size, bold, richText, maxWidth);

    /// <summary>Like <see cref="MeasureText"/>; also tells whether a word was too wide for a line of its own.</summary>
    public Vector2 MeasureText(string markup, float size, bool bold, bool richText, float maxWidth, out bool brokeWord)
    {
        Vector2 total = MeasureText(markup, size, bold, richText, maxWidth);
        // The flag belongs to the layout just asked for, whether it was computed now or reused,
        // because it is stored along with the lines. It has to be read before any other text is
        // laid out.
        brokeWord = _laidOutBrokeWord;
        return total;
    }

    private static float LineStart(UiRect rect, TextAlign align, float width) => align switch
    {
        TextAlign.Centre => rect.X + (rect.Width - width) * 0.5f,
        TextAlign.Right => rect.Right - width,
        _ => rect.X,
    };

    /// <summary>
    /// Leaves the lines for this text in _lines and returns the block's size, doing the work only
    /// when the request differs from the last one.
    /// </summary>
    private Vector2 Layout(string markup, ReadOnlySpan<RichTextRun> runs, float size, bool bold, bool richText, float maxWidth)
    {
        // Zero, negative, infinite and NaN widths all mean no wrapping and are turned into one
        // value, so they share a cached layout. The negated comparison is what catches NaN, which
        // would otherwise never equal itself in the key.
        if (!(maxWidth > 0f) || !float.IsFinite(maxWidth))
            maxWidth = float.PositiveInfinity;
        // Everything that affects line breaks must be in this key, or stale lines would be drawn.
        // The runs follow from markup and richText, and sizes are in reference units, so neither
        // the runs nor the scaler needs to be part of it.
        var key = (markup, size, bold, richText, maxWidth);
        if (_laidOut == key)
            return _laidOutSize;
        _laidOutSize = TextLayout.Layout(runs, size, bold, maxWidth, _fonts, _lines, out _laidOutBrokeWord);
        _laidOut = key;
        return _laidOutSize;
    }

    private ReadOnlySpan<RichTextRun> Runs(string markup, bool richText)
    {
        // Without a '<' there can be no tag, so parsing and the cache are skipped. The single run
        // sets no style of its own, which leaves size, weight and colour to the caller's
        // arguments.
        if (!richText || !markup.Contains('<'))
        {
            _plain[0] = new RichTextRun(markup, null, false, null);
            return _plain;
        }
        if (!_parsed.TryGetValue(markup, out var runs))
        {
            // A full cache is emptied as a whole, which needs no record of use; strings still on
            // screen are parsed once more when next drawn.
            if (_parsed.Count >= MaxCachedMarkup)
                _parsed.Clear();
            runs = [.. RichText.Parse(markup)];
            _parsed[markup] = runs;
        }
        return runs;
    }
}
