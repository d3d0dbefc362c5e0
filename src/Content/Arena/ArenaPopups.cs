using System.Globalization;
using System.Numerics;
using Core.Input;
using FarmFactory.Engine;
using Main.Levels;
using Main.Meta.Economic.Rewards;
using Main.UI.Popups;
using Misc;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using ThirdParty.Joystick_Pack.Scripts.Joysticks;

namespace FarmFactory.Content.Arena;

/// <summary>
/// The Arena's screen: opens its start, win and lose popups when the flow asks. Closing the start popup starts
/// the game. These are the Arena's own popups until the kit's game-shell popups take their place.
/// </summary>
public sealed class ArenaScreen : BaseScreen
{
    public const string StartName = "ArenaStartPopup";
    public const string WinName = "ArenaWinPopup";
    public const string LoseName = "ArenaLosePopup";

    public static ArenaScreen? Instance { get; private set; }
    [NotCloned] readonly EventDisposal _dispose = new();

    protected override void OnCreated()
    {
        Instance = this;
        _dispose.Add(EventManager.Add(PopupsEnum.OpenStartGame, OpenStartGame));
        _dispose.Add(EventManager.Add(PopupsEnum.OpenLosePopup, OpenLosePopup));
        _dispose.Add(EventManager.Add<CurrencyReward>(PopupsEnum.OpenWinPopup, OpenWinPopup));
    }

    protected override void OnDestroyed()
    {
        _dispose.Dispose();
        if (Instance == this) Instance = null;
    }

    public void OpenStartGame() =>
        OpenPopup<ArenaStartPopup>(StartName, null, () => EventManager.Invoke(GameStatesEM.StartGame));

    public void OpenLosePopup() => OpenPopup<ArenaLosePopup>(LoseName, null, null, skipBlackButton: true);

    public void OpenWinPopup(CurrencyReward reward) =>
        OpenPopup<ArenaWinPopup>(WinName, p => p.Initialize(reward), null, skipBlackButton: true);

    /// <summary>The popup on top, if one is open.</summary>
    public Popup? Top => CurrentPopupsP.TryPeek(out var p) && p.IsAlive && !p.IsClosed ? p : null;
}

/// <summary>Shows the level about to be played; tapping Play (or the dimmed background) starts it.</summary>
public sealed class ArenaStartPopup : Popup
{
    public UiText? levelLabel;
    /// <summary>How to play, in the words of the input asset's control scheme.</summary>
    public UiText? promptLabel;
    public UiButton? playButton;
    /// <summary>Opens the quests popup above this one.</summary>
    public UiButton? questsButton;

    protected override void OnAwake()
    {
        playButton?.OnClick.AddListener(Close);
        questsButton?.OnClick.AddListener(OpenQuests);
    }

    protected override void OnPopupStart()
    {
        if (levelLabel != null) levelLabel.Text = "Level " + LevelManager.DisplayNumber(LevelManager.CurrentLevelIndex);
        if (promptLabel != null) promptLabel.Text = ArenaControls.Prompt(InputConfig.Instance.Type);
        if (questsButton != null && !Main.Meta.MetaGameConfig.Instance.EnableQuests) questsButton.Object.SetActive(false);
    }

    public void OpenQuests()
    {
        Main.UI.SoundPlayerHook.PlayClick();
        ParentScreen?.OpenPopup<Popup>(Farm.QuestsPopupTemplate.Name, skipBlackButton: true);
    }
}

/// <summary>The win: the coins earned in the game, then the next level (or the same one again).</summary>
public sealed class ArenaWinPopup : Popup
{
    public UiText? coinsLabel;
    public UiButton? nextButton;
    public UiButton? replayButton;
    [NotCloned] CurrencyReward? _reward;

    public CurrencyReward? Reward => _reward;

    public void Initialize(CurrencyReward reward)
    {
        _reward = reward;
        if (coinsLabel != null) coinsLabel.Text = "+" + reward.Count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnAwake()
    {
        nextButton?.OnClick.AddListener(NextLevel);
        replayButton?.OnClick.AddListener(RestartLevel);
    }

    protected override void OnPopupStart() { }

    public void NextLevel()
    {
        Close();
        EventManager.Invoke(MainEnumEvent.NextLevel);
    }

    public void RestartLevel()
    {
        Close();
        EventManager.Invoke(MainEnumEvent.Restart);
    }
}

/// <summary>The fall: try the same level again.</summary>
public sealed class ArenaLosePopup : Popup
{
    public UiButton? retryButton;

    protected override void OnAwake() => retryButton?.OnClick.AddListener(RestartLevel);
    protected override void OnPopupStart() { }

    public void RestartLevel()
    {
        Close();
        EventManager.Invoke(MainEnumEvent.Restart);
    }
}

/// <summary>The Arena's overlay: level and coins at the top, the drag stick while a finger is down, and its popups.</summary>
public static class ArenaHud
{
    static readonly Color Ink = Color.FromHex("#2B2D42");
    static readonly Color Paper = Color.FromHex("#FFF8EC");
    static readonly Color Go = Color.FromHex("#2EC4B6");
    static readonly Color Gold = Color.FromHex("#FFB703");
    static readonly Color Alarm = Color.FromHex("#E63946");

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

