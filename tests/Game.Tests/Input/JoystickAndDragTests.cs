/*
 * Drives the on-screen stick, crate dragging, the input config's fallback values and keyboard
 * walking through the engine's input. Stick wires up a FloatingJoystick with a
 * JoystickInputProvider, and Slab builds ground for the drag test; pointer tracks run through the
 * inherited Play, with values sampled while the pointer is still held. One test steps frames by
 * hand instead, because it measures the memory that steady input allocates.
 */
using System.Numerics;
using Core.Input;
using Core.Input.Providers;
using FarmFactory.Engine;
using Misc;
using ThirdParty.Joystick_Pack.Scripts.Integration;
using ThirdParty.Joystick_Pack.Scripts.Joysticks;

namespace FarmFactory.Game.Tests.InputKit;

public class JoystickAndDragTests : InputTest
{
    (JoystickInputProvider provider, FloatingJoystick stick) Stick(Vector2 directions)
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var stick = new SceneObject("stick").AddComponent<FloatingJoystick>();
        stick.ring = UiFactory.CreateImage(canvas.Transform, "Ring", Color.White, UiShape.Circle);
        stick.knob = UiFactory.CreateImage(canvas.Transform, "Knob", Color.White, UiShape.Circle);
        var provider = stick.Object.AddComponent<JoystickInputProvider>();
        provider._joystick = stick;
        // Scales each axis of the result, so -1 flips that axis.
        provider._directions = directions;
        return (provider, stick);
    }

    /// <summary>
    /// Screen Y grows downwards, so dragging by -80 gives +1. In the third row (30, 30) becomes the
    /// unit vector (0.7071, -0.7071), and the X factor of -1 flips its first part. A 2 px drag
    /// still counts as centred.
    /// </summary>
    [Theory]
    [InlineData(60, 1f, 1f, 80f, 0f, 1f, 0f)]
    [InlineData(20, 1f, 1f, 0f, -80f, 0f, 1f)]
    [InlineData(60, -1f, 1f, 30f, 30f, -0.7071f, -0.7071f)]
    [InlineData(20, 1f, 1f, 2f, 0f, 0f, 0f)]
    public void A_drag_from_the_press_point_gives_a_unit_direction_or_zero_when_centred(int fps, float fx, float fy, float dx, float dy, float ex, float ey)
    {
        var (provider, stick) = Stick(new Vector2(fx, fy));
        var seen = Vector2.Zero;
        bool ringShown = false;
        Play(fps, 0.6f, [new(0.1f, 270f, 500f, true), new(0.2f, 270f + dx, 500f + dy, true), new(0.5f, 270f + dx, 500f + dy, false)], t =>
        {
            // Samples between the move at 0.2 s and the release at 0.5 s, with a margin for the
            // longer frames at 20 fps.
            if (t is > 0.3f and < 0.45f)
            {
                seen = provider.Value;
                ringShown = stick.ring!.Object.ActiveSelf;
            }
        });
        Assert.Equal(ex, seen.X, 3);
        Assert.Equal(ey, seen.Y, 3);
        Assert.True(ringShown, "the ring shows under the pointer while the stick is held");
        Assert.False(stick.ring!.Object.ActiveSelf);
        Assert.Equal(Vector2.Zero, provider.Value);
        Assert.False(provider.IsPointerDown);
    }

    [Fact]
    public void The_ring_is_centred_on_the_press_point()
    {
        var (_, stick) = Stick(Vector2.One);
        Play(60, 0.2f, [new(0.05f, 120f, 640f, true)]);
        var rect = stick.ring!.Rect.GetCanvasRect();
        // The ring's rectangle is in canvas units, so the press point has to be converted before
        // the two can be compared.
        var centre = Canvas.ScreenToCanvas(new Vector2(120f, 640f));
        Assert.Equal(centre.X, rect.X + rect.Width / 2f, 1);
        Assert.Equal(centre.Y, rect.Y + rect.Height / 2f, 1);
    }

    /// <summary>
    /// A wide plate 0.2 thick and centred on y, so its top lies at y + 0.1.
    /// </summary>
    static Collider Slab(string name, float y, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(0f, y, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 0.2f, 40f);
        return box;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_dragged_crate_follows_the_nearest_ground_hit_and_drops_on_release(int fps)
    {
        var eye = new SceneObject("eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 10f, -10f);
        // From (0, 10, -10), a pitch of 45 degrees looks down at the origin, where the crate
        // stands.
        eye.Transform.Rotation = Rotations.FromEuler(new Vector3(45f, 0f, 0f));
        const int ground = 8;
        Slab("floor", 0f, ground);
        // A second ground layer lower down: the box cast meets both, the nearer one decides.
        Slab("basement", -3f, ground);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0f, 0.6f, 0f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        var drag = crate.AddComponent<DragObject>();
        // The mask holds one bit per layer, so layer 8 is 1 << 8 and not 8.
        drag._groundMask = 1 << ground;
        drag._offset = new Vector3(0f, 0.5f, 0f);
        var events = new List<string>();
        drag.Events.StartDrag.AddListener(() => events.Add("start"));
        drag.Events.EndDrag.AddListener(() => events.Add("end"));
        W.Step(1f / 60f);

        // Screen points are worked out from the camera, so the track hits the crate and the target
        // whatever the screen size.
        var press = eye.WorldToScreenPoint(crate.Transform.Position);
        var to = eye.WorldToScreenPoint(new Vector3(3f, 0f, 2f));
        RigidbodyConstraints during = default;
        Play(fps, 1f, [new(0.1f, press.X, press.Y, true), new(0.3f, to.X, to.Y, true), new(0.8f, to.X, to.Y, false)], t =>
        {
            // Read while the crate is held still, after the last move and before the release at
            // 0.8 s.
            if (t is > 0.5f and < 0.75f) during = body.Constraints;
        });

        Assert.Equal(["start", "end"], events);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, during);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.False(drag.IsDragging);
        // Dropped where the floor (not the basement) meets the pointer, lifted by the offset; it may have settled a little since.
        Assert.InRange(crate.Transform.Position.X, 2.5f, 3.5f);
        Assert.InRange(crate.Transform.Position.Z, 1.5f, 2.6f);
        Assert.InRange(crate.Transform.Position.Y, -0.2f, 1.2f);
    }

    [Fact]
    public void A_press_beside_the_crate_does_not_pick_it_up()
    {
        var eye = new SceneObject("eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 10f, -10f);
        eye.Transform.Rotation = Rotations.FromEuler(new Vector3(45f, 0f, 0f));
        var crate = new SceneObject("crate");
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var drag = crate.AddComponent<DragObject>();
        // Four units to the side, while the crate reaches only 0.5 from its centre.
        var beside = eye.WorldToScreenPoint(new Vector3(4f, 0f, 0f));
        Play(60, 0.3f, [new(0.1f, beside.X, beside.Y, true)]);
        Assert.False(drag.IsDragging);
    }

    [Fact]
    public void A_control_scheme_the_game_does_not_know_is_named_and_replaced()
    {
        // The base constructor has already registered a valid config. Both the resource and the
        // cached instance must go, or Instance could return the old one.
        Resources.Clear();
        Configuration.ObjectConfig.ClearCache();
        Resources.Register("Configs/InputConfig", InputConfig.Create(float.NaN, (ControlType)9));
        var config = InputConfig.Instance;
        Assert.Equal(InputConfig.DefaultSensetivity, config.Sensetivity);
        Assert.Equal(ControlType.Taps, config.Type);
        // One error for the NaN sensitivity and one for the unknown control type.
        Assert.Equal(2, Logs.Count(LogLevel.Error));
        Assert.All(Logs.Messages, m => Assert.Contains("InputConfig.json", m));
    }

    [Fact]
    public void Steady_frames_of_dragging_the_stick_and_holding_allocate_nothing()
    {
        var (provider, _) = Stick(Vector2.One);
        provider.Object.AddComponent<HoldInputProvider>();
        provider.Object.AddComponent<Core.Input.Readers.SwipeInputReader>();
        provider.Object.AddComponent<Core.Input.Readers.KeyInputReader>();
        // One array is reused for all frames, since a new one per frame would itself count as an
        // allocation.
        bool[] held = [true];
        W.Step(1f / 60f);
        // Warm-up frames: one-time costs such as first-use buffers and code compilation fall
        // before the measurement starts.
        for (int i = 0; i < 10; i++)
        {
            FarmFactory.Engine.Input.BeginFrame(new Vector2(270f + i, 500f), held);
            W.Step(1f / 60f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            FarmFactory.Engine.Input.BeginFrame(new Vector2(280f + MathF.Sin(i * 0.1f) * 60f, 500f), held);
            W.Step(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(provider.IsPointerDown, "held");
        // Proves the stick was really at work: the last frame puts the pointer near X 243, about
        // 27 px left of the press at 270.
        Assert.NotEqual(Vector2.Zero, provider.Value);
    }

    /// <summary>
    /// Yaw turns the key's direction: at 90 degrees W goes from (0, 1) to (1, 0) and D from (1, 0)
    /// to (0, -1); at 180 degrees S points to (0, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, Key.W, 0f, 1f)]
    [InlineData(0f, Key.A, -1f, 0f)]
    [InlineData(90f, Key.W, 1f, 0f)]
    [InlineData(90f, Key.D, 0f, -1f)]
    [InlineData(180f, Key.S, 0f, 1f)]
    public void Keys_walk_relative_to_the_way_the_camera_faces(float yaw, Key key, float ex, float ey)
    {
        var rig = new SceneObject("rig");
        rig.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, yaw, 0f));
        var move = new SceneObject("player").AddComponent<MoveInputProvider>();
        move.view = rig.Transform;
        W.Step(1f / 60f);
        FarmFactory.Engine.Input.BeginFrame(Vector2.Zero, []);
        FarmFactory.Engine.Input.SetKey(key, true);
        W.Step(1f / 60f);
        Assert.Equal(ex, move.Direction.X, 3);
        Assert.Equal(ey, move.Direction.Y, 3);
    }
}
