/*
 * Drives a camera from data-made states. Once per late tick or physics step the manager passes the
 * time step to the state switcher, which updates its active state unless frozen. A follow state
 * then reaches back through the manager's shared Instance for the target position, the mover and
 * the rotator, while taking offset and speed from the switcher. The animator freezes the switcher
 * while a clip plays and unfreezes it when the clip ends, so states must be resumed through
 * EndAnimation. The switcher activates its first state on start, and until then updates do
 * nothing.
 */
using System.Numerics;
using Core.Game;
using FarmFactory.Engine;

namespace Main
{
    /// <summary>The state-driven camera rig: the active camera state moves and turns the rig each frame or physics step.</summary>
    public sealed class CameraManager : Behaviour
    {
        /// <summary>
        /// Picks the loop that moves the rig, Transform in OnLateTick and Rigidbody in
        /// OnPhysicsStep. It also decides which kind of reference SetTarget stores, so set it
        /// before the target: changing it later does not convert a target already held.
        /// </summary>
        public enum CameraMode
        {
            Transform = 0,
            Rigidbody = 1,
        }

        public static CameraManager? Instance { get; private set; }

        public CustomCameraHolder _holder = new();
        public CameraStateSwitcher? _stateSwitcher;
        public CameraMover? _mover;
        public CameraRotator? _rotator;
        public CameraAnimator? _animator;
        public CameraMode _mode = CameraMode.Transform;
        [NotCloned] Transform? _targetTransform;
        [NotCloned] Rigidbody? _targetRigidbody;

        public CustomCameraHolder Holder => _holder;
        public CameraStateSwitcher? States => _stateSwitcher;
        public CameraMover? Mover => _mover;
        public CameraRotator? Rotator => _rotator;
        public CameraAnimator? Animator => _animator;
        public Transform? TargetTransform => _targetTransform;
        public Rigidbody? TargetRigidbody => _targetRigidbody;

        /// <summary>Raised right after the active state has moved the rig, for extensions that correct its placement.</summary>
        public event Action<CameraManager>? BodyMoved;

        protected override void OnCreated() => Instance = this;

        protected override void OnDestroyed()
        {
            // The check keeps a newer rig registered when an older one is destroyed after it.
            if (Instance == this) Instance = null;
        }

        public static void ResetStatics() => Instance = null;

        /// <summary>
        /// With no game logic or no states object the pattern fails to match, which counts as not
        /// paused.
        /// </summary>
        static bool Paused => GameLogic.Instance?.States is { IsPaused: true };

        /// <summary>
        /// Mutually exclusive with OnPhysicsStep through _mode, so a state is never advanced by
        /// both loops. BodyMoved is raised even while the switcher is frozen or absent, so its
        /// handlers must not assume that the rig has just moved.
        /// </summary>
        protected override void OnLateTick()
        {
            if (Paused || _mode == CameraMode.Rigidbody) return;
            _stateSwitcher?.UpdateState(Time.DeltaTime);
            BodyMoved?.Invoke(this);
        }

        protected override void OnPhysicsStep()
        {
            if (Paused || _mode != CameraMode.Rigidbody) return;
            _stateSwitcher?.UpdateState(Time.FixedDeltaTime);
            BodyMoved?.Invoke(this);
        }

        /// <summary>
        /// Leaves at most one of the two target fields set. In Rigidbody mode a target without a
        /// Rigidbody component falls through and is still followed by its Transform; null clears
        /// both fields.
        /// </summary>
        public void SetTarget(Transform? target)
        {
            if (_mode == CameraMode.Rigidbody && target != null && target.Object.GetComponent<Rigidbody>() is { } body)
            {
                _targetRigidbody = body;
                _targetTransform = null;
                return;
            }
            _targetTransform = target;
            _targetRigidbody = null;
        }

        public void SetTarget(Rigidbody? body)
        {
            if (_mode == CameraMode.Rigidbody)
            {
                _targetRigidbody = body;
                _targetTransform = null;
                return;
            }
            // Outside Rigidbody mode the body is followed through its Transform, and a null body
            // clears the target.
            _targetTransform = body?.Transform;
            _targetRigidbody = null;
        }

        /// <summary>
        /// Liveness is checked on every call, since a target can be destroyed while it is still
        /// referenced. Without a live target the result is the world origin, so a follow state then
        /// heads for its bare offset.
        /// </summary>
        public Vector3 GetTargetPosition()
        {
            if (_targetTransform != null && _targetTransform.IsAlive) return _targetTransform.Position;
            if (_targetRigidbody != null && _targetRigidbody.IsAlive) return _targetRigidbody.Position;
            return Vector3.Zero;
        }
    }

    [Serializable]
    public struct TransfromState
    {
        public Vector3 position;
        public Quaternion rotation;
    }

    /// <summary>The rig's camera states, one of them active and ticked.</summary>
    public sealed class CameraStateSwitcher : Behaviour
    {
        public List<CameraState> _states = new();
        [NotCloned] TransfromState _initialState;
        [NotCloned] bool _isFreezed;

        public CameraState? State { get; private set; }
        /// <summary>The active state's share of the gap closed per 1/60 s.</summary>
        public float SmoothSpeed { get; private set; }
        public Vector3 SmoothedOffset { get; private set; }
        public bool IsFreezed => _isFreezed;

        protected override void OnStart()
        {
            // The pose is recorded before any state is active, so ResetStates returns to the
            // placement the scene gave the rig.
            _initialState = new TransfromState { position = Transform.Position, rotation = Transform.Rotation };
            foreach (var s in _states) s?.Init(this);
            if (_states.Count == 0)
            {
                Log.Error("CameraStateSwitcher has no camera states");
                return;
            }
            Activate(_states[0]);
        }

