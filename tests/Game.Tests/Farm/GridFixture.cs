/*
 * Builds a grid and path finder whose obstacles and zones come from cell coordinates, so tests
 * need no colliders. GridFixture.Build creates a world, configures the yard while it is inactive,
 * hands the grid a CellProbe, then activates the yard and creates the grid. The probe turns each
 * queried point back into a cell, so its corner and diameter must match the grid's.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

/// <summary>Answers the grid's overlap tests from cell tables instead of colliders.</summary>
internal sealed class CellProbe(Vector3 corner, float diameter) : IGridProbe
{
    public const int ObstacleMask = 1 << 9;
    public const int ZoneMask = 1 << 10;

    public HashSet<(int, int)> Obstacles { get; } = [];
    public HashSet<(int, int)> Zones { get; } = [];

    public bool CheckSphere(Vector3 center, float radius, int layerMask)
    {
        // Only the centre decides; the radius is ignored. With corner (-5, -3) and diameter 1, the
        // point (0.5, 0.5) gives floor(5.5) and floor(3.5), cell (5, 3).
        var cell = ((int)MathF.Floor((center.X - corner.X) / diameter), (int)MathF.Floor((center.Z - corner.Z) / diameter));
        return (layerMask == ObstacleMask && Obstacles.Contains(cell)) || (layerMask == ZoneMask && Zones.Contains(cell));
    }
}

internal static class GridFixture
{
    /// <summary>A fresh world holding one yard object with a grid (built) and a path finder.</summary>
    public static (GridOfNodes Grid, PathFinder Finder) Build(
        Vector2 size, float radius = 0.5f, Vector3 position = default,
        IEnumerable<(int, int)>? obstacles = null, IEnumerable<(int, int)>? zones = null)
    {
        World.CreateNew();
        var yard = new SceneObject("Yard");
        yard.SetActive(false);
        yard.Position = position;
        var grid = yard.AddComponent<GridOfNodes>();
        grid.gridWorldSize = size;
        grid.fNodeRadius = radius;
        grid.obstaclesMask = CellProbe.ObstacleMask;
        grid.spawnZoneMask = CellProbe.ZoneMask;
        // The corner is half the size away from the yard's position, and the diameter is twice the
        // node radius.
        var probe = new CellProbe(position - new Vector3(size.X / 2f, 0f, size.Y / 2f), radius * 2f);
        probe.Obstacles.UnionWith(obstacles ?? []);
        probe.Zones.UnionWith(zones ?? []);
        grid.Probe = probe;
        var finder = yard.AddComponent<PathFinder>();
        yard.SetActive(true);
        grid.CreateGrid();
        return (grid, finder);
    }

    public static Vector3 Centre(GridOfNodes grid, int x, int y) => grid.nodeArray![x, y].worldPos;

    /// <summary>A closed ring of obstacles around a cell.</summary>
    public static IEnumerable<(int, int)> Ring(int x, int y)
    {
        // Ring(6, 3) yields the eight cells of columns 5 to 7 and rows 2 to 4, leaving out (6, 3)
        // itself.
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0)
                    yield return (x + dx, y + dy);
    }
}
