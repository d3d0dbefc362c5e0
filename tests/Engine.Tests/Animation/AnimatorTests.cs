/*
 * Drives Animator through whole frames of a test world and checks states, transitions, blending,
 * clip events and queued cross-fades. MakeRig builds a small object tree with an animator on its
 * root, and TwoStates supplies a controller that several tests extend before handing it over. Time
 * moves only through W.Step, so the frame counts decide which side of a clip's end or a transition
 * a check falls on.
 */
using System.Numerics;
using FarmFactory.Engine;
using FarmFactory.Engine.Tests.Core;

namespace FarmFactory.Engine.Tests.Animation;

public class AnimatorTests : WorldTest
{
    /// <summary>
    /// A power of two, so frames add up without rounding: 64 of them are exactly one second, and
    /// tests can check the very frame a clip ends.
    /// </summary>
    const float Dt = 1f / 64f;

    /// <summary>
    /// Target for clip events given as a method name. Step is private and has no direct caller
    /// here; the animator finds it by its name.
    /// </summary>
    public sealed class Footsteps : Behaviour
    {
        public int Steps;
        void Step() => Steps++;
    }

    /// <summary>
    /// Raises the head's y from 0 to 2 over the clip. The null curves leave x and z alone, and the
    /// path is relative to the animator's object.
    /// </summary>
    static AnimationClip Bob(string name, bool loop, float length = 1f) =>
        new AnimationClip(name, loop) { Length = length }
            .AddTrack("Body/Head", AnimatedProperty.LocalPosition, null, AnimationCurve.Linear(0f, 0f, length, 2f), null);

