/*
 * Checks the effects that show and hide a UI root, the delay trigger behind the animator root, and
 * the fading of scenery that stands between camera and target. Build makes one root of each kind
 * over an inactive object, and Run steps the world so that the effects advance. Most tests start a
 * show or hide, run past its duration, and then look at the callback and at the object's final
 * alpha, scale or position. The constructor resets the shared state and makes a new world, so each
 * test starts with an empty scene.
 */
using System.Numerics;
using Core.Extensions.Structs;
using Core.Providers.Root.Effects;
using FarmFactory.Engine;
using Misc.Fadeable;
using Toolkit.Providers.Root;
using Toolkit.Providers.Root.Behaviors;

namespace FarmFactory.Game.Tests.Ui;

public sealed class RootEffectTests
{
    public RootEffectTests()
    {
        TestState.Reset();
        World.CreateNew();
        Log.Reset();
    }

    /// <summary>
    /// Rounds up and adds a frame, so that at least the given time passes at any frame rate. For
    /// 0.35 s at 20 fps that is 7 + 1 = 8 frames, or 0.4 s. Checks made part-way through an effect
    /// therefore need some slack.
    /// </summary>
    static void Run(float seconds, int fps)
    {
        int frames = (int)MathF.Ceiling(seconds * fps) + 1;
        for (int i = 0; i < frames; i++) World.Current.Step(1f / fps);
    }

