using FarmFactory.Engine;
using Ostra.ComponentStorage;
using Pool;
using Pool.Container;

/// <summary>Designer settings of a scene pool.</summary>
public abstract class BasePool : Behaviour
{
    public string PoolKey = "";
    public Transform? PoolParent;
    public int InitializeCount = 10;
    public bool needPoolBeacon = true;
    public bool needSaveCS = true;
}

/// <summary>
/// A scene pool: registers its pool under <see cref="BasePool.PoolKey"/> when created (or, if its template is set
/// later, on first use) and drops the key again when destroyed, so a reloaded scene can register it anew.
/// </summary>
public abstract class PoolInGame<T> : BasePool where T : Component
{
    [NotCloned] public ObjectPool<T>? currentPool;
    public T? pooledObject;
    [NotCloned] bool _failed;

    protected override void OnCreated()
    {
        if (pooledObject != null) Initialize();
    }

    public virtual void Initialize()
    {
        if (currentPool != null || _failed) return;
        if (pooledObject == null) throw new InvalidOperationException($"Scene pool \"{PoolKey}\" has no template to pool");
        Log.Info("Initialize");
        try
        {
            currentPool = PoolHandler.AddPool(pooledObject, PoolKey, InitializeCount, PoolParent);
        }
        catch (ArgumentException e) when (e.Message.StartsWith(PoolHandler.KeySetMessage, StringComparison.Ordinal))
        {
            _failed = true;
            Log.Error($"{PoolHandler.KeySetMessage} (\"{PoolKey}\" on {Name})");
        }
    }

    /// <summary>
    /// An instance from this pool, recorded so that it can find its way back by itself; with
    /// <see cref="BasePool.needPoolBeacon"/> it carries a <see cref="PoolBeacon"/> pointing here.
    /// </summary>
    public virtual T GetObject()
    {
        var pool = Pool();
        var instance = pool.Get();
        PoolHandler.Record(instance, pool);
        if (needPoolBeacon)
        {
            var marker = instance.Object.GetOrAddComponent<PoolBeacon>();
            if (marker.ThisBeacon is not BaseBeacon<T> beacon || beacon.Pool != this || beacon.Component != instance)
            {
                beacon = new BaseBeacon<T>();
                marker.ThisBeacon = beacon;
                beacon.Initialize(this, instance, marker);
            }
        }
        if (needSaveCS) ComponentStorage.Add(instance);
        return instance;
    }

    public virtual bool Return(T returnValue)
    {
        ArgumentNullException.ThrowIfNull(returnValue);
        bool taken = Pool().Return(returnValue);
        if (taken) PoolHandler.Forget(returnValue);
        return taken;
    }

    protected override void OnDestroyed()
    {
        if (currentPool != null) PoolHandler.RemovePool(PoolKey, currentPool);
    }

    ObjectPool<T> Pool()
    {
        if (currentPool == null) Initialize();
        return currentPool ?? throw new InvalidOperationException($"Scene pool \"{PoolKey}\" on {Name} could not register its pool");
    }
}

/// <summary>A scene pool of plain transforms.</summary>
public class TransformPool : PoolInGame<Transform> { }

namespace Pool
{
    /// <summary>Marks a pooled instance so it can find its pool from its scene object alone.</summary>
    public class PoolBeacon : Behaviour
    {
        [NotCloned] public Beacon? ThisBeacon;

        // A copy destroyed while handed out (its level unloaded with it) must not stay in the registry or the records.
        protected override void OnDestroyed()
        {
            ComponentStorage.Remove<PoolBeacon>(Object);
            ThisBeacon?.Forget();
        }
    }

    public abstract class Beacon
    {
        public PoolBeacon? MonoMain;
        public abstract bool ReturnToThePool();

        /// <summary>Drops what was registered for the marked copy.</summary>
        public virtual void Forget() { }
    }

    public class BaseBeacon<T> : Beacon where T : Component
    {
        public PoolInGame<T>? Pool;
        public T? Component;

        public void Initialize(PoolInGame<T> _pool, T _component, PoolBeacon baseMono)
        {
            MonoMain = baseMono;
            Component = _component;
            Pool = _pool;
            ComponentStorage.Add(baseMono);
        }

        public override bool ReturnToThePool()
        {
            if (Pool == null || Component == null) return false;
            return Pool.Return(Component);
        }

        public override void Forget()
        {
            if (Component == null) return;
            ComponentStorage.Remove<T>(Component);
            PoolHandler.Forget(Component);
            Pool?.currentPool?.Forget(Component);
        }
    }
}
