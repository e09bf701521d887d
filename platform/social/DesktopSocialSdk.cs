using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop has no social network SDK: its start ends without it being up, as a phone's failed start would, and
/// every login or graph request answers at once with an error that says so.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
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
}
