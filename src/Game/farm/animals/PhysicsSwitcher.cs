/*
 * Holds an animal's movement state: whether its body is simulated or kinematic, whether its
 * collider blocks, and which way it is turning. Creation records the starting flags and enabling
 * reapplies the physics one; the tick can then switch physics off once after a delay.
 * RotateToPosition works out the target angles and hands them to SetRotationEuler, which only
 * records the turn, and the late tick carries it out. Callers that recycle the animal call
 * ResetForReuse before it is enabled again, because the reset changes fields and leaves the
 * collider and the kinematic flag to the enable step.
 */
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Switches an animal between physics and kinematic movement and smooths its turns.</summary>
public sealed class PhysicsSwitcher : Behaviour
{
    public Rigidbody? rb;
    public Collider? col;
    public bool isDebugEnabled;
    public Transform? debugHolderTrans;
    public MeshRenderer? debugSprRenderer;
    public bool isPhysicsEnabled = true;
    public bool isSolid = true;
    public float autodisableTime = 1f;
    public bool isAutodisableOnStart = true;
    public float rotateDuration = 0.7f;
    public bool isRotateX;
    public bool isRotateY = true;
    public bool isRotateZ;
    [NotCloned] Vector3 initRotationEuler;
    [NotCloned] bool isNeedAutodisable;
    [NotCloned] Timer? autodisableTimer;
    // The current turn, advanced in the late tick. Walkers turn at every new target: a tween per turn
    // was the only garbage a wandering crowd made.
    [NotCloned] bool isTurning;
    [NotCloned] bool isTurnStarted;
    [NotCloned] float turnElapsed;
    [NotCloned] Quaternion turnFrom, turnTo;
    [NotCloned] bool initialPhysicsEnabled, initialSolid;

    protected override void OnCreated()
    {
        rb ??= GetComponent<Rigidbody>();
        col ??= GetComponent<Collider>();
        debugHolderTrans?.Object.SetActive(isDebugEnabled);
        initRotationEuler = Transform.EulerAngles;
        // Recorded before anything can toggle the flags, since ResetForReuse restores from these
        // copies.
        initialPhysicsEnabled = isPhysicsEnabled;
        initialSolid = isSolid;
        SetPhysicsEnabled(isPhysicsEnabled, true);
        SetIsSolid(isSolid, true);
    }

    protected override void OnEnabled()
    {
        autodisableTimer ??= new Timer(autodisableTime);
        if (isAutodisableOnStart)
        {
            isNeedAutodisable = true;
            autodisableTimer.Reload();
        }
        // Forced, because the field is compared with itself here and an unforced call would return
        // before touching the body or collider.
        SetPhysicsEnabled(isPhysicsEnabled, true);
        SetIsSolid(isSolid, false);
    }

    protected override void OnTick()
    {
        if (!isNeedAutodisable || autodisableTimer == null) return;
        autodisableTimer.Update(Time.DeltaTime);
        if (!autodisableTimer.IsFinish()) return;
        SetPhysicsEnabled(false, false);
        // Cleared so the switch-off happens once; physics turned on later stays on until
        // autodisable is armed again.
        isNeedAutodisable = false;
        autodisableTimer.Reload();
    }

    public void SetPhysicsEnabled(bool b, bool ignoreIsEnabled)
    {
        if (!ignoreIsEnabled && b == isPhysicsEnabled) return;
        isPhysicsEnabled = b;
        // SetIsSolid writes this same trigger flag, so whichever setter ran last decides whether
        // the collider blocks.
        if (col != null) col.IsTrigger = !b;
        if (rb != null) rb.IsKinematic = !b;
        if (isDebugEnabled && debugSprRenderer != null)
            debugSprRenderer.Color = b ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
    }

    public void SetIsSolid(bool b, bool ignoreIsEnabled)
    {
        if (!ignoreIsEnabled && b == isSolid) return;
        isSolid = b;
        if (col != null) col.IsTrigger = !b;
    }

    public void SetAutodisableEnabled(bool b)
    {
        isNeedAutodisable = b;
        (autodisableTimer ??= new Timer(autodisableTime)).Reload();
    }

    /// <summary>Turns to the angles over <see cref="rotateDuration"/>, unless a turn is already under way.</summary>
    public void SetRotationEuler(Vector3 rotEuler)
    {
        // Runs even when the request is then dropped, so physics spin or drift does not fight a
        // turn in progress.
        ZeroVelocities();
        if (isTurning) return;
        turnTo = Rotations.FromEuler(rotEuler);
        turnElapsed = 0f;
        // Makes the next late tick capture the starting rotation afresh instead of reusing the
        // previous turn's.
        isTurnStarted = false;
        isTurning = true;
    }

    public bool GetIsTurning() => isTurning;

    protected override void OnLateTick()
    {
        if (!isTurning) return;
        // Like a tween, the turn starts from wherever the animal faces when it first advances.
        if (!isTurnStarted)
        {
            turnFrom = Transform.Rotation;
            isTurnStarted = true;
        }
        turnElapsed += Time.DeltaTime;
        // With a duration of 0.7, an elapsed 0.35 gives the halfway rotation. A duration of 0
        // fails this test on the first tick, so the turn snaps to its end and nothing is divided
        // by zero.
        if (turnElapsed < rotateDuration)
        {
            Transform.Rotation = Quaternion.Slerp(turnFrom, turnTo, turnElapsed / rotateDuration);
            return;
        }
        Transform.Rotation = turnTo;
        ZeroVelocities();
        isTurning = false;
    }

    void ZeroVelocities()
    {
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Leaves the animal at whatever angle it has reached.
    /// </summary>
    public void DisableRotateTween() => isTurning = false;

    /// <summary>The physics state the animal was made with; applied again when it is next enabled.</summary>
    public void ResetForReuse()
    {
        isTurning = false;
        isTurnStarted = false;
        ZeroVelocities();
        isPhysicsEnabled = initialPhysicsEnabled;
        isSolid = initialSolid;
    }

    public void RotateToPosition(Vector3 pos)
    {
        var own = Transform.Position;
        var dir = new Vector3(pos.X - own.X, 0f, pos.Z - own.Z);
        // Target straight above, below or at the animal: a direction this short gives no usable
        // heading, so the facing is kept.
        if (dir.LengthSquared() < 1e-10f) return;
        var look = Rotations.ToEuler(Rotations.LookRotation(dir, Vector3.UnitY));
        var cur = Transform.EulerAngles;
        // Axes not enabled keep their current angle: with only Y on, a look of (0, 90, 0) and a
        // current (5, 10, 0) give (5, 90, 0).
        var wanted = new Vector3(isRotateX ? look.X : cur.X, isRotateY ? look.Y : cur.Y, isRotateZ ? look.Z : cur.Z);
        // Already facing it: no new tween every frame of a straight walk.
        if (Rotations.Angle(Transform.Rotation, Rotations.FromEuler(wanted)) < 0.01f) { ZeroVelocities(); return; }
        SetRotationEuler(wanted);
    }

    protected override void OnDestroyed() => DisableRotateTween();

    public Vector3 GetInitRotationEuler() => initRotationEuler;
    /// <summary>
    /// Prefers the body's own rotation and falls back to the transform when there is no body.
    /// </summary>
    public Vector3 GetRotationEuler() => rb != null ? Rotations.ToEuler(rb.Rotation) : Transform.EulerAngles;
    public Rigidbody? GetRigidbody() => rb;
    public Collider? GetCollider() => col;
    public bool GetIsPhysicsEnabled() => isPhysicsEnabled;
    public bool GetIsSolid() => isSolid;
}
