/*
 * Tests quests from being given to completion or expiry, with progress kept across restarts.
 * Progress comes from a tracked variable called "Score", measured against a snapshot taken when
 * the quest is given. Lifetimes run either on game time passed to QuestManager.Tick or on the
 * pinned wall clock. Register supplies fresh definitions and resets the manager, so after Restart
 * the active quests must come back from saved records. The last tests cover damaged records, the
 * exact saved form and the component that ticks the manager.
 */
using System.Globalization;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;

namespace FarmFactory.Game.Tests.Meta;

/// <summary>Quests over a store on disk, with the wall clock pinned; definitions are made afresh at every restart.</summary>
public class QuestTests : MetaFixture
{
    static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    DateTime _now = Start;
    /// <summary>
    /// Read by Register, so a change takes effect at the next Restart.
    /// </summary>
    bool _questsOn = true;

    /// <summary>
    /// The callback reads the field at each call, so tests move time by assigning _now.
    /// </summary>
    public QuestTests() => WallClock.Set(() => _now);

    public override void Dispose()
    {
        WallClock.Set(null);
        base.Dispose();
    }

    protected override void Register()
    {
        base.Register();
        foreach (var quest in Definitions()) Resources.Register("Quests/" + quest.Name, quest);
        Resources.Register("Configs/QuestsConfig", QuestsConfig.Create(new QuestsConfig.QuestsTypeInfo(), new QuestsConfig.QuestsTypeInfo()));
        Resources.Register("Configs/MetaGameConfig", Main.Meta.MetaGameConfig.Create(quests: _questsOn));
        // Comes last, once definitions and configuration are registered, so the manager's next use
        // finds the new ones.
        QuestManager.Reset();
    }

    static IEnumerable<Quest> Definitions()
    {
        // "Earn" counts increases and "Lose" decreases. "Max" looks at the highest value reached,
        // and "MaxFromStart" at how far that rises above the value at the start. Those with a
        // lifetime need just 1 point, but their tests never add score, so they can end only by
        // expiring.
        yield return Quest.Create("Earn", new GetScore(10), "Score");
        yield return Quest.Create("Lose", new GetScore(10, isPositiveOrNegative: false), "Score");
        yield return Quest.Create("Max", new MaxScore(50), "Score");
        yield return Quest.Create("MaxFromStart", new MaxScore(50, isAttachedToStartScore: true), "Score");
        yield return Quest.Create("Nothing", new GetScore(0), "Score");
        yield return Quest.Create("Game10", new GetScore(1), "Score", lifeTime: new InGameTime { Seconds = 10 });
        yield return Quest.Create("Real1h", new GetScore(1), "Score", lifeTime: new RealTime { Seconds = 3600 });
        yield return Quest.Create("Forever", new GetScore(1), "Score", lifeTime: new Infinity());
        yield return Quest.Create("Pays", new GetScore(1), "Score", new CurrencyReward(Currency.Create("Coins"), 25));
    }

    static Quest Def(string name) => QuestManager.FindDefinition(name)!;

