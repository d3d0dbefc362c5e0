/*
 * Fronts for the five static handler classes, each of which owns one event channel. EventManager
 * covers the argument-less, typed and object-array channels; DynamicEventManager covers two
 * further ones that share nothing with them, even under equal names. Add returns a token whose
 * Invoke undoes the registration, and Remove does the same by key and handler. Enum overloads turn
 * the key into its name and then take the string path. ClearAll empties both fronts together.
 */
using Ostra.EventManager.Events.Dispose.Container;
using Ostra.EventManager.Events.Handler;

namespace Ostra.EventManager
{
    /// <summary>
    /// The process-wide bus: synchronous named events on independent channels (argument-less, typed, object array).
    /// An enum key is the same event as the string of its member name.
    /// </summary>
    public static class EventManager
    {
        public static DisposeContainer Add(string key, Action handler) => SingleEventHandler.Add(key, handler);
        public static DisposeContainer Add(Enum key, Action handler) => SingleEventHandler.Add(key.ToString(), handler);
        public static DisposeContainer Add<T>(string key, Action<T> handler) => GenericEventHandler.Add(key, handler);
        public static DisposeContainer Add<T>(Enum key, Action<T> handler) => GenericEventHandler.Add(key.ToString(), handler);
        /// <summary>
        /// For an Action&lt;object[]&gt; the compiler prefers this overload to the generic one, so
        /// such handlers land in the object-array channel unless the type argument is written out.
        /// </summary>
        public static DisposeContainer Add(string key, Action<object[]> handler) => ObjectArgsHandler.Add(key, handler);
        public static DisposeContainer Add(Enum key, Action<object[]> handler) => ObjectArgsHandler.Add(key.ToString(), handler);

        /// <summary>
        /// Takes out one matching registration per call, so a handler added twice needs two
        /// removals. Delegates compare by target and method, so naming the same method of the same
        /// object again matches.
        /// </summary>
        public static void Remove(string key, Action handler) => SingleEventHandler.Remove(key, handler);
        public static void Remove(Enum key, Action handler) => SingleEventHandler.Remove(key.ToString(), handler);
        public static void Remove<T>(string key, Action<T> handler) => GenericEventHandler.Remove(key, handler);
        public static void Remove<T>(Enum key, Action<T> handler) => GenericEventHandler.Remove(key.ToString(), handler);
        public static void Remove(string key, Action<object[]> handler) => ObjectArgsHandler.Remove(key, handler);
        public static void Remove(Enum key, Action<object[]> handler) => ObjectArgsHandler.Remove(key.ToString(), handler);

        /// <summary>
        /// Handlers run before this returns. An exception from one reaches the caller, and the
        /// handlers behind it do not run.
        /// </summary>
        public static void Invoke(string key) => SingleEventHandler.Invoke(key);
        public static void Invoke(Enum key) => SingleEventHandler.Invoke(key.ToString());
        /// <summary>
        /// T is the compile-time type of the value, and only handlers of exactly that type are
        /// reached: a raise with 5 calls Action&lt;int&gt; handlers, not Action&lt;object&gt; or
        /// Action&lt;long&gt; ones.
        /// </summary>
        public static void Invoke<T>(string key, T value) => GenericEventHandler.Invoke(key, value);
        public static void Invoke<T>(Enum key, T value) => GenericEventHandler.Invoke(key.ToString(), value);
        public static void Invoke(string key, object[] value) => ObjectArgsHandler.Invoke(key, value);
        public static void Invoke(Enum key, object[] value) => ObjectArgsHandler.Invoke(key.ToString(), value);

        /// <summary>Drops every registration of every channel, both fronts (a new run in the same process).</summary>
        public static void ClearAll()
        {
            // A raise already under way holds its own handler list, so its remaining handlers
            // still run after the registries are dropped.
            SingleEventHandler.Clear();
            GenericEventHandler.Clear();
            ObjectArgsHandler.Clear();
            DynamicArgHandler.Clear();
            DynamicArgsHandler.Clear();
        }
    }

    /// <summary>The single-object and object-array channels used by the UI event names.</summary>
    public static class DynamicEventManager
    {
        public static DisposeContainer Add(string key, Action<object> handler) => DynamicArgHandler.Add(key, handler);
        public static DisposeContainer Add(Enum key, Action<object> handler) => DynamicArgHandler.Add(key.ToString(), handler);
        public static DisposeContainer Add(string key, Action<object[]> handler) => DynamicArgsHandler.Add(key, handler);
        public static DisposeContainer Add(Enum key, Action<object[]> handler) => DynamicArgsHandler.Add(key.ToString(), handler);

        public static void Remove(string key, Action<object> handler) => DynamicArgHandler.Remove(key, handler);
        public static void Remove(Enum key, Action<object> handler) => DynamicArgHandler.Remove(key.ToString(), handler);
        public static void Remove(string key, Action<object[]> handler) => DynamicArgsHandler.Remove(key, handler);
        public static void Remove(Enum key, Action<object[]> handler) => DynamicArgsHandler.Remove(key.ToString(), handler);

        /// <summary>
        /// The overload follows the static type: an array held in an object variable is sent here
        /// as a single object, not to the array channel. UIEventSystem tests the value itself for
        /// that reason.
        /// </summary>
        public static void Invoke(string key, object value) => DynamicArgHandler.Invoke(key, value);
        public static void Invoke(Enum key, object value) => DynamicArgHandler.Invoke(key.ToString(), value);
        public static void Invoke(string key, object[] value) => DynamicArgsHandler.Invoke(key, value);
        public static void Invoke(Enum key, object[] value) => DynamicArgsHandler.Invoke(key.ToString(), value);
    }
}

/// <summary>The main game events.</summary>
public enum MainEnumEvent
{
    /// <summary>
    /// The bus sees the member's name, not its number, so a rename breaks subscribers that use the
    /// string. Values must stay distinct, because ToString finds the name by value.
    /// </summary>
    NextLevel = 0,
    Restart = 1,
    Win = 2,
    Fail = 3,
    Pause = 4,
    Clear = 5,
    PrepareLevel = 6,
    PreparePlayer = 7,
    PrepareGame = 8,
    GeneratePlayer = 9,
    SetFinishPoint = 10,
}
