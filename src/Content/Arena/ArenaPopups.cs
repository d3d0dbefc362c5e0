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
        var row = Hud.TopRow(canvas.Transform, ArenaContent.Coins);
        StickView.Build(canvas.Transform, stick);
        PauseButton(canvas.Transform);
        Hud.Screen<ArenaScreen>(canvas);

        // Above the popups: a win's coins fly from its card to the pill.
        var flights = UiFactory.CreateContainer(canvas.Transform, "CoinFlights");
        var flight = flights.Object.AddComponent<CoinFlight>();
        flight.target = row.CoinPill.Transform.Find("Icon")!.Object.GetComponent<UiRect>();
        flight.counter = row.CoinPill.Object.GetComponent<CoinCounter>();
    }

    // Top left, on the pills' row: the pause a touch screen has (Escape and Space are the keyboard's).
    static void PauseButton(Transform root)
    {
        var face = Hud.Pill(root, "PauseButton", new Vector2(0f, 0f), new Vector2(70f, 90f), new Vector2(96f, 96f));
        face.Shape = UiShape.Circle;
        face.RaycastTarget = true;
        var icon = UiFactory.CreateImage(face.Transform, "Icon", Color.FromHex("#FFF8EC"), UiShape.Icon, UiIcon.Pause);
        icon.RaycastTarget = false;
        Ui.Place(icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        var button = face.Object.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => World.Current.FindObjectOfType<GamePause>()?.Open());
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
        // The skins popup's cells show the Arena's character wearing each skin.
        foreach (var p in PopupsConfig.Instance.popups)
            if (p is Main.UI.Skins.SkinsPopup { _skinsPrefab: { } cell } && cell.GetComponentInChildren<SkinDoll>() == null)
                SkinDoll.AddTo(cell);
        return [start, WithPayoff(Hud.KeepBelowTopRow(PopupTemplates.BuildWin(ArenaScreen.WinName, WinWords))),
            Hud.KeepBelowTopRow(PopupTemplates.BuildLose(ArenaScreen.LoseName, LoseWords))];
    });

    // In the star's place, shown when the win unlocked a skin: its name and a button to put it on.
    static WinPopup WithPayoff(WinPopup win)
    {
        var payoff = win.Object.AddComponent<ArenaWinPayoff>();
        payoff.popup = win;
        var card = win.Transform.Find("Frame")!.Find("Card")!;
        payoff.star = card.Find("Star")?.Object;
        payoff.reward = card.Find("Reward")?.Object.GetComponent<UiRect>();
        var group = Ui.Child(card, "NewSkin");
        Ui.Stretch(group.GetComponent<UiRect>()!);
        var label = Ui.Text(group.Transform, "Label", "New skin!", 48, Color.FromHex("#7B2CBF"));
        label.Bold = true;
        Ui.Place(label, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(700f, 70f));
        var button = Ui.Button(group.Transform, "TryIt", "Try it", Color.FromHex("#8E7DFF"));
        Ui.Place(button, new Vector2(0.5f, 0f), new Vector2(0f, 275f), new Vector2(360f, 100f));
        payoff.newSkin = group;
        payoff.newSkinLabel = label;
        payoff.tryIt = button;
        payoff.tryItLabel = button.Object.GetComponentInChildren<UiText>();
        group.SetActive(false);
        return win;
    }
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
