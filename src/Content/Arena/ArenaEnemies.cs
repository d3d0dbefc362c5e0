using System.Numerics;
using Core.Damagables;
using Core.Game;
using FarmFactory.Engine;
using Main.Levels;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Main.UI;
using Misc.Enemies;
using Misc.Physic;
using Orsk.Cam;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Quarn;
using Quarn.Enemies;
using Quarn.Weapons;
using Toolkit;

namespace FarmFactory.Content.Arena;

public enum ArenaEnemyKind
{
    /// <summary>Runs at the player and strikes in reach.</summary>
    Runner = 0,
    /// <summary>Keeps its distance and throws the ranged enemy spell.</summary>
    Caster = 1,
    /// <summary>Stands still and throws the ranged enemy spell.</summary>
    Tower = 2,
}

/// <summary>Where a level puts one enemy of a kind (a marker under the level template).</summary>
public sealed class ArenaEnemySpawn : Behaviour
{
    public ArenaEnemyKind Kind;
}

/// <summary>One enemy kind's figures.</summary>
public readonly record struct EnemyTuning(int Hp, float Speed, float StoppingDistance, int Damage, float AttackDelay, float Reach);

/// <summary>Builds the Arena's enemies: a body of primitive bones that falls as a ragdoll, a health bar, and the kit's behaviours.</summary>
public static class ArenaEnemies
{
    public const string LayerName = "Enemies";

    static readonly Color RunnerShirt = Color.FromHex("#D62828");
    static readonly Color CasterShirt = Color.FromHex("#7B2CBF");
    static readonly Color Skin = Color.FromHex("#8FBF6A");
    static readonly Color Trousers = Color.FromHex("#3D2B1F");
    static readonly Color TowerStone = Color.FromHex("#5C5470");
    static readonly Color TowerTop = Color.FromHex("#FF6B35");

