using System.Collections;
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;

namespace Misc.Damagables;

/// <summary>Carries no behaviour: a marker for team-aware components.</summary>
public interface ITeam { }

/// <summary>A class-wide holder without members.</summary>
public static class DefaultTeams { }

/// <summary>
/// A damageable that loses one point per hit whatever the damage, then shrugs off every hit for a while.
/// A level load ends the shield at once.
/// </summary>
public class DamagableWithShield : Damageable
{
    public SceneObject? _shieldVisual;
    public float _duration = 1f;
    [NotCloned] Routine? _shieldTimer;

    public bool IsShielded => _shieldTimer != null;

    protected override void OnAwake() => _shieldVisual?.SetActive(false);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Main.Levels.LevelManager.LevelLoaded += ResetShield;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Main.Levels.LevelManager.LevelLoaded -= ResetShield;
        // Disabling ends the owner's routines; the shield goes with them.
        _shieldTimer = null;
    }

    public void ResetShield()
    {
        _shieldVisual?.SetActive(false);
        if (_shieldTimer != null) StopRoutine(_shieldTimer);
        _shieldTimer = null;
    }

    public override void DealDamage(int value, Team team, IDamageParameter[]? damageParameters)
    {
        if (_shieldTimer != null) return;
        base.DealDamage(1, team, damageParameters);
        if (IsAlive && IsActiveAndEnabled) _shieldTimer = StartRoutine(Shield());
    }

    IEnumerator Shield()
    {
        _shieldVisual?.SetActive(true);
        yield return Wait.Seconds(_duration);
        _shieldVisual?.SetActive(false);
        _shieldTimer = null;
    }
}

/// <summary>Hurts any damageable that touches it, pushing it away from the collider.</summary>
public class DamageCollider : Behaviour
{
    public Damageable.Team _attachedTeam = Damageable.Team.Enemy;
    public int _damageCount = 1;
    public float _force = 1f;
    [NotCloned] bool _isEnable;
    [NotCloned] readonly RepulsionParameter _push = new(Vector3.Zero, 0f);
    [NotCloned] IDamageParameter[]? _parameters;

    protected override void OnEnabled() => _isEnable = true;
    protected override void OnDisabled() => _isEnable = false;

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider);
    protected override void OnTriggerEnter(Collider other) => Touch(other);

    void Touch(Collider other)
    {
        if (!_isEnable || !other.IsAlive) return;
        var damageable = other.Object.GetComponent<Damageable>();
        if (damageable == null) return;
        var direction = CombatMath.Direction(Transform.Position, damageable.Transform.Position);
        _parameters ??= [_push];
        damageable.DealDamage(_damageCount, _attachedTeam, _parameters.WithPush(_push, direction, _force));
    }
}

/// <summary>Kills a set of damageables at once, whatever their team (unless immortal).</summary>
public class DamagableKiller : Behaviour
{
    public Damageable[] _damagablesToKill = [];

    public void Kill()
    {
        foreach (var d in _damagablesToKill)
            if (d != null && d.IsAlive) d.DealDamage(int.MaxValue, Damageable.Team.Neitral, null);
    }
}

internal static class DamageParameters
{
    /// <summary>Refreshes a reused one-push parameter array and hands it back.</summary>
    public static IDamageParameter[] WithPush(this IDamageParameter[] parameters, RepulsionParameter push, Vector3 direction, float power)
    {
        push.Set(direction, power);
        return parameters;
    }
}
