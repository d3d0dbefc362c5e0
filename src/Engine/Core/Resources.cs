namespace FarmFactory.Engine;

/// <summary>
/// Resources by path ("Configs/LoadingConfig"). Code registers objects or factories under a path; text
/// resources (JSON configs) are read from <see cref="RootDirectory"/>/path.json next to the build output.
/// A missing resource gives null.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> s_loaded = new(StringComparer.Ordinal);

    public static string RootDirectory { get; set; } = DefaultRootDirectory;

    public static void Register(string path, object value) { s_loaded[path] = value; s_factories.Remove(path); }

    /// <summary>The factory runs on the first load; the result is kept for the run (unless destroyed).</summary>
    public static void RegisterFactory(string path, Func<object> factory) { s_factories[path] = factory; s_loaded.Remove(path); }

    public static bool IsRegistered(string path) => s_factories.ContainsKey(path) || s_loaded.ContainsKey(path)
        || (World.HasCurrent && World.Current.TryGetService<ResourceOverlay>()?.Contains(path) == true);

    public static object? Load(string path)
    {
        // The current world's own resources come first (a game's configuration assets while it runs).
        if (World.HasCurrent && World.Current.TryGetService<ResourceOverlay>() is { } overlay && overlay.TryLoad(path, out var own))
            return own;
        if (s_loaded.TryGetValue(path, out var v))
        {
            if (v is EngineObject eo && !eo.IsAlive) s_loaded.Remove(path);
            else return v;
        }
        if (s_factories.TryGetValue(path, out var f))
        {
            var made = f();
            s_loaded[path] = made;
            return made;
        }
        return null;
    }

    public static T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Reads RootDirectory/path(.json) as text; false when there is no such file.</summary>
    public static bool TryLoadText(string path, out string text)
    {
        text = "";
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return false;
        var file = TextFilePath(path);
        if (!File.Exists(file)) return false;
        text = File.ReadAllText(file);
        return true;
    }

    const string BuiltInPrefix = "BuiltIn/";
    const string EmbeddedPrefix = "Resources/";

    /// <summary>
    /// Registers the text resources compiled into <paramref name="assembly"/> (embedded as "Resources/" + path + ".json"):
    /// the copy a game carries inside its program, for when the file beside it is missing or broken. Read with
    /// <see cref="TryLoadBuiltInText"/>; cleared with the other registrations.
    /// </summary>
    public static void AddBuiltInTexts(System.Reflection.Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (string name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(EmbeddedPrefix, StringComparison.Ordinal)) continue;
            string path = name[EmbeddedPrefix.Length..];
            if (path.EndsWith(".json", StringComparison.Ordinal)) path = path[..^".json".Length];
            RegisterFactory(BuiltInPrefix + path, () =>
            {
                using var stream = assembly.GetManifestResourceStream(name)!;
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd();
            });
        }
    }

    /// <summary>The built-in copy of a text resource (see <see cref="AddBuiltInTexts"/>); false when none is registered.</summary>
    public static bool TryLoadBuiltInText(string path, out string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        text = Load(BuiltInPrefix + (path.EndsWith(".json", StringComparison.Ordinal) ? path[..^".json".Length] : path)) as string ?? "";
        return text.Length > 0;
    }

    /// <summary>The file that <see cref="TryLoadText"/> reads for a path.</summary>
    public static string TextFilePath(string path)
    {
        var file = Path.GetFullPath(Path.Combine(RootDirectory, path.Replace('/', Path.DirectorySeparatorChar)));
        return Path.HasExtension(file) ? file : file + ".json";
    }

    public static void Clear()
    {
        s_factories.Clear();
        s_loaded.Clear();
    }

    /// <summary>No resources and the default root directory.</summary>
    public static void Reset()
    {
        Clear();
        RootDirectory = DefaultRootDirectory;
    }

    static string DefaultRootDirectory => Path.Combine(AppContext.BaseDirectory, "Resources");
}

/// <summary>
/// Resources of one world that stand in front of the process-wide ones while set: a game's own configuration assets
/// while it is the active game. <see cref="Replace"/> swaps the whole set, so the shared registrations under the same
/// paths are never touched and serve again once the set no longer names them.
/// </summary>
public sealed class ResourceOverlay
{
    readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    /// <summary>The overlay of <paramref name="world"/>, made on first use.</summary>
    public static ResourceOverlay Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static _ => new ResourceOverlay());
    }

    /// <summary>Path → factory, run on the first load and kept (unless destroyed) until the next replace.</summary>
    public void Replace(IReadOnlyDictionary<string, Func<object>> factories)
    {
        ArgumentNullException.ThrowIfNull(factories);
        _factories.Clear();
        _loaded.Clear();
        foreach (var (path, factory) in factories) _factories[path] = factory;
    }

    public bool Contains(string path) => _factories.ContainsKey(path);

    internal bool TryLoad(string path, out object value)
    {
        if (_loaded.TryGetValue(path, out value!) && (value is not EngineObject eo || eo.IsAlive)) return true;
        if (!_factories.TryGetValue(path, out var factory)) return false;
        value = factory();
        _loaded[path] = value;
        return true;
    }
}
