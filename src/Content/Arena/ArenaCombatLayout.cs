using System.Numerics;
using FarmFactory.Engine;
using Main.Levels;
using Main.Levels.Data;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Quarn.Weapons;
using Toolkit;

namespace FarmFactory.Content.Arena;

/// <summary>
/// Puts the fighting into each level as it is prepared: elemental pickups on the way in an order that crafts spells,
/// a crate holding the last one, training dummies beside the way where the level has no enemies (those are the
/// battle's); and empties the player's hands.
/// </summary>
public sealed class ArenaCombatLayout : Behaviour
{
    public ArenaFighter? fighter;
    [NotCloned] readonly EventDisposal _dispose = new();
    [NotCloned] readonly List<Vector3> _path = new();

    // Per level, in turn: the pickups met on the way. The recipes of the spells asset make of them
    // water jet, cascade and storm cascade; chain bolt and air strike; meteor, impulse ring and laser; steam.
    static readonly PickupType[][] s_plans =
    [
        [PickupType.Water, PickupType.Water, PickupType.Lighting],
        [PickupType.Lighting, PickupType.Lighting],
        [PickupType.Fire, PickupType.Fire, PickupType.Lighting],
        [PickupType.Water, PickupType.Fire],
    ];

    internal static ReadOnlySpan<PickupType> Plan(int level) => s_plans[level % s_plans.Length];

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, OnPreparePlayer));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    void OnPreparePlayer(LevelDataBase? data)
    {
        fighter?.ResetForLevel();
        var level = ArenaLevel.Current;
        if (data is not PrefabLevelData || level == null || level.spawn == null) return;
        _path.Clear();
        _path.Add(level.spawn.Position);
        foreach (var w in level.waypoints) if (w != null) _path.Add(w.Position);
        if (_path.Count < 2) return;
        // By the level's number, so a replay meets the same pickups.
        var plan = Plan(Math.Max(0, LevelManager.LastOpenedLevelIndex));
        Lay(level.Transform, plan);
    }

    void Lay(Transform root, ReadOnlySpan<PickupType> plan)
    {
        float length = 0f;
        for (int i = 1; i < _path.Count; i++) length += Vector3.Distance(_path[i - 1], _path[i]);
        // Pickups spread over the first three quarters, the last one in a crate.
        for (int i = 0; i < plan.Length; i++)
        {
            // The first a couple of steps out, so it is walked to after Play rather than picked up at the start.
            float first = MathF.Max(0.06f, 1.8f / MathF.Max(1f, length));
            float f = first + (0.76f - first) * i / Math.Max(1, plan.Length - 1);
            var at = At(f * length, out _);
            if (i == plan.Length - 1 && plan.Length > 1) ArenaPickups.Crate(plan[i], at, root);
            else ArenaPickups.Spawn(plan[i], at, root);
        }
        if (root.Object.GetComponentInChildren<ArenaEnemySpawn>() == null) Dummies(root, length);
    }

    // Training dummies beside the way of a level without enemies: something to try the spells on.
    void Dummies(Transform root, float length)
    {
        int dummies = 8;
        var floor = FloorRegistry.For(World.Current);
        for (int j = 0; j < dummies; j++)
        {
            float f = 0.2f + 0.75f * j / (dummies - 1);
            var at = At(f * length, out var along);
            var across = new Vector3(along.Z, 0f, -along.X) * (j % 2 == 0 ? 1f : -1f);
            // Beside the way but on a tile: the widest offset that still stands on ground, either side.
            foreach (float offset in Offsets)
            {
                var p = at + across * offset;
                if (floor.Count > 0 && floor.GroundAt(p.X, p.Z, at.Y + 0.5f) is not { } ground) continue;
                var dummy = ArenaWeapons.Dummy(new Vector3(p.X, floor.Count > 0 ? floor.GroundAt(p.X, p.Z, at.Y + 0.5f)!.Value : p.Y, p.Z), 8, root);
                dummy.Object.AddComponent<DummyFall>();
                break;
            }
        }
    }

    static ReadOnlySpan<float> Offsets => [2.6f, 1.9f, 1.3f, -1.3f, -1.9f, -2.6f];

    Vector3 At(float distance, out Vector3 direction)
    {
        for (int i = 1; i < _path.Count; i++)
        {
            var a = _path[i - 1];
            var b = _path[i];
            float seg = Vector3.Distance(a, b);
            direction = seg > 1e-4f ? (b - a) / seg : Vector3.UnitZ;
            if (distance <= seg || i == _path.Count - 1) return a + direction * MathF.Min(distance, seg);
            distance -= seg;
        }
        direction = Vector3.UnitZ;
        return _path[^1];
    }
}

/// <summary>A dummy knocked off the tiles falls and is out.</summary>
public sealed class DummyFall : Behaviour
{
    [NotCloned] float _fall;

    protected override void OnTick()
    {
        var floor = FloorRegistry.For(World.Current);
        var p = Transform.Position;
        if (floor.Count == 0 || (_fall == 0f && floor.GroundAt(p.X, p.Z, p.Y + 0.3f) != null)) return;
        _fall += 14f * Time.DeltaTime;
        Transform.Position = p - new Vector3(0f, _fall * Time.DeltaTime, 0f);
        if (Transform.Position.Y < -4f && GetComponent<Core.Damagables.Damageable>() is { IsAlive: true } d) d.ForceKill();
    }
}

/// <summary>Arms the Arena's player: fighting, the combat HUD, the layout that fills each level, and the level's fight.</summary>
public static class ArenaCombatSetup
{
    public static ArenaFighter Arm(Main.Player.Player player)
    {
        var fighter = CombatRange.BuildFighter(player.Transform.Position, player.Object);
        fighter.autoInvoke = Core.Modules.GameRun.Of(World.Current).Autoplay;
        fighter.basicShot = true;
        player.Damageable = fighter.damageable;
        player.Object.AddComponent<PlayerRagdoll>();
        CombatHud.Build(fighter);
        new SceneObject("CombatLayout").AddComponent<ArenaCombatLayout>().fighter = fighter;
        new SceneObject("Battle").AddComponent<ArenaBattle>().fighter = fighter;
        return fighter;
    }
}
