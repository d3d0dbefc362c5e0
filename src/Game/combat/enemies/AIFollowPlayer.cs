using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;

namespace Misc.Enemies;

/// <summary>
/// Walks towards a target over the node grid of a <see cref="PathFinder"/>, re-planning on a cadence and whenever the
/// target enters another node, and keeps its distance from other followers so a crowd spreads instead of stacking.
/// Moves in physics steps, so the walk is the same at every frame rate.
/// </summary>
public class AIFollowPlayer : Behaviour
{
    public enum TargetType
    {
        Player = 0,
        NearestEnemy = 1,
    }

    public TargetType _target = TargetType.Player;
    public Damageable.Team _team = Damageable.Team.Enemy;
    public float _movementSpeed = 3f;
    public float _recalulatePathTime = 0.5f;
    public float _nextPathToleraste = 0.1f;
    /// <summary>The grid to walk on; without one the follower heads straight for the target.</summary>
    public PathFinder? _pathFinder;
    /// <summary>Corners this close to the target are not walked to: the follower stops in front of it, not inside it.</summary>
    public float _stoppingDistance = 1f;
    /// <summary>Followers closer than this push each other apart.</summary>
    public float _separationRadius = 0.9f;
    /// <summary>Push speed at full overlap, as a share of the movement speed.</summary>
    public float _separationStrength = 1f;

    // The followers walking in the world now.
    sealed class Walking
    {
        public readonly List<AIFollowPlayer> List = [];
    }

    static List<AIFollowPlayer> _active => World.Current.GetService(static _ => new Walking()).List;

    [NotCloned] Rigidbody? _rb;
    [NotCloned] List<Vector3>? _path;
    [NotCloned] List<Node>? _nodes;
    [NotCloned] int _indexInPath;
    [NotCloned] bool _isFollowing;
    [NotCloned] float _sinceCalculate;
    [NotCloned] Node? _plannedTargetNode;
    [NotCloned] bool _created;
    [NotCloned] Enemy? _enemy;
    [NotCloned] Action<Enemy.DeathState>? _onDead;

    public bool IsFollowing => _isFollowing;
    public IReadOnlyList<Vector3> Path => _path ??= [];
    public int IndexInPath => _indexInPath;
    /// <summary>How many paths were computed; a re-plan counts one.</summary>
    public int PlanCount { get; private set; }

    protected override void OnCreated() => Create();

    void Create()
    {
        _path ??= new List<Vector3>(64);
        _nodes ??= new List<Node>(64);
        _rb = GetComponent<Rigidbody>();
        _enemy = GetComponent<Enemy>();
        _onDead = _ => StopFollowing();
        _created = true;
    }

    protected override void OnEnabled()
    {
        _active.Add(this);
        if (_enemy != null) _enemy.Dead += _onDead;
        StartFollowing();
    }

    protected override void OnDisabled()
    {
        _active.Remove(this);
        if (_enemy != null) _enemy.Dead -= _onDead;
        StopFollowing();
    }

    public void StartFollowing()
    {
        if (!_created) Create();
        // A dying enemy stays where it fell.
        if (_enemy != null && _enemy.IsDeadProgress) return;
        Calculate();
        // A crowd spawned together would re-plan on one step; spreading the phase by place in the crowd spreads the searches.
        int place = _active.IndexOf(this);
        _sinceCalculate = (place < 0 ? 0 : place % 8) * (_recalulatePathTime / 8f);
        _isFollowing = true;
    }

    public void StopFollowing() => _isFollowing = false;

    Vector3 Position
    {
        get => _rb != null ? _rb.Position : Transform.Position;
        set
        {
            if (_rb != null) _rb.Position = value;
            else Transform.Position = value;
        }
    }

    Transform? FindTarget()
    {
        switch (_target)
        {
            case TargetType.Player:
                var player = Main.Player.Player.Instance;
                return player != null && player.IsAlive ? player.Transform : null;
            case TargetType.NearestEnemy:
                return Nearest.LivingOpponent(_team, Position)?.Transform;
            default:
                throw new ArgumentOutOfRangeException(nameof(_target), _target, "Unknown target type");
        }
    }

    /// <summary>Plans a path from the follower's position to the target's and starts at its first corner.</summary>
    public void Calculate()
    {
        var target = FindTarget();
        if (target == null) return;
        Plan(target.Position);
    }

    void Plan(Vector3 targetPos)
    {
        _path ??= new List<Vector3>(64);
        _nodes ??= new List<Node>(64);
        _path.Clear();
        _indexInPath = 0;
        PlanCount++;
        Vector3 from = Position;
        var grid = _pathFinder != null && _pathFinder.IsAlive ? _pathFinder.gridOfNodes : null;
        if (grid?.nodeArray != null)
        {
            _plannedTargetNode = Nearest.NodeAt(grid, targetPos);
            if (!_pathFinder!.FindPath(from, targetPos, _nodes)) return;
            float stopSq = _stoppingDistance * _stoppingDistance;
            var nodes = grid.nodeArray;
            Node? prev = Nearest.NodeAt(grid, from);
            foreach (var n in _nodes)
            {
                var corner = new Vector3(n.worldPos.X, from.Y, n.worldPos.Z);
                if (FlatDistanceSq(corner, targetPos) < stopSq) break;
                // The search steps diagonally past a blocked side node; a body that wide would clip its corner,
                // so the walk goes round through the free side node instead.
                if (prev != null && prev.gridPosX != n.gridPosX && prev.gridPosY != n.gridPosY)
                {
                    var sideX = nodes[n.gridPosX, prev.gridPosY];
                    var sideY = nodes[prev.gridPosX, n.gridPosY];
                    if (!sideX.isWall || !sideY.isWall)
                    {
                        var side = sideX.isWall ? sideX : sideY;
                        if (side.isWall) _path.Add(new Vector3(side.worldPos.X, from.Y, side.worldPos.Z));
                    }
                }
                _path.Add(corner);
                prev = n;
            }
        }
        else
        {
            _plannedTargetNode = null;
            if (FlatDistanceSq(from, targetPos) >= _stoppingDistance * _stoppingDistance)
                _path.Add(StopShort(from, targetPos));
        }
    }

