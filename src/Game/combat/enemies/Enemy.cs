using System.Collections;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Enemies;

namespace Misc.Enemies;

/// <summary>
/// Ties a damageable to a death sequence: at 0 HP (or on <see cref="Death"/>) the enemy freezes, raises
/// <see cref="Dead"/> with <see cref="DeathState.Die"/> and leaves <see cref="All"/>; <see cref="Destroy"/> ends it.
/// </summary>
public class Enemy : Behaviour
{
    public enum DeathState
    {
        Die = 0,
        Destroy = 1,
    }

    public event Action? OnAttack;
    public event Action<DeathState>? Dead;

    // The enemies of the world they live in.
    sealed class Living
    {
        public readonly List<Enemy> List = [];
    }

    static List<Enemy> _all => World.Current.GetService(static _ => new Living()).List;

    [NotCloned] Damageable? _damagable;
    [NotCloned] AIConfig? _aiConfig;
    [NotCloned] Collider? _collision;
    [NotCloned] Rigidbody? _rb;
    [NotCloned] bool _isDeadProgress;
    [NotCloned] bool _subscribed;
    [NotCloned] bool _destroyScheduled;
    [NotCloned] bool _isDestroyed;
    [NotCloned] Action<int>? _onHpChange;

    /// <summary>The enemies that are enabled and not dying.</summary>
    public static IReadOnlyList<Enemy> All => _all;

    public Damageable Damagable => _damagable ?? throw new InvalidOperationException($"{Name} has no damageable");
    public bool IsDeadProgress => _isDeadProgress;

    protected override void OnCreated()
    {
        _damagable = GetComponent<Damageable>();
        _aiConfig = AIConfig.Instance;
        _collision = GetComponent<Collider>();
        _rb = GetComponent<Rigidbody>();
        _onHpChange = OnHpChanged;
    }

    protected override void OnEnabled()
    {
        var all = _all;
        if (!_isDeadProgress && !all.Contains(this)) all.Add(this);
        if (_damagable != null && !_subscribed)
        {
            _damagable.OnHPChange += _onHpChange;
            _subscribed = true;
        }
    }

    // A disabled enemy must not keep reacting to its damageable (and must not subscribe twice when enabled again).
    protected override void OnDisabled()
    {
        _all.Remove(this);
        if (_damagable != null && _subscribed)
        {
            _damagable.OnHPChange -= _onHpChange;
            _subscribed = false;
        }
    }

    void OnHpChanged(int value)
    {
        if (value <= 0 && !_isDeadProgress && !_isDestroyed) DoDead();
    }

    /// <summary>Starts the death sequence unless it runs; with <paramref name="isAutoDestroy"/>, destroys after the corpse time.</summary>
    public void Death(bool isAutoDestroy)
    {
        if (_isDestroyed) return;
        if (!_isDeadProgress) DoDead();
        // One scheduled destroy per enemy: a second request must not raise Dead(Destroy) again.
        if (isAutoDestroy && !_destroyScheduled && IsActiveAndEnabled)
        {
            _destroyScheduled = true;
            StartRoutine(DestroyAfter(_aiConfig?.CorpseTime ?? 0f));
        }
    }

    IEnumerator DestroyAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Destroy();
    }

    void DoDead()
    {
        _isDeadProgress = true;
        if (_collision != null) _collision.Enabled = false;
        if (_rb != null)
        {
            _rb.Constraints = RigidbodyConstraints.FreezeAll;
            _rb.Velocity = System.Numerics.Vector3.Zero;
        }
        Dead?.Invoke(DeathState.Die);
        _all.Remove(this);
    }

    /// <summary>Destroys the enemy's object and raises <see cref="Dead"/> with <see cref="DeathState.Destroy"/>, once.</summary>
    public void Destroy()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        EngineObject.Destroy(Object);
        Dead?.Invoke(DeathState.Destroy);
        _isDeadProgress = false;
    }

    internal void RaiseAttack() => OnAttack?.Invoke();
}
