using System.Numerics;
using Core.Damagables;
using Core.Game;
using Core.Utils.Math;
using FarmFactory.Engine;
using Hesk;
using Hesk.Cam;
using Hesk.Entities;
using Main.Levels;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Main.Player;
using Misc.Entities;
using Misc.Entities.DynamicObstacles;
using Misc.Trajectory;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Quarn.Weapons;
using Tessik.PowerUps;
using Toolkit;
using PlayerComponent = Main.Player.Player;
using RigManager = Main.CameraManager;

namespace FarmFactory.Content.Arena;

public enum PowerUpKind
{
    Heal = 0,
    Shield = 1,
}

/// <summary>
/// The arena's furniture, level by level: sliding and turning obstacles that knock whoever they meet, explosive
/// barrels, booster pads that throw the player across a gap with the path shown before the jump, and power-ups set
/// down where nothing solid stands.
/// </summary>
public static class ArenaProps
{
    static readonly Color BarrelRed = Color.FromHex("#D62828");
    static readonly Color Hazard = Color.FromHex("#FFD23F");
    static readonly Color PadCyan = Color.FromHex("#3DDCFF");
    static readonly Color SliderColor = Color.FromHex("#6D597A");
    static readonly Color SweeperColor = Color.FromHex("#E63946");

    /// <summary>Names of the moments <c>--arena-moment</c> starts at, each on the level that has the prop.</summary>
    public static IReadOnlyList<string> Moments => ["booster", "barrel", "sweeper", "sliders", "crowd", "win", "skins"];

    internal static string MomentLevel(string moment) => moment switch
    {
        "booster" => "Zigzag",
        "barrel" or "sweeper" => "Ring",
        "sliders" => "Islands",
        "crowd" => "Ring",
        "win" => "Zigzag",
        "skins" => "First Steps",
        _ => throw new ArgumentException($"no arena moment named '{moment}' (moments: {string.Join(", ", Moments)})", nameof(moment)),
    };

    /// <summary>Puts the props of the named level under its template (level coordinates; the level row's data).</summary>
    /// <remarks>
    /// Pads stand at the far side of a start from the way on, in a corner a walk to the fight does not cross.
    /// Barrels flank the Ring's tower, so a shot that misses it can still bring it down. A blast kills runners and
    /// throws the player, so anywhere a fight passes, barrels change it; on the earlier levels they turned the
    /// seeded autoplay's games upside down.
    /// </remarks>
    public static void Lay(string level, Transform root)
    {
        var p = new Props(root);
        switch (level)
        {
            case "First Steps":
                // Asked for where a crate stands: the free-space test moves it aside.
                p.PowerUp(PowerUpKind.Heal, 1.3f, 3f);
                break;
            case "Corner":
                p.PowerUp(PowerUpKind.Shield, 6f, 10.8f);
                break;
            case "Islands":
                p.Slider(0f, 5.5f, new Vector3(-2.4f, 0f, 0f), new Vector3(2.4f, 0f, 0f), 0.22f);
                p.Slider(5.5f, 11f, new Vector3(0f, 0f, -1.2f), new Vector3(0f, 0f, 3.6f), 0.22f);
                p.PowerUp(PowerUpKind.Heal, 12.5f, 12.5f);
                p.PowerUp(PowerUpKind.Shield, -2f, 12f);
                break;
            case "Zigzag":
                p.Booster(-1.9f, 1.9f, 0f, 14.6f);
                p.PowerUp(PowerUpKind.Heal, 4.5f, 8.3f);
                break;
            case "Ring":
                p.Sweeper(0f, 10.75f, 4.6f, 0.07f);
                p.Booster(-1.8f, 1.5f, 6f, 11.5f);
                p.Barrel(-2.1f, 22.9f);
                p.Barrel(2.1f, 22.9f);
                // Asked for where a crate stands, like the first level's heal.
                p.PowerUp(PowerUpKind.Shield, -6f, 12.5f);
                p.PowerUp(PowerUpKind.Heal, 6.3f, 13.5f);
                break;
        }
    }

    /// <summary>The scene's side of the props: the player's knock-back and boosts, the camera's helpers, a requested moment.</summary>
    public static void Install(PlayerComponent player, RigManager rig)
    {
        player.Object.AddComponent<PlayerKnockback>();
        player.Object.AddComponent<PlayerBoosts>();
        // Thrown through the air, the player's shadow stays on the ground below it.
        player.Transform.Find("Shadow")?.Object.AddComponent<TileShadow>();
        var lockY = rig.Object.AddComponent<LockCameraY>();
        lockY.Enabled = false;
        rig.Object.AddComponent<VistraPlayerTargetSetter>();
        if (Core.Modules.GameRun.Of(World.Current).Extras.GetValueOrDefault(ArenaModule.MomentExtra) is { } moment) new SceneObject("ArenaMoment").AddComponent<ArenaMoment>().moment = moment;
    }

    /// <summary>Builds props under one level template; the templates they share are made once per level.</summary>
    sealed class Props(Transform root)
    {
        SceneObject? _blast, _dot, _landing;
        TrajectoryConfig? _preview;

