using System.Diagnostics;
using System.Globalization;
using FarmFactory.Engine;
using Xunit.Abstractions;

namespace FarmFactory.Desktop.Tests;

/// <summary>
/// Pulls the plug on a running game again and again: whatever moment the process dies, the save on disk
/// must load, and the play time it holds must never fall behind what the game reported as saved.
/// </summary>
public class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Kills = 5;
    private static readonly TimeSpan FirstBeatTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void KilledAtRandomMoments_SaveStaysReadableAndPlayTimeNeverGoesBack()
    {
        string dir = Directory.CreateTempSubdirectory("ff-crash-").FullName;
        try
        {
            var random = new Random(20240611);
            int previous = 0;
            for (int run = 0; run < Kills; run++)
            {
                int lastBeat = KillWhilePlaying(dir, TimeSpan.FromSeconds(0.3 + 1.2 * random.NextDouble()), out string stderr);

                string[] corrupt = Directory.GetFiles(dir, "*corrupt*");
                Assert.True(corrupt.Length == 0, $"run {run}: preferences were set aside as unreadable: {string.Join(", ", corrupt)}\n{stderr}");
                var prefs = new FilePreferences(Main.Saving.SaveLayout.GameFile(dir, FarmFactory.Content.FarmModule.GameId));
                Assert.Empty(Directory.GetFiles(dir, "*corrupt*"));
                int saved = prefs.GetInt(Core.PlayTimeTracker.SaveKey, -1);
                output.WriteLine($"run {run}: last heartbeat {lastBeat}, saved {saved}");

                Assert.True(saved >= lastBeat - 1, $"run {run}: saved {saved} s, but the game had reported {lastBeat} s");
                Assert.True(saved >= previous, $"run {run}: play time went back from {previous} s to {saved} s");
                previous = saved;
            }
            // Each restart carried on from the save rather than from zero.
            Assert.True(previous > Kills, $"only {previous} s of play after {Kills} runs");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Starts the game, waits for its first heartbeat, lets it run for `after`, then SIGKILLs it.
    // Returns the last heartbeat read before the kill.
    private static int KillWhilePlaying(string dir, TimeSpan after, out string stderr)
    {
        using var p = Process.Start(GameProcess.StartInfo(
            ["--headless", "--accept-terms", "--seconds", "100000", "--heartbeat", "--autoplay", "--data-dir", dir]))!;
        var errors = p.StandardError.ReadToEndAsync();
        int lastBeat = -1;
        using var firstBeat = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is string line)
            {
                if (!line.StartsWith("heartbeat t=", StringComparison.Ordinal))
                    continue;
                string value = line["heartbeat t=".Length..].Split(' ')[0];
                Volatile.Write(ref lastBeat, int.Parse(value, CultureInfo.InvariantCulture));
                firstBeat.Set();
            }
        });
        try
        {
            if (!firstBeat.Wait(FirstBeatTimeout))
                Assert.Fail($"no heartbeat within {FirstBeatTimeout}; exited: {p.HasExited}");
            Thread.Sleep(after);
            Assert.False(p.HasExited, "the game ended on its own before it could be killed");
            int seen = Volatile.Read(ref lastBeat);
            p.Kill();
            p.WaitForExit();
            reader.Wait();
            stderr = errors.Result;
            return seen;
        }
        finally
        {
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void KilledWhileSplittingAnOldSave_TheNextStartFinishesItAndNothingIsLost()
    {
        string root = Directory.CreateTempSubdirectory("ff-crash-split-").FullName;
        try
        {
            string fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "preferences-before-split.json");
            var old = new FilePreferences(fixture);
            var random = new Random(20270105);
            for (int run = 0; run < Kills; run++)
            {
                string dir = Path.Combine(root, "run" + run);
                Directory.CreateDirectory(dir);
                File.Copy(fixture, Main.Saving.SaveLayout.LegacyFile(dir));
                // Every other run dies the moment the first new file appears, in the middle of the split; the rest at a random moment.
                string stage = KillWhileStarting(dir, run % 2 == 0 ? null : TimeSpan.FromSeconds(0.6 * random.NextDouble()));
                var (code, _, stderr) = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", dir], TimeSpan.FromSeconds(60));
                Assert.True(code == 0, stderr);
                output.WriteLine($"run {run}: killed {stage}");

                Assert.False(File.Exists(Main.Saving.SaveLayout.LegacyFile(dir)), $"run {run}: the old file was not split");
                Assert.Empty(Directory.GetFiles(dir, "*corrupt*", SearchOption.AllDirectories));
                // The Arena did not run: its file holds exactly what the old file gave it.
                var arena = new FilePreferences(Main.Saving.SaveLayout.GameFile(dir, FarmFactory.Content.ArenaModule.GameId));
                var farm = new FilePreferences(Main.Saving.SaveLayout.GameFile(dir, FarmFactory.Content.FarmModule.GameId));
                var settings = new FilePreferences(Main.Saving.SaveLayout.SettingsFile(dir));
                foreach (string key in old.Keys.Where(k => !k.StartsWith("ss", StringComparison.Ordinal)))
                {
                    if (Main.Saving.SaveLayout.IsSettingsKey(key))
                        Assert.True(settings.HasKey(key), $"run {run}: setting {key} lost");
                    else if (key.StartsWith("Farm.", StringComparison.Ordinal))
                        Assert.True(farm.HasKey(key), $"run {run}: {key} lost from the farm");
                    else
                        Assert.True(arena.GetString(key, "?") == old.GetString(key, "?") && arena.GetInt(key, -7) == old.GetInt(key, -7),
                            $"run {run}: {key} lost or changed in the Arena's file");
                }
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // Starts the farm on a data directory holding an old save and SIGKILLs it: as soon as the split's first file
    // shows (after == null), or after the given time. Says when it died.
    private static string KillWhileStarting(string dir, TimeSpan? after)
    {
        using var p = Process.Start(GameProcess.StartInfo(["--headless", "--accept-terms", "--autoplay", "--seconds", "100000", "--data-dir", dir]))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            string saves = Path.Combine(dir, Main.Saving.SaveLayout.GamesFolder);
            var clock = Stopwatch.StartNew();
            if (after is { } wait) Thread.Sleep(wait);
            else
                while (!(Directory.Exists(saves) && Directory.EnumerateFileSystemEntries(saves).Any()) && clock.Elapsed < FirstBeatTimeout && !p.HasExited)
                    Thread.SpinWait(100);
            p.Kill();
            p.WaitForExit();
            return $"after {clock.Elapsed.TotalMilliseconds:F0} ms, old file {(File.Exists(Main.Saving.SaveLayout.LegacyFile(dir)) ? "still there" : "split")}";
        }
        finally
        {
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
        }
    }
}
