/*
 * Checks the movers that bob, spin, travel to a point or follow curves, mainly that they take the
 * same path at different frame rates. Each test configures a template from Child, instantiates it
 * under a moved, turned and scaled parent with Spawn, and steps the world with Run. Run returns
 * local positions at tenths of a second, so runs at different rates can be compared index by
 * index. The parent's transform makes a mix-up of local and world space show in the numbers.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.Entity.Motion;
using Toolkit.Movers;

namespace FarmFactory.Game.Tests.Toolkit;

public class MotionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// parent object is created in it.
    /// </summary>
    readonly World _w = World.CreateNew();
    readonly CapturingLogSink _log = Log.Capture();
    readonly Transform _parent;

    public MotionTests()
    {
        GameRandom.InitState(7);
        _parent = new SceneObject("parent").Transform;
        _parent.Position = new Vector3(10f, 5f, -3f);
        _parent.LocalScale = new Vector3(2f);
        _parent.Rotation = Rotations.FromEuler(new Vector3(0f, 30f, 0f));
    }

    /// <summary>
    /// xUnit calls this after each test case, which ends the log capture before the next one
    /// begins.
    /// </summary>
    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Returns a template, not a live mover. Tests set its fields first and spawn afterwards, so
    /// the instance has its settings before its first step.
    /// </summary>
    T Child<T>(Vector3 local) where T : Behaviour, new()
    {
        var o = SceneObject.CreateTemplate("mover");
        o.Transform.LocalPosition = local;
        var c = o.AddComponent<T>();
        return c;
    }

    /// <summary>Steps <paramref name="seconds"/> at <paramref name="fps"/> and returns the local position after each whole tenth of a second.</summary>
    List<Vector3> Run(Transform t, int fps, float seconds, Action? before = null)
    {
        var samples = new List<Vector3>();
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 1; i <= frames; i++)
        {
            before?.Invoke();
            _w.Step(1f / fps);
            // True on frames that end a whole tenth of a second: each 2nd at 20 fps, each 6th at
            // 60 and each 12th at 120. Sample k belongs to (k + 1) / 10 s, so index 4 is 0.5 s.
            // The frame rate has to be a multiple of 10, or samples are skipped.
            if (i * 10 % fps == 0) samples.Add(t.LocalPosition);
        }
        return samples;
    }

    T Spawn<T>(T template) where T : Component => _w.Instantiate(template, _parent);

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(120)]
    public void Bobbing_strokes_keep_their_timing_at_any_frame_rate(int fps)
    {
        var template = Child<UpDownMovement>(new Vector3(1f, 2f, 0f));
        template._randomDelay = false;
        var bob = Spawn(template);
        var y = Run(bob.Transform, fps, 4f).Select(p => p.Y).ToList();

        // 1 s up to 3, 2 s down to 1, then up again: local units, whatever the parent's scale.
        Assert.Equal(2.5f, y[4], 3);
        Assert.Equal(3f, y[9], 3);
        Assert.Equal(2f, y[19], 3);
        Assert.Equal(1f, y[29], 3);
        Assert.Equal(2f, y[39], 3);
        // After 4 s the bob is back at its local start, so its world position must equal that
        // point put through the parent's transform.
        Assert.Equal(_parent.TransformPoint(new Vector3(1f, 2f, 0f)), bob.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_random_start_delay_and_an_ease_give_the_same_path_at_60_and_20_fps()
    {
        List<float> Path(int fps)
        {
            // The same seed for both runs gives the same random delay, which makes the two paths
            // comparable.
            GameRandom.InitState(3);
            var template = Child<UpDownMovement>(Vector3.Zero);
            template._ease = Ease.InOutSine;
            template._startDirection = Direction.Down;
            var bob = Spawn(template);
            var y = Run(bob.Transform, fps, 6f).Select(p => p.Y).ToList();
            // Removed at once, so that the first bob is gone before the second run steps the same
            // world.
            _w.DestroyImmediate(bob.Object);
            return y;
        }
        var at60 = Path(60);
        var at20 = Path(20);
        Assert.Equal(0f, at60[0]);                              // still waiting
        Assert.Contains(at60, y => y < -0.99f);
        for (int i = 0; i < at60.Count; i++) Assert.Equal(at60[i], at20[i], 3);
    }

    /// <summary>
    /// The speed is in turns per second: 0.25 is 90 degrees a second. One second takes 10 to 100,
    /// and 3.5 s more add 315, giving 415, which reads as 55.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_spinner_turns_on_top_of_its_start_rotation(int fps)
    {
        var template = Child<Rotatable>(Vector3.Zero);
        template._speed = 0.25f;
        template.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0f, 10f, 0f));
        var spin = Spawn(template);
        Run(spin.Transform, fps, 1f);
        Assert.Equal(100f, spin.Transform.LocalEulerAngles.Y, 2);
        Run(spin.Transform, fps, 3.5f);                         // a whole turn and half a quarter on
        Assert.Equal(55f, spin.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(85f, spin.Transform.EulerAngles.Y, 2);     // the parent's 30° on top
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(20, true)]
    [InlineData(60, false)]
    [InlineData(20, false)]
    public void The_point_mover_stops_at_the_arrival_distance_in_its_own_space(int fps, bool local)
    {
        var template = Child<MoveToPoint>(Vector3.Zero);
        var mover = Spawn(template);
        _w.Step(1f / fps);                                      // start records the initial position
        var start = local ? mover.Transform.LocalPosition : mover.Transform.Position;
        // The offset (4, 0, 3) is 5 units long. At speed 2 the mover stops after 4.14 units, at
        // about 2.07 s, which lies between the two checks at 2.0 and 2.1 s.
        var target = start + new Vector3(4f, 0f, 3f);
        mover.StartMoveToPoint(target, 2f, local);

        Run(mover.Transform, fps, 2f);
        Assert.False(mover.isFinished);                         // 5 - 0.86 units at 2 per second
        Run(mover.Transform, fps, 0.1f);
        Assert.True(mover.isFinished);
        var at = local ? mover.Transform.LocalPosition : mover.Transform.Position;
        Assert.Equal(MoveToPoint.ArrivalDistance, Vector3.Distance(at, target), 2);

        mover.ReturnBack(10f);
        Run(mover.Transform, fps, 1f);
        Assert.True(mover.isFinished);
        // The way back is measured in local space, even when the way out was in world space. It
        // too ends at the arrival distance, short of the initial position itself.
        Assert.InRange(Vector3.Distance(mover.Transform.LocalPosition, mover.initPosition), 0.8f, MoveToPoint.ArrivalDistance);
    }

    [Fact]
    public void A_point_mover_with_a_preset_target_starts_on_its_own()
    {
        var template = Child<MoveToPoint>(new Vector3(1f, 0f, 0f));
        template.movePoint = new Vector3(1f, 0f, 3f);
        var mover = Spawn(template);
        // StartMoveToPoint is not called: the preset movePoint alone sets the mover going, and it
        // is read in local space.
        Run(mover.Transform, 20, 1f);
        Assert.True(mover.isFinished);
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.initPosition);
        Assert.Equal(3f - MoveToPoint.ArrivalDistance, mover.Transform.LocalPosition.Z, 2);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Curve_offsets_follow_the_time_into_each_cycle(int fps)
    {
        var template = Child<AnimationCurvesMovement>(Vector3.Zero);
        template.mCurveX = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        template.mCycleDurationX = 2f;
        template.mCurveY = AnimationCurve.Linear(0f, 0f, 1f, -1f);
        template.mCycleDurationY = 1f;
        var mover = Spawn(template);
        var basePos = new Vector3(5f, 1f, 0f);
        // MoveTo gets the same base position before each step, so the curve offset must be added
        // to that base and not pile up from frame to frame.
        var samples = Run(mover.Transform, fps, 2.5f, () => mover.MoveTo(basePos, 1f / fps));

        // At 1.5 s the X curve is at 1.5 / 2 = 0.75; the Y curve has wrapped to 0.5 s and gives
        // -0.5, so y is 1 - 0.5.
        Assert.Equal(new Vector3(5.75f, 0.5f, 0f), samples[14], new Vec3Tolerance(1e-3f));   // 1.5 s
        Assert.Equal(new Vector3(5.25f, 0.5f, 0f), samples[24], new Vec3Tolerance(1e-3f));   // 2.5 s: both wrapped
        Assert.Equal(1f, mover.Evaluate(2f), 3);                                            // sin(2π · 2.5 / 2)
        Assert.Empty(_log.Entries);                                                           // nothing per call
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Closeness within a tolerance is not transitive, so a hash of the coordinates could
        /// differ for values that Equals accepts. A constant keeps the two consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