        SceneObject Child(Transform parent, string name, Vector3 at) => ArenaLevels.Child(parent, name, at);

        static MeshRenderer Mesh(SceneObject o, PrimitiveShape shape, Color color, Vector3 scale, Vector3 offset = default, bool unlit = false)
        {
            var m = o.AddComponent<MeshRenderer>();
            m.Shape = shape;
            m.Color = color;
            m.MeshScale = scale;
            m.MeshOffset = offset;
            m.Unlit = unlit;
            return m;
        }

        public void Barrel(float x, float z)
        {
            var o = Child(root, "Barrel", new Vector3(x, 0f, z));
            var col = o.AddComponent<CapsuleCollider>();
            col.Radius = 0.42f;
            col.Height = 1.1f;
            col.Center = new Vector3(0f, 0.55f, 0f);
            Mesh(o, PrimitiveShape.Cylinder, BarrelRed, new Vector3(0.84f, 1.1f, 0.84f), new Vector3(0f, 0.55f, 0f));
            foreach (float y in new[] { 0.3f, 0.8f })
                Mesh(Child(o.Transform, "Band", Vector3.Zero), PrimitiveShape.Cylinder, Hazard, new Vector3(0.88f, 0.1f, 0.88f), new Vector3(0f, y, 0f));
            Mesh(Child(o.Transform, "Cap", Vector3.Zero), PrimitiveShape.Cylinder, Shade(BarrelRed, 0.7f), new Vector3(0.6f, 0.04f, 0.6f), new Vector3(0f, 1.11f, 0f));
            var d = o.AddComponent<Damageable>();
            d._team = Damageable.Team.Neitral;
            d._maxHp = 1;
            var e = o.AddComponent<Explosion>();
            e._radius = 3f;
            e._damage = 12;
            e.AttackTeam = Damageable.Team.Neitral;
            e._force = 3f;
            BarrelActions.Wire(o, _blast ??= BlastTemplate());
        }

        static SceneObject BlastTemplate()
        {
            var t = SceneObject.CreateTemplate("Barrel Blast");
            // Sparks and smoke on fixed paths: a blast draws nothing from the run's random numbers, so a seeded run
            // plays the same with or without barrels going off.
            for (int i = 0; i < 14; i++)
            {
                float a = i * 2.39996f, up = 0.35f + 0.5f * ((i * 7) % 5) / 4f;
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
                var spark = ArenaLevels.Child(t.Transform, "Spark", new Vector3(0f, 0.6f, 0f));
                spark.Transform.LocalScale = new Vector3(0.3f + 0.06f * (i % 3));
                Mesh(spark, PrimitiveShape.Sphere, i % 2 == 0 ? new Color(1f, 0.8f, 0.3f, 1f) : new Color(1f, 0.45f, 0.1f, 1f), Vector3.One, unlit: true);
                var fly = spark.AddComponent<BlastDebris>();
                fly.velocity = dir * (4.5f + (i % 4));
                fly.gravity = 9f;
                fly.life = 0.55f;
            }
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                var puff = ArenaLevels.Child(t.Transform, "Smoke", new Vector3(MathF.Cos(a) * 0.6f, 0.7f, MathF.Sin(a) * 0.6f));
                puff.Transform.LocalScale = new Vector3(1.5f);
                Mesh(puff, PrimitiveShape.Sphere, new Color(0.32f, 0.3f, 0.29f, 0.6f), Vector3.One);
                var drift = puff.AddComponent<BlastDebris>();
                drift.velocity = new Vector3(MathF.Cos(a) * 0.5f, 1.1f, MathF.Sin(a) * 0.5f);
                drift.life = 1.3f;
                drift.grow = true;
            }
            // A white-hot core, a ball of fire, and a ring along the ground as wide as the blast's reach.
            var core = ArenaLevels.Child(t.Transform, "Core", new Vector3(0f, 0.7f, 0f));
            core.Transform.LocalScale = new Vector3(2.4f);
            Mesh(core, PrimitiveShape.Sphere, new Color(1f, 0.97f, 0.75f, 0.95f), Vector3.One, unlit: true);
            core.AddComponent<GrowFade>().Life = 0.22f;
            var flash = ArenaLevels.Child(t.Transform, "Fireball", new Vector3(0f, 0.8f, 0f));
            flash.Transform.LocalScale = new Vector3(4.2f);
            Mesh(flash, PrimitiveShape.Sphere, new Color(1f, 0.45f, 0.1f, 0.8f), Vector3.One, unlit: true);
            flash.AddComponent<GrowFade>().Life = 0.45f;
            var ring = ArenaLevels.Child(t.Transform, "Ring", new Vector3(0f, 0.05f, 0f));
            ring.Transform.LocalScale = new Vector3(6f, 1f, 6f);
            Mesh(ring, PrimitiveShape.Cylinder, new Color(1f, 0.85f, 0.35f, 0.7f), new Vector3(1f, 0.03f, 1f), unlit: true);
            ring.AddComponent<GrowFade>().Life = 0.6f;
            var scorch = ArenaLevels.Child(t.Transform, "Scorch", new Vector3(0f, 0.02f, 0f));
            Mesh(scorch, PrimitiveShape.Cylinder, new Color(0.1f, 0.08f, 0.07f, 0.55f), new Vector3(2.2f, 0.02f, 2.2f), unlit: true);
            t.AddComponent<SoundOnShow>().Sound = ArenaSounds.Boom;
            return t;
        }

