/*
 * Runs a melee attack timer in physics steps and deals damage directly, with no projectile or
 * collider involved. Enabling starts the timer through StartAttack and disabling stops it. When
 * the delay has passed, OnPhysicsStep looks up the target, checks that the attacker lives and the
 * target is in reach, then deals damage and raises the attack event on Enemy, which EnemyAnimator
 * listens to.
 */
using Core.Damagables;
using FarmFactory.Engine;

namespace Misc.Enemies;

/// <summary>Strikes a target in reach every <see cref="_delayBetweenAttack"/> seconds, counted in physics steps.</summary>
public class CloseCombatEnemy : Behaviour
{
    public enum TargetType
    {
        Player = 0,
        NearestEnemy = 1,
    }

    public TargetType _target = TargetType.Player;
    public int _damage = 1;
    public float _delayBetweenAttack = 0.5f;
    public float _rangeToAttack = 1.5f;
    public Damageable? _damagable;
    [NotCloned] Enemy? _enemy;
    [NotCloned] bool _isAttacking;
    [NotCloned] float _sinceAttack;

    protected override void OnCreated()
    {
        _enemy = GetComponent<Enemy>();
        _damagable ??= GetComponent<Damageable>();
    }

    protected override void OnEnabled() => StartAttack();

    protected override void OnDisabled() => _isAttacking = false;

    public void StartAttack()
    {
        // A repeated call while attacking changes nothing, so it cannot push back a strike that is
        // already due.
        if (_isAttacking) return;
        _isAttacking = true;
        _sinceAttack = 0f;
    }

    Damageable? FindTarget()
    {
        switch (_target)
        {
            case TargetType.Player:
                var player = Main.Player.Player.Instance;
                // A player damageable of another type turns into null here, which the caller
                // treats as no target.
                return player != null && player.IsAlive ? player.Damageable as Damageable : null;
            case TargetType.NearestEnemy:
                return _damagable == null ? null : Nearest.LivingOpponent(_damagable.CurrentTeam, Transform.Position);
            default:
                throw new ArgumentOutOfRangeException(nameof(_target), _target, "Unknown target type");
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!_isAttacking) return;
        _sinceAttack += World.Current.Time.FixedDeltaTime;
        // The small tolerance absorbs float rounding: with a 0.02 s step, 25 steps may sum to just
        // under 0.5 and would otherwise strike one step late.
        if (_sinceAttack < _delayBetweenAttack - 1e-4f) return;
        // Reset before the checks, so an attempt that finds no target or one out of reach still
        // costs the full delay.
        _sinceAttack = 0f;
        var target = FindTarget();
        if (target == null || !EngineObject.Alive(target)) return;
        var own = _enemy != null ? _enemy.Damagable : _damagable;
        // A dying enemy no longer strikes, even while its object is still enabled.
        if (own == null || !own.IsAlive || (_enemy != null && _enemy.IsDeadProgress)) return;
        // Height counts in this distance, and a target at exactly the range is out of reach.
        if (System.Numerics.Vector3.Distance(target.Transform.Position, Transform.Position) >= _rangeToAttack) return;
        target.DealDamage(_damage, _damagable?.CurrentTeam ?? own.CurrentTeam, null);
        _enemy?.RaiseAttack();
    }
}
