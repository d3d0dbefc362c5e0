using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;

namespace Quarn.Weapons.ProjectileEmitWeapon;

/// <summary>
/// Fires projectiles of type <typeparamref name="T"/> at the nearest living enemy inside its box range, one shot per
/// shot delay while it is in its firing state.
/// </summary>
public abstract class ProjectileEmitWeapon<T, U> : WeaponBase where T : ProjectileBase where U : StatBase
{
    public T? _projectile;
    [NotCloned] bool _isReloading;
    // The reload wait, on the combat clock and without a routine object per shot: it ends at the first physics step
    // its time is up, so the cadence is the same at every frame rate.
    [NotCloned] bool _reloadRoutine;
    [NotCloned] float _reloadUntil;
    public bool _isAutoShot = true;
    [NotCloned] Predicate<Damageable>? _findEnemyFilter;
    [NotCloned] Vector3 _dir;
    [NotCloned] bool _warnedNoStats;
    // Pool copies this weapon claimed for its shots and their hit effects while in use.
    [NotCloned] List<(SceneObject template, int copies)>? _claims;
    [NotCloned] ShotReserve? _reserve;

    public T? Projectile => _projectile;
    public bool IsAutoShot { get => _isAutoShot; set => _isAutoShot = value; }
    public bool CanShot => !_isReloading && IsShot && Stat != null;
    public bool IsReloading => _isReloading;
    /// <summary>Ground-plane direction of the last shot.</summary>
    public Vector3 LastDirection => _dir;

    public abstract U? Stat { get; }
    public override StatBase? BaseStats => Stat;
    protected override int SetStartBulletCount => Stat?.BulletCount ?? 0;

    public Bounds Bound
    {
        get
        {
            var d = Stat?.Distance ?? Vector2.Zero;
            return new Bounds(Transform.Position, new Vector3(d.X, 100f, d.Y));
        }
    }

    protected override void OnStartUse_Internal()
    {
        if (Stat == null && !_warnedNoStats)
        {
            _warnedNoStats = true;
            Log.Warning($"{GetType().Name} on {Name}: the spell \"{AttachedSpell}\" has no {typeof(U).Name} stats of this weapon; it cannot fire");
        }
        ShotReload();
        ReleaseClaims();
        if (Stat is { } stat) ClaimCopies(_projectile, stat);
    }

    public override void OnEndUse()
    {
        base.OnEndUse();
        ReleaseClaims();
    }

    protected override void OnDestroyed() => ReleaseClaims();

    /// <summary>
    /// Claims the pool copies that the shots of <paramref name="projectile"/> and their hit effects can have out at
    /// once at this weapon's cadence (see <see cref="ShotReserve"/>); given up again when the weapon's use ends.
    /// </summary>
    protected void ClaimCopies(ProjectileBase? projectile, StatBase stat)
    {
        if (projectile == null || !projectile.IsAlive) return;
        var reserve = _reserve ??= ShotReserve.For(World.Current);
        float flight = ShotLifetime(projectile.Object, stat);
        Claim(reserve, projectile.Object, ShotReserve.CopiesFor(flight, stat.ShotDelay));
        if (projectile is SimpleProjectile { _hitPrefab: { IsAlive: true } hit })
            Claim(reserve, hit, ShotReserve.CopiesFor(LifetimeOf(hit, float.PositiveInfinity), stat.ShotDelay));
    }

    void Claim(ShotReserve reserve, SceneObject template, int copies)
    {
        reserve.Claim(template, copies);
        (_claims ??= new List<(SceneObject, int)>(2)).Add((template, copies));
    }

    void ReleaseClaims()
    {
        // Given back to the world it was claimed in, whichever world is current now.
        if (_claims == null || _claims.Count == 0 || _reserve == null) return;
        foreach (var (template, copies) in _claims) _reserve.Release(template, copies);
        _claims.Clear();
    }

    /// <summary>The longest a shot lives: across half its box's diagonal at its speed, or its timed removal if sooner.</summary>
    static float ShotLifetime(SceneObject template, StatBase stat)
    {
        float flight = stat.ShotSpeed > 0f ? 0.5f * stat.Distance.Length() / stat.ShotSpeed : float.PositiveInfinity;
        return LifetimeOf(template, flight);
    }

    static float LifetimeOf(SceneObject template, float otherwise) =>
        template.GetComponent<DestroyObjectOverTime>() is { } timed ? MathF.Min(timed._time, otherwise) : otherwise;

    void ShotReload()
    {
        float delay = Stat?.ShotDelay ?? 0f;
        _isReloading = true;
        _reloadRoutine = true;
        _reloadUntil = CombatMath.Clock + delay;
    }

