using System.Numerics;
using Core.Utils.Math;
using FarmFactory.Engine;

namespace Hesk.Entities
{
    /// <summary>
    /// A pad that throws the player onto a target point at a fixed angle. A player walked by its motor is thrown by
    /// the motor; otherwise its rigid body gets the velocity.
    /// </summary>
    public sealed class Booster : Behaviour
    {
        public Transform? _target;
        public float _angle = 45f;

        /// <summary>Raised after a throw, with the player thrown.</summary>
        public event Action<Main.Player.Player>? Launched;

        public Transform? Target => _target;
        public float Angle => _angle;

        protected override void OnTriggerEnter(Collider other)
        {
            if (_target == null) return;
            var player = other.GetComponentInParent<Main.Player.Player>();
            if (player == null) return;
            if (player.GetComponent<Main.Player.PlayerMotor>() is { } motor)
            {
                if (Throw(player.Transform.Position) is not { } v) return;
                motor.Launch(v);
                Launched?.Invoke(player);
                return;
            }
            var body = other.AttachedRigidbody ?? player.GetComponent<Rigidbody>()
                ?? throw new InvalidOperationException("у " + player.Object.Name + " отсутсвтует риджетбоди, без него бустер работать не может");
            if (Throw(body.Position) is not { } velocity) return;
            body.Velocity = velocity;
            Launched?.Invoke(player);
        }

        /// <summary>The launch velocity from <paramref name="from"/> onto the target, or null when no throw at this angle reaches it.</summary>
        public Vector3? Throw(Vector3 from)
        {
            if (_target == null) return null;
            var velocity = Mathff.CalculateVelocity(from, _target.Position, _angle);
            return Mathff.IsNaN(velocity) || velocity == Vector3.Zero ? null : velocity;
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
