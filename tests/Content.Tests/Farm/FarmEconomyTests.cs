using FarmFactory.Content.Farm;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>The reward curve's arithmetic: which step a pace earns, when it moves, and how amounts round.</summary>
public sealed class FarmEconomyTests
{
    [Theory]
    [InlineData(1f, 0, 1f)]          // nothing made yet: the stated amounts
    [InlineData(1f, 399, 1f)]
    [InlineData(1f, 800, 2f)]
    [InlineData(1f, 4_100, 10f)]     // up at once, however far
    [InlineData(10f, 3_300, 10f)]    // a dip of less than a fifth keeps the step
    [InlineData(10f, 3_100, 8f)]     // a deeper one falls back, to the highest step that pace would hold
    [InlineData(10f, 0, 1f)]
    [InlineData(100f, 1e9, 100f)]    // the top step is the last
    public void The_step_climbs_at_once_and_falls_back_only_on_a_real_drop(float current, double perMinute, float expected) =>
        Assert.Equal(expected, FarmEconomy.Next(current, perMinute));

    [Theory]
    [InlineData(50, 1f, 50)]
    [InlineData(50, 1.5f, 75)]
    [InlineData(70, 12f, 840)]
    [InlineData(150, 12f, 1800)]     // to 50 from a thousand
    [InlineData(3_700, 12f, 44_500)] // to 500 from ten thousand
    [InlineData(0, 20f, 0)]
    [InlineData(int.MaxValue, 100f, int.MaxValue)]
    public void Scaled_amounts_round_to_figures_that_read_well_and_never_wrap(int count, float step, int expected) =>
        Assert.Equal(expected, FarmEconomy.Scaled(count, step));
}
