/*
 * Supplies the concrete tweens that read and write a value through a getter and a setter, plus one
 * that only waits. The base class calls Startup once, after the delay, to capture the start value
 * and settle the end; Apply then writes the value for an eased fraction and loop number. Apply
 * computes from the captured start and never from the current value, so a sequence can seek or
 * rewind freely and changes made elsewhere are overwritten. The distance Startup returns matters
 * only for speed-based tweens, where the base divides it by the speed to get the loop's duration.
 */
using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>Arithmetic a tweened value type needs.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// Static abstract members let ValueTween call the arithmetic through its type parameter, with
    /// no instance or delegate.
    /// </summary>
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Scale(T a, float k);
    static abstract float Distance(T a, T b);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color Scale(Color a, float k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
    /// <summary>
    /// Alpha counts like the other channels: a fade of alpha alone from 1 to 0 is a distance of 1,
    /// so at speed 2 it lasts 0.5 s.
    /// </summary>
    public static float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
}

/// <summary>From the getter's value at start to an end value (or by a change when relative).</summary>
internal sealed class ValueTween<T, TMath> : Tween where TMath : struct, ITweenMath<T>
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    /// <summary>
    /// Kept as passed in, because SetRelative can be called after construction; Startup decides
    /// whether it is an end value or a change.
    /// </summary>
    readonly T _endArg;
    T _from = default!, _to = default!, _change = default!;

    public ValueTween(Func<T> get, Action<T> set, T end, float duration) : base(duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _endArg = end;
    }

    protected override float Startup()
    {
        _from = _get();
        _to = IsRelative ? TMath.Add(_from, _endArg) : _endArg;
        _change = TMath.Sub(_to, _from);
        return TMath.Distance(_from, _to);
    }

    protected override void Apply(float eased, int loop)
    {
        // Incremental loops extend past the end: from 0 to 10, loop 2 at eased 0.5 gives k = 2.5
        // and writes 25.
        float k = IsIncremental ? loop + eased : eased;
        // The exact ends, so a finished tween sits on its end value with no rounding.
        if (k == 0f) _set(_from);
        else if (k == 1f) _set(_to);
        else _set(TMath.Add(_from, TMath.Scale(_change, k)));
    }
}

/// <summary>Shakes a value around its start and settles back exactly on it.</summary>
internal sealed class PunchTween : Tween
{
    readonly Func<Vector3> _get;
    readonly Action<Vector3> _set;
    readonly Vector3 _punch;
    readonly int _vibrato;
    readonly float _elasticity;
    Vector3 _from;

    public PunchTween(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _get = get;
        _set = set;
        _punch = punch;
        // At least one half-swing, since zero would make the sine 0 throughout and nothing would
        // move.
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override float Startup()
    {
        _from = _get();
        return _punch.Length();
    }

    /// <summary>
    /// Out to the punch, then <c>vibrato</c> half-swings with a linearly shrinking amplitude. Swings to the far side
    /// are scaled by the elasticity (0 never goes past the start). The factor (1 − t) makes t = 1 exactly 0.
    /// </summary>
    internal static float Shape(float t, int vibrato, float elasticity)
    {
        // Easing can overshoot 0..1; the value then rests on the start.
        if (t <= 0f || t >= 1f) return 0f;
        // With vibrato 10, t = 0.05 gives 1 × 0.95, and t = 0.15 gives −1 × 0.85, which elasticity
        // 0.5 reduces to −0.425.
        float s = MathF.Sin(t * vibrato * MathF.PI) * (1f - t);
        return s < 0f ? s * elasticity : s;
    }

    /// <summary>
    /// The loop number is ignored, so incremental loops shake around the same start instead of
    /// drifting.
    /// </summary>
    protected override void Apply(float eased, int loop)
    {
        float s = Shape(eased, _vibrato, _elasticity);
        _set(s == 0f ? _from : _from + _punch * s);
    }
}

/// <summary>Rotations: quaternion slerp or Euler interpolation depending on the mode.</summary>
internal sealed class RotationTween : Tween
{
    readonly Func<Quaternion> _get;
    readonly Action<Quaternion> _set;
    readonly RotateMode _mode;
    readonly Vector3 _euler;
    /// <summary>
    /// When this and _resolveEnd are both null, the Euler angles and _mode decide the rotation.
    /// </summary>
    readonly Quaternion? _toQuaternion;
    readonly Func<Quaternion, Quaternion>? _resolveEnd;
    Quaternion _from, _to;
    Vector3 _fromEuler, _toEuler;