    Vector3 StopShort(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float len = d.Length();
        var end = len > _stoppingDistance ? from + d * ((len - _stoppingDistance) / len) : from;
        return new Vector3(end.X, from.Y, end.Z);
    }

    static float FlatDistanceSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    protected override void OnPhysicsStep()
    {
        float dt = World.Current.Time.FixedDeltaTime;
        var target = FindTarget();
        Vector3 pos = Position;
        if (target != null)
        {
            var offset = new Vector3(target.Position.X - pos.X, 0f, target.Position.Z - pos.Z);
            if (offset != Vector3.Zero)
            {
                var look = Rotations.LookRotation(offset, Vector3.UnitY);
                if (_rb != null) _rb.Rotation = look;
                else Transform.Rotation = look;
            }
        }
        if (!_isFollowing) return;

        if (target != null)
        {
            _sinceCalculate += dt;
            if (_sinceCalculate >= _recalulatePathTime - 1e-4f || TargetChangedNode(target.Position))
            {
                _sinceCalculate = 0f;
                Plan(target.Position);
            }
        }

        var path = _path!;
        if (_indexInPath < path.Count)
        {
            var corner = path[_indexInPath];
            var dir = new Vector3(corner.X - pos.X, 0f, corner.Z - pos.Z);
            float len = dir.Length();
            float step = _movementSpeed * dt;
            // The last step lands on the corner instead of overshooting it.
            if (len > 1e-6f) pos += dir / len * MathF.Min(step, len);
            if (FlatDistanceSq(pos, corner) < _nextPathToleraste * _nextPathToleraste) _indexInPath++;
        }
        pos = Separate(pos, dt);
        Position = pos;
    }

    bool TargetChangedNode(Vector3 targetPos)
    {
        var grid = _pathFinder != null && _pathFinder.IsAlive ? _pathFinder.gridOfNodes : null;
        if (grid?.nodeArray == null) return false;
        return Nearest.NodeAt(grid, targetPos) != _plannedTargetNode;
    }

    /// <summary>Pushes away from followers inside the separation radius, never onto a blocked node.</summary>
    Vector3 Separate(Vector3 pos, float dt)
    {
        var all = _active;
        if (all == null || _separationRadius <= 0f) return pos;
        Vector3 push = Vector3.Zero;
        float r = _separationRadius, rSq = r * r;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == this) continue;
            Vector3 o = other.Position;
            float dx = pos.X - o.X, dz = pos.Z - o.Z;
            float dSq = dx * dx + dz * dz;
            if (dSq >= rSq) continue;
            float d = MathF.Sqrt(dSq);
            Vector3 away;
            if (d > 1e-4f) away = new Vector3(dx / d, 0f, dz / d);
            else
            {
                // Two on one spot: split them along a direction fixed by their order, so runs repeat.
                float angle = (InstanceId > other.InstanceId ? 0f : MathF.PI) + 0.7f;
                away = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            }
            push += away * ((r - d) / r);
        }
        if (push == Vector3.Zero) return pos;
        float len = push.Length();
        if (len > 1f) push /= len;
        var next = pos + push * (_movementSpeed * _separationStrength * dt);
        var grid = _pathFinder != null && _pathFinder.IsAlive ? _pathFinder.gridOfNodes : null;
        if (grid?.nodeArray != null)
        {
            var node = Nearest.NodeAt(grid, next);
            if (node == null || !node.isWall) return pos;
        }
        return next;
    }
}

/// <summary>Target look-ups shared by the enemy behaviours.</summary>
internal static class Nearest
{
    /// <summary>The nearest opponent of <paramref name="team"/> that still has HP; the first wins a tie.</summary>
    public static Damageable? LivingOpponent(Damageable.Team team, Vector3 from)
    {
        var list = Damageable.GetAllEnemysOfTeam(team);
        if (list == null) return null;
        Damageable? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            if (!d.IsAlive) continue;
            float sq = Vector3.DistanceSquared(d.Transform.Position, from);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = d;
            }
        }
        return best;
    }

    /// <summary>The node containing a point, or none outside the grid (quietly, unlike the grid's own look-up).</summary>
    public static Node? NodeAt(GridOfNodes grid, Vector3 p)
    {
        var nodes = grid.nodeArray;
        if (nodes == null) return null;
        Vector3 c = grid.Transform.Position;
        float px = (p.X - c.X + grid.gridWorldSize.X / 2f) / grid.gridWorldSize.X;
        float pz = (p.Z - c.Z + grid.gridWorldSize.Y / 2f) / grid.gridWorldSize.Y;
        if (!(px >= 0f && px < 1f && pz >= 0f && pz < 1f)) return null;
        int x = Math.Min((int)(px * grid.gridSizeX), grid.gridSizeX - 1);
        int y = Math.Min((int)(pz * grid.gridSizeY), grid.gridSizeY - 1);
        return nodes[x, y];
    }
}