    public static EnemyTuning Tuning(ArenaEnemyKind kind) => kind switch
    {
        ArenaEnemyKind.Runner => new(6, 2.7f, 1f, 10, 0.8f, 1.5f),
        ArenaEnemyKind.Caster => new(5, 2f, 6f, 0, 0f, 0f),
        ArenaEnemyKind.Tower => new(14, 0f, 0f, 0, 0f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such enemy kind"),
    };

    /// <summary>The enemies' layer: they pass through each other (the followers' separation spreads them), and a
    /// corpse's bones never tangle with a neighbour's or its own.</summary>
    public static int Layer()
    {
        int layer = Layers.NameToLayer(LayerName);
        if (layer < 0) layer = Layers.Define(LayerName);
        Physics.IgnoreLayerCollision(layer, layer);
        return layer;
    }

    /// <summary>How near the player must come before a tower fires (its spell's reach).</summary>
    public const float TowerRange = 10f;

    /// <summary>
    /// An enemy of <paramref name="kind"/> standing at <paramref name="at"/>, walking <paramref name="grid"/>, with its
    /// HP multiplied by <paramref name="toughness"/>. Without <paramref name="acting"/> it stands idle until
    /// <see cref="SetActing"/> wakes it.
    /// </summary>
    public static Enemy Spawn(ArenaEnemyKind kind, Vector3 at, Transform? parent, PathFinder? grid, float toughness = 1f, bool acting = true)
    {
        var tuning = Tuning(kind);
        var o = new SceneObject(kind.ToString()) { Layer = Layer() };
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;

        var col = o.AddComponent<CapsuleCollider>();
        bool tower = kind == ArenaEnemyKind.Tower;
        col.Radius = tower ? 0.7f : 0.4f;
        col.Height = tower ? 3f : 1.8f;
        col.Center = new Vector3(0f, col.Height * 0.5f, 0f);
        // Found by shots and blasts; the follower moves the body, nothing pushes it.
        col.IsTrigger = true;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;

        var d = o.AddComponent<Damageable>();
        d._team = Damageable.Team.Enemy;
        d._maxHp = Math.Max(1, (int)MathF.Round(tuning.Hp * toughness));
        var enemy = o.AddComponent<Enemy>();

        var shadow = Shadow(o.Transform, tower ? 1.6f : 0.8f);
        Look look = tower ? Tower(o) : Humanoid(o, kind == ArenaEnemyKind.Caster ? CasterShirt : RunnerShirt);

        switch (kind)
        {
            case ArenaEnemyKind.Runner:
                Follow(o, grid, tuning);
                var melee = o.AddComponent<CloseCombatEnemy>();
                melee._damage = tuning.Damage;
                melee._delayBetweenAttack = tuning.AttackDelay;
                melee._rangeToAttack = tuning.Reach;
                melee._damagable = d;
                o.AddComponent<RunnerWake>();
                break;
            case ArenaEnemyKind.Caster:
                Follow(o, grid, tuning);
                o.AddComponent<RangeAttackEnemy>();
                break;
            case ArenaEnemyKind.Tower:
                o.AddComponent<RangeAttackEnemy>();
                var animator = o.AddComponent<Animator>();
                animator.Controller = TowerController();
                o.AddComponent<EnemyTowerAnimator>();
                ArenaTowerStates.Install(enemy, TowerRange);
                break;
        }

        var death = o.AddComponent<EnemyDeathAnimation>();
        death._enemy = enemy;
        death._mainEnemyCollider = col;
        death._rendererToChangeMaterial = look.Main;
        death._disableShadowByDeath = shadow.Object;
        o.AddComponent<EnemyGait>().Setup(look, tower ? 2.9f : 1.5f);
        o.AddComponent<CorpseFade>();
        HealthBar(o, d, tower ? 3.6f : 2.3f);
        SetActing(enemy, acting);
        o.SetActive(true);
        return enemy;
    }

    /// <summary>Switches the enemy's chasing, striking and shooting on or off.</summary>
    public static void SetActing(Enemy e, bool on)
    {
        if (e.GetComponent<AIFollowPlayer>() is { } follow) follow.Enabled = on;
        if (e.GetComponent<CloseCombatEnemy>() is { } melee) melee.Enabled = on;
        if (e.GetComponent<RangeAttackEnemy>() is { } ranged)
        {
            ranged.Enabled = on;
            if (ranged.Weapon is { IsAlive: true } weapon) weapon.Enabled = on;
        }
    }

    static void Follow(SceneObject o, PathFinder? grid, EnemyTuning tuning)
    {
        var f = o.AddComponent<AIFollowPlayer>();
        f._pathFinder = grid;
        f._movementSpeed = tuning.Speed;
        f._stoppingDistance = tuning.StoppingDistance;
        f._recalulatePathTime = 0.5f;
        // Wide enough that a crowd arrives side by side, each under a bar of its own.
        f._separationRadius = 1.4f;
    }

    /// <summary>The parts that move while the enemy lives; the ragdoll's bones are among them.</summary>
    public sealed class Look
    {
        public MeshRenderer? Main;
        public Transform? Hips, ArmLeft, ArmRight, LegLeft, LegRight;
    }

    // Bones: hips (the ragdoll's centre), torso and head on ball sockets, legs and arms hinged at hip and shoulder.
    static Look Humanoid(SceneObject root, Color shirt)
    {
        var look = new Look();
        var hipsBody = Bone(root.Transform, "Hips", new Vector3(0f, 0.95f, 0f), PrimitiveShape.Box, Trousers, new Vector3(0.46f, 0.28f, 0.3f), Vector3.Zero, null, default, hinge: false);
        var torso = Bone(root.Transform, "Torso", new Vector3(0f, 1.35f, 0f), PrimitiveShape.Box, shirt, new Vector3(0.56f, 0.55f, 0.34f), Vector3.Zero, hipsBody, new Vector3(0f, -0.3f, 0f), hinge: false);
        var head = Bone(root.Transform, "Head", new Vector3(0f, 1.85f, 0f), PrimitiveShape.Sphere, Skin, new Vector3(0.42f), Vector3.Zero, torso, new Vector3(0f, -0.22f, 0f), hinge: false);
        Eye(head.Transform, -0.08f);
        Eye(head.Transform, 0.08f);
        var legL = Bone(root.Transform, "LegLeft", new Vector3(-0.13f, 0.82f, 0f), PrimitiveShape.Capsule, Trousers, new Vector3(0.2f, 0.4f, 0.2f), new Vector3(0f, -0.4f, 0f), hipsBody, Vector3.Zero, hinge: true);
        var legR = Bone(root.Transform, "LegRight", new Vector3(0.13f, 0.82f, 0f), PrimitiveShape.Capsule, Trousers, new Vector3(0.2f, 0.4f, 0.2f), new Vector3(0f, -0.4f, 0f), hipsBody, Vector3.Zero, hinge: true);
        var armL = Bone(root.Transform, "ArmLeft", new Vector3(-0.37f, 1.58f, 0f), PrimitiveShape.Capsule, shirt, new Vector3(0.16f, 0.3f, 0.16f), new Vector3(0f, -0.3f, 0f), torso, Vector3.Zero, hinge: true);
        var armR = Bone(root.Transform, "ArmRight", new Vector3(0.37f, 1.58f, 0f), PrimitiveShape.Capsule, shirt, new Vector3(0.16f, 0.3f, 0.16f), new Vector3(0f, -0.3f, 0f), torso, Vector3.Zero, hinge: true);

        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll._mass = 12f;
        ragdoll._rbs = [hipsBody, torso, head, legL, legR, armL, armR];
        ragdoll._centerBody = hipsBody;
        ragdoll._colliders = ragdoll._rbs.Select(b => (Collider)b.GetComponent<Collider>()!).ToArray();

        look.Main = torso.GetComponent<MeshRenderer>();
        look.Hips = hipsBody.Transform;
        look.ArmLeft = armL.Transform;
        look.ArmRight = armR.Transform;
        look.LegLeft = legL.Transform;
        look.LegRight = legR.Transform;
        return look;
    }

    // Every bone hangs straight under the enemy's root, so a kinematic bone follows the root's walk; a ragdoll bone is
    // a rigid body of its own held to its parent bone by a joint.
    static Rigidbody Bone(Transform root, string name, Vector3 local, PrimitiveShape shape, Color color, Vector3 size, Vector3 meshOffset,
        Rigidbody? parent, Vector3 anchor, bool hinge)
    {
        var o = new SceneObject(name) { Layer = root.Object.Layer };
        o.Transform.SetParent(root, false);
        o.Transform.LocalPosition = local;
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.MeshScale = size;
        mesh.MeshOffset = meshOffset;
        Collider c;
        if (shape == PrimitiveShape.Sphere)
        {
            var s = o.AddComponent<SphereCollider>();
            s.Radius = size.X * 0.5f;
            c = s;
        }
        else
        {
            var b = o.AddComponent<BoxCollider>();
            // A limb's box spans its mesh, which hangs below the joint.
            b.Size = shape == PrimitiveShape.Capsule ? new Vector3(size.X, size.Y * 2f, size.Z) : size;
            b.Center = meshOffset;
            c = b;
        }
        c.Enabled = false;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Drag = 0.4f;
        rb.AngularDrag = 1f;
        if (parent != null)
        {
            Joint joint;
            if (hinge)
            {
                var h = o.AddComponent<HingeJoint>();
                h.UseLimits = true;
                h.Min = -70f;
                h.Max = 70f;
                joint = h;
            }
            else
            {
                var cj = o.AddComponent<CharacterJoint>();
                cj.LowTwistLimit = new SoftJointLimit(-20f);
                cj.HighTwistLimit = new SoftJointLimit(20f);
                cj.Swing1Limit = new SoftJointLimit(35f);
                cj.Swing2Limit = new SoftJointLimit(35f);
                joint = cj;
            }
            joint.ConnectedBody = parent;
            joint.Anchor = anchor;
            joint.Axis = hinge ? Vector3.UnitX : Vector3.UnitY;
        }
        return rb;
    }

    static void Eye(Transform head, float x)
    {
        var eye = new SceneObject("Eye");
        eye.Transform.SetParent(head, false);
        eye.Transform.LocalPosition = new Vector3(x, 0.05f, 0.19f);
        var m = eye.AddComponent<MeshRenderer>();
        m.Shape = PrimitiveShape.Sphere;
        m.Color = new Color(1f, 0.95f, 0.3f, 1f);
        m.Unlit = true;
        m.MeshScale = new Vector3(0.09f, 0.07f, 0.04f);
    }

    static Look Tower(SceneObject root)
    {
        var look = new Look();
        var rig = new SceneObject("Rig");
        rig.Transform.SetParent(root.Transform, false);
        var baseMesh = rig.AddComponent<MeshRenderer>();
        baseMesh.Shape = PrimitiveShape.Cylinder;
        baseMesh.Color = TowerStone;
        baseMesh.MeshScale = new Vector3(1.3f, 2.6f, 1.3f);
        baseMesh.MeshOffset = new Vector3(0f, 1.3f, 0f);
        var top = new SceneObject("Top");
        top.Transform.SetParent(rig.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 2.9f, 0f);
        var topMesh = top.AddComponent<MeshRenderer>();
        topMesh.Shape = PrimitiveShape.Sphere;
        topMesh.Color = TowerTop;
        topMesh.Unlit = true;
        topMesh.MeshScale = new Vector3(0.7f);
        look.Main = baseMesh;
        return look;
    }

    // Built once per world and shared by its towers.
    sealed class TowerLook
    {
        public AnimatorController? Controller;
    }

    // "Lose": the tower leans over and its top drops in.
    static AnimatorController TowerController()
    {
        var look = World.Current.GetService(static _ => new TowerLook());
        if (look.Controller != null) return look.Controller;
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        var clip = new AnimationClip("Lose", false);
        clip.AddTrack("Rig", AnimatedProperty.LocalEulerAngles,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 0f)),
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 0f)),
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 24f)));
        clip.AddTrack("Rig/Top", AnimatedProperty.LocalPosition,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 0f)),
            new AnimationCurve(new Keyframe(0f, 2.9f), new Keyframe(0.8f, 1.4f)),
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 0f)));
        clip.Length = 0.8f;
        layer.AddState("Idle", null);
        layer.AddState("Lose", clip);
        layer.DefaultState = "Idle";
        return look.Controller = c;
    }

    static Transform Shadow(Transform root, float size)
    {
        var shadow = new SceneObject("Shadow");
        shadow.Transform.SetParent(root, false);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var mesh = shadow.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cylinder;
        mesh.Color = new Color(0f, 0f, 0f, 0.35f);
        mesh.Unlit = true;
        mesh.MeshScale = new Vector3(size, 0.02f, size);
        return shadow.Transform;
    }

    static void HealthBar(SceneObject root, Damageable d, float height)
    {
        var holder = new SceneObject("HealthBar");
        holder.Transform.SetParent(root.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // Big enough to read from the framed camera's distance, in a tall window too.
        holder.Transform.LocalScale = new Vector3(1.3f, 1.5f, 1f);
        var back = new SceneObject("Back");
        back.Transform.SetParent(holder.Transform, false);
        var backMesh = back.AddComponent<MeshRenderer>();
        backMesh.Color = new Color(0.1f, 0.08f, 0.1f, 0.85f);
        backMesh.Unlit = true;
        backMesh.MeshScale = new Vector3(0.94f, 0.16f, 0.03f);
        // The fill's pivot is its left end, so the bar shrinks towards it.
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(holder.Transform, false);
        fill.Transform.LocalPosition = new Vector3(-0.43f, 0f, -0.02f);
        var fillMesh = fill.AddComponent<MeshRenderer>();
        fillMesh.Color = Color.FromHex("#FF4D4D");
        fillMesh.Unlit = true;
        fillMesh.MeshScale = new Vector3(0.86f, 0.1f, 0.03f);
        fillMesh.MeshOffset = new Vector3(0.43f, 0f, 0f);
        var bar = holder.AddComponent<Progressbar>();
        bar.bar = fill;
        bar.barBg = back;
        holder.AddComponent<DamagableProgressBar>()._damagable = d;
        holder.AddComponent<UprightBar>();
    }

}

