/*
 * Checks SaveMigration.Run, which splits one old preferences file into a settings file and a file
 * per game. A test usually copies the fixture into a subfolder of its own temporary directory with
 * Data, then either calls the migration directly through Split or runs a whole GameApp through
 * Start and Frames. Afterwards it opens the resulting files as separate FilePreferences, so the
 * assertions look at what reached the disk. GameApp keeps process-wide state, so TestState.Reset
 * must run before each further app started within one test.
 */
using System.Text.Json;
using Core.Modules;
using FarmFactory.Engine;
using Main.Meta.Skins;
using Main.Saving;

namespace FarmFactory.Content.Tests.State;

/// <summary>
/// The one save file of an earlier build split into the app's settings and a file per game: nothing lost, a kill at
/// any point finished by the next start, and one game's play never touching another's file.
/// </summary>
public sealed class SaveSplitTests : IDisposable
{
    /// <summary>Written by the build before games had files of their own: a farm and several Arena runs in one directory.</summary>
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "preferences-before-split.json");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// directory and folder names such as "data" can repeat between tests.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("ff-split-").FullName;

    public SaveSplitTests() => TestState.Reset();

    /// <summary>
    /// Process state is reset first and the directory removed last; the delete is recursive because
    /// tests leave subfolders and several files behind.
    /// </summary>
    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// File.Copy is called without overwrite and throws if the old file is already there, so a test
    /// that needs several directories must pass a different name each time, as the kill test does
    /// with "kill0", "kill1" and so on.
    /// </summary>
    string Data(string name = "data")
    {
        string dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        File.Copy(Fixture, SaveLayout.LegacyFile(dir));
        return dir;
    }

    static FilePreferences Open(string path) => new(path);

    static void Split(string dir) => SaveMigration.Run(dir, ShippedGames.Create());

    static string GameFile(string dir, string id) => SaveLayout.GameFile(dir, id);

    /// <summary>
    /// The fixed seed keeps runs repeatable. With no scene given, the app goes through its loader
    /// instead of straight into a game.
    /// </summary>
    GameApp Start(string dir, string? scene = null, bool autoplay = false) =>
        GameApp.Start(new GameAppOptions { DataDirectory = dir, AcceptTerms = true, StartScene = scene, Autoplay = autoplay, Seed = 3 });

    /// <summary>
    /// Each frame advances 1/60 s, so 1200 frames amount to 20 seconds of play.
    /// </summary>
    static void Frames(GameApp app, int n)
    {
        for (int i = 0; i < n; i++) app.Frame(1f / 60f);
    }

    [Fact]
    public void Every_old_entry_lands_where_its_owner_reads_it_and_the_old_file_is_kept_aside()
    {
        string dir = Data();
        // Opened before the split, because the split takes this file away; the comparisons below
        // use what this instance already holds.
        var old = Open(SaveLayout.LegacyFile(dir));
        Split(dir);

        Assert.False(File.Exists(SaveLayout.LegacyFile(dir)));
        Assert.True(File.Exists(SaveLayout.MigratedFile(dir)));
        var settings = Open(SaveLayout.SettingsFile(dir));
        var farm = Open(GameFile(dir, FarmModule.GameId));
        var arena = Open(GameFile(dir, ArenaModule.GameId));
        var range = Open(GameFile(dir, CombatRangeModule.GameId));

        // Keys starting with "ss" are left out, so this test says nothing about where they end up.
        foreach (string key in old.Keys.Where(k => !k.StartsWith("ss", StringComparison.Ordinal)))
        {
            // The first matching arm wins, so a settings key is settled before any game prefix is
            // looked at. "Farm.0.upgrade.grow" belongs to the farm alone, "LevelIndex" to the
            // Arena alone, and a key no arm names is expected in all three game files. In each arm
            // the two lists together name all four stores, so every key is checked for presence or
            // absence everywhere.
            var (into, notInto) = key switch
            {
                _ when SaveLayout.IsSettingsKey(key) => (new[] { settings }, new[] { farm, arena, range }),
                _ when key.StartsWith("Farm.", StringComparison.Ordinal) => ([farm], [arena, range, settings]),
                "LevelIndex" or "RealLevelIndex" or "LEVELNUM" or "PlaysCount" or "WinsCount" or "Skins" => ([arena], [farm, range, settings]),
                _ when key.StartsWith("ATTEMPT_COUNT_", StringComparison.Ordinal) || key.StartsWith("Meta.LevelRewards.", StringComparison.Ordinal) => ([arena], [farm, range, settings]),
                // Used by both games (wallet, daily reward, quests, tracker, notifications): a copy each.
                _ => (new[] { farm, arena, range }, new[] { settings }),
            };
            foreach (var store in into) Assert.True(Same(old, store, key), $"{key} missing or changed in {store.FilePath}");
            foreach (var store in notInto) Assert.False(store.HasKey(key), $"{key} copied into {store.FilePath}");
        }
    }

    /// <summary>
    /// The type of an entry is not known here, so it is read as int, float and string and both
    /// stores must answer alike each time. HasKey comes first because a missing key would only give
    /// back the defaults. Float.Equals, unlike ==, also treats two NaN values as equal.
    /// </summary>
    static bool Same(FilePreferences a, FilePreferences b, string key) =>
        b.HasKey(key) && a.GetInt(key, -7) == b.GetInt(key, -7) && a.GetFloat(key, -7f).Equals(b.GetFloat(key, -7f))
        && a.GetString(key, "\0") == b.GetString(key, "\0");

    [Fact]
    public void The_split_save_loads_intact_in_each_game()
    {
        string dir = Data();
        var app = Start(dir, FarmModule.GameId);
        Frames(app, 5);
        // Taken while the app still runs, as are the keys below, since both come from the live
        // game; only the file check further down follows the shutdown.
        var farm = app.SummaryFields;
        // Each game's index lists what it holds, so the save system goes on as before.
        var keys = SaveSystem.GetAllKeys().ToList();
        app.Shutdown();
        Assert.Equal(2, farm["unlockedYards"]);
        Assert.Equal(2, farm["currentYard"]);
        Assert.Equal(228, farm["coins"]);
        Assert.Contains("Farm.0.upgrade.grow", keys);
        Assert.Contains("LicenseAccept", keys);
        // LevelIndex went to the Arena's file alone, so it must not show up in the index seen
        // while the farm runs.
        Assert.DoesNotContain("LevelIndex", keys);
        Assert.Equal(3, Open(GameFile(dir, FarmModule.GameId)).GetInt("Farm.0.upgrade.grow"));

        // The second app starts as a new process would and finds the directory already split. The
        // Arena still shows 228 coins, the same as the farm, because the shared wallet was copied
        // to both.
        TestState.Reset();
        app = Start(dir, ArenaModule.GameId);
        Frames(app, 5);
        var arena = app.SummaryFields;
        var opened = SkinsManager.Data.OpenedIndexes;
        app.Shutdown();
        Assert.Equal(2, arena["levelIndex"]);
        Assert.Equal(11, arena["levelNumber"]);
        Assert.Equal(228, arena["coins"]);
        Assert.Equal([0, 2, 4], opened);
    }

    [Fact]
    public void A_split_cut_short_at_any_write_is_finished_by_the_next_start_with_the_same_files()
    {
        // An uninterrupted split supplies the result that every interrupted one has to reach.
        string reference = Data("reference");
        Split(reference);
        var expected = Files(reference);

        int writes = 0;
        // A run in a separate directory only counts how often the callback is called, which gives
        // the number of points where a kill can be placed.
        SaveMigration.Run(Data("count"), ShippedGames.Create(), _ => writes++);
        // Guards the loop below: with a count of zero it would run no case and the test would pass
        // without testing anything.
        Assert.True(writes >= 5);

        for (int kill = 0; kill < writes; kill++)
        {
            string dir = Data("kill" + kill);
            int n = 0;
            Assert.Throws<Killed>(() => SaveMigration.Run(dir, ShippedGames.Create(), _ =>
            {
                // The comparison uses n before it is raised, so with kill = 2 the first two calls
                // pass and the third throws.
                if (n++ == kill) throw new Killed();
            }));
            // The next start is a plain run without the callback, over whatever the interrupted
            // one left behind.
            Split(dir);
            Assert.Equal(expected, Files(dir));
        }
    }

    /// <summary>
    /// Assert.Throws wants exactly this type, so an unrelated failure inside the migration cannot
    /// pass for the planned kill.
    /// </summary>
    sealed class Killed : Exception;

    // The save files by name, each as its entries (the JSON is sorted by key, so equal stores give equal text).
    static Dictionary<string, string> Files(string dir) =>
        Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("entries").GetRawText());

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_old_file_beside_this_build_s_files_only_fills_what_they_lack(bool keepSplitCopy)
    {
        string dir = Data();
        Split(dir);
        // Without the copy kept by the split: an old file put back by hand beside files this build wrote.
        if (!keepSplitCopy) File.Delete(SaveLayout.MigratedFile(dir));
        // Two differences from the old file are made: a changed value that must survive and a
        // missing one that must be filled in. Flush puts them on disk, where the second split has
        // to find them.
        var farm = Open(GameFile(dir, FarmModule.GameId));
        farm.SetInt("Currency.Coins", 999);
        farm.DeleteKey("Farm.1.points");
        farm.Flush();
        // An earlier build run since wrote the old file again.
        File.Copy(Fixture, SaveLayout.LegacyFile(dir));

        Split(dir);
        farm = Open(GameFile(dir, FarmModule.GameId));
        // The old file must not overwrite the 999, while the deleted "Farm.1.points" comes back
        // from it as 10.
        Assert.Equal(999, farm.GetInt("Currency.Coins"));
        Assert.Equal(10, farm.GetInt("Farm.1.points"));
        Assert.False(File.Exists(SaveLayout.LegacyFile(dir)));
    }

    [Fact]
    public void An_unreadable_old_file_is_set_aside_and_each_game_starts_fresh()
    {
        string dir = Path.Combine(_dir, "broken");
        Directory.CreateDirectory(dir);
        File.WriteAllText(SaveLayout.LegacyFile(dir), "{ not json");
        using var logs = Log.Capture();
        Split(dir);
        Assert.Single(Directory.GetFiles(dir, "*corrupt*"));
        // Nothing could be read from the old file, so no farm file may be created from it.
        Assert.False(File.Exists(GameFile(dir, FarmModule.GameId)));
    }

    [Fact]
    public void A_broken_game_file_is_set_aside_alone_and_the_settings_and_other_games_stay()
    {
        string dir = Data();
        Split(dir);
        string arenaBefore = File.ReadAllText(GameFile(dir, ArenaModule.GameId));
        // The text breaks off after "entries", like a file whose writing was cut short, so it
        // cannot be parsed as JSON.
        File.WriteAllText(GameFile(dir, FarmModule.GameId), "{ \"version\": 1, \"entries\": ");

        // Not accepted by the run: the consent must come from the settings for the loader to go straight on.
        var app = GameApp.Start(new GameAppOptions { DataDirectory = dir, Seed = 3 });
        Frames(app, 30);
        // Reaching this scene shows that the farm starts in spite of its broken file.
        Assert.Equal(Scenes.Game, app.World.SceneManager.ActiveScene.Name);
        app.Shutdown();
        // The file set aside stays in the games folder, and there is just one, so no other game's
        // file was treated as broken.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, SaveLayout.GamesFolder), "*corrupt*"));
        Assert.Equal(arenaBefore, File.ReadAllText(GameFile(dir, ArenaModule.GameId)));
        Assert.Equal(1, Open(SaveLayout.SettingsFile(dir)).GetInt(Main.UI.Popups.LicensePopup.AcceptKey));
    }

    [Fact]
    public void Farm_then_Arena_then_farm_in_one_directory_leave_each_other_s_file_alone()
    {
        string dir = Path.Combine(_dir, "fresh");
        string farmFile = GameFile(dir, FarmModule.GameId), arenaFile = GameFile(dir, ArenaModule.GameId);

        // Through the loader: the consent is accepted into the settings, then the farm plays.
        Play(null, 1200);
        // The whole text is kept, so any later write that changes the farm's file shows up, not
        // just a change in coins.
        string farmAfterFirst = File.ReadAllText(farmFile);
        Assert.True(Open(farmFile).GetInt("Currency.Coins") > 0, "the farm earned nothing, so the test shows nothing");
        Assert.False(File.Exists(arenaFile));

        Play(ArenaModule.GameId, 1800);
        string arenaAfter = File.ReadAllText(arenaFile);
        Assert.Equal(farmAfterFirst, File.ReadAllText(farmFile));
        // Either index moving above zero is enough to show progress; without it, the untouched
        // farm file would prove little.
        Assert.True(Open(arenaFile).GetInt("LevelIndex") + Open(arenaFile).GetInt("RealLevelIndex") > 0, "the Arena won no level");
        Assert.NotEqual(Open(farmFile).GetInt("Currency.Coins"), Open(arenaFile).GetInt("Currency.Coins"));

        Play(null, 600);
        Assert.Equal(arenaAfter, File.ReadAllText(arenaFile));
        Assert.Equal(1, Open(SaveLayout.SettingsFile(dir)).GetInt(Main.UI.Popups.LicensePopup.AcceptKey));

        // The reset makes each run load everything from the files, and the shutdown comes before
        // the caller reads them.
        void Play(string? game, int frames)
        {
            TestState.Reset();
            var app = Start(dir, game, autoplay: true);
            Frames(app, frames);
            app.Shutdown();
        }
    }

    [Fact]
    public void Moving_to_another_game_s_scene_switches_the_save_the_configuration_assets_and_what_was_read_from_them()
    {
        var app = Start(Path.Combine(_dir, "switch"), ArenaModule.GameId);
        Frames(app, 3);
        // These references are taken while the Arena is active, to be compared by identity after
        // the switch.
        var arenaStore = Preferences.Store;
        var arenaLevels = Main.Levels.Configuration.LevelsConfig.Instance;
        Assert.NotEmpty(arenaLevels.Main);
        Assert.Contains("Arena", Main.Meta.Quests.QuestsConfig.Instance.Games.Keys);
        Main.Saving.SaveSystem.Save("Currency.Coins", 40);
        var arenaQuests = Main.Meta.Quests.QuestManager.QuestsData;
        var arenaTimer = Main.UI.StickyFactor.StickyFactorPopup.Timer;

        // No frame is stepped after this call, so the switch of game, store and configuration must
        // be complete when LoadScene returns.
        app.World.SceneManager.LoadScene(Scenes.Game);
        Assert.Same(app.Games.Find(FarmModule.GameId), app.ActiveGame);
        Assert.NotSame(arenaStore, Preferences.Store);
        Assert.Empty(Main.Levels.Configuration.LevelsConfig.Instance.Main);
        Assert.Empty(Main.Meta.Quests.QuestsConfig.Instance.Games);
        Assert.NotEmpty(Main.Meta.Quests.QuestsConfig.Instance.DailyQuests.Quests);
        // The 40 coins saved in the Arena must not be visible in the farm, whose own wallet is
        // still empty.
        Assert.Equal(0, Main.Saving.SaveSystem.Load("Currency.Coins", 0));
        // Quests and the daily timer are read again from the farm's file, not carried over.
        Assert.NotSame(arenaQuests, Main.Meta.Quests.QuestManager.QuestsData);
        Assert.NotSame(arenaTimer, Main.UI.StickyFactor.StickyFactorPopup.Timer);
        // What the Arena saved reached its own file when the farm took over.
        Assert.Equal(40, Open(GameFile(Path.Combine(_dir, "switch"), ArenaModule.GameId)).GetInt("Currency.Coins"));
        // Shutdown comes after the file check, so the 40 coins were on disk because of the scene
        // change and not because the app closed.
        app.Shutdown();
    }
}
