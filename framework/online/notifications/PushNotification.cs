using tevro.engine;
using tevro.platform;

namespace tevro;

public enum NotificationMethod { SpecificDate = 0, DelayAfterBackground = 1 }

/// <summary>A notification added at run time: at a date, or a delay after the game goes to the background.</summary>
public sealed class GameNotification
{
    public GameNotification(string title, string message, DateTime fireTime) : this(title, message, NotificationMethod.SpecificDate) => FireTime = fireTime;

    public GameNotification(string title, string message, int seconds) : this(title, message, NotificationMethod.DelayAfterBackground) => Seconds = seconds;

    private GameNotification(string title, string message, NotificationMethod method)
    {
        // Drawn, not counted: two notifications may share an id.
        Id = GameRandom.Range(1, int.MaxValue);
        Title = title;
        Message = message;
        Method = method;
    }

    public int Id { get; }
    public string Title { get; }
    public string Message { get; }
    public DateTime FireTime { get; }
    public int Seconds { get; }
    public NotificationMethod Method { get; }
}

/// <summary>
/// Local notifications on one channel: reminders twice a day for the configured days, and notifications added at
/// run time. Every focus change cancels what is pending, and losing focus or quitting schedules it all anew, so
/// nothing fires while the game has focus. Hooks: focus and quit cancel and schedule.
/// </summary>
public sealed class PushNotification : SingletonComponent<PushNotification>
{
    public const string DEFAULT_CHANNEL_ID = "default_channel";
    public const string SmallIcon = "notify_icon_small";
    public const string TrialMessage = "This is Test Notification Message called when debug log is enabled";

    /// <summary>The device's notifications, registered on the game.</summary>
    public static ILocalNotifications Notifications
    {
        get => GameServices.Current.Get<ILocalNotifications>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>When true, nothing cancels the notifications by itself.</summary>
    public bool ManualClearNotification;

    private sealed class Added { public readonly List<GameNotification> List = new(); }

    /// <summary>The notifications added at run time, kept for the run and never saved.</summary>
    public static List<GameNotification> notifications => GameServices.Current.GetOrAdd(static _ => new Added()).List;

    public static void Init()
    {
        var ins = Ins;
        if (ins is null) return;
        ins.ClearAllNotifications();
        ins.CreateChannel(DEFAULT_CHANNEL_ID, "Default", "Default Notification Channel", NotificationImportance.Default,
            showBadge: true, enableLights: true, vibrate: true, vibrationPattern: null);
    }

    public static void ClearAll() => Ins?.ClearAllNotifications();

    public static int AddNotification(string title, string message, DateTime fireTime) => Add(new GameNotification(title, message, fireTime));

    public static int AddNotification(string title, string message, int seconds) => Add(new GameNotification(title, message, seconds));

    private static int Add(GameNotification notification)
    {
        notifications.Add(notification);
        return notification.Id;
    }

    /// <summary>Takes the first added notification with that id off the list; one scheduled already stays until the next cancel.</summary>
    public static void RemoveNotification(int id)
    {
        var list = notifications;
        var at = list.FindIndex(n => n.Id == id);
        if (at >= 0) list.RemoveAt(at);
    }

    /// <summary>Cancels the device's notification with that device id.</summary>
    public static void CancelNotification(int platformId) => Notifications.Cancel(platformId);

    public static void SendNotification(string title, string message, DateTime fireTime, TimeSpan? repeatInterval = null, string channelId = DEFAULT_CHANNEL_ID) =>
        Notifications.Send(new LocalNotification(title, message, fireTime, repeatInterval, SmallIcon, BigTextStyle: true, AutoCancel: true), channelId);

    public void CreateChannel(string identifier, string name, string description, NotificationImportance importance,
        bool showBadge, bool enableLights, bool vibrate, long[]? vibrationPattern) =>
        Notifications.RegisterChannel(new NotificationChannel(identifier, name, description, importance, showBadge, enableLights,
            vibrate, vibrationPattern, Group: null, CanBypassDnd: false));

    protected override void OnApplicationFocus(bool focused)
    {
        ClearAllNotifications();
        if (!focused) ScheduleNotifications();
    }

    protected override void OnApplicationQuit()
    {
        ClearAllNotifications();
        ScheduleNotifications();
    }

    private void ClearAllNotifications()
    {
        if (!ManualClearNotification) Notifications.CancelAll();
    }

    /// <summary>The reminders of the configuration from now on, then the notifications added at run time.</summary>
    public static void ScheduleNotifications()
    {
        var now = Time.LocalNow;
        var config = ThirdPartyConfig.Ins?.pushNotiConfig ?? new PushNotificationConfig();
        var title = Application.ProductName;
        if (config.contents is { Count: > 0 } contents)
        {
            if (Log.Enabled) SendNotification(title, TrialMessage, NextFiveMinuteMark(now));
            foreach (var at in ReminderTimes(now, config.hourToPush, config.days))
                SendNotification(title, contents[GameRandom.Range(0, contents.Count)], at);
        }
        foreach (var n in notifications.ToArray())
        {
            if (n.Method == NotificationMethod.DelayAfterBackground) SendNotification(n.Title, n.Message, now.AddSeconds(n.Seconds));
            else if (n.FireTime > now) SendNotification(n.Title, n.Message, n.FireTime);
        }
    }

    /// <summary>The next five-minute mark strictly after now: 10:07 gives 10:10, 10:10 gives 10:15.</summary>
    public static DateTime NextFiveMinuteMark(DateTime now) =>
        new DateTime(now.Year, now.Month, now.Day, now.Hour, 0, 0, now.Kind).AddMinutes(now.Minute / 5 * 5 + 5);

    /// <summary>
    /// Twice a day, twelve hours apart, for <paramref name="days"/> days: from today's second daily hour, or twelve
    /// hours later when that is no more than an hour away (or past). Times compare as whole dates and times.
    /// </summary>
    public static IEnumerable<DateTime> ReminderTimes(DateTime now, int hourToPush, int days)
    {
        var t = now.Date.AddHours(hourToPush + 12);
        if (t - now <= TimeSpan.FromHours(1)) t = t.AddHours(12);
        for (var i = 0; i < days; i++)
        {
            yield return t;
            t = t.AddHours(12);
            yield return t;
            t = t.AddHours(12);
        }
    }
}
