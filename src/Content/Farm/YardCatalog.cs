/*
 * Sets out the balance and look of each yard as plain data: point goal, animal limit, starting
 * herd, upgrade tracks, colours and props. The list is built once, when the class is first used,
 * and every reader shares the same YardDesign objects. Each upgrade track pairs hand-written
 * values with costs that Track scales from three common tables, so one factor per yard sets its
 * price level. YardDecor reads the colours and props when it builds the scenery. A colour left out
 * of an entry keeps what YardDesign itself provides.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The six yards of the row. Each asks for more points than the last and sells dearer upgrades, and the later
/// ones start with bigger animals whose goods fetch more.
/// </summary>
public static class YardCatalog
{
    // Coins each level of a track costs in the first yard; later yards scale them by what their goods fetch.
    static readonly int[] GrowCosts = { 0, 20, 60, 140, 280 };
    /// <summary>
    /// As in the other two tables, the first entry is 0 because level one is what the yard starts
    /// with.
    /// </summary>
    static readonly int[] TapsCosts = { 0, 15, 50, 120, 260 };
    static readonly int[] ProdCosts = { 0, 30, 80, 180, 350 };

    /// <summary>
    /// Must stay below the cost tables: static initialisers run from top to bottom, and Build reads
    /// those arrays, which would still be null if this line came first.
    /// </summary>
    public static IReadOnlyList<YardDesign> All { get; } = Build();

    /// <summary>
    /// Pairs each level's value with its cost, rounded to a multiple of 5. For example, a base cost
    /// of 20 at scale 4 gives 80 / 5 = 16, and 16 * 5 = 80; a scale of 1.1 would give 22 / 5 = 4.4,
    /// which rounds to 4 and costs 20.
    /// </summary>
    static (float, int)[] Track(int[] costs, float scale, params float[] values)
    {
        var track = new (float, int)[values.Length];
        // The number of values sets the number of levels. A sixth value would need a sixth entry
        // in the cost table, or the index runs past its end.
        for (int i = 0; i < values.Length; i++) track[i] = (values[i], (int)MathF.Round(costs[i] * scale / 5f) * 5);
        return track;
    }

    // Each yard starts one animal over its limit, so the very first blast already throws adults out to the factory.
    static List<YardDesign> Build() => new()
    {
        new YardDesign
        {
            // The last number of each Animals entry is a head count, and a yard's counts add up to
            // MaxAnimals + 1: 7 against 6 here, 3 + 3 + 3 = 9 against 8 in the last yard. Change
            // the limit and the herd together to keep that.
            Name = "Yard1", Title = "Sunny Coop", MaxPoints = 240, MaxAnimals = 6, OfflinePerMinute = 4,
            Animals = new[] { (Breed.Chicken, 1, 7) },
            Grow = Track(GrowCosts, 1f, 4f, 3f, 2.2f, 1.6f, 1.2f),
            Taps = Track(TapsCosts, 1f, 1f, 2f, 3f, 4f, 7f),
            Prod = Track(ProdCosts, 1f, 2f, 3f, 4f, 5f, 6f),
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.1f)), (Prop.HayBale, new Vector3(-4.6f, 0f, -7.8f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.1f)) },
        },
        new YardDesign
        {
            Name = "Yard2", Title = "Clover Field", MaxPoints = 500, MaxAnimals = 6, OfflinePerMinute = 8,
            Ground = Color.FromHex("#86CF5C"), Walls = Color.FromHex("#F28C28"),
            Animals = new[] { (Breed.Chicken, 2, 4), (Breed.Sheep, 1, 3) },
            Grow = Track(GrowCosts, 4f, 4f, 3f, 2.2f, 1.6f, 1.2f),
            Taps = Track(TapsCosts, 4f, 1f, 2f, 3f, 5f, 9f),
            Prod = Track(ProdCosts, 4f, 2f, 3f, 4f, 5f, 6f),
            Props = new[] { (Prop.Rock, new Vector3(-3.4f, 0f, 2.1f)), (Prop.Trough, new Vector3(2.1f, 0f, 2.1f)), (Prop.Tree, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard3", Title = "Woolly Hill", MaxPoints = 750, MaxAnimals = 7, OfflinePerMinute = 14,
            Ground = Color.FromHex("#9BD770"), Walls = Color.FromHex("#4EA8DE"), Roof = Color.FromHex("#2B4C7E"),
            Animals = new[] { (Breed.Sheep, 1, 5), (Breed.Sheep, 2, 3) },
            Grow = Track(GrowCosts, 10f, 4.5f, 3.4f, 2.5f, 1.8f, 1.3f),
            Taps = Track(TapsCosts, 10f, 1f, 2f, 3f, 5f, 9f),
            Prod = Track(ProdCosts, 10f, 2f, 3f, 4f, 5f, 6f),
            Props = new[] { (Prop.Pond, new Vector3(-3.3f, 0f, 2.1f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.1f)), (Prop.HayBale, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard4", Title = "Maple Ranch", MaxPoints = 1100, MaxAnimals = 7, OfflinePerMinute = 24,
            Ground = Color.FromHex("#8CC152"), Pen = Color.FromHex("#CFA66A"), Walls = Color.FromHex("#9B5DE5"), Roof = Color.FromHex("#4A2E6B"),
            Animals = new[] { (Breed.Sheep, 2, 4), (Breed.Cow, 1, 4) },
            Grow = Track(GrowCosts, 14f, 5f, 3.8f, 2.8f, 2f, 1.4f),
            Taps = Track(TapsCosts, 14f, 1f, 2f, 3f, 5f, 9f),
            Prod = Track(ProdCosts, 14f, 2f, 3f, 4f, 5f, 6f),
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.1f)), (Prop.Tree, new Vector3(2.3f, 0f, 2.1f)), (Prop.Rock, new Vector3(-5f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard5", Title = "Dairy Dale", MaxPoints = 1250, MaxAnimals = 7, OfflinePerMinute = 40,
            Ground = Color.FromHex("#7FC97F"), Walls = Color.FromHex("#E5383B"), Roof = Color.FromHex("#3D405B"),
            Animals = new[] { (Breed.Cow, 1, 5), (Breed.Cow, 2, 3) },
            Grow = Track(GrowCosts, 32f, 5f, 3.8f, 2.8f, 2f, 1.4f),
            Taps = Track(TapsCosts, 32f, 1f, 2f, 3f, 5f, 9f),
            Prod = Track(ProdCosts, 32f, 2f, 3f, 4f, 5f, 6f),
            Props = new[] { (Prop.Trough, new Vector3(-3.2f, 0f, 2.1f)), (Prop.HayBale, new Vector3(2.2f, 0f, 2.1f)), (Prop.Pond, new Vector3(-4.6f, 0f, -8f)) },
        },
        new YardDesign
        {
            Name = "Yard6", Title = "Golden Barn", MaxPoints = 1750, MaxAnimals = 8, OfflinePerMinute = 60,
            Ground = Color.FromHex("#A3D977"), Pen = Color.FromHex("#E8C77D"), Walls = Color.FromHex("#F4B942"), Roof = Color.FromHex("#8A4B22"),
            Animals = new[] { (Breed.Chicken, 3, 3), (Breed.Sheep, 3, 3), (Breed.Cow, 3, 3) },
            Grow = Track(GrowCosts, 40f, 5f, 3.8f, 2.8f, 2f, 1.4f),
            Taps = Track(TapsCosts, 40f, 1f, 2f, 3f, 5f, 9f),
            Prod = Track(ProdCosts, 40f, 2f, 3f, 4f, 5f, 6f),
            Props = new[] { (Prop.Tree, new Vector3(-4.8f, 0f, 2.1f)), (Prop.Bush, new Vector3(2.2f, 0f, 2.1f)), (Prop.Tree, new Vector3(-5f, 0f, -8f)) },
        },
    };
}
