using System.Numerics;
using BenchmarkDotNet.Attributes;
using FarmFactory.Engine;

namespace FarmFactory.Bench;

/// <summary>
/// One frame of 1,000 active move tweens (the tween pass of World.Step). Tween updates per millisecond =
/// 1,000 / (mean in ms); the operations-per-invoke setting makes the reported time per single tween update.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int Count = 1000;
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = World.CreateNew();
        Log.ConsoleEnabled = false;
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            t.DoMove(new Vector3(i, 1f, -i), 10f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
        _world.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void MoveTweenUpdate()
    {
        _world.MakeCurrent();
        _world.Step(1f / 60f);
    }
}
