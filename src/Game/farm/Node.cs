using System.Numerics;

/// <summary>
/// One square of a yard's grid. The search fields belong to the last search that touched the node
/// and are overwritten, never cleared.
/// </summary>
public sealed class Node
{
    public int gridPosX;
    public int gridPosY;
    /// <summary>True when the node is free to walk on (the name reads the other way round).</summary>
    public bool isWall;
    public Vector3 worldPos;
    public Node? parentNode;
    public int igCost;
    public int ihCost;

    public Node(bool isWall, Vector3 worldPos, int gridPosX, int gridPosY)
    {
        this.isWall = isWall;
        this.worldPos = worldPos;
        this.gridPosX = gridPosX;
        this.gridPosY = gridPosY;
    }

    public int FCost => igCost + ihCost;

    public Vector3 GetWorldPosition() => worldPos;

    public override string ToString() => $"Node [{gridPosX}, {gridPosY}]";
}
