/*
 * Moves a scene object with the pointer through a two-state tick. While idle, OnTick waits for a
 * press off the UI whose ray hits this object, then BeginDrag stores the camera distance,
 * constrains the body and raises StartDrag. On later ticks Follow box-casts for ground and places
 * the object, until a release leads to EndDrag. Disabling the component mid-drag also goes through
 * EndDrag, so listeners still get the closing event.
 */
using System.Numerics;
using FarmFactory.Engine;
using Utils.Callbacks;
using EngineInput = FarmFactory.Engine.Input;

namespace Misc
{
    /// <summary>
    /// Lets the player drag a physics object over the ground: a press on the object picks it up, the object follows
    /// the nearest ground hit under the pointer (or keeps its distance along the pointer's ray when there is none),
    /// and the release drops it.
    /// </summary>
    public sealed class DragObject : Behaviour
    {
        [Serializable]
        public sealed class CallbackEvents
        {
            public CallbackList StartDrag { get; } = new();
            public CallbackList EndDrag { get; } = new();
        }

        const float MaxCastDistance = 900f;

        public Vector3 _offset;
        public Vector3 _boxCastSize = new(0.2f, 0.2f, 0.2f);
        public int _groundMask = Layers.AllLayers;
        public Rigidbody? _movingBody;
        public RigidbodyConstraints _moveConstraints = RigidbodyConstraints.FreezeRotation;
        public CallbackEvents _events = new();
        [NotCloned] bool _isDrag;
        /// <summary>
        /// Depth along the pointer's ray for when no ground is hit. Follow refreshes it on a ground
        /// hit, so leaving the ground continues from the last depth.
        /// </summary>
        [NotCloned] float _startDragDistance;

        // One buffer for every draggable: only one of them runs its probe at a time, and it is cleared after each.
        static readonly RaycastHit[] s_raycastContainer = new RaycastHit[32];

        public bool IsDragging => _isDrag;
        public CallbackEvents Events => _events;

        protected override void OnCreated() => _movingBody ??= GetComponent<Rigidbody>();

        protected override void OnDisabled()
        {
            if (_isDrag) EndDrag();
        }

        protected override void OnTick()
        {
            if (!_isDrag)
            {
                if (EngineInput.GetPointerDown() && !EngineInput.PointerOverUi && IsUnderPointer()) BeginDrag();
                return;
            }
            // The second test ends the drag even if the frame of the release was missed.
            if (EngineInput.GetPointerUp() || !EngineInput.GetPointer())
            {
                EndDrag();
                return;
            }
            Follow();
        }

        bool IsUnderPointer()
        {
            var eye = Camera.Main;
            if (eye == null) return false;
            // No layer mask is passed here, unlike in Follow: _groundMask doesn't limit what can
            // be picked up.
            if (!Physics.Raycast(eye.ScreenPointToRay(EngineInput.PointerPosition), out var hit, MaxCastDistance)) return false;
            var c = hit.Collider;
            return IsOwn(c);
        }

        /// <summary>
        /// Covers the object, its children and colliders attached to the moving body. Follow skips
        /// these; otherwise the object would land on itself and creep towards the camera.
        /// </summary>
        bool IsOwn(Collider? c)
            => c != null && (c.Transform == Transform || c.Transform.IsChildOf(Transform)
                || _movingBody != null && c.AttachedRigidbody == _movingBody);

        void BeginDrag()
        {
            _isDrag = true;
            var eye = Camera.Main;
            if (eye != null) _startDragDistance = Vector3.Distance(eye.Transform.Position, Transform.Position);
            if (_movingBody != null) _movingBody.Constraints = _moveConstraints;
            _events.StartDrag.Invoke();
        }

        void EndDrag()
        {
            _isDrag = false;
            if (_movingBody != null) _movingBody.Constraints = RigidbodyConstraints.None;
            _events.EndDrag.Invoke();
        }

        void Follow()
        {
            var eye = Camera.Main;
            if (eye == null) return;
            var ray = eye.ScreenPointToRay(EngineInput.PointerPosition);
            // The size is halved for the cast: the default 0.2 passes 0.1 per axis. The buffer
            // holds at most 32 hits, and the loop below doesn't rely on their order.
            int n = Physics.BoxCastNonAlloc(ray.Origin, _boxCastSize * 0.5f, ray.Direction, s_raycastContainer,
                Quaternion.Identity, MaxCastDistance, _groundMask);
            float nearest = float.PositiveInfinity;
            for (int i = 0; i < n; i++)
            {
                var hit = s_raycastContainer[i];
                if (IsOwn(hit.Collider)) continue;
                if (hit.Distance < nearest) nearest = hit.Distance;
            }
            Array.Clear(s_raycastContainer, 0, n);

            // Still infinite when nothing but the object's own colliders was hit. _offset applies
            // only to a ground hit.
            if (float.IsFinite(nearest))
            {
                _startDragDistance = nearest;
                Place(ray.GetPoint(nearest) + _offset);
            }
            else Place(ray.GetPoint(_startDragDistance));
        }

        void Place(Vector3 position)
        {
            Transform.Position = position;
            if (_movingBody == null) return;
            // Gravity would pull a held body down between frames.
            _movingBody.Velocity = Vector3.Zero;
            _movingBody.AngularVelocity = Vector3.Zero;
        }
    }
}
