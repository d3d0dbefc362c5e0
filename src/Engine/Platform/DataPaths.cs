namespace FarmFactory.Engine;

/// <summary>Where the game keeps its per-user files.</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "FARMFACTORY_DATA_DIR";
    public const string PreferencesFileName = "preferences.json";
    public const string AnalyticsFileName = "analytics.jsonl";
    const string DefaultFolderName = "FarmFactory";

    /// <summary>
    /// The data directory, created if missing: the command-line override if given, else
    /// <see cref="EnvironmentVariable"/>, else the per-user local application data folder.
    /// Blank values count as not given. Throws <see cref="IOException"/> naming the path and
    /// where it came from when the directory cannot be created.
    /// </summary>
    public static string Resolve(string? commandLineOverride)
    {
        string path;
        string source;
        if (!string.IsNullOrWhiteSpace(commandLineOverride))
        {
            path = commandLineOverride;
            source = "command line";
        }
        else if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv))
        {
            path = fromEnv;
            source = EnvironmentVariable;
        }
        else
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            // Without a home folder (bare containers) the OS reports nothing; stay next to the game.
            if (string.IsNullOrEmpty(root))
                root = AppContext.BaseDirectory;
            path = Path.Combine(root, DefaultFolderName);
            source = "default location";
        }

        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot use data directory '{path}' (from {source}): {e.Message}", e);
        }
    }
}
