/*
 * Checks tab groups and selection contexts mainly by the order in which they raise events. Build
 * wires a group of buttons and panels under an inactive root, then activates it and runs one
 * frame. Button listeners write "+n" and "-n" and panels write "show n" and "hide n" to one shared
 * log, so their relative order can be read back. The last test uses the same log for a plain list
 * of selectable items.
 */
using FarmFactory.Engine;
using Main.UI.Main;
using Main.UI.TabSystem;
using Toolkit.Providers.Root;

namespace FarmFactory.Game.Tests.Ui;

public class TabAndSelectionTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the log starts empty.
    /// </summary>
    readonly List<string> _log = [];

    /// <summary>
    /// The world and the log are static and would carry objects and warning counts from one test
    /// into the next.
    /// </summary>
    public TabAndSelectionTests()
    {
        World.CreateNew();
        Log.Reset();
    }

    public void Dispose() => Log.Reset();

    /// <summary>
    /// A panel with no scene object: showing and hiding just flip a flag and write to the log.
    /// onComplete is not invoked, so nothing that waits for it will run in these tests.
    /// </summary>
    sealed class Panel(string name, List<string> log) : RootProvider
    {
        public bool Shown;
        /// <summary>
        /// Mirrors the flag at once, so the group sees a panel as active as soon as Enable returns.
        /// </summary>
        public override bool IsActive => Shown;
        public override SceneObject? Root => null;
        protected override void Enable(Action? onComplete) { Shown = true; log.Add("show " + name); }
        protected override void Disable(Action? onComplete) { Shown = false; log.Add("hide " + name); }
    }

    (TabGroup Group, TabButton[] Buttons, Panel[] Panels) Build(bool canBeInactive, int count = 3)
    {
        var root = new SceneObject("Tabs");
        // Inactive until the arrays are assigned, so the group cannot pick its first tab from
        // incomplete data.
        root.SetActive(false);
        var buttons = new TabButton[count];
        var panels = new Panel[count];
        var elements = new TabGroupElement[count];
        for (int i = 0; i < count; i++)
        {
            var b = new SceneObject("Tab" + i);
            b.Transform.SetParent(root.Transform, false);
            b.AddComponent<UiImage>();
            b.AddComponent<UiButton>();
            buttons[i] = b.AddComponent<TabButton>();
            // Declared inside the loop so each listener captures its own text. Capturing i would
            // make them all log the final value, 3 for three tabs.
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            buttons[i]._onTabSelected.AddListener(() => _log.Add("+" + n));
            buttons[i]._onTabDeselected.AddListener(() => _log.Add("-" + n));
            panels[i] = new Panel(n, _log);
            // The panel elements are not parented to the root, so switching the group off and on
            // does not touch them.
            elements[i] = new SceneObject("Panel" + i).AddComponent<TabGroupElement>();
            elements[i]._root = panels[i];
        }
        var group = root.AddComponent<TabGroup>();
        group._tabButtons = buttons;
        group._elements = elements;
        group._isCanBeInactive = canBeInactive;
        root.SetActive(true);
        World.Current.Update(1f / 60f);
        return (group, buttons, panels);
    }

    [Fact]
    public void A_group_that_cannot_be_inactive_always_shows_one_tab_and_reselects_the_active_one()
    {
        var (group, buttons, panels) = Build(canBeInactive: false);
        Assert.Same(buttons[0], group.ActiveTab);
        Assert.Equal([true, false, false], panels.Select(p => p.Shown));
        Assert.Equal(group.TabActiveColor, buttons[0].Background!.Color);

        // Drops the entries from start-up, where tab 0 was already selected, so that only the
        // click below is checked.
        _log.Clear();
        buttons[0].GetComponent<UiButton>()!.Click();
        Assert.Same(buttons[0], group.ActiveTab);
        Assert.Contains("-0", _log);
        // Panel entries start with "show" or "hide", so the plus sign picks out button selections.
        // The first being "+0" shows that no other tab was selected in between.
        Assert.Equal("+0", _log.First(e => e.StartsWith('+')));

        buttons[2].GetComponent<UiButton>()!.Click();
        Assert.Equal([false, false, true], panels.Select(p => p.Shown));
        Assert.Equal(group.TabIdleColor, buttons[0].Background!.Color);
    }

    [Fact]
    public void A_group_that_can_be_inactive_closes_the_active_tab_and_stays_closed_when_reenabled()
    {
        var (group, buttons, panels) = Build(canBeInactive: true);
        Assert.Null(group.ActiveTab);
        group.OnTabSelected(buttons[1]);
        Assert.True(panels[1].Shown);
        // The second call with the same tab acts as a toggle: the tab closes and no other takes
        // its place.
        group.OnTabSelected(buttons[1]);
        Assert.Null(group.ActiveTab);
        Assert.All(panels, p => Assert.False(p.Shown));
        // Switching the object off and on runs the group's enable path again, which must not fall
        // back to the first tab.
        group.Object.SetActive(false);
        group.Object.SetActive(true);
        Assert.Null(group.ActiveTab);
    }

    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    public void Next_and_previous_wrap_at_the_ends(int from, bool next, int expected)
    {
        var (group, buttons, _) = Build(canBeInactive: false);
        // Tab 0 is already active after Build, so the row starting at 0 reselects it and still
        // begins from 0. With three tabs, next from 2 gives 0 and previous from 0 gives 2.
        group.OnTabSelected(buttons[from]);
        if (next) group.ShowNextTab();
        else group.ShowPreviousTab();
        Assert.Same(buttons[expected], group.ActiveTab);
    }

    [Fact]
    public void Init_replaces_the_tabs_and_initialises_the_new_buttons()
    {
        var (group, _, _) = Build(canBeInactive: false);
        // These buttons already belong to a second group, so Init has to redirect their clicks to
        // the first. The second group may be inactive, so neither of its panels is shown
        // beforehand.
        var (_, others, otherPanels) = Build(canBeInactive: true, count: 2);
        // New elements wrap the same panels, so Shown still tells which one the first group
        // opened.
        var elements = otherPanels.Select(p => { var e = new SceneObject("E").AddComponent<TabGroupElement>(); e._root = p; return e; }).ToArray();
        group.Init(others, elements);
        others[1].GetComponent<UiButton>()!.Click();
        Assert.Same(others[1], group.ActiveTab);
        Assert.Equal(1, others[1].Index);
        Assert.True(otherPanels[1].Shown);
    }

    [Fact]
    public void Selection_context_deselects_the_last_item_first_and_items_without_one_warn()
    {
        var root = new SceneObject("List");
        var context = root.AddComponent<SelectionContext>();
        SelectionItem Item(string name)
        {
            var o = new SceneObject(name);
            // Parented before the component is added, so the item can find the context on the list
            // object above it.
            o.Transform.SetParent(root.Transform, false);
            var item = o.AddComponent<SelectionItem>();
            item.Selected.AddListener(() => _log.Add("+" + name));
            item.Deselected.AddListener(() => _log.Add("-" + name));
            return item;
        }
        var a = Item("a");
        var b = Item("b");
        a.Select();
        // Selecting the current item again is not ignored: it logs "-a" and "+a". Selecting b then
        // logs "-a" before "+b", which gives the five entries expected below.
        a.Select();
        b.Select();
        Assert.Equal(["+a", "-a", "+a", "-a", "+b"], _log);
        Assert.Same(b, context.PreviewSelected);

        // Compared as a difference, so warnings logged earlier in the test do not matter.
        int warnings = Log.WarningCount;
        var lonely = new SceneObject("Lonely").AddComponent<SelectionItem>();
        lonely.Select();
        Assert.Equal(warnings + 1, Log.WarningCount);
        Assert.Null(lonely.Context);
    }
}
