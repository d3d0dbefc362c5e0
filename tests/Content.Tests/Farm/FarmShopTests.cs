/*
 * Checks the farm's shop in a running game: looks and boost levels bought with coins, the popup
 * that sells them, and the tracker that keeps counts between runs. Start launches the app and
 * clears the daily reward out of the way; calling it again in one test restarts the game on its
 * saved data. Coins are set directly to amounts that make a purchase just possible or just
 * impossible. What was bought is then judged by its effect: the colours in the scene, the coins
 * one good pays, and the lines in the analytics file.
 */
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.UI;

namespace FarmFactory.Content.Tests.Farm;

public sealed class FarmShopTests() : GameAppTest("ff-shop-")
{
    /// <summary>
    /// The last frame lets the scene settle after the daily reward has been closed, so tests begin
    /// with no popup over the farm.
    /// </summary>
    void Start(float seconds, int fps = 60)
    {
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        Run(seconds, fps);
        CloseWaitingDailyReward();
        Step(1, fps);
    }

    /// <summary>
    /// Reads the instance on every call, so after a restart it gives the new game. A currency
    /// object held from before the restart belongs to the old one.
    /// </summary>
    static global::Game Farm() => global::Game.Instance ?? throw new Xunit.Sdk.XunitException("no farm in the scene");

