using System.Text.Json;
using FarmFactory.Engine;
using Xunit.Abstractions;

namespace FarmFactory.Desktop.Tests;

/// <summary>
/// A CI-sized soak: five minutes of game time headless, then a restart on the same save. The two-hour
/// version is a manual run (see README, "Soak and crash safety").
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    // The farm's population grows as yards open (hidden yards keep their animals), so the heap may grow with
    // the scene objects the game holds; what it must not do is grow on its own, which is what a leak looks like.
    private const double MaxGrowthShare = 0.20;
    private const long BytesPerAddedObject = 8 * 1024;   // measured about 2.5 KB per object over half an hour

    [Fact]
    public void FiveMinutesOfPlay_NoErrorsNoHeapGrowth_AndTheSaveReopens()
    {
        string dir = Directory.CreateTempSubdirectory("ff-soak-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            using var first = Play(data, Path.Combine(dir, "first.json"), 300);
            var root = first.RootElement;
            Assert.Equal(0, root.GetProperty("errors").GetInt32());
            long warm = root.GetProperty("managedBytesAfterWarmup").GetInt64();
            long end = root.GetProperty("managedBytesAtEnd").GetInt64();
            int objectsWarm = root.GetProperty("objectsAfterWarmup").GetInt32();
            int objectsEnd = root.GetProperty("objectsAtEnd").GetInt32();
            output.WriteLine($"managed heap: {warm} bytes with {objectsWarm} objects after warm-up, {end} with {objectsEnd} at the end");
            Assert.True(warm > 0, "no heap figure after warm-up");
            long allowed = (long)(warm * MaxGrowthShare) + BytesPerAddedObject * Math.Max(0, objectsEnd - objectsWarm);
            Assert.True(end - warm <= allowed, $"managed heap grew by {end - warm} bytes (allowed {allowed} for {objectsEnd - objectsWarm} more objects) over the run");
            double played = root.GetProperty("playSeconds").GetDouble();
            Assert.InRange(played, 299, 300.5);

            using var second = Play(data, Path.Combine(dir, "second.json"), 5);
            Assert.Equal(0, second.RootElement.GetProperty("errors").GetInt32());
            Assert.Equal("Game", second.RootElement.GetProperty("scene").GetString());
            Assert.True(second.RootElement.GetProperty("playSeconds").GetDouble() >= played + 4, "play time did not carry over");

            Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
            var prefs = new FilePreferences(Main.Saving.SaveLayout.GameFile(data, FarmFactory.Content.FarmModule.GameId));
            Assert.True(prefs.HasKey(Core.PlayTimeTracker.SaveKey));
            Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private JsonDocument Play(string data, string summary, int seconds)
    {
        var (code, _, stderr) = GameProcess.Run(
            ["--headless", "--accept-terms", "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--summary", summary, "--data-dir", data],
            TimeSpan.FromMinutes(3));
        output.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return JsonDocument.Parse(File.ReadAllText(summary));
    }
}
