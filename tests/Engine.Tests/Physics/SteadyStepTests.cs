/*
 * Checks that a settled physics scene takes no managed memory per step. A row of boxes is stepped
 * by hand, and the thread's allocation counter is compared before and after.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Physics;

using Physics = FarmFactory.Engine.Physics;

public class SteadyStepTests
{
    [Fact]
    public void A_settled_step_with_contacts_and_triggers_allocates_nothing()
    {
        var w = World.CreateNew();
        w.MakeCurrent();
        Physics.AutoSimulation = false;
        try
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            // Bodies 0, 3, 6 and 9 are kinematic triggers and the other eight are dynamic solids,
            // so both contacts and trigger overlaps stay live.
            for (int i = 0; i < 12; i++)
            {
                var o = new SceneObject("Body" + i);
                o.Transform.Position = new Vector3(i * 0.7f, 0.5f, 0f);
                o.AddComponent<BoxCollider>().IsTrigger = i % 3 == 0;
                o.AddComponent<Rigidbody>().IsKinematic = i % 3 == 0;
            }
            // Six simulated seconds come first, so one-off allocations fall before the counter is
            // read.
            for (int i = 0; i < 300; i++) Physics.Simulate(0.02f);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Physics.Simulate(0.02f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { Physics.AutoSimulation = true; }
    }
}