        public void UpdateState(float delta)
        {
            if (State != null && !_isFreezed) State.OnUpdate(delta);
        }

        public void SetNextState()
        {
            if (State == null)
            {
                SetFirstState();
                return;
            }
            // The modulo wraps the last state to the first: with 3 states, index 2 gives (2 + 1) %
            // 3 = 0. A current state that is no longer in the list has index -1 and also leads to
            // 0.
            int i = _states.IndexOf(State);
            Activate(_states[(i + 1) % _states.Count]);
        }

        public void SetPreviousState()
        {
            if (_states.Count == 0) return;
            if (State == null)
            {
                Activate(_states[^1]);
                return;
            }
            int i = _states.IndexOf(State);
            // Adding the count before the modulo keeps the index from going negative, as C#
            // remainders keep the sign: with 3 states, index 0 gives (0 - 1 + 3) % 3 = 2.
            Activate(_states[(i - 1 + _states.Count) % _states.Count]);
        }

        public void SetFirstState()
        {
            if (_states.Count > 0) Activate(_states[0]);
        }

        /// <summary>Activates the state of that type, if the list holds one.</summary>
        public void SetState(CameraState? state)
        {
            // Membership is tested on the object passed in, not on its class; null or a state
            // outside the list leaves the active one running.
            if (state != null && _states.Contains(state)) Activate(state);
        }

        /// <summary>
        /// Restores the pose alone; the active state stays active and goes on moving the rig from
        /// there unless frozen.
        /// </summary>
        public void ResetStates() => Transform.SetPositionAndRotation(_initialState.position, _initialState.rotation);

        public void Freeze() => _isFreezed = true;
        public void Unfreeze() => _isFreezed = false;

        // The state's own speed and offset become the switcher's, so a follow state moves the rig as designed.
        void Activate(CameraState? state)
        {
            if (state == null) return;
            // Binding again here covers a state added to the list after OnStart, whose Controller
            // would otherwise be null and make a follow state do nothing.
            state.Init(this);
            State = state;
            // Speed and offset are copied at this moment, so editing them on the state asset takes
            // effect the next time it is activated.
            SmoothSpeed = state.smoothSpeed;
            SmoothedOffset = state.offset;
        }
    }

    /// <summary>A designer-made camera state; the base does nothing each tick.</summary>
    public class CameraState : DataAsset
    {
        public float smoothSpeed = 0.125f;
        public float transitionTime = 1f;
        public float fov = 70f;
        public Vector3 offset;

        protected CameraStateSwitcher? Controller { get; private set; }

        public void Init(CameraStateSwitcher controller) => Controller = controller;

        public virtual void OnUpdate(float delta) { }
    }

    /// <summary>Follows the rig's target with the switcher's offset and speed, and can turn toward a look-at target.</summary>
    public class FollowCameraState : CameraState
    {
        public bool lookAt;
        public Transform? lookAtTarget;

        public void SetLookTarget(Transform? target)
        {
            lookAtTarget = target;
            lookAt = target != null;
        }

        public void RemoveLookTarget()
        {
            lookAtTarget = null;
            lookAt = false;
        }

        public override void OnUpdate(float delta)
        {
            var rig = CameraManager.Instance;
            if (rig == null || Controller == null) return;
            rig.Mover?.MoveTowardsSmoothed(rig.GetTargetPosition() + Controller.SmoothedOffset, Controller.SmoothSpeed, delta);
            // The rotator turns toward a point: the target's position, not its angles.
            if (lookAt && lookAtTarget != null && lookAtTarget.IsAlive)
                rig.Rotator?.RotateTowardsSmoothed(lookAtTarget.Position, delta);
        }
    }

    /// <summary>Plays a camera clip with the rig's states frozen; the clip's end event lets them run again.</summary>
    public sealed class CameraAnimator : Behaviour
    {
        public Animator? _animator;
        public bool _disableOnCompletion = true;
        [NotCloned] Action? _endAction;

        public void Play(string name, Action? endAction, bool needDisable)
        {
            // Freezing comes first so that the active state does not move the rig against the
            // clip. One callback is held at a time, and a later Play replaces it.
            CameraManager.Instance?.States?.Freeze();
            _endAction = endAction;
            _disableOnCompletion = needDisable;
            if (_animator != null)
            {
                _animator.Enabled = true;
                _animator.Play(name, 0, 0f);
            }
        }

        public void EndAnimation()
        {
            var action = _endAction;
            // Cleared before the call, so a repeated end event cannot run the same callback twice.
            // The callback itself runs while the states are still frozen.
            _endAction = null;
            action?.Invoke();
            if (_disableOnCompletion && _animator != null) _animator.Enabled = false;
            CameraManager.Instance?.States?.Unfreeze();
        }
    }

    /// <summary>Steps through the rig's camera states with two keys.</summary>
    public sealed class CameraManagerDebug : Behaviour
    {
        public Key _nextStateKey = Key.E;
        public Key _previousStateKey = Key.Q;

        protected override void OnTick()
        {
            var states = CameraManager.Instance?.States;
            // Keys typed into the open developer console must not switch cameras.
            if (states == null || Core.DevConsole.DevConsole.IsOpenNow) return;
            if (Input.GetKeyDown(_nextStateKey)) states.SetNextState();
            else if (Input.GetKeyDown(_previousStateKey)) states.SetPreviousState();
        }
    }
}
