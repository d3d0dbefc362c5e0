using System.Numerics;
using FarmFactory.Engine;

/// <summary>
/// An animal bumped into by this object stops and waits before walking on. Every animal carries one, so two
/// animals that meet both pause; the ones it touches are kept so its own walks can steer clear of them. On an
/// obstacle it stops the pen's walkers that run into it.
/// </summary>
public sealed class AnimalCollisions : Behaviour
{
    // Room for a crowded pen's neighbours from the start: the list never grows while the crowd jostles.
    [NotCloned] readonly List<AnimalBase> touching = new(16);
    [NotCloned] AnimalBase? own;

    protected override void OnCreated() => own = GetComponent<AnimalBase>();

    protected override void OnCollisionEnter(Collision collision) => Bump(collision.Object);

    // Walking animals are kinematic triggers: two of them meet as an overlap, not as a contact.
    protected override void OnTriggerEnter(Collider other) => Bump(other.AttachedRigidbody?.Object ?? other.Object);

    protected override void OnTriggerExit(Collider other) => Part(other.AttachedRigidbody?.Object ?? other.Object);

    protected override void OnCollisionExit(Collision collision) => Part(collision.Object);

    protected override void OnDisabled() => touching.Clear();

    void Bump(SceneObject other)
    {
        if (other == Object || other.Tag != FarmLayers.AnimalTag) return;
        var animal = other.GetComponent<AnimalBase>();
        if (animal == null) return;
        if (own != null && !touching.Contains(animal)) touching.Add(animal);
        // Only two animals of the pen stop each other, and an obstacle stops only the pen's animals: one thrown out
        // (flying, or walking to the factory) keeps going, and one that a script moves (a flight, a knock, a daze)
        // is left to it.
        if ((own != null && !own.GetIsInYard()) || !animal.GetIsInYard()) return;
        var ai = animal.GetAnimalAI();
        if (ai != null && ai.currentBehaviourType == AnimalAI.BEHAVIOUR_TYPE.WALK_AROUND)
            ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.BEFORE_WALK_DELAY;
    }

    void Part(SceneObject other)
    {
        for (int i = touching.Count - 1; i >= 0; i--)
            if (!touching[i].IsAlive || touching[i].Object == other) touching.RemoveAt(i);
    }

    /// <summary>True when a walk from <paramref name="from"/> towards <paramref name="to"/> runs into an animal of the pen this one touches.</summary>
    public bool IsBlockedTowards(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        for (int i = touching.Count - 1; i >= 0; i--)
        {
            var other = touching[i];
            if (!other.IsAlive || !other.Object.ActiveInHierarchy) { touching.RemoveAt(i); continue; }
            if (!other.GetIsInYard() || other.GetIsBlasted()) continue;
            var p = other.Transform.Position;
            if (dx * (p.X - from.X) + dz * (p.Z - from.Z) > 1e-4f) return true;
        }
        return false;
    }
}
