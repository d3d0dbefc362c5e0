using System.Numerics;
using FarmFactory.Engine;

public interface IAnimal
{
    void DestroyAnimal(bool _withChildsSpawn);
    void OnClick();
}

public enum ACTION_TYPE { STAND = 0, WALK = 1 }

/// <summary>How an animal answered a tap: a young one only notices it, an adult takes the damage or blasts.</summary>
public enum TapOutcome { Young, Hit, Blast }

/// <summary>A chicken, sheep or cow of a yard: taps, blast and young.</summary>
public class AnimalBase : Behaviour, IAnimal, IPoolable
{
    [Serializable]
    public sealed class State
    {
        public string animationName = "None";
        public ACTION_TYPE actionType = ACTION_TYPE.STAND;

        public State() { }
        public State(string animationName, ACTION_TYPE actionType)
        {
            this.animationName = animationName;
            this.actionType = actionType;
        }

        public string GetAnimationName() => animationName;
        public ACTION_TYPE GetActionType() => actionType;
    }

    [Serializable]
    public sealed class StatesSetup
    {
        public State idle = new("Idle_A", ACTION_TYPE.STAND);
        public State walk = new("Walk", ACTION_TYPE.WALK);
        public State firstTap = new("First_Tap", ACTION_TYPE.STAND);
        public State secondTap = new("Second_Tap", ACTION_TYPE.STAND);
        public State thirdTap = new("Third_tap", ACTION_TYPE.STAND);
        public State suction = new("Zasos", ACTION_TYPE.STAND);

        public State Idle { get => idle; set => idle = value; }
        public State Walk { get => walk; set => walk = value; }
        public State FirstTap { get => firstTap; set => firstTap = value; }
        public State SecondTap { get => secondTap; set => secondTap = value; }
        public State ThirdTap { get => thirdTap; set => thirdTap = value; }
        public State Suction { get => suction; set => suction = value; }
    }

    [NotCloned] protected AnimalAnimations? animationsManager;
    [NotCloned] protected AnimalUpgrades? animalUpgrades;
    [NotCloned] protected AnimalAI? animalAI;
    [NotCloned] protected Health? health;
    [NotCloned] protected ExplosiveSpawner? explosiveSpawner;
    [NotCloned] protected ExplosiveBounceAffector? explosiveBounceAffector;
    [NotCloned] protected PhysicsSwitcher? physicsSwitcher;
    [NotCloned] protected MoveToTransform? moveToTransform;

    public PunchScaler? punchScaler;
    public StatesSetup statesSetup = new();

    protected bool isInYard = true;
    protected AnimalsCreator? animalsCreator;
    protected bool isChildsSpawned;
    protected State? prevState;

    /// <summary>Set when the last tap set off the blast; the animal is leaving and takes no more taps.</summary>
    [NotCloned] protected bool isBlasted;
    /// <summary>Set when the factory entrance took the animal, so it is swallowed once.</summary>
    [NotCloned] bool isSwallowed;

    /// <summary>Every tap the animal answers, after its state has changed; the look and feel hang on this.</summary>
    [field: NotCloned] public event Action<AnimalBase, TapOutcome>? Tapped;

    protected override void OnCreated()
    {
        TakePose();
        animationsManager = GetComponent<AnimalAnimations>();
        animalUpgrades = GetComponent<AnimalUpgrades>();
        animalAI = GetComponent<AnimalAI>();
        health = GetComponent<Health>();
        explosiveSpawner = GetComponent<ExplosiveSpawner>();
        explosiveBounceAffector = GetComponent<ExplosiveBounceAffector>();
        physicsSwitcher = GetComponent<PhysicsSwitcher>();
        moveToTransform = GetComponent<MoveToTransform>();
        // Made with the animal (a pooled copy is made ahead), not at its first swallow.
        swallowedAction = () => LevelFactoryEntranceTrigger.Swallowed(this);
    }

    public virtual void DestroyAnimal(bool _withChildsSpawn) => Log.Info("DestroyAnimal not implemented");

    public virtual void OnClick()
    {
        if (isBlasted || !isInYard || isSwallowed) return;
        var level = GetLevel();
        if (level?.levelLocker != null && level.levelLocker.isLocked) return;

        animationsManager?.ReloadBlownAwayTimer();
        if (animalUpgrades?.GetCurrentUpgrade()?.GetNumber() == 0)
        {
            Tapped?.Invoke(this, TapOutcome.Young);
            return;
        }
        if (health == null) return;
        FarmStats.Taps++;

        int max = health.maxHealth;
        health.DealDamage(GetTapDamage());
        int cur = health.currentHealth;

        if (max * 0.33f >= cur)
        {
            var third = statesSetup.thirdTap;
            animationsManager?.SetAnimationByState(third, null, false);
            if (third == prevState) punchScaler?.Scale();
            prevState = third;
            isBlasted = true;
            FarmStats.Blasts++;
            explosiveSpawner?.SpawnExplosion();
            DestroyAnimal(true);
            Tapped?.Invoke(this, TapOutcome.Blast);
            return;
        }

        State state;
        if (max * 0.66f >= cur) state = statesSetup.secondTap;
        else if (max * 0.99f >= cur) state = statesSetup.firstTap;
        else
        {
            Tapped?.Invoke(this, TapOutcome.Hit);
            return;
        }

        if (state == prevState) punchScaler?.Scale();
        prevState = state;
        animationsManager?.SetAnimationByState(state, null, false);
        Tapped?.Invoke(this, TapOutcome.Hit);
    }

