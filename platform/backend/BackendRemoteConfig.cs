using Newtonsoft.Json.Linq;

namespace tevro.platform;

/// <summary>
/// The remote configuration the game's backend serves at "/cloud/remote-config": a fetch reads every value and
/// activates them all; until one has, and for every other key, the defaults answer.
/// </summary>
public sealed class BackendRemoteConfig(BackendConnection connection) : IRemoteConfigService
{
    public const string Path = "/cloud/remote-config";

    private readonly RemoteValues _held = new();

    /// <exception cref="BackendException">The backend refused, or could not be reached in time.</exception>
    /// <exception cref="FormatException">The reply holds no object of values.</exception>
    public Task<bool> FetchAndActivateAsync() => connection.Track(async () =>
    {
        var reply = await connection.SendAsync(HttpMethod.Get, Path, (string?)null, signedIn: false).ConfigureAwait(false);
        if (reply?["values"] is not JObject values) throw new FormatException("the backend's remote configuration holds no object of values");
        _held.Activate(RemoteValues.Read(values));
        return true;
    });

    public string GetValue(string key) => _held.Get(key);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => _held.SetDefaults(defaults);
}
