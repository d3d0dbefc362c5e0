/*
 * Runs the weapons against dummies and checks timing, choice of target, damage, push, ammunition
 * and the reuse of pooled copies. The early tests use the plain projectile weapon from Bullets,
 * the next ones the meteor's arc, and one large theory takes each weapon from Build at three frame
 * rates. Arm from the base class puts the weapon at its owner, by default at the origin, and Run
 * advances the world. Expected values follow from a few numbers: the first shot comes one full
 * delay after firing starts, and the search box is centred on the weapon, so a side of 30 reaches
 * 15 each way.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Misc.Damagables.Effects;
using Quarn;
using Quarn.Weapons;
using Quarn.Weapons.CirculImpuls;
using Quarn.Weapons.Laser;
using Quarn.Weapons.Lighting;
using Quarn.Weapons.LightingAirStrike;
using Quarn.Weapons.Meteor;
using Quarn.Weapons.ProjectileEmitWeapon;
using Quarn.Weapons.Steam;
using Quarn.Weapons.Water;
using Quarn.Weapons.Water_Cascade;
using Team = Core.Damagables.Damageable.Team;

namespace FarmFactory.Game.Tests.Combat;

public class WeaponTests : CombatTest
{
    /// <summary>
    /// Fills the fields common to all weapons and returns the same object in its own type, so a
    /// caller can set a special field in the same statement, as in Stats(...)._angle = angle. The
    /// delay is in milliseconds: the default 1000 puts the first shot at 1 s.
    /// </summary>
    static T Stats<T>(T s, int damage = 5, int delayMs = 1000, float speed = 20f, int bullets = 1) where T : StatBase
    {
        s._damage = damage;
        s._shotDelayInMiliSecond = delayMs;
        s._shotSpeed = speed;
        s._bulletCount = bullets;
        s._cubicDistance = new Vector2(30, 30);
        return s;
    }

    /// <summary>
    /// A plain weapon with 1 damage per hit and a speed of 20. The spell comes back through the out
    /// parameter; since arguments are evaluated left to right, Arm(Bullets(out var spell), spell)
    /// already sees it assigned.
    /// </summary>
    static SimpleProjectileWeapon Bullets(out SpellData spell, int delayMs = 500, int bullets = 10, Vector2? box = null, SceneObject? hit = null, bool infinity = false)
    {
        var data = new SimpleSpellData();
        Stats(data._stats, 1, delayMs, 20f, bullets);
        if (box is { } b) data._stats._cubicDistance = b;
        spell = Spell(data, infinity: infinity);
        var w = WeaponTemplate<SimpleProjectileWeapon>();
        w._projectile = ProjectileTemplate<SimpleProjectile>(hit: hit);
        return w;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_firing_weapon_shoots_once_per_delay_at_the_target_in_range(int fps)
    {
        // 1000 health keeps the target alive, so the weapon never stops for lack of one.
        Dummy(new Vector3(0, 0, 6), 1000);
        var weapon = Arm(Bullets(out var spell), spell);
        var times = new List<float>();
        // The handler runs during a physics step, when FixedTime is still the step's start; adding
        // the step length gives its end.
        weapon.OnShot += () => times.Add(W.Time.FixedTime + W.Time.FixedDeltaTime);
        Run(1.6f, 1f / fps);
        // On the physics steps that end at 0.5, 1.0 and 1.5 s, whatever the frame rate.
        Assert.Equal([0.5f, 1.0f, 1.5f], times.Select(t => MathF.Round(t, 3)));
        // Three shots out of ten bullets leave seven.
        Assert.Equal(7, weapon.BulletCount);
    }

    [Fact]
    public void Targets_are_the_nearest_living_enemies_inside_the_box_faces_included()
    {
        // The box is 4 wide and 10 deep, so it reaches 2 along X and 5 along Z. What counts is the
        // dummy's position, not its collider: at 2.01 the unit box reaches inside and is still no
        // target.
        var weapon = Arm(Bullets(out var spell, box: new Vector2(4, 10)), spell, shoot: false);
        var outside = Dummy(new Vector3(2.01f, 0, 0));
        Assert.Null(weapon.FindTarget());
        var onFace = Dummy(new Vector3(2f, 0, 0));
        Assert.Same(onFace, weapon.FindTarget());

        var first = Dummy(new Vector3(0, 0, 1.5f));
        Dummy(new Vector3(0, 0, -1.5f));
        Assert.Same(first, weapon.FindTarget());           // a tie goes to the earlier in the list
        // Nearer than all the others, so it would be chosen if the dead were not skipped.
        var dead = Dummy(new Vector3(0, 0, 0.5f));
        dead.TryKill();
        Assert.Same(first, weapon.FindTarget());
        Assert.NotSame(outside, weapon.FindTarget());
    }

    [Fact]
    public void Without_auto_shot_a_weapon_fires_only_on_request_and_infinite_ammunition_only_sounds()
    {
        Dummy(new Vector3(0, 0, 6), 1000);
        var weapon = Arm(Bullets(out var spell, infinity: true), spell);
        // Switched off before any step has run, so the firing started by Arm cannot release a shot
        // on its own.
        weapon.IsAutoShot = false;
        int counts = 0;
        weapon.OnBulletCountChange += _ => counts++;
        // 1 s is longer than the 0.5 s delay, so the weapon is loaded and the first request below
        // fires at once while the second is refused.
        Run(1f);
        Assert.Equal(0, Played.Count(p => p == WeaponBase.ShotSound));
        weapon.RequestShot();
        weapon.RequestShot();                               // reloading
        Assert.Equal(1, Played.Count(p => p == WeaponBase.ShotSound));
        // With infinite ammunition the count reads 0 and its change event stays silent, even
        // though a shot was fired.
        Assert.Equal(0, weapon.BulletCount);
        Assert.Equal(0, counts);
    }

    [Fact]
    public void A_projectile_passes_its_own_side_hits_the_other_and_leaves_one_effect_per_hit_or_exit()
    {
        var hit = SceneObject.CreateTemplate("hit");
        // Ten seconds outlast the whole test, so each effect made is still there to be counted.
        hit.AddComponent<DestroyObjectOverTime>()._time = 10f;
        var friend = Dummy(new Vector3(0, 0, 2), 10, Team.Player);
        var foe = Dummy(new Vector3(0, 0, 4), 10);
        var weapon = Arm(Bullets(out var spell, bullets: 2, hit: hit), spell);
        // Time for one bullet only: it leaves at 0.5 s and needs under 0.2 s to reach the foe, and
        // the second leaves at 1.0 s. The bullet flies through the friend at 2 on its way.
        Run(0.9f);
        Assert.Equal(10, friend.HP);
        Assert.Equal(9, foe.HP);
        var effects = W.FindObjectsOfType<DestroyObjectOverTime>();
        Assert.Single(effects);
        Assert.InRange(effects[0].Transform.Position.Z, 3f, 4f);

        // The target goes as the second bullet leaves: it flies out of its box (15 deep) and leaves its effect there.
        weapon.OnShot += () => foe.Object.SetActive(false);
        // The second bullet needs 15 / 20 = 0.75 s to leave the box, so it is out at about 1.75 s,
        // before this run ends at 2.1 s.
        Run(1.2f);
        effects = W.FindObjectsOfType<DestroyObjectOverTime>();
        Assert.Equal(2, effects.Count);
        // The farthest effect is the one left at the exit. The half unit of slack covers how far
        // the bullet gets past the edge in its last step.
        Assert.InRange(effects.Max(e => e.Transform.Position.Z), 15f, 15.5f);
        Assert.Equal(10, friend.HP);
    }

    [Theory]
    [InlineData(8f, 0f, 45f, 60)]
    [InlineData(20f, 0f, 45f, 60)]
    [InlineData(20f, 0f, 45f, 20)]
    [InlineData(8f, 0f, 0f, 60)]       // no arc at 0° or 90°: it lands there all the same
    [InlineData(8f, 0f, 90f, 20)]
    [InlineData(0f, 0f, 45f, 60)]      // straight below
    [InlineData(8f, 1f, 45f, 60)]      // a target standing higher: it comes down to its destroy height under it
    public void A_meteor_lobbed_from_a_height_lands_on_its_target(float x, float y, float angle, int fps)
    {
        var data = new MeteorData();
        Stats(data._stats, speed: 1f)._angle = angle;
        data._stats._distance = 30f;
        // Box and range both exceed the longest throw of 20, so neither limits the aim here.
        data._stats._cubicDistance = new Vector2(60, 60);
        var w = WeaponTemplate<MeteorWeapon>();
        w._projectile = ProjectileTemplate<MeteorProjectile>();
        var target = Dummy(new Vector3(x, y, 0));
        var weapon = Arm(w, Spell(data), at: new Vector3(0, 10, 0));
        MeteorProjectile? meteor = null;
        // Keeps the first meteor found, so the loop below follows one and the same object.
        weapon.OnShot += () => meteor ??= W.FindObjectOfType<MeteorProjectile>();
        var landed = (Vector3?)null;
        for (int i = 0; i < 5 * fps && landed == null; i++)
        {
            W.Step(1f / fps);
            // A meteor that is done is deactivated, not destroyed, so its last position can still
            // be read as the landing point.
            if (meteor != null && !meteor.Object.ActiveInHierarchy) landed = meteor.Transform.Position;
        }

        Assert.NotNull(landed);
        Assert.Equal(new Vector3(x, y, 0), meteor!.AimPoint);
        // Checks the landing across the ground only and leaves the height open, since the meteor
        // may end its flight above or below the target's position.
        Assert.True(MathF.Abs(landed!.Value.X - x) < 1f && MathF.Abs(landed.Value.Z) < 1f, $"landed at {landed}");
        Assert.Equal(95, target.HP);
    }

    [Fact]
    public void A_lob_on_level_ground_keeps_its_angle_and_far_targets_are_cut_to_its_range()
    {
        var g = new Vector3(0, -9.81f, 0);
        // Same height: speed² = d g / sin 2a, along the angle.
        var lob = MeteorProjectile.LaunchVelocity(Vector3.Zero, new Vector3(20, 0, 0), 45f, g);
        // With d = 20, g = 9.81 and sin 90° = 1 the speed is √196.2, about 14.0. At 45° its two
        // components are equal, about 9.9 each.
        Assert.Equal(MathF.Sqrt(20f * 9.81f), lob.Length(), 3);
        Assert.Equal(lob.X, lob.Y, 3);

        var data = new MeteorData();
        Stats(data._stats, speed: 1f);
        data._stats._distance = 5f;
        var w = WeaponTemplate<MeteorWeapon>();
        w._projectile = ProjectileTemplate<MeteorProjectile>();
        // 12 away is inside the search box, which reaches 15, but beyond the range of 5. The
        // weapon still fires and the aim point is pulled in to 5 on the same line.
        Dummy(new Vector3(0, 0, 12));
        var weapon = Arm(w, Spell(data));
        MeteorProjectile? meteor = null;
        weapon.OnShot += () => meteor = W.FindObjectOfType<MeteorProjectile>();
        // Ends just after the first shot at 1 s.
        Run(1.05f);
        Assert.NotNull(meteor);
        Assert.Equal(new Vector3(0, 0, 5), meteor!.AimPoint);
    }

    // ---------- the eight weapons against dummies ----------

    sealed record Case(WeaponBase Weapon, SpellData Spell, float Seconds, (string Name, Vector3 At, int Loss)[] Dummies, string[] Pushed, int BulletsAfter);

    /// <summary>
    /// The sphere lies inside the unit box, so one strike touches two colliders and must still hurt
    /// only once.
    /// </summary>
    static Damageable TwoColliderDummy(Vector3 at, string name)
        => Dummy(at, 100, Team.Enemy, name, o => o.AddComponent<SphereCollider>().Radius = 0.4f);

    /// <summary>
    /// Puts together template, spell and expected losses for one weapon. Damage is 5 per hit
    /// throughout, so a loss divided by 5 is the number of hits.
    /// </summary>
    static Case Build(string kind)
    {
        switch (kind)
        {
            case "lightning":
                {
                    var data = new LightingData { _maxDistanceToRicochet = 5f };
                    // Two ricochets after the first hit give three victims per bolt. A to B and B
                    // to C are each about 3.6, under the limit of 5, while C to far is about 8.5.
                    // Bolts leave at 1 s and 2 s, so each victim loses 2 × 5.
                    Stats(data._stats, bullets: 2)._ricochetCount = 2;
                    var w = WeaponTemplate<LightingWeapon>();
                    w._projectile = ProjectileTemplate<LightingProjectile>();
                    // Two bolts, each A → B → C; the far one stays out of reach.
                    return new(w, Spell(data), 2.8f, [("A", new(0, 0, 4), 10), ("B", new(3, 0, 6), 10), ("C", new(6, 0, 8), 10), ("far", new(0, 0, 14), 0)], [], 0);
                }
            case "meteor":
                {
                    var data = new MeteorData();
                    // B stands 1.3 from A, inside the blast radius of 1.5, and C is 4 behind A, so
                    // one meteor aimed at A hurts two.
                    Stats(data._stats, speed: 1f, delayMs: 500)._aoe = 1.5f;
                    var w = WeaponTemplate<MeteorWeapon>();
                    w._projectile = ProjectileTemplate<MeteorProjectile>();
                    return new(w, Spell(data), 2.5f, [("A", new(0, 0, 6), 5), ("B", new(1.2f, 0, 6.5f), 5), ("C", new(0, 0, 10), 0)], [], 0);
                }
            case "water":
                {
                    var data = new WaterData();
                    Stats(data._stats)._punchForce = 4f;
                    var w = WeaponTemplate<WaterWeapon>();
                    w._projectile = ProjectileTemplate<WaterProjectile>();
                    // A is the nearest, so the one bullet goes there. C is also within the box but
                    // lies the opposite way.
                    return new(w, Spell(data), 2f, [("A", new(0, 0, 4), 5), ("C", new(0, 0, -8), 0)], ["A"], 0);
                }
            case "steam":
                {
                    var data = new SteamData { _disposeTime = 0.3f };
                    // Speed 0 keeps the cloud on the owner. Its radius of 1 covers A and B on
                    // either side, whose boxes begin 0.3 away, but not C, whose box begins at 2.5.
                    // A and B must be pushed in opposite directions.
                    Stats(data._stats, speed: 0f)._punchForce = 2f;
                    var w = WeaponTemplate<SteamProjectileWeapon>();
                    w._projectile = ProjectileTemplate<SteamProjectile>(radius: 1f);
                    return new(w, Spell(data), 2f, [("A", new(0.8f, 0, 0), 5), ("B", new(-0.8f, 0, 0.2f), 5), ("C", new(0, 0, 3), 0)], ["A", "B"], 0);
                }
            case "cascade":
                {
                    var data = new WaterCascadeData();
                    Stats(data._stats);
                    var w = WeaponTemplate<WaterCascadeWeapon>("cascade");
                    var jet = ProjectileTemplate<WaterProjectile>();
                    var subs = new List<SimpleProjectileWeapon>();
                    // Four jets share one projectile template and hang under the cascade. One
                    // dummy stands on each axis and takes one hit, while NE stands between the
                    // jets and must stay unhurt.
                    for (int i = 0; i < 4; i++)
                    {
                        var sub = WeaponTemplate<WaterWeapon>($"jet {i}");
                        sub._projectile = jet;
                        sub.Transform.SetParent(w.Transform, false);
                        subs.Add(sub);
                    }
                    w.weapons = [.. subs];
                    return new(w, Spell(data), 1.8f, [("N", new(0, 0, 5), 5), ("E", new(5, 0, 0), 5), ("S", new(0, 0, -5), 5), ("W", new(-5, 0, 0), 5), ("NE", new(4, 0, 4), 0)], [], 0);
                }
            case "impulse":
                {
                    var data = new CirculImpulsData();
                    // A sphere of radius 0.5 grown six times reaches 3. The boxes of A and B begin
                    // at 1.5 and 2, that of C at 5.5.
                    Stats(data._stats)._scaleMultiplay = 6f;
                    var w = WeaponTemplate<CirculImpulsWeapon>();
                    w._projectile = ProjectileTemplate<CirculImpulsProjectile>(radius: 0.5f);
                    w._projectile.Object.AddComponent<DestroyObjectOverTime>()._time = 1f;
                    return new(w, Spell(data), 2.5f, [("A", new(2, 0, 0), 5), ("B", new(0, 0, -2.5f), 5), ("C", new(6, 0, 0), 0)], [], 0);
                }
            case "laser":
                {
                    var data = new LaserData();
                    // Ticks at 0.2, 0.4 and 0.6 s fit in the 0.7 s run, 3 × 5 = 15 for A. The far
                    // dummy is listed first, so being created earlier must not win over being
                    // nearer.
                    Stats(data._stats, delayMs: 200, bullets: 3);
                    var w = WeaponTemplate<LaserWeapon>();
                    w._direction = Vector3.UnitX;
                    // Three ticks strike the nearest on the beam only.
                    return new(w, Spell(data), 0.7f, [("far", new(6, 0, 0), 0), ("A", new(3, 0, 0), 15), ("behind", new(-3, 0, 0), 0)], [], 0);
                }
            case "airstrike":
                {
                    var data = new LightingAirStrikeData { _shotsCount = 3, _shotLifetimeInMiliseconds = 300 };
                    // A search box of size zero contains no dummy, yet A must be hit: the strike
                    // falls without needing a target in the box. The bolts come 200 ms apart and
                    // live 300 ms, so they overlap in time, and each must still hurt A just once.
                    Stats(data._stats, delayMs: 200)._cubicDistance = Vector2.Zero;
                    var w = WeaponTemplate<LightingAirStrikeWeapon>();
                    var bolt = SceneObject.CreateTemplate("bolt");
                    var box = bolt.AddComponent<BoxCollider>();
                    box.Size = new Vector3(1, 6, 1);
                    box.IsTrigger = true;
                    w._projectile = bolt.AddComponent<LightingAirStrikeProjectile>();
                    return new(w, Spell(data), 1.2f, [("A", new(0.3f, 0, 0), 15), ("B", new(0, 0, 5), 0)], [], 0);
                }
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Pairs each weapon with three frame rates, 24 rows, so that losses may not depend on the
    /// length of a frame.
    /// </summary>
    public static TheoryData<string, int> Kinds()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "lightning", "meteor", "water", "steam", "cascade", "impulse", "laser", "airstrike" })
            foreach (int fps in new[] { 20, 60, 144 }) data.Add(kind, fps);
        return data;
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Each_weapon_strikes_the_dummies_it_should_as_often_and_as_hard(string kind, int fps)
    {
        var c = Build(kind);
        // The dummies are all created here, before the weapon is armed. Those to be pushed get a
        // body without gravity, so any movement along the ground comes from the push.
        var dummies = c.Dummies.ToDictionary(d => d.Name, d =>
            kind is "meteor" or "airstrike" && d.Name == "A" ? TwoColliderDummy(d.At, d.Name)
            : c.Pushed.Contains(d.Name) ? Dummy(d.At, 100, Team.Enemy, d.Name, o =>
            {
                o.AddComponent<Rigidbody>().UseGravity = false;
                o.AddComponent<RepulsionDamagableEffect>();
            })
            : Dummy(d.At, 100, Team.Enemy, d.Name));
        var weapon = Arm(c.Weapon, c.Spell);
        // As an owner does: a spent weapon stops firing.
        weapon.OnBulletCountChange += v => { if (v <= 0) weapon.EndShot(); };

        Run(c.Seconds, 1f / fps);

        var lost = c.Dummies.Select(d => (d.Name, 100 - dummies[d.Name].HP)).ToList();
        Assert.Equal(c.Dummies.Select(d => (d.Name, d.Loss)), lost);
        foreach (var name in c.Pushed)
        {
            var d = dummies[name];
            var start = c.Dummies.First(x => x.Name == name).At;
            // Compared without height. The owner stands at the origin, so a longer distance from
            // it means the dummy was pushed outward.
            Assert.True(Vector3.Distance(CombatMathFlat(d.Transform.Position), CombatMathFlat(start)) > 0.3f, $"{name} was not pushed: {d.Transform.Position}");
            Assert.True(CombatMathFlat(d.Transform.Position).Length() > CombatMathFlat(start).Length(), $"{name} was pushed the wrong way");
        }
        Assert.Equal(c.BulletsAfter, weapon.BulletCount);
        // Nothing of the shots is left lying about: pooled copies are inactive.
        if (kind != "laser") Assert.Empty(W.FindObjectsOfType<ProjectileBase>());
        Assert.Empty(W.FindObjectsOfType<LightingAirStrikeProjectile>());
    }

    static Vector3 CombatMathFlat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void An_air_strike_drops_its_bolts_one_delay_apart_then_spends_its_one_bullet()
    {
        var c = Build("airstrike");
        // Armed without firing, so that the handler is attached before the first bolt can fall.
        var weapon = (LightingAirStrikeWeapon)Arm(c.Weapon, c.Spell, shoot: false);
        var counts = new List<(float, int)>();
        weapon.OnBulletCountChange += v => counts.Add((Time.Now, v));
        weapon.StartShot();
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // A bolt shows as a change of RemainAmmo across one step. Sixty steps of 0.02 s cover
            // 1.2 s, twice the time the three bolts need.
            int before = weapon.RemainAmmo;
            W.Step(1f / 50f);
            if (weapon.RemainAmmo != before) seen.Add(Time.Now);
        }
        Assert.Equal(3, seen.Count);
        for (int i = 0; i < 3; i++) Assert.Equal(0.2f * (i + 1), seen[i], 2);
        // The bullet count changes once, from 1 to 0, and not once per bolt.
        Assert.Equal([0], counts.Select(x => x.Item2));
    }

    [Fact]
    public void A_crowd_firing_together_reuses_its_copies_volley_after_volley_and_gives_its_claim_back()
    {
        // More shots land at once than the pool keeps by default: without the weapons' claim it would destroy the
        // surplus at each landing and clone it again at the next volley.
        var hit = SceneObject.CreateTemplate("hit");
        hit.AddComponent<DestroyObjectOverTime>()._time = 0.3f;
        var template = Bullets(out var spell, bullets: 100, hit: hit, infinity: true);
        // Enough health to survive each volley, so all the weapons keep the same target and go on
        // firing together.
        Dummy(new Vector3(0, 0, 6), 1_000_000);
        var pool = TemplatePool.For(W);
        var crowd = new List<SimpleProjectileWeapon>();
        for (int i = 0; i < 80; i++) crowd.Add(Arm(template, spell, new Vector3(i * 0.05f - 2f, 0, 0)));
        Assert.True(pool.Capacity >= 80, $"capacity {pool.Capacity}");

        // Inactive copies are included, as pooled ones waiting for reuse are inactive. The
        // template would be found as well, so it is left out.
        HashSet<int> Copies() => W.FindObjectsOfType<SimpleProjectile>(null, includeInactive: true)
            .Where(p => !p.Object.IsTemplate).Select(p => p.Object.InstanceId).ToHashSet();
        HashSet<int> Effects() => W.FindObjectsOfType<DestroyObjectOverTime>(null, includeInactive: true)
            .Select(p => p.Object.InstanceId).ToHashSet();
        // Three volleys, at 0.5, 1.0 and 1.5 s, let the pool fill up. The 2 s that follow add four
        // more, which must be served from the same objects.
        Run(1.6f);
        var copies = Copies();
        var effects = Effects();
        Assert.True(copies.Count >= 80, $"{copies.Count} copies");
        Run(2f);
        // Equal sets of instance ids rule out both new clones and destroyed copies; an equal count
        // alone would miss a copy that was replaced.
        Assert.Equal(copies, Copies());
        Assert.Equal(effects, Effects());

        foreach (var w in crowd)
        {
            // Each weapon is taken out of use before its object is destroyed. Once the short run
            // is over the pool must be back at its default capacity, so no claim may remain.
            w.OnEndUse();
            EngineObject.Destroy(w.Object);
        }
        Run(0.1f);
        Assert.Equal(TemplatePool.DefaultCapacity, pool.Capacity);
    }
}
