/*
 * Checks how GridOfNodes cuts a ground rectangle into nodes, sorts them into lists and finds the
 * node for a world point. Nodes are indexed [column, row], columns along x and rows along z. Every
 * test but the last gets a finished grid from GridFixture. xUnit makes a new instance per case, so
 * the constructor resets shared state before each one and Dispose resets the log after it.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class GridOfNodesTests : IDisposable
{
    public GridOfNodesTests()
    {
        TestState.Reset();
    }

    public void Dispose() => Log.Reset();

    [Theory]
    [InlineData(10f, 6f, 0.5f, 10, 6)]
    [InlineData(5f, 3f, 1f, 2, 2)]      // 2.5 and 1.5 nodes: halves go to the even count
    [InlineData(7f, 7f, 1f, 4, 4)]      // 3.5: to even
    [InlineData(32f, 20f, 0.75f, 21, 13)]
    public void Node_counts_round_the_extent_over_the_diameter(float x, float z, float radius, int columns, int rows)
    {
        // The extent is divided by the diameter, not the radius: 32 / 1.5 = 21.33 gives 21 columns
        // and 20 / 1.5 = 13.33 gives 13 rows.
        var (grid, _) = GridFixture.Build(new Vector2(x, z), radius);
        Assert.Equal(2f * radius, grid.nodeDiameter);
        Assert.Equal((columns, rows), (grid.gridSizeX, grid.gridSizeY));
        Assert.Equal(columns, grid.nodeArray!.GetLength(0));
        Assert.Equal(rows, grid.nodeArray.GetLength(1));
    }

    [Fact]
    public void Nodes_lie_on_the_ground_from_the_grid_corner()
    {
        var origin = new Vector3(32f, 3f, 5f);
        var (grid, _) = GridFixture.Build(new Vector2(10f, 6f), 0.5f, origin);

        // The grid is centred on the origin, so its corner is 5 left and 3 back, and the first
        // centre lies one radius (0.5) inside it. The origin's height of 3 is dropped: nodes sit
        // at y 0.
        Assert.Equal(new Vector3(origin.X - 4.5f, 0f, origin.Z - 2.5f), grid.nodeArray![0, 0].worldPos);
        Assert.Equal(new Vector3(origin.X + 4.5f, 0f, origin.Z + 2.5f), grid.nodeArray[9, 5].GetWorldPosition());
        var node = grid.nodeArray[3, 2];
        Assert.Equal((3, 2), (node.gridPosX, node.gridPosY));
        Assert.Equal(new Vector3(origin.X - 1.5f, 0f, origin.Z - 0.5f), node.worldPos);
    }

    [Fact]
    public void Lists_sort_nodes_by_obstacles_and_zones_in_column_major_order()
    {
        var (grid, _) = GridFixture.Build(new Vector2(3f, 2f), 0.5f,
            obstacles: [(0, 1), (2, 0)], zones: [(1, 0), (1, 1), (2, 0)]);
        var n = grid.nodeArray!;

        // isWall reads the other way round: true marks a free node, false one with an obstacle.
        Assert.False(n[0, 1].isWall);
        Assert.True(n[0, 0].isWall);
        // Column-major means x is the outer loop, so both rows of column 1 come before column 2.
        // Assert.Equal compares in order, so a changed loop order fails here.
        Assert.Equal([n[0, 0], n[1, 0], n[1, 1], n[2, 1]], grid.GetAvailableNodes());
        // The blocked node inside a zone still counts as a zone node; the plain blocked one is in no list.
        Assert.Equal([n[1, 0], n[1, 1], n[2, 0]], grid.GetSpawnZoneNodes());
        Assert.Equal([n[0, 0], n[2, 1]], grid.GetNoZoneNodes());
        Assert.Same(n, grid.GetNodes());
    }

    [Fact]
    public void Neighbours_include_diagonals_in_loop_order_and_stop_at_the_border()
    {
        var (grid, _) = GridFixture.Build(new Vector2(4f, 4f));
        var n = grid.nodeArray!;

        // The node itself is left out, and x again runs in the outer loop. Code that breaks ties
        // by neighbour order depends on this sequence.
        Assert.Equal([n[0, 0], n[0, 1], n[0, 2], n[1, 0], n[1, 2], n[2, 0], n[2, 1], n[2, 2]],
            grid.GetNeighboringNodes(n[1, 1]));
        Assert.Equal([n[0, 1], n[1, 0], n[1, 1]], grid.GetNeighboringNodes(n[0, 0]));
        Assert.Equal([n[2, 2], n[2, 3], n[3, 2]], grid.GetNeighboringNodes(n[3, 3]));
    }

    // 10 x 6 grid of unit nodes centred on (0, 0, 0): x runs -5..5, z runs -3..3.
    [Theory]
    [InlineData(-4.5f, -2.5f, 0, 0)]     // node centres map to their own node
    [InlineData(-3.5f, -2.5f, 1, 0)]
    [InlineData(0.5f, 0.5f, 5, 3)]
    [InlineData(4.5f, 2.5f, 9, 5)]
    [InlineData(-5f, -3f, 0, 0)]         // near edge
    [InlineData(-9f, -7f, 0, 0)]         // beyond the near edge clamps into the first node
    [InlineData(1f, 0f, 6, 3)]           // a shared border belongs to the node beyond it
    [InlineData(4.99f, 2.99f, 9, 5)]
    public void Computed_look_up_takes_the_node_that_contains_the_point(float x, float z, int column, int row)
    {
        var (grid, _) = GridFixture.Build(new Vector2(10f, 6f));
        using var log = Log.Capture();

        // The column is the whole part of x + 5, the row that of z + 3: (0.5, 0.5) gives 5.5 and
        // 3.5, so [5, 3]. The height of 7 plays no part.
        Assert.Same(grid.nodeArray![column, row], grid.GetNodeFromWorldPosition(new Vector3(x, 7f, z), true));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(5f, 0f)]      // far x edge
    [InlineData(0f, 3f)]      // far z edge
    [InlineData(12f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Computed_look_up_outside_the_far_edges_logs_and_gives_nothing(float x, float z)
    {
        var (grid, _) = GridFixture.Build(new Vector2(10f, 6f));
        using var log = Log.Capture();

        // The two sides differ: points before the near edge clamp to the first node, while x = 5
        // would be column 10 of 0..9 and yields null. NaN also ends here instead of throwing.
        Assert.Null(grid.GetNodeFromWorldPosition(new Vector3(x, 0f, z), true));
        Assert.Equal([(LogLevel.Info, "Node is outside grid!")], log.Entries);
    }

    [Fact]
    public void Linear_look_up_takes_the_first_node_within_a_diameter()
    {
        var (grid, _) = GridFixture.Build(new Vector2(10f, 6f), 0.5f, new Vector3(100f, 0f, 0f));
        using var log = Log.Capture();

        // (95.6, -2.5) is within one diameter of [0, 0] and [1, 0]; column order finds [0, 0] first.
        Assert.Same(grid.nodeArray![0, 0], grid.GetNodeFromWorldPosition(new Vector3(95.6f, 4f, -2.5f), false));
        // A point far from all nodes gives null with a different message from the computed
        // look-up's.
        Assert.Null(grid.GetNodeFromWorldPosition(new Vector3(0f, 0f, 0f), false));
        Assert.Equal([(LogLevel.Info, "Null returned")], log.Entries);
    }

    [Fact]
    public void Look_ups_before_the_grid_is_built_fail_loudly()
    {
        // The component is added by hand in a fresh world and no grid is built, so the look-up
        // must throw rather than return null, which means "outside".
        World.CreateNew();
        var grid = new SceneObject("Yard").AddComponent<GridOfNodes>();
        Assert.Throws<InvalidOperationException>(() => grid.GetNodeFromWorldPosition(Vector3.Zero, true));
    }
}
