/*
 * Tests enemies from activation to corpse: chasing, striking, picking targets, dying and being
 * cleaned up, all in simulated time. Builders assemble the scenes: MakePlayer and MakeEnemy place
 * the two sides, Grid supplies path finding, and Follow and Melee add behaviour inside the
 * callback that MakeEnemy runs before it activates the object. A test then advances the world with
 * Run or Step and checks health, events and positions. The _config asset reaches the code under
 * test through Resources, so it is registered before any enemy is built.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using FarmFactory.Game.Tests.Farm;
using Misc.Enemies;
using Misc.Physic;
using Quarn.Enemies;
using Quarn.Visual.Other;
using Quarn.Weapons;
using Quarn.Weapons.ProjectileEmitWeapon;
using Team = Core.Damagables.Damageable.Team;

namespace FarmFactory.Game.Tests.Combat;

public class EnemyTests : CombatTest
{
    /// <summary>
    /// The same instance is registered under Configs/AIConfig, so a test can change a field here,
    /// as the ranged enemy test does with its spell, without registering again.
    /// </summary>
    readonly AIConfig _config = DataAsset.Create<AIConfig>();

    public EnemyTests()
    {
        // Short times keep the death tests brief. The waits in those tests are chosen around these
        // numbers, so changing one here means checking every Run that follows a death.
        _config._corpseTime = 1f;
        _config._disposeTimeInMilisecond = 500;
        _config._disposeYPoint = -3f;
        _config._startSkillVFXDelayInMilisecond = 300;
        Resources.Register("Configs/AIConfig", _config);
    }

    static Damageable MakePlayer(Vector3 at)
    {
        var d = Dummy(at, 1000, Team.Player, "player", o => o.AddComponent<Main.Player.Player>());
        // The Player component holds its own reference to the Damageable, so it is linked by hand
        // once Dummy has returned the finished object.
        d.GetComponent<Main.Player.Player>()!.Damageable = d;
        return d;
    }

    static Enemy MakeEnemy(Vector3 at, int hp = 10, Action<SceneObject>? extra = null, string name = "enemy")
    {
        var o = new SceneObject(name);
        // The object stays inactive while it is put together, so components first become active
        // with their siblings present and their fields already filled in.
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var d = o.AddComponent<Damageable>();
        d._maxHp = hp;
        d._team = Team.Enemy;
        var e = o.AddComponent<Enemy>();
        // Runs after Damageable and Enemy have been added, so the callback can fetch either with
        // GetComponent, and before activation, so fields set there are in place in time.
        extra?.Invoke(o);
        o.SetActive(true);
        return e;
    }

    /// <summary>A 20 × 20 grid of unit nodes centred on the origin, with a path finder.</summary>
    static PathFinder Grid(IEnumerable<(int, int)>? obstacles = null)
    {
        var yard = new SceneObject("Arena grid");
        yard.SetActive(false);
        var grid = yard.AddComponent<GridOfNodes>();
        grid.gridWorldSize = new Vector2(20f, 20f);
        // A radius of 0.5 makes nodes one unit wide, so the 20 by 20 area holds 20 nodes a side,
        // matching the cell size of 1 given to the probe below.
        grid.fNodeRadius = 0.5f;
        grid.obstaclesMask = CellProbe.ObstacleMask;
        grid.spawnZoneMask = CellProbe.ZoneMask;
        // Cells count from the corner at (-10, -10). A point at x = 6.5 lies in column 16 and z =
        // 0.5 in row 10; obstacle pairs use the same (column, row) order.
        var probe = new CellProbe(new Vector3(-10f, 0f, -10f), 1f);
        probe.Obstacles.UnionWith(obstacles ?? []);
        grid.Probe = probe;
        var finder = yard.AddComponent<PathFinder>();
        yard.SetActive(true);
        // The nodes are built only after the probe holds its obstacles and the object is active;
        // obstacles added to the probe later would need another call.
        grid.CreateGrid();
        return finder;
    }

    // Column 12 (x from 2 to 3) blocked from row 3 to row 16: the way from west to east leads round it.
    static IEnumerable<(int, int)> Wall() => Enumerable.Range(3, 14).Select(y => (12, y));

    static AIFollowPlayer Follow(SceneObject o, PathFinder? finder, float speed = 3f)
    {
        var f = o.AddComponent<AIFollowPlayer>();
        f._pathFinder = finder;
        f._movementSpeed = speed;
        f._recalulatePathTime = 0.5f;
        f._stoppingDistance = 1f;
        return f;
    }

    /// <summary>
    /// Expects a Damageable on the object already, because it is looked up here; inside MakeEnemy's
    /// callback that holds.
    /// </summary>
    static CloseCombatEnemy Melee(SceneObject o, float range = 1.5f, float delay = 0.5f, int damage = 1)
    {
        var c = o.AddComponent<CloseCombatEnemy>();
        c._rangeToAttack = range;
        c._delayBetweenAttack = delay;
        c._damage = damage;
        c._damagable = o.GetComponent<Damageable>();
        return c;
    }

    /// <summary>
    /// Being a record, two results are equal only if every field is, which lets one assertion
    /// compare whole runs. End is compared exactly, without a tolerance.
    /// </summary>
    sealed record Chase(float FirstAttack, int Attacks, Vector3 End, int PlayerHp, bool EverBlocked);

    Chase RunChase(int fps)
    {
        // Each run starts from a fresh world, so the 60 fps run inherits nothing from the 20 fps
        // one. The config is registered again after the reset.
        TestState.Reset();
        World.CreateNew();
        Resources.Register("Configs/AIConfig", _config);
        var finder = Grid(Wall());
        var player = MakePlayer(new Vector3(6.5f, 0f, 0.5f));
        AIFollowPlayer? follower = null;
        var enemy = MakeEnemy(new Vector3(-6.5f, 0f, 0.5f), extra: o => { follower = Follow(o, finder); Melee(o); });
        // Stays at -1 if no strike ever lands, which then fails the check that the first strike
        // comes after 4 s.
        float first = -1f;
        int attacks = 0;
        enemy.OnAttack += () =>
        {
            attacks++;
            // Adds one physics step to the step's time, so a strike is stamped with the end of its
            // step. Only the first strike sets the value.
            if (first < 0f) first = World.Current.Time.FixedTime + World.Current.Time.FixedDeltaTime;
        };
        bool blocked = false;
        var grid = finder.gridOfNodes!;
        // Twelve simulated seconds at either rate: 240 frames at 20 fps, 720 at 60 fps.
        int frames = 12 * fps;
        for (int i = 0; i < frames; i++)
        {
            World.Current.Step(1f / fps);
            var node = grid.GetNodeFromWorldPosition(enemy.Transform.Position, true);
            // In this grid isWall is true on a node that can be walked on, so a false value, or no
            // node at all, marks the enemy as having left free ground.
            blocked |= node == null || !node.isWall;
        }
        return new Chase(MathF.Round(first, 3), attacks, enemy.Transform.Position, player.HP, blocked);
    }

    [Fact]
    public void A_chaser_walks_round_a_wall_to_a_standing_player_and_strikes_the_same_at_20_and_60_fps()
    {
        var at20 = RunChase(20);
        var at60 = RunChase(60);
        Assert.False(at20.EverBlocked);
        // Walking straight to within the 1.5 reach would take 11.5 units, about 3.8 s at speed 3,
        // so a strike before 4 s would suggest a path through the wall.
        Assert.True(at20.FirstAttack > 4f, $"first strike at {at20.FirstAttack}: the way round the wall is long");
        Assert.True(at20.Attacks >= 5);
        var player = new Vector3(6.5f, 0f, 0.5f);
        float dist = Vector3.Distance(at20.End, player);
        Assert.InRange(dist, 0.5f, 1.5f);
        // Each strike deals 1 damage, so the health lost must equal the number of OnAttack events:
        // no strike misses and none counts twice.
        Assert.Equal(1000 - at20.Attacks, at20.PlayerHp);
        // Walking and striking are counted in physics steps: the frame rate changes nothing.
        Assert.Equal(at20, at60);
    }

    [Theory]
    [InlineData(20, 1.4f, 3)]
    [InlineData(60, 1.4f, 3)]
    [InlineData(20, 1.6f, 0)]
    [InlineData(60, 1.6f, 0)]
    public void A_melee_enemy_strikes_once_per_delay_only_in_reach(int fps, float distance, int strikes)
    {
        var player = MakePlayer(new Vector3(distance, 0f, 0f));
        player.GetComponent<BoxCollider>()!.Enabled = false;
        var times = new List<float>();
        var enemy = MakeEnemy(Vector3.Zero, extra: o => Melee(o));
        enemy.OnAttack += () => times.Add(MathF.Round(W.Time.FixedTime + W.Time.FixedDeltaTime, 3));
        Run(1.6f, 1f / fps);
        // The reach is 1.5, so 1.4 is inside and 1.6 outside. With a delay of 0.5 s, a run of 1.6
        // s has room for strikes at 0.5, 1.0 and 1.5, and ends before the fourth at 2.0.
        Assert.Equal(strikes == 0 ? [] : [0.5f, 1.0f, 1.5f], times);
        Assert.Equal(1000 - strikes, player.HP);
    }

    [Fact]
    public void A_dead_melee_enemy_no_longer_strikes()
    {
        MakePlayer(new Vector3(1f, 0f, 0f));
        int strikes = 0;
        var enemy = MakeEnemy(Vector3.Zero, extra: o => Melee(o));
        enemy.OnAttack += () => strikes++;
        Run(0.55f);
        Assert.Equal(1, strikes);
        enemy.Damagable.ForceKill();
        // Long enough for three more strikes at the 0.5 s delay, so an attack timer that survived
        // the death would show up in the count.
        Run(1.5f);
        Assert.Equal(1, strikes);
    }

    [Fact]
    public void Nearest_enemy_targeting_passes_over_the_dead()
    {
        var near = Dummy(new Vector3(1f, 0f, 0f), 10, Team.Player, "near");
        var far = Dummy(new Vector3(0f, 0f, -1.2f), 10, Team.Player, "far");
        // Both dummies stand within the 1.5 reach, so without this kill the nearer one, at
        // distance 1, would be chosen over the one at 1.2.
        near.ForceKill();
        var enemy = MakeEnemy(Vector3.Zero, extra: o =>
        {
            Melee(o)._target = CloseCombatEnemy.TargetType.NearestEnemy;
            o.AddComponent<LookAtNearestEnemy>();
        });
        Run(0.55f);
        Assert.Equal(9, far.HP);
        var look = enemy.GetComponent<LookAtNearestEnemy>()!;
        // The direction is the full offset to the target, not a unit vector: its length is still
        // 1.2.
        Assert.Equal(new Vector3(0f, 0f, -1.2f), look.Direction);
    }

    [Fact]
    public void A_follower_replans_in_the_step_its_target_enters_another_node()
    {
        var finder = Grid();
        var player = MakePlayer(new Vector3(6.5f, 0f, 0.5f));
        player.GetComponent<BoxCollider>()!.Enabled = false;
        AIFollowPlayer? f = null;
        MakeEnemy(new Vector3(-6.5f, 0f, 0.5f), extra: o =>
        {
            f = Follow(o, finder, speed: 1f);
            // Puts the timed replan far beyond the end of the test, so a rise in PlanCount can
            // only come from the target changing node.
            f._recalulatePathTime = 100f;
        });
        Run(0.2f);
        int plans = f!.PlanCount;
        // Within its node: no new plan.
        player.Transform.Position = new Vector3(6.8f, 0f, 0.7f);
        // The target moved from (6.5, 0.5) to (6.8, 0.7), which is still column 16, row 10, so the
        // plan count must hold.
        Run(0.1f);
        Assert.Equal(plans, f.PlanCount);
        // Moves the target from row 10 to row 15. A single step is then enough for exactly one new
        // plan.
        player.Transform.Position = new Vector3(6.5f, 0f, 5.5f);
        W.Step(0.02f);
        Assert.Equal(plans + 1, f.PlanCount);
        var last = f.Path[^1];
        // Takes the height from the corner itself, so only the horizontal distance counts. The
        // tolerance lets the path end near the target rather than on it.
        Assert.True(Vector3.Distance(last, new Vector3(6.5f, last.Y, 5.5f)) < 2.5f, $"last corner {last}");
    }

    [Fact]
    public void Followers_sent_from_one_spot_spread_out_and_stay_on_free_nodes()
    {
        var finder = Grid(Wall());
        MakePlayer(new Vector3(6.5f, 0f, 0.5f)).GetComponent<BoxCollider>()!.Enabled = false;
        var crowd = new List<Enemy>();
        for (int i = 0; i < 6; i++)
            crowd.Add(MakeEnemy(new Vector3(-6.5f, 0f, 0.5f), extra: o => Follow(o, finder)));
        // All six start on the same point with the same goal, so any distance between them at the
        // end comes from the followers spreading out.
        Run(12f);
        var grid = finder.gridOfNodes!;
        for (int i = 0; i < crowd.Count; i++)
        {
            var p = crowd[i].Transform.Position;
            Assert.True(grid.GetNodeFromWorldPosition(p, true)!.isWall, $"{p} is on a blocked node");
            // Starts at i + 1, so each pair is measured once and no enemy is compared with itself.
            for (int j = i + 1; j < crowd.Count; j++)
                Assert.True(Vector3.Distance(p, crowd[j].Transform.Position) > 0.4f, $"{i} and {j} stack at {p}");
        }
    }

    [Fact]
    public void Death_freezes_the_enemy_once_and_stops_its_follower()
    {
        var finder = Grid();
        MakePlayer(new Vector3(6.5f, 0f, 0.5f));
        var states = new List<Enemy.DeathState>();
        AIFollowPlayer? f = null;
        var enemy = MakeEnemy(new Vector3(-6.5f, 0f, 0.5f), extra: o => f = Follow(o, finder));
        enemy.Dead += states.Add;
        Run(0.5f);
        Assert.Contains(enemy, Enemy.All);
        enemy.Death(false);
        // Taken right after the death, so the exact comparison after another second shows that
        // neither the follower nor physics moved the body.
        var at = enemy.Transform.Position;
        Assert.Equal([Enemy.DeathState.Die], states);
        Assert.DoesNotContain(enemy, Enemy.All);
        Assert.False(enemy.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, enemy.GetComponent<Rigidbody>()!.Constraints);
        Assert.False(f!.IsFollowing);
        // A second cause of death, this time through the Damageable. The list must still hold a
        // single Die.
        enemy.Damagable.ForceKill();
        Run(1f);
        Assert.Equal([Enemy.DeathState.Die], states);
        Assert.Equal(at, enemy.Transform.Position);
        // Death(false) plans no removal, so the enemy is still in its death phase after a full
        // second.
        Assert.True(enemy.IsDeadProgress);
    }

    [Fact]
    public void A_second_auto_destroying_death_schedules_nothing()
    {
        var states = new List<Enemy.DeathState>();
        var enemy = MakeEnemy(Vector3.Zero);
        enemy.Dead += states.Add;
        enemy.Death(true);
        Run(0.5f);
        // Comes halfway through the 1 s corpse time. If it restarted the wait, Destroy would fall
        // at 1.5 s and be missing at the check made at 1.1 s.
        enemy.Death(true);
        Run(0.6f);
        Assert.Equal([Enemy.DeathState.Die, Enemy.DeathState.Destroy], states);
        Assert.False(enemy.IsAlive);
        // Carries the clock to 2.6 s, well past the 1.5 s at which a second schedule would have
        // fired.
        Run(1.5f);
        Assert.Equal(2, states.Count);
        Assert.False(enemy.IsDeadProgress);
    }

    [Fact]
    public void A_disabled_enemy_ignores_its_damageable_and_listens_once_after_a_re_enable()
    {
        var states = new List<Enemy.DeathState>();
        var enemy = MakeEnemy(Vector3.Zero);
        enemy.Dead += states.Add;
        enemy.Enabled = false;
        Assert.DoesNotContain(enemy, Enemy.All);
        enemy.Damagable.HP = 0;
        Assert.Empty(states);
        // Restores the health that was emptied while the enemy was not listening, so that
        // ForceKill below is a real death.
        enemy.Damagable.ResetHP();
        enemy.Enabled = true;
        // Switching off and on once more would expose a handler that is added on each enable but
        // not removed on disable.
        enemy.Enabled = false;
        enemy.Enabled = true;
        Assert.Contains(enemy, Enemy.All);
        enemy.Damagable.ForceKill();
        Assert.Equal([Enemy.DeathState.Die], states);
    }

    [Fact]
    public void A_tower_wakes_its_animator_at_death_only_while_enabled()
    {
        var enemy = MakeEnemy(Vector3.Zero, extra: o =>
        {
            o.AddComponent<Animator>();
            o.AddComponent<EnemyTowerAnimator>();
        });
        var animator = enemy.GetComponent<Animator>()!;
        var tower = enemy.GetComponent<EnemyTowerAnimator>()!;
        // Gives the tower time to put its animator to sleep; the death is then the only thing that
        // could wake it.
        Run(0.1f);
        Assert.False(animator.Enabled);
        tower.Enabled = false;
        enemy.Death(false);
        Assert.False(animator.Enabled);

        var other = MakeEnemy(Vector3.Zero, extra: o =>
        {
            o.AddComponent<Animator>();
            o.AddComponent<EnemyTowerAnimator>();
        });
        Run(0.1f);
        var tower2 = other.GetComponent<EnemyTowerAnimator>()!;
        // The off and on again checks that the tower listens for the death after being re-enabled,
        // not only after its first activation.
        tower2.Enabled = false;
        tower2.Enabled = true;
        other.Death(false);
        Assert.True(other.GetComponent<Animator>()!.Enabled);
    }

    static AnimatorController EnemyController()
    {
        var c = new AnimatorController()
            .AddParameter(EnemyAnimator.Run, AnimatorParameterType.Trigger)
            .AddParameter(EnemyAnimator.Attack, AnimatorParameterType.Trigger)
            .AddParameter(EnemyAnimator.AttackModeKey, AnimatorParameterType.Int);
        // One state and no transitions, so nothing uses up a trigger once set and the test can
        // read it back with GetBool.
        c.AddLayer("Base").AddState("Idle", null);
        return c;
    }

    [Theory]
    [InlineData(EnemyAnimator.AttackType.Mille)]
    [InlineData(EnemyAnimator.AttackType.Range)]
    public void The_animator_runs_only_melee_enemies_and_attacks_in_their_mode(EnemyAnimator.AttackType type)
    {
        var area = new SceneObject("area");
        var enemy = MakeEnemy(Vector3.Zero, extra: o =>
        {
            o.AddComponent<Animator>().Controller = EnemyController();
            var a = o.AddComponent<EnemyAnimator>();
            a.TypeOfAttack = type;
            a.RangeOfAttack = area;
        });
        var animator = enemy.GetComponent<Animator>()!;
        Run(0.05f);
        Assert.False(area.ActiveSelf);
        // Only the Mille case sets the Run trigger; the Range case must leave it unset.
        Assert.Equal(type == EnemyAnimator.AttackType.Mille, animator.GetBool(EnemyAnimator.Run));
        enemy.RaiseAttack();
        Assert.True(animator.GetBool(EnemyAnimator.Attack));
        Assert.Equal((int)type, animator.GetInteger(EnemyAnimator.AttackModeKey));
        var view = enemy.GetComponent<EnemyAnimator>()!;
        view.A_BossStartAttack();
        Assert.True(area.ActiveSelf);
        // The area was just shown by the attack, so this proves that death hides it even in the
        // middle of one.
        enemy.Death(false);
        Assert.False(area.ActiveSelf);
    }

    [Fact]
    public void A_ranged_enemy_fires_its_spell_weapon_until_it_dies()
    {
        var data = new SimpleSpellData();
        data._stats._damage = 1;
        data._stats._shotDelayInMiliSecond = 300;
        data._stats._shotSpeed = 20f;
        data._stats._bulletCount = 100;
        data._stats._cubicDistance = new Vector2(30, 30);
        var w = WeaponTemplate<SimpleProjectileWeapon>();
        w._projectile = ProjectileTemplate<SimpleProjectile>();
        data.WeaponBasePrefab = w;
        // Set before the enemy is built, since the weapon the enemy ends up with comes from this
        // spell.
        _config._rangeEnemySpell = Spell(data, infinity: true);
        MakePlayer(new Vector3(0f, 0f, 6f));
        int attacks = 0;
        var enemy = MakeEnemy(Vector3.Zero, extra: o => o.AddComponent<RangeAttackEnemy>());
        enemy.OnAttack += () => attacks++;
        Run(1f);
        // A 300 ms delay gives three shots in one second, or four if the first comes at once; the
        // range allows for either and for one late shot.
        Assert.InRange(attacks, 2, 4);
        var weapon = enemy.GetComponent<RangeAttackEnemy>()!.Weapon!;
        int shots = 0;
        // Subscribed just before the death, so only shots fired afterwards are counted. The 1.5 s
        // that follow would fit about five.
        weapon.OnShot += () => shots++;
        enemy.Death(false);
        Run(1.5f);
        Assert.Equal(0, shots);
        Assert.False(weapon.IsShot);
    }

    [Fact]
    public void The_health_bar_follows_the_damageable()
    {
        var barObject = new SceneObject("bar");
        var fill = new SceneObject("fill");
        fill.Transform.SetParent(barObject.Transform);
        var bar = barObject.AddComponent<Main.UI.Progressbar>();
        bar.bar = fill;
        var enemy = MakeEnemy(Vector3.Zero, hp: 10);
        var view = barObject.AddComponent<DamagableProgressBar>();
        view._damagable = enemy.Damagable;
        // The bar was added to an active object before _damagable was set, so it is switched off
        // and on to attach to the Damageable now that the field is filled.
        view.Enabled = false;
        view.Enabled = true;
        Run(0.05f);
        Assert.Equal(10f, bar.curPoints);
        enemy.Damagable.DealDamage(4, Team.Player, null);
        Assert.Equal(6f, bar.curPoints);
        // 6 of 10 points left scales the fill to 0.6 along X.
        Assert.Equal(0.6f, fill.Transform.LocalScale.X, 3);
        view.Enabled = false;
        // Health drops to 2 here, but a disabled view no longer listens, so the bar keeps showing
        // 6.
        enemy.Damagable.DealDamage(4, Team.Player, null);
        Assert.Equal(6f, bar.curPoints);
    }

    [Fact]
    public void The_ragdoll_death_falls_settles_sinks_and_destroys_once()
    {
        var bone = new SceneObject("pelvis");
        bone.AddComponent<SphereCollider>();
        var boneBody = bone.AddComponent<Rigidbody>();
        var shadow = new SceneObject("shadow");
        var vfx = new SceneObject("vfx");
        var states = new List<Enemy.DeathState>();
        var enemy = MakeEnemy(new Vector3(0f, 1f, 0f), extra: o =>
        {
            bone.Transform.SetParent(o.Transform);
            var r = o.AddComponent<Ragdoll>();
            r._rbs = [boneBody];
            r._centerBody = boneBody;
            r._colliders = [bone.GetComponent<SphereCollider>()!];
            r._mass = 4f;
            var look = o.AddComponent<MeshRenderer>();
            var death = o.AddComponent<EnemyDeathAnimation>();
            death._enemy = o.GetComponent<Enemy>();
            death._mainEnemyCollider = o.GetComponent<BoxCollider>();
            death._rendererToChangeMaterial = look;
            death._disableShadowByDeath = shadow;
            var skill = o.AddComponent<SkillVFX>();
            skill._enemy = o.GetComponent<Enemy>();
            skill._vfx = vfx;
        });
        enemy.Dead += states.Add;
        // While the enemy lives the bones are kinematic, so physics does not pull them apart;
        // death is what releases them.
        Assert.True(boneBody.IsKinematic);
        Assert.False(vfx.ActiveSelf);
        enemy.Damagable.RagdollDir = new Vector3(0f, 0f, 0.05f);
        enemy.Damagable.ForceKill();
        Assert.False(boneBody.IsKinematic);
        Assert.Equal(4f, boneBody.Mass);
        Assert.Equal(_config.DeathMaterial, enemy.GetComponent<MeshRenderer>()!.Color);
        Assert.False(shadow.ActiveSelf);
        // Just past the 300 ms delay configured for the effect.
        Run(0.35f);
        Assert.True(vfx.ActiveSelf);
        boneBody.IsKinematic = true; // a settled corpse
        Run(1.0f);
        Assert.True(boneBody.IsKinematic);
        // Brings the time since death to 2.05 s, beyond the corpse time of 1 s and the dispose
        // time of 0.5 s put together, so Destroy must have come, and only once.
        Run(0.7f);
        Assert.Equal([Enemy.DeathState.Die, Enemy.DeathState.Destroy], states);
        Assert.False(enemy.IsAlive);
    }
}
