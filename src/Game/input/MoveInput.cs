using System.Numerics;
using FarmFactory.Engine;
using ThirdParty.Joystick_Pack.Scripts.Integration;
using EngineInput = FarmFactory.Engine.Input;

namespace Core.Input
{
    /// <summary>A walking direction for a character: x to the right, y forward, length at most 1.</summary>
    public interface IMoveInput
    {
        Vector2 Direction { get; }
    }
}

namespace Core.Input.Providers
{
    /// <summary>
    /// The joystick provider's direction, or the WASD and arrow keys, turned to the heading of <see cref="view"/> (the camera
    /// rig) so that "up" walks away from the camera whichever way it faces.
    /// </summary>
    public sealed class MoveInputProvider : Behaviour, IMoveInput
    {
        public JoystickInputProvider? stick;
        public Transform? view;
        public bool useKeys = true;

        [NotCloned] Vector2? _injected;
        [NotCloned] Vector2 _direction;
        [NotCloned] int _sampledFrame = -1;

        public Vector2 Direction
        {
            get
            {
                Sample();
                return _direction;
            }
        }

        /// <summary>Stands in for a player's hand (autoplay, tests) until cleared with null; not turned by the view.</summary>
        public void Inject(Vector2? direction) => _injected = direction;

        protected override void OnTick() => Sample();

        void Sample()
        {
            int frame = Time.FrameCount;
            if (_sampledFrame == frame) return;
            _sampledFrame = frame;
            if (_injected is { } forced)
            {
                _direction = Clamp(forced);
                return;
            }
            var d = stick != null && stick.IsAlive && stick.IsPointerDown ? stick.Value : Vector2.Zero;
            if (useKeys) d += Keys();
            _direction = Turn(Clamp(d));
        }

        static Vector2 Keys()
        {
            var k = Vector2.Zero;
            if (EngineInput.GetKey(Key.W) || EngineInput.GetKey(Key.Up)) k.Y += 1f;
            if (EngineInput.GetKey(Key.S) || EngineInput.GetKey(Key.Down)) k.Y -= 1f;
            if (EngineInput.GetKey(Key.D) || EngineInput.GetKey(Key.Right)) k.X += 1f;
            if (EngineInput.GetKey(Key.A) || EngineInput.GetKey(Key.Left)) k.X -= 1f;
            return k;
        }

        // The view's forward flattened onto the ground; right is forward turned a quarter clockwise seen from above.
        Vector2 Turn(Vector2 d)
        {
            if (view == null || !view.IsAlive || d == Vector2.Zero) return d;
            var f = view.Forward;
            var flat = new Vector2(f.X, f.Z);
            float len = flat.Length();
            if (len < 1e-5f) return d;
            flat /= len;
            var right = new Vector2(flat.Y, -flat.X);
            return right * d.X + flat * d.Y;
        }

        static Vector2 Clamp(Vector2 v)
        {
            float len = v.Length();
            return len > 1f ? v / len : v;
        }
    }
}
