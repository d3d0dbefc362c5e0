using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace FarmFactory.Engine;

/// <summary>
/// The physics of one <see cref="World"/>: owns the solver, keeps it in sync with transforms each fixed step
/// and sends trigger and collision callbacks afterwards. Reach it through <see cref="Physics"/>.
/// </summary>
public sealed class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
{
    readonly World _world;
    readonly JWorld _solver;
    internal readonly List<Collider> colliders = new(256);     // registration order
    internal readonly List<Rigidbody> bodies = new(128);
    readonly List<Collider> _dirty = new(32);
    readonly List<Rigidbody> _dirtyBodies = new(16);
    internal readonly List<Joint> joints = new(16);
    readonly List<PhysicsSandbox> _sandboxes = new(2);
    readonly Dictionary<ulong, int> _jointedPairs = new(16);   // bodies a joint holds together do not collide
    readonly List<Joint> _dirtyJoints = new(16);
    readonly Dictionary<ulong, Collider> _byShape = new(256);
    readonly uint[] _ignoreMatrix = new uint[Layers.Count];
    readonly ContactTracker _contacts;
    int _nextIndex;
    bool _stepping;
    bool _disposed;

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool AutoSimulation = true;

    /// <summary>Solver passes per step (1 = none). Jointed bodies such as ragdolls hold their limits through hard
    /// landings much better with 2–3, at about that factor of the solver's time.</summary>
    public int SubstepCount
    {
        get => _solver.SubstepCount;
        set => _solver.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Number of steps simulated so far (automatic and manual).</summary>
    public int StepCount { get; private set; }

    internal static PhysicsWorld Of(World w) => w.GetService(static x => new PhysicsWorld(x));

    public PhysicsWorld(World world)
    {
        _world = world;
        _solver = new JWorld();
        _solver.BroadPhaseFilter = this;
        _solver.NarrowPhaseFilter = this;
        _solver.AllowDeactivation = true;
        // The regular solver takes contacts in the order of a hash set seeded per process, so the same
        // seeded run would end differently each time.
        _solver.SolveMode = Jitter2.SolveMode.Deterministic;
        _contacts = new ContactTracker(this);
        world.AddSystem(FramePhase.FixedStep, FixedStep);
    }

    internal JWorld Solver => _solver;

    /// <summary>True once the world that owns it has been disposed; the solver's memory is released.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Releases the solver's unmanaged buffers. Called by <see cref="World.Dispose"/>.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.RemoveSystem(FramePhase.FixedStep, FixedStep);
        for (int i = _sandboxes.Count - 1; i >= 0; i--) _sandboxes[i].Dispose();
        // The components outlive the solver only as garbage; cut their links so nothing touches freed bodies.
        foreach (var c in colliders) { c.host = null; c.hostedShape = null; c.hostRigidbody = null; c.world = null; }
        foreach (var rb in bodies) { rb.body = null; rb.hosted.Clear(); rb.world = null; }
        foreach (var j in joints) { j.parts.Clear(); j.builtBody = j.builtConnected = null; j.world = null; }
        joints.Clear();
        _dirtyJoints.Clear();
        _jointedPairs.Clear();
        colliders.Clear();
        bodies.Clear();
        _dirty.Clear();
        _dirtyBodies.Clear();
        _byShape.Clear();
        _solver.Dispose();
    }

    void FixedStep()
    {
        if (AutoSimulation) Step(_world.Time.FixedDeltaTime);
    }

