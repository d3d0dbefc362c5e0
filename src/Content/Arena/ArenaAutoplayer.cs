using System.Numerics;
using Core.Game;
using FarmFactory.Engine;
using Main.Kit;
using Main.Levels;
using Main.Player;
using Misc;
using Misc.Enemies;
using Misc.Entities.DynamicObstacles;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Quarn.Weapons;
using Toolkit;

namespace FarmFactory.Content.Arena;

/// <summary>
/// Plays the Arena by itself: presses the popups' buttons after a short look, walks the level's safe way to the
/// finish, keeps to the middle of a runner track, and fights: it fetches a pickup when its hands are empty, walks
/// the grid towards enemies out of reach, and keeps away from the runners while its weapon fires. Its steps keep
/// off the tiles' edges and out of moving obstacles' way. Now and then (seeded, never on the first level) it walks
/// off an edge on purpose, so both endings are played.
/// </summary>
public sealed class ArenaAutoplayer : LevelAutoplayer
{
    /// <summary>Share of games in which the player walks off an edge on purpose.</summary>
    public float blunderChance = 0.1f;
    /// <summary>How far the player's shots reach at the most; a weapon with a smaller box range reaches less.</summary>
    public float reach = 6.5f;
    /// <summary>The distance it tries to keep from runners.</summary>
    public float keepAway = 4.5f;

