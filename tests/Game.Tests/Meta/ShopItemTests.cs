/*
 * Checks how shop items sell, unlock, reward and remember their position, mostly by comparing
 * currency balances before and after. Series builds an item that works through a list of products,
 * and Ladder one that climbs through upgrades; both use fixed names, so an item built again after
 * Restart finds its stored state. Coins and Gems are looked up by name at every read, which lets a
 * test see what a purchase did to the balance. The last tests cover the containers and lists that
 * carry upgrade levels.
 */
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Economic;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;
using Main.Meta.Economic.Rewards;
using Main.Meta.Shop.Items;
using Main.Meta.Unlocks;
using Main.Meta.Unlocks.Conditions;
using Main.Meta.Upgrades;

namespace FarmFactory.Game.Tests.Meta;

public class ShopItemTests : MetaFixture
{
    /// <summary>
    /// Create runs on every read, and the tests rely on a repeated call with the same name reaching
    /// the current balance rather than starting again at 1000.
    /// </summary>
    Currency Coins => Currency.Create("Coins", startCount: 1000);
    Currency Gems => Currency.Create("Gems");

    // Product i costs i + 1 coins and gives 1 gem, so the coins say which products were sold.
    ShopItem Series(int count, bool infinite)
    {
        var item = ShopItem.Create("Pack");
        item.IsMultiply = true;
        item.IsInfinityBuy = infinite;
        item.Products = Enumerable.Range(0, count).Select(i => new Product(new CurrencyPrice(Coins, i + 1), new CurrencyReward(Gems, 1))).ToArray();
        return item;
    }

    /// <summary>
    /// Entry 0 is the level held at the start, so the first purchase sells entry 1 for 10 coins.
    /// With prices of 10 * i, a coin difference of 0 can only mean a refusal.
    /// </summary>
    ShopItem Ladder(int count, bool looped, string name = "Speed")
    {
        var item = ShopItem.Create(name);
        item.IsUpgradable = true;
        item.IsLoopedUpgrades = looped;
        item.Upgrades = Enumerable.Range(0, count).Select(i => new UpgradableProduct(new CurrencyPrice(Coins, 10 * i), new ValueUpgrade(i))).ToArray();
        return item;
    }

    // What each of five purchases sold (price paid, 0 = refused), then the stored position after a restart.
    [Theory]
    [InlineData("series", 1, false, new[] { 1, 0, 0, 0, 0 }, 1)]
    [InlineData("series", 2, false, new[] { 1, 2, 0, 0, 0 }, 2)]
    [InlineData("series", 3, false, new[] { 1, 2, 3, 0, 0 }, 3)]
    [InlineData("series", 1, true, new[] { 1, 1, 1, 1, 1 }, 0)]
    [InlineData("series", 2, true, new[] { 1, 2, 1, 2, 1 }, 1)]
    [InlineData("series", 3, true, new[] { 1, 2, 3, 1, 2 }, 2)]
    [InlineData("ladder", 1, false, new[] { 0, 0, 0, 0, 0 }, 0)]
    [InlineData("ladder", 2, false, new[] { 10, 0, 0, 0, 0 }, 1)]
    [InlineData("ladder", 3, false, new[] { 10, 20, 0, 0, 0 }, 2)]
    [InlineData("ladder", 1, true, new[] { 0, 0, 0, 0, 0 }, 0)]
    [InlineData("ladder", 2, true, new[] { 10, 10, 10, 10, 10 }, 0)]
    [InlineData("ladder", 3, true, new[] { 10, 20, 10, 20, 10 }, 1)]
    public void Each_purchase_sells_the_next_entry_and_the_position_survives_a_restart(string mode, int count, bool endless, int[] paid, int stored)
    {
        // Called once before and once after Restart with the same arguments, so a position seen on
        // the second item can only come from storage.
        ShopItem Make() => mode == "series" ? Series(count, endless) : Ladder(count, endless);
        var item = Make();
        var sold = new List<int>();
        foreach (var _ in paid)
        {
            // For a looped ladder of three, the index goes 0, 1, then 2 wrapped to 0, and so on:
            // the prices are 10, 20, 10, 20, 10 and the index ends at 1. An endless series does
            // sell its first product again, giving 1, 2, 3, 1, 2 and index 2.
            int before = Coins.Count;
            bool can = item.CanBuy();
            bool bought = item.TryBuy();
            Assert.Equal(can, bought);
            sold.Add(before - Coins.Count);
        }
        Assert.Equal(paid, sold);
        if (mode == "series") Assert.Equal(paid.Count(p => p > 0), Gems.Count);
        if (mode == "series") Assert.Equal(!endless, item.IsReachMultiplyLimit());

        Restart();
        var again = Make();
        // A finite series ends at an index equal to its count, one past its last product, while a
        // finite ladder stops on its last entry.
        Assert.Equal(stored, mode == "series" ? again.MultiplyProductIndex : again.CurrentUpgradeIndex);
    }

