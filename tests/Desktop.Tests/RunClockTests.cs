/*
 * Checks how RunClock counts frames, clamps the time step and decides when a run ends. A frame is
 * a Begin followed by an End, and IsFinalFrame is read between the two. Drive repeats that until
 * the clock is over.
 */
using FarmFactory.Desktop;

namespace FarmFactory.Desktop.Tests;

public class RunClockTests
{
    /// <summary>
    /// Returns the frames done and the first frame flagged as final, or -1 if none was. safety
    /// stops the loop if the clock never ends.
    /// </summary>
    private static (int Frames, int FinalFrame) Drive(RunClock clock, float step, int safety = 10_000)
    {
        int final = -1;
        while (!clock.IsOver && safety-- > 0)
        {
            var t = clock.Begin(step);
            if (clock.IsFinalFrame && final < 0)
                final = t.Frame;
            clock.End();
        }
        return (clock.FramesDone, final);
    }

    [Theory]
    [InlineData(10, null, 1f / 60f, 10)]
    [InlineData(null, 2f, 1f / 60f, 120)]
    [InlineData(null, 0.1f, 1f / 30f, 3)]
    [InlineData(500, 0.5f, 1f / 60f, 30)] // whichever comes first
    [InlineData(5, 10f, 1f / 60f, 5)]
    public void StopsAtTheFirstLimit_AndFlagsExactlyTheLastFrameAsFinal(int? frames, float? seconds, float step, int expected)
    {
        var (done, final) = Drive(new RunClock(frames, seconds), step);
        Assert.Equal(expected, done);
        // Frames count from 0, so the last of 120 is frame 119.
        Assert.Equal(expected - 1, final);
    }

    /// <summary>
    /// Infinity gives 0 like NaN, not MaxStep; only finite long steps are cut to the maximum.
    /// </summary>
    [Theory]
    [InlineData(5f, RunClock.MaxStep)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Step_IsClampedSoStallsCannotJumpTheGame(float raw, float expected)
    {
        var clock = new RunClock(null, null);
        Assert.Equal(expected, clock.Begin(raw).DeltaTime);
    }

    [Fact]
    public void WithoutLimits_NeverEnds()
    {
        var clock = new RunClock(null, null);
        for (int i = 0; i < 1000; i++) { clock.Begin(1f); clock.End(); }
        Assert.False(clock.IsOver);
        Assert.False(clock.IsFinalFrame);
    }
}
