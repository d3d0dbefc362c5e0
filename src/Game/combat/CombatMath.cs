using System.Numerics;
using FarmFactory.Engine;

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

    /// <summary>
    /// Scaled time for combat waits: inside a physics step the end of that step, else the frame's time. Waits checked
    /// in physics steps against it end on the same step at every frame rate.
    /// </summary>
    public static float Clock
    {
        get
        {
            var t = World.Current.Time;
            return t.InFixedStep ? t.FixedTime + t.FixedDeltaTime : t.Time;
        }
    }

    /// <summary>Slack for float clocks summed step by step.</summary>
    public const float ClockSlack = 1e-4f;
}
