/*
 * Drives the settings and pause menus through button clicks and the Escape key, and checks sound,
 * game time and the coin label. Each test calls Start, which boots the game with a new recording
 * audio backend and steps it until the farm scene is ready. Frames are then stepped at a chosen
 * rate before the popup on top of the screen is read. Calling Start a second time in one test acts
 * as a restart, so saved settings can be checked.
 */
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.SoundSystem;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>The farm's settings and pause menus, played through the game as a player would.</summary>
public sealed class FarmMenusTests() : GameAppTest("ff-menus-")
{
    RecordingAudioBackend _audio = new();

    void Start()
    {
        // The run before is shut down first: a fresh backend hears only this run.
        _app?.Shutdown();
        _audio = new RecordingAudioBackend();
        FarmFactory.Engine.Audio.Backend = _audio;
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        // Waits up to 600 steps for the farm scene; the assert below reports a load that did not
        // finish. The daily reward is closed afterwards so that it does not sit on top of the
        // menus under test.
        for (int i = 0; i < 600 && World.Current.SceneManager.ActiveScene.Name != Scenes.Game; i++) Step(1);
        Step(10);
        Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
        CloseWaitingDailyReward();
        Step(2);
    }

    static UiButton HudButton(string name) => SceneObject.Find(name)!.GetComponent<UiButton>()!;

    static T Top<T>() where T : Popup => Assert.IsType<T>(GameScreen.Instance!.Top);

    [Fact]
    public void Sound_switched_off_in_the_settings_stays_off_after_a_restart_and_nothing_plays()
    {
        Start();
        HudButton("SettingsButton").Click();
        Step(30);
        var settings = Top<SettingsPopup>();
        Assert.True(settings._soundToggle!.IsOn);
        int before = _audio.Plays.Count(p => p.Clip.Contains("Click", StringComparison.OrdinalIgnoreCase));
        settings._soundToggle.IsOn = false;
        Step(5);
        // The tap itself still clicks; nothing after it does.
        Assert.Equal(before + 1, _audio.Plays.Count(p => p.Clip.Contains("Click", StringComparison.OrdinalIgnoreCase)));

        Start();
        Assert.False(SoundPlayer.SoundEnabled);
        // The second run's baseline. Looping plays are left out, so only one-shot sounds count,
        // and all the menu clicks below must leave the number unchanged.
        int effects = _audio.Plays.Count(p => !p.Loop);
        HudButton("SettingsButton").Click();
        Step(30);
        Assert.False(Top<SettingsPopup>()._soundToggle!.IsOn);
        Top<SettingsPopup>().CloseButton!.Click();
        HudButton("PauseButton").Click();
        Step(30);
        Top<PausePopup>().ResumeButton!.Click();
        Step(30);
        Assert.Equal(effects, _audio.Plays.Count(p => !p.Loop));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Pause_stops_the_farms_time_until_it_closes_and_escape_works_both_ways(int fps)
    {
        Start();
        HudButton("PauseButton").Click();
        Step(fps, fps);
        var pause = Top<PausePopup>();
        Assert.False(pause.HomeButton!.Object.ActiveSelf);
        // Read with the menu already open for a second. Another second of frames must add nothing,
        // so exact equality is right even for floats.
        float now = Time.Now;
        Step(fps, fps);
        Assert.Equal(now, Time.Now);

        // Settings open above the pause menu; Escape closes them first, then the pause menu.
        pause.SettingsButton!.Click();
        // Half a second of frames, 30 at 60 fps and 10 at 20 fps, lets the popup settle before the
        // top of the screen is checked.
        Step(fps / 2, fps);
        Top<SettingsPopup>();
        Escape();
        Step(fps / 2, fps);
        Assert.Same(pause, GameScreen.Instance!.Top);
        Assert.Equal(0f, Time.TimeScale);
        Escape();
        Step(fps / 2, fps);
        Assert.Null(GameScreen.Instance!.Top);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.Now > now);

        // With no popup left, the same key opens the pause menu again, which must stop time once
        // more.
        Escape();
        Step(fps / 2, fps);
        Top<PausePopup>();
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(144)]
    public void Coin_counter_rolls_to_each_new_amount_in_the_same_time_at_any_frame_rate(int fps)
    {
        Start();
        var coins = global::Game.Instance!.currency!;
        var label = SceneObject.Find("CoinCounter")!.GetComponentInChildren<UiText>()!;
        coins.Count = 1000;
        Step(fps, fps);
        Assert.Equal("1,000", label.Text);

        coins.Count = 1600;
        // Integer division gives 6 frames at 60 fps, 2 at 20 and 14 at 144, each close to 0.1 s.
        Step(fps / 10, fps);   // a tenth of a second: part of the way
        int shown = int.Parse(label.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        // Both ends are left out: 1000 would mean the roll has not begun, 1600 that the label
        // jumped straight to the end.
        Assert.InRange(shown, 1001, 1599);
        Step(fps / 2, fps);
        Assert.Equal("1,600", label.Text);
    }

    /// <summary>
    /// Holds the key down for one world step, then begins a new input frame with it up, so that the
    /// next call counts as a fresh press.
    /// </summary>
    static void Escape()
    {
        Input.BeginFrame(default, []);
        Input.SetKey(Key.Escape, true);
        World.Current.Step(1f / 60f);
        Input.BeginFrame(default, []);
        Input.SetKey(Key.Escape, false);
    }
}
