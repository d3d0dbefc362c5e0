using System.Numerics;
using Core.Game;
using FarmFactory.Engine;

namespace Main
{
    /// <summary>Which axes <see cref="FollowTarget"/> follows.</summary>
    public enum MoveType
    {
        OnlyZ = 0,
        ZX = 1,
        ZY = 2,
        ZXY = 3,
        XY = 4,
        OnlyX = 5,
        OnlyY = 6,
    }

    /// <summary>
    /// Chases a target along chosen axes with fixed offsets while a game runs, and can turn its first child toward
    /// a look-at point. Both are exponential smoothing over seconds of time, so the path is the same at any frame rate.
    /// </summary>
    public sealed class FollowTarget : Behaviour, IFollowTarget
    {
        /// <summary>Rate per second at which the first child turns toward the look-at point.</summary>
        const float LookRate = 10f;

        public bool lookAt;
        public Transform? LookAtTarget;
        public Transform? target;
        public MoveType MoveType = MoveType.OnlyZ;
        public float YOffset = -1f;
        public float XOffset = -1f;
        public float ZOffset;
        /// <summary>Seconds over which the gap to the follow point shrinks by a factor e; 0 snaps.</summary>
        public float cameraSpeed = 0.2f;
        public Camera? inCamera;
        public Animator? endAnimation;

        [NotCloned] public float startFoV;
        [NotCloned] public Vector3 startPosition1, startPosition2, startPosition3;
        [NotCloned] public Quaternion startRotation1 = Quaternion.Identity, startRotation2 = Quaternion.Identity, startRotation3 = Quaternion.Identity;

        public void SetFollowTarget(Transform? target) => this.target = target;

        protected override void OnCreated() => SetParametersATStart();

        public void SetParametersATStart()
        {
            if (inCamera != null) startFoV = inCamera.FieldOfView;
            startPosition1 = Transform.Position;
            startRotation1 = Transform.Rotation;
            if (Transform.ChildCount > 0)
            {
                var child = Transform.GetChild(0);
                startPosition2 = child.LocalPosition;
                startRotation2 = child.LocalRotation;
                if (child.ChildCount > 0)
                {
                    startPosition3 = child.GetChild(0).LocalPosition;
                    startRotation3 = child.GetChild(0).LocalRotation;
                }
            }
        }

        public void ClearParameters()
        {
            if (inCamera != null) inCamera.FieldOfView = startFoV;
            Transform.SetPositionAndRotation(startPosition1, startRotation1);
            if (Transform.ChildCount == 0) return;
            var child = Transform.GetChild(0);
            child.LocalPosition = startPosition2;
            child.LocalRotation = startRotation2;
            if (child.ChildCount == 0) return;
            child.GetChild(0).LocalPosition = startPosition3;
            child.GetChild(0).LocalRotation = startRotation3;
        }

        public void AAAAASTOP()
        {
            if (endAnimation != null) endAnimation.Enabled = false;
        }

        /// <summary>Where the object is headed: the target on the followed axes, its own position on the others.</summary>
        public Vector3 FollowPoint(Vector3 own, Vector3 targetPosition)
        {
            float x = targetPosition.X - XOffset, y = targetPosition.Y - YOffset, z = targetPosition.Z - ZOffset;
            return MoveType switch
            {
                MoveType.OnlyZ => new Vector3(own.X, own.Y, z),
                MoveType.ZX => new Vector3(x, own.Y, z),
                MoveType.ZY => new Vector3(own.X, y, z),
                MoveType.ZXY => new Vector3(x, y, z),
                MoveType.XY => new Vector3(x, y, own.Z),
                MoveType.OnlyX => new Vector3(x, own.Y, own.Z),
                MoveType.OnlyY => new Vector3(own.X, y, own.Z),
                _ => throw new ArgumentOutOfRangeException($"Unknown follow axes {(int)MoveType}", (Exception?)null),
            };
        }

        protected override void OnLateTick()
        {
            // Without the game-flow controller (the farm) there is no start to wait for.
            var flow = GameLogic.Instance;
            if (flow != null && flow.States is { IsStarted: false }) return;
            float dt = Time.DeltaTime;
            if (target != null && target.IsAlive)
            {
                var own = Transform.Position;
                var goal = FollowPoint(own, target.Position);
                Transform.Position = cameraSpeed > 0f ? Vector3.Lerp(own, goal, Smoothing.Factor(dt / cameraSpeed)) : goal;
            }
            if (lookAt && LookAtTarget != null && LookAtTarget.IsAlive && Transform.ChildCount > 0)
            {
                var child = Transform.GetChild(0);
                var dir = LookAtTarget.Position - child.Position;
                if (dir.LengthSquared() < 1e-12f) return;
                float yaw = Rotations.ToEuler(Rotations.LookRotation(dir, Vector3.UnitY)).Y;
                var e = child.EulerAngles;
                var wanted = Rotations.FromEuler(new Vector3(e.X, yaw, e.Z));
                child.Rotation = Quaternion.Slerp(child.Rotation, wanted, Smoothing.Factor(LookRate * dt));
            }
        }
    }

    /// <summary>Exponential smoothing: the share of a gap closed over an amount of time.</summary>
    public static class Smoothing
    {
        /// <summary>1 − e^(−x), for x = rate × seconds.</summary>
        public static float Factor(float rateTimesSeconds) =>
            rateTimesSeconds <= 0f ? 0f : 1f - MathF.Exp(-rateTimesSeconds);

        /// <summary>A per-frame share <paramref name="perFrame"/> meant for 60 fps, carried over <paramref name="seconds"/>.</summary>
        public static float FromPerFrame(float perFrame, float seconds)
        {
            if (seconds <= 0f || perFrame <= 0f) return 0f;
            if (perFrame >= 1f) return 1f;
            return 1f - MathF.Pow(1f - perFrame, seconds * 60f);
        }
    }
}