/// <summary>Keeps a health bar square to the camera whichever way its enemy turns, and hides it once the enemy dies.</summary>
public sealed class UprightBar : Behaviour
{
    [NotCloned] Enemy? _enemy;
    [NotCloned] Camera? _camera;

    protected override void OnCreated() => _enemy = GetComponentInParent<Enemy>();

    protected override void OnLateTick()
    {
        if (_camera == null || !_camera.IsAlive) _camera = Camera.Main;
        Transform.Rotation = _camera != null ? _camera.Transform.Rotation : Quaternion.Identity;
        if (_enemy != null && _enemy.IsDeadProgress && Object.ActiveSelf) Object.SetActive(false);
    }
}

/// <summary>Swings an enemy's limbs while it walks and its arms when it strikes; still once it is dead.</summary>
public sealed class EnemyGait : Behaviour
{
    [NotCloned] ArenaEnemies.Look? _look;
    [NotCloned] Enemy? _enemy;
    [NotCloned] Vector3 _last;
    [NotCloned] float _phase;
    [NotCloned] float _strike;
    [NotCloned] Action? _onAttack;
    [NotCloned] RangeAttackEnemy? _ranged;
    [NotCloned] float _handHeight;
    [NotCloned] bool _weaponRaised;

    public void Setup(ArenaEnemies.Look look, float handHeight)
    {
        _look = look;
        _handHeight = handHeight;
    }

