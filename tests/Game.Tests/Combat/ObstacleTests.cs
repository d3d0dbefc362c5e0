/*
 * Tests moving obstacles, booster pads and the free-space check in a world that each test creates
 * and disposes itself. Obstacle and Pad build the objects, Tile lays floor, and the tests step the
 * world by hand, some of them at several frame rates. A log sink gathers warnings, so a test can
 * demand an exact message or none at all.
 */
using System.Numerics;
using FarmFactory.Engine;
using Hesk.Entities;
using Misc.Entities.DynamicObstacles;
using Tessik.PowerUps;

namespace FarmFactory.Game.Tests.Combat;

public class ObstacleTests : IDisposable
{
    readonly World _w;
    readonly List<string> _warnings = new();
    readonly Sink _sink;

    sealed class Sink(List<string> into) : ILogSink
    {
        /// <summary>
        /// Keeps warnings only, so messages of other levels cannot disturb the exact lists that the
        /// tests compare.
        /// </summary>
        public void Write(LogLevel level, string message) { if (level == LogLevel.Warning) into.Add(message); }
    }

    public ObstacleTests()
    {
        TestState.Reset();
        _w = World.CreateNew();
        _sink = new Sink(_warnings);
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        // The log is shared beyond this test, so a sink left in place would go on collecting after
        // the test has ended.
        Log.RemoveSink(_sink);
        _w.Dispose();
    }

