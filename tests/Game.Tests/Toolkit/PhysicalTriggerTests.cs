/*
 * Checks that physical triggers fire their wired action when bodies enter, leave or hit a
 * collider, and stay quiet while disabled. Mover builds a body, Pass or the test itself moves it
 * by setting its position, and the inherited Frames steps the world so that physics can notice.
 * Results are read from the journal shared by the probes that Wire creates.
 */
using System.Numerics;
using FarmFactory.Engine;
using Utils.TriggerAction.Triggers.Physical;

namespace FarmFactory.Game.Tests.Toolkit;

public class PhysicalTriggerTests : TriggerFixture
{
    static Rigidbody Mover(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    void Pass(Rigidbody body)
    {
        // Bodies are teleported, so frames have to run at each place: the first three let the
        // entry be noticed, the last three the exit.
        body.Transform.Position = Vector3.Zero;
        Frames(3, 0.02f);
        body.Transform.Position = new Vector3(9, 0, 0);
        Frames(3, 0.02f);
    }

    [Fact]
    public void Trigger_entries_and_exits_fire_only_for_tagged_colliders()
    {
        var gate = new SceneObject("gate");
        var box = gate.AddComponent<BoxCollider>();
        var enter = gate.AddComponent<ColliderTriggerEnterTrigger>();
        enter.Action = Wire("in");
        // The condition sits on the enter trigger alone, so the cow gives "in" and "out" while the
        // rock gives just "out".
        enter._conditions = [new ColliderTagCondition { _targetTag = "Animal" }];
        var exit = gate.AddComponent<ColliderTriggerExitTrigger>();
        exit.Action = Wire("out");
        Assert.True(box.IsTrigger);                 // the enter variant takes its collider at creation

        Pass(Mover("cow", "Animal", new Vector3(9, 0, 0)));
        Pass(Mover("rock", "Untagged", new Vector3(9, 0, -9)));
        Assert.Equal(["in", "out", "out"], Labels);

        enter.Disable();
        Pass(Mover("sheep", "Animal", new Vector3(9, 0, 9)));
        // Still 3: disabling the enter trigger also silences the exit trigger on the same object,
        // or the sheep would have added an "out".
        Assert.Equal(3, Probe.Journal.Count);
    }

    [Fact]
    public void A_disabled_collision_trigger_does_not_fire()
    {
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var hit = wall.AddComponent<CollisionEnterTrigger>();
        hit.Action = Wire("hit");
        var ball = Mover("ball", "Untagged", new Vector3(9, 0, 0));
        ball.IsKinematic = false;
        // Without gravity the ball does not drop away from the wall while frames run.
        ball.UseGravity = false;

        hit.Disable();
        ball.Transform.Position = new Vector3(0.9f, 0, 0);
        Frames(5, 0.02f);
        Assert.Empty(Probe.Journal);

        ball.Transform.Position = new Vector3(9, 0, 0);
        // Moving the ball off and stopping it ends the first contact, so the next approach counts
        // as a new one. The same spot, 0.9, then gives a hit, which proves that the earlier
        // silence came from Disable.
        ball.Velocity = Vector3.Zero;
        Frames(5, 0.02f);
        hit.Enable();
        ball.Transform.Position = new Vector3(0.9f, 0, 0);
        Frames(5, 0.02f);
        Assert.Equal(["hit"], Labels);
    }
}
