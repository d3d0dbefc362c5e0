using System.Numerics;
using FarmFactory.Engine;
using Main.Saving;

/// <summary>Creates and removes the animals of one yard and keeps its animal lists.</summary>
public sealed class AnimalsCreator : Behaviour
{
    [NotCloned] Level? level;
    public Transform? animalsHolderTrans;
    public int maxAnimalsCount = 10;

    [NotCloned] List<AnimalBase>? allAnimals;
    [NotCloned] List<Chicken>? chickens;
    [NotCloned] List<Sheep>? sheeps;
    [NotCloned] List<Cow>? cows;
    [NotCloned] readonly List<AnimalBase> found = new();
    /// <summary>Animals brought back from the save, still standing where they were made until the grid exists.</summary>
    [NotCloned] readonly List<AnimalBase> restored = new();
    [NotCloned] bool animalsChanged;
    [NotCloned] bool restoring;
    [NotCloned] readonly List<(FarmBuilder.AnimalKind Kind, int Stage)> saved = new();

    public List<AnimalBase> AllAnimals => EnsureLists();
    public List<Chicken> Chickens { get { EnsureLists(); return chickens!; } }
    public List<Sheep> Sheeps { get { EnsureLists(); return sheeps!; } }
    public List<Cow> Cows { get { EnsureLists(); return cows!; } }

    protected override void OnStart()
    {
        EnsureLists();
        ReservePool();
    }

    /// <summary>
    /// Idle copies of every kind in the pen, twice this yard's limit, made now: a pen's mix of kinds drifts as it is
    /// tapped, and a blast should find its young waiting rather than clone them. Call again after raising the limit
    /// or unlocking the yard.
    /// </summary>
    public void ReservePool()
    {
        // A locked yard takes no taps; it reserves when it opens.
        if (level?.levelLocker is { isLocked: true }) return;
        var prefabs = PrefabsCreator.Instance;
        if (prefabs == null) return;
        // Only the kinds the pen holds: the young are always of the blasted animal's kind.
        bool chicken = false, sheep = false, cow = false;
        foreach (var a in EnsureLists())
        {
            chicken |= a is Chicken;
            sheep |= a is Sheep;
            cow |= a is Cow;
        }
        if (chicken) Reserve(prefabs.chicken);
        if (sheep) Reserve(prefabs.sheep);
        if (cow) Reserve(prefabs.cow);
    }

    void Reserve(AnimalBase? template)
    {
        if (template == null || !template.IsAlive) return;
        var pool = TemplatePool.For(World.Current);
        int free = pool.FreeCount(template.Object);
        int want = Math.Max(MinPoolTopUp, 2 * maxAnimalsCount);
        if (free < want) pool.Preload(template.Object, want - free);
        // The goods its stages turn into, enough for a full belt, so the factory never clones one either.
        var stages = template.GetComponent<AnimalUpgrades>()?.animalUpgrades;
        if (stages == null) return;
        foreach (var stage in stages)
        {
            var item = stage.GetAnimalItemData()?.itemObj;
            if (item == null || !item.IsAlive) continue;
            int freeItems = pool.FreeCount(item);
            if (freeItems < GoodsReserve) pool.Preload(item, GoodsReserve - freeItems);
        }
    }

    const int GoodsReserve = 24;

    // Lists are made on first use too, so an animal created before this creator's start pass is not lost.
    List<AnimalBase> EnsureLists()
    {
        if (allAnimals != null) return allAnimals;
        allAnimals = new List<AnimalBase>(maxAnimalsCount);
        chickens = new List<Chicken>(maxAnimalsCount);
        sheeps = new List<Sheep>(maxAnimalsCount);
        cows = new List<Cow>(maxAnimalsCount);
        if (animalsHolderTrans != null)
        {
            found.Clear();
            World.Current.FindObjectsOfType(found, includeInactive: true);
            foreach (var a in found)
            {
                if (!a.IsAlive || !a.Transform.IsChildOf(animalsHolderTrans)) continue;
                a.SetAnimalsCreator(this);
                allAnimals.Add(a);
            }
            found.Clear();
            RestoreSaved();
        }
        return allAnimals;
    }

