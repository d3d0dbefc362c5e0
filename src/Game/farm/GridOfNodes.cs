using System.Numerics;
using FarmFactory.Engine;

/// <summary>
/// Flat grid of square nodes over a yard's ground, centred on the object's position. Built once by
/// <see cref="CreateGrid"/>; the node array and the lists never change afterwards.
/// </summary>
public class GridOfNodes : Behaviour
{
    public int spawnZoneMask;
    public int obstaclesMask;
    /// <summary>Extent along x (X) and z (Y).</summary>
    public Vector2 gridWorldSize = new(20f, 12f);
    public float fNodeRadius = 0.5f;
    public float fDistanceBetweenNodes = 0.1f;

    public Node[,]? nodeArray;
    public List<Node> spawnZoneNodes = [];
    public List<Node> availableNodes = [];
    public List<Node> noZonesNodes = [];
    public List<Node> finalPath = [];

    public float nodeDiameter;
    public int gridSizeX;
    public int gridSizeY;

    /// <summary>Overlap test used by <see cref="CreateGrid"/>.</summary>
    public IGridProbe Probe { get; set; } = PhysicsGridProbe.Instance;

    protected override void OnCreated() => SetUp();

    /// <summary>Derives the node size and counts from the designer values.</summary>
    public void SetUp()
    {
        nodeDiameter = fNodeRadius * 2f;
        gridSizeX = (int)MathF.Round(gridWorldSize.X / nodeDiameter, MidpointRounding.ToEven);
        gridSizeY = (int)MathF.Round(gridWorldSize.Y / nodeDiameter, MidpointRounding.ToEven);
    }

    /// <summary>Fills the node array and the node lists. Call once per grid: the lists are not cleared.</summary>
    public void CreateGrid()
    {
        var array = new Node[gridSizeX, gridSizeY];
        Vector3 position = Transform.Position;
        float x0 = position.X - gridWorldSize.X / 2f;
        float z0 = position.Z - gridWorldSize.Y / 2f;
        for (int j = 0; j < gridSizeX; j++)
        {
            for (int i = 0; i < gridSizeY; i++)
            {
                var p = new Vector3(x0 + fNodeRadius + nodeDiameter * j, 0f, z0 + fNodeRadius + nodeDiameter * i);
                bool blocked = Probe.CheckSphere(p, fNodeRadius, obstaclesMask);
                bool inZone = Probe.CheckSphere(p, fNodeRadius, spawnZoneMask);
                var node = new Node(!blocked, p, j, i);
                array[j, i] = node;
                if (!blocked)
                {
                    availableNodes.Add(node);
                    (inZone ? spawnZoneNodes : noZonesNodes).Add(node);
                }
                else if (inZone)
                {
                    // A blocked node inside a spawn zone still counts as a spawn-zone node.
                    spawnZoneNodes.Add(node);
                }
            }
        }
        nodeArray = array;
    }

    public List<Node> GetNeighboringNodes(Node node)
    {
        var results = new List<Node>(8);
        GetNeighboringNodes(node, results);
        return results;
    }

    /// <summary>Appends the up to eight neighbours, diagonals included, in dx-then-dy order.</summary>
    public void GetNeighboringNodes(Node node, List<Node> results)
    {
        var array = RequireArray();
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0)
                    continue;
                int x = node.gridPosX + dx;
                int y = node.gridPosY + dy;
                if (x >= 0 && x < gridSizeX && y >= 0 && y < gridSizeY)
                    results.Add(array[x, y]);
            }
        }
    }

    public Node? GetNodeFromWorldPosition(Vector3 worldPos, bool withOptimizedSearch)
    {
        var array = RequireArray();
        if (withOptimizedSearch)
            return GetNodeComputed(array, worldPos);

        float maxSquared = nodeDiameter * nodeDiameter;
        for (int j = 0; j < gridSizeX; j++)
        {
            for (int i = 0; i < gridSizeY; i++)
            {
                Vector3 d = array[j, i].worldPos - worldPos;
                if (d.X * d.X + d.Z * d.Z <= maxSquared)
                    return array[j, i];
            }
        }
        Log.Info("Null returned");
        return null;
    }

    Node? GetNodeComputed(Node[,] array, Vector3 worldPos)
    {
        Vector3 position = Transform.Position;
        float px = Math.Clamp((worldPos.X - position.X + gridWorldSize.X / 2f) / gridWorldSize.X, 0f, 1f);
        float pz = Math.Clamp((worldPos.Z - position.Z + gridWorldSize.Y / 2f) / gridWorldSize.Y, 0f, 1f);
        // The node that contains the point: a node's own centre maps to that node, the far edge to none.
        if (float.IsFinite(px) && float.IsFinite(pz))
        {
            int column = (int)MathF.Floor(px * gridSizeX);
            int row = (int)MathF.Floor(pz * gridSizeY);
            if (column >= 0 && row >= 0 && column <= gridSizeX - 1 && row <= gridSizeY - 1)
                return array[column, row];
        }
        Log.Info("Node is outside grid!");
        return null;
    }

    public Node[,]? GetNodes() => nodeArray;

    public List<Node> GetAvailableNodes() => availableNodes;

    public List<Node> GetSpawnZoneNodes() => spawnZoneNodes;

    public List<Node> GetNoZoneNodes() => noZonesNodes;

    Node[,] RequireArray() =>
        nodeArray ?? throw new InvalidOperationException($"The grid of {Name} is not created yet: call CreateGrid first");
}
