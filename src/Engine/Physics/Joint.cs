using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace FarmFactory.Engine;

/// <summary>A soft angular limit of a joint, in degrees. Bounciness and contact distance are kept for designers.</summary>
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }
}

/// <summary>
/// Joins the <see cref="Rigidbody"/> on its own object to <see cref="ConnectedBody"/> (the world when none).
/// The solver's constraints are made at the first step where both bodies exist, from the poses they have then;
/// they are made again if a body is removed and comes back (its object switched off and on).
/// Anchor and axes are in the joint object's local space.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? _connected;
    Vector3 _anchor;
    Vector3 _axis = Vector3.UnitX;

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal bool active;
    [NotCloned] internal JBody? builtBody, builtConnected;
    [NotCloned] internal readonly List<JConstraint> parts = new(3);
    [NotCloned] internal ulong pairKey;
    [NotCloned] internal Vector3 connectedLocalAnchor;
    bool _enableCollision;

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision { get => _enableCollision; set { _enableCollision = value; Changed(); } }

    public Rigidbody? ConnectedBody { get => _connected; set { _connected = value; Changed(); } }

    /// <summary>Point of the joint, local to this object.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Changed(); } }

    /// <summary>Main axis, local to this object: the twist axis of a character joint, the turning axis of a hinge.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Changed(); } }

    /// <summary>True while the solver holds this joint's constraints.</summary>
    public bool IsBuilt => parts.Count > 0 && builtBody != null;

    /// <summary>The world-space anchor on this joint's body.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>
    /// The anchor as the connected body carries it (where it sat on that body when the joint was made): the
    /// distance to <see cref="WorldAnchor"/> is how far the joint has come apart.
    /// </summary>
    public Vector3 ConnectedWorldAnchor => ConnectedBody is { } cb ? cb.Transform.TransformPoint(connectedLocalAnchor) : connectedLocalAnchor;

    internal Rigidbody? OwnBody
    {
        get
        {
            var comps = Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed) return rb;
            return null;
        }
    }

    internal Vector3 WorldAxis(Vector3 local)
    {
        var a = Vector3.Transform(local, Transform.Rotation);
        return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitX;
    }

    protected void Changed() => world?.MarkDirty(this);

    /// <summary>Makes this kind's constraints between two solver bodies in their current poses.</summary>
    internal abstract void Build(JWorld solver, JBody a, JBody b);

    /// <summary>Pushes changed limits onto live constraints.</summary>
    internal abstract void ApplyLimits();

    // Limbs are light and hit the ground hard: limits are pushed back stiffer than the solver's defaults.
    internal const float LimitBias = 0.4f;
    internal const float LimitSoftness = 0.0001f;

    protected static AngularLimit Degrees(float from, float to)
    {
        if (to < from) (from, to) = (to, from);
        return AngularLimit.FromDegree(from, to);
    }

    internal void Teardown(JWorld solver)
    {
        // A removed body takes its constraints with it; only live ones are removed here.
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].IsValid) solver.Remove(parts[i]);
        parts.Clear();
        builtBody = builtConnected = null;
    }

    internal override void OnEngineActiveChanged(bool isActive)
    {
        if (isActive && world == null) PhysicsWorld.Of(World.Current).Register(this);
        active = isActive;
        world?.MarkDirty(this);
    }

    internal override void OnEngineDestroyed()
    {
        active = false;
        world?.Unregister(this);
    }

    protected static JVector V(Vector3 v) => J.V(v);
}

/// <summary>
/// A ball socket whose main axis may twist between a low and a high limit and swing inside an elliptical cone:
/// <see cref="Swing1Limit"/> about <see cref="SwingAxis"/>, <see cref="Swing2Limit"/> about the axis normal to both.
/// A swing limit of 0 locks that direction (kept a hair open, since the solver needs some room).
/// </summary>
public sealed class CharacterJoint : Joint
{
    const float MinSwing = 0.5f;
    Vector3 _swingAxis = Vector3.UnitY;
    SoftJointLimit _lowTwist = new(-20f), _highTwist = new(70f), _swing1 = new(40f), _swing2 = new(40f);

    [NotCloned] BallSocket? _socket;
    [NotCloned] TwistAngle? _twist;
    [NotCloned] EllipticalConeLimit? _cone;