    /// <summary>Swaps the starting animals for the saved pen of this yard, when there is a usable one.</summary>
    void RestoreSaved()
    {
        int yard = level?.SaveIndex ?? -1;
        if (yard < 0) return;
        string text = FarmSave.LoadAnimalsText(yard);
        // Nothing saved yet, or a pen that emptied: the yard starts with its own animals.
        if (text.Length == 0) return;
        var prefabs = PrefabsCreator.Instance;
        if (!FarmSave.TryParseAnimals(text, saved) || !AllCreatable(prefabs, saved))
        {
            // The starting animals stay; the text is left in the store until the pen next changes.
            Log.Warning($"Saved value \"{FarmSave.AnimalsKey(yard)}\" is not a pen of animals; the yard starts with its own animals");
            saved.Clear();
            return;
        }
        // Until the grid exists the saved animals stand on the starting animals' spots, without physics, so
        // the ones that share a spot are not blown apart by the solver.
        var spots = new List<Vector3>(allAnimals!.Count);
        foreach (var a in allAnimals)
        {
            spots.Add(a.Transform.Position);
            a.Object.SetActive(false);
            EngineObject.Destroy(a.Object);
        }
        if (spots.Count == 0) spots.Add(animalsHolderTrans!.Position);
        allAnimals.Clear();
        restoring = true;
        for (int i = 0; i < saved.Count; i++)
        {
            var (kind, stage) = saved[i];
            var spot = spots[i % spots.Count];
            AnimalBase? animal = kind switch
            {
                FarmBuilder.AnimalKind.Sheep => CreateAnimalInPos(prefabs!.sheep!, spot),
                FarmBuilder.AnimalKind.Cow => CreateAnimalInPos(prefabs!.cow!, spot),
                _ => CreateAnimalInPos(prefabs!.chicken!, spot),
            };
            if (animal == null) continue;
            animal.GetAnimalUpgrades()?.SetUpgradeByNumber(stage);
            animal.GetPhysicsSwitcher()?.SetPhysicsEnabled(false, true);
            restored.Add(animal);
        }
        restoring = false;
        animalsChanged = false;
        saved.Clear();
    }

    static bool AllCreatable(PrefabsCreator? prefabs, List<(FarmBuilder.AnimalKind Kind, int Stage)> pen)
    {
        foreach (var (kind, stage) in pen)
        {
            AnimalBase? template = kind switch
            {
                FarmBuilder.AnimalKind.Sheep => prefabs?.sheep,
                FarmBuilder.AnimalKind.Cow => prefabs?.cow,
                _ => prefabs?.chicken,
            };
            var stages = template?.GetComponent<AnimalUpgrades>()?.animalUpgrades;
            if (stages == null || !stages.Exists(u => u.upgradeNumber == stage)) return false;
        }
        return true;
    }

    /// <summary>Spreads the animals brought back from the save over distinct walkable spawn-zone nodes, once the grid exists.</summary>
    public void PlaceRestoredAnimals()
    {
        if (restored.Count == 0 || level == null) return;
        var nodes = level.gridOfNodes?.GetSpawnZoneNodes();
        var free = new List<Node>();
        if (nodes != null)
            foreach (var n in nodes)
                if (n.isWall) free.Add(n);
        for (int i = free.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (free[i], free[j]) = (free[j], free[i]);
        }
        for (int i = 0; i < restored.Count && free.Count > 0; i++)
        {
            var a = restored[i];
            if (a.IsAlive && a.GetIsInYard()) a.Transform.Position = free[i % free.Count].GetWorldPosition();
        }
        restored.Clear();
    }

    /// <summary>Called when an animal of this yard changes its growth stage.</summary>
    public void MarkAnimalsChanged()
    {
        if (!restoring) animalsChanged = true;
    }

