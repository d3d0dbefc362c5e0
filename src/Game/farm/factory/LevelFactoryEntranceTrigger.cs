using FarmFactory.Engine;
using Main.SoundSystem;

/// <summary>The factory's mouth: an animal walking in is sucked in and becomes goods and progress.</summary>
public sealed class LevelFactoryEntranceTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => TakeAnimal(other.Object);

    public void TakeAnimal(SceneObject obj)
    {
        if (obj.Tag != FarmLayers.AnimalTag) return;
        var animal = obj.GetComponent<AnimalBase>();
        if (animal == null || !animal.TryMarkSwallowed()) return;

        // What it turns into is decided as it goes in; the animal keeps it until the suction ends.
        var level = animal.GetLevel();
        animal.SetSwallowing(level, animal.GetAnimalUpgrades()?.GetCurrentUpgrade()?.GetAnimalItemData());

        var suction = animal.statesSetup.suction;
        var animations = animal.GetAnimalAnimations();
        // Without a playable suction state the animal is still taken, at once.
        if (animations == null || !animations.CanPlay(suction)) Swallowed(animal);
        else animations.SetAnimationByState(suction, animal.SwallowedAction, false);
    }

    /// <summary>Takes an animal without its walk or suction; one already being sucked in ends its swallow now.</summary>
    public static void SwallowAtOnce(AnimalBase animal)
    {
        if (animal.TryMarkSwallowed())
            animal.SetSwallowing(animal.GetLevel(), animal.GetAnimalUpgrades()?.GetCurrentUpgrade()?.GetAnimalItemData());
        Swallowed(animal);
    }

    /// <summary>The suction has ended: a point for the yard, an item for its factory, and the animal goes.</summary>
    public static void Swallowed(AnimalBase animal)
    {
        var (level, itemData) = animal.GetSwallowing();
        var factory = level?.factory;
        FarmStats.Swallowed++;
        SoundPlayer.PlaySoundFx(FarmSounds.Suck);
        level?.levelProgress?.AddPoints(1);
        if (factory != null && itemData != null) factory.AddFactoryQueueWithItem(itemData);
        animal.DestroyAnimal(false);
    }
}
