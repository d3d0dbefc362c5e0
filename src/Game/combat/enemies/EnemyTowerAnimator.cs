using FarmFactory.Engine;
using Misc.Enemies;

namespace Quarn.Enemies;

/// <summary>A tower stands still until it dies, then its animator wakes to play "Lose".</summary>
public class EnemyTowerAnimator : Behaviour
{
    [NotCloned] Enemy? _enemy;
    [NotCloned] Animator? _animator;
    [NotCloned] Action<Enemy.DeathState>? _onDead;
    [NotCloned] bool _subscribed;

    protected override void OnCreated()
    {
        _enemy = GetComponent<Enemy>();
        _animator = GetComponent<Animator>();
        _onDead = OnDead;
    }

    protected override void OnStart()
    {
        if (_animator != null) _animator.Enabled = false;
    }

    protected override void OnEnabled()
    {
        if (_enemy == null || _subscribed) return;
        _enemy.Dead += _onDead;
        _subscribed = true;
    }

    // Enabled again later it subscribes again: without this a re-enable would play "Lose" twice per death.
    protected override void OnDisabled()
    {
        if (_enemy == null || !_subscribed) return;
        _enemy.Dead -= _onDead;
        _subscribed = false;
    }

    void OnDead(Enemy.DeathState state)
    {
        if (_animator == null) return;
        _animator.Enabled = true;
        _animator.Play("Lose");
    }
}
