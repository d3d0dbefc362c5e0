/*
 * Drives the trigger and action components through a real World stepped frame by frame, and checks
 * what fired and when. Each test hangs its components on the fixture's single host object, wires
 * Probe actions to their outputs, then fires them directly or through stepped frames. Probes
 * append to one static journal, so a test reads order and timing from the same list. Because the
 * journal, input, clock and random state are static, the fixture resets them before each test case
 * and clears the journal and input again afterwards.
 */
using System.Numerics;
using FarmFactory.Engine;
using Utils.TriggerAction;
using Utils.TriggerAction.Triggers.Mono;
using Utils.Triggers.Actions;

namespace FarmFactory.Game.Tests.Toolkit;

/// <summary>Writes "label@frame" into a shared journal when fired.</summary>
public sealed class Probe : ActionBase
{
    /// <summary>
    /// Static, so entries of different probes interleave in the order they fired. Tests that
    /// compare only part of a run clear it midway.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";
    public override void Fire() => Journal.Add($"{Label}@{Time.FrameCount}");
}

/// <summary>
/// xUnit builds a new instance of the test class for each fact and each InlineData row, so the
/// constructor and Dispose below bracket every case.
/// </summary>
public abstract class TriggerFixture : IDisposable
{
    protected readonly World W;
    readonly SceneObject _host;

    protected TriggerFixture()
    {
        TestState.Reset();
        W = World.CreateNew();
        _host = new SceneObject("host");
        Probe.Journal.Clear();
        // A fixed seed makes the random tests draw the same sequence on each run, so their ranges
        // cannot pass one time and fail the next.
        GameRandom.InitState(99);
    }

    public void Dispose()
    {
        Probe.Journal.Clear();
        Input.Reset();
    }

    /// <summary>
    /// Components all land on the same host, so they share one Transform: moving one component's
    /// Transform moves them all.
    /// </summary>
    protected T Add<T>() where T : Component, new() => _host.AddComponent<T>();

    protected Probe Wire(string label)
    {
        var p = Add<Probe>();
        p.Label = label;
        return p;
    }

    /// <summary>
    /// Cuts each entry at its first '@', so a label must not contain that character.
    /// </summary>
    protected static List<string> Labels => Probe.Journal.Select(j => j[..j.IndexOf('@')]).ToList();

    /// <summary>Steps frames of <paramref name="dt"/>; before each, runs <paramref name="at"/> with the frame number to come.</summary>
    protected void Frames(int n, float dt = 0.1f, Action<int>? at = null)
    {
        for (int i = 0; i < n; i++)
        {
            at?.Invoke(W.Time.FrameCount + 1);
            W.Step(dt);
            // Next frame: buttons stay as they are, this frame's presses and releases are over.
            Input.BeginFrame(Vector2.Zero, [Input.GetPointer(0), Input.GetPointer(1), Input.GetPointer(2)]);
        }
    }
}

public class ActionTests : TriggerFixture
{
    [Fact]
    public void Cooldown_swallows_fires_until_its_delay_has_passed()
    {
        var cd = Add<CooldownAction>();
        cd.Delay = 0.5f;
        cd._action = Wire("hit");
        // Fires at 0, 0.2 and 0.6 s (frames of 0.1 s, fired before the frame's step).
        Frames(8, at: f => { if (f is 1 or 3 or 7) cd.Fire(); });
        // The fire at 0.2 s falls inside the 0.5 s delay and is dropped without being kept for
        // later; the one at 0.6 s is past it.
        Assert.Equal(["hit@0", "hit@6"], Probe.Journal);

        // A cleared cooldown's old timer must not cut the next cooldown short.
        Probe.Journal.Clear();
        cd.ClearCooldown();
        cd.Fire();
        Frames(3);
        // The first timer, started 0.3 s ago, still has 0.2 s to run. Three more frames bring it
        // to 0.6 s, past its end, while the new cooldown is only 0.3 s old and must still hold.
        cd.ClearCooldown();
        cd.Fire();
        Frames(3);
        Assert.True(cd.IsInCooldown);
        Assert.Equal(2, Probe.Journal.Count);
    }

    [Fact]
    public void Delayed_fires_after_its_delay_each_time_and_not_after_destruction()
    {
        var delayed = Add<DelayedAction>();
        delayed._action = Wire("late");
        // Delay is left at its default, which the expected frames put at ten steps of 0.1 s. The
        // second fire comes while the first is pending, and both must land: 0 + 10 and 2 + 10.
        delayed.Fire();
        Frames(2);
        delayed.Fire();
        Frames(12);
        Assert.Equal(["late@10", "late@12"], Probe.Journal);

        delayed.Fire();
        // Destroyed with a fire still pending; twelve frames would be enough for it to land, so an
        // unchanged count shows it was dropped.
        EngineObject.Destroy(delayed);
        Frames(12);
        Assert.Equal(2, Probe.Journal.Count);
    }

