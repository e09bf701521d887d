using tevro.engine;

namespace tevro;

/// <summary>
/// The client of the studio's game service: a GET of the service's base address followed by a request path, the
/// JSON reply read into a record by member name. Errors propagate to the caller, as the REST client raises them.
/// </summary>
public static class GameServiceAPI
{
    private sealed class State { public string? Url; }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>The launch profile's service address, taken when the client is first used.</summary>
    public static string url => Run.Url ??= GlobalConfig.Ins?.GameServiceURL ?? "";

    public static async Task<T> Get<T>(string path) =>
        await RestAPI.GET<T>(url + path) ?? throw new InvalidDataException($"the game service answered {path} with null");

    /// <summary>The same client behind the interface the lower floors ask through.</summary>
    public static IGameServiceApi Service { get; } = new Client();

    private sealed class Client : IGameServiceApi
    {
        public Task<T> Get<T>(string path) => GameServiceAPI.Get<T>(path);
    }
}
