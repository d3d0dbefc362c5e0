/*
 * Tests how a screen opens, stacks and closes popups, using templates registered as the popup
 * config. The constructor builds one template per situation: two ordinary popups, one whose root
 * never reports completion, a tutorial and one without a root. Tests request a popup by name or
 * type, step frames because opening happens on the next frame and effects take time, then inspect
 * the screen's popup and background stacks. Both stacks are read top first.
 */
using Configuration;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Game.Tests.Ui;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// Adds nothing to BaseScreen; it gives the tests a concrete type to attach as a component.
    /// </summary>
    sealed class Screen : BaseScreen { }

    sealed class TestPopup : Popup
    {
        /// <summary>
        /// Records which lifecycle hooks have run so far, so a callback can tell how far the popup
        /// had got when it was called.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void OnAwake() => Calls.Add("awake");
        protected override void OnPopupStart() => Calls.Add("start");
    }

    /// <summary>A root whose effects never finish: only the popup's own handling of a shown or hidden root can.</summary>
    sealed class StuckRoot : Behaviour, IPopupRoot
    {
        /// <summary>
        /// Starts shown, and neither TryEnable nor TryDisable ever calls onComplete. A popup that
        /// relied on the callback alone would never finish opening or closing.
        /// </summary>
        public bool Active { get; set; } = true;
        public bool IsActive => Active;
        public void TryEnable(Action? onComplete) => Active = true;
        public void TryDisable(Action? onComplete) { }
        public void DisableInstantly() => Active = false;
    }

    sealed class Speed : Behaviour, IPlaybackSpeed
    {
        /// <summary>
        /// Starts at -1, a value no test expects, so a speed the screen failed to set cannot pass
        /// for the normal 1.
        /// </summary>
        public float PlaybackSpeed { get; set; } = -1f;
    }

    readonly List<string> _sounds = new();
    readonly Screen _screen;

    public PopupTests()
    {
        TestState.Reset();
        World.CreateNew();
        // Collects the names of played sounds in place of real playback, so the tap test can count
        // clicks.
        SoundPlayerHook.Player = _sounds.Add;

        var config = DataAsset.Create<PopupsConfig>();
        var bg = SceneObject.CreateTemplate("Background");
        config.PopupsBackground = bg.AddComponent<PopupBackground>();
        config.PopupsBackground.Button = bg.AddComponent<UiButton>();
        foreach (var name in new[] { "First", "Second" })
        {
            var t = SceneObject.CreateTemplate(name);
            var p = t.AddComponent<TestPopup>();
            p.Root = t.AddComponent<FadeRoot>();
            t.AddComponent<Speed>();
            config.popups.Add(p);
        }
        var stuck = SceneObject.CreateTemplate("Stuck");
        var sp = stuck.AddComponent<TestPopup>();
        sp.Root = stuck.AddComponent<StuckRoot>();
        config.popups.Add(sp);
        var tutorial = SceneObject.CreateTemplate("Tutorial");
        var tp = tutorial.AddComponent<TutorialPopup>();
        tp.Root = tutorial.AddComponent<FadeRoot>();
        // Both schemes get a prompt, so the tutorial test can catch a wrong prompt shown as well
        // as a right one missing.
        tp._controlPrompts = [Prompt(tutorial, Core.Input.ControlType.Taps), Prompt(tutorial, Core.Input.ControlType.LeftRigthSwipe)];
        config.popups.Add(tp);
        var plain = SceneObject.CreateTemplate("Plain");
        // Root is deliberately left unset here, for the test of a popup without one.
        config.popups.Add(plain.AddComponent<LicensePopup>());
        Resources.Register("Configs/PopupsConfig", config);
        _screen = new SceneObject("screen").AddComponent<Screen>();
    }

    static TutorialPopup.ControlPrompt Prompt(SceneObject popup, Core.Input.ControlType type)
    {
        var panel = SceneObject.CreateTemplate(type.ToString());
        panel.Transform.SetParent(popup.Transform, false);
        return new TutorialPopup.ControlPrompt { type = type, panel = panel.AddComponent<CanvasGroup>() };
    }

    [Theory]
    [InlineData(Core.Input.ControlType.Taps)]
    [InlineData(Core.Input.ControlType.LeftRigthSwipe)]
    public void The_tutorial_shows_the_prompt_of_the_input_assets_control_scheme(Core.Input.ControlType scheme)
    {
        // Registered before the popup opens, so the scheme is in place when the tutorial chooses
        // its prompt. Expecting exactly one type also requires the other panel to be inactive.
        Resources.Register("Configs/InputConfig", Core.Input.InputConfig.Create(1f, scheme));
        TutorialPopup? popup = null;
        _screen.OpenPopup<TutorialPopup>("Tutorial", p => popup = p);
        Frames(2);
        Assert.NotNull(popup);
        var shown = popup!._controlPrompts.Where(p => p.panel!.Object.ActiveSelf).Select(p => p.type);
        Assert.Equal([scheme], shown);
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    void Frames(int n)
    {
        // Steps of 1/60 s: the 30 frames used around opening and closing give the fades half a
        // second to finish.
        for (int i = 0; i < n; i++) World.Current.Step(1f / 60f);
    }

    [Fact]
    public void Two_requests_in_one_frame_open_next_frame_in_order_each_with_a_background()
    {
        var opened = new List<string>();
        _screen.OpenPopup<TestPopup>("First", p => opened.Add(p.Name + ":" + string.Join(",", p.Calls)));
        _screen.OpenPopup<TestPopup>("Second", needFast: true);
        // Nothing is created during the request itself; both popups appear in the one step that
        // follows.
        Assert.Empty(_screen.CurrentPopupsP);
        Frames(1);
        Assert.Equal(["Second", "First"], _screen.CurrentPopupsP.Select(p => p.Name));
        Assert.Equal(2, _screen.BackgroundCount);
        // The opener's callback ran after creation and before the popup's first frame.
        Assert.Equal(["First:awake"], opened);
        var parent = _screen.PopupsParent;
        // Later siblings draw on top, so each background must sit directly below its own popup and
        // above the popup before it.
        Assert.Equal(["Background", "First", "Background", "Second"],
            Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Object.Name));
        // Reversed to run from the bottom up: First plays at the normal speed 1, Second at 100
        // because it was requested with needFast.
        Assert.Equal([1f, 100f], _screen.CurrentPopupsP.Reverse().Select(p => p.GetComponent<Speed>()!.PlaybackSpeed));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Background_tap_closes_only_without_skip(bool skipBlackButton, bool closes)
    {
        int closed = 0;
        _screen.OpenPopup<TestPopup>("First", onClose: () => closed++, skipBlackButton: skipBlackButton);
        Frames(30);
        // Kept before the taps, since a closed popup leaves the stack and could not be looked up
        // afterwards.
        var popup = _screen.CurrentPopupsP.Peek();
        BaseScreen.CurrentBackground!.Button!.Click();
        // A second tap while the popup is still closing must neither run onClose again nor play
        // another sound.
        BaseScreen.CurrentBackground!.Button!.Click();
        Frames(30);
        Assert.Equal(closes ? 1 : 0, closed);
        Assert.Equal(!closes, popup.IsAlive);
        Assert.Equal(closes ? ["Click"] : [], _sounds);
    }

    [Fact]
    public void Missing_templates_fail_with_their_messages_and_a_wrong_type_opens_nothing()
    {
        // An unknown name or type throws from the call itself, without waiting for a frame.
        var e = Assert.Throws<KeyNotFoundException>(() => _screen.OpenPopup<TestPopup>("Nope"));
        Assert.Equal("Popup With Name Nope not exist in config", e.Message);
        var t = Assert.Throws<KeyNotFoundException>(() => _screen.OpenPopup<WrongPopup>());
        Assert.Equal("Popup With Type " + typeof(WrongPopup).FullName + " not exist in config", t.Message);
        // The name exists but its template is a TestPopup. This case does not throw, and it must
        // not leave a lone background behind either.
        _screen.OpenPopup<LicensePopup>("First");
        Frames(2);
        Assert.Empty(_screen.CurrentPopupsP);
        Assert.Equal(0, _screen.BackgroundCount);
    }

    [Fact]
    public void Popup_without_root_logs_and_closes_at_once()
    {
        using var log = Log.Capture();
        _screen.OpenPopup<LicensePopup>("Plain");
        Frames(2);
        var popup = _screen.CurrentPopupsP.Peek();
        Assert.True(log.Contains(LogLevel.Error, "ORVEK ROOT IS NULL"));
        // With no root there is no closing effect to wait for, so a single frame is enough for the
        // popup to be gone.
        popup.Close();
        Frames(1);
        Assert.False(popup.IsAlive);
        Assert.Empty(_screen.CurrentPopupsP);
    }

    Popup Open(string name)
    {
        _screen.OpenPopup<TestPopup>(name);
        Frames(1);
        var popup = _screen.CurrentPopupsP.Peek();
        // Noted right after the opening frame, while the screen's current background is still the
        // one made for this popup. Opening another popup replaces it.
        _backgroundOf[popup.Name] = BaseScreen.CurrentBackground!;
        Frames(30);
        return popup;
    }

    /// <summary>
    /// Links each popup name to its background, so a background left in the stack can be traced
    /// back to the popup it belonged to.
    /// </summary>
    readonly Dictionary<string, PopupBackground> _backgroundOf = new();

    // A and B are opened in turn; "-X" closes X, "!X" fast-closes X, "xX" destroys X's object behind the
    // screen's back, "pop" is the screen's own top bookkeeping. Expected: the popups and backgrounds left, top first.
    [Theory]
    [InlineData("A B -A", "B", "B")]
    [InlineData("A B -A -B", "", "")]
    [InlineData("A B -B -A", "", "")]
    [InlineData("A B -A -A", "B", "B")]
    [InlineData("A B !A", "B", "B")]
    [InlineData("A B xB pop", "A", "A")]
    [InlineData("A B xA -B pop", "", "")]
    public void Closing_removes_the_closed_popups_own_entries(string script, string popupsLeft, string backgroundsLeft)
    {
        var popups = new Dictionary<string, Popup>();
        var closedBackgrounds = new List<string>();
        foreach (var op in script.Split(' '))
        {
            // Strips the operation sign to leave the popup's letter: "-A" gives "A". "pop" has no
            // such sign and falls through to the default case below.
            string who = op.TrimStart('-', '!', 'x');
            switch (op[0])
            {
                case 'A' or 'B':
                    popups[op] = Open(op == "A" ? "First" : "Second");
                    var name = op;
                    _backgroundOf[popups[op].Name].Callbacks.OnClose.AddListener(() => closedBackgrounds.Add(name));
                    break;
                // In "A B -A -A" the second close hits a popup already gone. It must be ignored
                // rather than take B off the stack in its place.
                case '-': popups[who].Close(); break;
                case '!': popups[who].FastClose(); break;
                // Destroys the object without going through Close, so the screen is not told. In
                // "A B xB pop" the pop must then take off B's entry and leave A's.
                case 'x': EngineObject.Destroy(popups[who].Object); break;
                default: _screen.ClosePopup(); break;
            }
            // Lets each operation finish before the next one, so the scripts test the order of
            // closings and not overlapping effects.
            Frames(30);
        }
        string Letter(string popupName) => popupName == "First" ? "A" : "B";
        Assert.Equal(popupsLeft, string.Concat(_screen.CurrentPopupsP.Select(p => Letter(p.Name))));
        // First throws for a background that no popup was recorded with, so a stray one fails the
        // test instead of being passed over.
        Assert.Equal(backgroundsLeft, string.Concat(_screen.Backgrounds.Select(b => Letter(_backgroundOf.First(kv => kv.Value == b).Key))));
        // Every background that left the stack by an ordinary close was told so, and only once.
        Assert.Equal(closedBackgrounds.Distinct().Count(), closedBackgrounds.Count);
    }

    [Fact]
    public void A_shown_root_still_opens_and_a_hidden_root_still_closes()
    {
        var opened = 0;
        var closed = 0;
        // The listener is attached in the opener's callback, which runs before the popup's first
        // frame, so the Opened event cannot be missed.
        _screen.OpenPopup<TestPopup>("Stuck", p => p.Callbacks.Opened.AddListener(() => opened++), () => closed++);
        Frames(2);
        var popup = _screen.CurrentPopupsP.Peek();
        // The root is already active but never calls back, so this one event must come from the
        // popup seeing the active root for itself.
        Assert.Equal(1, opened);
        ((StuckRoot)popup.Root!).Active = false;
        // The root was just set inactive by hand and its TryDisable does nothing, so the popup can
        // only finish closing by noticing that the root is hidden.
        popup.Close();
        Frames(1);
        Assert.Equal(1, closed);
        Assert.False(popup.IsAlive);
        Assert.Empty(_screen.CurrentPopupsP);
    }

    [Fact]
    public void A_template_of_the_wrong_type_logs_an_error()
    {
        using var log = Log.Capture();
        _screen.OpenPopup<LicensePopup>("First");
        // Checked without stepping a frame: the error is logged during the request, not when the
        // popup would have opened.
        Assert.True(log.Contains(LogLevel.Error, "Popup First is not a " + typeof(LicensePopup).FullName + "; nothing opened"));
    }

    /// <summary>
    /// No template in the config carries this type, which is what makes the lookup by type fail.
    /// </summary>
    public sealed class WrongPopup : Popup
    {
        protected override void OnAwake() { }
        protected override void OnPopupStart() { }
    }
}
