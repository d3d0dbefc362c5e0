/*
 * Follows goods through a yard's factory: the entrance takes an animal, which adds a progress
 * point and a queued item; the queue releases items at an interval; an item rides the conveyor and
 * gives way to an income label, and the label pays its coins on arrival. Tests join this chain at
 * different points, by queueing eggs, creating a label or calling TakeAnimal. They run two frames
 * after building, so that the yards are set up before anything is asked of them.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class FactoryTests : FarmTest
{
    FarmFixture StartFarm()
    {
        var farm = new FarmFixture();
        farm.Build();
        Frame();
        Frame();
        return farm;
    }

    /// <summary>
    /// Counts active goods only; the pool also holds inactive ones, which would hide a release.
    /// </summary>
    int Items() => W.FindObjectsOfType<AnimalItem>().Count;

    // Goods and labels go back to the pool: inactive rather than destroyed.
    static bool Gone(Component c) => !c.IsAlive || !c.Object.ActiveInHierarchy;

    [Fact]
    public void Queued_items_leave_one_per_interval()
    {
        var farm = StartFarm();
        var factory = farm.Yard(0).factory!;
        for (int i = 0; i < 3; i++) factory.AddFactoryQueueWithItem(farm.Egg);

        var released = new List<int>();
        for (int frame = 1; frame <= 200; frame++)
        {
            int before = Items();
            Frame(1f / 50f);
            if (Items() > before) released.Add(frame);
        }
        // About 1 s apart at 50 frames a second: the frame that crosses zero releases, its overshoot counts towards the next.
        Assert.Equal(3, released.Count);
        // The slack of two frames is for float sums: fifty steps of 0.02 s may stop a hair short
        // of one second.
        Assert.InRange(released[0], 50, 52);
        Assert.InRange(released[1] - released[0], 50, 52);
        Assert.InRange(released[2] - released[1], 50, 52);
        Assert.Empty(factory.itemsQueues);
    }

    // A long backlog at the farm's own pace (a good every 0.3 s): a frame that ends past an item's time must neither
    // wait for the next frame nor drop the time it ran over, or a slow machine earns less.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_backlog_turns_into_goods_and_coins_at_the_same_pace_at_any_frame_rate(int fps)
    {
        var farm = new FarmFixture((o, _) => o.QueueDuration = 0.3f);
        farm.Build();
        Frame();
        Frame();
        var factory = farm.Yard(0).factory!;
        for (int i = 0; i < 40; i++) factory.AddFactoryQueueWithItem(farm.Egg);

        // 6.15 s is 20.5 intervals of 0.3 s, so the check for 20 released goods sits half an
        // interval from the 20th and the 21st release and rounding of the frame count can't tip
        // it.
        for (int i = 0, n = (int)MathF.Round(6.15f * fps); i < n; i++) Frame(1f / fps);
        Assert.Equal(20, 40 - factory.itemsQueues.Count);
        // The first eight have ridden the belt and flown to the counter, 7 coins each.
        Assert.Equal(8 * 7, farm.Coins.Count);
    }

    [Fact]
    public void Goods_ride_the_conveyor_and_coins_arrive_with_the_label()
    {
        var farm = StartFarm();
        var factory = farm.Yard(0).factory!;
        factory.AddFactoryQueueWithItem(farm.Egg);
        RunUntil(() => Items() == 1, 2f, "the item");
        var item = W.FindObjectOfType<AnimalItem>()!;
        // The end of the belt, read from the path's third point, to compare with the item's place
        // when its label shows up.
        var last = factory.conveyerItemsMovePathTrans!.GetChild(2).Position;

        RunUntil(() => W.FindObjectOfType<GuiIncomeMoney>() != null, 5f, "the income label");
        Assert.True(Vector3.Distance(item.Transform.Position, last) < 0.5f);
        var label = W.FindObjectOfType<GuiIncomeMoney>()!;
        // The amount is the price the fixture gives the egg.
        Assert.Equal("+7", label.valueLabel!.Text);
        Assert.Equal(0, farm.Coins.Count);   // not yet: only on arrival

        RunUntil(() => Gone(label), 5f, "the label to arrive");
        Assert.Equal(7, farm.Coins.Count);
        Run(0.2f);
        Assert.True(Gone(item));
    }

    [Fact]
    public void A_second_send_of_the_same_label_is_ignored()
    {
        var farm = StartFarm();
        var label = farm.Scene.IncomeSpawner.CreateIncomeMoney(5)!;
        // The label pays its amount once even after this send by hand: 5 coins, not 10.
        label.SendByPath(farm.Scene.IncomeSpawner.incomeMoneyMovePath!);
        RunUntil(() => Gone(label), 5f, "the label to arrive");
        Assert.Equal(5, farm.Coins.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_entrance_swallows_an_animal_once_and_ignores_untagged_or_plain_objects(bool suction)
    {
        var farm = StartFarm();
        var yard = farm.Yard(0);
        var entrance = yard.factory!.entranceTrigger!;
        var animal = farm.Animals(0)[0];
        // Without an animator that knows the suction state the animal is taken at once.
        if (!suction) animal.GetAnimalAnimations()!.SetAnimator(null);

        // The stray carries the right tag but no animal component; the rock below has neither.
        // Both must pass through without a point or a queued item.
        var stray = new SceneObject("stray") { Tag = "Animal" };
        entrance.TakeAnimal(stray);
        entrance.TakeAnimal(new SceneObject("rock"));
        entrance.TakeAnimal(animal.Object);
        // The repeat comes while the suction is still running or, without an animator, right after
        // the animal was taken. Neither may count it twice.
        entrance.TakeAnimal(animal.Object);

        if (suction)
        {
            Assert.Equal("Zasos", animal.GetAnimalAnimations()!.GetCurrentState()!.animationName);
            Assert.Equal(0, yard.levelProgress!.curPoints);
            // Stops 0.05 s before the suction ends, then steps past it: the point is given at the
            // end of the animation, not at its start.
            Run(FarmBuilder.SuctionLength - 0.05f);
            Assert.Equal(0, yard.levelProgress!.curPoints);
            Run(0.1f);
            // A third try, after the swallow is complete, must not add a point either.
            entrance.TakeAnimal(animal.Object);
        }
        Assert.Equal(1, yard.levelProgress!.curPoints);
        // The item is still waiting, as less than one release interval has passed since the
        // swallow.
        Assert.Single(yard.factory.itemsQueues);
        Assert.Same(farm.Egg, yard.factory.itemsQueues[0].animalItemData);
        Assert.DoesNotContain(animal, farm.Animals(0));
    }

    [Fact]
    public void An_animal_half_way_into_a_yard_that_gets_hidden_is_swallowed_once_it_is_back()
    {
        var farm = StartFarm();
        var yard = farm.Yard(0);
        var animal = farm.Animals(0)[0];
        yard.factory!.entranceTrigger!.TakeAnimal(animal.Object);
        // Hidden before a single frame has run, so the whole suction is still ahead when the yard
        // returns. That is why the second wait covers its full length.
        yard.Object.SetActive(false);
        Run(1f);
        Assert.Equal(0, yard.levelProgress!.curPoints);
        yard.Object.SetActive(true);
        Run(FarmBuilder.SuctionLength + 0.05f);
        Assert.Equal(1, yard.levelProgress!.curPoints);
        Assert.DoesNotContain(animal, farm.Animals(0));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_yard_off_screen_keeps_making_goods_and_takes_in_the_animals_on_their_way(int fps)
    {
        var farm = StartFarm();
        float dt = 1f / fps;
        // The switch to the next yard further down needs a camera that is free to move, so the
        // opening trip has to end first.
        RunUntil(() => farm.Scene.Levels.IsCanReplaceCamera, 1f, "the first camera trip");
        var yard = farm.Yard(0);
        var factory = yard.factory!;
        for (int i = 0; i < 3; i++) factory.AddFactoryQueueWithItem(farm.Egg);
        // One animal out of the pen and far from the mouth, as a thrown one is on its walk.
        var leaver = farm.Animals(0)[0];
        // Flag, behaviour and physics are set together to copy the state of an animal on its way
        // out: not counted in the pen, not wandering, not pushed about by the physics.
        leaver.SetIsInYard(false);
        leaver.GetAnimalAI()!.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED;
        leaver.GetPhysicsSwitcher()!.SetPhysicsEnabled(false, false);
        leaver.Transform.Position = yard.Transform.Position + new Vector3(-6f, 0f, -6f);

        farm.Scene.Switchers.SwitchRight();
        Run(1f, dt);
        Assert.False(yard.Object.ActiveInHierarchy);
        Assert.DoesNotContain(leaver, farm.Animals(0));
        // The animal stood six units off on both axes, yet it is already counted: hiding the yard
        // takes it in without waiting for its walk.
        Assert.Equal(1, yard.levelProgress!.curPoints);

        // Four eggs at 7 coins each reach the counter while another yard is on screen.
        for (float t = 0f; t < 15f && farm.Coins.Count < 28; t += dt) Frame(dt);
        Assert.Equal(28, farm.Coins.Count);
        Assert.Empty(factory.itemsQueues);
        Assert.Same(farm.Yard(1), farm.Scene.Levels.GetCurrentLevel());
        // The point went to the yard the animal came from, not to the one on screen.
        Assert.Equal(0, farm.Yard(1).levelProgress!.curPoints);
    }

    [Fact]
    public void The_pump_runs_while_items_wait()
    {
        // The smallest controller that will do: the pump flag and one state without a clip, since
        // the test reads only the flag.
        var pump = new AnimatorController().AddParameter(LevelFactory.PumpBool, AnimatorParameterType.Bool);
        pump.AddLayer("Base").AddState("Idle", null);
        var farm = new FarmFixture();
        var factoryTemplate = farm.Yards[0].Transform.Find("Factory")!.Object;
        var animator = factoryTemplate.AddComponent<Animator>();
        animator.Controller = pump;
        // Set on the template before Build, because the yard in the scene is a copy. The copy has
        // its own animator, and only that one shows the pump's state.
        factoryTemplate.GetComponent<LevelFactory>()!.factoryAnimator = animator;
        farm.Build();
        Frame();
        Frame();
        var factory = farm.Yard(0).factory!;
        var live = factory.factoryAnimator!;
        Assert.NotSame(animator, live);
        Assert.False(live.GetBool(LevelFactory.PumpBool));

        factory.AddFactoryQueueWithItem(farm.Egg);
        factory.AddFactoryQueueWithItem(farm.Egg);
        Frame();
        Assert.True(live.GetBool(LevelFactory.PumpBool));
        // The first egg leaves after about 1 s and the second after about 2 s, so at 1.5 s one is
        // gone and one waits; a second later the queue is empty.
        Run(1.5f);
        Assert.True(live.GetBool(LevelFactory.PumpBool));   // one still waiting
        Run(1f);
        Assert.Empty(factory.itemsQueues);
        Assert.False(live.GetBool(LevelFactory.PumpBool));
    }
}
