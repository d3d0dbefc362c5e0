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

        var level = animal.GetLevel();
        var factory = level?.factory;
        var itemData = animal.GetAnimalUpgrades()?.GetCurrentUpgrade()?.GetAnimalItemData();
        var progress = level?.levelProgress;

        void Swallowed()
        {
            FarmStats.Swallowed++;
            SoundPlayer.PlaySoundFx(FarmSounds.Suck);
            progress?.AddPoints(1);
            if (factory != null && itemData != null) factory.AddFactoryQueueWithItem(itemData);
            animal.DestroyAnimal(false);
        }

        var suction = animal.statesSetup.suction;
        var animations = animal.GetAnimalAnimations();
        // Without a playable suction state the animal is still taken, at once.
        if (animations == null || !animations.CanPlay(suction)) Swallowed();
        else animations.SetAnimationByState(suction, Swallowed, false);
    }
}
