/*
 * Covers the window controller and its windows, bound UI elements, the counters, and the views
 * that show a value as a fill, a needle or text. Each test assembles the component it needs from
 * scene objects, often keeping the object inactive until its fields are set, since activation is
 * when the component sets itself up. Values are then written and the resulting text, fill or angle
 * is read back, with world steps in between where something moves over time. Sounds go into a list
 * instead of being played, so a click can be counted.
 */
using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.UI;
using Main.UI.Counters;
using Main.UI.Economic;
using Main.UI.Windows;
using Misc.VariableViews;

namespace FarmFactory.Game.Tests.Ui;

/// <summary>The older windows, the plain counters and the value views that other tests do not reach.</summary>
public sealed class WindowAndValueViewTests : IDisposable
{
    /// <summary>
    /// Receives the name of each sound played through the hook that the constructor sets.
    /// </summary>
    readonly List<string> _sounds = new();

    public WindowAndValueViewTests()
    {
        TestState.Reset();
        World.CreateNew();
        Configuration.ObjectConfig.ClearCache();
        Resources.Register("Configs/SaveConfig", new Main.Saving.SaveConfig());
        SoundPlayerHook.Player = _sounds.Add;
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    /// <summary>
    /// Makes a window whose visible body is a separate object that starts hidden. The tests judge
    /// open or closed by the body, while the window's own object stays active throughout.
    /// </summary>
    static T Window<T>(string name, out SceneObject body) where T : WindowObject, new()
    {
        var w = new SceneObject(name).AddComponent<T>();
        body = new SceneObject(name + " body");
        body.SetActive(false);
        w.body = body;
        return w;
    }

    [Fact]
    public void The_window_controller_opens_the_first_window_of_that_name_and_its_buttons_close_it_with_a_click()
    {
        var controller = new SceneObject("Windows").AddComponent<WindowController>();
        Assert.Same(controller, WindowController.Instance);
        var fail = Window<FailWindow>("Fail", out var failBody);
        var win = Window<WInWindow>("Win", out var winBody);
        var secondWin = Window<WInWindow>("Win", out var secondBody);
        // The leading null makes the search pass over an empty entry, and the two windows named
        // Win check that the first match is taken.
        controller.windows.AddRange([null!, fail, win, secondWin]);

        WInWindow? opened = null;
        int closed = 0;
        controller.OpenWindow<WInWindow>("Win", w => opened = w, () => closed++);
        Assert.Same(win, opened);
        Assert.True(winBody.ActiveSelf);
        Assert.False(secondBody.ActiveSelf);
        // An unknown name must neither throw nor run the open callback.
        controller.OpenWindow<WInWindow>("Nowhere", _ => Assert.Fail("no such window"), null);

        win.NextLevel();
        Assert.False(winBody.ActiveSelf);
        // The close callback given to OpenWindow runs once, when the window's own button closes
        // it.
        Assert.Equal(1, closed);
        Assert.Equal([SoundPlayerHook.Click], _sounds);

        Main.Levels.LevelManager.CurrentLevelIndex = 12;
        fail._stage = new SceneObject("Stage").AddComponent<UiText>();
        controller.OpenWindow<FailWindow>("Fail", w => w.Initialize(), null);
        Assert.True(failBody.ActiveSelf);
        // The stage text shows the level index as it is, with nothing added.
        Assert.Equal("Level: 12", fail._stage.Text);
        fail.RestartLevel();
        Assert.False(failBody.ActiveSelf);
        Assert.Equal(2, _sounds.Count);
    }

    [Fact]
    public void The_advert_buttons_only_log()
    {
        using var log = Log.Capture();
        var fail = Window<FailWindow>("Fail", out var failBody);
        var win = Window<WInWindow>("Win", out _);
        fail.WatchADAndContinue();
        win.DoubleReward();
        Assert.Equal(["Invoke ADS", "Invoke ADS"], log.Entries.Select(e => e.Message));
        // Both windows log the same message but at different levels, the fail window as an error
        // and the win window as information.
        Assert.Equal([LogLevel.Error, LogLevel.Info], log.Entries.Select(e => e.Level));
        Assert.False(failBody.ActiveSelf);
        Assert.Empty(_sounds);
    }

    /// <summary>
    /// Counts its initialisations and puts a probe into Disposal, so the test can see that the base
    /// class disposes of what a subclass adds there.
    /// </summary>
    sealed class Bound : BaseUI<string>
    {
        public int Initialized;
        protected override void Initialize()
        {
            Initialized++;
            Disposal.Add(new Ostra.EventManager.Events.Dispose.Container.DisposeContainer(() => Disposed = true));
        }

        public bool Disposed;
    }

    [Fact]
    public void A_bound_ui_element_initialises_at_creation_and_ends_its_subscriptions_when_destroyed()
    {
        var ui = new SceneObject("Bound").AddComponent<Bound>();
        Assert.Equal(1, ui.Initialized);
        World.Current.DestroyImmediate(ui.Object);
        Assert.True(ui.Disposed);
    }

    [Fact]
    public void The_direct_counter_shows_the_bare_number_and_the_currency_presenter_follows_its_currency()
    {
        var label = new SceneObject("Label").AddComponent<UiText>();
        var counter = label.Object.AddComponent<DirectCounterView>();
        counter._target = label;
        counter.Prefix = "$";
        counter.UpdateValue(-1234);
        // The prefix is set but must not appear, and the number has no thousands separator.
        Assert.Equal("-1234", label.Text);

        var coins = Currency.Create("Coins", startCount: 7);
        var o = new SceneObject("Presenter");
        // Inactive while the counter and currency are assigned, so that the presenter starts with
        // both in place.
        o.SetActive(false);
        var presenter = o.AddComponent<CurrencyCounterPresenter>();
        presenter._counter = counter;
        presenter.ObservableCurrency = coins;
        o.SetActive(true);
        World.Current.Step(1f / 60f);
        Assert.Equal("7", label.Text);
        coins.Add(5);
        // No world step comes before this check: the label has to follow the currency's change at
        // once.
        Assert.Equal("12", label.Text);

        // Destroyed, it no longer writes.
        World.Current.DestroyImmediate(o);
        coins.Add(1);
        Assert.Equal("12", label.Text);
    }

    [Fact]
    public void A_falling_counter_spawns_a_fading_number_in_its_box_and_removes_it_after_its_duration()
    {
        // A fixed seed makes the random spawn offsets the same on each run.
        GameRandom.InitState(3);
        var template = SceneObject.CreateTemplate("Falling");
        var text = template.AddComponent<FallingText>();
        text._text = template.AddComponent<UiText>();
        text._fadeSeconds = 0.5f;
        var counter = new SceneObject("Counter").AddComponent<FallingCounter>();
        counter.Transform.Position = new Vector3(10f, 0f, 0f);
        counter.Prefix = "+";
        counter._duration = 0.5f;
        counter._spawn.prefab = text;
        counter._optional.color = new Color(1f, 0.8f, 0f, 1f);

        for (int i = 0; i < 20; i++) counter.UpdateValue(9);
        // The template carries the same component, so it is filtered out by its object here and in
        // the later check.
        var spawned = World.Current.FindObjectsOfType<FallingText>().Where(t => t.Object != template).ToList();
        Assert.Equal(20, spawned.Count);
        foreach (var s in spawned)
        {
            Assert.Equal("+9", s._text!.Text);
            // The offset is taken from the counter, which stands at x = 10, so numbers spawned
            // around the world's origin would fail. The box is 3 wide and deep, and 0.5 high,
            // rising from the counter.
            var off = s.Transform.Position - counter.Transform.Position;
            Assert.InRange(off.X, -1.5f, 1.5f);
            Assert.InRange(off.Y, 0f, 0.5f);
            Assert.InRange(off.Z, -1.5f, 1.5f);
        }
        // Forty frames are about 0.67 s, past the duration of 0.5 s.
        for (int i = 0; i < 40; i++) World.Current.Step(1f / 60f);
        Assert.DoesNotContain(World.Current.FindObjectsOfType<FallingText>(), t => t.Object != template);
        // Faded without an animator: the label's alpha reached 0 before it went.
        Assert.Equal(0f, spawned[0]._text!.Color.a, 3);
    }

    [Fact]
    public void A_falling_text_with_an_animator_plays_its_fade_state()
    {
        var o = new SceneObject("Falling");
        var text = o.AddComponent<FallingText>();
        text._text = o.AddComponent<UiText>();
        text._animator = o.AddComponent<Animator>();
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("idle") { Length = 1f });
        layer.AddState("text_fade", new AnimationClip("fade") { Length = 1f });
        // The animator begins in another state, so finding text_fade afterwards proves that
        // FadeOut started it.
        layer.DefaultState = "Idle";
        text._animator.Controller = controller;
        text.FadeOut();
        Assert.True(text._animator.GetCurrentStateInfo().IsName("text_fade"));
        // With an animator present the fade is left to its state, so the code must not touch the
        // label's alpha.
        Assert.Equal(1f, text._text.Color.a);
    }

