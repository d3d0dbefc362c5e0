using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>Surface response of a collider. Shared between colliders (and between a template and its copies).</summary>
public sealed class PhysicsMaterial : IShared
{
    public string Name = "Material";
    public float DynamicFriction = 0.6f;
    public float StaticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = keeps all its speed.</summary>
    public float Bounciness;
}

public enum ForceMode
{
    /// <summary>Newtons, applied over the next step (mass matters).</summary>
    Force,
    /// <summary>Like <see cref="Force"/> but ignores mass.</summary>
    Acceleration,
    /// <summary>Instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>Instant change of velocity (ignores mass).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    Collide,
    Ignore,
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public override readonly string ToString() => $"Hit({Collider}, at {Point}, distance {Distance})";
}

public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal;
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>
/// What a collision callback receives, seen from the receiving side. The engine reuses one instance per touching
/// pair and side, so copy what you need instead of keeping the object.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contacts = new ContactPoint[4];
    internal int contactCount;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of the other side relative to this side.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount => contactCount;
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }
    /// <summary>A fresh copy of the contact points.</summary>
    public ContactPoint[] Contacts => contacts.AsSpan(0, contactCount).ToArray();
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, contactCount);
        Array.Copy(contacts, buffer, n);
        return n;
    }
    public Vector3 Point => contactCount > 0 ? contacts[0].Point : Collider.Transform.Position;
    public Vector3 Normal => contactCount > 0 ? contacts[0].Normal : Vector3.Zero;
}
