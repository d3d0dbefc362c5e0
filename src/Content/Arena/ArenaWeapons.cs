/*
 * Builds the Arena's weapons, shots, hit effects and training dummies in code. Register installs
 * one factory per weapon name; the first request for a name runs Build, which assembles a weapon
 * template around a projectile template, and later requests share that template while its object
 * lives. The behaviours further down animate the pieces: they read their settings in OnCreated or
 * on each tick, so builders set those on the template beforehand. Trail and GrowFade also reset
 * themselves when a pooled copy is taken again. Dummy stands apart from the templates and returns
 * a live, active target whose hits DummyLook displays.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Main.SoundSystem;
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

namespace FarmFactory.Content.Arena;

/// <summary>
/// The weapon templates the spells asset names ("Weapons/…"), their projectiles and hit effects, and the training
/// dummy. Each weapon has a look of its own made of primitives, lines and particles, and a sound on its effects.
/// </summary>
public static class ArenaWeapons
{
    public const string Prefix = "Weapons/";
    /// <summary>
    /// Each name needs a matching arm in Build, otherwise the first request for it throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static readonly string[] Names = ["WaterJet", "Meteor", "ChainBolt", "SteamCloud", "WaterCascade", "ImpulseRing", "Laser", "AirStrike"];

    public static readonly Color Water = new(0.25f, 0.6f, 1f);
    public static readonly Color Fire = new(1f, 0.45f, 0.12f);
    public static readonly Color Bolt = new(0.55f, 0.95f, 1f);
    public static readonly Color Steam = new(0.92f, 0.95f, 1f, 0.55f);

    /// <summary>Registers every weapon template under its resource name.</summary>
    public static void Register()
    {
        // Shared by all the factories below, which keep it alive after Register returns. Calling
        // Register again starts with an empty cache.
        var built = new Dictionary<string, WeaponBase>();
        foreach (var name in Names)
        {
            string key = name;
            // Nothing is built until a resource is requested. The first request for
            // "Weapons/Laser" misses the cache, runs Build("Laser") and stores the result; later
            // ones return the same template, and a destroyed template is rebuilt.
            Resources.RegisterFactory(Prefix + key, () => built.TryGetValue(key, out var w) && w.Object.IsAlive ? w : built[key] = Build(key));
        }
    }

    static WeaponBase Build(string name) => name switch
    {
        "WaterJet" => Emitter<WaterWeapon>(name, WaterJet()),
        "Meteor" => Emitter<MeteorWeapon>(name, MeteorBall()),
        "ChainBolt" => Emitter<LightingWeapon>(name, ChainBolt()),
        "SteamCloud" => Emitter<SteamProjectileWeapon>(name, SteamCloud()),
        "WaterCascade" => Cascade(),
        "ImpulseRing" => Emitter<CirculImpulsWeapon>(name, ImpulseRing()),
        "Laser" => LaserBeam(),
        "AirStrike" => AirStrike(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such weapon template"),
    };

    /// <summary>
    /// For weapons that need nothing but a shot: the weapon object carries no shape of its own, and
    /// the whole look comes from the projectile template.
    /// </summary>
    static T Emitter<T>(string name, SimpleProjectile projectile) where T : SimpleProjectileWeapon, new()
    {
        var w = SceneObject.CreateTemplate(name).AddComponent<T>();
        w._projectile = projectile;
        return w;
    }

    // ---------- building blocks ----------

    static SceneObject Template(string name) => SceneObject.CreateTemplate(name);

    static SceneObject Child(SceneObject parent, string name, Vector3 local = default) =>
        SceneObject.CreateChild(parent.Transform, name, local);

    /// <summary>
    /// A null scale leaves the renderer's own default. Further shapes of the same model go on child
    /// objects, each with its own renderer.
    /// </summary>
    static MeshRenderer Mesh(SceneObject o, PrimitiveShape shape, Color color, bool unlit = true, Vector3? scale = null)
    {
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Color = color;
        m.Unlit = unlit;
        if (scale is { } s) m.MeshScale = s;
        return m;
    }

    /// <summary>
    /// Turns a finished model into a shot. The collider is a trigger and the body kinematic, so the
    /// shot reports overlaps but is not moved by forces, gravity or collisions. A null hit leaves
    /// the shot without a hit prefab, as the steam cloud does.
    /// </summary>
    static T Projectile<T>(SceneObject o, float radius, SceneObject? hit) where T : SimpleProjectile, new()
    {
        o.Layer = ProjectileLayer();
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var p = o.AddComponent<T>();
        p._hitPrefab = hit;
        return p;
    }

    /// <summary>
    /// Particles shrink to a fifth of their size while the colour runs from start to end.
    /// Continuous emitters pass a rate; one-off bursts pass a count with loop off, which also cuts
    /// the duration to 0.05.
    /// </summary>
    static ParticleEmitter Particles(SceneObject o, Color start, Color end, float size, float life, float rate, int burst = 0, bool loop = true)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.StartColor = start;
        e.EndColor = end;
        e.StartSize = size;
        e.EndSize = size * 0.2f;
        e.Lifetime = life;
        e.RatePerSecond = rate;
        e.BurstCount = burst;
        e.Loop = loop;
        e.Duration = loop ? 1f : 0.05f;
        // Room for the burst plus the particles alive at a steady rate, with four spare and at
        // least 16. The meteor's flames need 50 * 0.45 = 22.5, cut to 22, giving 26; a burst of 10
        // gives 14 and is raised to 16.
        e.MaxParticles = Math.Max(16, burst + (int)(rate * life) + 4);
        return e;
    }

    /// <summary>A short-lived effect: a burst, an optional growing shape, a sound.</summary>
    static SceneObject Effect(string name, Color color, float life, string? sound, int burst = 14, float size = 0.18f, float speed = 3f)
    {
        var o = Template(name);
        // Particles live for 80% of the effect's life, so they have faded before the object's time
        // is up: 0.4 s of the splash's 0.5 s. The end colour keeps the hue and drops alpha to
        // zero, which avoids a tint while fading.
        var e = Particles(o, color, new Color(color.r, color.g, color.b, 0f), size, life * 0.8f, 0f, burst, loop: false);
        e.Shape = EmissionShape.Sphere;
        e.StartSpeedMin = speed * 0.5f;
        e.StartSpeedMax = speed;
        o.AddComponent<DestroyObjectOverTime>()._time = life;
        // A null sound makes a silent effect, used for the impulse hit, whose ring already plays a
        // sound when it appears.
        if (sound != null) o.AddComponent<SoundOnShow>().Sound = sound;
        return o;
    }

    // ---------- the weapons ----------

    static SimpleProjectile WaterJet()
    {
        var o = Template("WaterJetShot");
        Mesh(o, PrimitiveShape.Sphere, Water, scale: new Vector3(0.55f, 0.5f, 1.1f));
        Mesh(Child(o, "Foam"), PrimitiveShape.Sphere, new Color(0.85f, 0.95f, 1f), scale: new Vector3(0.3f, 0.3f, 0.5f)).MeshOffset = new Vector3(0f, 0.08f, 0.2f);
        var drops = Particles(Child(o, "Drops"), Water, new Color(0.6f, 0.85f, 1f, 0f), 0.12f, 0.35f, 40f);
        drops.GravityMultiplier = 0.6f;
        drops.StartSpeedMin = 0.2f;
        drops.StartSpeedMax = 0.8f;
        // Setup just stores the values on the template; the line itself is prepared in
        // Trail.OnCreated.
        o.AddComponent<Trail>().Setup(new Color(0.4f, 0.75f, 1f, 0.8f), 0.3f, 8);
        return Projectile<WaterProjectile>(o, 0.3f, Effect("Splash", Water, 0.5f, ArenaSounds.Splash, 18, 0.16f, 3.5f));
    }

    static SimpleProjectile MeteorBall()
    {
        var o = Template("MeteorShot");
        Mesh(o, PrimitiveShape.Sphere, Fire, scale: new Vector3(0.7f));
        Mesh(Child(o, "Core"), PrimitiveShape.Sphere, new Color(1f, 0.85f, 0.3f), scale: new Vector3(0.45f));
        var flames = Particles(Child(o, "Flames"), new Color(1f, 0.6f, 0.1f), new Color(0.4f, 0.1f, 0.05f, 0f), 0.3f, 0.45f, 50f);
        flames.StartSpeedMin = 0.1f;
        flames.StartSpeedMax = 0.6f;
        var shadow = Child(o, "Shadow");
        Mesh(shadow, PrimitiveShape.Cylinder, new Color(0.05f, 0.05f, 0.08f, 0.45f), unlit: true, scale: new Vector3(1f, 0.02f, 1f));
        // The shadow is a child of the flying meteor, so GroundShadow has to undo the parent's
        // height, scale and rotation on each late tick.
        shadow.AddComponent<GroundShadow>();
        var impact = Effect("MeteorImpact", Fire, 0.7f, ArenaSounds.Boom, 28, 0.3f, 5f);
        var ring = Child(impact, "Ring");
        Mesh(ring, PrimitiveShape.Cylinder, new Color(1f, 0.5f, 0.15f, 0.6f), scale: new Vector3(2f, 0.03f, 2f));
        // The ring finishes growing at 0.5 s, inside the impact's life of 0.7 s, so it is fully
        // faded before the effect ends.
        ring.AddComponent<GrowFade>().Life = 0.5f;
        return Projectile<MeteorProjectile>(o, 0.35f, impact);
    }

    static SimpleProjectile ChainBolt()
    {
        var o = Template("ChainBoltShot");
        Mesh(o, PrimitiveShape.Sphere, new Color(1f, 1f, 0.85f), scale: new Vector3(0.45f));
        Mesh(Child(o, "Glow"), PrimitiveShape.Sphere, new Color(0.45f, 0.9f, 1f, 0.45f), scale: new Vector3(0.9f));
        // 24 points give a longer tail than the water jet's 8, and the jitter moves each point but
        // the newest by up to 0.18 on X and Y.
        o.AddComponent<Trail>().Setup(new Color(0.45f, 0.95f, 1f), 0.22f, 24, jitter: 0.18f);
        return Projectile<LightingProjectile>(o, 0.3f, Effect("Zap", Bolt, 0.35f, ArenaSounds.Zap, 16, 0.12f, 4f));
    }

    static SimpleProjectile SteamCloud()
    {
        var o = Template("SteamCloudShot");
        Mesh(o, PrimitiveShape.Sphere, Steam, unlit: false, scale: new Vector3(3.6f, 1.6f, 3.6f));
        var puffs = Particles(Child(o, "Puffs"), new Color(1f, 1f, 1f, 0.7f), new Color(0.85f, 0.9f, 1f, 0f), 0.6f, 1.1f, 26f);
        puffs.Shape = EmissionShape.Sphere;
        puffs.ShapeRadius = 1.5f;
        puffs.StartSpeedMin = 0.2f;
        puffs.StartSpeedMax = 0.7f;
        o.AddComponent<SoundOnShow>().Sound = ArenaSounds.Hiss;
        o.AddComponent<DestroyObjectOverTime>()._time = 2.5f;
        // The trigger radius of 1.8 is half the cloud's width of 3.6; change both together so that
        // the cloud hits where it is seen. There is no hit effect.
        return Projectile<SteamProjectile>(o, 1.8f, null);
    }

    static WeaponBase Cascade()
    {
        var w = SceneObject.CreateTemplate("WaterCascade").AddComponent<WaterCascadeWeapon>();
        // One jet template serves all six sub-weapons. It is built separately from the one used by
        // the WaterJet weapon, so changing this instance does not affect that weapon.
        var jet = WaterJet();
        var subs = new List<SimpleProjectileWeapon>();
        for (int i = 0; i < 6; i++)
        {
            var sub = Child(w.Object, $"Jet {i}").AddComponent<WaterWeapon>();
            sub._projectile = jet;
            subs.Add(sub);
        }
        w.weapons = [.. subs];
        return w;
    }

    static SimpleProjectile ImpulseRing()
    {
        var o = Template("ImpulseRingShot");
        Mesh(o, PrimitiveShape.Cylinder, new Color(1f, 0.4f, 0.2f, 0.25f), scale: new Vector3(1f, 0.05f, 1f));
        // The line's radius of 0.5 equals the trigger's radius below and half the disc's width.
        // The line is in local space, so scaling the object keeps outline and trigger together.
        o.AddComponent<RingLine>().Setup(new Color(1f, 0.65f, 0.2f), 0.5f, 0.1f);
        o.AddComponent<DestroyObjectOverTime>()._time = 0.9f;
        o.AddComponent<SoundOnShow>().Sound = ArenaSounds.Whomp;
        return Projectile<CirculImpulsProjectile>(o, 0.5f, Effect("ImpulseHit", Fire, 0.35f, null, 10, 0.14f, 3f));
    }

    static WeaponBase LaserBeam()
    {
        var w = SceneObject.CreateTemplate("Laser").AddComponent<LaserWeapon>();
        w._isMirrorLaser = true;
        w._endPointOffset = 0f;
        var beam = Child(w.Object, "Beam", new Vector3(0f, 0.3f, 0f));
        var lines = new List<LineRenderer>();
        // Two lines on the same path: a wide translucent red one and a narrow, nearly white core.
        foreach (var (width, color) in new[] { (0.5f, new Color(1f, 0.1f, 0.2f, 0.7f)), (0.16f, new Color(1f, 0.95f, 0.95f)) })
        {
            var line = Child(beam, "Line").AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.Width = width;
            line.StartColor = color;
            line.EndColor = color;
            line.PositionCount = 2;
            // Point 0 lies at z = -8, the same place as EndPoint below, and point 1 at the beam's
            // origin. Keep this order in both lines and move EndPoint along with point 0, or the
            // sparks leave the beam's tip.
            line.SetPosition(0, new Vector3(0, 0, -8f));
            line.SetPosition(1, Vector3.Zero);
            lines.Add(line);
        }
        var end = Child(beam, "EndPoint", new Vector3(0, 0, -8f));
        Mesh(end, PrimitiveShape.Sphere, new Color(1f, 0.6f, 0.7f), scale: new Vector3(0.45f));
        var sparks = Particles(end, new Color(1f, 0.5f, 0.6f), new Color(1f, 0.9f, 0.9f, 0f), 0.1f, 0.3f, 30f);
        sparks.Shape = EmissionShape.Sphere;
        sparks.StartSpeedMax = 2.5f;
        beam.AddComponent<SoundOnShow>().Sound = ArenaSounds.Beam;
        // The weapon gets the beam's root, its lines and its end point as separate references, so
        // all three must belong to this same beam.
        w._laserObj = beam;
        w._lineRenderers = [.. lines];
        w._endPoint = end.Transform;
        return w;
    }

    /// <summary>
    /// The bolt is assembled by hand because the Projectile helper adds a sphere collider, while a
    /// strike needs a tall box.
    /// </summary>
    static WeaponBase AirStrike()
    {
        var w = SceneObject.CreateTemplate("AirStrike").AddComponent<LightingAirStrikeWeapon>();
        var bolt = Template("AirStrikeBolt");
        var box = bolt.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.4f, 8f, 1.4f);
        box.IsTrigger = true;
        bolt.AddComponent<Rigidbody>().IsKinematic = true;
        // Must be added before ZigZag is created: ZigZag looks for an existing LineRenderer and
        // draws nothing without one. The line's points are left for ZigZag to fill in.
        var line = bolt.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Width = 0.26f;
        line.StartColor = new Color(1f, 1f, 0.9f);
        line.EndColor = new Color(0.45f, 0.9f, 1f);
        bolt.AddComponent<ZigZag>().Height = 9f;
        Mesh(Child(bolt, "Scorch", new Vector3(0, 0.02f, 0)), PrimitiveShape.Cylinder, new Color(0.85f, 0.95f, 1f, 0.7f), scale: new Vector3(1.6f, 0.02f, 1.6f));
        var flash = Particles(Child(bolt, "Flash"), Bolt, new Color(0.6f, 0.8f, 1f, 0f), 0.16f, 0.3f, 0f, 20, loop: false);
        flash.Shape = EmissionShape.Sphere;
        flash.StartSpeedMax = 4f;
        bolt.AddComponent<SoundOnShow>().Sound = ArenaSounds.Thunder;
        w._projectile = bolt.AddComponent<LightingAirStrikeProjectile>();
        return w;
    }

    public const string DummyLayerName = "Dummies";
    public const string ProjectileLayerName = "Projectiles";

    /// <summary>
    /// The shots' layer; shots pass through each other, so a crowd of casters firing together does not pay for
    /// every pair of overlapping shots.
    /// </summary>
    public static int ProjectileLayer()
    {
        // A negative index means the layer is not defined yet. Lookup comes first, so this can run
        // for each shot template without defining the layer twice.
        int layer = Layers.NameToLayer(ProjectileLayerName);
        if (layer < 0) layer = Layers.Define(ProjectileLayerName);
        Physics.IgnoreLayerCollision(layer, layer);
        return layer;
    }

    /// <summary>The dummies' layer; dummies pass through each other, so knock-backs never pile them into contacts.</summary>
    public static int DummyLayer()
    {
        // Same pattern as ProjectileLayer: define the layer on first use, then switch off its
        // collisions with itself.
        int layer = Layers.NameToLayer(DummyLayerName);
        if (layer < 0) layer = Layers.Define(DummyLayerName);
        Physics.IgnoreLayerCollision(layer, layer);
        return layer;
    }

    /// <summary>A training dummy: a post with a target board, of the enemy team, knocked back by pushes.</summary>
    public static Damageable Dummy(Vector3 at, int hp, Transform? parent = null)
    {
        var o = new SceneObject("Dummy") { Layer = DummyLayer() };
        // Kept inactive while it is assembled, so that on activation the components find the
        // collider, team, hit points and Body child in place.
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, false);
        // A world position, set after parenting, so the dummy stands at the given point wherever
        // its parent is.
        o.Transform.Position = at;
        var col = o.AddComponent<CapsuleCollider>();
        col.Radius = 0.45f;
        col.Height = 1.8f;
        col.Center = new Vector3(0, 0.9f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // With Y and rotation frozen and gravity off, a push slides the dummy across the ground
        // plane and cannot lift or topple it. DummyLook does the tipping through the transform.
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        o.AddComponent<RepulsionDamagableEffect>();
        Mesh(o, PrimitiveShape.Cylinder, new Color(0.55f, 0.38f, 0.22f), unlit: false, scale: new Vector3(0.18f, 1.2f, 0.18f)).MeshOffset = new Vector3(0, 0.6f, 0);
        // DummyLook finds this child by the name "Body" to flash it; renaming it here alone would
        // silently lose the flash.
        var body = Child(o, "Body", new Vector3(0, 1.1f, 0));
        Mesh(body, PrimitiveShape.Capsule, new Color(0.86f, 0.74f, 0.5f), unlit: false, scale: new Vector3(0.8f, 0.4f, 0.8f));
        var board = Child(o, "Board", new Vector3(0, 1.15f, -0.42f));
        Mesh(board, PrimitiveShape.Cylinder, new Color(0.9f, 0.2f, 0.2f), unlit: false, scale: new Vector3(0.55f, 0.04f, 0.55f)).MeshOffset = Vector3.Zero;
        // Turns the flat cylinder a quarter turn about X, so its round face looks along Z like a
        // target and not upwards.
        board.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var d = o.AddComponent<Damageable>();
        d._team = Damageable.Team.Enemy;
        d._maxHp = hp;
        // Comes after Damageable, which DummyLook looks up in OnCreated to subscribe to its hits.
        o.AddComponent<DummyLook>();
        o.SetActive(true);
        return d;
    }
}

/// <summary>Keys of the combat sounds.</summary>
public static class ArenaSounds
{
    public const string Zap = "Zap";
    public const string Boom = "Boom";
    public const string Splash = "Splash";
    public const string Hiss = "Hiss";
    public const string Whomp = "Whomp";
    public const string Beam = "Beam";
    public const string Thunder = "Thunder";
}

/// <summary>Plays a sound each time its object appears (pooled copies included).</summary>
public sealed class SoundOnShow : Behaviour
{
    public string Sound = "";

    protected override void OnEnabled() => SoundPlayer.PlaySoundFx(Sound);
}

/// <summary>A fading line behind a moving object; with jitter it crackles like a bolt. World space, no allocation per frame.</summary>
public sealed class Trail : Behaviour, IPoolable
{
    public Color Color = Color.White;
    public float Width = 0.1f;
    public int Points = 8;
    public float Jitter;
    [NotCloned] LineRenderer? _line;
    /// <summary>
    /// Circular buffer of world positions: _head is the next slot to write and _count the number of
    /// valid entries, up to the buffer's length.
    /// </summary>
    [NotCloned] Vector3[] _ring = [];
    [NotCloned] int _count, _head, _frame;

    public void Setup(Color color, float width, int points, float jitter = 0f)
    {
        Color = color;
        Width = width;
        Points = points;
        Jitter = jitter;
    }

    protected override void OnCreated()
    {
        _line = Object.GetOrAddComponent<LineRenderer>();
        _line.UseWorldSpace = true;
        _line.Width = Width;
        // Positions are written from oldest to newest, so the transparent start colour falls on
        // the tail and the full colour on the object.
        _line.StartColor = new Color(Color.r, Color.g, Color.b, 0f);
        _line.EndColor = Color;
        // At least two slots, since a line needs two points and the index arithmetic divides by
        // the length. Changing Points later has no effect on this buffer.
        _ring = new Vector3[Math.Max(2, Points)];
        _line.PositionCount = 0;
    }

    void IPoolable.OnTakenFromPool()
    {
        // Forgets the positions of the previous use; otherwise the line would stretch from the old
        // place to the new one. The buffer need not be cleared, because entries beyond _count are
        // not read.
        _count = 0;
        _head = 0;
        if (_line != null) _line.PositionCount = 0;
    }

    void IPoolable.OnReturnedToPool() { }

    /// <summary>
    /// Runs in the late tick, so the position recorded is the one after the frame's ordinary ticks
    /// have moved the object.
    /// </summary>
    protected override void OnLateTick()
    {
        if (_line == null) return;
        _ring[_head] = Transform.Position;
        _head = (_head + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
        _frame++;
        // A single point makes no line, so drawing starts with the second recorded position.
        if (_count < 2) return;
        if (_line.PositionCount != _count) _line.PositionCount = _count;
        for (int i = 0; i < _count; i++)
        {
            // Walks from the oldest to the newest entry. With 8 full slots and _head at 3, i = 0
            // reads slot 3 and i = 7 reads slot 2. Adding the length keeps the remainder from
            // going negative.
            var p = _ring[(_head - _count + i + _ring.Length) % _ring.Length];
            // The newest point is left alone, so the line stays attached to the object.
            if (Jitter > 0f && i < _count - 1)
            {
                // A fixed wobble per point and frame: it crackles without drawing on the game's random numbers.
                float k = MathF.Sin((i + 1) * 12.9898f + _frame * 78.233f) * 43758.547f;
                // Keeps the fraction, from 0 up to 1, which the last step maps to between -Jitter
                // and +Jitter.
                k -= MathF.Floor(k);
                float k2 = MathF.Sin((i + 1) * 4.1414f + _frame * 19.19f) * 24634.634f;
                k2 -= MathF.Floor(k2);
                p += new Vector3((k - 0.5f) * 2f * Jitter, (k2 - 0.5f) * 2f * Jitter, 0f);
            }
            _line.SetPosition(i, p);
        }
    }
}

/// <summary>Keeps a flat shadow on the ground under a flying object, smaller the higher it flies.</summary>
public sealed class GroundShadow : Behaviour
{
    public float Ground = 0.03f;

    protected override void OnLateTick()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var p = parent.Position;
        Transform.Position = new Vector3(p.X, Ground, p.Z);
        float h = MathF.Max(0f, p.Y - Ground);
        // Width by height above the ground: 1.4 on the ground, 1.0 at 5 units up, and never below
        // 0.5, reached at 11.25.
        float s = Math.Clamp(1.4f - h * 0.08f, 0.5f, 1.4f);
        var lossy = parent.LossyScale;
        // Divides by the parent's world scale so the shadow's width does not depend on the
        // parent's size. The lower bound prevents a division by zero when the parent is scaled to
        // nothing.
        Transform.LocalScale = new Vector3(s / MathF.Max(lossy.X, 1e-3f), 1f, s / MathF.Max(lossy.Z, 1e-3f));
        // Resets the world rotation, so a tumbling parent does not tilt the shadow.
        Transform.Rotation = Quaternion.Identity;
    }
}

/// <summary>Grows from nothing and fades out over its life (impact rings).</summary>
public sealed class GrowFade : Behaviour, IPoolable
{
    public float Life = 0.5f;
    [NotCloned] float _age;
    [NotCloned] MeshRenderer? _mesh;
    [NotCloned] Color _color;
    [NotCloned] Vector3 _scale;

    /// <summary>
    /// Remembers the full size and colour once. OnTick computes from these and not from the current
    /// values, so the changes do not compound.
    /// </summary>
    protected override void OnCreated()
    {
        _mesh = GetComponent<MeshRenderer>();
        _color = _mesh?.Color ?? Color.White;
        _scale = Transform.LocalScale;
    }

    /// <summary>
    /// Resetting the age is enough, because the next tick derives scale and alpha from it again.
    /// </summary>
    void IPoolable.OnTakenFromPool() => _age = 0f;
    void IPoolable.OnReturnedToPool() { }

    protected override void OnTick()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Life, 0f, 1f);
        // Starts at 20% of full size and grows fast, then slower: 60% after a quarter of the life
        // and 100% at its end. From then on the ring stays at full size, fully transparent.
        Transform.LocalScale = _scale * (0.2f + 0.8f * MathF.Sqrt(t));
        if (_mesh != null) _mesh.Color = new Color(_color.r, _color.g, _color.b, _color.a * (1f - t));
    }
}

/// <summary>A circle of line on the object's ground plane: reads as a ring whatever the camera angle.</summary>
public sealed class RingLine : Behaviour
{
    public Color Color = Color.White;
    public float Radius = 0.5f;
    public float Width = 0.1f;

    public void Setup(Color color, float radius, float width)
    {
        Color = color;
        Radius = radius;
        Width = width;
    }

    protected override void OnCreated()
    {
        var line = Object.GetOrAddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Width = Width;
        line.StartColor = Color;
        line.EndColor = Color;
        // 33 points make 32 segments: the last point, at a full turn, falls on the first and
        // closes the circle.
        const int n = 33;
        line.PositionCount = n;
        for (int i = 0; i < n; i++)
        {
            float a = i / (float)(n - 1) * MathF.PI * 2f;
            // Local coordinates, raised by 0.05 so the ring does not lie exactly in the object's
            // ground plane. Scaling the object scales the circle.
            line.SetPosition(i, new Vector3(MathF.Sin(a) * Radius, 0.05f, MathF.Cos(a) * Radius));
        }
    }
}

/// <summary>A crooked bolt from the sky down to its object, redrawn a few times a second.</summary>
public sealed class ZigZag : Behaviour
{
    public float Height = 8f;
    const int Points = 9;
    [NotCloned] LineRenderer? _line;
    [NotCloned] int _frame;

    protected override void OnCreated()
    {
        _line = GetComponent<LineRenderer>();
        if (_line != null) _line.PositionCount = Points;
    }

    protected override void OnTick()
    {
        // Redraws on the first tick and every fourth one after it, so the pace follows the frame
        // rate. The counter moves on even when nothing is drawn, and the noise below uses it,
        // which changes the shape at each redraw.
        if (_line == null || (_frame++ & 3) != 0) return;
        for (int i = 0; i < Points; i++)
        {
            // Even steps from the top down: with Height 9, point 0 is at 9, point 4 at 4.5 and
            // point 8 at 0.
            float y = Height * (1f - i / (float)(Points - 1));
            float k = MathF.Sin(i * 12.9898f + _frame * 7.233f) * 43758.547f;
            k -= MathF.Floor(k);
            float k2 = MathF.Sin(i * 3.31f + _frame * 1.7f) * 9631.17f;
            k2 -= MathF.Floor(k2);
            // Both ends stay on the vertical axis, so the bolt lands exactly on its object; the
            // points between stray by up to 0.45 on X and Z.
            float spread = i == 0 || i == Points - 1 ? 0f : 0.45f;
            _line.SetPosition(i, new Vector3((k - 0.5f) * spread * 2f, y, (k2 - 0.5f) * spread * 2f));
        }
    }
}

/// <summary>A dummy shows its hits: a red flash, then it tips over and sinks when it dies.</summary>
public sealed class DummyLook : Behaviour
{
    /// <summary>A fallen dummy leaves the field; a range dummy that stands up again stays.</summary>
    public bool HideWhenDead = true;
    [NotCloned] Damageable? _d;
    /// <summary>
    /// Seconds of red flash left, and seconds since death.
    /// </summary>
    [NotCloned] float _flash, _dead;
    [NotCloned] MeshRenderer? _body;
    [NotCloned] Color _bodyColor;
    [NotCloned] Action<int>? _onHit;

    protected override void OnCreated()
    {
        _d = GetComponent<Damageable>();
        _body = Transform.Find("Body")?.Object.GetComponent<MeshRenderer>();
        // The normal colour has to be kept, because OnTick repaints the body on each tick.
        _bodyColor = _body?.Color ?? Color.White;
        // Ignores the amount of damage and just sets the timer; OnTick does the painting. A hit
        // during a flash restarts it at 0.15 s. The delegate is kept in a field so OnDestroyed can
        // remove it.
        _onHit = _ => _flash = 0.15f;
        if (_d != null) _d.TakeDamage += _onHit;
    }

    protected override void OnDestroyed()
    {
        if (_d != null && _onHit != null) _d.TakeDamage -= _onHit;
    }

    protected override void OnTick()
    {
        if (_d == null) return;
        float dt = Time.DeltaTime;
        if (_body != null)
        {
            _flash = MathF.Max(0f, _flash - dt);
            _body.Color = _flash > 0f ? new Color(1f, 0.35f, 0.3f) : _bodyColor;
        }
        // Clearing the timer while alive lets a revived dummy play its fall from the beginning the
        // next time it dies.
        if (_d.IsAlive)
        {
            _dead = 0f;
            return;
        }
        _dead += dt;
        // Tips at 300 degrees per second: 30 degrees after 0.1 s, stopping at 85 after about 0.28
        // s.
        Transform.LocalEulerAngles = new Vector3(MathF.Min(85f, _dead * 300f), 0f, 0f);
        // Deactivates the object without destroying it, well after the fall has ended.
        if (_dead > 0.9f && HideWhenDead) Object.SetActive(false);
    }
}
