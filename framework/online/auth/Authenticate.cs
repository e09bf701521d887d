using System.Globalization;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// The account service: signs the player in with one of six providers, keeps e-mail accounts, links a further provider,
/// completes the profile from the provider's data and signs out. Sign-ins and links report only through the four
/// events, so a caller subscribes before it starts one. Main thread; the state lives with the running game.
/// </summary>
public static class Authenticate
{
    /// <summary>How long the Facebook source waits for the social network's SDK to start.</summary>
    public const double FacebookStartWait = 10;

    private sealed class State
    {
        public readonly Dictionary<AuthType, Func<Task<AuthCredential?>>> CredentialCreators = new()
        {
            [AuthType.GameCenter] = GetGameCenterCredential,
            [AuthType.Apple] = GetAppleCredential,
            [AuthType.PlayGames] = GetPlayGamesCredential,
            [AuthType.Google] = GetGoogleCredential,
            [AuthType.Facebook] = GetFacebookCredential,
        };
        public readonly Dictionary<AuthType, Action> AuthTypeLogouts = new()
        {
            [AuthType.Apple] = AppleAccountLogout,
            [AuthType.Google] = GoogleAccountLogout,
        };
        public AuthCredential? Credential;
        public AuthenicateEvent Success = delegate { };
        public Action<int> Failed = delegate { };
        public AuthenicateEvent LinkSuccess = delegate { };
        public AuthenicateEvent LinkFailed = delegate { };
        public bool Linking;
        public string? LinkingEmail;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>The cloud auth platform of the running game.</summary>
    public static ICloudAuth Auth => FirebaseManager.Backend.Auth;

    private static ISignInProviders Providers => GameServices.Current.Get<ISignInProviders>();

    public static event AuthenicateEvent authenticateSuccess { add => Run.Success += value; remove => Run.Success = (Run.Success - value) ?? delegate { }; }
    public static event Action<int> authenticateFailed { add => Run.Failed += value; remove => Run.Failed = (Run.Failed - value) ?? delegate { }; }
    public static event AuthenicateEvent linkAccountSuccess { add => Run.LinkSuccess += value; remove => Run.LinkSuccess = (Run.LinkSuccess - value) ?? delegate { }; }
    public static event AuthenicateEvent linkAccountFailed { add => Run.LinkFailed += value; remove => Run.LinkFailed = (Run.LinkFailed - value) ?? delegate { }; }

    /// <summary>The credential of the last provider sign-in or link attempt.</summary>
    public static AuthCredential? Credential { get => Run.Credential; set => Run.Credential = value; }
    public static bool Linking { get => Run.Linking; set => Run.Linking = value; }
    /// <summary>The address the last Google or Apple credential request reported.</summary>
    public static string? LinkingEmail { get => Run.LinkingEmail; set => Run.LinkingEmail = value; }

    // ---- sign-in

    /// <summary>Signs in with the provider; the outcome comes through the events.</summary>
    public static async void Login(AuthType type)
    {
        var run = Run;
        if (type == AuthType.Anonymous)
        {
            try { Succeed(run, await Auth.SignInAnonymouslyAsync()); }
            catch (Exception ex) { Fail(run, "Login Anonymous", ex); }
            return;
        }
        run.Credential = null;
        if (!run.CredentialCreators.TryGetValue(type, out var source))
        {
            Log.Error($"Credential of {type} is not avaiable");
            RaiseFailed(run, 0);
            return;
        }
        try
        {
            var credential = await source();
            run.Credential = credential;
            if (credential is null)
            {
                RaiseFailed(run, 0);
                return;
            }
            await SignInWith(run, credential);
        }
        catch (Exception ex) { Fail(run, $"Login {type}", ex); }
    }

    /// <summary>Signs in with a credential already made; an absent one is refused and nothing is raised.</summary>
    public static async void LoginWithCredential(AuthCredential? credential)
    {
        if (credential is null)
        {
            Log.Error("Credential is null");
            return;
        }
        var run = Run;
        try { await SignInWith(run, credential); }
        catch (Exception ex) { Fail(run, "LoginWithCredential", ex); }
    }

    private static async Task SignInWith(State run, AuthCredential credential)
    {
        var user = await Auth.SignInWithCredentialAsync(credential);
        if (user is null)
        {
            RaiseFailed(run, 0);
            return;
        }
        Succeed(run, await CompleteProfileOrGoOn(user));
    }

    /// <summary>
    /// Signs in with an address and password. An account whose address is not verified is signed out again at once and
    /// reported as 74, so an unverified account never stays signed in.
    /// </summary>
    public static async void LoginWithEmail(string email, string password)
    {
        var run = Run;
        try
        {
            var user = await Auth.SignInWithEmailAndPasswordAsync(email, password);
            if (user is null)
            {
                RaiseFailed(run, 0);
                return;
            }
            if (!user.IsEmailVerified)
            {
                Auth.SignOut();
                RaiseFailed(run, AuthError.UnverifiedEmail);
                return;
            }
            Succeed(run, await CompleteProfileOrGoOn(user));
        }
        catch (Exception ex) { Fail(run, "LoginWithEmail", ex); }
    }