    protected override void OnCreated()
    {
        _enemy = GetComponent<Enemy>();
        _ranged = GetComponent<RangeAttackEnemy>();
        _onAttack = () => _strike = 1f;
        if (_enemy != null) _enemy.OnAttack += _onAttack;
        _last = Transform.Position;
    }

    protected override void OnDestroyed()
    {
        if (_enemy != null) _enemy.OnAttack -= _onAttack;
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _look == null || (_enemy != null && _enemy.IsDeadProgress)) return;
        // The spell weapon is made at the enemy's feet; its shots leave from the hands (or the tower's top).
        if (!_weaponRaised && _ranged?.Weapon is { IsAlive: true } weapon)
        {
            weapon.Transform.LocalPosition = new Vector3(0f, _handHeight, 0.3f);
            _weaponRaised = true;
        }
        var p = Transform.Position;
        float speed = new Vector2(p.X - _last.X, p.Z - _last.Z).Length() / dt;
        _last = p;
        float share = MathF.Min(1f, speed / 2.5f);
        _phase = (_phase + share * 9f * dt) % MathF.Tau;
        _strike = MathF.Max(0f, _strike - dt * 3f);
        float swing = MathF.Sin(_phase) * 35f * share;
        Pitch(_look.LegLeft, swing);
        Pitch(_look.LegRight, -swing);
        // A strike throws both arms forward.
        float lunge = -110f * MathF.Sin(_strike * MathF.PI);
        Pitch(_look.ArmLeft, -swing + lunge);
        Pitch(_look.ArmRight, swing + lunge);
    }

    static void Pitch(Transform? bone, float degrees)
    {
        if (bone != null) bone.LocalEulerAngles = new Vector3(degrees, 0f, 0f);
    }
}

