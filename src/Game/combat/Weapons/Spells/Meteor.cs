using System.Numerics;
using System.Text.Json.Serialization;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons.ProjectileEmitWeapon;

namespace Quarn.Weapons.Meteor;

public class MeteorStats : StatBase
{
    [JsonInclude] public float _aoe = 1.5f;
    [JsonInclude] public float _angle = 45f;
    [JsonInclude] public float _destoyYPos;

    [JsonIgnore] public float Aoe => _aoe;
    [JsonIgnore] public float Angle => _angle;
    [JsonIgnore] public float DestroyYPos => _destoyYPos;
}

public sealed class MeteorData : SpellDataBase<MeteorStats> { }

/// <summary>Lobs a meteor at the target that strikes everything around where it lands.</summary>
public class MeteorWeapon : SimpleProjectileWeapon
{
    public override StatBase? Stat => (AttachedSpell?.Data as MeteorData)?.Stats;

    protected override void OnEmitBullet(SimpleProjectile projectile)
    {
        base.OnEmitBullet(projectile);
        if (projectile is MeteorProjectile meteor) meteor.InitMeteor((Stat as MeteorStats)?.Angle ?? 45f);
    }
}

public class MeteorProjectile : SimpleProjectile
{
    [NotCloned] Vector3 _velocity;
    [NotCloned] Vector3 _aim;

    // Scratch of this projectile's blast, made at its first impact (projectiles are pooled, so once per copy).
    [NotCloned] Collider[]? _overlaps;
    [NotCloned] List<Damageable>? _struck;

    public Vector3 Velocity => _velocity;
    public Vector3 AimPoint => _aim;
    MeteorStats? Stats => Stat as MeteorStats;

    public void InitMeteor(float angle)
    {
        var start = Transform.Position;
        float range = Stat?.CircularDistance ?? 0f;
        var target = Target;
        _aim = target != null && target.IsAlive && Vector3.Distance(target.Position, start) <= range
            ? target.Position
            : start + Transform.Forward * range;
        // It strikes where it comes down to its destroy height: that is the point under the aim to throw at.
        var land = Stats is { } stats ? new Vector3(_aim.X, stats.DestroyYPos, _aim.Z) : _aim;
        _velocity = LaunchVelocity(start, land, angle, Physics.Gravity);
    }

    /// <summary>
    /// The velocity that lands a lob thrown at <paramref name="angleDegrees"/> on <paramref name="aim"/>, whatever the
    /// height between them. When no throw at that angle reaches it (0° or 90°, straight below, or an aim above the
    /// line of the throw) the meteor takes the arc that reaches it in the time a fall of that distance takes.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 start, Vector3 aim, float angleDegrees, Vector3 gravity)
    {
        float dx = aim.X - start.X, dz = aim.Z - start.Z, dy = aim.Y - start.Y;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float a = angleDegrees * 0.017453292f;
        float g = gravity.Length();
        float cos = MathF.Cos(a), tan = MathF.Tan(a);
        // y(d) = d tan a − g d² / (2 v² cos² a), solved for v².
        float reach = 2f * cos * cos * (d * tan - dy);
        float speed2 = reach > 1e-6f ? g * d * d / reach : -1f;
        if (d > 1e-5f && speed2 > 0f && float.IsFinite(speed2) && float.IsFinite(tan))
            return Vector3.Normalize(new Vector3(dx, d * tan, dz)) * MathF.Sqrt(speed2);

        var delta = aim - start;
        float time = MathF.Sqrt(2f * MathF.Max(delta.Length(), 1f) / MathF.Max(g, 1f));
        return delta / time - 0.5f * time * gravity;
    }

    protected override float MoveTick(float dt, float speed)
    {
        float step = dt * speed;
        var next = Transform.Position + _velocity * step;
        Transform.Position = next;
        _velocity += Physics.Gravity * step;
        if (next.Y <= (Stats?.DestroyYPos ?? 0f))
        {
            AreaAttack();
            ImpactEffect();
            Despawn();
        }
        return step;
    }

    /// <summary>Every damageable touching the sphere of the blast, once each however many colliders it has.</summary>
    void AreaAttack()
    {
        var struck = _struck ??= new List<Damageable>(32);
        DamageablesInSphere(Transform.Position, Stats?.Aoe ?? 0f, ref _overlaps, struck);
        foreach (var d in struck) DealDamage(d);
        struck.Clear();
    }

    void ImpactEffect()
    {
        if (HitPrefab == null || !HitPrefab.IsAlive) return;
        var fx = TemplatePool.For(World.Current).Get(HitPrefab, Transform.Position, Quaternion.Identity);
        fx.Transform.LocalScale = Vector3.One * 1.5f * (Stats?.Aoe ?? 1f);
    }

    // Contacts in flight do nothing: the meteor strikes where it lands.
    protected override void OnEnterToTarget(Damageable damageable) { }

    protected override void OnResetShot()
    {
        base.OnResetShot();
        _velocity = Vector3.Zero;
    }
}
