using System.Numerics;
using BenchmarkDotNet.Attributes;
using FarmFactory.Engine;

namespace FarmFactory.Bench;

/// <summary>One fixed physics step over a floor and a field of falling boxes and balls.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(100, 500, 2000)]
    public int Bodies;

    World _world = null!;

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
            o.Transform.Position = new Vector3((i % side) * 1.5f, 1f + (i % 3), (i / side) * 1.5f);
            if (i % 2 == 0) o.AddComponent<BoxCollider>(); else o.AddComponent<SphereCollider>();
            o.AddComponent<Rigidbody>();
        }
        // Warm up so buffers and contacts reach their steady size.
        for (int i = 0; i < 5; i++) Physics.Simulate(0.02f);
    }

    [Benchmark]
    public void Step()
    {
        _world.MakeCurrent();
        Physics.Simulate(0.02f);
    }
}
