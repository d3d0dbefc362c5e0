using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;

namespace MyGame;

/// <summary>The game's quests: one daily quest, no weekly set (the popup then shows no weekly section).</summary>
public static class MyGameQuests
{
    const string PassLevels = "MyGamePassLevels";

    /// <summary>The definitions, where saved quests find them again by name.</summary>
    public static void Register() =>
        Resources.Register("Quests/" + PassLevels, Quest.Create(PassLevels, new GetScore(2), "Level Passed",
            new CurrencyReward(CurrencyConfig.Resolve("Coins"), 10), new RealTime { Seconds = 86400 }, "Pass 2 levels"));

    public static QuestsConfig Build()
    {
        var quest = Quest.Load("Quests", PassLevels)!;
        return QuestsConfig.Create(QuestsConfig.QuestsTypeInfo.Of(86400, 1, quest), new QuestsConfig.QuestsTypeInfo());
    }
}
