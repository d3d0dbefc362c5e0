/*
 * Checks events kept as data assets, the listener components that answer them, and the UI events
 * named per switcher type. The Listener helper wires a component to an IntEvent, and the tests
 * then raise the event while switching listeners on and off. The constructor clears the event
 * manager and makes a new world before each test, so no handler carries over.
 */
using FarmFactory.Engine;
using Ostra.EventManager;
using Utils.Callbacks;
using Utils.SO.Events.Events;
using Utils.SO.Events.Listeners;

namespace FarmFactory.Game.Tests.Events;

public sealed class AssetEventTests
{
    public AssetEventTests()
    {
        TestState.Reset();
        World.CreateNew();
        EventManager.ClearAll();
    }

    /// <summary>
    /// The listener is off while its event and response are set and goes on last, so that it
    /// registers with the event it has just been given.
    /// </summary>
    static IntListener Listener(IntEvent e, Action<int> response)
    {
        var l = new SceneObject("l").AddComponent<IntListener>();
        l.Enabled = false;
        l.GameEvent = e;
        l.Response = new CallbackList<int>();
        l.Response.AddListener(response);
        l.Enabled = true;
        return l;
    }

    [Fact]
    public void Stored_value_reaches_every_enabled_listener_once()
    {
        var e = DataAsset.Create<IntEvent>();
        e._value = 7;
        var got = new List<int>();
        var a = Listener(e, got.Add);
        var b = Listener(e, got.Add);
        // Going off and on again must leave one registration: the result is two sevens, not three.
        b.Enabled = false;
        b.Enabled = true;
        e.Invoke();
        Assert.Equal([7, 7], got);
        a.Object.SetActive(false);
        // The argument replaces the stored 7, and a listener on an inactive object gets nothing.
        e.Invoke(3);
        Assert.Equal([7, 7, 3], got);
    }

    [Fact]
    public void Listeners_toggled_by_a_response_do_not_break_the_delivery()
    {
        var e = DataAsset.Create<IntEvent>();
        var calls = new List<string>();
        IntListener? other = null, late = null;
        var first = Listener(e, _ =>
        {
            calls.Add("first");
            other!.Enabled = !other.Enabled;
            // Created on the first delivery only, so the second one doesn't add another.
            late ??= Listener(e, _ => calls.Add("late"));
        });
        other = Listener(e, _ => calls.Add("other"));

        e.Invoke(1);
        // "other" was disabled mid-delivery: skipped if it had not run yet; "late" waits for the next delivery.
        Assert.Equal("first", calls[0]);
        Assert.DoesNotContain("late", calls);
        calls.Clear();
        e.Invoke(2);
        Assert.Contains("late", calls);
        Assert.Contains("first", calls);
        // The second delivery switches "other" back on, which makes three with "first" and "late".
        Assert.Equal(3, e.ListenerCount);
    }

    [Fact]
    public void Missing_event_or_response_does_nothing()
    {
        var l = new SceneObject("l").AddComponent<IntListener>();
        // Called directly with neither an event nor a response set; it must not throw.
        l.OnEventInvoked(1);
        var e = DataAsset.Create<IntEvent>();
        l.GameEvent = e;
        l.Enabled = false;
        l.Enabled = true;
        e.Invoke(1);
    }

    sealed class SwitcherA { }
    sealed class SwitcherB { }

    [Fact]
    public void UI_event_names_are_per_switcher_type_and_route_by_value()
    {
        var got = new List<string>();
        UIEventSystem.AddEvent<SwitcherA>("sel", (object v) => got.Add("A:" + v));
        UIEventSystem.AddEvent<SwitcherB>("sel", (object v) => got.Add("B:" + v));
        UIEventSystem.AddEvent<SwitcherA>("sel", (object[] v) => got.Add("A[]:" + v.Length));
        UIEventSystem.InvokeEvent<SwitcherA>("sel", (object)5);
        // Passed as a plain object, the array still goes to the object[] handler: the type at run
        // time decides.
        UIEventSystem.InvokeEvent<SwitcherA>("sel", (object)new object[] { 1, 2 });
        Assert.Equal(["A:5", "A[]:2"], got);
        got.Clear();
        // Spells out the full name that UIEventSystem builds, so changing that format breaks this
        // test.
        DynamicEventManager.Invoke("UIVM_SWITCHER_" + typeof(SwitcherB).FullName + "_sel", (object)"x");
        Assert.Equal(["B:x"], got);
    }
}
