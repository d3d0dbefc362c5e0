/*
 * Translates an enemy's events into animator triggers and toggles the attack area object. OnStart
 * hooks both events, hides the area and starts the run; after that each attack sets the mode and
 * fires the attack trigger. The attack subscription is dropped on disable and restored on enable,
 * while the death subscription lasts until the object is destroyed. The A_Boss methods show the
 * area and, at the end of an attack, hide it and return to running.
 */
using FarmFactory.Engine;
using Misc.Enemies;
using Misc.Physic;

namespace Quarn.Visual.Other;

/// <summary>Runs, attacks and shows the attack area of an enemy through its animator.</summary>
public class EnemyAnimator : Behaviour
{
    public enum AttackType
    {
        Mille = 0,
        Range = 1,
    }

    public const string Attack = "Attack";
    public const string Run = "Run";
    public const string AttackModeKey = "Attack mode";

    public Enemy? _enemy;
    public SceneObject? RangeOfAttack;
    public AttackType TypeOfAttack = AttackType.Mille;
    [NotCloned] Animator? _animator;
    [NotCloned] Ragdoll? _ragdoll;
    [NotCloned] Action? _onAttack;
    [NotCloned] Action<Enemy.DeathState>? _onDead;
    [NotCloned] bool _attackSubscribed;
    [NotCloned] bool _started;

    public Ragdoll? Ragdoll => _ragdoll;

    protected override void OnCreated()
    {
        _ragdoll = GetComponent<Ragdoll>();
        _animator = GetComponent<Animator>();
        _enemy ??= GetComponent<Enemy>();
        _onAttack = OnAttack;
        // The state is ignored, so both the start of dying and the final destroy hide the area.
        _onDead = _ => RangeOfAttack?.SetActive(false);
        _animator?.Play("Idle");
    }

    protected override void OnStart()
    {
        _started = true;
        if (_enemy != null)
        {
            Subscribe();
            _enemy.Dead += _onDead;
        }
        RangeOfAttack?.SetActive(false);
        StartRunning();
    }

    // Enabled again after a disable: hook the attack handler back up (the first time waits for the first frame).
    protected override void OnEnabled()
    {
        // Before OnStart has run this does nothing; OnStart makes the first subscription itself.
        if (_started && _enemy != null) Subscribe();
    }

    protected override void OnDisabled()
    {
        if (_enemy != null && _attackSubscribed) _enemy.OnAttack -= _onAttack;
        _attackSubscribed = false;
    }

    protected override void OnDestroyed()
    {
        // Removing a handler that was never added is harmless in C#, so this also holds if OnStart
        // did not run.
        if (_enemy != null) _enemy.Dead -= _onDead;
    }

    void Subscribe()
    {
        if (_attackSubscribed || _enemy == null) return;
        _enemy.OnAttack += _onAttack;
        _attackSubscribed = true;
    }

    void StartRunning()
    {
        // Ranged enemies get no run trigger, neither at the start nor after an attack.
        if (TypeOfAttack != AttackType.Range) _animator?.SetTrigger(Run);
    }

    void OnAttack()
    {
        if (_animator == null) return;
        // The mode is set before the trigger so the animator has it when the trigger is handled: 0
        // for Mille, 1 for Range.
        _animator.SetInteger(AttackModeKey, (int)TypeOfAttack);
        _animator.SetTrigger(Attack);
    }

    public void A_BossStartAttack() => RangeOfAttack?.SetActive(true);

    public void A_BossAttack() { }

    public void A_BossEndAttackAnimation()
    {
        RangeOfAttack?.SetActive(false);
        StartRunning();
    }
}
