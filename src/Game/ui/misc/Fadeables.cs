using System.Numerics;
using Core;
using FarmFactory.Engine;

namespace Misc.Fadeable
{
    public sealed class FadeableParameters
    {
        public bool Enabled = true;
        public float _alpha = 0.2f;
        public float _fadeInDuration = 1f;
        public float _fadeOutDuration = 1f;

        public float Alpha => Math.Clamp(_alpha, 0f, 1f);
        public float FadeInDuration => MathF.Max(0f, _fadeInDuration);
        public float FadeOutDuration => MathF.Max(0f, _fadeOutDuration);
    }

    /// <summary>Scenery that turns see-through while it stands in front of what the camera follows.</summary>
    public sealed class FadeableRenderer : ExtendedMonoBehavior
    {
        public MeshRenderer? _renderer;
        public FadeableParameters parameters = new();
        public bool IsHided { get; private set; }
        [NotCloned] Tween? _fadeTween;

        MeshRenderer? Renderer => _renderer ??= GetComponent<MeshRenderer>();

        public void SetParameters(FadeableParameters value) => parameters = value ?? throw new ArgumentNullException(nameof(value));

        public void FadeOut()
        {
            if (IsHided) return;
            _fadeTween?.Kill();
            _fadeTween = FadeTo(parameters.Alpha, parameters.FadeOutDuration, null);
            IsHided = true;
        }

        public void FadeIn()
        {
            if (!IsHided) return;
            _fadeTween?.Kill();
            var r = Renderer;
            _fadeTween = FadeTo(1f, parameters.FadeInDuration, () =>
            {
                if (r != null) r.Color = r.Color.WithAlpha(1f);
            });
            IsHided = false;
        }

        Tween? FadeTo(float alpha, float duration, Action? done)
        {
            var r = Renderer;
            if (r == null) return null;
            return Tweens.To(() => r.Color.a, a => r.Color = r.Color.WithAlpha(a), alpha, duration).SetTarget(this).OnComplete(done);
        }
    }

    public sealed class LevelFadeableProvider : Behaviour
    {
        public FadeableRenderer[] Components = [];
    }

    /// <summary>Fades the level's scenery that lies between the main camera and the followed target.</summary>
    public sealed class FadeableController : Behaviour
    {
        public LevelFadeableProvider? _fadeablesProvider;
        public Transform? _target;
        /// <summary>How far from the camera-to-target line scenery still counts as in the way.</summary>
        public float _corridorRadius = 1.5f;

        /// <summary>Fresh defaults on every request (enabled, so the per-frame check needs none).</summary>
        public static FadeableParameters Parameters => new();

        public void Enable(Transform target) => _target = target;

        public void Disable()
        {
            _target = null;
            ShowAll();
        }

        public void ShowAll()
        {
            foreach (var r in Renderers) r.FadeIn();
        }

        public void HideAll()
        {
            foreach (var r in Renderers) r.FadeOut();
        }

        FadeableRenderer[] Renderers => _fadeablesProvider?.Components ?? [];

        protected override void OnTick()
        {
            if (_target != null && _target.IsAlive) UpdateVisibility(_target.Position);
        }

        /// <summary>
        /// Fades out what stands near the segment from the camera to <paramref name="targetPosition"/>, fades in the
        /// rest. Being closer to the camera than the target is not enough: scenery off to the side stays solid.
        /// </summary>
        public void UpdateVisibility(Vector3 targetPosition)
        {
            var cam = global::CameraManager.Instance?.holder.mainCamera ?? Camera.Main;
            if (cam == null) return;
            var from = cam.Transform.Position;
            foreach (var r in Renderers)
            {
                if (r == null || !r.IsAlive) continue;
                if (InTheWay(from, targetPosition, r.Transform.Position, _corridorRadius)) r.FadeOut();
                else r.FadeIn();
            }
        }

        public static bool InTheWay(Vector3 camera, Vector3 target, Vector3 point, float radius)
        {
            var seg = target - camera;
            float len2 = seg.LengthSquared();
            if (len2 < 1e-8f) return false;
            float t = Vector3.Dot(point - camera, seg) / len2;
            if (t <= 0f || t >= 1f) return false;
            return Vector3.DistanceSquared(camera + seg * t, point) <= radius * radius;
        }
    }
}

namespace Misc.Billboards
{
    public abstract class BillboardBase : Behaviour
    {
        public Transform? Target;

        public void Init(Transform target) => Target = target;

        public abstract void LookAtTarget();
    }

    /// <summary>Turns with the camera, plus a fixed offset.</summary>
    public sealed class CameraBillboard : BillboardBase
    {
        public Vector3 rotationOffset;

        protected override void OnCreated() => Target ??= Camera.Main?.Transform;

        protected override void OnTick() => LookAtTarget();

        public override void LookAtTarget()
        {
            if (Target != null && Target.IsAlive) Transform.Rotation = Target.Rotation * Rotations.FromEuler(rotationOffset);
        }
    }

    /// <summary>Keeps fixed world angles: <see cref="_direction"/> × 90° per axis.</summary>
    public sealed class DirectionBillboard : BillboardBase
    {
        public Vector3 _direction;

        protected override void OnLateTick() => LookAtTarget();

        public override void LookAtTarget() => Transform.EulerAngles = _direction * 90f;
    }

    /// <summary>A world-space label that floats above its target and removes itself when the target is gone.</summary>
    public sealed class UIBillboard : BillboardBase
    {
        public Canvas? _canvas;
        public float _yOffset = 1.5f;
        public Camera? _camera;

        protected override void OnCreated()
        {
            Target ??= Transform.Parent;
            _camera = Camera.Main;
            if (_camera != null) Transform.SetParent(_camera.Transform, true);
        }

        protected override void OnTick()
        {
            if (Target == null || !Target.IsAlive)
            {
                Destroy(Object);
                return;
            }
            Transform.Position = Target.Position + new Vector3(0f, _yOffset, 0f);
        }

        public override void LookAtTarget() { }
    }
}
