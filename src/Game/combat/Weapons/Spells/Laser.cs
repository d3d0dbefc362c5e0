using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;

namespace Quarn.Weapons.Laser;

public sealed class LaserData : SpellDataBase<StatBase> { }

/// <summary>
/// A continuous beam along a world direction: each shot delay it strikes the nearest damageable on the ray and
/// spends one bullet, hit or not.
/// </summary>
public class LaserWeapon : WeaponBase
{
    public SceneObject? _laserObj;
    public bool _isMirrorLaser;
    public float _endPointOffset;
    public LineRenderer[] _lineRenderers = [];
    public Transform? _endPoint;
    // Scratch of this weapon's ray, made at its first shot.
    [NotCloned] RaycastHit[]? _results;
    public Vector3 _direction = Vector3.UnitZ;
    [NotCloned] bool _ticking;
    [NotCloned] float _nextTick;
    [NotCloned] readonly RepulsionParameter _push = new(Vector3.Zero, 0f);
    [NotCloned] IDamageParameter[]? _parameters;

    public StatBase? Stats => (AttachedSpell?.Data as LaserData)?.Stats;
    public override StatBase? BaseStats => Stats;
    protected override int SetStartBulletCount => Stats?.BulletCount ?? 0;

    /// <summary>The beam's world direction; the owner may turn it.</summary>
    public Vector3 Direction { get => _direction; set => _direction = value; }

    /// <summary>What the last firing tick struck, if anything.</summary>
    public Damageable? LastHit { get; private set; }

    protected override void OnStartUse_Internal()
    {
        if (Stats == null)
            Log.Warning($"LaserWeapon on {Name}: the spell \"{AttachedSpell}\" has no laser stats; it cannot fire");
        StartTickWait();
        OnEndShot();
    }

    // The damage loop as waits on the combat clock: each starts when the previous ended, checked every physics step.
    void StartTickWait()
    {
        _ticking = Stats != null;
        _nextTick = CombatMath.Clock + (Stats?.ShotDelay ?? 0f);
    }

    protected override void OnStartShot() => _laserObj?.SetActive(true);

    protected override void OnEndShot() => _laserObj?.SetActive(false);

    protected override void OnTick()
    {
        if (IsShot && _laserObj != null)
        {
            var t = _laserObj.Transform;
            t.Forward = _isMirrorLaser ? -_direction : _direction;
            t.LocalScale = Vector3.One * (Stats?.ScaleMultiplay ?? 1f);
        }
    }

    protected override void OnPhysicsStep()
    {
        // A zero delay would strike every step; that is the fastest the beam goes.
        if (_ticking && CombatMath.Clock >= _nextTick - CombatMath.ClockSlack)
        {
            StartTickWait();
            if (IsShot) Fire();
        }
    }

    void Fire()
    {
        var stats = Stats;
        if (stats == null) return;
        _results ??= new RaycastHit[50];
        var origin = Transform.Position;
        int n = Physics.RaycastNonAlloc(origin, _direction, _results);
        LastHit = null;
        // Hits come nearest first: the beam strikes the first damageable along it.
        for (int i = 0; i < n; i++)
        {
            var d = ProjectileBase.DamageableOf(_results[i].Collider);
            if (d == null) continue;
            _parameters ??= [_push];
            _push.Set(CombatMath.Direction(origin, d.Transform.Position), stats.RagdollVelocity);
            d.DealDamage(stats.Damage, CurrentTeam, _parameters);
            LastHit = d;
            break;
        }
        for (int i = 0; i < n; i++) _results[i] = default;
        BulletCount = BulletCount - 1;
    }

    public void UpdateLaserSettings(float distance)
    {
        foreach (var line in _lineRenderers)
        {
            if (line == null) continue;
            if (line.PositionCount < 1) line.PositionCount = 2;
            line.SetPosition(0, new Vector3(0f, 0f, -distance));
        }
        if (_endPoint != null) _endPoint.LocalPosition = new Vector3(0f, 0f, -(distance + _endPointOffset));
    }

}