    /// <summary>Writes the pen to the save when it changed since the last write.</summary>
    public void SaveAnimalsIfChanged()
    {
        if (!animalsChanged || allAnimals == null) return;
        animalsChanged = false;
        int yard = level?.SaveIndex ?? -1;
        if (yard < 0) return;
        if (animalsKeyYard != yard) { animalsKey = FarmSave.AnimalsKey(yard); animalsKeyYard = yard; }
        // A change that came back to the same pen (one in, one out of a kind) is not written again.
        if (penText.Saved && penText.Matches(allAnimals)) return;
        penText.Take(allAnimals);
        // The store reads the text out of the pen's copy when it needs it: no new string per change.
        SaveSystem.Save(animalsKey!, penText);
    }

    [NotCloned] readonly PenText penText = new();
    [NotCloned] string? animalsKey;
    [NotCloned] int animalsKeyYard = -1;

    /// <summary>The pen as last saved, kinds and stages in order; the save's text is written from it.</summary>
    sealed class PenText : IPreferenceText
    {
        readonly List<(FarmBuilder.AnimalKind Kind, int Stage)> entries = new(64);
        public bool Saved { get; private set; }

        public bool Matches(List<AnimalBase> animals)
        {
            if (animals.Count != entries.Count) return false;
            for (int i = 0; i < animals.Count; i++)
                if (FarmSave.EntryOf(animals[i]) != entries[i]) return false;
            return true;
        }

        public void Take(List<AnimalBase> animals)
        {
            entries.Clear();
            for (int i = 0; i < animals.Count; i++) entries.Add(FarmSave.EntryOf(animals[i]));
            Saved = true;
        }

        public void WriteTo(System.Text.StringBuilder text) => FarmSave.FormatAnimals(entries, text);
    }

    const int MinPoolTopUp = 8;

    public T? CreateAnimalInPos<T>(T template, Vector3 _pos) where T : AnimalBase
    {
        var all = EnsureLists();
        // Young come from the pool: a blast would otherwise clone a whole animal, physics and animators included.
        var pool = TemplatePool.For(World.Current);
        // Run dry all the same: a batch at once, so a pen that outgrows its reserve does not clone one animal per blast.
        if (pool.FreeCount(template.Object) == 0) pool.Preload(template.Object, Math.Max(MinPoolTopUp, maxAnimalsCount));
        var animal = pool.Get(template, _pos, animalsHolderTrans);
        switch (animal)
        {
            case Chicken c: chickens!.Add(c); break;
            case Sheep s: sheeps!.Add(s); break;
            case Cow w: cows!.Add(w); break;
        }
        animal.Transform.Position = _pos;
        animal.SetAnimalsCreator(this);
        all.Add(animal);
        MarkAnimalsChanged();
        return animal;
    }

    public void DestroyAnimal<T>(T animal) where T : AnimalBase
    {
        EnsureLists();
        switch (animal)
        {
            case Chicken c: chickens!.Remove(c); break;
            case Sheep s: sheeps!.Remove(s); break;
            case Cow w: cows!.Remove(w); break;
        }
        if (allAnimals!.Remove(animal)) MarkAnimalsChanged();
        // Back to the pool a second later, as the destroy was. The yard's starting animals join the pool of their
        // kind here, so once they have gone the young never need a new copy.
        var pool = TemplatePool.For(World.Current);
        var template = TemplateOf(animal);
        if (template != null) pool.Adopt(template.Object, animal.Object);
        pool.Release(animal.Object, 1f);
    }

    static AnimalBase? TemplateOf(AnimalBase animal)
    {
        var prefabs = PrefabsCreator.Instance;
        return animal switch
        {
            Chicken => prefabs?.chicken,
            Sheep => prefabs?.sheep,
            Cow => prefabs?.cow,
            _ => null,
        };
    }

    public void ShowAnimals() => SetAnimalsActive(true);
    public void HideAnimals() => SetAnimalsActive(false);

    void SetAnimalsActive(bool active)
    {
        if (allAnimals == null) return;
        foreach (var a in allAnimals)
            if (a.IsAlive) a.Object.SetActive(active);
    }

    public void SetLevel(Level? value) => level = value;
    public Level? GetLevel() => level;
    public int GetMaxAnimalsCount() => maxAnimalsCount;
}
