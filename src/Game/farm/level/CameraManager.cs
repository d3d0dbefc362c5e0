/*
 * Runs the farm camera with tweens. CameraReplaceQueue launches one trip at a time; a trip has
 * CameraTweenAnimator switch following off and move the object of CameraManager.Instance, then
 * waits out a delay and marks itself complete. A trip that is alone in the queue also hands the
 * camera back, with following on and rotation restored. CameraManager separately turns its rotator
 * and remembers that rotator's initial angles. CameraMover and CameraRotator act on their own
 * transforms and do not go through the manager.
 */
using System.Collections;
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Names the scene camera.</summary>
[Serializable]
public sealed class CustomCameraHolder
{
    public Camera? mainCamera;
}

/// <summary>The farm camera: trips between yards and turns of its rotator.</summary>
public sealed class CameraManager : Behaviour
{
    /// <summary>
    /// The most recently created manager; null before any is created and after that one is
    /// destroyed.
    /// </summary>
    public static CameraManager? Instance { get; private set; }

    public CameraReplaceQueue? cameraReplaceQueue;
    /// <summary>The follow component (may be absent); only switched on and off here.</summary>
    public Behaviour? followTarget;
    public CustomCameraHolder holder = new();
    public CameraTweenAnimator? tweenAnimator;
    public Transform? rotatorTrans;
    public float rotateDuration = 0.3f;

    /// <summary>
    /// Read from the rotator in OnLevelLoaded; zero angles until then.
    /// </summary>
    [NotCloned] Vector3 initRotationEuler;
    [NotCloned] Tween? rotateToEulerTween;
    [NotCloned] Transform? followTargetObject;

    public Vector3 InitRotationEuler => initRotationEuler;
    public Transform? FollowTargetObject => followTargetObject;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // A manager destroyed after a newer one took over must not clear the newer one's
        // reference.
        if (Instance == this) Instance = null;
    }

    public void SetTarget(Transform? target)
    {
        followTargetObject = target;
        // A follow component that does not implement IFollowTarget is not told, but the target is
        // still remembered above.
        if (followTarget is IFollowTarget follow) follow.SetFollowTarget(target);
    }

    /// <summary>
    /// Ignored without a rotator or while another turn runs, and onComplete is not called then. A
    /// customDuration of exactly -1 selects rotateDuration; 0 is passed on as given.
    /// </summary>
    public void RotateToEuler(Vector3 euler, float customDuration = -1f, Action? onComplete = null)
    {
        if (rotatorTrans == null || IsRotating) return;
        float duration = customDuration == -1f ? rotateDuration : customDuration;
        rotateToEulerTween = rotatorTrans.DoRotateQuaternion(Rotations.FromEuler(euler), duration)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                rotateToEulerTween?.Kill();
                // Cleared before the callback, so a turn started from onComplete is not refused by
                // IsRotating.
                rotateToEulerTween = null;
                onComplete?.Invoke();
            });
    }

    public void ReturnInitRotation(bool returnImmediate, float customDuration = -1f)
    {
        if (rotatorTrans == null) return;
        if (returnImmediate)
        {
            rotatorTrans.EulerAngles = initRotationEuler;
            return;
        }
        // The tweened return gives way to a turn already running instead of replacing it.
        if (IsRotating) return;
        float duration = customDuration == -1f ? rotateDuration : customDuration;
        rotateToEulerTween = rotatorTrans.DoRotateQuaternion(Rotations.FromEuler(initRotationEuler), duration)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                rotateToEulerTween?.Kill();
                rotateToEulerTween = null;
            });
    }

    public void OnLevelLoaded()
    {
        if (rotatorTrans != null) initRotationEuler = rotatorTrans.EulerAngles;
    }

    /// <summary>
    /// A tween ended elsewhere can leave the field set, so the reference alone does not prove that
    /// a turn is running.
    /// </summary>
    bool IsRotating => rotateToEulerTween != null && rotateToEulerTween.IsActive();
}

/// <summary>Implemented by a follow component so the camera manager can hand it a target.</summary>
public interface IFollowTarget
{
    void SetFollowTarget(Transform? target);
}

[Serializable]
public sealed class TweenParameters
{
    public float Duration = 0.2f;
}

/// <summary>Moves and turns the camera manager's object with tweens.</summary>
public sealed class CameraTweenAnimator : Behaviour
{
    public TweenParameters _animationParameters = new();

    [NotCloned] bool _isMoving;
    [NotCloned] Vector3 _previousPosition;
    /// <summary>
    /// Angles of the manager's object when the last accepted trip began; ResetState turns back to
    /// them.
    /// </summary>
    [NotCloned] Vector3 _previousRotation;
    [NotCloned] Tween? _moveTween;
    [NotCloned] Tween? _rotateTween;

