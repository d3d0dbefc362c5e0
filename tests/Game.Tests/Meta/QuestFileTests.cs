/*
 * Checks how quest definitions written as JSON are read, including misspelled and unknown members.
 * The constructor points the resource root at a temporary folder, Write puts one quest file there
 * and loads it, and Dispose restores the root. Tests then look at the loaded reward, the exception
 * or the logged warning.
 */
using FarmFactory.Engine;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;

namespace FarmFactory.Game.Tests.Meta;

/// <summary>Quest definitions read from files as a game writes them by hand.</summary>
public sealed class QuestFileTests : MetaFixture
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ff-quests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by a field initializer, so it is taken before the base constructor resets shared state.
    /// </summary>
    readonly string _oldRoot = Resources.RootDirectory;

    public QuestFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Quests"));
        Resources.RootDirectory = _root;
    }

    public override void Dispose()
    {
        Resources.RootDirectory = _oldRoot;
        Directory.Delete(_root, true);
        base.Dispose();
    }

    /// <summary>
    /// The reward goes in as raw JSON. The extra text follows it directly, so it must bring its own
    /// leading comma.
    /// </summary>
    Quest? Write(string name, string reward, string extra = "")
    {
        File.WriteAllText(Path.Combine(_root, "Quests", name + ".json"), $$"""
            { "CompletionType": { "$type": "GetScore", "_targetScore": 1 }, "AttachedVariable": { "Key": "Taps" },
              "Reward": {{reward}} {{extra}} }
            """);
        return Quest.Load("Quests", name);
    }

    [Theory]
    [InlineData("Сurrency")]
    [InlineData("Currency")]
    public void Either_spelling_of_the_currency_pays(string member)
    {
        // The two test names look alike, but the first begins with a Cyrillic letter and the
        // second with a Latin C; both must fill the same property.
        var quest = Write("Pay", $$"""{ "$type": "CurrencyReward", "{{member}}": "Coins", "Count": 7 }""");
        var reward = Assert.IsType<CurrencyReward>(quest!.Reward);
        reward.TakeReward();
        Assert.Equal(7, reward.Сurrency!.Count);
    }

    [Fact]
    public void A_currency_reward_without_a_currency_is_refused_naming_the_file()
    {
        // "Curency" matches neither accepted spelling, so the reward has no currency and loading
        // fails instead of giving a reward that cannot pay.
        var e = Assert.Throws<InvalidDataException>(() => Write("NoCoin", """{ "$type": "CurrencyReward", "Curency": "Coins", "Count": 7 }"""));
        Assert.Contains("Quests/NoCoin.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("no \"Currency\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_member_naming_nothing_is_a_warning_naming_file_and_member()
    {
        using var log = Log.Capture();
        // The stray member does not stop the load; the quest is still returned.
        Assert.NotNull(Write("Typo", """{ "$type": "CurrencyReward", "Currency": "Coins", "Count": 1 }""", """, "Lifetime": {} """));
        Assert.True(log.Contains(LogLevel.Warning, "Quests/Typo.json"));
        Assert.True(log.Contains(LogLevel.Warning, "member \"Lifetime\" names nothing of Quest"));
    }
}