    [Fact]
    public void Plain_item_sells_its_product_every_time_it_is_affordable()
    {
        var item = ShopItem.Create("Chest");
        // 25 coins at 10 each go to 15 and then 5, so the third purchase is refused; two sales
        // give 4 gems.
        item.Product = new Product(new CurrencyPrice(Currency.Create("Coins", 25), 10), new CurrencyReward(Gems, 2));
        Assert.True(item.TryBuy());
        Assert.True(item.TryBuy());
        Assert.False(item.TryBuy());
        Assert.Equal((5, 4), (Currency.Create("Coins").Count, Gems.Count));
    }

    [Fact]
    public void Looped_ladder_wraps_after_its_last_entry_and_reports_entry_zero()
    {
        var item = Ladder(4, looped: true);
        var reported = new List<float>();
        item.Upgraded += u => reported.Add(((ValueUpgrade)u).Value);
        for (int i = 0; i < 4; i++) Assert.True(item.TryBuy());
        // The third purchase reaches index 3, the last of four, which wraps to 0 before the event
        // is raised; the fourth then sells entry 1 again.
        Assert.Equal([1f, 2f, 0f, 1f], reported);
        Assert.Equal(1, item.CurrentUpgradeIndex);
    }

    [Fact]
    public void A_ladder_without_entries_is_a_clear_error()
    {
        var item = Ladder(0, looped: true);
        // The error appears as soon as the item is asked whether it can be bought, and its message
        // quotes the item name.
        var e = Assert.Throws<InvalidOperationException>(() => item.CanBuy());
        Assert.Contains("\"Speed\"", e.Message);
    }

    [Fact]
    public void Lockable_item_writes_its_first_state_and_sells_only_once_unlocked()
    {
        var item = Ladder(3, looped: false);
        item.IsUnlockable = true;
        Assert.False(item.CanBuy());
        Assert.False(item.TryBuy());
        Assert.Equal(1000, Coins.Count);
        // Being asked and refused is enough to store a record, under the item's name after the
        // "Unlocks." prefix.
        Assert.Equal("{\"IsUnlocked\":false,\"IsRewardEarned\":false}", Preferences.GetString("Unlocks.Speed"));

        item.ForceUnlock();
        Assert.True(item.TryBuy());
        // A purchase leaves IsRewardEarned false; that flag belongs to TryEarnReward.
        Assert.Equal("{\"IsUnlocked\":true,\"IsRewardEarned\":false}", Preferences.GetString("Unlocks.Speed"));

        var fresh = ShopItem.Create("Fresh");
        fresh.IsUnlockable = true;
        fresh.IsUnlockFromStart = true;
        Assert.True(fresh.IsUnlocked());
        Assert.Equal("{\"IsUnlocked\":true,\"IsRewardEarned\":false}", Preferences.GetString("Unlocks.Fresh"));
    }