    static DynamicObstacle Obstacle(DynamicMovingType type, Vector3 at, bool kinematic = true, float speed = 0.5f)
    {
        var o = new SceneObject("obstacle");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        var d = o.AddComponent<DynamicObstacle>();
        d.Handler = rb;
        // Handler and MovingType are filled in after the component is added and before the first
        // step, which is when the obstacle needs them.
        d.MovingType = type;
        d.Speed = speed;
        return d;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_sliding_obstacle_goes_out_and_back_in_four_seconds_whatever_the_frame_rate(int fps)
    {
        var d = Obstacle(new Moving { _max = new Vector3(0, 0, 4) }, new Vector3(1, 0, 0));
        float far = 0f;
        for (int i = 0; i < 2 * fps; i++) { _w.Step(1f / fps); far = MathF.Max(far, d.Transform.Position.Z); }
        // A speed of 0.5 covers half the track per second, so the far end at z = 4 is reached
        // after 2 s and the start again after 4 s.
        Assert.Equal(4f, far, 1);
        for (int i = 0; i < 2 * fps; i++) _w.Step(1f / fps);
        // The track is measured from where the obstacle was placed, so it returns to x = 1, not to
        // the origin. The tolerance covers about one frame at 20 fps, in which it travels 0.1.
        Assert.Equal(new Vector3(1, 0, 0), d.Transform.Position, new Approx(0.15f));
        Assert.Empty(_warnings);
    }

    sealed class Approx(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance does not sort values into fixed groups, so a constant is the
        /// only hash that agrees with it for every pair.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void An_obstacle_with_a_dynamic_body_warns_once_and_becomes_kinematic()
    {
        var d = Obstacle(new Moving { _max = Vector3.UnitX }, Vector3.Zero, kinematic: false);
        for (int i = 0; i < 30; i++) _w.Step(0.02f);
        Assert.True(d.Handler!.IsKinematic);
        // Thirty steps but one message: once the body has been made kinematic there is nothing
        // left to warn about. The text must match the logged one letter for letter.
        Assert.Equal(["Динамическим препядствиям запрещено иметь физику"], _warnings);
    }

    [Fact]
    public void A_slider_standing_between_its_ends_starts_from_where_it_stands()
    {
        var d = Obstacle(new Moving { _min = new Vector3(-2, 0, 0), _max = new Vector3(2, 0, 0) }, Vector3.Zero);
        // Stops the obstacle from advancing by itself, so Value changes only when the test writes
        // it.
        d._autoMove = false;
        d.Value = 0.9f;                         // the first write binds the body and starts from its own place
        // Standing at 0 between -2 and 2 is halfway, (0 + 2) / 4 = 0.5, so the 0.9 just written is
        // not taken over.
        Assert.Equal(0.5f, d.Value);
        d.Value = 1f;
        _w.Step(0.02f);
        Assert.Equal(2f, d.Transform.Position.X, 3);
    }

    [Fact]
    public void A_turning_obstacle_turns_from_its_placement_and_an_obstacle_without_a_kind_is_refused()
    {
        var d = Obstacle(new Rotating { _axis = new Vector3(0, 1, 0) }, Vector3.Zero);
        d._autoMove = false;
        d.Transform.Rotation = Rotations.FromEuler(0, 30, 0);
        _w.Step(0.02f);
        d.Value = 0.25f;
        _w.Step(0.02f);
        // A quarter of a full turn is 90 degrees, added to the 30 it was placed with.
        Assert.Equal(120f, d.Transform.EulerAngles.Y, 1);
        Assert.Equal(["этот тип передвижение не умеет начинать движение с стартовой позиции"], _warnings);

        var none = Obstacle(new Moving(), Vector3.Zero);
        none.MovingType = null;
        // The missing kind is reported on the first write to Value, not when the field is cleared.
        var e = Assert.Throws<InvalidOperationException>(() => none.Value = 0.5f);
        Assert.Equal("тип передвижения не задан", e.Message);
    }

    static (Booster pad, Rigidbody player) Pad(Vector3 at, Vector3 target, float angle)
    {
        var padObject = new SceneObject("pad");
        padObject.Transform.Position = at;
        padObject.AddComponent<BoxCollider>().IsTrigger = true;
        var pad = padObject.AddComponent<Booster>();
        var t = new SceneObject("target");
        t.Transform.Position = target;
        pad._target = t.Transform;
        pad._angle = angle;
        var p = new SceneObject("player");
        // Starts above the trigger with gravity off, so the body enters the pad only if a test
        // gives it a velocity or moves it there.
        p.Transform.Position = at + new Vector3(0, 3, 0);
        p.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = p.AddComponent<Rigidbody>();
        body.UseGravity = false;
        p.AddComponent<Main.Player.Player>();
        return (pad, body);
    }

    [Fact]
    public void A_booster_throws_the_player_towards_its_target_or_leaves_it_alone_when_out_of_reach()
    {
        var (_, body) = Pad(Vector3.Zero, new Vector3(10, 0, 0), 45f);
        body.Velocity = new Vector3(0, -5, 0);
        // Forty steps at 5 units per second allow a fall of 4 units, enough to cover the 3 down to
        // the pad. The loop ends as soon as a sideways speed shows the throw.
        for (int i = 0; i < 40 && body.Velocity.X == 0f; i++) _w.Step(0.02f);
        Assert.True(body.Velocity.X > 0f && body.Velocity.Y > 0f, $"velocity {body.Velocity}");

        // Straight up never lands anywhere else.
        var (_, still) = Pad(new Vector3(0, 0, 20), new Vector3(10, 0, 20), 90f);
        // Placed right inside the trigger. At 90 degrees no launch speed gives any sideways
        // travel, so the pad must leave the velocity as it was.
        still.Position = new Vector3(0, 0, 20);
        still.Velocity = new Vector3(0.5f, 0, 0);
        _w.Step(0.02f);
        _w.Step(0.02f);
        Assert.Equal(new Vector3(0.5f, 0, 0), still.Velocity);
    }

    static void Tile(Vector3 top, float size)
    {
        var o = new SceneObject("tile");
        // Lowered by half of the tile's height of 1, so the given point lies on its upper face.
        o.Transform.Position = top - new Vector3(0f, 0.5f, 0f);
        o.Transform.LocalScale = new Vector3(size, 1f, size);
        o.AddComponent<global::Toolkit.FloorTile>();
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_booster_throws_a_walking_player_across_a_gap_onto_its_target_whatever_the_frame_rate(int fps)
    {
        Tile(Vector3.Zero, 4f);
        Tile(new Vector3(10f, 0f, 3f), 3f);
        // The body that Pad creates is not used here; it hangs 3 units above the pad without
        // gravity while the walker takes the throw.
        var (pad, _) = Pad(Vector3.Zero, new Vector3(10f, 0f, 3f), 45f);
        var p = new SceneObject("walker");
        p.AddComponent<CapsuleCollider>().IsTrigger = true;
        var motor = p.AddComponent<Main.Player.PlayerMotor>();
        p.AddComponent<Main.Player.Player>();
        int launches = 0;
        pad.Launched += _ => launches++;

        float top = 0f;
        bool flew = false;
        // The first tile ends at x = 2 and the second begins at 8.5, so the walker can cross only
        // by flying. The peak height is sampled once per frame.
        for (int i = 0; i < 3 * fps; i++)
        {
            _w.Step(1f / fps);
            top = MathF.Max(top, p.Transform.Position.Y);
            flew |= motor.InFlight;
        }
        Assert.True(flew);
        Assert.Equal(1, launches);
        Assert.True(motor.Grounded && !motor.InFlight && !motor.HasFallen);
        Assert.Equal(new Vector3(10f, 0f, 3f), p.Transform.Position, new Approx(0.02f));
        // A 45° throw over 10.4 m tops out at a quarter of the distance.
        Assert.InRange(top, 2.4f, 2.7f);
    }

    [Fact]
    public void Free_sphere_condition_ignores_triggers_and_other_layers()
    {
        var wall = new SceneObject("wall") { Layer = 3 };
        wall.AddComponent<BoxCollider>();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(5, 0, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;

        var any = new FreeSphereCondition { _radius = 0.6f };
        // The unit box ends at x = 0.5. A sphere of radius 0.6 at 0.9 reaches back to 0.3 and
        // overlaps it; at 1.2 it stops at 0.6 and is free.
        Assert.False(any.IsMet(new Vector3(0.9f, 0, 0)));
        Assert.True(any.IsMet(new Vector3(1.2f, 0, 0)));
        Assert.True(any.IsMet(new Vector3(5, 0, 0)));
        // The same overlapping spot counts as free here, because the mask holds only layer 4 while
        // the wall is on layer 3.
        Assert.True(new FreeSphereCondition { _radius = 0.6f, _layer = 1 << 4 }.IsMet(new Vector3(0.9f, 0, 0)));
    }
}
