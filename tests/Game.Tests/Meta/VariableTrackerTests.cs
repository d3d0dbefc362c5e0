/*
 * Checks how VariableTracker keeps four figures per key (highest, current, total added, total
 * reduced) and stores them as JSON under "Analytics." plus the key. Values arrive by UpdateValue,
 * by AddValue or through a delegate that StartTrack hooks into, and TryGetData reads them back.
 * Register() supplies the analytics config, so a test that needs another config changes it and
 * then restarts or clears the config cache before it touches the tracker.
 */
using FarmFactory.Engine;
using Main.Meta.Analytics;

namespace FarmFactory.Game.Tests.Meta;

public class VariableTrackerTests : MetaFixture
{
    /// <summary>
    /// Read by Register(), so a new value counts only once Register() runs again, which is why the
    /// test without auto-save calls Restart() right after changing it. The initializer runs before
    /// the base constructor's body.
    /// </summary>
    bool _autoSave = true;

    protected override void Register()
    {
        base.Register();
        Resources.Register("Configs/AnalyticsConfig", AnalyticsConfig.Create(isAutoSave: _autoSave));
    }

    // Steps: "=v" sets, "+c" adds, "~v" passes v through an attached change source. Figures: max, current, added, reduced.
    [Theory]
    [InlineData(new[] { "=5", "=3", "=7" }, 7, 7, 9, 2)]
    [InlineData(new[] { "+-2" }, 0, -2, 0, 2)]
    [InlineData(new[] { "=4", "+3", "+-10" }, 7, -3, 7, 10)]
    [InlineData(new[] { "~5", "~2", "+1" }, 5, 3, 6, 3)]
    public void Four_figures_follow_sets_adds_and_attached_changes_through_a_restart(string[] steps, int max, int current, int added, int reduced)
    {
        // Starts as null; StartTrack takes it by ref and puts its handler in, which is why the
        // later source!(v) can be called.
        Action<int>? source = null;
        foreach (var step in steps)
        {
            int v = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            switch (step[0])
            {
                case '=': VariableTracker.UpdateValue("Coins", v); break;
                case '+': VariableTracker.AddValue("Coins", v); break;
                default:
                    // StartTrack throws for a key already tracked, so only the first "~" step
                    // attaches. The source carries new values, not differences: "~5", "~2", "+1"
                    // goes 0, 5, 2, 3, giving added 5 + 1 = 6 and reduced 3.
                    if (!VariableTracker.IsTracked("Coins")) VariableTracker.StartTrack("Coins", 0, ref source);
                    source!(v);
                    break;
            }
        }
        Restart();
        Assert.True(VariableTracker.TryGetData("Coins", out var d));
        Assert.Equal((max, current, added, reduced), (d.MaxIntValue, d.CurrentIntValue, d.AddIntValue, d.ReducedIntValue));
        Assert.Equal("Coins", d.Key);
    }

    [Fact]
    public void Float_figures_and_their_json_form()
    {
        // From 0 to 0.5 adds 0.5, then down to 0.25 reduces by 0.25 while the maximum stays. Both
        // numbers are exact in binary, so they can be compared without a tolerance.
        VariableTracker.UpdateValue("Speed", 0.5f);
        VariableTracker.UpdateValue("Speed", 0.25f);
        Assert.True(VariableTracker.TryGetData("Speed", out var d));
        Assert.Equal((0.5f, 0.25f, 0.5f, 0.25f), (d.MaxValue, d.CurrentValue, d.AddValue, d.ReducedValue));
        Assert.Equal(
            "{\"Key\":\"Speed\",\"Type\":1,\"MaxIntValue\":0,\"CurrentIntValue\":0,\"AddIntValue\":0,\"ReducedIntValue\":0,"
            + "\"MaxFloatValue\":0.5,\"CurrentFloatValue\":0.25,\"AddFloatValue\":0.5,\"ReducedFloatValue\":0.25}",
            Preferences.GetString("Analytics.Speed"));
    }

