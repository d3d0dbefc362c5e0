using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// Shared gameplay random source. Seed it with <see cref="InitState"/> for reproducible runs;
/// otherwise it starts from the clock.
/// </summary>
public static class GameRandom
{
    // 2^24 steps: every step is an exact float, and the top step is exactly 1.
    const int ValueSteps = 1 << 24;

    // Looks (particles) draw from their own stream, so adding or removing an effect never shifts the gameplay sequence.
    const int LooksSalt = 0x5EED_F00D;

#pragma warning disable RS0030
    static Random s_random = new(ClockSeed());
    static Random s_looks = new(ClockSeed() ^ LooksSalt);
#pragma warning restore RS0030

#pragma warning disable RS0030 // the game's random source is where generators are made
    public static void InitState(int seed)
    {
        s_random = new Random(seed);
        s_looks = new Random(seed ^ LooksSalt);
    }

    /// <summary>Back to an unseeded source, as at process start.</summary>
    public static void Reset()
    {
        s_random = new Random(ClockSeed());
        s_looks = new Random(ClockSeed() ^ LooksSalt);
    }

    /// <summary>A private seeded stream, for work that must not shift the gameplay sequence.</summary>
    public static Random CreateIndependent(int seed) => new(seed);
#pragma warning restore RS0030

    /// <summary>Uniform in [0, 1], both ends reachable.</summary>
    public static float Value => ValueOf(s_random);

    /// <summary>Uniform in [min, max); returns <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform between the two bounds, both inclusive; the bounds may come in either order.</summary>
    public static float Range(float min, float max) => RangeOf(s_random, min, max);

    /// <summary>Uniformly distributed point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere() => OnUnitSphereOf(s_random);

    /// <summary>Uniformly distributed point in the unit ball (radius at most 1).</summary>
    public static Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    /// <summary>Uniformly distributed point in the unit disc (radius at most 1).</summary>
    public static Vector2 InsideUnitCircle()
    {
        float angle = (float)(s_random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(Value);
        return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
    }

    /// <summary>
    /// The stream for what only shows (particle spread, sizes, directions): seeded with the game, apart from it.
    /// </summary>
    public static class Looks
    {
        public static float Value => ValueOf(s_looks);

        public static float Range(float min, float max) => RangeOf(s_looks, min, max);

        public static Vector3 InsideUnitSphere() => OnUnitSphereOf(s_looks) * MathF.Cbrt(ValueOf(s_looks));
    }

    static float ValueOf(Random random) => random.Next(ValueSteps + 1) / (float)ValueSteps;

    static float RangeOf(Random random, float min, float max)
    {
        double t = ValueOf(random);
        float result = (float)(min + ((double)max - min) * t);
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        // Rounding of the cast may step just past a bound; keep the promise of the range.
        return Math.Clamp(result, lo, hi);
    }

    static Vector3 OnUnitSphereOf(Random random)
    {
        // Archimedes: z uniform in [-1, 1] and a uniform angle give a uniform sphere.
        float z = RangeOf(random, -1f, 1f);
        float angle = (float)(random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return Vector3.Normalize(new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z));
    }

    static int ClockSeed() => unchecked((int)WallClock.UtcNow.Ticks ^ (int)Environment.TickCount64);
}