    public RotationTween(Func<Quaternion> get, Action<Quaternion> set, Vector3 euler, RotateMode mode, float duration) : base(duration)
    {
        _get = get;
        _set = set;
        _euler = euler;
        _mode = mode;
    }

    /// <summary>To a fixed orientation, or one worked out at start from the start rotation.</summary>
    public RotationTween(Func<Quaternion> get, Action<Quaternion> set, Quaternion? to, Func<Quaternion, Quaternion>? resolveEnd, float duration) : base(duration)
    {
        _get = get;
        _set = set;
        _toQuaternion = to;
        _resolveEnd = resolveEnd;
        _mode = RotateMode.Fast;
    }

    protected override float Startup()
    {
        _from = _get();
        // A resolver wins over a fixed quaternion, which wins over Euler angles; the relative
        // setting has no effect here.
        if (_resolveEnd != null) { _to = _resolveEnd(_from); return Rotations.Angle(_from, _to); }
        if (_toQuaternion is { } q) { _to = IsRelative ? Rotations.Multiply(_from, q) : q; return Rotations.Angle(_from, _to); }
        switch (_mode)
        {
            case RotateMode.Fast:
                _to = IsRelative ? Rotations.FromEuler(Rotations.ToEulerSigned(_from) + _euler) : Rotations.FromEuler(_euler);
                return Rotations.Angle(_from, _to);
            case RotateMode.FastBeyond360:
                _fromEuler = Rotations.ToEuler(_from);
                _toEuler = IsRelative ? _fromEuler + _euler : _euler;
                // The axis that turns furthest sets the distance: a change of (0, 720, 90) counts
                // as 720°, so 360° per second takes 2 s.
                return MaxAbs(_toEuler - _fromEuler);
            default:
                // The axis-add modes leave _to unset; Apply builds their rotation from _from and
                // _euler alone.
                return MaxAbs(_euler);
        }
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected override void Apply(float eased, int loop)
    {
        float k = IsIncremental ? loop + eased : eased;
        if (_mode == RotateMode.FastBeyond360 && _resolveEnd == null && _toQuaternion == null)
        {
            // Interpolating angles keeps whole turns, which a quaternion end could not express. At
            // k = 0 the captured rotation is written directly, avoiding an Euler round trip.
            _set(k == 0f ? _from : Rotations.FromEuler(_fromEuler + (_toEuler - _fromEuler) * k));
            return;
        }
        if (_mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd && _resolveEnd == null && _toQuaternion == null)
        {
            var delta = Rotations.FromEuler(_euler * k);
            // Multiplication order picks the axes: delta on the left turns about world axes, on
            // the right about the object's own.
            _set(_mode == RotateMode.WorldAxisAdd ? Rotations.Multiply(delta, _from) : Rotations.Multiply(_from, delta));
            return;
        }
        if (k == 0f) { _set(_from); return; }
        if (k == 1f) { _set(_to); return; }
        if (IsIncremental && loop > 0)
        {
            // Whole loops already done stack up as repeated copies of the from → to turn.
            var step = Rotations.Multiply(_to, Quaternion.Inverse(_from));
            var done = Power(step, loop);
            // For a 90° turn, loop 2 at eased 0.5 puts 180° of finished loops on top of a 45°
            // slerp, 225° in all.
            _set(Rotations.Multiply(done, Quaternion.Slerp(_from, _to, eased)));
            return;
        }
        _set(Quaternion.Slerp(_from, _to, eased));
    }

    /// <summary>
    /// Repeats a rotation n times by multiplying its angle, so the cost does not grow with the loop
    /// count.
    /// </summary>
    static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        // q and −q are the same orientation; a non-negative W selects the turn of at most 180°,
        // matching the short way Slerp takes.
        if (q.W < 0f) q = -q;
        // Rounding can leave W slightly above 1, where Acos would return NaN.
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sin(half);
        // Almost no turn means no usable axis, and the division below would blow up.
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}

/// <summary>Waits; used for delayed calls and sequence gaps.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float duration) : base(duration) { }
    protected override float Startup() => durationOrSpeed;
    /// <summary>
    /// Writes nothing: the wait is the base class's timing, and a delayed call runs as OnComplete.
    /// </summary>
    protected override void Apply(float eased, int loop) { }
}
