/*
 * Flips a whole set of bodies and colliders through one setter, IsRagdollActive, then invokes the
 * matching callback list. EnemyDeathAnimation turns it on at death and off before the corpse
 * sinks.
 */
using FarmFactory.Engine;
using Utils.Callbacks;

namespace Misc.Physic;

/// <summary>Switches a set of bodies and colliders between animated (kinematic, no collisions) and physical.</summary>
public class Ragdoll : Behaviour
{
    public float _mass = 10f;
    public Rigidbody[] _rbs = [];
    public Rigidbody? _centerBody;
    public Collider[] _colliders = [];
    public CallbackList _onEnableRagdoll = new();
    public CallbackList _onDisableRagdoll = new();

    public Rigidbody? CenterBody => _centerBody;

    public bool IsRagdollActive
    {
        set
        {
            // The total mass is shared evenly: 10 over 4 bodies gives 2.5 each.
            float mass = _rbs.Length > 0 ? _mass / _rbs.Length : _mass;
            foreach (var rb in _rbs)
            {
                if (rb == null) continue;
                rb.IsKinematic = !value;
                rb.Mass = mass;
            }
            foreach (var c in _colliders)
                if (c != null) c.Enabled = value;
            (value ? _onEnableRagdoll : _onDisableRagdoll).Invoke();
        }
    }

    /// <summary>
    /// Starts in the animated state, which also invokes the disable callbacks once at creation.
    /// </summary>
    protected override void OnCreated() => IsRagdollActive = false;
}
