using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

/// <summary>Movers must reach their targets on slow machines too: a frame's step may be wider than the dead band.</summary>
public class FrameRateTests : FarmTest
{
    static bool Gone(Component c) => !c.IsAlive || !c.Object.ActiveInHierarchy;

    void RunAt(int fps, float maxSeconds, Func<bool> done)
    {
        for (int i = 0, n = (int)(maxSeconds * fps); i < n && !done(); i++) Frame(1f / fps);
    }

    [Theory]
    [InlineData(144)]
    [InlineData(60)]
    [InlineData(24)]
    [InlineData(20)]
    [InlineData(10)]
    public void An_income_label_reaches_the_counter_and_credits_its_coins(int fps)
    {
        var farm = new FarmFixture();
        farm.Build();
        Frame();
        Frame();
        var spawner = farm.Scene.IncomeSpawner;
        var label = spawner.CreateIncomeMoney(5)!;
        label.SendByPath(spawner.incomeMoneyMovePath!);

        RunAt(fps, 5f, () => Gone(label));

        Assert.True(Gone(label), $"the label still flies at {label.Transform.Position} after 5 s at {fps} fps");
        Assert.Equal(5, farm.Coins.Count);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(10)]
    public void A_walk_ends_on_its_last_point_whatever_the_frame_rate(int fps)
    {
        // No reach distance: only the dead band can end the walk, so a step that jumps over it never would.
        var walker = new SceneObject("walker").AddComponent<MoveByPositionsPath>();
        walker.moveSpeed = 3f;
        walker.collideDistance = 0f;
        walker.isRotateToTarget = false;
        var target = new Vector3(1.05f, 0f, -0.93f);
        walker.SetMovePath([Vector3.Zero, target]);
        bool finished = false;
        walker.StartMove(() => finished = true, false);

        RunAt(fps, 3f, () => finished);

        Assert.True(finished, $"the walker still walks at {walker.Transform.Position} at {fps} fps");
        // Within the mover's dead band (0.1) of the point on each moving axis.
        Assert.InRange(walker.Transform.Position.X, target.X - 0.1001f, target.X + 0.1001f);
        Assert.InRange(walker.Transform.Position.Z, target.Z - 0.1001f, target.Z + 0.1001f);
    }
}
