using Core.Modules;
using FarmFactory.Engine;

namespace FarmFactory.Content;

/// <summary>
/// The app's own process-wide state in Content, put back by <see cref="ResetAll"/> after the engine's and the game
/// layer's tables; each shipped game's state goes back through its module (<see cref="GameModule.ResetState"/>).
/// </summary>
public static class ContentState
{
    /// <summary>The app's reset table; the guard test reads the same table.</summary>
    public static IReadOnlyList<StateReset> Resets =>
    [
        new(typeof(GameApp), () => EngineState.ClearStatics(typeof(GameApp))),
        new(typeof(Scenes), () => EngineState.ClearStatics(typeof(Scenes))),
    ];

    /// <summary>The types whose static state <see cref="ResetAll"/> puts back.</summary>
    public static IReadOnlyList<Type> ResetTypes => [.. Resets.Select(r => r.Type)];

    public static void ResetAll()
    {
        foreach (var r in Resets) r.Reset();
    }
}
