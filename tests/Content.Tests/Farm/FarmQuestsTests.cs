/*
 * Drives the farm's quests through a running game: handing out, counting play, paying, lasting
 * over a restart and refilling after a wait. Start launches the app, and a second Start within a
 * test acts as a restart on what the first one saved. The tests raise FarmStats and the coins
 * directly instead of playing, then run frames so that the quests and the popup's rows catch up
 * before they are read. The wall clock is pinned to a field, so a refill wait ends where a test
 * moves that field, however many frames run.
 */
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;
using Main.UI;
using Main.UI.Quests;

namespace FarmFactory.Content.Tests.Farm;

public sealed class FarmQuestsTests : GameAppTest
{
    DateTime _now = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    public FarmQuestsTests() : base("ff-quests-")
    {
        WallClock.Set(() => _now);
    }

    void Start(float seconds, int fps)
    {
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        Run(seconds, fps);
    }

    /// <summary>
    /// Closes whatever popups are up, runs a few frames, clicks the button and gives the popup half
    /// a second to open. The frame runner comes in as a delegate because this method is static and
    /// can't reach the instance's Run.
    /// </summary>
    static QuestsPopup OpenPopup(int fps, Action<float, int> run)
    {
        var button = World.Current.FindObjectOfType<QuestsButton>()!;
        // The daily reward opens by itself at start; the quests open once nothing else is up.
        while (button.screen!.CurrentPopupsP.Count > 0) button.screen.CloseCurrentFast();
        run(0.1f, fps);
        button.GetComponent<UiButton>()!.Click();
        run(0.5f, fps);
        return button.Popup ?? throw new Xunit.Sdk.XunitException("the quests popup did not open");
    }

    /// <summary>
    /// Daily rows come first, then weekly ones, with hidden slots left out. The query is lazy: each
    /// enumeration reads the slots as they stand at that moment, so callers that need a fixed set
    /// copy it with ToList.
    /// </summary>
    static IEnumerable<QuestPresentor> Slots(QuestsPopup popup) =>
        popup._dailySecton!._questPresentors.Concat(popup._weeklySecton!._questPresentors).Where(p => p.Object.ActiveSelf);

