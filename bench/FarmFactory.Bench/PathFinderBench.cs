/*
 * Times two searches over the same seeded pairs, once per grid size. SetUp builds the grid and
 * pairs in a new current world before the benchmarks run; each benchmark then walks all 32 pairs,
 * so a reported time covers 32 searches, not one.
 */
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

    ObstacleGrid _grid = null!;
    /// <summary>
    /// Reused across searches, so Heap does not pay for a new result list each time.
    /// </summary>
    readonly List<Node> _path = [];
    (Vector3 From, Vector3 To)[] _pairs = [];

    [GlobalSetup]
    public void SetUp()
    {
        Log.ConsoleEnabled = false;
        var parts = Size.Split('x');
        World.CreateNew().MakeCurrent();
        _grid = new ObstacleGrid(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), seed: 7);
        _pairs = _grid.Pairs(Pairs, seed: 8);
    }

    [Benchmark(Baseline = true)]
    public int Reference()
    {
        // Returning the node total keeps the searches from being optimised away as unused work.
        int nodes = 0;
        foreach (var (from, to) in _pairs)
            nodes += _grid.Reference.FindPath(from, to).Count;
        return nodes;
    }

    [Benchmark]
    public int Heap()
    {
        int nodes = 0;
        foreach (var (from, to) in _pairs)
        {
            _grid.Finder.FindPath(from, to, _path);
            nodes += _path.Count;
        }
        return nodes;
    }
}
