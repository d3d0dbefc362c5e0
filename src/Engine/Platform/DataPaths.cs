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
    /// <see cref="EnvironmentVariable"/>, else the per-user local application data folder (created too).
    /// Blank values count as not given. Throws <see cref="DataDirectoryException"/> naming the path and
    /// where it came from when the directory cannot be created or written to.
    /// </summary>
    public static string Resolve(string? commandLineOverride)
    {
        string path;
        string source;
        bool userGiven = true;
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
            userGiven = false;
            source = "default location";
            // Created when missing: without the option the OS answers "" for a folder that does not exist yet.
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(root))
                throw new DataDirectoryException(
                    $"Cannot find the user's local data folder for the default data directory; give one with --data-dir or {EnvironmentVariable}",
                    null, userGiven);
            path = Path.Combine(root, DefaultFolderName);
        }

        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            ProbeWritable(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException($"Cannot use data directory '{path}' (from {source}): {e.Message}", e, userGiven);
        }
    }

    // A folder that exists but refuses files would only fail at the first save, after a session of play.
    static void ProbeWritable(string directory)
    {
        string probe = Path.Combine(directory, $".write-test-{Guid.NewGuid():N}.tmp");
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }
}

/// <summary>The data directory cannot be used; <see cref="UserGiven"/> tells a bad option or variable from a bad default.</summary>
public sealed class DataDirectoryException(string message, Exception? inner, bool userGiven) : IOException(message, inner)
{
    public bool UserGiven { get; } = userGiven;
}
