using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI.Popups;
using Main.UI.StickyFactor;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>
/// What opens by itself, and when: the daily reward and the away payout in the running farm, with the wall clock
/// pinned and moved between starts.
/// </summary>
public sealed class FarmDailyRewardTests : GameAppTest
{
    static readonly DateTime Start = new(2026, 6, 1, 7, 30, 0, DateTimeKind.Utc);

    DateTime _now = Start;

    public FarmDailyRewardTests() : base("ff-daily-")
    {
        // The lambda reads the field each time, so a later assignment reaches an app that is
        // already running.
        WallClock.Set(() => _now);
    }

    GameApp Launch() => StartApp(new GameAppOptions { AcceptTerms = true, Seed = 5 });

    static DailyRewardOpener Opener() =>
        World.Current.FindObjectOfType<DailyRewardOpener>() ?? throw new Xunit.Sdk.XunitException("no calendar button on the farm");

    static FarmMoments Moments() => global::Game.Instance!.GetComponent<FarmMoments>()!;

    /// <summary>
    /// Goes through Game.Instance at each read, so after a relaunch it gives the new farm's coins.
    /// </summary>
    static int Coins => global::Game.Instance!.currency!.Count;

    static int OpenPopups => GameScreen.Instance!.CurrentPopupsP.Count;

    // The tap hint ends at the first blast, however it came.
    static void Blast() => FarmStats.Blasts++;

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void On_a_first_start_the_daily_reward_waits_for_the_first_blast(int fps)
    {
        Launch();
        Run(8f, fps);
        var onboarding = global::Game.Instance!.GetComponent<FarmOnboarding>()!;
        Assert.False(onboarding.Done);
        Assert.Null(Opener().Popup);
        Assert.Equal(0, OpenPopups);
        Assert.True(Opener().badge!.ActiveSelf);

        Blast();
        Run(1f, fps);
        Assert.True(onboarding.Done);
        var popup = Opener().Popup ?? throw new Xunit.Sdk.XunitException("the daily reward did not open after the first blast");
        Assert.Equal(["daily"], Moments().Opened);
        Assert.Equal(1, OpenPopups);
        int before = Coins;
        popup.CollectButton();
        Assert.Equal(before + 100, Coins);
        popup.CollectButton();
        Run(1f, fps);
        Assert.Null(Opener().Popup);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_return_after_a_day_shows_the_away_payout_then_the_daily_reward_one_at_a_time_and_no_reminder(int fps)
    {
        var app = Launch();
        Run(2f, fps);
        Blast();
        Run(1f, fps);
        Opener().Popup!.CollectButton();
        Opener().Popup!.CollectButton();
        Run(1f, fps);
        Assert.Equal(1, app.Notifications.PendingCount);

        // Within the day: nothing opens by itself, and the calendar opens it showing "close".
        _now = Start.AddHours(12);
        Launch();
        Run(3f, fps);
        Assert.Null(Opener().Popup);
        Opener().OpenFromButton();
        Run(1f, fps);
        Assert.Equal("close", Opener().Popup!._collectText!.Text);

        _now = Start.AddHours(24.5);
        app = Launch();
        Run(3f, fps);
        // The reminder fell due while away: it is not shown inside the game it points to.
        Assert.Empty(app.Toasts.Shown);
        Assert.Single(app.Toasts.Withheld);
        Assert.IsType<AwayPopup>(GameScreen.Instance!.Top);
        Assert.Equal(1, OpenPopups);
        Assert.Null(Opener().Popup);
        ((AwayPopup)GameScreen.Instance!.Top!).Collect();
        Run(1.5f, fps);

        var popup = Opener().Popup ?? throw new Xunit.Sdk.XunitException("the daily reward did not follow the away payout");
        Assert.Equal(["away", "daily"], Moments().Opened);
        Assert.Equal(1, OpenPopups);
        Assert.Equal([true, false, false, false, false, false, false], popup._dailyRewardViews.Select(v => v.IsEarned));
        Assert.Equal([false, true, false, false, false, false, false], popup._dailyRewardViews.Select(v => v.IsToday));
        int before = Coins;
        popup.CollectButton();
        Assert.Equal(before + 150, Coins);

        // Half an hour later only that half hour's payout opens: the day's reward is taken.
        _now = Start.AddHours(25);
        Launch();
        Run(2f, fps);
        Assert.Equal(["away"], Moments().Opened);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(0, Log.WarningCount);
    }

    [Fact]
    public void While_the_farm_runs_the_badge_lights_when_the_next_reward_comes_in_without_a_popup()
    {
        var app = Launch();
        Run(2f, 20);
        Blast();
        Run(1f, 20);
        Opener().Popup!.CollectButton();
        Opener().Popup!.CollectButton();
        Run(1f, 20);
        var badge = Opener().badge!;
        Assert.False(badge.ActiveSelf);

        _now = Start.AddHours(24.5);
        Run(DailyRewardOpener.RecheckSeconds + 1f, 20);
        Assert.True(badge.ActiveSelf);
        Assert.Empty(app.Toasts.Shown);
        // Only the start opens the popup by itself.
        Assert.Null(Opener().Popup);
    }
}
