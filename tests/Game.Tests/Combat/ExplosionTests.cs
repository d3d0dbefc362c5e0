/*
 * Checks which damageables an explosion hits, how often, and what push it hands them. Each test
 * places a barrel and some dummies around it, runs one short step so the new colliders have been
 * through the world's update, then calls Boom and reads health. Dummies start at 100 and a blast
 * takes 10, so 90 means exactly one hit and 80 would mean two. Dummies have unit boxes, so their
 * near side lies half a unit closer than their position.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Misc.Damagables.Effects;
using Misc.Entities;

namespace FarmFactory.Game.Tests.Combat;

public class ExplosionTests : CombatTest
{
    /// <summary>
    /// Records the repulsion passed along with each hit as direction × power. A hit without one
    /// adds nothing, so an empty list means no push was sent, not that no damage was done.
    /// </summary>
    sealed class PushLog : DamagablesEffect
    {
        public readonly List<Vector3> Pushes = new();

        public override void TakeDamage(int count, Damageable.Team team, IDamageParameter[]? damageParameters)
        {
            if (FirstRepulsion(damageParameters) is { } r) Pushes.Add(r.Direction * r.Power);
        }
    }

    /// <summary>
    /// The barrel has 1 health, so a single hit from another blast kills it, and an unchanged 1
    /// proves its own blast spared it. The default team hurts both sides, and the default force of
    /// 0 sends no push.
    /// </summary>
    static Explosion Barrel(Vector3 at, float radius = 3f, int damage = 10, Damageable.Team team = Damageable.Team.Neitral, float force = 0f)
    {
        var o = new SceneObject("barrel");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Damageable>()._maxHp = 1;
        var e = o.AddComponent<Explosion>();
        e._radius = radius;
        e._damage = damage;
        e.AttackTeam = team;
        e._force = force;
        return e;
    }

    [Fact]
    public void A_blast_hits_each_damageable_in_reach_once_pushes_it_away_and_spares_itself_and_what_is_out_of_reach()
    {
        var blast = Barrel(Vector3.Zero, force: 6f);
        var enemy = Dummy(new Vector3(2f, 0f, 0f), before: o => o.AddComponent<PushLog>());
        // A second collider on the same body must not make a second hit.
        var extra = new SceneObject("arm");
        extra.Transform.SetParent(enemy.Transform, false);
        extra.AddComponent<SphereCollider>().Radius = 0.3f;
        enemy.Object.AddComponent<Rigidbody>().IsKinematic = true;
        var player = Dummy(new Vector3(0f, 0f, -2.5f), team: Damageable.Team.Player);
        var far = Dummy(new Vector3(6f, 0f, 0f));
        W.Step(0.02f);

        // The return value counts damageables, not colliders: the enemy with its extra sphere is
        // one and the player is the other. The barrel is not counted.
        Assert.Equal(2, blast.Boom());
        Assert.Equal(90, enemy.HP);
        Assert.Equal(90, player.HP);
        Assert.Equal(100, far.HP);
        Assert.Equal(1, blast.GetComponent<Damageable>()!.HP);
        // The enemy lies along +X, so the direction is (1, 0, 0) and times the force of 6 gives
        // (6, 0, 0). A single entry also shows that the second collider caused no second hit.
        Assert.Equal([new Vector3(6f, 0f, 0f)], enemy.GetComponent<PushLog>()!.Pushes);
    }

    [Fact]
    public void A_blast_hits_a_crowd_of_any_size_in_its_sphere_and_nothing_below_or_beside_it()
    {
        var blast = Barrel(new Vector3(0f, 10f, 0f), radius: 3f);
        // Forty on a ring 2 away, all inside the sphere.
        var crowd = Enumerable.Range(0, 40)
            .Select(i => Dummy(new Vector3(0f, 10f, 0f) + 2f * new Vector3(MathF.Cos(i * MathF.Tau / 40f), 0f, MathF.Sin(i * MathF.Tau / 40f))))
            .ToList();
        // Straight below, its horizontal distance is 0, so a reach measured without height would
        // wrongly hit it.
        var below = Dummy(new Vector3(0f, 0.5f, 0f));        // 9.5 under the blast
        var beside = Dummy(new Vector3(4.2f, 10f, 0f));      // its box's near side 3.7 away
        W.Step(0.02f);

        // All forty must be found, so the search may not stop at some fixed number of colliders.
        Assert.Equal(40, blast.Boom());
        Assert.All(crowd, d => Assert.Equal(90, d.HP));
        Assert.Equal(100, below.HP);
        Assert.Equal(100, beside.HP);
    }

    [Fact]
    public void A_blast_of_a_team_spares_its_own_side_and_carries_no_push_without_a_force()
    {
        // Both dummies stand 1.5 away, well within the radius of 3, so only the team decides who
        // is hurt.
        var blast = Barrel(Vector3.Zero, team: Damageable.Team.Enemy);
        var friend = Dummy(new Vector3(1.5f, 0f, 0f), before: o => o.AddComponent<PushLog>());
        var foe = Dummy(new Vector3(-1.5f, 0f, 0f), team: Damageable.Team.Player, before: o => o.AddComponent<PushLog>());
        W.Step(0.02f);
        blast.Boom();
        Assert.Equal(100, friend.HP);
        Assert.Equal(90, foe.HP);
        Assert.Empty(foe.GetComponent<PushLog>()!.Pushes);
    }

    [Fact]
    public void A_chain_of_blasts_still_hits_every_victim_of_the_first()
    {
        // The first blast sets off the second, whose cast reuses the shared buffer while the first still walks its hits.
        var first = Barrel(Vector3.Zero, radius: 2f);
        var second = Barrel(new Vector3(1.5f, 0f, 0f), radius: 2f);
        // The handler runs inside the first barrel's damage loop, so the second cast happens
        // before the first has finished its hits.
        second.GetComponent<Damageable>()!.OnDeath += () => second.Boom();
        // The first two are in reach of the first blast only: their boxes are 1.5 and about 1.58
        // from it, but 3 and 2.5 from the second. The third is 3 from the first and 1.5 from the
        // second. Each therefore loses exactly 10, and a lost or repeated hit would show.
        var victims = new[] { Dummy(new Vector3(-2f, 0f, 0f)), Dummy(new Vector3(-1f, 0f, -2f)), Dummy(new Vector3(3.5f, 0f, 0f)) };
        W.Step(0.02f);
        first.Boom();
        Assert.Equal([90, 90, 90], victims.Select(v => v.HP));
        Assert.False(first.GetComponent<Damageable>()!.IsAlive);   // caught by the second in turn
    }

    [Fact]
    public void Pushes_of_a_blast_move_a_body_that_takes_knock_backs()
    {
        var blast = Barrel(Vector3.Zero, force: 5f);
        var enemy = Dummy(new Vector3(0f, 0f, 2f), before: o =>
        {
            var rb = o.AddComponent<Rigidbody>();
            // Gravity is off so that the push is the only thing that sets the body moving.
            rb.UseGravity = false;
            o.AddComponent<RepulsionDamagableEffect>();
        });
        W.Step(0.02f);
        blast.Boom();
        // The velocity is read after one more step, giving the push time to reach the body.
        W.Step(0.02f);
        var v = enemy.GetComponent<Rigidbody>()!.Velocity;
        // The full push is 5 along +Z. The limit of 4 leaves room for some loss, and X must stay
        // near zero because the dummy stands straight ahead.
        Assert.True(v.Z > 4f && MathF.Abs(v.X) < 1e-4f, $"velocity {v}");
    }
}
