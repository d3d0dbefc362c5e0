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

    // Shared scratch of the area attack: colliders grow the buffer as needed (no cap), damageables once each.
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
        _velocity = LaunchVelocity(start, _aim, angle, Physics.Gravity);
    }

    /// <summary>
    /// The velocity that lands a lob thrown at <paramref name="angleDegrees"/> on <paramref name="aim"/>. When no such
    /// throw exists (the angle is 0° or 90°, or the aim is out of reach at that angle) the meteor drops straight at it.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 start, Vector3 aim, float angleDegrees, Vector3 gravity)
    {
        float dx = aim.X - start.X, dz = aim.Z - start.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float a = angleDegrees * 0.017453292f;
        float tan = MathF.Tan(a);
        float g = gravity.Length();
        var direction = Vector3.Normalize(new Vector3(dx, d * tan, dz));
        float speed2 = (d + (aim.Y - start.Y) / tan) * g / MathF.Sin(2f * a);
        if (speed2 > 0f && float.IsFinite(speed2) && float.IsFinite(direction.X) && d > 1e-5f)
            return direction * MathF.Sqrt(speed2);

        var straight = CombatMath.Direction(start, aim);
        if (straight == Vector3.Zero) straight = -Vector3.UnitY;
        return straight * MathF.Sqrt(MathF.Max(g, 1f) * MathF.Max(Vector3.Distance(start, aim), 1f));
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
        float radius = Stats?.Aoe ?? 0f;
        var at = Transform.Position;
        _overlaps ??= new Collider[32];
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(at, radius, _overlaps)) == _overlaps.Length)
            _overlaps = new Collider[_overlaps.Length * 2];
        var struck = _struck ??= new List<Damageable>(32);
        struck.Clear();
        for (int i = 0; i < n; i++)
        {
            var d = DamageableOf(_overlaps[i]);
            _overlaps[i] = null!;
            if (d != null && !struck.Contains(d)) struck.Add(d);
        }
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
