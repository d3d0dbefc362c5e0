/*
 * Stores farm values of the wrong type or range before the build, then checks that each falls back
 * by itself while yard 3's good value still loads.
 */
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class WrongKindSaveTests : FarmTest
{
    [Fact]
    public void A_wrong_kind_farm_value_reads_as_its_default_and_every_yard_is_still_built()
    {
        Preferences.SetString(FarmSave.UnlockedKey(1), "True");
        // Text where a number belongs: the yard must start with 0 points, not 3.
        Preferences.SetString(FarmSave.PointsKey(2), "3");
        Preferences.SetInt(FarmSave.UnlockedKey(2), 1);
        // The right kind but far too high, so it is cut to the track's top level.
        Preferences.SetInt(FarmSave.UpgradeKey(0, FarmSave.Taps), 999);
        // A later yard's good value must still be restored after the bad ones.
        FarmSave.SaveUnlocked(3);

        var farm = new FarmFixture();
        farm.Build();
        Frame();
        Frame();

        Assert.Equal(farm.Yards.Count, farm.Scene.Levels.CreatedLevels.Count);
        Assert.True(farm.Yard(1).levelLocker!.isLocked);
        Assert.Equal(0, farm.Yard(2).levelProgress!.curPoints);
        Assert.False(farm.Yard(3).levelLocker!.isLocked);
        var taps = farm.Yard(0).upgradesManager!.TapsUpgrades;
        Assert.Equal(taps.GetMaxLevel(), taps.GetCurrentLevel());
        taps.Upgrade();   // at the top already: nothing to buy, nothing breaks
        Frame();
        // Counted after the extra Upgrade, so trying to buy at the top must add no warning.
        Assert.Equal(3, Logs.Count(LogLevel.Warning));
        Assert.Equal(0, Logs.Count(LogLevel.Error));
        Assert.True(Logs.Contains(LogLevel.Warning, FarmSave.UnlockedKey(1)));
    }
}
