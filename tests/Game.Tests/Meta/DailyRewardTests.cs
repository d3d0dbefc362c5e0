/*
 * Tests the daily reward from its wall-clock timer up to the popup that pays it. Both classes
 * replace the clock with one that reads their _now field, so moving that field is how time passes.
 * The popup tests keep one in-memory store while Restart renews the world and static state, which
 * imitates closing and reopening the game. A typical test asks CanShow, opens a popup, presses its
 * collect button, then looks at coins, ticks, stored keys and scheduled reminders.
 */
using Configuration;
using FarmFactory.Engine;
using Main.Meta;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Main.Meta.StickyFactor;
using Main.Saving;
using Main.UI.Popups;
using Main.UI.StickyFactor;

namespace FarmFactory.Game.Tests.Meta;

public class RealTimeTimerTests : IDisposable
{
    static readonly DateTime Start = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Read by the clock callback at each call, so assigning it changes the time at once.
    /// </summary>
    DateTime _now = Start;

    public RealTimeTimerTests()
    {
        TestState.Reset();
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        // The field holds local time while the clock source gives UTC, hence the conversion.
        WallClock.Set(() => _now.ToUniversalTime());
    }

    public void Dispose() => TestState.Reset();

    [Theory]
    [InlineData(0, false)]
    [InlineData(86399, false)]
    [InlineData(86400, false)] // "greater than": the exact end is not yet out
    [InlineData(86401, true)]
    [InlineData(3 * 86400, true)]
    [InlineData(-3600, false)] // a clock set back delays it
    public void Times_out_only_once_more_than_its_duration_has_passed_since_the_reset(int secondsLater, bool timedOut)
    {
        var timer = new RealTimeTimer("T", 86400);
        timer.ResetTimerToNow();
        _now = Start.AddSeconds(secondsLater);
        // A new timer over the same key reads the stored start, as after a restart.
        var restarted = new RealTimeTimer("T", 86400);
        Assert.Equal(timedOut, restarted.IsTimeOut());
        // Remaining time is not cut at zero: one second past the day gives -1 s, and a clock set
        // back an hour gives 25 hours.
        Assert.Equal(TimeSpan.FromSeconds(86400 - secondsLater), restarted.RemainingTime);
    }

    [Fact]
    public void A_timer_never_saved_or_saved_with_a_start_outside_the_calendar_has_timed_out()
    {
        Assert.True(new RealTimeTimer("Never", 86400).IsTimeOut());
        // No DateTime can hold this tick count, so a timer that converted it directly would throw
        // instead of reporting that time is up.
        SaveSystem.Save("Bad", new RealTimeTimer.SaveData { DataForSerializable = long.MinValue });
        var bad = new RealTimeTimer("Bad", 86400);
        Assert.True(bad.IsTimeOut());
        Assert.True(bad.RemainingTime < TimeSpan.Zero);
    }

    [Fact]
    public void The_start_is_stored_as_local_ticks_under_its_key()
    {
        new RealTimeTimer("Meta.X", 10).ResetTimerToNow();
        // Fixes the stored format: local ticks, although the clock source is UTC. Changing it
        // would make starts already saved read as other times.
        Assert.Equal($"{{\"DataForSerializable\":{Start.Ticks}}}", Preferences.GetString("Meta.X"));
    }
}

public class DailyRewardTests : IDisposable
{
    static readonly DateTime Start = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Coins for days one to seven, in the order they are paid.
    /// </summary>
    static readonly int[] Days = [100, 150, 200, 300, 400, 600, 1000];

    /// <summary>
    /// Stands in for the device, so scheduled reminders can be read back.
    /// </summary>
    readonly RecordingNotifications _device = new();
    /// <summary>
    /// Outlives Restart, which is what carries progress from one run to the next.
    /// </summary>
    readonly MemoryPreferences _store = new();
    World _world;
    DateTime _now = Start;

    public DailyRewardTests()
    {
        TestState.Reset();
        _world = World.CreateNew();
        Preferences.Store = _store;
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        WallClock.Set(() => _now.ToUniversalTime());
        Notifications.Service = _device;
        UseConfig(looped: true);
    }

    public void Dispose() => TestState.Reset();

    /// <summary>
    /// Reads the stored balance directly, so it holds across Restart and needs no Currency object.
    /// </summary>
    static int Coins => Preferences.GetInt("Currency.Coins", 0);

    static void UseConfig(bool looped)
    {
        // Cached configuration would hide the newly registered one, so the cache is cleared first.
        ObjectConfig.ClearCache();
        Resources.Register("Configs/StickyFactorConfig",
            StickyFactorConfig.Create(86400, new DailyRewardLadder { Counts = Days, IsLoopedUpgrades = looped }));
    }

    /// <summary>A new run: statics and world afresh, the same store.</summary>
    void Restart()
    {
        // The store, the clock and the registered resources are left alone; static state and
        // cached configuration go, so progress must come back from saved keys.
        StickyFactorPopup.ResetState();
        PushNotifications.ResetState();
        _world = World.CreateNew();
        ObjectConfig.ClearCache();
    }

