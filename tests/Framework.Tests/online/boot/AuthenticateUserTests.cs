using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tracking;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.online.boot;

/// <summary>The sign-in boot step over an auth platform that keeps the user a test gives it.</summary>
public sealed class AuthenticateUserTests
{
    private static readonly CloudUser Guest = CloudUser.Anonymous("G1");
    private static readonly CloudUser Verified = new("P1", "", "ann@example.com", true, false, [new("password", "", "")]);
    private static readonly CloudUser Unverified = Verified with { UserId = "P2", IsEmailVerified = false };

    /// <summary>One run of the step: a game whose cloud start-up answers as told, with a kept user or none.</summary>
    private sealed class StepRun : IDisposable
    {
        public readonly TestGame T;
        public readonly KeptAuth Auth;
        public readonly TestTrackingVendor Sink;
        public readonly AuthenticateUser Step;
        public bool Done;
        public int Asked;

        public StepRun(CloudUser? kept, bool signIn = true, Task<CloudDependencyStatus>? check = null, string storedId = "")
        {
            T = TestGame.Create();
            Install();
            Auth = new KeptAuth { CurrentUser = kept };
            T.Services.Set<ICloudBackend>(new CheckedCloud(Auth, check ?? Task.FromResult(CloudDependencyStatus.Available)));
            GlobalConfig.Ins!.SelectedProfile = signIn ? new ProfileConfig { authenticateUser = true, storeRemoteData = true, verboseLog = true } : null;
            Sink = T.TrackEvents();
            UserData.UserId = storedId;
            FirebaseManager.Init();
            Step = T.Object("Boot").AddComponent<AuthenticateUser>();
            Step.requireAuthEvent.AddListener(() => Asked++);
            Step.StepIn(() => Done = true, () => { });
        }

        public IEnumerable<string> AuthEvents => Sink.Events.Select(e => e.Name).Where(n => n.StartsWith("auth_"));

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void WithoutASignInTheOfflineIdIsMadeOnceAndAStoredOneStays()
    {
        using (var run = new StepRun(null, signIn: false))
        {
            Assert.True(run.Done);
            Assert.Matches("^[A-Z]{12}$", UserData.UserId);
            Assert.Matches("^[A-Z0-9]{6}$", UserData.ProfileId);
            Assert.Empty(run.AuthEvents);
        }
        using (var run = new StepRun(null, signIn: false, storedId: "KEPTIDKEPTID"))
        {
            UserData.ProfileId = "P00001";
            run.Step.CreateOfflineUser();
            Assert.Equal(("KEPTIDKEPTID", "P00001"), (UserData.UserId, UserData.ProfileId));
        }
    }

    public static TheoryData<string, bool, bool, string[]> KeptUsers => new()
    {
        { "guest", true, false, ["auth_success"] },
        { "verified", true, true, ["auth_success"] },
        { "unverified", false, false, ["auth_failed"] },
    };

    [Theory]
    [MemberData(nameof(KeptUsers))]
    public void AKeptUserIsTakenWithoutAskingUnlessItIsAnUnverifiedPasswordAccount(string kept, bool done, bool linked, string[] events)
    {
        var user = kept switch { "guest" => Guest, "verified" => Verified, _ => Unverified };
        using var run = new StepRun(user);
        run.T.StepSeconds(1);

        Assert.Equal((done, done ? 0 : 1), (run.Done, run.Asked));
        Assert.Equal(events, run.AuthEvents);
        Assert.Equal(done ? null : user, run.Auth.SignedOut);
        if (done) Assert.Equal((user.UserId, linked), (UserData.UserId, UserData.Linked));
        Assert.Equal(done, run.T.Log.Texts.Contains("OnAuthenticateSuccess " + user.UserId));
    }

    [Fact]
    public void WithoutAKeptUserItAsksAndOnlyTheFirstSuccessCompletesIt()
    {
        using var run = new StepRun(null);
        run.T.StepSeconds(1);
        Assert.Equal((false, 1), (run.Done, run.Asked));
        Assert.Equal(["auth_required"], run.AuthEvents);

        run.Step.OnAuthenticateFailed();
        Assert.Equal((false, 2), (run.Done, run.Asked));
        Authenticate.Login(AuthType.Anonymous);
        run.T.Step(2);
        Assert.True(run.Done);
        Assert.Equal(run.Auth.CurrentUser!.UserId, UserData.UserId);
        var id = UserData.UserId;
        Authenticate.Login(AuthType.Anonymous);
        run.T.Step(2);
        Assert.Equal(["auth_required", "auth_failed", "auth_success"], run.AuthEvents);
        Assert.Equal(id, UserData.UserId);
    }

    [Fact]
    public void TheSameUserAgainLeavesLinkedAndTheNameButStillReportsTheSignIn()
    {
        using var run = new StepRun(Verified with { DisplayName = "Ann" }, storedId: Verified.UserId);
        UserData.Linked = false;
        UserData.SetAttr(UserPropertyDefinition.kName, "Kept");
        run.T.StepSeconds(1);
        Assert.True(run.Done);
        Assert.Equal((false, "Kept"), (UserData.Linked, UserData.UserName));
        Assert.Equal(["auth_success"], run.AuthEvents);
    }

