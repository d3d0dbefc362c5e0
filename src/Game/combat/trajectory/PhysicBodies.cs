using System.Numerics;
using FarmFactory.Engine;

namespace Misc.Trajectory.Physic;

/// <summary>
/// A body that takes part in the physical preview: while it is enabled its rigid body's state is saved before a
/// preview and put back after it, chosen components are switched off during the run, and its reactors ignore the
/// run's collisions.
/// </summary>
public sealed class PhysicCalculatedBody : Behaviour
{
    public sealed class BodyData
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 velocity;
        public Vector3 angularVelocity;
    }

    // The bodies of the world they live in.
    sealed class Registered
    {
        public readonly Dictionary<PhysicCalculatedBody, BodyData> Bodies = new();
    }

    static Dictionary<PhysicCalculatedBody, BodyData>? savedBodies => World.Current.TryGetService<Registered>()?.Bodies;

    public event Action? OnEndSimulate;

    public Behaviour[] _disableBySimulation = [];
    public PhysicReact[] _reactors = [];
    Rigidbody? _rb;
    bool _isSimulate;

    public Rigidbody? Rb => _rb;
    public bool IsSimulate => _isSimulate;

    /// <summary>The bodies registered now, for tests and tools.</summary>
    public static int RegisteredCount => savedBodies?.Count ?? 0;

    protected override void OnCreated() => _rb = GetComponent<Rigidbody>();

    protected override void OnEnabled()
    {
        World.Current.GetService(static _ => new Registered()).Bodies[this] = new BodyData();
    }

    protected override void OnDisabled() => savedBodies?.Remove(this);

    internal static void SaveAll()
    {
        if (savedBodies == null) return;
        foreach (var (body, data) in savedBodies)
        {
            var rb = body._rb;
            if (rb == null || !rb.IsAlive) continue;
            data.position = rb.Position;
            data.rotation = rb.Rotation;
            data.velocity = rb.Velocity;
            data.angularVelocity = rb.AngularVelocity;
        }
    }

    internal static void RestoreAll()
    {
        if (savedBodies == null) return;
        foreach (var (body, data) in savedBodies)
        {
            var rb = body._rb;
            if (rb == null || !rb.IsAlive) continue;
            // Only what differs is written: a write wakes a sleeping body.
            if (rb.Position != data.position) rb.Position = data.position;
            if (rb.Rotation != data.rotation) rb.Rotation = data.rotation;
            if (rb.Velocity != data.velocity) rb.Velocity = data.velocity;
            if (rb.AngularVelocity != data.angularVelocity) rb.AngularVelocity = data.angularVelocity;
        }
    }

    public static void StartSimulation()
    {
        if (savedBodies == null) return;
        foreach (var body in savedBodies.Keys)
        {
            body._isSimulate = true;
            foreach (var c in body._disableBySimulation) if (c != null && c.IsAlive) c.Enabled = false;
            foreach (var r in body._reactors) if (r != null && r.IsAlive) r.IsSimulationEnabled = true;
        }
    }

    public static void EndSimulation()
    {
        if (savedBodies == null) return;
        foreach (var body in savedBodies.Keys)
        {
            body._isSimulate = false;
            foreach (var c in body._disableBySimulation) if (c != null && c.IsAlive) c.Enabled = true;
            foreach (var r in body._reactors) if (r != null && r.IsAlive) r.IsSimulationEnabled = false;
            body.OnEndSimulate?.Invoke();
        }
    }
}

/// <summary>
/// Reacts to real collisions only: while a preview runs, and for the rest of the frame in which it ended,
/// collisions are ignored.
/// </summary>
public class PhysicReact : Behaviour
{
    public bool isSimulationEnabled;
    int _clearedAtFrame = -1;

    public bool IsSimulationEnabled
    {
        get => isSimulationEnabled || _clearedAtFrame == Time.FrameCount;
        set
        {
            if (value) { isSimulationEnabled = true; return; }
            // The flag stays on until this frame has ended, so contacts reported later in it are ignored too.
            isSimulationEnabled = false;
            _clearedAtFrame = Time.FrameCount;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsSimulationEnabled) OnCollisionEnterSave(collision);
    }

    protected virtual void OnCollisionEnterSave(Collision collision) { }
}

/// <summary>A body with a physics-step hook that can also be stepped by hand.</summary>
public abstract class PhysicBodyBase : Behaviour
{
    protected readonly List<Vector3> _collisionPoints = new();
    protected Rigidbody? rb;

    protected override void OnCreated()
    {
        rb = GetComponent<Rigidbody>();
        OnAwake();
    }

    protected virtual void OnAwake() { }
    public abstract Vector3 velocity { get; set; }
    public abstract Vector3 angularVelocity { get; set; }
    protected abstract void PhysicStepInternal(float deltaTime);
    public virtual void OnEnterToWater() { }
    protected virtual void OnCollisionEnter_(Collision collision) { }

    protected override void OnPhysicsStep() => PhysicStepInternal(Time.FixedDeltaTime);

    public void PhysicStep(float deltaTime) => PhysicStepInternal(deltaTime);

    protected override void OnCollisionEnter(Collision collision) => OnCollisionEnter_(collision);
}

/// <summary><see cref="PhysicBodyBase"/> over the object's rigid body.</summary>
public sealed class RigidbodyPhysicBodyWrapper : PhysicBodyBase
{
    public override Vector3 velocity
    {
        get
        {
            if (rb != null) return rb.Velocity;
            Log.Debug("velocity get");
            return Vector3.Zero;
        }
        set
        {
            if (rb != null) rb.Velocity = value;
            else Log.Debug("velocity set");
        }
    }

    public override Vector3 angularVelocity
    {
        get
        {
            if (rb != null) return rb.AngularVelocity;
            Log.Debug("angular velocity get");
            return Vector3.Zero;
        }
        set
        {
            if (rb != null) rb.AngularVelocity = value;
            else Log.Debug("angular velocity set");
        }
    }

    protected override void PhysicStepInternal(float deltaTime) { }
}
