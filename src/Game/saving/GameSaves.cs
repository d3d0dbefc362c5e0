using System.Globalization;
using Core.Modules;
using FarmFactory.Engine;

namespace Main.Saving;

/// <summary>
/// The save files of one app in its data directory (see <see cref="SaveLayout"/>): the shared settings and one
/// store per game, opened on first use. <see cref="Use"/> makes a game's store the preferences store.
/// </summary>
public sealed class GameSaves
{
    readonly Dictionary<string, GameStore> _stores = new(StringComparer.Ordinal);

    /// <summary>Splits a save of an earlier build first (<see cref="SaveMigration"/>), then opens the settings.</summary>
    public GameSaves(string dataDirectory, IReadOnlyList<GameModule> games)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(games);
        DataDirectory = dataDirectory;
        SaveMigration.Run(dataDirectory, games);
        Settings = new FilePreferences(SaveLayout.SettingsFile(dataDirectory));
    }

    public string DataDirectory { get; }

    /// <summary>The app's settings file, shared by every game's store.</summary>
    public FilePreferences Settings { get; }

    /// <summary>The store of <paramref name="game"/>: its own progress file and the shared settings.</summary>
    public GameStore StoreOf(GameModule game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!_stores.TryGetValue(game.SaveNamespace, out var store))
        {
            store = new GameStore(Settings, new FilePreferences(SaveLayout.GameFile(DataDirectory, game.SaveNamespace)));
            _stores[game.SaveNamespace] = store;
        }
        return store;
    }

    /// <summary>
    /// Makes <paramref name="game"/>'s store the preferences store. What the previous game changed is written to its
    /// own file first: the frame loop writes only the store in use.
    /// </summary>
    public void Use(GameModule game)
    {
        var store = StoreOf(game);
        if (ReferenceEquals(Preferences.Store, store)) return;
        if (Preferences.Store is GameStore previous && _stores.ContainsValue(previous)) Preferences.FlushIfDirty();
        Preferences.Store = store;
    }
}

/// <summary>
/// Splits the one save file of an earlier build into the app's settings and a file per game, losing nothing: a key
/// one game alone claims (<see cref="GameModule.ClaimsLegacyKey"/>) goes to it, the settings to the settings file,
/// every other key (coins, daily reward, quests, tracker) to every game. Kill-safe: the new files are each written
/// atomically, and the old file is renamed to <see cref="SaveLayout.MigratedFileName"/> only after all of them, so a
/// split cut short is done again from the old file at the next start.
/// </summary>
public static class SaveMigration
{
    const string CountKey = PlayerPrefsSavingType.NUMBERS_COUNTER_KEY;
    const string SlotPrefix = "ss.";
    const string IndexPrefix = "ss i.";
    /// <summary>In the games folder while a split is under way: files it finds there were written by that split.</summary>
    public const string SplittingMarker = ".splitting";

    /// <summary>
    /// Splits the old file when there is one; <paramref name="afterWrite"/> (tests) runs after each file is written,
    /// with that file's path. Returns whether a split ran.
    /// </summary>
    public static bool Run(string dataDirectory, IReadOnlyList<GameModule> games, Action<string>? afterWrite = null)
    {
        ArgumentNullException.ThrowIfNull(games);
        string legacyPath = SaveLayout.LegacyFile(dataDirectory);
        string marker = Path.Combine(dataDirectory, SaveLayout.GamesFolder, SplittingMarker);
        if (!File.Exists(legacyPath))
        {
            // A split killed after its old file was renamed: it had finished.
            if (File.Exists(marker)) File.Delete(marker);
            return false;
        }
        // An unreadable old file is moved aside (and reported) by the store itself: nothing is left to split.
        var legacy = new FilePreferences(legacyPath);
        if (!File.Exists(legacyPath)) return false;

        // Files of this build are rebuilt from the old file only when a split cut short wrote them (its marker is
        // there). Otherwise the old file comes from an earlier build run since, or was put back by hand: its keys
        // fill gaps and never overwrite what this build saved.
        var settings = new FilePreferences(SaveLayout.SettingsFile(dataDirectory));
        var targets = games.Select(g => (Game: g, Store: new FilePreferences(SaveLayout.GameFile(dataDirectory, g.SaveNamespace)))).ToList();
        bool ours = File.Exists(SaveLayout.SettingsFile(dataDirectory)) || targets.Exists(t => File.Exists(t.Store.FilePath));
        bool fillOnly = File.Exists(SaveLayout.MigratedFile(dataDirectory)) || (ours && !File.Exists(marker));
        if (!fillOnly)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
            using (File.Create(marker)) { }
            foreach (var t in targets) t.Store.DeleteAll();
            settings.DeleteAll();
        }

