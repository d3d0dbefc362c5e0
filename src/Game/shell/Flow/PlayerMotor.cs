using System.Numerics;
using Combat.Characters;
using Core.Game;
using FarmFactory.Engine;
using Misc;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Toolkit;

namespace Main.Player
{
    /// <summary>
    /// Walks the player over the floor tiles while a game runs: free movement on an arena, an automatic run forward
    /// on a runner track. Stepping off every tile is a fall, and falling below <see cref="failHeight"/> fails the
    /// game; standing on the finish point wins it.
    /// </summary>
    public sealed class PlayerMotor : Behaviour
    {
        public float speed = 5f;
        public float runSpeed = 6.5f;
        public bool autoRun;
        public float gravity = 25f;
        public float failHeight = -6f;
        public float finishRadius = 1.4f;
        /// <summary>How far below the feet a tile top still counts as ground to stand on.</summary>
        public float stepDown = 0.3f;
        public Core.Input.Providers.MoveInputProvider? input;
        public PlayerBody? body;

        [NotCloned] readonly EventDisposal _dispose = new();
        [NotCloned] Transform? _finish;
        [NotCloned] float _fallSpeed;
        [NotCloned] bool _grounded = true;
        [NotCloned] bool _failed;
        [NotCloned] bool _ended;
        [NotCloned] bool _launched;
        [NotCloned] Vector3 _launchFrom, _launchVelocity;
        [NotCloned] float _flightTime;

        public Transform? Finish => _finish;
        public bool Grounded => _grounded;
        public bool HasFallen => _failed;
        /// <summary>Thrown (<see cref="Launch"/>) and not yet landed, nor fallen below where it took off.</summary>
        public bool InFlight => _launched && Transform.Position.Y >= _launchFrom.Y - stepDown;
        public bool Launched => _launched;

        /// <summary>
        /// Throws the player on a ballistic arc under the physics gravity, as a throw's velocity is computed for; the
        /// stick waits until it lands on a tile. The arc is a closed form of the flight time, so it is the same at
        /// every frame rate.
        /// </summary>
        public void Launch(Vector3 velocity)
        {
            _launchFrom = Transform.Position;
            _launchVelocity = velocity;
            _flightTime = 0f;
            _launched = true;
            _grounded = false;
            _fallSpeed = 0f;
        }

        protected override void OnCreated()
        {
            _dispose.Add(EventManager.Add<Transform?>(MainEnumEvent.SetFinishPoint, p => _finish = p));
            _dispose.Add(EventManager.Add(GameStatesEM.OnWin, () => { _ended = true; if (body != null) body.Cheering = true; }));
            _dispose.Add(EventManager.Add(GameStatesEM.OnFail, () => _ended = true));
        }

        protected override void OnDestroyed() => _dispose.Dispose();

        /// <summary>Puts the player at a level's start, standing and facing forward.</summary>
        public void PlaceAt(Vector3 position)
        {
            Transform.SetPositionAndRotation(position, Quaternion.Identity);
            _fallSpeed = 0f;
            _grounded = true;
            _failed = false;
            _ended = false;
            _launched = false;
            if (body != null) body.Cheering = false;
        }

        protected override void OnTick()
        {
            float dt = Time.DeltaTime;
            if (dt <= 0f) return;
            var flow = GameLogic.Instance;
            bool playing = !_ended && !_failed && (flow == null || flow.States is { IsStarted: true, IsPaused: false });

            var stick = playing && input != null && !_launched ? input.Direction : Vector2.Zero;
            var velocity = autoRun && playing && !_launched ? new Vector2(stick.X * speed, runSpeed) : stick * speed;
            var p = Transform.Position;
            var floors = FloorRegistry.For(World.Current);
            if (_launched) p = Fly(p, dt, floors);
            else
            {
                if (_grounded || playing) p += new Vector3(velocity.X, 0f, velocity.Y) * dt;
                float? ground = floors.GroundAt(p.X, p.Z, p.Y + 0.05f);
                if (_grounded && ground is { } g && g >= p.Y - stepDown)
                {
                    p.Y = g;
                    _fallSpeed = 0f;
                }
                else
                {
                    _grounded = false;
                    _fallSpeed += gravity * dt;
                    float next = p.Y - _fallSpeed * dt;
                    // Landing only from a short drop: a body already below a tile's top stays fallen.
                    if (ground is { } landing && p.Y >= landing && next <= landing)
                    {
                        next = landing;
                        _grounded = true;
                        _fallSpeed = 0f;
                    }
                    p.Y = next;
                }
            }
            // Far below the level there is nothing left to see.
            if (p.Y < failHeight - 20f) p.Y = failHeight - 20f;
            Transform.Position = p;

            if (autoRun && playing) EventManager.Invoke(nameof(GenerateEnumEM.Update));

            if (!_failed && p.Y < failHeight)
            {
                _failed = true;
                EventManager.Invoke(nameof(MainEnumEvent.Fail));
            }
            else if (playing && _grounded && _finish != null && _finish.IsAlive)
            {
                var f = _finish.Position;
                float dx = f.X - p.X, dz = f.Z - p.Z;
                if (dx * dx + dz * dz <= finishRadius * finishRadius)
                {
                    // Once per game: the player stops on the pad.
                    _ended = true;
                    EventManager.Invoke(nameof(MainEnumEvent.Win));
                }
            }

            float share = MathF.Min(1f, velocity.Length() / MathF.Max(0.01f, autoRun ? runSpeed : speed));
            body?.Animate(velocity, _grounded ? share : 0f, dt);
        }

        Vector3 ArcAt(float t) => _launchFrom + _launchVelocity * t + 0.5f * t * t * Physics.Gravity;

        // One frame of a throw: it lands on the first tile top it comes down onto from above, at the moment it
        // crosses that height, so the landing point does not depend on the frame length.
        Vector3 Fly(Vector3 p, float dt, FloorRegistry floors)
        {
            float t0 = _flightTime, t1 = t0 + dt;
            _flightTime = t1;
            var next = ArcAt(t1);
            float gy = Physics.Gravity.Y;
            bool descending = _launchVelocity.Y + gy * t1 <= 0f;
            if (!descending || floors.GroundAt(next.X, next.Z, p.Y + 0.05f) is not { } top || p.Y < top - 1e-4f || next.Y > top) return next;
            var at = ArcAt(CrossingTime(top, t0, t1));
            if (floors.GroundAt(at.X, at.Z, top + 0.05f) is not { } under || MathF.Abs(under - top) > 1e-4f) at = next;
            at.Y = top;
            _launched = false;
            _grounded = true;
            _fallSpeed = 0f;
            return at;
        }

        // The later moment in [t0, t1] at which the arc is at height y.
        float CrossingTime(float y, float t0, float t1)
        {
            float a = 0.5f * Physics.Gravity.Y, b = _launchVelocity.Y, c = _launchFrom.Y - y;
            float t;
            if (MathF.Abs(a) < 1e-9f) t = MathF.Abs(b) > 1e-9f ? -c / b : t1;
            else
            {
                float root = MathF.Sqrt(MathF.Max(0f, b * b - 4f * a * c));
                t = a < 0f ? (-b - root) / (2f * a) : (-b + root) / (2f * a);
            }
            return float.IsFinite(t) ? Math.Clamp(t, t0, t1) : t1;
        }
    }
}
