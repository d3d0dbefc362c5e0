using System.Numerics;
using FarmFactory.Engine;

namespace Misc
{
    /// <summary>
    /// Movement input until the input kit's providers exist: WASD or the arrow keys, or a drag anywhere on the screen
    /// used as a joystick (the press point is the stick's centre). The result is a direction of length at most 1,
    /// x to the right and y forward.
    /// </summary>
    public sealed class StandInMoveInput : Behaviour
    {
        /// <summary>Drag distance in pixels, relative to the shorter screen side, that counts as a full push.</summary>
        public float dragRadius = 0.12f;

        [NotCloned] Vector2 _dragOrigin;
        [NotCloned] bool _dragging;
        [NotCloned] Vector2? _injected;

        public Vector2 Direction { get; private set; }
        public bool Dragging => _dragging;
        public Vector2 DragOrigin => _dragOrigin;

        /// <summary>Stands in for a player's hand (autoplay, tests) until cleared with null.</summary>
        public void Inject(Vector2? direction) => _injected = direction;

        protected override void OnTick()
        {
            if (_injected is { } forced)
            {
                Direction = Clamp(forced);
                return;
            }
            // Letters typed into the developer console are not steps.
            var keys = Core.DevConsole.DevConsole.IsOpenNow ? Vector2.Zero : Keys();

            if (Input.GetPointerDown() && !Input.PointerOverUi)
            {
                _dragging = true;
                _dragOrigin = Input.PointerPosition;
            }
            if (!Input.GetPointer()) _dragging = false;

            var drag = Vector2.Zero;
            if (_dragging)
            {
                float full = MathF.Max(1f, dragRadius * MathF.Min(Screen.Width, Screen.Height));
                var d = Input.PointerPosition - _dragOrigin;
                drag = new Vector2(d.X / full, -d.Y / full);
            }
            Direction = Clamp(keys + drag);
        }

        static Vector2 Keys()
        {
            var keys = Vector2.Zero;
            if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) keys.Y += 1f;
            if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) keys.Y -= 1f;
            if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) keys.X += 1f;
            if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) keys.X -= 1f;
            return keys;
        }

        static Vector2 Clamp(Vector2 v)
        {
            float len = v.Length();
            return len > 1f ? v / len : v;
        }
    }
}
