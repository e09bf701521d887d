using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.auth;

// Each task is stepped to its end before its result is read: nothing blocks but the wait for the backend's answer.
#pragma warning disable xUnit1031
/// <summary>The account service over the game's backend on 127.0.0.1, frames stepped once the backend has answered.</summary>
public sealed class AuthenticateTests : IClassFixture<BackendOnce>, IDisposable
{
    private readonly BackendOnce _backend;
    private readonly TestGame _t;
    private readonly OnlineServices _online;
    private readonly Outcomes _outcomes;

    public AuthenticateTests(BackendOnce backend)
    {
        _backend = backend;
        _t = TestGame.Create();
        _online = OnlineServices.Use(_t, backend.Backend);
        _outcomes = new Outcomes();
    }

    public void Dispose()
    {
        _outcomes.Dispose();
        _online.Dispose();
        _t.Dispose();
    }

    private IReadOnlyList<string> Wait(int outcomes = 1)
    {
        _online.StepUntil(() => _outcomes.Said.Count >= outcomes);
        _online.Step();
        return _outcomes.Said;
    }

    private string Created(string password = "secret1")
    {
        var email = BackendOnce.NewEmail();
        _online.Run(() => Authenticate.CreateUserWithEmailAndPassword(email, password)).GetAwaiter().GetResult();
        return email;
    }

    [Fact]
    public void AnAnonymousSignInLeavesTheNameAloneAndIsKeptForTheNextRun()
    {
        _online.Start(() => Authenticate.Login(AuthType.Anonymous));
        Assert.Equal(["success"], Wait());
        var user = _outcomes.User!;
        Assert.Equal((true, "", 0), (user.IsAnonymous, user.DisplayName, user.ProviderData.Count));
        Assert.Same(user, Authenticate.Auth.CurrentUser);

        // The next run's cloud reads the kept sign-in and has the backend confirm it.
        var next = new BackendCloud(_online.Connection, _t.DataFolder);
        Assert.Equal(user.UserId, next.Auth.CurrentUser?.UserId);
        Assert.Equal(CloudDependencyStatus.Available, _online.Run(() => next.CheckAndFixDependenciesAsync()).Result);
        Assert.Equal(user.UserId, next.Auth.CurrentUser?.UserId);
    }

    [Fact]
    public void AnEmailAccountSignsInOnlyOnceItsAddressIsVerified()
    {
        var email = Created();
        var link = _backend.MailedLink(email, "verifyEmail");

        _online.Start(() => Authenticate.LoginWithEmail(email, "secret1"));
        Assert.Equal(["failed 74"], Wait());
        // Refused as unverified, and not left signed in.
        Assert.Null(Authenticate.Auth.CurrentUser);

        Assert.Contains("is verified", BackendOnce.Visit(link));
        _online.Start(() => Authenticate.LoginWithEmail(email.ToUpperInvariant(), "secret1"));
        Assert.Equal(["failed 74", "success"], Wait(2));
        Assert.True(_outcomes.User!.IsEmailVerified);
        Assert.Equal(email, Authenticate.Auth.CurrentUser?.Email);
        Assert.True(AuthenticateUser.CheckUserHavePassword(_outcomes.User));

        _online.Start(() => Authenticate.UnlinkAccount());
        _online.Step();
        _online.Step();
        Assert.Contains("password", _t.Log.Texts);
    }

    public static TheoryData<string, int> BadSignIns => new()
    {
        { "wrong password", AuthError.WrongPassword },
        { "no such account", AuthError.UserNotFound },
        { "no password", AuthError.MissingPassword },
    };

    [Theory]
    [MemberData(nameof(BadSignIns))]
    public void AnEmailSignInTheBackendRefusesRaisesItsCode(string what, int code)
    {
        var email = Created();
        var (address, password) = what switch
        {
            "wrong password" => (email, "secret2"),
            "no such account" => (BackendOnce.NewEmail(), "secret1"),
            _ => (email, ""),
        };
        _online.Start(() => Authenticate.LoginWithEmail(address, password));
        Assert.Equal([$"failed {code}"], Wait());
    }

    [Theory]
    [InlineData(AuthType.Google, "GetGoogleCredential - 16 - Google sign-in is not available on the desktop")]
    [InlineData(AuthType.PlayGames, "DesktopSignIn - Play Games sign-in is not available on the desktop")]
    [InlineData(AuthType.GameCenter, "DesktopSignIn - Game Center sign-in is not available on the desktop")]
    [InlineData(AuthType.Facebook, "Login: the Facebook SDK is not initialized")]
    [InlineData(AuthType.Apple, "Authenticate - Login Apple failed (0): Sign in with Apple is not supported on this platform")]
    [InlineData((AuthType)9, "Credential of 9 is not avaiable")]
    public void AProviderThatIsNotOnTheDesktopFailsWithZeroAndSaysWhy(AuthType type, string line)
    {
        Assert.True(Authenticate.Auth.CurrentUser is null);
        FBManager.Ins!.Init();
        _online.Start(() => Authenticate.Login(type));
        Assert.Equal(["failed 0"], Wait());
        Assert.Contains(_t.Log.Lines, l => l.Text == line);
        Assert.Null(Authenticate.Credential);
    }

