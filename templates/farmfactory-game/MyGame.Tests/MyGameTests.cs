using System.Text.Json;
using FarmFactory.Desktop;

namespace MyGame.Tests;

/// <summary>The game played headless through the same host entry as the executable, in a data folder of its own.</summary>
public sealed class MyGameTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("mygame-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    (int Code, JsonElement Summary, string Err) Play(params string[] extra)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The command a developer types: an autoplay run accepts the terms card by itself.
        string[] args = ["--headless", "--autoplay", "--data-dir", _dir, "--summary", "-", .. extra];
        int code = DesktopHost.Run(args, stdout, stderr, new MyGameModule());
        using var doc = JsonDocument.Parse(stdout.ToString());
        return (code, doc.RootElement.Clone(), stderr.ToString());
    }

    // Timing must not depend on the frame rate: the same game is won at a slow, the usual and a fast rate.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void Autoplay_wins_the_level_with_no_error_or_warning_at_any_frame_rate(int fps)
    {
        var (code, summary, err) = Play("--seconds", "30", "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == 0, err);
        Assert.Equal("MyGame", summary.GetProperty("scene").GetString());
        Assert.True(summary.GetProperty("levelsWon").GetInt32() >= 1);
        Assert.Equal(0, summary.GetProperty("levelsFailed").GetInt32());
        Assert.True(summary.GetProperty("errors").GetInt32() == 0 && summary.GetProperty("warnings").GetInt32() == 0, err);
    }

    [Fact]
    public void Progress_is_kept_in_the_game_s_own_save_and_the_next_run_continues_from_it()
    {
        var (_, first, _) = Play("--seconds", "30");
        int won = first.GetProperty("levelsWon").GetInt32(), speed = first.GetProperty("speedLevel").GetInt32();
        // The coins bought speed: entry 0 of the ladder is the free start, so a purchase is level 1 or more.
        Assert.True(won >= 1 && speed >= 1, first.ToString());
        string save = File.ReadAllText(Path.Combine(_dir, "saves", "mygame.json"));
        Assert.Contains("\"shop.Speed.Upgrades\"", save, StringComparison.Ordinal);

        // The next start goes on at the speed bought, from the level after the last win whose card was passed
        // (a win still on screen when the run ended is played again).
        var (_, second, _) = Play("--seconds", "1");
        Assert.Equal(speed, second.GetProperty("speedLevel").GetInt32());
        Assert.InRange(second.GetProperty("levelNumber").GetInt32(), won, won + 1);
    }
}
