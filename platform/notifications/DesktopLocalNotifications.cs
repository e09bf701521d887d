using System.Globalization;
using tevro.engine;

namespace tevro.platform;

/// <summary>A notification the desktop would show, with the id it gave it and its channel.</summary>
public sealed record ScheduledNotification(int Id, LocalNotification Notification, string ChannelId);

/// <summary>
/// A desktop shows no phone notifications: this scheduler keeps what it would show and logs what and when, so a
/// player or a test can see the schedule. Cancelling forgets them.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    private readonly object _gate = new();
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = new();
    private int _nextId;

    public IReadOnlyDictionary<string, NotificationChannel> Channels { get { lock (_gate) return new Dictionary<string, NotificationChannel>(_channels); } }
    /// <summary>What is scheduled now, in the order it was sent.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled { get { lock (_gate) return _scheduled.ToArray(); } }
    public int CancelAllCount { get; private set; }

    public void CancelAll()
    {
        lock (_gate)
        {
            _scheduled.Clear();
            CancelAllCount++;
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_gate) _channels[channel.Id] = channel;
        Log.Info($"DesktopLocalNotifications - channel '{channel.Id}' registered");
    }

    public int Send(LocalNotification notification, string channelId)
    {
        int id;
        lock (_gate)
        {
            id = ++_nextId;
            _scheduled.Add(new ScheduledNotification(id, notification, channelId));
            if (!_channels.ContainsKey(channelId)) Log.Warning($"DesktopLocalNotifications - channel '{channelId}' is not registered; a phone would not show notification {id}");
        }
        var repeat = notification.RepeatInterval is { } every ? $", every {every}" : "";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DesktopLocalNotifications - would show \"{notification.Title}: {notification.Text}\" at {notification.FireTime:yyyy-MM-dd HH:mm}{repeat} (id {id}, channel '{channelId}')"));
        return id;
    }

    public void Cancel(int id)
    {
        lock (_gate) _scheduled.RemoveAll(n => n.Id == id);
    }
}
