using tevro.tracking;
using System.Net;
using tevro;
using tevro.backend;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;

namespace tevro.tests.boot;

// Each task is stepped to its end before its result is read.
#pragma warning disable xUnit1031
/// <summary>
/// The boot as the online profile runs it, over the game's backend on 127.0.0.1: the sign-in kept in the data folder,
/// the player's document and the A/B values on the backend. Frames are stepped once the backend has answered.
/// </summary>
public sealed class OnlineBootTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-onlineboot-" + Guid.NewGuid().ToString("N"));
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One run of the game up to its main scene; dispose it to quit.</summary>
    private sealed class Run : IDisposable
    {
        public readonly TestGame T;
        public readonly OnlineServices Online;
        public readonly TestTrackingVendor Tracked;

        public Run(OnlineBootTests test, HttpMessageHandler? transport = null, Action<OnlineServices>? before = null)
        {
            T = TestGame.Create(dataFolder: test._folder);
            CloudBoot.UseProfile();
            Tracked = T.TrackEvents();
            Online = OnlineServices.Use(T, test._backend, transport);
            before?.Invoke(Online);
            Online.Start(() => CloudBoot.BootToMain(T, Online.Step));
        }

        public void Quit()
        {
            Online.Start(() => T.Game.SetPaused(true));
            Online.Step();
            Online.Step();
        }

        public void Dispose()
        {
            Online.Start(() => T.Dispose());
            Online.Dispose();
        }
    }

    private static string[] AuthEvents(Run run) =>
        run.Tracked.Events.Select(e => e.Name).Where(n => n.StartsWith("auth_")).ToArray();

    /// <summary>What the backend holds of a player's document, read with their sign-in.</summary>
    private FirestoreUserData? Stored(string token, string uid)
    {
        using var connection = new BackendConnection(_backend.BaseUrl) { Token = token };
        var fields = new BackendDocumentDatabase(connection).Read(FirestoreUserData.Collection, uid).Result;
        return fields is null ? null : DocumentMapper.FromDocument<FirestoreUserData>(fields);
    }

    [Fact]
    public void TwoStartsWithTheLocalFilesDeletedBetweenThemRestoreThePlayerFromTheBackend()
    {
        string uid, profile, token;
        double coins;
        int currency;
        using (var run = new Run(this))
        {
            Assert.Empty(run.T.Log.Errors);
            uid = UserData.UserId!;
            Assert.True(Authenticate.Auth.CurrentUser is { IsAnonymous: true } guest && guest.UserId == uid);
            Assert.False(UserData.Linked);
            profile = UserData.ProfileId;
            run.Online.Start(() =>
            {
                UserCurrency.Ins!.Currencies[0].AddValue(250);
                UserData.SetAttr(UserPropertyDefinition.kName, "Ann");
                UserTutorial.Ins!.OnTutorialEnd(3);
            });
            coins = UserCurrency.Ins!.Currencies[0].Value;
            currency = UserCurrency.Ins.Currencies[0].Id;
            token = run.Online.Connection.Token!;
            run.Quit();
        }
        var stored = Stored(token, uid)!;
        Assert.Equal((profile, coins), (stored.ProfileId, stored.Currencies![currency]));
        Assert.Equal([3], stored.TutorialPlayeds!);
        Assert.Contains("Ann", stored.Attributes!.Values);

        // Everything of the game's own on this machine goes but the sign-in; the backend keeps its database.
        foreach (var file in Directory.GetFiles(_folder))
            if (Path.GetFileName(file) != BackendCloudAuth.SessionFileName) File.Delete(file);
        Assert.Single(Directory.GetFiles(_folder));

        using (var run = new Run(this))
        {
            Assert.Empty(run.T.Log.Errors);
            Assert.Equal((uid, profile, "Ann"), (UserData.UserId, UserData.ProfileId, UserData.UserName));
            Assert.Equal(coins, UserCurrency.Ins!.Currencies[0].Value);
            Assert.True(UserTutorial.Ins!.IsTutorialPlayed(3));
            // The kept sign-in: nobody was asked to sign in.
            Assert.Equal(["auth_success"], AuthEvents(run));
        }
    }

    [Fact]
    public void AKeptUnverifiedEmailAccountIsSignedOutAndThePlayerGoesOnAsAGuest()
    {
        string emailUid;
        using (var t = TestGame.Create(dataFolder: _folder))
        using (var online = OnlineServices.Use(t, _backend))
            emailUid = online.Run(() => online.Cloud.Auth.CreateUserWithEmailAndPasswordAsync("new@example.com", "secret1")).Result.UserId;
        Assert.True(File.Exists(Path.Combine(_folder, BackendCloudAuth.SessionFileName)));

        using var run = new Run(this);
        Assert.NotEqual(emailUid, UserData.UserId);
        Assert.True(Authenticate.Auth.CurrentUser is { IsAnonymous: true });
        Assert.Equal(UserData.UserId, Authenticate.Auth.CurrentUser!.UserId);
        Assert.Equal(["auth_failed", "auth_success"], AuthEvents(run));
    }

    [Fact]
    public void ADocumentThatCannotBeReadIsNeverWrittenOverAndTheRunGoesOnLocally()
    {
        string uid, token, profile;
        using (var run = new Run(this))
        {
            uid = UserData.UserId!;
            profile = UserData.ProfileId;
            token = run.Online.Connection.Token!;
            run.Quit();
        }
        var reads = new RefusedReads(int.MaxValue);
        using (var run = new Run(this, reads))
        {
            Assert.Equal(uid, UserData.UserId);
            Assert.Equal(3, reads.Refused);
            Assert.False(RemoteDataManager.TryGet<FirestoreUserData>(out _));
            Assert.Contains(run.T.Log.Errors, e => e.StartsWith("SyncRemoteData: the player's document could not be bound"));
            run.Online.Start(() => UserCurrency.Ins!.Currencies[0].AddValue(7));
            run.Quit();
            Assert.Equal(0, reads.Writes);
        }
        Assert.Equal(profile, Stored(token, uid)!.ProfileId);

        // A read that fails once is tried again, and the stored document is the player's.
        var once = new RefusedReads(1);
        using (var run = new Run(this, once))
        {
            Assert.Equal(1, once.Refused);
            Assert.True(RemoteDataManager.TryGet<FirestoreUserData>(out _));
            Assert.Equal(profile, UserData.ProfileId);
        }
    }

    /// <summary>The network, but the backend refuses the first reads of documents (503), and the writes of documents are counted.</summary>
    private sealed class RefusedReads(int count) : DelegatingHandler(new HttpClientHandler())
    {
        private int _left = count;
        public int Refused, Writes;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            var document = request.RequestUri!.AbsolutePath.Contains("/documents/", StringComparison.Ordinal);
            if (document && request.Method == HttpMethod.Get && Interlocked.Decrement(ref _left) >= 0)
            {
                Interlocked.Increment(ref Refused);
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("") });
            }
            if (document && request.Method != HttpMethod.Get) Interlocked.Increment(ref Writes);
            return base.SendAsync(request, token);
        }
    }

    private void SetRemoteValue(string name, string value) =>
        new RemoteConfigStore(_backend.Server.Store, TimeProvider.System).SetAsync(name, value).GetAwaiter().GetResult();

    [Fact]
    public void AnABValueChangedInTheBackendIsWhatTheNextRunPlaysWith()
    {
        SetRemoteValue("ads_skip_duration", "45");
        SetRemoteValue("win_n_loading_skip_type", "level");
        using (var run = new Run(this))
        {
            Assert.Empty(run.T.Log.Errors);
            Assert.True(GameUIManager.OnLoadRemoteConfigDone);
            Assert.Equal((45f, "level", 5.0), (GameAds.InterAdSkipDuration, GameUIManager.Win_N_Loading_Skip_Type, GameUIManager.Loading_Time_Delay));
            Assert.Contains("GameManager - remote ads_skip_duration = 45", run.T.Log.Texts);
        }

        SetRemoteValue("ads_skip_duration", "30");
        using (new Run(this)) Assert.Equal(30f, GameAds.InterAdSkipDuration);
    }

    [Fact]
    public void ABackendThatCannotServeTheRemoteValuesLeavesEveryReaderItsDefaultAndTheBootGoesOn()
    {
        SetRemoteValue("ads_skip_duration", "45");
        using var run = new Run(this, new RefusedRemoteValues());
        Assert.False(GameUIManager.OnLoadRemoteConfigDone);
        Assert.Equal(120f, GameAds.InterAdSkipDuration);
        Assert.Contains(run.T.Log.Warnings, w => w.StartsWith("FirebaseConfigProvider - fetch failed: ", StringComparison.Ordinal));
    }

    /// <summary>The network, but the backend's remote configuration answers 503.</summary>
    private sealed class RefusedRemoteValues() : DelegatingHandler(new HttpClientHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            request.RequestUri!.AbsolutePath.EndsWith(BackendRemoteConfig.Path, StringComparison.Ordinal)
                ? Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("") })
                : base.SendAsync(request, token);
    }
}
