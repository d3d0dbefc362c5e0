using FarmFactory.Engine;

namespace FarmFactory.Game.Tests;

/// <summary>Every test base starts from the state of a fresh process.</summary>
static class TestState
{
    public static void Reset()
    {
        EngineState.ResetAll();
        Core.GameState.ResetAll();
    }
}
