using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FarmFactory.Engine;

/// <summary>
/// Puts an object (and the colliders on it and its children) under simulation. Kinematic bodies are moved by
/// code (<see cref="MovePosition"/> or writing the transform) and push dynamic bodies without being pushed back.
/// </summary>
public sealed class Rigidbody : Component
{
    bool _isKinematic;
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _continuous;
    RigidbodyConstraints _constraints;
    Vector3 _velocity, _angularVelocity;   // kept while there is no solver body

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal int index = -1;
    [NotCloned] internal bool active;
    [NotCloned] internal bool structureQueued;    // in the world's list of bodies to make or remove
    [NotCloned] internal JBody? body;
    /// <summary>The solver body kept, without shapes, while the component is switched off, to be used again when it comes back.</summary>
    [NotCloned] internal JBody? parked;
    [NotCloned] internal readonly List<Collider> hosted = new(2);
    [NotCloned] internal int syncedVersion = int.MinValue;
    [NotCloned] internal bool massDirty;
    [NotCloned] internal Vector3 force, torque;        // accumulated until the next step
    [NotCloned] internal bool hasMoveTarget, hasRotateTarget;
    [NotCloned] internal Vector3 moveTarget;
    [NotCloned] internal Quaternion rotateTarget = Quaternion.Identity;

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; ApplyMotionType(); }
    }

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-5f); if (body != null && !_isKinematic) body.SetMassInertia(_mass); }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>Sweeps the body between steps so a fast one cannot pass through thin colliders in one step.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (body != null) body.EnableCcd = value; }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (body != null) body.AllowedMotion = ToAxes(value); }
    }

    public Vector3 Velocity
    {
        get => body != null ? J.V(body.Velocity) : _velocity;
        set { _velocity = value; if (body != null) { body.Velocity = J.V(value); if (value != Vector3.Zero) Wake(); } }
    }

    /// <summary>Radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? J.V(body.AngularVelocity) : _angularVelocity;
        set { _angularVelocity = value; if (body != null) { body.AngularVelocity = J.V(value); if (value != Vector3.Zero) Wake(); } }
    }

    /// <summary>The body's position (the transform's until the body is simulated). Setting teleports.</summary>
    public Vector3 Position
    {
        get => body != null ? J.V(body.Position) : Transform.Position;
        set
        {
            Transform.Position = value;
            if (body != null) { body.Position = J.V(value); Wake(); syncedVersion = Collider.ChainVersion(Transform); }
        }
    }

    public Quaternion Rotation
    {
        get => body != null ? J.Q(body.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (body != null) { body.Orientation = J.Q(Transform.Rotation); Wake(); syncedVersion = Collider.ChainVersion(Transform); }
        }
    }

    public bool IsSleeping => body != null && !_isKinematic && !body.IsActive;

    public void WakeUp() => Wake();

    public void Sleep() { if (body != null && !_isKinematic) body.SetActivationState(false); }

    /// <summary>Kinematic bodies travel there during the next step (pushing what is in the way); dynamic ones teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && body != null) { hasMoveTarget = true; moveTarget = position; Wake(); }
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && body != null) { hasRotateTarget = true; rotateTarget = Quaternion.Normalize(rotation); Wake(); }
        else Rotation = rotation;
    }

    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: force += value; break;
            case ForceMode.Acceleration: force += value * _mass; break;
            case ForceMode.Impulse: Velocity += value / _mass; break;
            case ForceMode.VelocityChange: Velocity += value; break;
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torque += value; break;
            case ForceMode.Acceleration: AngularVelocityDelta(value, accelerate: true); break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(value); break;
            case ForceMode.VelocityChange: AngularVelocity += value; break;
        }
        Wake();
    }

    [NotCloned] Vector3 _angularAcceleration;
    void AngularVelocityDelta(Vector3 v, bool accelerate) { if (accelerate) _angularAcceleration += v; }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>. Strength falls off linearly with the distance to the
    /// body's centre and is zero at and beyond <paramref name="radius"/>. A positive upwards modifier lifts the
    /// push by moving the explosion point down.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = Position;
        float distance = Vector3.Distance(center, position);
        if (radius <= 0f || distance >= radius) return;
        var origin = position - new Vector3(0f, upwardsModifier, 0f);
        var dir = center - origin;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * (1f - distance / radius)), mode);
    }

    public void AddForceAtPosition(Vector3 value, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(value, mode);
        AddTorque(Vector3.Cross(position - Position, value), mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    // ---------- engine side ----------

    internal void Wake() { if (body != null && !_isKinematic) body.SetActivationState(true); }

    Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (body == null) return v / _mass;
        var jv = J.V(v);
        var inv = body.InverseInertia;
        return J.V(Jitter2.LinearMath.JVector.Transform(jv, inv));
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    void ApplyMotionType()
    {
        if (body == null) return;
        if (_isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = default; body.AngularVelocity = default;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(_mass);
            body.SetActivationState(true);
        }
        hasMoveTarget = hasRotateTarget = false;
        world?.MarkHostedDirty(this);
    }

    /// <summary>Called by the world when the solver body is made: copies the designer values over.</summary>
    internal void InitBody(JBody b)
    {
        body = b;
        b.Tag = this;
        var t = Transform;
        b.Position = J.V(t.Position);
        b.Orientation = J.Q(t.Rotation);
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToAxes(_constraints);
        b.EnableCcd = _continuous;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!_isKinematic) b.SetMassInertia(_mass);
        b.Velocity = J.V(_velocity);
        b.AngularVelocity = J.V(_angularVelocity);
        syncedVersion = Collider.ChainVersion(t);
    }

    /// <summary>Forces, drag and kinematic targets, just before the solver runs.</summary>
    internal void PreStep(float dt)
    {
        var b = body!;
        var t = Transform;
        int v = Collider.ChainVersion(t);
        if (v != syncedVersion)
        {
            // Written from outside (a teleport or a kinematic body moved through its transform).
            b.Position = J.V(t.Position);
            b.Orientation = J.Q(t.Rotation);
            syncedVersion = v;
            Wake();
        }
        if (_isKinematic)
        {
            if (hasMoveTarget) b.Velocity = J.V((moveTarget - J.V(b.Position)) / dt);
            if (hasRotateTarget)
            {
                var q = J.Q(b.Orientation);
                var delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Conjugate(q), rotateTarget));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                b.AngularVelocity = axis.LengthSquared() > 1e-12f ? J.V(Vector3.Normalize(axis) * (angle / dt)) : default;
            }
            return;
        }
        if (force != Vector3.Zero) { b.Velocity = J.V(J.V(b.Velocity) + force / _mass * dt); force = Vector3.Zero; }
        if (torque != Vector3.Zero) { b.AngularVelocity = J.V(J.V(b.AngularVelocity) + ApplyInverseInertia(torque) * dt); torque = Vector3.Zero; }
        if (_angularAcceleration != Vector3.Zero) { b.AngularVelocity = J.V(J.V(b.AngularVelocity) + _angularAcceleration * dt); _angularAcceleration = Vector3.Zero; }
        // Drag as exponential-ish decay per second, turned into the solver's per-step factor.
        b.Damping = (1f - 1f / (1f + _drag * dt), 1f - 1f / (1f + _angularDrag * dt));
    }

    /// <summary>Writes the simulated pose back to the transform.</summary>
    internal void PostStep()
    {
        var b = body!;
        var t = Transform;
        if (_isKinematic)
        {
            if (hasMoveTarget) { b.Position = J.V(moveTarget); b.Velocity = default; hasMoveTarget = false; }
            if (hasRotateTarget) { b.Orientation = J.Q(rotateTarget); b.AngularVelocity = default; hasRotateTarget = false; }
        }
        else if (!b.IsActive) return;
        var p = J.V(b.Position);
        var q = J.Q(b.Orientation);
        if (t.Position != p) t.Position = p;
        if (t.Rotation != q) t.Rotation = q;
        syncedVersion = Collider.ChainVersion(t);
    }

    internal override void OnEngineActiveChanged(bool isActive)
    {
        if (isActive && world == null) PhysicsWorld.Of(World.Current).Register(this);
        if (!isActive && body != null) { _velocity = J.V(body.Velocity); _angularVelocity = J.V(body.AngularVelocity); }
        active = isActive;
        world?.MarkDirty(this);
    }

    internal override void OnEngineDestroyed()
    {
        active = false;
        world?.Unregister(this);
    }
}
