/*
 * Walks an object from child to child of a path root, one step per tick on the enabled axes.
 * StartMove advances the waypoint index and then arms the move; OnTick steps, turns, and calls
 * SwitchWaypoint once the current child is reached. On the last child a looped move stays armed
 * there, while a one-shot move disarms, records the finish and calls its callback. Pool reuse goes
 * through Reset, which puts back the path and buffer zone remembered at creation.
 */
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Moves an object through the children of a path root, waypoint by waypoint.</summary>
public sealed class MoveByPath : Behaviour, IPoolable
{
    public Transform? movePathTrans;
    public float moveSpeed = 3f;
    public bool isMoveX = true;
    public bool isMoveY;
    public bool isMoveZ = true;
    public bool isMoveFromStart;
    public bool isRotateToTarget = true;
    public float collideDistance = 0.5f;
    float bufferZone = 0.2f;
    [NotCloned] int curMoveIndex;
    [NotCloned] bool isNeedMove;
    [NotCloned] bool isMoveLooped = true;
    [NotCloned] bool isFinishAtLeastOnce;
    [NotCloned] Action? onCompleteAction;
    [NotCloned] bool started;
    [NotCloned] float templateBufferZone;
    [NotCloned] Transform? templatePath;

    protected override void OnCreated()
    {
        // SetCustomBufferZone and SetMovePathTransform overwrite these two values, so the ones
        // present at creation are kept for Reset.
        templateBufferZone = bufferZone;
        templatePath = movePathTrans;
    }

    protected override void OnStart()
    {
        started = true;
        if (isMoveFromStart) StartMove(null, true);
    }

    // A reused mover starts over as a fresh copy would; start does not run again, so its move is started here.
    void IPoolable.OnTakenFromPool()
    {
        // Not started yet means OnStart is still to come and will begin the move itself.
        if (!started) return;
        Reset();
        if (isMoveFromStart) StartMove(null, true);
    }

    void IPoolable.OnReturnedToPool() => Reset();

    void Reset()
    {
        isNeedMove = false;
        isMoveLooped = true;
        isFinishAtLeastOnce = false;
        onCompleteAction = null;
        curMoveIndex = 0;
        bufferZone = templateBufferZone;
        movePathTrans = templatePath;
    }

    public void StartMove(Action? _onComplete, bool _isLooped)
    {
        // A call during a move is ignored, and its callback with it.
        if (isNeedMove) return;
        onCompleteAction = _onComplete;
        // The index moves on before the first step. Given enough children, a fresh mover goes from
        // 0 to 1, so child 0 is not walked to, and one stopped on its way to child 2 resumes
        // toward child 3.
        SwitchWaypoint();
        isNeedMove = true;
        isMoveLooped = _isLooped;
    }

    public void StopMove() => isNeedMove = false;

    public void SetMovePathTransform(Transform pathRoot)
    {
        if (movePathTrans == pathRoot) return;
        movePathTrans = pathRoot;
        // The old index counted the former root's children; a move already running now heads for
        // child 0 of the new one.
        curMoveIndex = 0;
    }

    public void SetCustomBufferZone(float value) => bufferZone = value;

    void SwitchWaypoint()
    {
        if (movePathTrans != null && curMoveIndex + 1 < movePathTrans.ChildCount)
        {
            curMoveIndex++;
            return;
        }
        if (isMoveLooped) return;
        isNeedMove = false;
        isFinishAtLeastOnce = true;
        onCompleteAction?.Invoke();
    }

    protected override void OnTick()
    {
        if (!isNeedMove || movePathTrans == null || curMoveIndex >= movePathTrans.ChildCount) return;
        var target = movePathTrans.GetChild(curMoveIndex).Position;
        var pos = Transform.Position;
        float step = moveSpeed * Time.DeltaTime;
        pos += new Vector3(
            isMoveX ? AxisStep(pos.X, target.X, step) : 0f,
            isMoveY ? AxisStep(pos.Y, target.Y, step) : 0f,
            isMoveZ ? AxisStep(pos.Z, target.Z, step) : 0f);
        Transform.Position = pos;
        if (isRotateToTarget)
        {
            var flat = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
            // A near-zero direction has no heading, so the old rotation stays.
            if (flat.LengthSquared() > 1e-10f) Transform.Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        }
        // Inside the dead band on every moving axis the mover cannot get any closer: that counts as reached.
        if (Vector3.Distance(pos, target) < collideDistance || (isMoveX || isMoveY || isMoveZ) && IsStalled(pos, target)) SwitchWaypoint();
    }

    /// <summary>
    /// Needed because the distance test covers all three axes: with Y locked and a waypoint 1 unit
    /// higher, the distance cannot drop below the default 0.5, yet X and Z still settle.
    /// </summary>
    bool IsStalled(Vector3 pos, Vector3 target) => AxisMotion.IsStalled(pos, target, bufferZone, isMoveX, isMoveY, isMoveZ);

    float AxisStep(float own, float target, float step) => AxisMotion.Step(own, target, step, bufferZone);

    public Transform? GetFirstTransform() => movePathTrans != null && movePathTrans.ChildCount > 0 ? movePathTrans.GetChild(0) : null;
    public Transform? GetTargetTransform() => movePathTrans != null && curMoveIndex < movePathTrans.ChildCount ? movePathTrans.GetChild(curMoveIndex) : null;
    public Transform? GetLastTransform() => movePathTrans != null && movePathTrans.ChildCount > 0 ? movePathTrans.GetChild(movePathTrans.ChildCount - 1) : null;
    public int GetCurrentMoveIndex() => curMoveIndex;
    public bool GetIsMoving() => isNeedMove;
    public bool GetIsFinishAtLeastOnce() => isFinishAtLeastOnce;
}
