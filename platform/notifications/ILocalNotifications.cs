namespace tevro.platform;

/// <summary>
/// One local notification: its title and text, when it fires (local time), how often it repeats (none: once), its
/// small icon, whether its text shows in the big-text style and whether a tap dismisses it.
/// </summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval, string SmallIcon,
    bool BigTextStyle, bool AutoCancel);

/// <summary>The device's local notifications.</summary>
public interface ILocalNotifications
{
    /// <summary>Cancels every scheduled and shown notification of the app.</summary>
    void CancelAll();
    /// <summary>Registers a channel, replacing one with the same id.</summary>
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules a notification on a channel; the device's id of it.</summary>
    int Send(LocalNotification notification, string channelId);
    /// <summary>Cancels the notification with that device id, scheduled or shown.</summary>
    void Cancel(int id);
}
