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

    public bool IsTaken => _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.IsAlive) return;
        var collector = other.Object.GetComponent<SpellCollector>() ?? other.AttachedRigidbody?.Object.GetComponent<SpellCollector>();
        if (collector == null || !collector.IsActiveAndEnabled) return;
        _taken = true;
        collector.TakePickup(Type);
        Taken?.Invoke(this, collector);
        TemplatePool.For(World.Current).Release(Object);
    }

    void IPoolable.OnTakenFromPool() => _taken = false;
    void IPoolable.OnReturnedToPool() { }

    public static void ResetStatics() => Taken = null;
}