        var indexed = IndexedKeys(legacy);
        foreach (string key in legacy.Keys)
        {
            if (IsIndexEntry(key, indexed)) continue;
            foreach (var store in Destinations(key, settings, targets))
                if (!fillOnly || !store.HasKey(key)) legacy.CopyTo(key, store);
        }
        if (!fillOnly) RebuildIndexes(legacy, indexed, settings, targets);

        foreach (var t in targets)
        {
            t.Store.Flush();
            afterWrite?.Invoke(t.Store.FilePath);
        }
        settings.Flush();
        afterWrite?.Invoke(settings.FilePath);
        File.Move(legacyPath, SaveLayout.MigratedFile(dataDirectory), overwrite: true);
        afterWrite?.Invoke(legacyPath);
        if (File.Exists(marker)) File.Delete(marker);
        Log.Info($"Split the save '{legacyPath}' into '{SaveLayout.SettingsFileName}' and {targets.Count} game file(s) in '{SaveLayout.GamesFolder}'");
        return true;
    }

    static IEnumerable<IPreferences> Destinations(string key, IPreferences settings, List<(GameModule Game, FilePreferences Store)> targets)
    {
        if (SaveLayout.IsSettingsKey(key)) return [settings];
        var claimed = targets.Where(t => t.Game.ClaimsLegacyKey(key)).ToList();
        return (claimed.Count == 1 ? claimed : targets).Select(t => (IPreferences)t.Store);
    }

    // The save system's index in the old file: its keys in slot order, each with its index entry (-1 once deleted).
    static List<(string Key, int Index)> IndexedKeys(FilePreferences legacy)
    {
        var result = new List<(string, int)>();
        int count = legacy.GetInt(CountKey, 0);
        for (int n = 0; n < count; n++)
        {
            string key = legacy.GetString(SlotPrefix + n.ToString(CultureInfo.InvariantCulture), "");
            if (key.Length == 0 || !legacy.HasKey(IndexPrefix + key)) continue;
            result.Add((key, legacy.GetInt(IndexPrefix + key, -1)));
        }
        return result;
    }

    // Slots and index entries are rebuilt per file below; an index entry of no slot is an ordinary key and is kept.
    static bool IsIndexEntry(string key, List<(string Key, int Index)> indexed)
    {
        if (key == CountKey) return true;
        if (key.StartsWith(IndexPrefix, StringComparison.Ordinal))
            return indexed.Exists(e => key.AsSpan(IndexPrefix.Length).SequenceEqual(e.Key));
        return key.StartsWith(SlotPrefix, StringComparison.Ordinal)
            && int.TryParse(key.AsSpan(SlotPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    // Each game's index lists, in the old order, the keys its file now holds and the settings (whose index entry the
    // settings file keeps), so the save system goes on listing and registering keys as before.
    static void RebuildIndexes(FilePreferences legacy, List<(string Key, int Index)> indexed, FilePreferences settings,
        List<(GameModule Game, FilePreferences Store)> targets)
    {
        foreach (var t in targets)
        {
            int slot = 0;
            foreach (var (key, index) in indexed)
            {
                bool setting = SaveLayout.IsSettingsKey(key);
                if (!setting && !Destinations(key, settings, targets).Contains(t.Store)) continue;
                t.Store.SetString(SlotPrefix + slot.ToString(CultureInfo.InvariantCulture), key);
                if (!setting) t.Store.SetInt(IndexPrefix + key, index < 0 ? -1 : slot);
                slot++;
            }
            if (slot > 0) t.Store.SetInt(CountKey, slot);
        }
        foreach (var (key, _) in indexed)
            if (SaveLayout.IsSettingsKey(key)) legacy.CopyTo(IndexPrefix + key, settings);
    }
}