    void RefreshReload()
    {
        if (_reloadRoutine && CombatMath.Clock >= _reloadUntil - CombatMath.ClockSlack)
        {
            _isReloading = false;
            _reloadRoutine = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (IsAutoShot) RequestShot();
    }

    /// <summary>Fires now if the weapon is firing and not reloading.</summary>
    public void RequestShot()
    {
        RefreshReload();
        if (!CanShot || _reloadRoutine) return;
        ShotReload();
        var target = FindTarget();
        if (target == null) return;
        var from = Transform.Position;
        var to = target.Transform.Position;
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        var direction = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) : new Vector2(0f, 1f);
        Shot(direction, target.Transform);
        InvokeShotEvent();
    }

    /// <summary>The nearest living enemy whose position lies in the box range; the first met wins a tie.</summary>
    public Damageable? FindTarget()
    {
        var candidates = Damageable.GetAllEnemysOfTeam(CurrentTeam);
        if (candidates == null) return null;
        var filter = _findEnemyFilter ??= InRange;
        var from = Transform.Position;
        Damageable? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var d = candidates[i];
            if (!filter(d)) continue;
            float sq = Vector3.DistanceSquared(d.Transform.Position, from);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = d;
            }
        }
        return best;
    }

    bool InRange(Damageable d) => d.IsAlive && d.IsActiveAndEnabled && Bound.Contains(d.Transform.Position);

    /// <summary>Emits one projectile along <paramref name="direction"/> (on the ground plane) and spends a bullet.</summary>
    public virtual void Shot(Vector2 direction, Transform? target)
    {
        var stat = Stat;
        if (_projectile == null || !_projectile.IsAlive || stat == null) return;
        var copy = TemplatePool.For(World.Current).Get(_projectile.Object, Transform.Position, Quaternion.Identity);
        var projectile = copy.GetComponent<T>()!;
        _dir = new Vector3(direction.X, 0f, direction.Y);
        var t = projectile.Transform;
        t.LocalScale *= stat.ScaleMultiplay;
        t.Forward = _dir;
        projectile.InitBase(CurrentTeam, stat, AttachedSpell?.Data, target);
        OnEmitBullet(projectile);
        BulletCount = BulletCount - 1;
    }

    protected abstract void OnEmitBullet(T projectile);

    protected override void OnStartShot() { }
    protected override void OnEndShot() { }
}

/// <summary>The plain bullet weapon; its stats come from a <see cref="SimpleSpellData"/>.</summary>
public class SimpleProjectileWeapon : ProjectileEmitWeapon<SimpleProjectile, StatBase>
{
    public override StatBase? Stat => (AttachedSpell?.Data as SimpleSpellData)?.Stats;

    protected override void OnEmitBullet(SimpleProjectile projectile) => projectile.Init(Stat?.Damage ?? 0, true);
}

/// <summary>A bullet that flies straight along its forward axis, hurts (or heals) the first damageable it meets and goes.</summary>
public class SimpleProjectile : ProjectileBase
{
    public SceneObject? _hitPrefab;
    [NotCloned] int _damage;
    [NotCloned] bool _isDamageOrHeal = true;
    [NotCloned] readonly RepulsionParameter _push = new(Vector3.Zero, 0f);
    [NotCloned] IDamageParameter[]? _parameters;

    protected SceneObject? HitPrefab => _hitPrefab;
    public int Damage => _damage;

    public void Init(int value, bool isDamageOrHeal)
    {
        _isDamageOrHeal = isDamageOrHeal;
        _damage = value;
    }

    protected override float MoveTick(float dt, float speed)
    {
        float step = dt * speed;
        // Moved through the transform, which the body follows: a body write would mark a turn made since as synced.
        Transform.Position += Transform.Forward * step;
        return step;
    }

    protected override void OnEnterToTarget(Damageable damageable)
    {
        DealDamage(damageable);
        PlayHitEffect();
        Despawn();
    }

    public virtual void DealDamage(Damageable damageable)
    {
        if (_isDamageOrHeal)
            damageable.DealDamage(_damage, Team, Push(CombatMath.Direction(Transform.Position, damageable.Transform.Position), Stat?.RagdollVelocity ?? 0f));
        else
            damageable.Heal(_damage, Team);
    }

    /// <summary>This projectile's one-push parameter list, refreshed (read by the receiver during the hit only).</summary>
    protected IDamageParameter[] Push(Vector3 direction, float power)
    {
        _parameters ??= [_push];
        _push.Set(direction, power);
        return _parameters;
    }

    // One effect per hit, or where it left its range; a projectile that goes with its scene leaves none.
    protected override void OnLeaveRange()
    {
        PlayHitEffect();
        Despawn();
    }

    protected void PlayHitEffect()
    {
        if (_hitPrefab == null || !_hitPrefab.IsAlive) return;
        TemplatePool.For(World.Current).Get(_hitPrefab, Transform.Position, Transform.Rotation);
    }

    protected override void OnResetShot()
    {
        _damage = 0;
        _isDamageOrHeal = true;
    }
}
