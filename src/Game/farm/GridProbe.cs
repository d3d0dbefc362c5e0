using System.Numerics;
using FarmFactory.Engine;

/// <summary>The overlap test the grid build asks of the world; swapped for a table in tests and benchmarks.</summary>
public interface IGridProbe
{
    bool CheckSphere(Vector3 center, float radius, int layerMask);
}

/// <summary>Asks the physics world.</summary>
public sealed class PhysicsGridProbe : IGridProbe
{
    public static readonly PhysicsGridProbe Instance = new();

    PhysicsGridProbe() { }

    public bool CheckSphere(Vector3 center, float radius, int layerMask) => Physics.CheckSphere(center, radius, layerMask);
}