    /// <summary>How far the taps have brought the animal towards its blast: 0 untouched, 1 at the blast.</summary>
    public float GetBlastProgress()
    {
        if (health == null || health.maxHealth <= 0) return 0f;
        int max = health.maxHealth;
        // The blast comes at the largest whole health not above a third of the maximum.
        int blastAt = (int)MathF.Floor(max * 0.33f);
        float span = max - blastAt;
        return span <= 0f ? 1f : System.Math.Clamp((max - health.currentHealth) / span, 0f, 1f);
    }

    int GetTapDamage()
    {
        var taps = GetLevel()?.upgradesManager?.TapsUpgrades.GetCurrentUpgradeState();
        return taps == null ? 0 : (int)taps.GetValue();
    }

    /// <summary>The yard of this animal: its creator's, else the yard it stands in.</summary>
    public Level? GetLevel() => animalsCreator?.GetLevel() ?? GetComponentInParent<Level>();

    protected void SpawnChilds<T>(T? template) where T : AnimalBase
    {
        if (isChildsSpawned) return;
        int n = GetChildCount();
        if (n < 0) n = 0;
        if (s_brood.Length < n) s_brood = new AnimalBase?[n];
        var childs = s_brood;
        if (template != null && animalsCreator != null)
        {
            for (int i = 0; i < n; i++)
            {
                var child = animalsCreator.CreateAnimalInPos(template, Transform.Position);
                if (child == null) break;
                childs[i] = child;
            }
        }
        try { SetupChilds(childs); }
        finally { Array.Clear(childs); }
        isChildsSpawned = true;
    }

    // One blast at a time on the main thread; emptied after each so it holds no animal.
    static AnimalBase?[] s_brood = new AnimalBase?[4];

    public void SetupChilds(AnimalBase?[] childsAnimals)
    {
        var level = GetLevel();
        foreach (var child in childsAnimals)
        {
            if (child == null) continue;
            child.animalUpgrades?.SetUpgradeByNumber(0);
            var ai = child.animalAI;
            var flier = child.moveToTransform;
            var node = flier == null || level == null ? null : PickLanding(level, childsAnimals);
            // Without a walkable spawn-zone node the young stay where they were born and wander from there.
            if (flier == null || node == null)
            {
                if (ai != null) ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.BEFORE_WALK_DELAY;
                continue;
            }
            var target = node.GetWorldPosition();
            if (ai != null) ai.currentBehaviourType = AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED;
            flier.StartMoveToPoint(target, 13f, ai?.BackToWander);
        }
    }

    const float LandingClearance = 1f;

