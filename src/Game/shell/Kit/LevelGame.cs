using Core.Game;
using FarmFactory.Engine;
using Main.Game;
using Main.Levels;
using Main.Levels.Generators;
using Main.Meta.Economic.Currencies;
using Main.Player;

namespace Main.Kit;

/// <summary>The flow objects of a level game, as <see cref="LevelGame.Build"/> made them.</summary>
public sealed class LevelGameFlow
{
    /// <summary>The level index over the tutorial and main levels, on the "Levels" object.</summary>
    public required LevelManager Levels { get; init; }
    /// <summary>Builds <c>PrefabLevelData</c> levels from their templates.</summary>
    public required SimpleLevelGenerator Prefabs { get; init; }
    /// <summary>Lays runner tracks; null unless asked for.</summary>
    public LegacyRunnerLevelGenerator? Runner { get; init; }
    /// <summary>Counts the coins (or other currency) earned in one game; the win popup pays them.</summary>
    public required InGameEarnedCurrency Earned { get; init; }
    /// <summary>The controller: restart, start, win, fail and the popups after them.</summary>
    public required GameLogic Logic { get; init; }
}

/// <summary>
/// One call for the flow a level game runs on: levels and their generators, the player hand-over, and the game
/// controller with its state handler and earned-currency counter.
/// </summary>
/// <remarks>
/// Call it last in the scene build: the controller's first frame raises <c>MainEnumEvent.Restart</c>, and the
/// player, the screen and the game's own listeners must exist by then.
/// </remarks>
public static class LevelGame
{
    /// <summary>The name of the root object that holds the controller (an autoplayer goes on it).</summary>
    public const string FlowObjectName = "GameFlow";

    /// <param name="earned">The currency the game's earnings are counted in (null: none counted).</param>
    /// <param name="withRunner">Also lay runner tracks (<c>LegacyRunnerLevelData</c>) under a "Track" object.</param>
    public static LevelGameFlow Build(Currency? earned, bool withRunner = false)
    {
        var levels = new SceneObject("Levels");
        var manager = levels.AddComponent<LevelManager>();
        var prefabs = levels.AddComponent<SimpleLevelGenerator>();
        manager.Generators.Add(prefabs);
        LegacyRunnerLevelGenerator? runner = null;
        if (withRunner)
        {
            // A scene with both kinds lets each generator pass over the other's levels.
            prefabs.IgnoreOtherKinds = true;
            runner = levels.AddComponent<LegacyRunnerLevelGenerator>();
            runner.IgnoreOtherKinds = true;
            runner._root = new SceneObject("Track").Transform;
            manager.Generators.Add(runner);
        }
        new SceneObject("PlayerLogic").AddComponent<PlayerLogic>();

        var flow = new SceneObject(FlowObjectName);
        SceneObject.CreateChild(flow.Transform, "States").AddComponent<GameStateHandler>();
        var counter = SceneObject.CreateChild(flow.Transform, "Earned").AddComponent<InGameEarnedCurrency>();
        counter.ObservedCurrency = earned;
        var logic = flow.AddComponent<GameLogic>();
        // The controller finds its handler and counter among the children added above.
        logic.Reset();
        return new LevelGameFlow { Levels = manager, Prefabs = prefabs, Runner = runner, Earned = counter, Logic = logic };
    }
}
