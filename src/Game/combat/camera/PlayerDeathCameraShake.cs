using System.Collections;
using System.Numerics;
using FarmFactory.Engine;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

/// <summary>Camera events: shake on the player's death, and stop it.</summary>
public enum CameraEM
{
    StopShake = 0,
    StartShake = 1,
}

namespace Orsk.Cam
{
    /// <summary>
    /// Shakes the camera's local position by a smooth wave scaled by <see cref="AmplitudeGain"/>; at a gain of 0
    /// the camera stands where its rig put it. The wave runs on unscaled time, so a slowed or stopped clock still
    /// shakes; <see cref="Hold"/> (the game's pause menu) freezes it where it is.
    /// </summary>
    public sealed class CameraNoise : Behaviour
    {
        public float AmplitudeGain;
        public float Amplitude = 0.3f;
        public float Frequency = 9f;
        public bool Hold;
        Vector3 _applied;
        [NotCloned] float _wave;

        protected override void OnLateTick()
        {
            if (Hold) return;
            var t = Transform;
            _wave += Time.UnscaledDeltaTime;
            float s = _wave * Frequency;
            var offset = AmplitudeGain * Amplitude * new Vector3(MathF.Sin(s), MathF.Sin(s * 1.37f + 1f), MathF.Sin(s * 0.71f + 2f) * 0.5f);
            t.LocalPosition += offset - _applied;
            _applied = offset;
        }

        protected override void OnDisabled()
        {
            Transform.LocalPosition -= _applied;
            _applied = Vector3.Zero;
        }
    }

    /// <summary>
    /// Shakes the camera along a curve of real time when the player dies; stops at the end of the game, and holds
    /// still while the game is paused (the flow's pause, <c>MainEnumEvent.Pause</c> with true).
    /// </summary>
    public sealed class PlayerDeathCameraShake : Behaviour
    {
        public AnimationCurve? _ampliduteByRealTime;
        public Camera? _camera;
        public CameraNoise? _noise;
        Routine? _shakeRoutine;
        readonly EventDisposal _eventDisposal = new();

        public bool IsShaking => _shakeRoutine != null;

        protected override void OnCreated()
        {
            _camera ??= GetComponent<Camera>();
            _noise ??= GetComponent<CameraNoise>();
            _eventDisposal.Add(EventManager.Add(GameStatesEM.EndGame, StopShake));
            _eventDisposal.Add(EventManager.Add(CameraEM.StopShake, StopShake));
            _eventDisposal.Add(EventManager.Add(CameraEM.StartShake, StartShake));
            _eventDisposal.Add(EventManager.Add<bool>(MainEnumEvent.Pause, SetHeld));
        }

        [NotCloned] bool _held;

        void SetHeld(bool paused)
        {
            _held = paused;
            if (_noise != null) _noise.Hold = paused;
        }

        protected override void OnDestroyed() => _eventDisposal.Dispose();

        public void StartShake()
        {
            if (_shakeRoutine != null)
            {
                SetGain(0f);
                StopRoutine(_shakeRoutine);
                _shakeRoutine = null;
            }
            if (!Enabled || !Object.ActiveInHierarchy) return;
            _shakeRoutine = StartRoutine(Shake());
        }

        /// <summary>Stops a running shake and settles the camera (gain 0).</summary>
        public void StopShake()
        {
            if (_shakeRoutine != null) StopRoutine(_shakeRoutine);
            _shakeRoutine = null;
            SetGain(0f);
        }

        IEnumerator Shake()
        {
            float duration = _ampliduteByRealTime?.Length ?? 0f;
            float elapsed = 0f;
            while (elapsed < duration)
            {
                SetGain(_ampliduteByRealTime!.Evaluate(elapsed));
                yield return null;
                if (!_held) elapsed += Time.UnscaledDeltaTime;
            }
            SetGain(0f);
            _shakeRoutine = null;
        }

        void SetGain(float gain)
        {
            if (_noise != null) _noise.AmplitudeGain = gain;
        }
    }
}
