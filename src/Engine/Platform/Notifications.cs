namespace FarmFactory.Engine;

/// <summary>A notification channel as the game describes it; importance on the usual scale (0 none, 2 low, 3 default, 4 high).</summary>
public sealed record NotificationChannel
{
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public int Importance { get; init; } = NotificationImportance.Default;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[] VibrationPattern { get; init; } = [];
    /// <summary>0 private.</summary>
    public int LockScreenVisibility { get; init; }
}

public static class NotificationImportance
{
    public const int None = 0;
    public const int Low = 2;
    public const int Default = 3;
    public const int High = 4;

    /// <summary>The desktop's urgency byte for an importance: 0 low, 1 normal, 2 critical.</summary>
    public static byte ToUrgency(int importance) => importance switch
    {
        >= High => 2,
        Default => 1,
        _ => 0,
    };
}

/// <summary>One local notification to show at <see cref="FireTime"/> (a local date and time).</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime);

/// <summary>What the game asks of the device's local notifications.</summary>
public interface INotificationService
{
    /// <summary>Registers or updates a channel; registering the same id again replaces it.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a registered channel and returns its identifier.</summary>
    int Schedule(string channelId, LocalNotification notification);
}

/// <summary>The process-wide notifications service; a recording one until the host sets another.</summary>
public static class Notifications
{
    static INotificationService s_service = new RecordingNotifications();

    public static INotificationService Service
    {
        get => s_service;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_service = value;
        }
    }

    public static void Reset() => s_service = new RecordingNotifications();
}

/// <summary>Remembers every call; the double for tests and bounded runs.</summary>
public sealed class RecordingNotifications : INotificationService
{
    readonly List<NotificationChannel> _channels = [];

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public List<(string ChannelId, LocalNotification Notification)> Scheduled { get; } = [];

    /// <summary>Makes every later call throw (for failure paths).</summary>
    public Exception? FailWith { get; set; }

    public int RegisterCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (FailWith is { } failure) throw failure;
        RegisterCount++;
        int existing = _channels.FindIndex(c => c.Id == channel.Id);
        if (existing >= 0) _channels[existing] = channel;
        else _channels.Add(channel);
    }

    public int Schedule(string channelId, LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (FailWith is { } failure) throw failure;
        if (!_channels.Exists(c => c.Id == channelId))
            throw new ArgumentException($"No notification channel '{channelId}' is registered", nameof(channelId));
        Scheduled.Add((channelId, notification));
        return Scheduled.Count;
    }
}

/// <summary>Shows a notification now. Implementations may finish later; <see cref="Update"/> runs once per frame on the main thread.</summary>
public interface INotificationPresenter
{
    void Show(NotificationChannel channel, string title, string text);

    void Update();
}

/// <summary>
/// Local notifications for a host without a scheduling service of its own: pending ones are kept in the
/// preferences store, so one that falls due while the game is closed is shown, once, at the next start,
/// as soon as its channel has been registered again. Due ones are handed to the presenter.
/// </summary>
public sealed class NotificationScheduler : INotificationService
{
    public const string PendingKey = "Notifications.Pending";
    public const string NextIdKey = "Notifications.NextId";

    readonly INotificationPresenter _presenter;
    readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    List<Pending>? _pending;
    IPreferences? _pendingStore;

    public NotificationScheduler(INotificationPresenter presenter)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        _presenter = presenter;
    }

    public INotificationPresenter Presenter => _presenter;

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    public int PendingCount => PendingList.Count;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id))
            throw new ArgumentException("A notification channel needs an id", nameof(channel));
        _channels[channel.Id] = channel;
    }

    public int Schedule(string channelId, LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (string.IsNullOrEmpty(channelId) || !_channels.ContainsKey(channelId))
            throw new ArgumentException($"No notification channel '{channelId}' is registered", nameof(channelId));
        int id = Preferences.GetInt(NextIdKey, 1);
        Preferences.SetInt(NextIdKey, id == int.MaxValue ? 1 : id + 1);
        var fire = notification.FireTime.Kind == DateTimeKind.Utc ? notification.FireTime : notification.FireTime.ToUniversalTime();
        PendingList.Add(new Pending
        {
            Id = id,
            Channel = channelId,
            Title = notification.Title ?? "",
            Text = notification.Text ?? "",
            FireUtcTicks = fire.Ticks,
        });
        Persist();
        return id;
    }

    /// <summary>Once per frame: hands every due notification whose channel is known to the presenter.</summary>
    public void Update()
    {
        var pending = PendingList;
        if (pending.Count > 0)
        {
            long now = WallClock.UtcNow.Ticks;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.FireUtcTicks > now || !_channels.TryGetValue(p.Channel, out var channel)) continue;
                pending.RemoveAt(i--);
                // Out of the save before it is shown: the next start does not show it again.
                Persist();
                if (channel.Importance != NotificationImportance.None)
                    _presenter.Show(channel, p.Title, p.Text);
            }
        }
        _presenter.Update();
    }

    List<Pending> PendingList
    {
        get
        {
            if (_pending is null || !ReferenceEquals(_pendingStore, Preferences.Store))
            {
                _pendingStore = Preferences.Store;
                _pending = Load();
            }
            return _pending;
        }
    }

    static List<Pending> Load()
    {
        string text = Preferences.GetString(PendingKey, "");
        if (string.IsNullOrWhiteSpace(text)) return [];
        try
        {
            var list = JsonRecords.FromJson<List<Pending>>(text) ?? [];
            list.RemoveAll(p => p is null);
            foreach (var p in list)
            {
                p.Channel ??= "";
                p.Title ??= "";
                p.Text ??= "";
            }
            return list;
        }
        catch (FormatException e)
        {
            // Kept aside, not dropped: the text stays readable in the store under another key.
            Log.Warning($"Saved value \"{PendingKey}\" is not a list of notifications ({e.Message}); keeping it under \"{PendingKey}.Unreadable\" and starting with none");
            Preferences.SetString(PendingKey + ".Unreadable", text);
            Preferences.DeleteKey(PendingKey);
            return [];
        }
    }

    void Persist()
    {
        if (_pending is null) return;
        if (_pending.Count == 0) Preferences.DeleteKey(PendingKey);
        else Preferences.SetString(PendingKey, JsonRecords.ToJson(_pending));
    }

    internal sealed class Pending
    {
        public int Id;
        public string Channel = "";
        public string Title = "";
        public string Text = "";
        public long FireUtcTicks;
    }
}
