using System.Diagnostics;
using FarmFactory.Engine;
using Tmds.DBus.Protocol;

namespace FarmFactory.Desktop.Notifications;

/// <summary>
/// Shows due notifications through the desktop's notification service on the session bus, with the
/// channel's importance as urgency. Calls never block a frame: each is sent in the background and its
/// outcome read on the main thread in <see cref="Update"/>. When no bus or service answers, that is said in
/// one log line and this and every later notification goes to the fallback (the in-game toasts).
/// </summary>
public sealed class DBusNotifier : INotificationPresenter, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";
    public const string AppName = "FarmFactory";

    /// <summary>A call unanswered for this long counts as failed.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long quitting waits for calls still on their way.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromMilliseconds(500);

    readonly string? _address;
    readonly INotificationPresenter _fallback;
    readonly List<InFlight> _inFlight = [];
    DBusConnection? _connection;
    Task? _connected;
    Task? _tail;
    bool _unavailable;

    public DBusNotifier(string? busAddress, INotificationPresenter fallback)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        _address = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
        _fallback = fallback;
    }

    /// <summary>The user's session bus, as the environment names it.</summary>
    public static DBusNotifier ForSession(INotificationPresenter fallback) =>
        new(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), fallback);

    /// <summary>True once the desktop service was found missing; everything then goes to the fallback.</summary>
    public bool Unavailable => _unavailable;

    public int InFlightCount => _inFlight.Count;

    public void Show(NotificationChannel channel, string title, string text)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (!_unavailable && _address is null)
            GiveUp("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        if (_unavailable)
        {
            _fallback.Show(channel, title, text);
            return;
        }
        try
        {
            var connection = _connection ??= new DBusConnection(_address!);
            byte urgency = NotificationImportance.ToUrgency(channel.Importance);
            // On the thread pool: nothing of the bus runs on (or posts back to) the game's thread.
            _connected ??= Task.Run(() => connection.ConnectAsync().AsTask());
            // Each call waits for the one before, so the desktop shows them in the order they fell due.
            var previous = _tail ?? _connected;
            var call = Task.Run(() => Send(connection, previous, title, text, urgency));
            _tail = call;
            _inFlight.Add(new InFlight(call, channel, title, text, Stopwatch.GetTimestamp()));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GiveUp(e.Message);
            _fallback.Show(channel, title, text);
        }
    }

    public void Update()
    {
        for (int i = 0; i < _inFlight.Count; i++)
        {
            var f = _inFlight[i];
            string? failure;
            if (f.Call.IsCompleted)
                failure = f.Call.IsCompletedSuccessfully ? null : Reason(f.Call.Exception);
            else if (Stopwatch.GetElapsedTime(f.Started) > CallTimeout)
                failure = $"no answer within {CallTimeout.TotalSeconds:0} s";
            else
                continue;
            _inFlight.RemoveAt(i--);
            if (failure is null) continue;
            GiveUp(failure);
            _fallback.Show(f.Channel, f.Title, f.Text);
        }
        _fallback.Update();
    }

    public void Dispose()
    {
        // The only wait on the bus: a notification sent in the last frame still gets out.
        if (_inFlight.Count > 0)
        {
            try
            {
                Task.WaitAll(_inFlight.ConvertAll(f => (Task)f.Call).ToArray(), QuitWait);
            }
            catch (AggregateException)
            {
                // Failures at quit have nowhere left to go.
            }
            _inFlight.Clear();
        }
        _connection?.Dispose();
        _connection = null;
    }

    void GiveUp(string reason)
    {
        if (_unavailable) return;
        _unavailable = true;
        Log.Info($"Notifications: no desktop notification service answered ({reason}); showing notifications in the game");
    }

    static string Reason(AggregateException? e)
    {
        var inner = e?.InnerException ?? e;
        return inner switch
        {
            DBusErrorReplyException reply => reply.ErrorName,
            null => "the call failed",
            _ => inner.Message,
        };
    }

    static async Task<uint> Send(DBusConnection connection, Task previous, string title, string text, byte urgency)
    {
        try
        {
            await previous.ConfigureAwait(false);
        }
        catch (Exception) when (!previous.IsCompletedSuccessfully && previous is Task<uint>)
        {
            // The call before failed on its own; this one still goes (a failed connection fails it too).
        }
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(AppName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(text);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(urgency);
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    readonly record struct InFlight(Task<uint> Call, NotificationChannel Channel, string Title, string Text, long Started);
}
