/*
 * Pins down how the static event bus treats names, duplicates, removal tokens and changes made to
 * the handler list while it is being raised. Handlers write to a list or a counter, and the order
 * or total shows which of them ran. The last test goes through the listener and sender components,
 * which use the same bus. Handlers outlive a test unless cleared, so the constructor empties the
 * bus each time.
 */
using FarmFactory.Engine;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Ostra.EventManager.Events.Dispose.Container;
using Ostra.EventManager.Listeners;
using Ostra.EventManager.Senders;

namespace FarmFactory.Game.Tests.Events;

public sealed class EventBusTests
{
    public EventBusTests()
    {
        TestState.Reset();
        World.CreateNew();
        EventManager.ClearAll();
    }

    [Fact]
    public void Enum_keys_are_member_names_and_channels_are_independent()
    {
        var calls = new List<string>();
        EventManager.Add("Win", () => calls.Add("plain"));
        EventManager.Add<bool>("Win", b => calls.Add("bool"));
        EventManager.Add("Win", (object[] a) => calls.Add("array"));
        // The enum member is turned into its name, so it reaches the handler added under the
        // string "Win" but not the bool or array ones.
        EventManager.Invoke(MainEnumEvent.Win);
        Assert.Equal(["plain"], calls);

        // There is no int handler for "Win" and no handler at all for "never"; both raises pass
        // without effect or error.
        EventManager.Invoke<int>("Win", 5);
        EventManager.Invoke("never");
        EventManager.Invoke<bool>(MainEnumEvent.Win, true);
        var args = new object[] { 1 };
        object[]? got = null;
        EventManager.Add("Win", (object[] a) => got = a);
        EventManager.Invoke("Win", args);
        // The handler gets the caller's own array, not a copy.
        Assert.Same(args, got);
        Assert.Equal(["plain", "bool", "array"], calls);
    }

    [Fact]
    public void Duplicates_run_twice_and_each_token_removes_one()
    {
        int calls = 0;
        Action h = () => calls++;
        var t1 = EventManager.Add("x", h);
        EventManager.Add("x", h);
        EventManager.Invoke("x");
        Assert.Equal(2, calls);
        t1.Invoke();
        // The token is already used up. Were it to remove by handler again, it would take the
        // second, equal registration too, and the total would stay at 2 instead of 3.
        t1.Invoke();
        EventManager.Invoke("x");
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Disposal_ends_every_token_and_is_reusable()
    {
        int a = 0, b = 0;
        var d = new EventDisposal();
        EventManager.Add("a", () => a++).AddTo(d);
        EventManager.Add<int>("b", _ => b++).AddTo(d);
        DynamicEventManager.Add("c", (object _) => b++).AddTo(d);
        // Ends tokens from the plain, the typed and the dynamic manager alike, and empties the
        // disposal so that it can collect again below.
        d.Dispose();
        Assert.Equal(0, d.Count);
        EventManager.Invoke("a");
        EventManager.Invoke("b", 1);
        DynamicEventManager.Invoke("c", (object)1);
        Assert.Equal((0, 0), (a, b));
        EventManager.Add("a", () => a++).AddTo(d);
        EventManager.Invoke("a");
        d.Dispose();
        EventManager.Invoke("a");
        Assert.Equal(1, a);
    }

    public enum Who { Self, Earlier, Later }

    [Theory]
    [InlineData(Who.Self)]
    [InlineData(Who.Earlier)]
    public void Removing_during_a_raise_does_not_skip_the_next_handler(Who removed)
    {
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        // Declared before the handler because the handler uses its own token, which exists only
        // once Add has returned.
        DisposeContainer? own = null;
        EventManager.Add("e", first);
        own = EventManager.Add("e", () =>
        {
            calls.Add("remover");
            // Either removal shifts the later handlers one place forward during the raise. A loop
            // that simply moved on to the next index would miss "after".
            if (removed == Who.Self) own!.Invoke();
            else EventManager.Remove("e", first);
        });
        EventManager.Add("e", () => calls.Add("after"));
        EventManager.Invoke("e");
        Assert.Equal(["first", "remover", "after"], calls);

        calls.Clear();
        EventManager.Invoke("e");
        // The second raise shows that the removal lasted: the remover is gone in one case, "first"
        // in the other.
        Assert.Equal(removed == Who.Self ? ["first", "after"] : ["remover", "after"], calls);
    }

    [Fact]
    public void Removed_later_handler_is_not_called_and_added_one_runs_in_the_same_raise()
    {
        var calls = new List<string>();
        Action<int> later = _ => calls.Add("later");
        EventManager.Add<int>("e", _ =>
        {
            calls.Add("first");
            // "later" hasn't had its turn yet, so it must drop out of the raise in progress.
            // "added" goes to the end of the list and still runs this time, after "last";
            // listeners of asset events wait for the next delivery instead.
            EventManager.Remove("e", later);
            EventManager.Add<int>("e", _ => calls.Add("added"));
        });
        EventManager.Add("e", later);
        EventManager.Add<int>("e", _ => calls.Add("last"));
        EventManager.Invoke("e", 1);
        Assert.Equal(["first", "last", "added"], calls);
    }

    [Fact]
    public void Handler_error_reaches_the_invoker_and_leaves_the_list_consistent()
    {
        int after = 0;
        Action thrower = () => throw new InvalidOperationException("boom");
        // Takes the thrower out before its turn, so the first raise completes and the third
        // handler brings the count to 1.
        EventManager.Add("e", () => EventManager.Remove("e", thrower));
        EventManager.Add("e", thrower);
        EventManager.Add("e", () => after++);
        EventManager.Invoke("e");
        Assert.Equal(1, after);
        EventManager.Add("t", () => throw new InvalidOperationException("boom"));
        EventManager.Add("t", () => after++);
        // The exception goes through to the caller and ends the raise: the second handler is not
        // reached and the count stays at 1.
        Assert.Throws<InvalidOperationException>(() => EventManager.Invoke("t"));
        Assert.Equal(1, after);
    }

    [Fact]
    public void Listener_components_register_while_enabled_and_senders_raise()
    {
        var o = new SceneObject("o");
        var listener = o.AddComponent<CustomBoolListener>();
        listener.EventName = "flag";
        var main = o.AddComponent<MainEventListener>();
        main.Event = MainEnumEvent.Restart;
        var got = new List<bool>();
        int restarts = 0;
        listener.Callback.AddListener(got.Add);
        main.Callback.AddListener(() => restarts++);
        // Added after the object is active: registered in the enable callback already; toggle to re-register.
        o.SetActive(false);
        // Switching on registers both listeners again, now under the names set above.
        o.SetActive(true);

        var sender = o.AddComponent<CustomBoolSender>();
        sender.EventName = "flag";
        // Without an argument the sender sends true here, which gives the first of the two values
        // expected.
        sender.Send();
        sender.Send(false);
        var mainSender = o.AddComponent<MainEventSender>();
        mainSender.Event = MainEnumEvent.Restart;
        mainSender.Send();
        Assert.Equal([true, false], got);
        Assert.Equal(1, restarts);

        o.SetActive(false);
        sender.Send();
        // With the object off, the bool listener no longer hears "flag", so the list keeps its two
        // values.
        Assert.Equal(2, got.Count);
    }
}
