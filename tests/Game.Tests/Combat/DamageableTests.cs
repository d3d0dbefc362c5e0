/*
 * Tests what a damageable does when it is hit, healed or killed, how the registry lists it by
 * team, and how shields, knock-back and damage colliders act on it. Watched builds a target whose
 * events all write to one log, so a test can compare the exact order of what happened. Sounds are
 * recorded separately through the base class. Tests clear both records after the setup hits, so
 * only the step under test is compared.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Misc.Damagables;
using Misc.Damagables.Effects;
using Team = Core.Damagables.Damageable.Team;

namespace FarmFactory.Game.Tests.Combat;

public class DamageableTests : CombatTest
{
    readonly List<string> _log = new();

    /// <summary>
    /// The global event is static and fires for other damageables too, hence the check against this
    /// one. The kill event has no such check, so a second watched target in the same test adds a
    /// second kill line to the shared log.
    /// </summary>
    Damageable Watched(int hp, Team team = Team.Enemy)
    {
        var d = Dummy(Vector3.Zero, hp, team, before: o => o.AddComponent<RagdollDirectionDamagableEffect>());
        d.TakeDamage += v => _log.Add($"TakeDamage {v}");
        d.OnHPChange += v => _log.Add($"HP {v}");
        d.OnHeal += v => _log.Add($"Heal {v}");
        d.OnDeath += () => _log.Add($"OnDeath alive={d.IsAlive}");
        d.DesignerEvents.OnDead.AddListener(() => _log.Add("OnDead"));
        d.OnDeathDamagable += x => _log.Add($"OnDeathDamagable alive={x.IsAlive}");
        Damageable.OnTakeDamageGlobal += x => { if (x == d) _log.Add("Global"); };
        Damageable.EnemyKilled += () => _log.Add("Kill+1");
        return d;
    }

    /// <summary>
    /// The columns are starting HP, own team, damage, attacker's team, expected events in order, HP
    /// afterwards and whether it is still alive. The damage reported is what was really lost: 5
    /// points against 2 HP are logged as 2.
    /// </summary>
    public static TheoryData<int, Team, int, Team, string[], int, bool> Hits => new()
    {
        // A loss: the hit sound, one global notice, no death.
        { 5, Team.Enemy, 3, Team.Player, ["EnemyHit", "TakeDamage 3", "HP 2", "Global"], 2, true },
        // A killing blow: HP lost only down to 0, then the death sequence while still alive.
        { 2, Team.Enemy, 5, Team.Player,
          ["EnemyHit", "TakeDamage 2", "HP 0", "Global", "EnemyDie", "Kill+1", "OnDeath alive=True", "OnDead", "OnDeathDamagable alive=True"], 0, false },
        // Friendly fire is dropped; a neutral attacker hurts every side.
        { 5, Team.Enemy, 3, Team.Enemy, [], 5, true },
        { 5, Team.Enemy, 3, Team.Neitral, ["EnemyHit", "TakeDamage 3", "HP 2", "Global"], 2, true },
        // A player plays no enemy sounds and counts no kill.
        { 1, Team.Player, 1, Team.Enemy, ["TakeDamage 1", "HP 0", "Global", "OnDeath alive=True", "OnDead", "OnDeathDamagable alive=True"], 0, false },
    };

    [Theory, MemberData(nameof(Hits))]
    public void A_hit_runs_its_events_in_order(int hp, Team team, int damage, Team attacker, string[] expected, int hpAfter, bool alive)
    {
        var d = Watched(hp, team);
        Rec.Plays.Clear();
        d.DealDamage(damage, attacker, null);
        // Sounds are recorded apart; put each where it plays.
        var sounds = expected.Where(e => e.StartsWith("Enemy", StringComparison.Ordinal)).ToList();
        Assert.Equal(sounds, Played);
        Assert.Equal(expected.Where(e => !sounds.Contains(e)), _log);
        Assert.Equal(hpAfter, d.HP);
        Assert.Equal(alive, d.IsAlive);
        // The analytics counter of enemy kills is bound by any damageable and counts only enemies.
        Assert.True(Main.Meta.Analytics.VariableTracker.TryGetData(Damageable.EnemyKillsAnalyticsKey, out var kills));
        // The counter must exist even when nothing died, and a dead player leaves it at 0.
        Assert.Equal(expected.Contains("Kill+1") ? 1f : 0f, kills.CurrentValue);
    }

    [Fact]
    public void A_hit_on_the_dead_only_sounds_runs_the_effects_and_reports_HP_0_once()
    {
        var d = Watched(2);
        var ragdoll = d.GetComponent<RagdollDirectionDamagableEffect>()!;
        d.DealDamage(5, Team.Player, null);
        _log.Clear();
        Rec.Plays.Clear();
        // The target is already dead, so no loss and no second death are reported, but its effects
        // still receive the parameters: direction X times strength 2 gives a ragdoll power of (2,
        // 0, 0).
        d.DealDamage(4, Team.Player, [new RepulsionParameter(Vector3.UnitX, 2f)]);
        Assert.Equal(["EnemyHit"], Played);
        Assert.Equal(["HP 0", "Global"], _log);
        Assert.False(d.IsAlive);
        Assert.Equal(new Vector3(2, 0, 0), ragdoll.RagdollPower);
    }

    [Fact]
    public void Immortality_heals_and_kills()
    {
        var d = Watched(10, Team.Player);
        d.IsImmortal = true;
        d.DealDamage(5, Team.Enemy, null);
        Assert.Equal(10, d.HP);
        d.HP = 3;                       // an immortal's HP snaps back to the maximum
        Assert.Equal(10, d.HP);
        // A forced kill works in spite of immortality and leaves the flag set, so IsImmortal alone
        // doesn't mean alive.
        d.ForceKill();
        Assert.False(d.IsAlive);
        Assert.True(d.IsImmortal);

        var p = Watched(100, Team.Player);
        p.HP = 90;
        _log.Clear();
        // A heal from the opposing team is ignored without raising an event.
        p.Heal(3, Team.Enemy);
        Assert.Empty(_log);
        p.Heal(50, Team.Player);
        // The heal event reports the 50 that were asked for, although only 10 fit between 90 and
        // the maximum of 100. A heal also raises the global event.
        Assert.Equal(["Heal 50", "HP 100", "Global"], _log);

        // The dead stay dead.
        p.TryKill();
        _log.Clear();
        p.Heal(50, Team.Player);
        Assert.Empty(_log);
        Assert.Equal(0, p.HP);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void The_registry_lists_enabled_damageables_by_team()
    {
        // Null and empty differ here: a side's list is null until a member has first been enabled,
        // while the neutral query always joins the sides into a list. Callers have to handle both.
        Assert.Null(Damageable.GetAllEnemysOfTeam(Team.Player));
        Assert.Empty(Damageable.GetAllEnemysOfTeam(Team.Neitral)!);

        var player = Dummy(Vector3.Zero, 5, Team.Player);
        Assert.Null(Damageable.GetAllEnemysOfTeam(Team.Player));       // no enemy ever enabled
        Assert.Equal([player], Damageable.GetAllEnemysOfTeam(Team.Enemy)!);
        Assert.Equal([player], Damageable.GetAllEnemysOfTeam(Team.Neitral)!);

        // A team written while disabled is where it is listed once enabled, and only once.
        var e = Dummy(Vector3.One, 5, Team.Player);
        e.Enabled = false;
        // Changing the team while disabled must not list it at once; enabling it does that under
        // the new team.
        e.CurrentTeam = Team.Enemy;
        e.Enabled = true;
        Assert.Equal([e], Damageable.GetAll(Team.Enemy)!);
        Assert.Equal([player], Damageable.GetAll(Team.Player)!);
        Assert.Equal([player, e], Damageable.GetAllEnemysOfTeam(Team.Neitral)!);

        e.CurrentTeam = Team.Player;
        // Once a team has had a member, its list stays and is merely empty.
        Assert.Empty(Damageable.GetAll(Team.Enemy)!);
        Assert.Equal([player, e], Damageable.GetAll(Team.Player)!);
        e.Object.SetActive(false);
        Assert.Equal([player], Damageable.GetAll(Team.Player)!);
        // A team value outside the enum is refused with an exception, not answered with an empty
        // list.
        Assert.Throws<ArgumentOutOfRangeException>(() => Damageable.GetAllEnemysOfTeam((Team)7));
    }

    [Fact]
    public void A_shield_takes_one_point_per_hit_then_holds_until_it_wears_off_or_the_level_loads()
    {
        var visual = new SceneObject("shield");
        var o = new SceneObject("knight");
        o.SetActive(false);
        var d = o.AddComponent<DamagableWithShield>();
        d._maxHp = 3;
        d._team = Team.Enemy;
        d._duration = 0.5f;
        d._shieldVisual = visual;
        o.SetActive(true);
        Assert.False(visual.ActiveSelf);

        // A hit of 10 costs just 1 of the 3 HP and raises the shield, so the second hit costs
        // nothing.
        d.DealDamage(10, Team.Player, null);
        Assert.Equal(2, d.HP);
        Assert.True(visual.ActiveSelf);
        d.DealDamage(10, Team.Player, null);
        Assert.Equal(2, d.HP);
        // 0.55 s is slightly more than the 0.5 s duration, so the shield has just run out and the
        // next hit counts again.
        Run(0.55f);
        Assert.False(d.IsShielded);
        Assert.False(visual.ActiveSelf);
        d.DealDamage(10, Team.Player, null);
        Assert.Equal(1, d.HP);

        Resources.Register("Configs/LevelsConfig", DataAsset.Create<Main.Levels.Configuration.LevelsConfig>());
        new SceneObject("Levels").AddComponent<Main.Levels.LevelManager>();
        // The hit before this raised the shield anew. Loading a level drops it at once, without
        // waiting for the duration, so the last hit takes the remaining point.
        Main.Levels.LevelManager.Generate(DataAsset.Create<Main.Levels.Data.PrefabLevelData>("next"));
        Assert.False(d.IsShielded);
        Assert.False(visual.ActiveSelf);
        d.DealDamage(10, Team.Player, null);
        Assert.Equal(0, d.HP);
        Assert.False(d.IsAlive);
        Assert.False(d.IsShielded);              // no shield after the killing blow
    }

    [Fact]
    public void A_push_becomes_a_flat_knock_back_that_fades_each_step()
    {
        var d = Dummy(Vector3.Zero);
        var body = d.Object.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var push = d.Object.AddComponent<RepulsionDamagableEffect>();
        push.AddPunchForce(new Vector3(3, 5, 4) * 2f);
        // The push (6, 10, 8) loses its vertical part, which leaves (6, 0, 8).
        Assert.Equal(new Vector3(6, 0, 8), push.CurrentPunchForce);
        W.Step(0.02f);
        // One step takes away 2 percent: 6 × 0.98 = 5.88, and 8 × 0.98 = 7.84 on Z.
        Assert.Equal(5.88f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(7.84f, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_damage_collider_hurts_and_pushes_what_touches_it_and_a_killer_kills_its_list()
    {
        // Unit boxes 0.9 apart overlap by 0.1, so contact exists from the first step. The target
        // lies in the +Z direction, which is why the push of 3 shows up on Z.
        var target = Dummy(new Vector3(0, 0, 0.9f), 5, Team.Player, before: o => o.AddComponent<RagdollDirectionDamagableEffect>());
        var ragdoll = target.GetComponent<RagdollDirectionDamagableEffect>()!;
        var spike = new SceneObject("spike");
        spike.AddComponent<BoxCollider>().IsTrigger = true;
        var hurt = spike.AddComponent<DamageCollider>();
        hurt._damageCount = 2;
        hurt._force = 3f;
        W.Step(0.02f);
        Assert.Equal(3, target.HP);
        Assert.Equal(3f, ragdoll.RagdollPower.Z, 3);
        W.Step(0.02f);
        Assert.Equal(3, target.HP);             // once per entry

        var a = Dummy(new Vector3(9, 0, 0), 5);
        var b = Dummy(new Vector3(-9, 0, 0), 5, Team.Player);
        var killer = new SceneObject("killer").AddComponent<DamagableKiller>();
        // The list mixes teams and has an empty slot: the killer ignores teams and must skip the
        // null to reach the last entry.
        killer._damagablesToKill = [a, null!, b];
        killer.Kill();
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }
}
