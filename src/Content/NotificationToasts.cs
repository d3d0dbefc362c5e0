using FarmFactory.Engine;

namespace FarmFactory.Content;

/// <summary>
/// The in-game side of notifications, when the desktop has no notification service (or the run is scripted).
/// Everything the game schedules is a reminder to come back to it, so one that falls due while it runs is not
/// shown inside it: it is kept here, with the title, text and urgency it had, for summaries and tests.
/// </summary>
public sealed class NotificationToasts : INotificationPresenter
{
    /// <summary>Notifications shown inside the game: none, as above; kept so summaries can say so.</summary>
    public List<(string Title, string Text, byte Urgency)> Shown { get; } = [];

    /// <summary>Every reminder that fell due while the game ran, oldest first.</summary>
    public List<(string Title, string Text, byte Urgency)> Withheld { get; } = [];

    public void Show(NotificationChannel channel, string title, string text)
    {
        ArgumentNullException.ThrowIfNull(channel);
        Withheld.Add((title, text, NotificationImportance.ToUrgency(channel.Importance)));
    }

    public void Update() { }
}