    [Theory]
    [InlineData("", "Kept")]
    [InlineData("Ann", "Ann")]
    public void ANewUserGivesThePlayerTheirNameOnlyWhenTheAccountHasOne(string displayName, string name)
    {
        using var run = new StepRun(Guest with { DisplayName = displayName }, storedId: "OTHER");
        UserData.SetAttr(UserPropertyDefinition.kName, "Kept");
        run.T.StepSeconds(1);
        Assert.Equal((Guest.UserId, name), (UserData.UserId, UserData.UserName));
    }

    [Fact]
    public void ACloudThatNeverReportsReadyEndsInTheOfflineIdAndNothingIsBound()
    {
        using var run = new StepRun(Guest, check: new TaskCompletionSource<CloudDependencyStatus>().Task);
        run.T.StepSeconds(15);
        Assert.False(run.Done);
        run.T.StepSeconds(0.5);
        Assert.True(run.Done);
        Assert.True(AuthenticateUser.WentOffline);
        Assert.Matches("^[A-Z]{12}$", UserData.UserId);
        Assert.Contains("AuthenticateUser - the cloud platform did not report ready within 15 s; the game goes on offline this run", run.T.Log.Warnings);

        var sync = run.T.Object("Sync").AddComponent<SyncRemoteData>();
        var synced = false;
        sync.StepIn(() => synced = true, () => { });
        Assert.True(synced);
        Assert.False(RemoteDataManager.TryGet<FirestoreUserData>(out _));
        Assert.Empty(RemoteDataManager.GetUpdaters<FirestoreUserData>());
    }

    [Fact]
    public void ACloudThatFailsToStartEndsInTheOfflineIdAtOnce()
    {
        using var run = new StepRun(Guest, check: Task.FromResult(CloudDependencyStatus.Unavailable), storedId: "STOREDSTORED");
        run.T.StepSeconds(0.5);
        Assert.True(run.Done);
        Assert.Equal("STOREDSTORED", UserData.UserId);
        Assert.Contains("AuthenticateUser - the cloud platform did not start; the game goes on offline this run", run.T.Log.Warnings);
    }

    [Fact]
    public void ASignInThatDoesNotComeEndsInTheOfflineIdAfterItsBound()
    {
        using var run = new StepRun(null);
        run.T.StepSeconds(60);
        Assert.False(run.Done);
        run.T.StepSeconds(1);
        Assert.True(run.Done);
        Assert.Contains("AuthenticateUser - no sign-in within 60 s; the game goes on offline this run", run.T.Log.Warnings);
        // A sign-in that comes after all changes nothing.
        Authenticate.Login(AuthType.Anonymous);
        run.T.Step(2);
        Assert.DoesNotContain("auth_success", run.AuthEvents);
    }

    /// <summary>A cloud whose start-up answers with the given task.</summary>
    private sealed class CheckedCloud(ICloudAuth auth, Task<CloudDependencyStatus> check) : ICloudBackend
    {
        public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => check;
        public void SetConsent(CloudConsent consent) { }
        public IRemoteConfigService RemoteConfig { get; } = new LocalRemoteConfig();
        public ICloudAuth Auth => auth;
        public ICloudFunctions Functions { get; } = new DesktopCloudFunctions();
    }

    /// <summary>An auth platform with the kept user a test sets; an anonymous sign-in makes a new guest.</summary>
    private sealed class KeptAuth : ICloudAuth
    {
        private int _guests;
        public CloudUser? CurrentUser { get; set; }
        public CloudUser? SignedOut;

        public Task<CloudUser> SignInAnonymouslyAsync() => Task.FromResult((CurrentUser = CloudUser.Anonymous("NEW" + ++_guests))!);
        public void SignOut()
        {
            SignedOut = CurrentUser;
            CurrentUser = null;
        }

        public Task<CloudUser?> SignInWithCredentialAsync(AuthCredential credential) => throw new NotSupportedException();
        public Task<CloudUser?> SignInWithEmailAndPasswordAsync(string email, string password) => throw new NotSupportedException();
        public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password) => throw new NotSupportedException();
        public Task SendEmailVerificationAsync() => throw new NotSupportedException();
        public Task ReauthenticateAsync(AuthCredential credential) => throw new NotSupportedException();
        public Task UpdatePasswordAsync(string password) => throw new NotSupportedException();
        public Task SendPasswordResetEmailAsync(string email) => throw new NotSupportedException();
        public Task<CloudUser> UpdateUserProfileAsync(string? displayName, string? photoUrl) => throw new NotSupportedException();
        public Task<CloudUser?> LinkWithCredentialAsync(AuthCredential credential) => throw new NotSupportedException();
        public Task<IReadOnlyList<string>> FetchProvidersForEmailAsync(string email) => throw new NotSupportedException();
    }
}
