using FarmFactory.Content.Farm;
using FarmFactory.Engine;

namespace FarmFactory.Content;

/// <summary>
/// Content's own process-wide state (scene contributors, built animator and goods caches, the autoplay switch),
/// put back by <see cref="ResetAll"/> next to <see cref="Core.GameState.ResetAll"/> at start-up and in tests.
/// </summary>
public static class ContentState
{
    /// <summary>The types whose static state <see cref="ResetAll"/> puts back.</summary>
    public static IReadOnlyList<Type> ResetTypes { get; } =
    [
        typeof(GameApp), typeof(Scenes), typeof(YardDecor), typeof(AnimalModels), typeof(FarmContent),
        typeof(Arena.ArenaContent), typeof(Arena.ArenaStats), typeof(Arena.ArenaLevel),
        typeof(Farm.FarmShop),
        typeof(Arena.ArenaWeapons), typeof(Arena.CombatStats), typeof(Arena.ArenaPickups), typeof(Arena.PickupCrate),
        typeof(Arena.PropStats),
        typeof(Arena.ArenaEnemies), typeof(Arena.ArenaBattle), typeof(Arena.ArenaCombatLayout),
    ];

    // Each of these starts empty and fills itself lazily, so clearing is their reset.
    public static void ResetAll()
    {
        foreach (var t in ResetTypes) EngineState.ClearStatics(t);
    }
}
