/*
 * Switches the rigid bodies of a character's bones between kinematic and simulated, and applies
 * mass, drag, material and joint limits by bone kind. RagdollHandler walks its bone list, reaches
 * each BonePhysics through its Bone, and calls SetPhysical or SetParameters on it. A BonePhysics
 * keeps a copy of its body's constraints from before the first switch and builds each later state
 * from that copy, so the activation methods can follow one another in any order.
 */
using System.Text.Json.Serialization;
using FarmFactory.Engine;

namespace Misc.Entities.Ragdoll;

public enum BoneType
{
    Pelvis = 0,
    LeftHips = 1,
    LeftKnee = 2,
    LeftFoot = 3,
    RightHips = 4,
    RightKnee = 5,
    RightFoot = 6,
    LeftArm = 7,
    LeftElbow = 8,
    RightArm = 9,
    RightElbow = 10,
    MiddleSpine = 11,
    Head = 12,
}

/// <summary>Marks a bone of a body and points at its physics.</summary>
public sealed class Bone : Behaviour
{
    public BonePhysics? _physics;

    public BonePhysics? Physics => _physics;

    /// <summary>Takes the first bone physics in its children, as the editor's reset does.</summary>
    public void Reset() => _physics = GetComponentInChildren<BonePhysics>(includeInactive: true);
}

[Serializable]
public sealed class LimitSettings
{
    [JsonInclude] public float limit;
    [JsonInclude] public float bounciness;
    [JsonInclude] public float contactDistance;

    /// <summary>
    /// Builds a new value on each call, so a later edit of these settings reaches a joint only when
    /// SetParameters runs again.
    /// </summary>
    public SoftJointLimit Get() => new(limit, bounciness, contactDistance);
}

[Serializable]
public sealed class RagdollBoneParameters
{
    [JsonInclude] public BoneType type;
    [JsonInclude] public float mass = 3.125f;
    [JsonInclude] public float drag;
    [JsonInclude] public float angularDrag = 0.05f;
    [JsonInclude] public bool useGravity = true;
    /// <summary>
    /// Left out of the JSON, so an entry read from it has null here until something assigns a
    /// material; SetParameters writes that null to the collider as well.
    /// </summary>
    [JsonIgnore] public PhysicsMaterial? physicsMaterial;
    [JsonInclude] public LimitSettings lowTwist = new();
    [JsonInclude] public LimitSettings highTwist = new();
    [JsonInclude] public LimitSettings swing1 = new();
    [JsonInclude] public LimitSettings swing2 = new();
}

/// <summary>Per-bone physical settings of a body, one entry per bone kind (the feet have none by default).</summary>
public sealed class RagdollBodyParameters : DataAsset
{
    [JsonInclude]
    public List<RagdollBoneParameters> data =
    [
        new() { type = BoneType.Pelvis }, new() { type = BoneType.LeftHips }, new() { type = BoneType.LeftKnee },
        new() { type = BoneType.RightHips }, new() { type = BoneType.RightKnee }, new() { type = BoneType.LeftArm },
        new() { type = BoneType.LeftElbow }, new() { type = BoneType.RightArm }, new() { type = BoneType.RightElbow },
        new() { type = BoneType.MiddleSpine }, new() { type = BoneType.Head },
    ];
}

/// <summary>A bone's body, joint and collider, switched between animated (kinematic) and physical.</summary>
public sealed class BonePhysics : Behaviour
{
    public RagdollHandler? mainHandler;
    public BoneType ragdollType;
    public Rigidbody? attachedRigidbody;
    public Joint? attachedJoint;
    public Collider? _collider;
    RigidbodyConstraints constraints;
    bool _remembered;

    /// <summary>The body's constraints as they were at its first frame.</summary>
    public RigidbodyConstraints Constraints { get { Remember(); return constraints; } }

    /// <summary>Fills the handler from its parents and the rest from its own object, as the editor's reset does.</summary>
    public void Reset()
    {
        mainHandler = GetComponentInParent<RagdollHandler>();
        attachedRigidbody = GetComponent<Rigidbody>();
        attachedJoint = GetComponent<Joint>();
        _collider = GetComponent<Collider>();
    }

    protected override void OnStart() => Remember();

    // The handler may switch a bone before its first frame; the constraints are taken at the first need.
    void Remember()
    {
        // Without a body the flag stays false, so one assigned later is still captured.
        if (_remembered || attachedRigidbody == null) return;
        constraints = attachedRigidbody.Constraints;
        _remembered = true;
    }