/// <summary>
/// The corpse: thrown away from the player as it drops, caught if it falls off the level, and faded out as it sinks.
/// </summary>
public sealed class CorpseFade : Behaviour
{
    public float throwSpeed = 3.5f;
    /// <summary>A corpse below this height has fallen off the level: it stops there so the sinking can start.</summary>
    public float lostHeight = -5f;
    [NotCloned] Enemy? _enemy;
    [NotCloned] Ragdoll? _ragdoll;
    [NotCloned] Action<Enemy.DeathState>? _onDead;
    [NotCloned] MeshRenderer[] _meshes = [];
    [NotCloned] float[] _alpha = [];
    [NotCloned] float _standY;
    [NotCloned] bool _dead;

    protected override void OnCreated()
    {
        _enemy = GetComponent<Enemy>();
        _ragdoll = GetComponent<Ragdoll>();
        _onDead = OnDead;
        if (_enemy != null) _enemy.Dead += _onDead;
    }

    protected override void OnDestroyed()
    {
        if (_enemy != null) _enemy.Dead -= _onDead;
    }

    void OnDead(Enemy.DeathState state)
    {
        if (state != Enemy.DeathState.Die || _dead) return;
        _dead = true;
        _standY = Transform.Position.Y;
        _meshes = Object.GetComponentsInChildren<MeshRenderer>().ToArray();
        _alpha = _meshes.Select(m => m.Color.a).ToArray();
        if (_ragdoll?.CenterBody is not { } center) return;
        var player = Main.Player.Player.Instance;
        var away = player != null ? Transform.Position - player.Transform.Position : -Transform.Forward;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        center.Velocity += away * throwSpeed + new Vector3(0f, 1.5f, 0f);
    }

    protected override void OnTick()
    {
        if (!_dead) return;
        if (_ragdoll?.CenterBody is { IsKinematic: false } center && center.Position.Y < lostHeight)
        {
            // Over a gap it would fall for good and never settle.
            _ragdoll.IsRagdollActive = false;
            center.Velocity = Vector3.Zero;
        }
        // The sink runs from the stand height down to the config's dispose height; the corpse fades as it goes.
        float depth = _standY - Transform.Position.Y;
        float span = MathF.Max(0.01f, _standY - Quarn.Enemies.AIConfig.Instance.DisposeYPoint);
        float k = Math.Clamp(1f - depth / span, 0f, 1f);
        for (int i = 0; i < _meshes.Length; i++)
        {
            var m = _meshes[i];
            if (!m.IsAlive) continue;
            var c = m.Color;
            m.Color = new Color(c.r, c.g, c.b, _alpha[i] * k);
        }
    }
}

/// <summary>The overlap test a level's grid is built with: a node is walkable when the level's tiles hold a body's width around it.</summary>
public sealed class TileProbe : IGridProbe
{
    readonly List<(Vector2 Min, Vector2 Max)> _tiles = new();
    public float Margin { get; init; } = 0.25f;

