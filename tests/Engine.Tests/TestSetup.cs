using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests;

/// <summary>Every test base starts from the state of a fresh process.</summary>
static class TestState
{
    public static void Reset()
    {
        EngineState.ResetAll();
    }
}
