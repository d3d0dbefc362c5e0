using FarmFactory.Engine;
using Main.Meta.Economic.Rewards;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace Main.UI.Popups;

/// <summary>
/// The game scene's screen: opens the start, win and lose popups when the game flow asks. A game whose catalogue
/// holds its own start, win and lose templates names them in <see cref="StartGameTemplate"/>,
/// <see cref="WinTemplate"/> and <see cref="LoseTemplate"/>.
/// </summary>
public class GameScreen : BaseScreen
{
    public const string SettingsPopupName = "SettingsPopup";
    public const string StartGamePopupName = "StartGamePopup";
    public const string LosePopupName = "LosePopup";
    public const string WinPopupName = "WinPopup";
    public const string PausePopupName = "PausePopup";

    public static GameScreen? Instance { get; private set; }

    public string StartGameTemplate = StartGamePopupName;
    public string WinTemplate = WinPopupName;
    public string LoseTemplate = LosePopupName;

    [NotCloned] readonly EventDisposal disp = new();

    protected override void OnCreated()
    {
        Instance = this;
        disp.Add(EventManager.Add(PopupsEnum.OpenStartGame, OpenStartGame));
        disp.Add(EventManager.Add(PopupsEnum.OpenLosePopup, OpenLosePopup));
        disp.Add(EventManager.Add<CurrencyReward>(PopupsEnum.OpenWinPopup, OpenWinPopup));
    }

    protected override void OnDestroyed()
    {
        disp.Dispose();
        // A destroyed screen must not be what closing popups fall back to.
        if (Instance == this) Instance = null;
    }

    internal static void ResetInstance() => Instance = null;

    public void Settings()
    {
        SoundPlayerHook.PlayClick();
        OpenPopup<SettingsPopup>(SettingsPopupName);
    }

    public void OpenStartGame() =>
        Instance?.OpenPopup<StartGamePopup>(Instance.StartGameTemplate, _ => { }, () => EventManager.Invoke(GameStatesEM.StartGame));

    public void OpenLosePopup() => Instance?.OpenPopup<LosePopup>(Instance.LoseTemplate, skipBlackButton: true);

    public void OpenWinPopup(CurrencyReward reward) =>
        Instance?.OpenPopup<WinPopup>(Instance.WinTemplate, p => p.Initialize(reward), skipBlackButton: true);

    /// <summary>The pause popup; the scene decides what pausing stops.</summary>
    public void OpenPause(Action<PausePopup>? onOpened = null, Action? onClose = null) =>
        OpenPopup<PausePopup>(PausePopupName, onOpened, onClose);

    /// <summary>The popup on top, if one is open and not closing.</summary>
    public Popup? Top => CurrentPopupsP.TryPeek(out var p) && p.IsAlive && !p.IsClosed ? p : null;
}
