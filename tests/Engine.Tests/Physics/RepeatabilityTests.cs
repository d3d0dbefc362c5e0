using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Physics;

public class RepeatabilityTests
{
    // A crowded pile: many contacts made in the same step, where the solver's order shows.
    static List<Vector3> Pile(int extraBodiesBefore)
    {
        var w = World.CreateNew();
        w.MakeCurrent();
        // Bodies made first shift every solver id after them, as an earlier game in the same process does.
        for (int i = 0; i < extraBodiesBefore; i++)
        {
            var other = new SceneObject("Other" + i);
            other.Transform.Position = new Vector3(100f + 3f * i, 0f, 0f);
            other.AddComponent<SphereCollider>();
        }
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var random = new Random(3);
        var bodies = new List<Transform>();
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Ball" + i);
            o.Transform.Position = new Vector3((float)random.NextDouble() * 2f, 0.3f + (float)random.NextDouble() * 3f, (float)random.NextDouble() * 2f);
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            o.AddComponent<Rigidbody>();
            bodies.Add(o.Transform);
        }
        for (int i = 0; i < 120; i++) w.Step(1f / 60f);
        return bodies.Select(t => t.Position).ToList();
    }

    [Fact]
    public void The_same_pile_settles_the_same_way_whatever_the_solver_ids()
    {
        var first = Pile(0);
        Assert.Equal(first, Pile(0));
        Assert.Equal(first, Pile(37));
    }
}