    [NotCloned] int _way;
    [NotCloned] float _blunderAt = -1f;
    [NotCloned] float _playClock;
    [NotCloned] readonly EventDisposal _dispose = new();
    [NotCloned] readonly List<Node> _path = new(64);
    [NotCloned] Vector2 _lastDir;
    [NotCloned] Vector3 _stillAt;
    [NotCloned] float _stillFor;
    [NotCloned] float _breakFor;

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add(GameStatesEM.StartGame, OnGameStarted));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    void OnGameStarted()
    {
        _way = 0;
        _playClock = 0f;
        // The first level teaches walking: it is never walked off on purpose.
        bool first = LevelManager.CurrentLevelIndex == 0;
        _blunderAt = GameRandom.Value < blunderChance && !first ? GameRandom.Range(0.8f, 2.5f) : -1f;
    }

    protected override void Idle()
    {
        if (Player.Instance?.GetComponent<Core.Input.Providers.MoveInputProvider>() is { } input) input.Inject(Vector2.Zero);
    }

    protected override void Play()
    {
        var player = Player.Instance;
        var input = player?.GetComponent<Core.Input.Providers.MoveInputProvider>();
        var motor = player?.GetComponent<PlayerMotor>();
        if (player == null || input == null || motor == null) return;
        _playClock += Time.DeltaTime;
        var p = player.Transform.Position;
        if (_blunderAt >= 0f && _playClock >= _blunderAt)
        {
            input.Inject(new Vector2(1f, 0f));
            return;
        }
        if (motor.autoRun)
        {
            input.Inject(new Vector2(Math.Clamp(-p.X, -1f, 1f), 0f));
            return;
        }
        if (ArenaBattle.Current is { IsFight: true, Living: > 0 } battle)
        {
            input.Inject(Safe(p, Unstuck(battle, p, Fight(battle, player))));
            return;
        }
        var level = ArenaLevel.Current;
        if (level == null || level.waypoints.Count == 0)
        {
            input.Inject(Vector2.Zero);
            return;
        }
        if (_way >= level.waypoints.Count) _way = level.waypoints.Count - 1;
        var w = level.waypoints[_way].Position;
        var d = new Vector2(w.X - p.X, w.Z - p.Z);
        if (d.Length() < 0.35f && _way < level.waypoints.Count - 1)
        {
            _way++;
            return;
        }
        input.Inject(Safe(p, d.Length() > 1f ? Vector2.Normalize(d) : d));
    }

    /// <summary>
    /// The last word on every step but a blunder: a step that would leave the tiles, or walk into a moving obstacle's
    /// way (a slider, a sweeper's bar), turns to the nearest direction that keeps clear (backing off if need be), or
    /// stops and lets it pass.
    /// </summary>
    Vector2 Safe(Vector3 p, Vector2 dir)
    {
        float len = dir.Length();
        var floors = FloorRegistry.For(World.Current);
        if (floors.Count == 0) return dir;
        Obstacles();
        bool inWay = InObstacleWay(p);
        if (len < 1e-4f)
        {
            if (!inWay) return dir;
            dir = new Vector2(0f, -1f);
            len = 1f;
        }
        var n = dir / len;
        for (int k = 0; k < 16; k++)
        {
            // 0, +1, -1, +2, -2, … sixteenths of a turn, to straight back.
            int step = (k + 1) / 2 * (k % 2 == 0 ? -1 : 1);
            float a = step * MathF.PI / 8f;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            var r = new Vector2(n.X * c - n.Y * sn, n.X * sn + n.Y * c);
            var ahead = new Vector3(r.X, 0f, r.Y);
            // In the way already, any step over ground that leads out of it will do.
            bool ok = inWay
                ? Firm(floors, p + ahead * 0.5f) && Firm(floors, p + ahead * 0.9f)
                    && (!InObstacleWay(p + ahead * 0.9f) || (Firm(floors, p + ahead * 1.4f) && !InObstacleWay(p + ahead * 1.4f)))
                : Clear(floors, p + ahead * 0.5f) && Clear(floors, p + ahead * 0.9f);
            if (ok) return r * MathF.Max(inWay ? 1f : 0f, MathF.Min(1f, len));
            // Out of the way comes first; a turn that keeps the player in it is no better than standing.
            if (!inWay && k >= 8) break;
        }
        return Vector2.Zero;
    }

    bool Clear(FloorRegistry floors, Vector3 q) => Firm(floors, q) && !InObstacleWay(q);

    // Ground a little way round the point too: the step keeps off the very edge.
    static bool Firm(FloorRegistry floors, Vector3 q)
    {
        const float m = 0.25f;
        return Ground(floors, q) && Ground(floors, q + new Vector3(m, 0f, 0f)) && Ground(floors, q - new Vector3(m, 0f, 0f))
            && Ground(floors, q + new Vector3(0f, 0f, m)) && Ground(floors, q - new Vector3(0f, 0f, m));
    }

    [NotCloned] readonly List<(BoxCollider Box, Vector2 Lead)> _obstacles = new(8);
    [NotCloned] ArenaLevel? _obstaclesOf;

    void Obstacles()
    {
        var level = ArenaLevel.Current;
        if (level == _obstaclesOf) return;
        _obstaclesOf = level;
        _obstacles.Clear();
        if (level == null) return;
        foreach (var bump in level.Object.GetComponentsInChildren<ObstacleBump>())
        {
            // The way it is heading counts too: a slider's along its travel, a sweeper's bar across its length.
            var lead = bump.GetComponent<DynamicObstacle>()?.MovingType switch
            {
                Moving m when (m._max - m._min) is { } run && run.LengthSquared() > 1e-6f
                    => new Vector2(MathF.Abs(Vector3.Normalize(run).X), MathF.Abs(Vector3.Normalize(run).Z)) * 1.3f,
                Rotating => new Vector2(0f, 1.3f),
                _ => Vector2.Zero,
            };
            foreach (var box in bump.Object.GetComponentsInChildren<BoxCollider>())
                _obstacles.Add((box, lead));
        }
    }

    // Within a body's width (and a little) of a moving obstacle's box, seen from above.
    bool InObstacleWay(Vector3 q)
    {
        const float margin = 0.75f;
        foreach (var (box, lead) in _obstacles)
        {
            if (!box.IsAlive || !box.Object.ActiveInHierarchy) continue;
            var t = box.Transform;
            var local = t.InverseTransformPoint(new Vector3(q.X, t.Position.Y, q.Z)) - box.Center;
            var half = box.Size * 0.5f;
            if (MathF.Abs(local.X) <= half.X + margin + lead.X && MathF.Abs(local.Z) <= half.Z + margin + lead.Y) return true;
        }
        return false;
    }

    Vector2 Fight(ArenaBattle battle, Player player)
    {
        var p = player.Transform.Position;
        var fighter = player.GetComponent<ArenaFighter>();
        var weapon = fighter?.Current;
        bool armed = weapon != null;
        float range = Reach(weapon);
        // A weapon about to run dry is worth replacing; a fresh one is used up first, so each spell gets its turn.
        bool lowOnAmmo = weapon == null || (weapon.AttachedSpell is { IsInfinityAmmo: false } && weapon.BulletCount <= 2);
        var nearest = NearestEnemy(battle, p, out float nearestSq);
        // Empty hands fetch the nearest pickup at once. Armed, it gathers pickups while nothing is in reach (they
        // craft into better spells), and takes one close by when its ammunition runs low and no runner is near.
        if (NearestPickup(p) is { } pickup)
        {
            float sq = FlatSq(pickup, p);
            bool calm = !RunnerWithin(battle, p, keepAway);
            // Gathering stops once the hands hold the level's whole recipe.
            int held = fighter?.collector?.Pickups.Count ?? 0;
            bool gathering = held < ArenaCombatLayout.Plan(Math.Max(0, LevelManager.LastOpenedLevelIndex)).Length;
            // Before the last enemy falls the rest of the recipe is fetched: the level ends with that kill.
            bool last = battle.Living <= 1;
            if (!armed || (gathering && calm && (last || nearestSq > reach * reach) && sq < 10f * 10f) || (lowOnAmmo && calm && sq < 5f * 5f))
                return Steer(battle, p, pickup);
        }
        if (nearest != null && nearestSq > range * range) return Steer(battle, p, nearest.Transform.Position);
        return Kite(battle, p, armed, range);
    }

    /// <summary>
    /// A fight where the player has stood still for a few seconds while enemies live (a target it can neither reach
    /// by the grid nor hit from where it stands) is broken up by walking straight at the nearest enemy for a moment.
    /// </summary>
    Vector2 Unstuck(ArenaBattle battle, Vector3 p, Vector2 planned)
    {
        float dt = Time.DeltaTime;
        if (_breakFor > 0f)
        {
            _breakFor -= dt;
            if (NearestEnemy(battle, p, out _) is { } nearest)
            {
                var at = nearest.Transform.Position;
                var d = new Vector2(at.X - p.X, at.Z - p.Z);
                if (d.LengthSquared() > 1e-6f) return Vector2.Normalize(d);
            }
            return planned;
        }
        if (FlatSq(p, _stillAt) > 0.5f * 0.5f)
        {
            _stillAt = p;
            _stillFor = 0f;
            return planned;
        }
        _stillFor += dt;
        if (_stillFor < 4f) return planned;
        _stillFor = 0f;
        _breakFor = 1.5f;
        return planned;
    }

    static Enemy? NearestEnemy(ArenaBattle battle, Vector3 p, out float nearestSq)
    {
        Enemy? nearest = null;
        nearestSq = float.PositiveInfinity;
        var enemies = battle.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || e.IsDeadProgress) continue;
            float sq = FlatSq(e.Transform.Position, p);
            if (sq < nearestSq) { nearestSq = sq; nearest = e; }
        }
        return nearest;
    }

    /// <summary>
    /// How far <paramref name="weapon"/> fires: inside its box range (a square round the player), so a short-ranged
    /// spell walks closer instead of waiting where it cannot hit.
    /// </summary>
    float Reach(WeaponBase? weapon)
    {
        var box = weapon?.BaseStats?.Distance ?? Vector2.Zero;
        float half = MathF.Min(box.X, box.Y) * 0.5f - 0.3f;
        return half > 0f ? MathF.Min(reach, half) : reach;
    }

    /// <summary>The step among sixteen directions that keeps clear of runners, in reach of a target and on the tiles.</summary>
    Vector2 Kite(ArenaBattle battle, Vector3 p, bool armed, float range)
    {
        var floors = FloorRegistry.For(World.Current);
        Vector2 best = Vector2.Zero;
        float bestScore = Score(battle, p, floors, armed, range) + 0.4f;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var step = new Vector3(dir.X, 0f, dir.Y);
            // The way there and a little past it must be ground.
            if (!Ground(floors, p + step * 0.6f) || !Ground(floors, p + step * 1.2f) || !Ground(floors, p + step * 1.8f)) continue;
            float score = Score(battle, p + step * 1.2f, floors, armed, range) + 0.3f * Vector2.Dot(dir, _lastDir);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        _lastDir = best;
        return best;
    }

    float Score(ArenaBattle battle, Vector3 q, FloorRegistry floors, bool armed, float range)
    {
        float closestRunner = float.PositiveInfinity, closestAny = float.PositiveInfinity;
        var enemies = battle.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || e.IsDeadProgress) continue;
            float d = MathF.Sqrt(FlatSq(e.Transform.Position, q));
            closestAny = MathF.Min(closestAny, d);
            if (e.GetComponent<CloseCombatEnemy>() != null) closestRunner = MathF.Min(closestRunner, d);
        }
        float score = MathF.Min(closestRunner, keepAway + 1.5f);
        // Armed, it stays where its shots reach; unarmed, only distance counts.
        if (armed && closestAny > range) score -= (closestAny - range) * 0.8f;
        // Room to move on: ground a step further each way.
        int room = 0;
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI * 0.5f;
            if (Ground(floors, q + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 1.5f)) room++;
        }
        return score + room * 0.35f;
    }

    /// <summary>
    /// Towards <paramref name="goal"/> along the battle's grid: to the furthest of the next few nodes that a straight
    /// walk reaches over ground (the search cuts corners past gaps), else back to the middle of its own node.
    /// </summary>
    Vector2 Steer(ArenaBattle battle, Vector3 p, Vector3 goal)
    {
        var target = goal;
        var floors = FloorRegistry.For(World.Current);
        if (battle.Grid is { } grid && grid.FindPath(p, goal, _path))
        {
            var nodes = grid.gridOfNodes!;
            var own = nodes.GetNodeFromWorldPosition(p, true);
            target = own?.worldPos ?? p;
            for (int i = 0; i < _path.Count && i < 3; i++)
            {
                var n = _path[i];
                if (StraightOverGround(floors, p, n.worldPos))
                {
                    target = n.worldPos;
                    continue;
                }
                // A diagonal step past a gap: round by the free side node.
                if (i == 0 && own != null && nodes.nodeArray is { } array && own.gridPosX != n.gridPosX && own.gridPosY != n.gridPosY)
                {
                    var a = array[n.gridPosX, own.gridPosY];
                    var b = array[own.gridPosX, n.gridPosY];
                    if (a.isWall && StraightOverGround(floors, p, a.worldPos)) target = a.worldPos;
                    else if (b.isWall && StraightOverGround(floors, p, b.worldPos)) target = b.worldPos;
                }
                break;
            }
        }
        var d = new Vector2(target.X - p.X, target.Z - p.Z);
        _lastDir = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
        return d.Length() > 1f ? Vector2.Normalize(d) : d;
    }

    static bool StraightOverGround(FloorRegistry floors, Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float len = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / 0.25f));
        for (int i = 1; i <= steps; i++)
        {
            var q = from + d * (i / (float)steps);
            // A little to either side too: the walk is not a thread.
            var side = len > 1e-4f ? new Vector3(-d.Z, 0f, d.X) / len * 0.15f : Vector3.Zero;
            if (!Ground(floors, q) || !Ground(floors, q + side) || !Ground(floors, q - side)) return false;
        }
        return true;
    }

    static bool RunnerWithin(ArenaBattle battle, Vector3 p, float radius)
    {
        var enemies = battle.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsAlive && !e.IsDeadProgress && e.GetComponent<CloseCombatEnemy>() != null && FlatSq(e.Transform.Position, p) < radius * radius)
                return true;
        }
        return false;
    }

    /// <summary>The nearest pickup or pickup crate lying on the level being played.</summary>
    Vector3? NearestPickup(Vector3 p)
    {
        var level = ArenaLevel.Current?.Transform;
        Vector3? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var s in SpellPickup.Active)
        {
            if (s.IsTaken || s.Transform.Parent != level || BesidePad(s.Transform.Position)) continue;
            float sq = FlatSq(s.Transform.Position, p);
            if (sq < bestSq) { bestSq = sq; best = s.Transform.Position; }
        }
        foreach (var c in PickupCrate.Active)
        {
            if (c.Transform.Parent != level) continue;
            float sq = FlatSq(c.Transform.Position, p);
            if (sq < bestSq) { bestSq = sq; best = c.Transform.Position; }
        }
        return best;
    }

    [NotCloned] readonly List<BoxCollider> _pads = new(4);
    [NotCloned] ArenaLevel? _padsOf;

    // A pickup at a booster pad's edge is left where it lies: the walk to it ends on the pad, which throws the
    // player away, and the next walk back does the same, for good.
    bool BesidePad(Vector3 q)
    {
        var level = ArenaLevel.Current;
        if (level != _padsOf)
        {
            _padsOf = level;
            _pads.Clear();
            if (level != null)
                foreach (var pad in level.Object.GetComponentsInChildren<Hesk.Entities.Booster>())
                    if (pad.GetComponent<BoxCollider>() is { } box) _pads.Add(box);
        }
        const float margin = 0.6f;
        foreach (var box in _pads)
        {
            if (!box.IsAlive || !box.Object.ActiveInHierarchy) continue;
            var t = box.Transform;
            var local = t.InverseTransformPoint(new Vector3(q.X, t.Position.Y, q.Z)) - box.Center;
            var half = box.Size * 0.5f;
            if (MathF.Abs(local.X) <= half.X + margin && MathF.Abs(local.Z) <= half.Z + margin) return true;
        }
        return false;
    }

    static bool Ground(FloorRegistry floors, Vector3 at) => floors.GroundAt(at.X, at.Z, at.Y + 0.3f) is { } g && g >= at.Y - 0.3f;

    static float FlatSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
