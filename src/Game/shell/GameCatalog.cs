using System.Text;

namespace Core.Modules;

/// <summary>
/// The games registered with one app and the scenes each builds, checked once: ids well formed and unique, no
/// scene claimed twice. Answers which game owns a scene and what a <c>--scene</c> name means.
/// </summary>
public sealed class GameCatalog
{
    readonly Dictionary<string, GameModule> _owners = new(StringComparer.Ordinal);
    readonly Dictionary<GameModule, GameScenes> _scenes = new();
    readonly string[] _appScenes;

    /// <summary>The games in registration order; the first is the one the loader leads to.</summary>
    public IReadOnlyList<GameModule> Games { get; }

    /// <param name="games">The registered games; at least one.</param>
    /// <param name="appScenes">Scenes of the app itself (the loader), which belong to no game.</param>
    public GameCatalog(IEnumerable<GameModule> games, params string[] appScenes)
    {
        ArgumentNullException.ThrowIfNull(games);
        ArgumentNullException.ThrowIfNull(appScenes);
        var list = games.ToList();
        if (list.Count == 0) throw new ArgumentException("no game is registered", nameof(games));
        _appScenes = appScenes;
        foreach (string name in appScenes) _owners[name] = null!;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        foreach (var game in list)
        {
            ArgumentNullException.ThrowIfNull(game, nameof(games));
            if (!IsWellFormed(game.Id))
                throw new ArgumentException($"game {game.GetType().Name} has the id \"{game.Id}\": an id is lower-case letters, digits and '-'", nameof(games));
            if (!ids.Add(game.Id!))
                throw new ArgumentException($"two games have the id \"{game.Id}\"", nameof(games));
            if (!IsWellFormed(game.SaveNamespace) || !namespaces.Add(game.SaveNamespace!))
                throw new ArgumentException($"game \"{game.Id}\" has the save namespace \"{game.SaveNamespace}\": it must be lower-case letters, digits and '-', and no other game's", nameof(games));
            var scenes = new GameScenes();
            game.RegisterScenes(scenes);
            if (scenes.All.Count == 0)
                throw new ArgumentException($"game \"{game.Id}\" builds no scene", nameof(games));
            foreach (var (name, _) in scenes.All)
            {
                if (_owners.TryGetValue(name, out var other))
                    throw new ArgumentException($"scene \"{name}\" of game \"{game.Id}\" is already {(other is null ? "the app's" : $"game \"{other.Id}\"'s")}", nameof(games));
                _owners[name] = game;
            }
            if (!scenes.All.Any(s => s.Name == game.StartScene))
                throw new ArgumentException($"game \"{game.Id}\" starts in \"{game.StartScene}\", which is not one of its scenes", nameof(games));
            _scenes[game] = scenes;
        }
        Games = list;
    }

    /// <summary>The scenes <paramref name="game"/> builds.</summary>
    public IReadOnlyList<(string Name, Action<FarmFactory.Engine.Scene> Build)> ScenesOf(GameModule game) => _scenes[game].All;

    /// <summary>The game that builds the scene; null for the app's own scenes and unknown names.</summary>
    public GameModule? OwnerOf(string scene) => _owners.GetValueOrDefault(scene);

    /// <summary>The game with this id, if registered.</summary>
    public GameModule? Find(string id) => Games.FirstOrDefault(g => g.Id == id);

    /// <summary>
    /// The scene a <c>--scene</c> name starts: a scene's own name (the app's too), or a game's id for its start scene;
    /// null when it names nothing registered.
    /// </summary>
    public string? ResolveScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_owners.ContainsKey(name)) return name;
        return Find(name)?.StartScene;
    }

    /// <summary>One line per game (id, name, scenes) for help and error texts.</summary>
    public string Describe(string indent = "  ")
    {
        var text = new StringBuilder();
        foreach (var game in Games)
            text.Append(indent).Append(game.Id).Append(" (").Append(game.Name).Append("): ")
                .AppendJoin(", ", _scenes[game].All.Select(s => s.Name)).AppendLine();
        if (_appScenes.Length > 0)
            text.Append(indent).Append("app: ").AppendJoin(", ", _appScenes).AppendLine();
        return text.ToString().TrimEnd();
    }

    /// <summary>The same on one line: "farm: Game; arena: Arena; app: Loader".</summary>
    public string DescribeInline() =>
        string.Join("; ", Games.Select(g => $"{g.Id}: {string.Join(", ", _scenes[g].All.Select(s => s.Name))}")
            .Concat(_appScenes.Length > 0 ? [$"app: {string.Join(", ", _appScenes)}"] : []));

    /// <summary>Lower-case letters and digits in runs joined by single '-': safe as a file name on every system.</summary>
    public static bool IsWellFormed(string? id)
    {
        if (string.IsNullOrEmpty(id) || id[0] == '-' || id[^1] == '-' || id.Contains("--", StringComparison.Ordinal)) return false;
        foreach (char c in id)
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-')) return false;
        return true;
    }
}
