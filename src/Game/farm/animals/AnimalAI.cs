using System.Numerics;
using FarmFactory.Engine;

/// <summary>What an animal does on its own: stand, wait, wander between spawn-zone points, recover.</summary>
public sealed class AnimalAI : Behaviour
{
    public enum BEHAVIOUR_TYPE { STAND = 0, BEFORE_WALK_DELAY = 1, WALK_AROUND = 2, CONFUSED = 3, SCRIPT_CONTROLLED = 4 }

    public AnimalBase? animalBase;
    public PhysicsSwitcher? physicsSwitcher;
    public MoveByPositionsPath? moveByPositionsPath;
    public AnimalCollisions? animalCollisions;
    public BEHAVIOUR_TYPE currentBehaviourType = BEHAVIOUR_TYPE.WALK_AROUND;
    public float standTime = 2.2f;
    public float confuseTime = 1.5f;
    const int WalkTries = 6;
    /// <summary>Units a second a kinematic animal left above the ground drops back to it.</summary>
    const float SettleSpeed = 6f;
    /// <summary>Height over what it stands on that is left alone.</summary>
    const float GroundTolerance = 0.25f;
    /// <summary>How far above its feet the look for something solid under it starts.</summary>
    const float SupportProbe = 0.1f;
    [NotCloned] Timer? standTimer;
    [NotCloned] Timer? confuseTimer;
    [NotCloned] readonly List<Vector3> walkPath = new(2);
    [NotCloned] Action? onWalkFinished;
    [NotCloned] BEHAVIOUR_TYPE initialBehaviourType;
    [NotCloned] bool settling;

    /// <summary>Sets the animal wandering again after its wait: one delegate per animal, for flights that end in the pen.</summary>
    public Action BackToWander => onWalkFinished ??= () => currentBehaviourType = BEHAVIOUR_TYPE.BEFORE_WALK_DELAY;

    protected override void OnCreated()
    {
        animalBase ??= GetComponent<AnimalBase>();
        physicsSwitcher ??= GetComponent<PhysicsSwitcher>();
        moveByPositionsPath ??= GetComponent<MoveByPositionsPath>();
        animalCollisions ??= GetComponent<AnimalCollisions>();
        onWalkFinished ??= () => currentBehaviourType = BEHAVIOUR_TYPE.BEFORE_WALK_DELAY;
        initialBehaviourType = currentBehaviourType;
    }

    public void ResetForReuse()
    {
        currentBehaviourType = initialBehaviourType;
        settling = false;
        standTimer?.Reload();
        confuseTimer?.Reload();
        walkPath.Clear();
    }

    protected override void OnStart()
    {
        standTimer = new Timer(standTime);
        confuseTimer = new Timer(confuseTime);
    }

    public void SetCurrentBehaviourType(BEHAVIOUR_TYPE type) => currentBehaviourType = type;
    public BEHAVIOUR_TYPE GetCurrentBehaviourType() => currentBehaviourType;
    public MoveByPositionsPath? GetMoveByPositionsPath() => moveByPositionsPath;

    protected override void OnTick()
    {
        var creator = animalBase?.GetAnimalsCreator();
        if (creator == null) return;
        var level = creator.GetLevel();
        if (level?.levelLocker != null && level.levelLocker.isLocked) return;
        standTimer ??= new Timer(standTime);
        confuseTimer ??= new Timer(confuseTime);
        float dt = Time.DeltaTime;
        if (currentBehaviourType != BEHAVIOUR_TYPE.SCRIPT_CONTROLLED) SettleToGround(level, dt);

        switch (currentBehaviourType)
        {
            case BEHAVIOUR_TYPE.STAND:
                moveByPositionsPath?.StopMove();
                break;
            case BEHAVIOUR_TYPE.BEFORE_WALK_DELAY:
                moveByPositionsPath?.StopMove();
                standTimer.Update(dt);
                if (standTimer.IsFinish())
                {
                    currentBehaviourType = BEHAVIOUR_TYPE.WALK_AROUND;
                    standTimer.Reload();
                }
                break;
            case BEHAVIOUR_TYPE.WALK_AROUND:
                WalkAround(level);
                break;
            case BEHAVIOUR_TYPE.CONFUSED:
                moveByPositionsPath?.StopMove();
                confuseTimer.Update(dt);
                if (confuseTimer.IsFinish())
                {
                    physicsSwitcher?.SetRotationEuler(Vector3.Zero);
                    currentBehaviourType = BEHAVIOUR_TYPE.WALK_AROUND;
                    confuseTimer.Reload();
                }
                break;
            case BEHAVIOUR_TYPE.SCRIPT_CONTROLLED:
                break;
            default:
                Log.Error("BEHAVIOUR_TYPE Error!");
                break;
        }
    }

