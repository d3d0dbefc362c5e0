/*
 * Drives the quests popup, its progress bar and header, and the example quest window against a
 * small set of registered quests and a clock the tests move by hand. Register builds the quests
 * and config, Open wires a popup from bare scene objects, and the tests then compare
 * QuestManager's active quests with what the slots show. Time passes by assigning _now, which the
 * wall clock reads through a closure. Restart stands for a new session: it runs the registration
 * again, while progress and balances are expected to survive it. A popup has to be destroyed
 * before the next is opened, and Destroy also checks that it left no event handler behind.
 */
using System.Globalization;
using Examples.Quests.Scripts;
using FarmFactory.Engine;
using FarmFactory.Game.Tests.Meta;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;
using Main.UI.Economic;
using Main.UI.Quests;

namespace FarmFactory.Game.Tests.Ui;

public class QuestsPopupTests : MetaFixture
{
    /// <summary>
    /// A fixed UTC noon, so that the remaining times worked out below don't depend on the machine
    /// or its time zone.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    DateTime _now = Start;
    /// <summary>
    /// Read by Register, so a test that changes it has to call Restart before the new count reaches
    /// the config.
    /// </summary>
    uint _dailyCount = 2;

    /// <summary>
    /// The lambda reads the field at each call, so assigning _now is enough to move the clock; it
    /// needn't be set again.
    /// </summary>
    public QuestsPopupTests() => WallClock.Set(() => _now);

    public override void Dispose()
    {
        // The clock is static and would otherwise keep a closure over this finished test's _now.
        WallClock.Set(null);
        base.Dispose();
    }

    protected override void Register()
    {
        base.Register();
        var coins = Currency.Create("Coins");
        // A quest's name doubles as the key of its score, which is why the tests can finish a
        // quest with AddValue(name, ...). The reward is ten coins per point of target: D3 pays 30.
        // The lifetime is seven days in seconds.
        Quest Q(string name, float target) =>
            Quest.Create(name, new GetScore(target), name, new CurrencyReward(coins, 10 * (int)target), new RealTime { Seconds = 7 * 86400 });
        // The first letter tells the set, D for daily and W for weekly, and the tests sort active
        // quests by it. Targets are at most 6, so adding 10 or 100 completes whichever quest was
        // drawn.
        var daily = new[] { Q("D1", 1), Q("D2", 2), Q("D3", 3), Q("D4", 4) };
        var weekly = new[] { Q("W1", 5), Q("W2", 6) };
        foreach (var q in daily.Concat(weekly)) Resources.Register("Quests/" + q.Name, q);
        var config = QuestsConfig.Create(
            QuestsConfig.QuestsTypeInfo.Of(86400, _dailyCount, daily),
            QuestsConfig.QuestsTypeInfo.Of(7 * 86400, 1, weekly));
        var arena = Q("A1", 1);
        Resources.Register("Quests/A1", arena);
        // Arena gets a daily set only, so its weekly section has nothing to show.
        config.Games["Arena"] = new QuestsConfig.GameSets { DailyQuests = QuestsConfig.QuestsTypeInfo.Of(86400, 1, arena) };
        Resources.Register("Configs/QuestsConfig", config);
        QuestManager.Reset();
    }

