using System.Numerics;
using BenchmarkDotNet.Attributes;
using FarmFactory.Engine;

namespace FarmFactory.Bench;

/// <summary>The heap search against the linear-scan reference on yard-sized and larger grids.</summary>
[MemoryDiagnoser]
public class PathFinderBench
{
    const int Pairs = 32;

    [Params("20x12", "64x64", "128x128")]
    public string Size { get; set; } = "20x12";

    PathFinder _finder = null!;
    ReferencePathFinder _reference = null!;
    readonly List<Node> _path = [];
    (Vector3 From, Vector3 To)[] _pairs = [];

    sealed class TableProbe(bool[,] blocked, Vector3 corner) : IGridProbe
    {
        public bool CheckSphere(Vector3 center, float radius, int layerMask)
        {
            if (layerMask != 1)
                return false;
            int x = (int)MathF.Floor(center.X - corner.X);
            int y = (int)MathF.Floor(center.Z - corner.Z);
            return blocked[x, y];
        }
    }

    [GlobalSetup]
    public void SetUp()
    {
        Log.ConsoleEnabled = false;
        var parts = Size.Split('x');
        int columns = int.Parse(parts[0]), rows = int.Parse(parts[1]);

        // Scattered rocks plus fences with gaps, so paths have to bend.
        var random = new Random(7);
        var blocked = new bool[columns, rows];
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                blocked[x, y] = random.NextDouble() < 0.2 || (x % 8 == 4 && y % 10 != 0);

        World.CreateNew();
        var yard = new SceneObject("Yard");
        yard.SetActive(false);
        var grid = yard.AddComponent<GridOfNodes>();
        grid.gridWorldSize = new Vector2(columns, rows);
        grid.fNodeRadius = 0.5f;
        grid.obstaclesMask = 1;
        grid.spawnZoneMask = 2;
        grid.Probe = new TableProbe(blocked, new Vector3(-columns / 2f, 0f, -rows / 2f));
        _finder = yard.AddComponent<PathFinder>();
        yard.SetActive(true);
        grid.CreateGrid();
        _reference = new ReferencePathFinder(grid);

        var free = grid.GetAvailableNodes();
        _pairs = new (Vector3, Vector3)[Pairs];
        for (int i = 0; i < Pairs; i++)
            _pairs[i] = (free[random.Next(free.Count)].worldPos, free[random.Next(free.Count)].worldPos);
    }

    [Benchmark(Baseline = true)]
    public int Reference()
    {
        int nodes = 0;
        foreach (var (from, to) in _pairs)
            nodes += _reference.FindPath(from, to).Count;
        return nodes;
    }

    [Benchmark]
    public int Heap()
    {
        int nodes = 0;
        foreach (var (from, to) in _pairs)
        {
            _finder.FindPath(from, to, _path);
            nodes += _path.Count;
        }
        return nodes;
    }
}