    static UiImage Image() => new SceneObject("Fill").AddComponent<UiImage>();

    /// <summary>
    /// Values are limited to 0 to 1 and NaN counts as 0. Inversion comes before halving: 0.25
    /// becomes 0.75 on the circle and 0.375 on the half circle.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    [InlineData(1.5f, false, 1f, 0.5f)]
    [InlineData(0.25f, true, 0.75f, 0.375f)]
    [InlineData(float.NaN, false, 0f, 0f)]
    public void Circle_fills_sweep_a_full_turn_and_half_circle_fills_half_of_it(float value, bool inverted, float circle, float half)
    {
        var full = Image().Object.AddComponent<CircleFillView>();
        full.FillingImage = full.GetComponent<UiImage>();
        var semi = Image().Object.AddComponent<SemicircleFillView>();
        semi.FillingImage = semi.GetComponent<UiImage>();
        full._invertDirection = semi._invertDirection = inverted;
        full.SetValue(value);
        semi.SetValue(value);
        Assert.Equal(circle, full.FillingImage!.FillAmount, 4);
        Assert.Equal(half, semi.FillingImage!.FillAmount, 4);
    }

    [Fact]
    public void Circle_fill_views_set_their_image_to_a_radial_fill_when_created()
    {
        var o = new SceneObject("Fill");
        o.SetActive(false);
        var image = o.AddComponent<UiImage>();
        var view = o.AddComponent<SemicircleFillView>();
        view.FillingImage = image;
        o.SetActive(true);
        Assert.Equal(UiImageType.Filled, image.Type);
        // The half circle uses the full radial method as well, which is why its fill amount has to
        // stop at one half.
        Assert.Equal(FillMethod.Radial360, image.FillMethod);
    }

