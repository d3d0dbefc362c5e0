using System.Numerics;
using Core.Input;
using Core.Input.Providers;
using FarmFactory.Engine;
using EngineInput = FarmFactory.Engine.Input;

namespace ThirdParty.Joystick_Pack.Scripts.Joysticks
{
    /// <summary>
    /// An on-screen stick that appears where the pointer goes down: the press point is its centre and the pointer's
    /// offset, up to <see cref="radius"/>, its deflection. Axes run −1..1, vertical up. With a ring and a knob set,
    /// they are shown under the pointer while the stick is held.
    /// </summary>
    public sealed class FloatingJoystick : Behaviour
    {
        /// <summary>Full deflection, as a share of the screen's shorter side.</summary>
        public float radius = 0.12f;
        /// <summary>Deflections below this share of the radius read as centred.</summary>
        public float deadZone = 0.08f;
        public UiImage? ring;
        public UiImage? knob;
        /// <summary>Layers whose objects a press picks up instead (draggable things): a press on one is not the stick's.</summary>
        public int blockMask;

        [NotCloned] Vector2 _centre;
        [NotCloned] Vector2 _axes;
        [NotCloned] bool _held;
        [NotCloned] int _sampledFrame = -1;

        public float Horizontal { get { Sample(); return _axes.X; } }
        public float Vertical { get { Sample(); return _axes.Y; } }
        public Vector2 Direction { get { Sample(); return _axes; } }
        public bool IsHeld { get { Sample(); return _held; } }
        /// <summary>The press point in screen pixels while held.</summary>
        public Vector2 Centre => _centre;

        public float RadiusPixels => MathF.Max(1f, radius * MathF.Min(Screen.Width, Screen.Height));

        protected override void OnCreated() => ShowVisual(false);

        // The ring and knob are set after the stick is made; they show a press, they never take one.
        protected override void OnStart()
        {
            if (ring != null) ring.RaycastTarget = false;
            if (knob != null) knob.RaycastTarget = false;
            ShowVisual(_held);
        }

        protected override void OnDisabled()
        {
            _held = false;
            _axes = Vector2.Zero;
            ShowVisual(false);
        }

        protected override void OnTick() => Sample();

        // Read once per frame, whoever asks first: the provider may tick before the stick.
        void Sample()
        {
            int frame = Time.FrameCount;
            if (_sampledFrame == frame) return;
            _sampledFrame = frame;

            if (EngineInput.GetPointerDown() && !EngineInput.PointerOverUi && InputGate.IsGameStarted() && !PressBlocked())
            {
                _held = true;
                _centre = EngineInput.PointerPosition;
            }
            if (!EngineInput.GetPointer()) _held = false;

            _axes = Vector2.Zero;
            var knobAt = _centre;
            if (_held)
            {
                float full = RadiusPixels;
                var d = EngineInput.PointerPosition - _centre;
                float len = d.Length();
                if (len > full) { d *= full / len; len = full; }
                knobAt = _centre + d;
                if (len >= deadZone * full) _axes = new Vector2(d.X / full, -d.Y / full);
            }
            ShowVisual(_held);
            if (_held) Place(knobAt);
        }

        bool PressBlocked()
        {
            if (blockMask == 0 || Camera.Main is not { } eye) return false;
            return Physics.Raycast(eye.ScreenPointToRay(EngineInput.PointerPosition), out var hit, 900f)
                && Layers.Contains(blockMask, hit.Collider.Object.Layer);
        }

        void ShowVisual(bool on)
        {
            if (ring != null && ring.IsAlive && ring.Object.ActiveSelf != on) ring.Object.SetActive(on);
            if (knob != null && knob.IsAlive && knob.Object.ActiveSelf != on) knob.Object.SetActive(on);
        }

        void Place(Vector2 knobScreen)
        {
            if (ring != null && ring.IsAlive) CentreOn(ring.Rect, _centre, 2f * RadiusPixels);
            if (knob != null && knob.IsAlive) CentreOn(knob.Rect, knobScreen, 0.9f * RadiusPixels);
        }

        static void CentreOn(UiRect rect, Vector2 screen, float sizeScreen)
        {
            var canvas = rect.Canvas;
            float scale = canvas != null ? canvas.Scale : Canvas.ScaleFor(Screen.Width, Screen.Height);
            if (scale <= 0f) return;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = screen / scale;
            rect.SizeDelta = new Vector2(sizeScreen / scale);
        }
    }
}

namespace ThirdParty.Joystick_Pack.Scripts.Integration
{
    using ThirdParty.Joystick_Pack.Scripts.Joysticks;

    /// <summary>The stick's direction as a unit vector (or zero when centred), with a per-axis factor such as −1 to invert.</summary>
    public class JoystickInputProvider : InputProviderBase<Vector2>
    {
        public FloatingJoystick? _joystick;
        public Vector2 _directions = new(1f, 1f);

        protected override void OnTick()
        {
            if (!IsActive()) return;
            // A press the stick does not take (on a draggable thing) moves nothing.
            if (PressedThisFrame() && (_joystick == null || _joystick.IsHeld)) OnPonterDown();
            else if (EngineInput.GetPointerUp()) ClearInput();
            if (IsPointerDown) UpdateValue();
        }

        public override void OnPonterDown() => IsPointerDown = true;

        public override void UpdateValue()
        {
            if (_joystick == null || !_joystick.IsAlive) { Value = Vector2.Zero; return; }
            var dir = new Vector2(_joystick.Horizontal * _directions.X, _joystick.Vertical * _directions.Y) * InputConfig.Instance.Sensetivity;
            float len = dir.Length();
            Value = len > 1e-6f ? dir / len : Vector2.Zero;
        }
    }
}
