using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class FarmLoopTests : FarmTest
{
    static void Tune(FarmBuilder.YardOptions o, int i)
    {
        o.MaxAnimals = 3;
        o.MaxPoints = 1;
        o.Grow = new[] { new UpgradesManager.UpgradeState(1f, 0) };
        o.Taps = new[] { new UpgradesManager.UpgradeState(1f, 0), new(3f, 5) };
        o.Prod = new[] { new UpgradesManager.UpgradeState(2f, 0) };
    }

    /// <summary>Taps the animal where the camera sees it, through the pointer.</summary>
    void Tap(Camera camera, AnimalBase animal)
    {
        var screen = camera.WorldToScreenPoint(animal.Transform.Position + new Vector3(0f, 0.5f, 0f));
        Input.InjectPointer(new Vector2(screen.X, screen.Y), true);
        Frame();
        Input.InjectPointer(new Vector2(screen.X, screen.Y), false);
        Frame();
    }

    static bool IsAdult(AnimalBase a) => a.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber() > 0;

    [Fact]
    public void Taps_blasts_young_factory_coins_upgrades_unlocks_and_a_restart()
    {
        var store = Preferences.Store;
        var farm = new FarmFixture(Tune, startChickens: 3);
        var scene = farm.Build();
        Run(0.5f);
        var yard = farm.Yard(0);
        var camera = scene.Camera;

        // Three taps blast the first chicken; it leaves two young behind.
        var first = farm.Animals(0)[0];
        for (int i = 0; i < 3; i++) Tap(camera, first);
        Assert.True(first.GetIsBlasted());
        Assert.Equal(4, farm.Animals(0).Count);
        Assert.Equal(2, farm.Animals(0).Count(a => !IsAdult(a)));

        // The young grow up after the one-second grow time.
        Run(1.5f);
        Assert.All(farm.Animals(0), a => Assert.True(IsAdult(a)));

        // Four animals over a limit of three: the next blast throws its neighbour out.
        var blaster = farm.Animals(0)[0];
        var neighbour = farm.Animals(0)[1];
        neighbour.GetAnimalAI()!.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.STAND;
        neighbour.Transform.Position = blaster.Transform.Position + new Vector3(1f, 0f, 0f);
        for (int i = 0; i < 3 && !blaster.GetIsBlasted(); i++) Tap(camera, blaster);
        Assert.True(blaster.GetIsBlasted());
        Assert.False(neighbour.GetIsInYard());

        // It walks into the factory, which turns it into an egg, the egg into a label, the label into coins.
        RunUntil(() => farm.Coins.Count >= 7, 30f, "the coins of the swallowed chicken");
        Assert.Equal(1, yard.levelProgress!.curPoints);
        Assert.False(farm.Yard(1).levelLocker!.isLocked);

        // The coins buy a tap upgrade, pressed on screen.
        var button = scene.UpgradesPanel.tapsUpgradeButtonHandler.button!;
        var centre = Canvas.CanvasToScreen(button.Object.GetComponent<UiRect>()!.GetCanvasRect().Center);
        Input.InjectPointer(centre, true);
        Frame();
        Input.InjectPointer(centre, false);
        Frame();
        Assert.Equal(1, yard.upgradesManager!.TapsUpgrades.GetCurrentLevel());
        Assert.Equal(2, farm.Coins.Count);

        // The opened yard is playable and reported.
        Analytics.Events.Clear();
        scene.Switchers.SwitchRight();
        Assert.Same(farm.Yard(1), scene.Game.GetCurrentLevel());
        Assert.Equal("level_start", Analytics.Events[0].Name);
        Run(0.5f);
        Assert.False(yard.Object.ActiveSelf);

        // A restart keeps progress, unlocks, upgrade levels and the yard on screen.
        W = World.CreateNew();
        W.MakeCurrent();
        Preferences.Store = store;
        var again = new FarmFixture(Tune, startChickens: 3);
        again.Build();
        Run(0.2f);
        Assert.Equal(1, again.Yard(0).levelProgress!.curPoints);
        Assert.False(again.Yard(1).levelLocker!.isLocked);
        Assert.Equal(1, again.Yard(0).upgradesManager!.TapsUpgrades.GetCurrentLevel());
        Assert.Equal(2, again.Coins.Count);
        Assert.Same(again.Yard(1), again.Scene.Game.GetCurrentLevel());
        again.Scene.Switchers.SwitchLeft();
        Assert.Equal("MAX", again.Scene.UpgradesPanel.tapsUpgradeButtonHandler.moneyCostLabel!.Text);
    }
}
