using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

/// <summary>The young a blast leaves come from the pool; an animal that left the yard comes back as a fresh one.</summary>
public class AnimalPoolTests : FarmTest
{
    FarmFixture StartFarm()
    {
        var farm = new FarmFixture((o, i) =>
        {
            o.Taps[0].value = 3f;   // one tap blasts
            o.Prod[0].value = 2f;
            o.Grow[0].value = 1f;
            o.MaxAnimals = 10;
        }, 4);
        farm.Build();
        Frame();
        Frame();
        Frame();
        return farm;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_blasted_animal_comes_back_as_a_fresh_young_one_that_grows_and_can_be_blasted_again(int fps)
    {
        float dt = 1f / fps;
        var farm = StartFarm();
        var first = farm.Animals(0)[0];
        var visual = first.Transform.GetChild(0);
        var visualScale = visual.LocalScale;
        first.OnClick();
        Assert.True(first.GetIsBlasted());
        // Squashed as it left (a punch, a suction): the next life must not start that way.
        visual.LocalScale = new Vector3(0.2f);
        Run(1.1f, dt);
        Assert.False(first.Object.ActiveInHierarchy);
        Assert.True(first.IsAlive);

        var second = farm.Animals(0).First(a => a != first && a.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber() > 0);
        int before = farm.Animals(0).Count;
        second.OnClick();
        Assert.Equal(before - 1 + 2, farm.Animals(0).Count);
        Assert.Contains(first, farm.Animals(0));

        Assert.True(first.Object.ActiveInHierarchy);
        Assert.False(first.GetIsBlasted());
        Assert.True(first.GetIsInYard());
        Assert.Same(farm.Yard(0).animalsCreator, first.GetAnimalsCreator());
        Assert.Equal(first.GetHealth()!.maxHealth, first.GetHealth()!.currentHealth);
        Assert.Equal(0, first.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber());
        Assert.Equal(visualScale, visual.LocalScale);
        Assert.Null(first.GetPrevState());

        // It lands, grows up after the yard's grow time, wanders, and takes a tap like any adult.
        Run(3f, dt);
        Assert.Equal(1, first.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber());
        Assert.NotEqual(AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED, first.GetAnimalAI()!.currentBehaviourType);
        first.OnClick();
        Assert.True(first.GetIsBlasted());
    }

    [Fact]
    public void A_swallowed_animal_is_swallowed_again_in_its_next_life()
    {
        var farm = StartFarm();
        var yard = farm.Yard(0);
        var animal = farm.Animals(0)[0];
        var entrance = yard.factory!.GetEntranceTrigger()!;
        var adultModel = animal.GetAnimalUpgrades()!.GetCurrentUpgrade()!.upgradeVisualTrans!;
        var modelScale = adultModel.LocalScale;
        // The goods are reserved with the animals: the factory's items come from copies made at the start.
        int Goods() => W.FindObjectsOfType<AnimalItem>(null, includeInactive: true).Count;
        int goods = Goods();
        Assert.True(goods > 0);
        entrance.TakeAnimal(animal.Object);
        Run(1.5f);
        Assert.Equal(1, yard.levelProgress!.curPoints);
        Assert.False(animal.Object.ActiveInHierarchy);

        farm.Animals(0)[0].OnClick();
        Assert.Contains(animal, farm.Animals(0));
        // The suction shrank the model; the next life starts at full size and not in the suction state.
        Assert.Equal(modelScale, adultModel.LocalScale);
        Assert.Null(animal.GetAnimalAnimations()!.GetCurrentState());
        entrance.TakeAnimal(animal.Object);
        Run(3f);
        Assert.Equal(2, yard.levelProgress.curPoints);
        Assert.Equal(goods, Goods());
    }

    [Fact]
    public void Blasting_through_a_pen_after_the_first_cycle_makes_no_new_animals()
    {
        var farm = StartFarm();
        var pool = TemplatePool.For(W);
        var template = farm.ChickenTemplate;
        int Alive() => W.FindObjectsOfType<Chicken>(null, includeInactive: true).Count;

        // The reserve is made at the start; blasts then only move animals between the pen and the pool.
        int made = Alive();
        for (int round = 0; round < 6; round++)
        {
            var adult = farm.Animals(0).FirstOrDefault(a => !a.GetIsBlasted() && a.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber() > 0);
            adult?.OnClick();
            Run(1.5f);
        }
        Assert.Equal(made, Alive());
        Assert.True(pool.FreeCount(template) > 0);
    }
}
