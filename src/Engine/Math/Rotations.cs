using System.Numerics;

namespace FarmFactory.Engine;

// Placeholder: replaced by the full rotation helpers.
public static class Rotations
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 e)
    {
        float hx = e.X * 0.017453292f / 2, hy = e.Y * 0.017453292f / 2, hz = e.Z * 0.017453292f / 2;
        float sx = MathF.Sin(hx), cx = MathF.Cos(hx), sy = MathF.Sin(hy), cy = MathF.Cos(hy), sz = MathF.Sin(hz), cz = MathF.Cos(hz);
        return new Quaternion(
            sx * cy * cz + cx * sy * sz,
            cx * sy * cz - sx * cy * sz,
            cx * cy * sz - sx * sy * cz,
            cx * cy * cz + sx * sy * sz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        float a = q.X * q.W - q.Y * q.Z;
        float c = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        Vector3 r;
        if (a > 0.4995f * c) r = new Vector3(90, 2 * MathF.Atan2(q.Y, q.X) * Rad2Deg, 0);
        else if (a < -0.4995f * c) r = new Vector3(-90, -2 * MathF.Atan2(q.Y, q.X) * Rad2Deg, 0);
        else
        {
            r = new Vector3(
                MathF.Asin(Math.Clamp(2 * a / c, -1f, 1f)) * Rad2Deg,
                MathF.Atan2(2 * (q.Z * q.X + q.W * q.Y), 1 - 2 * (q.X * q.X + q.Y * q.Y)) * Rad2Deg,
                MathF.Atan2(2 * (q.X * q.Y + q.W * q.Z), 1 - 2 * (q.Z * q.Z + q.X * q.X)) * Rad2Deg);
        }
        return new Vector3(Wrap(r.X), Wrap(r.Y), Wrap(r.Z));
    }

    static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        if (d >= 360f - 1e-4f || d == 0f) d = 0f;
        return d;
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
