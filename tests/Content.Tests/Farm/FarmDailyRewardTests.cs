/*
 * Takes the daily reward through several starts and through one long run, with the wall clock
 * moved by hand. Launch starts the farm anew, Run passes game time, and assigning _now passes
 * calendar time, so the two advance independently. The tests then compare the popup, the coins,
 * the pending reminder, the toasts shown and the calendar button's badge.
 */
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.StickyFactor;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>The daily reward in the running farm, with the wall clock pinned and moved between starts.</summary>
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

    /// <summary>
    /// Goes through Game.Instance at each read, so after a relaunch it gives the new farm's coins.
    /// </summary>
    static int Coins => global::Game.Instance!.currency!.Count;

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_day_later_the_popup_opens_at_start_pays_and_the_reminder_shows_once(int fps)
    {
        var app = Launch();
        Run(3f, fps);
        Assert.Equal(["game_default_channel_id", "game_important_channel_id"], app.Notifications.Channels.Select(c => c.Id).Order(StringComparer.Ordinal));
        var popup = Opener().Popup ?? throw new Xunit.Sdk.XunitException("the daily reward did not open at the first start");
        int before = Coins;
        popup.CollectButton();
        Assert.Equal(before + 100, Coins);
        Assert.Equal(1, app.Notifications.PendingCount);
        // The same button has a second role: the first press paid 100 and scheduled one reminder,
        // this one closes the popup.
        popup.CollectButton();
        Run(1f, fps);
        Assert.Null(Opener().Popup);

        // Within the day: nothing opens by itself, and the calendar opens it showing "close".
        _now = Start.AddHours(12);
        app = Launch();
        Run(3f, fps);
        Assert.Null(Opener().Popup);
        Assert.Empty(app.Toasts.Shown);
        Opener().OpenFromButton();
        Run(1f, fps);
        Assert.Equal("close", Opener().Popup!._collectText!.Text);

        // A day (and a bit) after the first start: the reminder shows once, the popup opens by itself, day 2 pays.
        _now = Start.AddHours(24.5);
        app = Launch();
        Run(3f, fps);
        Assert.Equal([("Your daily reward is ready", "Come back to the farm and collect it.", (byte)1)], app.Toasts.Shown);
        popup = Opener().Popup ?? throw new Xunit.Sdk.XunitException("the daily reward did not open a day later");
        // Before day 2 is collected, the first of the seven days is the one marked as earned.
        Assert.Equal([true, false, false, false, false, false, false], popup._dailyRewardViews.Select(v => v.IsEarned));
        before = Coins;
        popup.CollectButton();
        // Day 2 pays 150, against 100 on day 1, and collecting schedules the next reminder.
        Assert.Equal(before + 150, Coins);
        Assert.Equal(1, app.Notifications.PendingCount);

        // The next start does not show the old reminder again.
        _now = Start.AddHours(25);
        app = Launch();
        Run(2f, fps);
        Assert.Empty(app.Toasts.Shown);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(0, Log.WarningCount);
    }

    [Fact]
    public void While_the_farm_runs_the_badge_lights_when_the_next_reward_comes_in_and_the_reminder_shows_as_a_toast()
    {
        var app = Launch();
        Run(2f, 20);
        Opener().Popup!.CollectButton();
        // The second press closes the popup; the first one collected.
        Opener().Popup!.CollectButton();
        Run(1f, 20);
        Assert.Null(Opener().Popup);
        var badge = Opener().badge!;
        Assert.False(badge.ActiveSelf);

        // The clock jumps while the app keeps running, and the reminder must appear within a
        // second of game time without a restart.
        _now = Start.AddHours(24.5);
        Run(1f, 20);
        Assert.Single(app.Toasts.Shown);
        var toast = World.Current.FindObjectOfType<NotificationToasts.ToastView>()!;
        Assert.Equal("Your daily reward is ready", toast.TitleText);
        Assert.False(toast.Idle);
        // The toast came up during the second before, so after its full showing time it must have
        // gone idle.
        Run(NotificationToasts.ShowSeconds, 20);
        Assert.True(toast.Idle);

        // The badge does not follow the clock at once: it is still dark when the toast has ended
        // and lights within one recheck interval after that. This check needs the interval to be
        // longer than the toast's showing time.
        Assert.False(badge.ActiveSelf);
        Run(DailyRewardOpener.RecheckSeconds, 20);
        Assert.True(badge.ActiveSelf);
        // Only the start opens the popup by itself.
        Assert.Null(Opener().Popup);
    }
}
