using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>Local notifications on one channel; for now the start-up: cancel everything and register the channel.</summary>
public sealed class PushNotification : SingletonComponent<PushNotification>
{
    public const string DEFAULT_CHANNEL_ID = "default_channel";

    /// <summary>The device's notifications, registered on the game.</summary>
    public static ILocalNotifications Notifications
    {
        get => GameServices.Current.Get<ILocalNotifications>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>When true, nothing cancels the notifications by itself.</summary>
    public bool ManualClearNotification;

    public static void Init()
    {
        var ins = Ins;
        if (ins is null) return;
        ins.ClearAllNotifications();
        ins.CreateChannel(DEFAULT_CHANNEL_ID, "Default", "Default Notification Channel", NotificationImportance.Default,
            showBadge: true, enableLights: true, vibrate: true, vibrationPattern: null);
    }

    public static void ClearAll() => Ins?.ClearAllNotifications();

    public void CreateChannel(string identifier, string name, string description, NotificationImportance importance,
        bool showBadge, bool enableLights, bool vibrate, long[]? vibrationPattern) =>
        Notifications.RegisterChannel(new NotificationChannel(identifier, name, description, importance, showBadge, enableLights,
            vibrate, vibrationPattern, Group: null, CanBypassDnd: false));

    private void ClearAllNotifications()
    {
        if (!ManualClearNotification) Notifications.CancelAll();
    }
}
