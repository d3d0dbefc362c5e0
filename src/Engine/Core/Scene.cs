namespace FarmFactory.Engine;

public sealed class Scene
{
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    internal Scene(string name) => Name = name;

    /// <summary>Root objects of this scene, in sibling order.</summary>
    public List<SceneObject> GetRootObjects(List<SceneObject>? results = null)
    {
        results ??= new List<SceneObject>();
        foreach (var o in World.Current.roots)
            if (o.scene == this && !o.destroyed) results.Add(o);
        return results;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A pending asynchronous scene load. Progress climbs to 0.9 while "loading", then the scene activates.
/// Activation is allowed by default, and setting it after the load is done changes nothing, so a loader
/// that polls <see cref="IsDone"/> and sets <see cref="AllowSceneActivation"/> always finishes.
/// </summary>
public sealed class SceneLoadOperation
{
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    internal int framesLeft;
    internal SceneLoadOperation(string name, int frames) { SceneName = name; framesLeft = frames; }
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes are built by code: a name and a build action that creates the scene's objects.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> _builders = new();
    readonly World _world;
    readonly List<SceneLoadOperation> _pending = new();

    /// <summary>Frames an asynchronous load takes before it activates (progress steps).</summary>
    public int LoadFrames { get; set; } = 3;

    public Scene ActiveScene { get; private set; }
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised by a load once the old scene is unloaded and before the new one is built, with the new one's name.</summary>
    public event Action<string>? SceneBuilding;

    /// <summary>Whether an asynchronous load is on its way (not yet activated).</summary>
    public bool IsLoading => _pending.Count > 0;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
    }

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    /// <summary>Replaces the current scene at once (every object except the survivors).</summary>
    public Scene LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene \"{name}\" is not registered", nameof(name));
        _world.UnloadSceneObjects(ActiveScene);
        SceneBuilding?.Invoke(name);
        var scene = new Scene(name);
        ActiveScene = scene;
        _world.Time.sceneLoadTime = _world.Time.Time;
        _world.Time.TimeSinceSceneLoad = 0;
        _world.BuildScene(scene, build);
        scene.IsLoaded = true;
        // A scene change is a natural checkpoint: what the old scene saved goes to disk this frame.
        _world.RequestPreferencesWrite();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene \"{name}\" is not registered", nameof(name));
        var op = new SceneLoadOperation(name, Math.Max(1, LoadFrames));
        _pending.Add(op);
        return op;
    }

    /// <summary>Advances pending loads by one frame; called by the world's frame loop.</summary>
    internal void Update()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.Progress = 0.9f * (1f - (float)op.framesLeft / Math.Max(1, LoadFrames));
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            _pending.RemoveAt(i--);
            LoadScene(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }
}