    /// <summary>Adds the Arena's popup templates to the catalogue once per run.</summary>
    static void RegisterPopups()
    {
        var config = PopupsConfig.Instance;
        foreach (var p in config.popups)
            if (p != null && p.Object.Name == ArenaScreen.StartName) return;
        config.popups.Add(BuildStart());
        config.popups.Add(BuildWin());
        config.popups.Add(BuildLose());
    }

    static UiImage Card(SceneObject root, Color header, string title, out UiText titleLabel)
    {
        Ui.Stretch(root.AddComponent<UiRect>());
        root.AddComponent<CanvasGroup>();
        var card = Ui.Rounded(Ui.Panel(root.Transform, "Card", Paper), 56f);
        // Low enough to clear the HUD's top row on a landscape screen.
        Ui.Place(card, Ui.Centre, new Vector2(0f, 50f), new Vector2(820f, 790f));
        card.Shadow = true;
        var band = Ui.Rounded(Ui.Panel(card.Transform, "Band", header), 56f);
        Ui.Place(band, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(820f, 220f));
        titleLabel = Ui.Text(band.Transform, "Title", title, 80, Paper);
        titleLabel.Bold = true;
        titleLabel.OutlineColor = Ink;
        Ui.Stretch(titleLabel);
        return card;
    }

    static UiButton Button(Transform parent, string name, string label, Color color, float y, float width = 560f)
    {
        var button = Ui.Button(parent, name, label, color);
        Ui.Place(button, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(width, 140f));
        return button;
    }

    static ArenaStartPopup BuildStart()
    {
        var root = SceneObject.CreateTemplate(ArenaScreen.StartName);
        var popup = root.AddComponent<ArenaStartPopup>();
        var card = Card(root, Go, "Arena", out _);
        popup.Root = root.AddComponent<FadeRoot>();
        popup.levelLabel = Ui.Text(card.Transform, "LevelLabel", "Level 1", 72, Ink);
        popup.levelLabel.Bold = true;
        Ui.Place(popup.levelLabel, new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(760f, 100f));
        popup.promptLabel = Ui.Text(card.Transform, "Hint", ArenaControls.Prompt(ControlType.Taps), 40, Ink);
        Ui.Place(popup.promptLabel, new Vector2(0.5f, 0f), new Vector2(0f, 460f), new Vector2(740f, 140f));
        popup.playButton = Button(card.Transform, "PlayButton", "Play", Go, 660f, 400f);
        Ui.Place(popup.playButton, new Vector2(0.5f, 0f), new Vector2(150f, 660f), new Vector2(400f, 140f));
        popup.questsButton = Button(card.Transform, "QuestsButton", "Quests", Gold, 660f, 280f);
        Ui.Place(popup.questsButton, new Vector2(0.5f, 0f), new Vector2(-220f, 660f), new Vector2(280f, 140f));
        return popup;
    }

    static ArenaWinPopup BuildWin()
    {
        var root = SceneObject.CreateTemplate(ArenaScreen.WinName);
        var popup = root.AddComponent<ArenaWinPopup>();
        var card = Card(root, Gold, "Level complete!", out _);
        popup.Root = root.AddComponent<FadeRoot>();
        var icon = UiFactory.CreateImage(card.Transform, "CoinIcon", Gold, UiShape.Icon, UiIcon.Coin);
        Ui.Place(icon, new Vector2(0.5f, 0f), new Vector2(-110f, 370f), new Vector2(110f, 110f));
        popup.coinsLabel = Ui.Text(card.Transform, "Coins", "+0", 84, Ink);
        popup.coinsLabel.Bold = true;
        popup.coinsLabel.Alignment = TextAnchor.MiddleLeft;
        Ui.Place(popup.coinsLabel, new Vector2(0.5f, 0f), new Vector2(90f, 370f), new Vector2(260f, 120f));
        popup.nextButton = Button(card.Transform, "NextButton", "Next level", Go, 540f);
        popup.replayButton = Button(card.Transform, "ReplayButton", "Replay", Color.FromHex("#8D99AE"), 700f, 400f);
        return popup;
    }

    static ArenaLosePopup BuildLose()
    {
        var root = SceneObject.CreateTemplate(ArenaScreen.LoseName);
        var popup = root.AddComponent<ArenaLosePopup>();
        var card = Card(root, Alarm, "You fell!", out _);
        popup.Root = root.AddComponent<FadeRoot>();
        var hint = Ui.Text(card.Transform, "Hint", "Stay on the tiles and try again.", 44, Ink);
        Ui.Place(hint, new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(740f, 140f));
        popup.retryButton = Button(card.Transform, "RetryButton", "Try again", Alarm, 620f);
        return popup;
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
