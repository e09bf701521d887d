using System.Security.Cryptography;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The cloud's device services on a desktop, which no push service or link service reaches: no link opens the game
/// and no messaging token arrives unless <see cref="Deliver"/> hands one over, a short link is its long link as it
/// stands, notifications are not allowed, and the installation's token is drawn for the run.
/// </summary>
public sealed class DesktopCloudAppServices : ICloudAppServices
{
    private readonly object _gate = new();
    private readonly List<string> _topics = new();
    private string? _installationToken;

    private Action<Uri>? _linkReceived;
    private Uri? _openedThrough;

    /// <summary>A handler joining after the game was opened through a link hears that link at once.</summary>
    public event Action<Uri>? DynamicLinkReceived
    {
        add
        {
            _linkReceived += value;
            if (_openedThrough is { } link) value?.Invoke(link);
        }
        remove => _linkReceived -= value;
    }

    public event Action<string>? MessagingTokenReceived;

    /// <summary>The game was started through this link (the command line's --link): whoever listens for links hears it.</summary>
    public void OpenedThrough(Uri link)
    {
        _openedThrough = link;
        _linkReceived?.Invoke(link);
    }

    public bool AnalyticsCollectionEnabled { get; private set; }
    public IReadOnlyList<string> Topics { get { lock (_gate) return _topics.ToArray(); } }
    public int PermissionRequests { get; private set; }

    /// <summary>A link opened the game (as a phone would hand one over), or a messaging token came.</summary>
    public void Deliver(Uri? link = null, string? messagingToken = null)
    {
        if (link is not null) _linkReceived?.Invoke(link);
        if (messagingToken is not null) MessagingTokenReceived?.Invoke(messagingToken);
    }

    public Task<Uri> CreateShortLinkAsync(ShortLinkRequest request)
    {
        // No link service offline: the long link serves as it is.
        if (!Uri.TryCreate(request.Link, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps))
            return Task.FromException<Uri>(new ArgumentException($"'{request.Link}' is not an http or https link", nameof(request)));
        return Task.FromResult(link);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => AnalyticsCollectionEnabled = enabled;

    public Task SubscribeToTopicAsync(string topic)
    {
        lock (_gate) _topics.Add(topic);
        return Task.CompletedTask;
    }

    public Task<bool> RequestNotificationPermissionAsync()
    {
        PermissionRequests++;
        Log.Info("DesktopCloudAppServices - no push notifications on the desktop");
        return Task.FromResult(false);
    }

    public Task<string> GetInstallationTokenAsync(bool forceRefresh)
    {
        lock (_gate)
        {
            if (forceRefresh || _installationToken is null) _installationToken = RandomNumberGenerator.GetHexString(40, lowercase: true);
            return Task.FromResult(_installationToken);
        }
    }
}
