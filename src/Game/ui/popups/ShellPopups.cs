using System.Collections;
using System.Globalization;
using System.Reflection;
using Core.Input;
using FarmFactory.Engine;
using Main.Meta.Economic.Rewards;
using Main.Saving;
using Main.SoundSystem;
using Ostra.EventManager;

namespace Main.UI.Popups;

/// <summary>
/// Pause requests that set a state rather than flip it: <c>EventManager.Invoke(MainEnumEvent.Pause, true)</c> on
/// the typed channel. The argument-less <see cref="MainEnumEvent.Pause"/> is the pause command: a game's
/// <see cref="GamePause"/> opens or closes its menu on it.
/// </summary>
public static class PauseRequest
{
    public static void Set(bool paused) => EventManager.Invoke(MainEnumEvent.Pause, paused);
}

/// <summary>The menu shown before a game: play (or tap the dimmed background), settings, and the meta popups.</summary>
public sealed class StartGamePopup : Popup
{
    public const string QuestsPopupName = "QuestsPopup";
    public const string StickyFactorPopupName = "StickyFactorPopup";
    public const string SkinsPopupName = "SkinsPopup";

    public static StartGamePopup? Instance { get; private set; }

    public SceneObject? OpenQuestButton;
    public SceneObject? OpenStickyFactorButton;
    public SceneObject? OpenSkinButton;
    public UiButton? PlayButton;
    public UiButton? SettingsButton;
    /// <summary>The game's own buttons on the card (a shop, a map…), each opening a popup of the catalogue.</summary>
    public List<OpenPopupButton> GameButtons = new();

    protected override void OnAwake()
    {
        Instance = this;
        PlayButton?.OnClick.AddListener(Close);
        SettingsButton?.OnClick.AddListener(OpenSettings);
        OpenQuestButton?.GetComponent<UiButton>()?.OnClick.AddListener(OpenQuestsPopup);
        OpenStickyFactorButton?.GetComponent<UiButton>()?.OnClick.AddListener(OpenStickyFactorPopup);
        OpenSkinButton?.GetComponent<UiButton>()?.OnClick.AddListener(OpenSkinPopup);
    }

    // A meta button shows while its feature is switched on and the catalogue holds its popup.
    protected override void OnPopupStart()
    {
        var meta = global::Main.Meta.MetaGameConfig.Instance;
        if (!meta.EnableStickyFactor || !HasTemplate(StickyFactorPopupName)) OpenStickyFactorButton?.SetActive(false);
        // While a daily reward waits, it opens above the menu by itself; a menu without the daily button is
        // a game without the daily reward.
        else if (OpenStickyFactorButton != null && global::Main.UI.StickyFactor.StickyFactorPopup.CanShow())
            GameScreen.Instance?.OpenPopup<Popup>(StickyFactorPopupName, skipBlackButton: true);
        if (!meta.EnableQuests || !HasTemplate(QuestsPopupName)) OpenQuestButton?.SetActive(false);
        if (!meta.EnableSkinsShop || !HasTemplate(SkinsPopupName)) OpenSkinButton?.SetActive(false);
        foreach (var button in GameButtons)
            if (button != null && !HasTemplate(button.popup)) button.Object.SetActive(false);
    }

    static bool HasTemplate(string name)
    {
        foreach (var p in PopupsConfig.Instance.popups)
            if (p != null && p.Object.Name == name) return true;
        return false;
    }

    internal static void ResetInstance() => Instance = null;

    // A closed menu is destroyed; the class-wide handle must not keep it (and the level it saw) alive.
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The screen's <see cref="GameScreen.Settings"/> plays the click, so this one stays quiet.</summary>
    public void OpenSettings() => GameScreen.Instance?.Settings();

    public void OpenStickyFactorPopup() => OpenAbove(StickyFactorPopupName);
    public void OpenQuestsPopup() => OpenAbove(QuestsPopupName);
    public void OpenSkinPopup() => OpenAbove(SkinsPopupName);

