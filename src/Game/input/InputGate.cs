using Core.Game;

namespace Core.Input
{
    /// <summary>Whether the game flow has a game running: the providers and the readers' presses wait for it.</summary>
    public static class InputGate
    {
        public static bool IsGameStarted() => GameLogic.Instance?.States is { IsStarted: true };
    }
}
