using System.Text;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.auth;

// Each task is stepped to its end before its result is read.
#pragma warning disable xUnit1031
/// <summary>The Apple sign-in helper over a plugin whose answers a test sets, delivered only by the per-frame update.</summary>
public sealed class SignInWithAppleTests
{
    private const string Charset = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    [Fact]
    public void ANonceHasTheLengthAskedForFromTheAlphabetWithoutW()
    {
        var nonces = Enumerable.Range(0, 50).Select(_ => SignInWithAppleHelper.GenerateRandomString(32)).ToArray();
        Assert.All(nonces, n => Assert.Equal(32, n.Length));
        Assert.All(nonces, n => Assert.All(n, c => Assert.Contains(c, Charset)));
        Assert.DoesNotContain(nonces, n => n.Contains('W'));
        Assert.Equal(50, nonces.Distinct().Count());
        foreach (var length in new[] { 0, -1 })
            Assert.StartsWith("Expected nonce to have positive length", Assert.Throws<ArgumentException>(() => SignInWithAppleHelper.GenerateRandomString(length)).Message);
    }

    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    public void TheHashedNonceIsTheSha256OfItsUtf8BytesInLowerCaseHex(string raw, string hashed) =>
        Assert.Equal(hashed, SignInWithAppleHelper.GenerateSHA256NonceFromRawNonce(raw));

    private static (TestGame t, FakeApple apple) Game()
    {
        var t = TestGame.Create();
        var apple = new FakeApple();
        t.Services.Set<ISignInProviders>(new FakeProviders { Apple = apple });
        return (t, apple);
    }

    private static AuthCredential? Run(TestGame t, Task<AuthCredential?> request)
    {
        t.StepUntil(() => request.IsCompleted, maxFrames: 20);
        return request.Result;
    }

    [Fact]
    public void AFirstSignInTriesTheQuickOneThenTheFullOneAndKeepsTheAppleId()
    {
        var (t, apple) = Game();
        using var _ = t;
        apple.Quick = Error(AppleAuthorizationErrorCode.Canceled);
        apple.Full = Apple("A1", "ann@privaterelay.example");

        var request = SignInWithAppleHelper.GetCredential();
        Assert.False(request.IsCompleted);
        var credential = Run(t, request)!;

        Assert.Equal(["quick", "full 3"], apple.Calls);
        Assert.Equal(AuthCredential.AppleProvider, credential.ProviderId);
        Assert.Equal(("identity A1", "code A1"), (credential.Fields["idToken"], credential.Fields["accessToken"]));
        // The raw nonce goes into the credential, its hash went to Apple.
        Assert.Equal(apple.Nonces[^1], SignInWithAppleHelper.GenerateSHA256NonceFromRawNonce(credential.Fields["rawNonce"]));
        Assert.Equal(("A1", "ann@privaterelay.example"), (Preferences.GetString(SignInWithAppleHelper.AppleUserIdKey), SignInWithAppleHelper.Email));
        Assert.Contains("[SignInWithAppleHelper] Quick Login Failed  Canceled the player said no", t.Log.Texts);
        Assert.True(t.Game.FindFirst<AppleAuthUpdater>()!.IsAlive);
    }

    public static TheoryData<string, string[], bool, string> KeptIds => new()
    {
        // A sign-in that still stands goes on to the quick sign-in rather than giving nothing.
        { "Authorized", ["state A1", "quick"], true, "A1" },
        { "Transferred", ["state A1", "quick"], true, "A1" },
        // A revoked or unknown id is forgotten; the quick sign-in comes next.
        { "Revoked", ["state A1", "quick"], true, "A2" },
        { "error", ["state A1", "full 3"], true, "A2" },
    };

    [Theory]
    [MemberData(nameof(KeptIds))]
    public void AKeptAppleIdIsCheckedFirst(string state, string[] calls, bool credential, string keptAfter)
    {
        var (t, apple) = Game();
        using var _ = t;
        Preferences.SetString(SignInWithAppleHelper.AppleUserIdKey, "A1");
        apple.State = state == "error" ? Error(AppleAuthorizationErrorCode.Failed) : Enum.Parse<AppleCredentialState>(state);
        apple.Quick = Apple(state is "Authorized" or "Transferred" ? "A1" : "A2", null);
        apple.Full = Apple("A2", null);

        Assert.Equal(credential, Run(t, SignInWithAppleHelper.GetCredential()) is not null);
        Assert.Equal(calls, apple.Calls);
        Assert.Equal(keptAfter, Preferences.GetString(SignInWithAppleHelper.AppleUserIdKey));
    }

