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
}
