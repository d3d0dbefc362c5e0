/*
 * Covers two ways of following a target with a camera: the FollowTarget component, and the camera
 * rig with its state switcher, mover, rotator and animator. FollowRun and Rig build the scenes,
 * and the tests step time and compare positions. Much of the checking is about frame rate: the
 * same seconds, cut into different steps, must bring the camera to nearly the same place. The rest
 * covers when following is held back, by a game that has not started or by a playing animation.
 */
using System.Numerics;
using Core.Game;
using FarmFactory.Engine;
using FarmFactory.Game.Tests.Shell;
using Main;
using Ostra.EventManager;
using RigManager = Main.CameraManager;

namespace FarmFactory.Game.Tests.Toolkit;

public sealed class CameraFollowTests : FlowTest
{
    [Fact]
    public void Follow_point_takes_the_followed_axes_from_the_target_less_the_offsets()
    {
        var follow = new SceneObject("Cam").AddComponent<FollowTarget>();
        follow.MoveType = MoveType.ZX;
        var own = new Vector3(0f, 7f, 0f);
        // ZX takes X and Z from the target and keeps the camera's own Y of 7. X goes from 10 to 11
        // and Z stays 20, so with subtracted offsets the defaults are -1 for X and 0 for Z.
        Assert.Equal(new Vector3(11f, 7f, 20f), follow.FollowPoint(own, new Vector3(10f, 5f, 20f)));
        // 9 is not a defined MoveType, and such a value must throw instead of leaving the camera
        // silently in place.
        follow.MoveType = (MoveType)9;
        Assert.Throws<ArgumentOutOfRangeException>(() => follow.FollowPoint(own, Vector3.Zero));
    }

    /// <summary>
    /// Runs 1.5 s of following and returns the camera's final position. The target jumps to x 10 in
    /// the first frame and then moves along Z at 4 units a second. StartGame is sent after one
    /// step, once the components have been through a frame.
    /// </summary>
    static Vector3 FollowRun(float dt, bool withFlow, bool started)
    {
        var target = new SceneObject("Target").Transform;
        var cam = new SceneObject("Cam");
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(cam.Transform, false);
        var follow = cam.AddComponent<FollowTarget>();
        follow.MoveType = MoveType.ZXY;
        follow.XOffset = follow.YOffset = follow.ZOffset = 0f;
        follow.target = target;
        follow.lookAt = true;
        follow.LookAtTarget = target;
        if (withFlow) Flow();
        World.Current.Step(dt);
        if (started) EventManager.Invoke(GameStatesEM.StartGame);
        // A tween of its own on the object must survive the follow.
        var other = cam.Transform.DoScale(Vector3.One * 2f, 10f);
        // Rounding gives whole frame counts: 90 at 60 fps, 30 at 20 fps and 216 at 144 fps.
        for (int i = 0, n = (int)MathF.Round(1.5f / dt); i < n; i++)
        {
            target.Position = new Vector3(10f, 0f, i * dt * 4f);
            World.Current.Step(dt);
        }
        Assert.True(other.IsActive());
        return cam.Transform.Position;
    }

    [Fact]
    public void Follow_waits_for_the_game_to_start_and_follows_without_a_flow_controller()
    {
        // The run without a flow controller goes first, because FollowRun leaves its objects in
        // the world and a controller from the other run would still be there.
        Assert.NotEqual(Vector3.Zero, FollowRun(1f / 60f, withFlow: false, started: false));
        Assert.Equal(Vector3.Zero, FollowRun(1f / 60f, withFlow: true, started: false));
    }

    [Fact]
    public void Follow_ends_in_the_same_place_at_20_60_and_144_fps()
    {
        var at60 = FollowRun(1f / 60f, withFlow: true, started: true);
        var at20 = FollowRun(1f / 20f, withFlow: true, started: true);
        var at144 = FollowRun(1f / 144f, withFlow: true, started: true);
        // The target is placed before each step, so its last Z is 4 * (1.5 - dt): 5.93 at 60 fps
        // and 5.8 at 20 fps. That difference of 0.13 is in the input itself, and the tolerance has
        // to cover it.
        Assert.InRange(Vector3.Distance(at60, at20), 0f, 0.15f);
        Assert.InRange(Vector3.Distance(at60, at144), 0f, 0.15f);
        Assert.InRange(at60.X, 9.9f, 10.01f);
    }

