using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace FarmFactory.Engine;

/// <summary>
/// A private solver beside a world's physics, for looking ahead: it holds frozen copies of the world's static
/// and kinematic solid colliders and one projectile, and steps only them. Nothing in the game world moves,
/// wakes or receives a contact callback while it runs. Copies are kept between runs and brought up to date
/// by <see cref="CopyColliders"/>, so repeated previews of a settled scene allocate nothing.
/// Released with its world's physics, or earlier by <see cref="Dispose"/>.
/// </summary>
public sealed class PhysicsSandbox : IDisposable
{
    sealed class Copy
    {
        public Collider Source = null!;
        public int SourceVersion = -1;
        public JBody Body = null!;
        public int Stamp;
    }

    readonly PhysicsWorld _source;
    readonly JWorld _solver;
    readonly Dictionary<Collider, Copy> _copies = new(64);
    readonly List<Copy> _copyList = new(64);
    readonly List<Arbiter> _arbiters = new(8);
    JBody? _projectile;
    SceneObject? _projectileTemplate;
    int _projectileLayer;
    float _drag, _angularDrag;
    int _stamp;
    bool _disposed;

    internal PhysicsSandbox(PhysicsWorld source)
    {
        _source = source;
        _solver = new JWorld();
        _solver.SolveMode = Jitter2.SolveMode.Deterministic;
        _solver.AllowDeactivation = false;
    }

    /// <summary>A new sandbox beside the current world's physics.</summary>
    public static PhysicsSandbox Create() => PhysicsWorld.Of(World.Current).CreateSandbox();

    public bool IsDisposed => _disposed;

    /// <summary>Number of solid colliders copied in.</summary>
    public int CopyCount => _copyList.Count;

    public Vector3 ProjectilePosition => _projectile != null ? J.V(_projectile.Position) : Vector3.Zero;
    public Quaternion ProjectileRotation => _projectile != null ? J.Q(_projectile.Orientation) : Quaternion.Identity;
    public Vector3 ProjectileVelocity => _projectile != null ? J.V(_projectile.Velocity) : Vector3.Zero;

