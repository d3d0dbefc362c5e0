using System.Numerics;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The farm's menus: a screen for its popups above the overlay, and the overlay's settings and pause buttons.
/// </summary>
public static class FarmMenus
{
    public const string CanvasName = "PopupCanvas";
    public static readonly Vector2 ButtonSize = new(104f, 104f);

    public sealed class Handles
    {
        public GameScreen Screen = null!;
        public FarmPause Pause = null!;
        public UiButton SettingsButton = null!;
        public UiButton PauseButton = null!;
    }

    public static Handles Build(Transform hudRoot)
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, 10);
        var screen = canvas.Object.AddComponent<GameScreen>();
        var pause = canvas.Object.AddComponent<FarmPause>();
        pause.screen = screen;

        var settings = RoundButton(hudRoot, "SettingsButton", UiIcon.Gear, new Vector2(-28f, 30f));
        settings.OnClick.AddListener(screen.Settings);
        var pauseButton = RoundButton(hudRoot, "PauseButton", UiIcon.Pause, new Vector2(-28f - ButtonSize.X - 20f, 30f));
        pauseButton.OnClick.AddListener(pause.Open);
        return new Handles { Screen = screen, Pause = pause, SettingsButton = settings, PauseButton = pauseButton };
    }

    static UiButton RoundButton(Transform parent, string name, UiIcon iconKind, Vector2 position)
    {
        var face = UiFactory.CreateImage(parent, name, Palette.Panel, UiShape.Circle);
        face.Shadow = true;
        face.OutlineColor = Palette.PanelEdge;
        face.OutlineWidth = 5f;
        face.Place(new Vector2(1f, 0f), position, ButtonSize);
        var icon = UiFactory.CreateImage(face.Transform, "Icon", Palette.Ink, UiShape.Icon, iconKind);
        icon.RaycastTarget = false;
        icon.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize * 0.62f);
        var button = face.Object.AddComponent<UiButton>();
        button.TargetGraphic = face;
        return button;
    }
}

/// <summary>
/// Pauses the farm while its pause popup is open: the farm's time stands still (popups run on real time) and
/// comes back as it was when the popup closes. Escape opens the pause popup, or closes the popup on top.
/// </summary>
public sealed class FarmPause : Behaviour
{
    public GameScreen? screen;
    /// <summary>A popup to open on the first frame (the command line's request).</summary>
    public string? OpenOnStart;

    [NotCloned] PausePopup? _popup;
    [NotCloned] bool _opening;
    [NotCloned] bool _paused;
    [NotCloned] float _timeScale = 1f;

    public bool IsPaused => _paused;
    public PausePopup? Popup => _popup;

    protected override void OnStart()
    {
        if (OpenOnStart is not { } name || screen == null) return;
        if (name == GameScreen.PausePopupName) Open();
        else screen.OpenPopup<Main.UI.Popups.Popup>(name);
    }

    protected override void OnTick()
    {
        if (!Input.GetKeyDown(Key.Escape) || screen == null) return;
        if (screen.Top is { } top) top.Close();
        else Open();
    }

    /// <summary>Opens the pause popup (once, however often asked) and stops the farm's time at once.</summary>
    public void Open()
    {
        if (screen == null || _opening || (_popup != null && _popup.IsAlive)) return;
        _opening = true;
        Stop();
        screen.OpenPause(OnOpened, Resume);
    }

    void OnOpened(PausePopup popup)
    {
        _opening = false;
        _popup = popup;
        // The farm has no home to go back to: the menu offers resume and settings (the card closes up the row).
        popup.HomeButton?.Object.SetActive(false);
    }

    void Stop()
    {
        if (_paused) return;
        _paused = true;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    void Resume()
    {
        _popup = null;
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _timeScale;
    }

    protected override void OnDestroyed()
    {
        // A scene change while paused must not leave the next scene frozen.
        if (_paused) Time.TimeScale = _timeScale;
    }
}

