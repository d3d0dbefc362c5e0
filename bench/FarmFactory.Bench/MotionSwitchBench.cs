using System.Numerics;
using BenchmarkDotNet.Attributes;
using FarmFactory.Engine;

namespace FarmFactory.Bench;

/// <summary>
/// One body switching between kinematic and dynamic (a thrown animal) in a field of resting bodies: the step
/// after the switch, against a plain step of the same world.
/// </summary>
[MemoryDiagnoser]
public class MotionSwitchBench
{
    [Params(500, 2000)]
    public int Bodies;

    World _world = null!;
    Rigidbody _switched = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = World.CreateNew();
        Physics.AutoSimulation = false;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("Body" + i);
            o.Transform.Position = new Vector3((i % side) * 1.5f, 0.5f, (i / side) * 1.5f);
            o.AddComponent<BoxCollider>();
            var rb = o.AddComponent<Rigidbody>();
            if (i == 0) _switched = rb;
        }
        for (int i = 0; i < 50; i++) Physics.Simulate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void Step()
    {
        _world.MakeCurrent();
        Physics.Simulate(0.02f);
    }

    [Benchmark]
    public void SwitchThenStep()
    {
        _world.MakeCurrent();
        _switched.IsKinematic = !_switched.IsKinematic;
        Physics.Simulate(0.02f);
    }
}
