using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The six yards of the row. Each asks for more points than the last and sells dearer upgrades, and the later
/// ones start with bigger animals whose goods fetch more.
/// </summary>
public static class YardCatalog
{
    public static IReadOnlyList<YardDesign> All { get; } = Build();

    static List<YardDesign> Build() => new()
    {
        new YardDesign
        {
            Name = "Yard1", Title = "Sunny Coop", MaxPoints = 25, MaxAnimals = 7,
            Animals = new[] { (Breed.Chicken, 1, 5) },
            Grow = new[] { (4f, 0), (2.5f, 20), (1.5f, 60) },
            Taps = new[] { (1f, 0), (2f, 30), (3f, 90) },
            Prod = new[] { (2f, 0), (3f, 40), (4f, 120) },
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.6f)), (Prop.HayBale, new Vector3(-4.6f, 0f, -7.8f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.8f)) },
        },
        new YardDesign
        {
            Name = "Yard2", Title = "Clover Field", MaxPoints = 40, MaxAnimals = 8,
            Ground = Color.FromHex("#86CF5C"), Walls = Color.FromHex("#F28C28"),
            Animals = new[] { (Breed.Chicken, 2, 4), (Breed.Sheep, 1, 2) },
            Grow = new[] { (4f, 0), (2.5f, 60), (1.5f, 180) },
            Taps = new[] { (1f, 0), (2f, 80), (3f, 240) },
            Prod = new[] { (2f, 0), (3f, 100), (4f, 300) },
            Props = new[] { (Prop.Rock, new Vector3(-4.8f, 0f, 2.4f)), (Prop.Trough, new Vector3(-2.5f, 0f, 2.7f)), (Prop.Tree, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard3", Title = "Woolly Hill", MaxPoints = 60, MaxAnimals = 8,
            Ground = Color.FromHex("#9BD770"), Walls = Color.FromHex("#4EA8DE"), Roof = Color.FromHex("#2B4C7E"),
            Animals = new[] { (Breed.Sheep, 1, 4), (Breed.Sheep, 2, 2) },
            Grow = new[] { (4.5f, 0), (3f, 200), (1.8f, 600) },
            Taps = new[] { (1f, 0), (2f, 260), (3f, 800) },
            Prod = new[] { (2f, 0), (3f, 320), (4f, 950) },
            Props = new[] { (Prop.Pond, new Vector3(-4.3f, 0f, 2.4f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.8f)), (Prop.HayBale, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard4", Title = "Maple Ranch", MaxPoints = 80, MaxAnimals = 9,
            Ground = Color.FromHex("#8CC152"), Pen = Color.FromHex("#CFA66A"), Walls = Color.FromHex("#9B5DE5"), Roof = Color.FromHex("#4A2E6B"),
            Animals = new[] { (Breed.Sheep, 2, 3), (Breed.Cow, 1, 2) },
            Grow = new[] { (5f, 0), (3f, 600), (2f, 1800) },
            Taps = new[] { (1f, 0), (2f, 800), (3f, 2400) },
            Prod = new[] { (2f, 0), (3f, 1000), (4f, 3000) },
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.6f)), (Prop.Tree, new Vector3(2.3f, 0f, 2.7f)), (Prop.Rock, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard5", Title = "Dairy Dale", MaxPoints = 100, MaxAnimals = 9,
            Ground = Color.FromHex("#7FC97F"), Walls = Color.FromHex("#E5383B"), Roof = Color.FromHex("#3D405B"),
            Animals = new[] { (Breed.Cow, 1, 3), (Breed.Cow, 2, 2) },
            Grow = new[] { (5f, 0), (3.5f, 1800), (2f, 5000) },
            Taps = new[] { (1f, 0), (2f, 2400), (3f, 7000) },
            Prod = new[] { (2f, 0), (3f, 3000), (4f, 9000) },
            Props = new[] { (Prop.Trough, new Vector3(-3f, 0f, 2.7f)), (Prop.HayBale, new Vector3(-5f, 0f, 2.4f)), (Prop.Pond, new Vector3(-4.6f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard6", Title = "Golden Barn", MaxPoints = 140, MaxAnimals = 10,
            Ground = Color.FromHex("#A3D977"), Pen = Color.FromHex("#E8C77D"), Walls = Color.FromHex("#F4B942"), Roof = Color.FromHex("#8A4B22"),
            Animals = new[] { (Breed.Chicken, 3, 2), (Breed.Sheep, 3, 2), (Breed.Cow, 3, 2) },
            Grow = new[] { (5f, 0), (3.5f, 5000), (2f, 15000) },
            Taps = new[] { (1f, 0), (2f, 7000), (3f, 20000) },
            Prod = new[] { (2f, 0), (3f, 9000), (4f, 26000) },
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.6f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.8f)), (Prop.Tree, new Vector3(-5f, 0f, -8f)) },
        },
    };
}
