using FarmFactory.Engine;
using Main.Saving;

namespace FarmFactory.Content.Tests.Shell;

/// <summary>A copy of the shipped assets with one file broken: the game names the file once and plays on its defaults.</summary>
public sealed class BrokenConfigTests : IDisposable
{
    const string Missing = "<missing>";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-broken-" + Guid.NewGuid().ToString("N"));
    readonly string _oldRoot = Resources.RootDirectory;
    readonly string _root;

    public BrokenConfigTests()
    {
        Log.Reset();
        _root = Path.Combine(_dir, "Resources");
        foreach (string file in Directory.GetFiles(_oldRoot, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_root, Path.GetRelativePath(_oldRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Resources.RootDirectory = _root;
    }

    public void Dispose()
    {
        Resources.RootDirectory = _oldRoot;
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("SoundConfig", "[]")]
    [InlineData("SoundConfig", "{\"_sounds\": [{\"Key\": \"Cli")]
    [InlineData("SoundConfig", Missing)]
    [InlineData("SaveConfig", "{\"SavingBackend\": null}")]
    [InlineData("SaveConfig", "{\"SavingBackend\": {\"$type\": \"Cloud\"}}")]
    [InlineData("SaveConfig", Missing)]
    [InlineData("ApplicationConfig", "null")]
    [InlineData("VibrationConfig", "{\"Vibration\": {\"$type\": \"Rumble\"}}")]
    [InlineData("LoadingConfig", "{\"GameSceneName\": \"Nowhere\"}")]
    [InlineData("LoadingConfig", "{\"GameSceneName\": \"Loader\"}")]
    [InlineData("LoadingConfig", "{\"GameSceneName\": \"\"}")]
    [InlineData("LoadingConfig", Missing)]
    [InlineData("CurrencyConfig", "{\"UsedInGame\": [{\"$type\": \"Gold\", \"Name\": \"Coins\"}]}")]
    [InlineData("FarmShopConfig", "{\"Looks\": [{\"ID\": \"day\"}, {\"ID\": \"day\"}]}")]
    [InlineData("FarmShopConfig", "{\"Boosts\": [{\"Item\": {\"Name\": \"B\", \"IsUpgradable\": true}}]}")]
    [InlineData("FarmShopConfig", "{\"Looks\": [{\"Price\": {\"$type\": \"Gems\"}}]}")]
    [InlineData("FarmShopConfig", Missing)]
    [InlineData("AnalyticsConfig", "{\"_isAutoSave\": 3}")]
    [InlineData("MetaGameConfig", Missing)]
    [InlineData("StickyFactorConfig", "{\"Rewards\": {\"Counts\": []}}")]
    [InlineData("StickyFactorConfig", "{\"DelayBetweenNextRewardInSeconds\": -5}")]
    [InlineData("StickyFactorConfig", Missing)]
    [InlineData("QuestsConfig", Missing)]
    [InlineData("QuestsConfig", "{\"DailyQuests\": {\"Quests\": [\"NoSuchQuest\"]}}")]
    [InlineData("QuestsConfig", "{\"UpdateQuestsTime\": 0}")]
    [InlineData("QuestsConfig", "{\"Games\": {\"Arena\": null}}")]
    public void A_broken_asset_is_named_once_and_the_game_starts_on_the_default(string config, string content)
    {
        string file = Path.Combine(_root, "Configs", config + ".json");
        if (content == Missing) File.Delete(file);
        else File.WriteAllText(file, content);

        using var capture = Log.Capture();
        var app = GameApp.Start(new GameAppOptions { DataDirectory = Path.Combine(_dir, "data"), AcceptTerms = true, Seed = 1 });
        try
        {
            // Long enough for several once-a-second saves of the play time.
            for (int i = 0; i < 240; i++) app.Frame(1f / 60f);

            Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
            Assert.Equal(1, SaveSystem.Load("LicenseAccept", 0));
            var (level, message) = Assert.Single(capture.Entries, e => e.Level != LogLevel.Info);
            Assert.Equal(LogLevel.Error, level);
            Assert.Contains($"Configs/{config}", message);
            Assert.Contains(file, message);
            Assert.DoesNotContain("   at ", message);
        }
        finally
        {
            app.Shutdown();
        }
    }

    [Theory]
    [InlineData("{\"CompletionType\": {\"$type\": \"Win\"}}")]
    [InlineData("{\"HeaderName\": \"No kind\"}")]
    [InlineData("{\"CompletionType\": {\"$type\": \"GetScore\", \"_targetScore\": 5}}")]
    public void A_broken_quest_is_named_with_the_asset_that_lists_it(string content)
    {
        string file = Path.Combine(_root, "Quests", "FarmTapAnimals.json");
        File.WriteAllText(file, content);
        using var capture = Log.Capture();
        var app = GameApp.Start(new GameAppOptions { DataDirectory = Path.Combine(_dir, "data"), AcceptTerms = true, Seed = 1 });
        try
        {
            for (int i = 0; i < 120; i++) app.Frame(1f / 60f);
            Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
            var (level, message) = Assert.Single(capture.Entries, e => e.Level != LogLevel.Info);
            Assert.Equal(LogLevel.Error, level);
            Assert.Contains("Configs/QuestsConfig", message);
            Assert.Contains(file, message);
        }
        finally
        {
            app.Shutdown();
        }
    }
}
