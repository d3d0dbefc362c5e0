/*
 * Opens the popups built by PopupTemplates on a GameScreen in a bare World, without a GameApp, and
 * checks what their controls do. The constructor sets up the world, the templates and the static
 * hooks, which write sounds, events and service calls into recorders. A test opens a popup, steps
 * the world with Frames so that opening and closing can finish, presses controls and compares the
 * recorders and the popup stack. The Expectations table serves two tests, one that looks for
 * controls without a row and one that presses the control of each row.
 */
using Configuration;
using FarmFactory.Engine;
using Main.Saving;
using Main.SoundSystem;
using Main.UI;
using Main.UI.Popups;
using Main.UI.StickyFactor;
using Ostra.EventManager;

namespace FarmFactory.Content.Tests.Ui;

/// <summary>Every template of the catalogue, opened on a game screen, each of its controls pressed once.</summary>
public sealed class PopupTemplateTests : IDisposable
{
    /// <summary>
    /// Names passed to the sound hook, in the order played. Tests that count clicks rely on opening
    /// a popup adding nothing here, or clear the list first.
    /// </summary>
    readonly List<string> _sounds = new();
    /// <summary>
    /// Events in the order raised, as text such as "NextLevel" or "Pause=True"; comparing the whole
    /// list also catches an event raised twice or one that nobody expected.
    /// </summary>
    readonly List<string> _events = new();
    readonly RecordingAppServices _services = new();
    readonly GameScreen _screen;