    public TileProbe(IEnumerable<FloorTile> tiles)
    {
        foreach (var t in tiles)
        {
            var p = t.Transform.Position;
            var s = t.Transform.LossyScale;
            _tiles.Add((new Vector2(p.X - s.X * 0.5f, p.Z - s.Z * 0.5f), new Vector2(p.X + s.X * 0.5f, p.Z + s.Z * 0.5f)));
        }
    }

    public bool IsGround(float x, float z)
    {
        foreach (var (min, max) in _tiles)
            if (x >= min.X && x <= max.X && z >= min.Y && z <= max.Y) return true;
        return false;
    }

    /// <summary>The obstacle mask (1) is "no ground under some part of the body"; nothing counts as a spawn zone.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask)
    {
        if (layerMask != ArenaGrid.ObstacleMask) return false;
        float m = Margin;
        return !(IsGround(center.X, center.Z) && IsGround(center.X - m, center.Z) && IsGround(center.X + m, center.Z)
            && IsGround(center.X, center.Z - m) && IsGround(center.X, center.Z + m));
    }

    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var (a, b) in _tiles)
        {
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return (min, max);
    }
}

/// <summary>Lays a node grid of whole-unit cells over a level's tiles, for the enemies' path finding.</summary>
public static class ArenaGrid
{
    public const int ObstacleMask = 1;
    const int ZoneMask = 2;
    const float Border = 5f;

    public static PathFinder? Build(Transform level)
    {
        var tiles = level.Object.GetComponentsInChildren<FloorTile>().ToList();
        if (tiles.Count == 0) return null;
        var probe = new TileProbe(tiles);
        var (min, max) = probe.Bounds();
        // Whole units, so node centres sit at half units, with a wide border of blocked cells: a player falling past an
        // edge still maps to a node.
        float x0 = MathF.Floor(min.X) - Border, z0 = MathF.Floor(min.Y) - Border;
        float x1 = MathF.Ceiling(max.X) + Border, z1 = MathF.Ceiling(max.Y) + Border;
        var o = new SceneObject("Grid");
        o.SetActive(false);
        o.Transform.SetParent(level, false);
        o.Transform.Position = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        var grid = o.AddComponent<GridOfNodes>();
        grid.gridWorldSize = new Vector2(x1 - x0, z1 - z0);
        grid.fNodeRadius = 0.5f;
        grid.obstaclesMask = ObstacleMask;
        grid.spawnZoneMask = ZoneMask;
        grid.Probe = probe;
        var finder = o.AddComponent<PathFinder>();
        o.SetActive(true);
        grid.CreateGrid();
        return finder;
    }
}

/// <summary>
/// A level's fight: spawns the level's enemies on a grid laid over its tiles, holds them until the game starts, and
/// decides the game once: every enemy dead wins, the player's death fails (with the death shake). A game another
/// rule already decided (the finish, a fall) is left as it is. While the fight lasts, fresh pickups appear near the
/// player now and then, so the spells never run dry for good.
/// </summary>
public sealed class ArenaBattle : Behaviour
{
    public ArenaFighter? fighter;
    public float pickupEvery = 3f;
    public int pickupsOnFloor = 2;
    /// <summary>Enemy HP grows by this share each time the main levels have all been played, up to <see cref="maxToughness"/>.</summary>
    public float toughnessPerLoop = 0.25f;
    public float maxToughness = 2f;

    [NotCloned] readonly List<Enemy> _enemies = new();
    [NotCloned] readonly EventDisposal _dispose = new();
    [NotCloned] PathFinder? _grid;
    [NotCloned] Action<Enemy.DeathState>? _onEnemyDead;
    [NotCloned] int _living;
    [NotCloned] bool _decided;
    [NotCloned] bool _released;
    [NotCloned] float _pickupClock;

    /// <summary>The battle of this world's Arena scene.</summary>
    public static ArenaBattle? Current
    {
        get => World.Current.TryGetService<Slot>()?.Battle;
        private set => World.Current.GetService(static _ => new Slot()).Battle = value;
    }

    sealed class Slot
    {
        public ArenaBattle? Battle;
    }

    /// <summary>This game's enemies, the dead and gone included.</summary>
    public IReadOnlyList<Enemy> Enemies => _enemies;
    public int Living => _living;
    public PathFinder? Grid => _grid != null && _grid.IsAlive ? _grid : null;
    public bool IsFight => _enemies.Count > 0;
    public bool Decided => _decided;

