using System.Globalization;
using System.Numerics;
using Core.Input;
using FarmFactory.Engine;
using Main.Kit;
using Main.Levels;
using Main.UI;
using Main.UI.Popups;
using ThirdParty.Joystick_Pack.Scripts.Joysticks;

namespace FarmFactory.Content.Arena;

/// <summary>
/// The Arena's screen: the kit's game screen opening the Arena's start, win and lose popups, the kit's templates in
/// the Arena's words.
/// </summary>
public sealed class ArenaScreen : GameScreen
{
    public const string StartName = "ArenaStartPopup";
    public const string WinName = "ArenaWinPopup";
    public const string LoseName = "ArenaLosePopup";

    /// <summary>The game screen, while it is the Arena's.</summary>
    public static new ArenaScreen? Instance => GameScreen.Instance as ArenaScreen;

    protected override void OnCreated()
    {
        StartGameTemplate = StartName;
        WinTemplate = WinName;
        LoseTemplate = LoseName;
        base.OnCreated();
    }
}

/// <summary>The Arena's overlay: level and coins at the top, the drag stick while a finger is down, and its popups.</summary>
public static class ArenaHud
{
    public static void Build(FloatingJoystick stick)
    {
        RegisterPopups();
        var canvas = UiFactory.CreateCanvas("ArenaHud", 0);
        Hud.TopRow(canvas.Transform, ArenaContent.Coins);
        StickView.Build(canvas.Transform, stick);
        Hud.Screen<ArenaScreen>(canvas);
    }

    public static StartPopupWords StartWords => new()
    {
        Title = "Arena",
        Level = "Level {0}",
        // Written by ArenaStartHint when the popup opens.
        Hint = ArenaLessons.StartText(null, fight: false, first: true),
        Daily = null,
    };

    public static WinPopupWords WinWords => new()
    {
        Title = "Level {0} complete!",
        Coins = "Coins earned",
        Restart = "Replay",
    };

    public static LosePopupWords LoseWords => new()
    {
        Title = "Level {0} failed",
        Hint = "Mind the edges and the enemies!",
    };

    /// <summary>Adds the Arena's start, win and lose popups to the catalogue once per run.</summary>
    static void RegisterPopups() => PopupCatalogue.AddOnce(ArenaScreen.StartName, () =>
    {
        var start = Hud.KeepBelowTopRow(PopupTemplates.BuildStartGame(ArenaScreen.StartName, StartWords));
        var hint = start.GetComponentsInChildren<UiText>(true).Single(t => t.Object.Name == "Hint");
        hint.Object.AddComponent<ArenaStartHint>().label = hint;
        return [start, Hud.KeepBelowTopRow(PopupTemplates.BuildWin(ArenaScreen.WinName, WinWords)),
            Hud.KeepBelowTopRow(PopupTemplates.BuildLose(ArenaScreen.LoseName, LoseWords))];
    });
}

/// <summary>The start popup's hint, written for the level about to be played: its goal, its lesson, the first level's controls.</summary>
public sealed class ArenaStartHint : Behaviour
{
    public UiText? label;

    protected override void OnCreated()
    {
        if (label != null)
            label.Text = ArenaLessons.StartText(LevelManager.CurrentLevelData?.Name, fight: ArenaLevel.Current is { finish: null },
                first: LevelManager.CurrentLevelIndex == 0);
    }
}
