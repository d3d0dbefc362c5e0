/*
 * Drives the UI router with made-up pointer samples and checks what is hit, what counts as a click
 * and when the pointer belongs to the UI. A simulated step has two halves: Input.BeginFrame stores
 * the position and button state, then Frame lets the engine react to them. Press and Release wrap
 * that pair, while the hit-test cases ask the router directly without running a frame. Positions
 * passed to either route are screen pixels, but layouts are in canvas units, so a value doubles on
 * its way from pointer to rect. The remaining tests cover the event type behind clicks and the
 * allocation cost of the per-frame paths.
 */
using System.Numerics;

namespace FarmFactory.Engine.Tests.UI;

// The screen is half the reference size: one screen pixel is two canvas pixels.
public class UiInputTests : UiTest
{
    static readonly bool[] Held = { true }, Released = { false };

    public UiInputTests() : base(540, 960) { }

    /// <summary>
    /// The sample has to be stored before Frame runs, or the frame would work with the previous
    /// one. A Press that follows another with no Release between them reads as a continued hold.
    /// </summary>
    void Press(Vector2 screen) { Input.BeginFrame(screen, Held); Frame(); }
    void Release(Vector2 screen) { Input.BeginFrame(screen, Released); Frame(); }

    // Canvas rect (x, y, w, h) pinned to the top-left corner.
    static UiImage Box(Transform parent, string name, float x, float y, float w, float h)
        => UiFactory.CreatePanel(parent, name, Color.White, Vector2.Zero, new(x, y), new(w, h));

    /// <summary>
    /// Looked up on each use rather than cached in a field, so a test talks to whichever router is
    /// current at that moment.
    /// </summary>
    static UiInputSystem Router => UiInputSystem.Current!;

    [Theory]
    [InlineData("none", "top")]
    [InlineData("inactive", "bottom")]
    [InlineData("disabled", "bottom")]
    [InlineData("notTarget", "bottom")]
    [InlineData("groupPassesThrough", "bottom")]
    [InlineData("groupInvisible", "top")]      // alpha alone never lets a press through
    [InlineData("clear", "top")]
    [InlineData("childOnTop", "child")]
    public void Hit_test_finds_the_topmost_target(string change, string expected)
    {
        // In canvas units bottom spans 0 to 400, top 100 to 500 and child 100 to 200, so the probe
        // at (150, 150) lies inside all three. The expected name therefore depends only on which
        // of them are eligible, and the child stays inactive except in its own case.
        var canvas = UiFactory.CreateCanvas("c");
        Box(canvas.Transform, "bottom", 0, 0, 400, 400);
        var top = Box(canvas.Transform, "top", 100, 100, 400, 400);
        Box(top.Transform, "child", 0, 0, 100, 100).Object.SetActive(change == "childOnTop");
        switch (change)
        {
            case "inactive": top.Object.SetActive(false); break;
            case "disabled": top.Enabled = false; break;
            case "notTarget": top.RaycastTarget = false; break;
            case "groupPassesThrough": top.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "groupInvisible": top.Object.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "clear": top.Color = Color.Clear; break;
        }
        // Canvas (150, 150) on a half-size screen.
        Assert.Equal(expected, Router.HitTest(new Vector2(75, 75))?.Name);
        Assert.Null(Router.HitTest(new Vector2(260, 260)));  // canvas (520, 520): outside both
    }

    [Fact]
    public void Higher_sort_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        // The higher canvas is created first, so a router that relied on creation order would pick
        // the low panel. W.Canvases is expected in ascending sort order, which puts the canvas to
        // be hit first at the end.
        var high = UiFactory.CreateCanvas("high", 5);
        UiFactory.CreatePanel(high.Transform, "highPanel", Color.White);
        var low = UiFactory.CreateCanvas("low", 0);
        UiFactory.CreatePanel(low.Transform, "lowPanel", Color.White);
        Assert.Equal(new[] { low, high }, W.Canvases);
        Assert.Equal("highPanel", Router.HitTest(new Vector2(10, 10))?.Name);

