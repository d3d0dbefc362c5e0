/*
 * Holds data only: a flag and a list that pairs each RagdollVisualType with a scene object,
 * starting with one entry per type whose object is null until it is assigned.
 */
using FarmFactory.Engine;

namespace Misc;

[Serializable]
public sealed class RagdollVisualContainer
{
    public Misc.Entities.Ragdoll.RagdollVisualType VisualType;
    public SceneObject? VisualObject;
}

/// <summary>Designer data: which look a ragdoll wears.</summary>
[Serializable]
public sealed class RagdollVisual
{
    public bool needSetVisual = true;
    public List<RagdollVisualContainer> visualContainers =
    [
        new() { VisualType = Misc.Entities.Ragdoll.RagdollVisualType.Visual1 },
        new() { VisualType = Misc.Entities.Ragdoll.RagdollVisualType.Visual2 },
    ];
}

public sealed class RagdollVisuals : Behaviour { }
