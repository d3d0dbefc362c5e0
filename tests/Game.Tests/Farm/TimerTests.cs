/*
 * Steps a Timer by hand: it finishes once its time runs out, then holds still until reloaded.
 */
namespace FarmFactory.Game.Tests.Farm;

public class TimerTests
{
    [Fact]
    public void Timer_counts_down_and_reloads()
    {
        var timer = new Timer(1f);
        timer.Update(0.6f);
        Assert.False(timer.IsFinish());
        timer.Update(0.6f);
        Assert.True(timer.IsFinish());
        timer.Update(5f);               // no further countdown once finished
        // 1 - 0.6 - 0.6 = -0.2: the overshoot is kept, not cut to zero.
        Assert.Equal(-0.2f, timer.currentTime, 4);
        timer.Reload();
        Assert.Equal(1f, timer.currentTime);

        timer.ChangeInitTime(0f);
        Assert.True(timer.IsFinish());
    }
}