    /// <summary>
    /// Finishes showing and hiding within the call, so tests need not wait for an animation before
    /// checking the popup.
    /// </summary>
    sealed class InstantRoot : IPopupRoot
    {
        public bool IsActive { get; private set; }
        public void TryEnable(Action? onComplete) { IsActive = true; onComplete?.Invoke(); }
        public void TryDisable(Action? onComplete) { IsActive = false; onComplete?.Invoke(); }
        public void DisableInstantly() { }
    }

    StickyFactorPopup Open()
    {
        var o = new SceneObject("StickyFactorPopup");
        // Kept inactive while its fields are filled, so that activation further down finds the
        // root, label and seven day cells in place.
        o.SetActive(false);
        var popup = o.AddComponent<StickyFactorPopup>();
        popup.Root = new InstantRoot();
        popup._collectText = new SceneObject("Label").AddComponent<UiText>();
        popup._collectTextBg = new SceneObject("Bg").AddComponent<UiImage>();
        var views = new List<DailyRewardView>();
        for (int i = 0; i < 7; i++)
        {
            var cell = new SceneObject("Day" + i).AddComponent<DailyRewardView>();
            cell._dayText = cell.Object.AddComponent<UiText>();
            cell._earnedToggle = new SceneObject("Tick" + i);
            views.Add(cell);
        }
        popup._dailyRewardViews = [.. views];
        o.SetActive(true);
        // One frame lets the popup bring its label and ticks up to date before a test reads them.
        Frame();
        return popup;
    }

    void Frame()
    {
        _world.Update(0.05f);
        _world.EndFrame();
    }

    /// <summary>
    /// One flag per day cell, in day order.
    /// </summary>
    static bool[] Ticks(StickyFactorPopup p) => [.. p._dailyRewardViews.Select(v => v.IsEarned)];

    [Fact]
    public void The_reminder_is_worded_by_the_game_configuration()
    {
        ObjectConfig.ClearCache();
        Resources.Register("Configs/StickyFactorConfig",
            StickyFactorConfig.Create(86400, new DailyRewardLadder { Counts = Days }, "Coins await", "The arena misses you."));
        Assert.True(StickyFactorPopup.CanShow());
        Open().CollectButton();
        var (_, reminder) = Assert.Single(_device.Scheduled);
        Assert.Equal(("Coins await", "The arena misses you."), (reminder.Title, reminder.Text));
    }

