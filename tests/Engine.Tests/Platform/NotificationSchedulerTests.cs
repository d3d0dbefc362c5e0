/*
 * Drives the notification scheduler with a hand-set clock and a memory store, and checks what
 * reaches a recording presenter. Tests move _now and call Update, which shows what has come due.
 * Pending entries live in the preference store, so a second scheduler made on the same store plays
 * the part of the game's next start. Each scheduler needs its channels registered before it
 * accepts or shows anything on them.
 */
namespace FarmFactory.Engine.Tests.Platform;

public sealed class NotificationSchedulerTests : IDisposable
{
    static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    static readonly NotificationChannel Default = new() { Id = "default", Name = "Default", Importance = NotificationImportance.Default };
    static readonly NotificationChannel Important = new() { Id = "important", Name = "Important", Importance = NotificationImportance.High };

    readonly MemoryPreferences _store = new();
    DateTime _now = Start;

    public NotificationSchedulerTests()
    {
        Preferences.Store = _store;
        // The lambda reads the field at every call, so assigning _now is enough to move the clock.
        WallClock.Set(() => _now);
    }

    /// <summary>
    /// The clock, the preference store and the log are static, so a test that left its own in place
    /// would affect the next one.
    /// </summary>
    public void Dispose()
    {
        WallClock.Set(null);
        Preferences.Reset();
        Log.Reset();
    }

    /// <summary>
    /// Records what it is asked to show, by channel id and texts, so a whole list can be compared
    /// by value. Update has nothing to do here.
    /// </summary>
    sealed class Presenter : INotificationPresenter
    {
        public List<(string Channel, string Title, string Text)> Shown { get; } = [];

        public void Show(NotificationChannel channel, string title, string text) => Shown.Add((channel.Id, title, text));

        public void Update() { }
    }

    /// <summary>
    /// Builds a scheduler on whatever store is installed at that moment, so anything a test puts in
    /// the store by hand must be there first.
    /// </summary>
    static NotificationScheduler Started(Presenter presenter)
    {
        var s = new NotificationScheduler(presenter);
        s.RegisterChannel(Default);
        s.RegisterChannel(Important);
        return s;
    }

    [Fact]
    public void A_notification_is_shown_once_when_its_time_comes_and_not_before()
    {
        var presenter = new Presenter();
        var s = Started(presenter);
        s.Schedule("important", new LocalNotification("Barn", "Cows are back", Start.AddHours(1)));

        _now = Start.AddMinutes(59);
        s.Update();
        Assert.Empty(presenter.Shown);

        _now = Start.AddHours(1);
        s.Update();
        // A second update at the same moment must add nothing, which shows that the entry left the
        // pending list when it was shown.
        s.Update();
        Assert.Equal([("important", "Barn", "Cows are back")], presenter.Shown);
        Assert.Equal(0, s.PendingCount);
    }

    [Fact]
    public void One_due_while_the_game_was_closed_shows_once_at_the_next_start_after_its_channel_is_registered()
    {
        var first = Started(new Presenter());
        first.Schedule("default", new LocalNotification("Daily", "Ready", Start.AddHours(24)));
        first.Schedule("default", new LocalNotification("Later", "Not yet", Start.AddHours(48)));
        first.Update();

        // Next start, a day and a bit later: the pending ones come back from the store.
        _now = Start.AddHours(25);
        var presenter = new Presenter();
        var second = new NotificationScheduler(presenter);
        // Daily was due at hour 24 and the clock stands at 25, but its channel is not registered
        // yet. The entry has to wait for the channel, neither shown nor dropped.
        second.Update();
        Assert.Empty(presenter.Shown);
        second.RegisterChannel(Default);
        second.Update();
        Assert.Equal([("default", "Daily", "Ready")], presenter.Shown);

        // And a third start does not repeat it; the later one is still waiting.
        var third = Started(new Presenter());
        third.Update();
        // At hour 25 only the entry for hour 48 is left. Daily would make it 2 if showing it had
        // not been saved.
        Assert.Equal(1, third.PendingCount);
    }

    [Fact]
    public void A_local_fire_time_means_the_same_moment_as_its_utc_form()
    {
        var presenter = new Presenter();
        var s = Started(presenter);
        // ToLocalTime marks the value as local time, so the scheduler has to convert it before
        // comparing with the UTC clock.
        s.Schedule("default", new LocalNotification("Local", "", Start.AddHours(2).ToLocalTime()));
        // One tick is 100 nanoseconds, the smallest step a DateTime can take before the due
        // moment.
        _now = Start.AddHours(2).AddTicks(-1);
        s.Update();
        Assert.Empty(presenter.Shown);
        _now = Start.AddHours(2);
        s.Update();
        Assert.Single(presenter.Shown);
    }

    [Fact]
    public void A_send_on_an_unknown_channel_is_refused_and_keeps_nothing()
    {
        var s = Started(new Presenter());
        Assert.Throws<ArgumentException>(() => s.Schedule("nope", new LocalNotification("a", "b", Start)));
        Assert.Throws<ArgumentException>(() => s.RegisterChannel(new NotificationChannel()));
        Assert.Equal(0, s.PendingCount);
    }

    [Fact]
    public void An_unreadable_pending_list_is_kept_aside_with_one_warning()
    {
        // The text is broken JSON and goes in before the scheduler is made. It must end up under a
        // second key ending in .Unreadable, with one warning over both start and update, and
        // scheduling must work again afterwards.
        _store.SetString(NotificationScheduler.PendingKey, "{broken");
        using var log = Log.Capture();
        var s = Started(new Presenter());
        s.Update();
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal("{broken", _store.GetString(NotificationScheduler.PendingKey + ".Unreadable", ""));
        s.Schedule("default", new LocalNotification("a", "b", Start));
        Assert.Equal(1, s.PendingCount);
    }

    [Fact]
    public void A_saved_entry_with_missing_texts_still_shows_once_with_empty_ones()
    {
        // The list holds a null element, which is passed over, and an entry with a null Title and
        // no Text at all. Tick 1 lies far in the past, so the entry is due at the first update,
        // and both texts come out empty.
        _store.SetString(NotificationScheduler.PendingKey, "[null,{\"Id\":4,\"Channel\":\"default\",\"Title\":null,\"FireUtcTicks\":1}]");
        var presenter = new Presenter();
        var s = Started(presenter);
        s.Update();
        Assert.Equal([("default", "", "")], presenter.Shown);
    }

    /// <summary>
    /// None and Low share urgency 0, so the mapping cannot be turned back into an importance.
    /// </summary>
    [Theory]
    [InlineData(NotificationImportance.None, 0)]
    [InlineData(NotificationImportance.Low, 0)]
    [InlineData(NotificationImportance.Default, 1)]
    [InlineData(NotificationImportance.High, 2)]
    public void Importance_maps_to_the_desktop_urgency(int importance, byte urgency) =>
        Assert.Equal(urgency, NotificationImportance.ToUrgency(importance));
}
