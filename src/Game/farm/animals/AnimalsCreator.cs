using System.Numerics;
using FarmFactory.Engine;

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

    public List<AnimalBase> AllAnimals => EnsureLists();
    public List<Chicken> Chickens { get { EnsureLists(); return chickens!; } }
    public List<Sheep> Sheeps { get { EnsureLists(); return sheeps!; } }
    public List<Cow> Cows { get { EnsureLists(); return cows!; } }

    protected override void OnStart() => EnsureLists();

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
        }
        return allAnimals;
    }

    public T? CreateAnimalInPos<T>(T template, Vector3 _pos) where T : AnimalBase
    {
        var all = EnsureLists();
        var animal = World.Current.Instantiate(template, animalsHolderTrans);
        switch (animal)
        {
            case Chicken c: chickens!.Add(c); break;
            case Sheep s: sheeps!.Add(s); break;
            case Cow w: cows!.Add(w); break;
        }
        animal.Transform.Position = _pos;
        animal.SetAnimalsCreator(this);
        all.Add(animal);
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
        allAnimals!.Remove(animal);
        EngineObject.Destroy(animal.Object, 1f);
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
