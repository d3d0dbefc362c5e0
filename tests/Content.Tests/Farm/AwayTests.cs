using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>Coming back after a while: the open yards' factories have made coins, waiting to be collected.</summary>
public sealed class AwayTests : GameAppTest
{
    DateTime _now = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    public AwayTests() : base("ff-away-")
    {
        // The lambda reads the field at each call, so assigning _now moves the clock for the game
        // too.
        WallClock.Set(() => _now);
    }

    OfflineIncome Start()
    {
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        // Past the tap hint, as after a first game: popups open by themselves only then.
        Main.Saving.SaveSystem.Save(FarmOnboarding.DoneKey, true);
        Step(240);
        CloseWaitingDailyReward();
        Step(1);
        return global::Game.Instance!.GetComponent<OfflineIncome>()!;
    }

    [Fact]
    public void An_hour_away_pays_the_first_yard_an_hour_of_its_rate_once()
    {
        Assert.Equal(0, Start().Pending.Coins);
        _now = _now.AddHours(1);
        var income = Start();
        // The rate is per minute, hence the 60 for an hour; a fraction of a coin is cut off.
        int expected = (int)(YardCatalog.All[0].OfflinePerMinute * 60);
        Assert.Equal(expected, income.Pending.Coins);
        var coins = global::Game.Instance!.currency!;
        int before = coins.Count;
        Assert.Equal(expected, income.Collect());
        Assert.Equal(before + expected, coins.Count);

        // The same absence is not paid again, and a clock set back pays nothing.
        Assert.Equal(0, Start().Pending.Coins);
        _now = _now.AddHours(-5);
        Assert.Equal(0, Start().Pending.Coins);
    }

    [Fact]
    public void Coming_back_shows_the_popup_and_collect_pays_into_the_coins()
    {
        Start();
        _now = _now.AddMinutes(30);
        var income = Start();
        var popup = Main.UI.Popups.GameScreen.Instance!.Top as AwayPopup;
        Assert.NotNull(popup);
        Assert.Equal("+120", popup.amountLabel!.Text);
        Assert.Contains("30 min", popup.awayLabel!.Text);
        var coins = global::Game.Instance!.currency!;
        int before = coins.Count;
        popup.collectButton!.Click();
        Step(60);
        Assert.Equal(before + 120, coins.Count);
        Assert.Equal(0, income.Pending.Coins);
        // The daily reward, never collected, takes its turn after the payout.
        Assert.IsType<Main.UI.StickyFactor.StickyFactorPopup>(Main.UI.Popups.GameScreen.Instance!.Top);
    }

    /// <summary>
    /// Under a minute still reads as 1 min, a full hour drops its zero minutes, and the odd 30
    /// seconds in the last case are left out.
    /// </summary>
    [Theory]
    [InlineData(59, "1 min")]
    [InlineData(60 * 45, "45 min")]
    [InlineData(3 * 3600, "3 h")]
    [InlineData(2 * 3600 + 14 * 60 + 30, "2 h 14 min")]
    public void The_time_away_reads_in_hours_and_minutes(double seconds, string text) =>
        Assert.Equal(text, AwayPopup.Duration(seconds));
}
