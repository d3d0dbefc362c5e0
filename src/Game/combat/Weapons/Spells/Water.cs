/*
 * Implements pushing projectiles in three forms: a water jet, a lingering steam cloud and a ring
 * of jets. The weapon hands its stats to each emitted projectile through InitWater, and DealDamage
 * later reads the push force from them. Steam inherits that path and replaces only movement and
 * contact handling. The cascade emits nothing itself: it shares its owner and spell with its
 * sub-weapons at start of use, then fires them together.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons.ProjectileEmitWeapon;
using Quarn.Weapons.Water;

namespace Quarn.Weapons.Water
{
    public class WaterStat : StatBase
    {
        [JsonInclude] public float _punchForce;

        [JsonIgnore] public float PunchForce => _punchForce;
    }

    public class WaterData : SpellDataBase<WaterStat> { }

    /// <summary>A jet that pushes what it hits.</summary>
    public class WaterWeapon : SimpleProjectileWeapon
    {
        public override StatBase? Stat => (AttachedSpell?.Data as WaterData)?.Stats;

        protected override void OnEmitBullet(SimpleProjectile projectile)
        {
            base.OnEmitBullet(projectile);
            // SteamStat derives from WaterStat, so steam projectiles pass this test too and
            // receive their push force here.
            if (projectile is WaterProjectile water && Stat is WaterStat stat) water.InitWater(stat);
        }

        public override void AddSynergySpell(PickupType type) { }
    }

    public class WaterProjectile : SimpleProjectile
    {
        [NotCloned] WaterStat? _waterStat;
        [NotCloned] readonly RepulsionParameter _punch = new(Vector3.Zero, 0f);
        [NotCloned] IDamageParameter[]? _punchParameters;

        public WaterStat? WaterStat => _waterStat;

        public void InitWater(WaterStat data) => _waterStat = data;

        /// <summary>The plain hit, then a neutral one of no damage that only carries the push.</summary>
        public override void DealDamage(Damageable damageable)
        {
            base.DealDamage(damageable);
            var at = Transform.Position;
            var to = damageable.Transform.Position;
            // The target's height is replaced by the projectile's own, so the push stays
            // horizontal: from (0, 2, 0) to a target at (3, 5, 0) it points along +X.
            var direction = CombatMath.Direction(at, new Vector3(to.X, at.Y, to.Z));
            // The array keeps a reference to the one _punch object, so the Set below updates what
            // it carries without a new array per hit.
            _punchParameters ??= [_punch];
            _punch.Set(direction, _waterStat?.PunchForce ?? 0f);
            damageable.DealDamage(0, Damageable.Team.Neitral, _punchParameters);
        }

        protected override void OnResetShot()
        {
            base.OnResetShot();
            // A reused projectile must not push with its previous shot's stats; until InitWater
            // runs again the force is 0.
            _waterStat = null;
        }
    }
}

namespace Quarn.Weapons.Steam
{
    public class SteamStat : WaterStat
    {
        [JsonInclude] public int _lifetimeInMilisecond = 1000;

        [JsonIgnore] public float Lifetime => _lifetimeInMilisecond / 1000f;
    }

    public sealed class SteamData : SpellDataBase<SteamStat>
    {
        [JsonInclude] public float _disposeTime = 0.5f;

        [JsonIgnore] public float DisposeTime => _disposeTime;
    }

    public class SteamProjectileWeapon : WaterWeapon
    {
        /// <summary>
        /// SteamData is not a WaterData, so the inherited cast would yield null stats.
        /// </summary>
        public override StatBase? Stat => (AttachedSpell?.Data as SteamData)?.Stats;
    }

    /// <summary>A cloud that stays where it was made and scalds everything that enters it, until a while after the first.</summary>
    public class SteamProjectile : WaterProjectile
    {
        [NotCloned] bool _isDisposing;
        [NotCloned] float _disposeAt;

        public bool IsDisposing => _isDisposing;

        protected override float MoveTick(float dt, float speed)
        {
            if (_isDisposing && CombatMath.Clock >= _disposeAt - CombatMath.ClockSlack)
            {
                _isDisposing = false;
                Despawn();
                return 0f;
            }
            float lifetime = (Stat as SteamStat)?.Lifetime ?? 0f;
            // Travel is paced by lifetime, not speed: with 2 s, a distance of 10 and dt 0.1 it
            // reports 0.5, reaching 10 after 2 s. The cloud itself is not moved, and a lifetime of
            // zero or less reports 0 rather than dividing by it.
            return lifetime > 0f ? 1f / lifetime * dt * (Stat?.CircularDistance ?? 0f) : 0f;
        }

        protected override void OnEnterToTarget(Damageable damageable)
        {
            // Only the first contact sets the deadline: entered at 10 with a dispose time of 0.5,
            // the cloud ends at 10.5 even if another target enters at 10.3. Later entrants are
            // still damaged and pushed.
            if (!_isDisposing)
            {
                _isDisposing = true;
                _disposeAt = CombatMath.Clock + ((SpellData as SteamData)?.DisposeTime ?? 0f);
            }
            DealDamage(damageable);
        }

        protected override void OnResetShot()
        {
            base.OnResetShot();
            _isDisposing = false;
        }
    }
}

namespace Quarn.Weapons.Water_Cascade
{
    /// <summary>
    /// Deriving from WaterData lets a WaterWeapon used as a sub-weapon read its stats from the
    /// cascade's own spell.
    /// </summary>
    public sealed class WaterCascadeData : WaterData { }

    /// <summary>A ring of jets: each shot fires every sub-weapon on its own heading around the vertical axis.</summary>
    public class WaterCascadeWeapon : SimpleProjectileWeapon
    {
        public SimpleProjectileWeapon[] weapons = [];
        public SpellData? _waterSpell;

        public override StatBase? Stat => (AttachedSpell?.Data as WaterCascadeData)?.Stats;

        protected override void OnStartUse_Internal()
        {
            base.OnStartUse_Internal();
            foreach (var w in weapons)
            {
                if (w == null) continue;
                w.Init(AttachedDamageable, AttachedSpell);
                w.UseCustomTearLevel = true;
                w.IsAutoShot = false;
                w.CustomTearLevel = 0;
                // The jets fire on this weapon's cadence, so their copies are claimed with its stats.
                if (Stat is { } stat) ClaimCopies(w.Projectile, stat);
            }
        }

        public override void Shot(Vector2 direction, Transform? target)
        {
            int n = weapons.Length;
            for (int i = 0; i < n; i++)
            {
                if (weapons[i] == null) continue;
                // Four weapons get headings (0, 1), (1, 0), (0, -1) and (-1, 0), whatever
                // direction was passed in. A null entry keeps its slot, leaving a gap instead of
                // respacing the others.
                float theta = i * 360f / n * 0.017453292f;
                weapons[i].Shot(new Vector2(MathF.Sin(theta), MathF.Cos(theta)), target);
            }
            // One bullet of this weapon pays for the whole ring, however many jets fired.
            BulletCount = BulletCount - 1;
        }
    }
}
