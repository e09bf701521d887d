using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop has no social network SDK: its start ends without it being up, as a phone's failed start would, and
/// every login or graph request answers at once with an error that says so. An app event, which the analytics send
/// only to a started SDK, would be one JSON line in "social-events.jsonl" in the data folder.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk, IDisposable
{
    public const string FileName = "social-events.jsonl";

    private JsonLinesFile? _file;

    public const string Unavailable = "the social network's SDK is not available on the desktop";

    public bool IsInitialized => false;
    public bool IsLoggedIn => false;
    public SocialAccessToken? CurrentAccessToken => null;

    public void Init(Action onInitComplete) => onInitComplete();

    public void ActivateApp() { }

    public Task<SocialResult?> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions)
    {
        Log.Warning("DesktopSocialSdk - " + Unavailable);
        return Task.FromResult<SocialResult?>(SocialResult.Failed(Unavailable));
    }

    public Task<SocialResult?> GraphGetAsync(string path) => Task.FromResult<SocialResult?>(SocialResult.Failed(Unavailable));

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        _file ??= new JsonLinesFile(Path.Combine(Application.PersistentDataPath, FileName), nameof(DesktopSocialSdk));
        _file.Append((logEvent, valueToSum, parameters), static (json, e) =>
        {
            json.WritePropertyName("event");
            json.WriteValue(e.logEvent);
            if (e.valueToSum is { } sum)
            {
                json.WritePropertyName("value_to_sum");
                json.WriteValue(sum);
            }
            if (e.parameters is null) return;
            json.WritePropertyName("params");
            json.WriteStartObject();
            foreach (var (key, value) in e.parameters)
            {
                json.WritePropertyName(key);
                json.WriteValue(value);
            }
            json.WriteEndObject();
        });
    }

    public void Dispose() => _file?.Dispose();
}
