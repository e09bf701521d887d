using System.Security.Cryptography;
using System.Text;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Turns Sign in with Apple into a cloud credential: the nonce and its hash, the Apple user id of the last sign-in
/// kept in the preferences, its credential state, and the quick sign-in that falls back to the full Apple ID sign-in.
/// The plugin delivers its callbacks from a per-frame update that <see cref="AppleAuthUpdater"/> drives, so they all
/// run on the main thread. Where the plugin is not supported there is no manager and a request fails.
/// </summary>
public static class SignInWithAppleHelper
{
    public const string charset = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";
    public const string AppleUserIdKey = "tevro_appleUserId";
    /// <summary>Full name and e-mail address.</summary>
    private const int LoginOptions = 3;

    private sealed class State
    {
        public IAppleAuthManager? AppleAuth;
        public AppleAuthUpdater? Updater;
        public string? Email;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ =>
    {
        var plugin = GameServices.Current.Get<ISignInProviders>().Apple;
        return new State { AppleAuth = plugin.IsCurrentPlatformSupported ? plugin.CreateManager() : null };
    });

    /// <summary>The address the last Apple ID credential carried.</summary>
    public static string? Email { get => Run.Email; set => Run.Email = value; }

    public static bool IsCurrentPlatformSupported() => Run.AppleAuth is not null;

    /// <summary>
    /// A credential for the cloud platform, or none. A kept Apple user id whose sign-in still stands goes on to the
    /// quick sign-in, so the player is not asked again; a first sign-in tries the quick one, then the full one.
    /// </summary>
    public static async Task<AuthCredential?> GetCredential()
    {
        EnsureUpdater();
        var manager = Run.AppleAuth ?? throw new NotSupportedException("Sign in with Apple is not supported on this platform");
        manager.SetCredentialsRevokedCallback(result =>
        {
            Log("Received revoked callback " + result);
            ForgetUserId();
        });
        if (Preferences.GetString(AppleUserIdKey, "") is { Length: > 0 } stored)
        {
            try { await CheckCredentialStatusForUserId(stored); }
            catch (Exception) { return await LoginWithAppleId(); }
            // Authorized and Transferred keep the id; Revoked and NotFound have removed it. Either way the quick sign-in comes next.
        }
        AuthCredential? quick;
        try { quick = await AttemptQuickLogin(); }
        catch (Exception) { quick = null; }
        return quick ?? await LoginWithAppleId();
    }

    /// <summary>The full Apple ID sign-in, asking for name and address; none when it fails.</summary>
    public static Task<AuthCredential?> LoginWithAppleId()
    {
        var raw = GenerateRandomString(32);
        var done = new TaskCompletionSource<AuthCredential?>();
        Manager().LoginWithAppleId(LoginOptions, GenerateSHA256NonceFromRawNonce(raw), "",
            credential => done.TrySetResult(credential is AppleIdCredential apple ? Take(apple, raw) : null),
            error =>
            {
                Log($"Sign in with Apple failed {error.Code} {error}");
                done.TrySetResult(null);
            });
        return done.Task;
    }

    /// <summary>The quick sign-in; fails with the error's name when the plugin refuses, none for a credential without an Apple ID.</summary>
    public static Task<AuthCredential?> AttemptQuickLogin()
    {
        var raw = GenerateRandomString(32);
        var done = new TaskCompletionSource<AuthCredential?>();
        Manager().QuickLogin(GenerateSHA256NonceFromRawNonce(raw), "",
            credential =>
            {
                if (credential is AppleIdCredential apple) done.TrySetResult(Take(apple, raw));
                else
                {
                    tevro.engine.Log.Info("Quick Login appleIdCredential is null");
                    done.TrySetResult(null);
                }
            },
            error =>
            {
                Log($"Quick Login Failed  {error.Code} {error}");
                done.TrySetException(new InvalidOperationException(error.Code.ToString()));
            });
        return done.Task;
    }

    /// <summary>The state of the Apple id's sign-in; a revoked or unknown one is forgotten. Fails with the error's name.</summary>
    public static Task<AppleCredentialState> CheckCredentialStatusForUserId(string appleUserId)
    {
        var done = new TaskCompletionSource<AppleCredentialState>();
        Manager().GetCredentialState(appleUserId,
            state =>
            {
                Log("GetCredentialState " + state);
                if (state is AppleCredentialState.Revoked or AppleCredentialState.NotFound) ForgetUserId();
                done.TrySetResult(state);
            },
            error =>
            {
                Log($"Error while trying to get credential state {error.Code} {error}");
                done.TrySetException(new InvalidOperationException(error.Code.ToString()));
            });
        return done.Task;
    }

