/*
 * Tests what a blast does to the animals around it. In a yard with no more than MaxAnimals the
 * neighbours are knocked about and stay in; in a fuller one they are thrown out and walk to their
 * yard's factory. StartFarm sets up a tight cluster in yard 0, a test taps the first animal, and
 * the flags, behaviour and physics of the others are checked afterwards.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class BlastTests : FarmTest
{
    /// <summary>
    /// Damage 3 blasts an animal with one tap, production 0 keeps young from joining the count, and
    /// MaxAnimals 10 puts the crowding limit between 10 and 11 animals. The optional tune callback
    /// runs last for yard 0, so it can override these values.
    /// </summary>
    FarmFixture StartFarm(int animals, Action<FarmBuilder.YardOptions>? tune = null)
    {
        var farm = new FarmFixture((o, i) =>
        {
            o.Taps[0].value = 3f;
            o.Prod[0].value = 0f;
            o.MaxAnimals = 10;
            if (i != 0) return;
            o.Animals.Clear();
            // The cluster has three animals to a row, 0.9 apart: number 4 stands at x 0.9, z -1.1.
            // The last one is almost 6 units from the first.
            var chicken = new FarmBuilder.AnimalOptions();
            // A tight cluster around the first animal; the last one stands out of reach.
            for (int a = 0; a < animals; a++)
                o.Animals.Add((chicken, a == animals - 1 ? new Vector3(5f, 0f, -5f) : new Vector3(0.9f * (a % 3), 0f, -2f + 0.9f * (a / 3))));
            tune?.Invoke(o);
        }, 0);
        farm.Build();
        Frame();
        Frame();
        Frame();
        return farm;
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_crowded_yard_throws_the_neighbours_out_instead_of_knocking_them(int animals, bool thrownOut)
    {
        var farm = StartFarm(animals);
        // A copy of the list is needed, because the tap takes the blasted animal out of the yard's
        // own list.
        var all = farm.Animals(0).ToList();
        var blaster = all[0];
        var far = all[^1];
        blaster.OnClick();

        var near = all.Where(a => a != blaster && a != far && Vector3.Distance(a.Transform.Position, blaster.Transform.Position) < 2f).ToList();
        Assert.NotEmpty(near);
        Assert.All(near, a =>
        {
            Assert.Equal(!thrownOut, a.GetIsInYard());
            // Knocked and thrown animals are both script controlled at first, so the in-yard flag
            // is what tells them apart here.
            Assert.Equal(AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED, a.GetAnimalAI()!.currentBehaviourType);
        });
        Assert.True(far.GetIsInYard());
        Assert.NotEqual(AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED, far.GetAnimalAI()!.currentBehaviourType);
        Assert.True(blaster.GetIsInYard());

        if (!thrownOut)
        {
            // A knocked animal is not released straight to its usual behaviour; by 0.7 s it has
            // become confused.
            Run(0.7f);
            Assert.All(near, a => Assert.Equal(AnimalAI.BEHAVIOUR_TYPE.CONFUSED, a.GetAnimalAI()!.currentBehaviourType));
        }
        // The blast effect goes away once played.
        Assert.NotNull(SceneObject.Find("Blast(Clone)") ?? W.FindObjectOfType<ExplosiveFx>()?.Object);
        Run(1.1f);
        Assert.Null(W.FindObjectOfType<ExplosiveFx>());
    }

    [Fact]
    public void Animals_already_leaving_and_young_are_left_alone()
    {
        var farm = StartFarm(11);
        var all = farm.Animals(0).ToList();
        var leaving = all[1];
        var young = all[2];
        leaving.SetIsInYard(false);
        // Out of the yard with physics off is the state of an animal already on its way. A blast
        // that touched it would turn physics on again.
        leaving.GetPhysicsSwitcher()!.SetPhysicsEnabled(false, false);
        young.GetAnimalUpgrades()!.SetUpgradeByNumber(0);
        all[0].OnClick();

        Assert.False(leaving.GetPhysicsSwitcher()!.GetIsPhysicsEnabled());
        Assert.True(young.GetIsInYard());
        // An ordinary adult from the same cluster is thrown, which proves that the blast did reach
        // this far.
        Assert.False(all[3].GetIsInYard());
    }

    [Fact]
    public void Without_free_nodes_outside_the_spawn_zones_a_thrown_animal_is_knocked_instead()
    {
        var farm = StartFarm(11, o =>
        {
            // The zone is 40 by 40 and covers the whole grid, so no landing node is left outside
            // it.
            o.SpawnZoneCenter = new Vector3(0f, 0.5f, 0f);
            o.SpawnZoneSize = new Vector3(40f, 1f, 40f);
        });
        var all = farm.Animals(0).ToList();
        Assert.Empty(farm.Yard(0).gridOfNodes!.GetNoZoneNodes());
        all[0].OnClick();
        Assert.True(all[1].GetIsInYard());
        Assert.True(all[1].GetPhysicsSwitcher()!.GetIsPhysicsEnabled());
    }

    [Fact]
    public void A_thrown_animal_walks_its_own_yards_grid_to_its_own_factory()
    {
        var farm = StartFarm(11);
        var all = farm.Animals(0).ToList();
        var yard = farm.Yard(0);
        // The yard can be switched once the camera is free again, so the opening trip has to end
        // first.
        RunUntil(() => farm.Scene.Levels.IsCanReplaceCamera, 1f, "the first camera trip");
        // Fast enough to land before the yard left behind is hidden.
        foreach (var a in all) a.GetExplosiveBounceAffector()!.flySpeed = 200f;
        all[0].OnClick();
        var thrown = all.First(a => a != all[0] && !a.GetIsInYard());
        Assert.Equal(AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED, thrown.GetAnimalAI()!.currentBehaviourType);

        farm.Scene.Switchers.SwitchRight();   // another yard becomes current while it flies
        Assert.Same(farm.Yard(1), farm.Scene.Levels.GetCurrentLevel());
        RunUntil(() => thrown.GetMoveToTransform()!.IsFinished, 0.3f, "the landing");
        var walker = thrown.GetAnimalAI()!.GetMoveByPositionsPath()!;
        Assert.True(walker.GetIsMoving());
        // The walk must start where the animal landed, with no jump to a grid node.
        Assert.Equal(thrown.Transform.Position, walker.GetFirstPos());
        var entrance = yard.factory!.entranceTrigger!.Transform.Position;
        Assert.True(Vector3.Distance(walker.GetLastPosition(), entrance) < 1f);

        // Once hidden, the yard hands the animal to its own factory; nothing goes to the yard on screen.
        Run(0.5f);
        // The switch back shows the yard again, and the thrown animal must reach the factory there
        // within 15 s.
        farm.Scene.Switchers.SwitchLeft();
        Assert.Same(yard, farm.Scene.Levels.GetCurrentLevel());
        RunUntil(() => !farm.Animals(0).Contains(thrown), 15f, "the factory to swallow it");
        // At least 1, since other thrown neighbours may have been swallowed too.
        Assert.True(yard.levelProgress!.curPoints >= 1);
        Assert.Equal(0, farm.Yard(1).levelProgress!.curPoints);
    }
}
