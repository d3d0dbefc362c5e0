using Ostra.EventManager.Events.Dispose.Container;

namespace Ostra.EventManager.Events.Dispose.Container
{
    /// <summary>One registration's undo; acts at most once.</summary>
    public sealed class DisposeContainer
    {
        Action? _disposeAction;

        public DisposeContainer(Action? disposeAction) => _disposeAction = disposeAction;

        public void Invoke()
        {
            var action = _disposeAction;
            _disposeAction = null;
            action?.Invoke();
        }
    }
}

namespace Ostra.EventManager.Events.Dispose
{
    /// <summary>Collects registration tokens so a component can end them all when disabled.</summary>
    public sealed class EventDisposal
    {
        readonly List<DisposeContainer> _disposeActions = new();

        public void Add(DisposeContainer container) => _disposeActions.Add(container);

        public void Dispose()
        {
            // A disposal may add tokens while it runs (a handler re-subscribing); those are ended too.
            while (_disposeActions.Count > 0)
            {
                var first = _disposeActions[0];
                _disposeActions.RemoveAt(0);
                first.Invoke();
            }
        }

        public int Count => _disposeActions.Count;
    }

    public static class EventDisposalExtension
    {
        public static DisposeContainer AddTo(this DisposeContainer container, EventDisposal disposal)
        {
            disposal.Add(container);
            return container;
        }
    }
}