        /// <summary>A block sliding back and forth between two offsets from where it stands.</summary>
        public void Slider(float x, float z, Vector3 min, Vector3 max, float speed)
        {
            var o = Child(root, "Slider", new Vector3(x, 0f, z));
            o.Layer = ObstacleLayer();
            // Ahead of the obstacle, so it sees the pose before each step's move. A bump, not a throw off the bridge.
            o.AddComponent<ObstacleBump>().force = 2.2f;
            var col = o.AddComponent<BoxCollider>();
            col.Size = new Vector3(1.1f, 1.2f, 1.1f);
            col.Center = new Vector3(0f, 0.6f, 0f);
            var body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            Mesh(o, PrimitiveShape.Box, SliderColor, new Vector3(1.1f, 1.2f, 1.1f), new Vector3(0f, 0.6f, 0f));
            Mesh(Child(o.Transform, "Stripe", Vector3.Zero), PrimitiveShape.Box, Hazard, new Vector3(1.14f, 0.22f, 1.14f), new Vector3(0f, 0.95f, 0f));
            var d = o.AddComponent<DynamicObstacle>();
            d.Handler = body;
            d.MovingType = new Moving { _min = min, _max = max };
            d.Speed = speed;
            d.AutoLoopType = DynamicObstacle.AutoModeLoopType.PingPong;
        }

        /// <summary>A bar turning about a post over the middle of a level, sweeping the ways around it.</summary>
        public void Sweeper(float x, float z, float halfLength, float turnsPerSecond)
        {
            var o = Child(root, "Sweeper", new Vector3(x, 0f, z));
            o.Layer = ObstacleLayer();
            o.AddComponent<ObstacleBump>().force = 2.5f;
            var body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            Mesh(o, PrimitiveShape.Cylinder, Shade(SweeperColor, 0.75f), new Vector3(0.9f, 1.4f, 0.9f), new Vector3(0f, 0.7f, 0f));
            var post = Child(o.Transform, "Post", new Vector3(0f, -9f, 0f));
            Mesh(post, PrimitiveShape.Cylinder, Color.FromHex("#C9B8E8"), new Vector3(0.7f, 18f, 0.7f));
            var bar = Child(o.Transform, "Bar", new Vector3(0f, 0.6f, 0f));
            bar.Layer = o.Layer;
            var col = bar.AddComponent<BoxCollider>();
            col.Size = new Vector3(halfLength * 2f, 0.45f, 0.45f);
            Mesh(bar, PrimitiveShape.Box, SweeperColor, new Vector3(halfLength * 2f, 0.45f, 0.45f));
            for (int i = -3; i <= 3; i += 2)
                Mesh(Child(bar.Transform, "Stripe", Vector3.Zero), PrimitiveShape.Box, Color.White, new Vector3(0.5f, 0.47f, 0.47f), new Vector3(i * halfLength / 4f, 0f, 0f));
            var d = o.AddComponent<DynamicObstacle>();
            d.Handler = body;
            d.MovingType = new Rotating { _axis = Vector3.UnitY };
            d.Speed = turnsPerSecond;
            d.AutoLoopType = DynamicObstacle.AutoModeLoopType.Repeat;
            // Set level-upright: a start rotation would only be the identity.
            d.StartMoveFromThisPosition = false;
        }

        /// <summary>A pad that throws the player onto (tx, tz), showing the path when the player comes near.</summary>
        public void Booster(float x, float z, float tx, float tz)
        {
            var target = Child(root, "Booster Target", new Vector3(tx, 0f, tz));
            var mark = Child(target.Transform, "Mark", new Vector3(0f, 0.03f, 0f));
            Mesh(mark, PrimitiveShape.Cylinder, new Color(PadCyan.r, PadCyan.g, PadCyan.b, 0.35f), new Vector3(1.6f, 0.02f, 1.6f), unlit: true);
            mark.SetActive(false);

            var o = Child(root, "Booster", new Vector3(x, 0f, z));
            var heading = new Vector3(tx - x, 0f, tz - z);
            o.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(1.2f, 1f, 1.2f);
            trigger.Center = new Vector3(0f, 0.5f, 0f);
            Mesh(o, PrimitiveShape.Cylinder, Shade(PadCyan, 0.55f), new Vector3(1.5f, 0.1f, 1.5f), new Vector3(0f, 0.05f, 0f));
            Mesh(Child(o.Transform, "Glow", Vector3.Zero), PrimitiveShape.Cylinder, PadCyan, new Vector3(1.15f, 0.12f, 1.15f), new Vector3(0f, 0.06f, 0f), unlit: true);
            // Chevrons pointing where it throws: two arms each, meeting ahead.
            for (int i = 0; i < 2; i++)
            {
                float cz = -0.22f + 0.36f * i;
                foreach (float side in new[] { -1f, 1f })
                {
                    var arm = Child(o.Transform, "Chevron", new Vector3(side * 0.12f, 0.14f, cz));
                    arm.Transform.LocalEulerAngles = new Vector3(0f, -side * 45f, 0f);
                    Mesh(arm, PrimitiveShape.Box, Color.White, new Vector3(0.09f, 0.03f, 0.36f), unlit: true);
                }
            }
            var booster = o.AddComponent<Booster>();
            booster._target = target.Transform;
            booster._angle = 45f;

            var preview = Child(o.Transform, "Preview", new Vector3(0f, PreviewLift, 0f));
            var display = preview.AddComponent<TrajectoryDisplay>();
            display._bulletPrefab = _dot ??= Dot();
            display._target = mark;
            display._config = _preview ??= PreviewConfig(_landing ??= Landing());
            display.UsePhysicMode = false;
            var shows = o.AddComponent<BoosterPreview>();
            shows.booster = booster;
            shows.display = display;
        }

