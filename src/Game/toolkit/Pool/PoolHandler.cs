using FarmFactory.Engine;
using Pool.Container;
using KeyedPool = Pool.Container.BasePool;

namespace Pool
{
    /// <summary>Pools registered class-wide by key, and which pool handed out which scene object.</summary>
    public static class PoolHandler
    {
        public const string KeySetMessage = "ERROR, KEY SETTED, POOLED CREATE BREAK";
        public const string KeyNotFoundMessage = "Pool key not found";

        static readonly Dictionary<string, KeyedPool> pools = new();
        static readonly Dictionary<int, KeyedPool> inGame = new();

        public static bool HasPool(string key) => pools.ContainsKey(key);

        /// <summary>Creates and registers a pool; a key already taken throws and leaves the first pool in place.</summary>
        public static ObjectPool<T> AddPool<T>(T pooledObject, string poolKey, int count, Transform? parent) where T : Component
        {
            ArgumentNullException.ThrowIfNull(poolKey);
            if (pools.ContainsKey(poolKey)) throw new ArgumentException(KeySetMessage, nameof(poolKey));
            var pool = new ObjectPool<T>();
            pool.BaseType = typeof(T);
            pool.Initialize(parent, count, pooledObject);
            pools[poolKey] = pool;
            return pool;
        }

        public static T Get<T>(string Key) where T : Component
        {
            var pool = Pool<T>(Key);
            var element = pool.Get();
            Record(element, pool);
            return element;
        }

        /// <summary>
        /// Back to the pool that handed it out. Returned twice: ignored with a warning. Never handed out by a pool here:
        /// logged as an error and left alone.
        /// </summary>
        public static bool Return<T>(T value) where T : Component
        {
            ArgumentNullException.ThrowIfNull(value);
            int id = value.Object.InstanceId;
            if (inGame.Remove(id, out var pool)) return pool.ReturnElement(value);
            foreach (var p in pools.Values)
            {
                if (!p.Made(value)) continue;
                return p.ReturnElement(value);   // idle already: the pool warns
            }
            Log.Error($"{KeyNotFoundMessage}: {value.Name} was not handed out by a pool");
            return false;
        }

        public static bool Return<T>(string key, T element) where T : Component
        {
            ArgumentNullException.ThrowIfNull(element);
            var pool = Find(key);
            if (!pool.Made(element))
            {
                Log.Warning($"Pool: {element.Name} was not made by the pool \"{key}\"; not taken");
                return false;
            }
            inGame.Remove(element.Object.InstanceId);
            return pool.ReturnElement(element);
        }

        /// <summary>Notes which pool handed the element out, so a return by the element alone finds it.</summary>
        public static void Record(Component element, KeyedPool pool) => inGame[element.Object.InstanceId] = pool;

        internal static void Forget(Component element) => inGame.Remove(element.Object.InstanceId);

        /// <summary>Drops a key, only if it still names <paramref name="pool"/> (a scene pool being destroyed).</summary>
        public static void RemovePool(string key, KeyedPool pool)
        {
            if (!pools.TryGetValue(key, out var registered) || registered != pool) return;
            pools.Remove(key);
            List<int>? stale = null;
            foreach (var kv in inGame) if (kv.Value == pool) (stale ??= new()).Add(kv.Key);
            if (stale != null) foreach (var id in stale) inGame.Remove(id);
        }

        /// <summary>Forgets every pool and record (a new run in the same process).</summary>
        public static void Reset()
        {
            pools.Clear();
            inGame.Clear();
        }

        static KeyedPool Find(string key) =>
            key != null && pools.TryGetValue(key, out var pool) ? pool : throw new KeyNotFoundException(KeyNotFoundMessage);

        static ObjectPool<T> Pool<T>(string key) where T : Component =>
            Find(key) as ObjectPool<T>
            ?? throw new InvalidCastException($"The pool \"{key}\" holds {pools[key].BaseType.Name}, not {typeof(T).Name}");
    }

    /// <summary>Ways back to a pool from an instance.</summary>
    public static class PoolUtility
    {
        /// <summary>Through the marker a scene pool put on the object.</summary>
        public static bool ReturnToPool_Beacon<T>(SceneObject obj) where T : Component
        {
            ArgumentNullException.ThrowIfNull(obj);
            var marker = Ostra.ComponentStorage.ComponentStorage.GetElement<PoolBeacon>(obj) ?? obj.GetComponent<PoolBeacon>();
            if (marker?.ThisBeacon == null)
            {
                Log.Warning($"Pool: {obj.Name} carries no pool marker; not returned");
                return false;
            }
            return marker.ThisBeacon.ReturnToThePool();
        }

        public static bool ReturnToThePool<T>(T component) where T : Component => PoolHandler.Return(component);

        public static bool ReturnToThePool<T>(T component, string key) where T : Component => PoolHandler.Return(key, component);
    }
}
