/*
 * Stores the handlers of each channel and runs them. NamedTable maps an event name to a
 * HandlerList, and its subclasses add Invoke for handlers with or without an argument. Every raise
 * is bracketed by BeginRaise and EndRaise, which is how the list knows that a removal must not
 * shift entries under a running loop.
 */
using Ostra.EventManager.Events.Base;

namespace Ostra.EventManager.Events.Base
{
    public abstract class EventBase { }
}

namespace Ostra.EventManager.Events
{
    /// <summary>
    /// The handlers of one name, in order of adding; duplicates and nulls allowed. A handler removed while the
    /// name is being raised is blanked and the list compacted after the raise, so the handlers behind it still run.
    /// Handlers added during a raise are appended and run in that same raise.
    /// </summary>
    public sealed class HandlerList<TDelegate> where TDelegate : Delegate
    {
        readonly List<TDelegate?> _items = new(4);
        /// <summary>
        /// A depth rather than a flag, because a handler may raise the same name again; only the
        /// end of the outermost raise may compact.
        /// </summary>
        int _raising;
        bool _hasHoles;

        /// <summary>
        /// Includes null and blanked entries, so during a raise it can exceed the number of live
        /// handlers.
        /// </summary>
        public int Count => _items.Count;
        public TDelegate? this[int index] => _items[index];

        public void Add(TDelegate? handler) => _items.Add(handler);

        public void Remove(TDelegate? handler)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                if (!Equals(_items[i], handler)) continue;
                // With A, B and C listed and A removing itself at index 0, RemoveAt would move B
                // to 0 and the loop would go on to C at 1. Blanking leaves B at 1.
                if (_raising > 0) { _items[i] = null; _hasHoles = true; }
                else _items.RemoveAt(i);
                return;
            }
        }

        internal void BeginRaise() => _raising++;

        internal void EndRaise()
        {
            if (--_raising > 0 || !_hasHoles) return;
            _hasHoles = false;
            _items.RemoveAll(static h => h is null);
        }
    }

    /// <summary>One channel's registry: a handler list per event name. Lists stay once created.</summary>
    public abstract class NamedTable<TDelegate> : EventBase where TDelegate : Delegate
    {
        /// <summary>
        /// Ordinal comparison makes names case-sensitive: "Win" and "win" are two events.
        /// </summary>
        protected readonly Dictionary<string, HandlerList<TDelegate>> map = new(StringComparer.Ordinal);

        public void Add(string key, TDelegate? handler)
        {
            // Only adding rejects a null key; Remove and Get treat it as a name without handlers.
            ArgumentNullException.ThrowIfNull(key);
            if (!map.TryGetValue(key, out var list)) map[key] = list = new HandlerList<TDelegate>();
            list.Add(handler);
        }

        public void Remove(string key, TDelegate? handler)
        {
            if (key != null && map.TryGetValue(key, out var list)) list.Remove(handler);
        }

        public HandlerList<TDelegate>? Get(string key) => key != null && map.TryGetValue(key, out var list) ? list : null;
    }

    public sealed class SingleEvent : NamedTable<Action>
    {
        public Dictionary<string, HandlerList<Action>> events => map;

        public void Invoke(string key)
        {
            var list = Get(key);
            if (list == null) return;
            list.BeginRaise();
            try
            {
                // Count is read again on each pass, which is what reaches handlers appended
                // meanwhile, and ?. skips nulls and blanked entries.
                for (int i = 0; i < list.Count; i++) list[i]?.Invoke();
            }
            finally { list.EndRaise(); }
        }
    }

    public sealed class GenericEvent<T> : ArgsTable<T>
    {
        public Dictionary<string, HandlerList<Action<T>>> events => map;
    }

    public abstract class ArgsTable<TArg> : NamedTable<Action<TArg>>
    {
        public void Invoke(string key, TArg value)
        {
            var list = Get(key);
            if (list == null) return;
            list.BeginRaise();
            try
            {
                // Each handler receives the same value; with an array, what one handler writes
                // into it is seen by those after it.
                for (int i = 0; i < list.Count; i++) list[i]?.Invoke(value);
            }
            finally { list.EndRaise(); }
        }
    }

    public sealed class ObjectArgsEvent : ArgsTable<object[]>
    {
        public Dictionary<string, HandlerList<Action<object[]>>> actions => map;
    }

    public sealed class DynamicArgEvent : ArgsTable<object>
    {
        public Dictionary<string, HandlerList<Action<object>>> events => map;
    }

    public sealed class DynamicArgsEvent : ArgsTable<object[]>
    {
        public Dictionary<string, HandlerList<Action<object[]>>> actions => map;
    }
}
