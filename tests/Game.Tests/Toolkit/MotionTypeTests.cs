/*
 * Pins how the two movement kinds, LerpMovement and PathMovement, turn a number into a handle
 * position, and how CurvePathProvider cuts a closed loop into points. The movement tests follow
 * one order: place a handle, set the movement's fields, call Init with a Driver, call Update, then
 * read the handle's position. The curve tests use no handle; they go through Curve, which runs
 * Prepare, and inspect Positions.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.Entity.Motion;

namespace FarmFactory.Game.Tests.Toolkit;

public class MotionTypeTests
{
    /// <summary>
    /// xUnit builds a new instance per test and per data row, so each starts with a new world; the
    /// scene objects below are created without naming one.
    /// </summary>
    readonly World _w = World.CreateNew();

    sealed class Driver : IMovable
    {
        /// <summary>
        /// The lerp expectations count their offsets from where the handle stood at Init.
        /// </summary>
        public bool StartMoveFromThisPosition => true;
    }

    /// <summary>
    /// Puts the handle under a moved parent scaled by 3, so that mixing up local and world space
    /// changes the result: an offset of 1 applied locally would move it 3 in the world. The world
    /// position is set after parenting, so it holds despite the parent.
    /// </summary>
    MotionHandle Handle(Vector3 world)
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(-2f, 1f, 4f);
        parent.LocalScale = new Vector3(3f);
        var o = new SceneObject("handle");
        o.Transform.SetParent(parent);
        o.Transform.Position = world;
        return o.AddComponent<MotionHandle>();
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 6f)]
    [InlineData(1.5f, 7f)]     // not clamped here
    public void Lerp_moves_between_offsets_from_its_start(float value, float x)
    {
        var handle = Handle(new Vector3(5f, 2f, 0f));
        var lerp = new LerpMovement { _min = new Vector3(-1f, 0f, 0f), _max = new Vector3(1f, 0f, 0f) };
        lerp.Init(handle, new Driver());
        // The start lies midway between the offsets -1 and 1, so the value reads 0.5 before any
        // Update. Then 0 gives 5 - 1 = 4 and 1.5 gives 5 + 2 = 7.
        Assert.Equal(0.5f, lerp.GetValue, 5);
        lerp.Update(value);
        Assert.Equal(new Vector3(x, 2f, 0f), handle.Position);
    }

    [Fact]
    public void Lerp_with_equal_ends_stays_and_reports_zero()
    {
        var handle = Handle(new Vector3(5f, 2f, 0f));
        var lerp = new LerpMovement { _min = Vector3.One, _max = Vector3.One };
        lerp.Init(handle, new Driver());
        lerp.Update(0.7f);
        // The shared offset (1, 1, 1) is not added: the handle stays at its start instead of going
        // to (6, 3, 1). The zero-length range must not turn into NaN by division either.
        Assert.Equal(new Vector3(5f, 2f, 0f), handle.Position);
        Assert.Equal(0f, lerp.GetValue);
        Assert.Equal(0f, LerpMovement.InverseLerp(Vector3.One, Vector3.One, Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(1f, 3)]
    [InlineData(0.125f, 0)]    // 0.5 rounds to even
    [InlineData(0.375f, 2)]    // 1.5 rounds to even
    [InlineData(-1f, 0)]
    public void Path_jumps_to_the_nearest_point(float value, int index)
    {
        // The rows fit value times the point count, 4, rounded and held within 0 to 3: 0.375 gives
        // 1.5, so 2, and 1 gives 4, so 3. Scaling by the last index, 3, would give 1.125 and miss
        // the 0.375 row.
        var handle = Handle(Vector3.Zero);
        var provider = new SceneObject("path").AddComponent<PathProvider>();
        provider.Path = Enumerable.Range(0, 4).Select(i =>
        {
            var p = new SceneObject($"p{i}").Transform;
            // Z is 1 while the handle starts at 0, which shows that the handle takes the point's
            // own position and not an offset from its start.
            p.Position = new Vector3(i * 10f, 0f, 1f);
            return p;
        }).ToArray();
        var path = new PathMovement { _pathProvider = provider };
        path.Init(handle, new Driver());
        path.Update(value);
        Assert.Equal(new Vector3(index * 10f, 0f, 1f), handle.Position);
    }

    [Fact]
    public void Path_without_points_stays_put()
    {
        var handle = Handle(new Vector3(1f, 2f, 3f));
        // Path is left unset and Prepare is not called here, so Update has to cope with a provider
        // that has nothing to offer.
        var provider = new SceneObject("path").AddComponent<CurvePathProvider>();
        var path = new PathMovement { _pathProvider = provider };
        path.Init(handle, new Driver());
        path.Update(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), handle.Position);
    }

    static CurvePathProvider Curve(float segment, float smoothing, params Vector3[] points)
    {
        var provider = new SceneObject("curve").AddComponent<CurvePathProvider>();
        provider._segmentSize = segment;
        provider._smoothing = smoothing;
        provider.Path = points.Select(p => { var t = new SceneObject("p").Transform; t.Position = p; return t; }).ToArray();
        // Runs last because the segment size, the smoothing and the corner points have to be in
        // place when the positions are computed.
        provider.Prepare();
        return provider;
    }

    [Fact]
    public void A_two_point_loop_goes_out_and_back()
    {
        var a = new Vector3(1f, 0f, 0f);
        var curve = Curve(0.25f, 0.1f, a, new Vector3(2f, 0f, 0f));
        // The loop is 1 out and 1 back, so 2 / 0.25 = 8 positions, with the far end at index 4. A
        // smoothing of 0.1 rounds to 0 but still yields one position per cut.
        Assert.Equal(8, curve.Positions.Length);
        Assert.Equal(a, curve.Positions[0]);
        Assert.Equal(new Vector3(2f, 0f, 0f), curve.Positions[4]);
    }

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.1f, 4f)]
    [InlineData(0.05f, 2.6f)]
    public void A_square_loop_is_followed_all_the_way_round_and_closes(float segment, float smoothing)
    {
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        var points = Curve(segment, smoothing, corners).Positions;
        int perPoint = (int)MathF.Round(smoothing);
        // Rounding absorbs float error in the division. With a segment of 0.05 and a smoothing of
        // 2.6 this is 80 cuts times 3, so 240 points.
        Assert.Equal((int)MathF.Round(4f / segment) * perPoint, points.Length);
        Assert.Equal(corners[0], points[0]);

        // Every point hugs the outline, and no gap (the last back to the first included) is longer than a cut.
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // The distance to the nearest of the four lines that carry the sides: x = 0, x = 1, z
            // = 0 and z = 1.
            float off = MathF.Min(MathF.Min(MathF.Abs(p.X), MathF.Abs(1 - p.X)), MathF.Min(MathF.Abs(p.Z), MathF.Abs(1 - p.Z)));
            Assert.InRange(off, 0f, 0.02f);
            Assert.InRange(Vector3.Distance(p, points[(i + 1) % points.Length]), 0f, segment * 1.05f);
        }
        // Each quarter of the points covers one side: the curve goes round, it does not cut across.
        for (int side = 0; side < 4; side++)
        {
            // The middle of each quarter: with 40 points, side 0 looks at index 5, which should
            // lie near (0.5, 0, 0), and side 1 at index 15.
            var mid = points[side * points.Length / 4 + points.Length / 8];
            var expected = (corners[side] + corners[(side + 1) % 4]) / 2f;
            Assert.InRange(Vector3.Distance(mid, expected), 0f, segment);
        }
    }
}
