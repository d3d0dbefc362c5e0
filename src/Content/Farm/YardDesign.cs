using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content.Farm;

/// <summary>Kinds of scenery that stand on the yard and block the nodes under them.</summary>
public enum Prop { Tree, HayBale, Rock, Trough, Bush, Pond }

/// <summary>Everything that makes one yard itself: its animals, scenery, prices and goal.</summary>
public sealed class YardDesign
{
    public string Name = "Yard";
    public string Title = "Yard";
    public Color Ground = Palette.Grass;
    public Color Pen = Palette.PenDirt;
    public Color Walls = Palette.Wall;
    public Color Roof = Palette.Roof;
    public int MaxPoints = 30;
    public int MaxAnimals = 8;
    /// <summary>Coins a minute this yard's factory makes while the game is closed, once the yard is open.</summary>
    public float OfflinePerMinute = 5f;
    /// <summary>Starting animals: breed, growth stage and how many.</summary>
    public (Breed Breed, int Stage, int Count)[] Animals = Array.Empty<(Breed, int, int)>();
    public (float Value, int Cost)[] Grow = Array.Empty<(float, int)>();
    public (float Value, int Cost)[] Taps = Array.Empty<(float, int)>();
    public (float Value, int Cost)[] Prod = Array.Empty<(float, int)>();
    public (Prop Kind, Vector3 Position)[] Props = Array.Empty<(Prop, Vector3)>();

    /// <summary>The breeds of the starting animals, each once, in the order they are listed.</summary>
    public IReadOnlyList<Breed> Breeds()
    {
        var breeds = new List<Breed>();
        foreach (var (breed, _, _) in Animals)
            if (!breeds.Contains(breed)) breeds.Add(breed);
        if (breeds.Count == 0) breeds.Add(Breed.Chicken);
        return breeds;
    }

    /// <summary>The yard's young by name: "chicks", "lambs & calves", "chicks, lambs & calves".</summary>
    public string YoungNames() => Join(Breeds(), static b => b switch { Breed.Sheep => "lambs", Breed.Cow => "calves", _ => "chicks" });

    /// <summary>The yard's grown animals by name: "chickens", "sheep & cows".</summary>
    public string AdultNames() => Join(Breeds(), static b => b switch { Breed.Sheep => "sheep", Breed.Cow => "cows", _ => "chickens" });

    static string Join(IReadOnlyList<Breed> breeds, Func<Breed, string> name)
    {
        if (breeds.Count == 1) return name(breeds[0]);
        var head = new List<string>();
        for (int i = 0; i < breeds.Count - 1; i++) head.Add(name(breeds[i]));
        return string.Join(", ", head) + " & " + name(breeds[^1]);
    }
}

/// <summary>The shape every yard shares, in the yard's own space (+z away from the camera).</summary>
public static class YardLayout
{
    public static readonly Vector2 GridSize = new(12f, 18f);
    public const float NodeRadius = 0.5f;
    public static readonly Vector3 PenCenter = new(-0.5f, 0.5f, -3f);
    public static readonly Vector3 PenSize = new(7f, 1f, 7f);
    /// <summary>
    /// The pen less a margin: the nodes it takes in are the walkable ones well inside the fence, so no wander
    /// point lies on a fence line or in the gate.
    /// </summary>
    public static readonly Vector3 SpawnZoneSize = PenSize - new Vector3(1.2f, 0f, 1.2f);
    /// <summary>The factory's mouth, where the animals walk in.</summary>
    public static readonly Vector3 Entrance = new(-0.5f, 0f, 3.5f);
    /// <summary>The factory building: centre of its footprint and its size.</summary>
    public static readonly Vector3 FactoryCenter = new(-0.5f, 0f, 6f);
    public static readonly Vector3 FactorySize = new(6f, 3.2f, 3.6f);
    public const float BeltHeight = 0.75f;
    public static readonly Vector3 ItemSpawn = new(2.7f, BeltHeight, 5.4f);
    /// <summary>Goods leave the factory's side, turn and ride down the yard's right edge towards the camera.</summary>
    public static readonly Vector3[] Conveyor =
    {
        new(2.7f, BeltHeight, 5.4f), new(4.6f, BeltHeight, 5.4f), new(4.6f, BeltHeight, -5.5f),
    };
}
