using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>The template's popups as the farm opens them in play.</summary>
public sealed class FarmKitUseTests : GameAppTest
{
    DateTime _now = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    public FarmKitUseTests() : base("ff-farm-kit-") => WallClock.Set(() => _now);

    void Start()
    {
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        Main.Saving.SaveSystem.Save(FarmOnboarding.DoneKey, true);
        Step(240);
        CloseWaitingDailyReward();
        Step(1);
    }

    static Popup? Top => GameScreen.Instance!.Top;

    static string TextOf(Popup popup, string name) =>
        popup.GetComponentsInChildren<UiText>(true).Single(t => t.Object.Name == name).Text;

    // Declining the offer goes back to the away card, which still pays once; taking it pays twice and closes both.
    [Fact]
    public void The_bonus_popup_doubles_the_away_payout_or_leaves_it_as_it_was()
    {
        Start();
        _now = _now.AddMinutes(30);
        Start();
        var away = Assert.IsType<AwayPopup>(Top);
        var coins = global::Game.Instance!.currency!;
        int before = coins.Count;

        away.doubleButton!.Click();
        Step(30);
        var bonus = Assert.IsType<BonusLevelPopup>(Top);
        Assert.Equal((AwayBonus.Title, "Watch a short ad for +120 more coins."), (TextOf(bonus, "Title"), TextOf(bonus, "Hint")));
        bonus.NoThanksButton!.Click();
        Step(30);
        Assert.Same(away, Top);
        Assert.Equal(before, coins.Count);

        away.doubleButton.Click();
        Step(30);
        Assert.IsType<BonusLevelPopup>(Top).SpecialButton!.Click();
        Step(60);
        Assert.Equal(before + 240, coins.Count);
        Assert.True(away.IsClosed);
        Assert.IsNotType<BonusLevelPopup>(Top);
        Assert.IsNotType<AwayPopup>(Top);
        // Nothing left waiting: the next start pays nothing more.
        Start();
        Assert.IsNotType<AwayPopup>(Top);
        Assert.Equal(0, Log.ErrorCount);
    }
}