    (Animator animator, Transform head) MakeRig(AnimatorController controller)
    {
        // The child names have to match the "Body/Head" path in Bob, or the clip moves nothing.
        var root = new SceneObject("rig");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var head = new SceneObject("Head");
        head.Transform.SetParent(body.Transform, false);
        // A nonzero x shows whether sampling overwrites an axis that has no curve.
        head.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, head.Transform);
    }

    /// <summary>
    /// Tests reach the states by index, so the order matters: 0 is Idle, 1 is Once, 2 is Jump. Jump
    /// has a length but no tracks, so it takes up time without moving anything.
    /// </summary>
    static AnimatorController TwoStates()
    {
        var c = new AnimatorController().AddParameter("jump", AnimatorParameterType.Trigger).AddParameter("speed", AnimatorParameterType.Float, 0.5f);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Bob("idle", loop: true));
        layer.AddState("Once", Bob("once", loop: false, length: 0.5f));
        layer.AddState("Jump", new AnimationClip("jump") { Length = 0.25f });
        layer.DefaultState = "Idle";
        return c;
    }

    [Fact]
    public void Play_by_name_is_reported_at_once()
    {
        var (animator, _) = MakeRig(TwoStates());
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        // The third argument is a normalised start time. No frame is stepped before the state is
        // read, so Play must switch at once.
        animator.Play("Once", 0, 0.5f);
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Once"));
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(0.5f, info.NormalizedTime);
        Assert.False(info.Loop);
        Assert.True(animator.HasState(0, "Jump"));
        Assert.False(animator.HasState(0, "Fly"));
        // A layer that doesn't exist answers false instead of throwing.
        Assert.False(animator.HasState(1, "Idle"));
        Assert.True(animator.HasParameter("speed"));
        Assert.Equal(0.5f, animator.GetFloat("speed"));
    }

    /// <summary>
    /// Time is counted in clip lengths. A loop keeps counting past 1, so 96 frames are 1.5; "Once"
    /// lasts half a second, so 16 frames are 0.5, and 96 would be 3 but are held at 1.
    /// </summary>
    [Theory]
    [InlineData("Idle", 32, 0.5f)]
    [InlineData("Idle", 96, 1.5f)]
    [InlineData("Once", 16, 0.5f)]
    [InlineData("Once", 96, 1f)]
    public void Normalised_time_loops_or_holds(string state, int frames, float expected)
    {
        var (animator, _) = MakeRig(TwoStates());
        animator.Play(state);
        for (int i = 0; i < frames; i++) W.Step(Dt);
        Assert.Equal(expected, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void A_clip_moves_the_bound_child_and_disabled_stops_sampling()
    {
        var c = TwoStates();
        // A track whose path matches no child must be passed over without stopping the clip's
        // other tracks.
        c.Layers[0].States[0].Clip!.AddTrack("Missing/Part", AnimatedProperty.LocalScale, AnimationCurve.Linear(0, 0, 1, 1), null, null);
        var (animator, head) = MakeRig(c);
        animator.Speed = 2f;
        for (int i = 0; i < 16; i++) W.Step(Dt);
        // 16 frames at double speed are 0.5 s, where the curve from 0 to 2 stands at 1.
        Assert.Equal(new Vector3(5f, 1f, 0f), head.LocalPosition);   // x untouched, y half-way at double speed
        animator.Enabled = false;
        W.Step(Dt);
        Assert.Equal(1f, head.LocalPosition.Y);
    }

    [Fact]
    public void Trigger_transition_is_taken_once_and_consumes_the_trigger()
    {
        var c = TwoStates();
        c.Layers[0].States[0].AddTransition("Jump").When("jump", ConditionMode.If);
        c.Layers[0].States[2].AddTransition("Idle", hasExitTime: true, exitTime: 1f);
        var (animator, _) = MakeRig(c);
        W.Step(Dt);
        animator.SetTrigger("jump");
        W.Step(Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"));
        // Left set, the trigger would send Idle straight back to Jump after the return below.
        Assert.False(animator.GetBool("jump"));
        for (int i = 0; i < 16; i++) W.Step(Dt);    // 0.25 s of jump, then back by exit time
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Conditions_on_numbers_and_any_state()
    {
        var c = TwoStates().AddParameter("hp", AnimatorParameterType.Int, 3);
        // hp starts at 3, so this stays unmet until the test sets it to 0, while the speed
        // condition is taken first.
        c.Layers[0].AddAnyStateTransition("Once").When("hp", ConditionMode.Less, 1f);
        c.Layers[0].States[0].AddTransition("Jump").When("speed", ConditionMode.Greater, 2f);
        var (animator, _) = MakeRig(c);
        animator.SetFloat("speed", 3f);
        W.Step(Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"));
        animator.SetInteger("hp", 0);
        W.Step(Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Once"));
        W.Step(Dt);
        // hp still satisfies the any-state condition while "Once" is playing. Entering again would
        // put the time back to 0; instead one frame has passed, 1/64 s of a 0.5 s clip.
        Assert.Equal(Dt / 0.5f, animator.GetCurrentStateInfo().NormalizedTime, 5);   // not re-entered every frame
    }

    [Fact]
    public void Cross_fade_blends_then_settles_on_the_new_clip()
    {
        var c = new AnimatorController().AddParameter("go", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // An empty path binds the track to the animator's own object. The two clips hold x at 0
        // and 4, so any value between them can only come from blending.
        layer.AddState("Low", new AnimationClip("low", true) { Length = 1f }.AddTrack("", AnimatedProperty.LocalPosition, AnimationCurve.Constant(0, 1, 0f), null, null));
        layer.AddState("High", new AnimationClip("high", true) { Length = 1f }.AddTrack("", AnimatedProperty.LocalPosition, AnimationCurve.Constant(0, 1, 4f), null, null));
        layer.States[0].AddTransition("High", duration: Dt * 4).When("go", ConditionMode.If);
        var (animator, _) = MakeRig(c);
        W.Step(Dt);
        animator.SetBool("go", true);
        W.Step(Dt);
        Assert.True(animator.IsInTransition());
        W.Step(Dt);
        float mid = animator.Transform.LocalPosition.X;
        Assert.InRange(mid, 0.5f, 3.5f);
        // Runs past the four-frame fade, after which the old clip must have no weight left: x is
        // exactly 4.
        for (int i = 0; i < 4; i++) W.Step(Dt);
        Assert.False(animator.IsInTransition());
        Assert.Equal(4f, animator.Transform.LocalPosition.X);
    }

    [Fact]
    public void Event_fires_once_per_loop_by_callback_and_by_method_name()
    {
        var c = TwoStates();
        int fired = 0;
        // The callback sits mid-clip and the named event at time 0, which must also fire on the
        // very first pass.
        c.Layers[0].States[0].Clip!.AddEvent(0.5f, () => fired++).AddEvent(0f, "Step");
        var (animator, _) = MakeRig(c);
        var feet = animator.Object.AddComponent<Footsteps>();
        // 191 frames reach 2.98 s: the callback fired at 0.5, 1.5 and 2.5, Step at 0, 1 and 2. The
        // long frame then goes to 3.23 s, past the event at 3 but short of the callback at 3.5.
        for (int i = 0; i < 64 * 3 - 1; i++) W.Step(Dt);   // just short of 3 s: loops 0, 1, 2
        Assert.Equal(3, fired);
        Assert.Equal(3, feet.Steps);
        W.Step(0.25f);                                     // a long frame crossing the loop end
        Assert.Equal(4, feet.Steps);
        Assert.Equal(3, fired);
    }

    [Fact]
    public void Queued_cross_fades_wait_for_the_state_before_them_to_end()
    {
        var (animator, _) = MakeRig(TwoStates());
        for (int i = 0; i < 16; i++) W.Step(Dt);            // a quarter into the looping idle
        animator.CrossFadeQueued("Once", 0.125f);
        animator.CrossFadeQueued("Jump", 0f);
        Assert.Equal(2, animator.QueuedCount());

        // 16 + 47 frames are one short of the idle clip's 64, so a looping state gives way at the
        // end of its current cycle.
        for (int i = 0; i < 47; i++) W.Step(Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        W.Step(Dt);                                         // the idle cycle ends
        Assert.True(animator.GetCurrentStateInfo().IsName("Once"));
        Assert.True(animator.IsInTransition());

        // "Once" counts from the start of its fade-in, so it ends 32 frames after it was entered.
        // Jump was queued with no fade, hence no transition is reported on its first frame.
        for (int i = 0; i < 31; i++) W.Step(Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Once"));
        W.Step(Dt);                                         // "Once" has played its half second
        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"));
        Assert.False(animator.IsInTransition());
        Assert.Equal(0, animator.QueuedCount());
    }

    [Fact]
    public void Play_drops_the_queue_and_an_unknown_state_is_not_queued()
    {
        var (animator, _) = MakeRig(TwoStates());
        using var log = Log.Capture();
        animator.CrossFadeQueued("Fly");
        Assert.True(log.Contains(LogLevel.Warning, "Fly"));
        animator.CrossFadeQueued("Jump");
        animator.Play("Once");
        // A full second is twice the length of "Once", so a Jump left in the queue would have
        // started by now.
        for (int i = 0; i < 64; i++) W.Step(Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Once"));
        Assert.Equal(0, animator.QueuedCount());
    }
}
