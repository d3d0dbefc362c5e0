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
        var tile = new SceneObject("Tile");
        tile.Transform.Position = new Vector3(0f, -0.5f, 5f);
        tile.Transform.LocalScale = new Vector3(4f, 1f, 14f);
        tile.AddComponent<FloorTile>();
        var finish = new SceneObject("Finish").Transform;
        finish.Position = new Vector3(0f, 0f, 10f);

        var o = new SceneObject("Player");
        var input = o.AddComponent<StandInMoveInput>();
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

        _events.Clear();
        EngineObject.Destroy(forward.Object);
        var sideways = Walker(new Vector2(1f, 0f));
        Run(0.3f, dt);
        Assert.True(sideways.Grounded);
        Run(0.2f, dt);                                              // past the tile's edge at x = 2
        Assert.False(sideways.Grounded);
        Run(2f, dt);
        Assert.Equal(["Fail"], _events);
        Assert.True(sideways.HasFallen);
    }

    [Fact]
    public void The_stand_in_reads_keys_and_a_drag_as_a_stick_of_length_at_most_one()
    {
        var input = new SceneObject("Input").AddComponent<StandInMoveInput>();
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.D, true);
        Frame(1f / 60f);
        Assert.InRange(Vector2.Distance(input.Direction, Vector2.Normalize(new Vector2(1f, 1f))), 0f, 1e-5f);
        Input.Reset();

        Screen.Width = 540;
        Screen.Height = 960;
        Input.InjectPointer(new Vector2(270f, 600f), true);
        Frame(1f / 60f);
        Input.InjectPointer(new Vector2(270f - 32.4f, 600f), true);    // half the stick's reach to the left
        Frame(1f / 60f);
        Assert.True(input.Dragging);
        Assert.InRange(input.Direction.X, -0.51f, -0.49f);
        Input.InjectPointer(new Vector2(270f, 300f), true);            // far up the screen: full push forward
        Frame(1f / 60f);
        Assert.InRange(input.Direction.Length(), 0.999f, 1.001f);
        Assert.True(input.Direction.Y > 0.99f);
        Input.InjectPointer(new Vector2(270f, 300f), false);
        Frame(1f / 60f);
        Assert.Equal(Vector2.Zero, input.Direction);
    }
}
