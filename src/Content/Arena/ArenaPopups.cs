using System.Globalization;
using System.Numerics;
using Core.Input;
using FarmFactory.Engine;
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
    static readonly Color Paper = Color.FromHex("#FFF8EC");
    static readonly Color Gold = Color.FromHex("#FFB703");
    /// <summary>Height of the level and coin pills' row, from the top.</summary>
    const float TopRow = 150f;

    public static void Build(FloatingJoystick stick)
    {
        RegisterPopups();
        var canvas = UiFactory.CreateCanvas("ArenaHud", 0);
        var root = canvas.Transform;

        var levelPill = Ui.Rounded(Ui.Panel(root, "LevelPill", new Color(0f, 0f, 0f, 0.35f)), 40f);
        Ui.Place(levelPill, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(360f, 96f));
        var level = Ui.Text(levelPill.Transform, "Level", "Level 1", 52, Paper);
        level.Bold = true;
        Ui.Stretch(level);

        var coinPill = Ui.Rounded(Ui.Panel(root, "CoinPill", new Color(0f, 0f, 0f, 0.35f)), 40f);
        Ui.Place(coinPill, new Vector2(1f, 0f), new Vector2(-170f, 90f), new Vector2(260f, 96f));
        var icon = UiFactory.CreateImage(coinPill.Transform, "Icon", Gold, UiShape.Icon, UiIcon.Coin);
        Ui.Place(icon, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(64f, 64f));
        var coins = Ui.Text(coinPill.Transform, "Count", "0", 48, Paper);
        coins.Bold = true;
        Ui.Place(coins, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(170f, 80f));

        // The stick's ring and knob, placed under the finger by the stick while it is held.
        var ring = UiFactory.CreateImage(root, "StickRing", new Color(1f, 1f, 1f, 0.18f), UiShape.Circle);
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        ring.OutlineWidth = 6f;
        ring.RaycastTarget = false;
        var knob = UiFactory.CreateImage(root, "StickKnob", new Color(1f, 1f, 1f, 0.75f), UiShape.Circle);
        knob.RaycastTarget = false;
        stick.ring = ring;
        stick.knob = knob;
        ring.Object.SetActive(false);
        knob.Object.SetActive(false);

        var popups = new SceneObject("Popups");
        popups.Transform.SetParent(root, false);
        Ui.Stretch(popups.AddComponent<UiRect>());
        var screen = canvas.Object.AddComponent<ArenaScreen>();
        screen.PopupsParent = popups.Transform;

        var view = canvas.Object.AddComponent<ArenaHudView>();
        view.level = level;
        view.coins = coins;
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
    static void RegisterPopups()
    {
        var config = PopupsConfig.Instance;
        foreach (var p in config.popups)
            if (p != null && p.Object.Name == ArenaScreen.StartName) return;
        var start = BelowTopRow(PopupTemplates.BuildStartGame(ArenaScreen.StartName, StartWords));
        var hint = start.GetComponentsInChildren<UiText>(true).Single(t => t.Object.Name == "Hint");
        hint.Object.AddComponent<ArenaStartHint>().label = hint;
        config.popups.Add(start);
        config.popups.Add(BelowTopRow(PopupTemplates.BuildWin(ArenaScreen.WinName, WinWords)));
        config.popups.Add(BelowTopRow(PopupTemplates.BuildLose(ArenaScreen.LoseName, LoseWords)));
    }

    // The cards keep clear of the level and coin pills, which a short landscape screen would put behind them.
    static T BelowTopRow<T>(T popup) where T : Popup
    {
        popup.Transform.Find("Frame")!.Object.GetComponent<FitInParent>()!.Top = TopRow;
        return popup;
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

/// <summary>Keeps the overlay's labels up to date, writing texts only when they change.</summary>
public sealed class ArenaHudView : Behaviour
{
    public UiText? level;
    public UiText? coins;

    [NotCloned] int _shownLevel = -1;
    [NotCloned] int _shownCoins = -1;

    protected override void OnLateTick()
    {
        int n = LevelManager.CurrentLevelIndex;
        if (level != null && n != _shownLevel)
        {
            _shownLevel = n;
            level.Text = "Level " + LevelManager.DisplayNumber(n);
        }
        int c = ArenaContent.Coins?.Count ?? 0;
        if (coins != null && c != _shownCoins)
        {
            _shownCoins = c;
            coins.Text = c.ToString(CultureInfo.InvariantCulture);
        }
    }
}
