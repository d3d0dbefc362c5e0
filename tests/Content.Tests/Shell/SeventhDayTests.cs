/*
 * Starts the farm or the arena, plays one second, then buys the last rung of the daily reward
 * ladder and checks that a locked look or skin has opened. GameAppTest supplies the data
 * directory, the start and the shutdown.
 */
using FarmFactory.Content;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Meta.Skins;
using Main.Meta.StickyFactor;
using Main.UI.StickyFactor;

namespace FarmFactory.Content.Tests.Shell;

/// <summary>Each shipped game's daily ladder ends its week on something other than coins.</summary>
public sealed class SeventhDayTests : GameAppTest
{
    public SeventhDayTests() : base("ff-day7-") { }

    /// <summary>
    /// Sets the index to 6, the seventh of seven rungs, and buys it at once, so no days have to
    /// pass. Call it after StartApp, because the ladder belongs to the game that was started.
    /// </summary>
    static DailyRewardLadder PayUpToTheSeventhDay()
    {
        var ladder = StickyFactorConfig.Instance.Rewards;
        Assert.Equal(7, ladder.Upgrades.Length);
        ladder.CurrentUpgradeIndex = 6;
        Assert.True(ladder.TryBuy());
        return ladder;
    }

    [Fact]
    public void The_farm_s_seventh_day_opens_a_look_with_its_coins()
    {
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 2 });
        Run(1f);
        var night = FarmFactory.Content.Farm.FarmShop.Config!.Looks.Single(l => l.ID == "night");
        // Checked before the purchase, so that the unlocked state afterwards can only come from
        // it.
        Assert.True(night.IsLocked);
        int before = global::Game.Instance!.currency!.Count;
        Assert.StartsWith("Starry night + ", DailyRewardView.Describe(StickyFactorConfig.Instance.Rewards.Upgrades[6]), StringComparison.Ordinal);

        PayUpToTheSeventhDay();
        Assert.False(night.IsLocked);
        Assert.True(global::Game.Instance!.currency!.Count > before);
    }

    [Fact]
    public void The_arena_s_seventh_day_opens_a_skin_and_its_reminder_names_the_arena()
    {
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 2, StartScene = ArenaContent.SceneName });
        Run(1f);
        // IsSkinOpen takes an index, so the skin is first found by name and then turned into its
        // position.
        int bandit = SkinsManager.Config.GetSkinIndex(SkinsManager.Config.FindSkin("Bandit")!);
        Assert.False(SkinsManager.IsSkinOpen(bandit));
        Assert.Contains("Arena", StickyFactorConfig.Instance.ReminderText, StringComparison.Ordinal);

        PayUpToTheSeventhDay();
        Assert.True(SkinsManager.IsSkinOpen(bandit));
    }
}