    static void OpenAbove(string name)
    {
        if (!HasTemplate(name)) return;
        SoundPlayerHook.PlayClick();
        GameScreen.Instance?.OpenPopup<Popup>(name, skipBlackButton: true);
    }
}

/// <summary>A button that opens the catalogue's popup <see cref="popup"/> above the one it is on.</summary>
public sealed class OpenPopupButton : Behaviour
{
    public string popup = "";

    protected override void OnCreated() => GetComponent<UiButton>()?.OnClick.AddListener(Open);

    public void Open()
    {
        SoundPlayerHook.PlayClick();
        GameScreen.Instance?.OpenPopup<Popup>(popup, skipBlackButton: true);
    }
}

/// <summary>The win: the reward, then the next level (by itself after a while, if asked) or the same one again.</summary>
public sealed class WinPopup : Popup
{
    public bool _needExitTime;
    /// <summary>Real-time seconds before the popup moves on by itself.</summary>
    public float _exitTime = 2f;
    public UiText? _cointsCount;
    public UiButton? NextButton;
    public UiButton? RestartButton;
    [NotCloned] CurrencyReward? _reward;
    [NotCloned] Routine? _exitCoroutine;

    public CurrencyReward? Reward => _reward;
    public bool ExitTimerRunning => _exitCoroutine is { IsRunning: true };

    protected override void OnAwake()
    {
        NextButton?.OnClick.AddListener(NextLevel);
        RestartButton?.OnClick.AddListener(RestartLevel);
    }

    protected override void OnPopupStart() { }

    public void Initialize(CurrencyReward reward)
    {
        _reward = reward;
        if (_cointsCount != null && reward != null) _cointsCount.Text = reward.Count.ToString(CultureInfo.InvariantCulture);
        if (_needExitTime) _exitCoroutine = StartRoutine(ExitAfter(_exitTime));
    }

    IEnumerator ExitAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        _exitCoroutine = null;
        NextLevel();
    }

    /// <summary>Once per popup: the timer stops, so it cannot move on to the next level as well.</summary>
    public void RestartLevel()
    {
        if (IsClosed) return;
        StopExitTimer();
        EventManager.Invoke(MainEnumEvent.Restart);
        Close();
    }

    /// <summary>Once per popup: a second tap during the close effect does not skip another level.</summary>
    public void NextLevel()
    {
        if (IsClosed) return;
        StopExitTimer();
        LevelNumber += 1;
        Close();
        EventManager.Invoke(MainEnumEvent.NextLevel);
    }

    void StopExitTimer()
    {
        StopRoutine(_exitCoroutine);
        _exitCoroutine = null;
    }

    /// <summary>The level number the screens show.</summary>
    public static double LevelNumber
    {
        get => GlobalParameters.DoubleLevelNumber;
        set => GlobalParameters.DoubleLevelNumber = value;
    }
}

/// <summary>The fall: try again (by itself after a while, if asked).</summary>
public sealed class LosePopup : Popup
{
    public bool _needExitTime;
    public float _exitTime = 2f;
    public UiButton? RestartButton;
    [NotCloned] Routine? exitCoroutine;

    public bool ExitTimerRunning => exitCoroutine is { IsRunning: true };

    protected override void OnAwake() => RestartButton?.OnClick.AddListener(RestartLevel);

    protected override void OnPopupStart()
    {
        if (_needExitTime) exitCoroutine = StartRoutine(ExitAfter(_exitTime));
    }

    IEnumerator ExitAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        exitCoroutine = null;
        RestartLevel();
    }

    /// <summary>Once per popup.</summary>
    public void RestartLevel()
    {
        if (IsClosed) return;
        StopRoutine(exitCoroutine);
        exitCoroutine = null;
        EventManager.Invoke(MainEnumEvent.Restart);
        Close();
    }
}

/// <summary>The pause menu: resume, or back home (a restart).</summary>
public sealed class PausePopup : Popup
{
    public UiText? _coinsCountText;
    /// <summary>A line the game writes on the menu (its controls); hidden while empty.</summary>
    public UiText? HintText;
    public UiButton? ResumeButton;
    public UiButton? HomeButton;
    public UiButton? SettingsButton;

