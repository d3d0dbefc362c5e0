using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons;

namespace Misc.Entities;

/// <summary>
/// Damages what stands within its radius, and below it, when it goes off: a sphere cast straight down into a shared
/// buffer of 32 hits. Each damageable is hit once per blast however many of its colliders the cast meets, and with
/// a <see cref="_force"/> the hit carries a push away from the blast.
/// </summary>
public sealed class Explosion : Behaviour
{
    public const int MaxHits = 32;

    public float _radius;
    public int _damage = 5;
    public Damageable.Team AttackTeam;
    /// <summary>Strength of the push each hit carries, along the ground away from the blast; 0 gives none.</summary>
    public float _force;

    static RaycastHit[]? _hitsCache;

    [NotCloned] readonly List<Damageable> _targets = new(8);
    [NotCloned] readonly RepulsionParameter _push = new(Vector3.Zero, 0f);
    [NotCloned] IDamageParameter[]? _pushParameters;
    [NotCloned] bool _booming;

    protected override void OnCreated() => _hitsCache ??= new RaycastHit[MaxHits];

    /// <summary>Goes off; returns how many damageables it hit.</summary>
    public int Boom()
    {
        // A blast that sets off itself again through its own victims would hit them twice.
        if (_booming) return 0;
        var hits = _hitsCache ??= new RaycastHit[MaxHits];
        var origin = Transform.Position;
        int n = Physics.SphereCastNonAlloc(origin, _radius, -Vector3.UnitY, hits);
        _targets.Clear();
        for (int i = 0; i < n; i++)
        {
            var collider = hits[i].Collider;
            hits[i] = default;
            if (collider == null || !collider.IsAlive || collider.Object == Object) continue;
            var d = ProjectileBase.DamageableOf(collider);
            if (d == null || d.Object == Object || _targets.Contains(d)) continue;
            _targets.Add(d);
        }
        // The hits are collected before any damage: a victim that explodes in turn refills the shared buffer.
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
