/*
 * Checks single tweens: when a new one first advances, easing, loops, kills, delays, update modes,
 * rotations and punches. Each test builds tweens on transforms or on local variables through
 * getter and setter lambdas, steps the world W, and compares the values with those worked out from
 * the number of frames. Spawner lets a test create a tween from inside the tick or late tick,
 * because the point in the frame at which a tween is made decides whether it moves in that same
 * frame.
 */
using System.Numerics;
using FarmFactory.Engine;
using FarmFactory.Engine.Tests.Core;

namespace FarmFactory.Engine.Tests.Tweening;

/// <summary>Runs an action once, in the tick or the late tick of the next frame.</summary>
public sealed class Spawner : Behaviour
{
    public Action? InTick, InLate;
    /// <summary>
    /// The field is cleared before the action runs, so an action may set it again for the following
    /// frame.
    /// </summary>
    protected internal override void OnTick() { var a = InTick; InTick = null; a?.Invoke(); }
    protected internal override void OnLateTick() { var a = InLate; InLate = null; a?.Invoke(); }
}

public class TweenTests : WorldTest
{
    // A power of two, so fractions of the way come out exact.
    const float Dt = 1f / 64f;

    static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    /// <summary>
    /// The point in the frame at which the tween is made. One made before the frame or in the tick
    /// advances in that frame; one made in the late tick or in another tween's callback starts with
    /// the next.
    /// </summary>
    public enum Made { BeforeFrame, InTick, InLateTick, InTweenCallback }