        static SceneObject Dot()
        {
            var t = SceneObject.CreateTemplate("Path Dot");
            Mesh(t, PrimitiveShape.Sphere, new Color(1f, 1f, 1f, 0.95f), new Vector3(0.3f), unlit: true);
            return t;
        }

        static SceneObject Landing()
        {
            var t = SceneObject.CreateTemplate("Landing Mark");
            Mesh(t, PrimitiveShape.Cylinder, new Color(PadCyan.r, PadCyan.g, PadCyan.b, 0.8f), new Vector3(1.1f, 0.03f, 1.1f), new Vector3(0f, 0.02f, 0f), unlit: true);
            Mesh(ArenaLevels.Child(t.Transform, "Eye", Vector3.Zero), PrimitiveShape.Cylinder, Color.White, new Vector3(0.45f, 0.04f, 0.45f), new Vector3(0f, 0.03f, 0f), unlit: true);
            return t;
        }

        // The designers' preview settings, with the arena's landing mark.
        static TrajectoryConfig PreviewConfig(SceneObject landing)
        {
            var asset = TrajectoryConfig.Instance;
            return new TrajectoryConfig
            {
                ObjectsCount = asset.ObjectsCount,
                StartCalculateToleraste = asset.StartCalculateToleraste,
                TrajectorySimulationToleraste = asset.TrajectorySimulationToleraste,
                SimulationFramesCount = asset.SimulationFramesCount,
                EmitBallEachSimulationStep = asset.EmitBallEachSimulationStep,
                SizeByDistance = asset.SizeByDistance,
                RigballCollisionPrefab = landing,
            };
        }

        public void PowerUp(PowerUpKind kind, float x, float z)
            => Child(root, "PowerUp Spot", new Vector3(x, 0f, z)).AddComponent<PowerUpSpot>().kind = kind;
    }

    /// <summary>Height of the path's start above the pad.</summary>
    internal const float PreviewLift = 0.2f;

    public const string ObstacleLayerName = "Obstacles";

    static int ObstacleLayer()
    {
        int layer = Layers.NameToLayer(ObstacleLayerName);
        return layer >= 0 ? layer : Layers.Define(ObstacleLayerName);
    }

    internal static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}

/// <summary>A bit of a blast flying off on a set path: it fades (sparks shrink, smoke grows) and is gone at the end.</summary>
public sealed class BlastDebris : Behaviour
{
    public Vector3 velocity;
    public float gravity;
    public float life = 0.5f;
    public bool grow;
    [NotCloned] float _age;
    [NotCloned] Vector3 _scale;
    [NotCloned] MeshRenderer? _mesh;
    [NotCloned] Color _color;

    protected override void OnCreated()
    {
        _scale = Transform.LocalScale;
        _mesh = GetComponent<MeshRenderer>();
        _color = _mesh?.Color ?? Color.White;
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        float t = Math.Clamp(_age / life, 0f, 1f);
        velocity.Y -= gravity * dt;
        Transform.Position += velocity * dt;
        Transform.LocalScale = _scale * (grow ? 1f + t : 1f - 0.8f * t);
        if (_mesh != null) _mesh.Color = new Color(_color.r, _color.g, _color.b, _color.a * (1f - t));
        if (_age >= life && Object.ActiveSelf) Object.SetActive(false);
    }
}

/// <summary>
/// Knocks the player when a moving obstacle touches it: a little damage and a push the way the obstacle's surface was
/// moving there (a sweeping bar pushes along its turn, a sliding block along its slide). Enemies' bodies are shoved
/// by the solver alone; the training dummies stand in a layer the obstacles pass through.
/// </summary>
public sealed class ObstacleBump : Behaviour
{
    public int damage = 8;
    public float force = 3.5f;
    /// <summary>Seconds before the same one can be knocked again.</summary>
    public float cooldown = 0.8f;
    [NotCloned] Vector3 _lastPos;
    [NotCloned] Quaternion _lastRot = Quaternion.Identity;
    [NotCloned] Damageable? _lastHit;
    [NotCloned] float _lastHitAt = float.NegativeInfinity;
    [NotCloned] IDamageParameter[]? _parameters;

