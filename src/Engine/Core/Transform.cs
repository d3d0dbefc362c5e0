using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale under an optional parent, with ordered children.
/// World values are computed through the parent chain on read, so they are never stale.
/// Euler angles are degrees, read out in [0, 360) (see <see cref="Rotations.ToEuler"/>).
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> children = new();

    /// <summary>Bumped on every change to this transform; physics uses it to spot teleports of kinematic bodies.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Version++; } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Version++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Version++; } }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); Version++; }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Concatenate(q, Quaternion.Inverse(_parent.Rotation)));
            Version++;
        }
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.FromEuler(value); }

    /// <summary>Product of the local scales up the chain (ignores skew from rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>Setting a zero direction keeps the current rotation, like <see cref="LookAt(Vector3)"/>.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set { if (value.LengthSquared() >= 1e-12f) Rotation = Rotations.LookRotation(value, Vector3.UnitY); }
    }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => TransformPoint(local) - TransformPoint(Vector3.Zero);

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // World lengths of the unit axes of a frame turned by `turn` inside t.
    static Vector3 AxisLengths(Transform t, Quaternion turn) => new(
        t.TransformVector(Vector3.Transform(Vector3.UnitX, turn)).Length(),
        t.TransformVector(Vector3.Transform(Vector3.UnitY, turn)).Length(),
        t.TransformVector(Vector3.Transform(Vector3.UnitZ, turn)).Length());

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns forward towards the point. A zero direction keeps the current rotation.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        Rotation = worldSpace ? Quaternion.Concatenate(Rotation, q) : Quaternion.Concatenate(q, Rotation);
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.</summary>
    // Not a lambda: capturing the parent would allocate a closure on every SetParent call.
    static void SetScene(SceneObject o, Scene? scene)
    {
        o.scene = scene;
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].Object, scene);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}");
        if (parent != null && parent.Object.IsTemplate != Object.IsTemplate)
            throw new InvalidOperationException("Templates and scene objects cannot be parented to each other");

        var obj = Object;
        bool wasActive = obj.ActiveInHierarchy;
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        Vector3 worldAxes = worldPositionStays ? AxisLengths(this, Quaternion.Identity) : default;

        var oldParent = _parent;
        oldParent?.children.Remove(this);
        _parent = parent;
        parent?.children.Add(this);
        if (!obj.IsTemplate && (oldParent == null) != (parent == null))
        {
            // The world's root list holds parentless objects only: scene unloads and root listings walk it.
            var roots = World.Current.roots;
            if (parent == null) roots.Add(obj); else roots.Remove(obj);
        }

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // A rotated child sees the parent's scale along its own axes, not the parent's.
            var along = parent == null ? Vector3.One : AxisLengths(parent, _localRotation);
            _localScale = new Vector3(
                MathF.CopySign(Div(worldAxes.X, along.X), Div(scale.X, ps.X)),
                MathF.CopySign(Div(worldAxes.Y, along.Y), Div(scale.Y, ps.Y)),
                MathF.CopySign(Div(worldAxes.Z, along.Z), Div(scale.Z, ps.Z)));
        }
        Version++;
        if (!obj.IsTemplate)
        {
            if (parent != null && parent.Object.scene != obj.scene) SetScene(obj, parent.Object.scene);
            bool nowActive = obj.ActiveInHierarchy;
            if (wasActive != nowActive) World.Current.OnHierarchyActiveChanged(obj, nowActive);
        }
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? World.Current.RootIndexOf(Object);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child with that name, or a slash-separated path of names.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                t = t?.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in children)
            if (c.Object.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    internal void DetachFromParentSilently()
    {
        _parent?.children.Remove(this);
        _parent = null;
    }
}
