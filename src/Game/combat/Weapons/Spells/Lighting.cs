using System.Numerics;
using System.Text.Json.Serialization;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons.ProjectileEmitWeapon;

namespace Quarn.Weapons.Lighting;

public class LightingStat : StatBase
{
    [JsonInclude] public int _ricochetCount;

    [JsonIgnore] public int RicochetCount => _ricochetCount;
}

public sealed class LightingData : SpellDataBase<LightingStat>
{
    [JsonInclude] public float _maxDistanceToRicochet = 6f;

    [JsonIgnore] public float MAXDistanceToRicochet => _maxDistanceToRicochet;
}

/// <summary>A bolt that jumps from enemy to enemy.</summary>
public class LightingWeapon : SimpleProjectileWeapon
{
    public override StatBase? Stat => (AttachedSpell?.Data as LightingData)?.Stats;

    protected override void OnEmitBullet(SimpleProjectile projectile)
    {
        base.OnEmitBullet(projectile);
        if (projectile is LightingProjectile bolt) bolt.InitLighting((Stat as LightingStat)?.RicochetCount ?? 0);
    }
}

/// <summary>
/// Hits an enemy, then re-aims at the nearest living enemy it has not hit yet, while ricochets are left and that
/// enemy is near enough; after the last ricochet the next hit ends it.
/// </summary>
public class LightingProjectile : SimpleProjectile
{
    [NotCloned] readonly List<Damageable> _collidedEnemys = new();
    [NotCloned] int _currentRicochetCount;
    [NotCloned] Predicate<Damageable>? _filter;
    [NotCloned] Vector3 _dir;
    [NotCloned] Vector3 _pos;

    public int RicochetsLeft => _currentRicochetCount;
    public IReadOnlyList<Damageable> CollidedEnemys => _collidedEnemys;
    /// <summary>Where and which way the bolt last turned.</summary>
    public Vector3 LastTurnPosition => _pos;
    public Vector3 LastTurnDirection => _dir;

    public void InitLighting(int ricochetCount) => _currentRicochetCount = ricochetCount;

    protected override void OnResetShot()
    {
        base.OnResetShot();
        _collidedEnemys.Clear();
        _currentRicochetCount = 0;
    }

    public override void DealDamage(Damageable damageable)
    {
        base.DealDamage(damageable);
        _collidedEnemys.Add(damageable);
    }

    protected override void OnEnterToTarget(Damageable damageable)
    {
        if (_collidedEnemys.Contains(damageable)) return;
        DealDamage(damageable);
        PlayHitEffect();
        if (_currentRicochetCount <= 0)
        {
            Despawn();
            return;
        }

        var next = NearestUnhit();
        if (next == null) return;
        var at = Transform.Position;
        var to = next.Transform.Position;
        float max = (SpellData as LightingData)?.MAXDistanceToRicochet ?? 0f;
        if (Vector3.Distance(at, to) > max) return;

        var dir = CombatMath.Direction(at, new Vector3(to.X, at.Y, to.Z));
        if (dir == Vector3.Zero) return;
        _dir = dir;
        _pos = at;
        Transform.Forward = dir;
        _currentRicochetCount--;
    }

    // Only living enemies it has not hit: re-aiming at the one just struck (or a dead one) would waste the jump.
    Damageable? NearestUnhit()
    {
        var enemies = Damageable.GetAllEnemysOfTeam(Team);
        if (enemies == null) return null;
        var filter = _filter ??= d => d.IsAlive && d.IsActiveAndEnabled && !_collidedEnemys.Contains(d);
        var at = Transform.Position;
        Damageable? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var d = enemies[i];
            if (!filter(d)) continue;
            float sq = Vector3.DistanceSquared(d.Transform.Position, at);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = d;
            }
        }
        return best;
    }
}