    [Fact]
    public void ARevokedCallbackForgetsTheIdAndAFailedFullSignInGivesNone()
    {
        var (t, apple) = Game();
        using var _ = t;
        Preferences.SetString(SignInWithAppleHelper.AppleUserIdKey, "A1");
        apple.State = AppleCredentialState.Authorized;
        apple.Quick = Error(AppleAuthorizationErrorCode.Failed);
        apple.Full = Error(AppleAuthorizationErrorCode.Canceled);
        var request = SignInWithAppleHelper.GetCredential();
        apple.Revoked!("user removed the app");
        Assert.False(Preferences.HasKey(SignInWithAppleHelper.AppleUserIdKey));
        Assert.Contains("[SignInWithAppleHelper] Received revoked callback user removed the app", t.Log.Texts);

        Assert.Null(Run(t, request));
        Assert.Contains("[SignInWithAppleHelper] Sign in with Apple failed Canceled the player said no", t.Log.Texts);
    }

    [Fact]
    public void WithoutThePluginTheRequestFails()
    {
        using var t = TestGame.Create();
        Assert.False(SignInWithAppleHelper.IsCurrentPlatformSupported());
        var request = SignInWithAppleHelper.GetCredential();
        Assert.Equal("Sign in with Apple is not supported on this platform", request.Exception!.InnerException!.Message);
        var code = SignInWithAppleHelper.GetAuthorizationCode();
        Assert.Null(code.Result);
    }

    public static TheoryData<string?, string, bool> Replies => new()
    {
        { "{\"result\":0,\"refresh_token\":\"r1\"}", "r1", true },
        { "{\"result\":0}", "", true },
        { "{\"result\":1,\"refresh_token\":\"r1\"}", "", false },
        { "{}", "", false },
        { "not json", "", false },
        { null, "", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void TheTokenFunctionsReadTheirReplyText(string? reply, string refreshToken, bool revoked)
    {
        using var t = TestGame.Create();
        var functions = new ReplyingFunctions(reply);
        t.Services.Set<ICloudBackend>(new DesktopCloudBackend(functions: functions));
        Assert.Equal(refreshToken, CloudFunctionHelper.GetRefreshToken("c1").Result);
        Assert.Equal(revoked, CloudFunctionHelper.RevokeToken("c1").Result);
        Assert.Equal(["apple-getRefreshToken c1", "apple-revokeToken c1"], functions.Calls);
        if (reply is null) Assert.Contains("the function failed", t.Log.Errors);
    }

    [Fact]
    public void OfflineTheTokenFunctionsAreUnsupported()
    {
        using var t = TestGame.Create();
        Assert.Equal("", CloudFunctionHelper.GetRefreshToken("c1").Result);
        Assert.False(CloudFunctionHelper.RevokeToken("c1").Result);
    }

    private static object Error(AppleAuthorizationErrorCode code) => new AppleError(code, code == AppleAuthorizationErrorCode.Canceled ? "the player said no" : "it broke");

    private static AppleIdCredential Apple(string user, string? email) =>
        new(user, Encoding.UTF8.GetBytes("identity " + user), Encoding.UTF8.GetBytes("code " + user), email);

    /// <summary>A plugin that answers each request as set, with a callback queued until the next per-frame update.</summary>
    private sealed class FakeApple : IAppleSignInPlugin, IAppleAuthManager
    {
        private readonly Queue<Action> _queued = new();
        public object? Quick, Full, State;
        public Action<string>? Revoked;
        public readonly List<string> Calls = new();
        public readonly List<string> Nonces = new();

        public bool IsCurrentPlatformSupported => true;
        public IAppleAuthManager CreateManager() => this;

        public void LoginWithAppleId(int loginOptions, string nonce, string state, Action<AppleCredential> success, Action<AppleError> error)
        {
            Calls.Add("full " + loginOptions);
            Nonces.Add(nonce);
            Answer(Full, success, error);
        }

        public void QuickLogin(string nonce, string state, Action<AppleCredential> success, Action<AppleError> error)
        {
            Calls.Add("quick");
            Nonces.Add(nonce);
            Answer(Quick, success, error);
        }

        public void GetCredentialState(string userId, Action<AppleCredentialState> success, Action<AppleError> error)
        {
            Calls.Add("state " + userId);
            Answer(State, success, error);
        }

        private void Answer<T>(object? answer, Action<T> success, Action<AppleError> error) =>
            _queued.Enqueue(() =>
            {
                if (answer is AppleError e) error(e);
                else success((T)answer!);
            });

        public void SetCredentialsRevokedCallback(Action<string> revoked) => Revoked = revoked;

        public void Update()
        {
            while (_queued.TryDequeue(out var next)) next();
        }
    }

    private sealed class ReplyingFunctions(string? reply) : ICloudFunctions
    {
        public readonly List<string> Calls = new();

        public Task<object?> CallAsync(string name, IReadOnlyDictionary<string, object?> data)
        {
            Calls.Add(name + " " + data["code"]);
            return reply is null ? Task.FromException<object?>(new InvalidOperationException("the function failed")) : Task.FromResult<object?>(reply);
        }
    }
}