    [Fact]
    public void Reward_is_earned_once_and_only_after_unlocking()
    {
        var item = ShopItem.Create("Gift");
        item.IsUnlockable = true;
        // The price is Free, so the lock is the only thing that can refuse the first attempt. The
        // later refusal comes from the earned flag, which keeps the gems at 5 instead of 10.
        item.Product = new Product(new Free(), new CurrencyReward(Gems, 5));
        Assert.False(item.TryEarnReward());
        item.ForceUnlock();
        Assert.True(item.TryEarnReward());
        Assert.False(item.TryEarnReward());
        Assert.Equal(5, Gems.Count);
        Assert.True(item.IsEarnedReward());
    }

    [Fact]
    public void Unlock_conditions_must_all_match()
    {
        var item = ShopItem.Create("Night");
        item.IsUnlockable = true;
        // The condition compares the highest value tracked so far with 3, so 2 keeps the item
        // locked and 3 lets TryUnlock succeed.
        item.UnlockConditions = [new CheckTrackingVariable { Variable = new("Level Passed"), TrackingType = TrackingType.Max, Target = 3 }];
        VariableTracker.UpdateValue("Level Passed", 2);
        Assert.False(item.IsUnlocked());
        Assert.False(item.TryUnlock());
        Assert.Equal("{\"IsUnlocked\":false,\"IsRewardEarned\":false}", Preferences.GetString("Unlocks.Night"));
        VariableTracker.UpdateValue("Level Passed", 3);
        Assert.True(item.TryUnlock());
        Assert.True(item.IsUnlocked());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Saved_counter_condition_is_met_from_required_count_minus_one(int counts, bool met)
    {
        // With 5 required, four Process calls already meet the condition and three do not. The
        // count is stored under the key, so a new condition with that key reads it back.
        var condition = new SavedCounterCondition("Counter.Ads", 5);
        for (int i = 0; i < counts; i++) condition.Process();
        Assert.Equal(met, condition.IsMet());
        Restart();
        Assert.Equal(counts, new SavedCounterCondition("Counter.Ads", 5).Counter);
    }

    [Fact]
    public void Container_forwards_the_holders_levels_and_lets_go_when_disposed_or_dropped()
    {
        var item = Ladder(3, looped: false);
        var seen = new List<float>();
        // Disposal at the end of this block must detach the container: the purchase after it moves
        // the item on, but seen keeps its single entry.
        using (var container = item.GetContainer<ValueUpgrade>())
        {
            container.Upgraded += u => seen.Add(u.Value);
            item.TryBuy();
            Assert.Equal(1f, container.CurrentUpgrade!.Value);
        }
        item.TryBuy();
        Assert.Equal([1f], seen);

        // A container nobody keeps is collected: the holder's event does not hold it.
        var weak = MakeAndDrop(item);
        // The second collection reclaims objects that were only released once their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _));
    }

    /// <summary>
    /// Kept as a separate method so that no local or temporary in the test itself still refers to
    /// the container when the collector runs.
    /// </summary>
    static WeakReference<UpgradeContainer<ValueUpgrade>> MakeAndDrop(ShopItem item) => new(item.GetContainer<ValueUpgrade>());

    [Fact]
    public void Upgrade_lists_clamp_or_wrap_and_a_single_looped_entry_stays()
    {
        // While looped, setting the last index, 2, gives 0. With looping off, 7 is clamped to 2,
        // the last valid index.
        var list = new Upgrades<ValueUpgrade>([new(0), new(1), new(2)], 0, isLoopedUpgrades: true);
        list.CurrentUpgradeIndex = 2;
        Assert.Equal(0, list.CurrentUpgradeIndex);
        list.IsLoopedUpgrades = false;
        list.CurrentUpgradeIndex = 7;
        Assert.Equal(2, list.CurrentUpgradeIndex);

        var single = new Upgrades<ValueUpgrade>([new(5)], 0, isLoopedUpgrades: true);
        single.CurrentUpgradeIndex = 1;
        Assert.Equal(0, single.CurrentUpgradeIndex);
        // The plain list does not offer containers; those come from holders such as ShopItem.
        Assert.Throws<NotImplementedException>(() => single.GetContainer<ValueUpgrade>());
    }
}
