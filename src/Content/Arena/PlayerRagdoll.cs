using System.Numerics;
using Combat.Characters;
using Core.Damagables;
using FarmFactory.Engine;
using Main.Levels.Data;
using Misc.Entities.Ragdoll;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace FarmFactory.Content.Arena;

/// <summary>
/// The player's fall at its death, bone by bone: a body of the player's bones, each a rigid body joined to the one it
/// hangs from, is laid where the animated bones stand, the animated body is hidden, and the ragdoll handler turns
/// every bone physical with the per-bone parameters. The next game's player stands up whole again.
/// </summary>
public sealed class PlayerRagdoll : Behaviour
{
    public const string LayerName = "PlayerRagdoll";
    public const string RootName = "Player Ragdoll";

    [NotCloned] readonly EventDisposal _dispose = new();
    [NotCloned] PlayerBody? _body;
    [NotCloned] SceneObject? _corpse;
    [NotCloned] RagdollBodyParameters? _parameters;

    /// <summary>The fallen body while it lies, else null.</summary>
    public RagdollHandler? Fallen => _corpse is { IsAlive: true } c ? c.GetComponent<RagdollHandler>() : null;

    protected override void OnCreated()
    {
        _body = GetComponent<PlayerBody>();
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, _ => StandUp()));
    }

    protected override void OnDestroyed()
    {
        _dispose.Dispose();
        StandUp();
    }

    /// <summary>Lays the ragdoll where the body stands and lets it fall; once per death.</summary>
    public RagdollHandler? Fall()
    {
        if (_body?.hips is not { } hips || Fallen is { } lying) return Fallen;
        var root = new SceneObject(RootName) { Layer = Layer() };
        var handler = root.AddComponent<RagdollHandler>();
        var pelvis = BoneOf(root, handler, hips, BoneType.Pelvis, null, hinge: false);
        var spine = BoneOf(root, handler, _body.torso, BoneType.MiddleSpine, pelvis, hinge: false);
        BoneOf(root, handler, _body.head, BoneType.Head, spine, hinge: false);
        BoneOf(root, handler, _body.armLeft, BoneType.LeftArm, spine, hinge: true);
        BoneOf(root, handler, _body.armRight, BoneType.RightArm, spine, hinge: true);
        BoneOf(root, handler, _body.legLeft, BoneType.LeftHips, pelvis, hinge: true);
        BoneOf(root, handler, _body.legRight, BoneType.RightHips, pelvis, hinge: true);
        handler.mainRigidbody = pelvis;
        handler.SetParameters(_parameters ??= Parameters());
        handler.ActivateAll();
        hips.Object.SetActive(false);
        // A shove back from where the player faced, so it topples rather than folds.
        if (spine != null) spine.Velocity = -Transform.Forward * 2.2f + new Vector3(0f, 1.2f, 0f);
        _corpse = root;
        return handler;
    }

    /// <summary>Puts the animated body back and takes the ragdoll away.</summary>
    public void StandUp()
    {
        if (_corpse is { IsAlive: true } corpse) Destroy(corpse);
        _corpse = null;
        if (_body?.hips is { IsAlive: true } hips && !hips.Object.ActiveSelf) hips.Object.SetActive(true);
    }

    static int Layer()
    {
        int layer = Layers.NameToLayer(LayerName);
        if (layer < 0) layer = Layers.Define(LayerName);
        Physics.IgnoreLayerCollision(layer, layer);
        return layer;
    }

    // One bone of the ragdoll: the animated bone's look (its own mesh and what hangs from it that is not a bone),
    // a collider round that mesh, a body, and a joint at its pivot to the bone it hangs from.
    Rigidbody? BoneOf(SceneObject root, RagdollHandler handler, Transform? animated, BoneType type, Rigidbody? parent, bool hinge)
    {
        if (animated == null) return null;
        var o = new SceneObject(animated.Object.Name) { Layer = root.Layer };
        o.Transform.SetParent(root.Transform, false);
        o.Transform.SetPositionAndRotation(animated.Position, animated.Rotation);
        var look = animated.Object.GetComponent<MeshRenderer>();
        CopyLook(animated, o.Transform);
        Collider collider;
        if (look is { Shape: PrimitiveShape.Sphere })
        {
            var s = o.AddComponent<SphereCollider>();
            s.Radius = look.MeshScale.X * 0.5f;
            s.Center = look.MeshOffset;
            collider = s;
        }
        else
        {
            var b = o.AddComponent<BoxCollider>();
            var size = look?.MeshScale ?? new Vector3(0.2f);
            b.Size = look is { Shape: PrimitiveShape.Capsule } ? new Vector3(size.X, size.Y * 2f, size.Z) : size;
            b.Center = look?.MeshOffset ?? Vector3.Zero;
            collider = b;
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        Joint? joint = null;
        if (parent != null)
        {
            joint = hinge ? o.AddComponent<HingeJoint>() : o.AddComponent<CharacterJoint>();
            if (joint is HingeJoint h) h.UseLimits = true;
            joint.ConnectedBody = parent;
            joint.Anchor = Vector3.Zero;
            joint.Axis = hinge ? Vector3.UnitX : Vector3.UnitY;
        }
        var physics = o.AddComponent<BonePhysics>();
        physics.mainHandler = handler;
        physics.ragdollType = type;
        physics.attachedRigidbody = rb;
        physics.attachedJoint = joint;
        physics._collider = collider;
        var bone = o.AddComponent<Bone>();
        bone._physics = physics;
        handler.bones.Add(bone);
        return rb;
    }

    static bool IsBone(string name) => name is "Hips" or "Torso" or "Head" or "ArmLeft" or "ArmRight" or "LegLeft" or "LegRight";

    // The bone's own mesh, and below it every child that is not itself a bone (eyes, a hat), kept at its local pose.
    static void CopyLook(Transform from, Transform to)
    {
        if (from.Object.GetComponent<MeshRenderer>() is { } m)
        {
            var copy = to.Object.AddComponent<MeshRenderer>();
            copy.Shape = m.Shape;
            copy.Color = m.Color;
            copy.MeshScale = m.MeshScale;
            copy.MeshOffset = m.MeshOffset;
            copy.Unlit = m.Unlit;
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (IsBone(child.Object.Name) || !child.Object.ActiveSelf) continue;
            var o = new SceneObject(child.Object.Name) { Layer = to.Object.Layer };
            o.Transform.SetParent(to, false);
            o.Transform.LocalPosition = child.LocalPosition;
            o.Transform.LocalRotation = child.LocalRotation;
            o.Transform.LocalScale = child.LocalScale;
            CopyLook(child, o.Transform);
        }
    }

    // Light limbs that swing freely within a person's reach; heavier hips and trunk.
    static RagdollBodyParameters Parameters()
    {
        var p = DataAsset.Create<RagdollBodyParameters>("PlayerRagdollParameters");
        foreach (var bone in p.data)
        {
            bool trunk = bone.type is BoneType.Pelvis or BoneType.MiddleSpine;
            bone.mass = trunk ? 4f : bone.type == BoneType.Head ? 1.5f : 1f;
            bone.drag = 0.4f;
            bone.angularDrag = 1f;
            bool limb = bone.type is BoneType.LeftArm or BoneType.RightArm or BoneType.LeftHips or BoneType.RightHips
                or BoneType.LeftKnee or BoneType.RightKnee or BoneType.LeftElbow or BoneType.RightElbow;
            bone.lowTwist.limit = limb ? -70f : -20f;
            bone.highTwist.limit = limb ? 70f : 20f;
            bone.swing1.limit = 35f;
            bone.swing2.limit = 35f;
        }
        return p;
    }
}
