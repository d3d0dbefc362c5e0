using System.Collections;
using System.Numerics;
using System.Reflection;

namespace FarmFactory.Engine;

/// <summary>Points in the frame where engine systems (physics, tweens, preferences) hook in.</summary>
public enum FramePhase
{
    /// <summary>Start of a frame, before any fixed step.</summary>
    BeginFrame,
    /// <summary>Inside each fixed step, after the components' physics-step callbacks: the simulation and contacts.</summary>
    FixedStep,
    /// <summary>After the frame tick and routines: frame tweens.</summary>
    Update,
    /// <summary>After the late tick.</summary>
    LateUpdate,
    /// <summary>After end-of-frame routines and deferred destroys: saving, bookkeeping.</summary>
    EndOfFrame,
}

/// <summary>
/// The running game: objects, the frame loop, deferred destroys and routines. One world is current at a time
/// (<see cref="Current"/>); tests make a fresh one per case. Everything runs on the caller's thread.
/// Frame order is documented in docs/architecture.md and pinned by tests.
/// </summary>
public sealed partial class World : IDisposable
{
    static World? s_current;
    public static World Current => s_current ??= new World();
    public static bool HasCurrent => s_current != null;

    public GameTime Time { get; } = new();
    public SceneManager SceneManager { get; }

    internal readonly List<SceneObject> allObjects = new(256);
    internal readonly List<SceneObject> roots = new(64);
    readonly List<Behaviour?> _behaviours = new(256);
    readonly List<Behaviour?> _tickers = new(256);
    readonly List<Behaviour?> _lateTickers = new(64);
    readonly List<Behaviour?> _physicsTickers = new(64);
    readonly List<Behaviour> _startQueue = new(64);
    readonly List<Behaviour> _startBatch = new(64);
    internal readonly List<Routine> Routines = new(64);
    readonly List<EngineObject> _destroyQueue = new(32);
    readonly List<(EngineObject target, float due)> _timedDestroys = new(32);
    readonly List<Component> _pendingActivation = new(64);
    readonly Dictionary<FramePhase, List<Action>> _systems = new();
    readonly Dictionary<Type, object> _services = new();
    internal readonly List<MeshRenderer> meshRenderers = new(512);
    internal readonly List<Camera> cameras = new(2);
    /// <summary>Every live mesh renderer that has been active at least once, in creation order.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;
    int _suspend;
    int _objectCounter;
    bool _needsCompaction;

    public World()
    {
        SceneManager = new SceneManager(this);
        foreach (FramePhase p in Enum.GetValues<FramePhase>()) _systems[p] = new List<Action>();
        // A crash loses at most about a second of changes: see WritePreferences.
        _systems[FramePhase.EndOfFrame].Add(WritePreferences);
        s_current = this;
    }

    /// <summary>Makes a fresh world current (tests and hosts).</summary>
    public static World CreateNew() => new();

    public void MakeCurrent() => s_current = this;

    /// <summary>No world is current until the next one is made (see <see cref="EngineState.ResetAll"/>).</summary>
    internal static void ClearCurrent() => s_current = null;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Releases what the world holds outside managed memory (the physics solver and any other disposable
    /// service). Objects get no more callbacks; a disposed current world stops being current.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var service in _services.Values)
            if (service is IDisposable d) d.Dispose();
        if (s_current == this) s_current = null;
    }

    // ---------- systems and services ----------

    public void AddSystem(FramePhase phase, Action step) => _systems[phase].Add(step);
    public void RemoveSystem(FramePhase phase, Action step) => _systems[phase].Remove(step);

    /// <summary>A per-world singleton (the physics world, the tween runner), made on first use.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    // ---------- registration ----------