    [Fact]
    public void Combinators_fire_in_their_order()
    {
        var series = Add<SeriesAction>();
        var toggle = Add<ToggleAction>();
        var once = Add<OnceAction>();
        toggle._enabledAction = Wire("on");
        toggle._disabledAction = Wire("off");
        once._action = Wire("once");
        // The null entry must be skipped without ending the series, or "last" would never appear.
        // Toggle flips on each pass (on, off, on) and so ends toggled, while once contributes to
        // the first pass only.
        series._actions = [toggle, once, null, Wire("last")];
        for (int i = 0; i < 3; i++) series.Fire();
        Assert.Equal(["on", "once", "last", "off", "last", "on", "last"], Labels);
        Assert.True(toggle.IsToggled);
        Assert.True(once.IsUsed);
    }

    [Theory]
    [InlineData(100, 1000, 1000)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 20)]
    [InlineData(50, 450, 550)]
    public void Random_chance_fires_with_its_percentage(int percent, int min, int max)
    {
        var chance = Add<RandomChanceAction>();
        chance.PercentageChance = percent;
        chance._action = Wire("x");
        // With 1000 fires the expected count is ten times the percentage, for example 10 at 1
        // percent. The 0 and 100 rows allow no deviation at all.
        for (int i = 0; i < 1000; i++) chance.Fire();
        Assert.InRange(Probe.Journal.Count, min, max);
    }

    [Fact]
    public void Random_sample_reaches_every_action_and_an_empty_sample_is_harmless()
    {
        var sample = Add<RandomSampleAction>();
        // Fired before any actions are assigned: it must neither throw nor journal anything, or
        // the total of 60 below would be off.
        sample.Fire();
        sample._actions = [Wire("a"), Wire("b"), Wire("c")];
        for (int i = 0; i < 60; i++) sample.Fire();
        Assert.Equal(["a", "b", "c"], Labels.Distinct().Order());
        Assert.Equal(60, Probe.Journal.Count);
    }

    [Theory]
    [InlineData(1f, 0, 3, 7)]
    [InlineData(0.5f, 0, 3, 7)]
    [InlineData(1f, 5, 3, 9)]   // a second hit restarts the count
    public void Hit_pause_freezes_the_frames_after_the_fire_and_restores_the_scale_before_it(float scale, int refireAt, int frozenFrom, int frozenTo)
    {
        Time.TimeScale = scale;
        var pause = Add<HitPauseAction>();
        var deltas = new List<float>();
        for (int f = 1; f <= 12; f++)
        {
            // Frames count from 1, so a refireAt of 0 means no second hit. One hit before frame 3
            // freezes 3 to 7, five frames; another before frame 5 moves the end to 9. That second
            // hit comes while the scale is already 0, yet the scale from before the first must be
            // restored.
            if (f == 3 || f == refireAt) pause.Fire();   // between frames f-1 and f
            W.Step(0.1f);
            deltas.Add(W.Time.DeltaTime);
        }
        float[] expected = [.. Enumerable.Range(1, 12).Select(f => f >= frozenFrom && f <= frozenTo ? 0f : 0.1f * scale)];
        Assert.Equal(expected, deltas);
        Assert.Equal(scale, Time.TimeScale);
    }

    [Fact]
    public void Objects_spawn_activate_and_die_as_wired()
    {
        var template = SceneObject.CreateTemplate("spark");
        var spawn = Add<SpawnPrefabAction>();
        spawn.Transform.Position = new Vector3(1, 2, 3);
        spawn._prefab = template;
        // Attached to the host at (1, 2, 3), the spark must appear at that same world position,
        // not offset from it twice.
        spawn._attachToSelf = true;
        spawn.IsTemporary = true;
        spawn.TemporaryLifespan = 0.3f;
        spawn.Fire();
        var spark = spawn.LastSpawned!;
        Assert.Same(spawn.Transform, spark.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), spark.Transform.Position);
        // At 0.1 s a frame, the 0.3 s lifespan leaves the spark alive after two frames and gone
        // after the third.
        Frames(2);
        Assert.True(spark.IsAlive);
        Frames(1);
        Assert.False(spark.IsAlive);

        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var set = Add<SetActiveAction>();
        set._target = a;
        set.Fire();
        Assert.False(a.ActiveSelf);
        var kill = Add<DestroyGameObjectsAction>();
        // The list mixes an object already switched off, a null and an active one; the null must
        // not stop b from being destroyed.
        kill._targets = [a, null, b];
        kill.Fire();
        Frames(1);
        Assert.False(a.IsAlive || b.IsAlive);
    }

    [Fact]
    public void Shift_splits_callbacks_call_and_debug_lines_are_logged()
    {
        var split = Add<ShiftSplitterAction>();
        split._shiftAction = Wire("shift");
        split._standardAction = Wire("plain");
        split.Fire();
        Input.SetKey(Key.RightShift, true);
        split.Fire();
        Assert.Equal(["plain", "shift"], Labels);

        int calls = 0;
        var callback = Add<CallbackAction>();
        // Fired before Init has supplied a callback, which must do nothing. The total of 11 then
        // means one call from the callback (1) and one from the event (10).
        callback.Fire();
        callback.Init(() => calls++);
        callback.Fire();
        var send = Add<SendEventAction>();
        send._onFire.Add(() => calls += 10);
        send.Fire();
        Assert.Equal(11, calls);

        using var log = Log.Capture();
        Add<ActionBase>().Fire();
        Add<DebugAction>().Fire();
        Assert.Equal(["Override ActionBase!", "Action is firing on host (SceneObject)"], log.Messages);
    }
}

