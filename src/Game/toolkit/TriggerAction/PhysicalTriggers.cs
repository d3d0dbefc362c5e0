/*
 * Turns physics contacts into fired actions, filtered by conditions on the other collider. An
 * engine callback such as OnTriggerEnter or OnCollisionStay hands that collider to Process, which
 * asks the conditions and then calls FireAction of MonoTrigger. Two families differ in what Enable
 * and Disable switch: the trigger family switches its collider, the collision family the component
 * itself. BoxTrigger stands apart: it polls a box and only records a hit count, so it does not
 * reach Process.
 */
using System.Numerics;
using FarmFactory.Engine;
using Misc.Conditions;
using Utils.TriggerAction.Triggers.Physical;

namespace Misc.Conditions
{
    public abstract class GenericCondition<T>
    {
        public abstract bool IsMet(T data);
    }
}

namespace Utils.TriggerAction.Triggers.Base
{
    /// <summary>A trigger fed by physical contacts; it fires only when every condition holds for the other collider.</summary>
    public abstract class PhysicalTrigger : MonoTrigger
    {
        public PhysicalCondition?[] _conditions = [];

        public abstract void Enable();
        public abstract void Disable();

        /// <summary>
        /// An empty list fires on each contact, and null slots are skipped. The first condition
        /// that fails ends the check, so later ones are not asked about that contact; a condition
        /// that keeps state therefore depends on its place in the array.
        /// </summary>
        protected void Process(Collider other)
        {
            foreach (var condition in _conditions)
                if (condition != null && !condition.IsMet(other)) return;
            FireAction();
        }
    }
}

namespace Utils.TriggerAction.Triggers.Physical
{
    using Utils.TriggerAction.Triggers.Base;

    public abstract class PhysicalCondition : GenericCondition<Collider> { }

    public sealed class ColliderTagCondition : PhysicalCondition
    {
        public string _targetTag = "";

        /// <summary>
        /// IsAlive comes first so that the tag of a destroyed collider is not compared.
        /// </summary>
        public override bool IsMet(Collider data) => data.IsAlive && data.CompareTag(_targetTag);
    }

    public sealed class NotFirstTimeCondition : PhysicalCondition
    {
        public GenericCondition<Collider>? _condition;
        public bool _isFirstTime = true;

        public override bool IsMet(Collider data)
        {
            // The answer is the wrapped condition's own; with none assigned it is false, which
            // blocks the trigger that holds this condition.
            if (_condition == null || !_condition.IsMet(data)) return false;
            _isFirstTime = false;
            return true;
        }
    }

    /// <summary>Fires from its own collider's trigger contacts; the collider is switched to trigger mode when taken.</summary>
    public abstract class ColliderTriggerTrigger : PhysicalTrigger
    {
        public Collider? _collider;

        protected Collider? TriggerCollider
        {
            get
            {
                // Looked up on first use and then kept. Only a collider found here is switched to
                // trigger mode; one assigned to _collider beforehand keeps its own setting. While
                // none is found, the lookup repeats on each access.
                if (_collider == null)
                {
                    _collider = GetComponent<Collider>();
                    if (_collider != null) _collider.IsTrigger = true;
                }
                return _collider;
            }
        }

        public override void Enable()
        {
            if (TriggerCollider is { } c) c.Enabled = true;
        }

        public override void Disable()
        {
            if (TriggerCollider is { } c) c.Enabled = false;
        }
    }

    public sealed class ColliderTriggerEnterTrigger : ColliderTriggerTrigger
    {
        /// <summary>
        /// The property is read for its side effect: a collider found by the lookup is in trigger
        /// mode from creation, without waiting for a call to Enable.
        /// </summary>
        protected override void OnCreated() => _ = TriggerCollider;
        protected override void OnTriggerEnter(Collider other) => Process(other);
    }

    public sealed class ColliderTriggerExitTrigger : ColliderTriggerTrigger
    {
        protected override void OnTriggerExit(Collider other) => Process(other);
    }

    public sealed class ColliderTriggerStayTrigger : ColliderTriggerTrigger
    {
        protected override void OnTriggerStay(Collider other) => Process(other);
    }

    /// <summary>The collision family: contacts reach it only while the component is enabled.</summary>
    public abstract class CollisionTrigger : PhysicalTrigger
    {
        public override void Enable() => Enabled = true;
        public override void Disable() => Enabled = false;
    }

    public sealed class CollisionEnterTrigger : CollisionTrigger
    {
        protected override void OnCollisionEnter(Collision collision) => Process(collision.Collider);
    }

    public sealed class CollisionExitTrigger : CollisionTrigger
    {
        protected override void OnCollisionExit(Collision collision) => Process(collision.Collider);
    }

    public sealed class CollisionStayTrigger : CollisionTrigger
    {
        protected override void OnCollisionStay(Collision collision) => Process(collision.Collider);
    }

    /// <summary>Queries the colliders in a box around itself every physics step and does nothing with them.</summary>
    public sealed class BoxTrigger : PhysicalTrigger
    {
        public Vector3 _size = Vector3.One;
        /// <summary>
        /// Reused on each step so that polling allocates no new array; it has room for 16
        /// colliders.
        /// </summary>
        [NotCloned] readonly Collider[] _hits = new Collider[16];

        public int LastHitCount { get; private set; }

        /// <summary>
        /// The query is given half the size, measured from the centre: a _size of (1, 1, 1) becomes
        /// 0.5 on each axis.
        /// </summary>
        protected override void OnPhysicsStep() =>
            LastHitCount = Physics.OverlapBoxNonAlloc(Transform.Position, _size * 0.5f, _hits, Transform.Rotation);

        public override void Enable() { }
        public override void Disable() { }
    }
}
