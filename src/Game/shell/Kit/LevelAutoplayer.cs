using Core.Game;
using FarmFactory.Engine;
using Main.UI.Popups;
using Main.UI.StickyFactor;

namespace Main.Kit;

/// <summary>
/// The base of a level game's autoplayer (<c>--autoplay</c>): presses each popup's button a short look after it
/// shows (start → play, win → next level, lose → try again, daily reward → collect), then calls <see cref="Play"/>
/// every frame a game runs and <see cref="Idle"/> every other frame.
/// </summary>
public abstract class LevelAutoplayer : Behaviour
{
    /// <summary>Game-time seconds a popup is looked at before its button is pressed.</summary>
    public float popupDelay = 0.8f;

    [NotCloned] float _popupClock;
    [NotCloned] Popup? _seen;

    protected override void OnTick()
    {
        PressPopups();
        if (GameLogic.Instance?.States is { IsStarted: true, IsPaused: false }) Play();
        else Idle();
    }

    /// <summary>One frame of play while a game runs: steer the player, aim, collect.</summary>
    protected abstract void Play();

    /// <summary>A frame without a running game (a popup is up, or the game is paused or over): let go of the controls.</summary>
    protected virtual void Idle() { }

    /// <summary>Presses <paramref name="top"/>'s button; false for a popup it does not know (it is then left open).</summary>
    protected virtual bool Press(Popup top)
    {
        switch (top)
        {
            case StartGamePopup start:
                if (start.PlayButton != null) start.PlayButton.Click();
                else start.Close();
                return true;
            case WinPopup win: win.NextButton?.Click(); return true;
            case LosePopup lose: lose.RestartButton?.Click(); return true;
            case StickyFactorPopup daily: daily.CollectButton(); return true;
            case ChestPopup chest: chest.Continue(); return true;
            default: return false;
        }
    }

    void PressPopups()
    {
        var top = GameScreen.Instance?.Top;
        if (top != _seen)
        {
            _seen = top;
            _popupClock = 0f;
        }
        if (top == null) return;
        _popupClock += Time.DeltaTime;
        if (_popupClock < popupDelay) return;
        // A popup that stays open (the daily reward: collect, then close) is pressed again after another look.
        _popupClock = 0f;
        Press(top);
    }
}
