using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>Making and finding tweens in the current world. Transform tweens are the <c>Do…</c> extensions in <see cref="TransformTweens"/>.</summary>
public static class Tweens
{
    static TweenRunner Runner => TweenRunner.For(World.Current);

    internal static T Start<T>(T tween) where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Start(new ValueTween<float, FloatMath>(getter, setter, to, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3, Vector3Math>(getter, setter, to, duration));

    /// <summary>All four channels, alpha included; for alpha alone tween a float.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Start(new ValueTween<Color, ColorMath>(getter, setter, to, duration));

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> (as OnComplete; killing it cancels the call).</summary>
    public static Tween Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Start(new IntervalTween(seconds)).OnComplete(callback);
    }

    /// <summary>An empty sequence, already running: fill it before the frame's tween pass.</summary>
    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Kills every tween whose target (or id) is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);
}

/// <summary>Tweens of a transform. Their target is the transform, so <c>Tweens.Kill(transform)</c> stops them all.</summary>
public static class TransformTweens
{
    static T On<T>(T tween, Transform t) where T : Tween
    {
        tween.target = t;
        return Tweens.Start(tween);
    }

    static Tween Vector(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        On(new ValueTween<Vector3, Vector3Math>(get, set, to, duration), t);

    static Tween Scalar(Transform t, Func<float> get, Action<float> set, float to, float duration) =>
        On(new ValueTween<float, FloatMath>(get, set, to, duration), t);

    public static Tween DoMove(this Transform t, Vector3 to, float duration) =>
        Vector(t, () => t.Position, v => t.Position = v, to, duration);

    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration) =>
        Vector(t, () => t.LocalPosition, v => t.LocalPosition = v, to, duration);

    public static Tween DoMoveX(this Transform t, float x, float duration) =>
        Scalar(t, () => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, x, duration);

    public static Tween DoMoveY(this Transform t, float y, float duration) =>
        Scalar(t, () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration);

    public static Tween DoMoveZ(this Transform t, float z, float duration) =>
        Scalar(t, () => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, z, duration);

    public static Tween DoLocalMoveY(this Transform t, float y, float duration) =>
        Scalar(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration);

    /// <summary>World rotation to Euler angles (degrees); see <see cref="RotateMode"/> for how they are read.</summary>
    public static Tween DoRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(new RotationTween(() => t.Rotation, q => t.Rotation = q, euler, mode, duration), t);

    public static Tween DoLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(new RotationTween(() => t.LocalRotation, q => t.LocalRotation = q, euler, mode, duration), t);

    /// <summary>World rotation along the shortest arc. Relative multiplies the start rotation by <paramref name="to"/> (local axes).</summary>
    public static Tween DoRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        On(new RotationTween(() => t.Rotation, q => t.Rotation = q, to, null, duration), t);

    public static Tween DoLocalRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        On(new RotationTween(() => t.LocalRotation, q => t.LocalRotation = q, to, null, duration), t);

    /// <summary>Turns forward towards a world point (direction taken when the tween starts).</summary>
    public static Tween DoLookAt(this Transform t, Vector3 worldPoint, float duration) => DoLookAt(t, worldPoint, duration, Vector3.UnitY);

    public static Tween DoLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3 up) =>
        On(new RotationTween(() => t.Rotation, q => t.Rotation = q, null, from =>
        {
            var dir = worldPoint - t.Position;
            return dir.LengthSquared() < 1e-12f ? from : Rotations.LookRotation(dir, up);
        }, duration), t);

    public static Tween DoScale(this Transform t, Vector3 to, float duration) =>
        Vector(t, () => t.LocalScale, v => t.LocalScale = v, to, duration);

    public static Tween DoScale(this Transform t, float to, float duration) => DoScale(t, new Vector3(to), duration);

    /// <summary>
    /// Shakes the local scale by up to <paramref name="punch"/> and ends exactly on the start scale.
    /// <paramref name="vibrato"/> is the number of half-swings; <paramref name="elasticity"/> (0..1) how far they go
    /// past the start.
    /// </summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>As <see cref="DoPunchScale"/> for the local position.</summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);
}
