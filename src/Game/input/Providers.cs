using System.Numerics;
using FarmFactory.Engine;
using EngineInput = FarmFactory.Engine.Input;

namespace Core.Input.Providers
{
    /// <summary>
    /// A continuously updated input value that consumers poll. Presses count only while a game is running, and a
    /// press that lands on an interactive UI element belongs to that element.
    /// </summary>
    public abstract class InputProviderBase<T> : Behaviour where T : struct
    {
        /// <summary>Frames are stepped at this rate for the per-frame amounts of the tuning values.</summary>
        protected const float ReferenceFrameRate = 60f;

        public T Value { get; protected set; }
        public bool IsPointerDown { get; protected set; }

        public abstract void OnPonterDown();
        public abstract void UpdateValue();

        public virtual void ClearInput()
        {
            Value = default;
            IsPointerDown = false;
        }

        protected static bool IsActive() => InputGate.IsGameStarted();

        protected static bool PressedThisFrame() => EngineInput.GetPointerDown() && !EngineInput.PointerOverUi;

        protected override void OnDisabled() => ClearInput();
    }

    /// <summary>
    /// A tap gives a short impulse: the value ramps up for <see cref="minumumTapDuration"/> seconds, then drops to 0.
    /// The ramp adds the sensitivity once per 1/60 s of play, so a tap is worth the same at any frame rate.
    /// </summary>
    public class TapInputProvider : InputProviderBase<float>
    {
        public float minumumTapDuration = 0.1f;
        public float _tapSensetivityMultiplier = 1f;

        [NotCloned] bool _rampRunning;
        [NotCloned] float _rampElapsed;
        [NotCloned] float _rampStep;
        [NotCloned] int _rampStartedFrame = -1;

        public float GetTapDuration() => minumumTapDuration;
        public void SetTapDuration(float value) => minumumTapDuration = value;
        public float GetTapMultiplier() => _tapSensetivityMultiplier;
        public void SetTapMultiplier(float value) => _tapSensetivityMultiplier = value;

        /// <summary>True while a tap's ramp is still adding to the value.</summary>
        public bool IsTapRunning => _rampRunning;

        protected override void OnTick()
        {
            if (IsActive() && PressedThisFrame())
            {
                OnPonterDown();
                UpdateValue();
            }
            AdvanceRamp();
        }

        public override void OnPonterDown() => IsPointerDown = true;

        public override void UpdateValue() => OnTap();

        /// <summary>Starts the tap ramp over; a restarted ramp keeps the value it has reached.</summary>
        public virtual void OnTap()
        {
            _rampRunning = true;
            _rampElapsed = 0f;
            _rampStep = Core.Input.InputConfig.Instance.Sensetivity * _tapSensetivityMultiplier;
            _rampStartedFrame = Time.FrameCount;
            StepRamp();
        }

        protected void StopTapRamp() => _rampRunning = false;

        // The ramp's first step runs when it starts; after that, one step per frame.
        protected void AdvanceRamp()
        {
            if (_rampRunning && _rampStartedFrame != Time.FrameCount) StepRamp();
        }

        void StepRamp()
        {
            if (_rampElapsed < minumumTapDuration)
            {
                float dt = Time.DeltaTime;
                float share = MathF.Min(dt, minumumTapDuration - _rampElapsed);
                Value += _rampStep * share * ReferenceFrameRate;
                _rampElapsed += dt;
                return;
            }
            _rampRunning = false;
            ClearInput();
        }

        public override void ClearInput()
        {
            base.ClearInput();
            _rampRunning = false;
        }
    }

    /// <summary>
    /// A press held past <see cref="TapInputProvider.minumumTapDuration"/> makes the value grow steadily until release;
    /// a shorter press is a tap.
    /// </summary>
    public class HoldInputProvider : TapInputProvider
    {
        public float _holdSensetivityMultiplier = 1f;
        [NotCloned] bool _isHeld;
        [NotCloned] float _pressedTime;

        public float GetHoldMultiplier() => _holdSensetivityMultiplier;
        public void SetHoldMultiplier(float value) => _holdSensetivityMultiplier = value;
        public bool IsHeld => _isHeld;

        protected override void OnTick()
        {
            if (IsActive() && Step()) UpdateValue();
            AdvanceRamp();
        }

        // False when the frame's processing ends early: a press not yet long enough to be a hold.
        bool Step()
        {
            if (PressedThisFrame())
            {
                _isHeld = false;
                IsPointerDown = true;
                _pressedTime = 0f;
                OnTap();
            }
            if (EngineInput.GetPointer() && IsPointerDown)
            {
                _pressedTime += Time.DeltaTime;
                if (_pressedTime < minumumTapDuration) return false;
                _isHeld = true;
            }
            if (EngineInput.GetPointerUp() && IsPointerDown)
            {
                if (_isHeld) ClearInput();
                else OnTap();
            }
            return true;
        }

        public override void UpdateValue()
        {
            if (!_isHeld) return;
            StopTapRamp();
            Value += InputConfig.Instance.Sensetivity * _holdSensetivityMultiplier * Time.DeltaTime * ReferenceFrameRate;
        }

        public override void OnTap()
        {
            _isHeld = false;
            base.OnTap();
        }

        public override void ClearInput()
        {
            base.ClearInput();
            _isHeld = false;
        }
    }

    /// <summary>The vertical movement of the pointer over the last frame, seen through a camera, as a clamped value.</summary>
    public class SwipeInputProvider : InputProviderBase<float>
    {
        const float ProbeDistance = 5f;

        public Camera? _camera;
        public float _maxValue = 30f;
        [NotCloned] Ray _startRay;

        protected override void OnTick()
        {
            if (!IsActive()) return;
            if (PressedThisFrame()) OnPonterDown();
            else if (EngineInput.GetPointerUp()) ClearInput();
            if (IsPointerDown) UpdateValue();
        }

        Camera? Eye() => _camera != null && _camera.IsAlive ? _camera : Camera.Main;

        public override void OnPonterDown()
        {
            IsPointerDown = true;
            var eye = Eye();
            if (eye != null) _startRay = eye.ScreenPointToRay(EngineInput.PointerPosition);
        }

        public override void UpdateValue()
        {
            var eye = Eye();
            if (eye == null) return;
            var ray = eye.ScreenPointToRay(new Vector2(Screen.Width * 0.5f, EngineInput.PointerPosition.Y));
            float d = Math.Clamp(ray.GetPoint(ProbeDistance).Y - _startRay.GetPoint(ProbeDistance).Y, -1f, 1f);
            Value = Math.Clamp(d * InputConfig.Instance.Sensetivity * 100f, -_maxValue, _maxValue);
            _startRay = ray;
        }
    }
}
