namespace tevro.platform;

/// <summary>The device's local notifications.</summary>
public interface ILocalNotifications
{
    /// <summary>Cancels every scheduled and shown notification of the app.</summary>
    void CancelAll();
    /// <summary>Registers a channel, replacing one with the same id.</summary>
    void RegisterChannel(NotificationChannel channel);
}
