using System.Reflection;
using System.Text.Json;
using FarmFactory.Engine;

namespace Configuration;

/// <summary>
/// Base of every configuration asset. An asset is found at "Configs/" + the class's simple name: a registered
/// resource object, else the JSON text resource of that name read into a fresh instance of the class.
/// Loaded once per class and kept for the run.
/// </summary>
public abstract class ObjectConfig : DataAsset
{
    const string ConfigsFolder = "Configs/";

    // A class whose asset is being read is held with no asset yet.
    static Dictionary<Type, ObjectConfig?>? _cache = new();
    // What was said about missing or broken assets: a game switch clears the cache, not what the player was told.
    static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>True while the asset of <paramref name="type"/> is being read (its own fields may ask for it).</summary>
    public static bool IsLoading(Type type) => _cache != null && _cache.TryGetValue(type, out var held) && held is null;

    public static ObjectConfig GetConfig(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _cache ??= new Dictionary<Type, ObjectConfig?>();
        // An asset whose reading asks for itself again (a field resolved through its own class) would recurse
        // until the stack overflows: the inner request fails instead, and the asset reads as broken.
        if (_cache.TryGetValue(type, out var cached))
        {
            if (cached is null)
                throw new InvalidOperationException($"Configuration asset {Describe(type)} refers to itself while it is read");
            // A destroyed asset is as good as missing: load it again rather than hand out a dead one.
            if (cached.IsAlive) return cached;
        }
        _cache[type] = null;
        try
        {
            object? loaded;
            InvalidDataException? unreadable = null;
            try
            {
                loaded = Load(type);
            }
            catch (InvalidDataException e)
            {
                loaded = null;
                unreadable = e;
            }
            if (loaded is ObjectConfig config)
            {
                _cache[type] = config;
                return config;
            }
            string missing = Directory.Exists(FileOf(type))
                ? $"no registered resource \"{ConfigsFolder}{type.Name}\", and '{FileOf(type)}' is a directory, not a file"
                : $"no registered resource \"{ConfigsFolder}{type.Name}\" and no file '{FileOf(type)}'";
            if (loaded is null)
            {
                // The file is missing or broken: the copy built into the game, else the class's own defaults.
                string problem = unreadable?.Message ?? $"Configuration asset \"{ConfigsFolder}{type.Name}.json\" is missing: {missing}";
                if (FromBuiltInCopy(type) is { } copy) return Serve(type, copy, $"{problem}; using the copy built into the game");
                if (DefaultsServe(type)) return Serve(type, NewDefaults(type), $"{problem}; using the built-in defaults");
                if (unreadable != null) throw unreadable;
            }
            throw new InvalidOperationException("Имя конфига " + type.FullName + " занято не конфигом!"
                + (loaded is null ? $" ({missing})" : $" (\"{ConfigsFolder}{type.Name}\" holds a {loaded.GetType().Name})"));
        }
        finally
        {
            if (_cache.TryGetValue(type, out var held) && held is null) _cache.Remove(type);
        }
    }

    /// <summary>Where the JSON asset of a configuration class is looked for, for messages.</summary>
    public static string FileOf(Type type) => Resources.TextFilePath(ConfigsFolder + type.Name);

    /// <summary>"Configs/Name.json" and its full path, for messages about an asset's contents.</summary>
    public static string Describe(Type type) => $"\"{ConfigsFolder}{type.Name}.json\" ('{FileOf(type)}')";

    protected string AssetDescription => Describe(GetType());

    static bool DefaultsServe(Type type) => type.IsDefined(typeof(DefaultsServeAttribute), inherit: false);

    // Reported once a process: what serves is cached for the run like a loaded asset.
    static ObjectConfig Serve(Type type, ObjectConfig config, string reason)
    {
        _cache![type] = config;
        if (s_reported.Add(reason)) Log.Error(reason);
        return config;
    }

    static ObjectConfig NewDefaults(Type type)
    {
        var config = (ObjectConfig)Activator.CreateInstance(type)!;
        config.Name = type.Name;
        config.AfterLoad();
        return config;
    }