    protected override void OnCreated()
    {
        _lastPos = Transform.Position;
        _lastRot = Transform.Rotation;
        _parameters = new IDamageParameter[1];
        Physics.IgnoreLayerCollision(Object.Layer, ArenaWeapons.DummyLayer());
    }

    protected override void OnPhysicsStep()
    {
        _lastPos = Transform.Position;
        _lastRot = Transform.Rotation;
    }

    protected override void OnTriggerEnter(Collider other) => Knock(other);
    protected override void OnCollisionEnter(Collision collision) => Knock(collision.Collider);

    void Knock(Collider other)
    {
        var d = ProjectileBase.DamageableOf(other);
        if (d == null || d.Object == Object || !d.IsAlive || d.CurrentTeam != Damageable.Team.Player) return;
        float now = Time.Now;
        if (d == _lastHit && now - _lastHitAt < cooldown) return;
        _lastHit = d;
        _lastHitAt = now;
        PropStats.ObstacleKnocks++;
        d.DealDamage(damage, Damageable.Team.Neitral, Push(d.Transform.Position));
    }

    IDamageParameter[] Push(Vector3 at)
    {
        // Where the obstacle's surface at that point moved over the last step.
        var turn = Transform.Rotation * Quaternion.Inverse(_lastRot);
        var moved = Vector3.Transform(at - _lastPos, turn) + Transform.Position - at;
        var dir = new Vector3(moved.X, 0f, moved.Z);
        if (dir.LengthSquared() < 1e-8f) dir = new Vector3(at.X - Transform.Position.X, 0f, at.Z - Transform.Position.Z);
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        // A knock is an event, not a frame's work: a fresh parameter each time is fine.
        _parameters![0] = new RepulsionParameter(dir, force);
        return _parameters;
    }
}

/// <summary>
/// Shows a booster's path and landing mark while the player is near the pad, and through the jump; during the jump
/// the camera holds its height so the arc reads against the level.
/// </summary>
public sealed class BoosterPreview : Behaviour
{
    public Booster? booster;
    public TrajectoryDisplay? display;
    public float showRadius = 4.5f;
    [NotCloned] bool _shown, _flying;
    [NotCloned] Action<PlayerComponent>? _onLaunch;
    [NotCloned] LockCameraY? _lock;

    public bool Shown => _shown;

    protected override void OnCreated()
    {
        _onLaunch = OnLaunched;
        if (booster != null) booster.Launched += _onLaunch;
    }

    protected override void OnDestroyed()
    {
        if (booster != null) booster.Launched -= _onLaunch;
    }

    protected override void OnDisabled()
    {
        if (_flying) Land();
        Hide();
    }

    void OnLaunched(PlayerComponent player)
    {
        PropStats.BoosterJumps++;
        _flying = true;
        Show();
        var rig = RigManager.Instance;
        _lock = rig?.GetComponent<LockCameraY>();
        if (rig != null && _lock != null)
        {
            _lock.YPosition = rig.Transform.Position.Y;
            _lock.Enabled = true;
        }
    }

    void Land()
    {
        _flying = false;
        if (_lock != null && _lock.IsAlive) _lock.Enabled = false;
        _lock = null;
    }

    protected override void OnTick()
    {
        var player = PlayerComponent.Instance;
        var motor = player != null && player.IsAlive ? player.GetComponent<PlayerMotor>() : null;
        if (_flying)
        {
            if (motor is { InFlight: true }) return;
            Land();
        }
        bool near = false;
        if (motor is { Grounded: true, Launched: false })
        {
            var d = motor.Transform.Position - Transform.Position;
            near = d.X * d.X + d.Z * d.Z <= showRadius * showRadius;
        }
        if (near && !_shown) Show();
        else if (!near && _shown) Hide();
    }

    void Show()
    {
        if (_shown || display == null || booster?.Target is not { } target) return;
        var from = display.Transform.Position;
        var v = Mathff.CalculateVelocity(from, target.Position + new Vector3(0f, ArenaProps.PreviewLift, 0f), booster.Angle);
        if (Mathff.IsNaN(v) || v == Vector3.Zero) return;
        display._velocity = v;
        display.EnableTrajectory();
        display.UpdateTrajectory(target.Position);
        // The jump ends where it lands: the path's bounce beyond it is not shown.
        var landing = display.LandingMarker is { ActiveSelf: true } mark ? mark.Transform.Position : target.Position;
        float reach = Flat(landing - from);
        var markers = display.Markers;
        for (int i = 0; i < markers.Count; i++)
            if (markers[i].ActiveSelf && Flat(markers[i].Transform.Position - from) > reach) markers[i].SetActive(false);
        _shown = true;
    }

    static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    void Hide()
    {
        if (!_shown) return;
        display?.DisableTrajectory();
        _shown = false;
    }
}

/// <summary>Where a power-up is meant to lie; at the level's first frame it is set down on the nearest free ground.</summary>
public sealed class PowerUpSpot : Behaviour
{
    public PowerUpKind kind;
    public FreeSphereCondition condition = new() { _radius = 0.6f };
    /// <summary>How high above the ground the free space is looked for.</summary>
    public float height = 0.8f;

