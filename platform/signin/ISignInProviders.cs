namespace tevro.platform;

/// <summary>The sign-in libraries of the providers besides the cloud platform's own: Google, Play Games, Game Center and Sign in with Apple.</summary>
public interface ISignInProviders
{
    IGoogleSignIn Google { get; }
    IPlayGamesPlatform PlayGames { get; }
    IGameCenter GameCenter { get; }
    IAppleSignInPlugin Apple { get; }
}

// ---- Google sign-in

public sealed record GoogleSignInConfiguration(string WebClientId, bool RequestIdToken, bool RequestProfile, bool RequestEmail, bool ForceTokenRefresh);

public sealed record GoogleUser(string UserId, string Email, string DisplayName, string IdToken);

/// <summary>A Google sign-in that did not happen, with the library's status code (cancelled by the player, unavailable, ...).</summary>
public sealed class GoogleSignInException(int status, string message) : Exception(message)
{
    public const int Canceled = 12501, Unavailable = 16;
    public int Status { get; } = status;
}

public interface IGoogleSignIn
{
    /// <summary>Set once, before the first sign-in.</summary>
    GoogleSignInConfiguration? Configuration { get; set; }
    bool EnableDebugLogging { get; set; }
    /// <summary>Whether the library is there at all, so that signing out of it means something.</summary>
    bool HasDefaultInstance { get; }
    /// <summary>The signed-in Google user; fails with <see cref="GoogleSignInException"/>.</summary>
    Task<GoogleUser> SignInAsync();
    void SignOut();
}

// ---- Play Games

public sealed record PlayGamesPlayer(string Id, string Name);

public interface IPlayGamesPlatform
{
    /// <summary>Whether the platform is on this device at all.</summary>
    bool IsAvailable => true;
    string WebClientId { get; set; }
    void Activate();
    /// <summary>Signs the local player in; false when that did not happen.</summary>
    Task<bool> AuthenticateAsync();
    PlayGamesPlayer? LocalUser { get; }
    /// <summary>A server auth code for the signed-in player; none when refused.</summary>
    Task<string?> RequestServerSideAccessAsync(bool forceRefreshToken);
}

// ---- Game Center

public interface IGameCenter
{
    /// <summary>Whether the platform is on this device at all.</summary>
    bool IsAvailable => true;
    Task<bool> AuthenticateAsync();
    /// <summary>The cloud platform's credential of the signed-in Game Center player; fails when refused.</summary>
    Task<AuthCredential> GetCredentialAsync();
}

// ---- Sign in with Apple

public enum AppleCredentialState { Revoked = 0, Authorized = 1, NotFound = 2, Transferred = 3 }

public enum AppleAuthorizationErrorCode { Unknown = 1000, Canceled = 1001, InvalidResponse = 1002, NotHandled = 1003, Failed = 1004 }

public sealed record AppleError(AppleAuthorizationErrorCode Code, string Message)
{
    public override string ToString() => Message;
}

/// <summary>What a successful Apple sign-in delivers: at least the Apple user id.</summary>
public class AppleCredential(string user)
{
    public string User { get; } = user;
}

/// <summary>A full Apple ID credential: the identity token and authorization code (UTF-8 bytes) and the address when Apple sent one.</summary>
public sealed class AppleIdCredential(string user, byte[]? identityToken, byte[]? authorizationCode, string? email) : AppleCredential(user)
{
    public byte[]? IdentityToken { get; } = identityToken;
    public byte[]? AuthorizationCode { get; } = authorizationCode;
    public string? Email { get; } = email;
}

/// <summary>The Apple sign-in plugin: whether this platform has it, and its manager.</summary>
public interface IAppleSignInPlugin
{
    bool IsCurrentPlatformSupported { get; }
    IAppleAuthManager CreateManager();
}

/// <summary>The plugin's manager. It queues its callbacks and delivers them from <see cref="Update"/>, once per frame.</summary>
public interface IAppleAuthManager
{
    void LoginWithAppleId(int loginOptions, string nonce, string state, Action<AppleCredential> success, Action<AppleError> error);
    void QuickLogin(string nonce, string state, Action<AppleCredential> success, Action<AppleError> error);
    void GetCredentialState(string userId, Action<AppleCredentialState> success, Action<AppleError> error);
    void SetCredentialsRevokedCallback(Action<string> revoked);
    void Update();
}
