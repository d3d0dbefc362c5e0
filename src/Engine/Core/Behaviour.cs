using System.Collections;

namespace FarmFactory.Engine;

/// <summary>
/// A component with lifecycle callbacks. Order (see docs/architecture.md):
/// created → enabled → start (once, deferred to the next start pass) → physics step / tick / late tick each frame
/// → disabled → destroyed. Created and enabled run synchronously inside instantiate / add component
/// when the object is active, otherwise at its first activation.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool _enabled = true;
    internal bool created;
    internal bool started;
    internal bool enabledCalled;     // OnEnabled ran and OnDisabled has not yet
    internal bool startQueued;
    internal List<Routine>? routines;
    internal int registrationIndex = -1;
    internal bool overridesTick, overridesLateTick, overridesPhysicsStep;
    internal bool faulted;           // a callback threw and was reported; cleared when code enables it again

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) faulted = false;
            if (destroyed || !IsAttached || Object.IsTemplate) return;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    internal void DisableAfterFault() => Enabled = false;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !destroyed && Object.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnTick() { }
    protected internal virtual void OnLateTick() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a routine owned by this component. Its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (destroyed || !Object.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {this} is inactive or destroyed");
            r.Finish();
            return r;
        }
        (routines ??= new List<Routine>()).Add(r);
        World.Current.Routines.Add(r);
        r.Advance(World.Current);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.Finish();
        routines.Clear();
    }

    public SceneObject Instantiate(SceneObject template) => World.Current.Instantiate(template);
    public T Instantiate<T>(T template) where T : Component => World.Current.Instantiate(template);
}
