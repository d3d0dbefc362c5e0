using FarmFactory.Engine;

namespace Main.Saving;

/// <summary>
/// Where saves live in the data directory: the app's settings (consent, sound, music, vibration) in
/// <see cref="SettingsFileName"/>, each game's progress in <see cref="GamesFolder"/>/&lt;save namespace&gt;.json.
/// A save of an earlier build (one <see cref="LegacyFileName"/> for every game) is split by <see cref="SaveMigration"/>.
/// </summary>
public static class SaveLayout
{
    public const string SettingsFileName = "settings.json";
    public const string GamesFolder = "saves";
    /// <summary>The one file every game shared before games had files of their own.</summary>
    public const string LegacyFileName = DataPaths.PreferencesFileName;
    /// <summary>The old file once split: kept beside the new ones, never read again.</summary>
    public const string MigratedFileName = "preferences.migrated.json";

    /// <summary>The keys of the app's settings: every other key is a game's own.</summary>
    public static IReadOnlyList<string> SettingsKeys { get; } =
    [
        Main.UI.Popups.LicensePopup.AcceptKey, Main.SoundSystem.SoundPlayer.SoundActiveKey, Main.SoundSystem.SoundPlayer.MusicActiveKey,
        global::VibrationManager.PrefsKey, Main.UI.Popups.SettingsPopup.SoundStateKey, Main.UI.Popups.SettingsPopup.MusicStateKey,
    ];

    const string IndexPrefix = "ss i.";

    public static string SettingsFile(string dataDirectory) => Path.Combine(dataDirectory, SettingsFileName);

    public static string GameFile(string dataDirectory, string saveNamespace) =>
        Path.Combine(dataDirectory, GamesFolder, saveNamespace + ".json");

    public static string LegacyFile(string dataDirectory) => Path.Combine(dataDirectory, LegacyFileName);

    public static string MigratedFile(string dataDirectory) => Path.Combine(dataDirectory, MigratedFileName);

    /// <summary>Whether a key is one of the app's settings; the save system's index entry of a setting counts as one too.</summary>
    public static bool IsSettingsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.StartsWith(IndexPrefix, StringComparison.Ordinal)) key = key[IndexPrefix.Length..];
        foreach (string setting in SettingsKeys)
            if (key == setting) return true;
        return false;
    }
}

/// <summary>
/// One game's view of the preferences: its own file for progress, the app's shared settings file for the keys of
/// <see cref="SaveLayout.SettingsKeys"/>. Each file is written atomically on its own; a flush writes the dirty ones.
/// </summary>
public sealed class GameStore : IPreferences
{
    public GameStore(IPreferences settings, IPreferences progress)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Progress = progress ?? throw new ArgumentNullException(nameof(progress));
    }

    /// <summary>The app's settings, shared by every game's store.</summary>
    public IPreferences Settings { get; }

    /// <summary>This game's progress.</summary>
    public IPreferences Progress { get; }

    IPreferences For(string key) => SaveLayout.IsSettingsKey(key) ? Settings : Progress;

    public int GetInt(string key, int defaultValue = 0) => For(key).GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => For(key).GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => For(key).GetString(key, defaultValue);
    public void SetInt(string key, int value) => For(key).SetInt(key, value);
    public void SetFloat(string key, float value) => For(key).SetFloat(key, value);
    public void SetString(string key, string value) => For(key).SetString(key, value);
    public void SetText(string key, IPreferenceText text) => For(key).SetText(key, text);
    public bool HasKey(string key) => For(key).HasKey(key);
    public void DeleteKey(string key) => For(key).DeleteKey(key);

    /// <summary>Empties this game's progress; the app's settings (consent, switches) are not one game's to delete.</summary>
    public void DeleteAll() => Progress.DeleteAll();

    public bool IsDirty => Settings.IsDirty || Progress.IsDirty;

    /// <summary>Writes both files when dirty; a failure of one still lets the other be written, then the first failure is thrown.</summary>
    public void Flush()
    {
        Exception? failure = null;
        foreach (var store in (ReadOnlySpan<IPreferences>)[Progress, Settings])
        {
            if (!store.IsDirty) continue;
            try { store.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure ??= e; }
        }
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