    /// <summary>
    /// Runs a script of steps parted by spaces: "=80" sets the score and "+7" adds to it. A
    /// decrease is written "+-4", since the text after the first character is parsed as a signed
    /// number.
    /// </summary>
    static void Apply(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int v = int.Parse(step[1..], CultureInfo.InvariantCulture);
            if (step[0] == '=') VariableTracker.UpdateValue("Score", v);
            else VariableTracker.AddValue("Score", v);
        }
    }

    // The variable before the quest is given, after it, and after a restart; then progress, and the bar's
    // current/target (like with like: the bar is full exactly when the quest completes).
    [Theory]
    [InlineData("Earn", "+7", "+4", "+6", 1.0f, 10, 10)]
    [InlineData("Earn", "", "+3 +-2", "", 0.3f, 3, 10)]
    [InlineData("Lose", "=100", "+-4 +50", "+-6", 1.0f, 10, 10)]
    [InlineData("Lose", "", "+30 +-3", "+20", 0.3f, 3, 10)]
    [InlineData("Max", "=80", "", "", 1.6f, 80, 50)]
    [InlineData("MaxFromStart", "=80", "=60 =100", "", 0.4f, 20, 50)]
    [InlineData("MaxFromStart", "=80", "=110", "=130", 1.0f, 50, 50)]
    [InlineData("Nothing", "", "", "", 1.0f, 0, 0)]
    public void Progress_counts_from_the_start_snapshot_through_a_restart(
        string quest, string before, string during, string afterRestart, float progress, int barCurrent, int barTarget)
    {
        // Earn: the 7 points before the quest do not count, then 4 + 6 = 10 of 10. Lose: from 100,
        // the drops of 4 and 6 make 10, and the rise of 50 between them cancels nothing.
        // MaxFromStart: from 80, a peak of 100 is 20 of 50, or 0.4, and the dip to 60 does not
        // lower the base.
        Apply(before);
        QuestManager.GiveQuest(Def(quest));
        Apply(during);
        Restart();
        Apply(afterRestart);

        var data = Assert.Single(QuestManager.QuestsData);
        Assert.Equal(quest, data.Scriptable!.Name);
        Assert.Equal(progress, data.Progress, 3);
        Assert.Equal(progress >= 1f, data.IsCompleted);
        // The bar's current figure stops at the target for MaxFromStart, yet Max shows 80 of 50,
        // because its value includes what was there before the quest.
        Assert.Equal((barCurrent, barTarget), Main.UI.Quests.QuestPresentor.BarFigures(data));
    }

    // Ticks (seconds of game time, with "r" a restart and "c+m" the clock moved m minutes), then expired or not and the time left.
    [Theory]
    [InlineData("Game10", "4.5 r 3", false, 3)]
    [InlineData("Game10", "4.5 r 3 3", true, 0)]
    [InlineData("Game10", "0.4 0.4 0.4", false, 9)]
    [InlineData("Real1h", "c+30 r c+29 1", false, 1)]
    [InlineData("Real1h", "c+30 r c+31 1", true, 0)]
    [InlineData("Real1h", "c-120 1", false, 60)]
    [InlineData("Forever", "c+100000 100000", false, -1)]
    public void Lifetimes_expire_on_their_own_clock_through_a_restart(string quest, string steps, bool expired, int minutesOrSecondsLeft)
    {
        QuestManager.GiveQuest(Def(quest));
        var timedOut = new List<string>();
        void Listen() => QuestManager.CompletionTimeOut += (d, _) => timedOut.Add(d.ScriptableName);
        // Called again after each restart, so that expiries in the new run are heard as well.
        Listen();
        foreach (var step in steps.Split(' '))
        {
            if (step == "r")
            {
                Restart();
                Listen();
            }
            else if (step.StartsWith('c')) _now = _now.AddMinutes(int.Parse(step[1..], CultureInfo.InvariantCulture));
            else QuestManager.Tick(float.Parse(step, CultureInfo.InvariantCulture));
        }
        Assert.Equal(expired, timedOut.Contains(quest));
        Assert.Equal(expired, QuestManager.QuestsData.Count == 0);
        if (expired) return;
        var data = QuestManager.QuestsData[0];
        bool counted = data.TryGetRemainingTime(out var left);
        // A negative expectation marks a quest without a countdown, for which no remaining time is
        // given.
        Assert.Equal(minutesOrSecondsLeft >= 0, counted);
        if (!counted) return;
        // Whole seconds for in-game lives, whole minutes for real ones; never more than the whole life.
        Assert.Equal(minutesOrSecondsLeft, quest == "Game10" ? (int)left.TotalSeconds : (int)Math.Ceiling(left.TotalMinutes));
        // With the clock set back two hours, the time left stays at the full hour instead of
        // growing to three.
        Assert.True(left <= TimeSpan.FromSeconds(data.Scriptable!.LifeTime is CountedLifeTime c ? c.Seconds : 0));
    }

    [Fact]
    public void Two_quests_of_one_definition_keep_their_own_counters_and_expire_alone()
    {
        var first = QuestManager.GiveQuest(Def("Game10"));
        QuestManager.Tick(6f);
        QuestManager.GiveQuest(Def("Forever"));
        var second = QuestManager.GiveQuest(Def("Game10"));
        QuestManager.Tick(3f);
        // Time is kept in units of which ten million make a second. The first quest has 6 + 3 = 9
        // seconds; the second, given after the first tick, has only 3.
        Assert.Equal((9UL, 3UL), (first.Time / 10_000_000UL, second.Time / 10_000_000UL));

        Restart();
        var removed = new List<int>();
        QuestManager.CompletionTimeOut += (_, i) => removed.Add(i);
        QuestManager.Tick(1f);
        // The tick brings the first to 10 seconds and the second to 4, so only index 0 goes.
        Assert.Equal([0], removed);
        Assert.Equal(["Forever", "Game10"], QuestManager.QuestsData.Select(d => d.ScriptableName));
        Assert.True(QuestManager.QuestsData[1].TryGetRemainingTime(out var left));
        // 10 - 4 = 6 seconds left, which shows that the counter was saved and followed its quest
        // to the new index.
        Assert.Equal(TimeSpan.FromSeconds(6), left);
    }

    [Fact]
    public void Quests_expiring_in_one_tick_all_go_and_no_other()
    {
        QuestManager.GiveQuest(Def("Game10"));
        QuestManager.GiveQuest(Def("Forever"));
        QuestManager.GiveQuest(Def("Game10"));
        QuestManager.GiveQuest(Def("Real1h"));
        var removed = new List<(string, int)>();
        QuestManager.CompletionTimeOut += (d, i) => removed.Add((d.ScriptableName, i));
        // Exactly 10 seconds is enough to expire. Real1h stays because the wall clock has not
        // moved.
        QuestManager.Tick(10f);
        // The second index is 2, its place before anything was removed, not the 1 it would have
        // after the first removal. Listeners can rely on the positions they knew before the tick.
        Assert.Equal([("Game10", 0), ("Game10", 2)], removed);
        Assert.Equal(["Forever", "Real1h"], QuestManager.QuestsData.Select(d => d.ScriptableName));
        // Reading the list again after a restart shows that the removals were saved.
        Restart();
        Assert.Equal(["Forever", "Real1h"], QuestManager.QuestsData.Select(d => d.ScriptableName));
    }

    [Fact]
    public void Giving_nothing_fails_and_changes_nothing()
    {
        QuestManager.GiveQuest(Def("Earn"));
        var e = Assert.Throws<ArgumentException>(() => QuestManager.GiveQuest(null!));
        Assert.StartsWith("quest is null", e.Message, StringComparison.Ordinal);
        Assert.Single(QuestManager.QuestsData);
        // The saved count is checked as well as the list, so a failed call leaves no half-written
        // record.
        Assert.Equal(1, Preferences.GetInt(QuestManager.QUESTS_COUNT_KEY));
    }

    [Fact]
    public void Saved_records_that_are_broken_or_name_a_removed_quest_are_dropped_with_a_warning_and_the_rest_load()
    {
        QuestManager.GiveQuest(Def("Earn"));
        QuestManager.GiveQuest(Def("Max"));
        QuestManager.GiveQuest(Def("Lose"));
        Preferences.SetString("Quests.0", "{not json");
        // This record stays valid JSON but names a quest that has no definition, a different fault
        // from the unparsable one above.
        Preferences.SetString("Quests.1", Preferences.GetString("Quests.1").Replace("\"Max\"", "\"Gone\"", StringComparison.Ordinal));
        Restart();
        // Capturing after the restart is early enough, because saved quests are loaded when
        // QuestsData is first read.
        using var log = Log.Capture();
        Assert.Equal(["Lose"], QuestManager.QuestsData.Select(d => d.ScriptableName));
        Assert.True(log.Contains(LogLevel.Warning, "\"Quests.0\" is missing or unreadable"));
        Assert.True(log.Contains(LogLevel.Warning, "\"Quests.1\" names the quest \"Gone\""));
    }

    // A snapshot of an unknown variable type keeps its quest, counted from now; a record naming no quest is dropped.
    [Theory]
    [InlineData("\"Type\":0", "\"Type\":5", "Earn,Max")]
    [InlineData("\"Type\":0", "\"Type\":\"Int\"", "Earn,Max")]
    [InlineData("\"ScriptableName\":\"Earn\"", "\"ScriptableName\":{\"x\":1}", "Max")]
    [InlineData("\"ScriptableName\":\"Earn\"", "\"ScriptableName\":\"Gone\",\"StartData\":7", "Max")]
    public void A_quest_record_of_an_unknown_kind_is_warned_about_once_and_the_rest_load(string from, string to, string expected)
    {
        Apply("+5");
        QuestManager.GiveQuest(Def("Earn"));
        QuestManager.GiveQuest(Def("Max"));
        // Added after the quest was given, so an intact snapshot would show a value of 3.
        Apply("+3");
        Preferences.SetString("Quests.0", Preferences.GetString("Quests.0").Replace(from, to, StringComparison.Ordinal));
        Restart();
        using var log = Log.Capture();

        Assert.Equal(expected.Split(','), QuestManager.QuestsData.Select(d => d.ScriptableName));
        // The unreadable snapshot is replaced by one taken at load, so the 3 points gained are
        // lost and the count begins again from 0.
        if (expected.StartsWith("Earn", StringComparison.Ordinal)) Assert.Equal(0f, QuestManager.QuestsData[0].Value);
        // One warning is expected per damaged record, even in the last case, where both the name
        // and the start data are wrong.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"Quests.0\"", warning.Message);
    }

    [Theory]
    [InlineData(int.MaxValue, 2)]
    [InlineData(QuestManager.MaxSavedQuests + 1, 2)]
    [InlineData(-4, 0)]
    [InlineData(QuestManager.MaxSavedQuests, QuestManager.MaxSavedQuests)]
    public void A_count_far_above_the_saved_quests_reads_those_there_with_one_warning(int count, int countAfter)
    {
        QuestManager.GiveQuest(Def("Earn"));
        QuestManager.GiveQuest(Def("Max"));
        Preferences.SetInt(QuestManager.QUESTS_COUNT_KEY, count);
        Restart();
        using var log = Log.Capture();

        // A negative count loads nothing, although both records are still stored.
        Assert.Equal(count < 0 ? [] : ["Earn", "Max"], QuestManager.QuestsData.Select(d => d.ScriptableName));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // A count beyond the permitted maximum is corrected to the 2 records found, and a negative
        // one to 0. A count equal to the maximum is left as it is, though it still brings the
        // warning.
        Assert.Equal(countAfter, Preferences.GetInt(QuestManager.QUESTS_COUNT_KEY));
        // Correcting the count does not delete records: the first remains readable even where the
        // count became 0.
        Assert.Equal("Earn", Assert.IsType<QuestData>(Main.Saving.SaveSystem.Load<QuestData?>("Quests.0", null)).ScriptableName);
    }

    [Fact]
    public void The_json_form_of_an_active_quest()
    {
        Apply("+5");
        QuestManager.GiveQuest(Def("Real1h"));
        // The whole string is compared, so renaming, reordering or dropping a saved member fails
        // here. The snapshot shows 5 as maximum, current and added value because the score rose
        // once by 5 from nothing. Both times are local ticks, equal because the quest has not been
        // ticked yet.
        Assert.Equal(
            "{\"ScriptableName\":\"Real1h\",\"StartData\":{\"Key\":\"Score\",\"Type\":0,\"MaxIntValue\":5,\"CurrentIntValue\":5,"
            + "\"AddIntValue\":5,\"ReducedIntValue\":0,\"MaxFloatValue\":0,\"CurrentFloatValue\":0,\"AddFloatValue\":0,\"ReducedFloatValue\":0},"
            + $"\"StartTime\":{_now.ToLocalTime().Ticks},\"Time\":{_now.ToLocalTime().Ticks}}}",
            Preferences.GetString("Quests.0"));
    }

    // Only the updater ticks in-game lives, every 0.9 s of game time, with exactly the time since its last tick.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_updater_ticks_in_game_lives_alike_at_any_frame_rate(int fps)
    {
        var updater = QuestsUpdater.CreateUpdater();
        Assert.NotNull(updater);
        // Asking again returns the existing updater; a second one would tick the quests twice.
        Assert.Same(updater, QuestsUpdater.CreateUpdater());
        var data = QuestManager.GiveQuest(Def("Game10"));
        int ticks = 0;
        QuestManager.AnyQuestDataChanged += () => ticks++;
        // Converts seconds to a whole number of frames: 9.5 seconds at 20 frames a second is 190
        // updates.
        void Run(float seconds)
        {
            for (int i = 0, n = (int)MathF.Round(seconds * fps); i < n; i++) World.Current.Update(1f / fps);
        }

        Run(9.5f);
        // Ten ticks of 0.9 seconds end at 9.0, and the eleventh is due at 9.9, after this run
        // stops.
        Assert.Equal(10, ticks);
        Assert.Equal(9UL, data.Time / 10_000_000UL);
        Assert.Single(QuestManager.QuestsData);
        // A disabled stretch is not counted.
        updater!.Enabled = false;
        // Thirty seconds would end the quest three times over if they counted.
        Run(30f);
        updater.Enabled = true;
        Run(0.4f);
        // Enabled time is now 9.5 + 0.4 = 9.9 seconds, still short of 10.
        Assert.Single(QuestManager.QuestsData);
        Run(1.5f);
        // The total reaches 11.4 seconds; the tick due at about 10.8 is the first past 10 and
        // removes the quest.
        Assert.Empty(QuestManager.QuestsData);
    }

    [Fact]
    public void No_updater_while_quests_are_off()
    {
        _questsOn = false;
        // Registers the game configuration again, this time with quests turned off.
        Restart();
        Assert.Null(QuestsUpdater.CreateUpdater());
    }
}
