using tevro.platform;

namespace tevro.testkit;

/// <summary>
/// A social network SDK a test scripts: whether its start succeeds, the login's reply and the token it leaves, and a
/// reply per graph path (none scripted: no reply at all). Every request answers at once and is recorded.
/// </summary>
public sealed class FakeSocialSdk : ISocialSdk
{
    private readonly Dictionary<string, SocialResult?> _graph = new(StringComparer.Ordinal);

    public bool StartSucceeds { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public bool IsLoggedIn => CurrentAccessToken is not null;
    public SocialAccessToken? CurrentAccessToken { get; set; }

    /// <summary>The login's reply; a reply without an error or a cancel signs <see cref="TokenOnLogin"/> in.</summary>
    public SocialResult? LoginReply { get; set; } = SocialResult.Reply("{\"ok\":true}");
    public SocialAccessToken TokenOnLogin { get; set; } = new("token-text", "10001", ["public_profile", "email"]);

    public List<IReadOnlyList<string>> Logins { get; } = new();
    public List<string> Requests { get; } = new();
    /// <summary>Each app event as "name", then " sum=V" with a value to sum, then " {k=v,...}" with parameters.</summary>
    public List<string> AppEvents { get; } = new();

    public FakeSocialSdk Answer(string path, SocialResult? reply)
    {
        _graph[path] = reply;
        return this;
    }

    public void Init(Action onInitComplete)
    {
        IsInitialized = StartSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public Task<SocialResult?> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions)
    {
        Logins.Add(permissions);
        if (LoginReply is { Error: null or "", Cancelled: false }) CurrentAccessToken = TokenOnLogin;
        return Task.FromResult(LoginReply);
    }

    public Task<SocialResult?> GraphGetAsync(string path)
    {
        Requests.Add(path);
        return Task.FromResult(_graph.GetValueOrDefault(path));
    }

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        AppEvents.Add(logEvent
            + (valueToSum is { } sum ? " sum=" + sum.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
            + (parameters is null ? "" : " {" + string.Join(",", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))) + "}"));
}
