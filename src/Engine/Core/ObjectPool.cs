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
/// Each template's copies live in an <see cref="InstancePool{T}"/>; this adds activation, the reset hooks, the cap
/// and timed releases.
/// </summary>
public sealed class TemplatePool
{
    public const int DefaultCapacity = 64;

    readonly World _world;
    readonly Dictionary<SceneObject, InstancePool<Transform>> _byTemplate = new(ReferenceEqualityComparer.Instance);
    readonly List<InstancePool<Transform>> _pools = new(16);
    readonly List<(SceneObject obj, int generation, float due)> _timed = new(32);
    readonly List<IPoolable> _hooks = new(8);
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
    public int FreeCount(SceneObject template) => _byTemplate.TryGetValue(template, out var pool) ? pool.IdleCount : 0;

    /// <summary>A copy placed at <paramref name="position"/> under <paramref name="parent"/>, with the template's local rotation.</summary>
    public SceneObject Get(SceneObject template, Vector3 position, Transform? parent = null) => Take(template, position, null, parent);

    public SceneObject Get(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) => Take(template, position, rotation, parent);

    public T Get<T>(T template, Vector3 position, Transform? parent = null) where T : Component
        => Typed(template, Take(template.Object, position, null, parent));

    SceneObject Take(SceneObject template, Vector3 position, Quaternion? rotation, Transform? parent)
    {
        var pool = PoolOf(template);

        var t = pool.Get(parent, out bool reused);
        var obj = t.Object;
        if (!reused)
        {
            t.Position = position;
            if (rotation.HasValue) t.Rotation = rotation.Value;
            CallHooks(obj, taken: true);
            return obj;
        }

        var src = template.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = src.LocalPosition; t.LocalRotation = src.LocalRotation; t.LocalScale = src.LocalScale;
        t.Position = position;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        CallHooks(obj, taken: true);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Makes <paramref name="count"/> idle copies now, so later gets reuse instead of cloning. They are made active,
    /// so their created and enabled callbacks run here and not at their first get, then put away as a release does.
    /// </summary>
    public void Preload(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (count <= 0 || !template.IsAlive) return;
        var pool = PoolOf(template);
        var root = Root().Transform;
        pool.Preload(count, null);
        foreach (var t in pool.Idle)
        {
            if (t.Parent == root) continue;
            t.Object.SetActive(false);
            t.SetParent(root, false);
        }
    }

    InstancePool<Transform> PoolOf(SceneObject template)
    {
        if (!_byTemplate.TryGetValue(template, out var pool))
        {
            pool = new InstancePool<Transform>(_world, template.Transform);
            _byTemplate[template] = pool;
            _pools.Add(pool);
        }
        return pool;
    }

    /// <summary>
    /// Takes an object made elsewhere (a scene's own copy of the template) into the template's books as handed out,
    /// so that releasing it keeps it for reuse instead of destroying it. False when another template's pool owns it.
    /// </summary>
    public bool Adopt(SceneObject template, SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(copy);
        if (!copy.IsAlive || copy.destroyQueued) return false;
        var owner = OwnerOf(copy);
        if (owner != null) return owner.Template == template.Transform;
        return PoolOf(template).Adopt(copy.Transform);
    }

    /// <summary>Deactivates the copy at once and keeps it for reuse; an object the pool did not hand out is destroyed.</summary>
    public void Release(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        var pool = OwnerOf(obj);
        if (pool == null) { _world.Destroy(obj, 0f); return; }
        if (pool.IsIdle(obj.Transform)) return;
        if (obj.destroyQueued) { pool.Forget(obj.Transform); return; }

        CallHooks(obj, taken: false);
        if (pool.IdleCount >= Capacity || !pool.Template.Object.IsAlive)
        {
            pool.Forget(obj.Transform);
            _world.Destroy(obj, 0f);
            return;
        }
        obj.SetActive(false);
        obj.Transform.SetParent(Root().Transform, false);
        pool.Return(obj.Transform);
    }

    /// <summary>
    /// Releases after <paramref name="seconds"/> of scaled time, at the end of the frame that reaches it, like
    /// <c>Destroy(obj, seconds)</c>; 0 is the end of this frame. An object the pool did not hand out is destroyed then.
    /// </summary>
    public void Release(SceneObject? obj, float seconds)
    {
        if (obj == null || !obj.IsAlive) return;
        var pool = OwnerOf(obj);
        if (pool == null) { _world.Destroy(obj, seconds); return; }
        if (pool.IsIdle(obj.Transform)) return;
        _timed.Add((obj, pool.GenerationOf(obj.Transform), _world.Time.Time + Math.Max(0f, seconds)));
    }

    void RunTimedReleases()
    {
        // A copy destroyed while handed out (with its level, say) is forgotten the frame it goes, or the books would
        // keep its whole destroyed hierarchy alive.
        for (int i = 0; i < _pools.Count; i++) _pools[i].ForgetDestroyed();
        if (_timed.Count == 0) return;
        float now = _world.Time.Time;
        for (int i = 0; i < _timed.Count; i++)
        {
            var (obj, generation, due) = _timed[i];
            var pool = obj.IsAlive ? OwnerOf(obj) : null;
            if (pool == null || pool.GenerationOf(obj.Transform) != generation || pool.IsIdle(obj.Transform))
            {
                _timed.RemoveAt(i--);
                continue;
            }
            if (now < due - 1e-6f) continue;
            _timed.RemoveAt(i--);
            Release(obj);
        }
    }

    // A handful of templates: a walk beats a second per-copy map that would need its own sweeping.
    InstancePool<Transform>? OwnerOf(SceneObject obj)
    {
        var t = obj.Transform;
        for (int i = 0; i < _pools.Count; i++)
            if (_pools[i].Owns(t)) return _pools[i];
        return null;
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

    static T Typed<T>(T template, SceneObject copy) where T : Component
    {
        int index = template.Object.components.IndexOf(template);
        if (index >= 0 && index < copy.components.Count && copy.components[index] is T same) return same;
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of {template.Name} lost its {typeof(T).Name}");
    }
}

/// <summary>What became of a copy handed back to an <see cref="InstancePool{T}"/>.</summary>
public enum PoolReturn
{
    /// <summary>It is idle now and will be handed out again.</summary>
    Returned,
    /// <summary>It was idle already; nothing changed.</summary>
    AlreadyIdle,
    /// <summary>Another pool (or nobody) made it; nothing changed.</summary>
    NotFromThisPool,
    /// <summary>It was destroyed or is about to be; the pool forgot it.</summary>
    Gone,
}

/// <summary>
/// The copies of one template: an idle stack and the list handed out. It never activates, deactivates or moves a
/// copy; the pools built on it (<see cref="TemplatePool"/>, the game's keyed pools) add that policy. A copy
/// destroyed while idle or handed out is forgotten by <see cref="ForgetDestroyed"/> (the world's template pool calls it
/// at the end of every frame), so the books never keep a destroyed hierarchy alive.
/// </summary>
public sealed class InstancePool<T> where T : Component
{
    struct Record
    {
        public int Generation;
        public bool Idle;
    }

    readonly World _world;
    readonly Stack<T> _idle = new();
    readonly List<T> _inUse = new();
    readonly Dictionary<T, Record> _records = new(ReferenceEqualityComparer.Instance);
    int _sweepAt = 256;
    int _destroysSeen;
    readonly List<T> _keep = new();

    public InstancePool(World world, T template)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(template);
        _world = world;
        Template = template;
    }

    public T Template { get; }
    /// <summary>Copies handed out and not yet returned.</summary>
    public IReadOnlyList<T> InUse => _inUse;
    /// <summary>Idle copies, the next one on top (destroyed ones included until they come up).</summary>
    public IReadOnlyCollection<T> Idle => _idle;

    /// <summary>Idle copies that can still be handed out.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var c in _idle) if (Usable(c)) n++;
            return n;
        }
    }

    /// <summary>Makes <paramref name="count"/> idle copies under <paramref name="parent"/> now.</summary>
    public void Preload(int count, Transform? parent)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Create(parent);
            _records[copy] = new Record { Idle = true };
            _idle.Push(copy);
        }
        // Room to hand every copy out at once: taking them never grows the books.
        _inUse.EnsureCapacity(_records.Count);
    }

    /// <summary>The top idle copy, or a new one made under <paramref name="createUnder"/>; it counts as handed out.</summary>
    public T Get(Transform? createUnder, out bool reused)
    {
        while (_idle.Count > 0)
        {
            var candidate = _idle.Pop();
            if (!Usable(candidate)) { _records.Remove(candidate); continue; }
            var r = _records[candidate];
            r.Idle = false;
            r.Generation++;
            _records[candidate] = r;
            candidate.Object.PoolCycle++;
            _inUse.Add(candidate);
            reused = true;
            return candidate;
        }

        if (_records.Count >= _sweepAt) SweepDead();
        var copy = Create(createUnder);
        _records[copy] = new Record();
        _inUse.Add(copy);
        reused = false;
        return copy;
    }

    public PoolReturn Return(T item)
    {
        if (item == null || !_records.TryGetValue(item, out var r)) return PoolReturn.NotFromThisPool;
        if (r.Idle) return PoolReturn.AlreadyIdle;
        _inUse.Remove(item);
        if (!Usable(item))
        {
            _records.Remove(item);
            return PoolReturn.Gone;
        }
        r.Idle = true;
        _records[item] = r;
        item.Object.PoolCycle++;
        _idle.Push(item);
        return PoolReturn.Returned;
    }

    /// <summary>Counts a copy made elsewhere as handed out by this pool; false if it is already on the books or gone.</summary>
    public bool Adopt(T item)
    {
        if (item == null || _records.ContainsKey(item) || !Usable(item)) return false;
        _records[item] = new Record();
        _inUse.Add(item);
        return true;
    }

    /// <summary>True for every copy this pool made that it has not forgotten.</summary>
    public bool Owns(T item) => item != null && _records.ContainsKey(item);

    public bool IsIdle(T item) => item != null && _records.TryGetValue(item, out var r) && r.Idle;

    /// <summary>How many times the copy has been handed out again; a stale timed action compares it.</summary>
    public int GenerationOf(T item) => _records.TryGetValue(item, out var r) ? r.Generation : -1;

    /// <summary>Drops a handed-out copy from the pool's books (the caller destroys or keeps it).</summary>
    public void Forget(T item)
    {
        if (item == null || !_records.TryGetValue(item, out var r) || r.Idle) return;
        _records.Remove(item);
        _inUse.Remove(item);
    }

    /// <summary>
    /// Forgets handed-out copies that were destroyed since the last call (nothing to do, and no walk, when the world
    /// destroyed nothing): the books must not keep a destroyed hierarchy alive.
    /// </summary>
    public void ForgetDestroyed()
    {
        if (_destroysSeen == _world.objectDestroys) return;
        _destroysSeen = _world.objectDestroys;
        SweepDead();
    }

    static bool Usable(T c) => c.IsAlive && !c.destroyed && c.Object.IsAlive && !c.Object.destroyQueued;

    T Create(Transform? parent) => _world.Instantiate(Template, parent);

    // Copies destroyed while handed out (a scene unload) or while idle are forgotten here.
    void SweepDead()
    {
        for (int i = _inUse.Count - 1; i >= 0; i--)
        {
            var c = _inUse[i];
            if (Usable(c)) continue;
            _inUse.RemoveAt(i);
            _records.Remove(c);
        }
        bool idleDead = false;
        foreach (var c in _idle)
            if (!Usable(c)) { idleDead = true; break; }
        if (idleDead)
        {
            // Rebuilt in the same order: the top copy stays the next one handed out.
            _keep.Clear();
            foreach (var c in _idle)
            {
                if (Usable(c)) _keep.Add(c);
                else _records.Remove(c);
            }
            _idle.Clear();
            for (int i = _keep.Count - 1; i >= 0; i--) _idle.Push(_keep[i]);
            _keep.Clear();
        }
        _sweepAt = Math.Max(256, _records.Count * 2);
    }
}
