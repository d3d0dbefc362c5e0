/*
 * Plays a short headless game to get a genuine save, replaces one count in it with text that is no
 * usable number, and plays again on the same data directory. The second run must succeed, warn
 * about the key and still print valid JSON.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FarmFactory.Desktop.Tests;

/// <summary>A save edited by hand: values of the wrong kind read as defaults with a warning, and the summary is still written.</summary>
public sealed class BadSaveTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ff-badsave-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    static readonly string[] Arena = ["--headless", "--accept-terms", "--autoplay", "--scene", "Arena", "--seconds", "20", "--summary", "-"];

    [Theory]
    [InlineData("PlaysCount", "NaN")]
    [InlineData("WinsCount", "Infinity")]
    [InlineData("PlaysCount", "1e39")]
    public void A_count_that_is_no_number_reads_as_none_and_the_summary_stays_json(string key, string value)
    {
        var first = GameProcess.Run([.. Arena, "--data-dir", _dir], TimeSpan.FromMinutes(3));
        Assert.True(first.Code == 0, first.Err);
        // The save is found by its content, and Single fails if no JSON file or more than one
        // holds the key.
        string save = Assert.Single(Directory.GetFiles(_dir, "*.json", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains("\"PlaysCount\"", StringComparison.Ordinal));
        var root = JsonNode.Parse(File.ReadAllText(save))!;
        // The count becomes an entry of kind "string". 1e39 parses as a number but is beyond the
        // range of a float, about 3.4e38.
        root["entries"]![key] = new JsonObject { ["string"] = value };
        File.WriteAllText(save, root.ToJsonString());

        var (code, output, err) = GameProcess.Run([.. Arena, "--data-dir", _dir], TimeSpan.FromMinutes(3));

        Assert.True(code == 0, err);
        using var summary = JsonDocument.Parse(output);
        Assert.Equal(JsonValueKind.Number, summary.RootElement.GetProperty(key == "PlaysCount" ? "gamesPlayed" : "gamesWon").ValueKind);
        Assert.Contains(err.Split('\n'), l => l.StartsWith("[warning] ", StringComparison.Ordinal) && l.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", err);
    }
}
