/*
 * Runs the arena as a whole: the autoplayer over many levels, the popups a player clicks through,
 * the dev console and the shipped level list. Autoplay tests judge the result by summary fields
 * and level statistics, while the popup test raises win and fail events itself and reads the texts
 * on screen. Level numbers shown to the player start at 1 and the level manager's indices at 0, so
 * the two differ by one throughout. Several tests build on progress made earlier in the same test,
 * so their steps cannot be reordered.
 */
using System.Globalization;
using FarmFactory.Content;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Levels;
using Main.UI;
using Main.UI.Popups;
using Ostra.EventManager;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaRunTests() : GameAppTest("ff-arena-")
{
    /// <summary>
    /// Starts a new app on each call and returns its summary, so a second call shows what was
    /// carried over from the first.
    /// </summary>
    IReadOnlyDictionary<string, object> Play(float seconds, float dt)
    {
        var app = StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Autoplay = true, Seed = 3 });
        // Rounding keeps a float quotient just under a whole number from losing a frame; 100
        // seconds at 1/20 gives 2000 frames.
        for (int i = 0, n = (int)MathF.Round(seconds / dt); i < n; i++) app.Frame(dt);
        return app.SummaryFields;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Autoplay_wins_and_fails_levels_and_the_next_run_continues_at_the_stored_level(float dt)
    {
        var first = Play(100f, dt);
        string all = string.Join(", ", first.Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal(0, Log.ErrorCount);
        Assert.True((int)first["levelsWon"] >= 3, all);
        Assert.True((int)first["levelsWon"] + (int)first["levelsFailed"] >= 3, all);
        int reached = (int)first["levelNumber"];
        // The number counts from 1 and the index from 0, so reaching level 4 means index 3.
        Assert.Equal(reached - 1, LevelManager.LastOpenedLevelIndex);
        // The boxed value must be unboxed as int before it can be widened to double; casting the
        // object straight to double would throw.
        Assert.Equal((double)(int)first["levelsWon"], (double)first["gamesWon"]);

        // One second is enough to load the stored level but leaves little time to move past it.
        var second = Play(1f, dt);
        Assert.Equal(reached, (int)second["levelNumber"]);
        Assert.Equal(reached - 1, LevelManager.CurrentLevelIndex);
        Assert.Equal(first["levelIndex"], second["levelIndex"]);
        Assert.Equal(0, Log.ErrorCount);
    }

    // The first level teaches walking: the autoplayer wins it and never walks off it, even set to blunder every game.
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 60)]
    [InlineData(3, 144)]
    public void The_autoplayer_wins_the_first_level_without_falling(int seed, int fps)
    {
        var app = StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Autoplay = true, Seed = seed });
        app.Frame(1f / fps);
        // Set after the first frame, when the autoplayer can be found in the world; a chance of 1
        // asks for a blunder in every game.
        World.Current.FindObjectOfType<ArenaAutoplayer>()!.blunderChance = 1f;
        // Ends at the first win, or after 20 simulated seconds, in which case the check below
        // fails on the win count.
        for (int i = 0; i < 20 * fps && ArenaStats.Level("First Steps").Wins == 0; i++) app.Frame(1f / fps);
        var first = ArenaStats.Level("First Steps");
        // One attempt, one win and no fails: a win after a retry would not pass.
        Assert.Equal((1, 1, 0), (first.Attempts, first.Wins, first.Fails));
    }

    /// <summary>
    /// Finds a text by its object's name, inactive ones included; a missing or repeated name
    /// throws.
    /// </summary>
    static string TextOf(Main.UI.Popups.Popup popup, string name) =>
        popup.GetComponentsInChildren<UiText>(true).Single(t => t.Object.Name == name).Text;

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_flow_s_win_and_fall_open_the_arena_s_popups_in_its_words_and_their_buttons_move_on(int fps)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        // The waits below use the configured delays, so changing those does not break this test.
        var delays = Core.Game.Configuration.GameLoopDelaysConfig.Instance;
        Run(1f, fps);
        var start = Assert.IsType<StartGamePopup>(ArenaScreen.Instance!.Top);
        Assert.Equal((ArenaScreen.StartName, "Level 1", ArenaLessons.StartText("First Steps", fight: false, first: true)),
            (start.Name, TextOf(start, "Level"), TextOf(start, "Hint")));
        start.PlayButton!.Click();
        Run(0.5f, fps);

        // Raising the event directly skips the fight, so only the flow from event to popup is
        // tested.
        EventManager.Invoke(MainEnumEvent.Win);
        // The extra half second gives the popup time to open once the delay has passed.
        Run(delays.AfterWin + 0.5f, fps);
        var win = Assert.IsType<WinPopup>(ArenaScreen.Instance.Top);
        Assert.Equal(("Level 1 complete!", "Coins earned", win.Reward!.Count.ToString(CultureInfo.InvariantCulture)),
            (TextOf(win, "Title"), TextOf(win, "CoinsCaption"), TextOf(win, "Count")));
        win.NextButton!.Click();
        Run(1f, fps);
        start = Assert.IsType<StartGamePopup>(ArenaScreen.Instance.Top);
        Assert.Equal("Level 2", TextOf(start, "Level"));
        start.PlayButton!.Click();
        Run(0.5f, fps);

        EventManager.Invoke(MainEnumEvent.Fail);
        Run(delays.AfterLose + 0.5f, fps);
        var lose = Assert.IsType<LosePopup>(ArenaScreen.Instance.Top);
        Assert.Equal("Level 2 failed", TextOf(lose, "Title"));
        lose.RestartButton!.Click();
        Run(1f, fps);
        // Restarting after a loss stays on level 2, whereas the win's next button advanced from
        // level 1.
        Assert.Equal("Level 2", TextOf(Assert.IsType<StartGamePopup>(ArenaScreen.Instance.Top), "Level"));

        // A level without a finish is won by its fight, and the hint says so.
        ArenaLevel.Current!.finish = null;
        // Opening the card again rebuilds its hint from the level, which now has no finish.
        ArenaScreen.Instance.OpenStartGame();
        Run(1f, fps);
        Assert.StartsWith("Defeat every enemy.", TextOf(ArenaScreen.Instance.Top!, "Hint"), StringComparison.Ordinal);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_console_moves_levels_adds_coins_and_resets_only_when_asked_twice()
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Step(30);
        var console = Core.DevConsole.DevConsole.Instance!;
        // The command takes the level number, so 4 here becomes index 3 below.
        Assert.Equal("level: playing level 4", console.Execute("level 4"));
        Step(30);
        Assert.Equal(3, LevelManager.CurrentLevelIndex);
        Assert.Equal("Zigzag", LevelManager.CurrentLevelData!.Name);
        Assert.IsType<StartGamePopup>(ArenaScreen.Instance!.Top);
        Assert.Equal("coins: added 5, now 5", console.Execute("coins 5"));
        // A currency of the game's list by index or name; an index past the list is refused with its range.
        Assert.Equal("Coins: added 2, now 7", console.Execute("coins 2 0"));
        // Takes off the 7 coins gathered so far (5 + 2), which brings the balance back to zero.
        Assert.Equal("Coins: added -7, now 0", console.Execute("coins -7 Coins"));
        Assert.Contains("0 to 0", console.Execute("coins 1 4"));
        Assert.Contains("no currency named 'Gems'", console.Execute("coins 1 Gems"));
        // Gives the reset a balance to erase, so the zero at the end means something.
        Assert.Equal("coins: added 5, now 5", console.Execute("coins 5"));
        Assert.Contains("no yards", console.Execute("yard 2"));
        // The back-reference \1 makes the second number repeat the first, so the player must be at
        // full health.
        Assert.Matches(@"^player: at \(.*\), health (\d+)/\1$", console.Execute("player"));
        Assert.Equal("god: the player takes no damage", console.Execute("god"));
        Assert.EndsWith(", immortal", console.Execute("player"), StringComparison.Ordinal);
        console.Execute("god");

        console.Execute("reset");
        // The first reset only asks for confirmation, so the progress is still there; the second
        // one erases it.
        Assert.Equal(3, LevelManager.LastOpenedLevelIndex);
        Assert.Equal("reset: progress erased", console.Execute("reset"));
        Step(30);
        Assert.Equal(0, LevelManager.CurrentLevelIndex);
        Assert.Equal(0, ArenaContent.Coins!.Count);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_shipped_level_list_has_two_tutorial_levels_three_arena_levels_and_a_runner()
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        var config = Main.Levels.Configuration.LevelsConfig.Instance;
        Assert.Equal(2, config.Tutorial.Length);
        Assert.All(config.Tutorial, l => Assert.IsType<Main.Levels.Data.PrefabLevelData>(l));
        // Counted by type rather than by list length, since the main list also holds the runner
        // level.
        Assert.Equal(3, config.Main.Count(l => l is Main.Levels.Data.PrefabLevelData));
        Assert.Single(config.Main, l => l is Main.Levels.Data.LegacyRunnerLevelData);
        Assert.Equal(3f, Core.Game.Configuration.GameLoopDelaysConfig.Instance.AfterWin);
        Assert.Equal(3f, Core.Game.Configuration.GameLoopDelaysConfig.Instance.AfterLose);
    }
}