    /// <summary>
    /// Builds a section with its own header and the given number of slots. Slot objects are
    /// separate children, so that a slot can be switched off without hiding its section.
    /// </summary>
    static QuestsSection Section(Transform parent, string name, int slots)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var section = o.AddComponent<QuestsSection>();
        section._header = o.AddComponent<QuestsSectionHeader>();
        section._header._time = o.AddComponent<UiText>();
        section._questPresentors = new QuestPresentor[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.SetParent(o.Transform, false);
            var p = slot.AddComponent<QuestPresentor>();
            p._headerText = slot.AddComponent<UiText>();
            p._progressBar = slot.AddComponent<QuestProgressBar>();
            p.pricePresentor = slot.AddComponent<RewardPresentor>();
            section._questPresentors[i] = p;
        }
        return section;
    }

    static QuestsPopup Open(string game = "")
    {
        var root = new SceneObject("QuestsPopup");
        // The popup is kept inactive until its game and both sections are assigned, so that its
        // enabling code finds them in place. Activating the root is what opens it.
        root.SetActive(false);
        var popup = root.AddComponent<QuestsPopup>();
        popup.QuestsGame = game;
        popup._dailySecton = Section(root.Transform, "Daily", 3);
        popup._weeklySecton = Section(root.Transform, "Weekly", 1);
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Copied to an array, so a list taken earlier still holds the old names after the manager's
    /// quests change.
    /// </summary>
    static string[] Active() => QuestManager.QuestsData.Select(d => d.ScriptableName).ToArray();

    /// <summary>
    /// Slots without a quest are told by their inactive object, so the header text of a hidden slot
    /// is not counted.
    /// </summary>
    static string[] Shown(QuestsSection section) =>
        section._questPresentors.Where(p => p.Object.ActiveSelf).Select(p => p._headerText!.Text).ToArray();

    [Fact]
    public void Opening_gives_each_set_its_quests_keeps_them_within_the_period_and_replaces_them_after_it()
    {
        var popup = Open();
        var first = Active();
        Assert.Equal(3, first.Length);
        Assert.Equal(2, first.Count(n => n[0] == 'D'));
        Assert.Equal(first.Where(n => n[0] == 'D'), Shown(popup._dailySecton!));
        Assert.Single(Shown(popup._weeklySecton!));
        Assert.Equal("24:00", popup._dailySecton!._header!._time!.Text);
        Destroy(popup);

        // 23:55 after the start leaves five minutes of the 24-hour period, which the header must
        // show as 0:05 after a restart too.
        _now = _now.AddHours(23).AddMinutes(55);
        Restart();
        popup = Open();
        Assert.Equal(first, Active());
        Assert.Equal("0:05", popup._dailySecton!._header!._time!.Text);

        // Completed but not collected: the refresh takes it all the same.
        string done = first.First(n => n[0] == 'D');
        // Ten is above the highest daily target of 4, so the quest is complete whichever one was
        // drawn.
        Main.Meta.Analytics.VariableTracker.AddValue(done, 10);
        Destroy(popup);
        // Now 24:05 after the start: past the daily period but well inside the weekly one, so only
        // the D quests may change.
        _now = _now.AddMinutes(10);
        popup = Open();
        var second = Active();
        Assert.Equal(first.Where(n => n[0] == 'W'), second.Where(n => n[0] == 'W'));
        Assert.Equal(2, second.Count(n => n[0] == 'D'));
        // The same quest may be drawn again from the pool of four, so the name alone proves
        // nothing; it must not come back with its old progress.
        Assert.DoesNotContain(QuestManager.QuestsData, d => d.ScriptableName == done && d.IsCompleted);
        Assert.Equal("24:00", popup._dailySecton!._header!._time!.Text);
    }

    /// <summary>
    /// The default game gets 2 daily and 1 weekly quest, hence 3; Arena gets its single daily one.
    /// An unknown game gets none, hides both sections and logs an error. Timer keys carry the
    /// game's name as a suffix, except for the default game.
    /// </summary>
    [Theory]
    [InlineData("", "Meta.QuestsRefushTime.Daily", 3, true)]
    [InlineData("Arena", "Meta.QuestsRefushTime.Daily.Arena", 1, false)]
    [InlineData("Nowhere", null, 0, false)]
    public void Each_game_has_its_own_sets_and_timers_and_a_game_without_a_set_shows_no_section(string game, string? dailyKey, int given, bool weekly)
    {
        using var log = Log.Capture();
        var popup = Open(game);
        Assert.Equal(given, QuestManager.QuestsData.Count);
        Assert.Equal((dailyKey != null, weekly), (popup._dailySecton!.Object.ActiveSelf, popup._weeklySecton!.Object.ActiveSelf));
        Assert.Equal(weekly, Main.Saving.SaveSystem.HasKey(QuestsPopup.TimerKey(QuestsPopup.PREFS_KEY_WEEKLY, game)));
        Assert.Equal(game == "Arena", Active().SequenceEqual(["A1"]));
        if (dailyKey != null) Assert.True(Main.Saving.SaveSystem.HasKey(dailyKey));
        else Assert.True(log.Contains(LogLevel.Error, "no quests of the game \"Nowhere\""));
    }

    [Fact]
    public void A_pool_smaller_than_the_count_is_given_whole_with_a_warning()
    {
        // Nine are asked of a pool of four: all four become active, but the section has three
        // slots, so one quest is active without being shown.
        _dailyCount = 9;
        Restart();
        using var log = Log.Capture();
        var popup = Open();
        Assert.True(log.Contains(LogLevel.Warning, "массив квестов меньше чем количество добавляемых квестов"));
        Assert.Equal(["D1", "D2", "D3", "D4"], Active().Where(n => n[0] == 'D').Order());
        Assert.Equal(3, Shown(popup._dailySecton!).Length);
    }

    [Fact]
    public void A_completed_quest_pays_once_and_an_unfinished_one_not_at_all()
    {
        var popup = Open();
        var slots = popup._dailySecton!._questPresentors;
        // Currencies created under one name share a balance here, so this one sees what the
        // quest's own reward pays.
        var coins = Currency.Create("Coins");
        string name = slots[0].Data!.ScriptableName;
        int reward = 10 * (int)slots[0].Data!.TargetScore;

        // Pressed before any progress: no coins may be paid.
        slots[0].EarnRewardButton();
        Assert.Equal(0, coins.Count);

        Main.Meta.Analytics.VariableTracker.AddValue(name, 100);
        var pressed = slots[0];
        var data = pressed.Data!;
        pressed.EarnRewardButton();
        Assert.Equal(reward, coins.Count);
        Assert.DoesNotContain(data, QuestManager.QuestsData);
        // Puts the collected quest back into the slot, so that the second press tests the quest's
        // own state and not merely that the slot has moved on.
        pressed.UpdateView(data);
        pressed.EarnRewardButton();
        Assert.Equal(reward, coins.Count);

        Restart();
        Assert.Equal(reward, Currency.Create("Coins").Count);
        // Three were given and one collected; the restart must not bring the collected one back.
        Assert.Equal(2, QuestManager.QuestsData.Count);
    }

    /// <summary>
    /// Progress above the target is capped at a full bar. A target of zero counts as completed with
    /// a fill of 1, so 0/0 must not reach the image as NaN.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "3/10", 0.3f, false)]
    [InlineData(10, 10, "Collect!", 1f, true)]
    [InlineData(12, 10, "Collect!", 1f, true)]
    [InlineData(0, 0, "Collect!", 1f, true)]
    public void The_bar_shows_the_count_or_the_collect_text(int current, int target, string text, float fill, bool completed)
    {
        var o = new SceneObject("Bar");
        var bar = o.AddComponent<QuestProgressBar>();
        bar._progressText = o.AddComponent<UiText>();
        bar._filling = o.AddComponent<UiImage>();
        bar._completed = new SceneObject("Done");
        bar.UpdateView(current, target);
        Assert.Equal((text, completed), (bar._progressText.Text, bar._completed.ActiveSelf));
        Assert.Equal(fill, bar._filling.FillAmount, 3);
    }

    /// <summary>
    /// The 30 seconds are dropped, not rounded. Hours are the total, so 25 hours read 25 and not 1
    /// past a day. The last case is -2:59:30, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "1:05")]
    [InlineData(25, 5, "25:05")]
    [InlineData(0, 59, "0:59")]
    [InlineData(-3, 0, "0:00")]
    public void The_header_reads_whole_hours_and_padded_minutes(int hours, int minutes, string text) =>
        Assert.Equal(text, QuestsSectionHeader.Format("{0}:{1}", new TimeSpan(hours, minutes, 30)));

    [Fact]
    public void The_example_window_lists_every_quest_and_leaves_their_lives_to_the_updater()
    {
        var template = SceneObject.CreateTemplate("Panel");
        var panel = template.AddComponent<QuestPanel>();
        panel._questNameText = template.AddComponent<UiText>();
        UiText Label(string name)
        {
            var o = SceneObject.CreateTemplate(name);
            o.Transform.SetParent(template.Transform, false);
            return o.AddComponent<UiText>();
        }
        panel._currentValueText = Label("Current");
        panel._remainingTimeText = Label("Left");
        QuestManager.GiveQuest(QuestManager.FindDefinition("D3")!);
        QuestManager.GiveQuest(QuestManager.FindDefinition("W1")!);
        var window = new SceneObject("Window").AddComponent<QuestsWindow>();
        window.Prefab = panel;
        window.Refresh();
        Assert.Equal(["D3", "W1"], window.Panels.Select(p => p._questNameText!.Text));

        Main.Meta.Analytics.VariableTracker.AddValue("D3", 2);
        ulong time = QuestManager.QuestsData[0].Time;
        // Two seconds of frames with the window open: the quest's remaining time must stay put, as
        // the window only displays it. The label's 168 hours are the seven days given in Register.
        for (int i = 0; i < 120; i++) World.Current.Update(1f / 60f);
        Assert.Equal(time, QuestManager.QuestsData[0].Time);
        Assert.Equal(("2", "168:00:00"), (window.Panels[0]._currentValueText!.Text, window.Panels[0]._remainingTimeText!.Text));

        QuestManager.RemoveQuest(QuestManager.QuestsData[0]);
        // Removing a quest hides a panel instead of deleting it, and the remaining quest moves up
        // into the first one.
        Assert.Equal([true, false], window.Panels.Select(p => p.Object.ActiveSelf));
        Assert.Equal("W1", window.Panels[0]._questNameText!.Text);
    }

    static void Destroy(QuestsPopup popup)
    {
        World.Current.DestroyImmediate(popup.Object);
        // Counts handlers of the whole static event, so this holds only while nothing else in the
        // test is subscribed.
        Assert.Equal(0, CountHandlers());
    }

    static int CountHandlers()
    {
        // A field-like event is backed by a private static field of the same name, which is the
        // only way to see its subscribers from outside. The field is null when there are none,
        // hence the fallback to 0.
        var field = typeof(QuestManager).GetField(nameof(QuestManager.AnyQuestDataChanged),
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        return (field!.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
