using System.Text.Json;
using FarmFactory.Engine;
using Xunit.Abstractions;

namespace FarmFactory.Desktop.Tests;

/// <summary>
/// A CI-sized soak: five minutes of game time headless, then a restart on the same save. The two-hour
/// version is a manual run (see README, "Benchmarks and soak").
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    private const double MaxGrowthShare = 0.20;
    private const long MaxGrowthBytes = 4L * 1024 * 1024;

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
            output.WriteLine($"managed heap: {warm} bytes after warm-up, {end} at the end");
            Assert.True(warm > 0, "no heap figure after warm-up");
            long allowed = Math.Min((long)(warm * MaxGrowthShare), MaxGrowthBytes);
            Assert.True(end - warm <= allowed, $"managed heap grew by {end - warm} bytes (allowed {allowed}) over the run");
            double played = root.GetProperty("playSeconds").GetDouble();
            Assert.InRange(played, 299, 300.5);

            using var second = Play(data, Path.Combine(dir, "second.json"), 5);
            Assert.Equal(0, second.RootElement.GetProperty("errors").GetInt32());
            Assert.Equal("Game", second.RootElement.GetProperty("scene").GetString());
            Assert.True(second.RootElement.GetProperty("playSeconds").GetDouble() >= played + 4, "play time did not carry over");

            Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
            var prefs = new FilePreferences(Path.Combine(data, DataPaths.PreferencesFileName));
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
