namespace tevro.platform;

/// <summary>The network's access token: its text, whose user it is and the permissions granted with it.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions);

/// <summary>
/// The SDK's reply to a login or a graph request: an error text (empty when none), whether the player cancelled, the
/// raw reply text and the reply read as JSON (objects as dictionaries, lists as lists, numbers as long or double).
/// </summary>
public sealed record SocialResult(string? Error, bool Cancelled, string RawResult, IReadOnlyDictionary<string, object?>? ResultDictionary)
{
    public static SocialResult Failed(string error) => new(error, false, "", null);
    public static SocialResult Cancel() => new(null, true, "", null);

    /// <summary>A reply whose text is read as JSON; text that is not a JSON object keeps no dictionary.</summary>
    public static SocialResult Reply(string raw) => new(null, false, raw, SocialJson.ReadObject(raw));
}

/// <summary>
/// The social network's SDK: its start, the app activation, the login with read permissions and GET requests of
/// its graph. Every request answers (none when the SDK gave no reply at all) and none waits for ever.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs when the attempt has ended, successful or not.</summary>
    void Init(Action onInitComplete);
    /// <summary>Tells the network that the app was opened.</summary>
    void ActivateApp();
    bool IsLoggedIn { get; }
    /// <summary>The current access token, none before a login.</summary>
    SocialAccessToken? CurrentAccessToken { get; }
    Task<SocialResult?> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions);
    Task<SocialResult?> GraphGetAsync(string path);
    /// <summary>Logs an app event: a value to sum and parameters, each optional.</summary>
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
