/*
 * Checks that farm quests are handed out, progress with play, pay once and stay collected after a
 * restart. The test opens the quests popup through its button, then raises the static farm
 * counters and the coin balance directly instead of playing for long. Completed quests are
 * collected through their slots, and the coins paid are compared with the rewards the quests
 * declare.
 */
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;
using Main.UI;
using Main.UI.Quests;

namespace FarmFactory.Content.Tests.Farm;

public sealed class FarmQuestsTests() : GameAppTest("ff-quests-")
{
    void Start(float seconds, int fps)
    {
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        Run(seconds, fps);
    }

    /// <summary>
    /// Takes the stepping method as a parameter because it is static and cannot call the fixture's
    /// own Run. The short run before the click lets the closed popups settle.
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
    /// Daily slots come first, then weekly, without the inactive ones. The query is lazy, so every
    /// use reads the slots as they are at that moment.
    /// </summary>
    static IEnumerable<QuestPresentor> Slots(QuestsPopup popup) =>
        popup._dailySecton!._questPresentors.Concat(popup._weeklySecton!._questPresentors).Where(p => p.Object.ActiveSelf);

    [Theory]
    [InlineData(20)]
    [InlineData(144)]
    public void Farm_quests_progress_with_play_and_each_completed_one_pays_once_across_a_restart(int fps)
    {
        Start(2f, fps);
        Assert.NotNull(World.Current.FindObjectOfType<QuestsUpdater>());
        var popup = OpenPopup(fps, Run);
        var given = QuestManager.QuestsData.Select(d => d.ScriptableName).ToList();
        // Three daily quests and two weekly ones.
        Assert.Equal(3 + 2, given.Count);
        Assert.All(given, n => Assert.StartsWith("Farm", n, StringComparison.Ordinal));
        Assert.Equal(given, Slots(popup).Select(s => s.Data!.ScriptableName));

        var coins = global::Game.Instance!.currency!;
        FarmStats.Taps += 2000;
        FarmStats.Swallowed += 200;
        FarmStats.UpgradesBought += 20;
        coins.Add(6000);
        Run(1f, fps);
        var done = Slots(popup).Where(s => s.Data!.IsCompleted).ToList();
        // The raised counters are enough for every quest except unlocking a yard, which they do
        // not touch.
        Assert.Equal(given.Count(n => n != "FarmUnlockYard"), done.Count);
        Assert.All(done, s => Assert.Equal("Collect!", s._progressBar!._progressText!.Text));

        // Read after the 6000 coins were added, so the difference from here on is reward money
        // alone.
        int before = coins.Count, paid = 0;
        foreach (var _ in done)
        {
            // The slots are searched again on each pass, because a collected slot changes its
            // quest and the earlier list would be out of date.
            var data = Slots(popup).First(s => s.Data!.IsCompleted).Data!;
            paid += ((CurrencyReward)data.Scriptable!.Reward!).Count;
            // The slot moves on to the next quest once its own is collected.
            Slots(popup).First(s => s.Data == data)._collectButton!.Click();
        }
        Assert.Equal(before + paid, coins.Count);
        // Clicking the slots that remain, none of them completed, must pay nothing.
        foreach (var slot in Slots(popup)) slot._collectButton!.Click();
        Assert.Equal(before + paid, coins.Count);
        Assert.DoesNotContain(QuestManager.QuestsData, d => d.IsCompleted);

        Start(1f, fps);
        Assert.Equal(before + paid, global::Game.Instance!.currency!.Count);
        // Collected quests are not handed out again: with five given and four collected, one is
        // left after the restart.
        Assert.Equal(given.Count - done.Count, QuestManager.QuestsData.Count);
    }
}
