using System.Numerics;
using Core.Game;
using FarmFactory.Engine;
using Main.Player;
using Misc;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace FarmFactory.Content.Arena;

/// <summary>
/// Plays the Arena by itself: presses the popups' buttons after a short look, walks the level's safe way to the
/// finish, keeps to the middle of a runner track, and now and then (seeded) misjudges a turn and falls off, so
/// both endings are played.
/// </summary>
public sealed class ArenaAutoplayer : Behaviour
{
    public float popupDelay = 0.8f;
    /// <summary>Share of games in which the player walks off an edge on purpose.</summary>
    public float blunderChance = 0.25f;

    [NotCloned] float _popupClock;
    [NotCloned] Main.UI.Popups.Popup? _seen;
    [NotCloned] int _way;
    [NotCloned] float _blunderAt = -1f;
    [NotCloned] float _playClock;
    [NotCloned] readonly EventDisposal _dispose = new();

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add(GameStatesEM.StartGame, OnGameStarted));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    void OnGameStarted()
    {
        _way = 0;
        _playClock = 0f;
        _blunderAt = GameRandom.Value < blunderChance ? GameRandom.Range(0.8f, 2.5f) : -1f;
    }

    protected override void OnTick()
    {
        PressPopups();
        var player = Player.Instance;
        var input = player?.GetComponent<Core.Input.Providers.MoveInputProvider>();
        var motor = player?.GetComponent<PlayerMotor>();
        if (player == null || input == null || motor == null) return;
        if (GameLogic.Instance?.States is not { IsStarted: true })
        {
            input.Inject(Vector2.Zero);
            return;
        }
        _playClock += Time.DeltaTime;
        var p = player.Transform.Position;
        if (_blunderAt >= 0f && _playClock >= _blunderAt)
        {
            input.Inject(new Vector2(1f, 0f));
            return;
        }
        if (motor.autoRun)
        {
            input.Inject(new Vector2(Math.Clamp(-p.X, -1f, 1f), 0f));
            return;
        }
        var level = ArenaLevel.Current;
        if (level == null || level.waypoints.Count == 0)
        {
            input.Inject(Vector2.Zero);
            return;
        }
        if (_way >= level.waypoints.Count) _way = level.waypoints.Count - 1;
        var w = level.waypoints[_way].Position;
        var d = new Vector2(w.X - p.X, w.Z - p.Z);
        if (d.Length() < 0.35f && _way < level.waypoints.Count - 1)
        {
            _way++;
            return;
        }
        input.Inject(d.Length() > 1f ? Vector2.Normalize(d) : d);
    }

    void PressPopups()
    {
        var top = ArenaScreen.Instance?.Top;
        if (top != _seen)
        {
            _seen = top;
            _popupClock = 0f;
        }
        if (top == null) return;
        _popupClock += Time.DeltaTime;
        if (_popupClock < popupDelay) return;
        _popupClock = float.NegativeInfinity;
        switch (top)
        {
            case Main.UI.Popups.StartGamePopup start: start.PlayButton?.Click(); break;
            case Main.UI.Popups.WinPopup win: win.NextButton?.Click(); break;
            case Main.UI.Popups.LosePopup lose: lose.RestartButton?.Click(); break;
        }
    }
}