    /// <summary>A private solver for look-ahead runs over copies of this world's colliders; disposed with this world.</summary>
    public PhysicsSandbox CreateSandbox()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var s = new PhysicsSandbox(this);
        _sandboxes.Add(s);
        return s;
    }

    internal void ForgetSandbox(PhysicsSandbox s) => _sandboxes.Remove(s);

    // ---------- registration ----------

    internal void Register(Collider c)
    {
        c.world = this;
        c.index = _nextIndex++;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        Detach(c);
        colliders.Remove(c);
        // A queued entry stays in the dirty list; the rebuild skips colliders that left this world.
        c.world = null;
    }

    internal void Register(Rigidbody rb)
    {
        rb.world = this;
        rb.index = _nextIndex++;
        bodies.Add(rb);
        MarkDirty(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        RemoveBody(rb, park: false);
        if (rb.parked != null) { _solver.Remove(rb.parked); rb.parked = null; }
        bodies.Remove(rb);
        rb.world = null;
    }

    internal void Register(Joint j)
    {
        j.world = this;
        joints.Add(j);
        MarkDirty(j);
    }

    internal void Unregister(Joint j)
    {
        Teardown(j);
        joints.Remove(j);
        _dirtyJoints.Remove(j);
        j.world = null;
    }

    /// <summary>The joint's settings or activity changed: the next step makes its constraints again.</summary>
    internal void MarkDirty(Joint j)
    {
        if (!_dirtyJoints.Contains(j)) _dirtyJoints.Add(j);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirtyQueued) return;
        c.dirtyQueued = true;
        _dirty.Add(c);
    }

    /// <summary>The body was added, switched on or off: the next step makes or removes its solver body.</summary>
    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.structureQueued) return;
        rb.structureQueued = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>Re-attaches the colliders a body hosts (a motion-type change), leaving every other collider alone.</summary>
    internal void MarkHostedDirty(Rigidbody rb)
    {
        for (int i = 0; i < rb.hosted.Count; i++) MarkDirty(rb.hosted[i]);
    }

    // ---------- structure ----------

    /// <summary>Makes the solver's bodies and shapes match the components after adds, removes and switches.</summary>
    void Rebuild()
    {
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            rb.structureQueued = false;
            if (rb.world != this) continue;
            bool want = rb.active && !rb.destroyed;
            if (!want && rb.body != null) RemoveBody(rb, park: !rb.destroyed);
            // Switched off before its first step (a pooled copy made ahead): its body and its colliders' offset
            // wrappers are made now, the body parked, so the first time it is switched on makes nothing.
            else if (!want && rb.body == null && rb.parked == null && !rb.destroyed)
            {
                rb.parked = ParkedBody(_solver.CreateRigidBody());
                PrepareOffsets(rb, rb.Object);
            }
            else if (want && rb.body == null)
            {
                // A body switched off and on again (a pooled object) takes its old solver body back: no new one each time.
                var b = rb.parked ?? _solver.CreateRigidBody();
                rb.parked = null;
                rb.InitBody(b);
                // Colliders below it may move from a parent's body or a static host onto this one.
                MarkSubtreeDirty(rb.Object);
            }
        }
        _dirtyBodies.Clear();
        if (_dirty.Count == 0) { RebuildJoints(); return; }
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.dirtyQueued = false;
            if (c.destroyed || c.world != this) continue;
            c.RefreshPose();
            c.attached = c.Participates ? ResolveBody(c) : null;
            Detach(c);
            if (c.Participates && !c.IsTrigger) Attach(c);
        }
        _dirty.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null || !rb.massDirty) continue;
            rb.massDirty = false;
            if (!rb.IsKinematic) rb.body.SetMassInertia(rb.Mass);
        }
        RebuildJoints();
    }

    void RebuildJoints()
    {
        for (int i = 0; i < _dirtyJoints.Count; i++) Teardown(_dirtyJoints[i]);
        _dirtyJoints.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var own = j.active && !j.destroyed ? j.OwnBody?.body : null;
            var connected = j.ConnectedBody is { } cb && !cb.destroyed ? cb.body : _solver.NullBody;
            if (own == null || connected == null || own == connected)
            {
                if (j.parts.Count > 0) Teardown(j);
                continue;
            }
            if (j.builtBody == own && j.builtConnected == connected) continue;
            // A body made again (switched off and on) lost its constraints with the old one.
            Teardown(j);
            var anchor = j.WorldAnchor;
            j.connectedLocalAnchor = j.ConnectedBody is { } holder ? holder.Transform.InverseTransformPoint(anchor) : anchor;
            j.Build(_solver, connected, own);
            j.builtBody = own;
            j.builtConnected = connected;
            if (!j.EnableCollision && j.ConnectedBody is { } other)
            {
                j.pairKey = PairKey(j.OwnBody!, other);
                _jointedPairs[j.pairKey] = _jointedPairs.GetValueOrDefault(j.pairKey) + 1;
            }
        }
    }

    void Teardown(Joint j)
    {
        if (j.pairKey != 0 && _jointedPairs.TryGetValue(j.pairKey, out int n))
        {
            if (n <= 1) _jointedPairs.Remove(j.pairKey); else _jointedPairs[j.pairKey] = n - 1;
        }
        j.pairKey = 0;
        j.Teardown(_solver);
    }

    static ulong PairKey(Rigidbody a, Rigidbody b)
    {
        uint x = (uint)(a.index + 1), y = (uint)(b.index + 1);
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    static Rigidbody? ResolveBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed && rb.body != null) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        var shape = c.shape!;
        var rb = c.attached;
        var mat = c.Material;
        if (rb != null)
        {
            var rel = RelativePose(c, rb, out var relRot);
            RigidBodyShape hosted = rel.LengthSquared() < 1e-12f && IsIdentity(relRot) ? shape : OffsetShape(c, shape, rel, relRot);
            rb.body!.AddShape(hosted, MassInertiaUpdateMode.Preserve);
            rb.hosted.Add(c);
            rb.massDirty = true;
            c.host = rb.body;
            c.hostRigidbody = rb;
            c.hostedShape = hosted;
            c.ownsHost = false;
            c.hostSyncVersion = RelativeVersion(c.Transform, rb.Transform);
            if (mat != null && rb.hosted.Count == 1) ApplyMaterial(rb.body, mat);
        }
        else
        {
            var b = _solver.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Tag = c;
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.Position = J.V(c.worldPosition);
            b.Orientation = J.Q(c.worldRotation);
            if (mat != null) ApplyMaterial(b, mat);
            c.host = b;
            c.hostedShape = shape;
            c.ownsHost = true;
            c.hostSyncVersion = c.poseVersion;
        }
        c.hostedShapeVersion = c.shapeVersion;
        _byShape[c.hostedShape.ShapeId] = c;
    }

    void PrepareOffsets(Rigidbody rb, SceneObject o)
    {
        var comps = o.components;
        // A body of its own further down hosts the colliders below it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody other && other != rb) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { IsTrigger: false } c || c.world != this) continue;
            c.RefreshPose();
            if (c.shape == null) continue;
            var rel = RelativePose(c, rb, out var relRot);
            if (rel.LengthSquared() >= 1e-12f || !IsIdentity(relRot)) OffsetShape(c, c.shape, rel, relRot);
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) PrepareOffsets(rb, children[i].Object);
    }

    // The offset wrapper is kept with its collider: a pooled object re-attached where it was makes no new one.
    static TransformedShape OffsetShape(Collider c, RigidBodyShape shape, Vector3 rel, Quaternion relRot)
    {
        var translation = J.V(rel);
        var rotation = J.M(relRot);
        if (c.offsetShape is { } kept && kept.OriginalShape == shape && kept.RigidBody == null)
        {
            kept.Translation = translation;
            kept.Transformation = rotation;
            return kept;
        }
        return c.offsetShape = new TransformedShape(shape, translation, rotation);
    }

    static void ApplyMaterial(JBody b, PhysicsMaterial m)
    {
        b.Friction = Math.Clamp(m.DynamicFriction, 0f, 1f);
        b.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    void Detach(Collider c)
    {
        if (c.host == null) return;
        _byShape.Remove(c.hostedShape!.ShapeId);
        if (c.ownsHost) _solver.Remove(c.host);
        else if (c.hostRigidbody is { } rb)
        {
            if (rb.body == c.host) { c.host.RemoveShape(c.hostedShape, MassInertiaUpdateMode.Preserve); rb.massDirty = true; }
            rb.hosted.Remove(c);
        }
        c.host = null;
        c.hostedShape = null;
        c.hostRigidbody = null;
        c.ownsHost = false;
    }

    void RemoveBody(Rigidbody rb, bool park)
    {
        if (rb.body == null) return;
        // Its colliders (triggers too, which only point at it) fall back to a parent's body or a static host
        // at the next rebuild.
        for (int i = rb.hosted.Count - 1; i >= 0; i--) Detach(rb.hosted[i]);
        if (rb.IsAttached) MarkSubtreeDirty(rb.Object);
        if (park) rb.parked = ParkedBody(rb.body);
        else _solver.Remove(rb.body);
        rb.body = null;
    }

    // Without shapes and static it meets nothing and costs the solver next to nothing.
    static JBody ParkedBody(JBody b)
    {
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.MotionType = MotionType.Static;
        return b;
    }

    void MarkSubtreeDirty(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { world: not null } c && c.world == this) MarkDirty(c);
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) MarkSubtreeDirty(children[i].Object);
    }

    static Vector3 RelativePose(Collider c, Rigidbody rb, out Quaternion relRot)
    {
        var bt = rb.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        relRot = Quaternion.Normalize(Quaternion.Concatenate(c.worldRotation, inv));
        return Vector3.Transform(c.worldPosition - bt.Position, inv);
    }

    static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    /// <summary>Versions of the transforms from the collider up to (not including) its body's transform.</summary>
    static int RelativeVersion(Transform t, Transform stop)
    {
        int v = 0;
        for (var x = t; x != null && x != stop; x = x.Parent) v += x.Version + 1;
        return v;
    }

    // ---------- stepping ----------

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds, then sends contact callbacks.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f || _disposed) return;
        if (_stepping) { Log.Warning("Physics step requested from inside a contact callback; ignored"); return; }
        _stepping = true;
        try
        {
            Rebuild();
            PushTransforms(dt);
            _solver.Gravity = J.V(Gravity);
            _solver.Step(dt, false);
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].body != null) bodies[i].PostStep();
            StepCount++;
            _contacts.Update();
        }
        finally { _stepping = false; }
    }

    void PushTransforms(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].body != null) bodies[i].PreStep(dt);
        bool restructure = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.host == null) continue;
            if (c.ownsHost)
            {
                // A static collider moved (or reparented) by code.
                int v = Collider.ChainVersion(c.Transform);
                if (v == c.hostSyncVersion) continue;
                c.RefreshPose();
                if (c.shapeVersion != c.hostedShapeVersion || ResolveBody(c) != null) { MarkDirty(c); restructure = true; continue; }
                c.host.Position = J.V(c.worldPosition);
                c.host.Orientation = J.Q(c.worldRotation);
                c.hostSyncVersion = v;
            }
            else
            {
                var rb = c.hostRigidbody!;
                int v = RelativeVersion(c.Transform, rb.Transform);
                if (v == c.hostSyncVersion) continue;
                // A child collider moved inside its body: rebuild its offset.
                c.RefreshPose();
                MarkDirty(c);
                restructure = true;
            }
        }
        if (restructure) Rebuild();
    }

    // ---------- filters (layer matrix) ----------

    internal bool LayersCollide(int a, int b) => (_ignoreMatrix[a & 31] & (1u << (b & 31))) == 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) throw new ArgumentOutOfRangeException(ignore ? nameof(a) : nameof(b));
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    bool ShapesCollide(ulong a, ulong b)
    {
        if (!_byShape.TryGetValue(a, out var ca) || !_byShape.TryGetValue(b, out var cb)) return true;
        if (_jointedPairs.Count > 0 && ca.hostRigidbody is { } ra && cb.hostRigidbody is { } rb && _jointedPairs.ContainsKey(PairKey(ra, rb))) return false;
        return LayersCollide(ca.Object.Layer, cb.Object.Layer);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        return ShapesCollide(sa.ShapeId, sb.ShapeId);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        => ShapesCollide(shapeA.ShapeId, shapeB.ShapeId);

    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;
}
