/*
 * Tests tweened motion from the shared update handler down to the single entity that turns a value
 * into movement. Make builds a tweenable object whose motion only records the value it receives,
 * so timing can be checked without any geometry. The tests step the world and compare elapsed
 * time, recorded values or the order of ticks, in the normal, late and physics phases.
 * MainTweenHandler is static, so the constructor resets it and initialises it again after the new
 * world is made.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.Entity.Motion;
using Toolkit.Tweenable;

namespace FarmFactory.Game.Tests.Ui;

public sealed class TweenableTests
{
    public TweenableTests()
    {
        TestState.Reset();
        World.CreateNew();
        Log.Reset();
        MainTweenHandler.ResetStatics();
        MainTweenHandler.Init();
    }

    /// <summary>
    /// Starts at -1, outside the 0 to 1 range of real values, so a motion that was never updated
    /// fails the range checks.
    /// </summary>
    sealed class Recording : MotionTypeBase
    {
        public float Last = -1f;
        public override void Update(float normalValue) => Last = normalValue;
    }

    static (MonoTweenableObject Obj, Recording Motion) Make(UpdateType type, AutoModeLoopType loop)
    {
        var o = new SceneObject("Mover");
        var motion = new Recording();
        var t = o.AddComponent<MonoTweenableObject>();
        t._updateType = type;
        t.Dynamic.MotionType = motion;
        t.Dynamic.Handle = o.AddComponent<MotionHandle>();
        t.Dynamic.AutoLoopType = loop;
        // The recording motion moves nothing, so the object's own position is not needed as a
        // starting point.
        t.Dynamic.StartMoveFromThisPosition = false;
        return (t, motion);
    }

    [Theory]
    [InlineData(UpdateType.Normal, 20)]
    [InlineData(UpdateType.Normal, 60)]
    [InlineData(UpdateType.Late, 144)]
    [InlineData(UpdateType.Fixed, 20)]
    [InlineData(UpdateType.Fixed, 60)]
    public void Ping_pong_takes_a_second_each_way_whatever_phase_and_frame_rate_tick_it(UpdateType type, int fps)
    {
        var (obj, motion) = Make(type, AutoModeLoopType.PingPong);
        float peak = 0f;
        for (int i = 0; i < fps; i++)
        {
            World.Current.Step(1f / fps);
            // The highest value is kept because the motion may already have turned back by the
            // last frame.
            peak = MathF.Max(peak, motion.Last);
        }
        // The tolerance leaves room for the frame that starts the object and for physics steps not
        // lining up with frames.
        Assert.InRange(obj.Dynamic.ElapsedTime, 0.95f, 1.05f);
        Assert.InRange(peak, 0.9f, 1f);
        for (int i = 0; i < fps; i++) World.Current.Step(1f / fps);
        Assert.InRange(motion.Last, 0f, 0.1f);
    }

    [Fact]
    public void Repeat_jumps_back_to_zero_after_one()
    {
        var (obj, motion) = Make(UpdateType.Normal, AutoModeLoopType.Repeat);
        // Starting just short of the end, two ticks of 1/60 s give 0.99 + 0.033 = 1.023, which
        // must wrap to about 0.023 instead of stopping at 1.
        obj.Dynamic.ElapsedTime = 0.99f;
        World.Current.Step(1f / 60f);   // starts the object
        World.Current.Step(1f / 60f);
        World.Current.Step(1f / 60f);
        Assert.InRange(motion.Last, 0f, 0.05f);
    }

    [Fact]
    public void Physics_warning_is_logged_once_per_entity_and_the_body_turns_kinematic()
    {
        using var log = Log.Capture();
        var o = new SceneObject("Body");
        var body = o.AddComponent<Rigidbody>();
        var entity = new TweenableEntity { MotionType = new Recording(), Handle = o.AddComponent<RigidbodyHandle>(), StartMoveFromThisPosition = false };
        // Five writes through a physics handle must give a single warning, not one for each write.
        for (int i = 0; i < 5; i++) entity.Value = i / 5f;
        Assert.Equal(1, log.Entries.Count(e => e.Message == TweenableEntity.PhysicsForbiddenMessage));
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Writing_a_value_without_a_motion_type_fails()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new TweenableEntity().Value = 0.5f);
        Assert.Equal(TweenableEntity.NoMotionTypeMessage, e.Message);
    }

    [Fact]
    public void Simple_rotation_turns_a_quarter_at_a_quarter_from_the_start_rotation()
    {
        var o = new SceneObject("Spinner");
        o.Transform.Rotation = Rotations.FromEuler(0f, 30f, 0f);
        var entity = new TweenableEntity { MotionType = new SimpleRotation { _axis = Vector3.UnitY }, Handle = o.AddComponent<MotionHandle>() };
        using var log = Log.Capture();
        // A quarter of a full turn is 90 degrees, added to the starting 30 to make 120. No start
        // was recorded beforehand, so this first write has to take the current rotation, and warns
        // about it.
        entity.Value = 0.25f;
        Assert.InRange(o.Transform.EulerAngles.Y, 119.5f, 120.5f);
        Assert.True(log.Contains(LogLevel.Warning, TweenableEntity.NoStartPositionMessage));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void Speed_modulator_follows_its_curve_in_physics_time_and_keeps_it_across_a_disable(int fps)
    {
        var (obj, _) = Make(UpdateType.Normal, AutoModeLoopType.Repeat);
        obj.Dynamic.Speed = 2f;
        var mod = obj.Object.AddComponent<DynamicMultiplySpeed>();
        // The multiplier equals the curve time here, so the expected speed is simply 2 times the
        // time last sampled.
        mod._speedMultiply = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        void Run(float seconds)
        {
            // An exact number of frames, with none to spare, because the curve time is compared to
            // three decimals.
            for (int i = 0, n = (int)MathF.Round(seconds * fps); i < n; i++) World.Current.Step(1f / fps);
        }

        Run(0.5f);
        // 25 physics steps whatever the frame rate: the last set the speed at the curve's 0.48.
        Assert.Equal(0.5f, mod.CurveTime, 3);
        Assert.Equal(2f * 0.48f, obj.Dynamic.Speed, 3);
        // Faster as the curve rises: the motion's time is about the integral of 2t over half a second, not 2 * 0.5.
        Assert.InRange(obj.Dynamic.ElapsedTime, 0.2f, 0.3f);

        mod.Enabled = false;
        // Disabling gives back the unmodified speed, while the curve time stays at 0.5 through the
        // next half second.
        Assert.Equal(2f, obj.Dynamic.Speed);
        Run(0.5f);
        Assert.Equal(0.5f, mod.CurveTime, 3);

        mod.Enabled = true;
        Run(0.2f);
        Assert.Equal(0.7f, mod.CurveTime, 3);
        // Ten more physics steps lead from 0.5 to 0.7. The curve is sampled before the time
        // advances, so the last sample is at 0.68.
        Assert.Equal(2f * 0.68f, obj.Dynamic.Speed, 3);
        mod.Enabled = false;
        Assert.Equal(2f, obj.Dynamic.Speed);
    }

    sealed class Named(string name, UpdateType type, List<string> log) : ITweenable
    {
        public Action? OnTick;
        public UpdateType UpdateType => type;
        /// <summary>
        /// The name is logged before the action runs, so a subscriber that leaves during its own
        /// tick still appears in that tick.
        /// </summary>
        public void InvokeUpdate() { log.Add(name); OnTick?.Invoke(); }
    }

    [Theory]
    [InlineData(UpdateType.Normal)]
    [InlineData(UpdateType.Late)]
    [InlineData(UpdateType.Fixed)]
    public void Subscribers_tick_in_registration_order_and_one_leaving_mid_tick_skips_nobody(UpdateType type)
    {
        var handler = MainTweenHandler.Instance!;
        var log = new List<string>();
        var n = new[] { new Named("n1", type, log), new Named("n2", type, log), new Named("n3", type, log), new Named("n4", type, log) };
        foreach (var s in n) handler.Register(s);
        // 20 ms frames: one physics step each, so every phase ticks once a frame.
        void Tick() { log.Clear(); World.Current.Step(0.02f); }
        Tick();
        Assert.Equal(["n1", "n2", "n3", "n4"], log);

        // n1 leaves while ticking, n2 takes n4 out and brings a newcomer, who waits for the next tick.
        var late = new Named("n5", type, log);
        n[0].OnTick = () => handler.Unregister(n[0]);
        n[1].OnTick = () => { handler.Unregister(n[3]); handler.Register(late); };
        Tick();
        // n2 is not skipped although n1 left just before it, and n4 does not tick because it was
        // removed before its turn.
        Assert.Equal(["n1", "n2", "n3"], log);
        // Cleared so that n2 doesn't register n5 a second time; n1 is gone and its action can't
        // run again.
        n[1].OnTick = null;
        Tick();
        Assert.Equal(["n2", "n3", "n5"], log);
    }
}