    // ---- e-mail accounts

    /// <summary>Makes the account, mails its verification link and yields the new user; any failure fails the task.</summary>
    public static async Task<CloudUser> CreateUserWithEmailAndPassword(string email, string password)
    {
        var user = await Auth.CreateUserWithEmailAndPasswordAsync(email, password);
        await Auth.SendEmailVerificationAsync();
        return user;
    }

    /// <summary>Proves the signed-in player's password again; a wrong one fails the task.</summary>
    public static Task ReauthenticateWithPassword(string password) =>
        Auth.CurrentUser is { Email: { } email }
            ? Auth.ReauthenticateAsync(AuthCredential.EmailPassword(email, password))
            : Task.FromException(new InvalidOperationException("Can not reauthenticate a user without an e-mail address"));

    /// <summary>Sets the signed-in player's password; never fails, the outcome is in the result.</summary>
    public static async Task<UpdatePasswordResult> UpdatePasswordAsync(string password)
    {
        try
        {
            await Auth.UpdatePasswordAsync(password);
            return new UpdatePasswordResult { success = true };
        }
        catch (Exception ex)
        {
            return new UpdatePasswordResult
            {
                success = false,
                error = CloudAuthException.CodeOf(ex) is { } code ? code.ToString(CultureInfo.InvariantCulture) : "Unknown error",
            };
        }
    }

    public static Task SendPasswordResetEmail(string email) => Auth.SendPasswordResetEmailAsync(email);

    public static void Logout()
    {
        if (Providers.Google.HasDefaultInstance) Providers.Google.SignOut();
        Auth.SignOut();
    }

    /// <summary>No account is ever deleted from the game: fails after a second.</summary>
    public static async Task<bool> DeleteAccount()
    {
        await RealTime.Delay(1.0);
        throw new NotSupportedException("DeleteAccount Not support this platform");
    }

    // ---- profile

    /// <summary>
    /// Gives a user without a display name the name and photo of their first provider entry; a user with a name is left
    /// alone. Fails for a user without any provider entry.
    /// </summary>
    public static Task UpdateUserProfile(CloudUser user) => CompleteProfile(user);

    private static async Task<CloudUser> CompleteProfile(CloudUser user)
    {
        if (!string.IsNullOrEmpty(user.DisplayName)) return user;
        var first = user.ProviderData.Count > 0 ? user.ProviderData[0] : throw new InvalidOperationException($"the user {user.UserId} has no provider entry to take a profile from");
        return await Auth.UpdateUserProfileAsync(first.DisplayName, first.PhotoUrl);
    }

    /// <summary>A profile that cannot be completed costs the player nothing: it is logged and the sign-in goes on with the user as it is.</summary>
    private static async Task<CloudUser> CompleteProfileOrGoOn(CloudUser user)
    {
        try { return await CompleteProfile(user); }
        catch (Exception ex)
        {
            Log.Warning($"Authenticate - the profile of {user.UserId} could not be completed ({ex.Message}); the sign-in goes on");
            return user;
        }
    }

    // ---- linking

    /// <summary>Adds the provider to the signed-in user; the outcome comes through the link events.</summary>
    public static async void LinkAccount(AuthType type)
    {
        var run = Run;
        if (run.Linking) return;
        if (type == AuthType.Anonymous)
        {
            Log.Error("Can not link account with Anonymous type");
            return;
        }
        if (Auth.CurrentUser is not { } current)
        {
            Log.Error("Can not link account with non-auth user");
            return;
        }
        run.Linking = true;
        run.Credential = null;
        try
        {
            if (!run.CredentialCreators.TryGetValue(type, out var source))
            {
                Log.Error($"Credential of {type} is not avaiable");
                LinkFailed(run, current);
                return;
            }
            AuthCredential? credential;
            try { credential = await source(); }
            catch (Exception ex)
            {
                Log.Warning($"Authenticate - the {type} credential could not be had: {ex.Message}");
                credential = null;
            }
            run.Credential = credential;
            if (credential is null)
            {
                LinkFailed(run, current);
                return;
            }
            CloudUser linked;
            try { linked = await Auth.LinkWithCredentialAsync(credential) ?? throw new InvalidOperationException("the link gave no user"); }
            catch (Exception ex)
            {
                if (run.AuthTypeLogouts.TryGetValue(type, out var logout)) logout();
                Log.Error(ex.Message);
                LinkFailed(run, current);
                return;
            }
            // The link has happened: a profile that cannot be completed does not make it a failure.
            linked = await CompleteProfileOrGoOn(linked);
            run.Linking = false;
            Raise(run.LinkSuccess, linked, "linkAccountSuccess");
        }
        finally { run.Linking = false; }
    }

    private static void LinkFailed(State run, CloudUser current)
    {
        run.Linking = false;
        Raise(run.LinkFailed, current, "linkAccountFailed");
    }

