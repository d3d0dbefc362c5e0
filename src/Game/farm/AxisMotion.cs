using System.Numerics;

/// <summary>Per-axis stepping with a dead band, shared by the path movers of animals and conveyor items.</summary>
internal static class AxisMotion
{
    /// <summary>
    /// The move along one axis this frame: a whole step towards the target from outside the dead band, but never
    /// past the target, so a long frame (a slow machine) cannot jump over the band and circle for ever.
    /// </summary>
    public static float Step(float own, float target, float step, float bufferZone)
    {
        if (own < target - bufferZone) return MathF.Min(step, target - own);
        if (own > target + bufferZone) return MathF.Max(-step, target - own);
        return 0f;
    }

    /// <summary>Inside the dead band on every moving axis the mover cannot get any closer.</summary>
    public static bool IsStalled(Vector3 pos, Vector3 target, float bufferZone, bool moveX, bool moveY, bool moveZ)
        => (!moveX || MathF.Abs(pos.X - target.X) <= bufferZone)
        && (!moveY || MathF.Abs(pos.Y - target.Y) <= bufferZone)
        && (!moveZ || MathF.Abs(pos.Z - target.Z) <= bufferZone);
}
