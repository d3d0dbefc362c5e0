/*
 * Saves a farm's progress through Preferences, builds the farm again in a fresh World and compares
 * the two. A restart keeps hold of the store object, makes the new world current, hands the same
 * store back and only then builds the second FarmFixture, so that both farms share one set of
 * saved values. The tests of bad data write their values before the build instead, and expect the
 * starting state with no errors logged.
 */
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class PersistenceTests : FarmTest
{
    [Fact]
    public void Progress_unlocks_and_upgrade_levels_survive_a_restart()
    {
        var store = Preferences.Store;
        var farm = new FarmFixture((o, i) => o.MaxPoints = 2);
        farm.Build();
        Frame();
        Frame();
        // With MaxPoints at 2, yard 0 fills and opens index 1, while yard 1 stops at 1 of 2, so
        // index 2 must still be locked after the restart.
        farm.Yard(0).levelProgress!.AddPoints(2);       // full: opens yard 2
        farm.Yard(1).levelProgress!.AddPoints(1);
        farm.Coins.Count = 300;
        farm.Yard(0).upgradesManager!.TapsUpgrades.Upgrade();
        farm.Yard(1).upgradesManager!.ProdUpgrades.Upgrade();
        farm.Yard(1).upgradesManager!.ProdUpgrades.Upgrade();
        Frame();

        W = World.CreateNew();
        W.MakeCurrent();
        Preferences.Store = store;
        var again = new FarmFixture((o, i) => o.MaxPoints = 2);
        again.Build();
        Frame();
        Frame();

        Assert.Equal(2, again.Yard(0).levelProgress!.curPoints);
        Assert.True(again.Yard(0).levelProgress!.GetIsFull());
        Assert.Equal(1, again.Yard(1).levelProgress!.curPoints);
        Assert.False(again.Yard(1).levelLocker!.isLocked);
        Assert.True(again.Yard(2).levelLocker!.isLocked);
        Assert.Equal(1, again.Yard(0).upgradesManager!.TapsUpgrades.GetCurrentLevel());
        Assert.Equal(2f, again.Yard(0).upgradesManager!.TapsUpgrades.GetCurrentUpgradeState()!.GetValue());
        Assert.Equal(2, again.Yard(1).upgradesManager!.ProdUpgrades.GetCurrentLevel());
        Assert.Equal(0, again.Yard(1).upgradesManager!.TapsUpgrades.GetCurrentLevel());
        // 300 - 220 leaves 80: restoring the three bought levels must not charge for them again.
        Assert.Equal(300 - 50 - 50 - 120, again.Coins.Count);
    }
}

public class PenPersistenceTests : FarmTest
{
    /// <summary>
    /// Sorted, so two pens compare equal whatever order their animals are listed in, while
    /// duplicates still count.
    /// </summary>
    static List<(string, int)> Pen(FarmFixture farm, int yard) => farm.Animals(yard)
        .Select(a => (a.GetType().Name, a.GetAnimalUpgrades()!.currentUpgradeNumber)).OrderBy(x => x).ToList();

    /// <summary>
    /// Starts with the same three chickens as the first run, so a pen that failed to load would
    /// show up as three at stage 1.
    /// </summary>
    FarmFixture Restart(IPreferences store)
    {
        W = World.CreateNew();
        W.MakeCurrent();
        Preferences.Store = store;
        var farm = new FarmFixture(startChickens: 3);
        farm.Build();
        Run(0.1f);
        return farm;
    }

    [Fact]
    public void The_yard_on_screen_and_every_pen_come_back_after_a_restart()
    {
        var store = Preferences.Store;
        var farm = new FarmFixture(startChickens: 3);
        farm.Build();
        Run(0.1f);
        farm.Yard(1).levelLocker!.Unlock();
        var blaster = farm.Animals(0)[0];
        farm.Yard(0).upgradesManager!.TapsUpgrades.SetUpgradeLevel(2, true, true);
        blaster.OnClick();                                    // two young in its place
        farm.Animals(0)[0].GetAnimalUpgrades()!.Upgrade(1);   // a grown one moves on a stage
        // Takes this pen below its starting three, so a default pen cannot pass for a restored
        // one.
        farm.Animals(1)[2].DestroyAnimal(false);
        RunUntil(() => farm.Scene.Levels.IsCanReplaceCamera, 1f, "the first camera trip");
        farm.Scene.Switchers.SwitchRight();
        Run(0.1f);
        var pen0 = Pen(farm, 0);
        var pen1 = Pen(farm, 1);
        // Three start at stage 1; the click turns one into two at 0 and the upgrade lifts another
        // to 2, which gives 0, 0, 1, 2.
        Assert.Equal([("Chicken", 0), ("Chicken", 0), ("Chicken", 1), ("Chicken", 2)], pen0);

        var again = Restart(store);
        Assert.Same(again.Yard(1), again.Scene.Game.GetCurrentLevel());
        Assert.Equal(again.Yard(1).Transform.Position.X, again.Scene.CameraManager.Transform.Position.X);
        Assert.Equal(pen0, Pen(again, 0));
        Assert.Equal(pen1, Pen(again, 1));
        // The pen is spread over walkable spawn-zone nodes, one animal each.
        var grid = again.Yard(0).gridOfNodes!;
        var spots = again.Animals(0).Select(a => grid.GetNodeFromWorldPosition(a.Transform.Position, true)).ToList();
        // Despite its name, isWall must be true on the nodes where the animals stand.
        Assert.All(spots, n => Assert.True(n != null && n.isWall && grid.GetSpawnZoneNodes().Contains(n)));
        Assert.Equal(spots.Count, spots.Distinct().Count());
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// The saved text is a comma-separated list of Kind:stage entries. One bad entry rejects the
    /// whole text: "Chicken:1," read in part would leave one chicken, not the starting three.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("Chicken:x")]
    [InlineData("Horse:1")]
    [InlineData("Chicken:9")]
    [InlineData("Chicken:1,")]
    [InlineData("Chicken:-1")]
    [InlineData("Sheep:1")]          // no sheep in this farm to make one from
    public void A_pen_that_cannot_be_read_leaves_the_starting_animals_with_one_warning(string saved)
    {
        Preferences.SetString(FarmSave.AnimalsKey(0), saved);
        var farm = new FarmFixture(startChickens: 3);
        farm.Build();
        Run(0.1f);
        Assert.Equal([("Chicken", 1), ("Chicken", 1), ("Chicken", 1)], Pen(farm, 0));
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(FarmSave.AnimalsKey(0)));
        Assert.Equal(0, Log.ErrorCount);
        // The text stays until the pen changes.
        Assert.Equal(saved, Preferences.GetString(FarmSave.AnimalsKey(0)));
    }

    [Fact]
    public void Values_of_the_wrong_kind_or_out_of_the_row_open_the_first_yard_with_its_starting_animals()
    {
        // An int under a key that holds text, and a yard index outside the row; both must be
        // stored before Build to be read.
        Preferences.SetInt(FarmSave.AnimalsKey(0), 5);
        Preferences.SetInt(FarmSave.CurrentYardKey, 9);
        var farm = new FarmFixture(startChickens: 3);
        farm.Build();
        Run(0.1f);
        Assert.Same(farm.Yard(0), farm.Scene.Game.GetCurrentLevel());
        Assert.Equal(3, Pen(farm, 0).Count);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(FarmSave.CurrentYardKey));
        Assert.Equal(0, Log.ErrorCount);
    }
}