    [Fact]
    public void A_tween_fill_glides_without_direction_and_a_new_value_stops_the_old_glide_where_it_is()
    {
        var view = Image().Object.AddComponent<TweenImageFillView>();
        view.FillingImage = view.GetComponent<UiImage>();
        view._duration = 1f;
        view.FillingImage!.FillAmount = 0f;
        int done = 0;
        view.SetValue(0.8f, () => done++);
        // Half of the one-second glide from 0 to 0.8, so an even glide stands at 0.4.
        for (int i = 0; i < 30; i++) World.Current.Step(1f / 60f);
        Assert.Equal(0.4f, view.FillingImage.FillAmount, 2);

        // Direction is not applied to a glide.
        view._invertDirection = true;
        // This call brings its own duration of 0.5 s in place of the view's, so 40 frames are
        // enough. With the direction applied it would end at 0.1, not 0.9.
        view.SetValue(0.9f, 0.5f, () => done += 10);
        for (int i = 0; i < 40; i++) World.Current.Step(1f / 60f);
        Assert.Equal(0.9f, view.FillingImage.FillAmount, 4);
        // Ten and not eleven: the glide that was replaced never reports completion.
        Assert.Equal(10, done);

        view.SetValue(0f);
        // Setting a value instantly must also stop the glide towards 0, or the fill would have
        // left 0.3 by the end of the 1.5 s. Inversion is still on and is not applied here either.
        view.SetValueInstantly(0.3f);
        for (int i = 0; i < 90; i++) World.Current.Step(1f / 60f);
        Assert.Equal(0.3f, view.FillingImage.FillAmount, 4);
        Assert.Equal(10, done);
    }

    /// <summary>
    /// The needle rests at 10 degrees and swings 90 to each side: 10 + 90 = 100 at 0, 10 at the
    /// middle and 10 - 90 = -80 at 1. Values above 1 stop at the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(0.5f, 10f)]
    [InlineData(1f, -80f)]
    [InlineData(2f, -80f)]
    public void The_needle_sweeps_from_plus_to_minus_its_maximum_about_its_resting_angle(float value, float z)
    {
        var o = new SceneObject("Gauge");
        o.SetActive(false);
        var arrow = new SceneObject("Arrow").Transform;
        // Set before activation, because this angle is what the view takes as its resting
        // position. The tilt about Y is there to show that only Z is changed.
        arrow.LocalEulerAngles = new Vector3(0f, 30f, 10f);
        var view = o.AddComponent<SemicircleWithArrowView>();
        view._arrow = arrow;
        o.SetActive(true);
        view.SetValue(value);
        // The angle is read back within 0 to 360, so the expected -80 is turned into 280 before
        // comparing.
        Assert.Equal((z + 360f) % 360f, arrow.LocalEulerAngles.Z, 2);
        Assert.Equal(30f, arrow.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Percentage_text_follows_the_player_s_culture_and_float_text_the_invariant_one_and_both_report_the_value()
    {
        var label = new SceneObject("Label").AddComponent<UiText>();
        var percent = label.Object.AddComponent<PercentageView>();
        percent.Reset();
        var plain = new SceneObject("Plain").AddComponent<FloatTextView>();
        plain._textComponent = plain.Object.AddComponent<UiText>();
        var seen = new List<float>();
        percent.Events._onValueChanged.AddListener(seen.Add);

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, which tells the two views apart: the percentage must
            // use it and the plain number must not.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            percent.SetValue(0.125f);
            plain.SetValue(0.125f);
        }
        finally
        {
            // Restored even when a view throws, so that the changed culture can't reach other code
            // on this thread.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal("12,5%", label.Text);
        Assert.Equal("0.125", plain._textComponent.Text);
        percent.SetValue(3f);
        Assert.Equal("100%", label.Text);
        // Listeners get the fraction, not the percentage, and get it after limiting: setting 3
        // reports 1.
        Assert.Equal([0.125f, 1f], seen);
    }
}
