using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// The engine-wide rotation conventions.
/// <para>
/// Axes: +x right, +y up, +z forward. Vectors are rotated with <see cref="Vector3.Transform(Vector3, Quaternion)"/>;
/// a positive angle about an axis turns the other two axes the System.Numerics way, so a 90° yaw turns
/// forward (+z) into right (+x) and a 90° pitch turns forward into down (−y).
/// </para>
/// <para>
/// Multiplication order: System.Numerics <c>a * b</c> (and <see cref="Quaternion.Multiply(Quaternion, Quaternion)"/>)
/// is the Hamilton product, which applies <c>b</c> first and then <c>a</c>.
/// <see cref="Quaternion.Concatenate"/> takes its arguments the other way round (<c>Concatenate(b, a) == a * b</c>).
/// Engine code uses <see cref="Multiply"/> so the order is spelled out at the call site.
/// </para>
/// <para>
/// Euler angles are degrees (pitch about x, yaw about y, roll about z) applied roll first, then pitch, then yaw:
/// <c>FromEuler(e) == Y(e.Y) * X(e.X) * Z(e.Z)</c>.
/// </para>
/// </summary>
public static class Rotations
{
    /// <summary>Degrees to radians, as a float with the precision the Euler formulas are defined with.</summary>
    public const float Deg2Rad = 0.017453292f;

    /// <summary>Radians to degrees.</summary>
    public const float Rad2Deg = 57.29578f;

    // Read-outs this close below 360 are reported as 0 so a full turn never shows as 359.9999.
    private const float WrapSnap = 1e-4f;

    /// <summary>"Apply <paramref name="first"/>, then <paramref name="then"/>" in the argument order people read.</summary>
    public static Quaternion Then(Quaternion first, Quaternion then) => then * first;

    /// <summary>The rotation that applies <paramref name="b"/> first and then <paramref name="a"/> (same as <c>a * b</c>).</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b) => a * b;

    /// <summary>Rotates <paramref name="v"/> by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Builds a rotation from Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        float hx = degrees.X * Deg2Rad / 2f;
        float hy = degrees.Y * Deg2Rad / 2f;
        float hz = degrees.Z * Deg2Rad / 2f;
        float sx = MathF.Sin(hx), cx = MathF.Cos(hx);
        float sy = MathF.Sin(hy), cy = MathF.Cos(hy);
        float sz = MathF.Sin(hz), cz = MathF.Cos(hz);
        return new Quaternion(
            sx * cy * cz + cx * sy * sz,
            cx * sy * cz - sx * cy * sz,
            cx * cy * sz - sx * sy * cz,
            cx * cy * cz + sx * sy * sz);
    }

    /// <inheritdoc cref="FromEuler(Vector3)"/>
    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>
    /// The engine's Euler read-out: each angle in [0, 360). Looking straight up or down the roll folds into the yaw
    /// and is reported as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        Vector3 e = ToEulerSigned(q);
        return new Vector3(Wrap360(e.X), Wrap360(e.Y), Wrap360(e.Z));
    }

    /// <summary>
    /// The same read-out as <see cref="ToEuler"/> but each angle only reduced by a floating remainder of 360,
    /// keeping its sign (pitch in [−90, 90], yaw and roll in (−360, 360)).
    /// </summary>
    public static Vector3 ToEulerSigned(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double c = x * x + y * y + z * z + w * w;
        if (c <= 0)
        {
            return Vector3.Zero;
        }

        double a = x * w - y * z;
        if (a > 0.4995 * c)
        {
            return new Vector3(90f, (float)(2 * System.Math.Atan2(y, x) * (180 / System.Math.PI) % 360), 0f);
        }

        if (a < -0.4995 * c)
        {
            return new Vector3(-90f, (float)(-2 * System.Math.Atan2(y, x) * (180 / System.Math.PI) % 360), 0f);
        }

        // The formulas below assume a unit quaternion; scaling once keeps slightly drifted input usable.
        if (System.Math.Abs(c - 1) > 1e-6)
        {
            double inv = 1 / System.Math.Sqrt(c);
            x *= inv; y *= inv; z *= inv; w *= inv;
            a = x * w - y * z;
        }

        double first = System.Math.Asin(System.Math.Clamp(2 * a, -1, 1));
        double second = System.Math.Atan2(2 * (z * x + w * y), 1 - 2 * (x * x + y * y));
        double third = System.Math.Atan2(2 * (x * y + w * z), 1 - 2 * (z * z + x * x));
        const double toDeg = 180 / System.Math.PI;
        return new Vector3(
            (float)(first * toDeg % 360),
            (float)(second * toDeg % 360),
            (float)(third * toDeg % 360));
    }

    /// <summary>Moves an angle in degrees into [0, 360); −0 and values a hair below 360 become 0.</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        if (r >= 360f - WrapSnap || r == 0f)
        {
            return 0f;
        }

        return r;
    }

    /// <summary>
    /// A rotation whose forward (+z) points along <paramref name="forward"/> and whose up leans towards
    /// <paramref name="up"/>. A zero forward gives identity; a forward parallel to up falls back to the shortest
    /// turn from +z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float lenSq = forward.LengthSquared();
        if (lenSq < 1e-12f || !float.IsFinite(lenSq))
        {
            return Quaternion.Identity;
        }

        Vector3 f = forward / MathF.Sqrt(lenSq);
        Vector3 right = Vector3.Cross(up, f);
        float rightSq = right.LengthSquared();
        if (rightSq < 1e-12f || !float.IsFinite(rightSq))
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right /= MathF.Sqrt(rightSq);
        Vector3 u = Vector3.Cross(f, right);

        // System.Numerics matrices take row vectors, so each row is where a basis axis ends up.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation turning direction <paramref name="from"/> into <paramref name="to"/>; identity for a zero input.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromSq = from.LengthSquared();
        float toSq = to.LengthSquared();
        if (fromSq < 1e-12f || toSq < 1e-12f)
        {
            return Quaternion.Identity;
        }

        Vector3 a = from / MathF.Sqrt(fromSq);
        Vector3 b = to / MathF.Sqrt(toSq);
        float d = Vector3.Dot(a, b);
        if (d >= 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }

        if (d <= -1f + 1e-6f)
        {
            // Opposite directions: any axis at right angles to `from` is a shortest half turn.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float lenSq = axis.LengthSquared();
        if (lenSq < 1e-12f)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lenSq), degrees * Deg2Rad);
    }

    /// <summary>The angle in degrees (0–180) of the smallest turn from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float la = a.Length(), lb = b.Length();
        if (la == 0f || lb == 0f)
        {
            return 0f;
        }

        // q and −q are the same rotation, hence the absolute value.
        float d = MathF.Abs(Quaternion.Dot(a, b)) / (la * lb);
        return d >= 1f - 1e-7f ? 0f : 2f * MathF.Acos(d) * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Spherical interpolation along the short way (System.Numerics, t not clamped).</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>Where +z points after rotating by <paramref name="q"/>.</summary>
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>Where +x points after rotating by <paramref name="q"/>.</summary>
    public static Vector3 Right(this Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>Where +y points after rotating by <paramref name="q"/>.</summary>
    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
}
