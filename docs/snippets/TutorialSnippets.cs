using FarmFactory.Engine;
using Main.Kit;
using Main.Levels.Configuration;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;
using Main.Meta.Economic.Rewards;
using Main.Meta.Quests;
using Main.Meta.Shop.Items;
using Main.Meta.Upgrades;
using Main.Saving;
using Main.SoundSystem;

namespace MyGame.Snippets;

// The tutorial's snippets that are not part of the generated game; the template's tests compile them.
public static class TutorialSnippets
{
    // Levels: a tutorial level played once before the main ones, which then loop.
    public static LevelsConfig TwoLists()
    {
        var config = DataAsset.Create<LevelsConfig>();
        config.Tutorial = [new LevelLayout("First Steps").Tile(0f, 5f, 4f, 12f, Color.FromHex("#5FA052"))
            .Spawn(0f, 0f).Coin(0f, 5f).Finish(0f, 9f).ToLevel(Color.FromHex("#9ED8F5"))];
        config.Main = [new LevelLayout("Long Way").Tile(0f, 10f, 4f, 24f, Color.FromHex("#A8967C"))
            .Spawn(0f, 0f).Way(0f, 10f).Finish(0f, 20f).ToLevel(Color.FromHex("#F5B38A"))];
        return config;
    }

    // Shop: a second ladder. Entry 0 is what a player starts with; its price is never asked.
    public static ShopItem Magnet(Currency coins)
    {
        var item = ShopItem.Create("Magnet");
        item.IsUpgradable = true;
        item.Upgrades =
        [
            new UpgradableProduct(new Free(), new ValueUpgrade(0.9f)),
            new UpgradableProduct(new CurrencyPrice(coins, 20), new ValueUpgrade(1.5f)),
            new UpgradableProduct(new CurrencyPrice(coins, 60), new ValueUpgrade(2.2f)),
        ];
        return item;
    }

    // Quests: the highest level reached, counted from where the player stood when it was given, for a week.
    public static Quest ReachLevel(Currency coins) =>
        Quest.Create("MyGameReachLevel", new MaxScore(3, isAttachedToStartScore: true), "Level Passed",
            new CurrencyReward(coins, 50), new RealTime { Seconds = 7 * 86400 }, "Climb 3 levels");

    // Quests: a weekly set beside the daily one; the popup shows a section per set that gives quests.
    public static QuestsConfig DailyAndWeekly(Quest daily, Quest weekly) => QuestsConfig.Create(
        QuestsConfig.QuestsTypeInfo.Of(86400, 1, daily),
        QuestsConfig.QuestsTypeInfo.Of(7 * 86400, 1, weekly));

    // Saving: a value of the game's own, in its own save file.
    public static void RecordBest(float seconds)
    {
        if (seconds < SaveSystem.Load("MyGame.best", float.MaxValue)) SaveSystem.Save("MyGame.best", seconds);
    }

    // Sound: a key of the sound library; an unknown key plays nothing and is warned about once.
    public static void Cheer() => SoundPlayer.PlaySoundFx("Chime");
}
