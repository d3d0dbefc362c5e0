using System.Collections;
using System.Numerics;
using FarmFactory.Engine;

/// <summary>
/// Keeps designer-chosen objects coming into the current yard: each spawner makes copies of one template at random
/// spawn-zone nodes, on a fixed delay, up to a cap of live copies. Destroyed copies, and copies handed back to a
/// pool (a swallowed or blasted animal), free their places.
/// </summary>
public sealed class AutoSpawnersManager : Behaviour
{
    public List<AutoSpawner> autoSpawners = new() { new AutoSpawner() };

    protected override void OnStart()
    {
        foreach (var spawner in autoSpawners)
        {
            if (spawner == null) continue;
            spawner.Init();
            if (spawner.GetIsSpawnAtStartEnabled()) StartRoutine(SpawnWhenYardReady(spawner));
            spawner.SetBeforeSpawnAction(() =>
            {
                if (CurrentYard() is { } level) spawner.SetSpawnPosition(level.GetGridRandomSpawnZoneNodePos());
            });
        }
    }

    // The row builds its yards at its own start and their grids two frames later; a spawn before that has no node.
    static IEnumerator SpawnWhenYardReady(AutoSpawner spawner)
    {
        while (CurrentYard() == null) yield return null;
        spawner.Spawn(CurrentYard()!.GetGridRandomSpawnZoneNodePos());
    }

    /// <summary>The current yard once its grid is built.</summary>
    static Level? CurrentYard()
    {
        var level = Game.Instance?.GetCurrentLevel();
        return level != null && level.IsAlive && level.gridOfNodes?.nodeArray != null ? level : null;
    }

    protected override void OnTick()
    {
        // Timers wait with the yards: nothing is spawned (or counted down) before there is a grid to stand on.
        if (CurrentYard() == null) return;
        float dt = Time.DeltaTime;
        foreach (var spawner in autoSpawners) spawner?.Update(dt);
    }

    /// <summary>One kind of object kept coming.</summary>
    [Serializable]
    public sealed class AutoSpawner
    {
        public string Header = "Default Auto Spawner";
        public SceneObject? prefab;
        public Vector3 spawnPosition;
        public int maxSpawnCount = 3;
        public int currentSpawnCount = 3;
        public int spawnPerWaveCount = 1;
        public float spawnDelay = 1f;
        public bool isSpawnAtStart;
        public bool isAutoSpawnEnabled = true;
        /// <summary>Spawn an animal only into a yard that already keeps animals of its kind.</summary>
        public bool onlyIntoYardsWithKind;
        [NotCloned] public Timer? spawnDelayTimer;
        [NotCloned] public Action? beforeSpawnAction;
        [NotCloned] public List<SceneObject>? spawnedObjects;
        [NotCloned] public bool isInitialized;
        [NotCloned] readonly List<SceneObject> _gone = new();
        // Each copy's pool cycle when it was made: a copy handed back to a pool stays alive but is gone for us.
        [NotCloned] readonly Dictionary<SceneObject, int> _cycles = new(ReferenceEqualityComparer.Instance);

        public void Init()
        {
            spawnedObjects = new List<SceneObject>(Math.Max(0, maxSpawnCount));
            if (isAutoSpawnEnabled) spawnDelayTimer = new Timer(spawnDelay);
            isInitialized = true;
        }

        public void Update(float dt)
        {
            if (!isInitialized || spawnDelayTimer == null) return;
            spawnDelayTimer.Update(dt);
            if (!spawnDelayTimer.IsFinish()) return;
            Spawn(Vector3.Zero);
            spawnDelayTimer.Repeat();
        }

        public void Spawn(Vector3 position)
        {
            AnalyzeSpawnedObjects();
            if (currentSpawnCount >= maxSpawnCount) return;
            beforeSpawnAction?.Invoke();
            if (Vector3.DistanceSquared(position, Vector3.Zero) < 1e-10f) position = spawnPosition;
            if (spawnPerWaveCount <= 0 || prefab == null) return;
            var level = Game.Instance?.GetCurrentLevel();
            var animal = prefab.GetComponent<AnimalBase>();
            if (animal != null && onlyIntoYardsWithKind && !YardKeeps(level, animal)) return;
            for (int i = 0; i < spawnPerWaveCount && currentSpawnCount < maxSpawnCount; i++)
            {
                var copy = Create(level, animal, position);
                spawnedObjects ??= new List<SceneObject>();
                spawnedObjects.Add(copy);
                _cycles[copy] = copy.PoolCycle;
                currentSpawnCount++;
            }
        }

        // An animal joins its yard's creator so it wanders, counts for crowding, hides with the yard and can be tapped.
        SceneObject Create(Level? level, AnimalBase? animal, Vector3 position)
        {
            if (animal != null && level?.animalsCreator is { } creator)
                return creator.CreateAnimalInPos(animal, position)!.Object;
            if (PrefabsCreator.Instance is { } prefabs) return prefabs.CreatePrefabInPos(prefab!, position, null);
            var copy = World.Current.Instantiate(prefab!);
            copy.Transform.Position = position;
            return copy;
        }

        static bool YardKeeps(Level? level, AnimalBase template)
        {
            var all = level?.animalsCreator?.AllAnimals;
            if (all == null) return false;
            var kind = template.GetType();
            foreach (var a in all)
                if (a.IsAlive && a.GetType() == kind) return true;
            return false;
        }

        public void AnalyzeSpawnedObjects()
        {
            if (spawnedObjects == null) return;
            _gone.Clear();
            foreach (var o in spawnedObjects)
            {
                if (o.IsAlive && (!_cycles.TryGetValue(o, out int cycle) || cycle == o.PoolCycle)) continue;
                currentSpawnCount--;
                _gone.Add(o);
            }
            foreach (var o in _gone)
            {
                spawnedObjects.Remove(o);
                _cycles.Remove(o);
            }
            _gone.Clear();
        }

        public void SetSpawnPosition(Vector3 position) => spawnPosition = position;
        public void SetBeforeSpawnAction(Action? action) => beforeSpawnAction = action;
        public bool GetIsSpawnAtStartEnabled() => isSpawnAtStart;
    }
}