    /// <summary>
    /// The columns are where the tween is made, its length in frames, the frames stepped and the
    /// part of the way covered. Made in the late tick with length 2, it needs 3 steps to arrive,
    /// since the first passes it by. Made in a tween callback with length 4, it has advanced twice
    /// after 3 steps and stands at 0.5. Extra steps after the end leave it at 1.
    /// </summary>
    [Theory]
    [InlineData(Made.BeforeFrame, 4, 1, 0.25f)]
    [InlineData(Made.BeforeFrame, 4, 2, 0.5f)]
    [InlineData(Made.BeforeFrame, 4, 4, 1f)]
    [InlineData(Made.BeforeFrame, 4, 9, 1f)]
    [InlineData(Made.BeforeFrame, 1, 1, 1f)]
    [InlineData(Made.InTick, 4, 1, 0.25f)]
    [InlineData(Made.InTick, 2, 1, 0.5f)]
    [InlineData(Made.InTick, 2, 2, 1f)]
    [InlineData(Made.InLateTick, 4, 1, 0f)]
    [InlineData(Made.InLateTick, 4, 2, 0.25f)]
    [InlineData(Made.InLateTick, 2, 3, 1f)]
    [InlineData(Made.InTweenCallback, 4, 1, 0f)]
    [InlineData(Made.InTweenCallback, 4, 3, 0.5f)]
    public void First_advance_of_a_new_tween(Made when, int k, int frames, float expectedFraction)
    {
        var t = NewTransform();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        void Make() => t.DoMove(new Vector3(8f, 0f, 0f), Dt * k);
        switch (when)
        {
            case Made.BeforeFrame: Make(); break;
            case Made.InTick: spawner.InTick = Make; break;
            case Made.InLateTick: spawner.InLate = Make; break;
            case Made.InTweenCallback:
                bool made = false;
                // This helper tween lasts a second and exists only for its update callback. The
                // flag lets Make run on the first update alone; otherwise each frame would start
                // another move.
                Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => { if (!made) { made = true; Make(); } });
                break;
        }
        for (int i = 0; i < frames; i++) W.Step(Dt);
        // The fractions are multiples of a quarter and the distance is 8, so exact comparison
        // holds: a quarter of the way is 2.
        Assert.Equal(8f * expectedFraction, t.Position.X);
    }

    [Fact]
    public void Tween_made_every_tick_moves_one_kth_of_the_remaining_way_per_frame()
    {
        var t = NewTransform();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        for (int frame = 0; frame < 3; frame++)
        {
            // Set again before each step, because Spawner runs an action only once. The target
            // always lies 4 ahead and 4 frames away, so each new tween moves 1 before it is
            // replaced. This works only because a tween made in the tick advances in the same
            // frame.
            spawner.InTick = () => { Tweens.Kill(t); t.DoMove(new Vector3(t.Position.X + 4f, 0f, 0f), Dt * 4); };
            W.Step(Dt);
            Assert.Equal(frame + 1f, t.Position.X);
        }
    }

    [Fact]
    public void Default_ease_is_linear_and_the_end_value_is_exact()
    {
        var t = NewTransform();
        var to = new Vector3(0.1f, 0.3f, -7.7f);
        t.Position = new Vector3(0.7f, 0.2f, 3.3f);
        var from = t.Position;
        var tw = t.DoMove(to, Dt * 10);
        for (int i = 0; i < 5; i++) W.Step(Dt);
        Assert.True(Vector3.Distance(Vector3.Lerp(from, to, 0.5f), t.Position) < 1e-5f);
        for (int i = 0; i < 5; i++) W.Step(Dt);
        // Exact equality is meant here: computing from + (to - from) with values such as 0.1 and
        // 0.7 can miss the target by a rounding error, so the end value itself has to be set.
        Assert.Equal(to, t.Position);
        Assert.False(tw.IsActive());
        Assert.Equal(Dt * 10, tw.Duration);
    }

    [Fact]
    public void Ease_and_curve_shape_the_progress()
    {
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, Dt * 4).SetEase(Ease.InQuad);
        Tweens.To(() => b, v => b = v, 1f, Dt * 4).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)));
        W.Step(Dt);
        W.Step(Dt);
        // Halfway through, the quadratic ease gives 0.5 * 0.5 = 0.25, while the curve has already
        // reached its flat part at 1.
        Assert.Equal(0.25f, a, 5);
        Assert.Equal(1f, b, 5);
    }

    /// <summary>
    /// After 5 frames a restart is one frame into loop two, at 0.25, and a yoyo one frame back from
    /// the top, at 0.75. An even number of yoyo loops ends at the start, an odd number at the end.
    /// Incremental adds a full distance per loop: 6 frames give 1 + 0.5. The endless case has done
    /// 100 loops plus one frame.
    /// </summary>
    [Theory]
    //          type                 loops  frames  value   (duration 4 frames, 0 → 1)
    [InlineData(LoopType.Restart, 3, 5, 0.25f)]
    [InlineData(LoopType.Restart, 3, 12, 1f)]
    [InlineData(LoopType.Yoyo, 3, 5, 0.75f)]
    [InlineData(LoopType.Yoyo, 2, 8, 0f)]
    [InlineData(LoopType.Yoyo, 3, 12, 1f)]
    [InlineData(LoopType.Incremental, 3, 6, 1.5f)]
    [InlineData(LoopType.Incremental, 3, 20, 3f)]
    [InlineData(LoopType.Restart, -1, 401, 0.25f)]
    public void Loops(LoopType type, int loops, int frames, float expected)
    {
        float v = 0f;
        int steps = 0;
        var tw = Tweens.To(() => v, x => v = x, 1f, Dt * 4).SetLoops(loops, type).OnStepComplete(() => steps++);
        for (int i = 0; i < frames; i++) W.Step(Dt);
        Assert.Equal(expected, v, 5);
        // Each finished loop counts as one step: 401 frames give 100 by whole division. A finite
        // tween stops counting at its last loop, so 20 frames give 3 and not 5.
        int expectedSteps = loops < 0 ? frames / 4 : Math.Min(frames / 4, loops);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(loops < 0 || frames < loops * 4, tw.IsActive());
    }

    [Fact]
    public void Kill_complete_and_callbacks()
    {
        var calls = new List<string>();
        float a = 0f, b = 0f, c = 0f;
        var ta = Tweens.To(() => a, x => a = x, 1f, 1f).OnComplete(() => calls.Add("a:complete")).OnKill(() => calls.Add("a:kill"));
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => calls.Add("b:complete")).OnKill(() => calls.Add("b:kill"));
        // Lasts a single frame, so it completes by itself in the first step, while the other two
        // are still running and are killed by hand.
        var tc = Tweens.To(() => c, x => c = x, 1f, Dt).OnComplete(() => calls.Add("c:complete")).OnKill(() => calls.Add("c:kill"));
        W.Step(Dt);
        ta.Kill();
        tb.Kill(complete: true);
        ta.Kill(true);    // already dead: nothing
        W.Step(Dt);
        // Complete comes before kill when a tween ends or is killed with complete: true. A plain
        // kill reports only the kill, and the second kill of ta adds nothing to the list.
        Assert.Equal(new[] { "c:complete", "c:kill", "a:kill", "b:complete", "b:kill" }, calls);
        // The plain kill leaves the value where one frame had brought it, 1/64.
        Assert.True(a > 0f && a < 0.1f);
        Assert.Equal(1f, b);    // the end of the third loop of a yoyo
        Assert.False(ta.IsActive() || tb.IsActive() || tc.IsActive());
        Assert.Equal(0, TweenRunner.For(W).ActiveCount);
    }

    [Fact]
    public void Complete_before_start_reads_start_values_and_lands_on_the_end()
    {
        var t = NewTransform();
        t.Position = new Vector3(1f, 2f, 3f);
        // No step has run when Complete is called, so it has to read the start value itself and
        // pass over the 3 s delay. The relative 5 is added to the starting 2, giving 7, and X and
        // Z stay as they were.
        var tw = t.DoMoveY(5f, 1f).SetRelative().SetDelay(3f);
        tw.Complete();
        Assert.Equal(new Vector3(1f, 7f, 3f), t.Position);
    }

    [Fact]
    public void Pause_and_play()
    {
        float v = 0f;
        var tw = Tweens.To(() => v, x => v = x, 1f, Dt * 4);
        W.Step(Dt);
        tw.Pause();
        W.Step(Dt);
        Assert.False(tw.IsPlaying());
        Assert.True(tw.IsActive());
        Assert.Equal(0.25f, v);
        tw.Play();
        W.Step(Dt);
        Assert.Equal(0.5f, v);
        // Three frames were stepped but one fell in the pause, so only two count as elapsed.
        Assert.Equal(Dt * 2, tw.Elapsed);
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_the_transform_whoever_made_it()
    {
        var t = NewTransform();
        var other = NewTransform("other");
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        t.DoMove(Vector3.One, 1f);
        t.DoScale(2f, 1f);
        spawner.InTick = () => t.DoRotate(new Vector3(0, 90, 0), 1f);
        // The sequence holds one child for t and one for the other transform, so killing by target
        // has to take out the first and leave the second.
        var seq = Tweens.Sequence().Append(t.DoLocalMove(Vector3.UnitX, 1f)).Append(other.DoMove(Vector3.One, 1f));
        other.DoMove(Vector3.UnitY, 1f);
        W.Step(Dt);
        Assert.True(Tweens.IsTweening(t));

        // The four are the move, the scale, the rotation made in the tick and the local move
        // inside the sequence.
        Assert.Equal(4, Tweens.Kill(t));
        Assert.False(Tweens.IsTweening(t));
        Assert.True(Tweens.IsTweening(other));
        Assert.True(seq.IsActive());
        var at = t.Position;
        W.Step(Dt);
        Assert.Equal(at, t.Position);
        Assert.Equal(0, Tweens.Kill(t));
        // Still alive are the sequence with its remaining child and the free move of the other
        // transform. The result is 2, so the sequence and that child together count as one.
        Assert.Equal(2, Tweens.KillAll());
    }

    [Fact]
    public void Kill_by_id_groups_tweens_without_a_common_target()
    {
        // Tweens made from lambdas have no transform to find them by; the shared id lets one call
        // end both.
        float a = 0f, b = 0f;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetId("hud");
        Tweens.To(() => b, x => b = x, 1f, 1f).SetId("hud");
        Assert.Equal(2, Tweens.Kill("hud"));
    }

    [Fact]
    public void Destroyed_target_stops_quietly_with_only_on_kill()
    {
        var o = new SceneObject("o");
        var calls = new List<string>();
        o.Transform.DoMove(Vector3.One, Dt * 4)
            .OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        var child = new SceneObject("c");
        // As a child it is destroyed along with its parent, so its own tween has to end too,
        // though only the parent is destroyed by name.
        child.Transform.SetParent(o.Transform);
        var childTween = child.Transform.DoScale(3f, Dt * 4);
        W.Step(Dt);
        EngineObject.Destroy(o);
        W.Step(Dt);     // destroy is deferred to the end of this frame: one more update
        W.Step(Dt);
        W.Step(Dt);
        // Four steps match the tween's full length, yet there is no "complete": losing the target
        // ends the tween with the kill callback alone.
        Assert.Equal(new[] { "update", "update", "kill" }, calls);
        Assert.False(childTween.IsActive());
        Assert.Equal(0, TweenRunner.For(W).ActiveCount);
    }

    [Fact]
    public void Killing_and_creating_from_inside_callbacks_is_safe()
    {
        var t = NewTransform();
        int kills = 0, made = 0;
        // Declared before the tween is made because the update callback refers to it; the callback
        // runs only during a step, when it has been assigned.
        Tween? self = null;
        self = t.DoMove(Vector3.One, Dt * 8).OnUpdate(() => self!.Kill()).OnKill(() => kills++);
        // Kills every tween of t, including the one running the callback, then starts a fresh one.
        t.DoScale(2f, Dt).OnComplete(() =>
        {
            Tweens.Kill(t);
            Tweens.KillAll();
            t.DoScale(4f, Dt).OnComplete(() => made++);
        }).OnKill(() => kills++);
        t.DoRotate(new Vector3(0, 10, 0), Dt).OnComplete(() => Tweens.Kill(t, complete: true)).OnKill(() => kills++);
        W.Step(Dt);
        // Several callbacks go for the same tweens during one step, yet each of the three reports
        // its kill exactly once.
        Assert.Equal(3, kills);
        W.Step(Dt);
        // The tween started inside the callback is one frame long and must outlive the kills made
        // before it. It completes once and leaves the scale at 4.
        Assert.Equal(1, made);
        Assert.Equal(new Vector3(4f), t.LocalScale);
    }

    [Fact]
    public void Punches_end_exactly_on_the_start_value()
    {
        var t = NewTransform();
        // Uneven fractions, so an offset that was added and not fully taken away again would show
        // in the exact comparison below.
        t.LocalPosition = new Vector3(0.3f, -1.7f, 2.9f);
        t.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
        var pos = t.LocalPosition;
        var scale = t.LocalScale;
        t.DoPunchScale(new Vector3(0.5f), 0.37f, vibrato: 7, elasticity: 0.3f);
        t.DoPunchPosition(new Vector3(0f, 1f, 0f), 0.37f).SetEase(Ease.OutQuad);
        bool moved = false;
        for (int i = 0; i < 40; i++)
        {
            // Forty frames at 1/60 s run about 0.67 s, well past the 0.37 s of the punches.
            W.Step(1f / 60f);
            moved |= t.LocalScale != scale;
        }
        // Without this check a punch that did nothing at all would pass the two comparisons that
        // follow.
        Assert.True(moved);
        Assert.Equal(pos, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);

        var killed = NewTransform("k");
        killed.DoPunchScale(Vector3.One, 1f);
        W.Step(0.1f);
        Assert.NotEqual(Vector3.One, killed.LocalScale);
        Tweens.Kill(killed.Transform, complete: true);
        // A punch ends where it began, so killing it with complete: true restores the starting
        // scale instead of leaving it partly stretched.
        Assert.Equal(Vector3.One, killed.LocalScale);
    }

    [Fact]
    public void Punch_with_no_elasticity_never_goes_past_the_start()
    {
        // Steps of 1/128 add up exactly, so the loop covers both ends, 0 and 1.
        for (float x = 0f; x <= 1f; x += 1f / 128f)
            Assert.True(PunchShape(x, 10, 0f) >= 0f);
        // The counterpart: with full elasticity some sample must fall below 0, which shows that
        // the shape can swing past the start and that the loop above tests something.
        Assert.Contains(Enumerable.Range(1, 127), i => PunchShape(i / 128f, 10, 1f) < 0f);
    }

    /// <summary>
    /// Samples a punch at time t by advancing a fresh, manually updated tween once. The punch lasts
    /// 1 s and is one unit along X, so t is also the progress and the resulting X is the shape
    /// itself. A new object for each call keeps the samples independent.
    /// </summary>
    static float PunchShape(float t, int vibrato, float elasticity)
    {
        var tr = new SceneObject("p").Transform;
        var tw = tr.DoPunchPosition(Vector3.UnitX, 1f, vibrato, elasticity).SetUpdate(UpdateMode.Manual);
        tw.ManualUpdate(t);
        return tr.LocalPosition.X;
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed()
    {
        var t = NewTransform();
        // With SetSpeedBased the second argument is a speed: 2 units at 4 per second take 0.5 s.
        // The distance depends on the start value, so the duration is read only after a step.
        var tw = t.DoMove(new Vector3(0f, 0f, 2f), 4f).SetSpeedBased();
        W.Step(Dt);
        Assert.Equal(0.5f, tw.Duration);
        Assert.Equal(4f * Dt, t.Position.Z, 5);
        var r = NewTransform("r");
        var rot = r.DoRotate(new Vector3(0f, 90f, 0f), 180f).SetSpeedBased();
        W.Step(Dt);
        // For rotations the speed is in degrees: 90 at 180 per second is again half a second.
        Assert.Equal(0.5f, rot.Duration, 4);
    }

    [Fact]
    public void Delays()
    {
        var t = NewTransform();
        int fired = 0;
        var d = Tweens.Delay(Dt * 3, () => fired++);
        t.DoMoveY(1f, Dt * 2).SetDelay(Dt * 2);
        W.Step(Dt);
        t.Position = new Vector3(0f, -1f, 0f);   // start value is read once the delay is over
        W.Step(Dt);
        Assert.Equal(-1f, t.Position.Y);
        Assert.Equal(0, fired);
        W.Step(Dt);
        // The two delay frames are over and one of the two moving frames has passed, so Y is
        // halfway from the newly read -1 to 1. The three-frame delay fires in this same step.
        Assert.Equal(0f, t.Position.Y);
        Assert.Equal(1, fired);
        Assert.False(d.IsActive());
        W.Step(Dt);
        Assert.Equal(1f, t.Position.Y);

        int never = 0;
        Tweens.Delay(Dt, () => never++).Kill();
        W.Step(Dt);
        // Killing a delay before its time drops its action for good.
        Assert.Equal(0, never);
    }

    [Fact]
    public void Update_modes_and_unscaled_time()
    {
        // Every tween here runs from 0 to 1 in one second, so its value is simply the number of
        // seconds its own clock has given it.
        float frame = 0f, late = 0f, fixedV = 0f, manual = 0f, unscaled = 0f;
        float lateSeenInTick = -1f;
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        Tweens.To(() => frame, x => frame = x, 1f, 1f);
        spawner.InTick = () =>
        {
            Tweens.To(() => late, x => late = x, 1f, 1f).SetUpdate(UpdateMode.Late);
            lateSeenInTick = late;
        };
        Tweens.To(() => fixedV, x => fixedV = x, 1f, 1f).SetUpdate(UpdateMode.Fixed);
        var m = Tweens.To(() => manual, x => manual = x, 1f, 1f).SetUpdate(UpdateMode.Manual);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetUnscaled();

        W.Time.TimeScale = 0.5f;
        W.Step(0.1f);
        Assert.Equal(0.05f, frame, 5);
        Assert.Equal(0.05f, late, 5);        // made in the tick, advanced in the same frame's late pass
        // Read right after the late tween was made, still within the tick; it must not have moved
        // before the late pass.
        Assert.Equal(0f, lateSeenInTick);
        Assert.Equal(0.04f, fixedV, 5);      // two whole fixed steps of 0.02 fit in 0.05 scaled seconds
        Assert.Equal(0f, manual);
        Assert.Equal(0.1f, unscaled, 5);
        m.ManualUpdate(0.25f);
        // The step left this tween alone; only the explicit call moves it, and by exactly the time
        // passed in.
        Assert.Equal(0.25f, manual);

        W.Time.TimeScale = 0f;
        W.Step(0.1f);
        // At a scale of 0 the ordinary tween stands still, while the unscaled one takes another
        // 0.1 s.
        Assert.Equal(0.05f, frame, 5);
        Assert.Equal(0.2f, unscaled, 5);
        // A tween that the runner already advances refuses manual updates, so it cannot be moved
        // along twice.
        Assert.Throws<InvalidOperationException>(() => Tweens.To(() => 0f, _ => { }, 1f, 1f).ManualUpdate(0.1f));
    }

    [Fact]
    public void Colour_and_vector_tweens()
    {
        var c = Color.White;
        var v = Vector3.Zero;
        Tweens.To(() => c, x => c = x, Color.Clear, Dt * 2);
        Tweens.To(() => v, x => v = x, new Vector3(2f, 4f, 6f), Dt * 2);
        W.Step(Dt);
        // All four channels are blended, alpha included: white to clear is half of everything
        // after one of two frames.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
        Assert.Equal(new Vector3(1f, 2f, 3f), v);
        W.Step(Dt);
        Assert.Equal(Color.Clear, c);
    }

    /// <summary>
    /// Compares by angle and not by component, because a quaternion and its negative stand for the
    /// same rotation.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotate_modes()
    {
        // FastBeyond360 spins through the Euler angles; Fast takes the short way.
        var spin = NewTransform("spin");
        var fast = NewTransform("fast");
        spin.DoRotate(new Vector3(0f, 720f, 0f), Dt * 8, RotateMode.FastBeyond360);
        fast.DoRotate(new Vector3(0f, 270f, 0f), Dt * 8);
        W.Step(Dt); W.Step(Dt);
        // Two of eight frames are a quarter of the way. The spin has covered 180 of its 720
        // degrees, while the fast mode treats 270 as -90 and stands at -22.5.
        AssertSameRotation(Rotations.FromEuler(0f, 180f, 0f), spin.Rotation);
        AssertSameRotation(Rotations.FromEuler(0f, -22.5f, 0f), fast.Rotation);
        for (int i = 0; i < 6; i++) W.Step(Dt);
        AssertSameRotation(Quaternion.Identity, spin.Rotation);
        AssertSameRotation(Rotations.FromEuler(0f, 270f, 0f), fast.Rotation);

        // Axis-add: world axes versus the object's own axes.
        var world = NewTransform("w");
        var local = NewTransform("l");
        // Turned a quarter about Z first, so the object's own Y axis no longer matches the
        // world's. From an unrotated start both modes would give the same result.
        var start = Rotations.FromEuler(0f, 0f, 90f);
        world.Rotation = start;
        local.Rotation = start;
        world.DoRotate(new Vector3(0f, 90f, 0f), Dt, RotateMode.WorldAxisAdd);
        local.DoRotate(new Vector3(0f, 90f, 0f), Dt, RotateMode.LocalAxisAdd);
        W.Step(Dt);
        // The order of the product is the difference: a turn about a world axis goes on the left
        // of the start rotation, one about the object's own axis on the right.
        AssertSameRotation(Rotations.Multiply(Rotations.FromEuler(0f, 90f, 0f), start), world.Rotation);
        AssertSameRotation(Rotations.Multiply(start, Rotations.FromEuler(0f, 90f, 0f)), local.Rotation);

        // Incremental loops keep turning.
        var inc = NewTransform("inc");
        // Three loops of one frame each add 60 degrees apiece, ending at 180.
        inc.DoRotate(new Vector3(0f, 60f, 0f), Dt, RotateMode.FastBeyond360).SetLoops(3, LoopType.Incremental);
        W.Step(Dt); W.Step(Dt); W.Step(Dt);
        AssertSameRotation(Rotations.FromEuler(0f, 180f, 0f), inc.Rotation);
        var incFast = NewTransform("incFast");
        incFast.DoRotateQuaternion(Rotations.FromEuler(0f, 60f, 0f), Dt * 2).SetLoops(2, LoopType.Incremental);
        W.Step(Dt); W.Step(Dt); W.Step(Dt);
        // Loops last two frames here, so three steps make one full loop and half of the next: 60 +
        // 30 = 90 degrees.
        AssertSameRotation(Rotations.FromEuler(0f, 90f, 0f), incFast.Rotation);
    }

    [Fact]
    public void Look_at_and_local_rotate()
    {
        var t = NewTransform();
        t.Position = new Vector3(1f, 0f, 1f);
        t.DoLookAt(new Vector3(2f, 0f, 1f), Dt * 2);
        W.Step(Dt); W.Step(Dt);
        // Looking from (1, 0, 1) to (2, 0, 1) is straight along X, so the target's position has
        // been turned into a direction from the object.
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-4f);

        var parent = NewTransform("p");
        parent.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        var child = NewTransform("c");
        child.SetParent(parent, false);
        child.DoLocalRotate(new Vector3(0f, 90f, 0f), Dt);
        W.Step(Dt);
        AssertSameRotation(Rotations.FromEuler(0f, 90f, 0f), child.LocalRotation);
        // The local turn of 90 adds to the parent's 90 in world space, giving 180; the tween
        // itself works only on the local value.
        AssertSameRotation(Rotations.FromEuler(0f, 180f, 0f), child.Rotation);
    }

    [Fact]
    public void Steady_state_runner_does_not_allocate()
    {
        var ts = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            var t = NewTransform("t" + i);
            ts.Add(t);
            // At 100 s a loop this move does not turn round during the test, while the one-second
            // punch below starts a new loop after 64 frames, inside the measured stretch.
            t.DoMove(new Vector3(i, 1f, 0f), 100f).SetLoops(-1, LoopType.Yoyo);
            t.DoPunchScale(Vector3.One, 1f).SetLoops(-1).SetUpdate(UpdateMode.Late);
        }
        Tweens.Sequence().Append(ts[0].DoMoveY(3f, 1f)).AppendInterval(1f).AppendCallback(() => { }).SetLoops(-1);
        // Ten steps run before measuring, so whatever is set up on a tween's first advance is left
        // out.
        for (int i = 0; i < 10; i++) W.Step(Dt);
        var runner = TweenRunner.For(W);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) W.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 200 moves, 200 punches and one sequence make 401, the child inside the sequence not
        // being counted. Everything loops without end, so the measured steps really had all of
        // them running.
        Assert.Equal(401, runner.ActiveCount);
    }
}
