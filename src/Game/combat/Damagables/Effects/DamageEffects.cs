using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;

namespace Misc.Damagables.Effects;

/// <summary>Keeps the push of the last hit as the power a ragdoll is thrown with.</summary>
public class RagdollDirectionDamagableEffect : DamagablesEffect
{
    [NotCloned] Vector3 _ragdollPower;

    public Vector3 RagdollPower => _ragdollPower;

    public override void TakeDamage(int count, Damageable.Team team, IDamageParameter[]? damageParameters)
    {
        var push = FirstRepulsion(damageParameters);
        if (push == null) return;
        _ragdollPower = push.Direction * push.Power;
    }
}

/// <summary>
/// Turns the pushes of hits into a horizontal knock-back that fades by the step length each physics step. While
/// present it owns the body's velocity.
/// </summary>
public class RepulsionDamagableEffect : DamagablesEffect
{
    [NotCloned] Vector3 _currentPunchForce;
    [NotCloned] Rigidbody? _rb;

    public Vector3 CurrentPunchForce => _currentPunchForce;

    protected override void OnCreated() => _rb = GetComponent<Rigidbody>();

    public override void TakeDamage(int count, Damageable.Team team, IDamageParameter[]? damageParameters)
    {
        var push = FirstRepulsion(damageParameters);
        if (push == null) return;
        AddPunchForce(push.Direction * push.Power);
    }

    public virtual void AddPunchForce(Vector3 power) => _currentPunchForce += new Vector3(power.X, 0f, power.Z);

    protected override void OnPhysicsStep()
    {
        if (_rb == null || !_rb.IsAlive) return;
        // Shrinking by length × step equals scaling by (1 − step), without normalising a zero vector.
        _currentPunchForce *= 1f - Time.FixedDeltaTime;
        _rb.Velocity = _currentPunchForce;
    }
}
