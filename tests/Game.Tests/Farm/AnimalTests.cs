/*
 * Tests how a farm animal answers taps: it loses health, climbs through tap stages, gets blasted,
 * leaves young or calms down again, and the young grow up. Most tests call StartFarm, pick an
 * animal from a yard's list, call OnClick directly and then move time on with Frame or Run. Health
 * starts at 3, so the tap damage handed to StartFarm decides how many taps a blast takes.
 */
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class AnimalTests : FarmTest
{
    /// <summary>
    /// The callback ignores the yard index, so the yards share the same tap damage and production.
    /// The two frames after Build let the yards finish setting up before a test touches an animal.
    /// </summary>
    FarmFixture StartFarm(float tapDamage = 1f, float prod = 2f, int chickens = 3)
    {
        var farm = new FarmFixture((o, i) =>
        {
            o.Taps[0].value = tapDamage;
            o.Prod[0].value = prod;
        }, chickens);
        farm.Build();
        Frame();
        Frame();
        return farm;
    }

    /// <summary>
    /// The stage follows the health left, not the number of taps: damage 2 takes 3 down to 1, which
    /// is already Second_Tap, so First_Tap is skipped.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { "First_Tap", "Second_Tap", "Third_tap" })]
    [InlineData(2f, new[] { "Second_Tap", "Third_tap" })]
    [InlineData(3f, new[] { "Third_tap" })]
    public void Taps_climb_the_stages_and_the_last_one_blasts_the_animal_away(float damage, string[] stages)
    {
        var farm = StartFarm(damage);
        var animal = farm.Animals(0)[0];
        var seen = new List<string>();
        for (int i = 0; i < stages.Length; i++)
        {
            // Checked before each tap, so a blast that comes a tap too early fails here.
            Assert.False(animal.GetIsBlasted());
            animal.OnClick();
            seen.Add(animal.GetPrevState()!.animationName);
        }
        Assert.Equal(stages, seen);
        Assert.True(animal.GetIsBlasted());
        // The animal leaves the yard's list within the click, well before its object is switched
        // off.
        Assert.DoesNotContain(animal, farm.Animals(0));
        Assert.True(animal.Object.ActiveInHierarchy);   // leaves the scene a second later, into the pool
        Run(1.05f);
        Assert.False(animal.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Every_answered_tap_is_told_with_its_outcome_and_the_way_to_the_blast()
    {
        // Production 1 makes the blast leave one young animal, which the second half of the test
        // taps.
        var farm = StartFarm(1f, 1f);
        var animal = farm.Animals(0)[0];
        var told = new List<(TapOutcome, float)>();
        // Progress is read inside the handler, so the health must already be lowered when the
        // event is raised.
        animal.Tapped += (a, o) => told.Add((o, a.GetBlastProgress()));
        Assert.Equal(0f, animal.GetBlastProgress());
        for (int i = 0; i < 3; i++) animal.OnClick();
        animal.OnClick();   // already blasted: not answered
        // Health 3 blasts at 0: each tap is a third of the way.
        Assert.Equal(new[] { TapOutcome.Hit, TapOutcome.Hit, TapOutcome.Blast }, told.Select(t => t.Item1));
        Assert.Equal(new[] { 1f / 3f, 2f / 3f, 1f }, told.Select(t => t.Item2), (x, y) => MathF.Abs(x - y) < 1e-5f);

        var young = farm.Yard(0).animalsCreator!.Chickens[0];
        var youngTold = new List<TapOutcome>();
        young.Tapped += (_, o) => youngTold.Add(o);
        Frame();
        young.OnClick();
        Assert.Equal(new[] { TapOutcome.Young }, youngTold);
    }

    [Fact]
    public void A_tapped_animal_left_alone_calms_down_one_stage_every_two_seconds()
    {
        var farm = StartFarm(1f);
        var animal = farm.Animals(0)[0];
        var animations = animal.GetAnimalAnimations()!;
        var health = animal.GetHealth()!;
        animal.OnClick();
        // The second tap comes 1.5 s after the first. Had it not restarted the wait, the look 1.9
        // s later would already find First_Tap.
        Run(1.5f);
        animal.OnClick();   // a tap restarts the wait
        Assert.Equal(("Second_Tap", 1), (animations.GetCurrentState()!.animationName, health.currentHealth));

        // Looked at just before and just after each 2 s mark since the last tap.
        var seen = new List<(string, int)>();
        // Added up, the looks fall at 1.9, 2.1, 3.9, 4.1, 5.9 and 6.1 s. The last pair shows that
        // health stops rising at 3.
        foreach (float wait in new[] { 1.9f, 0.2f, 1.8f, 0.2f, 1.8f, 0.2f })
        {
            Run(wait);
            seen.Add((animations.GetCurrentState()!.animationName, health.currentHealth));
        }
        Assert.Equal(new[]
        {
            ("Second_Tap", 1), ("First_Tap", 2),
            ("First_Tap", 2), ("Idle_A", 3),
            ("Idle_A", 3), ("Idle_A", 3),
        }, seen);
        Assert.Equal("Idle_A", animations.GetAnimator()!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Damage_that_truncates_to_zero_only_restarts_the_calm_down()
    {
        var farm = StartFarm(0.9f);
        var animal = farm.Animals(0)[0];
        // Five taps of 0.9 add up to 4.5, more than the health of 3, so the test would fail if
        // fractions were carried over.
        for (int i = 0; i < 5; i++) animal.OnClick();
        Assert.Equal(3, animal.GetHealth()!.currentHealth);
        Assert.Null(animal.GetPrevState());
    }

    [Fact]
    public void A_blasted_animal_ignores_further_taps_and_never_leaves_young_twice()
    {
        var farm = StartFarm(3f, prod: 2f);
        var animal = farm.Animals(0)[0];
        animal.OnClick();
        // Young join the yard's list within OnClick, so the count is already final here.
        int afterFirst = farm.Animals(0).Count;
        animal.OnClick();
        animal.OnClick();
        Assert.Equal(afterFirst, farm.Animals(0).Count);
        Assert.Equal(3 - 1 + 2, afterFirst);
    }

    [Theory]
    [InlineData(2f, 2)]
    [InlineData(0f, 0)]
    public void The_last_tap_leaves_as_many_young_as_production_says(float prod, int young)
    {
        var farm = StartFarm(3f, prod);
        var animal = farm.Animals(0)[0];
        // Read before the tap and compared with no frame in between, so the young have had no
        // chance to walk away.
        var pos = animal.Transform.Position;
        animal.OnClick();
        var created = farm.Yard(0).animalsCreator!.Chickens;
        Assert.Equal(young, created.Count);
        Assert.All(created, c =>
        {
            Assert.Equal(0, c.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber());
            Assert.Equal(pos, c.Transform.Position);
        });
        Frame();
        // Young animals ignore taps until they grow.
        foreach (var c in created) c.OnClick();
        // One answered tap of damage 3 would have taken this health to 0.
        Assert.All(created, c => Assert.Equal(3, c.GetHealth()!.currentHealth));
    }

    [Fact]
    public void Young_grow_into_the_first_adult_stage_after_the_grow_time()
    {
        var farm = StartFarm(3f, 1f);
        farm.Animals(0)[0].OnClick();
        var child = farm.Yard(0).animalsCreator!.Chickens[0];
        var upgrades = child.GetAnimalUpgrades()!;
        // The looks at 4.9 s and 5.1 s bracket a grow time of 5 s.
        Run(4.9f);
        Assert.Equal(0, upgrades.GetCurrentUpgrade()!.GetNumber());
        Run(0.2f);
        Assert.Equal(1, upgrades.GetCurrentUpgrade()!.GetNumber());
        Run(10f);   // adults stay where they are
        Assert.Equal(1, upgrades.GetCurrentUpgrade()!.GetNumber());
        // Growing has to switch the old stage's visual off as well as the new one on.
        Assert.True(upgrades.animalUpgrades[1].upgradeVisualTrans!.Object.ActiveSelf);
        Assert.False(upgrades.animalUpgrades[0].upgradeVisualTrans!.Object.ActiveSelf);
    }

    [Fact]
    public void Taps_in_a_locked_yard_do_nothing()
    {
        var farm = StartFarm(1f);
        var animal = farm.Animals(1)[0];
        animal.OnClick();
        Assert.Equal(3, animal.GetHealth()!.currentHealth);
    }

    [Fact]
    public void The_base_animal_only_logs_that_destroy_is_not_implemented()
    {
        var o = new SceneObject("plain");
        o.AddComponent<AnimalBase>().DestroyAnimal(true);
        Assert.True(Logs.Contains(LogLevel.Info, "DestroyAnimal not implemented"));
    }
}
