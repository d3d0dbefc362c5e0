using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Misc.Enemies;
using Misc.StateMachines;
using Quarn.Enemies;

namespace FarmFactory.Content.Arena;

/// <summary>
/// The tower's behaviour as a state machine: it guards (silent) until the living player comes within
/// <see cref="TowerSight.range"/>, then fires with its top ringed in light; it goes quiet again once the player is
/// out past the range and a margin, and stays down once dead. Each state is a child object, so what the tower is
/// doing shows.
/// </summary>
public static class ArenaTowerStates
{
    public const string Guard = "Guard", Fire = "Fire", Down = "Down";

    /// <summary>How far beyond its range the player must be before a firing tower goes quiet again.</summary>
    public const float Margin = 1.5f;

    public static StateMachineBehaviour Install(Enemy tower, float range)
    {
        ArgumentNullException.ThrowIfNull(tower);
        var root = tower.Transform;
        var guard = StateObject(root, Guard);
        var fire = StateObject(root, Fire);
        var down = StateObject(root, Down);
        var ring = fire.Object.AddComponent<MeshRenderer>();
        ring.Shape = PrimitiveShape.Cylinder;
        ring.Unlit = true;
        ring.Color = new Color(1f, 0.42f, 0.21f, 0.75f);
        ring.MeshScale = new Vector3(1.1f, 0.12f, 1.1f);
        fire.Transform.LocalPosition = new Vector3(0f, 2.55f, 0f);

        var ranged = tower.GetComponent<RangeAttackEnemy>();
        // The weapon is made, and starts shooting, at its owner's first frame, which may come after guarding began.
        guard.Object.AddComponent<TowerHold>().ranged = ranged;
        fire._onEnter.AddListener(() => Shoot(ranged, true));
        guard._onEnter.AddListener(() => Shoot(ranged, false));
        down._onEnter.AddListener(() => Shoot(ranged, false));

        var dead = Condition<TowerDead>(down);
        dead.enemy = tower;
        var near = Condition<TowerSight>(fire);
        (near.enemy, near.range, near.inside) = (tower, range, true);
        var far = Condition<TowerSight>(guard);
        (far.enemy, far.range, far.inside) = (tower, range + Margin, false);

        // Death is asked first from every state.
        guard.transitions.Add(To(down, dead));
        guard.transitions.Add(To(fire, near));
        fire.transitions.Add(To(down, dead));
        fire.transitions.Add(To(guard, far));

        var machine = tower.Object.AddComponent<StateMachineBehaviour>();
        machine.startingState = guard;
        return machine;
    }

    static State StateObject(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        // Entering a state shows it; until then none is.
        o.SetActive(false);
        return o.AddComponent<State>();
    }

    // Conditions live on the state they lead to; a state's object is inactive while it is not current, and conditions
    // are asked, not ticked, so that is fine.
    static T Condition<T>(State on) where T : StateTransitionCondition, new() => on.Object.AddComponent<T>();

    static StateTransition To(State next, StateTransitionCondition condition) =>
        new() { nextState = next, conditions = { condition } };

    static void Shoot(RangeAttackEnemy? ranged, bool on)
    {
        if (ranged?.Weapon is not { IsAlive: true } weapon) return;
        if (on) weapon.StartShot();
        else weapon.EndShot();
    }
}

/// <summary>Holds while the tower is acting and the living player stands within (or, with <see cref="inside"/> off, beyond) its range.</summary>
public sealed class TowerSight : StateTransitionCondition
{
    public Enemy? enemy;
    public float range;
    public bool inside = true;

    public override bool IsMet()
    {
        if (enemy == null || !enemy.IsAlive || enemy.IsDeadProgress) return false;
        // An idle tower (before the start, or paused by the battle) neither wakes nor settles.
        if (enemy.GetComponent<RangeAttackEnemy>() is not { Enabled: true }) return false;
        var player = Main.Player.Player.Instance;
        if (player == null || player.GetComponent<Damageable>() is { IsAlive: false }) return !inside;
        var d = player.Transform.Position - enemy.Transform.Position;
        bool within = d.X * d.X + d.Z * d.Z <= range * range;
        return within == inside;
    }
}

/// <summary>Keeps the tower's weapon quiet while its object (the guard state) is active.</summary>
public sealed class TowerHold : Behaviour
{
    public RangeAttackEnemy? ranged;

    protected override void OnTick()
    {
        if (ranged?.Weapon is { IsAlive: true, IsShot: true } weapon) weapon.EndShot();
    }
}

/// <summary>Holds once the tower is dead or dying.</summary>
public sealed class TowerDead : StateTransitionCondition
{
    public Enemy? enemy;

    public override bool IsMet() => enemy == null || !enemy.IsAlive || enemy.IsDeadProgress;
}
