/*
 * Checks PathFinder on grids from GridFixture: path cost and shape, the cases that yield an empty
 * list, the pass limit, and agreement with ReferencePathFinder. World points go in and grid nodes
 * come out, without the start node. Searches leave costs on the nodes and the result in the grid's
 * finalPath, so successive searches on one grid must not disturb each other. Failures show as an
 * empty path plus log entries, which is why several tests capture the log.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class PathFinderTests : IDisposable
{
    public PathFinderTests()
    {
        TestState.Reset();
    }

    public void Dispose() => Log.Reset();

    /// <summary>
    /// Sums the Manhattan length of each step, beginning at the start node because the path leaves
    /// it out. A diagonal step counts 2, the same as two straight ones.
    /// </summary>
    static int Cost(Node from, IReadOnlyList<Node> path)
    {
        int cost = 0;
        foreach (var n in path)
        {
            cost += PathFinder.Manhattan(from, n);
            from = n;
        }
        return cost;
    }

    [Fact]
    public void Open_ground_path_costs_the_manhattan_distance_and_excludes_the_start()
    {
        var (grid, finder) = GridFixture.Build(new Vector2(10f, 6f));
        var start = grid.nodeArray![1, 1];
        var target = grid.nodeArray[4, 4];

        var path = finder.FindPath(start.worldPos, target.worldPos);

        // From (1, 1) to (4, 4) is 3 + 3 = 6, whether walked diagonally or straight, so the
        // assertion holds for any shortest route.
        Assert.Equal(6, Cost(start, path));
        Assert.Same(target, path[^1]);
        Assert.DoesNotContain(start, path);
        // The target's accumulated cost remains on the node after the search.
        Assert.Equal(6, target.igCost);
        Assert.Equal(path, grid.finalPath);
        Assert.Same(grid, finder.gridOfNodes);
    }

    [Fact]
    public void Path_walks_around_a_wall_through_free_nodes_only()
    {
        // A wall across column 3 with one gap at the top row.
        var wall = Enumerable.Range(0, 5).Select(y => (3, y));
        var (grid, finder) = GridFixture.Build(new Vector2(8f, 6f), obstacles: wall);
        var start = grid.nodeArray![0, 0];
        var target = grid.nodeArray[6, 0];

        var path = finder.FindPath(start.worldPos, target.worldPos);

        Assert.Same(target, path[^1]);
        // isWall is true for free nodes, so this asserts that the path crosses no obstacle.
        Assert.All(path, n => Assert.True(n.isWall));
        // Rows 0 to 4 of column 3 are blocked, which leaves (3, 5) as the only crossing.
        Assert.Contains(grid.nodeArray[3, 5], path);
        // The larger of the two axis distances must be exactly 1: diagonals pass, while jumps and
        // repeated nodes fail.
        for (int i = 1; i < path.Count; i++)
            Assert.True(Math.Max(Math.Abs(path[i].gridPosX - path[i - 1].gridPosX), Math.Abs(path[i].gridPosY - path[i - 1].gridPosY)) == 1);
    }

    /// <summary>
    /// Each row holds a case name, the obstacles, the start and the target. The name only labels
    /// the case in test output.
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int), (int, int)> NoPathCases => new()
    {
        { "start equals target", [], (2, 2), (2, 2) },
        { "walled-in target", [.. GridFixture.Ring(6, 3)], (1, 1), (6, 3) },
        { "blocked target", [(5, 2)], (1, 1), (5, 2) },
    };

    [Theory]
    [MemberData(nameof(NoPathCases))]
    public void No_path_gives_an_empty_list_without_errors(string _, (int, int)[] obstacles, (int, int) from, (int, int) to)
    {
        var (grid, finder) = GridFixture.Build(new Vector2(10f, 6f), obstacles: obstacles);
        using var log = Log.Capture();

        var path = finder.FindPath(GridFixture.Centre(grid, from.Item1, from.Item2), GridFixture.Centre(grid, to.Item1, to.Item2));

        Assert.Empty(path);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_point_outside_the_grid_reports_both_messages()
    {
        var (grid, finder) = GridFixture.Build(new Vector2(10f, 6f));
        using var log = Log.Capture();

        // On a grid 10 wide, x = 5 is the far edge and already outside. The grid logs the first
        // message and the finder the second, and the result is an empty list, not null.
        Assert.Empty(finder.FindPath(new Vector3(5f, 0f, 0f), GridFixture.Centre(grid, 2, 2)));
        Assert.Equal(["Node is outside grid!", "Start or target node = null"], log.Messages);
    }

    [Fact]
    public void A_search_gives_up_on_pass_2000()
    {
        // 3600 reachable nodes around a walled-in target: the search runs out of passes first.
        var (grid, finder) = GridFixture.Build(new Vector2(60f, 60f), obstacles: GridFixture.Ring(50, 50));
        var reference = new ReferencePathFinder(grid);
        using var log = Log.Capture();

        Assert.Empty(finder.FindPath(GridFixture.Centre(grid, 0, 0), GridFixture.Centre(grid, 50, 50)));
        Assert.Empty(reference.FindPath(GridFixture.Centre(grid, 0, 0), GridFixture.Centre(grid, 50, 50)));
        // One entry comes from each finder, so both must give up with the same error.
        Assert.Equal([(LogLevel.Error, "pathfined too long loop!"), (LogLevel.Error, "pathfined too long loop!")], log.Entries);

        // A reachable target is still found on the same grid.
        log.Clear();
        Assert.NotEmpty(finder.FindPath(GridFixture.Centre(grid, 0, 0), GridFixture.Centre(grid, 59, 59)));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(20, 12, 0.25, 1)]
    [InlineData(20, 12, 0.4, 2)]
    [InlineData(64, 64, 0.3, 3)]
    [InlineData(64, 64, 0.45, 4)]
    public void Heap_search_returns_the_reference_path_node_for_node(int columns, int rows, double density, int seed)
    {
        // A fixed seed repeats the same obstacles and end points on every run. End points may fall
        // on obstacles, so empty paths are compared too.
        var random = new Random(seed);
        var obstacles = new List<(int, int)>();
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                if (random.NextDouble() < density)
                    obstacles.Add((x, y));
        var (grid, finder) = GridFixture.Build(new Vector2(columns, rows), obstacles: obstacles);
        var reference = new ReferencePathFinder(grid);
        // The same list serves all 40 searches, so FindPath must drop the previous path before
        // filling it; leftovers would break the comparison.
        var reused = new List<Node>();
        using var log = Log.Capture();

        for (int i = 0; i < 40; i++)
        {
            Vector3 from = GridFixture.Centre(grid, random.Next(columns), random.Next(rows));
            Vector3 to = GridFixture.Centre(grid, random.Next(columns), random.Next(rows));

            // Coordinates are copied out before the second search runs over the same nodes. Equal
            // cost is not enough: ties must be broken the same way too.
            var expected = reference.FindPath(from, to).Select(n => (n.gridPosX, n.gridPosY)).ToList();
            int referenceErrors = log.Count(LogLevel.Error);
            finder.FindPath(from, to, reused);

            Assert.Equal(expected, reused.Select(n => (n.gridPosX, n.gridPosY)).ToList());
            // The log now holds both finders' errors, so twice the reference's count means each
            // logged equally many: 1 becomes 2, and 0 stays 0. Clearing it below keeps the next
            // round's count separate.
            Assert.Equal(referenceErrors * 2, log.Count(LogLevel.Error));
            log.Clear();
        }
    }
}
