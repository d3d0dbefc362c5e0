/*
 * Holds the process-wide state behind the event fronts: one static class per channel, each owning
 * its own registry. Add creates the registry when it is first needed, stores the handler and
 * returns a token that calls Remove with the same key and handler. Remove and Invoke do nothing
 * while no registry exists. Clear brings a channel back to that starting state.
 */
using Ostra.EventManager.Events.Dispose.Container;

namespace Ostra.EventManager.Events.Handler
{
    public static class SingleEventHandler
    {
        static SingleEvent? singleEvents;

        public static DisposeContainer Add(string key, Action handler)
        {
            (singleEvents ??= new SingleEvent()).Add(key, handler);
            // The token remembers key and handler, not a position. If one handler is added twice,
            // each of its two tokens takes out one occurrence, the earliest still listed.
            return new DisposeContainer(() => Remove(key, handler));
        }

        public static void Remove(string key, Action handler) => singleEvents?.Remove(key, handler);
        public static void Invoke(string key) => singleEvents?.Invoke(key);
        internal static void Clear() => singleEvents = null;
    }

    public static class GenericEventHandler
    {
        /// <summary>
        /// One table per value type. The non-generic base class lets tables of different T share
        /// this dictionary.
        /// </summary>
        static readonly Dictionary<Type, Base.EventBase> events = new();

        static GenericEvent<T>? Table<T>(bool create)
        {
            // The cast holds because an entry under typeof(T) is written only below, as a
            // GenericEvent<T>.
            if (events.TryGetValue(typeof(T), out var t)) return (GenericEvent<T>)t;
            // Remove and Invoke pass false, so asking about a type nobody listens to leaves no
            // empty table behind.
            if (!create) return null;
            var made = new GenericEvent<T>();
            events[typeof(T)] = made;
            return made;
        }

        public static DisposeContainer Add<T>(string key, Action<T> handler)
        {
            Table<T>(true)!.Add(key, handler);
            return new DisposeContainer(() => Remove(key, handler));
        }

        public static void Remove<T>(string key, Action<T> handler) => Table<T>(false)?.Remove(key, handler);
        public static void Invoke<T>(string key, T value) => Table<T>(false)?.Invoke(key, value);
        internal static void Clear() => events.Clear();
    }

    public static class ObjectArgsHandler
    {
        /// <summary>
        /// Separate from the registry in DynamicArgsHandler, although both take
        /// Action&lt;object[]&gt;: a raise on one never reaches the other.
        /// </summary>
        static ObjectArgsEvent? events;

        public static DisposeContainer Add(string key, Action<object[]> handler)
        {
            (events ??= new ObjectArgsEvent()).Add(key, handler);
            return new DisposeContainer(() => Remove(key, handler));
        }

        public static void Remove(string key, Action<object[]> handler) => events?.Remove(key, handler);
        public static void Invoke(string key, object[] value) => events?.Invoke(key, value);
        internal static void Clear() => events = null;
    }

    public static class DynamicArgHandler
    {
        static DynamicArgEvent? events;

        public static DisposeContainer Add(string key, Action<object> handler)
        {
            (events ??= new DynamicArgEvent()).Add(key, handler);
            return new DisposeContainer(() => Remove(key, handler));
        }

        public static void Remove(string key, Action<object> handler) => events?.Remove(key, handler);
        public static void Invoke(string key, object value) => events?.Invoke(key, value);
        /// <summary>
        /// The next Add builds a new registry; until then raises on this channel are ignored.
        /// </summary>
        internal static void Clear() => events = null;
    }

    public static class DynamicArgsHandler
    {
        static DynamicArgsEvent? events;

        public static DisposeContainer Add(string key, Action<object[]> handler)
        {
            (events ??= new DynamicArgsEvent()).Add(key, handler);
            return new DisposeContainer(() => Remove(key, handler));
        }

        public static void Remove(string key, Action<object[]> handler) => events?.Remove(key, handler);
        public static void Invoke(string key, object[] value) => events?.Invoke(key, value);
        internal static void Clear() => events = null;
    }
}
