using System.Numerics;
using Core.Game;
using Core.Input;
using Core.Input.Commands;
using Core.Input.Providers;
using Core.Input.Readers;
using FarmFactory.Engine;
using Main;
using Main.UI.Popups;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using ThirdParty.Joystick_Pack.Scripts.Integration;
using ThirdParty.Joystick_Pack.Scripts.Joysticks;
using RigManager = Main.CameraManager;

namespace FarmFactory.Content.Arena;

/// <summary>
/// The Arena's controls, all through the input kit: a stick that appears under the finger (or the mouse) and WASD
/// walk the player; Return starts, Space and a double tap pause and resume, the arrows turn the camera around the
/// player, and Escape opens the pause menu.
/// </summary>
public static class ArenaControls
{
    /// <summary>Degrees one arrow press turns the camera.</summary>
    public const float TurnStep = 45f;

    /// <summary>A press on a crate or a coin picks it up; the stick stays away.</summary>
    public static void Configure(FloatingJoystick stick) => stick.blockMask = Layers.GetMask(ArenaLevels.DraggableLayer);

    /// <summary>The readers and their commands, on one object of the scene.</summary>
    public static SceneObject BuildReaders(CameraOrbit orbit)
    {
        var o = new SceneObject("ArenaControls");
        var pause = new PauseResumeCommand();
        var keys = o.AddComponent<KeyInputReader>();
        keys.StartGameCommand = new StartGameCommand();
        keys.PauseResumeCommand = pause;
        keys.RotateLeftCommand = new OrbitCommand(orbit, -TurnStep);
        keys.RotateRightCommand = new OrbitCommand(orbit, TurnStep);
        var touch = o.AddComponent<TouchInputReader>();
        touch.PauseResumeCommand = pause;
        o.AddComponent<ArenaPauseMenu>();
        return o;
    }

    /// <summary>
    /// The start popup's prompt: the level's goal (its finish, or its enemies on a level that has no finish), then
    /// how to move with the control scheme the input asset names.
    /// </summary>
    public static string Prompt(ControlType scheme, bool fight = false) =>
        (fight ? "Defeat every enemy.\n" : "Walk to the golden pad.\n") + scheme switch
        {
            ControlType.LeftRigthSwipe => "Drag to move; the arrow keys turn the view.",
            ControlType.UpDownSwipe => "Drag up and down to go; WASD works too.",
            ControlType.SwipeTorsion => "Drag and steer; the arrow keys turn the view.",
            _ => "WASD or drag to move. Don't fall!",
        };
}

/// <summary>Return on the start popup is its Play button.</summary>
public sealed class StartGameCommand : ICommand
{
    public void Execute()
    {
        if (ArenaScreen.Instance?.Top is not StartGamePopup start) return;
        if (start.PlayButton != null) start.PlayButton.Click();
        else start.Close();
    }
}

/// <summary>An arrow key: turns the camera around the player by the command's angle.</summary>
public sealed class OrbitCommand : RotateCommand
{
    readonly CameraOrbit _orbit;

    public OrbitCommand(CameraOrbit orbit, float angle) : base(angle) => _orbit = orbit;

    public override void Execute() => _orbit.Turn(_angle);
    public override void Execute(float angle) => _orbit.Turn(angle);
}

/// <summary>
/// Turns the camera rig around the player: each turn eases to its angle over <see cref="turnSeconds"/>, and the follow
/// states' offsets turn with it, so the rig keeps its distance and looks at the player from the new side. A new
/// level starts facing forward again.
/// </summary>
public sealed class CameraOrbit : Behaviour
{
    public float turnSeconds = 0.3f;
    public RigManager? rig;

    [NotCloned] float _yaw, _target, _from, _elapsed;
    [NotCloned] readonly List<(FollowCameraState State, Vector3 Offset)> _bases = new(4);
    [NotCloned] readonly EventDisposal _dispose = new();

    /// <summary>The angle the rig faces now, degrees about the vertical.</summary>
    public float Yaw => _yaw;
    public float TargetYaw => _target;

    protected override void OnCreated() =>
        _dispose.Add(EventManager.Add<Main.Levels.Data.LevelDataBase?>(MainEnumEvent.PreparePlayer, _ => Face(0f)));

    protected override void OnDestroyed() => _dispose.Dispose();

    public void Turn(float degrees)
    {
        _from = _yaw;
        _target += degrees;
        _elapsed = 0f;
    }

    void Face(float yaw)
    {
        _yaw = _target = _from = yaw;
        _elapsed = turnSeconds;
        Apply();
    }

    protected override void OnTick()
    {
        if (_yaw == _target) return;
        _elapsed += Time.UnscaledDeltaTime;
        float t = turnSeconds <= 0f ? 1f : Math.Clamp(_elapsed / turnSeconds, 0f, 1f);
        t = t * t * (3f - 2f * t);
        _yaw = t >= 1f ? _target : _from + (_target - _from) * t;
        Apply();
    }

    void Apply()
    {
        var states = rig?.States;
        if (rig == null || states == null) return;
        if (_bases.Count == 0)
            foreach (var s in states._states)
                if (s is FollowCameraState f) _bases.Add((f, f.offset));
        var turn = Rotations.FromEuler(new Vector3(0f, _yaw, 0f));
        foreach (var (state, offset) in _bases) state.offset = Vector3.Transform(offset, turn);
        // The switcher copies the active state's offset when it activates it.
        if (states.State is { } current) states.SetState(current);
        if (states.State is not FollowCameraState { lookAt: true }) rig.Transform.Rotation = turn;
    }
}

/// <summary>
/// Escape, the desktop's habit: opens the pause menu while a game runs (the game pauses with it), and closes the
/// menu again. Closing it any way other than its resume button (which resumes by itself) resumes too.
/// </summary>
public sealed class ArenaPauseMenu : Behaviour
{
    [NotCloned] bool _opening;
    [NotCloned] PausePopup? _popup;

    public PausePopup? Popup => _popup;

    protected override void OnTick()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (_popup != null && _popup.IsAlive && !_popup.IsClosed) { _popup.Close(); return; }
        Open();
    }

    public void Open()
    {
        var screen = ArenaScreen.Instance;
        var states = GameLogic.Instance?.States;
        if (screen == null || states == null || _opening || !states.IsStarted || screen.Top != null) return;
        _opening = true;
        if (!states.IsPaused) EventManager.Invoke(nameof(MainEnumEvent.Pause));
        screen.OpenPopup<PausePopup>(GameScreen.PausePopupName, OnOpened, OnClosed);
    }

    void OnOpened(PausePopup popup)
    {
        _opening = false;
        _popup = popup;
    }

    void OnClosed()
    {
        _opening = false;
        _popup = null;
        if (GameLogic.Instance?.States is { IsPaused: true }) EventManager.Invoke(nameof(MainEnumEvent.Pause));
    }
}
