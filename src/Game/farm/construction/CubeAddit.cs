using System.Numerics;
using FarmFactory.Engine;

/// <summary>Unit cubes whose origin sits on a chosen face, edge or corner, so scaling stretches them away from it.</summary>
public static class CubeAddit
{
    public enum CubePivotPoint
    {
        MIDDLE = 0,
        LEFT = 1,
        RIGHT = 2,
        UP = 3,
        DOWN = 4,
        FORWARD = 5,
        BACK = 6,
    }

    public static Vector3 PivotOffset(CubePivotPoint pivot) => pivot switch
    {
        CubePivotPoint.LEFT => new Vector3(-0.5f, 0f, 0f),
        CubePivotPoint.RIGHT => new Vector3(0.5f, 0f, 0f),
        CubePivotPoint.UP => new Vector3(0f, 0.5f, 0f),
        CubePivotPoint.DOWN => new Vector3(0f, -0.5f, 0f),
        CubePivotPoint.FORWARD => new Vector3(0f, 0f, 0.5f),
        CubePivotPoint.BACK => new Vector3(0f, 0f, -0.5f),
        _ => Vector3.Zero,
    };

    public static Vector3 CreateMultiPivotsByList(IEnumerable<CubePivotPoint> pivots)
    {
        ArgumentNullException.ThrowIfNull(pivots);
        var sum = Vector3.Zero;
        foreach (var p in pivots) sum += PivotOffset(p);
        return sum;
    }

    /// <summary>
    /// A "CubeHolder" at world <paramref name="pivotPos"/> holding a unit cube named "Cube" (with its box collider)
    /// centred on the world origin, so the cube's centre lies at −<paramref name="pivotPos"/> from the holder.
    /// </summary>
    public static SceneObject CreateCubeWithPivotPos(Vector3 pivotPos)
    {
        var holder = new SceneObject("CubeHolder");
        holder.Transform.Position = pivotPos;
        var cube = new SceneObject("Cube");
        cube.Transform.SetParent(holder.Transform, false);
        cube.Transform.LocalPosition = -pivotPos;
        cube.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        cube.AddComponent<BoxCollider>().Size = Vector3.One;
        return holder;
    }
}
