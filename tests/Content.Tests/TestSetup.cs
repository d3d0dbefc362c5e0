using FarmFactory.Engine;

namespace FarmFactory.Content.Tests;

/// <summary>Every test base starts from the state of a fresh process.</summary>
static class TestState
{
    public static void Reset()
    {
        FarmFactory.Content.GameApp.ResetProcessState();
    }
}