    protected override void OnCreated()
    {
        Current = this;
        _onEnemyDead = OnEnemyDead;
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, Prepare));
        _dispose.Add(EventManager.Add(GameStatesEM.StartGame, Release));
        _dispose.Add(EventManager.Add(GameStatesEM.OnWin, () => _decided = true));
        _dispose.Add(EventManager.Add(GameStatesEM.OnFail, () => _decided = true));
    }

    protected override void OnStart() => AddDeathShake();

    protected override void OnDestroyed()
    {
        _dispose.Dispose();
        if (Current == this) Current = null;
    }

    void Prepare(LevelDataBase? data)
    {
        _enemies.Clear();
        _living = 0;
        _decided = false;
        _released = false;
        _pickupClock = 0f;
        _grid = null;
        var level = ArenaLevel.Current;
        if (data is not PrefabLevelData || level == null) return;
        var spawns = level.Object.GetComponentsInChildren<ArenaEnemySpawn>().ToList();
        if (spawns.Count == 0) return;
        _grid = ArenaGrid.Build(level.Transform);
        float toughness = Toughness();
        foreach (var s in spawns)
        {
            // They stand and wait while the start popup is up.
            var enemy = ArenaEnemies.Spawn(s.Kind, s.Transform.Position, level.Transform, _grid, toughness, acting: false);
            enemy.Dead += _onEnemyDead;
            _enemies.Add(enemy);
        }
        _living = _enemies.Count;
    }

    float Toughness()
    {
        var config = LevelsConfig.Instance;
        int main = config.Main.Length;
        if (main == 0) return 1f;
        int loops = Math.Max(0, LevelManager.CurrentLevelIndex - config.Tutorial.Length) / main;
        return MathF.Min(maxToughness, 1f + toughnessPerLoop * loops);
    }

    void Release()
    {
        if (_released) return;
        _released = true;
        foreach (var e in _enemies)
        {
            if (!e.IsAlive || e.IsDeadProgress) continue;
            // Runners tell their rush: they wake as the player comes near, wind up, then run.
            if (e.GetComponent<RunnerWake>() is { } wake) wake.Arm();
            else ArenaEnemies.SetActing(e, true);
        }
    }

    void OnEnemyDead(Enemy.DeathState state)
    {
        if (state != Enemy.DeathState.Die) return;
        _living--;
        CombatStats.Kills++;
    }

    protected override void OnTick()
    {
        if (!_released || _decided || GameLogic.Instance?.States is not { IsStarted: true }) return;
        var d = fighter?.damageable;
        if (d != null && !d.IsAlive)
        {
            PlayerDied();
            return;
        }
        if (!IsFight) return;
        if (_living <= 0)
        {
            _decided = true;
            EventManager.Invoke(MainEnumEvent.Win);
            return;
        }
        _pickupClock += Time.DeltaTime;
        if (_pickupClock >= pickupEvery)
        {
            _pickupClock = 0f;
            DropPickup();
        }
    }

    void PlayerDied()
    {
        _decided = true;
        CombatStats.PlayerDeaths++;
        fighter?.collector?.EndUse();
        // The fail ends the game first (which stops any shake), then the death shake starts over the lose delay.
        EventManager.Invoke(MainEnumEvent.Fail);
        EventManager.Invoke(CameraEM.StartShake);
        // The body falls bone by bone.
        Main.Player.Player.Instance?.GetComponent<PlayerRagdoll>()?.Fall();
        Log.Info("arena: the player was defeated");
    }

    void DropPickup()
    {
        var grid = Grid?.gridOfNodes;
        var player = Main.Player.Player.Instance;
        if (grid == null || player == null || ArenaLevel.Current is not { } level) return;
        int lying = 0;
        foreach (var p in SpellPickup.Active)
            if (!p.IsTaken && p.Transform.Parent == level.Transform) lying++;
        if (lying >= pickupsOnFloor) return;
        var nodes = grid.availableNodes;
        if (nodes.Count == 0) return;
        var at = player.Transform.Position;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var n = nodes[GameRandom.Range(0, nodes.Count)].worldPos;
            float dist = Vector2.Distance(new Vector2(n.X, n.Z), new Vector2(at.X, at.Z));
            if (dist < 2.5f || dist > 8f || NearEnemy(n, 2.5f)) continue;
            // The level's pickup order, taken up after what the player holds, so the drops go on crafting its spells.
            var plan = ArenaCombatLayout.Plan(Math.Max(0, LevelManager.LastOpenedLevelIndex));
            int held = fighter?.collector?.Pickups.Count ?? 0;
            ArenaPickups.Spawn(plan[held % plan.Length], new Vector3(n.X, 0f, n.Z), level.Transform);
            return;
        }
    }

    bool NearEnemy(Vector3 p, float radius)
    {
        foreach (var e in _enemies)
        {
            if (!e.IsAlive || e.IsDeadProgress) continue;
            var q = e.Transform.Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }

    // The camera rig of the scene shakes on the player's death: a short hard jolt that dies away.
    static void AddDeathShake()
    {
        var cam = Camera.Main;
        if (cam == null || cam.GetComponent<PlayerDeathCameraShake>() != null) return;
        var noise = cam.Object.AddComponent<CameraNoise>();
        noise.Amplitude = 0.35f;
        var shake = cam.Object.AddComponent<PlayerDeathCameraShake>();
        shake._noise = noise;
        shake._camera = cam;
        shake._ampliduteByRealTime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 0.8f), new Keyframe(1.2f, 0f));
    }
}

