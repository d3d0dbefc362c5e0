using System.Numerics;
using Core.Input;
using Core.Input.Commands;
using Core.Input.Providers;
using Core.Input.Readers;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.InputKit;

/// <summary>Scripted pointer tracks through the engine's input to the commands and values they produce.</summary>
public class GestureTests : InputTest
{
    /// <summary>
    /// A sensitivity of 1 makes rotate angles equal to the pixels dragged, so the expected numbers
    /// can be read straight from the tracks.
    /// </summary>
    public GestureTests() : base(1f, ControlType.LeftRigthSwipe) { }

    static TouchInputReader TouchReader()
    {
        var reader = new SceneObject("reader").AddComponent<TouchInputReader>();
        reader.PauseResumeCommand = new PauseResumeCommand();
        return reader;
    }

    /// <summary>
    /// Presses are seen only at frame ends. At 20 fps the second press at 0.69 s is seen at 0.70, a
    /// gap of 0.20 s that must still count, while one at 0.71 s is seen at 0.75, a gap of 0.25 s
    /// that must not.
    /// </summary>
    [Theory]
    [InlineData(60, 0.19f, 1)]
    [InlineData(60, 0.21f, 0)]
    [InlineData(20, 0.19f, 1)]
    [InlineData(20, 0.21f, 0)]
    [InlineData(60, 0.15f, 1)]
    [InlineData(60, 0.25f, 0)]
    public void A_second_tap_within_the_double_tap_time_pauses_once(int fps, float gap, int pauses)
    {
        TouchReader();
        Play(fps, 2f, [.. Tap(0.5f), .. Tap(0.5f + gap)]);
        Assert.Equal(pauses, Pauses);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_first_tap_after_a_scene_load_is_never_a_double_tap(int fps)
    {
        TouchReader();
        // A lone tap 0.05 s after the start: a reader whose last tap time began at zero would take
        // it for the second of a pair.
        Play(fps, 1f, Tap(0.05f));
        Assert.Equal(0, Pauses);

        // Three quick taps make one pair and a fresh start, not two pairs.
        Pauses = 0;
        // The new scene gets its own flow and reader; without them nothing would listen to the
        // taps that follow.
        W.SceneManager.Register("Next", _ =>
        {
            StartFlow();
            TouchReader();
        });
        W.SceneManager.LoadScene("Next");
        // Raised again once the scene's objects exist: during the build they are not listening yet.
        Ostra.EventManager.EventManager.Invoke(GameStatesEM.StartGame);
        // 0.05 and 0.5 are 0.45 s apart and make no pair; 0.5 and 0.65 are 0.15 s apart and make
        // the only one.
        Play(fps, 2f, [.. Tap(0.05f), .. Tap(0.5f), .. Tap(0.65f)]);
        Assert.Equal(1, Pauses);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_reader_kept_across_a_scene_load_never_pairs_the_new_scenes_first_tap(int fps)
    {
        var reader = TouchReader();
        W.KeepAcrossSceneLoads(reader.Object);
        W.SceneManager.Register("Next", _ => StartFlow());
        // The old scene's last tap late in the scene, then one early: the new scene's first tap pairs with neither.
        foreach (float last in new[] { 1.9f, 0.02f })
        {
            W.SceneManager.LoadScene("Next");
            Ostra.EventManager.EventManager.Invoke(GameStatesEM.StartGame);
            Play(fps, last + 0.1f, Tap(last));
            W.SceneManager.LoadScene("Next");
            Ostra.EventManager.EventManager.Invoke(GameStatesEM.StartGame);
            Play(fps, 0.5f, Tap(0.1f));
            Assert.Equal(0, Pauses);
        }
        // A pair inside the new scene still pauses.
        Play(fps, 0.5f, [.. Tap(0.1f), .. Tap(0.25f)]);
        Assert.Equal(1, Pauses);
    }

    /// <summary>
    /// Keeps the angles it is given instead of rotating anything, so a test can check their number,
    /// order and size.
    /// </summary>
    sealed class Recorder : RotateCommand
    {
        public readonly List<float> Angles = [];
        public Recorder() : base(0f) { }
        public override void Execute(float angle) => Angles.Add(angle);
    }

    (SwipeInputReader reader, Recorder left, Recorder right, ActionCommand stop, List<string> log) SwipeReader()
    {
        var log = new List<string>();
        var reader = new SceneObject("swipe").AddComponent<SwipeInputReader>();
        var left = new Recorder();
        var right = new Recorder();
        var stop = new ActionCommand(() => log.Add("stop"));
        reader.RotateLeftCommand = left;
        reader.RotateRightCommand = right;
        reader.StopRotateCommand = stop;
        reader.PauseResumeCommand = new PauseResumeCommand();
        return (reader, left, right, stop, log);
    }

    /// <summary>
    /// A positive dx runs the left command. (10, 2) is clearly sideways but too short to count, and
    /// (5, 20) is long enough but mostly vertical.
    /// </summary>
    [Theory]
    [InlineData(20f, 5f, "left")]
    [InlineData(-20f, 5f, "right")]
    [InlineData(10f, 2f, "")]
    [InlineData(5f, 20f, "")]
    public void A_swipe_frame_runs_the_rotate_command_of_its_direction(float dx, float dy, string expected)
    {
        var (_, left, right, _, _) = SwipeReader();
        // Press, then one frame moved by (dx, dy) while held.
        Play(60, 0.1f, [new(0f, 200f, 300f, true), new(0.05f, 200f + dx, 300f + dy, true)]);
        string ran = left.Angles.Count > 0 ? "left" : right.Angles.Count > 0 ? "right" : "";
        Assert.Equal(expected, ran);
        // Single also proves that the frames at rest after the move run no further command.
        if (expected != "") Assert.Equal(dx, (left.Angles.Count > 0 ? left.Angles : right.Angles).Single(), 3);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Swipes_both_ways_rotate_by_the_drag_times_the_sensitivity_and_stop_on_release(int fps)
    {
        var (_, left, right, _, log) = SwipeReader();
        // Right by 30 px per step, then back left, then released.
        Play(fps, 1.2f,
        [
            new(0.1f, 100f, 300f, true), new(0.2f, 130f, 300f, true), new(0.3f, 160f, 300f, true),
            new(0.4f, 130f, 302f, true), new(0.5f, 100f, 302f, true), new(0.6f, 100f, 302f, false),
        ]);
        // The pointer jumps once per sample and rests in between, so each angle is a whole 30 px
        // step at either frame rate. The 2 px of vertical drift on the way back changes nothing.
        Assert.Equal([30f, 30f], left.Angles);
        Assert.Equal([-30f, -30f], right.Angles);
        // Only the release stops the rotation; the rests between steps do not.
        Assert.Equal(["stop"], log);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_steady_drag_turns_the_same_at_any_frame_rate(int fps)
    {
        var (_, left, right, _, _) = SwipeReader();
        // Pressed at x 100, still for a moment, then 300 px to the right over a second (5 px a frame at 60 fps,
        // under the swipe distance), then let go.
        var track = new List<P> { new(0.1f, 100f, 300f, true) };
        for (int i = 0; i <= 720; i++) track.Add(new(0.3f + i / 720f, 100f + 300f * i / 720f, 300f, true));
        track.Add(new(1.5f, 400f, 300f, false));
        Play(fps, 1.6f, [.. track]);
        Assert.Empty(right.Angles);
        Assert.Equal(300f, left.Angles.Sum(), 2);

        // Below the swipe distance in all, it never turns.
        left.Angles.Clear();
        Play(fps, 1f, [new(0.1f, 100f, 300f, true), new(0.3f, 104f, 300f, true), new(0.5f, 108f, 300f, true), new(0.7f, 111f, 300f, true), new(0.9f, 111f, 300f, false)]);
        Assert.Empty(left.Angles);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_press_resting_in_place_pauses_once_per_hold(int fps)
    {
        SwipeReader();
        // Holds of 0.7 s and 0.4 s: both are long enough to pause, and the longer one must not
        // pause twice.
        Play(fps, 2f, [new(0.2f, 100f, 100f, true), new(0.9f, 100f, 100f, false), new(1.4f, 300f, 100f, true), new(1.8f, 300f, 100f, false)]);
        Assert.Equal(2, Pauses);
    }

    [Fact]
    public void Keys_run_their_commands_and_the_quick_land_key_runs_nothing()
    {
        var reader = new SceneObject("keys").AddComponent<KeyInputReader>();
        var ran = new List<string>();
        W.Step(1f / 60f);
        // Assigned after the first frame: still read when the key goes down.
        reader.StartGameCommand = new ActionCommand(() => ran.Add("start"));
        reader.PauseResumeCommand = new PauseResumeCommand();
        reader.RotateLeftCommand = new ActionCommand(() => ran.Add("left"));
        reader.RotateRightCommand = new ActionCommand(() => ran.Add("right"));
        reader.StopRotateCommand = new ActionCommand(() => ran.Add("stop"));

        foreach (var key in new[] { Key.Down, Key.Enter, Key.Space, Key.Left, Key.Right })
        {
            // BeginFrame opens the new input frame, so the key must be set after it to count as
            // pressed in this step. The second BeginFrame sets no key and turns the press into a
            // hold.
            FarmFactory.Engine.Input.BeginFrame(Vector2.Zero, []);
            FarmFactory.Engine.Input.SetKey(key, true);
            W.Step(1f / 60f);
            // Held, not pressed again: nothing more.
            FarmFactory.Engine.Input.BeginFrame(Vector2.Zero, []);
            W.Step(1f / 60f);
            FarmFactory.Engine.Input.SetKey(key, false);
        }

        // Down runs nothing and Space only pauses. Letting go of Left does not run the stop
        // command either.
        Assert.Equal(["start", "left", "right"], ran);
        Assert.Equal(1, Pauses);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(144)]
    public void A_tap_ramps_the_value_for_its_duration_then_drops_to_zero(int fps)
    {
        var tap = new SceneObject("tap").AddComponent<TapInputProvider>();
        tap.SetTapMultiplier(2f);
        float peak = 0f;
        Play(fps, 0.6f, Tap(0.2f), _ => peak = MathF.Max(peak, tap.Value));
        // Sensitivity × multiplier for each 1/60 s of the 0.1 s ramp, whatever the frame rate.
        Assert.Equal(12f, peak, 2);
        Assert.Equal(0f, tap.Value);
        Assert.False(tap.IsPointerDown);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_short_press_restarts_the_tap_at_release_and_a_long_one_grows_until_release(int fps)
    {
        var hold = new SceneObject("hold").AddComponent<HoldInputProvider>();
        var values = new List<(float T, float V)>();
        // A 0.05 s press at 0.2 s, released at 0.25 s; then a 1 s press from 1 s.
        Play(fps, 2.6f, [new(0.2f, 0f, 0f, true), new(0.25f, 0f, 0f, false), new(1f, 0f, 0f, true), new(2f, 0f, 0f, false)],
            t => values.Add((t, hold.Value)));

        // Takes the first sample at or after t; the small tolerance absorbs rounding in the summed
        // frame times.
        float At(float t) => values.First(v => v.T >= t - 1e-4f).V;
        // The 0.1 s ramp counts from the release at 0.25 s, so it is still running at 0.3 and over
        // by 0.4. Counted from the press at 0.2 s it would already be ending here.
        Assert.True(At(0.3f) > 0f, "the tap ramp runs after the short press");
        Assert.Equal(0f, At(0.4f));
        Assert.False(hold.IsHeld);
        // Held: the same growth per second at any frame rate, 60 × sensitivity once the press is long enough.
        float grown = At(1.9f) - At(1.5f);
        Assert.Equal(0.4f * 60f, grown, 0);
        // A long press ends at once on release, with no tap ramp after it.
        Assert.Equal(0f, At(2.05f));
        Assert.Equal(0f, values[^1].V);
    }

    /// <summary>
    /// A rise of 0.2 reads as 20, so a rise of 2 would read as 200 and is clamped to 30.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 20f)]
    [InlineData(-0.2f, -20f)]
    [InlineData(2f, 30f)]
    public void A_vertical_swipe_gives_the_last_frames_movement_clamped(float rise, float expected)
    {
        var eye = new SceneObject("eye").AddComponent<Camera>();
        var swipe = new SceneObject("swipe").AddComponent<SwipeInputProvider>();
        swipe._camera = eye;
        float cx = Screen.Width * 0.5f, y0 = Screen.Height * 0.5f;
        // World height gained at distance 5 by moving the pointer one pixel up. Screen Y grows
        // downwards, hence the minus here and in y1.
        float perPixel = eye.ScreenPointToRay(new Vector2(cx, y0 - 1f)).GetPoint(5f).Y - eye.ScreenPointToRay(new Vector2(cx, y0)).GetPoint(5f).Y;
        float y1 = y0 - rise / perPixel;
        var seen = new List<float>();
        Play(60, 0.1f, [new(0f, cx, y0, true), new(0.05f, cx, y1, true)], _ => seen.Add(swipe.Value));
        // MaxBy on the absolute value finds the one moving frame and keeps its sign.
        Assert.Equal(expected, seen.MaxBy(MathF.Abs), 1);
        // The next frame without movement reads 0: the value is the last frame's movement, not a total.
        Assert.Equal(0f, seen[^1], 3);
    }

    [Fact]
    public void Providers_and_presses_wait_for_a_running_game_and_the_key_reader_does_not()
    {
        Ostra.EventManager.EventManager.Invoke(GameStatesEM.EndGame);
        var tap = new SceneObject("tap").AddComponent<TapInputProvider>();
        TouchReader();
        var keys = new SceneObject("keys").AddComponent<KeyInputReader>();
        keys.PauseResumeCommand = new PauseResumeCommand();
        float peak = 0f;
        // The taps are 0.1 s apart, close enough to pause if a game were running.
        Play(60, 1f, [.. Tap(0.2f), .. Tap(0.3f)], _ => peak = MathF.Max(peak, tap.Value));
        Assert.Equal(0f, peak);
        Assert.Equal(0, Pauses);

        FarmFactory.Engine.Input.BeginFrame(Vector2.Zero, []);
        FarmFactory.Engine.Input.SetKey(Key.Space, true);
        W.Step(1f / 60f);
        Assert.Equal(1, Pauses);

        Ostra.EventManager.EventManager.Invoke(GameStatesEM.StartGame);
        Play(60, 1f, [.. Tap(0.2f), .. Tap(0.3f)], _ => peak = MathF.Max(peak, tap.Value));
        Assert.True(peak > 0f);
        // One pause from the Space key above and one from this double tap.
        Assert.Equal(2, Pauses);
    }
}
