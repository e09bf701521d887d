using Newtonsoft.Json.Linq;

namespace tevro.platform;

/// <summary>
/// The device services of the cloud with the game's backend as their link service: a short link is the backend's
/// code under the link prefix asked for. The rest (messaging, installations, links that open the game) stays with the
/// services it wraps.
/// </summary>
public sealed class BackendCloudAppServices(BackendConnection connection, ICloudAppServices device) : ICloudAppServices
{
    public event Action<Uri>? DynamicLinkReceived
    {
        add => device.DynamicLinkReceived += value;
        remove => device.DynamicLinkReceived -= value;
    }

    public event Action<string>? MessagingTokenReceived
    {
        add => device.MessagingTokenReceived += value;
        remove => device.MessagingTokenReceived -= value;
    }

    public async Task<Uri> CreateShortLinkAsync(ShortLinkRequest request)
    {
        var reply = await connection.Track(() => connection.SendAsync(HttpMethod.Post, "/cloud/links/shorten",
            new JObject { ["longLink"] = request.Link, ["prefix"] = request.UriPrefix }, signedIn: true)).ConfigureAwait(false);
        return Uri.TryCreate((string?)reply?["shortLink"], UriKind.Absolute, out var link)
            ? link
            : throw new BackendException(0, "invalid-reply", 0, "the backend's link service gave no short link");
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => device.SetAnalyticsCollectionEnabled(enabled);
    public Task SubscribeToTopicAsync(string topic) => device.SubscribeToTopicAsync(topic);
    public Task<bool> RequestNotificationPermissionAsync() => device.RequestNotificationPermissionAsync();
    public Task<string> GetInstallationTokenAsync(bool forceRefresh) => device.GetInstallationTokenAsync(forceRefresh);
}