    public Vector3? Placed { get; private set; }

    protected override void OnStart()
    {
        int ground = Layers.NameToLayer(ArenaLevels.GroundLayer);
        if (ground >= 0) condition._layer = Layers.AllLayers & ~(1 << ground);
        var at = FindFree(Transform.Position);
        if (at == null) return;
        Placed = at;
        ArenaPowerUps.Spawn(kind, at.Value, Transform.Parent);
    }

    // The spot itself, then rings around it; only on a tile.
    Vector3? FindFree(Vector3 spot)
    {
        var floors = FloorRegistry.For(World.Current);
        for (int ring = 0; ring <= 2; ring++)
        {
            int count = ring == 0 ? 1 : 8;
            for (int i = 0; i < count; i++)
            {
                float a = i * MathF.Tau / count;
                var p = spot + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (ring * 0.9f);
                if (floors.GroundAt(p.X, p.Z, spot.Y + 0.05f) is not { } top || top < spot.Y - 0.05f) continue;
                var at = new Vector3(p.X, top, p.Z);
                if (condition.IsMet(at + new Vector3(0f, height, 0f))) return at;
            }
        }
        return null;
    }
}

/// <summary>Power-up pickups: a heal, and a shield that keeps the player from harm for a while.</summary>
public static class ArenaPowerUps
{
    public const int HealAmount = 35;
    public const float ShieldSeconds = 6f;

    public static Color ColorOf(PowerUpKind kind) => kind == PowerUpKind.Heal ? Color.FromHex("#7BD389") : Color.FromHex("#8ECAE6");

    public static PowerUp Spawn(PowerUpKind kind, Vector3 at, Transform? parent)
    {
        var o = new SceneObject(kind + " PowerUp");
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        var c = ColorOf(kind);
        var glow = ArenaLevels.Child(o.Transform, "Glow", new Vector3(0f, 0.03f, 0f));
        var ring = glow.AddComponent<MeshRenderer>();
        ring.Shape = PrimitiveShape.Cylinder;
        ring.Unlit = true;
        ring.Color = new Color(c.r, c.g, c.b, 0.45f);
        ring.MeshScale = new Vector3(1.2f, 0.02f, 1.2f);
        var icon = ArenaLevels.Child(o.Transform, "Icon", new Vector3(0f, 0.85f, 0f));
        if (kind == PowerUpKind.Heal)
        {
            foreach (var scale in new[] { new Vector3(0.2f, 0.6f, 0.2f), new Vector3(0.6f, 0.2f, 0.2f) })
            {
                var bar = icon.AddComponent<MeshRenderer>();
                bar.Color = c;
                bar.MeshScale = scale;
            }
        }
        else
        {
            var shell = icon.AddComponent<MeshRenderer>();
            shell.Shape = PrimitiveShape.Sphere;
            shell.Color = new Color(c.r, c.g, c.b, 0.75f);
            shell.MeshScale = new Vector3(0.55f);
            var core = ArenaLevels.Child(icon.Transform, "Core", Vector3.Zero).AddComponent<MeshRenderer>();
            core.Shape = PrimitiveShape.Sphere;
            core.Color = Color.White;
            core.Unlit = true;
            core.MeshScale = new Vector3(0.22f);
        }
        icon.AddComponent<Bob>();
        var p = o.AddComponent<PowerUp>();
        p.kind = kind;
        o.SetActive(true);
        return p;
    }
}

/// <summary>A power-up on the level: the player walking through it takes it.</summary>
public sealed class PowerUp : Behaviour
{
    public PowerUpKind kind;
    public float radius = 0.9f;

    protected override void OnTick()
    {
        var player = PlayerComponent.Instance;
        if (player == null || !player.IsAlive) return;
        var d = player.Transform.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > radius * radius || MathF.Abs(d.Y) > 1.2f) return;
        var boosts = player.GetComponent<PlayerBoosts>();
        if (boosts == null || !boosts.Take(kind)) return;
        PropStats.PowerUpsTaken++;
        Main.SoundSystem.SoundPlayer.PlaySoundFx("Coin");
        Destroy(Object);
    }
}

/// <summary>What the props did in this run, for the summary.</summary>
public static class PropStats
{
    // Figures of one run belong to its world: a new run starts from zero.
    sealed class Figures
    {
        public int BarrelBlasts;
        public int BoosterJumps;
        public int PowerUpsTaken;
        public int ObstacleKnocks;
    }

    static Figures Now => World.Current.GetService(static _ => new Figures());

    public static int BarrelBlasts { get => Now.BarrelBlasts; set => Now.BarrelBlasts = value; }
    public static int BoosterJumps { get => Now.BoosterJumps; set => Now.BoosterJumps = value; }
    public static int PowerUpsTaken { get => Now.PowerUpsTaken; set => Now.PowerUpsTaken = value; }
    public static int ObstacleKnocks { get => Now.ObstacleKnocks; set => Now.ObstacleKnocks = value; }

