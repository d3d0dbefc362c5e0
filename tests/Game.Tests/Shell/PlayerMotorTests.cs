/*
 * Walks a player over one floor tile with injected input and checks where it ends up and which of
 * the Win and Fail events fire. The constructor subscribes both events to _events, Walker builds a
 * scene and returns its motor, and the test advances time with Run. The same walk runs at 60 and
 * 20 steps a second, so a result that depends on the frame length fails.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.Player;
using Misc;
using Ostra.EventManager;
using Toolkit;

namespace FarmFactory.Game.Tests.Shell;

public sealed class PlayerMotorTests : FlowTest
{
    readonly List<string> _events = new();

    public PlayerMotorTests()
    {
        EventManager.Add(MainEnumEvent.Win, () => _events.Add("Win"));
        EventManager.Add(MainEnumEvent.Fail, () => _events.Add("Fail"));
    }

    PlayerMotor Walker(Vector2 push)
    {
        // The tile is centred at y -0.5 with height 1, so its top is at y 0. It spans x -2 to 2
        // and z -2 to 12, which puts the finish at z 10 on it.
        var tile = new SceneObject("Tile");
        tile.Transform.Position = new Vector3(0f, -0.5f, 5f);
        tile.Transform.LocalScale = new Vector3(4f, 1f, 14f);
        tile.AddComponent<FloorTile>();
        var finish = new SceneObject("Finish").Transform;
        finish.Position = new Vector3(0f, 0f, 10f);

        var o = new SceneObject("Player");
        var input = o.AddComponent<Core.Input.Providers.MoveInputProvider>();
        input.Inject(push);
        var motor = o.AddComponent<PlayerMotor>();
        motor.input = input;
        EventManager.Invoke<Transform?>(MainEnumEvent.SetFinishPoint, finish);
        return motor;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Walking_onto_the_finish_wins_and_stepping_off_the_tiles_falls_and_fails_once(float dt)
    {
        var forward = Walker(new Vector2(0f, 1f));
        Run(1.6f, dt);
        Assert.Empty(_events);
        Assert.InRange(forward.Transform.Position.Z, 7.9f, 8.1f);    // 5 units a second
        Run(0.3f, dt);
        Assert.Equal(["Win"], _events);
        Run(1f, dt);
        Assert.Equal(["Win"], _events);
        Assert.InRange(forward.Transform.Position.Z, 8.5f, 9.5f);    // stopped on the pad
        Assert.Equal(0f, forward.Transform.Position.Y);

        // Emptied so that the first walk's Win cannot mix with the lone Fail expected below.
        _events.Clear();
        EngineObject.Destroy(forward.Object);
        var sideways = Walker(new Vector2(1f, 0f));
        // At 5 units a second, 0.3 s reaches x 1.5, still on the tile, and 0.2 s more reaches x
        // 2.5, beyond it.
        Run(0.3f, dt);
        Assert.True(sideways.Grounded);
        Run(0.2f, dt);                                              // past the tile's edge at x = 2
        Assert.False(sideways.Grounded);
        Run(2f, dt);
        Assert.Equal(["Fail"], _events);
        Assert.True(sideways.HasFallen);
    }
}
