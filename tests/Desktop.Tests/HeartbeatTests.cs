/*
 * Runs the game in-process against a temporary data folder and checks that its reports agree with
 * the files it leaves there. The first test drives a RunMonitor frame by frame and compares each
 * printed heartbeat with the saved play time before the next frame can change the file. The second
 * steps the whole app through an arena session, then matches the analytics file with the summary
 * figures. Game state reached through statics outlives one app, so each case resets it before and
 * after.
 */
using System.Globalization;
using FarmFactory.Content;
using FarmFactory.Engine;
using Ostra.EventManager;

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

    // The farm starts behind the loader's consent popup; a game started in its own scene has none to wait for.
    [Theory]
    [InlineData(60, null)]
    [InlineData(20, null)]
    [InlineData(60, "Arena")]
    [InlineData(20, "Arena")]
    public void Every_beat_names_a_second_that_is_already_on_disk(int fps, string? scene)
    {
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, AcceptTerms = true, Autoplay = true, Seed = 2, StartScene = scene });
        var beats = new StringWriter();
        var monitor = new RunMonitor(new WorldUpdater(app.World), app, beats);
        // Each game saves to a file of its own, and starting without a scene means the farm, so
        // the id must follow the scene or the check reads the wrong file.
        string file = Main.Saving.SaveLayout.GameFile(_dir, scene == null ? FarmModule.GameId : ArenaModule.GameId);
        float dt = 1f / fps;
        // The index in seen makes each line get checked once, in the frame that printed it. The
        // count in checkedBeats keeps a run without beats from passing.
        int seen = 0, checkedBeats = 0;
        for (int frame = 0; frame < fps * 8; frame++)
        {
            // The total is multiplied out from the frame number, so rounding does not pile up: at
            // 60 fps, frame 59 ends at about 1 s.
            var time = new FrameTime(frame, dt, (frame + 1) * (double)dt);
            monitor.Update(time);
            monitor.EndFrame(time);
            var lines = beats.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            for (; seen < lines.Length; seen++)
            {
                int beat = int.Parse(lines[seen].Split(' ')[1]["t=".Length..], CultureInfo.InvariantCulture);
                // Opening the file anew reads what a crash would leave behind, not the app's
                // memory. The -1 for a missing key fails even a beat of t=0.
                int onDisk = new FilePreferences(file).GetInt(Core.PlayTimeTracker.SaveKey, -1);
                Assert.True(onDisk >= beat, $"beat t={beat} printed at frame {frame}, but the file holds {onDisk}");
                checkedBeats++;
            }
        }
        // Closing comes after the last check, so a save made on the way out cannot hide a late
        // one.
        app.Shutdown();
        // About one beat a second once the game scene runs.
        Assert.InRange(checkedBeats, 5, 8);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_arena_counts_its_play_time_and_reports_each_game_it_plays(int fps)
    {
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, Autoplay = true, Seed = 1, StartScene = Content.Arena.ArenaContent.SceneName });
        bool lost = false;
        for (int frame = 0; frame < fps * 150; frame++)
        {
            app.Frame(1f / fps);
            // One game lost on purpose, so both endings are reported.
            if (!lost && frame > fps * 30 && Core.Game.GameLogic.Instance?.States is { IsStarted: true, IsPaused: false })
            {
                // Raised once, after 30 s and inside a running, unpaused game; without the flag
                // every later frame would fail a game and none could be won.
                EventManager.Invoke(MainEnumEvent.Fail);
                lost = true;
            }
        }
        var figures = app.SummaryFields;
        app.Shutdown();

        Assert.InRange(Core.PlayTimeTracker.Instance!.TotalSeconds, 149.9, 150.1);
        // The saved figure is a whole number while the live total is a fraction, so a total of
        // 149.95 may be stored as 149 or 150.
        Assert.InRange(new FilePreferences(Main.Saving.SaveLayout.GameFile(_dir, ArenaModule.GameId)).GetInt(Core.PlayTimeTracker.SaveKey, -1), 149, 150);

        var events = File.ReadAllLines(Path.Combine(_dir, DataPaths.AnalyticsFileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => (Name: e.GetProperty("name").GetString(), Params: e.GetProperty("params").GetString() ?? ""))
            .Where(e => e.Name is "level_start" or "level_finish").ToList();
        int won = (int)figures["levelsWon"], failed = (int)figures["levelsFailed"];
        Assert.True(won > 0 && failed > 0, $"{won} won, {failed} failed");
        // Every finished game was started first, under the same level, and says how it ended and how long it took.
        Assert.Equal(won, events.Count(e => e.Params.Contains(",result:win,", StringComparison.Ordinal)));
        Assert.Equal(failed, events.Count(e => e.Params.Contains(",result:fail,", StringComparison.Ordinal)));
        // Starts and finishes must alternate, so they are taken in pairs. A last start without a
        // finish is a game still running when the frames ran out, and is left unpaired.
        for (int i = 0; i + 1 < events.Count; i += 2)
        {
            Assert.Equal(("level_start", "level_finish"), (events[i].Name, events[i + 1].Name));
            string level = events[i].Params.TrimEnd('}');
            Assert.StartsWith("{level_number:", level, StringComparison.Ordinal);
            // A start of {level_number:1} needs a finish opening with {level_number:1,result: and
            // the comma keeps level 12 from passing as level 1.
            Assert.StartsWith(level + ",result:", events[i + 1].Params, StringComparison.Ordinal);
            Assert.Matches(@",time:\d+,}$", events[i + 1].Params);
        }
    }
}
