/*
 * Each frame asks Nearest for the closest living opponent and rotates the object to face it,
 * keeping the offset for readers of Direction.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Misc.Enemies;

namespace Quarn.Enemies;

/// <summary>Turns each frame towards the nearest living opponent of its damageable's team.</summary>
public class LookAtNearestEnemy : Behaviour
{
    public Damageable? _damagable;
    /// <summary>
    /// Not normalised: an offset of (3, 0, 4) has length 5, the distance. Without a target the last
    /// value stays.
    /// </summary>
    [NotCloned] Vector3 _dir;

    public Vector3 Direction => _dir;

    protected override void OnCreated() => _damagable ??= GetComponent<Damageable>();

    protected override void OnTick()
    {
        if (_damagable == null) return;
        var target = Nearest.LivingOpponent(_damagable.CurrentTeam, Transform.Position);
        if (target == null) return;
        var d = target.Transform.Position - Transform.Position;
        // A zero offset has no direction to look along, so the rotation is kept.
        if (d != Vector3.Zero) Transform.Rotation = Rotations.LookRotation(d, Vector3.UnitY);
        _dir = d;
    }
}