    /// <summary>
    /// Collects one good priced at 3 and returns what was credited: 3 without a boost, 4 with the
    /// first level. It stops at the first change in the coins, so nothing else may pay meanwhile,
    /// and returns 0 if nothing arrives within 600 frames, ten seconds of play.
    /// </summary>
    int CoinsOfOneGood()
    {
        var coins = Farm().currency!;
        int before = coins.Count;
        var item = new SceneObject("Good").AddComponent<AnimalItem>();
        item.price = 3;
        item.CollectItem();
        // The label flies to the counter and credits there.
        for (int i = 0; i < 600 && coins.Count == before; i++) _app!.Frame(1f / 60f);
        return coins.Count - before;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(144)]
    public void A_bought_night_look_and_boost_level_survive_a_restart(int fps)
    {
        Start(3f, fps);
        var config = FarmShop.Config!;
        var looks = FarmLooks.Instance!;
        var night = config.Looks.Single(l => l.ID == "night");
        var coinsBoost = config.Boost(FarmBoostKind.CoinsPerGood)!;
        Assert.Equal("day", looks.Selected!.ID);
        Assert.Equal(3, CoinsOfOneGood());

        var coins = Farm().currency!;
        // The refusal has to be tried before the coins are set to 1000, while the balance is still
        // below the look's price.
        Assert.False(looks.TryBuyOrSelect(night));
        coins.Count = 1000;
        Assert.True(looks.TryBuyOrSelect(night));
        Assert.True(Main.Meta.Shop.ShopHandler.TryBuy(coinsBoost.Item!));
        // 300 for the night look and 60 for the first boost level leave 640.
        Assert.Equal(1000 - 300 - 60, coins.Count);
        Assert.Equal(Color.FromHex(night.Sky), Camera.Main!.ClearColor);

        Start(1f, fps);
        Assert.Equal("night", FarmLooks.Instance!.Selected!.ID);
        Assert.Equal(Color.FromHex(night.Sky), Camera.Main!.ClearColor);
        // Inactive objects are included, so the ground of yards that are not on show is checked as
        // well.
        var grounds = World.Current.FindObjectsOfType<MeshRenderer>(includeInactive: true).Where(m => m.Object.Name == "Ground").ToList();
        // Assert.All passes on an empty list, so this line keeps the colour check from passing
        // with no ground found.
        Assert.NotEmpty(grounds);
        // Every yard's grass takes the night's colour, each keeping its own tint.
        Assert.All(grounds, m => Assert.True(m.Color.g < 0.6f, m.Color.ToHex()));
        Assert.Equal(3 + 1, CoinsOfOneGood());

        // Owned looks are chosen again without paying.
        int left = Farm().currency!.Count;
        // The day look is first in the list. Going to it and back to night makes two real changes,
        // both of which must be free.
        var day = FarmShop.Config!.Looks[0];
        Assert.True(FarmLooks.Instance.TryBuyOrSelect(day));
        Assert.True(FarmLooks.Instance.TryBuyOrSelect(FarmShop.Config.Looks.Single(l => l.ID == "night")));
        Assert.Equal(left, Farm().currency!.Count);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_shop_button_opens_tabs_whose_cells_buy_looks_and_boost_levels()
    {
        Start(3f);
        var coins = Farm().currency!;
        // Enough for the night look at 300, with 100 left: too little for the autumn look but
        // enough for a boost level at 60.
        coins.Count = 400;
        World.Current.FindObjectsOfType<UiButton>().Single(b => b.Object.Name == "ShopButton").Click();
        Step(30);
        var popup = World.Current.FindObjectOfType<FarmShopPopup>()!;
        Assert.Equal(["day", "autumn", "night"], popup.Looks.Select(c => c.Look!.ID));
        Assert.True(popup.LooksList!.Object.ActiveInHierarchy);
        Assert.False(popup.BoostsList!.Object.ActiveInHierarchy);

        popup.Looks[2].GetComponent<UiButton>()!.Click();
        Assert.Equal("night", FarmLooks.Instance!.Selected!.ID);
        Assert.Equal("In use", popup.Looks[2].State!.Text);
        Assert.Equal("Tap to use", popup.Looks[0].State!.Text);
        // The autumn look now costs more than is left: its price turns red, and a click changes nothing.
        popup.Looks[1].GetComponent<UiButton>()!.Click();
        Assert.Equal((100, "night"), (coins.Count, FarmLooks.Instance.Selected!.ID));

        popup.Tabs!._tabButtons[1].GetComponent<UiButton>()!.Click();
        Assert.True(popup.BoostsList.Object.ActiveInHierarchy);
        Assert.False(popup.LooksList.Object.ActiveInHierarchy);
        // Two clicks on 100 coins: the first pays 60 and raises the level to 1, and the second
        // must change neither the level nor the 40 coins left.
        var buy = popup.Boosts[0].Shop!.GetComponent<UiButton>()!;
        buy.Click();
        buy.Click();
        Assert.Equal(100 - 60, coins.Count);
        Assert.Equal(1, popup.Boosts[0].Boost!.Item!.CurrentUpgradeIndex);
        Assert.Equal("+1 coin a good  →  +2 coins a good", popup.Boosts[0].Value!.Text);

        // Purchases reach the analytics file.
        _app!.Shutdown();
        // The file is read after the shutdown, when the run has ended. The event's name and the
        // bought item must stand on the same line, so a match spread over two events doesn't
        // count.
        var lines = File.ReadAllLines(Path.Combine(_dir, DataPaths.AnalyticsFileName));
        Assert.Contains(lines, l => l.Contains("\"name\":\"farm_look_bought\"", StringComparison.Ordinal) && l.Contains("night", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"name\":\"shop_item_bought\"", StringComparison.Ordinal) && l.Contains("Boost.CoinsPerGood", StringComparison.Ordinal));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_shop_closes_from_its_cross()
    {
        Start(2f);
        FarmShop.Open();
        Step(30);
        var popup = World.Current.FindObjectOfType<FarmShopPopup>()!;
        popup.CloseButton!.Click();
        Step(30);
        Assert.Null(World.Current.FindObjectOfType<FarmShopPopup>());
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_tracker_follows_taps_and_coins_and_keeps_them_across_runs()
    {
        Start(2f);
        FarmStats.Taps += 7;
        Farm().currency!.Add(40);
        // One frame lets the tracker take up the new figures before the restart.
        Step(1);
        Start(0.5f);
        Assert.True(VariableTracker.TryGetData(FarmTracker.TapsKey, out var taps));
        Assert.Equal(7, taps.CurrentIntValue);
        Assert.True(VariableTracker.TryGetData("Coins", out var coins));
        // A lower bound, because the maximum also includes coins the farm held before the 40 were
        // added.
        Assert.True(coins.MaxIntValue >= 40);
    }
}