    public bool IsMoving => _isMoving;

    /// <summary>
    /// Looked up at each use, because the object being moved is the manager's and not this
    /// component's own.
    /// </summary>
    Transform? Mover => CameraManager.Instance?.Transform;

    /// <summary>
    /// A request is dropped while no manager exists or a move is running, and its callback is not
    /// called, so a caller that waits for the callback must first let the current trip end.
    /// </summary>
    public void SendCameraToPos(Vector3 targetPosition, bool disableFollow, Action? callback)
    {
        var mover = Mover;
        if (mover == null || IsMoveRunning) return;
        var manager = CameraManager.Instance!;
        // Following stays off after arrival too, until ResetState switches it on.
        if (disableFollow && manager.followTarget != null) manager.followTarget.Enabled = false;
        _previousPosition = mover.Position;
        _previousRotation = mover.EulerAngles;
        MoveTo(mover, targetPosition, callback);
    }

    void MoveTo(Transform mover, Vector3 target, Action? callback)
    {
        _isMoving = true;
        _moveTween = mover.DoMove(target, _animationParameters.Duration)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                _isMoving = false;
                callback?.Invoke();
                _moveTween?.Kill();
                _moveTween = null;
            });
    }

    /// <summary>
    /// Ends a trip by switching following on and turning back to the angles held before it. The
    /// position is not tweened back. Does nothing while a move is still running.
    /// </summary>
    public void ResetState()
    {
        var mover = Mover;
        if (mover == null || IsMoveRunning) return;
        var manager = CameraManager.Instance!;
        if (manager.followTarget != null) manager.followTarget.Enabled = true;
        RotateTo(mover, _previousRotation, null);
    }

    void RotateTo(Transform mover, Vector3 euler, Action? callback)
    {
        // A newer turn replaces the running one here, whereas CameraManager.RotateToEuler refuses
        // it.
        _rotateTween?.Kill();
        _rotateTween = mover.DoRotateQuaternion(Rotations.FromEuler(euler), _animationParameters.Duration)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                callback?.Invoke();
                _rotateTween?.Kill();
                _rotateTween = null;
            });
    }

    bool IsMoveRunning => _moveTween != null && _moveTween.IsActive();

    protected override void OnDestroyed()
    {
        // Both tweens drive the manager's object and hold callbacks into this component, so they
        // are ended along with it.
        _moveTween?.Kill();
        _rotateTween?.Kill();
    }
}

/// <summary>Queued camera trips, run one after another.</summary>
public sealed class CameraReplaceQueue : Behaviour
{
    public CameraManager? cameraManager;
    [NotCloned] readonly List<ReplaceQueue> replaceQueues = new();

    public IReadOnlyList<ReplaceQueue> ReplaceQueues => replaceQueues;

    public void AddReplaceQueue(Vector3 pos, float beforeCompleteDelay, Action? onComplete)
        => replaceQueues.Add(new ReplaceQueue(this, pos, beforeCompleteDelay, onComplete));

    protected override void OnTick()
    {
        if (replaceQueues.Count == 0) return;
        var first = replaceQueues[0];
        // The flag keeps the head of the queue from being sent again on the ticks that follow.
        if (!first.isLaunched) first.Launch();
        // Checked on each tick while the trip is at the head. With A and B queued the count is 2
        // during A, so A does not return the camera; B is then alone and does. Once set, the flag
        // stays set.
        if (replaceQueues.Count == 1) first.isReturnToPlayerWhenComplete = true;
        // The next trip becomes the head here and is launched on a later tick.
        if (first.isComplete) replaceQueues.RemoveAt(0);
    }

    /// <summary>One queued camera trip.</summary>
    public sealed class ReplaceQueue
    {
        public readonly CameraReplaceQueue cameraReplaceQueue;
        public Vector3 targetPos;
        public Action? onComplete;
        public bool isLaunched;
        public bool isComplete;
        public bool isReturnToPlayerWhenComplete;
        public float beforeCompleteDelay;

        public ReplaceQueue(CameraReplaceQueue owner, Vector3 targetPos, float beforeCompleteDelay, Action? onComplete)
        {
            cameraReplaceQueue = owner;
            this.targetPos = targetPos;
            this.beforeCompleteDelay = beforeCompleteDelay;
            this.onComplete = onComplete;
        }

        /// <summary>
        /// On arrival onComplete runs first, then the delay, then Complete, so beforeCompleteDelay
        /// holds the camera at the target after the caller's action.
        /// </summary>
        internal void Launch()
        {
            isLaunched = true;
            var manager = cameraReplaceQueue.cameraManager ?? CameraManager.Instance;
            manager?.tweenAnimator?.SendCameraToPos(targetPos, true, () =>
            {
                onComplete?.Invoke();
                // A trip is a plain object and no Behaviour, so the owning queue runs the routine
                // for it.
                cameraReplaceQueue.StartRoutine(CompleteAfterDelay());
            });
        }

