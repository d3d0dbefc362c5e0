/*
 * Exercises the meta components that live on scene objects: a lock, an upgrade, an upgrade ladder
 * and two trackers. Tests attach them to new SceneObjects and, where a component has start-up
 * work, step World.Current by one frame before acting. Action turns a name into a callback that
 * appends to _fired, so that list shows which events ran and in what order. Restart, inherited
 * from MetaFixture, begins a new session in which stored values must come back.
 */
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Economic.Currencies;
using Main.Meta.Shop.Upgrades;
using Main.Meta.Unlocks.SceneInteraction;
using Main.Meta.Upgrades;
using Utils.Triggers.Actions;

namespace FarmFactory.Game.Tests.Meta;

public class SceneMetaTests : MetaFixture
{
    /// <summary>
    /// xUnit builds a new class instance for each test case, so this list starts empty every time.
    /// </summary>
    readonly List<string> _fired = [];

    CallbackAction Action(string name)
    {
        var action = new SceneObject(name).AddComponent<CallbackAction>();
        action.Init(() => _fired.Add(name));
        return action;
    }

    [Theory]
    [InlineData(true, new[] { "locked", "unlocked", "locked" })]
    [InlineData(false, new[] { "unlocked", "locked", "unlocked" })]
    public void Scene_lock_fires_its_state_at_creation_and_only_real_changes_after(bool lockedAtStart, string[] expected)
    {
        var o = new SceneObject("Gate");
        // The gate is added while its object is inactive, so the lock state and callbacks are in
        // place before activation fires the first event.
        o.SetActive(false);
        var gate = o.AddComponent<MonoUnlock>();
        gate.IsLockedAtStart = lockedAtStart;
        gate.callbacks._locked = Action("locked");
        gate.callbacks._unlocked = Action("unlocked");
        o.SetActive(true);
        // The repeated call must add nothing to _fired: three calls plus the initial state give
        // three entries, not four.
        if (lockedAtStart) { gate.Unlock(); gate.Unlock(); gate.Lock(); }
        else { gate.Lock(); gate.Lock(); gate.Unlock(); }
        Assert.Equal(expected, _fired);
        Assert.Equal(lockedAtStart, gate.IsLocked());
    }

    /// <summary>
    /// Records the levels it is given. Init runs from OnStart, so nothing is applied until the
    /// first world update.
    /// </summary>
    sealed class SpeedUpgrade : UpgradeBehavior
    {
        public readonly List<int> Levels = [];
        protected override string KeyPostfix => "speed";
        protected override void SetLevelInternal(int levelIndex) => Levels.Add(levelIndex);
        protected override void OnStart() => Init();
    }

    [Fact]
    public void Upgrade_behaviour_stores_its_level_and_applies_it_at_start()
    {
        var first = new SceneObject("A").AddComponent<SpeedUpgrade>();
        first._upgradeAction = Action("upgraded");
        World.Current.Update(1f / 60f);
        first.Upgrade();
        first.Upgrade();
        // Level 0 comes from Init and 1 and 2 from the two upgrades; the action fires for the
        // upgrades only.
        Assert.Equal([0, 1, 2], first.Levels);
        Assert.Equal(["upgraded", "upgraded"], _fired);
        Restart();
        var again = new SceneObject("B").AddComponent<SpeedUpgrade>();
        World.Current.Update(1f / 60f);
        // The object is now called B, yet level 2 returns, so the stored level does not hang on
        // the object's name.
        Assert.Equal([2], again.Levels);
    }

    [Fact]
    public void Scene_ladder_wraps_when_looped_and_its_container_sees_every_level()
    {
        var ladder = new SceneObject("Ladder").AddComponent<MonoUpgrades>();
        ladder.Upgrades = [new ValueUpgrade(0), new ValueUpgrade(1), new ValueUpgrade(2)];
        ladder.IsLoopedUpgrades = true;
        using var container = ladder.GetContainer<ValueUpgrade>();
        var seen = new List<float>();
        container.Upgraded += u => seen.Add(u.Value);
        container.CurrentUpgradeIndex = 1;
        container.CurrentUpgradeIndex = 2;
        // Index 2 is the last of three entries, so a looped ladder turns it into 0 and reports
        // value 0 instead of 2.
        Assert.Equal([1f, 0f], seen);
        Assert.Equal(0f, container.CurrentUpgrade!.Value);
    }

    [Fact]
    public void Currency_tracker_and_wolf_killer_report_to_the_tracker()
    {
        var coins = Currency.Create("Coins", 10);
        var o = new SceneObject("Trackers");
        var tracker = o.AddComponent<CurrencyTracker>();
        tracker.KeyPrefix = "Wallet.";
        tracker.Currencies = [new CurrencyTracker.Data { Currency = coins }, new CurrencyTracker.Data { Currency = coins, isUseCustomName = true, name = "Gold" }];
        var label = o.AddComponent<UiText>();
        var wolves = o.AddComponent<WolfKiller>();
        wolves._KillBar = label;
        World.Current.Update(1f / 60f);
        coins.Add(5);
        wolves.KillWolf();
        wolves.KillWolf();

        VariableTracker.TryGetData("Wallet.Coins", out var wallet);
        VariableTracker.TryGetData("Wallet.Gold", out var gold);
        VariableTracker.TryGetData(WolfKiller.WolfsKillsKey, out var kills);
        // 10 starting coins plus 5 give 15 under both keys, because the second entry tracks the
        // same currency under its custom name.
        Assert.Equal((15, 15, 2), (wallet.CurrentIntValue, gold.CurrentIntValue, kills.CurrentIntValue));
        Assert.Equal("2", label.Text);

        // Deactivating the object stops the reporting: the balance grows by 5 more, but the
        // tracked figure stays at 15.
        o.SetActive(false);
        coins.Add(5);
        VariableTracker.TryGetData("Wallet.Coins", out wallet);
        Assert.Equal(15, wallet.CurrentIntValue);
    }
}