    [Fact]
    public void AProviderCredentialTheBackendRejectsRaisesItsCodeAndAFailedLinkSignsOutOfTheProvider()
    {
        var providers = new FakeProviders { GoogleAnswer = new GoogleUser("g1", "ann@gmail.example", "Ann", "id-token") };
        _t.Services.Set<ISignInProviders>(providers);

        _online.Start(() => Authenticate.Login(AuthType.Google));
        Assert.Equal([$"failed {AuthError.OperationNotAllowed}"], Wait());
        Assert.Equal((AuthCredential.GoogleProvider, "ann@gmail.example"), (Authenticate.Credential?.ProviderId, Authenticate.LinkingEmail));

        _online.Start(() => Authenticate.Login(AuthType.Anonymous));
        Wait(2);
        var guest = Authenticate.Auth.CurrentUser!;
        // While a link runs, another is dropped.
        Authenticate.Linking = true;
        _online.Start(() => Authenticate.LinkAccount(AuthType.Google));
        _online.Step();
        Assert.Equal(2, _outcomes.Said.Count);
        Authenticate.Linking = false;

        _online.Start(() => Authenticate.LinkAccount(AuthType.Google));
        Assert.Equal("link failed", Wait(3)[2]);
        Assert.Equal((guest, false, 1, 3), (_outcomes.User, Authenticate.Linking, providers.GoogleSignOuts, _outcomes.Said.Count));
        Assert.Contains(_t.Log.Errors, e => e.StartsWith("signing in with 'google.com' is not available on this backend"));
    }

    [Fact]
    public void LinkingIsRefusedForAnonymousAndWithoutAUserAndFailsWithTheUserOfItsStart()
    {
        _online.Start(() => Authenticate.LinkAccount(AuthType.Google));
        _online.Start(() => Authenticate.Login(AuthType.Anonymous));
        Wait();
        _online.Start(() => Authenticate.LinkAccount(AuthType.Anonymous));
        Assert.False(Authenticate.Linking);
        _online.Start(() => Authenticate.LinkAccount(AuthType.GameCenter));
        Assert.Equal(["success", "link failed"], Wait(2));
        Assert.Equal(Authenticate.Auth.CurrentUser, _outcomes.User);
        Assert.False(Authenticate.Linking);
        Assert.Contains("Can not link account with non-auth user", _t.Log.Errors);
        Assert.Contains("Can not link account with Anonymous type", _t.Log.Errors);
    }

    [Fact]
    public void APasswordIsResetByItsMailedLinkAndChangedByTheSignedInPlayer()
    {
        var email = Created();
        var unknown = _online.Run(() => Authenticate.SendPasswordResetEmail(BackendOnce.NewEmail()));
        Assert.Equal(AuthError.UserNotFound, Assert.IsType<CloudAuthException>(unknown.Exception!.InnerException).Code);

        _online.Run(() => Authenticate.SendPasswordResetEmail(email)).GetAwaiter().GetResult();
        var link = _backend.MailedLink(email, "resetPassword");
        var code = Uri.UnescapeDataString(link[(link.IndexOf("code=", StringComparison.Ordinal) + 5)..]);
        Assert.Contains("is changed", BackendOnce.Visit(_backend.Backend.BaseUrl + "/auth/action",
            [new("mode", "resetPassword"), new("code", code), new("password", "second1")]));
        BackendOnce.Visit(_backend.MailedLink(email, "verifyEmail"));

        _online.Start(() => Authenticate.LoginWithEmail(email, "second1"));
        Assert.Equal(["success"], Wait());

        Assert.True(_online.Run(() => Authenticate.ReauthenticateWithPassword("nope99")).IsFaulted);
        Assert.True(_online.Run(() => Authenticate.ReauthenticateWithPassword("second1")).IsCompletedSuccessfully);
        var weak = _online.Run(() => Authenticate.UpdatePasswordAsync("12345")).Result;
        Assert.Equal((false, AuthError.WeakPassword.ToString()), (weak.success, weak.error));
        var changed = _online.Run(() => Authenticate.UpdatePasswordAsync("third33")).Result;
        Assert.Equal((true, ""), (changed.success, changed.error));

        _online.Start(() => Authenticate.Logout());
        Assert.Null(Authenticate.Auth.CurrentUser);
        _online.Start(() => Authenticate.LoginWithEmail(email, "third33"));
        Assert.Equal(["success", "success"], Wait(2));
    }

    [Fact]
    public void APasswordChangeWithoutAnAuthCodeSaysUnknownError()
    {
        _t.Services.Set<ICloudBackend>(new DesktopCloudBackend(auth: new ScriptedAuth { Fails = new InvalidOperationException("disk on fire") }));
        var result = _online.Run(() => Authenticate.UpdatePasswordAsync("whatever1")).Result;
        Assert.Equal((false, "Unknown error"), (result.success, result.error));
    }

