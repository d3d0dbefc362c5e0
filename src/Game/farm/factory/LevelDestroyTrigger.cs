using FarmFactory.Engine;

/// <summary>Removes an animal that falls out of the world, with no point and no goods.</summary>
public sealed class LevelDestroyTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != FarmLayers.AnimalTag) return;
        other.Object.GetComponent<AnimalBase>()?.DestroyAnimal(false);
    }
}