    // A record of a kind the game does not know (a variable type 5) once took the quests button down with a stack trace.
    [Theory]
    [InlineData("\"Type\":0", "\"Type\":5")]
    [InlineData("\"Type\":0", "\"Type\":\"Int\"")]
    public void A_saved_quest_or_variable_of_an_unknown_type_is_warned_about_and_the_quests_still_open(string from, string to)
    {
        // The first start is there to write real saves, which are then altered in place.
        Start(2f, 60);
        // Quest records are keyed by position, so five quests give Quests.0 to Quests.4; the
        // tracked variables' keys are found by their prefix. The list is completed before the loop
        // below writes to the same store.
        var keys = QuestManager.QuestsData.Select((_, i) => "Quests." + i)
            .Concat(Main.Saving.SaveSystem.GetAllKeys().Where(k => k.StartsWith(Main.Meta.Analytics.VariableTracker.PREFS_KEY, StringComparison.Ordinal)))
            .ToList();
        foreach (string key in keys)
            Main.Saving.SaveSystem.SaveRaw(key, Main.Saving.SaveSystem.LoadRaw(key).Replace(from, to, StringComparison.Ordinal));
        // Capturing begins between the two starts, so the entries judged below come from loading
        // the altered saves and not from the first launch.
        using var capture = Log.Capture();
        Start(2f, 60);

        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning);
        var button = World.Current.FindObjectOfType<QuestsButton>()!;
        Assert.True(button.Enabled && button.Object.ActiveInHierarchy);
        Assert.NotEmpty(Slots(OpenPopup(60, Run)));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(144)]
    public void Farm_quests_progress_with_play_and_each_completed_one_pays_once_across_a_restart(int fps)
    {
        Start(2f, fps);
        Assert.NotNull(World.Current.FindObjectOfType<QuestsUpdater>());
        var popup = OpenPopup(fps, Run);
        var given = QuestManager.QuestsData.Select(d => d.ScriptableName).ToList();
        // Three daily quests and two weekly ones, in the order in which Slots lists them.
        Assert.Equal(3 + 2, given.Count);
        Assert.All(given, n => Assert.StartsWith("Farm", n, StringComparison.Ordinal));
        Assert.Equal(given, Slots(popup).Select(s => s.Data!.ScriptableName));

        var coins = global::Game.Instance!.currency!;
        // The amounts are large enough to complete every quest that can be given here except
        // FarmUnlockYard, as no yard is unlocked in this test.
        FarmStats.Taps += 2000;
        FarmStats.Swallowed += 200;
        FarmStats.UpgradesBought += 20;
        coins.Add(6000);
        Run(1f, fps);
        var done = Slots(popup).Where(s => s.Data!.IsCompleted).ToList();
        Assert.Equal(given.Count(n => n != "FarmUnlockYard"), done.Count);
        Assert.All(done, s => Assert.Equal("Collect!", s._progressBar!._progressText!.Text));

        int before = coins.Count, paid = 0;
        // The completed list serves just as a count here. Each turn looks the slots up again,
        // because a collect changes which quest a slot holds.
        foreach (var _ in done)
        {
            var data = Slots(popup).First(s => s.Data!.IsCompleted).Data!;
            paid += ((CurrencyReward)data.Scriptable!.Reward!).Amount;
            // The slot moves on to the next quest once its own is collected.
            Slots(popup).First(s => s.Data == data)._collectButton!.Click();
        }
        Assert.Equal(before + paid, coins.Count);
        // Clicking the rows that are left, none of them completed, must not move the coins.
        foreach (var slot in Slots(popup)) slot._collectButton!.Click();
        Assert.Equal(before + paid, coins.Count);
        Assert.DoesNotContain(QuestManager.QuestsData, d => d.IsCompleted);

        Start(1f, fps);
        Assert.Equal(before + paid, global::Game.Instance!.currency!.Count);
        // The clock has not moved, so no refill comes in. If FarmUnlockYard is among the five
        // given, four are done and one remains after the restart; if not, none remains.
        Assert.Equal(given.Count - done.Count, QuestManager.QuestsData.Count);
    }

    [Fact]
    public void Quests_are_handed_out_at_the_first_start_and_count_from_it()
    {
        Start(2f, 60);
        // Nobody opened the popup: the sets are out, and no two dailies count the same thing.
        var daily = QuestsConfig.Instance.DailyQuests;
        var dailies = QuestManager.QuestsData.Where(d => daily.Contains(d.Scriptable)).ToList();
        Assert.Equal(3, dailies.Count);
        Assert.Equal(2, QuestManager.QuestsData.Count - dailies.Count);
        // Three distinct variable keys for three dailies show that no single action advances two
        // of them.
        Assert.Equal(3, dailies.Select(d => d.Scriptable!.AttachedVariable.Key).Distinct().Count());

        // What is done before the first look counts, a yard's unlock too.
        FarmStats.Taps += 40;
        FarmStats.Swallowed += 4;
        global::Game.Instance!.GetCustomLevelsManager()!.CreatedLevels[1].levelLocker!.Unlock();
        Run(2f, 60);
        foreach (var data in QuestManager.QuestsData)
        {
            string key = data.Scriptable!.AttachedVariable.Key;
            // Which quests are out depends on the draw, so the check covers those whose counters
            // were raised above and passes over the rest.
            if (key is "Taps" or "Animals Swallowed" or "Yards Unlocked") Assert.True(data.Value > 0, data.ScriptableName + " did not count");
        }
    }

    [Fact]
    public void A_collected_row_closes_the_section_says_when_the_next_comes_and_it_comes_after_the_wait()
    {
        Start(2f, 60);
        var popup = OpenPopup(60, Run);
        var section = popup._dailySecton!;
        var weekly = popup._weeklySecton!.Object.GetComponent<UiRect>()!;
        // Taken while all three daily rows are shown, as the mark against which the weekly
        // section's move is measured.
        float weeklyTop = weekly.AnchoredPosition.Y;
        FarmStats.Taps += 2000;
        FarmStats.Swallowed += 200;
        FarmStats.UpgradesBought += 20;
        global::Game.Instance!.currency!.Add(6000);
        Run(1.5f, 60);

        var first = section._questPresentors[0];
        // The quests of the second and third rows are copied before the click, since afterwards
        // the slots hold different ones.
        var kept = section._questPresentors.Skip(1).Select(p => p.Data!).ToList();
        first._collectButton!.Click();
        Run(0.5f, 60);
        Assert.Equal(2, section.Shown);
        // The rows left move up into the first two slots, and the weekly section follows them up.
        Assert.Equal(kept, section._questPresentors.Take(2).Select(p => p.Data!));
        Assert.False(section._questPresentors[2].Object.ActiveSelf);
        // A smaller Y is higher on the canvas, so this is a move up.
        Assert.True(weekly.AnchoredPosition.Y < weeklyTop);
        // The countdown reads the pinned clock, so the frames run since the collect take nothing
        // off it.
        Assert.Equal("Next in 1:00", section._header!._time!.Text);

        // The two rows are copied to a list first, so the loop doesn't depend on what a click does
        // to the section's own collection.
        foreach (var p in section._questPresentors.Take(2).ToList()) p._collectButton!.Click();
        Run(1.5f, 60);
        Assert.Equal(0, section.Shown);
        Assert.True(section._header._doneText!.Enabled);
        Assert.Equal("All done! Next quest in 1:00.", section._header._doneText.Text);

        // One second past the wait. All three dailies were collected, yet one wait brings back one
        // quest, not the full set.
        _now = _now.AddSeconds(QuestsConfig.Instance.DailyQuests.RefillSeconds + 1);
        Run(1.5f, 60);
        Assert.Equal(1, section.Shown);
        Assert.False(section._header._doneText.Enabled);
    }
}