    /// <summary>Unlinks nothing: logs the providers of a verified e-mail user's address.</summary>
    public static async void UnlinkAccount()
    {
        if (Auth.CurrentUser is not { IsAnonymous: false, IsEmailVerified: true, Email: { } email }) return;
        try { Log.Info(string.Join(",", await Auth.FetchProvidersForEmailAsync(email))); }
        catch (Exception ex) { Log.Warning("Authenticate - the providers could not be read: " + ex.Message); }
    }

    /// <summary>Signs the Play Games player in and yields them.</summary>
    public static async Task<PlayGamesPlayer> LoadSocialUser()
    {
        var games = Providers.PlayGames;
        games.WebClientId = GlobalConfig.Ins?.googleWebClientId ?? "";
        games.Activate();
        if (await games.AuthenticateAsync() && games.LocalUser is { } player)
        {
            Log.Info("GetUserSocialName " + player.Name + " - " + player.Id);
            return player;
        }
        Log.Info("GetUserSocialName failed");
        throw new InvalidOperationException("Failed to Authenticate In PlayGamesPlatform");
    }

    // ---- credential sources

    public static async Task<AuthCredential?> GetGoogleCredential()
    {
        var google = Providers.Google;
        google.Configuration ??= new GoogleSignInConfiguration(GlobalConfig.Ins?.googleWebClientId ?? "", RequestIdToken: true, RequestProfile: true,
            RequestEmail: true, ForceTokenRefresh: true);
        google.EnableDebugLogging = GlobalConfig.Ins?.DebugLog ?? false;
        GoogleUser user;
        try { user = await google.SignInAsync(); }
        catch (GoogleSignInException ex)
        {
            Log.Error($"GetGoogleCredential - {ex.Status} - {ex.Message}");
            return null;
        }
        Run.LinkingEmail = user.Email;
        return AuthCredential.Google(user.IdToken);
    }

    public static async Task<AuthCredential?> GetPlayGamesCredential()
    {
        var games = Providers.PlayGames;
        games.WebClientId = GlobalConfig.Ins?.googleWebClientId ?? "";
        games.Activate();
        if (!await games.AuthenticateAsync()) return null;
        return await games.RequestServerSideAccessAsync(forceRefreshToken: true) is { } code ? AuthCredential.PlayGames(code) : null;
    }

    public static async Task<AuthCredential?> GetGameCenterCredential()
    {
        var center = Providers.GameCenter;
        if (!await center.AuthenticateAsync()) return null;
        try { return await center.GetCredentialAsync(); }
        catch (Exception ex)
        {
            Log.Warning("Authenticate - Game Center gave no credential: " + ex.Message);
            return null;
        }
    }

    /// <summary>Waits for the social network's SDK to start, at most <see cref="FacebookStartWait"/> seconds, then signs in with it.</summary>
    public static async Task<AuthCredential?> GetFacebookCredential()
    {
        // An SDK whose start has failed will not start: the login says so at once.
        if (!FBManager.Initialized && !FBManager.InitializeFailed)
        {
            var started = new TaskCompletionSource<bool>();
            Action onStarted = () => started.TrySetResult(true);
            FBManager.OnInitialized += onStarted;
            try
            {
                if (!FBManager.Initialized && !await RealTime.Within(started.Task, FacebookStartWait, false))
                {
                    Log.Warning($"Authenticate - the social network's SDK did not start within {FacebookStartWait:0} s; no Facebook credential");
                    return null;
                }
            }
            finally { FBManager.OnInitialized -= onStarted; }
        }
        return await FBManager.Login() && FBManager.CurrentAccessToken?.TokenString is { Length: > 0 } token ? AuthCredential.Facebook(token) : null;
    }

    public static async Task<AuthCredential?> GetAppleCredential()
    {
        var credential = await SignInWithAppleHelper.GetCredential();
        Run.LinkingEmail = SignInWithAppleHelper.Email;
        return credential;
    }

    private static void AppleAccountLogout() => SignInWithAppleHelper.SignOut();

    private static void GoogleAccountLogout() => Providers.Google.SignOut();

    // ---- outcomes

    private static void Succeed(State run, CloudUser user) => Raise(run.Success, user, "authenticateSuccess");

    private static void Fail(State run, string what, Exception ex)
    {
        var code = CloudAuthException.CodeOf(ex) ?? 0;
        Log.Warning($"Authenticate - {what} failed ({code}): {ex.Message}");
        RaiseFailed(run, code);
    }

    private static void RaiseFailed(State run, int code)
    {
        try { run.Failed(code); }
        catch (Exception ex) { Log.Exception(ex, "Authenticate: a handler of authenticateFailed failed"); }
    }

    private static void Raise(AuthenicateEvent handlers, CloudUser user, string name)
    {
        try { handlers(user); }
        catch (Exception ex) { Log.Exception(ex, $"Authenticate: a handler of {name} failed"); }
    }
}
