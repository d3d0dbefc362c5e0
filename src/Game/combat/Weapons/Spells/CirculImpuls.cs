/*
 * Damages targets with a ring that swells in place instead of flying. OnInitBase records the full
 * size and shrinks the ring to nothing; MoveTick then scales it by the spell's curve and still
 * reports dt * speed as travel.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons.ProjectileEmitWeapon;

namespace Quarn.Weapons.CirculImpuls;

public sealed class CirculImpulsData : SpellDataBase<StatBase>
{
    [JsonInclude] public AnimationCurve _sizeMultiplyOverLifetime = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [JsonIgnore] public AnimationCurve SizeMultiplyOverLifetime => _sizeMultiplyOverLifetime;
}

public class CirculImpulsWeapon : SimpleProjectileWeapon
{
    public override StatBase? Stat => (AttachedSpell?.Data as CirculImpulsData)?.Stats;
}

/// <summary>A ring that grows where it was emitted and strikes everything it reaches; its template ends it.</summary>
public class CirculImpulsProjectile : SimpleProjectile
{
    [NotCloned] Vector3 _normalScale;

    public Vector3 NormalScale => _normalScale;

    protected override void OnInitBase()
    {
        // Must be read before the zeroing below, or every later product would be zero.
        _normalScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override float MoveTick(float dt, float speed)
    {
        var curve = (SpellData as CirculImpulsData)?.SizeMultiplyOverLifetime;
        // A normal scale of 2 and a curve value of 0.5 give 1; without this spell's data the ring
        // is full size.
        Transform.LocalScale = _normalScale * (curve?.Evaluate(CoverDistanceNormal) ?? 1f);
        if (Rb != null) Rb.Velocity = Vector3.Zero;
        return dt * speed;
    }

    protected override void OnEnterToTarget(Damageable damageable)
    {
        DealDamage(damageable);
        PlayHitEffect();
    }
}
