using FarmFactory.Engine;
using Main.UI;

namespace FarmFactory.Content.Tests;

/// <summary>
/// A game run in a data directory of its own, on a 540 × 960 screen; disposing it shuts the run down and puts back
/// the process-wide services the run touched.
/// </summary>
public abstract class GameAppTest : IDisposable
{
    protected readonly string _dir;
    protected GameApp? _app;

    protected GameAppTest(string directoryPrefix)
    {
        _dir = Path.Combine(Path.GetTempPath(), directoryPrefix + Guid.NewGuid().ToString("N"));
        Log.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose()
    {
        _app?.Shutdown();
        SoundPlayerHook.Player = null;
        Preferences.Reset();
        AppServices.Reset();
        Analytics.Reset();
        FarmFactory.Engine.Audio.Reset();
        Notifications.Reset();
        WallClock.Set(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps the running game for <paramref name="seconds"/> of play at a steady <paramref name="fps"/>.</summary>
    protected void Run(float seconds, int fps)
    {
        for (int i = 0, n = (int)(seconds * fps); i < n; i++) _app!.Frame(1f / fps);
    }
}
