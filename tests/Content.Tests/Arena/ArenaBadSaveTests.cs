/*
 * Damaged progress and oversized console input are pushed through a running Arena app to check
 * that play survives them. The theory starts the app once, writes one bad value through the save
 * system, then starts it again on autoplay, so the value is met by a fresh start. It then judges
 * the run by its summary fields and captured log. The console test needs no bad save: it sends
 * extreme numbers to one running app and checks the replies and the level index.
 */
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Levels;
using Main.Saving;

namespace FarmFactory.Content.Tests.Arena;

/// <summary>A save holding values out of range or of the wrong kind: each reads as its default with one warning and the Arena plays on.</summary>
public sealed class ArenaBadSaveTests() : GameAppTest("ff-arena-bad-")
{
    /// <summary>
    /// Each row holds a delegate, so nothing is written until the test calls it between its two
    /// starts. 1e39 is finite as a double but beyond float's maximum of about 3.4e38.
    /// </summary>
    public static TheoryData<string, Action> BadSaves => new()
    {
        { "RealLevelIndex", () => SaveSystem.Save("RealLevelIndex", -1) },
        { "RealLevelIndex", () => SaveSystem.Save("RealLevelIndex", int.MaxValue) },
        { "LevelIndex", () => SaveSystem.Save("LevelIndex", int.MinValue) },
        { "Skins", () => SaveSystem.SaveRaw("Skins", "{\"OpenedIndexes\":[0],\"NextItemProgress\":0,\"SelectedIndex\":6}") },
        { "Skins", () => SaveSystem.SaveRaw("Skins", "{\"OpenedIndexes\":[0],\"NextItemProgress\":0,\"SelectedIndex\":-1}") },
        { "PlaysCount", () => SaveSystem.Save("PlaysCount", "NaN") },
        { "WinsCount", () => SaveSystem.Save("WinsCount", "Infinity") },
        { "WinsCount", () => SaveSystem.Save("WinsCount", "1e39") },
        { "LEVELNUM", () => SaveSystem.Save("LEVELNUM", "-Infinity") },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_saved_value_is_warned_about_once_and_levels_are_still_won(string key, Action store)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        store();
        // Opened before the second start, so warnings logged while the app loads are caught too.
        using var capture = Log.Capture();
        var app = StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Autoplay = true, Seed = 3 });
        // Long enough for a fight at the toughest enemies (a level a million in).
        Run(90f);

        var fields = app.SummaryFields;
        string all = string.Join(", ", fields.Select(kv => kv.Key + "=" + kv.Value));
        Assert.True((int)fields["levelsWon"] >= 1, all);
        Assert.InRange((int)fields["levelNumber"], 1, LevelManager.MaxLevelIndex + 1);
        Assert.All(fields.Values.OfType<double>(), v => Assert.True(double.IsFinite(v), all));
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        // Fails on two warnings as well as on none, so rereading the key during the run must stay
        // silent.
        var warning = Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        // The quotes matter: without them a warning about RealLevelIndex would also pass for
        // LevelIndex.
        Assert.Contains($"\"{key}\"", warning.Message);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_console_keeps_levels_and_coins_within_range()
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Step(30);
        var console = Core.DevConsole.DevConsole.Instance!;
        // 2147483647 still fits an int and gets the range reply; 99999999999 does not fit and gets
        // the usage reply.
        Assert.Contains("levels are 1 to 1000000", console.Execute("level 2147483647"));
        Assert.Contains("usage: level N", console.Execute("level 99999999999"));
        Assert.Equal("level: playing level 1000000", console.Execute("level 1000000"));
        Step(30);
        Assert.Equal(LevelManager.MaxLevelIndex, LevelManager.LastOpenedLevelIndex);
        // Already at the top index, so unlocking must leave it unchanged.
        LevelManager.UnlockNextLevel();
        Assert.Equal(LevelManager.MaxLevelIndex, LevelManager.LastOpenedLevelIndex);

        // The amounts are the limits of long, while the balance stays within 0 and int.MaxValue.
        // The repeated add starts from a full balance, where an unchecked long sum would wrap
        // negative.
        Assert.Equal("coins: added 9223372036854775807, now 2147483647", console.Execute("coins 9223372036854775807"));
        Assert.Equal("coins: added 9223372036854775807, now 2147483647", console.Execute("coins 9223372036854775807"));
        Assert.Equal("coins: added -9223372036854775808, now 0", console.Execute("coins -9223372036854775808"));
        Assert.EndsWith(", reset (twice)", console.Execute("help"), StringComparison.Ordinal);
        Assert.Equal(0, Log.ErrorCount);
    }
}
