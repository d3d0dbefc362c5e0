/*
 * Checks what the engine does when game code throws in a behaviour callback, a routine or a frame
 * system. With World.PropagateExceptions on, as test projects run, the exception leaves the frame
 * unchanged. Inside a CaughtExceptions scope it is logged instead, the faulty behaviour or system
 * is switched off, and the rest of the frame goes on. Thrower makes the fault in a chosen
 * callback, and Counter shows whether the neighbours still run.
 */
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

/// <summary>A behaviour that throws from one chosen callback, counting how often that callback ran.</summary>
public sealed class Thrower : Behaviour
{
    /// <summary>
    /// Compared with the callbacks' own names, so it must match one exactly, case included.
    /// </summary>
    public string FailIn = "";
    public int Calls, Disabled;

    void Maybe(string callback)
    {
        if (callback != FailIn) return;
        // Raised just before the throw, so it counts the faults and not the callbacks that passed.
        Calls++;
        throw new InvalidOperationException("boom in " + callback);
    }

    protected internal override void OnCreated() => Maybe(nameof(OnCreated));
    protected internal override void OnEnabled() => Maybe(nameof(OnEnabled));
    protected internal override void OnStart() => Maybe(nameof(OnStart));
    protected internal override void OnTick() => Maybe(nameof(OnTick));
    protected internal override void OnLateTick() => Maybe(nameof(OnLateTick));
    protected internal override void OnPhysicsStep() => Maybe(nameof(OnPhysicsStep));
    protected internal override void OnDisabled() => Disabled++;
}

public sealed class Counter : Behaviour
{
    public int Ticks;
    protected internal override void OnTick() => Ticks++;
}

public class ExceptionRuleTests : WorldTest
{
    [Theory]
    [InlineData("OnCreated")]
    [InlineData("OnEnabled")]
    [InlineData("OnStart")]
    [InlineData("OnTick")]
    [InlineData("OnLateTick")]
    [InlineData("OnPhysicsStep")]
    public void A_throwing_callback_is_logged_once_by_object_name_and_the_behaviour_is_disabled(string callback)
    {
        using var quiet = new CaughtExceptions();
        using var log = Log.Capture();
        var o = new SceneObject("Broken Barn");
        var bystander = o.AddComponent<Counter>();
        // FailIn is set before the component is added, because OnCreated and OnEnabled run inside
        // AddComponent and would miss a later value.
        var thrower = (Thrower)o.AddComponent(new Thrower { FailIn = callback });
        for (int i = 0; i < 30; i++) Frame();

        Assert.Equal(1, thrower.Calls);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, $"Thrower.{callback} on 'Broken Barn' threw"));
        Assert.True(log.Contains(LogLevel.Error, "boom in " + callback));
        Assert.False(thrower.Enabled);
        // Only the faulty component stops; its neighbours on the same object go on.
        Assert.Equal(30, bystander.Ticks);

        // Code that enables it again gives it another chance, and a new fault is reported again.
        thrower.Enabled = true;
        for (int i = 0; i < 5; i++) Frame();
        // OnCreated and OnStart run once in a behaviour's life, so enabling it again is not
        // expected to reach them; the other four fault a second time.
        if (callback is not "OnCreated" and not "OnStart")
        {
            Assert.Equal(2, thrower.Calls);
            Assert.Equal(2, log.Count(LogLevel.Error));
        }
    }

    [Fact]
    public void With_PropagateExceptions_the_fault_escapes_the_frame_unchanged()
    {
        Assert.True(World.PropagateExceptions, "test projects run with exceptions propagating");
        var o = new SceneObject("Broken");
        var thrower = (Thrower)o.AddComponent(new Thrower { FailIn = "OnTick" });
        var e = Assert.Throws<InvalidOperationException>(() => Frame());
        Assert.Equal("boom in OnTick", e.Message);

        var r = new SceneObject("Runner").AddComponent<Counter>();
        // StartRoutine runs the routine up to its first yield at once, so the division fails here
        // and not in a later frame.
        Assert.Throws<DivideByZeroException>(() => r.StartRoutine(Fails()));
        W.AddSystem(FramePhase.Update, () => throw new FormatException("system"));
        // Disarmed because behaviours tick before the Update systems run: another fault in OnTick
        // would leave the frame first and hide the system's.
        thrower.FailIn = "";
        Assert.Throws<FormatException>(() => Frame());
    }

    static System.Collections.IEnumerator Fails()
    {
        // A variable, because the constant expression 1 / 0 does not compile.
        int zero = 0;
        yield return 1 / zero;
    }

    [Fact]
    public void Without_propagation_a_throwing_routine_or_system_is_logged_and_the_frame_goes_on()
    {
        using var quiet = new CaughtExceptions();
        using var log = Log.Capture();
        var r = new SceneObject("Runner").AddComponent<Counter>();
        var routine = r.StartRoutine(Fails());
        // The routine failed inside StartRoutine, which still returns it, already ended.
        Assert.False(routine.IsRunning);
        Assert.True(log.Contains(LogLevel.Error, "Routine of Runner"));
        Frame();
        // The fault ends the routine alone; the behaviour that started it stays enabled and ticks.
        Assert.Equal(1, r.Ticks);
    }

    [Fact]
    public void A_throwing_frame_system_is_logged_once_and_switched_off_while_its_neighbours_run()
    {
        using var quiet = new CaughtExceptions();
        using var log = Log.Capture();
        int before = 0, after = 0, broken = 0;
        W.AddSystem(FramePhase.Update, () => before++);
        // Kept in a variable so that the very same delegate can be added again below.
        Action faulty = () => { broken++; throw new FormatException("bad system"); };
        W.AddSystem(FramePhase.Update, faulty);
        W.AddSystem(FramePhase.Update, () => after++);
        for (int i = 0; i < 30; i++) Frame();

        Assert.Equal(1, broken);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "Update system"));
        Assert.True(log.Contains(LogLevel.Error, "switched off"));
        Assert.True(log.Contains(LogLevel.Error, "bad system"));
        Assert.Equal(30, before);
        Assert.Equal(30, after);

        // Added again, it gets another chance.
        W.AddSystem(FramePhase.Update, faulty);
        for (int i = 0; i < 5; i++) Frame();
        // Five more frames add one call, from 1 to 2: the system is switched off again after its
        // first new fault.
        Assert.Equal(2, broken);
        Assert.Equal(2, log.Count(LogLevel.Error));
    }
}
