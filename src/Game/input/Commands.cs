using System.Numerics;
using Ostra.EventManager;

namespace Core.Input.Commands
{
    /// <summary>One action a reader runs.</summary>
    public interface ICommand
    {
        void Execute();
    }

    /// <summary>Raises the main pause event; the game flow flips its pause state on it.</summary>
    public sealed class PauseResumeCommand : ICommand
    {
        // The name, not the enum: raising by enum formats the key on every call.
        const string PauseEvent = nameof(MainEnumEvent.Pause);

        public void Execute() => EventManager.Invoke(PauseEvent);
    }

    /// <summary>A rotation by an angle in degrees. Carries no behaviour: a game derives from it.</summary>
    public class RotateCommand : ICommand
    {
        protected float _angle;

        public RotateCommand(float angle) => _angle = angle;

        public float Angle => _angle;

        public virtual void Execute() { }
        public virtual void Execute(float angle) { }
    }

    /// <summary>A movement by a vector. Carries no behaviour: a game derives from it.</summary>
    public class MoveCommand : ICommand
    {
        protected Vector3 _movement;

        public MoveCommand(Vector3 movement) => _movement = movement;

        public Vector3 Movement => _movement;

        public virtual void Execute() { }
    }

    /// <summary>Runs a delegate: the quickest way for a scene to wire an action to a reader.</summary>
    public sealed class ActionCommand : ICommand
    {
        readonly Action _action;

        public ActionCommand(Action action) => _action = action ?? throw new ArgumentNullException(nameof(action));

        public void Execute() => _action();
    }
}
