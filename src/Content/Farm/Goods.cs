/*
 * Builds the farm's goods and its blast effect as templates in code. ItemsFor prices each stage
 * through Price, has FarmBuilder make the item, then lets Dress reshape it for the breed.
 * BuildBlast puts four particle bursts, a ring and a flash under one root and hands the last two
 * to BlastWave, which animates them from a single age. BlastWave and BlastSound both act in
 * OnStart and again when taken from the pool, so a reused blast replays in full.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.SoundSystem;

namespace FarmFactory.Content.Farm;

/// <summary>What each animal makes at each stage, and the pop of a blast.</summary>
public static class Goods
{
    /// <summary>Coins per item, by breed and stage (young animals make nothing).</summary>
    public static int Price(Breed breed, int stage) => (breed, stage) switch
    {
        (_, 0) => 0,
        (Breed.Chicken, 1) => 3,
        (Breed.Chicken, 2) => 5,
        (Breed.Chicken, _) => 8,
        (Breed.Sheep, 1) => 8,
        (Breed.Sheep, 2) => 12,
        (Breed.Sheep, _) => 18,
        (Breed.Cow, 1) => 20,
        (Breed.Cow, 2) => 30,
        _ => 45,
    };

    /// <summary>Item data per stage of a breed; index 0 (young) is empty.</summary>
    public static AnimalItemData?[] ItemsFor(Breed breed)
    {
        var items = new AnimalItemData?[4];
        for (int stage = 1; stage <= 3; stage++)
        {
            // Only the third egg has a name of its own; the others append the stage, as in Egg1 or
            // WoolBall3. A breed that is neither chicken nor sheep falls through to milk.
            var (name, color) = breed switch
            {
                Breed.Chicken => (stage == 3 ? "GoldenEgg" : "Egg" + stage, stage == 3 ? Palette.EggGold : Palette.Egg),
                Breed.Sheep => ("WoolBall" + stage, stage == 2 ? Palette.WoolPink : stage == 3 ? Palette.GoldWool : Palette.WoolBall),
                _ => ("Milk" + stage, Palette.Milk),
            };
            var data = FarmBuilder.BuildItem(name, Price(breed, stage), color);
            Dress(data.itemObj!, breed, stage, color);
            items[stage] = data;
        }
        return items;
    }

    /// <summary>
    /// Needs the MeshRenderer and MoveByPath that BuildItem is expected to have put on the item;
    /// without either, the null-forgiving access throws.
    /// </summary>
    static void Dress(SceneObject item, Breed breed, int stage, Color color)
    {
        var mesh = item.GetComponent<MeshRenderer>()!;
        // Stages 1, 2 and 3 give 1, 1.12 and 1.24, so dearer goods are also bigger.
        float grow = 1f + 0.12f * (stage - 1);
        switch (breed)
        {
            case Breed.Chicken:
                mesh.Shape = PrimitiveShape.Sphere;
                mesh.MeshScale = new Vector3(0.34f, 0.44f, 0.34f) * grow;
                mesh.MeshOffset = new Vector3(0f, 0.2f, 0f);
                break;
            case Breed.Sheep:
                mesh.Shape = PrimitiveShape.Sphere;
                mesh.MeshScale = new Vector3(0.44f) * grow;
                mesh.MeshOffset = new Vector3(0f, 0.22f, 0f);
                // The tilted band is wider than the ball, 0.46 against 0.44, so its rim shows
                // outside the surface.
                Parts.Mesh(item.Transform, "Yarn", PrimitiveShape.Cylinder, Parts.Shade(color, 0.85f), new(0f, 0.22f, 0f), new Vector3(0.46f, 0.06f, 0.46f) * grow, new(0f, 0f, 35f));
                break;
            default:
                mesh.Shape = PrimitiveShape.Cylinder;
                mesh.MeshScale = new Vector3(0.3f, 0.46f, 0.3f) * grow;
                mesh.MeshOffset = new Vector3(0f, 0.23f, 0f);
                // The milk has one colour at all stages, so the cap and label colour is what tells
                // the bottles apart besides size.
                var cap = stage == 3 ? Palette.Coin : stage == 2 ? Palette.Flower : Palette.MilkCap;
                Parts.Mesh(item.Transform, "Neck", PrimitiveShape.Cylinder, color, new Vector3(0f, 0.52f, 0f) * grow, new Vector3(0.16f, 0.14f, 0.16f) * grow);
                Parts.Mesh(item.Transform, "Cap", PrimitiveShape.Cylinder, cap, new Vector3(0f, 0.61f, 0f) * grow, new Vector3(0.18f, 0.06f, 0.18f) * grow);
                // A hair wider than the body, 0.31 against 0.3, or the label would be hidden
                // inside it.
                Parts.Mesh(item.Transform, "Label", PrimitiveShape.Cylinder, cap, new Vector3(0f, 0.22f, 0f) * grow, new Vector3(0.31f, 0.12f, 0.31f) * grow);
                break;
        }
        // Quick enough that the first goods reach the end of the belt a few seconds after the first blast.
        item.GetComponent<MoveByPath>()!.moveSpeed = 4.5f;
    }

    /// <summary>A burst of feathers and confetti with a pop; it removes itself once played.</summary>
    public static SceneObject BuildBlast()
    {
        var fx = SceneObject.CreateTemplate("Blast");
        // Equal to the longest particle life below, the confetti's 1.2 seconds; keep the two in
        // step when changing either.
        fx.AddComponent<ExplosiveFx>().lifeTime = 1.2f;
        fx.AddComponent<BlastSound>();
        Burst(fx.Transform, "Feathers", Palette.HenWhite, Palette.Wool.WithAlpha(0f), 24, 0.22f, 5f, 1f);
        Burst(fx.Transform, "Confetti", Palette.Coin, Palette.Flower.WithAlpha(0.2f), 22, 0.14f, 7f, 1.2f);
        Burst(fx.Transform, "Sparks", Palette.Orange, Palette.Comb.WithAlpha(0f), 10, 0.16f, 9f, 0.45f);
        Burst(fx.Transform, "Puff", Palette.Smoke, Palette.Smoke.WithAlpha(0f), 10, 0.8f, 1.6f, 0.5f);
        // A flat ring that races out over the ground and a flash at the heart of the pop.
        var ring = Parts.Node(fx.Transform, "Ring", new(0f, 0.15f, 0f));
        var ringMesh = ring.AddComponent<MeshRenderer>();
        ringMesh.Shape = PrimitiveShape.Cylinder;
        ringMesh.Unlit = true;
        ringMesh.Color = Palette.Panel.WithAlpha(0.7f);
        var flash = Parts.Node(fx.Transform, "Flash", new(0f, 0.7f, 0f));
        var flashMesh = flash.AddComponent<MeshRenderer>();
        flashMesh.Shape = PrimitiveShape.Sphere;
        flashMesh.Unlit = true;
        flashMesh.Color = Palette.Coin.WithAlpha(0.8f);
        // The wave takes over size and alpha from its first tick; its fades start at the same 0.7
        // and 0.8 set above.
        var wave = fx.AddComponent<BlastWave>();
        wave.ring = ringMesh;
        wave.flash = flashMesh;
        return fx;
    }

    /// <summary>
    /// Releases all its particles at once, with no steady rate and no loop. Speeds spread from half
    /// of the given speed up to all of it, and particles shrink to 40% of their size, so feathers
    /// go from 0.22 to 0.088.
    /// </summary>
    static void Burst(Transform parent, string name, Color from, Color to, int count, float size, float speed, float life)
    {
        var node = Parts.Node(parent, name, new(0f, 0.6f, 0f));
        var e = node.AddComponent<ParticleEmitter>();
        e.BurstCount = count;
        e.RatePerSecond = 0f;
        e.Loop = false;
        e.Duration = 0.1f;
        e.Lifetime = life;
        e.StartSpeedMin = speed * 0.5f;
        e.StartSpeedMax = speed;
        e.StartSize = size;
        e.EndSize = size * 0.4f;
        e.StartColor = from;
        e.EndColor = to;
        e.GravityMultiplier = 0.35f;
        e.SpreadAngle = 75f;
        e.Shape = EmissionShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.MaxParticles = count;
    }
}

/// <summary>The blast's ring and flash: both grow fast and fade in a fraction of a second.</summary>
public sealed class BlastWave : Behaviour, IPoolable
{
    public const float Seconds = 0.35f;
    public float ringRadius = 3.2f;
    public MeshRenderer? ring;
    public MeshRenderer? flash;
    /// <summary>
    /// Seconds since this blast began; size, alpha and visibility of both meshes are derived from
    /// it.
    /// </summary>
    [NotCloned] float _age;

    protected override void OnStart() => _age = 0f;

    protected override void OnTick()
    {
        _age += Time.DeltaTime;
        float t = MathF.Min(1f, _age / Seconds);
        // Eases out: halfway through time the ring has made 75% of its growth, a diameter of 0.6 +
        // 6.4 * 0.75 = 5.4 on the way to 7.
        float ease = 1f - (1f - t) * (1f - t);
        if (ring != null)
        {
            ring.Enabled = t < 1f;
            float d = 0.6f + ringRadius * 2f * ease;
            ring.MeshScale = new Vector3(d, 0.04f, d);
            ring.Color = ring.Color.WithAlpha(0.7f * (1f - t));
        }
        if (flash != null)
        {
            // The flash runs 2.5 times as fast as the ring, so it is gone at t = 0.4, about 0.14
            // seconds in.
            float f = MathF.Min(1f, t * 2.5f);
            flash.Enabled = f < 1f;
            flash.MeshScale = new Vector3(0.6f + 1.8f * f);
            flash.Color = flash.Color.WithAlpha(0.8f * (1f - f));
        }
    }

    /// <summary>
    /// Resetting the age is enough, since the next tick recomputes Enabled, scale and alpha and so
    /// shows the hidden meshes again.
    /// </summary>
    void IPoolable.OnTakenFromPool() => _age = 0f;

    void IPoolable.OnReturnedToPool() { }
}

/// <summary>The blast's pop.</summary>
public sealed class BlastSound : Behaviour, IPoolable
{
    /// <summary>
    /// Set by the first start. It keeps a blast that is taken from the pool before it has started
    /// from popping twice, once here and once in OnStart.
    /// </summary>
    [NotCloned] bool _played;

    protected override void OnStart()
    {
        _played = true;
        SoundPlayer.PlaySoundFx(FarmLoopSounds.Blast);
    }

    // A pooled blast is not started again.
    void IPoolable.OnTakenFromPool()
    {
        if (_played) SoundPlayer.PlaySoundFx(FarmLoopSounds.Blast);
    }

    void IPoolable.OnReturnedToPool() { }
}
