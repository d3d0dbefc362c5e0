using System.Numerics;
using Core.Input.Providers;
using FarmFactory.Engine;
using Main.Kit;
using Main.Meta.Shop;
using Main.Meta.Shop.Items;
using Main.Player;

namespace MyGame;

/// <summary>
/// Plays by itself (--autoplay): the kit's base presses the popups; this walks the level's way through the coins
/// to the finish, and buys the next speed level whenever the coins allow.
/// </summary>
public sealed class MyGameAutoplayer : LevelAutoplayer
{
    [NotCloned] int _way;
    [NotCloned] LevelMarkers? _level;

    static MoveInputProvider? Input => Player.Instance?.GetComponent<MoveInputProvider>();

    protected override void Idle()
    {
        Input?.Inject(Vector2.Zero);
        _level = null;
    }

    protected override void Play()
    {
        if (Player.Instance is not { } player || Input is not { } input) return;
        if (_level == null || !_level.IsAlive)
        {
            _level = LevelMarkers.Find();
            _way = 0;
        }
        var speed = MyGameShop.Speed;
        if (!speed.IsTopReached() && speed.CanBuy()) ShopHandler.TryBuy(speed);
        if (_level == null || _level.waypoints.Count == 0) return;
        var p = player.Transform.Position;
        var w = _level.waypoints[Math.Min(_way, _level.waypoints.Count - 1)].Position;
        var d = new Vector2(w.X - p.X, w.Z - p.Z);
        if (d.Length() < 0.35f && _way < _level.waypoints.Count - 1) _way++;
        input.Inject(d.Length() > 1f ? Vector2.Normalize(d) : d);
    }
}