    public static void Reset()
    {
        BarrelBlasts = 0;
        BoosterJumps = 0;
        PowerUpsTaken = 0;
        ObstacleKnocks = 0;
    }

    public static void AddTo(IDictionary<string, object> summary)
    {
        summary["barrelBlasts"] = BarrelBlasts;
        summary["boosterJumps"] = BoosterJumps;
        summary["powerUpsTaken"] = PowerUpsTaken;
        summary["obstacleKnocks"] = ObstacleKnocks;
    }
}

/// <summary>The player's power-ups: heals at once, a shield for a while (a bubble shows it); none carry over a level.</summary>
public sealed class PlayerBoosts : Behaviour
{
    [NotCloned] Damageable? _damageable;
    [NotCloned] float _shieldLeft;
    [NotCloned] SceneObject? _bubble;
    [NotCloned] readonly EventDisposal _dispose = new();

    public bool Shielded => _shieldLeft > 0f;

    protected override void OnCreated()
    {
        _damageable = GetComponent<Damageable>();
        var bubble = ArenaLevels.Child(Transform, "Shield", new Vector3(0f, 0.95f, 0f));
        var mesh = bubble.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Sphere;
        mesh.Color = new Color(0.56f, 0.79f, 0.9f, 0.3f);
        mesh.Unlit = true;
        mesh.MeshScale = new Vector3(1.7f, 2.1f, 1.7f);
        bubble.SetActive(false);
        _bubble = bubble;
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, _ => EndShield()));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    /// <summary>Applies a power-up; false when it would do nothing now (full health), so it stays for later.</summary>
    public bool Take(PowerUpKind kind)
    {
        if (_damageable == null || !_damageable.IsAlive) return false;
        if (kind == PowerUpKind.Heal)
        {
            if (_damageable.HP >= _damageable.MAXHp) return false;
            _damageable.Heal(ArenaPowerUps.HealAmount, _damageable.CurrentTeam);
            return true;
        }
        _shieldLeft = ArenaPowerUps.ShieldSeconds;
        _damageable.IsImmortal = true;
        _bubble?.SetActive(true);
        return true;
    }

    protected override void OnTick()
    {
        if (_shieldLeft <= 0f) return;
        _shieldLeft -= Time.DeltaTime;
        if (_shieldLeft <= 0f) EndShield();
    }

    void EndShield()
    {
        if (_shieldLeft > 0f || _bubble is { ActiveSelf: true })
        {
            if (_damageable != null) _damageable.IsImmortal = false;
            _bubble?.SetActive(false);
        }
        _shieldLeft = 0f;
    }
}

/// <summary>Keeps a shadow on the tile under its parent, smaller the higher the parent is; none over a gap.</summary>
public sealed class TileShadow : Behaviour
{
    [NotCloned] MeshRenderer? _mesh;
    [NotCloned] Vector3 _scale;
    [NotCloned] float _lift;

    protected override void OnCreated()
    {
        _mesh = GetComponent<MeshRenderer>();
        _scale = Transform.LocalScale;
        _lift = Transform.LocalPosition.Y;
    }

    protected override void OnLateTick()
    {
        var parent = Transform.Parent;
        if (parent == null || _mesh == null) return;
        var p = parent.Position;
        var floors = FloorRegistry.For(World.Current);
        float? ground = floors.Count == 0 ? p.Y : floors.GroundAt(p.X, p.Z, p.Y + 0.05f);
        _mesh.Enabled = ground != null;
        if (ground is not { } g) return;
        float k = Math.Clamp(1f - (p.Y - g) * 0.12f, 0.45f, 1f);
        Transform.Position = new Vector3(p.X, g + _lift, p.Z);
        Transform.LocalScale = new Vector3(_scale.X * k, _scale.Y, _scale.Z * k);
    }
}

/// <summary>The player thrown by what the level itself does to it (blasts, obstacles: the neutral side): a hop away.</summary>
public sealed class PlayerKnockback : DamagablesEffect
{
    /// <summary>Upward speed of the hop, per unit of the push's strength.</summary>
    public float lift = 0.7f;
    [NotCloned] PlayerMotor? _motor;

    protected override void OnCreated() => _motor = GetComponent<PlayerMotor>();

    public override void TakeDamage(int count, Damageable.Team team, IDamageParameter[]? damageParameters)
    {
        if (team != Damageable.Team.Neitral || _motor == null || _motor.HasFallen) return;
        var push = FirstRepulsion(damageParameters);
        if (push == null || push.Power <= 0f) return;
        var along = new Vector3(push.Direction.X, 0f, push.Direction.Z);
        if (along.LengthSquared() > 1e-8f) along = Vector3.Normalize(along);
        _motor.Launch(along * push.Power + new Vector3(0f, push.Power * lift, 0f));
    }
}

/// <summary>
/// Starts the Arena at one of its props for a look (<c>--arena-moment</c>): opens the level that has it, starts the
/// game, and sets the moment up: a walk onto a booster, a barrel going off beside the player, a stand by the
/// sweeper or the sliders.
/// </summary>
public sealed class ArenaMoment : Behaviour
{
    public string moment = "booster";
    [NotCloned] int _stage;
    [NotCloned] float _clock;
    [NotCloned] Main.UI.Popups.Popup? _startSeen;

