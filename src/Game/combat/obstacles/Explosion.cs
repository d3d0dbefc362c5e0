using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons;

namespace Misc.Entities;

/// <summary>
/// Damages every damageable whose colliders touch the sphere of its radius when it goes off, once each however many
/// of its colliders it has, and nothing beyond; with a <see cref="_force"/> the hit carries a push away from the blast.
/// </summary>
public sealed class Explosion : Behaviour
{
    public float _radius;
    public int _damage = 5;
    public Damageable.Team AttackTeam;
    /// <summary>Strength of the push each hit carries, along the ground away from the blast; 0 gives none.</summary>
    public float _force;

    [NotCloned] Collider[]? _overlaps;
    [NotCloned] readonly List<Damageable> _targets = new(8);
    [NotCloned] readonly RepulsionParameter _push = new(Vector3.Zero, 0f);
    [NotCloned] IDamageParameter[]? _pushParameters;
    [NotCloned] bool _booming;

    /// <summary>Goes off; returns how many damageables it hit.</summary>
    public int Boom()
    {
        // A blast that sets off itself again through its own victims would hit them twice.
        if (_booming) return 0;
        var origin = Transform.Position;
        ProjectileBase.DamageablesInSphere(origin, _radius, ref _overlaps, _targets);
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Object == Object) _targets.RemoveAt(i);
        // The hits are collected before any damage: a victim that explodes in turn makes its own list.
        _booming = true;
        try
        {
            for (int i = 0; i < _targets.Count; i++)
            {
                var d = _targets[i];
                if (!EngineObject.Alive(d)) continue;
                d.DealDamage(_damage, AttackTeam, PushFor(origin, d.Transform.Position));
            }
            return _targets.Count;
        }
        finally
        {
            _booming = false;
            _targets.Clear();
        }
    }

    IDamageParameter[]? PushFor(Vector3 origin, Vector3 at)
    {
        if (_force <= 0f) return null;
        var away = new Vector3(at.X - origin.X, 0f, at.Z - origin.Z);
        // Straight under or over the blast there is no side to push to; forward will do.
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitZ;
        _pushParameters ??= [_push];
        _push.Set(away, _force);
        return _pushParameters;
    }
}
