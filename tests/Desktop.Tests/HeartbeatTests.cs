using System.Globalization;
using FarmFactory.Content;
using FarmFactory.Engine;

namespace FarmFactory.Desktop.Tests;

/// <summary>A heartbeat is a promise to a crash harness: the second it names is already in the file on disk.</summary>
public sealed class HeartbeatTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ff-beat-").FullName;

    public HeartbeatTests() => TestState.Reset();

    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Every_beat_names_a_second_that_is_already_on_disk(int fps)
    {
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, AcceptTerms = true, Autoplay = true, Seed = 2 });
        var beats = new StringWriter();
        var monitor = new RunMonitor(new WorldUpdater(app.World), app, beats);
        string file = Main.Saving.SaveLayout.GameFile(_dir, FarmModule.GameId);
        float dt = 1f / fps;
        int seen = 0, checkedBeats = 0;
        for (int frame = 0; frame < fps * 8; frame++)
        {
            var time = new FrameTime(frame, dt, (frame + 1) * (double)dt);
            monitor.Update(time);
            monitor.EndFrame(time);
            var lines = beats.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            for (; seen < lines.Length; seen++)
            {
                int beat = int.Parse(lines[seen].Split(' ')[1]["t=".Length..], CultureInfo.InvariantCulture);
                int onDisk = new FilePreferences(file).GetInt(Core.PlayTimeTracker.SaveKey, -1);
                Assert.True(onDisk >= beat, $"beat t={beat} printed at frame {frame}, but the file holds {onDisk}");
                checkedBeats++;
            }
        }
        app.Shutdown();
        // About one beat a second once the game scene runs.
        Assert.InRange(checkedBeats, 5, 8);
    }
}
