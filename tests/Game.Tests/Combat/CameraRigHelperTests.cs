/*
 * Tests the small components that sit beside the camera rig: a height lock, a setter that follows
 * the player announced by event, and a reset of the position. Build makes a rig with one follow
 * state and a target, and each test passes in the helper it needs. The world is then stepped, or
 * an event is sent, and the rig's transform or target is compared with values worked out from
 * Offset.
 */
using System.Numerics;
using FarmFactory.Engine;
using Hesk;
using Hesk.Cam;
using Ostra.EventManager;
using Rig = Main.CameraManager;

namespace FarmFactory.Game.Tests.Combat;

public class CameraRigHelperTests : IDisposable
{
    static readonly Vector3 Offset = new(0f, 9f, -8f);
    readonly World _w;

    public CameraRigHelperTests()
    {
        TestState.Reset();
        _w = World.CreateNew();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The object stays inactive until the state, the references and the helper are in place, so
    /// nothing wakes up half configured. A smooth speed of 1 makes the rig reach its goal in one
    /// step, while smaller values make it lag.
    /// </summary>
    static (Rig rig, Transform target) Build(Action<SceneObject> extras, float smooth = 1f)
    {
        var o = new SceneObject("rig");
        o.SetActive(false);
        var switcher = o.AddComponent<Main.CameraStateSwitcher>();
        var follow = DataAsset.Create<Main.FollowCameraState>("Play");
        follow.offset = Offset;
        follow.smoothSpeed = smooth;
        switcher._states.Add(follow);
        var rig = o.AddComponent<Rig>();
        rig._stateSwitcher = switcher;
        rig._mover = o.AddComponent<CameraMover>();
        extras(o);
        o.SetActive(true);
        var target = new SceneObject("target").Transform;
        rig.SetTarget(target);
        return (rig, target);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(144)]
    public void A_locked_height_holds_while_the_target_rises_and_lets_go_when_disabled(int fps)
    {
        var (rig, target) = Build(o => o.AddComponent<LockCameraY>().YPosition = 9f);
        var lockY = rig.GetComponent<LockCameraY>()!;
        target.Position = new Vector3(2f, 3f, 4f);
        // Half a second at either rate: 10 steps at 20 fps, 72 at 144 fps. Target (2, 3, 4) plus
        // the offset gives (2, 12, -4), and the lock replaces the 12 with 9.
        for (int i = 0; i < fps / 2; i++) _w.Step(1f / fps);
        Assert.Equal(new Vector3(2f, 9f, -4f), rig.Transform.Position);

        lockY.Enabled = false;
        _w.Step(1f / fps);
        Assert.Equal(new Vector3(2f, 12f, -4f), rig.Transform.Position);
    }

    [Fact]
    public void The_target_setter_follows_each_player_handed_out()
    {
        var (rig, _) = Build(o => o.AddComponent<VistraPlayerTargetSetter>());
        var player = new SceneObject("player").AddComponent<Main.Player.Player>();
        EventManager.Invoke(GenerateEnumEM.SetPlayer, player);
        Assert.Same(player.Transform, rig.TargetTransform);

        EventManager.Invoke<Main.Player.Player?>(GenerateEnumEM.SetPlayer, null);   // none: the rig keeps its target
        Assert.Same(player.Transform, rig.TargetTransform);
        EngineObject.DestroyImmediate(rig.Object);
        // There is nothing to assert; the test would fail here if a listener left behind threw on
        // the destroyed rig.
        EventManager.Invoke(GenerateEnumEM.SetPlayer, player);             // no longer listening
    }

    [Fact]
    public void A_reset_jumps_the_rig_back_to_its_first_framing_at_once()
    {
        var (rig, target) = Build(o => o.AddComponent<VistraPositionReseter>(), smooth: 0.1f);
        target.Position = Vector3.Zero;
        rig.Transform.Position = Offset;
        _w.Step(1f / 60f);
        var start = rig.Transform.Position;
        target.Position = new Vector3(6f, 0f, 5f);
        for (int i = 0; i < 60; i++) _w.Step(1f / 60f);
        // The turn gives the reset something to undo. Only X, Z and the rotation go back; the
        // height the rig has at that moment is kept.
        rig.Transform.Rotation = Rotations.FromEuler(0f, 40f, 0f);
        float height = rig.Transform.Position.Y;

        rig.GetComponent<VistraPositionReseter>()!.ResetPosition();
        Assert.Equal(new Vector3(start.X, height, start.Z), rig.Transform.Position);
        Assert.Equal(Quaternion.Identity, rig.Transform.Rotation);
    }
}
