/*
 * Checks the static random generator by seeding it, drawing many values and testing their bounds,
 * coverage and spread. The generator keeps one state between calls, so a test whose outcome
 * depends on the numbers drawn calls InitState first; the statistical limits then meet the same
 * sequence on each run.
 */
using System.Numerics;

namespace FarmFactory.Engine.Tests.Platform;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Int_range_covers_min_but_never_max(int min, int max)
    {
        GameRandom.InitState(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With an exclusive max, (-2, 2) must give exactly -2, -1, 0 and 1, so max - min is 4. The
        // ranges hold four values at most, and 2000 draws leave room to meet them all.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Int_range_that_is_empty_returns_min(int min, int max) =>
        Assert.Equal(min, GameRandom.Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(2f, -1f)]
    [InlineData(4f, 4f)]
    public void Float_range_stays_within_both_bounds(float a, float b)
    {
        GameRandom.InitState(7);
        for (int i = 0; i < 5000; i++)
            Assert.InRange(GameRandom.Range(a, b), MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void Same_seed_gives_same_sequence_and_different_seed_differs()
    {
        static float[] Draw(int seed)
        {
            GameRandom.InitState(seed);
            var p = GameRandom.OnUnitSphere();
            var c = GameRandom.InsideUnitCircle();
            // All eight draws go into one float array, so a single comparison covers every kind of
            // draw and the order they share the state in.
            return [GameRandom.Range(0, 1000), GameRandom.Range(0f, 1f), GameRandom.Value, p.X, p.Y, p.Z, c.X, c.Y];
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void Sphere_and_circle_points_have_the_right_lengths_and_spread()
    {
        GameRandom.InitState(3);
        // In 20,000 draws about 2500 points should fall in the inner half radius; the accepted
        // share of 0.11 to 0.14 means 2200 to 2800.
        const int n = 20_000;
        Vector3 sum = Vector3.Zero;
        int inInnerHalfBall = 0;
        for (int i = 0; i < n; i++)
        {
            var on = GameRandom.OnUnitSphere();
            Assert.Equal(1f, on.Length(), 1e-5f);
            sum += on;

            var inside = GameRandom.InsideUnitSphere();
            Assert.True(inside.Length() <= 1f + 1e-6f);
            if (inside.Length() < 0.5f)
                inInnerHalfBall++;

            Assert.True(GameRandom.InsideUnitCircle().Length() <= 1f + 1e-6f);
        }
        // Uniform on the sphere: no direction favoured.
        Assert.True((sum / n).Length() < 0.03f);
        // Uniform in the ball: the inner half radius holds 1/8 of the volume.
        Assert.InRange(inInnerHalfBall / (float)n, 0.11f, 0.14f);
    }
}
