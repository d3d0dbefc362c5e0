using FarmFactory.Engine;

/// <summary>
/// Registers the game's two notification channels on its first frame, every start, and schedules local
/// notifications on one or the other. A send before the first frame registers the channels first.
/// </summary>
public class PushNotifications : Behaviour
{
    public const string DefaultChannelId = "game_default_channel_id";
    public const string ImportantChannelId = "game_important_channel_id";

    public static PushNotifications? Instance { get; private set; }

    public static NotificationChannel? notifyDefaultChannel;
    public static NotificationChannel? notifyImportantChannel;

    // The service the channels were last registered with: a new run (or a new host service) registers again.
    static INotificationService? s_registeredWith;
    static bool s_failureLogged;

    public static NotificationChannel DefaultChannel { get; } = new()
    {
        Id = DefaultChannelId,
        Name = "Default Channel",
        Description = "Generic notifications",
        Importance = NotificationImportance.Default,
    };

    public static NotificationChannel ImportantChannel { get; } = new()
    {
        Id = ImportantChannelId,
        Name = "Important Channel",
        Description = "Important messages",
        Importance = NotificationImportance.High,
    };

    protected override void OnCreated() => Instance = this;

    protected override void OnStart() => RegisterChannels();

    static void RegisterChannels()
    {
        var service = Notifications.Service;
        notifyDefaultChannel = DefaultChannel;
        notifyImportantChannel = ImportantChannel;
        try
        {
            service.RegisterChannel(notifyDefaultChannel);
            service.RegisterChannel(notifyImportantChannel);
            s_registeredWith = service;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportFailure("register the notification channels", e);
        }
    }

    public static void SendDefaultNotify(string _title, string _text, DateTime _time) =>
        SendNotify(notifyDefaultChannel ?? DefaultChannel, _title, _text, _time);

    public static void SendImportantNotify(string _title, string _text, DateTime _time) =>
        SendNotify(notifyImportantChannel ?? ImportantChannel, _title, _text, _time);

    internal static void SendNotify(NotificationChannel channel, string _title, string _text, DateTime _time)
    {
        if (!ReferenceEquals(s_registeredWith, Notifications.Service))
            RegisterChannels();
        try
        {
            Notifications.Service.Schedule(channel.Id, new LocalNotification(_title ?? "", _text ?? "", _time));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportFailure("schedule a notification", e);
        }
    }

    // Once per run: a broken backend would otherwise repeat the same line on every send.
    static void ReportFailure(string what, Exception e)
    {
        if (s_failureLogged) return;
        s_failureLogged = true;
        Log.Warning($"Notifications: could not {what}: {e.Message}");
    }

    /// <summary>Back to the state of a fresh run.</summary>
    public static void ResetState()
    {
        Instance = null;
        notifyDefaultChannel = null;
        notifyImportantChannel = null;
        s_registeredWith = null;
        s_failureLogged = false;
    }
}
