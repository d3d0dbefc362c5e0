/*
 * Checks that the push component registers its two channels with the notification service and that
 * the static send methods schedule through the right one. A recording service stands in for the
 * device, and the tests read back what reached it. Registration happens on the component's first
 * frame or on the first send, whichever comes first, and is remembered in static state that
 * ResetState clears.
 */
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Audio;

public class PushNotificationsTests : IDisposable
{
    static readonly DateTime InAnHour = new(2026, 5, 1, 13, 0, 0, DateTimeKind.Local);
    readonly RecordingNotifications _device = new();
    readonly World _world;

    /// <summary>
    /// ResetState forgets registrations from an earlier test; without it, a test could find the
    /// channels already marked as registered.
    /// </summary>
    public PushNotificationsTests()
    {
        _world = World.CreateNew();
        PushNotifications.ResetState();
        Notifications.Service = _device;
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    /// <summary>
    /// One full step of the world, which a newly added component needs before it starts.
    /// </summary>
    void Frame()
    {
        _world.Update(0.05f);
        _world.EndFrame();
    }

    [Fact]
    public void The_first_frame_registers_both_channels_with_their_values_and_every_start_does_it_again()
    {
        new SceneObject("Push").AddComponent<PushNotifications>();
        // Adding the component registers nothing by itself; the frame does.
        Assert.Empty(_device.Channels);
        Frame();

        // Assert.Collection needs exactly two channels, in this order.
        Assert.Collection(_device.Channels,
            c =>
            {
                Assert.Equal(("game_default_channel_id", "Default Channel", "Generic notifications", 3), (c.Id, c.Name, c.Description, c.Importance));
                // Joined with "or", so a single flag that is on fails the check.
                Assert.False(c.CanBypassDnd || c.CanShowBadge || c.EnableLights || c.EnableVibration);
                Assert.Empty(c.VibrationPattern);
                Assert.Equal(0, c.LockScreenVisibility);
            },
            c => Assert.Equal(("game_important_channel_id", "Important Channel", "Important messages", 4), (c.Id, c.Name, c.Description, c.Importance)));

        // A new start in the same process (a new component, the statics reset) registers them once more.
        PushNotifications.ResetState();
        new SceneObject("Push2").AddComponent<PushNotifications>();
        Frame();
        // Two channels from each of the two starts.
        Assert.Equal(4, _device.RegisterCount);
    }

    [Fact]
    public void Sends_go_to_their_channel_with_title_text_and_time_and_a_send_before_the_first_frame_registers_first()
    {
        // There is no component and no frame here, so the channels can only come from the sends
        // themselves.
        PushNotifications.SendImportantNotify("Storm", "Bring the sheep in", InAnHour);
        PushNotifications.SendDefaultNotify("Daily", "Your daily reward is ready", InAnHour.AddDays(1));

        Assert.Equal(2, _device.Channels.Count);
        Assert.Equal(
            [("game_important_channel_id", new LocalNotification("Storm", "Bring the sheep in", InAnHour)),
             ("game_default_channel_id", new LocalNotification("Daily", "Your daily reward is ready", InAnHour.AddDays(1)))],
            _device.Scheduled);
    }

    [Fact]
    public void A_failing_backend_is_logged_once_and_the_game_goes_on()
    {
        // Set before the component starts, so registration and both sends all run against the
        // failing service. Together they may leave just one warning and no error.
        _device.FailWith = new InvalidOperationException("service gone");
        using var log = Log.Capture();
        new SceneObject("Push").AddComponent<PushNotifications>();
        Frame();
        PushNotifications.SendDefaultNotify("a", "b", InAnHour);
        PushNotifications.SendImportantNotify("c", "d", InAnHour);

        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "service gone"));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