    /// <summary>
    /// Brings the copies in line with the world: every enabled solid collider that is static or on a kinematic
    /// body and collides with the projectile's layer, at its current pose. Dynamic bodies are left out.
    /// </summary>
    public void CopyColliders()
    {
        ThrowIfDisposed();
        _stamp++;
        var list = _source.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Participates || c.IsTrigger) continue;
            var rb = c.AttachedRigidbody;
            if (rb != null && !rb.IsKinematic) continue;
            if (!_source.LayersCollide(c.Object.Layer, _projectileLayer)) continue;
            c.RefreshPose();
            if (c.shape == null) continue;
            if (!_copies.TryGetValue(c, out var copy))
            {
                copy = new Copy { Source = c };
                _copies[c] = copy;
                _copyList.Add(copy);
            }
            if (copy.SourceVersion != c.shapeVersion)
            {
                // The collider's geometry changed (or is new): the copy gets a shape of its own.
                if (copy.Body != null) _solver.Remove(copy.Body);
                copy.Body = _solver.CreateRigidBody();
                copy.Body.MotionType = MotionType.Static;
                copy.Body.AddShape(c.CreateShape(Vector3.Max(c.shapeScale, new Vector3(1e-6f))), MassInertiaUpdateMode.Preserve);
                copy.SourceVersion = c.shapeVersion;
            }
            copy.Body.Position = J.V(c.worldPosition);
            copy.Body.Orientation = J.Q(c.worldRotation);
            ApplyMaterial(copy.Body, c.Material);
            copy.Stamp = _stamp;
        }
        for (int i = _copyList.Count - 1; i >= 0; i--)
        {
            var copy = _copyList[i];
            if (copy.Stamp == _stamp) continue;
            _solver.Remove(copy.Body);
            _copies.Remove(copy.Source);
            _copyList.RemoveAt(i);
        }
    }

    /// <summary>
    /// Makes the projectile from a template: its solid colliders (own and children's, placed as in the template),
    /// and its rigid body's mass, drag and gravity use. The same template keeps the projectile made last time.
    /// </summary>
    public void SetProjectile(SceneObject template)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(template);
        if (_projectile != null && ReferenceEquals(template, _projectileTemplate)) return;
        if (_projectile != null) _solver.Remove(_projectile);
        _projectileTemplate = template;
        _projectileLayer = template.Layer;
        var b = _solver.CreateRigidBody();
        var root = template.Transform;
        var inv = Quaternion.Conjugate(root.Rotation);
        PhysicsMaterial? material = null;
        AddShapes(b, template, root, inv, ref material);
        if (b.Shapes.Count == 0) b.AddShape(new SphereShape(0.05f), MassInertiaUpdateMode.Preserve);
        var rb = template.GetComponent<Rigidbody>();
        float mass = rb?.Mass ?? 1f;
        b.AffectedByGravity = rb?.UseGravity ?? true;
        _drag = rb?.Drag ?? 0f;
        _angularDrag = rb?.AngularDrag ?? 0.05f;
        b.SetMassInertia(mass);
        ApplyMaterial(b, material);
        _projectile = b;
    }

    static void AddShapes(JBody b, SceneObject o, Transform root, Quaternion inv, ref PhysicsMaterial? material)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.IsTrigger || !c.Enabled) continue;
            var t = c.Transform;
            var scale = Vector3.Max(Collider.AbsScale(t), new Vector3(1e-6f));
            var shape = c.CreateShape(scale);
            var pos = Vector3.Transform(t.TransformPoint(c.Center) - root.Position, inv);
            var rot = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Concatenate(c.AxisRotation, t.Rotation), inv));
            RigidBodyShape hosted = pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f
                ? shape : new TransformedShape(shape, J.V(pos), J.M(rot));
            b.AddShape(hosted, MassInertiaUpdateMode.Preserve);
            material ??= c.Material;
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) AddShapes(b, children[i].Object, root, inv, ref material);
    }

    /// <summary>Puts the projectile at a pose with a velocity, forgetting the contacts of its last run.</summary>
    public void Launch(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        ThrowIfDisposed();
        var b = _projectile ?? throw new InvalidOperationException("The sandbox has no projectile; call SetProjectile first");
        _arbiters.Clear();
        foreach (var a in b.Contacts) _arbiters.Add(a);
        for (int i = 0; i < _arbiters.Count; i++) _solver.Remove(_arbiters[i]);
        _arbiters.Clear();
        b.Position = J.V(position);
        b.Orientation = J.Q(rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation));
        b.Velocity = J.V(velocity);
        b.AngularVelocity = J.V(angularVelocity);
        b.SetActivationState(true);
    }

    /// <summary>Advances the sandbox alone by <paramref name="dt"/> seconds under the world's gravity.</summary>
    public void Step(float dt)
    {
        ThrowIfDisposed();
        if (dt <= 0f) return;
        if (_projectile != null)
            _projectile.Damping = (1f - 1f / (1f + _drag * dt), 1f - 1f / (1f + _angularDrag * dt));
        _solver.Gravity = J.V(_source.Gravity);
        _solver.Step(dt, false);
    }

    /// <summary>A point where the projectile touches a copy after the last step, if it does.</summary>
    public bool TryGetContact(out Vector3 point)
    {
        point = default;
        if (_projectile == null) return false;
        foreach (var a in _projectile.Contacts)
        {
            ref var cd = ref a.Handle.Data;
            uint valid = cd.UsageMask & 0xFu;
            if (valid == 0) continue;
            var p1 = J.V(cd.Body1.Data.Position);
            var p2 = J.V(cd.Body2.Data.Position);
            ref var c = ref cd.Contact0;
            if ((valid & 1u) == 0) c = ref (valid & 2u) != 0 ? ref cd.Contact1 : ref (valid & 4u) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            // Halfway between the two surfaces, so a deep first touch still reads as where they meet.
            point = (p1 + J.V(c.RelativePosition1) + p2 + J.V(c.RelativePosition2)) * 0.5f;
            return true;
        }
        return false;
    }

    static void ApplyMaterial(JBody b, PhysicsMaterial? m)
    {
        if (m == null) return;
        b.Friction = Math.Clamp(m.DynamicFriction, 0f, 1f);
        b.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _copies.Clear();
        _copyList.Clear();
        _projectile = null;
        _projectileTemplate = null;
        _source.ForgetSandbox(this);
        _solver.Dispose();
    }
}
