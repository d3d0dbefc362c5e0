using Core;
using FarmFactory.Engine;

namespace Toolkit.Providers.Root
{
    /// <summary>Says when a root's effect has started and when it has finished.</summary>
    public abstract class TriggerProvider : ExtendedMonoBehavior
    {
        public abstract void Init(Action? onStarted, Action? onCompleted);
    }

    /// <summary>Driven by animation events at the start and end of a clip.</summary>
    public sealed class AnimationTriggerProvider : TriggerProvider
    {
        Action? _started;
        Action? _completed;

        public override void Init(Action? onStarted, Action? onCompleted)
        {
            _started = onStarted;
            _completed = onCompleted;
            OnStarted();
        }

        public void OnStarted()
        {
            var a = _started;
            _started = null;
            a?.Invoke();
        }

        public void OnCompleted()
        {
            var a = _completed;
            _completed = null;
            a?.Invoke();
        }
    }

    /// <summary>Finishes a fixed time after the start (real time: UI must finish while the game is paused).</summary>
    public sealed class DelayTriggerProvider : TriggerProvider
    {
        /// <summary>Seconds, at least 0.</summary>
        public float _delay = 0.2f;

        [NotCloned] readonly HashSet<Tween> _disposables = new();

        public int PendingCount => _disposables.Count;

        public override void Init(Action? onStarted, Action? onCompleted)
        {
            onStarted?.Invoke();
            InvokeAtTime(_delay, onCompleted);
        }

        /// <summary>
        /// Calls <paramref name="onComplete"/> after <paramref name="delay"/> seconds. Each request has its own timer:
        /// an open followed by a close inside the delay must complete both, or the popup is never destroyed.
        /// </summary>
        public new void InvokeAtTime(float delay, Action? onComplete)
        {
            Tween? timer = null;
            timer = Tweens.Delay(MathF.Max(0f, delay), () =>
            {
                _disposables.Remove(timer!);
                onComplete?.Invoke();
            }).SetUnscaled().SetTarget(this);
            _disposables.Add(timer);
        }

        protected override void OnDestroyed()
        {
            foreach (var t in _disposables) t.Kill();
            _disposables.Clear();
        }
    }
}
