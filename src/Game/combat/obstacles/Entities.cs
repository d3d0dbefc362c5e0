using System.Numerics;
using Core.Utils.Math;
using FarmFactory.Engine;

namespace Hesk.Entities
{
    /// <summary>A pad that throws the player onto a target point at a fixed angle.</summary>
    public sealed class Booster : Behaviour
    {
        public Transform? _target;
        public float _angle = 45f;

        protected override void OnTriggerEnter(Collider other)
        {
            if (_target == null) return;
            var player = other.GetComponentInParent<Main.Player.Player>();
            if (player == null) return;
            var body = other.AttachedRigidbody ?? player.GetComponent<Rigidbody>()
                ?? throw new InvalidOperationException("у " + player.Object.Name + " отсутсвтует риджетбоди, без него бустер работать не может");
            var velocity = Mathff.CalculateVelocity(body.Position, _target.Position, _angle);
            // No throw reaches the target at this angle: the player keeps its own velocity.
            if (Mathff.IsNaN(velocity) || velocity == Vector3.Zero) return;
            body.Velocity = velocity;
        }
    }

    /// <summary>Destroys its own object, or another one.</summary>
    public sealed class DestroyObject : Behaviour
    {
        public bool DestroySelfObject = true;
        public SceneObject? Target;

        public void Invoke() => EngineObject.Destroy(DestroySelfObject ? Object : Target);
    }
}

namespace Misc.Entities
{
    /// <summary>Makes a copy of its template where it stands.</summary>
    public sealed class CreateObject : Behaviour
    {
        public SceneObject? _template;

        public SceneObject? Invoke()
            => _template == null ? null : World.Current.Instantiate(_template, Transform.Position, Quaternion.Identity);
    }
}

namespace Tessik.PowerUps
{
    public interface IPositionCondition
    {
        bool IsMet(Vector3 position);
    }

    /// <summary>Met where no solid collider of the chosen layers overlaps a sphere.</summary>
    [Serializable]
    public sealed class FreeSphereCondition : IPositionCondition
    {
        public float _radius;
        public int _layer = Layers.AllLayers;

        public bool IsMet(Vector3 position) => !Physics.CheckSphere(position, _radius, _layer, QueryTriggers.Ignore);
    }
}

namespace Tessik.Conditions
{
    public abstract class ConditionBase : Behaviour { }
}
