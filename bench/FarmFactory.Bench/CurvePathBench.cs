using System.Numerics;
using BenchmarkDotNet.Attributes;
using FarmFactory.Engine;
using Main.Entity.Motion;

namespace FarmFactory.Bench;

/// <summary>
/// Preparing a smoothed closed path through 1,000 and 10,000 cut points (a loop of 100 path points, cut at
/// spacings that give those counts). The time per point should stay flat: the smoothing is linear.
/// </summary>
[MemoryDiagnoser]
public class CurvePathBench
{
    [Params(1_000, 10_000)]
    public int Points;

    CurvePathProvider _provider = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.CreateNew();
        Log.ConsoleEnabled = false;
        const int corners = 100;
        _provider = new SceneObject("path").AddComponent<CurvePathProvider>();
        _provider.Path = new Transform[corners];
        for (int i = 0; i < corners; i++)
        {
            // A wavy ring of circumference about 100 units.
            float a = i * MathF.Tau / corners;
            float r = 16f + MathF.Sin(a * 7f);
            var t = new SceneObject("p" + i).Transform;
            t.Position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            _provider.Path[i] = t;
        }
        float length = 0f;
        for (int i = 0; i < corners; i++) length += Vector3.Distance(_provider.Path[i].Position, _provider.Path[(i + 1) % corners].Position);
        _provider._segmentSize = length / Points;
        _provider._smoothing = 1f;
    }

    [Benchmark]
    public int Prepare()
    {
        _provider.Prepare();
        return _provider.Positions.Length;
    }
}
