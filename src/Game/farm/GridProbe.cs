using System.Numerics;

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

    // Until the physics world exists every node reads as open ground outside any zone.
    public bool CheckSphere(Vector3 center, float radius, int layerMask) => false;
}
