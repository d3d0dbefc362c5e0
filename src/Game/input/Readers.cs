using System.Numerics;
using Core.Input.Commands;
using FarmFactory.Engine;
using EngineInput = FarmFactory.Engine.Input;

namespace Core.Input.Readers
{
    /// <summary>The commands every reader can run.</summary>
    public interface IInputReader
    {
        ICommand? StartGameCommand { get; set; }
        ICommand? PauseResumeCommand { get; set; }
    }

    /// <summary>
    /// Pointer presses while a game runs; two presses within <see cref="_doubleClickTime"/> run the pause command.
    /// The first press after a scene load is never the second of a pair.
    /// </summary>
    public class TouchInputReader : Behaviour, IInputReader
    {
        // Frame times are sums of float steps: a pair exactly at the limit must not fall out by rounding.
        const float TimeTolerance = 1e-4f;

        public float _tapMaxDistance = 0.1f;
        public float _doubleClickTime = 0.2f;

        public virtual ICommand? StartGameCommand { get; set; }
        public virtual ICommand? PauseResumeCommand { get; set; }

        protected Vector2 LastPosition { get; set; }
        [NotCloned] float _lastClickTime = float.NegativeInfinity;
        // A reader kept across a scene load must not pair the new scene's first press with the old scene's last.
        [NotCloned] Scene? _lastClickScene;

        protected override void OnTick() => ReadPress();

        protected void ReadPress()
        {
            if (InputGate.IsGameStarted() && EngineInput.GetPointerDown() && !EngineInput.PointerOverUi) OnPointerDown();
        }

        protected virtual void OnPointerDown()
        {
            LastPosition = EngineInput.PointerPosition;
            float now = Time.TimeSinceSceneLoad;
            var scene = World.Current.SceneManager.ActiveScene;
            float gap = now - _lastClickTime;
            if (scene == _lastClickScene && gap >= 0f && gap <= _doubleClickTime + TimeTolerance) PauseResumeCommand?.Execute();
            _lastClickTime = now;
            _lastClickScene = scene;
        }
    }

    /// <summary>
    /// On top of the double tap: a press resting in place runs the pause command once per hold, and a horizontal
    /// (or vertical, by the control scheme) swipe runs the rotate commands with the drag's horizontal distance times
    /// the sensitivity, in degrees. The held and release steps run whether or not a game is running.
    /// </summary>
    public class SwipeInputReader : TouchInputReader
    {
        public float _swipeMinDistance = 12f;

        public RotateCommand? RotateLeftCommand { get; set; }
        public RotateCommand? RotateRightCommand { get; set; }
        public ICommand? StopRotateCommand { get; set; }

        [NotCloned] bool _restHandled;
        // The drag so far, until it passes the swipe distance; from then on every frame's movement turns. Judged on
        // the whole drag, not a frame's share of it, so the same drag turns the same at any frame rate.
        [NotCloned] Vector2 _drag;
        [NotCloned] bool _swiping;

        protected override void OnTick()
        {
            ReadPress();
            if (EngineInput.GetPointer()) HeldStep();
            if (EngineInput.GetPointerUp())
            {
                EndDrag();
                StopRotateCommand?.Execute();
            }
        }

        protected override void OnPointerDown()
        {
            EndDrag();
            base.OnPointerDown();
        }

        void EndDrag()
        {
            _restHandled = false;
            _drag = Vector2.Zero;
            _swiping = false;
        }

        void HeldStep()
        {
            var pointer = EngineInput.PointerPosition;
            float dx = pointer.X - LastPosition.X, dy = pointer.Y - LastPosition.Y;
            if (MathF.Abs(dx) < _tapMaxDistance && MathF.Abs(dy) < _tapMaxDistance && !_restHandled)
            {
                _restHandled = true;
                PauseResumeCommand?.Execute();
            }

            var scheme = InputConfig.Instance.Type;
            if (_swiping)
            {
                if (dx != 0f && Turns(scheme, dx, dy)) Rotate(dx);
            }
            else
            {
                _drag += new Vector2(dx, dy);
                if (MathF.Abs(_drag.X) > _swipeMinDistance && Turns(scheme, _drag.X, _drag.Y))
                {
                    _swiping = true;
                    Rotate(_drag.X);
                }
            }
            LastPosition = pointer;
        }

        static bool Turns(ControlType scheme, float dx, float dy) =>
            scheme == ControlType.LeftRigthSwipe && MathF.Abs(dx) > MathF.Abs(dy)
            || scheme == ControlType.UpDownSwipe && MathF.Abs(dx) < MathF.Abs(dy);

        void Rotate(float dx)
        {
            float angle = dx * InputConfig.Instance.Sensetivity;
            if (dx < 0f) RotateRightCommand?.Execute(angle);
            else RotateLeftCommand?.Execute(angle);
        }
    }

    /// <summary>
    /// Fixed keys: Return starts, Space pauses and resumes, the arrows rotate; the quick-land key has no command.
    /// Commands are read when their key is pressed, so ones assigned after the first frame work.
    /// </summary>
    public class KeyInputReader : Behaviour, IInputReader
    {
        public Key _startGameKey = Key.Enter;
        public Key _pauseResumeKey = Key.Space;
        public Key _rotateLeftKey = Key.Left;
        public Key _rotateRightKey = Key.Right;
        public Key _quickLandKey = Key.Down;

        public ICommand? StartGameCommand { get; set; }
        public ICommand? PauseResumeCommand { get; set; }
        public ICommand? RotateLeftCommand { get; set; }
        public ICommand? RotateRightCommand { get; set; }
        public ICommand? StopRotateCommand { get; set; }

        protected override void OnTick()
        {
            Run(_startGameKey, StartGameCommand);
            Run(_pauseResumeKey, PauseResumeCommand);
            Run(_rotateLeftKey, RotateLeftCommand);
            Run(_rotateRightKey, RotateRightCommand);
            // The quick-land key is read but bound to nothing.
        }

        static void Run(Key key, ICommand? command)
        {
            if (key != Key.None && command != null && EngineInput.GetKeyDown(key)) command.Execute();
        }
    }
}
