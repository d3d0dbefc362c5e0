/*
 * Buys upgrade levels through the cards of the upgrades panel and checks coins, labels, lit
 * segments and log lines. StartFarm gives the yards tap levels with known prices, and a click on a
 * card acts on the yard that is on screen. The last two tests bypass the purchase and hand-build
 * Upgrades tracks, to cover a track that has reached no level and one that starts above its top.
 */
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class UpgradeTests : FarmTest
{
    /// <summary>
    /// The tune callback runs after Taps is set, once for each yard's options, so a test can
    /// replace the tap levels as well as add to them.
    /// </summary>
    FarmFixture StartFarm(Action<FarmBuilder.YardOptions>? tune = null)
    {
        var farm = new FarmFixture((o, i) =>
        {
            o.Taps = new[] { new UpgradesManager.UpgradeState(1f, 999), new(2f, 50), new(3f, 120) };
            tune?.Invoke(o);
        });
        farm.Build();
        Frame();
        Frame();
        return farm;
    }

    static bool[] Lit(GuiUpgradesPanel.UpgradeButtonHandler h)
        => h.objectsProgressbar!.InnerObjects.Select(s => s.IsLit).ToArray();

    [Fact]
    public void Buying_needs_the_coins_takes_them_and_ends_at_MAX()
    {
        var farm = StartFarm();
        var taps = farm.Scene.UpgradesPanel.tapsUpgradeButtonHandler;
        // Start level 0 is free, whatever it costs.
        Assert.Equal(0, farm.Yard(0).upgradesManager!.TapsUpgrades.GetCurrentLevel());
        // The label shows the price of the next level, 50, not the 999 of the level already held.
        Assert.Equal("50", taps.moneyCostLabel!.Text);

        // One coin short of 50, so neither the coins nor the level may move.
        farm.Coins.Count = 49;
        taps.button!.OnClick.Invoke();
        Assert.True(Logs.Contains(LogLevel.Info, "Not enough money!"));
        Assert.Equal(49, farm.Coins.Count);
        Assert.Equal(0, farm.Yard(0).upgradesManager!.TapsUpgrades.GetCurrentLevel());

        farm.Coins.Count = 60;
        taps.button.OnClick.Invoke();
        Assert.Equal(10, farm.Coins.Count);
        Assert.Equal("120", taps.moneyCostLabel.Text);
        // Three states make only two segments, because the first state is never bought.
        Assert.Equal(new[] { true, false }, Lit(taps));
        Assert.True(Logs.Contains(LogLevel.Info, "Taps upgraded!"));

        // Exactly the price: having as many coins as the level costs is enough, and leaves 0.
        farm.Coins.Count = 120;
        taps.Click();
        // One segment per level that can be bought: "MAX" lights them all.
        Assert.Equal("MAX", taps.moneyCostLabel.Text);
        Assert.Equal(new[] { true, true }, Lit(taps));
        // With no coins left, the top level is still the reason given for the refusal.
        taps.Click();
        Assert.True(Logs.Contains(LogLevel.Info, "Upgrade already on max level"));
        Assert.Equal(0, farm.Coins.Count);
    }

    [Fact]
    public void A_locked_yards_cards_are_shown_but_sell_nothing()
    {
        var farm = StartFarm(o => o.Locked = false);
        farm.Yard(1).levelLocker!.Lock();
        Run(0.5f);
        farm.Scene.Switchers.SwitchRight();
        Run(0.5f);
        Assert.Same(farm.Yard(1), farm.Scene.Game.GetCurrentLevel());
        var taps = farm.Scene.UpgradesPanel.tapsUpgradeButtonHandler;
        Assert.Equal("50", taps.moneyCostLabel!.Text);

        // 500 would cover the price of 50 ten times over, so only the lock can stop this sale.
        farm.Coins.Count = 500;
        taps.button!.OnClick.Invoke();
        Assert.Equal(500, farm.Coins.Count);
        Assert.Equal(0, farm.Yard(1).upgradesManager!.TapsUpgrades.GetCurrentLevel());

        // Unlocked, the same card sells.
        farm.Yard(1).levelLocker!.Unlock();
        taps.button.OnClick.Invoke();
        Assert.Equal(450, farm.Coins.Count);
    }

    [Fact]
    public void A_track_with_no_level_reached_shows_its_first_state()
    {
        var farm = StartFarm(o => o.Grow = new[] { new UpgradesManager.UpgradeState(5f, 30), new(3f, 60) });
        var manager = farm.Yard(0).upgradesManager!;
        manager.GrowUpgrades.currentLevel = -1;
        var handler = new GuiUpgradesPanel.UpgradeButtonHandler { moneyCostLabel = farm.Scene.UpgradesPanel.growUpgradeButtonHandler.moneyCostLabel };
        var fresh = new UpgradesManager.Upgrades();
        fresh.upgradeStates.Add(new UpgradesManager.UpgradeState(1f, 30));
        fresh.upgradeStates.Add(new UpgradesManager.UpgradeState(2f, 60));
        // This track never went through Init, so the label must show the first state's price, 30,
        // and not the 60 of the one after it.
        handler.SetAnchoredUpgrades(fresh);
        Assert.Equal("30", handler.moneyCostLabel!.Text);
    }

    [Fact]
    public void A_start_level_above_the_top_starts_at_the_top()
    {
        var farm = StartFarm(o => o.Prod = new[] { new UpgradesManager.UpgradeState(1f, 0), new(2f, 10) });
        var fresh = farm.Yard(0).upgradesManager!;
        Assert.Equal(0, fresh.ProdUpgrades.GetCurrentLevel());
        var track = new UpgradesManager.Upgrades { currentLevel = 5 };
        track.upgradeStates.Add(new UpgradesManager.UpgradeState(1f, 0));
        track.upgradeStates.Add(new UpgradesManager.UpgradeState(2f, 0));
        // The states must be in place before Init, which needs their count to bring 5 down to the
        // last index, 1.
        track.Init(fresh, null, false);
        Assert.Equal(1, track.GetCurrentLevel());
        Assert.Equal(2f, track.GetCurrentUpgradeState()!.GetValue());
    }
}
