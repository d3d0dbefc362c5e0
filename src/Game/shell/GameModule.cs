using FarmFactory.Engine;

namespace Core.Modules;

/// <summary>
/// One game on the template: everything the app needs of it. The app is given its games at start
/// (<c>DesktopHost.Run(args, games)</c>, <c>GameAppOptions.Games</c>); adding a game edits no file of the
/// template, of the app or of another game.
/// </summary>
/// <remarks>
/// While one of its scenes is loaded a game is the active one: its save file is the preferences store, its
/// configuration assets (<see cref="RegisterConfigs"/>) are the ones "Configs/…" finds, and its summary fields and
/// autoplayer are used. A game's own process-wide state goes back through <see cref="ResetState"/>.
/// </remarks>
public abstract class GameModule
{
    /// <summary>Lower-case letters, digits and '-': names the game on the command line and its save file.</summary>
    public abstract string Id { get; }

    /// <summary>The game's name for people (help text, messages).</summary>
    public abstract string Name { get; }

    /// <summary>The scene the game begins in: what the loader loads and what <c>--scene &lt;id&gt;</c> starts.</summary>
    public abstract string StartScene { get; }

    /// <summary>The file stem of the game's save in the data directory (see <see cref="Main.Saving.SaveLayout"/>).</summary>
    public virtual string SaveNamespace => Id;

    /// <summary>Adds the scenes this game builds. Called when the app checks its games and at every start: add the builders only, with no other effect.</summary>
    public abstract void RegisterScenes(GameScenes scenes);

    /// <summary>
    /// Adds the configuration assets that are this game's own (levels, quests, rewards, shop, skins, sounds). They are
    /// found only while the game is active; assets it does not add come from the shared "Resources/Configs" folder.
    /// </summary>
    /// <remarks>Called each time the game becomes the active one.</remarks>
    public virtual void RegisterConfigs(GameConfigs configs) { }

    /// <summary>
    /// Whether a key of a save written before games had files of their own was this game's alone. Keys no game
    /// claims (coins, daily reward, quests, tracker) are copied to every game; keys two games claim too.
    /// </summary>
    public virtual bool ClaimsLegacyKey(string key) => false;

    /// <summary>The game's figures for the run summary, read when the run ends with one of its scenes loaded.</summary>
    public virtual void CollectSummary(World world, IDictionary<string, object> fields) { }

    /// <summary>Makes the game play itself in a scene of its own that has just been built (autoplay runs).</summary>
    public virtual void AddAutoplayer(Scene scene) { }

    /// <summary>
    /// Once per app start, before the first scene loads and after every process state was reset: registers what the
    /// game needs besides scenes and configs (sounds, weapon templates, popups of its own).
    /// </summary>
    public virtual void OnStart(GameRun run) { }

    /// <summary>
    /// The game's own holders of process-wide state (types of its content with statics), whose fresh state is empty.
    /// The default <see cref="ResetState"/> clears them; the app's guard test reads this table.
    /// </summary>
    public virtual IReadOnlyList<Type> StateTypes => [];

    /// <summary>Puts the game's own process-wide state back as a fresh process has it (by default: clears <see cref="StateTypes"/>).</summary>
    public virtual void ResetState()
    {
        foreach (var type in StateTypes) EngineState.ClearStatics(type);
    }

    public override string ToString() => $"{Name} ({Id})";
}

/// <summary>The scenes a game adds, by name; names are unique across the registered games.</summary>
public sealed class GameScenes
{
    readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public void Add(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_scenes.Exists(s => s.Name == name))
            throw new ArgumentException($"scene \"{name}\" is added twice", nameof(name));
        _scenes.Add((name, build));
    }

    public IReadOnlyList<(string Name, Action<Scene> Build)> All => _scenes;
}

/// <summary>The configuration assets a game adds: "Configs/" + class name → the asset, made on first use.</summary>
public sealed class GameConfigs
{
    readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);

    /// <summary>The asset of <typeparamref name="T"/> while the game is active.</summary>
    public void Add<T>(Func<T> create) where T : Configuration.ObjectConfig
    {
        ArgumentNullException.ThrowIfNull(create);
        _factories["Configs/" + typeof(T).Name] = create;
    }

    /// <summary>The asset of <typeparamref name="T"/> read from a JSON text resource of the game's own
    /// (a path under the resources folder, for instance "MyGame/Configs/QuestsConfig").</summary>
    public void AddJson<T>(string resourcePath) where T : Configuration.ObjectConfig
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(resourcePath);
        _factories["Configs/" + typeof(T).Name] = () => Configuration.ObjectConfig.ReadJson(typeof(T), resourcePath)
            ?? throw new InvalidDataException($"Configuration asset \"{resourcePath}.json\" ('{Resources.TextFilePath(resourcePath)}') of {typeof(T).Name} is missing");
    }

    /// <summary>Resource path → factory.</summary>
    public IReadOnlyDictionary<string, Func<object>> All => _factories;
}

/// <summary>What the app was asked for this run; one per app start, kept on the world (<see cref="Of"/>).</summary>
public sealed class GameRun
{
    /// <summary>The game plays itself (demos, soak runs, balancing).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The scenes get the developer console.</summary>
    public bool DevConsole { get; init; }

    /// <summary>A popup of the catalogue to open once the game scene runs, if any.</summary>
    public string? OpenPopup { get; init; }

    /// <summary>The seed given for this run, if any.</summary>
    public int? Seed { get; init; }

    /// <summary>Named extras a host passes to a game (for instance the Arena's "arena-moment").</summary>
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    /// <summary>The registered games, in order; the first is the one the loader leads to.</summary>
    public IReadOnlyList<GameModule> Games { get; init; } = [];

    /// <summary>The run of <paramref name="world"/>; a plain one (nothing asked) when the world was not started by the app.</summary>
    public static GameRun Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.TryGetService<GameRun>() ?? new GameRun();
    }
}