    [Fact]
    public void First_run_offers_the_reward_collecting_pays_ticks_day_one_and_schedules_the_reminder()
    {
        Assert.True(StickyFactorPopup.CanShow());
        // CanShow has to come first: it notices that a reward is due and starts the period, which
        // the reminder time below depends on.
        var popup = Open();
        Assert.Equal("collect!", popup._collectText!.Text);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), popup._collectTextBg!.Color);
        Assert.Equal("day 1", popup._dailyRewardViews[0]._dayText!.Text);
        Assert.Equal("day 7", popup._dailyRewardViews[6]._dayText!.Text);

        // Five minutes pass between detection and collection, so the reminder check can tell which
        // of the two starts the period.
        _now = Start.AddMinutes(5);
        popup.CollectButton();

        Assert.Equal(100, Coins);
        Assert.Equal("close", popup._collectText.Text);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), popup._collectTextBg.Color);
        Assert.Equal([true, false, false, false, false, false, false], Ticks(popup));
        Assert.Equal(1, Preferences.GetInt(StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY));
        // The fallback of -1 proves the flag was written as 0 and is not merely missing.
        Assert.Equal(0, Preferences.GetInt(StickyFactorPopup.PREFS_CAN_EARN_KEY, -1));

        // The next reward comes 24 hours after the period began, not after the collection.
        var (channel, reminder) = Assert.Single(_device.Scheduled);
        Assert.Equal(PushNotifications.DefaultChannelId, channel);
        Assert.Equal("Your daily reward is ready", reminder.Title);
        Assert.Equal("Come back and collect it.", reminder.Text);
        // The extra second matters because the timer runs out only after more than 24 hours; a
        // reminder at exactly 24 hours would come before the reward is ready.
        Assert.Equal(Start.AddDays(1).AddSeconds(1), reminder.FireTime);

        // Collected: the button now closes the popup and pays nothing more.
        popup.CollectButton();
        Assert.True(popup.IsClosed);
        Assert.Equal(100, Coins);
        Assert.Single(_device.Scheduled);
    }

    [Theory]
    [InlineData(23, 1, false)]   // reopened within the day
    [InlineData(23, 24.5, true)] // collected 23 h after the period began: ready an hour later
    [InlineData(0, 24, false)]   // exactly 24 h is not yet
    [InlineData(0, 72, true)]    // three days away
    [InlineData(0, -5, false)]   // clock set back
    public void The_next_reward_waits_for_the_period_that_began_when_the_last_one_was_detected(int collectAfterHours, double askAfterHours, bool available)
    {
        // This call fixes the period's start at 8:00, whatever the later collection time. With
        // collection at 23 hours, asking at 24.5 hours succeeds because 24.5 exceeds 24, though
        // only 1.5 hours have passed since collecting.
        Assert.True(StickyFactorPopup.CanShow());
        _now = Start.AddHours(collectAfterHours);
        Open().CollectButton();

        Restart();
        _now = Start.AddHours(askAfterHours);
        Assert.Equal(available, StickyFactorPopup.CanShow());
    }

    [Fact]
    public void Days_missed_are_one_reward_and_a_week_restarts_the_row_with_a_looped_ladder()
    {
        var paid = new List<int>();
        for (int day = 0; day < 8; day++)
        {
            // Three days between visits: still one reward each time.
            _now = Start.AddDays(day * 3);
            Restart();
            Assert.True(StickyFactorPopup.CanShow());
            int before = Coins;
            var popup = Open();
            // On the eighth visit the row starts over, so no day is ticked before collecting.
            if (day == 7) Assert.Equal(new bool[7], Ticks(popup));
            popup.CollectButton();
            // The second press only closes the popup; a double payment would show up in the amount
            // recorded next.
            popup.CollectButton();
            paid.Add(Coins - before);
        }
        // Eight visits pay the seven days and then day one's 100 again, with nothing extra for the
        // two days skipped between visits.
        Assert.Equal([.. Days, 100], paid);
    }

    [Fact]
    public void A_ladder_that_does_not_loop_keeps_paying_its_top_day()
    {
        UseConfig(looped: false);
        var paid = new List<int>();
        for (int day = 0; day < 9; day++)
        {
            // Visits are 36 hours apart, enough to pass the 24-hour period each time.
            _now = Start.AddDays(day * 1.5);
            Restart();
            Assert.True(StickyFactorPopup.CanShow());
            int before = Coins;
            Open().CollectButton();
            paid.Add(Coins - before);
        }
        // The eighth and ninth visits repeat the last amount, 1000, instead of going back to 100.
        Assert.Equal([.. Days, 1000, 1000], paid);
    }

    [Fact]
    public void A_purchase_that_fails_leaves_the_reward_waiting_and_the_day_unticked()
    {
        // These rewards have a count but no currency, which makes the purchase fail.
        StickyFactorConfig.Instance.Rewards.UseRewards([.. Days.Select(c => new CurrencyReward { Count = c })]);
        using var log = Log.Capture();
        var popup = Open();
        popup.CollectButton();

        // The reward stays available, no day is counted and no reminder is set, so the player can
        // try again.
        Assert.True(StickyFactorPopup.CanEarn);
        Assert.Equal(0, Preferences.GetInt(StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY));
        Assert.Equal("collect!", popup._collectText!.Text);
        Assert.False(popup.IsClosed);
        Assert.Empty(_device.Scheduled);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Days_written_as_typed_rewards_pay_what_they_name_and_a_day_that_cannot_pay_waits()
    {
        var dir = Directory.CreateTempSubdirectory("ff-daily-");
        // Remembered so that the finally block can put back the shared root even when an assertion
        // fails.
        var root = Resources.RootDirectory;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Configs"));
            // The currency member begins with a Cyrillic letter, matching the property's spelling
            // in code; it looks like a Latin C but is a different character.
            File.WriteAllText(Path.Combine(dir.FullName, "Configs", "StickyFactorConfig.json"), """
                { "Rewards": { "Name": "Typed", "IsLoopedUpgrades": false, "Days": [
                  { "$type": "CurrencyReward", "Сurrency": "Coins", "Count": 50 },
                  { "$type": "UnlockSkin", "_skin": "Nobody" },
                  { "$type": "ChestReward", "Rewards": [
                    { "$type": "CurrencyReward", "Сurrency": "Coins", "Count": 500 },
                    { "$type": "UnlockVisual", "ID": "night", "Title": "Starry night" } ] } ] } }
                """);
            Resources.RootDirectory = dir.FullName;
            // Drops registered objects, so the configuration is read from the file just written.
            // This removes the save configuration too, which is why it is registered again below.
            Resources.Clear();
            ObjectConfig.ClearCache();
            Resources.Register("Configs/SaveConfig", new SaveConfig());
            var ladder = StickyFactorConfig.Instance.Rewards;
            // A reward made of several parts is described by joining them with a plus sign.
            Assert.Equal(["50", "Nobody", "500 + Starry night"], ladder.Products.Select(DailyRewardView.Describe));

            Assert.True(ladder.TryBuy());
            Assert.Equal(50, Coins);
            // A skin the skins configuration does not hold: nothing paid, the day stays.
            Assert.False(ladder.TryBuy());
            // The index rose to 1 with the first payment and stays there after the refusal.
            Assert.Equal(1, ladder.CurrentUpgradeIndex);

            // Steps past the day that cannot pay, to reach the chest.
            ladder.CurrentUpgradeIndex = 2;
            Assert.True(ladder.TryBuy());
            // 50 from the first day plus 500 from the chest; the refused day added nothing.
            Assert.Equal(550, Coins);
            Assert.Equal("False", Preferences.GetString("night_locked"));
        }
        finally
        {
            Resources.RootDirectory = root;
            dir.Delete(true);
        }
    }
}
