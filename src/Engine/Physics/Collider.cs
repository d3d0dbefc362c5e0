using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FarmFactory.Engine;

/// <summary>
/// A shape that takes part in physics. Without a <see cref="Rigidbody"/> on its object or a parent it is static.
/// Sizes are local and scaled by the transform's lossy scale. Triggers report overlaps but never push.
/// </summary>
public abstract class Collider : Component
{
    bool _enabled = true;
    bool _isTrigger;
    PhysicsMaterial? _material;
    Vector3 _center;

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal int index = -1;          // registration order, never reused
    [NotCloned] internal bool dirtyQueued;        // in the world's dirty list
    [NotCloned] internal bool active;             // object active in hierarchy (tracked through engine hooks)
    // Query/solver geometry: a shape centred on the collider frame, built for the current scale.
    [NotCloned] internal RigidBodyShape? shape;
    [NotCloned] internal Vector3 shapeScale;
    [NotCloned] internal bool geometryDirty = true;
    // Bumped whenever the shape's geometry changes, in place or by a new shape: hosts and copies compare it.
    [NotCloned] internal int shapeVersion;
    // Solver side: the shape handed to the host body (the base shape, or an offset wrapper on a compound body).
    [NotCloned] internal RigidBodyShape? hostedShape;
    /// <summary>The last offset wrapper made for this collider's shape on a body, for re-use.</summary>
    [NotCloned] internal TransformedShape? offsetShape;
    [NotCloned] internal int hostedShapeVersion;
    [NotCloned] internal JBody? host;
    [NotCloned] internal Rigidbody? hostRigidbody;
    [NotCloned] internal bool ownsHost;
    [NotCloned] internal int hostSyncVersion = int.MinValue;
    [NotCloned] internal Rigidbody? attached;     // resolved by the world on structural changes
    // Cached world pose of the collider frame.
    [NotCloned] internal Vector3 worldPosition;
    [NotCloned] internal Quaternion worldRotation = Quaternion.Identity;
    [NotCloned] internal Bounds bounds;
    [NotCloned] internal int poseVersion = int.MinValue;

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; StructureChanged(); }
    }

    /// <summary>Triggers report enter/stay/exit but do not collide. Can be switched at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; StructureChanged(); }
    }

    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; StructureChanged(); }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!IsAttached) return null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var comps = t.Object.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody rb && !rb.destroyed) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public Bounds Bounds { get { RefreshPose(); return bounds; } }

    /// <summary>Enabled, on an active object and registered with physics.</summary>
    internal bool Participates => active && _enabled && !destroyed;

    /// <summary>Nearest point on the collider's surface or inside it (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshPose();
        var local = Vector3.Transform(position - worldPosition, Quaternion.Conjugate(worldRotation));
        var c = ClosestLocal(local);
        return worldPosition + Vector3.Transform(c, worldRotation);
    }

    // ---------- shape definition ----------

    /// <summary>Rotation of the shape's own axes inside the object (capsules along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;
    internal abstract RigidBodyShape CreateShape(Vector3 scale);
    /// <summary>Gives an existing shape of this collider the size for <paramref name="scale"/>; false if it is not one of its kind.</summary>
    internal abstract bool ResizeShape(RigidBodyShape shape, Vector3 scale);
    /// <summary>Half size of the shape's box in its own frame, scaled.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 scale);
    internal abstract Vector3 ClosestLocal(Vector3 p);

    protected void GeometryChanged()
    {
        geometryDirty = true;
        poseVersion = int.MinValue;
        world?.MarkDirty(this);
    }

    void StructureChanged() => world?.MarkDirty(this);

    internal static int ChainVersion(Transform t)
    {
        int v = 0;
        for (var x = t; x != null; x = x.Parent) v += x.Version + 1;
        return v;
    }

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);

    /// <summary>Brings the cached pose (and the shape, after a size or scale change) up to date.</summary>
    internal void RefreshPose()
    {
        if (!IsAttached) return;
        var t = Transform;
        int v = ChainVersion(t);
        if (v == poseVersion && !geometryDirty) return;
        poseVersion = v;
        var scale = AbsScale(t);
        if (geometryDirty || shape == null || scale != shapeScale)
        {
            // A growing or shrinking collider (an impulse ring) keeps its shape object: a new one every step is garbage.
            var size = Vector3.Max(scale, new Vector3(1e-6f));
            if (shape == null || !ResizeShape(shape, size)) shape = CreateShape(size);
            shapeVersion++;
            shapeScale = scale;
            geometryDirty = false;
            world?.MarkDirty(this);  // the solver copy is swapped at the next step
        }
        worldPosition = t.TransformPoint(_center);
        worldRotation = Quaternion.Normalize(Quaternion.Concatenate(AxisRotation, t.Rotation));
        var e = LocalHalfExtents(scale);
        var m = Matrix4x4.CreateFromQuaternion(worldRotation);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        bounds = new Bounds { Center = worldPosition, Extents = we };
    }

    // ---------- engine hooks ----------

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

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);

    internal static Jitter2.LinearMath.JVector BoxSize(Vector3 size, Vector3 s) =>
        new(Positive(size.X * s.X), Positive(size.Y * s.Y), Positive(size.Z * s.Z));

    internal static bool ResizeBox(RigidBodyShape shape, Jitter2.LinearMath.JVector size)
    {
        if (shape is not BoxShape box) return false;
        box.Size = size;
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; GeometryChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 s) => new BoxShape(BoxSize(_size, s));
    internal override bool ResizeShape(RigidBodyShape shape, Vector3 s) => ResizeBox(shape, BoxSize(_size, s));
    internal override Vector3 LocalHalfExtents(Vector3 s) => Vector3.Abs(_size * s) * 0.5f;
    internal override Vector3 ClosestLocal(Vector3 p) { var e = LocalHalfExtents(shapeScale); return Vector3.Clamp(p, -e, e); }
}

