using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;

namespace Quarn.Weapons;

/// <summary>
/// A projectile: it flies each physics step, keeps to its weapon's box around where it started, and hands the first
/// opposing damageable it touches to its subclass. Copies come from the template pool; every shot starts afresh.
/// </summary>
public abstract class ProjectileBase : Behaviour, IPoolable
{
    public Damageable.Team Team;
    [NotCloned] Rigidbody? _rb;
    [NotCloned] StatBase? _stat;
    [NotCloned] Transform? _target;
    [NotCloned] SpellDataBase? _spellData;
    [NotCloned] float _coveredDistance;
    [NotCloned] Vector3 _startPos;
    [NotCloned] bool _spent;

    public Rigidbody? Rb => _rb;
    public StatBase? Stat => _stat;
    public Transform? Target => _target;
    public SpellDataBase? SpellData => _spellData;
    public float CoveredDistance => _coveredDistance;
    public Vector3 StartPosition => _startPos;
    public float CoverDistanceNormal => _stat == null || _stat.CircularDistance == 0f ? 0f : _coveredDistance / _stat.CircularDistance;

    /// <summary>Gone back to its pool (or destroyed); contacts and steps are ignored until the next shot.</summary>
    public bool IsSpent => _spent;

    protected override void OnCreated() => _rb = GetComponent<Rigidbody>();

    public void InitBase(Damageable.Team team, StatBase? stat, SpellDataBase? spell, Transform? target)
    {
        _spellData = spell;
        Team = team;
        _stat = stat;
        _target = target;
        _startPos = Transform.Position;
        OnInitBase();
    }

    protected virtual void OnInitBase() { }

    /// <summary>Moves the projectile by one step and returns the distance moved.</summary>
    protected abstract float MoveTick(float dt, float speed);

    protected abstract void OnEnterToTarget(Damageable damageable);

    /// <summary>The projectile left its box; it goes.</summary>
    protected virtual void OnLeaveRange() => Despawn();

    protected override void OnPhysicsStep()
    {
        if (_spent || _stat == null) return;
        _coveredDistance += MoveTick(Time.FixedDeltaTime, _stat.ShotSpeed);
        if (_spent) return;
        var box = new Bounds(_startPos, new Vector3(_stat.Distance.X, 100f, _stat.Distance.Y));
        if (!box.Contains(Transform.Position)) OnLeaveRange();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent || _stat == null || !other.IsAlive) return;
        var damageable = DamageableOf(other);
        if (damageable == null) return;
        if (Team == Damageable.Team.Neitral || damageable.CurrentTeam != Team) OnEnterToTarget(damageable);
    }

    /// <summary>The damageable a collider belongs to: on its object, else on the body it moves with.</summary>
    public static Damageable? DamageableOf(Collider collider)
    {
        var d = collider.Object.GetComponent<Damageable>();
        if (d != null) return d;
        var body = collider.AttachedRigidbody;
        return body != null && body.Object != collider.Object ? body.Object.GetComponent<Damageable>() : null;
    }

    /// <summary>
    /// Every damageable with a collider touching the sphere, once each however many colliders it has, into
    /// <paramref name="into"/> (cleared first). <paramref name="overlaps"/> is the caller's scratch buffer; it grows
    /// until the whole overlap fits, so a crowd is never cut short.
    /// </summary>
    public static void DamageablesInSphere(Vector3 at, float radius, ref Collider[]? overlaps, List<Damageable> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        overlaps ??= new Collider[32];
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(at, radius, overlaps)) == overlaps.Length)
            overlaps = new Collider[overlaps.Length * 2];
        into.Clear();
        for (int i = 0; i < n; i++)
        {
            var d = DamageableOf(overlaps[i]);
            overlaps[i] = null!;
            if (d != null && !into.Contains(d)) into.Add(d);
        }
    }

    /// <summary>Back to the pool at once (a copy the pool did not make is destroyed).</summary>
    protected void Despawn()
    {
        if (_spent) return;
        _spent = true;
        TemplatePool.For(World.Current).Release(Object);
    }

    /// <summary>Clears what the previous shot left on a reused copy.</summary>
    protected virtual void OnResetShot() { }

    void IPoolable.OnTakenFromPool()
    {
        _spent = false;
        ClearShot();
        if (_rb != null) _rb.Velocity = Vector3.Zero;
    }

    // A copy waiting in the pool holds no target: a dead enemy it was aimed at stays collectable.
    void IPoolable.OnReturnedToPool() => ClearShot();

    void ClearShot()
    {
        _coveredDistance = 0f;
        _stat = null;
        _target = null;
        _spellData = null;
        OnResetShot();
    }
}
