using System.Numerics;
using FarmFactory.Engine;
using Quarn.Weapons;

namespace FarmFactory.Content.Arena;

/// <summary>A keyed scene pool of one kind of spell pickup.</summary>
public sealed class SpellPickupPool : PoolInGame<SpellPickup> { }

/// <summary>
/// The Arena's pickups come from keyed scene pools, one per kind ("Arena.Pickup.Water" …), under a parent that is
/// never active, so an idle copy neither shows nor can be taken. A taken pickup finds its way back through the
/// marker the pool put on it; one that lies in a level when the level goes is destroyed with it and forgotten.
/// </summary>
public sealed class PickupPools : Behaviour
{
    public const string KeyPrefix = "Arena.Pickup.";
    public const int Preload = 2;

    [NotCloned] readonly Dictionary<PickupType, SpellPickupPool> _pools = new();
    [NotCloned] Transform? _idle;

    /// <summary>This world's pools, made in the current scene on first use (and again after it unloads).</summary>
    public static PickupPools Of(World world)
    {
        var slot = world.GetService(static _ => new Slot());
        if (slot.Pools is { IsAlive: true } pools) return pools;
        return slot.Pools = new SceneObject("Pickup Pools").AddComponent<PickupPools>();
    }

    sealed class Slot
    {
        public PickupPools? Pools;
    }

    public static string KeyOf(PickupType type) => KeyPrefix + type;

    public SpellPickupPool PoolOf(PickupType type, SceneObject template)
    {
        if (_pools.TryGetValue(type, out var pool) && pool.IsAlive) return pool;
        if (_idle == null)
        {
            var idle = new SceneObject("Idle");
            idle.Transform.SetParent(Transform, false);
            idle.SetActive(false);
            _idle = idle.Transform;
        }
        var o = new SceneObject(KeyOf(type));
        o.Transform.SetParent(Transform, false);
        pool = o.AddComponent<SpellPickupPool>();
        pool.PoolKey = KeyOf(type);
        pool.PoolParent = _idle;
        pool.InitializeCount = Preload;
        // The registry look-up serves returns by scene object; the marker is enough here.
        pool.needSaveCS = false;
        pool.pooledObject = template.GetComponent<SpellPickup>();
        pool.Initialize();
        _pools[type] = pool;
        return pool;
    }

    /// <summary>A pickup of <paramref name="type"/> made from <paramref name="template"/>, lying at <paramref name="at"/>.</summary>
    public SpellPickup Spawn(PickupType type, SceneObject template, Vector3 at, Transform? parent)
    {
        var pickup = PoolOf(type, template).GetObject();
        pickup.ResetForReuse();
        pickup.Transform.SetParent(parent, false);
        pickup.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        pickup.Object.SetActive(true);
        return pickup;
    }
}
