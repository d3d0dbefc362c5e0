/*
 * Provides events that live in data assets, shared variables, and type-scoped names for UI events.
 * A sender component calls Invoke on its event asset, the asset calls each registered listener,
 * and the listener passes the value to its callback list. Listeners register in OnEnabled and
 * unregister in OnDisabled, so only enabled ones receive anything. UIEventSystem is separate from
 * the assets: it builds a string name from a type and a key and goes through DynamicEventManager.
 */
using FarmFactory.Engine;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose.Container;
using Utils.Callbacks;
using Utils.SO.Events.Callbacks;
using Utils.SO.Events.Events;
using Utils.SO.Events.Listeners;

namespace Utils.SO.Events
{
    /// <summary>The empty argument of argument-less asset events.</summary>
    public readonly struct Void { }
}

namespace Utils.SO.Events.Callbacks
{
    /// <summary>A designer-bound callback list taking a <see cref="Void"/>.</summary>
    public sealed class VoidCallbackList : CallbackList<Void> { }
}

namespace Utils.SO.Events.Listeners
{
    public interface IGameEventListener<T>
    {
        void OnEventInvoked(T item);
    }

    /// <summary>Registers with its asset event while enabled and passes deliveries to its response.</summary>
    public abstract class GameEventListenerBase<T, E, UER> : Behaviour, IGameEventListener<T>
        where E : GameEventBase<T>
        where UER : CallbackList<T>
    {
        /// <summary>
        /// Assign this before the component is enabled: the setter registers nothing, and
        /// OnDisabled unregisters from whichever event is held at that moment.
        /// </summary>
        E? _gameEvent;
        UER? _unityEventResponse;

        public E? GameEvent { get => _gameEvent; set => _gameEvent = value; }
        public UER? Response { get => _unityEventResponse; set => _unityEventResponse = value; }

        protected override void OnEnabled() => _gameEvent?.RegisterListener(this);
        protected override void OnDisabled() => _gameEvent?.UnregisterListener(this);

        public void OnEventInvoked(T item) => _unityEventResponse?.Invoke(item);
    }

    public sealed class BoolListener : GameEventListenerBase<bool, BoolEvent, CallbackList<bool>> { }
    public sealed class IntListener : GameEventListenerBase<int, IntEvent, CallbackList<int>> { }
    public sealed class VoidListener : GameEventListenerBase<Void, VoidEvent, VoidCallbackList> { }
}

namespace Utils.SO.Events.Events
{
    /// <summary>
    /// An event that is a data asset: raising it calls every registered listener. Delivery walks the listeners
    /// registered when it began; one unregistered meanwhile is skipped, one registered meanwhile waits for the next.
    /// </summary>
    public abstract class GameEventBase<T> : DataAsset
    {
        /// <summary>
        /// Being a set, it gives a listener registered twice a single delivery and a single
        /// unregister. It promises no order, so listeners must not depend on who is called first.
        /// </summary>
        readonly HashSet<IGameEventListener<T>> _listeners = new();
        IGameEventListener<T>[] _snapshot = [];
        bool _snapshotStale;

        public int ListenerCount => _listeners.Count;

        public void Invoke(T item)
        {
            // The array is rebuilt only when the set has changed since the last rebuild, so
            // repeated raises with the same listeners allocate nothing.
            if (_snapshotStale)
            {
                _snapshot = [.. _listeners];
                _snapshotStale = false;
            }
            // The local keeps this raise on its own array. A listener may raise the event again,
            // and that inner raise can replace _snapshot with a new array.
            var listeners = _snapshot;
            // With A, B and C registered, if A unregisters C and registers D, then B is called, C
            // fails the Contains check, and D is not in this array.
            for (int i = 0; i < listeners.Length; i++)
                if (_listeners.Contains(listeners[i])) listeners[i].OnEventInvoked(item);
        }

        public void RegisterListener(IGameEventListener<T> listener)
        {
            // Add returns false for a listener already present, so a repeated registration does
            // not force a rebuild.
            if (_listeners.Add(listener)) _snapshotStale = true;
        }

        public void UnregisterListener(IGameEventListener<T> listener)
        {
            if (_listeners.Remove(listener)) _snapshotStale = true;
        }
    }