    /// <summary>
    /// Wires the rig by hand and sets its target last, when the parts are in place. State C keeps
    /// its default offset and speed, since the tests use it just to check wrapping.
    /// </summary>
    static (RigManager Rig, CameraStateSwitcher Switcher, FollowCameraState[] States) Rig(Transform target)
    {
        var o = new SceneObject("Rig");
        var switcher = o.AddComponent<CameraStateSwitcher>();
        var states = new[] { "A", "B", "C" }.Select(n => DataAsset.Create<FollowCameraState>(n)).ToArray();
        states[0].offset = new Vector3(0f, 8f, -8f);
        states[0].smoothSpeed = 0.1f;
        states[1].offset = new Vector3(0f, 3f, -3f);
        states[1].smoothSpeed = 0.05f;
        switcher._states.AddRange(states);
        var rig = o.AddComponent<RigManager>();
        rig._stateSwitcher = switcher;
        rig._mover = o.AddComponent<CameraMover>();
        rig._rotator = o.AddComponent<CameraRotator>();
        rig._animator = o.AddComponent<CameraAnimator>();
        rig.SetTarget(target);
        return (rig, switcher, states);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void The_rig_follows_with_the_active_states_offset_and_converges_alike_at_any_rate(float dt)
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(3f, 0f, 10f);
        var (rig, switcher, states) = Rig(target);
        Run(3f, dt);
        Assert.Same(states[0], switcher.State);
        // The target at (3, 0, 10) plus the first state's offset (0, 8, -8) gives (3, 8, 2).
        Assert.InRange(Vector3.Distance(rig.Transform.Position, new Vector3(3f, 8f, 2f)), 0f, 0.05f);

        switcher.SetNextState();
        states[1].SetLookTarget(target);
        Run(0.5f, dt);
        var halfway = rig.Transform.Position;
        Run(6f, dt);
        Assert.InRange(Vector3.Distance(rig.Transform.Position, new Vector3(3f, 3f, 7f)), 0f, 0.05f);
        // At 0.5 s the rig is part of the way, at the same point for either rate (checked against the closed form).
        float left = MathF.Pow(1f - 0.05f, 0.5f * 60f);
        var expected = new Vector3(3f, 3f, 7f) + (new Vector3(3f, 8f, 2f) - new Vector3(3f, 3f, 7f)) * left;
        Assert.InRange(Vector3.Distance(halfway, expected), 0f, 0.1f);
        Assert.True(Logs.Entries.All(e => e.Level != LogLevel.Error));
    }

    [Fact]
    public void States_wrap_both_ways_and_a_frozen_switcher_stands_still_until_the_animation_ends()
    {
        var target = new SceneObject("Target").Transform;
        var (rig, switcher, states) = Rig(target);
        Frame(1f / 60f);
        // With three states, stepping back from index 0 lands on index 2, and stepping forward
        // from there returns to 0.
        switcher.SetPreviousState();
        Assert.Same(states[2], switcher.State);
        switcher.SetNextState();
        Assert.Same(states[0], switcher.State);

        target.Position = new Vector3(0f, 0f, 50f);
        var order = new List<string>();
        // The callback records the frozen flag as it is at that moment. The expected True shows
        // that it runs before the switcher is released, so code in it still sees a frozen camera.
        rig.Animator!.Play("Intro", () => order.Add($"end frozen={switcher.IsFreezed}"), true);
        var before = rig.Transform.Position;
        Run(1f, 1f / 60f);
        // The target is 50 units away, so a rig that was not frozen would have moved clearly
        // within this second.
        Assert.Equal(before, rig.Transform.Position);
        rig.Animator.EndAnimation();
        Assert.Equal(["end frozen=True"], order);
        Assert.False(switcher.IsFreezed);
        Run(0.2f, 1f / 60f);
        Assert.NotEqual(before, rig.Transform.Position);

        EngineObject.Destroy(rig.Object);
        Frame(1f / 60f);
        // The static Instance has to be cleared with the rig, or later code would reach a
        // destroyed object.
        Assert.Null(RigManager.Instance);
    }

    [Fact]
    public void In_transform_mode_a_body_target_is_followed_through_its_transform()
    {
        var target = new SceneObject("Body");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        var body = target.AddComponent<Rigidbody>();
        // The rig starts on another target, so the assertions below show that SetTarget replaces
        // it and not just that it fills an empty slot.
        var (rig, _, _) = Rig(new SceneObject("Other").Transform);
        rig.SetTarget(body);
        Assert.Null(rig.TargetRigidbody);
        Assert.Same(target.Transform, rig.TargetTransform);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.GetTargetPosition());
    }
}