    /// <summary>
    /// A walkable spawn-zone node for one of the young: a random one, or the next one along that is clear of the
    /// pen's animals and of where the brood already flies. A full pen gives the random one.
    /// </summary>
    Node? PickLanding(Level level, AnimalBase?[] brood)
    {
        var first = level.GetRandomWalkableSpawnZoneNode();
        var nodes = level.gridOfNodes?.GetSpawnZoneNodes();
        if (first == null || nodes == null) return first;
        int at = nodes.IndexOf(first);
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[(at + i) % nodes.Count];
            if (node.isWall && !IsSpotTaken(level, node.GetWorldPosition(), brood)) return node;
        }
        return first;
    }

    bool IsSpotTaken(Level level, Vector3 spot, AnimalBase?[] brood)
    {
        var all = level.animalsCreator?.AllAnimals;
        if (all == null) return false;
        const float r2 = LandingClearance * LandingClearance;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (a == this || !a.IsAlive || !a.isInYard || a.isBlasted) continue;
            var flight = a.moveToTransform;
            bool flying = flight != null && !flight.IsFinished;
            // The young still waiting for a spot stand where the blast was; they do not hold any place yet.
            if (!flying && Array.IndexOf(brood, a) >= 0) continue;
            var p = flying ? flight!.TargetPosition : a.Transform.Position;
            float dx = p.X - spot.X, dz = p.Z - spot.Z;
            if (dx * dx + dz * dz < r2) return true;
        }
        return false;
    }

    public void SetAnimalsCreator(AnimalsCreator? creator) => animalsCreator = creator;

    public int GetChildCount()
    {
        var prod = GetLevel()?.upgradesManager?.ProdUpgrades.GetCurrentUpgradeState();
        return prod == null ? 0 : (int)prod.GetValue();
    }

    public bool GetIsInYard() => isInYard;
    public void SetIsInYard(bool b) => isInYard = b;
    public bool GetIsBlasted() => isBlasted;
    public bool GetIsChildsSpawned() => isChildsSpawned;
    public State? GetPrevState() => prevState;

    /// <summary>Marks the animal as taken by the factory entrance; false if it already was.</summary>
    public bool TryMarkSwallowed()
    {
        if (isSwallowed) return false;
        isSwallowed = true;
        return true;
    }

    // The local pose of every part as made, so a reused animal is not left squashed, shrunk or mid-step.
    [NotCloned] (Transform Part, Vector3 Position, Quaternion Rotation, Vector3 Scale)[] pose = [];
    [NotCloned] readonly List<Transform> poseParts = new();

    void TakePose()
    {
        poseParts.Clear();
        Object.GetComponentsInChildren(true, poseParts);
        pose = new (Transform, Vector3, Quaternion, Vector3)[poseParts.Count];
        for (int i = 0; i < poseParts.Count; i++)
        {
            var t = poseParts[i];
            pose[i] = (t, t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        poseParts.Clear();
    }

    [NotCloned] Level? swallowingLevel;
    [NotCloned] AnimalItemData? swallowingItem;
    [NotCloned] Action? swallowedAction;

    public void SetSwallowing(Level? level, AnimalItemData? item)
    {
        swallowingLevel = level;
        swallowingItem = item;
    }

    public (Level? Level, AnimalItemData? Item) GetSwallowing() => (swallowingLevel, swallowingItem);

    /// <summary>Ends this animal's swallow: one delegate per animal, made with it.</summary>
    public Action SwallowedAction => swallowedAction ??= () => LevelFactoryEntranceTrigger.Swallowed(this);

    void IPoolable.OnTakenFromPool() { }

    /// <summary>Back in the pool: everything a life changed is put back, so the next blast gets a fresh animal.</summary>
    void IPoolable.OnReturnedToPool()
    {
        isInYard = true;
        isChildsSpawned = false;
        isBlasted = false;
        isSwallowed = false;
        prevState = null;
        animalsCreator = null;
        swallowingLevel = null;
        swallowingItem = null;
        health?.ResetForReuse();
        animalAI?.ResetForReuse();
        animationsManager?.ResetForReuse(statesSetup.idle);
        animalUpgrades?.ResetForReuse();
        physicsSwitcher?.ResetForReuse();
        moveToTransform?.ResetForReuse();
        animalAI?.GetMoveByPositionsPath()?.ResetForReuse();
        explosiveBounceAffector?.ResetForReuse();
        punchScaler?.ResetForReuse();
        // The root's pose is the pool's; the parts below it are put back here.
        for (int i = 1; i < pose.Length; i++)
        {
            var (part, position, rotation, scale) = pose[i];
            if (!part.IsAlive) continue;
            part.LocalPosition = position;
            part.LocalRotation = rotation;
            part.LocalScale = scale;
        }
    }

    public StatesSetup GetStatesSetup() => statesSetup;
    public AnimalAnimations? GetAnimalAnimations() => animationsManager;
    public AnimalUpgrades? GetAnimalUpgrades() => animalUpgrades;
    public AnimalAI? GetAnimalAI() => animalAI;
    public Health? GetHealth() => health;
    public ExplosiveSpawner? GetExplosiveSpawner() => explosiveSpawner;
    public ExplosiveBounceAffector? GetExplosiveBounceAffector() => explosiveBounceAffector;
    public PhysicsSwitcher? GetPhysicsSwitcher() => physicsSwitcher;
    public MoveToTransform? GetMoveToTransform() => moveToTransform;
    public PunchScaler? GetPunchScaler() => punchScaler;
    public AnimalsCreator? GetAnimalsCreator() => animalsCreator;
}

public sealed class Chicken : AnimalBase
{
    public override void DestroyAnimal(bool _withChildsSpawn)
    {
        if (_withChildsSpawn) SpawnChilds(PrefabsCreator.Instance?.chicken);
        animalsCreator?.DestroyAnimal(this);
    }

    public override void OnClick() => base.OnClick();
}

public sealed class Sheep : AnimalBase
{
    public override void DestroyAnimal(bool _withChildsSpawn)
    {
        if (_withChildsSpawn) SpawnChilds(PrefabsCreator.Instance?.sheep);
        animalsCreator?.DestroyAnimal(this);
    }

    public override void OnClick() => base.OnClick();
}

public sealed class Cow : AnimalBase
{
    public override void DestroyAnimal(bool _withChildsSpawn)
    {
        if (_withChildsSpawn) SpawnChilds(PrefabsCreator.Instance?.cow);
        animalsCreator?.DestroyAnimal(this);
    }

    public override void OnClick() => base.OnClick();
}