/// <summary>
/// A runner's rush is told before it comes: it waits where it stands until the player comes within
/// <see cref="wakeRadius"/> (or it is hurt), then winds up for <see cref="windUp"/> seconds, arms raised over a red
/// mark that grows on the ground, and only then runs. Where the player fights from is the player's choice.
/// </summary>
public sealed class RunnerWake : Behaviour
{
    public float wakeRadius = 8f;
    public float windUp = 0.9f;

    public enum Phase { Held, Waiting, Winding, Awake }

    [NotCloned] Phase _phase;
    [NotCloned] float _t;
    [NotCloned] Enemy? _enemy;
    [NotCloned] SceneObject? _mark;
    [NotCloned] MeshRenderer? _markMesh;

    public Phase State => _phase;

    protected override void OnCreated()
    {
        _enemy = GetComponent<Enemy>();
        _mark = ArenaLevels.Child(Transform, "RushMark", new Vector3(0f, 0.03f, 0f));
        _markMesh = _mark.AddComponent<MeshRenderer>();
        _markMesh.Shape = PrimitiveShape.Cylinder;
        _markMesh.Color = new Color(1f, 0.15f, 0.1f, 0.55f);
        _markMesh.Unlit = true;
        _mark.SetActive(false);
    }

    /// <summary>The fight has begun: from now on the runner wakes when the player comes near.</summary>
    public void Arm()
    {
        if (_phase == Phase.Held) _phase = Phase.Waiting;
    }

    /// <summary>Starts the wind-up now, wherever the player is.</summary>
    public void Wake()
    {
        if (_phase is Phase.Held or Phase.Waiting)
        {
            _phase = Phase.Winding;
            _t = 0f;
            if (_mark != null) _mark.SetActive(true);
        }
    }

    protected override void OnTick()
    {
        if (_enemy == null || _enemy.IsDeadProgress)
        {
            if (_mark != null && _mark.ActiveSelf) _mark.SetActive(false);
            return;
        }
        if (_phase == Phase.Waiting)
        {
            var player = Main.Player.Player.Instance;
            var d = _enemy.Damagable;
            bool hurt = d.HP < d.MAXHp;
            bool near = player != null && Vector2.Distance(new Vector2(player.Transform.Position.X, player.Transform.Position.Z),
                new Vector2(Transform.Position.X, Transform.Position.Z)) <= wakeRadius;
            if (hurt || near) Wake();
            return;
        }
        if (_phase != Phase.Winding) return;
        _t += Time.DeltaTime;
        float k = Math.Clamp(_t / MathF.Max(1e-3f, windUp), 0f, 1f);
        if (_mark != null) _mark.Transform.LocalScale = new Vector3(0.4f + 1.1f * k, 0.02f, 0.4f + 1.1f * k);
        if (Main.Player.Player.Instance is { } p)
        {
            var to = p.Transform.Position - Transform.Position;
            if (to.X * to.X + to.Z * to.Z > 1e-4f) Transform.Rotation = Rotations.LookRotation(new Vector3(to.X, 0f, to.Z), Vector3.UnitY);
        }
        if (k < 1f) return;
        _phase = Phase.Awake;
        if (_mark != null) _mark.SetActive(false);
        ArenaEnemies.SetActing(_enemy, true);
    }
}
