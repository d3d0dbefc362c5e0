using System.Numerics;
using FarmFactory.Engine;
using Main.SoundSystem;

/// <summary>How an animal reacts to a neighbour's blast: a physics knock, or a trip to the factory.</summary>
public sealed class ExplosiveBounceAffector : Behaviour
{
    public PhysicsSwitcher? physicsSwitcher;
    public MoveToTransform? moveToTransform;
    public AnimalBase? animalBase;
    public float flySpeed = 15f;
    readonly float launchAutocompleteInTime = 0.6f;
    readonly int affectForce = 500;
    // The daze after a knock is counted here, not by a routine: a routine per knock was garbage on every blast.
    [NotCloned] bool dazing;
    [NotCloned] float dazeEnd;
    [NotCloned] Level? throwLevel;
    [NotCloned] Vector3 landingPoint;
    [NotCloned] Action? onLanded;
    [NotCloned] readonly List<Vector3> factoryPath = new(32);

    protected override void OnCreated()
    {
        onLanded = () => { if (throwLevel != null) WalkToFactory(throwLevel); };
        animalBase = GetComponent<AnimalBase>() ?? animalBase;
        physicsSwitcher ??= GetComponent<PhysicsSwitcher>();
        moveToTransform ??= GetComponent<MoveToTransform>();
    }

    public PhysicsSwitcher? GetPhysicsSwitcher() => physicsSwitcher;

    public void ThrowWithPhysics(Vector3 epicenterPos, float duration)
    {
        // An animal already on its way to the factory keeps walking there.
        if (animalBase != null && !animalBase.GetIsInYard()) return;
        physicsSwitcher?.SetPhysicsEnabled(true, false);
        physicsSwitcher?.SetIsSolid(true, false);
        var ai = animalBase?.GetAnimalAI();
        if (ai != null) ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED;
        var rb = physicsSwitcher?.GetRigidbody();
        var away = Transform.Position - epicenterPos;
        if (rb != null && away.LengthSquared() > 1e-12f) rb.AddForce(Vector3.Normalize(away) * affectForce);
        dazing = true;
        dazeEnd = Time.Now + launchAutocompleteInTime;
    }

    protected override void OnTick()
    {
        // The same frame a timed wait would resume on: the first whose scaled time reaches the end.
        if (!dazing || Time.Now < dazeEnd - 1e-6f) return;
        dazing = false;
        var ai = animalBase?.GetAnimalAI();
        if (ai != null && animalBase!.GetIsInYard()) ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.CONFUSED;
        physicsSwitcher?.SetRotationEuler(Vector3.Zero);
    }

    public void ThrowOutFromArea() => ThrowOutFromArea(Transform.Position - Transform.Forward);

    /// <summary>Sends the animal to the factory; <paramref name="epicenterPos"/> is used if it cannot land outside the pen.</summary>
    public void ThrowOutFromArea(Vector3 epicenterPos)
    {
        if (moveToTransform == null) { Log.Info("MoveToTransform missed!"); return; }
        if (animalBase == null) { Log.Info("AnimalBase missed!"); return; }
        if (animalBase.GetAnimalUpgrades()?.GetCurrentUpgrade()?.GetNumber() == 0 || !animalBase.GetIsInYard()) return;

        var level = animalBase.GetLevel();
        var nodes = level?.GetThrowLandingNodes();
        if (nodes == null || nodes.Count == 0)
        {
            // Nowhere to land outside the pen: knock it like an uncrowded blast would.
            ThrowWithPhysics(epicenterPos, 0f);
            return;
        }

        physicsSwitcher?.SetIsSolid(false, false);
        physicsSwitcher?.SetPhysicsEnabled(false, false);
        var landing = nodes[GameRandom.Range(0, nodes.Count)].GetWorldPosition();
        animalBase.SetIsInYard(false);
        FarmStats.ThrownOut++;
        dazing = false;
        // The flight owns the animal: a wander walk left running would pull it back towards the pen.
        var ai = animalBase.GetAnimalAI();
        if (ai != null) ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED;
        (ai?.GetMoveByPositionsPath() ?? GetComponent<MoveByPositionsPath>())?.StopMove();
        throwLevel = level;
        landingPoint = landing;
        moveToTransform.StartMoveToPoint(landing, flySpeed, onLanded);
    }

    void WalkToFactory(Level level)
    {
        SoundPlayer.PlaySoundFx(FarmSounds.Thud);
        var ai = animalBase?.GetAnimalAI();
        if (ai != null) ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED;
        // The flight ends within its arrival distance, still in the air; the walk keeps its height, so stand on the node.
        Transform.Position = landingPoint;
        var entrance = level.factory?.GetEntranceTrigger();
        if (entrance == null) return;
        var position = Transform.Position;
        var goal = entrance.Transform.Position;
        var path = level.GetPathToPoint(position, goal, factoryPath);
        if (path.Count == 0)
        {
            // Landing on the entrance's own node is a path of no steps, not a missing one.
            var grid = level.gridOfNodes;
            if (grid?.nodeArray == null || grid.GetNodeFromWorldPosition(position, true) != grid.GetNodeFromWorldPosition(goal, true))
                Log.Info("No path found!");
            // Straight to the entrance: the path mover would otherwise resume its last wander walk, back into the pen.
            path.Add(goal);
        }
        // The mover treats the first point as where it stands, so lead with the animal's own position.
        path.Insert(0, position);
        physicsSwitcher?.DisableRotateTween();
        var mover = ai?.GetMoveByPositionsPath() ?? GetComponent<MoveByPositionsPath>();
        if (mover == null) return;
        mover.SetMovePath(path);
        mover.ResetMoveIndex();
        mover.StartMove(null, true);
    }

    // A daze is not ended by a hidden yard: ended, the animal stayed under script control for good once back on
    // screen. Kept, it finishes on the first frame back.

    public void ResetForReuse()
    {
        dazing = false;
        throwLevel = null;
        factoryPath.Clear();
    }
}
