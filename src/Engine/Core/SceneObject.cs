using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a tag, a layer, a transform and an ordered list of components.
/// Objects made with <see cref="CreateTemplate"/> live outside every scene and never get lifecycle callbacks;
/// they are only copied by <see cref="World.Instantiate(SceneObject)"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activated;          // created callbacks have run (first activation happened)
    internal bool inActivation;       // guards re-entrant activation while created/enabled callbacks run
    internal Scene? scene;
    internal bool isTemplate;
    internal int creationOrder;

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>Kept alive (with its subtree) when another scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>
    /// Changes each time a pool takes this object back or hands it out again: whoever noted it on getting the object
    /// knows, once it differs, that the object is no longer theirs (a pooled copy never stops being alive).
    /// </summary>
    public int PoolCycle { get; internal set; }

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, World.Current.SceneManager.ActiveScene, false) { }

    internal SceneObject(string name, Scene? scene, bool template)
    {
        Name = name;
        isTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!template)
        {
            this.scene = scene;
            World.Current.Register(this);
        }
    }

    /// <summary>An object outside every scene, used as a template to instantiate from.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, true);

    /// <summary>
    /// A new child of <paramref name="parent"/> at <paramref name="localPosition"/>: a template under a template, so
    /// builders can make the same piece for a template and for the live scene.
    /// </summary>
    public static SceneObject CreateChild(Transform parent, string name, Vector3 localPosition = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Object.IsTemplate ? CreateTemplate(name) : new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public bool IsTemplate => isTemplate;
    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed || isTemplate) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (isTemplate) return;
        bool now = ActiveInHierarchy;
        if (was != now) World.Current.OnHierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one transform", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {Name}");
        c.Attach(this);
        components.Add(c);
        if (!isTemplate) World.Current.OnComponentAdded(c);
        return c;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>All components of type T on this object, in component order.</summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        return results;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Depth-first, self first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.Object.activeSelf) continue;
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(this, includeInactive, results);
        return results;
    }

    static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        o.GetComponents(results);
        foreach (var child in o.Transform.children) CollectInChildren(child.Object, includeInactive, results);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>First live, active object with this name in creation order, or null.</summary>
    public static SceneObject? Find(string name) => World.Current.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindObjectWithTag(tag);

    internal void ForEachInHierarchy(Action<SceneObject> action)
    {
        action(this);
        for (int i = 0; i < Transform.children.Count; i++) Transform.children[i].Object.ForEachInHierarchy(action);
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
