using FarmFactory.Engine;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace Main.UI.Popups;

/// <summary>
/// A game's pause: one menu and one frozen clock, however it is asked for. Escape, the input kit's pause command
/// (the key reader's Space, the touch reader's double tap: the argument-less <see cref="MainEnumEvent.Pause"/>),
/// a HUD button calling <see cref="Open"/> all open the same <see cref="PausePopup"/> and stop the game's time
/// (time scale 0: physics, ticks that use the scaled delta, scaled waits and timers, the flow's delays) until the
/// menu has closed; the flow's <c>IsPaused</c> is set for the whole pause, so readers of real time (the camera rig,
/// the shake) hold too, and the flow holds a win or a fail raised meanwhile until the pause ends. Closing the
/// menu any way resumes where the game stopped; the menu's Home (a restart) and every other restart close it at
/// once, so no pause outlives the game it paused.
/// </summary>
/// <remarks>
/// Put one on an object of the game scene next to its <see cref="GameScreen"/>; a level game sets
/// <see cref="OnlyWhileGameRuns"/> so the start, win and lose cards are not paused over, the farm leaves it off.
/// </remarks>
public sealed class GamePause : Behaviour
{
    /// <summary>The screen that shows the menu; empty: the scene's <see cref="GameScreen.Instance"/>.</summary>
    public GameScreen? screen;
    /// <summary>Pause only while a game of the flow runs and no other popup is up (a level game).</summary>
    public bool OnlyWhileGameRuns;
    /// <summary>Escape over another popup closes that popup (the farm's settings, shop, quests).</summary>
    public bool EscapeClosesTop = true;
    /// <summary>Whether the menu offers Home; a game with no home card to go back to hides it.</summary>
    public bool ShowHome = true;
    /// <summary>A line for the menu (the game's controls); none: the menu shows no hint.</summary>
    public string? Hint;
    /// <summary>A popup to open on the first frame (the command line's request); the pause menu's name pauses as soon
    /// as it can.</summary>
    public string? OpenOnStart;

    [NotCloned] PausePopup? _popup;
    [NotCloned] bool _opening;
    [NotCloned] bool _paused;
    [NotCloned] float _timeScale = 1f;
    [NotCloned] readonly EventDisposal _dispose = new();

    /// <summary>From the request until the menu has closed.</summary>
    public bool IsPaused => _paused;
    /// <summary>The open menu, if any.</summary>
    public PausePopup? Popup => _popup;

    /// <summary>Raised when the game stops and when it goes on again (with the new state).</summary>
    public event Action<bool>? Changed;

    GameScreen? Screen => screen != null && screen.IsAlive ? screen : GameScreen.Instance;

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add(MainEnumEvent.Pause, Toggle));
        // Any restart (Home, Try again, the next level) ends the pause with the game it paused.
        _dispose.Add(EventManager.Add(MainEnumEvent.Restart, EndAtOnce));
        _dispose.Add(EventManager.Add(MainEnumEvent.NextLevel, EndAtOnce));
    }

    [NotCloned] bool _openPending;

    protected override void OnStart()
    {
        if (OpenOnStart is not { } name || Screen is not { } s) return;
        // The pause menu of a level game waits for a game to run.
        if (name == GameScreen.PausePopupName) _openPending = true;
        else s.OpenPopup<Popup>(name);
    }

    protected override void OnTick()
    {
        if (_openPending && CanOpen)
        {
            _openPending = false;
            Open();
        }
        if (Input.GetKeyDown(Key.Escape)) Back(EscapeClosesTop);
    }

    // Paused, a popup above the menu (its settings) closes before the menu does.
    void Back(bool closeTop)
    {
        if (Screen is not { } s) return;
        if (s.Top is { } top && top != _popup && (closeTop || _paused)) top.Close();
        else if (_paused) Close();
        else Open();
    }

    /// <summary>Whether <see cref="Open"/> would pause now.</summary>
    public bool CanOpen
    {
        get
        {
            if (_paused || _opening || Screen is not { } s) return false;
            if (!OnlyWhileGameRuns) return true;
            return s.Top == null && Core.Game.GameLogic.Instance?.States is { IsStarted: true, IsPaused: false };
        }
    }

    /// <summary>Stops the game at once and opens the menu (once, however often asked).</summary>
    public void Open()
    {
        if (!CanOpen) return;
        _opening = true;
        Stop();
        Screen!.OpenPause(OnOpened, OnClosed);
    }

    /// <summary>Closes the menu; the game goes on once it has closed.</summary>
    public void Close()
    {
        if (_popup != null && _popup.IsAlive) _popup.Close();
        else if (!_opening) Resume();
    }

    /// <summary>The pause command: opens the menu, or closes it (and what is open above it) when it is open.</summary>
    public void Toggle() => Back(closeTop: false);

    void OnOpened(PausePopup popup)
    {
        _opening = false;
        _popup = popup;
        popup.HomeButton?.Object.SetActive(ShowHome);
        if (popup.HintText != null)
        {
            popup.HintText.Text = Hint ?? "";
            popup.HintText.Object.SetActive(!string.IsNullOrEmpty(Hint));
        }
        // Asked to end while the menu was on its way: it closes as it opens.
        if (!_paused) popup.FastClose();
    }

    void OnClosed()
    {
        _popup = null;
        Resume();
    }

    // The flow clears its own pause on a restart (and drops what it held); raising the end of the pause here first
    // would let a held win or fail end the game that is being left.
    void EndAtOnce()
    {
        if (!_paused) return;
        var popup = _popup;
        Resume(tellFlow: false);
        if (popup != null && popup.IsAlive) popup.FastClose();
    }

    void Stop()
    {
        if (_paused) return;
        _paused = true;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        PauseRequest.Set(true);
        Changed?.Invoke(true);
    }

    void Resume(bool tellFlow = true)
    {
        if (!_paused) return;
        _paused = false;
        _popup = null;
        Time.TimeScale = _timeScale;
        if (tellFlow) PauseRequest.Set(false);
        Changed?.Invoke(false);
    }

    protected override void OnDestroyed()
    {
        _dispose.Dispose();
        // A scene change while paused must not leave the next scene frozen.
        if (_paused) Time.TimeScale = _timeScale;
    }
}