    protected override void OnTick()
    {
        _clock += Time.DeltaTime;
        var screen = ArenaScreen.Instance;
        switch (_stage)
        {
            case 0:
                if (screen?.Top is not Main.UI.Popups.StartGamePopup first) return;
                _startSeen = first;
                if (moment == "skins")
                {
                    // The skins popup over the start card, as its Skins button opens it.
                    screen.OpenPopup<Main.UI.Skins.SkinsPopup>(Main.UI.Popups.StartGamePopup.SkinsPopupName);
                    _stage = 4;
                    return;
                }
                OpenLevel(ArenaProps.MomentLevel(moment));
                _stage = 1;
                break;
            case 1:
                if (screen?.Top is not Main.UI.Popups.StartGamePopup start || start == _startSeen) return;
                start.PlayButton?.Click();
                _stage = 2;
                break;
            case 2:
                if (GameLogic.Instance?.States is not { IsStarted: true } || ArenaLevel.Current is not { } level) return;
                SetUp(level);
                _clock = 0f;
                _stage = 3;
                break;
            case 3:
                Play();
                break;
        }
    }

    static void OpenLevel(string name)
    {
        var config = LevelsConfig.Instance;
        int index = Array.FindIndex(config.Tutorial, l => l.Name == name);
        if (index < 0) index = config.Tutorial.Length + Array.FindIndex(config.Main, l => l.Name == name);
        LevelManager.LastOpenedLevelIndex = index;
        LevelManager.LevelIndex = index;
        ArenaScreen.Instance?.CloseCurrentFast();
        EventManager.Invoke(MainEnumEvent.Restart);
    }

    [NotCloned] Booster? _booster;
    [NotCloned] ExplosiveBarrel? _barrel;
    [NotCloned] bool _thrown;

    void SetUp(ArenaLevel level)
    {
        var motor = PlayerComponent.Instance?.GetComponent<PlayerMotor>();
        if (motor == null) return;
        var root = level.Object;
        switch (moment)
        {
            case "booster":
                _booster = root.GetComponentInChildren<Booster>();
                if (_booster != null && level.spawn != null)
                {
                    // A few steps off the pad towards the start, so the walk up to it shows the path first.
                    var pad = _booster.Transform.Position;
                    var toStart = new Vector3(level.spawn.Position.X - pad.X, 0f, level.spawn.Position.Z - pad.Z);
                    motor.PlaceAt(pad + Vector3.Normalize(toStart) * 2.2f);
                }
                break;
            case "barrel":
                // A barrel a couple of steps off the player, where the camera sees the blast whole.
                var floors = FloorRegistry.For(World.Current);
                foreach (var b in root.GetComponentsInChildren<ExplosiveBarrel>())
                {
                    foreach (var offset in new[] { new Vector3(1.2f, 0f, -2.4f), new Vector3(1.2f, 0f, 2.4f), new Vector3(2.6f, 0f, 0.6f) })
                    {
                        var stand = b.Transform.Position + offset;
                        if (floors.GroundAt(stand.X, stand.Z) is null || floors.GroundAt(stand.X + 0.6f, stand.Z) is null) continue;
                        _barrel = b;
                        motor.PlaceAt(stand);
                        break;
                    }
                    if (_barrel != null) break;
                }
                break;
            case "sweeper":
                motor.PlaceAt(new Vector3(-2f, 0f, 6.8f));
                break;
            case "sliders":
                motor.PlaceAt(new Vector3(0f, 0f, 2f));
                break;
            case "crowd":
                // On the ring's open lane, every runner woken at once: they come from both sides.
                motor.PlaceAt(new Vector3(-3f, 0f, 6.5f));
                foreach (var e in ArenaBattle.Current?.Enemies ?? [])
                    e.GetComponent<RunnerWake>()?.Wake();
                break;
            case "win":
                foreach (var e in ArenaBattle.Current?.Enemies ?? [])
                    e.Damagable.ForceKill();
                break;
        }
    }

    void Play()
    {
        var player = PlayerComponent.Instance;
        var input = player?.GetComponent<Core.Input.Providers.MoveInputProvider>();
        if (player == null || input == null) return;
        if (_booster != null)
        {
            // Up to the pad at a slow walk, so the path shows a while before the throw; then hands off.
            _thrown |= player.GetComponent<PlayerMotor>() is { Launched: true };
            var to = _booster.Transform.Position - player.Transform.Position;
            bool walking = !_thrown && _clock > 0.8f && to.X * to.X + to.Z * to.Z > 0.04f;
            input.Inject(walking ? Vector2.Normalize(new Vector2(to.X, to.Z)) * 0.6f : Vector2.Zero);
            return;
        }
        input.Inject(Vector2.Zero);
        if (_barrel != null && _clock > 1f && _barrel.GetComponent<Damageable>() is { IsAlive: true } d)
            d.DealDamage(d.HP, Damageable.Team.Player, null);
    }
}
