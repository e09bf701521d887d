namespace tevro.platform;

/// <summary>What a short dynamic link is made of: the long link, the domain prefix it goes under, the app on each platform.</summary>
public sealed record ShortLinkRequest(string Link, string UriPrefix, string AndroidPackageName, string IosBundleId, bool Unguessable);

/// <summary>
/// The cloud platform's services on the device beside its start, remote configuration and accounts: analytics
/// collection, push messaging, the installation's token and dynamic links. Every call answers or fails.
/// </summary>
public interface ICloudAppServices
{
    /// <summary>Raised with each dynamic link the app is opened through; may run on any thread, even before the start has been checked.</summary>
    event Action<Uri>? DynamicLinkReceived;

    /// <summary>The short form of a long link.</summary>
    Task<Uri> CreateShortLinkAsync(ShortLinkRequest request);

    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Raised with every messaging token the service hands out; may run on any thread.</summary>
    event Action<string>? MessagingTokenReceived;

    Task SubscribeToTopicAsync(string topic);

    /// <summary>Asks the player to allow notifications; true when allowed.</summary>
    Task<bool> RequestNotificationPermissionAsync();

    /// <summary>The installation's token, made anew first when <paramref name="forceRefresh"/> is set.</summary>
    Task<string> GetInstallationTokenAsync(bool forceRefresh);
}
