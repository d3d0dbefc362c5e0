using System.Runtime.CompilerServices;
using FarmFactory.Engine;

namespace FarmFactory.Tests;

// Compiled into every test assembly (linked from each test project).
static class TestSetup
{
    // Before any test of this assembly: a component that throws fails the test instead of only logging.
#pragma warning disable CA2255 // the initializer belongs to the test assembly, which is never loaded by the game
    [ModuleInitializer]
    internal static void Init() => World.PropagateExceptions = true;
#pragma warning restore CA2255
}

/// <summary>Lets a test see the game's own handling: exceptions are logged instead of rethrown.</summary>
sealed class CaughtExceptions : IDisposable
{
    readonly bool _before = World.PropagateExceptions;
    public CaughtExceptions() => World.PropagateExceptions = false;
    public void Dispose() => World.PropagateExceptions = _before;
}