        IEnumerator CompleteAfterDelay()
        {
            yield return Wait.Seconds(beforeCompleteDelay);
            Complete();
        }

        void Complete()
        {
            // ResetState turns the manager's object back and ReturnInitRotation the rotator; -1
            // picks the default duration.
            if (isReturnToPlayerWhenComplete)
            {
                var manager = cameraReplaceQueue.cameraManager ?? CameraManager.Instance;
                manager?.tweenAnimator?.ResetState();
                manager?.ReturnInitRotation(false, -1f);
            }
            // The queue waits for this before it drops the trip and goes on.
            isComplete = true;
        }
    }
}

/// <summary>Moves the camera toward a point on the allowed axes (state-driven camera helper).</summary>
public sealed class CameraMover : Behaviour
{
    public Vector3 _availableDirections = Vector3.One;

    /// <summary>
    /// The speed is a share of the gap, clamped to 0 to 1, and not units per second: on an axis
    /// whose direction is 1, going from 10 toward 20 at 0.5, the tween ends at 15 after the given
    /// time.
    /// </summary>
    public void MoveTowards(Vector3 target, float speed, float time, Action? onComplete)
    {
        var p = Transform.Position;
        var d = _availableDirections * target;
        var to = p + (d - p) * System.Math.Clamp(speed, 0f, 1f);
        var tween = Transform.DoMove(to, time);
        if (onComplete != null) tween.OnComplete(onComplete);
    }

    /// <summary>
    /// Moves at once toward <paramref name="target"/> on the allowed axes, closing the share <paramref name="smoothSpeed"/>
    /// of the gap per 1/60 s carried over <paramref name="time"/> seconds, so every frame rate takes the same path.
    /// </summary>
    public void MoveTowardsSmoothed(Vector3 target, float smoothSpeed, float time)
    {
        var p = Transform.Position;
        float k = Main.Smoothing.FromPerFrame(smoothSpeed, time);
        // The axis mask scales the gap, so an axis set to 0 keeps its position.
        Transform.Position = p + (target - p) * _availableDirections * k;
    }

    /// <summary>The followed target jumped by <paramref name="delta"/>: the rig jumps with it instead of catching up smoothly.</summary>
    public void TargetJumped(Vector3 delta) => Transform.Position += delta;
}

/// <summary>Turns the camera's heading toward a point (state-driven camera helper).</summary>
public sealed class CameraRotator : Behaviour
{
    float _speedValue = 10f;
    public Ease _ease = Ease.Linear;

    /// <summary>
    /// Negative speeds are stored as 0.
    /// </summary>
    public float _speed { get => _speedValue; set => _speedValue = System.Math.Max(0f, value); }

    /// <summary>
    /// The argument is a point in the world, since the camera's position is subtracted from it.
    /// Only the yaw comes from that direction; the other two angles are kept.
    /// </summary>
    public void RotateTowards(Vector3 targetRotation)
    {
        var current = Transform.EulerAngles;
        var dir = targetRotation - Transform.Position;
        // A camera standing on the point has no direction to look in.
        if (dir.LengthSquared() < 1e-12f) return;
        float yaw = Rotations.ToEuler(Rotations.LookRotation(dir, Vector3.UnitY)).Y;
        var wanted = new Vector3(current.X, yaw, current.Z);
        // The heading already matches, so no tween is started.
        if (wanted == current) return;
        // Ends earlier tweens on this transform, so that two turns do not pull it toward different
        // headings.
        Tweens.Kill(Transform);
        Transform.DoRotateQuaternion(Rotations.FromEuler(wanted), Time.DeltaTime * _speedValue).SetEase(_ease);
    }

    /// <summary>Turns the heading toward a point at <c>_speed</c> per second of <paramref name="time"/>, without tweens.</summary>
    public void RotateTowardsSmoothed(Vector3 point, float time)
    {
        var dir = point - Transform.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        var current = Transform.EulerAngles;
        float yaw = Rotations.ToEuler(Rotations.LookRotation(dir, Vector3.UnitY)).Y;
        var wanted = Rotations.FromEuler(new Vector3(current.X, yaw, current.Z));
        // Each call starts from the present rotation, so the turn can follow a moving point
        // without keeping any state.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, Main.Smoothing.Factor(_speedValue * time));
    }
}

/// <summary>Holds the scene camera.</summary>
public sealed class CameraHolder : Behaviour
{
    public Camera? _mainCamera;
    public Camera? Main => _mainCamera;
}
