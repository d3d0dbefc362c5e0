using Main.Levels;
using Main.Meta.Analytics;

namespace FarmFactory.Content.Arena;

/// <summary>
/// Reports the level index to the variable tracker under "Level Passed" while the Arena runs: every level won
/// adds one to the variable's increases. The index starts over when the level list loops, so its highest value
/// is not the number of levels passed: quests count the increases.
/// </summary>
public sealed class LevelsPassedTracker : FarmFactory.Engine.Behaviour
{
    protected override void OnEnabled()
    {
        if (VariableTracker.IsTracked(LevelManager.PASSED_LEVELS_KEY)) return;
        VariableTracker.StartTrack(LevelManager.PASSED_LEVELS_KEY, LevelManager.LevelIndex,
            h => LevelManager.LevelIndexChanged += h, h => LevelManager.LevelIndexChanged -= h);
    }

    protected override void OnDisabled()
    {
        if (VariableTracker.IsTracked(LevelManager.PASSED_LEVELS_KEY)) VariableTracker.EndTrack(LevelManager.PASSED_LEVELS_KEY);
    }
}
