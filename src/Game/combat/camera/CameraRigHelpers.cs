using System.Numerics;
using Core;
using FarmFactory.Engine;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Rig = Main.CameraManager;

namespace Hesk
{
    /// <summary>While enabled, holds the camera rig at a fixed height: applied right after the rig's state has moved it.</summary>
    public sealed class LockCameraY : Behaviour
    {
        public float YPosition = 10f;
        public Rig? _rig;
        [NotCloned] Action<Rig>? _apply;

        protected override void OnCreated()
        {
            _rig ??= GetComponent<Rig>();
            _apply = Apply;
        }

        protected override void OnEnabled()
        {
            if (_rig != null) _rig.BodyMoved += _apply;
        }

        protected override void OnDisabled()
        {
            if (_rig != null) _rig.BodyMoved -= _apply;
        }

        void Apply(Rig rig)
        {
            var t = rig.Transform;
            var p = t.Position;
            if (p.Y != YPosition) t.Position = new Vector3(p.X, YPosition, p.Z);
        }
    }
}

namespace Hesk.Cam
{
    /// <summary>Points the camera rig at each player the level flow hands out.</summary>
    public sealed class VistraPlayerTargetSetter : ExtendedMonoBehavior
    {
        public Rig? _camera;
        [NotCloned] readonly EventDisposal _disposal = new();

        protected override void OnCreated()
        {
            _camera ??= GetComponent<Rig>();
            _disposal.Add(EventManager.Add<Main.Player.Player?>(GenerateEnumEM.SetPlayer, OnSetPlayer));
        }

        protected override void OnDestroyed() => _disposal.Dispose();

        void OnSetPlayer(Main.Player.Player? player)
        {
            if (player != null && EngineObject.Alive(player) && _camera != null) _camera.SetTarget(player.Transform);
        }
    }

    /// <summary>
    /// Puts the camera rig back to the framing it had at its first frame: the rotation as it was, and the rig's
    /// mover told that its target jumped by the way back on the ground plane, so it does not glide there.
    /// </summary>
    public sealed class VistraPositionReseter : Behaviour
    {
        public Rig? _camera;
        public CameraMover? _body;
        [NotCloned] Vector3 _startPos;
        [NotCloned] Quaternion _startRotation = Quaternion.Identity;
        [NotCloned] bool _remembered;

        protected override void OnCreated()
        {
            _camera ??= GetComponent<Rig>();
            _body ??= _camera?.Mover ?? GetComponent<CameraMover>();
        }

        protected override void OnStart() => Remember();

        void Remember()
        {
            _startPos = Transform.Position;
            _startRotation = Transform.Rotation;
            _remembered = true;
        }

        public void ResetPosition()
        {
            // Asked before its first frame: where it stands now is its start.
            if (!_remembered) Remember();
            Transform.Rotation = _startRotation;
            var p = Transform.Position;
            var delta = new Vector3(_startPos.X - p.X, 0f, _startPos.Z - p.Z);
            if (_body != null) _body.TargetJumped(delta);
            else Transform.Position = p + delta;
        }
    }
}
