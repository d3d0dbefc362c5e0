using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public sealed class OfflineEarningsTests : IDisposable
{
    const long T0 = 1_800_000_000;
    long _now = T0;

    public OfflineEarningsTests()
    {
        TestState.Reset();
        WallClock.Set(() => DateTimeOffset.FromUnixTimeSeconds(_now).UtcDateTime);
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    [Theory]
    [InlineData(0L, 3600L, 0)]               // never stamped
    [InlineData(T0, T0 + 30, 0)]             // a restart, not an absence
    [InlineData(T0, T0 - 7200, 0)]           // clock set back
    [InlineData(T0, T0 + 600, 100)]          // ten minutes at 10 a minute
    [InlineData(T0, T0 + 3 * 3600, 1800)]    // exactly the cap
    [InlineData(T0, T0 + 30 * 86400, 1800)]  // a month pays the cap
    public void An_absence_pays_its_minutes_up_to_the_cap(long lastSeen, long now, int coins)
    {
        var a = OfflineEarnings.Compute(lastSeen, now, 10.0 / 60.0);
        Assert.Equal(coins, a.Coins);
        Assert.Equal(coins == 0 ? 0 : Math.Min(now - lastSeen, 3 * 3600), a.CountedSeconds);
    }

    [Fact]
    public void Arriving_pays_an_absence_once_and_keeps_it_pending_until_collected()
    {
        OfflineEarnings.Stamp();
        _now += 600;
        Assert.Equal(100, OfflineEarnings.Arrive(10.0 / 60.0).Coins);
        // Quit before collecting, come back a minute later: the coins are still there, the absence not paid twice.
        _now += 60;
        var again = OfflineEarnings.Arrive(10.0 / 60.0);
        Assert.Equal(110, again.Coins);
        Assert.Equal(660, again.CountedSeconds);
        Assert.Equal(110, OfflineEarnings.TakePending());
        Assert.Equal(0, OfflineEarnings.TakePending());
        Assert.Equal(0, OfflineEarnings.Arrive(10.0 / 60.0).Coins);
    }

    [Fact]
    public void Uncollected_absences_stay_within_the_cap()
    {
        OfflineEarnings.Stamp();
        _now += 5 * 3600;
        OfflineEarnings.Arrive(1.0);
        _now += 5 * 3600;
        var pending = OfflineEarnings.Arrive(1.0);
        Assert.Equal(3 * 3600, pending.Coins);
        Assert.Equal(3 * 3600, pending.CountedSeconds);
    }

    [Fact]
    public void Setting_the_clock_back_and_forward_again_pays_only_real_time_away()
    {
        OfflineEarnings.Stamp();
        // Back two hours: nothing, and playing there does not move the stamp back.
        _now = T0 - 7200;
        Assert.Equal(0, OfflineEarnings.Arrive(1.0).Coins);
        OfflineEarnings.Stamp();
        // Set right again ten minutes after the first stamp: ten minutes are paid, not two hours and ten.
        _now = T0 + 600;
        Assert.Equal(600, OfflineEarnings.Arrive(1.0).Coins);
    }

    [Fact]
    public void A_stamp_from_a_clock_that_ran_far_ahead_gives_way()
    {
        _now = T0 + 400 * 86400;
        OfflineEarnings.Stamp();
        _now = T0;
        Assert.Equal(0, OfflineEarnings.Arrive(1.0).Coins);
        _now = T0 + 600;
        Assert.Equal(600, OfflineEarnings.Arrive(1.0).Coins);
    }

    [Fact]
    public void A_damaged_pending_amount_reads_as_nothing()
    {
        Main.Saving.SaveSystem.Save(OfflineEarnings.PendingKey, -50);
        Assert.Equal(0, OfflineEarnings.LoadPending());
        Main.Saving.SaveSystem.Save(OfflineEarnings.PendingKey, "lots");
        Assert.Equal(0, OfflineEarnings.TakePending());
    }
}
