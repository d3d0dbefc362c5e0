/*
 * Checks the small UI components that turn numbers into something visible: rolling counters,
 * slider and image fills, "current/limit" text, a reward row and a scaled progress bar. The tests
 * put components on hand-made scene objects, assign their fields directly, call the update method
 * and read back the text, fill or scale. Nothing moves by itself: a rolling counter advances when
 * a test steps World.Current. The world, log, preferences, resources and config cache are shared
 * static state, so the constructor resets them before each case.
 */
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Main.UI;
using Main.UI.Counters;
using Main.UI.Economic;
using Misc.VariableViews;

namespace FarmFactory.Game.Tests.Ui;

public sealed class CounterAndViewTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so this runs before them
    /// all. The save config is registered last because Resources.Clear would otherwise drop it
    /// again.
    /// </summary>
    public CounterAndViewTests()
    {
        TestState.Reset();
        World.CreateNew();
        Log.Reset();
        Preferences.Reset();
        Resources.Clear();
        Configuration.ObjectConfig.ClearCache();
        Resources.Register("Configs/SaveConfig", new Main.Saving.SaveConfig());
    }

    /// <summary>
    /// Leaves _format untouched, so tests that do not set it rely on the component's own default,
    /// which pads to six digits: 120 reads "000120". The label sits on the same object as the
    /// counter.
    /// </summary>
    static (DigitalCounter Counter, UiText Label) Counter(int step = 1, bool trim = false)
    {
        var o = new SceneObject("Counter");
        var label = o.AddComponent<UiText>();
        var c = o.AddComponent<DigitalCounter>();
        c._target = label;
        c._step = step;
        c._trimZeros = trim;
        return (c, label);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void Digital_counter_rolls_to_its_target_in_the_same_time_at_any_frame_rate(int fps)
    {
        var (c, label) = Counter(step: 2);
        c.UpdateValue(120);
        float t = 0f;
        // The five second cap ends the loop if the counter never lands on 120, so the asserts fail
        // instead of the run hanging. At 20 frames a second each frame has to cover three steps of
        // 2, that is 6 units, to arrive in 20 frames.
        while (c._currentValue != 120 && t < 5f)
        {
            World.Current.Step(1f / fps);
            t += 1f / fps;
        }
        Assert.Equal("000120", label.Text);
        // 60 steps of 2 at 60 steps a second: one second, give or take a frame.
        Assert.InRange(t, 1f - 1.5f / fps, 1f + 1.5f / fps);
        Assert.Equal(0, c.RunningRolls);
    }

    [Fact]
    public void Digital_counter_shows_each_step_and_two_calls_roll_twice_as_fast()
    {
        var (c, label) = Counter(trim: true);
        c.UpdateValue(5);
        var seen = new List<string>();
        // Five units need five frames at 60 a second; the sixth shows that the counter stops on
        // its target and does not overshoot.
        for (int i = 0; i < 6; i++)
        {
            World.Current.Step(1f / 60f);
            seen.Add(label.Text);
        }
        Assert.Equal(["1", "2", "3", "4", "5", "5"], seen);

        // Each call starts a roll of its own, and both add 1 in the same frame, so the label goes
        // from 5 straight to 7.
        c.UpdateValue(15);
        c.UpdateValue(15);
        World.Current.Step(1f / 60f);
        Assert.Equal("7", label.Text);
    }

    [Fact]
    public void Digital_counter_with_step_zero_jumps_and_runs_nothing()
    {
        // No frame is stepped in this test, so the text has to change inside UpdateValue itself
        // and no roll may be left running.
        var (c, label) = Counter(step: 0);
        c.UpdateValue(42);
        Assert.Equal("000042", label.Text);
        Assert.Equal(0, c.RunningRolls);
        c.UpdateValueInstantly(7);
        Assert.Equal("000007", label.Text);
    }

    [Theory]
    [InlineData("000000", false, false, 42, "000042")]
    [InlineData("000000", true, false, 42, "42")]
    [InlineData("000000", true, false, 0, "")]
    [InlineData("#,0", false, false, 1234567, "1,234,567")]
    [InlineData("000000", false, true, 12345, "12.3K")]
    public void Digital_counter_formats_with_prefix_and_postfix(string format, bool trim, bool compact, int value, string shown)
    {
        // Trimming takes off the leading zeros of the formatted text: 42 becomes "000042" and then
        // "42", while 0 loses all its digits and leaves just the prefix and postfix, "[]".
        var (c, label) = Counter(trim: trim);
        c._format = format;
        c._compact = compact;
        c.Prefix = "[";
        c.Postfix = "]";
        c.UpdateValueInstantly(value);
        Assert.Equal("[" + shown + "]", label.Text);
    }

    [Theory]
    [InlineData(1.5f, false, 1f)]
    [InlineData(0.25f, true, 0.75f)]
    [InlineData(float.NaN, false, 0f)]
    public void Slider_view_normalises_like_the_fills(float value, bool inverted, float expected)
    {
        var o = new SceneObject("Slider");
        var slider = o.AddComponent<Slider>();
        var view = o.AddComponent<SliderView>();
        view._slider = slider;
        // Inversion mirrors the value, so 0.25 is shown as 1 - 0.25 = 0.75. The other rows keep
        // the normal direction: 1.5 is cut to 1 and NaN ends up as 0.
        if (inverted) view.ChangeDirection();
        view.SetValue(value);
        Assert.Equal(expected, slider.Value, 5);
    }

    [Theory]
    [InlineData(3, 3, 1, 1)]
    [InlineData(2, 3, 1, 0)]
    [InlineData(4, 3, 1, 1)]
    public void Range_view_fires_the_limit_only_when_reached(int current, int limit, int changed, int reached)
    {
        var view = new SceneObject("Range").AddComponent<RangeTextView>();
        view._textComponent = view.Object.AddComponent<UiText>();
        int c = 0, r = 0;
        view._events._onValueChanged.AddListener(() => c++);
        view._events._onLimitReached.AddListener(() => r++);
        // A single call raises the change event once. The limit event follows at or past the
        // limit, so 4 of 3 fires it too, and the text still shows the uncut "4/3".
        view.SetValues(current, limit);
        Assert.Equal((changed, reached), (c, r));
        Assert.Equal(current + "/" + limit, view._textComponent.Text);
    }

    [Fact]
    public void Progress_presenter_with_a_start_count_of_zero_shows_an_empty_fill()
    {
        // The count of 5 is measured against a start count of 0. A plain float division would give
        // infinity, which a clamp turns into a full bar; the expected fill is empty.
        var currency = Currency.Create("Gems", startCount: 0);
        currency.Count = 5;
        var o = new SceneObject("Progress");
        // The object stays inactive while it is put together, so the presenter already has its
        // currency and visualizer when it is activated.
        o.SetActive(false);
        var image = o.AddComponent<UiImage>();
        var view = o.AddComponent<ImageFillView>();
        view.FillingImage = image;
        var presenter = o.AddComponent<CurrencyProgressPresenter>();
        presenter.ObservableCurrency = currency;
        presenter._progressVisualizer = view;
        o.SetActive(true);
        World.Current.Step(1f / 60f);
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Reward_presentor_clears_a_previous_value_for_a_non_currency_reward()
    {
        var o = new SceneObject("Reward");
        var p = o.AddComponent<RewardPresentor>();
        p._countText = o.AddComponent<UiText>();
        p._currencyIcon = new SceneObject("Icon").AddComponent<UiImage>();
        p.UpdateView(new CurrencyReward(Currency.Create("Coins", 0, "Coin"), 25));
        Assert.Equal("x25", p._countText.Text);
        Assert.Equal(UiIcon.Coin, p._currencyIcon.Icon);
        // The same presenter is used again on purpose: "x25" and the coin icon from the first
        // reward would still be showing if the second update merely skipped rewards without a
        // currency.
        p.UpdateView(new ChestReward());
        Assert.Equal("", p._countText.Text);
        Assert.False(p._currencyIcon.Enabled);
    }

    [Fact]
    public void Progressbar_shows_full_for_minus_one_and_hides_at_zero()
    {
        var o = new SceneObject("Bar");
        var bar = new SceneObject("Fill");
        var bg = new SceneObject("Back");
        var p = o.AddComponent<Progressbar>();
        p.bar = bar;
        p.barBg = bg;
        World.Current.Step(1f / 60f);
        // A current value of -1 means full rather than negative, so the bar gets a scale of 1.
        p.SetupProgressbar(100f, -1f);
        Assert.Equal(1f, bar.Transform.LocalScale.X);
        // Had this call been applied, 50 of 100 would have set the scale to 0.5.
        p.SetupProgressbar(100f, 50f);   // same maximum: unchanged
        Assert.Equal(1f, bar.Transform.LocalScale.X);
        // At zero both the fill and its background are switched off, not just scaled down to
        // nothing.
        p.UpdateProgressbar(0f);
        Assert.False(bar.ActiveSelf);
        Assert.False(bg.ActiveSelf);
    }
}
