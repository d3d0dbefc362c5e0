/*
 * Gives an enemy a weapon built from the configured spell and ties it to the enemy's events.
 * OnStart instantiates the weapon as a child, initialises it and starts its fire; each shot is
 * passed on as the enemy's attack event, which lets EnemyAnimator react. The Die event ends the
 * fire, and OnDestroyed detaches both handlers.
 */
using Core.Damagables;
using FarmFactory.Engine;
using Misc.Enemies;
using Quarn.Weapons;

namespace Quarn.Enemies;

/// <summary>Carries the ranged spell's weapon from the first frame; the weapon fires on its own cadence until death.</summary>
public class RangeAttackEnemy : Behaviour
{
    public Damageable.Team _team = Damageable.Team.Enemy;
    [NotCloned] WeaponBase? _weapon;
    [NotCloned] Damageable? _damagable;
    [NotCloned] Enemy? _enemy;
    [NotCloned] AIConfig? _aiConfig;
    [NotCloned] Action<Enemy.DeathState>? _onDead;
    [NotCloned] Action? _onShot;

    public WeaponBase? Weapon => _weapon;

    protected override void OnCreated()
    {
        _enemy = GetComponent<Enemy>();
        _damagable = GetComponent<Damageable>();
        _aiConfig = AIConfig.Instance;
    }

    protected override void OnStart()
    {
        var spell = _aiConfig?.RangeEnemySpell;
        var template = spell?.Data?.WeaponBasePrefab;
        // Without a template the enemy stays unarmed: no handler is attached, and the later
        // methods check for null.
        if (spell == null || template == null)
        {
            Log.Error($"{Name}: the ranged enemy spell has no weapon template");
            return;
        }
        var weapon = World.Current.Instantiate(template, Transform);
        weapon.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _weapon = weapon;
        weapon.Init(_damagable, spell);
        weapon.OnStartUse();
        if (_enemy != null)
        {
            _onDead = OnDead;
            _enemy.Dead += _onDead;
        }
        _onShot = () => _enemy?.RaiseAttack();
        // Hooked before StartShot, so a shot fired during that call is reported too.
        weapon.OnShot += _onShot;
        weapon.StartShot();
    }

    void OnDead(Enemy.DeathState state)
    {
        // Firing ends at Die; the later Destroy event must not end it a second time.
        if (state == Enemy.DeathState.Destroy || _weapon == null || !_weapon.IsAlive) return;
        _weapon.EndShot();
        _weapon.OnEndUse();
    }

    protected override void OnDestroyed()
    {
        if (_enemy != null && _onDead != null) _enemy.Dead -= _onDead;
        if (_weapon != null && _onShot != null) _weapon.OnShot -= _onShot;
    }
}
