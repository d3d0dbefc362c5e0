/*
 * Follows a game from scene start through win, fail, next level, restart and pause, judged by the
 * order of events on the bus. StartScene builds two tutorial and three main levels with a flow
 * controller, subscribes Record, and steps one frame so that the start-up events land in _events.
 * Tests then raise events themselves and let time pass with Run. Most cases run at 60 and at 20
 * frames per second, so results must not depend on the step length.
 */
using FarmFactory.Engine;
using Main.Levels;
using Main.Levels.Data;
using Main.Levels.Generators;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Main.Player;
using Main.Saving;
using Ostra.EventManager;

namespace FarmFactory.Game.Tests.Shell;

public sealed class GameFlowTests : FlowTest
{
    /// <summary>
    /// One shared trace in order of arrival; tests clear it to look at a single phase.
    /// </summary>
    readonly List<string> _events = new();
    CurrencyReward? _reward;
    SimpleLevelGenerator? _simple;

    void Record()
    {
        EventManager.Add(MainEnumEvent.Clear, () => _events.Add("Clear"));
        EventManager.Add<LevelDataBase?>(MainEnumEvent.PrepareLevel, d =>
            _events.Add($"PrepareLevel {d?.Name} (current {LevelManager.CurrentLevelData?.Name}, index {LevelManager.LevelIndex})"));
        EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, d => _events.Add("PreparePlayer " + d?.Name));
        EventManager.Add(MainEnumEvent.PrepareGame, () => _events.Add("PrepareGame"));
        EventManager.Add(PopupsEnum.OpenStartGame, () => _events.Add("OpenStartGame"));
        EventManager.Add(GameStatesEM.EndGame, () => _events.Add("EndGame"));
        EventManager.Add(GameStatesEM.OnWin, () => _events.Add("OnWin"));
        EventManager.Add(GameStatesEM.OnFail, () => _events.Add("OnFail"));
        EventManager.Add<CurrencyReward>(PopupsEnum.OpenWinPopup, r => { _reward = r; _events.Add("OpenWinPopup"); });
        EventManager.Add(PopupsEnum.OpenLosePopup, () => _events.Add("OpenLosePopup"));
    }

    (Main.Game.GameStateHandler States, Currency Coins) StartScene(float dt)
    {
        Levels(2, 3);
        _simple = Generator<SimpleLevelGenerator>();
        Manager(_simple);
        var coins = DataAsset.Create<Currency>("Coins");
        var flow = Flow(coins);
        // Subscribes before the first frame, since the start-up events are raised during that
        // frame.
        Record();
        Frame(dt);
        return (flow.States!, coins);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Scene_start_prepares_the_first_level_then_counts_the_play_and_opens_the_start_popup(float dt)
    {
        StartScene(dt);
        Assert.Equal(["Clear", "PrepareLevel T0 (current T0, index 0)", "PreparePlayer T0", "PrepareGame", "OpenStartGame"], _events);
        Assert.Equal("1", Preferences.GetString("PlaysCount", ""));
        // Attempts are stored per level index, plays as one total; the defaults "" and 0 would
        // show that nothing was saved.
        Assert.Equal(1, SaveSystem.Load("ATTEMPT_COUNT_0", 0));
        Assert.StartsWith("Level T0", _simple!.LevelInstance!.Name);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_win_counts_once_and_opens_one_win_popup_after_the_delay_with_the_coins_of_the_whole_game(float dt)
    {
        var (states, coins) = StartScene(dt);
        // The reward covers coins gained between start and win: 4 + 3 = 7, without these 5.
        coins.Count += 5;                                  // before the game: not earned in it
        EventManager.Invoke(GameStatesEM.StartGame);
        Assert.True(states.IsStarted);
        coins.Count += 4;
        Run(1f, dt);
        coins.Count += 3;
        _events.Clear();

        EventManager.Invoke(MainEnumEvent.Win);
        // The second win arrives when the game has already ended and must leave no trace: one
        // EndGame, one OnWin, one win counted.
        EventManager.Invoke(MainEnumEvent.Win);
        Assert.Equal(["EndGame", "OnWin"], _events);
        Assert.Equal("1", Preferences.GetString("WinsCount", ""));
        Run(2.9f, dt);
        Assert.DoesNotContain("OpenWinPopup", _events);
        // Total time since the win is 2.9 + 0.2 = 3.1 s, just past the 3 s delay.
        Run(0.2f, dt);
        Assert.Equal(["EndGame", "OnWin", "OpenWinPopup"], _events);
        Assert.Equal(7, _reward!.Count);
        Assert.Same(coins, _reward.Сurrency);
        Run(5f, dt);
        Assert.Single(_events, "OpenWinPopup");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_fail_opens_the_lose_popup_after_its_delay_and_a_fail_before_the_start_does_nothing(float dt)
    {
        StartScene(dt);
        _events.Clear();
        EventManager.Invoke(MainEnumEvent.Fail);
        EventManager.Invoke(MainEnumEvent.Win);
        // Four seconds exceed both delays, so a popup wrongly scheduled by either event would have
        // shown up.
        Run(4f, dt);
        Assert.Empty(_events);
        Assert.Equal(0d, PlayerStats.WinsCount);

        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(MainEnumEvent.Fail);
        Run(2.9f, dt);
        Assert.Equal(["EndGame", "OnFail"], _events);
        Run(0.2f, dt);
        Assert.Equal(["EndGame", "OnFail", "OpenLosePopup"], _events);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Next_level_unlocks_before_the_new_game_is_prepared_and_restart_replays_the_same_level(float dt)
    {
        StartScene(dt);
        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(MainEnumEvent.Win);
        Run(3.1f, dt);
        _events.Clear();

        // "index 1" inside the PrepareLevel entry proves the unlock came first; the other order
        // would have prepared T0 again.
        EventManager.Invoke(MainEnumEvent.NextLevel);
        Assert.Equal(["Clear", "PrepareLevel T1 (current T1, index 1)", "PreparePlayer T1", "PrepareGame", "OpenStartGame"], _events);
        Assert.Equal(1, SaveSystem.Load("ATTEMPT_COUNT_1", 0));
        Assert.StartsWith("Level T1", _simple!.LevelInstance!.Name);

        _events.Clear();
        EventManager.Invoke(MainEnumEvent.Restart);
        Assert.Equal("PrepareLevel T1 (current T1, index 1)", _events[1]);
        Assert.Equal(2, SaveSystem.Load("ATTEMPT_COUNT_1", 0));
        // Three plays: scene start, next level and restart. Level 1 was tried twice, by the last
        // two.
        Assert.Equal("3", Preferences.GetString("PlaysCount", ""));
    }

    [Fact]
    public void The_pause_is_set_not_flipped_and_a_destroyed_controller_opens_no_popup()
    {
        var (states, _) = StartScene(1f / 60f);
        Main.UI.Popups.PauseRequest.Set(true);
        // Repeating the same value tells setting from flipping, as a toggle would be back at
        // false.
        Main.UI.Popups.PauseRequest.Set(true);
        Assert.True(states.IsPaused);
        Main.UI.Popups.PauseRequest.Set(false);
        Assert.False(states.IsPaused);

        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(MainEnumEvent.Win);
        // Destroyed after the win but before its 3 s delay is over, so the pending popup has to go
        // with the controller.
        EngineObject.Destroy(Core.Game.GameLogic.Instance!.Object);
        Run(4f, 1f / 60f);
        Assert.DoesNotContain("OpenWinPopup", _events);
        Assert.Null(Core.Game.GameLogic.Instance);
    }

    [Fact]
    public void Delays_below_zero_or_not_numbers_read_as_no_delay()
    {
        // NaN fails every ordered comparison, so a plain check for values below zero would let it
        // through; both inputs must read as 0.
        var delays = Core.Game.Configuration.GameLoopDelaysConfig.Create(-2f, float.NaN);
        Assert.Equal(0f, delays.AfterWin);
        Assert.Equal(0f, delays.AfterLose);
    }
}