        // Changing the order on a live canvas must take effect at the next hit test: -1 is below
        // 0, so the low canvas now wins.
        high.SortOrder = -1;
        Assert.Equal("lowPanel", Router.HitTest(new Vector2(10, 10))?.Name);
        // One canvas drops out by being disabled and the other by being world-space, which leaves
        // nothing to hit even though both panels are still active.
        high.Enabled = false;
        low.RenderMode = CanvasRenderMode.WorldSpace;
        Assert.Null(Router.HitTest(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(50, 50, 50, 50, 1)]     // press and release on the button
    [InlineData(50, 50, 60, 40, 1)]     // moved, still on it
    [InlineData(50, 50, 400, 800, 0)]   // released elsewhere
    [InlineData(400, 800, 50, 50, 0)]   // pressed elsewhere
    public void Click_needs_press_and_release_over_the_same_button(float dx, float dy, float ux, float uy, int clicks)
    {
        var canvas = UiFactory.CreateCanvas("c");
        // 200 canvas units are 100 screen pixels here, so (60, 40) maps to (120, 80) on the button
        // and (400, 800) maps to (800, 1600), far outside it.
        var button = UiFactory.CreateButton(canvas.Transform, "b", "Go", Color.Green).Place(Vector2.Zero, Vector2.Zero, new(200, 200));
        int count = 0;
        button.OnClick.AddListener(() => count++);

        Press(new(dx, dy));
        Release(new(ux, uy));
        // An extra frame after the release shows that the click is not repeated and that the
        // router has let go of the pressed element.
        Frame();
        Assert.Equal(clicks, count);
        Assert.Null(Router.PressedElement);
    }

    [Fact]
    public void Pressed_button_shrinks_and_the_label_does_not_swallow_the_press()
    {
        var canvas = UiFactory.CreateCanvas("c");
        var button = UiFactory.CreateButton(canvas.Transform, "b", "Go", Color.Green).Place(Vector2.Zero, Vector2.Zero, new(200, 200));
        Assert.Equal("b", Router.HitTest(new(50, 50))?.Name);   // the child label is not a raycast target

        Press(new(50, 50));
        Assert.Same(button, Router.PressedElement);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 5);
        Release(new(50, 50));
        // The scale must be back to exactly one within the release frame itself, with no further
        // frame needed.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Theory]
    [InlineData("button", true)]
    [InlineData("notInteractable", false)]
    [InlineData("groupNotInteractable", false)]
    [InlineData("deactivatedWhileHeld", false)]
    public void Blocked_buttons_do_not_click_but_still_keep_the_press_from_the_scene(string state, bool clicks)
    {
        var canvas = UiFactory.CreateCanvas("c");
        var button = UiFactory.CreateButton(canvas.Transform, "b", "Go", Color.Green).Place(Vector2.Zero, Vector2.Zero, new(200, 200));
        int count = 0;
        button.OnClick.AddListener(() => count++);
        if (state == "notInteractable") button.Interactable = false;
        // The group sits on the canvas, not on the button, so this case also proves that the
        // setting is inherited from an ancestor.
        if (state == "groupNotInteractable") canvas.Object.AddComponent<CanvasGroup>().Interactable = false;

        Press(new(50, 50));
        Assert.True(Input.PointerOverUi);
        // The button is hidden for one held frame and shown again before the release. Press and
        // release then both land on it, yet no click may follow, because going inactive in between
        // cancels the press.
        if (state == "deactivatedWhileHeld")
        {
            button.Object.SetActive(false);
            Frame();
            button.Object.SetActive(true);
        }
        Release(new(50, 50));
        Assert.Equal(clicks ? 1 : 0, count);
    }

    [Fact]
    public void Pointer_over_ui_lasts_from_a_press_on_a_panel_to_its_release()
    {
        var canvas = UiFactory.CreateCanvas("c");
        Box(canvas.Transform, "panel", 0, 0, 200, 200);
        UiFactory.CreateText(canvas.Transform, "caption", "Hello", 48, Color.White);  // full-screen, not a target

        // Canvas (600, 1200) is off the panel but under the full-screen caption, so a false result
        // shows that text does not claim the press.
        Press(new(300, 600));
        Assert.False(Input.PointerOverUi);
        Release(new(300, 600));

        Press(new(50, 50));
        Assert.True(Input.PointerOverUi);
        Input.BeginFrame(new(300, 600), Held);   // dragged off the panel: still the UI's press
        Frame();
        Assert.True(Input.PointerOverUi);
        // The flag must survive the frame in which the button goes up, so scene code reading it
        // there still sees the release as the UI's. Only the second released frame clears it.
        Release(new(300, 600));
        Assert.True(Input.PointerOverUi);
        Release(new(300, 600));
        Assert.False(Input.PointerOverUi);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark()
    {
        var canvas = UiFactory.CreateCanvas("c");
        var box = Box(canvas.Transform, "box", 0, 0, 200, 200);
        var check = UiFactory.CreateImage(box.Transform, "check", Color.Green, icon: UiIcon.Check);
        // The check is a child drawn over the box. Taking it out of hit testing lets the press
        // land on the box, which carries the toggle.
        check.RaycastTarget = false;
        var toggle = box.Object.AddComponent<UiToggle>();
        toggle.Checkmark = check;
        // Fixes the starting state at off, so three clicks must report true, false, true.
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        Press(new(50, 50)); Release(new(50, 50));
        Press(new(50, 50)); Release(new(50, 50));
        Press(new(50, 50)); Release(new(50, 50));
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        toggle.IsOn = true;                       // no change, no event
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Event_listeners_may_remove_themselves_and_a_throwing_listener_does_not_stop_the_rest()
    {
        using var caught = new CaughtExceptions();
        var e = new UiEvent();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        Action? once = null;
        once = () => { calls.Add("once"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(() => calls.Add("next"));
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => calls.Add("last"));

        int errors = Log.ErrorCount;
        // The first call runs once, next, the throwing listener and last. Removing "once" in the
        // middle of it must not make the loop skip "next", and the exception must be logged rather
        // than leave Invoke. The second call runs the three that remain, the throwing one
        // included.
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { "once", "next", "last", "next", "last" }, calls);
        Assert.Equal(3, e.ListenerCount);
        Assert.True(Log.ErrorCount > errors);
    }

    [Fact]
    public void Hit_testing_and_draw_lists_do_not_allocate_once_warm()
    {
        var canvas = UiFactory.CreateCanvas("c");
        for (int i = 0; i < 20; i++)
        {
            var row = Box(canvas.Transform, "row" + i, 0, i * 90, 1000, 80);
            UiFactory.CreateText(row.Transform, "label", "Row", 40, Color.Black);
            row.Object.AddComponent<UiButton>();
        }
        // Room for 64 items is more than the 40 collected, so the list never grows while
        // allocations are being measured.
        var items = new List<UiDrawItem>(64);
        // One untimed pass over both paths, so that first-use allocations fall before the counter
        // is read.
        UiTree.CollectDrawList(canvas, items);
        Router.HitTest(new(10, 10));

        // The counter covers this thread only, so tests running in parallel on other threads
        // cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            items.Clear();
            UiTree.CollectDrawList(canvas, items);
            // The probe moves 8 canvas units per step, from 0 to 792, so it crosses several rows
            // and the 10-unit gaps between them.
            Router.HitTest(new(10, i * 4));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 row images plus 20 labels. This also guards against a zero-allocation result that
        // comes from collecting nothing.
        Assert.Equal(40, items.Count);
    }
}