    internal void Register(SceneObject o)
    {
        o.creationOrder = ++_objectCounter;
        allObjects.Add(o);
        roots.Add(o);
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) RegisterBehaviour(b);
        if (_suspend > 0) { _pendingActivation.Add(c); return; }
        if (c.Object.ActiveInHierarchy) ActivateComponent(c);
    }

    static readonly Dictionary<Type, (bool tick, bool late, bool phys)> s_overrides = new();

    void RegisterBehaviour(Behaviour b)
    {
        var t = b.GetType();
        if (!s_overrides.TryGetValue(t, out var o))
        {
            o = (Overrides(t, nameof(Behaviour.OnTick)), Overrides(t, nameof(Behaviour.OnLateTick)), Overrides(t, nameof(Behaviour.OnPhysicsStep)));
            s_overrides[t] = o;
        }
        b.overridesTick = o.tick; b.overridesLateTick = o.late; b.overridesPhysicsStep = o.phys;
        b.registrationIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (o.tick) _tickers.Add(b);
        if (o.late) _lateTickers.Add(b);
        if (o.phys) _physicsTickers.Add(b);
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    // ---------- lifecycle ----------

    void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (!b.created)
            {
                b.created = true;
                Invoke(b, static x => x.OnCreated(), nameof(Behaviour.OnCreated));
            }
            if (b.Enabled && !b.enabledCalled && !b.destroyed && b.Object.ActiveInHierarchy) EnableBehaviour(b);
        }
        else c.OnEngineActiveChanged(true);
    }

    void EnableBehaviour(Behaviour b)
    {
        b.enabledCalled = true;
        Invoke(b, static x => x.OnEnabled(), nameof(Behaviour.OnEnabled));
        if (!b.started && !b.startQueued && !b.destroyed)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
    }

    void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Invoke(b, static x => x.OnDisabled(), nameof(Behaviour.OnDisabled));
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Only parts of the hierarchy being assembled wait for it; a behaviour already created reacts now.
        if (!b.Object.ActiveInHierarchy || (_suspend > 0 && !b.created)) return;
        if (b.Enabled)
        {
            if (!b.created) { ActivateComponent(b); return; }
            if (!b.enabledCalled) EnableBehaviour(b);
        }
        else DisableBehaviour(b);
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool nowActive)
    {
        if (_suspend > 0 && nowActive) { root.ForEachInHierarchy(o => _pendingActivation.AddRange(o.components)); return; }
        ApplyActive(root, nowActive);
    }

    // `destroying`: the object goes away while still active, so its own activity says nothing.
    void ApplyActive(SceneObject o, bool nowActive, bool destroying = false)
    {
        if (o.destroyed) return;
        if (nowActive && !o.activeSelf) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A callback on the way may flip the object back (SetActive, a re-parent): the newer change wins.
            if (!destroying && o.ActiveInHierarchy != nowActive) return;
            if (nowActive) ActivateComponent(c);
            else if (c is Behaviour b)
            {
                DisableBehaviour(b);
                b.StopAllRoutines();
            }
            else c.OnEngineActiveChanged(false);
            i = IndexAfterCallback(comps, c, i);
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ApplyActive(child.Object, nowActive, destroying);
            i = IndexAfterCallback(children, child, i);
        }
    }

    // A callback may remove or move entries of the list being walked (an immediate destroy, a re-parent):
    // continue after the item just handled, or at the same index when it is gone.
    static int IndexAfterCallback<T>(List<T> list, T item, int i) where T : class
    {
        if (i < list.Count && ReferenceEquals(list[i], item)) return i;
        int now = list.IndexOf(item);
        return now >= 0 ? now : i - 1;
    }

    static void Invoke(Behaviour b, Action<Behaviour> call, string callback)
    {
        try { call(b); }
        catch (Exception e) { Fault(b, callback, e); }
    }

    /// <summary>Holds back created/enabled callbacks while a hierarchy is assembled (instantiate, scene build).</summary>
    internal void Suspend() => _suspend++;

    internal void Resume()
    {
        if (--_suspend > 0) return;
        // Activation may add more components; take a snapshot each round.
        while (_pendingActivation.Count > 0)
        {
            var batch = _pendingActivation.ToArray();
            _pendingActivation.Clear();
            foreach (var c in batch)
                if (!c.destroyed && c.Object.ActiveInHierarchy) ActivateComponent(c);
        }
    }

    internal void BuildScene(Scene scene, Action<Scene> build)
    {
        Suspend();
        try { build(scene); }
        finally { Resume(); }
    }

    // ---------- destroy ----------

    public void Destroy(EngineObject? target, float delay)
    {
        if (target == null || target.destroyed) return;
        if (target is Transform) throw new InvalidOperationException("Destroy the object, not its transform");
        if (target is SceneObject so && so.IsTemplate) { DestroyImmediate(target); return; }
        if (delay > 0f) { _timedDestroys.Add((target, Time.Time + delay)); return; }
        if (target.destroyQueued) return;
        target.destroyQueued = true;
        _destroyQueue.Add(target);
    }

    public void DestroyImmediate(EngineObject? target)
    {
        if (target == null || target.destroyed) return;
        switch (target)
        {
            case SceneObject o: DestroyObject(o); break;
            case Transform: throw new InvalidOperationException("Destroy the object, not its transform");
            case Component c: DestroyComponent(c, true); break;
            case DataAsset a:
                a.destroyed = true;
                try { a.OnDestroyed(); } catch (Exception e) { ReportException(e, $"{a.GetType().Name}.OnDestroyed on '{a.Name}'"); }
                break;
            default: target.destroyed = true; break;
        }
        _needsCompaction = true;
    }

    /// <summary>Goes up whenever a scene object is destroyed; pools compare it to know when to forget dead copies.</summary>
    internal int objectDestroys;

    void DestroyObject(SceneObject o)
    {
        if (o.destroyed) return;
        objectDestroys++;
        if (!o.IsTemplate && o.ActiveInHierarchy) ApplyActive(o, false, destroying: true);
        DestroyTree(o);
        o.Transform.DetachFromParentSilently();
        roots.Remove(o);
    }

    // Parent's components first, then its children.
    void DestroyTree(SceneObject o)
    {
        o.destroyed = true;
        for (int i = o.components.Count - 1; i >= 0; i--)
            if (i < o.components.Count) DestroyComponent(o.components[i], false);
        foreach (var child in o.Transform.children.ToArray()) DestroyTree(child.Object);
    }

    void DestroyComponent(Component c, bool detach)
    {
        // A destroy asked for again from the component's own disabled/destroyed callbacks is the same destroy.
        if (c.destroyed || c.destroying) return;
        c.destroying = true;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            b.StopAllRoutines();
            if (b.created) Invoke(b, static x => x.OnDestroyed(), nameof(Behaviour.OnDestroyed));
            RemoveBehaviour(b);
        }
        else
        {
            try { c.OnEngineDestroyed(); } catch (Exception e) { ReportException(e, $"Destroying {c}"); }
        }
        c.destroyed = true;
        if (detach) c.Object.components.Remove(c);
    }

    void RemoveBehaviour(Behaviour b)
    {
        if (b.registrationIndex < 0) return;
        _needsCompaction = true;
    }

    internal void UnloadSceneObjects(Scene scene)
    {
        // Destroy callbacks may make objects (debris, effects); they belong to the unloading scene too.
        // A few passes, so callbacks that always spawn cannot keep the load from finishing.
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            foreach (var root in roots.ToArray())
                if (!root.SurvivesSceneLoad && !root.destroyed) { DestroyObject(root); any = true; }
            if (!any) break;
        }
        // Survivors queued for destroy before the load still go at the end of the frame.
        _destroyQueue.RemoveAll(static t => t.destroyed);
        _timedDestroys.RemoveAll(static t => !t.target.IsAlive);
        _needsCompaction = true;
    }

    /// <summary>Keeps the object (a root) and its subtree across scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject o)
    {
        var root = o.Transform.Root.Object;
        root.ForEachInHierarchy(x => x.SurvivesSceneLoad = true);
    }

    // ---------- instantiate ----------

    public SceneObject Instantiate(SceneObject template) => Cloner.Clone(this, template, null, null, null, false);

    public SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays = false)
        => Cloner.Clone(this, template, parent, null, null, worldPositionStays);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(this, template, parent, position, rotation, false);

    public T Instantiate<T>(T template) where T : Component => Typed(template, Instantiate(template.Object));
    public T Instantiate<T>(T template, Transform? parent, bool worldPositionStays = false) where T : Component
        => Typed(template, Instantiate(template.Object, parent, worldPositionStays));
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Typed(template, Instantiate(template.Object, position, rotation, parent));

    static T Typed<T>(T template, SceneObject clone) where T : Component
    {
        int index = template.Object.components.IndexOf(template);
        if (index >= 0 && index < clone.components.Count && clone.components[index] is T same) return same;
        return clone.GetComponent<T>() ?? throw new InvalidOperationException($"Clone of {template.Name} lost its {typeof(T).Name}");
    }

    // ---------- find ----------

    /// <summary>Live components of type T on active objects, in object creation order then component order.</summary>
    public List<T> FindObjectsOfType<T>(List<T>? results = null, bool includeInactive = false) where T : class
    {
        results ??= new List<T>();
        foreach (var o in allObjects)
        {
            if (o.destroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
            {
                if (c is not T t || c.destroyed) continue;
                if (!includeInactive && c is Behaviour { Enabled: false }) continue;
                results.Add(t);
            }
        }
        return results;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in allObjects)
        {
            if (o.destroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    internal SceneObject? FindObject(string name)
    {
        foreach (var o in allObjects)
            if (!o.destroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    internal SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var o in allObjects)
            if (!o.destroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public int ObjectCount => allObjects.Count;

    // ---------- frame loop ----------

    /// <summary>Runs one whole frame: <see cref="Update"/> then <see cref="EndFrame"/>. Headless hosts and tests use this.</summary>
    public void Step(float realDeltaSeconds)
    {
        Update(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Steps the frame up to (not including) rendering.</summary>
    public void Update(float realDeltaSeconds)
    {
        var t = Time;
        float unscaled = Math.Clamp(realDeltaSeconds, 0f, t.MaximumDeltaTime);
        float dt = unscaled * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.DeltaTime = dt;
        t.Time += dt;
        t.UnscaledTime += unscaled;
        t.TimeSinceSceneLoad = t.Time - t.sceneLoadTime;

        SceneManager.Update();
        RunSystems(FramePhase.BeginFrame);

        if (t.TimeScale > 0f && t.FixedDeltaTime > 0f)
        {
            t.fixedAccumulator += dt;
            int guard = (int)MathF.Ceiling(t.MaximumDeltaTime * Math.Max(1f, t.TimeScale) / t.FixedDeltaTime) + 1;
            while (t.fixedAccumulator >= t.FixedDeltaTime - 1e-6f && guard-- > 0)
            {
                t.fixedAccumulator -= t.FixedDeltaTime;
                RunStarts();
                t.InFixedStep = true;
                try
                {
                    TickList(_physicsTickers, 2);
                    RunSystems(FramePhase.FixedStep);
                }
                finally { t.InFixedStep = false; }
                t.FixedTime += t.FixedDeltaTime;
            }
        }

        RunStarts();
        TickList(_tickers, 0);
        ResumeRoutines(false);
        RunSystems(FramePhase.Update);
        TickList(_lateTickers, 1);
        RunSystems(FramePhase.LateUpdate);
    }

    /// <summary>After rendering: end-of-frame routines, deferred and due destroys, then end-of-frame systems.</summary>
    public void EndFrame()
    {
        ResumeRoutines(true);
        ProcessDestroys();
        RunSystems(FramePhase.EndOfFrame);
        if (_needsCompaction) Compact();
    }

    void RunSystems(FramePhase phase)
    {
        var list = _systems[phase];
        for (int i = 0; i < list.Count; i++)
        {
            var system = list[i];
            try { system(); }
            catch (Exception e)
            {
                SystemFault(phase, system, e);
                // Switched off like a faulty behaviour, so a broken system is logged once, not every frame.
                int at = i < list.Count && list[i] == system ? i : list.IndexOf(system);
                if (at >= 0) { list.RemoveAt(at); if (at <= i) i--; }
            }
        }
    }

    void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                b.startQueued = false;
                if (b.started || b.destroyed || b.destroyQueued || b.Object.destroyQueued) continue;
                if (!b.IsActiveAndEnabled) continue;  // starts later, when enabled again
                b.started = true;
                Invoke(b, static x => x.OnStart(), nameof(Behaviour.OnStart));
            }
        }
        _startBatch.Clear();
    }

    void TickList(List<Behaviour?> list, int kind)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (b == null || !b.started || b.destroyed || !b.Enabled || !b.enabledCalled) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.OnTick(); break;
                    case 1: b.OnLateTick(); break;
                    default: b.OnPhysicsStep(); break;
                }
            }
            catch (Exception e) { Fault(b, kind switch { 0 => nameof(Behaviour.OnTick), 1 => nameof(Behaviour.OnLateTick), _ => nameof(Behaviour.OnPhysicsStep) }, e); }
        }
    }

    void ResumeRoutines(bool endOfFrame)
    {
        int count = Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.destroyed || !r.Owner.Object.ActiveInHierarchy) { r.Finish(); continue; }
            if (r.IsReady(this, endOfFrame)) r.Advance(this);
        }
        if (!endOfFrame)
        {
            int w = 0;
            for (int i = 0; i < Routines.Count; i++)
                if (Routines[i].IsRunning) Routines[w++] = Routines[i];
                else Routines[i].Owner.routines?.Remove(Routines[i]);
            Routines.RemoveRange(w, Routines.Count - w);
        }
    }

    void ProcessDestroys()
    {
        float now = Time.Time;
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            var (target, due) = _timedDestroys[i];
            if (target.destroyed) { _timedDestroys.RemoveAt(i--); continue; }
            if (now >= due - 1e-6f)
            {
                _timedDestroys.RemoveAt(i--);
                if (!target.destroyQueued) { target.destroyQueued = true; _destroyQueue.Add(target); }
            }
        }
        // Destroy callbacks may queue more destroys; they run in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    void Compact()
    {
        _needsCompaction = false;
        CompactList(_behaviours);
        CompactList(_tickers);
        CompactList(_lateTickers);
        CompactList(_physicsTickers);
        allObjects.RemoveAll(static o => o.destroyed);
        roots.RemoveAll(static o => o.destroyed);
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i]!.registrationIndex = i;
    }

    static void CompactList(List<Behaviour?> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { destroyed: false } b) list[w++] = b;
        list.RemoveRange(w, list.Count - w);
    }
}
