using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop has none of the providers' sign-in libraries: each answers at once that it cannot sign anybody in,
/// saying so in one line, so a sign-in with them fails instead of waiting.
/// </summary>
public sealed class DesktopSignInProviders : ISignInProviders
{
    public IGoogleSignIn Google { get; } = new NoGoogle();
    public IPlayGamesPlatform PlayGames { get; } = new NoPlayGames();
    public IGameCenter GameCenter { get; } = new NoGameCenter();
    public IAppleSignInPlugin Apple { get; } = new NoApple();

    private static void Say(string what) => Log.Warning($"DesktopSignIn - {what} is not available on the desktop");

    private sealed class NoGoogle : IGoogleSignIn
    {
        public GoogleSignInConfiguration? Configuration { get; set; }
        public bool EnableDebugLogging { get; set; }
        public bool HasDefaultInstance => false;
        public Task<GoogleUser> SignInAsync() =>
            Task.FromException<GoogleUser>(new GoogleSignInException(GoogleSignInException.Unavailable, "Google sign-in is not available on the desktop"));
        public void SignOut() { }
    }

    private sealed class NoPlayGames : IPlayGamesPlatform
    {
        public bool IsAvailable => false;
        public string WebClientId { get; set; } = "";
        public void Activate() { }
        public Task<bool> AuthenticateAsync()
        {
            Say("Play Games sign-in");
            return Task.FromResult(false);
        }
        public PlayGamesPlayer? LocalUser => null;
        public Task<string?> RequestServerSideAccessAsync(bool forceRefreshToken) => Task.FromResult<string?>(null);
    }

    private sealed class NoGameCenter : IGameCenter
    {
        public bool IsAvailable => false;
        public Task<bool> AuthenticateAsync()
        {
            Say("Game Center sign-in");
            return Task.FromResult(false);
        }
        public Task<AuthCredential> GetCredentialAsync() =>
            Task.FromException<AuthCredential>(new NotSupportedException("Game Center is not available on the desktop"));
    }

    private sealed class NoApple : IAppleSignInPlugin
    {
        public bool IsCurrentPlatformSupported => false;
        public IAppleAuthManager CreateManager() => throw new NotSupportedException("Sign in with Apple is not available on the desktop");
    }
}
