/*
 * Plays the fourth level twice by killing all its enemies, and checks what the win popup pays,
 * shows and announces each time. The first win follows the coins from the total, through the
 * flight, to the on-screen counter, and then tries on the new skin. The second win starts from the
 * first popup's restart button and must pay and announce nothing. It depends on the state the
 * first win left behind, so the order of the two halves matters.
 */
using System.Globalization;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Meta.Skins;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaPayoffTests() : GameAppTest("ff-arena-payoff-")
{
    static Popup? Top => ArenaScreen.Instance!.Top;

    static string CoinsShown => SceneObject.Find("CoinPill")!.GetComponentsInChildren<UiText>().Single(t => t.Object.Name == "Count").Text;

    // The fourth level's first pass pays a chest: 100 coins and the Royal skin.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void A_first_win_shows_the_coins_it_paid_flies_them_to_the_counter_and_offers_the_new_skin(int fps)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Run(1f, fps);
        Core.DevConsole.DevConsole.Instance!.Execute("level 4");
        Run(1f, fps);
        Assert.IsType<StartGamePopup>(Top).PlayButton!.Click();
        Run(0.5f, fps);
        var coins = ArenaContent.Coins!;
        int before = coins.Count;
        foreach (var e in ArenaBattle.Current!.Enemies) e.Damagable.ForceKill();
        // Steps one frame at a time for at most six seconds (120 frames at 20 fps) and stops on
        // the popup's first frame, so the coins can still be caught in flight below.
        for (int i = 0; i < 6 * fps && Top is not WinPopup; i++) Step(1, fps);

        var win = Assert.IsType<WinPopup>(Top);
        // The total is credited in full at once; only the counter on screen lags behind it.
        Assert.Equal(before + 100, coins.Count);
        Assert.Equal(100, win.Reward!.Count);
        Assert.Equal("100", win._cointsCount!.Text);
        // In flight, the counter has not got them all yet; landed, it shows the whole sum.
        var flight = World.Current.FindObjectOfType<CoinFlight>()!;
        Step(2, fps);
        Assert.True(flight.Flying > 0);
        Assert.True(int.Parse(CoinsShown, CultureInfo.InvariantCulture) < coins.Count, CoinsShown);
        Run(2f, fps);
        Assert.Equal(0, flight.Flying);
        Assert.Equal(coins.Count.ToString(CultureInfo.InvariantCulture), CoinsShown);

        var payoff = win.GetComponent<ArenaWinPayoff>()!;
        // The index is looked up by name, so reordering the skins does not break the test.
        int royal = SkinsManager.Config.GetSkinIndex(SkinsManager.Config.GetAllSkins(null).Single(s => s.Name == "Royal"));
        Assert.Equal(royal, payoff.AnnouncedSkin);
        Assert.True(payoff.newSkin!.ActiveSelf);
        Assert.False(payoff.star!.ActiveSelf);
        payoff.tryIt!.Click();
        // One frame is enough for the choice to reach both the stored selection and the look the
        // player wears.
        Step(1, fps);
        Assert.Equal(royal, SkinsManager.SelectedSkinIndex);
        Assert.Equal("Royal", Main.Player.Player.Instance!.GetComponent<PlayerSkinLook>()!.Worn);

        // A replay pays nothing again and announces nothing.
        win.RestartButton!.Click();
        Run(1f, fps);
        Assert.IsType<StartGamePopup>(Top).PlayButton!.Click();
        Run(0.5f, fps);
        // Taken after the first payout, so an unchanged total proves the replay added nothing.
        int again = coins.Count;
        foreach (var e in ArenaBattle.Current!.Enemies) e.Damagable.ForceKill();
        for (int i = 0; i < 6 * fps && Top is not WinPopup; i++) Step(1, fps);
        win = Assert.IsType<WinPopup>(Top);
        Assert.Equal(again, coins.Count);
        Assert.Equal(0, win.Reward!.Count);
        // An announced skin of -1 means there is none to announce.
        Assert.Equal(-1, win.GetComponent<ArenaWinPayoff>()!.AnnouncedSkin);
        Assert.Equal(0, Log.ErrorCount);
    }
}
