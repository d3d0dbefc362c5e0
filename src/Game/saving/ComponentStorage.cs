/*
 * Keeps one static map from component type to a saver, which in turn maps a scene object's
 * InstanceId to its component. Add creates the saver on first use, while lookups and removals
 * leave a missing one absent. The key is the type argument, not the runtime type, so adding,
 * finding and removing must name the same T.
 */
using FarmFactory.Engine;
using Ostra.ComponentStorage.Saver;

namespace Ostra.ComponentStorage
{
    /// <summary>Finds a registered component of a type by the scene object it sits on. In memory only.</summary>
    public static class ComponentStorage
    {
        /// <summary>
        /// The value under typeof(T) must be a ComponentSaver&lt;T&gt;, because the casts below
        /// rely on it.
        /// </summary>
        static readonly Dictionary<Type, BaseComponentSaver> storage = new();

        /// <summary>Registers <paramref name="element"/>; an object already registered for T keeps its first component.</summary>
        public static void Add<T>(T element) where T : Component
        {
            ArgumentNullException.ThrowIfNull(element);
            if (!storage.TryGetValue(typeof(T), out var saver))
                storage[typeof(T)] = saver = new ComponentSaver<T>();
            ((ComponentSaver<T>)saver).Add(element);
        }

        public static int GetId(SceneObject go) => go.InstanceId;

        public static T? GetElement<T>(Component go) where T : Component => GetElement<T>(go.Object.InstanceId);
        public static T? GetElement<T>(SceneObject go) where T : Component => GetElement<T>(go.InstanceId);

        /// <summary>
        /// Gives null both when T has no saver yet and when its saver lacks the id.
        /// </summary>
        public static T? GetElement<T>(int id) where T : Component =>
            storage.TryGetValue(typeof(T), out var saver) ? ((ComponentSaver<T>)saver).GetElement(id) : null;

        /// <summary>
        /// Matches by object, not by instance: passing a second T that Add ignored still drops the
        /// first one's entry.
        /// </summary>
        public static void Remove<T>(T go) where T : Component => Remove<T>(go.Object.InstanceId);
        public static void Remove<T>(Component go) where T : Component => Remove<T>(go.Object.InstanceId);
        public static void Remove<T>(SceneObject go) where T : Component => Remove<T>(go.InstanceId);

        public static void Remove<T>(int id) where T : Component
        {
            if (storage.TryGetValue(typeof(T), out var saver)) ((ComponentSaver<T>)saver).Remove(id);
        }

        /// <summary>Forgets every registration (a new run in the same process).</summary>
        public static void Clear() => storage.Clear();
    }
}

namespace Ostra.ComponentStorage.Saver
{
    /// <summary>
    /// Non-generic base, so that savers of different T fit in one dictionary.
    /// </summary>
    public abstract class BaseComponentSaver { }

    public sealed class ComponentSaver<T> : BaseComponentSaver where T : Component
    {
        readonly Dictionary<int, T> components = new();

        /// <summary>
        /// TryAdd ignores a taken id without an error; to replace a component, call Remove first.
        /// </summary>
        public void Add(T element) => components.TryAdd(element.Object.InstanceId, element);
        public T? GetElement(int ID) => components.GetValueOrDefault(ID);
        public void Remove(int ID) => components.Remove(ID);
    }
}