/// <summary>A box stand-in for mesh geometry.</summary>
public sealed class MeshCollider : Collider
{
    Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; GeometryChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 s) => new BoxShape(BoxSize(_size, s));
    internal override bool ResizeShape(RigidBodyShape shape, Vector3 s) => ResizeBox(shape, BoxSize(_size, s));
    internal override Vector3 LocalHalfExtents(Vector3 s) => Vector3.Abs(_size * s) * 0.5f;
    internal override Vector3 ClosestLocal(Vector3 p) { var e = LocalHalfExtents(shapeScale); return Vector3.Clamp(p, -e, e); }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; GeometryChanged(); } }

    float ScaledRadius(Vector3 s) => MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    internal override RigidBodyShape CreateShape(Vector3 s) => new SphereShape(Positive(ScaledRadius(s)));
    internal override bool ResizeShape(RigidBodyShape shape, Vector3 s)
    {
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = Positive(ScaledRadius(s));
        return true;
    }
    internal override Vector3 LocalHalfExtents(Vector3 s) => new(ScaledRadius(s));
    internal override Vector3 ClosestLocal(Vector3 p)
    {
        float r = ScaledRadius(shapeScale);
        float d = p.Length();
        return d <= r ? p : p * (r / d);
    }
}

public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; GeometryChanged(); } }
    /// <summary>Total length, caps included.</summary>
    public float Height { get => _height; set { _height = value; GeometryChanged(); } }
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); GeometryChanged(); } }

    // The solver's capsule runs along its local y; turn it onto the chosen axis.
    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    void Dimensions(Vector3 s, out float radius, out float halfSegment)
    {
        float axis, a, b;
        switch (_direction)
        {
            case 0: axis = s.X; a = s.Y; b = s.Z; break;
            case 2: axis = s.Z; a = s.X; b = s.Y; break;
            default: axis = s.Y; a = s.X; b = s.Z; break;
        }
        radius = MathF.Abs(_radius) * MathF.Max(a, b);
        halfSegment = MathF.Max(0f, MathF.Abs(_height) * axis * 0.5f - radius);
    }

    internal override RigidBodyShape CreateShape(Vector3 s)
    {
        Dimensions(s, out var r, out var h);
        return new CapsuleShape(Positive(r), Positive(h * 2f));
    }

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 s)
    {
        if (shape is not CapsuleShape capsule) return false;
        Dimensions(s, out var r, out var h);
        capsule.Radius = Positive(r);
        capsule.Length = Positive(h * 2f);
        return true;
    }

    internal override Vector3 LocalHalfExtents(Vector3 s)
    {
        Dimensions(s, out var r, out var h);
        return new Vector3(r, r + h, r);
    }

    internal override Vector3 ClosestLocal(Vector3 p)
    {
        Dimensions(shapeScale, out var r, out var h);
        var axisPoint = new Vector3(0f, Math.Clamp(p.Y, -h, h), 0f);
        var d = p - axisPoint;
        float len = d.Length();
        return len <= r ? p : axisPoint + d * (r / len);
    }
}
