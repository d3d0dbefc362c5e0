/*
 * Follows the arena's quests from the start popup's button through progress to a collected reward.
 * Progress is made by unlocking levels and raising the tracked kill count directly, so no fight
 * has to be played. The open popup is then read through its daily and weekly sections, and a click
 * on a collect button must change both the coins and the quest list.
 */
using FarmFactory.Content;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Levels;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;
using Main.UI;
using Main.UI.Quests;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaQuestsTests() : GameAppTest("ff-arena-quests-")
{
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void The_start_popup_opens_the_arena_quests_and_passed_levels_complete_them(int fps)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Run(1f, fps);
        var start = Assert.IsType<Main.UI.Popups.StartGamePopup>(ArenaScreen.Instance!.Top);
        start.OpenQuestButton!.GetComponent<UiButton>()!.Click();
        Run(0.5f, fps);
        var popup = Assert.IsType<QuestsPopup>(ArenaScreen.Instance.Top);
        Assert.Equal("Arena", popup.ShownGame);
        var given = QuestManager.QuestsData.Select(d => d.ScriptableName).ToList();
        Assert.Equal(3 + 2, given.Count);
        Assert.All(given, n => Assert.StartsWith("Arena", n, StringComparison.Ordinal));

        // Ten levels won and plenty of enemies defeated: every daily quest is done, the weekly level quests on their way.
        for (int i = 0; i < 10; i++) LevelManager.UnlockNextLevel();
        Main.Meta.Analytics.VariableTracker.AddValue(Core.Damagables.Damageable.EnemyKillsAnalyticsKey, 500);
        Run(1f, fps);
        // Inactive presenters are left out, so just the slots on show are counted.
        var daily = popup._dailySecton!._questPresentors.Where(p => p.Object.ActiveSelf).ToList();
        Assert.Equal(3, daily.Count);
        Assert.All(daily, p => Assert.Equal("Collect!", p._progressBar!._progressText!.Text));
        // Names more quests than are given at once. A weekly slot holding a quest missing from
        // this table would fail the lookup below.
        var expected = new Dictionary<string, string>
        {
            ["ArenaPassLevelsWeek"] = "10/15",
            ["ArenaPassLevelsMonth"] = "10/30",
            ["ArenaKillEnemiesWeek"] = "Collect!",
        };
        foreach (var slot in popup._weeklySecton!._questPresentors)
            Assert.Equal(expected[slot.Data!.ScriptableName], slot._progressBar!._progressText!.Text);

        int before = ArenaContent.Coins!.Count;
        // Read before the click, since collecting takes the quest out of the list: five were given
        // and four remain.
        int reward = ((CurrencyReward)daily[0].Data!.Scriptable!.Reward!).Count;
        daily[0]._collectButton!.Click();
        Assert.Equal(before + reward, ArenaContent.Coins.Count);
        Assert.Equal(4, QuestManager.QuestsData.Count);
        Assert.Equal(0, Log.ErrorCount);
    }
}