    public Vector3 SwingAxis { get => _swingAxis; set { _swingAxis = value; Changed(); } }
    public SoftJointLimit LowTwistLimit { get => _lowTwist; set { _lowTwist = value; ApplyLimits(); } }
    public SoftJointLimit HighTwistLimit { get => _highTwist; set { _highTwist = value; ApplyLimits(); } }
    public SoftJointLimit Swing1Limit { get => _swing1; set { _swing1 = value; ApplyLimits(); } }
    public SoftJointLimit Swing2Limit { get => _swing2; set { _swing2 = value; ApplyLimits(); } }

    /// <summary>Current twist about the main axis, degrees, from the pose the joint was made in.</summary>
    public float TwistAngle => _twist is { IsValid: true } t ? (float)t.Angle * (180f / MathF.PI) : 0f;

    /// <summary>Current tilt of the main axis away from the cone's, degrees.</summary>
    public float SwingAngle
    {
        get
        {
            if (_cone is not { IsValid: true } c) return 0f;
            c.GetSwing(out var s1, out var s2);
            return MathF.Sqrt((float)s1 * (float)s1 + (float)s2 * (float)s2) * (180f / MathF.PI);
        }
    }

    static AngularLimit Cone(float deg) => AngularLimit.FromDegree(0f, Math.Clamp(MathF.Abs(deg), MinSwing, 179f));

    internal override void Build(JWorld solver, JBody a, JBody b)
    {
        var axis = WorldAxis(Axis);
        var swing = WorldAxis(SwingAxis);
        // The cone's reference direction must lie across the main axis.
        var across = swing - Vector3.Dot(swing, axis) * axis;
        if (across.LengthSquared() < 1e-6f) across = Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        across = Vector3.Normalize(across);
        _socket = solver.CreateConstraint<BallSocket>(a, b);
        _socket.Initialize(V(WorldAnchor));
        _twist = solver.CreateConstraint<TwistAngle>(a, b);
        _twist.Initialize(V(axis), V(axis), Degrees(_lowTwist.Limit, _highTwist.Limit));
        _cone = solver.CreateConstraint<EllipticalConeLimit>(a, b);
        // Tilting along the swing axis is a turn about the axis across it: swing 2; the other way, swing 1.
        _cone.Initialize(V(axis), V(axis), V(across), Cone(_swing2.Limit), Cone(_swing1.Limit));
        _twist.Bias = LimitBias; _twist.Softness = LimitSoftness;
        _cone.Bias = LimitBias; _cone.Softness = LimitSoftness;
        parts.Add(_socket);
        parts.Add(_twist);
        parts.Add(_cone);
    }

    internal override void ApplyLimits()
    {
        if (_twist is { IsValid: true }) _twist.Limit = Degrees(_lowTwist.Limit, _highTwist.Limit);
        if (_cone is { IsValid: true }) _cone.SetLimits(Cone(_swing2.Limit), Cone(_swing1.Limit));
    }
}

/// <summary>A ball socket that turns only about <see cref="Joint.Axis"/>, between <see cref="Min"/> and <see cref="Max"/> degrees.</summary>
public sealed class HingeJoint : Joint
{
    float _min = -90f, _max = 90f;
    bool _useLimits = true;

    [NotCloned] BallSocket? _socket;
    [NotCloned] HingeAngle? _hinge;

    public float Min { get => _min; set { _min = value; ApplyLimits(); } }
    public float Max { get => _max; set { _max = value; ApplyLimits(); } }
    public bool UseLimits { get => _useLimits; set { _useLimits = value; ApplyLimits(); } }

    /// <summary>Current angle about the axis, degrees, from the pose the joint was made in.</summary>
    public float Angle => _hinge is { IsValid: true } h ? (float)h.Angle * (180f / MathF.PI) : 0f;

    AngularLimit Limit => _useLimits ? Degrees(_min, _max) : AngularLimit.Full;

    internal override void Build(JWorld solver, JBody a, JBody b)
    {
        _socket = solver.CreateConstraint<BallSocket>(a, b);
        _socket.Initialize(V(WorldAnchor));
        _hinge = solver.CreateConstraint<HingeAngle>(a, b);
        _hinge.Initialize(V(WorldAxis(Axis)), Limit);
        _hinge.LimitBias = LimitBias; _hinge.LimitSoftness = LimitSoftness;
        parts.Add(_socket);
        parts.Add(_hinge);
    }

    internal override void ApplyLimits()
    {
        if (_hinge is { IsValid: true }) _hinge.Limit = Limit;
    }
}
