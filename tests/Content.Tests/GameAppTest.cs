using FarmFactory.Engine;
using Main.UI;

namespace FarmFactory.Content.Tests;

/// <summary>
/// A game run in a data directory of its own, from the state of a fresh process on a 540 × 960 screen; disposing it
/// shuts the run down and puts back the process-wide services the run touched.
/// </summary>
public abstract class GameAppTest : IDisposable
{
    protected readonly string _dir;
    protected GameApp? _app;

    protected GameAppTest(string directoryPrefix)
    {
        _dir = Path.Combine(Path.GetTempPath(), directoryPrefix + Guid.NewGuid().ToString("N"));
        TestState.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose()
    {
        _app?.Shutdown();
        TestState.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts a game in this test's data directory, shutting down the one before (a restart of the app).</summary>
    protected GameApp StartApp(GameAppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _app?.Shutdown();
        options.DataDirectory = _dir;
        _app = GameApp.Start(options);
        return _app;
    }

    /// <summary>Steps the running game for <paramref name="seconds"/> of play at a steady <paramref name="fps"/>.</summary>
    protected void Run(float seconds, int fps = 60)
    {
        for (int i = 0, n = (int)(seconds * fps); i < n; i++) _app!.Frame(1f / fps);
    }

    /// <summary>Steps the running game <paramref name="frames"/> frames of 1/<paramref name="fps"/> s each.</summary>
    protected void Step(int frames, int fps = 60)
    {
        for (int i = 0; i < frames; i++) _app!.Frame(1f / fps);
    }

    /// <summary>
    /// A fresh save has a daily reward waiting, which opens by itself at the start of the farm: closed at once
    /// for tests that play something else.
    /// </summary>
    protected static void CloseWaitingDailyReward() =>
        World.Current.FindObjectOfType<FarmFactory.Content.Farm.DailyRewardOpener>()?.Popup?.FastClose();
}