    internal void SetPhysical(bool physical, bool freezeRotation)
    {
        // Relies on the caller to pass only bones that have a body, as RagdollHandler.Bodies does.
        var rb = attachedRigidbody!;
        // Must come before the constraints are written below, or a rotation freeze set here would
        // be remembered as the body's own.
        Remember();
        rb.IsKinematic = !physical;
        // The freeze is added to the remembered constraints: a body that began with one position
        // axis locked keeps that lock, and the next call without the freeze returns it to that
        // lock alone.
        rb.Constraints = freezeRotation ? constraints | RigidbodyConstraints.FreezeRotation : constraints;
    }

    /// <summary>
    /// Null leaves the bone as it is, which is how a kind without an entry keeps its current
    /// settings.
    /// </summary>
    public void SetParameters(RagdollBoneParameters? p)
    {
        if (p == null) return;
        if (attachedRigidbody != null)
        {
            attachedRigidbody.Mass = p.mass;
            attachedRigidbody.Drag = p.drag;
            attachedRigidbody.AngularDrag = p.angularDrag;
            attachedRigidbody.UseGravity = p.useGravity;
        }
        if (_collider != null) _collider.Material = p.physicsMaterial;
        switch (attachedJoint)
        {
            case CharacterJoint cj:
                cj.Swing1Limit = p.swing1.Get();
                cj.Swing2Limit = p.swing2.Get();
                cj.LowTwistLimit = p.lowTwist.Get();
                cj.HighTwistLimit = p.highTwist.Get();
                break;
            // Only the two limit numbers reach a hinge; bounciness, contactDistance and both
            // swings are unused. Limits of -20 and 70 give Min -20 and Max 70.
            case HingeJoint h:
                // A knee or elbow bends through its twist range.
                h.Min = p.lowTwist.limit;
                h.Max = p.highTwist.limit;
                break;
        }
    }
}

/// <summary>Switches a body's bones between following the animation and falling as a ragdoll.</summary>
public sealed class RagdollHandler : Behaviour
{
    public Rigidbody? mainRigidbody;
    public List<Bone> bones = new();
    RagdollBodyParameters? _parameters;

    public RagdollBodyParameters? Parameters => _parameters;

    /// <summary>
    /// Bones not listed are made kinematic rather than left alone, so an empty collection acts like
    /// DeactivateAll.
    /// </summary>
    public void ActivateAny(IReadOnlyCollection<BoneType> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        foreach (var p in Bodies()) p.SetPhysical(Contains(elements, p.ragdollType), freezeRotation: false);
    }

    /// <summary>
    /// Makes every body physical and freezes rotation on the kinds not listed; with an empty
    /// collection all of them can fall but none can turn.
    /// </summary>
    public void ActivateAnyRotate(IReadOnlyCollection<BoneType> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        foreach (var p in Bodies()) p.SetPhysical(true, freezeRotation: !Contains(elements, p.ragdollType));
    }

    public void ActivateAll()
    {
        foreach (var p in Bodies()) p.SetPhysical(true, freezeRotation: false);
    }

    public void DeactivateAll()
    {
        foreach (var p in Bodies()) p.SetPhysical(false, freezeRotation: false);
    }

    public void SetParameters(RagdollBodyParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        _parameters = parameters;
        foreach (var bone in bones)
        {
            var p = bone?.Physics;
            if (p == null) continue;
            RagdollBoneParameters? match = null;
            // The first entry of a kind wins, so a duplicate further down the list has no effect.
            foreach (var entry in parameters.data)
                if (entry != null && entry.type == p.ragdollType) { match = entry; break; }
            p.SetParameters(match);
        }
    }

    static bool Contains(IReadOnlyCollection<BoneType> elements, BoneType t)
    {
        foreach (var e in elements) if (e == t) return true;
        return false;
    }

    /// <summary>
    /// Skips empty slots, bones without physics and physics without a body. It reads the list
    /// lazily, so the list must not change while a caller is looping.
    /// </summary>
    IEnumerable<BonePhysics> Bodies()
    {
        foreach (var bone in bones)
            if (bone?.Physics is { attachedRigidbody: not null } p) yield return p;
    }
}

public enum RagdollVisualType
{
    Visual1 = 0,
    Visual2 = 1,
}
