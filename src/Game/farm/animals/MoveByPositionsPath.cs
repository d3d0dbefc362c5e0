/*
 * Walks an object through a list of points, stepping each enabled axis towards the current one
 * every tick and switching to the next once it is close enough or stalled. Callers hand over a
 * path with SetMovePath and then call StartMove, which takes the first point as the place already
 * reached. StopMove only halts the walk: path and index stay for a later start. Whether or not it
 * walks, a timer refreshes the ground flag.
 */
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Walks an object along a list of points at a fixed speed per axis.</summary>
public sealed class MoveByPositionsPath : Behaviour
{
    public Transform? checkGroundPosTrans;
    public PhysicsSwitcher? physicsSwitcher;
    public float moveSpeed = 3f;
    public bool isMoveX = true;
    public bool isMoveY;
    public bool isMoveZ = true;
    public bool isMoveFromStart;
    public bool isRotateToTarget = true;
    public float collideDistance = 0.5f;
    [NotCloned] List<Vector3> movePath = new();
    readonly float bufferZone = 0.1f;
    [NotCloned] int curMoveIndex;
    [NotCloned] bool isNeedMove;
    [NotCloned] bool isMoveLooped = true;
    [NotCloned] bool isFinishAtLeastOnce;
    /// <summary>
    /// The floor ray is cast at this interval, not every tick, so GetIsOnGround can lag behind the
    /// real position by about 0.2 seconds.
    /// </summary>
    readonly float checkIsOnGroundTime = 0.2f;
    [NotCloned] Timer? checkIsOnGroundTimer;
    [NotCloned] bool isOnGround;
    [NotCloned] Action? onCompleteAction;

    public float FloorRayLength = 1.5f;

    protected override void OnCreated() => physicsSwitcher ??= GetComponent<PhysicsSwitcher>();

    protected override void OnStart()
    {
        checkIsOnGroundTimer = new Timer(checkIsOnGroundTime);
        if (isMoveFromStart) StartMove(null, true);
    }

    public void SetMovePath(List<Vector3> points)
    {
        if (points == null || points.Count == 0)
        {
            Log.Info("No path found!");
            return;
        }
        // The list is kept by reference, so the same list coming back leaves the index alone.
        // After refilling it, call ResetMoveIndex, or a shorter path could leave the index past
        // its end.
        if (ReferenceEquals(points, movePath)) return;
        movePath = points;
        curMoveIndex = 0;
    }

    /// <summary>Rewinds to the first point, for a path list that is refilled and given again.</summary>
    public void ResetMoveIndex() => curMoveIndex = 0;

    public void StartMove(Action? onComplete, bool isLooped)
    {
        // A call during a walk is ignored together with its callback; call StopMove first to
        // replace the walk.
        if (isNeedMove) return;
        onCompleteAction = onComplete;
        SwitchTarget();
        isNeedMove = true;
        isMoveLooped = isLooped;
    }

    /// <summary>
    /// With three points the targets are index 1, then 2; the index never moves past the last one.
    /// </summary>
    void SwitchTarget()
    {
        if (curMoveIndex + 1 < movePath.Count)
        {
            curMoveIndex++;
            return;
        }
        // A looped walk does not return to the start: it keeps steering at the last point, still
        // counts as moving, and never runs the callback.
        if (isMoveLooped) return;
        isFinishAtLeastOnce = true;
        // Cleared before the callback, so that on arrival the callback can start another walk.
        isNeedMove = false;
        onCompleteAction?.Invoke();
    }

    public void StopMove() => isNeedMove = false;

    [NotCloned] readonly List<Vector3> noPath = new(0);

    /// <summary>Drops the last life's walk: a pooled animal must not resume it.</summary>
    public void ResetForReuse()
    {
        isNeedMove = false;
        // Swapped, not cleared, because the old list may belong to the caller. It also makes that
        // same list count as new in SetMovePath.
        movePath = noPath;
        curMoveIndex = 0;
        isMoveLooped = true;
        isFinishAtLeastOnce = false;
        onCompleteAction = null;
        isOnGround = false;
        checkIsOnGroundTimer?.Reload();
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        checkIsOnGroundTimer ??= new Timer(checkIsOnGroundTime);
        checkIsOnGroundTimer.Update(dt);
        if (checkIsOnGroundTimer.IsFinish())
        {
            var from = (checkGroundPosTrans ?? Transform).Position;
            isOnGround = Physics.Raycast(from, -Vector3.UnitY, out _, FloorRayLength, FarmLayers.Mask("Floor"));
            checkIsOnGroundTimer.Reload();
        }

        if (!isNeedMove || movePath.Count == 0) return;
        var target = movePath[curMoveIndex];
        var pos = Transform.Position;
        float step = moveSpeed * dt;
        // Axes move independently, so a diagonal at moveSpeed 3 covers about 4.2 units a second. A
        // disabled axis keeps its coordinate.
        var delta = new Vector3(
            isMoveX ? AxisStep(pos.X, target.X, step) : 0f,
            isMoveY ? AxisStep(pos.Y, target.Y, step) : 0f,
            isMoveZ ? AxisStep(pos.Z, target.Z, step) : 0f);
        pos += delta;
        Transform.Position = pos;
        if (isRotateToTarget) physicsSwitcher?.RotateToPosition(target);
        // Inside the dead band on every moving axis the mover cannot get any closer: that counts as reached.
        if (Vector3.Distance(pos, target) < collideDistance || (isMoveX || isMoveY || isMoveZ) && IsStalled(pos, target)) SwitchTarget();
    }

    /// <summary>
    /// Needed beside the distance test, which counts height even when isMoveY is off: a point 0.6
    /// above the object never comes within the default 0.5.
    /// </summary>
    bool IsStalled(Vector3 pos, Vector3 target) => AxisMotion.IsStalled(pos, target, bufferZone, isMoveX, isMoveY, isMoveZ);

    float AxisStep(float own, float target, float step) => AxisMotion.Step(own, target, step, bufferZone);

    public void SetIsRotateToTarget(bool b) => isRotateToTarget = b;
    public Vector3 GetFirstPos() => movePath.Count > 0 ? movePath[0] : Transform.Position;
    public Vector3 GetTargetPosition() => movePath.Count > 0 ? movePath[curMoveIndex] : Transform.Position;
    public Vector3 GetLastPosition() => movePath.Count > 0 ? movePath[^1] : Transform.Position;
    public bool GetIsOnGround() => isOnGround;
    public bool GetIsMoving() => isNeedMove;
    public bool GetIsFinishAtLeastOnce() => isFinishAtLeastOnce;
    public int GetCurrentMoveIndex() => curMoveIndex;
}
