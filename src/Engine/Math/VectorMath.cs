using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>Float and vector helpers on top of System.Numerics. Angles are degrees.</summary>
public static class VectorMath
{
    // Below this squared length a vector has no usable direction.
    private const float DirectionEpsilonSq = 1e-12f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it has no direction.</summary>
    public static Vector3 SafeNormalize(this Vector3 v)
    {
        float lenSq = v.LengthSquared();
        return lenSq < DirectionEpsilonSq || !float.IsFinite(lenSq) ? Vector3.Zero : v / MathF.Sqrt(lenSq);
    }

    /// <summary>Unsigned angle in degrees (0–180) between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < DirectionEpsilonSq)
        {
            return 0f;
        }

        float cos = System.Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(cos) * Rotations.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, negative when the turn is clockwise seen along <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Moves <paramref name="current"/> straight towards <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 diff = target - current;
        float distSq = diff.LengthSquared();
        if (distSq == 0f || (maxDelta >= 0f && distSq <= maxDelta * maxDelta))
        {
            return target;
        }

        return current + diff / MathF.Sqrt(distSq) * maxDelta;
    }

    /// <summary><paramref name="v"/> with its component along <paramref name="planeNormal"/> removed; unchanged for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float nSq = planeNormal.LengthSquared();
        return nSq < DirectionEpsilonSq ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / nSq);
    }

    /// <summary>The component of <paramref name="v"/> along <paramref name="onNormal"/>; zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float nSq = onNormal.LengthSquared();
        return nSq < DirectionEpsilonSq ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / nSq);
    }

    /// <summary>
    /// Interpolates directions along the arc between them (t clamped to [0, 1]); the length is interpolated linearly.
    /// Falls back to a straight line when either vector is zero.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        Vector3 da = a / la, db = b / lb;
        float length = la + (lb - la) * t;
        float cos = System.Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        if (cos > 0.9995f)
        {
            return SafeNormalize(Vector3.Lerp(da, db, t)) * length;
        }

        float theta = MathF.Acos(cos);
        Vector3 ortho;
        if (cos < -0.9995f)
        {
            // Opposite directions: the arc plane is arbitrary, so pick any perpendicular.
            ortho = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            ortho = Vector3.Normalize(ortho);
            theta = MathF.PI;
        }
        else
        {
            ortho = Vector3.Normalize(db - da * cos);
        }

        float angle = theta * t;
        return (da * MathF.Cos(angle) + ortho * MathF.Sin(angle)) * length;
    }

    /// <summary>True when the squared difference is below 1e-10.</summary>
    public static bool ApproximatelyEqual(this Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary><paramref name="v"/> shortened to at most <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lenSq = v.LengthSquared();
        if (lenSq <= maxLength * maxLength)
        {
            return v;
        }

        return v / MathF.Sqrt(lenSq) * maxLength;
    }

    /// <summary>Clamps to [0, 1].</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between a and b as a fraction clamped to [0, 1]; 0 when a == b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>
    /// Critically damped approach to <paramref name="target"/>, reaching it in roughly <paramref name="smoothTime"/> seconds.
    /// <paramref name="velocity"/> carries state between frames.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Padé-style approximation of exp(−x); stable for any frame time.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float maxChange = maxSpeed * smoothTime;
        float change = System.Math.Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = goal + (change + temp) * exp;

        // Never overshoot: if we crossed the target this frame, stop on it.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 goal = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 result = goal + (change + temp) * exp;

        // Never overshoot, as above.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }

        return result;
    }

    /// <summary>
    /// Approximate float equality: the difference is below one millionth of the larger magnitude,
    /// or below 8 times the smallest positive float.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    /// <summary>Wraps <paramref name="t"/> into [0, <paramref name="length"/>).</summary>
    public static float Repeat(float t, float length) => System.Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Bounces <paramref name="t"/> back and forth between 0 and <paramref name="length"/>.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees, in [−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Interpolates angles in degrees along the short way, t clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
}
