/*
 * Plays the same seeded minute four times, twice inside the test process and twice as child
 * processes, and requires equal summaries. Each run prints its summary as JSON, GameFields strips
 * the values that vary by machine, and the remaining text is compared with the first run.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FarmFactory.Desktop.Tests;

/// <summary>The same flags and seed on the same build play the same game, in one process or in several.</summary>
public class DeterminismTests
{
    // Timing and memory depend on the machine, not on the game.
    private static readonly string[] MachineFields =
        ["startupMs", "managedBytesAfterWarmup", "managedBytesAtEnd", "steadyAllocatedBytes"];

    /// <summary>
    /// Each run needs its own data directory, or a save left by one would change the start of
    /// another. "--summary -" sends the JSON to standard output.
    /// </summary>
    private static string[] Args(string dataDir) =>
        ["--headless", "--accept-terms", "--autoplay", "--seed", "1", "--seconds", "60", "--summary", "-", "--data-dir", dataDir];

    /// <summary>
    /// Parses the whole output, so any other text printed there fails the test. Field order counts
    /// too, as the result is compared as text.
    /// </summary>
    private static string GameFields(string json)
    {
        var node = JsonNode.Parse(json)!.AsObject();
        foreach (string field in MachineFields)
            node.Remove(field);
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    [Fact]
    public void A_seeded_minute_gives_the_same_summary_twice_in_one_process_and_in_two_processes()
    {
        string dir = Directory.CreateTempSubdirectory("ff-determinism-").FullName;
        try
        {
            // Two separate processes run alongside the two runs inside this one.
            var processes = Enumerable.Range(0, 2)
                .Select(i => Task.Run(() => GameProcess.Run(Args(Path.Combine(dir, "process" + i)), TimeSpan.FromMinutes(3))))
                .ToArray();
            var inProcess = new List<string>();
            for (int i = 0; i < 2; i++)
            {
                var stdout = new StringWriter();
                var stderr = new StringWriter();
                Assert.Equal(Program.ExitOk, Program.Run(Args(Path.Combine(dir, "inside" + i)), stdout, stderr));
                inProcess.Add(GameFields(stdout.ToString()));
            }
            // ToList makes this block until both children have ended, and reads each result just
            // once.
            var separate = processes.Select(t =>
            {
                var (code, stdout, stderr) = t.GetAwaiter().GetResult();
                Assert.True(code == 0, $"exit {code}: {stderr}");
                return GameFields(stdout);
            }).ToList();

            // Guards against summaries that match only because they hold no game data.
            Assert.Contains("\"taps\"", inProcess[0]);
            Assert.Equal(inProcess[0], inProcess[1]);
            Assert.Equal(inProcess[0], separate[0]);
            Assert.Equal(inProcess[0], separate[1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
