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
        Assert.Equal(300 - 50 - 50 - 120, again.Coins.Count);
    }
}
