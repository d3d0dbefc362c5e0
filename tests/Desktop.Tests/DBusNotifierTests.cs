/*
 * Checks where a notification ends up: at the desktop's service over D-Bus, or in the fallback
 * that shows it in the game. StartPrivateBus launches a daemon and returns its address, which both
 * the fake service and the notifier connect to. Sending is asynchronous, so Pump keeps calling the
 * notifier's Update until a condition holds, and only then do the tests compare what arrived.
 * Without dbus-daemon installed the two bus tests return early and pass; the last test needs no
 * bus.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using FarmFactory.Desktop.Notifications;
using FarmFactory.Engine;
using Tmds.DBus.Protocol;
using Xunit.Abstractions;

namespace FarmFactory.Desktop.Tests;

/// <summary>
/// The real path: a private session bus started for the test, a small notifications service on it, and the
/// game's notifier talking to it over the wire.
/// </summary>
public sealed class DBusNotifierTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// High importance must arrive as urgency 2 and default importance as 1.
    /// </summary>
    static readonly NotificationChannel Important = new() { Id = "game_important_channel_id", Name = "Important Channel", Importance = NotificationImportance.High };
    static readonly NotificationChannel Default = new() { Id = "game_default_channel_id", Name = "Default Channel", Importance = NotificationImportance.Default };

    /// <summary>
    /// Null until StartPrivateBus runs. xUnit makes a new instance for each test, so each test has
    /// its own bus and Dispose ends it.
    /// </summary>
    Process? _bus;

    public void Dispose()
    {
        if (_bus is { HasExited: false }) _bus.Kill();
        _bus?.Dispose();
        Log.Reset();
    }

    /// <summary>
    /// Records what the notifier hands over instead of drawing it, so an empty list means nothing
    /// fell back to the game.
    /// </summary>
    sealed class Fallback : INotificationPresenter
    {
        public List<(string Title, string Text)> Shown { get; } = [];

        public void Show(NotificationChannel channel, string title, string text) => Shown.Add((title, text));

        public void Update() { }
    }

    /// <summary>Answers Notify like a desktop's service and remembers what arrived.</summary>
    sealed class FakeNotificationService : IPathMethodHandler
    {
        /// <summary>
        /// Filled by the connection's handler while the test thread polls Count, hence a concurrent
        /// queue.
        /// </summary>
        public ConcurrentQueue<(string App, string Summary, string Body, byte Urgency, int Timeout)> Received { get; } = new();

        public string Path => DBusNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != DBusNotifier.InterfaceName || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            // The body can only be read in wire order, so the fields the test ignores, such as the
            // replaced id, the icon and the actions, are still read to reach the ones after them.
            string app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            string summary = reader.ReadString();
            string body = reader.ReadString();
            reader.ReadArrayOfString();
            var hints = reader.ReadDictionaryOfStringToVariantValue();
            int timeout = reader.ReadInt32();
            // A missing hint becomes 255, which matches no expected urgency and so fails the
            // comparison.
            byte urgency = hints.TryGetValue("urgency", out var u) ? u.GetByte() : byte.MaxValue;
            Received.Enqueue((app, summary, body, urgency, timeout));
            using var writer = context.CreateReplyWriter("u");
            // Counted after the enqueue, so the first notification gets id 1 and the id is never
            // 0.
            writer.WriteUInt32((uint)Received.Count);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Returns the address of a new bus, or null when no dbus-daemon is found on PATH.
    /// </summary>
    string? StartPrivateBus()
    {
        string? daemon = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => System.IO.Path.Combine(dir, "dbus-daemon"))
            .FirstOrDefault(File.Exists);
        if (daemon is null)
        {
            output.WriteLine("dbus-daemon is not installed; skipping the session-bus test");
            return null;
        }
        var psi = new ProcessStartInfo(daemon) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // --nofork keeps the daemon in the process held by _bus, so killing that process ends the
        // bus. --print-address=1 writes the address to standard output, where it is read below.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) psi.ArgumentList.Add(a);
        _bus = Process.Start(psi)!;
        var line = _bus.StandardOutput.ReadLineAsync();
        // The time limit turns a silent daemon into a failure instead of a hang. If the daemon
        // closes its output first, the result is null and the next check catches it.
        Assert.True(line.Wait(TimeSpan.FromSeconds(10)), "the private bus printed no address");
        Assert.False(string.IsNullOrWhiteSpace(line.Result), "the private bus printed an empty address");
        return line.Result!.Trim();
    }

    /// <summary>
    /// Gives up after 10 seconds without failing; the caller's assertions then report what is
    /// missing.
    /// </summary>
    static void Pump(DBusNotifier notifier, Func<bool> done)
    {
        var until = Stopwatch.StartNew();
        while (!done() && until.Elapsed < TimeSpan.FromSeconds(10))
        {
            notifier.Update();
            Thread.Sleep(5);
        }
        // One more update handles anything that finished after the last call in the loop.
        notifier.Update();
    }

    [Fact]
    public async Task Title_text_and_urgency_arrive_at_the_desktop_service()
    {
        if (StartPrivateBus() is not { } address) return;
        using var service = new DBusConnection(address);
        var fake = new FakeNotificationService();
        // Off the test's synchronisation context, as the service would be in its own process.
        await Task.Run(async () =>
        {
            await service.ConnectAsync();
            // The handler is in place before the name is claimed, so a caller that finds the name
            // also finds Notify answered.
            service.AddMethodHandler(fake);
            await service.RequestNameAsync(DBusNotifier.ServiceName);
        }).WaitAsync(TimeSpan.FromSeconds(10));

        var fallback = new Fallback();
        using var notifier = new DBusNotifier(address, fallback);
        notifier.Show(Important, "Storm ahead", "Bring the sheep in");
        notifier.Show(Default, "Daily", "Your daily reward is ready");
        // Both conditions are needed: the service records a message before its reply has travelled
        // back to the notifier.
        Pump(notifier, () => fake.Received.Count == 2 && notifier.InFlightCount == 0);

        // The last field is the timeout; -1 leaves the display time to the desktop.
        Assert.Equal(
            [("FarmFactory", "Storm ahead", "Bring the sheep in", (byte)2, -1), ("FarmFactory", "Daily", "Your daily reward is ready", (byte)1, -1)],
            fake.Received.ToArray());
        Assert.Empty(fallback.Shown);
        Assert.False(notifier.Unavailable);
    }

    [Fact]
    public void A_bus_without_the_service_sends_notifications_to_the_game_with_one_log_line()
    {
        if (StartPrivateBus() is not { } address) return;
        using var log = Log.Capture();
        var fallback = new Fallback();
        using var notifier = new DBusNotifier(address, fallback);
        notifier.Show(Important, "First", "one");
        // The bus works but nobody owns the service name, so the call fails and the message must
        // move to the fallback.
        Pump(notifier, () => notifier.InFlightCount == 0);
        notifier.Show(Default, "Second", "two");
        // A single update is enough here, as the notifier already knows the service is
        // unavailable.
        notifier.Update();

        Assert.Equal([("First", "one"), ("Second", "two")], fallback.Shown);
        Assert.True(notifier.Unavailable);
        // Two notifications fell back, yet only one entry may be logged, and at Info level.
        Assert.Equal(LogLevel.Info, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void Without_a_session_bus_everything_is_shown_in_the_game_at_once()
    {
        using var log = Log.Capture();
        var fallback = new Fallback();
        // A null address means there is no bus. No Pump follows, because Show must reach the
        // fallback before it returns.
        using var notifier = new DBusNotifier(null, fallback);
        notifier.Show(Default, "A", "a");
        notifier.Show(Default, "B", "b");

        Assert.Equal([("A", "a"), ("B", "b")], fallback.Shown);
        Assert.Equal(0, notifier.InFlightCount);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("no session bus", line.Message, StringComparison.Ordinal);
    }
}
