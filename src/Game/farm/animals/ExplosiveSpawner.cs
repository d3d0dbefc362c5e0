using System.Numerics;
using FarmFactory.Engine;

/// <summary>The blast of an animal's last tap: knocks neighbours away, or throws them out of a crowded yard.</summary>
public sealed class ExplosiveSpawner : Behaviour
{
    public const int LightImpactHaptic = 4;

    public Transform? spawnPosTrans;
    readonly float explosiveRadius = 2.4f;
    [NotCloned] bool isExplosiveSpawned;

    // Shared across blasts: one blast runs at a time on the main thread.
    static readonly List<ExplosiveBounceAffector> s_affected = new();
    static readonly RaycastHit[] s_hits = new RaycastHit[128];

    public float ExplosiveRadius => explosiveRadius;

    public void SpawnExplosion()
    {
        if (isExplosiveSpawned) return;
        isExplosiveSpawned = true;
        try { Explode(); }
        finally { isExplosiveSpawned = false; }
    }

    void Explode()
    {
        var centre = spawnPosTrans != null ? spawnPosTrans.Position : Transform.Position;
        var fx = PrefabsCreator.Instance?.explosiveFX;
        if (fx != null)
        {
            var effect = TemplatePool.For(World.Current).Get(fx, centre);
            ExplosiveFx.EnsureRemoval(effect);
        }
        VibrationManager.Vibrate(LightImpactHaptic);

        int hitCount = Physics.SphereCastNonAlloc(centre, explosiveRadius, Vector3.UnitY, s_hits, explosiveRadius);
        var own = GetComponent<AnimalBase>();
        var creator = own?.GetAnimalsCreator() ?? Game.Instance?.GetCurrentLevel()?.animalsCreator;
        int overflow = creator == null ? 0 : creator.AllAnimals.Count - creator.maxAnimalsCount;

        // An animal with several colliders is met several times; it takes the blast once.
        s_affected.Clear();
        for (int i = 0; i < hitCount; i++)
        {
            var other = s_hits[i].Collider;
            if (other == null || other.Object == Object) continue;
            var affector = other.GetComponent<ExplosiveBounceAffector>()
                ?? other.AttachedRigidbody?.GetComponent<ExplosiveBounceAffector>();
            if (affector == null || affector.Object == Object || s_affected.Contains(affector)) continue;
            s_affected.Add(affector);
        }
        foreach (var affector in s_affected)
        {
            if (overflow < 1) affector.ThrowWithPhysics(centre, 0f);
            else affector.ThrowOutFromArea(centre);
        }
        s_affected.Clear();
        Array.Clear(s_hits, 0, hitCount);   // no colliders kept alive by the buffer
    }
}

/// <summary>Removes a blast effect once it has played: back to the pool when it came from there.</summary>
public sealed class ExplosiveFx : Behaviour, IPoolable
{
    public float lifeTime = 2f;
    [NotCloned] bool pooled;

    protected override void OnStart()
    {
        if (!pooled) Destroy(Object, lifeTime);
    }

    void IPoolable.OnTakenFromPool()
    {
        pooled = true;
        TemplatePool.For(World.Current).Release(Object, lifeTime);
    }

    void IPoolable.OnReturnedToPool() { }

    /// <summary>An effect template without this component still goes away after the default time.</summary>
    public static void EnsureRemoval(SceneObject effect)
    {
        if (effect.GetComponent<ExplosiveFx>() == null) TemplatePool.For(World.Current).Release(effect, 2f);
    }
}