    // A copy that cannot be read either (it should always read: the shipped file) leaves the class's defaults.
    static ObjectConfig? FromBuiltInCopy(Type type)
    {
        string path = ConfigsFolder + type.Name;
        if (!typeof(ObjectConfig).IsAssignableFrom(type) || type.IsAbstract || !Resources.TryLoadBuiltInText(path, out string text))
            return null;
        try
        {
            return Read(type, text, path);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The asset as a <typeparamref name="T"/>; null when the name holds a configuration of another class.</summary>
    public static T? GetConfig<T>() where T : ObjectConfig => GetConfig(typeof(T)) as T;

    /// <summary>The asset of every concrete configuration class in the loaded assemblies (developer console).</summary>
    public static List<ObjectConfig> GetAllConfigs()
    {
        var result = new List<ObjectConfig>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var type in TypesOf(assembly))
                if (type is { IsClass: true, IsAbstract: false } && typeof(ObjectConfig).IsAssignableFrom(type))
                    result.Add(GetConfig(type));
        return result;
    }

    /// <summary>Every concrete configuration class in the loaded assemblies, by name, without loading any.</summary>
    public static IEnumerable<Type> ConfigTypes() =>
        AppDomain.CurrentDomain.GetAssemblies().SelectMany(TypesOf)
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ObjectConfig).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>Whether the class's asset has been loaded in this run.</summary>
    public static bool IsLoaded(Type type) => _cache != null && _cache.TryGetValue(type, out var c) && c is { IsAlive: true };

    /// <summary>Forgets every loaded asset, so a new run in the same process loads them afresh.</summary>
    public static void ClearCache()
    {
        _cache?.Clear();
        Generation++;
    }

    /// <summary>As <see cref="ClearCache"/>, and forgets what was reported (a fresh process).</summary>
    public static void ResetAll()
    {
        ClearCache();
        s_reported.Clear();
    }

    /// <summary>Changes when the cache is cleared, so the per-class shortcuts let go of their assets too.</summary>
    protected static int Generation { get; private set; }

    static object? Load(Type type)
    {
        string path = ConfigsFolder + type.Name;
        var registered = Resources.Load(path);
        if (registered != null) return registered;
        return ReadJson(type, path);
    }

    /// <summary>
    /// A configuration asset of <paramref name="type"/> read from the JSON text resource at <paramref name="path"/>
    /// (no extension); null when there is no such file. A broken file throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static ObjectConfig? ReadJson(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(path);
        if (!typeof(ObjectConfig).IsAssignableFrom(type) || type.IsAbstract) return null;
        string text;
        try
        {
            if (!Resources.TryLoadText(path, out text)) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Configuration asset \"{path}.json\" ('{Resources.TextFilePath(path)}') cannot be read: {e.Message}", e);
        }

        return Read(type, text, path);
    }

    static ObjectConfig? Read(Type type, string text, string path)
    {
        object? read;
        try
        {
            // Blank text is an asset with every field at its default.
            read = string.IsNullOrWhiteSpace(text) ? Activator.CreateInstance(type) : JsonRecords.FromJson(text, type);
        }
        catch (Exception e) when (e is FormatException or JsonException or NotSupportedException or InvalidOperationException)
        {
            // Nothing is cached: fixing the file and asking again works.
            throw new InvalidDataException($"Configuration asset \"{path}.json\" ('{Resources.TextFilePath(path)}') cannot be read as {type.FullName}: {e.Message}", e);
        }
        if (read is null)
            throw new InvalidDataException($"Configuration asset \"{path}.json\" ('{Resources.TextFilePath(path)}') holds null, not a {type.FullName}");
        if (read is not ObjectConfig config) return null;
        foreach (var member in JsonRecords.UnknownMembers(text, type))
            Log.Warning($"Configuration asset \"{path}.json\" ('{FileOf(type)}'): member \"{member}\" names nothing of {type.Name} and is ignored");
        config.Name = type.Name;
        config.AfterLoad();
        if (config.ValueProblem() is { } problem)
            throw new InvalidDataException($"Configuration asset \"{path}.json\" ('{FileOf(type)}') holds values that cannot run: {problem}");
        return config;
    }

    /// <summary>
    /// Why the values read from the asset cannot run the game (a count below one, a step of zero), or null. An
    /// asset with a problem is treated as unreadable: reported once, and what else serves is used.
    /// </summary>
    protected virtual string? ValueProblem() => null;

    void AfterLoad() => OnCreated();

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}

/// <summary>A configuration asset class with one shared <see cref="Instance"/>.</summary>
public abstract class ObjectConfig<T> : ObjectConfig where T : ObjectConfig<T>
{
    static T? _instance;
    static int _generation;

    public static T Instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive || _generation != Generation)
            {
                _instance = GetConfig<T>()!;
                _generation = Generation;
            }
            return _instance;
        }
    }
}

/// <summary>
/// Marks a configuration class whose built-in defaults can run the game: a missing or unreadable asset is reported
/// once, naming the file, and the defaults serve for the run.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DefaultsServeAttribute : Attribute { }

/// <summary>Carries a display name for a configuration class. The asset look-up always uses the class name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CustomConfigNameAttribute : Attribute
{
    public string Name { get; }
    public CustomConfigNameAttribute(string name) => Name = name;
}
