using Core.Game;
using FarmFactory.Engine;
using Main.Game;
using Main.UI;
using Main.UI.Popups;
using Ostra.EventManager;

namespace FarmFactory.Game.Tests.Ui;

/// <summary>The kit's pause on a bare game scene: a screen, the pause menu, the flow, and nothing else.</summary>
public sealed class GamePauseTests : IDisposable
{
    readonly GamePause _pause;
    readonly GameStateHandler _states;

    public GamePauseTests()
    {
        TestState.Reset();
        World.CreateNew();
        var config = DataAsset.Create<PopupsConfig>();
        var bg = SceneObject.CreateTemplate("Background");
        config.PopupsBackground = bg.AddComponent<PopupBackground>();
        var t = SceneObject.CreateTemplate(GameScreen.PausePopupName);
        var menu = t.AddComponent<PausePopup>();
        menu.Root = t.AddComponent<FadeRoot>();
        config.popups.Add(menu);
        // A restart opens the start card.
        var s = SceneObject.CreateTemplate(GameScreen.StartGamePopupName);
        var start = s.AddComponent<StartGamePopup>();
        start.Root = s.AddComponent<FadeRoot>();
        config.popups.Add(start);
        Resources.Register("Configs/PopupsConfig", config);
        Resources.Register("Configs/GameLoopDelaysConfig", Core.Game.Configuration.GameLoopDelaysConfig.Create(5f, 5f));
        var screen = new SceneObject("Screen").AddComponent<GameScreen>();
        _pause = screen.Object.AddComponent<GamePause>();
        _pause.OnlyWhileGameRuns = true;
        var flow = new SceneObject("Flow");
        var states = new SceneObject("States");
        states.Transform.SetParent(flow.Transform, false);
        _states = states.AddComponent<GameStateHandler>();
        var logic = flow.AddComponent<GameLogic>();
        logic.Reset();
        // Its listening is all this needs; switched off, it never starts the level flow of its first frame.
        logic.Enabled = false;
        EventManager.Invoke(GameStatesEM.StartGame);
    }

    public void Dispose()
    {
        TestState.Reset();
        GC.SuppressFinalize(this);
    }

    static void Run(float seconds, int fps)
    {
        for (int i = 0, n = (int)(seconds * fps); i < n; i++) World.Current.Step(1f / fps);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void The_pause_command_stops_the_clock_and_the_flow_until_the_menu_has_closed(int fps)
    {
        World.Current.Time.TimeScale = 0.5f;
        EventManager.Invoke(MainEnumEvent.Pause);
        Assert.Equal((true, 0f, true), (_pause.IsPaused, Time.TimeScale, _states.IsPaused));
        Run(0.5f, fps);
        Assert.NotNull(_pause.Popup);
        float now = Time.Now;
        Run(1f, fps);
        Assert.Equal(now, Time.Now);
        // A win raised while paused waits; the pause command again closes the menu and the win lands after it.
        EventManager.Invoke(MainEnumEvent.Win);
        Assert.True(_states.IsStarted);
        EventManager.Invoke(MainEnumEvent.Pause);
        Run(1f, fps);
        Assert.Equal((false, 0.5f, false, false), (_pause.IsPaused, Time.TimeScale, _states.IsPaused, _states.IsStarted));
        Assert.True(Time.Now > now);
    }

    [Fact]
    public void A_restart_ends_the_pause_at_once_and_drops_what_it_held_and_a_scene_change_never_leaves_time_stopped()
    {
        _pause.Open();
        Run(0.5f, 60);
        var menu = _pause.Popup!;
        EventManager.Invoke(MainEnumEvent.Fail);
        EventManager.Invoke(MainEnumEvent.Restart);
        Assert.Equal((false, 1f, false), (_pause.IsPaused, Time.TimeScale, _states.IsPaused));
        Run(0.2f, 60);
        Assert.False(menu.IsAlive);
        Assert.IsType<StartGamePopup>(GameScreen.Instance!.Top);
        Assert.False(_states.IsStarted);

        // No game running (the restart ended it), the start card up: nothing to pause over.
        _pause.Open();
        Assert.False(_pause.IsPaused);
        GameScreen.Instance.Top!.FastClose();
        Run(0.1f, 60);
        Assert.True(_states.IsStarted);
        _pause.Open();
        Assert.Equal(0f, Time.TimeScale);
        EngineObject.Destroy(_pause);
        Run(0.1f, 60);
        Assert.Equal(1f, Time.TimeScale);
    }
}
