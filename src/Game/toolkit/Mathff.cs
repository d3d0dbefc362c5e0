using System.Numerics;
using FarmFactory.Engine;

// Inside this namespace "Math" names the namespace itself, so System.Math is always written out in full.
namespace Core.Utils.Math;

/// <summary>Stateless numeric helpers for floats, vectors and rotations used across the game. Angles are degrees.</summary>
public static class Mathff
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>Source of uniformly distributed unit vectors for <see cref="RandomDirection"/>; the game's seeded random by default.</summary>
    public static Func<Vector3> RandomUnitVector = GameRandom.OnUnitSphere;

    // ---- Scalars ----

    /// <summary>A bell-shaped falloff: about 1 near the centre, dropping steeply past <paramref name="inRadius"/>.</summary>
    public static float GaussFalloff(float distance, float inRadius) =>
        Clamp01(MathF.Pow(360f, -0.01f - MathF.Pow(distance / inRadius, 2.5f)));

    /// <summary>Approximate float equality relative to the larger magnitude.</summary>
    public static bool Approximately(float a, float other) => VectorMath.Approximately(a, other);

    /// <summary>True when the values differ by strictly less than <paramref name="delta"/>.</summary>
    public static bool Approximately(float x, float other, float delta) => MathF.Abs(x - other) < delta;

    /// <summary>True when the values differ by strictly less than <paramref name="range"/>.</summary>
    public static bool Approx(float val, float about, float range) => MathF.Abs(val - about) < range;

    /// <summary>Where <paramref name="value"/> lies between min and max as a fraction; not clamped.</summary>
    public static float Normalize(float value, float min, float max) => (value - min) / (max - min);

    /// <summary>True when <paramref name="value"/> is strictly between the bounds.</summary>
    public static bool IsContain(float value, float min, float max) => min < value && value < max;

    /// <summary>Linear interpolation that returns an end value when <paramref name="value"/> leaves [0, 1].</summary>
    public static float Lerp(float from, float to, float value)
    {
        if (value < 0f)
        {
            return from;
        }

        if (value > 1f)
        {
            return to;
        }

        return from + (to - from) * value;
    }

    public static float LerpUnclamped(float from, float to, float value) => (1f - value) * from + value * to;

    /// <summary>
    /// The fraction of the way <paramref name="value"/> is from <paramref name="from"/> to <paramref name="to"/>, clamped
    /// for either direction of the range. With from == to and value on it the fraction is undefined (NaN).
    /// </summary>
    public static float InverseLerp(float from, float to, float value)
    {
        if (from < to)
        {
            if (value < from)
            {
                return 0f;
            }

            if (value > to)
            {
                return 1f;
            }
        }
        else
        {
            if (value < to)
            {
                return 1f;
            }

            if (value > from)
            {
                return 0f;
            }
        }

        return (value - from) / (to - from);
    }

    public static float InverseLerpUnclamped(float from, float to, float value) => (value - from) / (to - from);

    public static float SmoothStep(float from, float to, float value)
    {
        if (value < 0f)
        {
            return from;
        }

        if (value > 1f)
        {
            return to;
        }

        return SmoothStepUnclamped(from, to, value);
    }

    public static float SmoothStepUnclamped(float from, float to, float value)
    {
        float t = value * value * (3f - 2f * value);
        return (1f - t) * from + t * to;
    }

    /// <summary>Maps <paramref name="value"/> from the range from2..to2 (either order, clamped) onto from..to.</summary>
    public static float SuperLerp(float from, float to, float from2, float to2, float value)
    {
        float lo = MathF.Min(from2, to2), hi = MathF.Max(from2, to2);
        value = value < lo ? lo : value > hi ? hi : value;
        return SuperLerpUnclamped(from, to, from2, to2, value);
    }

    public static float SuperLerpUnclamped(float from, float to, float from2, float to2, float value) =>
        from + (to - from) * (value - from2) / (to2 - from2);

    public static float Hermite(float start, float end, float value) => Lerp(start, end, value * value * (3f - 2f * value));

    /// <summary>Eases out: fast start, slow end.</summary>
    public static float Sinerp(float start, float end, float value) => Lerp(start, end, MathF.Sin(value * MathF.PI * 0.5f));

    /// <summary>Eases in: slow start, fast end.</summary>
    public static float Coserp(float start, float end, float value) => Lerp(start, end, 1f - MathF.Cos(value * MathF.PI * 0.5f));

    /// <summary>A spring-like ease that overshoots the end and settles on it.</summary>
    public static float Berp(float start, float end, float value)
    {
        float v = Clamp01(value);
        float t = (v + MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f)) * (1f + 1.2f * (1f - v));
        return start + (end - start) * t;
    }

    /// <summary>A decaying bounce, 0 at x = 1.</summary>
    public static float Bounce(float x) => MathF.Abs(MathF.Sin(6.28f * (x + 1f) * (x + 1f)) * (1f - x));

    /// <summary>Interpolates angles the short way round; the result is not wrapped into [0, 360).</summary>
    public static float Clerp(float start, float end, float value)
    {
        float diff = end - start;
        if (diff < -180f)
        {
            return start + (360f - start + end) * value;
        }

        if (diff > 180f)
        {
            return start - (360f - end + start) * value;
        }

        return start + diff * value;
    }

    /// <summary>Rounds to the nearest multiple of <paramref name="nearest"/>; exact halves go to the even multiple.</summary>
    public static float RoundTo(float value, float nearest) => MathF.Round(value / nearest, MidpointRounding.ToEven) * nearest;

    /// <summary>Rounds up to a multiple of <paramref name="nearest"/>.</summary>
    public static float RoundUpTo(float value, float nearest) => (int)MathF.Ceiling(value / nearest) * nearest;

    /// <summary>Twice the signed area of the triangle p1 p2 p3; the sign tells the winding.</summary>
    public static float Sing(Vector2 p1, Vector2 p2, Vector2 p3) =>
        (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);

    /// <summary>True when <paramref name="p"/> is inside the triangle or on its edge, for either winding.</summary>
    public static bool IsPointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Sing(p, a, b);
        float d2 = Sing(p, b, c);
        float d3 = Sing(p, c, a);
        bool hasNegative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool hasPositive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(hasNegative && hasPositive);
    }

    /// <summary>The direction's angle in the x/y plane in degrees, in [0, 360).</summary>
    public static float GetAngleFromVectorFloat(Vector3 direction) => GetAngleFromVectorFloat(new Vector2(direction.X, direction.Y));

    /// <inheritdoc cref="GetAngleFromVectorFloat(Vector3)"/>
    public static float GetAngleFromVectorFloat(Vector2 direction)
    {
        Vector2 n = Vector2.Normalize(direction);
        float angle = MathF.Atan2(n.Y, n.X) * Rotations.Rad2Deg;
        return angle < 0f ? angle + 360f : angle;
    }

    // ---- Vectors and rotations ----

    /// <summary>The point <paramref name="newDistance"/> along the line from a towards b.</summary>
    public static Vector3 FindPointInLineAtDistance(Vector3 a, Vector3 b, float newDistance) =>
        a + (b - a) * (newDistance / Vector3.Distance(a, b));

    /// <inheritdoc cref="FindPointInLineAtDistance(Vector3, Vector3, float)"/>
    public static Vector2 FindPointInLineAtDistance(Vector2 a, Vector2 b, float newDistance) =>
        a + (b - a) * (newDistance / Vector2.Distance(a, b));

    /// <summary>a + (b − a) × percentValue, not clamped.</summary>
    public static Vector3 FindPointInLineAtPercent(Vector3 a, Vector3 b, float percentValue) => a + (b - a) * percentValue;

    /// <inheritdoc cref="FindPointInLineAtPercent(Vector3, Vector3, float)"/>
    public static Vector2 FindPointInLineAtPercent(Vector2 a, Vector2 b, float percentValue) => a + (b - a) * percentValue;

    /// <summary>Linear interpolation that returns an end point when <paramref name="value"/> leaves [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float value)
    {
        if (value > 1f)
        {
            return b;
        }

        if (value < 0f)
        {
            return a;
        }

        return a + (b - a) * value;
    }

    public static Vector3 Sinerp(Vector3 from, Vector3 to, float value) =>
        from + (to - from) * Clamp01(MathF.Sin(value * MathF.PI * 0.5f));

    public static float SqrDistance(Vector3 first, Vector3 second) => Vector3.DistanceSquared(first, second);

    public static Vector3 MidPoint(Vector3 first, Vector3 second) => (first + second) * 0.5f;

    public static Vector3 Center(Vector3 vec1, Vector3 vec2) => (vec1 + vec2) * 0.5f;

    /// <summary>The mean of the points; NaN for none.</summary>
    public static Vector3 Center(ReadOnlySpan<Vector3> points)
    {
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 p in points)
        {
            sum += p;
        }

        return sum / points.Length;
    }

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static float DistanceX(Vector3 curVec, Vector3 toVec) => MathF.Abs(curVec.X - toVec.X);

    public static float DistanceY(Vector3 curVec, Vector3 toVec) => MathF.Abs(curVec.Y - toVec.Y);

    public static float DistanceZ(Vector3 curVec, Vector3 toVec) => MathF.Abs(curVec.Z - toVec.Z);

    /// <summary>True when x × y × z is NaN (any NaN component, or an infinity times zero).</summary>
    public static bool IsNaN(Vector3 vec) => float.IsNaN(vec.X * vec.Y * vec.Z);

    public static Vector3 ProjectOntoPlane(Vector3 v, Vector3 planeNormal) => VectorMath.ProjectOnPlane(v, planeNormal);

    /// <summary>The (unnormalised) normal of the triangle vec1 vec2 vec3.</summary>
    public static Vector3 Vector3Normal(Vector3 vec1, Vector3 vec2, Vector3 vec3) => Vector3.Cross(vec3 - vec1, vec2 - vec1);

    /// <summary>The foot of the perpendicular from <paramref name="point"/> on the infinite line through both points.</summary>
    public static Vector3 NearestPoint(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        Vector3 n = Vector3.Normalize(lineEnd - lineStart);
        return lineStart + n * (Vector3.Dot(point - lineStart, n) / Vector3.Dot(n, n));
    }

    /// <summary>The nearest point of the segment lineStart–lineEnd to <paramref name="point"/>.</summary>
    public static Vector3 NearestPointStrict(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        Vector3 full = lineEnd - lineStart;
        Vector3 n = Vector3.Normalize(full);
        float along = Vector3.Dot(point - lineStart, n) / Vector3.Dot(n, n);
        return lineStart + n * System.Math.Clamp(along, 0f, full.Length());
    }

    /// <summary>The nearest point of the segment lineStart–lineEnd to <paramref name="point"/> (note: point comes first here).</summary>
    public static Vector2 NearestPointStrict(Vector2 point, Vector2 lineStart, Vector2 lineEnd)
    {
        Vector2 full = lineEnd - lineStart;
        Vector2 n = Vector2.Normalize(full);
        float along = Vector2.Dot(point - lineStart, n) / Vector2.Dot(n, n);
        return lineStart + n * System.Math.Clamp(along, 0f, full.Length());
    }

    /// <summary>
    /// Squared distance from <paramref name="point"/> to the segment lineP1–lineP2. <paramref name="closestPoint"/>
    /// tells which part is nearest: 1 the first end, 2 the second end, 4 the inside of the segment.
    /// </summary>
    public static float SqrLineDistance(Vector3 point, Vector3 lineP1, Vector3 lineP2, out int closestPoint)
    {
        Vector3 d = lineP2 - lineP1;
        float a = Vector3.Dot(point - lineP1, d);
        if (a <= 0f)
        {
            closestPoint = 1;
            return Vector3.DistanceSquared(point, lineP1);
        }

        float lenSq = d.LengthSquared();
        if (a >= lenSq)
        {
            closestPoint = 2;
            return Vector3.DistanceSquared(point, lineP2);
        }

        closestPoint = 4;
        return Vector3.DistanceSquared(point, lineP1 + d * (a / lenSq));
    }

    /// <summary>The signed angle from direction1 to direction2 seen around <paramref name="axis"/>.</summary>
    public static float AngleAroundAxis(Vector3 direction1, Vector3 direction2, Vector3 axis)
    {
        Vector3 first = direction1 - VectorMath.Project(direction1, axis);
        Vector3 second = direction2 - VectorMath.Project(direction2, axis);
        float angle = VectorMath.Angle(first, second);
        return Vector3.Dot(Vector3.Cross(first, second), axis) < 0f ? -angle : angle;
    }

    /// <summary>A direction turned from <paramref name="forward"/> towards a random one; spread 0 keeps forward, 1 is fully random.</summary>
    public static Vector3 RandomDirection(float spread, Vector3 forward) => VectorMath.Slerp(forward, RandomUnitVector(), spread);

    public static Vector3 GetVectorFromAngle(float angle)
    {
        float r = (angle + 90f) * Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
    }

    public static Vector3 GetVectorFromAngleInt(int angle)
    {
        float r = angle * Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
    }

    public static Vector3 RoundTo(Vector3 value, float nearest) =>
        new(RoundTo(value.X, nearest), RoundTo(value.Y, nearest), RoundTo(value.Z, nearest));

    /// <summary>Snaps each Euler angle of the rotation to a multiple of <paramref name="nearestDegree"/>.</summary>
    public static Quaternion RoundTo(Quaternion value, float nearestDegree) =>
        Rotations.FromEuler(RoundTo(Rotations.ToEulerSigned(value), nearestDegree));

    /// <summary>
    /// The closest points of two infinite lines, one on each. False (outputs zero) when a line has no direction or
    /// the lines are parallel.
    /// </summary>
    public static bool CalculateLineLineIntersection(
        Vector3 line1Point1, Vector3 line1Point2, Vector3 line2Point1, Vector3 line2Point2,
        out Vector3 resultSegmentPoint1, out Vector3 resultSegmentPoint2)
    {
        resultSegmentPoint1 = Vector3.Zero;
        resultSegmentPoint2 = Vector3.Zero;

        Vector3 d1 = line1Point2 - line1Point1;
        Vector3 d2 = line2Point2 - line2Point1;
        if (d2.LengthSquared() < float.Epsilon || d1.LengthSquared() < float.Epsilon)
        {
            return false;
        }

        float a = Vector3.Dot(d2, d2);
        float e = Vector3.Dot(d2, d1);
        float den = a * Vector3.Dot(d1, d1) - e * e;
        if (MathF.Abs(den) < float.Epsilon)
        {
            return false;
        }

        Vector3 r = line1Point1 - line2Point1;
        float g = Vector3.Dot(r, d2);
        float s = (g * e - a * Vector3.Dot(r, d1)) / den;
        resultSegmentPoint1 = line1Point1 + d1 * s;

        float t = (g + e * s) / a;
        resultSegmentPoint2 = line2Point1 + d2 * t;
        return true;
    }

    /// <summary>
    /// Launch velocity to throw from <paramref name="from"/> to <paramref name="to"/> at <paramref name="angle"/> degrees
    /// above the horizontal under the physics gravity (<see cref="Physics.Gravity"/>). Exact for targets at launch height; a height difference is
    /// folded in as extra distance. Zero (with a warning) when the angle is flat or vertical or the target cannot be reached.
    /// </summary>
    public static Vector3 CalculateVelocity(Vector3 from, Vector3 to, float angle)
    {
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        float distance = MathF.Sqrt(dx * dx + dz * dz);
        float alpha = angle * Deg2Rad;
        float tan = MathF.Tan(alpha);
        float sin2 = MathF.Sin(2f * alpha);

        // Float tan/sin never hit exactly 0 at 90°, so compare against a small band instead.
        if (MathF.Abs(tan) < 1e-6f || MathF.Abs(sin2) < 1e-6f)
        {
            Log.Warning($"CalculateVelocity: launch angle {angle}° gives no ballistic arc.");
            return Vector3.Zero;
        }

        Vector3 direction = Vector3.Normalize(new Vector3(dx, distance * tan, dz));
        float speedSq = (distance + (to.Y - from.Y) / tan) * Physics.Gravity.Length() / sin2;
        float speed = MathF.Sqrt(speedSq);
        Vector3 velocity = direction * speed;
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
        {
            Log.Warning($"CalculateVelocity: cannot reach {to} from {from} at {angle}°.");
            return Vector3.Zero;
        }

        return velocity;
    }

    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