public class TriggerTests : TriggerFixture
{
    [Fact]
    public void Start_fires_once_on_the_first_frame_and_update_every_frame()
    {
        Add<StartMonoTrigger>().Action = Wire("start");
        Add<UpdateMonoTrigger>().Action = Wire("tick");
        Frames(3);
        // These fires happen inside the step, so the first frame is journaled as 1, not 0.
        Assert.Equal(["start@1", "tick@1", "tick@2", "tick@3"], Probe.Journal);
    }

    [Theory]
    [InlineData("Fire 1", ButtonMode.Down, "pointer", "1")]
    [InlineData("Fire 1", ButtonMode.Hold, "pointer", "123")]
    [InlineData("Fire 1", ButtonMode.Up, "pointer", "4")]
    [InlineData("Fire 1", ButtonMode.Down, "LeftControl", "1")]
    [InlineData("Jump", ButtonMode.Hold, "Space", "123")]
    [InlineData("Jump", ButtonMode.Up, "Space", "4")]
    [InlineData("Submit", ButtonMode.Down, "Enter", "1")]
    [InlineData("A", ButtonMode.Down, "A", "1")]
    [InlineData("Jump", ButtonMode.Down, "pointer", "")]
    [InlineData("Nonsense", ButtonMode.Hold, "A", "")]
    public void A_button_trigger_fires_on_its_frames(string button, ButtonMode mode, string press, string frames)
    {
        var trigger = Add<ButtonMonoTrigger>();
        trigger._buttonName = button;
        trigger._mode = mode;
        trigger.Action = Wire("b");
        // Held over frames 1-3, released on frame 4.
        Frames(5, at: f =>
        {
            bool held = f is >= 1 and <= 3;
            if (f > 4) return;
            if (press == "pointer") Input.BeginFrame(Vector2.Zero, [held]);
            else Input.SetKey(Enum.Parse<Key>(press), held);
        });
        // Joins the frame numbers into one string, so "123" means fired on frames 1, 2 and 3. Five
        // frames keep each number to one digit, and the fifth shows that a release does not fire
        // twice. An empty string covers a press that does not belong to the button and an unknown
        // button name.
        Assert.Equal(frames, string.Concat(Probe.Journal.Select(j => j[(j.IndexOf('@') + 1)..])));
    }

    [Fact]
    public void A_group_fires_its_triggers_in_order_and_collects_them_from_its_children()
    {
        var group = Add<TriggerGroup>();
        var child = new SceneObject("child");
        child.Transform.SetParent(group.Transform);
        var first = Add<UpdateMonoTrigger>();
        first.Action = Wire("first");
        var second = child.AddComponent<StartMonoTrigger>();
        second.Action = Wire("second");
        // Reset gathers the triggers, the host's own before the child's. No frame is stepped, so
        // both entries can only come from FireAll and not from the triggers' own start or update.
        group.Reset();
        group.FireAll();
        Assert.Equal(["first", "second"], Labels);
    }

    [Fact]
    public void Queue_animation_queues_on_its_animator_and_ignores_a_destroyed_one()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("idle", true) { Length = 1f });
        layer.AddState("Wave", new AnimationClip("wave") { Length = 0.5f });
        layer.DefaultState = "Idle";
        var animator = new SceneObject("rig").AddComponent<Animator>();
        animator.Controller = controller;
        var action = Add<QueueAnimationAction>();
        action._animation = animator;
        action._animationName = "Wave";

        action.Fire();
        // The request waits in the queue rather than cutting into the looping Idle clip, which
        // lasts 1 s, or ten frames here.
        Assert.Equal(1, animator.QueuedCount());
        Frames(10);                                         // one second: the idle cycle ends
        Assert.True(animator.GetCurrentStateInfo().IsName("Wave"));

        W.DestroyImmediate(animator.Object);
        // There is no assertion after this: the test passes if firing at the destroyed animator
        // does not throw.
        action.Fire();
    }
}
