/*
 * Starts the game on a private copy of its assets in which one JSON file is garbled, deleted or
 * replaced by a directory, and checks that play goes on and that the log names the damage once.
 * The constructor copies the resource tree and points Resources.RootDirectory at the copy; Dispose
 * points it back and deletes the copy. Each test damages its file and opens the log capture before
 * GameApp.Start, so that errors raised while loading are recorded. The farm tests then check the
 * active scene, and the arena test lets autoplay win levels.
 */
using FarmFactory.Engine;
using Main.Saving;

namespace FarmFactory.Content.Tests.Shell;

/// <summary>A copy of the shipped assets with one file broken: the game names the file once and plays on its defaults.</summary>
public sealed class BrokenConfigTests : IDisposable
{
    /// <summary>
    /// These two are markers, not file contents: Break turns the first into no file at all and the
    /// second into a directory bearing the file's name.
    /// </summary>
    const string Missing = "<missing>";
    const string Folder = "<folder>";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-broken-" + Guid.NewGuid().ToString("N"));
    readonly string _oldRoot;
    readonly string _root;

    public BrokenConfigTests()
    {
        // From a fresh process's state, so what an earlier test left (the screen's size) cannot change the run.
        TestState.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        // Kept before the switch below: the copy reads from this root, and Dispose has to restore
        // it.
        _oldRoot = Resources.RootDirectory;
        _root = Path.Combine(_dir, "Resources");
        foreach (string file in Directory.GetFiles(_oldRoot, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_root, Path.GetRelativePath(_oldRoot, file));
            // CreateDirectory does nothing when the folder exists, so calling it for each file is
            // enough to rebuild the whole tree.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Resources.RootDirectory = _root;
    }

    public void Dispose()
    {
        // The shared root is restored before the copy is deleted, so a later test does not look
        // for assets in a removed folder.
        Resources.RootDirectory = _oldRoot;
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The rows mix several kinds of damage: text cut off in the middle, a root of the wrong JSON
    /// kind, a $type or name that should be refused, a value out of range, and no file. All must
    /// end the same way, in the Game scene with one error.
    /// </summary>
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
    [InlineData("CurrencyConfig", "{\"UsedInGame\": [\"Coins\", 5]}")]
    [InlineData("TermsConfig", Missing)]
    [InlineData("TermsConfig", Folder)]
    [InlineData("TermsConfig", "null")]
    [InlineData("TermsConfig", "{\"Url\": 5}")]
    public void A_broken_asset_is_named_once_and_the_game_starts_on_the_default(string config, string content)
    {
        string file = Break(config, content);

        using var capture = Log.Capture();
        var app = GameApp.Start(new GameAppOptions { DataDirectory = Path.Combine(_dir, "data"), AcceptTerms = true, Seed = 1 });
        try
        {
            // Long enough for several once-a-second saves of the play time.
            for (int i = 0; i < 240; i++) app.Frame(1f / 60f);

            Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
            // The accepted terms must be readable as 1 rather than the default 0, which shows that
            // saving works even when SaveConfig is the broken asset.
            Assert.Equal(1, SaveSystem.Load("LicenseAccept", 0));
            // Everything above Info counts, so an extra warning fails the test, as does an error
            // repeated by one of the periodic saves.
            AssertNamedOnce(capture.Entries.Where(e => e.Level != LogLevel.Info), config, file);
        }
        finally
        {
            // In a finally, so the app is shut down before Dispose deletes its folder even when an
            // assertion throws.
            app.Shutdown();
        }
    }

    // One error line that names the asset and its file, and no stack trace.
    static void AssertNamedOnce(IEnumerable<(LogLevel Level, string Message)> reports, string config, string file)
    {
        // Assert.Single fails on no report as well as on two, so a silent fallback is not accepted
        // either.
        var (level, message) = Assert.Single(reports);
        if (Directory.Exists(file)) Assert.Contains("is a directory", message);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains($"Configs/{config}", message);
        Assert.Contains(file, message);
        // Three spaces and "at" open each frame line of a .NET stack trace.
        Assert.DoesNotContain("   at ", message);
    }

    string Break(string config, string content)
    {
        string file = Path.Combine(_root, "Configs", config + ".json");
        // Deleted in every case: Missing needs nothing more, and CreateDirectory would throw if a
        // file of that name were still there.
        File.Delete(file);
        if (content == Folder) Directory.CreateDirectory(file);
        else if (content != Missing) File.WriteAllText(file, content);
        return file;
    }

    /// <summary>
    /// A static data source, evaluated before the constructor of the case has switched the root, so
    /// it lists the shipped Configs folder. The ordinal sort keeps the order of cases stable.
    /// </summary>
    public static TheoryData<string, string> ArenaBreaks()
    {
        var data = new TheoryData<string, string>();
        // Every shipped asset missing, and the ones the Arena leans on broken in each way.
        foreach (string file in Directory.GetFiles(Path.Combine(Resources.RootDirectory, "Configs"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file), Missing);
        // The first six names of ArenaReads get three more breaks each, 18 rows in all; AIConfig
        // and SoundConfig come last and are only tried as missing.
        foreach (string config in ArenaReads.Take(6))
        {
            data.Add(config, Folder);
            data.Add(config, "null");
            data.Add(config, "{\"x\": ");
        }
        // These four are well-formed JSON with unusable or incomplete contents, so they get past
        // the parser and test the checks behind it.
        data.Add("TrajectoryConfig", "{\"_simulationFramesCount\": 0}");
        data.Add("SpellsConfig", "{\"_startSpells\": [{\"_spellData\": {\"_weapon\": \"Weapons/WaterJet\"}}]}");
        data.Add("LevelRewardsConfig", "{\"Rewards\": [{\"Level\": 1, \"Reward\": {\"Count\": 5}}]}");
        data.Add("SkinsConfig", "{\"UnlockedSkinsByGameProgress\": [{\"SkinVariantsByVisual\": [{\"Skin\": {\"ShopDefaultPrice\": {}}}]}]}");
        return data;
    }

    [Theory]
    [MemberData(nameof(ArenaBreaks))]
    public void The_arena_names_a_broken_asset_once_and_keeps_winning_levels(string config, string content)
    {
        string file = Break(config, content);
        using var capture = Log.Capture();
        var app = GameApp.Start(new GameAppOptions
        {
            DataDirectory = Path.Combine(_dir, "data"),
            AcceptTerms = true,
            Seed = 3,
            Autoplay = true,
            StartScene = FarmFactory.Content.Arena.ArenaContent.SceneName,
        });
        try
        {
            // 3600 frames, one minute of game time, for autoplay to win at least two levels.
            for (int i = 0; i < 60 * 60; i++) app.Frame(1f / 60f);

            var fields = app.SummaryFields;
            string all = string.Join(", ", fields.Select(kv => kv.Key + "=" + kv.Value));
            // Two wins: the first one hands out the level rewards.
            Assert.True((int)fields["levelsWon"] >= 2, all);
            // Assets the Arena never asks for (the farm's shop, its looks) say nothing; the ones it leans on say it once.
            var reports = capture.Entries.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).ToList();
            // Silence is accepted only for a config outside ArenaReads. A listed one with no
            // report goes on to AssertNamedOnce and fails there, and an unlisted one that does
            // report must still do so exactly once.
            if (reports.Count == 0 && !ArenaReads.Contains(config)) return;
            AssertNamedOnce(reports, config, file);
        }
        finally
        {
            app.Shutdown();
        }
    }

    /// <summary>
    /// Configs that must be reported when broken. The order matters, because ArenaBreaks takes the
    /// first six for its extra cases.
    /// </summary>
    static readonly string[] ArenaReads =
        ["TrajectoryConfig", "GameLoopDelaysConfig", "SpellsConfig", "SkinsConfig", "LevelRewardsConfig", "TermsConfig", "AIConfig", "SoundConfig"];

    [Theory]
    [InlineData("{\"CompletionType\": {\"$type\": \"Win\"}}")]
    [InlineData("{\"HeaderName\": \"No kind\"}")]
    [InlineData("{\"CompletionType\": {\"$type\": \"GetScore\", \"_targetScore\": 5}}")]
    [InlineData("{\"CompletionType\": {\"_targetScore\": 5}, \"AttachedVariable\": {\"Key\": \"Taps\"}}")]
    [InlineData("{\"CompletionType\": {\"$type\": \"GetScore\"}, \"AttachedVariable\": {\"Key\": \"Taps\"}, \"LifeTime\": {\"_seconds\": 5}}")]
    [InlineData("{\"CompletionType\": {\"$type\": \"GetScore\"}, \"AttachedVariable\": {\"Key\": \"Taps\"}, \"Reward\": {\"Count\": 5}}")]
    public void A_broken_quest_is_named_with_the_asset_that_lists_it(string content)
    {
        // Written directly, since Break only reaches the Configs folder and this quest is a file
        // of its own under Quests.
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
            // The message must name both the config that lists the quest and, below, the quest's
            // own file, so the reader can find the reference and the damage.
            Assert.Contains("Configs/QuestsConfig", message);
            Assert.Contains(file, message);
        }
        finally
        {
            app.Shutdown();
        }
    }
}