    protected override void OnAwake()
    {
        ResumeButton?.OnClick.AddListener(Resume);
        HomeButton?.OnClick.AddListener(Home);
        SettingsButton?.OnClick.AddListener(OpenSettings);
    }

    protected override void OnPopupStart() => SoundPlayerHook.PlayClick();

    public void Resume()
    {
        if (IsClosed) return;
        SoundPlayerHook.PlayClick();
        EventManager.Invoke(MainEnumEvent.Pause);
        Close();
    }

    public void Home()
    {
        if (IsClosed) return;
        SoundPlayerHook.PlayClick();
        EventManager.Invoke(MainEnumEvent.Restart);
        Close();
    }

    /// <summary>The settings open above the pause menu, which stays.</summary>
    public void OpenSettings()
    {
        var screen = ParentScreen ?? GameScreen.Instance;
        if (screen is GameScreen g) g.Settings();
        else
        {
            SoundPlayerHook.PlayClick();
            screen?.OpenPopup<SettingsPopup>(GameScreen.SettingsPopupName);
        }
    }
}

/// <summary>
/// Sound, music and vibration switches. They write the switches the systems themselves read, so a change takes
/// effect at once and holds after a restart.
/// </summary>
public sealed class SettingsPopup : Popup
{
    public const string BuildVersionPrefix = "Build version: ";
    public const string BundleVersionPrefix = "Bundle version: ";
    public const string SoundStateKey = "SoundState";
    public const string MusicStateKey = "MusicState";

    public UiToggle? _soundToggle;
    public UiToggle? _musicToggle;
    public UiToggle? _vibrationToggle;
    public UiText? _scoreText;
    public UiText? _buildVersionText;
    public UiText? _bundleVersionText;
    public UiButton? CloseButton;

    protected override void OnAwake()
    {
        if (_buildVersionText != null) _buildVersionText.Text = BuildVersionPrefix + ApplicationVersion;
        _bundleVersionText?.Object.SetActive(false);
        _soundToggle?.OnValueChanged.AddListener(SetSound);
        _musicToggle?.OnValueChanged.AddListener(SetMusic);
        _vibrationToggle?.OnValueChanged.AddListener(SetVibration);
        CloseButton?.OnClick.AddListener(Close);
    }

    protected override void OnPopupStart()
    {
        _soundToggle?.SetIsOnWithoutNotify(SoundPlayer.SoundEnabled);
        _musicToggle?.SetIsOnWithoutNotify(SoundPlayer.MusicEnabled);
        _vibrationToggle?.SetIsOnWithoutNotify(VibrationManager.VibrationEnabledPersistent == 1);
    }

    public static string ApplicationVersion =>
        typeof(SettingsPopup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(SettingsPopup).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    // The click plays before the switch changes, so turning sound off still sounds the tap.
    public void SetSound(bool value)
    {
        SoundPlayerHook.PlayClick();
        bool on = _soundToggle?.IsOn ?? value;
        SoundPlayer.SoundEnabled = on;
        SaveSystem.Save(SoundStateKey, on ? 1 : 0);
        SoundPlayer.InvokeEvents();
    }

    public void SetMusic(bool value)
    {
        SoundPlayerHook.PlayClick();
        bool on = _musicToggle?.IsOn ?? value;
        SoundPlayer.MusicEnabled = on;
        SaveSystem.Save(MusicStateKey, on ? 1 : 0);
        SoundPlayer.InvokeEvents();
    }

    public void SetVibration(bool value)
    {
        SoundPlayerHook.PlayClick();
        VibrationManager.SetActive(_vibrationToggle?.IsOn ?? value);
    }
}

/// <summary>Shows how to play with the configured controls and pauses the game until the first tap.</summary>
public sealed class TutorialPopup : Popup
{
    public sealed class ControlPrompt
    {
        public ControlType type;
        public CanvasGroup? panel;
    }

    public ControlPrompt[] _controlPrompts = [];
    /// <summary>Seconds of the prompt's fade-in.</summary>
    public float _animationDuration = 0.2f;
    /// <summary>The control scheme whose prompt is shown: the input asset's, read when the popup is made.</summary>
    public ControlType ControlType = ControlType.Taps;

