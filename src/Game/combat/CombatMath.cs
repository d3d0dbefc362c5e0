using System.Numerics;

namespace Core.Damagables;

internal static class CombatMath
{
    /// <summary>The unit vector from one point to another; zero when they coincide (never NaN).</summary>
    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Zero;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
