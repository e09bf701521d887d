using tevro.engine;

namespace tevro.platform;

/// <summary>A desktop shows no phone notifications: channels are kept and cancels counted.</summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;
    public int CancelAllCount { get; private set; }

    public void CancelAll() => CancelAllCount++;

    public void RegisterChannel(NotificationChannel channel)
    {
        _channels[channel.Id] = channel;
        Log.Info($"DesktopLocalNotifications - channel '{channel.Id}' registered");
    }
}
