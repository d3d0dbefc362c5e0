/*
 * Links a component to its owning scene object and forwards lookups, tag and transform to it.
 * Attach must run first: until then the forwarding members throw, while Name and ToString still
 * work.
 */
namespace FarmFactory.Engine;

/// <summary>Something attached to a scene object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    SceneObject? _object;
    internal bool destroying;

    /// <summary>
    /// Throws instead of returning null. Attach can only run after construction, so a constructor
    /// must not read this or anything that forwards to it.
    /// </summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => Object.Transform;

    internal void Attach(SceneObject o) => _object = o;
    internal bool IsAttached => _object != null;

    /// <summary>
    /// The name belongs to the owner, so setting it renames the whole object. Unattached, it reads
    /// as empty and a set is ignored.
    /// </summary>
    public override string Name { get => _object?.Name ?? ""; set { if (_object != null) _object.Name = value; } }
    public string Tag { get => Object.Tag; set => Object.Tag = value; }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public List<T> GetComponents<T>(List<T>? results = null) where T : class => Object.GetComponents(results);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
        => Object.GetComponentsInChildren(includeInactive, results);
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>Internal hook for engine-side components (physics, rendering) that must learn about activity.</summary>
    internal virtual void OnEngineActiveChanged(bool active) { }
    internal virtual void OnEngineDestroyed() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
