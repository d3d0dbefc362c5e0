using System.Numerics;
using Core.Game;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Game;
using Main.UI.Popups;
using PlayerComponent = Main.Player.Player;

namespace FarmFactory.Content.Tests.Arena;

/// <summary>The Arena played through the engine's input layer: Return, the stick, WASD and the arrows, Space and Escape.</summary>
public sealed class ArenaControlsTests() : GameAppTest("ff-arena-controls-")
{
    readonly bool[] _held = [false];
    Vector2 _pointer = new(270f, 700f);
    float _dt;

    void Frames(float seconds, params Key[] keys)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / _dt); i < n; i++)
        {
            FarmFactory.Engine.Input.BeginFrame(_pointer, _held);
            foreach (var k in keys) FarmFactory.Engine.Input.SetKey(k, true);
            _app!.Frame(_dt);
        }
        foreach (var k in keys) FarmFactory.Engine.Input.SetKey(k, false);
    }

    /// <summary>One press of a key: down for a frame, then up.</summary>
    void Press(Key key)
    {
        Frames(_dt, key);
        Frames(_dt);
    }

    static Vector3 PlayerAt => PlayerComponent.Instance!.Transform.Position;
    static GameStateHandler States => GameLogic.Instance!.States!;

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Keys_the_stick_and_escape_play_the_arena(int fps)
    {
        _dt = 1f / fps;
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Frames(1.5f);
        Assert.IsType<StartGamePopup>(ArenaScreen.Instance!.Top);
        Assert.False(States.IsStarted);
        // No game runs behind the start card: Escape and Space leave it as it is.
        Press(Key.Escape);
        Press(Key.Space);
        Frames(0.5f);
        Assert.IsType<StartGamePopup>(ArenaScreen.Instance.Top);
        Assert.False(States.IsPaused);
        Assert.Equal(1f, Time.TimeScale);

        // Return is the start popup's Play button.
        Press(Key.Enter);
        Frames(1f);
        Assert.True(States.IsStarted);
        Assert.Null(ArenaScreen.Instance.Top);

        // W walks away from the camera, D to its right.
        var start = PlayerAt;
        Frames(0.4f, Key.W);
        Assert.True(PlayerAt.Z > start.Z + 1f, $"W: {start} -> {PlayerAt}");
        var afterW = PlayerAt;
        Frames(0.2f, Key.D);
        Assert.True(PlayerAt.X > afterW.X + 0.5f, $"D: {afterW} -> {PlayerAt}");
        Frames(0.2f, Key.A);    // back to the middle of the strip
        Assert.InRange(PlayerAt.X, afterW.X - 0.1f, afterW.X + 0.1f);

        // The stick: pressed anywhere, dragged up; the ring shows under the press point.
        var beforeDrag = PlayerAt;
        _held[0] = true;
        Frames(_dt);
        _pointer += new Vector2(0f, -80f);
        Frames(0.3f);
        var stick = PlayerComponent.Instance!.GetComponent<ThirdParty.Joystick_Pack.Scripts.Joysticks.FloatingJoystick>()!;
        Assert.True(stick.ring!.Object.ActiveInHierarchy);
        _held[0] = false;
        Frames(_dt);
        Assert.True(PlayerAt.Z > beforeDrag.Z + 0.8f, $"stick: {beforeDrag} -> {PlayerAt}");
        Assert.False(stick.ring.Object.ActiveInHierarchy);

        // The arrows walk as WASD does, and the camera keeps its heading: up is still away from it.
        var beforeArrows = PlayerAt;
        Frames(0.3f, Key.Up);
        Assert.True(PlayerAt.Z > beforeArrows.Z + 0.8f, $"up: {beforeArrows} -> {PlayerAt}");
        var afterUp = PlayerAt;
        Frames(0.2f, Key.Right);
        Assert.True(PlayerAt.X > afterUp.X + 0.5f, $"right: {afterUp} -> {PlayerAt}");
        Frames(0.2f, Key.Left);
        Assert.InRange(PlayerAt.X, afterUp.X - 0.1f, afterUp.X + 0.1f);
        Frames(0.3f, Key.Down);
        Assert.True(PlayerAt.Z < afterUp.Z - 0.5f, $"down: {afterUp} -> {PlayerAt}");

        // Space opens the same pause menu and closes it again; paused, keys move nothing.
        Press(Key.Space);
        Assert.True(States.IsPaused);
        var paused = PlayerAt;
        Frames(0.3f, Key.S);
        Assert.Equal(paused, PlayerAt);
        Assert.IsType<PausePopup>(ArenaScreen.Instance.Top);
        Press(Key.Space);
        Frames(1f);
        Assert.Null(ArenaScreen.Instance.Top);
        Assert.False(States.IsPaused);

        // Escape opens the pause menu, paused; Escape again closes it and resumes.
        Press(Key.Escape);
        Frames(0.5f);
        Assert.IsType<PausePopup>(ArenaScreen.Instance.Top);
        Assert.True(States.IsPaused);
        Press(Key.Escape);
        Frames(1f);
        Assert.Null(ArenaScreen.Instance.Top);
        Assert.False(States.IsPaused);

        // The HUD's button is the touch screen's way to the same menu.
        SceneObject.Find("PauseButton")!.GetComponent<UiButton>()!.Click();
        Frames(0.5f);
        Assert.IsType<PausePopup>(ArenaScreen.Instance.Top);
        Assert.Equal((true, 0f), (States.IsPaused, Time.TimeScale));
        Press(Key.Escape);
        Frames(1f);
        Assert.Null(ArenaScreen.Instance.Top);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_press_on_a_crate_drags_it_and_leaves_the_player_standing(int fps)
    {
        _dt = 1f / fps;
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Frames(1.5f);
        Press(Key.Enter);
        Frames(1.5f);
        var crate = World.Current.FindObjectsOfType<Misc.DragObject>().First(d => d.Object.Name == "Crate" && Camera.Main!.WorldToScreenPoint(d.Transform.Position).Z > 0f);
        var from = crate.Transform.Position;
        var standing = PlayerAt;
        var s = Camera.Main!.WorldToScreenPoint(from);
        _pointer = new Vector2(s.X, s.Y);
        _held[0] = true;
        Frames(_dt);
        Assert.True(crate.IsDragging);
        _pointer += new Vector2(-60f, 0f);
        Frames(0.3f);
        _held[0] = false;
        Frames(0.5f);
        Assert.False(crate.IsDragging);
        Assert.True(crate.Transform.Position.X < from.X - 0.3f, $"crate {from} -> {crate.Transform.Position}");
        Assert.InRange(Vector3.Distance(standing, PlayerAt), 0f, 1e-3f);
        Assert.Equal(0, Log.ErrorCount);
    }
}