    [Fact]
    public void Tracking_a_key_twice_fails_and_an_ended_source_reports_nothing()
    {
        Action<int>? source = null;
        VariableTracker.StartTrack("Score", 1, ref source);
        var e = Assert.Throws<ArgumentException>(() => VariableTracker.StartTrack("Score", 2, ref source));
        Assert.Equal("key Score already added", e.Message);

        VariableTracker.EndTrack("Score");
        // EndTrack gets only the key, so this local delegate is still callable; the call must
        // leave the figure at 1. The record itself stays readable after tracking ends.
        source!(50);
        VariableTracker.TryGetData("Score", out var d);
        Assert.Equal(1, d.CurrentIntValue);
        Assert.Equal("key Score not found", Assert.Throws<ArgumentException>(() => VariableTracker.EndTrack("Score")).Message);

        Action<int>? next = null;
        VariableTracker.StartTrack("Score", 3, ref next);
        // The key is tracked again, but through another delegate: the old source must not come
        // back to life and turn 3 into 60.
        source(60);
        Assert.True(VariableTracker.TryGetData("Score", out d));
        Assert.Equal(3, d.CurrentIntValue);
    }

    [Fact]
    public void Without_auto_save_the_queue_is_written_when_a_scene_is_replaced_and_at_quit()
    {
        _autoSave = false;
        Restart();
        var world = World.Current;
        world.SceneManager.Register("A", _ => { });
        // Ties saving to this world's scene changes. Without auto-save, the AddValue below leaves
        // no stored entry until LoadScene replaces the scene.
        VariableTracker.AttachTo(world);

        VariableTracker.AddValue("Taps", 3);
        Assert.False(Preferences.HasKey("Analytics.Taps"));
        world.SceneManager.LoadScene("A");
        Assert.True(Preferences.HasKey("Analytics.Taps"));

        VariableTracker.AddValue("Taps", 2);
        VariableTracker.SaveAllDirty();   // what quitting does
        Restart();
        VariableTracker.TryGetData("Taps", out var d);
        Assert.Equal(5, d.CurrentIntValue);
    }

    [Fact]
    public void A_damaged_record_reads_afresh_and_an_unknown_type_is_out_of_range()
    {
        Preferences.SetString("Analytics.Bad", "{not json");
        Assert.False(VariableTracker.TryGetData("Bad", out _));
        var d = new VariableData { Type = (TrackingVariableType)7 };
        Assert.Throws<ArgumentOutOfRangeException>(() => d.CurrentValue);
        Assert.Equal("trackingType", Assert.Throws<ArgumentOutOfRangeException>(() => default(VariableData).GetValue((TrackingType)9)).ParamName);
    }

    [Theory]
    [InlineData("{\"Key\":\"Taps\",\"Type\":5,\"CurrentIntValue\":3}")]
    [InlineData("{\"Key\":\"Taps\",\"Type\":-1,\"CurrentIntValue\":3}")]
    [InlineData("{\"Key\":\"Taps\",\"Type\":\"Float\",\"CurrentIntValue\":3}")]
    [InlineData("{\"Key\":\"Taps\",\"Type\":1.5,\"CurrentIntValue\":3}")]
    public void A_record_of_an_unknown_variable_type_starts_afresh_with_one_warning(string record)
    {
        // The record is planted before Restart() and the log is captured after it, so the single
        // warning has to come from the reads and adds below.
        Preferences.SetString("Analytics.Taps", record);
        Restart();
        using var log = Log.Capture();

        Assert.False(VariableTracker.TryGetData("Taps", out _));
        VariableTracker.AddValue("Taps", 2);
        VariableTracker.AddValue("Taps", 1);
        Assert.True(VariableTracker.TryGetData("Taps", out var d));
        // The total is 2 + 1 = 3; had the damaged record's own 3 been carried over, it would be 6.
        // CurrentValue gives an Int variable's figure as a float.
        Assert.Equal((TrackingVariableType.Int, 3, 3f), (d.Type, d.CurrentIntValue, d.CurrentValue));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"Analytics.Taps\"", warning.Message);
    }

    [Fact]
    public void Disabled_tracking_does_nothing()
    {
        Resources.Register("Configs/AnalyticsConfig", AnalyticsConfig.Create(enableVariableTracking: false));
        // Drops the cached config so that the one registered just above, with tracking off, is the
        // one looked up.
        Configuration.ObjectConfig.ClearCache();
        VariableTracker.UpdateValue("Coins", 5);
        Assert.False(VariableTracker.TryGetData("Coins", out _));
        Assert.Equal(0f, new TrackingVariable("Coins").GetData().CurrentValue);
        Assert.False(Preferences.HasKey("Analytics.Coins"));
    }
}
