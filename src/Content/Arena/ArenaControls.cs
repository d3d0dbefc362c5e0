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
/// The Arena's controls, all through the input kit: a stick that appears under the finger (or the mouse), WASD and
/// the arrows walk the player; Return starts, E fires the special spell, and Escape, Space and the HUD's pause button
/// open the pause menu. The camera keeps one heading, so "up" always walks up the screen.
/// </summary>
public static class ArenaControls
{
    /// <summary>The controls in one line, for the first level's card and the pause menu.</summary>
    public const string Keys = "WASD, arrows or drag to move · E: special spell · Esc: pause";

    /// <summary>A press on a crate or a coin picks it up; the stick stays away.</summary>
    public static void Configure(FloatingJoystick stick) => stick.blockMask = Layers.GetMask(ArenaLevels.DraggableLayer);

    /// <summary>The readers and their commands, on one object of the scene.</summary>
    public static SceneObject BuildReaders()
    {
        var o = new SceneObject("ArenaControls");
        var pause = new PauseResumeCommand();
        var keys = o.AddComponent<KeyInputReader>();
        keys.StartGameCommand = new StartGameCommand();
        keys.PauseResumeCommand = pause;
        // The arrows walk (the move input reads them); they turn nothing.
        keys._rotateLeftKey = Key.None;
        keys._rotateRightKey = Key.None;
        keys._quickLandKey = Key.None;
        // Escape, Space and the HUD's button open the one pause menu; the start, win and lose cards are not paused
        // over. No double tap: the stick takes presses one after another, and a pause there would come by mistake.
        var menu = o.AddComponent<GamePause>();
        menu.OnlyWhileGameRuns = true;
        menu.EscapeClosesTop = false;
        menu.Hint = Keys;
        // The command line's popup (the skins, for a look) opens as the scene starts.
        menu.OpenOnStart = Core.Modules.GameRun.Of(World.Current).OpenPopup;
        return o;
    }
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
