using System.Numerics;
using System.Text.Json.Serialization;
using Core.Damagables;
using FarmFactory.Engine;

namespace Quarn.Weapons.LightingAirStrike;

public sealed class LightingAirStrikeData : SpellDataBase<StatBase>
{
    [JsonInclude] public int _shotLifetimeInMiliseconds = 300;
    [JsonInclude] public int _shotsCount = 5;

    [JsonIgnore] public float ShotLifetime => _shotLifetimeInMiliseconds / 1000f;
    [JsonIgnore] public int ShotsCount => _shotsCount;
}

/// <summary>A volley of bolts from the sky at random points of the weapon's box; then its one bullet is spent.</summary>
public class LightingAirStrikeWeapon : WeaponBase
{
    public LightingAirStrikeProjectile? _projectile;
    // The strike loop as waits on the combat clock, checked each physics step: no routine per volley.
    [NotCloned] bool _striking;
    [NotCloned] float _nextBolt;
    [NotCloned] int _remainAmmo;
    [NotCloned] Action<int>? _countHandler;

    LightingAirStrikeData? Data => AttachedSpell?.Data as LightingAirStrikeData;
    public StatBase? Stats => Data?.Stats;
    public override StatBase? BaseStats => Stats;
    protected override int SetStartBulletCount => 1;
    public int RemainAmmo => _remainAmmo;

    protected override void OnStartUse_Internal()
    {
        Log.Debug("startUse");
        _countHandler ??= OnCount;
        OnBulletCountChange -= _countHandler;
        OnBulletCountChange += _countHandler;
        _remainAmmo = Data?.ShotsCount ?? 0;
    }

    void OnCount(int value)
    {
        if (value != 0) _remainAmmo = Data?.ShotsCount ?? 0;
    }

    public bool IsStriking => _striking;

    protected override void OnStartShot()
    {
        Log.Debug("StartShot");
        if (_remainAmmo <= 0)
        {
            BulletCount = 0;
            return;
        }
        _striking = true;
        _nextBolt = CombatMath.Clock + (Stats?.ShotDelay ?? 0f);
    }

    protected override void OnEndShot() => _striking = false;

    protected override void OnPhysicsStep()
    {
        if (!_striking || CombatMath.Clock < _nextBolt - CombatMath.ClockSlack) return;
        _nextBolt = CombatMath.Clock + (Stats?.ShotDelay ?? 0f);
        CreateStrike();
        _remainAmmo--;
        if (_remainAmmo > 0) return;
        _striking = false;
        BulletCount = 0;
    }

    void CreateStrike()
    {
        var stats = Stats;
        if (_projectile == null || !_projectile.IsAlive || stats == null) return;
        var r = GameRandom.InsideUnitCircle();
        var at = Transform.Position;
        var pos = new Vector3(at.X + r.X * stats.Distance.X, at.Y, at.Z + r.Y * stats.Distance.Y);
        var bolt = TemplatePool.For(World.Current).Get(_projectile.Object, pos).GetComponent<LightingAirStrikeProjectile>()!;
        bolt.Damage = stats.Damage;
        bolt.Lifetime = Data!.ShotLifetime;
        bolt.Team = CurrentTeam;
        bolt.Arm();
    }
}

/// <summary>One bolt of an air strike: it strikes each damageable it touches once, then goes after its lifetime.</summary>
public class LightingAirStrikeProjectile : Behaviour, IPoolable
{
    public float Lifetime = 0.3f;
    public int Damage;
    public Damageable.Team Team;
    [NotCloned] readonly List<Damageable> _struck = new();
    [NotCloned] bool _armed;

    public IReadOnlyList<Damageable> Struck => _struck;

    // The lifetime is known only once the weapon has set it, so the timer starts here rather than at creation.
    internal void Arm()
    {
        if (_armed) return;
        _armed = true;
        TemplatePool.For(World.Current).Release(Object, Lifetime);
    }

    protected override void OnStart() => Arm();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive) return;
        var d = ProjectileBase.DamageableOf(other);
        if (d == null || _struck.Contains(d)) return;
        Log.Debug("d");
        _struck.Add(d);
        d.DealDamage(Damage, Team, null);
    }

    void IPoolable.OnTakenFromPool()
    {
        _struck.Clear();
        _armed = false;
    }

    void IPoolable.OnReturnedToPool() => _armed = false;
}
