using FarmFactory.Engine;

/// <summary>An animal bumped into by this object stops and waits before walking on.</summary>
public sealed class AnimalCollisions : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Object;
        if (other.Tag != "Animal") return;
        var ai = other.GetComponent<AnimalBase>()?.GetAnimalAI();
        if (ai != null) ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.BEFORE_WALK_DELAY;
    }
}
