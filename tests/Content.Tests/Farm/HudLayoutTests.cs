/*
 * Checks by arithmetic, without starting the game, that the yard, the panels, the flying income
 * coins and the unlock banner keep clear of each other at many window sizes. Two units are in
 * play: HudLayout and the other rectangles are in canvas units, while the camera projects to
 * window pixels. A test that compares the two converts with ToPixels, and the others stay on the
 * canvas throughout. FramedCamera sets the static screen size and builds a camera as YardFramer
 * frames it, in a world made new for each test, and Dispose puts the screen size back.
 */
using System.Numerics;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>The overlay's layout and the camera's framing, for windows from 400 × 600 to 1920 × 1080.</summary>
public sealed class HudLayoutTests : IDisposable
{
    readonly World _world;

    /// <summary>
    /// The world is made current before a test adds its camera. xUnit builds a new instance for
    /// each case, so no camera is left over from the size before.
    /// </summary>
    public HudLayoutTests()
    {
        Log.Reset();
        _world = World.CreateNew();
        _world.MakeCurrent();
    }

    /// <summary>
    /// Screen is static and outlives the test, so its size is put back to 540 × 960 for whichever
    /// tests run next.
    /// </summary>
    public void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
    }

    /// <summary>
    /// Tall, square and wide windows, including narrow extremes such as 400 × 1080 and 1920 × 600.
    /// </summary>
    public static TheoryData<int, int> Sizes() => new()
    {
        { 400, 600 }, { 540, 960 }, { 400, 1080 }, { 720, 1280 }, { 1080, 1080 }, { 800, 800 },
        { 1024, 768 }, { 1000, 600 }, { 1280, 720 }, { 1920, 600 }, { 1920, 1080 },
    };

    /// <summary>
    /// Position and size scale alike because both spaces share an origin: at a scale of 0.5, a
    /// panel 100 wide at X 40 becomes 50 wide at X 20.
    /// </summary>
    static UiRectangle ToPixels(UiRectangle r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>
    /// The order matters: the angles and the field of view are set before FrameFor, which takes
    /// both from the camera. The resulting offset is used as the position itself, which puts the
    /// yard at the world's origin.
    /// </summary>
    Camera FramedCamera(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var obj = new SceneObject("Camera");
        obj.Transform.EulerAngles = FarmContent.CameraEuler;
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = FarmContent.CameraFieldOfView;
        var frame = YardFramer.FrameFor(width, height, cam.FieldOfView, obj.Transform.Rotation);
        obj.Transform.Position = frame.Offset;
        cam.LensShift = frame.LensShift;
        return cam;
    }

    /// <summary>
    /// The three low bits of i choose min or max for X, Y and Z. For example, 5 is binary 101 and
    /// gives max X, min Y, max Z.
    /// </summary>
    static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_yard_fills_the_free_area_and_no_panel_covers_the_pen(int width, int height)
    {
        var cam = FramedCamera(width, height);
        float scale = Canvas.ScaleFor(width, height);
        var layout = HudLayout.For(Canvas.CanvasSizeFor(width, height));
        var free = ToPixels(layout.Free, scale);

        // Every corner of the yard (pen, factory roof, belt) lands in the free area.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in Corners(YardFraming.ContentMin, YardFraming.ContentMax))
        {
            var p = cam.WorldToScreenPoint(c);
            // A positive Z means the corner is in front of the camera; a point behind it could
            // still project into the area. Half a pixel is allowed for rounding.
            Assert.True(p.Z > 0f && p.X >= free.X - 0.5f && p.X <= free.X + free.Width + 0.5f
                && p.Y >= free.Y - 0.5f && p.Y <= free.Y + free.Height + 0.5f, $"{c} is at {p} outside {free} on {width}x{height}");
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // ... and fills it along one side: the yard is as big as the room allows.
        Assert.True(max.X - min.X > 0.9f * free.Width || max.Y - min.Y > 0.9f * free.Height,
            $"the yard spans {max - min} of {free.Size} on {width}x{height}");

        // The pen with its fence, on screen, is clear of every panel.
        var penMin = YardLayout.PenCenter - YardLayout.PenSize / 2f - new Vector3(0.5f, 0.5f, 0.5f);
        var penMax = YardLayout.PenCenter + YardLayout.PenSize / 2f + new Vector3(0.5f, 0.5f, 0.5f);
        var pMin = new Vector2(float.MaxValue);
        var pMax = new Vector2(float.MinValue);
        foreach (var c in Corners(penMin, penMax))
        {
            var p = cam.WorldToScreenPoint(c);
            pMin = Vector2.Min(pMin, new Vector2(p.X, p.Y));
            pMax = Vector2.Max(pMax, new Vector2(p.X, p.Y));
        }
        // The upright rectangle around the eight projected corners is at least as large as the
        // pen's outline on screen, so clearing it clears the pen too.
        var pen = UiRectangle.FromCorners(pMin, pMax);
        var window = new UiRectangle(0f, 0f, width, height);
        foreach (var (name, rect) in layout.Parts())
        {
            var px = ToPixels(rect, scale);
            Assert.False(px.Overlaps(pen), $"the {name} {px} covers the pen {pen} on {width}x{height}");
            Assert.True(px.X >= 0f && px.Y >= 0f && px.X + px.Width <= width + 0.5f && px.Y + px.Height <= height + 0.5f,
                $"the {name} {px} leaves the {width}x{height} window");
        }
        // The ordinal comparison takes each pair once and skips a panel against itself. It relies
        // on the parts having different names: two with the same name would not be compared.
        foreach (var (a, ra) in layout.Parts())
            foreach (var (b, rb) in layout.Parts())
                if (string.CompareOrdinal(a, b) < 0) Assert.False(ra.Overlaps(rb), $"the {a} and the {b} overlap on {width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Income_coins_arc_into_the_counter_and_cross_no_control_on_the_way(int width, int height)
    {
        var canvas = Canvas.CanvasSizeFor(width, height);
        var layout = HudLayout.For(canvas);
        // The coin counter is left out because the coins are meant to end on it. The quests button
        // and the goal chip supply their own rectangles, so they are added by hand.
        var controls = layout.Parts().Where(p => p.Name != "coins").Append(("quests button", QuestsButton.RectFor(canvas))).Append(("goal chip", NextGoalChip.RectFor(canvas))).ToList();
        var to = IncomePathTracker.Landing(layout.Coin);
        var entry = IncomePathTracker.Entry(layout.Coin, layout.Title, layout.Progress);
        // The belt's end anywhere along the free area's right half, low or high.
        var free = layout.Free;
        foreach (var from in new[] { new Vector2(free.X + free.Width * 0.75f, free.Y + free.Height * 0.8f), new Vector2(free.X + free.Width * 0.6f, free.Y + free.Height * 0.45f) })
        {
            // The arc is asked for one point fewer than Points, as the landing is appended as the
            // last one.
            var path = IncomePathTracker.Arc(from, entry, IncomePathTracker.Points - 1).Append(to).ToArray();
            // Samples each stretch at steps of a twentieth, so a crossing between two path points
            // is caught as well as one at a point.
            for (int i = 0; i + 1 < path.Length; i++)
                for (float t = 0f; t <= 1f; t += 0.05f)
                {
                    var at = Vector2.Lerp(path[i], path[i + 1], t);
                    // The path point is not the coin's centre: the coin, 64 units square, is
                    // centred CoinOffset to the left of it.
                    var coin = new UiRectangle(at.X - IncomePathTracker.CoinOffset - 32f, at.Y - 32f, 64f, 64f);
                    // Within GoneAt of the landing the label has faded out, so it may pass over a
                    // control there; the coin itself may not.
                    bool textShown = Vector2.Distance(at, to) > IncomeFade.GoneAt;
                    var text = IncomePathTracker.LabelRect(at);
                    foreach (var (name, rect) in controls)
                    {
                        Assert.False(coin.Overlaps(rect), $"a coin {coin} crosses the {name} {rect} on {width}x{height}");
                        if (textShown) Assert.False(text.Overlaps(rect), $"a label {text} crosses the {name} {rect} on {width}x{height}");
                    }
                    Assert.True(coin.X >= 0f && coin.Y >= 0f && coin.X + coin.Width <= canvas.X && coin.Y + coin.Height <= canvas.Y,
                        $"a coin {coin} leaves the {canvas} canvas on {width}x{height}");
                }
        }
        // It lands on the counter's coin.
        var landed = new Vector2(to.X - IncomePathTracker.CoinOffset, to.Y);
        Assert.True(landed.X > layout.Coin.X && landed.X < layout.Coin.X + 120f && MathF.Abs(landed.Y - (layout.Coin.Y + layout.Coin.Height / 2f)) < 1f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_unlock_banner_leaves_both_arrows_and_the_bars_in_sight(int width, int height)
    {
        var canvas = Canvas.CanvasSizeFor(width, height);
        var layout = HudLayout.For(canvas);
        var banner = FarmCheer.BannerRect(canvas);
        foreach (var (name, rect) in layout.Parts().Append(("goal chip", NextGoalChip.RectFor(canvas))))
            Assert.False(banner.Overlaps(rect), $"the banner {banner} covers the {name} {rect} on {width}x{height}");
        // The minimum width, in canvas units, stops the banner from meeting the overlap check by
        // shrinking to nothing.
        Assert.True(banner.Width >= 400f, $"the banner {banner} is too narrow on {width}x{height}");
    }

    [Fact]
    public void A_tap_on_a_framed_yard_hits_where_it_is_drawn()
    {
        // The lens shift moves the picture; taps must follow it.
        var cam = FramedCamera(1280, 720);
        // A precondition: with no shift at this size, the round trip would pass even if taps
        // ignored it.
        Assert.NotEqual(Vector2.Zero, cam.LensShift);
        var target = YardLayout.PenCenter;
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Solves for the distance at which the ray reaches the pen's height. From a height of 10
        // with a direction Y of -0.5 down to 0, it is (0 - 10) / -0.5 = 20.
        float t = (target.Y - ray.Origin.Y) / ray.Direction.Y;
        var hit = ray.GetPoint(t);
        Assert.True(Vector3.Distance(hit, target) < 1e-2f, $"the ray meets the pen's height at {hit}, not {target}");
    }
}
