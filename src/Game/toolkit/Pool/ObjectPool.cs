using FarmFactory.Engine;

namespace Pool.Container
{
    /// <summary>A pool of some element type, held by key in <see cref="Pool.PoolHandler"/>.</summary>
    public abstract class BasePool
    {
        public Type BaseType { get; protected internal set; } = typeof(Component);

        /// <summary>True for every instance this pool made and still keeps track of.</summary>
        public abstract bool Made(Component element);

        /// <summary>Hands an element back; false when it was refused or ignored (the reason is logged).</summary>
        public abstract bool ReturnElement(Component element);
    }

    /// <summary>
    /// Copies of one template: idle ones on a stack, handed-out ones in a list. It never activates or deactivates
    /// them; the caller does. Built on the engine's <see cref="InstancePool{T}"/>, as the world's template pool is.
    /// </summary>
    public class ObjectPool<T> : BasePool where T : Component
    {
        public Transform? parent;
        public int count;
        public T? pooledObject;
        InstancePool<T>? _core;

        public ObjectPool() => BaseType = typeof(T);

        /// <summary>Handed out and not yet returned.</summary>
        public IReadOnlyList<T> InGame => (IReadOnlyList<T>?)_core?.InUse ?? Array.Empty<T>();
        /// <summary>Idle, the next one to be handed out on top.</summary>
        public IReadOnlyCollection<T> InPool => (IReadOnlyCollection<T>?)_core?.Idle ?? Array.Empty<T>();

        public void Initialize(Transform? _parent, int _count, T _pooledObject)
        {
            ArgumentNullException.ThrowIfNull(_pooledObject);
            if (_count < 0) throw new ArgumentOutOfRangeException(nameof(_count), _count, "A pool cannot preload a negative count");
            parent = _parent;
            count = _count;
            pooledObject = _pooledObject;
            _core = new InstancePool<T>(World.Current, _pooledObject);
            _core.Preload(_count, _parent);
        }

        public T Get()
        {
            var core = Core;
            core.ForgetDestroyed();
            return core.Get(parent, out _);
        }

        /// <summary>
        /// Back on top of the idle stack, under <see cref="parent"/> again. A second return, an instance this pool did
        /// not make and a destroyed instance change nothing; the first two are warned about.
        /// </summary>
        public bool Return(T value)
        {
            switch (Core.Return(value))
            {
                case PoolReturn.Returned:
                    if (value.Transform.Parent != parent) value.Transform.SetParent(parent);
                    return true;
                case PoolReturn.AlreadyIdle:
                    Log.Warning($"Pool: {value.Name} is already back in its pool; the second return is ignored");
                    return false;
                case PoolReturn.NotFromThisPool:
                    Log.Warning($"Pool: {(value == null ? "nothing" : value.Name)} was not made by the pool of {pooledObject?.Name}; not taken");
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>Drops a handed-out instance from the books (it is being destroyed, say).</summary>
        public void Forget(T value) => Core.Forget(value);

        public override bool Made(Component element) => element is T t && Core.Owns(t);

        public override bool ReturnElement(Component element)
        {
            if (element is T t) return Return(t);
            Log.Warning($"Pool: {element.Name} is not a {typeof(T).Name}; not taken");
            return false;
        }

        public bool IsIdle(T value) => Core.IsIdle(value);

        InstancePool<T> Core => _core ?? throw new InvalidOperationException("The pool is used before Initialize");
    }
}