    public PopupTemplateTests()
    {
        // The reset has to come first, as it would undo the static registrations that follow, and
        // these must be in place before a popup opens.
        TestState.Reset();
        World.CreateNew();
        AppServices.Current = _services;
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        PopupTemplates.Register();
        SoundPlayerHook.Player = _sounds.Add;
        foreach (var e in new[] { MainEnumEvent.Restart, MainEnumEvent.NextLevel, MainEnumEvent.Pause })
            EventManager.Add(e, () => _events.Add(e.ToString()));
        EventManager.Add(GameStatesEM.StartGame, () => _events.Add("StartGame"));
        // Pause is raised both with and without an argument, and the two subscriptions are
        // separate: the pause popup's resume button records "Pause", while the tutorial records
        // "Pause=True" and "Pause=False".
        EventManager.Add<bool>(MainEnumEvent.Pause, v => _events.Add("Pause=" + v));

        var canvas = UiFactory.CreateCanvas("Popups", 10);
        _screen = canvas.Object.AddComponent<GameScreen>();
        // Today's daily reward is collected, so the start menu opens alone.
        SaveSystem.Save(StickyFactorPopup.PREFS_CAN_EARN_KEY, 0);
        // Tests that need a waiting reward later overwrite this same key with an empty SaveData.
        new Main.Meta.RealTimeTimer(StickyFactorPopup.PREFS_TIMER_KEY, 86400).ResetTimerToNow();
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    /// <summary>
    /// The step can be changed so that a test can run the same span of time at another frame rate;
    /// 30 frames at the default are half a second.
    /// </summary>
    void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) World.Current.Step(dt);
    }

    /// <summary>
    /// The start menu is opened through its own method because that path may also put the daily
    /// reward on top. The popup returned is the topmost one, so with a reward waiting it would not
    /// be the menu; such tests pick out the StartGamePopup themselves.
    /// </summary>
    Popup Open(string name)
    {
        if (name == PopupTemplates.StartGame) _screen.OpenStartGame();
        else _screen.OpenPopup<Popup>(name);
        Frames(30);
        return _screen.CurrentPopupsP.Peek();
    }

    /// <summary>
    /// Walks the tree depth first, parents before children and siblings in order. Tests compare the
    /// resulting names as ordered lists, so the order matters.
    /// </summary>
    static IEnumerable<Behaviour> Controls(Popup popup)
    {
        var found = new List<Behaviour>();
        void Walk(Transform t)
        {
            // Returning here skips the children too, so a button below a hidden parent does not
            // count as offered.
            if (!t.Object.ActiveSelf) return;
            foreach (var c in t.Object.Components)
                if (c is UiButton or UiToggle) found.Add((Behaviour)c);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(popup.Transform);
        return found;
    }

    // What each control does: whether its popup closes, and what else is seen (an event, a log line, a popup on top).
    public static TheoryData<string, string, bool, string> Expectations => new()
    {
        { PopupTemplates.License, "AcceptButton", true, "saved" },
        { PopupTemplates.License, "TermsButton", false, "url" },
        { PopupTemplates.License, "ExitButton", false, "quit" },
        { PopupTemplates.StartGame, "PlayButton", true, "StartGame" },
        { PopupTemplates.StartGame, "SettingsButton", false, "top:SettingsPopup" },
        { PopupTemplates.StartGame, "DailyButton", false, "top:StickyFactorPopup" },
        { PopupTemplates.StartGame, "QuestsButton", false, "top:QuestsPopup" },
        { PopupTemplates.StartGame, "SkinsButton", false, "top:SkinsPopup" },
        { PopupTemplates.Win, "NextButton", true, "NextLevel" },
        { PopupTemplates.Win, "RestartButton", true, "Restart" },
        { PopupTemplates.Lose, "RestartButton", true, "Restart" },
        { PopupTemplates.Pause, "ResumeButton", true, "Pause" },
        { PopupTemplates.Pause, "SettingsButton", false, "top:SettingsPopup" },
        { PopupTemplates.Pause, "HomeButton", true, "Restart" },
        { PopupTemplates.Settings, "SoundToggle", false, "sound off" },
        { PopupTemplates.Settings, "MusicToggle", false, "music off" },
        { PopupTemplates.Settings, "VibrationToggle", false, "vibration off" },
        { PopupTemplates.Settings, "CloseButton", true, "" },
        { PopupTemplates.Bonus, "PlayBonusButton", true, "log:This ADS Invoke" },
        { PopupTemplates.Bonus, "NoThanksButton", true, "" },
        { PopupTemplates.Chest, "AdsButton", false, "log:Invoke ADS" },
        { PopupTemplates.Chest, "NextButton", true, "" },
        { PopupTemplates.DailyReward, "CollectButton", true, "" },
    };

    [Fact]
    public void Every_template_opens_shown_over_a_background_and_every_control_is_covered()
    {
        // Template and control are paired because names such as RestartButton occur in several
        // popups.
        var covered = Expectations.Select(row => ((string)row[0], (string)row[1])).ToHashSet();
        // This finds controls that have no row in the table. The reverse, a row whose control does
        // not exist, fails in the test that presses each control.
        foreach (var name in PopupTemplates.Names)
        {
            var popup = Open(name);
            Assert.Equal(name, popup.Name);
            Assert.True(popup.Root!.IsActive, name + " is shown");
            // Each open popup has one background, so the two counts must agree.
            Assert.Equal(_screen.CurrentPopupsP.Count, _screen.BackgroundCount);
            foreach (var control in Controls(popup))
                Assert.Contains((name, control.Name), covered);
            // Closed before the next one opens, so every template is looked at on an empty stack;
            // the last assertion confirms that nothing was left over.
            popup.FastClose();
            Frames(2);
        }
        Assert.Empty(_screen.CurrentPopupsP);
    }

    [Theory]
    [MemberData(nameof(Expectations))]
    public void Each_control_does_its_job(string template, string control, bool closes, string effect)
    {
        // Capturing starts before the popup opens, so an error logged while opening fails the case
        // as well.
        using var log = Log.Capture();
        var popup = Open(template);
        // Single fails both when the control is missing or hidden and when two share the name.
        var target = Controls(popup).Single(c => c.Name == control);
        // Drops anything played while opening, so only sounds from the press are counted.
        _sounds.Clear();
        if (target is UiButton b) b.Click();
        else ((UiToggle)target).IsOn = !((UiToggle)target).IsOn;
        // A popup may close with an effect over several frames, so its state is read only after
        // half a second.
        Frames(30);

        Assert.Equal(closes, !popup.IsAlive);
        Assert.False(log.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", log.Entries));
        // Every control clicks, except leaving the game.
        if (effect != "quit") Assert.Contains("Click", _sounds);
        // The last column of the table is a small code. Fixed words have a check of their own, the
        // prefixes "top:" and "log:" carry a name or text behind them, and anything else is taken
        // as an event name.
        switch (effect)
        {
            case "": break;
            case "saved": Assert.Equal(1, SaveSystem.Load(LicensePopup.AcceptKey, 0)); break;
            case "url": Assert.Equal([Core.AppSettings.TermsConfig.Instance.Url], _services.OpenedUrls); break;
            case "quit": Assert.True(AppServices.QuitRequested); break;
            case "sound off": Assert.False(SoundPlayer.SoundEnabled); break;
            case "music off": Assert.False(SoundPlayer.MusicEnabled); break;
            case "vibration off": Assert.Equal(0, VibrationManager.VibrationEnabledPersistent); break;
            case var t when t.StartsWith("top:", StringComparison.Ordinal):
                // The prefix has four characters, so "top:SettingsPopup" leaves "SettingsPopup";
                // "log:" is cut the same way.
                Assert.Equal(t[4..], _screen.CurrentPopupsP.Peek().Name);
                Assert.Single(_sounds, "Click");   // the menu's settings button clicks once, not twice
                break;
            case var l when l.StartsWith("log:", StringComparison.Ordinal):
                Assert.True(log.Contains(LogLevel.Info, l[4..]));
                break;
            // The list must hold this one event and nothing else: the pause popup's home button,
            // for instance, has to raise Restart without a Pause beside it.
            default: Assert.Equal([effect], _events); break;
        }
    }

    [Fact]
    public void The_start_menu_opens_the_daily_reward_above_itself_while_one_waits()
    {
        // An empty SaveData replaces the timer the constructor had set to now, which makes the
        // reward due.
        SaveSystem.Save(StickyFactorPopup.PREFS_TIMER_KEY, new Main.Meta.RealTimeTimer.SaveData());
        _screen.OpenStartGame();
        Frames(30);
        // The popups are listed from the top of the stack down, so the daily reward comes before
        // the menu beneath it.
        Assert.Equal([PopupTemplates.DailyReward, PopupTemplates.StartGame], _screen.CurrentPopupsP.Select(p => p.Name));
        Assert.True(StickyFactorPopup.CanEarn);
    }

    /// <summary>
    /// Finds a label by the name of its object and requires exactly one match, so a template with
    /// two labels of one name fails here.
    /// </summary>
    static string TextOf(Popup popup, string name) =>
        popup.GetComponentsInChildren<UiText>(true).Single(t => t.Object.Name == name).Text;

    [Fact]
    public void A_game_s_own_start_menu_says_its_words_names_the_level_and_offers_only_the_buttons_named()
    {
        // A reward is made to wait on purpose; otherwise its absence would not show that the
        // missing daily button keeps it closed.
        SaveSystem.Save(StickyFactorPopup.PREFS_TIMER_KEY, new Main.Meta.RealTimeTimer.SaveData());
        // The index counts from zero and the text from one, so 6 turns "Stage {0}" into "Stage 7".
        Main.Levels.LevelManager.CurrentLevelIndex = 6;
        // A null word leaves out its button, while Quests is not set here and keeps its default.
        // The entry in ControlHints for the active control type takes precedence over Hint, so
        // "Swipe to jump." is expected.
        PopupsConfig.Instance.popups.Add(PopupTemplates.BuildStartGame("OwnStart", new StartPopupWords
        {
            Title = "Go!",
            Level = "Stage {0}",
            Hint = "Tap to jump.",
            ControlHints = new Dictionary<Core.Input.ControlType, string> { [Core.Input.InputConfig.Instance.Type] = "Swipe to jump." },
            Settings = null,
            Daily = null,
            Skins = null,
        }));
        _screen.StartGameTemplate = "OwnStart";
        // Opened by event and not through the Open helper, which also covers the screen's own
        // subscription; the template name has to be set before this.
        EventManager.Invoke(PopupsEnum.OpenStartGame);
        Frames(30);

        // A menu without the daily button leaves the waiting daily reward alone.
        var popup = Assert.Single(_screen.CurrentPopupsP);
        Assert.Equal("OwnStart", popup.Name);
        Assert.Equal(("Go!", "Stage 7", "Swipe to jump."), (TextOf(popup, "Title"), TextOf(popup, "Level"), TextOf(popup, "Hint")));
        Assert.Equal(["PlayButton", "QuestsButton"], Controls(popup).Select(c => c.Name));
        ((StartGamePopup)popup).PlayButton!.Click();
        Frames(30);
        Assert.Equal(["StartGame"], _events);
    }

    [Fact]
    public void A_game_s_own_start_buttons_open_their_popups_and_hide_while_the_catalogue_lacks_them()
    {
        // The first button leads to a registered template and the second to a name the catalogue
        // does not have, so only the first may appear.
        PopupsConfig.Instance.popups.Add(PopupTemplates.BuildStartGame("OwnStart", new StartPopupWords
        {
            Settings = null,
            Quests = null,
            Daily = null,
            Skins = null,
            Buttons = [new StartCardButton("ShopButton", "Shop", PopupTemplates.Settings), new StartCardButton("MapButton", "Map", "NoSuchPopup")],
        }));
        _screen.StartGameTemplate = "OwnStart";
        EventManager.Invoke(PopupsEnum.OpenStartGame);
        Frames(30);

        var start = _screen.CurrentPopupsP.OfType<StartGamePopup>().Single();
        Assert.Equal(["PlayButton", "ShopButton"], Controls(start).Select(c => c.Name));
        Assert.Equal("Shop", start.GameButtons[0].GetComponentInChildren<UiText>()!.Text);
        start.GameButtons[0].GetComponent<UiButton>()!.Click();
        Frames(30);
        // The button is called Shop but opens the Settings template it was given, so the popup on
        // top is a SettingsPopup.
        Assert.IsType<SettingsPopup>(_screen.Top);
        Assert.Equal(["Click"], _sounds);
    }

    [Theory]
    [InlineData("quests", "QuestsButton")]
    [InlineData("daily", "DailyButton")]
    [InlineData("skins", "SkinsButton")]
    public void A_meta_feature_switched_off_takes_its_button_off_the_start_menu(string off, string button)
    {
        // With a reward waiting, the number of open popups also shows whether the daily feature is
        // on.
        SaveSystem.Save(StickyFactorPopup.PREFS_TIMER_KEY, new Main.Meta.RealTimeTimer.SaveData());
        // One of the three features is off in each case, and the configuration is registered
        // before the menu opens so that the menu is built by it.
        Resources.Register("Configs/MetaGameConfig", Main.Meta.MetaGameConfig.Create(quests: off != "quests", stickyFactor: off != "daily", skinsShop: off != "skins"));
        Open(PopupTemplates.StartGame);
        // The daily reward may lie on top, so the menu is picked by type and not taken from the
        // top of the stack.
        var shown = Controls(_screen.CurrentPopupsP.OfType<StartGamePopup>().Single()).Select(c => c.Name).ToList();
        Assert.DoesNotContain(button, shown);
        // The full menu has five buttons: play, settings, daily, quests and skins. Exactly one is
        // gone, so switching off a feature must not hide another's button.
        Assert.Equal(4, shown.Count);
        // The daily reward waiting opens above the menu only while its feature is on.
        Assert.Equal(off == "daily" ? 1 : 2, _screen.CurrentPopupsP.Count);
    }

    [Fact]
    public void Win_and_fall_built_from_words_put_the_level_in_their_titles_and_leave_off_an_unnamed_replay()
    {
        // Index 2 is shown as level 3 in both titles.
        Main.Levels.LevelManager.CurrentLevelIndex = 2;
        PopupsConfig.Instance.popups.Add(PopupTemplates.BuildWin("OwnWin", new WinPopupWords { Title = "Stage {0} cleared", Coins = "Gold found", Restart = null }));
        PopupsConfig.Instance.popups.Add(PopupTemplates.BuildLose("OwnLose", new LosePopupWords { Title = "Stage {0} lost", Hint = "Again?", Retry = "Retry" }));
        _screen.WinTemplate = "OwnWin";
        _screen.LoseTemplate = "OwnLose";

        // The event carries the reward, and its Count of 12 has to appear as text in the popup.
        EventManager.Invoke(PopupsEnum.OpenWinPopup, new Main.Meta.Economic.Rewards.CurrencyReward { Count = 12 });
        Frames(30);
        var win = _screen.CurrentPopupsP.Peek();
        Assert.Equal(("Stage 3 cleared", "Gold found", "12"), (TextOf(win, "Title"), TextOf(win, "CoinsCaption"), TextOf(win, "Count")));
        Assert.Equal(["NextButton"], Controls(win).Select(c => c.Name));
        win.FastClose();

        EventManager.Invoke(PopupsEnum.OpenLosePopup);
        Frames(30);
        var lose = _screen.CurrentPopupsP.Peek();
        Assert.Equal(("Stage 3 lost", "Again?"), (TextOf(lose, "Title"), TextOf(lose, "Hint")));
        ((LosePopup)lose).RestartButton!.Click();
        // No frame is stepped after the click, so Restart must be raised by the click itself. It
        // is also the only event, which shows that FastClose on the win popup did not count as
        // moving on.
        Assert.Equal(["Restart"], _events);
    }

    [Fact]
    public void Tutorial_pauses_once_shown_and_a_tap_ends_it_once_and_resumes()
    {
        var popup = (TutorialPopup)Open(PopupTemplates.Tutorial);
        int ended = 0;
        popup.Ended += () => ended++;
        Assert.True(popup.IsStarted);
        Assert.Equal(["Pause=True"], _events);

        // A tap is a press in one frame and a release after it, so a frame is stepped between the
        // two.
        Input.InjectPointer(new System.Numerics.Vector2(10, 10), true);
        Frames(1);
        Input.InjectPointer(new System.Numerics.Vector2(10, 10), false);
        Frames(30);
        // The popup has already ended by the tap; this second call must neither raise Ended again
        // nor send another resume.
        popup.EndTutorial();
        Assert.False(popup.IsAlive);
        Assert.Equal(1, ended);
        Assert.Equal(["Pause=True", "Pause=False"], _events);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Win_timer_moves_on_by_itself_in_real_time_and_a_tap_first_stops_it(int fps)
    {
        // Game time stands still, so the popup can only move on if its timer counts unscaled time.
        World.Current.Time.TimeScale = 0f;
        _screen.OpenPopup<WinPopup>(PopupTemplates.Win, p =>
        {
            p._needExitTime = true;
            p.Initialize(new Main.Meta.Economic.Rewards.CurrencyReward());
        });
        // Three seconds in both cases, as 180 steps of 1/60 s or 60 steps of 1/20 s, so a timer
        // that counted frames would not behave alike in both.
        Frames(fps * 3, 1f / fps);
        Assert.Equal(["NextLevel"], _events);
        // Moving on once brings the level number to 2; the same value at the end shows that a
        // restart does not advance it.
        Assert.Equal(2d, WinPopup.LevelNumber);

        _events.Clear();
        _screen.OpenPopup<WinPopup>(PopupTemplates.Win, p =>
        {
            p._needExitTime = true;
            p.Initialize(new Main.Meta.Economic.Rewards.CurrencyReward());
        });
        // Two frames are enough to have the popup open but far too few for the timer to run out.
        Frames(2, 1f / fps);
        var popup = (WinPopup)_screen.CurrentPopupsP.Peek();
        popup.RestartLevel();
        popup.NextLevel();           // a second tap during the close effect
        // The same three seconds that let the timer fire above pass again, so a timer still
        // running after the restart would add a NextLevel here.
        Frames(fps * 3, 1f / fps);
        Assert.Equal(["Restart"], _events);
        Assert.Equal(2d, WinPopup.LevelNumber);
    }

    [Fact]
    public void Settings_survive_a_restart_of_the_store()
    {
        // The random part of the name keeps runs from sharing a directory.
        string dir = Path.Combine(Path.GetTempPath(), "ff-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(dir, DataPaths.PreferencesFileName);
            Directory.CreateDirectory(dir);
            // The settings go through the static Preferences, so replacing its store points the
            // popup at this file without an app around it.
            Preferences.Store = new FilePreferences(file);
            var popup = (SettingsPopup)Open(PopupTemplates.Settings);
            Assert.True(popup._soundToggle!.IsOn);
            popup._soundToggle.IsOn = false;
            popup._vibrationToggle!.IsOn = false;
            Frames(2);
            // Writes the changes out, as the next store is a new instance that knows only what is
            // in the file.
            Preferences.FlushIfDirty();

            Preferences.Store = new FilePreferences(file);
            // The static SoundEnabled must answer from the new store, so a value remembered from
            // the old one does not count. Music was never touched and stays on.
            Assert.False(SoundPlayer.SoundEnabled);
            Assert.True(SoundPlayer.MusicEnabled);
            // The default passed is 1, so a 0 can only come from the saved entry.
            Assert.Equal(0, Preferences.GetInt(VibrationManager.PrefsKey, 1));
            popup.FastClose();
            var again = (SettingsPopup)Open(PopupTemplates.Settings);
            Assert.Equal((false, true, false), (again._soundToggle!.IsOn, again._musicToggle!.IsOn, again._vibrationToggle!.IsOn));
        }
        finally
        {
            // Preferences is static, so its store is dropped before the directory goes; the
            // finally block does both when an assertion fails, too.
            Preferences.Reset();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Next_level_and_lose_restart_act_once_per_popup()
    {
        var win = (WinPopup)Open(PopupTemplates.Win);
        // Both clicks fall in the same frame, before the closing popup can have gone, so the popup
        // itself has to ignore the second one.
        win.NextButton!.Click();
        win.NextButton!.Click();
        var lose = (LosePopup)Open(PopupTemplates.Lose);
        lose.RestartButton!.Click();
        lose.RestartButton!.Click();
        Frames(30);
        Assert.Equal(["NextLevel", "Restart"], _events);
        // One advance gives 2; a second click that counted would have raised it further.
        Assert.Equal(2d, WinPopup.LevelNumber);
    }
}
