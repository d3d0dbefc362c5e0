using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// Components of a pooled hierarchy that keep state reset it here: a reused object gets enabled again,
/// never created or started again.
/// </summary>
public interface IPoolable
{
    /// <summary>On every <see cref="TemplatePool.Get(SceneObject, Vector3, Transform?)"/>: a reused copy gets it before it is activated again; a fresh copy, which has no old state, gets it right after its created and enabled callbacks.</summary>
    void OnTakenFromPool();
    /// <summary>On release, before the object is deactivated.</summary>
    void OnReturnedToPool();
}

/// <summary>
/// Keeps released copies of a template inactive under a hidden root and hands them out again instead of
/// instantiating. Per world: <see cref="For"/>. Beyond <see cref="Capacity"/> free copies per template a release destroys.
/// </summary>
public sealed class TemplatePool
{
    public const int DefaultCapacity = 64;

    sealed class Entry
    {
        public required SceneObject Template;
        public int Generation;
        public bool Free;
    }

    readonly World _world;
    readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<(SceneObject obj, int generation, float due)> _timed = new(32);
    readonly List<IPoolable> _hooks = new(8);
    readonly List<SceneObject> _sweep = new();
    int _sweepAt = 256;
    SceneObject? _root;

    /// <summary>Free copies kept per template.</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    TemplatePool(World world)
    {
        _world = world;
        // After deferred destroys, so a release due this frame lands at the same point a timed destroy would.
        world.AddSystem(FramePhase.EndOfFrame, RunTimedReleases);
    }

    public static TemplatePool For(World world) => world.GetService(static w => new TemplatePool(w));

    /// <summary>Free copies of this template waiting for reuse (destroyed ones not counted).</summary>
    public int FreeCount(SceneObject template)
    {
        if (!_free.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var o in stack) if (o.IsAlive) n++;
        return n;
    }

    /// <summary>A copy placed at <paramref name="position"/> under <paramref name="parent"/>, with the template's local rotation.</summary>
    public SceneObject Get(SceneObject template, Vector3 position, Transform? parent = null) => Take(template, position, null, parent);

    public SceneObject Get(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) => Take(template, position, rotation, parent);

    public T Get<T>(T template, Vector3 position, Transform? parent = null) where T : Component
        => Typed(template, Take(template.Object, position, null, parent));

    SceneObject Take(SceneObject template, Vector3 position, Quaternion? rotation, Transform? parent)
    {
        SceneObject? obj = null;
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var candidate = stack.Pop();
                if (candidate.IsAlive && !candidate.destroyQueued) { obj = candidate; break; }
                _entries.Remove(candidate);
            }
        }

        if (obj == null)
        {
            obj = _world.Instantiate(template, parent);
            obj.Transform.Position = position;
            if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
            if (_entries.Count >= _sweepAt) SweepDead();
            _entries[obj] = new Entry { Template = template };
            CallHooks(obj, taken: true);
            return obj;
        }

        var entry = _entries[obj];
        entry.Free = false;
        entry.Generation++;
        var t = obj.Transform; var src = template.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = src.LocalPosition; t.LocalRotation = src.LocalRotation; t.LocalScale = src.LocalScale;
        t.Position = position;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        CallHooks(obj, taken: true);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Deactivates the copy at once and keeps it for reuse; an object the pool did not hand out is destroyed.</summary>
    public void Release(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        if (!_entries.TryGetValue(obj, out var entry)) { _world.Destroy(obj, 0f); return; }
        if (entry.Free) return;
        if (obj.destroyQueued) { _entries.Remove(obj); return; }

        CallHooks(obj, taken: false);
        if (!_free.TryGetValue(entry.Template, out var stack))
        {
            stack = new Stack<SceneObject>();
            _free[entry.Template] = stack;
        }
        if (stack.Count >= Capacity || !entry.Template.IsAlive)
        {
            _entries.Remove(obj);
            _world.Destroy(obj, 0f);
            return;
        }
        entry.Free = true;
        obj.SetActive(false);
        obj.Transform.SetParent(Root().Transform, false);
        stack.Push(obj);
    }

    /// <summary>
    /// Releases after <paramref name="seconds"/> of scaled time, at the end of the frame that reaches it, like
    /// <c>Destroy(obj, seconds)</c>; 0 is the end of this frame. An object the pool did not hand out is destroyed then.
    /// </summary>
    public void Release(SceneObject? obj, float seconds)
    {
        if (obj == null || !obj.IsAlive) return;
        if (!_entries.TryGetValue(obj, out var entry)) { _world.Destroy(obj, seconds); return; }
        if (entry.Free) return;
        _timed.Add((obj, entry.Generation, _world.Time.Time + Math.Max(0f, seconds)));
    }

    void RunTimedReleases()
    {
        if (_timed.Count == 0) return;
        float now = _world.Time.Time;
        for (int i = 0; i < _timed.Count; i++)
        {
            var (obj, generation, due) = _timed[i];
            if (!obj.IsAlive || !_entries.TryGetValue(obj, out var entry) || entry.Generation != generation || entry.Free)
            {
                _timed.RemoveAt(i--);
                continue;
            }
            if (now < due - 1e-6f) continue;
            _timed.RemoveAt(i--);
            Release(obj);
        }
    }

    SceneObject Root()
    {
        if (_root != null && _root.IsAlive && !_root.destroyQueued) return _root;
        _root = new SceneObject("[Pool]");
        _root.SetActive(false);
        return _root;
    }

    void CallHooks(SceneObject obj, bool taken)
    {
        _hooks.Clear();
        obj.GetComponentsInChildren(true, _hooks);
        for (int i = 0; i < _hooks.Count; i++)
        {
            try
            {
                if (taken) _hooks[i].OnTakenFromPool();
                else _hooks[i].OnReturnedToPool();
            }
            catch (Exception e) { World.ReportException(e, "Pool hook"); }
        }
        _hooks.Clear();
    }

    // Copies destroyed while in use (a scene unload) are forgotten here.
    void SweepDead()
    {
        _sweep.Clear();
        foreach (var kv in _entries) if (!kv.Key.IsAlive) _sweep.Add(kv.Key);
        foreach (var o in _sweep) _entries.Remove(o);
        _sweep.Clear();
        _sweepAt = Math.Max(256, _entries.Count * 2);
    }

    static T Typed<T>(T template, SceneObject copy) where T : Component
    {
        int index = template.Object.components.IndexOf(template);
        if (index >= 0 && index < copy.components.Count && copy.components[index] is T same) return same;
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of {template.Name} lost its {typeof(T).Name}");
    }
}
