namespace FarmFactory.Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and data assets.
/// C# has no fake null, so "is it gone?" is an explicit question: <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    static int s_nextId;

    int _id = ++s_nextId;
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>Unique for the whole run and never reused, clones included.</summary>
    public int InstanceId => _id;

    public virtual string Name { get; set; } = "";

    /// <summary>False once the object has been destroyed (or, for a queued destroy, at the end of that frame).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Null-safe alive test: false for null and for destroyed objects.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.destroyed;

    internal void AssignFreshId() => _id = ++s_nextId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    public static void Destroy(EngineObject? target) => World.Current.Destroy(target, 0f);
    public static void Destroy(EngineObject? target, float delaySeconds) => World.Current.Destroy(target, delaySeconds);
    public static void DestroyImmediate(EngineObject? target) => World.Current.DestroyImmediate(target);
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe alive test usable as <c>obj.Exists()</c>.</summary>
    public static bool Exists(this EngineObject? o) => EngineObject.Alive(o);
}
