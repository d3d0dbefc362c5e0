/*
 * Connects scene components to the event bus in both directions. Listeners register in OnEnabled,
 * keep the token in an EventDisposal and end it in OnDisabled; a delivery runs their callback
 * list. Senders raise an event on request and hold no registration. A listener's event is read
 * when it is enabled, so a later change waits for the next enabling, whereas a sender reads its
 * event at each send.
 */
using FarmFactory.Engine;
using Ostra.EventManager.Events.Dispose;
using Utils.Callbacks;
using Utils.SO.Events.Callbacks;
using Void = Utils.SO.Events.Void;

namespace Ostra.EventManager.Listeners
{
    /// <summary>Forwards a typed bus event to a callback list while enabled.</summary>
    public abstract class CustomEventListener<T, UE> : Behaviour where UE : CallbackList<T>, new()
    {
        string _eventName = "";
        UE _callback = new();
        readonly EventDisposal _dispose = new();

        /// <summary>
        /// Null is replaced because registering under a null key throws.
        /// </summary>
        public string EventName { get => _eventName; set => _eventName = value ?? ""; }
        public UE Callback { get => _callback; set => _callback = value ?? new UE(); }

        /// <summary>
        /// The written type argument keeps the handler on the typed channel for whatever T a
        /// subclass picks. The token holds the name used here, so changing EventName while enabled
        /// still ends the right registration.
        /// </summary>
        protected override void OnEnabled() => _dispose.Add(EventManager.Add<T>(_eventName, Raise));
        protected override void OnDisabled() => _dispose.Dispose();

        /// <summary>
        /// Reads the field on each delivery, so a replaced Callback takes effect at once.
        /// </summary>
        void Raise(T value) => _callback.Invoke(value);
    }

    public sealed class CustomBoolListener : CustomEventListener<bool, CallbackList<bool>> { }

    public sealed class CustomIntListener : CustomEventListener<int, CallbackList<int>> { }

    /// <summary>Listens on the typed channel of <see cref="Void"/> values.</summary>
    public sealed class CustomVoidListener : CustomEventListener<Void, VoidCallbackList> { }

    [Serializable]
    public sealed class EventRecord
    {
        public string eventName = "";
        public CallbackList callback = new();
    }

    /// <summary>Several argument-less bus events, each with its own callback list.</summary>
    public sealed class CompositeCustomVoidListener : Behaviour
    {
        EventRecord[] _events = [];
        readonly EventDisposal _dispose = new();

        public EventRecord[] Events { get => _events; set => _events = value ?? []; }

        protected override void OnEnabled()
        {
            foreach (var record in _events)
            {
                var callback = record.callback;
                // The delegate is bound to the list object the record holds now. Callbacks added
                // to that list later are heard, but a different list put in the record is not
                // until the next enabling.
                _dispose.Add(EventManager.Add(record.eventName, callback.Invoke));
            }
        }

        protected override void OnDisabled() => _dispose.Dispose();
    }

    public sealed class MainEventListener : Behaviour
    {
        MainEnumEvent _event;
        CallbackList _callback = new();
        readonly EventDisposal _disposal = new();

        public MainEnumEvent Event { get => _event; set => _event = value; }
        public CallbackList Callback { get => _callback; set => _callback = value ?? new CallbackList(); }

        protected override void OnEnabled() => _disposal.Add(EventManager.Add(_event, Raise));
        protected override void OnDisabled() => _disposal.Dispose();

        void Raise() => _callback.Invoke();
    }
}

namespace Ostra.EventManager.Senders
{
    public sealed class CustomBoolSender : Behaviour
    {
        public const bool DefaultFlag = true;
        string _eventName = "";

        public string EventName { get => _eventName; set => _eventName = value ?? ""; }

        /// <summary>
        /// Reaches CustomBoolListener components with the same event name, since both use the typed
        /// bool channel.
        /// </summary>
        public void Send(bool flag) => EventManager.Invoke<bool>(_eventName, flag);
        public void Send() => Send(DefaultFlag);
    }

    public sealed class CustomVoidSender : Behaviour
    {
        string _eventName = "";

        public string EventName { get => _eventName; set => _eventName = value ?? ""; }

        /// <summary>
        /// Raises the argument-less channel, which CompositeCustomVoidListener listens on;
        /// CustomVoidListener is on the typed channel.
        /// </summary>
        public void Send() => EventManager.Invoke(_eventName);
    }

    public sealed class MainEventSender : Behaviour
    {
        MainEnumEvent _event;

        public MainEnumEvent Event { get => _event; set => _event = value; }

        /// <summary>
        /// Goes out under the member's name, so a record named "Win" in a
        /// CompositeCustomVoidListener also hears MainEnumEvent.Win.
        /// </summary>
        public void Send() => EventManager.Invoke(_event);
    }
}