    public sealed class BoolEvent : GameEventBase<bool>
    {
        /// <summary>
        /// Sent by the Invoke without arguments only; Invoke with a value neither reads nor stores
        /// it.
        /// </summary>
        public bool _value;
        public void Invoke() => Invoke(_value);
    }

    public sealed class IntEvent : GameEventBase<int>
    {
        public int _value;
        public void Invoke() => Invoke(_value);
    }

    public sealed class VoidEvent : GameEventBase<Void>
    {
        public void Invoke() => Invoke(default(Void));
    }
}

namespace Utils.SO.Events.Senders
{
    public interface IGameEventSender<T>
    {
        void Send(T item);
    }

    public abstract class GameEventSender<T, TE> : Behaviour, IGameEventSender<T> where TE : GameEventBase<T>
    {
        TE? _event;

        public TE? Event { get => _event; set => _event = value; }

        /// <summary>
        /// Without an event assigned, the value is dropped silently.
        /// </summary>
        public void Send(T item) => _event?.Invoke(item);
    }

    public sealed class VoidSender : GameEventSender<Void, VoidEvent>
    {
        public void Send() => Send(default);
    }
}

namespace Utils.ScriptableVariables
{
    /// <summary>One shared value that several components read and write.</summary>
    public abstract class GameVariableBase<T> : DataAsset
    {
        /// <summary>
        /// Writing it notifies nobody, so readers have to look at the field again to see a change.
        /// </summary>
        public T Value = default!;
    }

    public sealed class IntVariable : GameVariableBase<int> { }
    public sealed class FloatVariable : GameVariableBase<float> { }
}

/// <summary>Gives each UI switcher type its own event names on the dynamic channels.</summary>
public static class UIEventSystem
{
    public const string UIEventKey = "UIVM_SWITCHER_";

    /// <summary>
    /// For a type Demo.Menu and the key "Open" the name is "UIVM_SWITCHER_Demo.Menu_Open". Adding,
    /// raising and removing must use the same T, or they address different events.
    /// </summary>
    static string Name<T>(string key) => UIEventKey + typeof(T).FullName + "_" + key;

    /// <summary>
    /// Only the member's name enters the event name, not its enum type, so equally named members of
    /// two enums meet under the same T.
    /// </summary>
    public static DisposeContainer AddEvent<T>(Enum key, Action<object> handler) => AddEvent<T>(key.ToString(), handler);
    public static DisposeContainer AddEvent<T>(Enum key, Action<object[]> handler) => AddEvent<T>(key.ToString(), handler);
    public static DisposeContainer AddEvent<T>(string key, Action<object> handler) => DynamicEventManager.Add(Name<T>(key), handler);
    public static DisposeContainer AddEvent<T>(string key, Action<object[]> handler) => DynamicEventManager.Add(Name<T>(key), handler);

    public static void InvokeEvent<T>(Enum key, object value) => InvokeEvent<T>(key.ToString(), value);
    public static void InvokeEvent<T>(Enum key, object[] value) => InvokeEvent<T>(key.ToString(), value);

    /// <summary>An object array goes to the array channel, any other value to the single-object channel.</summary>
    public static void InvokeEvent<T>(string key, object value)
    {
        // The check is made at run time because an array held in an object variable binds to this
        // overload. Array covariance makes a string[] count as object[] too, while an int[] goes
        // to the single-object channel.
        if (value is object[] array) DynamicEventManager.Invoke(Name<T>(key), array);
        else DynamicEventManager.Invoke(Name<T>(key), value);
    }

    public static void InvokeEvent<T>(string key, object[] value) => DynamicEventManager.Invoke(Name<T>(key), value);

    public static void RemoveEvent<T>(Enum key, Action<object> handler) => RemoveEvent<T>(key.ToString(), handler);
    public static void RemoveEvent<T>(Enum key, Action<object[]> handler) => RemoveEvent<T>(key.ToString(), handler);
    /// <summary>
    /// The delegate type selects the channel, so a handler is removed only from the channel it was
    /// added to.
    /// </summary>
    public static void RemoveEvent<T>(string key, Action<object> handler) => DynamicEventManager.Remove(Name<T>(key), handler);
    public static void RemoveEvent<T>(string key, Action<object[]> handler) => DynamicEventManager.Remove(Name<T>(key), handler);
}