    /// <summary>
    /// The solver can leave a body on top of another; once its physics is off it kept that height, since walks move
    /// only x and z, and floated over the pen without ever reaching a walk's end (judged in three axes). It drops
    /// onto the first solid thing under it (a block, the floor); another animal's back does not hold it.
    /// </summary>
    void SettleToGround(Level? level, float dt)
    {
        if (physicsSwitcher == null || physicsSwitcher.GetIsPhysicsEnabled()) return;
        float ground = level?.Transform.Position.Y ?? 0f;
        var p = Transform.Position;
        if (!settling && p.Y <= ground + GroundTolerance) return;
        float below = ground;
        if (Physics.Raycast(p + new Vector3(0f, SupportProbe, 0f), -Vector3.UnitY, out var hit, p.Y - ground + SupportProbe,
                ~FarmLayers.Mask(FarmLayers.Animals), QueryTriggers.Ignore))
            below = MathF.Max(ground, hit.Point.Y);
        // The tolerance decides whether to drop at all; a drop, once started, lands.
        settling = settling ? p.Y > below : p.Y > below + GroundTolerance;
        if (!settling) return;
        p.Y = MathF.Max(below, p.Y - SettleSpeed * dt);
        Transform.Position = p;
        settling = p.Y > below;
    }

    /// <summary>
    /// Of a few open points of the pen, the one farthest from the other animals: the crowd keeps a little apart, so
    /// each animal can be tapped on its own instead of the pen's middle filling with one heap of them.
    /// </summary>
    Vector3 SpreadOutTarget(Level level)
    {
        var best = Vector3.Zero;
        float bestRoom = -1f;
        var others = animalBase?.GetAnimalsCreator()?.AllAnimals;
        for (int i = 0; i < WalkTries; i++)
        {
            var candidate = level.GetGridRandomSpawnZoneNodePos();
            if (candidate == Vector3.Zero) continue;
            if (animalCollisions != null && animalCollisions.IsBlockedTowards(Transform.Position, candidate)) continue;
            float room = RoomAt(candidate, others);
            if (room > bestRoom)
            {
                bestRoom = room;
                best = candidate;
            }
        }
        return best;
    }

    // Squared ground distance to the nearest other animal (or where it is walking to).
    float RoomAt(Vector3 point, List<AnimalBase>? others)
    {
        if (others == null) return float.MaxValue;
        float nearest = float.MaxValue;
        for (int i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (other == animalBase || other == null || !other.IsAlive) continue;
            var at = other.Transform.Position;
            if (other.GetAnimalAI()?.moveByPositionsPath is { } m && m.GetIsMoving()) at = m.GetTargetPosition();
            float dx = at.X - point.X, dz = at.Z - point.Z;
            nearest = MathF.Min(nearest, dx * dx + dz * dz);
        }
        return nearest;
    }

    void WalkAround(Level? level)
    {
        var mover = moveByPositionsPath;
        if (mover == null) return;
        if (mover.GetIsMoving())
        {
            // Walking on would push into an animal it already touches: stop and wait, as after a bump.
            if (animalCollisions != null && animalCollisions.IsBlockedTowards(Transform.Position, mover.GetTargetPosition()))
            {
                mover.StopMove();
                currentBehaviourType = BEHAVIOUR_TYPE.BEFORE_WALK_DELAY;
                return;
            }
            if (!mover.GetIsOnGround() || physicsSwitcher == null) return;
            var euler = physicsSwitcher.GetRotationEuler();
            if (euler.X == 0f && euler.Z == 0f) return;
            physicsSwitcher.SetRotationEuler(new Vector3(0f, euler.Y, 0f));
            return;
        }
        if (level == null) return;
        var target = SpreadOutTarget(level);
        if (target == Vector3.Zero) return;
        if (animalCollisions != null && animalCollisions.IsBlockedTowards(Transform.Position, target))
        {
            currentBehaviourType = BEHAVIOUR_TYPE.BEFORE_WALK_DELAY;
            return;
        }
        walkPath.Clear();
        walkPath.Add(Transform.Position);
        walkPath.Add(target);
        // The same list object keeps its index in the mover, so rewind it for the new walk.
        mover.SetMovePath(walkPath);
        mover.ResetMoveIndex();
        mover.StartMove(onWalkFinished, false);
    }
}
