using System.Numerics;
using FarmFactory.Engine;

/// <summary>Angle and screen-scaling helpers shared by the farm classes.</summary>
public class SysUtils : Behaviour
{
    public static SysUtils? Instance { get; private set; }

    public int targetWidth = 1080;
    public int targetHeight = 1920;

    protected override void OnCreated() => Instance = this;

    /// <summary>Clockwise angle from the object's forward axis to <paramref name="toPos"/>, 0 to 360.</summary>
    public static float CalculateAngleBetweenTransformAndPosition(Transform fromTrans, Vector3 toPos)
    {
        Vector3 d = toPos - fromTrans.Position;
        float a = VectorMath.Angle(d, fromTrans.Forward);
        return VectorMath.Angle(d, fromTrans.Right) > 90f ? 360f - a : a;
    }

    /// <summary>The z Euler angle of the rotation that turns the up axis onto <paramref name="to"/> − <paramref name="from"/>.</summary>
    public static float CalculateAngleBetweenVectors(Vector3 from, Vector3 to) =>
        Rotations.ToEuler(Rotations.FromToRotation(Vector3.UnitY, to - from)).Z;

    /// <summary>Counter-clockwise (in the xy plane) angle from p1 to p2 around o, 0 to 360.</summary>
    public static float Angle360(Vector3 p1, Vector3 p2, Vector3 o)
    {
        Vector3 a = o.LengthSquared() < 1e-10f ? p1 : p1 - o;
        Vector3 b = o.LengthSquared() < 1e-10f ? p2 : p2 - o;
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f)
            return 0f;
        Vector3 u = a / a.Length();
        Vector3 v = b / b.Length();
        float cos = Math.Clamp(Vector3.Dot(u, v), -1f, 1f);
        float angle = MathF.Acos(cos) * Rotations.Rad2Deg;
        return Vector3.Cross(u, v).Z < 0f ? (360f - angle) % 360f : angle;
    }

    public static float GetFloatValueProportionatelyTargetScreenWidth(float curVal) =>
        curVal * Screen.Width / (Instance?.targetWidth ?? 1080);

    public static float GetFloatValueProportionatelyTargetScreenHeight(float curVal) =>
        curVal * Screen.Height / (Instance?.targetHeight ?? 1920);
}
