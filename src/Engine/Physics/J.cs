/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2 types,
 * and turns quaternions into solver matrices.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace FarmFactory.Engine;

/// <summary>Conversions between our math types and the solver's.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Scaled back to unit length, so rounding drift in the solver's rotation is not passed on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Quaternion Q(JQuaternion q) => Quaternion.Normalize(new(q.X, q.Y, q.Z, q.W));
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));
}
