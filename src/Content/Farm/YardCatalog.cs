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
            Name = "Yard1", Title = "Sunny Coop", MaxPoints = 200, MaxAnimals = 7,
            Animals = new[] { (Breed.Chicken, 1, 5) },
            Grow = new[] { (4f, 0), (2.5f, 25), (1.5f, 90) },
            Taps = new[] { (1f, 0), (2f, 60), (3f, 200) },
            Prod = new[] { (2f, 0), (3f, 40), (4f, 150) },
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.1f)), (Prop.HayBale, new Vector3(-4.6f, 0f, -7.8f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.1f)) },
        },
        new YardDesign
        {
            Name = "Yard2", Title = "Clover Field", MaxPoints = 300, MaxAnimals = 8,
            Ground = Color.FromHex("#86CF5C"), Walls = Color.FromHex("#F28C28"),
            Animals = new[] { (Breed.Chicken, 2, 4), (Breed.Sheep, 1, 2) },
            Grow = new[] { (4f, 0), (2.5f, 80), (1.5f, 250) },
            Taps = new[] { (1f, 0), (2f, 150), (3f, 450) },
            Prod = new[] { (2f, 0), (3f, 120), (4f, 380) },
            Props = new[] { (Prop.Rock, new Vector3(-3.4f, 0f, 2.1f)), (Prop.Trough, new Vector3(2.1f, 0f, 2.1f)), (Prop.Tree, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard3", Title = "Woolly Hill", MaxPoints = 450, MaxAnimals = 8,
            Ground = Color.FromHex("#9BD770"), Walls = Color.FromHex("#4EA8DE"), Roof = Color.FromHex("#2B4C7E"),
            Animals = new[] { (Breed.Sheep, 1, 4), (Breed.Sheep, 2, 2) },
            Grow = new[] { (4.5f, 0), (3f, 250), (1.8f, 700) },
            Taps = new[] { (1f, 0), (2f, 400), (3f, 1200) },
            Prod = new[] { (2f, 0), (3f, 300), (4f, 1000) },
            Props = new[] { (Prop.Pond, new Vector3(-3.3f, 0f, 2.1f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.1f)), (Prop.HayBale, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard4", Title = "Maple Ranch", MaxPoints = 600, MaxAnimals = 9,
            Ground = Color.FromHex("#8CC152"), Pen = Color.FromHex("#CFA66A"), Walls = Color.FromHex("#9B5DE5"), Roof = Color.FromHex("#4A2E6B"),
            Animals = new[] { (Breed.Sheep, 2, 3), (Breed.Cow, 1, 2) },
            Grow = new[] { (5f, 0), (3f, 600), (2f, 1800) },
            Taps = new[] { (1f, 0), (2f, 900), (3f, 2800) },
            Prod = new[] { (2f, 0), (3f, 800), (4f, 2400) },
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.1f)), (Prop.Tree, new Vector3(2.3f, 0f, 2.1f)), (Prop.Rock, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard5", Title = "Dairy Dale", MaxPoints = 800, MaxAnimals = 9,
            Ground = Color.FromHex("#7FC97F"), Walls = Color.FromHex("#E5383B"), Roof = Color.FromHex("#3D405B"),
            Animals = new[] { (Breed.Cow, 1, 3), (Breed.Cow, 2, 2) },
            Grow = new[] { (5f, 0), (3.5f, 1500), (2f, 4000) },
            Taps = new[] { (1f, 0), (2f, 2000), (3f, 6000) },
            Prod = new[] { (2f, 0), (3f, 1800), (4f, 5000) },
            Props = new[] { (Prop.Trough, new Vector3(-3.2f, 0f, 2.1f)), (Prop.HayBale, new Vector3(2.2f, 0f, 2.1f)), (Prop.Pond, new Vector3(-4.6f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard6", Title = "Golden Barn", MaxPoints = 1000, MaxAnimals = 10,
            Ground = Color.FromHex("#A3D977"), Pen = Color.FromHex("#E8C77D"), Walls = Color.FromHex("#F4B942"), Roof = Color.FromHex("#8A4B22"),
            Animals = new[] { (Breed.Chicken, 3, 2), (Breed.Sheep, 3, 2), (Breed.Cow, 3, 2) },
            Grow = new[] { (5f, 0), (3.5f, 3000), (2f, 8000) },
            Taps = new[] { (1f, 0), (2f, 4000), (3f, 10000) },
            Prod = new[] { (2f, 0), (3f, 3500), (4f, 9000) },
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.1f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.1f)), (Prop.Tree, new Vector3(-5f, 0f, -8f)) },
        },
    };
}
