using System.Numerics;
using FarmFactory.Engine;

namespace Core.Extensions.Structs
{
    /// <summary>How long an effect's tween runs.</summary>
    public class TweenParameters
    {
        /// <summary>Seconds, at least 0.</summary>
        public float Duration = 0.2f;
    }

    public class ExtendedTweenParameters : TweenParameters
    {
        public UpdateMode Update = UpdateMode.Frame;
        public Ease Ease = Ease.Linear;
        /// <summary>UI effects run on real time so they still play while the game is paused.</summary>
        public bool IgnoreTimeScale = true;

        internal Tween ApplyTo(Tween tween) =>
            tween.SetEase(Ease).SetUpdate(Update).SetUnscaled(IgnoreTimeScale);
    }
}

namespace Toolkit.Providers.Root.Effects
{
    /// <summary>A tween that plays on a transform when a root is shown or hidden.</summary>
    public abstract class TransformSwitchEffect
    {
        public Vector3 InitialValue;

        public abstract void Apply(Transform target, Action? onComplete);
    }
}

namespace Core.Providers.Root.Effects
{
    using Core.Extensions.Structs;
    using Toolkit.Providers.Root.Effects;

    /// <summary>
    /// Moves the target by <see cref="_delta"/> from where the previous move effect on it was headed (at first, from
    /// where it stood): a show of +0.5 and a hide of −0.5 bring it home, and a show or hide cut short never makes it
    /// drift. Without <see cref="_useLocal"/> it moves to <see cref="TransformSwitchEffect.InitialValue"/> plus the
    /// delta. UI objects move their anchored position (canvas pixels, y up as in the scene); others their local position.
    /// </summary>
    public sealed class DoLocalMoveTransformEffect : TransformSwitchEffect
    {
        public Vector3 _delta = new(0f, 0.5f, 0f);
        public bool _useLocal = true;
        public ExtendedTweenParameters _tweenParameters = new();

        public override void Apply(Transform target, Action? onComplete)
        {
            ArgumentNullException.ThrowIfNull(target);
            Tweens.Kill(target);
            var rect = target.Object.GetComponent<UiRect>();
            // Measured from the last move's end, not from where a cut-short move left the target.
            var rest = target.Object.GetComponent<MoveEffectRest>();
            if (rest == null)
            {
                rest = target.Object.AddComponent<MoveEffectRest>();
                rest.Position = rect != null ? new Vector3(rect.AnchoredPosition.X, -rect.AnchoredPosition.Y, 0f) : target.LocalPosition;
            }
            var end = (_useLocal ? rest.Position : InitialValue) + _delta;
            rest.Position = end;
            Tween tween = rect != null
                ? Tweens.To(() => new Vector3(rect.AnchoredPosition.X, -rect.AnchoredPosition.Y, 0f),
                    v => rect.AnchoredPosition = new Vector2(v.X, -v.Y), end, _tweenParameters.Duration).SetTarget(target)
                : target.DoLocalMove(end, _tweenParameters.Duration);
            _tweenParameters.ApplyTo(tween).OnComplete(onComplete);
        }
    }

    /// <summary>Where the last move effect on an object was headed; the next one is measured from it.</summary>
    public sealed class MoveEffectRest : Component
    {
        public Vector3 Position;
    }

    /// <summary>Scales the target from <see cref="TransformSwitchEffect.InitialValue"/> to that plus <see cref="_delta"/>.</summary>
    public sealed class DoScaleTransformEffect : TransformSwitchEffect
    {
        public Vector3 _delta = Vector3.One;
        public bool _useLocal = true;
        public ExtendedTweenParameters _tweenParameters = new();

        public override void Apply(Transform target, Action? onComplete)
        {
            ArgumentNullException.ThrowIfNull(target);
            target.LocalScale = InitialValue;
            var start = _useLocal ? target.LocalScale : InitialValue;
            Tweens.Kill(target);
            _tweenParameters.ApplyTo(target.DoScale(start + _delta, _tweenParameters.Duration)).OnComplete(onComplete);
        }
    }
}
