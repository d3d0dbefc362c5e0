using FarmFactory.Engine;
using Main.UI.Popups;
using Toolkit.Providers.Root.Effects;

namespace Toolkit.Providers.Root
{
    /// <summary>
    /// Shows or hides a piece of UI or scene with an effect and reports when the effect has finished.
    /// A plain object held by a component; the kind is chosen per use.
    /// </summary>
    public abstract class RootProvider : IPopupRoot
    {
        public abstract bool IsActive { get; }
        public abstract SceneObject? Root { get; }

        protected abstract void Enable(Action? onComplete);
        protected abstract void Disable(Action? onComplete);

        /// <summary>Set-up from a given object (builders call it when they assemble a root).</summary>
        public virtual void Reset(SceneObject parent) { }

        public void TryEnable() => TryEnable(null);

        /// <summary>Starts the show effect only while hidden; otherwise nothing happens and <paramref name="onComplete"/> never runs.</summary>
        public void TryEnable(Action? onComplete)
        {
            if (!IsActive) Enable(onComplete);
        }

        public void ForceEnable() => Enable(null);

        public void TryDisable() => TryDisable(null);

        /// <summary>Starts the hide effect only while shown; otherwise nothing happens and <paramref name="onComplete"/> never runs.</summary>
        public void TryDisable(Action? onComplete)
        {
            if (IsActive) Disable(onComplete);
        }

        public virtual void DisableInstantly() => Root?.SetActive(false);
    }

    /// <summary>The names of the show and hide animation states.</summary>
    public sealed class AnimationKeys
    {
        public string EnableKey = "Open";
        public string DisableKey = "Close";
    }

    /// <summary>Plays "Open"/"Close" states; a trigger provider says when each has started and finished.</summary>
    public sealed class AnimatorRoot : RootProvider
    {
        public SceneObject? _subRoot;
        public Animator? _animator;
        public TriggerProvider? _triggerProvider;
        public AnimationKeys _keys = new();

        public override bool IsActive => _subRoot != null && _subRoot.ActiveInHierarchy;
        public override SceneObject? Root => _subRoot;

        protected override void Enable(Action? onComplete)
        {
            _subRoot?.SetActive(true);
            Trigger(_keys.EnableKey, onComplete);
        }

        protected override void Disable(Action? onComplete) => Trigger(_keys.DisableKey, () =>
        {
            _subRoot?.SetActive(false);
            onComplete?.Invoke();
        });

        void Trigger(string state, Action? onComplete)
        {
            void Play()
            {
                if (_animator != null && _animator.IsAlive) _animator.Play(state);
            }
            if (_triggerProvider == null || !_triggerProvider.IsAlive)
            {
                // Nothing will report the end of the clip: finish at once rather than never.
                Play();
                onComplete?.Invoke();
                return;
            }
            _triggerProvider.Init(Play, () => onComplete?.Invoke());
        }

        public override void Reset(SceneObject parent)
        {
            _animator = parent.GetComponentInChildren<Animator>(true);
            _triggerProvider = parent.GetComponentInChildren<TriggerProvider>(true);
        }
    }

    /// <summary>Fades a canvas group in and out. Runs on real time, so a paused game still shows its UI.</summary>
    public sealed class CanvasGroupRoot : RootProvider
    {
        public CanvasGroup? _canvasGroup;
        /// <summary>Seconds, 0 to 1.</summary>
        public float _animationDuration = 0.2f;

        public override bool IsActive => _canvasGroup != null && _canvasGroup.Object.ActiveSelf;
        public override SceneObject? Root => _canvasGroup?.Object;

        protected override void Enable(Action? onComplete)
        {
            var group = _canvasGroup;
            if (group == null)
            {
                onComplete?.Invoke();
                return;
            }
            Tweens.Kill(group);
            group.Alpha = 0f;
            group.Object.SetActive(true);
            Fade(group, 1f, () =>
            {
                group.Alpha = 1f;
                group.Object.SetActive(true);
                onComplete?.Invoke();
            });
        }

        protected override void Disable(Action? onComplete)
        {
            var group = _canvasGroup;
            if (group == null)
            {
                onComplete?.Invoke();
                return;
            }
            Tweens.Kill(group);
            Fade(group, 0f, () =>
            {
                group.Object.SetActive(false);
                onComplete?.Invoke();
            });
        }

        public override void DisableInstantly()
        {
            if (_canvasGroup != null) Tweens.Kill(_canvasGroup);
            base.DisableInstantly();
        }

        void Fade(CanvasGroup group, float to, Action done) =>
            Tweens.To(() => group.Alpha, a => group.Alpha = a, to, MathF.Max(0f, _animationDuration))
                .SetTarget(group).SetUnscaled().OnComplete(done);

        public override void Reset(SceneObject parent) => _canvasGroup = parent.GetComponentInChildren<CanvasGroup>(true);
    }

    /// <summary>Shows and hides a transform's object, with an optional effect each way.</summary>
    public sealed class TransformRoot : RootProvider
    {
        public Transform? _root;
        public TransformSwitchEffect? _activationEffect;
        public TransformSwitchEffect? _deactivationEffect;

        public override bool IsActive => _root != null && _root.Object.ActiveSelf;
        public override SceneObject? Root => _root?.Object;

        protected override void Enable(Action? onComplete)
        {
            if (_root == null)
            {
                onComplete?.Invoke();
                return;
            }
            _root.Object.SetActive(true);
            if (_activationEffect != null) _activationEffect.Apply(_root, onComplete);
            else onComplete?.Invoke();
        }

        protected override void Disable(Action? onComplete)
        {
            var root = _root;
            void Finish()
            {
                onComplete?.Invoke();
                root?.Object.SetActive(false);
            }
            if (root != null && _deactivationEffect != null) _deactivationEffect.Apply(root, Finish);
            else Finish();
        }

        public override void DisableInstantly()
        {
            if (_root != null) Tweens.Kill(_root);
            base.DisableInstantly();
        }

        public override void Reset(SceneObject parent) => _root = parent.Transform;
    }
}

namespace Toolkit.Providers.Root.Behaviors
{
    /// <summary>A component that holds a root, for scene objects shown and hidden by other components.</summary>
    public sealed class RootBehavior : Behaviour
    {
        public RootProvider _root = new TransformRoot();

        public RootProvider Root => _root;
        public bool IsActive => _root.IsActive;

        public void Enable() => _root.TryEnable();
        public void Disable() => _root.TryDisable();
        public void DisableInstantly() => _root.DisableInstantly();

        public void ChangeType(RootProvider? newRoot) =>
            _root = newRoot ?? throw new ArgumentNullException(nameof(newRoot), "Root is null!");

        public void Reset() => _root.Reset(Object);
    }
}