    [NotCloned] bool _pausedByTutorial;
    [NotCloned] int _startFrame = -1;

    public bool IsStarted { get; private set; }
    public event Action? Started;
    public event Action? Ended;

    protected override void OnAwake()
    {
        // The scheme comes from the input asset, the one the game's readers use.
        ControlType = InputConfig.Instance.Type;
        foreach (var p in _controlPrompts)
            p.panel?.Object.SetActive(false);
    }

    protected override void OnPopupStart()
    {
        StartTutorial();
        Callbacks.Closed.AddListener(OnClosed);
    }

    public void OnOpened() => StartTutorial();

    public void StartTutorial()
    {
        if (IsStarted) return;
        ShowPrompt(ControlType);
        IsStarted = true;
        _startFrame = Time.FrameCount;
        Started?.Invoke();
    }

    void ShowPrompt(ControlType type)
    {
        CanvasGroup? panel = null;
        foreach (var p in _controlPrompts)
            if (p.type == type) { panel = p.panel; break; }
        if (panel == null) return;
        panel.Alpha = 0f;
        panel.Object.SetActive(true);
        Tweens.To(() => panel.Alpha, a => panel.Alpha = a, 1f, MathF.Max(0f, _animationDuration))
            .SetUnscaled().SetTarget(panel)
            .OnComplete(() =>
            {
                // The prompt may have been dismissed while it faded in: then there is nothing to pause for.
                if (!IsStarted || _pausedByTutorial) return;
                _pausedByTutorial = true;
                PauseRequest.Set(true);
            });
    }

    protected override void OnTick()
    {
        // The press that opened the tutorial does not also end it.
        if (IsStarted && Time.FrameCount != _startFrame && Input.GetPointerDown(0)) EndTutorial();
    }

    /// <summary>Ends once: clears the pause it set, closes, raises <see cref="Ended"/>.</summary>
    public void EndTutorial()
    {
        if (!IsStarted) return;
        IsStarted = false;
        if (_pausedByTutorial)
        {
            _pausedByTutorial = false;
            PauseRequest.Set(false);
        }
        Close();
        Ended?.Invoke();
    }

    void OnClosed() => EndTutorial();
}

/// <summary>Offers a bonus level (an advertisement stub) or carries on.</summary>
public sealed class BonusLevelPopup : Popup
{
    public UiButton? SpecialButton;
    public UiButton? NoThanksButton;
    [NotCloned] Action? _endClickAction;

    protected override void OnAwake()
    {
        SpecialButton?.OnClick.AddListener(SetSpecialLevel);
        NoThanksButton?.OnClick.AddListener(NoThanks);
    }

    protected override void OnPopupStart() { }

    public void Initialize(Action endAction) => _endClickAction = endAction;

    public void SetSpecialLevel()
    {
        Log.Info("This ADS Invoke");
        Close();
    }

    public void NoThanks()
    {
        if (IsClosed) return;
        _endClickAction?.Invoke();
        Close();
    }
}

/// <summary>The chest screen: keys and coins; its advertisement control is a stub.</summary>
public sealed class ChestPopup : Popup
{
    public UiText? _keyCountText;
    public UiText? _coinsCountText;
    public UiText? _addKeysCountText;
    public SceneObject? _nextButton;
    public SceneObject? _adsButton;
    public double startKeysCount;

    protected override void OnAwake()
    {
        _nextButton?.GetComponent<UiButton>()?.OnClick.AddListener(Close);
        _adsButton?.GetComponent<UiButton>()?.OnClick.AddListener(ADSAddKey);
    }

    protected override void OnPopupStart() { }

    public void HandleChest() { }

    public void UpdateCOunter() { }

    public void ADSAddKey() => Log.Info("Invoke ADS");

    /// <summary>The continue button's press: its click when it has one, else a close.</summary>
    public void Continue()
    {
        if (_nextButton?.GetComponent<UiButton>() is { } next) next.Click();
        else Close();
    }
}