    /// <summary>An authorization code for the token functions, from a new manager's full sign-in; none when it fails.</summary>
    public static Task<string?> GetAuthorizationCode()
    {
        EnsureUpdater();
        var done = new TaskCompletionSource<string?>();
        var plugin = GameServices.Current.Get<ISignInProviders>().Apple;
        if (!plugin.IsCurrentPlatformSupported)
        {
            tevro.engine.Log.Warning($"Sign in with Apple failed {AppleAuthorizationErrorCode.NotHandled} Sign in with Apple is not supported on this platform");
            done.SetResult(null);
            return done.Task;
        }
        var manager = Run.AppleAuth = plugin.CreateManager();
        manager.LoginWithAppleId(LoginOptions, GenerateSHA256NonceFromRawNonce(GenerateRandomString(32)), "",
            credential => done.TrySetResult(credential is AppleIdCredential { AuthorizationCode: { } code } ? Encoding.UTF8.GetString(code) : null),
            error =>
            {
                tevro.engine.Log.Warning($"Sign in with Apple failed {error.Code} {error}");
                done.TrySetResult(null);
            });
        return done.Task;
    }

    private static AuthCredential Take(AppleIdCredential apple, string rawNonce)
    {
        var idToken = apple.IdentityToken is { } t ? Encoding.UTF8.GetString(t) : null;
        var code = apple.AuthorizationCode is { } c ? Encoding.UTF8.GetString(c) : null;
        var credential = AuthCredential.OAuth(AuthCredential.AppleProvider, idToken, rawNonce, code);
        Email = apple.Email;
        Preferences.SetString(AppleUserIdKey, apple.User);
        Preferences.Save();
        tevro.engine.Log.Info("ret.proder " + credential.ProviderId);
        return credential;
    }

    private static void ForgetUserId()
    {
        Preferences.DeleteKey(AppleUserIdKey);
        Preferences.Save();
    }

    private static IAppleAuthManager Manager() => Run.AppleAuth ?? throw new NotSupportedException("Sign in with Apple is not supported on this platform");

    /// <summary>A nonce of that many characters of <see cref="charset"/>, from a cryptographic source: bytes above the alphabet are skipped, so every character is as likely.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0) throw new ArgumentException("Expected nonce to have positive length", nameof(length));
        var result = new StringBuilder(length);
        Span<byte> bytes = stackalloc byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (var b in bytes)
            {
                if (result.Length == length) break;
                if (b < charset.Length) result.Append(charset[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>The SHA-256 of the nonce's UTF-8 bytes in lower-case hexadecimal: what goes to Apple, while the raw nonce goes into the credential.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    public static void SignOut() { }

    /// <summary>Lets the plugin deliver what it has queued; once per frame.</summary>
    public static void Update() => Run.AppleAuth?.Update();

    public static void Log(string msg) => tevro.engine.Log.Info("[SignInWithAppleHelper] " + msg);

    private static void EnsureUpdater()
    {
        if (Run.Updater is { IsAlive: true }) return;
        var node = new SceneObject("Apple Auth Updater");
        node.KeepAcrossLoads();
        Run.Updater = node.AddComponent<AppleAuthUpdater>();
    }
}

/// <summary>Lets the Apple sign-in plugin deliver its queued callbacks, once per frame.</summary>
public sealed class AppleAuthUpdater : Component
{
    protected override void Update() => SignInWithAppleHelper.Update();
}

/// <summary>The two cloud functions behind an Apple authorization code: exchanging it for a refresh token, and revoking it.</summary>
public static class CloudFunctionHelper
{
    private static ICloudFunctions cloudFunction => FirebaseManager.Backend.Functions;

    /// <summary>The refresh token, or empty text when the function gives none or fails; nothing is logged.</summary>
    public static async Task<string> GetRefreshToken(string authorizationCode)
    {
        try
        {
            var reply = Reply(await cloudFunction.CallAsync("apple-getRefreshToken", Code(authorizationCode)));
            return reply is not null && reply.TryGetValue("result", out var result) && result is 0L
                   && reply.TryGetValue("refresh_token", out var token) && token is string refresh ? refresh : "";
        }
        catch (Exception) { return ""; }
    }

    /// <summary>True when the function revoked the code; a failure is logged and yields false.</summary>
    public static async Task<bool> RevokeToken(string authorizationCode)
    {
        try
        {
            var reply = Reply(await cloudFunction.CallAsync("apple-revokeToken", Code(authorizationCode)));
            return reply is not null && reply.TryGetValue("result", out var result) && result is 0L;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    private static Dictionary<string, object?> Code(string code) => new() { ["code"] = code };

    /// <summary>The reply's data: a JSON text of an object.</summary>
    private static Dictionary<string, object?>? Reply(object? data) => JsonHelper.Deserialize(data as string) as Dictionary<string, object?>;
}
