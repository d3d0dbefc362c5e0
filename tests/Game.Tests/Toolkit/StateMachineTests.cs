/*
 * Exercises a state machine whose states are scene objects that are switched on when entered and
 * off when left. Make creates states, Link adds transitions in order, Run attaches the machine,
 * and Frames steps the world, which drives it. The journal records "+name" on entry and "-name" on
 * exit, so its order shows what happened in each tick.
 */
using FarmFactory.Engine;
using Misc.StateMachines;

namespace FarmFactory.Game.Tests.Toolkit;

public sealed class FlagCondition : StateTransitionCondition
{
    public bool Value;
    /// <summary>
    /// Counts the calls, so that a test can tell a condition that was false from one that was not
    /// asked.
    /// </summary>
    public int Asked;
    public override bool IsMet() { Asked++; return Value; }
}

public class StateMachineTests : IDisposable
{
    readonly World _w = World.CreateNew();
    readonly CapturingLogSink _log = Log.Capture();
    readonly List<string> _journal = new();
    /// <summary>
    /// Declared after _w because field initialisers run from top to bottom: the new world has to
    /// exist before this object is made.
    /// </summary>
    readonly SceneObject _root = new("machine");

    public void Dispose() => _log.Dispose();

    State Make(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_root.Transform);
        // Starts switched off, so an active object is evidence that the machine entered the state.
        o.SetActive(false);
        var s = o.AddComponent<State>();
        s._onEnter.AddListener(() => _journal.Add($"+{name}"));
        s._onExit.AddListener(() => _journal.Add($"-{name}"));
        return s;
    }

    static FlagCondition Flag(bool value)
    {
        var f = new SceneObject("flag").AddComponent<FlagCondition>();
        f.Value = value;
        return f;
    }

    static void Link(State from, State to, params FlagCondition[] conditions) =>
        from.transitions.Add(new StateTransition { nextState = to, conditions = [.. conditions] });

    /// <summary>
    /// The start state is assigned after the component is added, so the machine may not read it
    /// before the first frame. It sits on the parent, so switching a state off does not switch off
    /// the machine.
    /// </summary>
    StateMachineBehaviour Run(State? start)
    {
        var m = _root.AddComponent<StateMachineBehaviour>();
        m.startingState = start;
        return m;
    }

    void Frames(int n) { for (int i = 0; i < n; i++) _w.Step(1f / 60f); }

    [Fact]
    public void The_first_transition_that_holds_wins_and_one_change_happens_per_tick()
    {
        State a = Make("a"), b = Make("b"), c = Make("c");
        Link(a, b, Flag(true), Flag(true));
        Link(a, c);                       // no conditions: would fire too, but is listed second
        Link(b, c);
        var m = Run(a);

        Frames(1);
        // Frame 1 enters a and already takes its transition, but b's transition to c, which has no
        // conditions and so holds, waits for frame 2.
        Assert.Equal(["+a", "-a", "+b"], _journal);
        Assert.Same(b, m.CurrentState);
        Assert.True(b.Object.ActiveSelf);
        Assert.False(a.Object.ActiveSelf);
        Frames(1);
        Assert.Same(c, m.CurrentState);
        Frames(2);
        Assert.Equal(["+a", "-a", "+b", "-b", "+c"], _journal);
    }

    [Theory]
    [InlineData(new[] { true, true, true }, true, new[] { 1, 1, 1 })]
    [InlineData(new[] { true, false, true }, false, new[] { 1, 1, 0 })]
    [InlineData(new[] { false, true }, false, new[] { 1, 0 })]
    [InlineData(new bool[0], true, new int[0])]
    public void Conditions_are_asked_in_order_up_to_the_first_false(bool[] values, bool expected, int[] asked)
    {
        var flags = values.Select(Flag).ToArray();
        var t = new StateTransition { conditions = [.. flags] };
        Assert.Equal(expected, t.ShouldTransition());
        // In the row true, false, true the counts are 1, 1, 0: the third is not asked once the
        // second fails. An empty list counts as met.
        Assert.Equal(asked, flags.Select(f => f.Asked));
    }

    [Fact]
    public void A_state_that_leads_to_itself_is_left_and_entered_every_tick()
    {
        var a = Make("a");
        Link(a, a);
        int enables = 0;
        // Added while the object is still off, so the hook is in place before the first enable.
        a.Object.AddComponent<EnableCounter>().Hook = () => enables++;
        Run(a);
        Frames(3);
        Assert.Equal(["+a", "-a", "+a", "-a", "+a", "-a", "+a"], _journal);
        // One enable for the initial entry and one for each of the three ticks, so re-entry really
        // switches the object off and on. The journal likewise has 1 + 3 * 2 = 7 entries.
        Assert.Equal(4, enables);
        Assert.True(a.Object.ActiveSelf);
    }

    [Fact]
    public void Without_a_starting_state_the_machine_does_nothing_and_says_so_once()
    {
        var a = Make("a");
        var m = Run(null);
        // Five frames against a single expected error: the complaint must not be repeated each
        // tick.
        Frames(5);
        Assert.Null(m.CurrentState);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(_journal);

        m.ChangeState(a);                 // an explicit change still works
        Frames(1);
        Assert.Same(a, m.CurrentState);
        Assert.Equal(["+a"], _journal);
    }

    sealed class EnableCounter : Behaviour
    {
        public Action? Hook;
        protected override void OnEnabled() => Hook?.Invoke();
    }
}
