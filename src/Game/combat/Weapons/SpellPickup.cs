using FarmFactory.Engine;

namespace Quarn.Weapons;

/// <summary>
/// An elemental pickup lying in the world: the first fighter with a spell collector that walks into it takes it.
/// Its object needs a trigger collider.
/// </summary>
public class SpellPickup : Behaviour, IPoolable
{
    public PickupType Type;
    [NotCloned] bool _taken;

    /// <summary>Raised with the pickup and the collector that took it.</summary>
    public static event Action<SpellPickup, SpellCollector>? Taken;

    /// <summary>Pickups lying in the world now, for fighters that look for them by distance.</summary>
    public static List<SpellPickup> Active => World.Current.GetService(static _ => new Lying()).List;

    // The pickups lying in the world now.
    sealed class Lying
    {
        public readonly List<SpellPickup> List = new();
    }

    public bool IsTaken => _taken;

    protected override void OnEnabled() => Active.Add(this);
    protected override void OnDisabled() => Active.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.IsAlive) return;
        var collector = other.Object.GetComponent<SpellCollector>() ?? other.AttachedRigidbody?.Object.GetComponent<SpellCollector>();
        if (collector != null) TryTake(collector);
    }

    /// <summary>Hands the pickup to <paramref name="collector"/> unless it is gone already.</summary>
    public bool TryTake(SpellCollector collector)
    {
        if (_taken || !collector.IsActiveAndEnabled) return false;
        _taken = true;
        collector.TakePickup(Type);
        Taken?.Invoke(this, collector);
        // A copy from a keyed scene pool goes back through its marker; the pool leaves activity to its caller.
        if (GetComponent<Pool.PoolBeacon>() is { ThisBeacon: { } beacon })
        {
            Object.SetActive(false);
            beacon.ReturnToThePool();
        }
        else TemplatePool.For(World.Current).Release(Object);
        return true;
    }

    void IPoolable.OnTakenFromPool() => ResetForReuse();

    /// <summary>Lies ready to be taken again (a copy handed out anew by a pool).</summary>
    public void ResetForReuse() => _taken = false;
    void IPoolable.OnReturnedToPool() { }

}
