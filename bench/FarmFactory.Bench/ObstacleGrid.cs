/*
 * Builds a seeded table of blocked cells, turns it into a node grid through a probe, and attaches
 * two path searches to that grid. The constructor does all of this in order, and Pairs then draws
 * start and target positions from the finished grid's available nodes. Both searches work on the
 * same Node objects, so their results can be compared by reference. Callers make a world current
 * before constructing one.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Bench;

/// <summary>
/// A yard grid with seeded obstacles for the path finder measurements: scattered rocks plus fences with
/// gaps, so paths have to bend. About a quarter of the nodes end up blocked.
/// </summary>
public sealed class ObstacleGrid
{
    public readonly GridOfNodes Grid;
    public readonly PathFinder Finder;
    internal readonly ReferencePathFinder Reference;
    public readonly double BlockedFraction;

    sealed class TableProbe(bool[,] blocked, Vector3 corner) : IGridProbe
    {
        public bool CheckSphere(Vector3 center, float radius, int layerMask)
        {
            // Answers only for obstaclesMask (1); a query with spawnZoneMask (2) gets false.
            if (layerMask != 1)
                return false;
            // Cells are one unit wide. With 20 columns the corner's X is -10, so a centre at -9.5
            // gives index 0. A centre outside the table throws.
            int x = (int)MathF.Floor(center.X - corner.X);
            int y = (int)MathF.Floor(center.Z - corner.Z);
            return blocked[x, y];
        }
    }

    public ObstacleGrid(int columns, int rows, int seed)
    {
        var random = new Random(seed);
        var blocked = new bool[columns, rows];
        int count = 0;
        // The random draw comes first in the condition, so each cell uses one number whether or
        // not it is a fence. Fences fill x = 4, 12, 20 and so on, open at every tenth y.
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                if (blocked[x, y] = random.NextDouble() < 0.15 || (x % 8 == 4 && y % 10 != 0))
                    count++;
        BlockedFraction = (double)count / (columns * rows);

        var yard = new SceneObject("Yard");
        yard.SetActive(false);
        Grid = yard.AddComponent<GridOfNodes>();
        Grid.gridWorldSize = new Vector2(columns, rows);
        Grid.fNodeRadius = 0.5f;
        Grid.obstaclesMask = 1;
        Grid.spawnZoneMask = 2;
        Grid.Probe = new TableProbe(blocked, new Vector3(-columns / 2f, 0f, -rows / 2f));
        Finder = yard.AddComponent<PathFinder>();
        yard.SetActive(true);
        Grid.CreateGrid();
        Reference = new ReferencePathFinder(Grid);
    }

    /// <summary>Start and target pairs on free nodes, seeded.</summary>
    public (Vector3 From, Vector3 To)[] Pairs(int count, int seed)
    {
        var random = new Random(seed);
        var free = Grid.GetAvailableNodes();
        var pairs = new (Vector3, Vector3)[count];
        // Both ends are drawn independently, so a pair may start and end on the same node.
        for (int i = 0; i < count; i++)
            pairs[i] = (free[random.Next(free.Count)].worldPos, free[random.Next(free.Count)].worldPos);
        return pairs;
    }
}