    [Fact]
    public void AProfileThatCannotBeCompletedIsLoggedAndTheSignInGoesOn()
    {
        var bare = new CloudUser("X1", "", null, false, false, []);
        _t.Services.Set<ICloudBackend>(new DesktopCloudBackend(auth: new ScriptedAuth { SignsIn = bare }));

        _online.Start(() => Authenticate.LoginWithCredential(AuthCredential.Google("t")));
        Assert.Equal(["success"], Wait());
        Assert.Same(bare, _outcomes.User);
        Assert.Contains(_t.Log.Warnings, w => w.StartsWith("Authenticate - the profile of X1 could not be completed (the user X1 has no provider entry"));

        _online.Start(() => Authenticate.LoginWithCredential(null));
        _online.Step();
        Assert.Single(_outcomes.Said);
        Assert.Contains("Credential is null", _t.Log.Errors);
    }

    [Fact]
    public void ALinkThatHappenedIsASuccessEvenWhenTheProfileCannotBeCompleted()
    {
        var bare = new CloudUser("X3", "", null, false, false, []);
        var auth = new ScriptedAuth { SignsIn = CloudUser.Anonymous("X3"), LinksTo = bare };
        _t.Services.Set<ICloudBackend>(new DesktopCloudBackend(auth: auth));
        _t.Services.Set<ISignInProviders>(new FakeProviders { GoogleAnswer = new GoogleUser("g", "e@example.com", "", "t") });
        _online.Start(() => Authenticate.LoginWithCredential(AuthCredential.Google("t")));
        Wait();

        _online.Start(() => Authenticate.LinkAccount(AuthType.Google));
        Assert.Equal(["success", "linked"], Wait(2));
        Assert.Same(bare, _outcomes.User);
        Assert.False(Authenticate.Linking);
    }

    [Fact]
    public void AUserWithoutANameTakesTheNameAndPhotoOfTheirFirstProvider()
    {
        var plain = new CloudUser("X2", "", null, false, false, [new("google.com", "Ann", "https://example.com/a.png"), new("password", "B", "")]);
        var auth = new ScriptedAuth { SignsIn = plain };
        _t.Services.Set<ICloudBackend>(new DesktopCloudBackend(auth: auth));

        _online.Start(() => Authenticate.LoginWithCredential(AuthCredential.Google("t")));
        Wait();
        Assert.Equal(("Ann", "https://example.com/a.png"), auth.Profile);
        Assert.Equal("Ann", _outcomes.User!.DisplayName);

        auth.Profile = null;
        _online.Run(() => Authenticate.UpdateUserProfile(plain with { DisplayName = "Kept" })).GetAwaiter().GetResult();
        Assert.Null(auth.Profile);
    }

    [Fact]
    public void DeletingTheAccountFailsAfterASecond()
    {
        Task<bool> delete = null!;
        _online.Start(() => delete = Authenticate.DeleteAccount());
        for (var i = 0; i < 54; i++) _online.Step();
        Assert.False(delete.IsCompleted);
        for (var i = 0; i < 12; i++) _online.Step();
        Assert.Equal("DeleteAccount Not support this platform", Assert.Throws<AggregateException>(() => delete.Wait(0)).InnerException!.Message);
    }

    /// <summary>An auth platform that signs one given user in, fails as told, and records a profile change.</summary>
    private sealed class ScriptedAuth : ICloudAuth
    {
        public CloudUser? SignsIn, LinksTo;
        public Exception? Fails;
        public (string?, string?)? Profile;

        public CloudUser? CurrentUser { get; private set; }
        private Task<T> Answer<T>(T value) => Fails is { } error ? Task.FromException<T>(error) : Task.FromResult(value);

        public Task<CloudUser?> SignInWithCredentialAsync(AuthCredential credential) => Answer(CurrentUser = SignsIn);
        public Task UpdatePasswordAsync(string password) => Answer(true);
        public Task<CloudUser> UpdateUserProfileAsync(string? displayName, string? photoUrl)
        {
            Profile = (displayName, photoUrl);
            return Answer(CurrentUser = CurrentUser! with { DisplayName = displayName ?? "" });
        }

        public Task<CloudUser> SignInAnonymouslyAsync() => throw new NotSupportedException();
        public Task<CloudUser?> SignInWithEmailAndPasswordAsync(string email, string password) => throw new NotSupportedException();
        public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password) => throw new NotSupportedException();
        public Task SendEmailVerificationAsync() => throw new NotSupportedException();
        public Task ReauthenticateAsync(AuthCredential credential) => throw new NotSupportedException();
        public Task SendPasswordResetEmailAsync(string email) => throw new NotSupportedException();
        public Task<CloudUser?> LinkWithCredentialAsync(AuthCredential credential) => Answer(CurrentUser = LinksTo);
        public Task<IReadOnlyList<string>> FetchProvidersForEmailAsync(string email) => throw new NotSupportedException();
        public void SignOut() => CurrentUser = null;
    }
}