    static SceneObject Ui(string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiRect>();
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Each kind of root at a fine and a coarse frame rate, because overshoot on the last frame is
    /// larger at 20 fps.
    /// </summary>
    public static TheoryData<string, int> Kinds => new()
    {
        { "group", 60 }, { "group", 20 }, { "scale", 60 }, { "scale", 20 },
        { "move", 60 }, { "move", 20 }, { "animator", 60 }, { "animator", 20 },
    };

    /// <summary>
    /// Makes a root of the given kind together with the object it shows. The object starts
    /// inactive, and off the origin, so that a return to the start can't be mistaken for a reset to
    /// zero.
    /// </summary>
    static (RootProvider Root, SceneObject Shown) Build(string kind)
    {
        var o = Ui("Root", active: false);
        o.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(10f, 20f);
        switch (kind)
        {
            case "group":
                return (new CanvasGroupRoot { _canvasGroup = o.AddComponent<CanvasGroup>(), _animationDuration = 0.2f }, o);
            case "scale":
                // The show grows from 0.5 by 0.5 to full size; the hide shrinks from 1 by 1 to
                // nothing.
                return (new TransformRoot
                {
                    _root = o.Transform,
                    _activationEffect = new DoScaleTransformEffect { InitialValue = new Vector3(0.5f), _delta = new Vector3(0.5f) },
                    _deactivationEffect = new DoScaleTransformEffect { InitialValue = Vector3.One, _delta = new Vector3(-1f) },
                }, o);
            case "move":
                // Only offsets are given, no start value, so each move has to work out where it
                // begins. The two cancel out: 40 one way, 40 back.
                return (new TransformRoot
                {
                    _root = o.Transform,
                    _activationEffect = new DoLocalMoveTransformEffect { _delta = new Vector3(0f, 40f, 0f) },
                    _deactivationEffect = new DoLocalMoveTransformEffect { _delta = new Vector3(0f, -40f, 0f) },
                }, o);
            default:
                // The delay component sits on an object of its own, which stays active while the
                // shown object is switched off. Its 0.3 s fits within the 0.35 s that the test
                // runs.
                var holder = new SceneObject("Holder");
                var delay = holder.AddComponent<DelayTriggerProvider>();
                delay._delay = 0.3f;
                return (new AnimatorRoot { _subRoot = o, _triggerProvider = delay }, o);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Show_then_hide_completes_once_each_and_returns_to_the_start(string kind, int fps)
    {
        var (root, o) = Build(kind);
        var rect = o.GetComponent<UiRect>()!;
        var startPos = rect.AnchoredPosition;
        var startScale = o.Transform.LocalScale;
        // Accepted requests add 1 and ignored ones would add 100, so a total of 3 after three
        // rounds rules out both a missed completion and a wrongly accepted request.
        int shown = 0, hidden = 0;

        for (int round = 0; round < 3; round++)
        {
            root.TryEnable(() => shown++);
            root.TryEnable(() => shown += 100);   // already showing: ignored, never completes
            Run(0.35f, fps);
            Assert.True(root.IsActive);
            if (kind == "group") Assert.Equal(1f, o.GetComponent<CanvasGroup>()!.Alpha);
            if (kind == "scale") Assert.Equal(Vector3.One, o.Transform.LocalScale);

            root.TryDisable(() => hidden++);
            Run(0.35f, fps);
            Assert.False(root.IsActive);
            root.TryDisable(() => hidden += 100);  // already hidden: ignored
            Run(0.1f, fps);
        }

        Assert.Equal(3, shown);
        Assert.Equal(3, hidden);
        // A move shows up and hides back down to where it started, round after round: no drift.
        Assert.Equal(startPos, rect.AnchoredPosition);
        // Scale is left out because its hide is set to shrink the object from full size, so it
        // does not end at the start scale.
        if (kind != "scale") Assert.Equal(startScale, o.Transform.LocalScale);
    }

    [Fact]
    public void Canvas_group_root_completes_only_at_full_opacity_after_its_duration()
    {
        var (root, o) = Build("group");
        var group = o.GetComponent<CanvasGroup>()!;
        bool done = false;
        // Records the opacity at the moment of completion, so an early callback leaves done false
        // just as a missing one does.
        root.TryEnable(() => done = group.Alpha == 1f);
        Run(0.1f, 60);
        Assert.False(done);
        // About half of the 0.2 s has passed. The range is wide because Run adds a frame.
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        Run(0.15f, 60);
        Assert.True(done);
    }

    [Fact]
    public void Effects_play_while_the_game_is_paused()
    {
        var (root, _) = Build("scale");
        // With a time scale of 0, scaled time stands still, so the effect can finish only if it
        // runs on unscaled time.
        World.Current.Time.TimeScale = 0f;
        bool done = false;
        root.TryEnable(() => done = true);
        Run(0.3f, 60);
        Assert.True(done);
    }

    [Fact]
    public void A_move_is_measured_from_where_the_last_one_was_headed_so_a_cut_short_show_still_hides_home()
    {
        var (root, o) = Build("move");
        var rect = o.GetComponent<UiRect>()!;
        var home = rect.AnchoredPosition;
        root.TryEnable();
        Run(0.3f, 60);
        Assert.Equal(home + new Vector2(0f, -40f), rect.AnchoredPosition);   // +40 up the scene is −40 down the canvas
        root.TryDisable();
        Run(0.3f, 60);
        Assert.Equal(home, rect.AnchoredPosition);

        root.TryEnable();
        // Had the hide started from the current position, it would overshoot home. Measured from
        // the show's destination it is exact: home is y = 20, the show heads for -20, and the hide
        // aims for -20 + 40 = 20 wherever the show was cut off.
        Run(0.05f, 60);             // cut short half-way
        root.TryDisable();
        Run(0.3f, 60);
        Assert.Equal(home, rect.AnchoredPosition);
        root.TryEnable();
        Run(0.3f, 60);
        Assert.Equal(home + new Vector2(0f, -40f), rect.AnchoredPosition);
    }

    [Fact]
    public void A_second_delay_request_inside_the_delay_does_not_cancel_the_first()
    {
        var delay = new SceneObject("Delay").AddComponent<DelayTriggerProvider>();
        var calls = new List<string>();
        delay.InvokeAtTime(0.2f, () => calls.Add("first"));
        Run(0.1f, 60);
        // Asked for while the first still has about 0.1 s to go. The following 0.5 s covers both,
        // and the order of the list shows that each fired once, first come first.
        delay.InvokeAtTime(0.2f, () => calls.Add("second"));
        Run(0.5f, 60);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(0, delay.PendingCount);
    }

    [Fact]
    public void Change_type_to_none_fails_and_keeps_the_old_root()
    {
        var behaviour = new SceneObject("B").AddComponent<RootBehavior>();
        var old = behaviour.Root;
        var e = Assert.Throws<ArgumentNullException>(() => behaviour.ChangeType(null));
        // Only the start is compared, since ArgumentNullException may append the parameter's name
        // to the message.
        Assert.StartsWith("Root is null!", e.Message);
        Assert.Same(old, behaviour.Root);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void A_wall_between_camera_and_target_fades_to_its_alpha_in_a_second_and_back(int fps)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = Vector3.Zero;
        var wall = new SceneObject("Wall");
        // The wall stands half-way to the target at z = 10, so it is in the way until the target
        // moves to z = 3.
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        var renderer = wall.AddComponent<MeshRenderer>();
        var fade = wall.AddComponent<FadeableRenderer>();
        fade._renderer = renderer;
        var provider = new SceneObject("Level").AddComponent<LevelFadeableProvider>();
        provider.Components = [fade];
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        var controller = new SceneObject("Fader").AddComponent<FadeableController>();
        controller._fadeablesProvider = provider;
        controller.Enable(target);

        Run(1f, fps);
        Assert.Equal(0.2f, renderer.Color.a, 3);
        target.Position = new Vector3(0f, 0f, 3f);   // steps in front of the wall
        Run(1f, fps);
        // Compared exactly: the fade back has to end on full opacity, not just near it.
        Assert.Equal(1f, renderer.Color.a);
        Assert.False(fade.IsHided);
    }

    /// <summary>
    /// The last argument is the allowed distance from the line, here 1.5. The point (0.5, 0.5) is
    /// about 0.7 away and counts; the one at x = 6 does not, though it is only about 7.8 from the
    /// camera, nearer than the target at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]     // on the line, half-way
    [InlineData(0.5f, 0.5f, 5f, true)] // close to the line
    [InlineData(6f, 0f, 5f, false)]    // closer to the camera than the target, but off to the side
    [InlineData(0f, 0f, 12f, false)]   // behind the target
    [InlineData(0f, 0f, -2f, false)]   // behind the camera
    public void Only_scenery_near_the_camera_to_target_line_is_in_the_way(float x, float y, float z, bool inTheWay) =>
        Assert.Equal(inTheWay, FadeableController.InTheWay(Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(x, y, z), 1.5f));
}
