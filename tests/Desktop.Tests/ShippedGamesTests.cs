/*
 * Runs the desktop program in-process, headless for three seconds, once per shipped game, and
 * reads the JSON summary it prints. Each case names one field the game must report and one that
 * belongs to another game, so a summary that mixed games would fail. Shared state is reset before
 * and after each case, which saves into a temporary folder of its own.
 */
using System.Text.Json;

namespace FarmFactory.Desktop.Tests;

/// <summary>Each shipped game started by its id reports its own figures, and none of another game's.</summary>
public sealed class ShippedGamesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ff-shipped-").FullName;

    public ShippedGamesTests() => TestState.Reset();

    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("farm", "Game", "taps", "shots")]
    [InlineData("arena", "Arena", "levelsWon", "taps")]
    [InlineData("combat-range", "CombatRange", "shots", "levelsWon")]
    public void A_game_started_by_its_id_reports_its_own_summary(string id, string scene, string own, string foreign)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A summary target of "-" sends the JSON to stdout, so stdout as a whole must parse as one
        // document below.
        int code = Program.Run(["--headless", "--autoplay", "--accept-terms", "--seconds", "3", "--scene", id, "--data-dir", _dir, "--summary", "-"], stdout, stderr);

        Assert.True(code == Program.ExitOk, stderr.ToString());
        using var summary = JsonDocument.Parse(stdout.ToString());
        var root = summary.RootElement;
        Assert.Equal(scene, root.GetProperty("scene").GetString());
        Assert.True(root.TryGetProperty(own, out _), $"no \"{own}\" in {root}");
        Assert.False(root.TryGetProperty(foreign, out _), $"\"{foreign}\" of another game in {root}");
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }
}
