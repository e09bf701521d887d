using tevro;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;

namespace tevro.tests.boot;

/// <summary>A run of the game's boot with a launch profile that signs in and keeps the records in the cloud document.</summary>
internal static class CloudBoot
{
    private const int ProfileId = 9;

    /// <summary>The settings of a run that signs in and keeps its records in the cloud document.</summary>
    public static void UseProfile()
    {
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { selectedProfileId = ProfileId });
        Assets.Override("GameAssets/Profiles", new Profiles
        {
            profiles = { new ProfileConfig("Cloud") { id = ProfileId, authenticateUser = true, storeRemoteData = true, verboseLog = true, environment = LaunchEnvironment.Local } },
        });
    }

    /// <summary>Loads the boot scene and steps with <paramref name="step"/> until the main scene has taken over.</summary>
    public static void BootToMain(TestGame t, Action step)
    {
        var ended = false;
        MessageBus.AddAllListener(m => ended |= m is { IsGameEvent: true, EventName: "GoToMain" });
        GameScenes.Register();
        t.Game.Scenes.Load(GameScenes.First);
        for (var i = 0; i < 400 && !ended; i++) step();
        Assert.True(ended, "the boot did not end");
        Assert.Equal(GameScenes.Main, t.Game.Scenes.Active.Name);
    }
}

/// <summary>
/// The boot scene with a launch profile that signs in and keeps the player's data in the cloud document too, over the
/// offline stand-ins: the anonymous sign-in kept in the preferences and a document database in memory.
/// </summary>
public sealed class CloudBootTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-cloudboot-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryDocumentDatabase _db = new();

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private TestGame Boot(ICloudBackend? cloud = null)
    {
        var t = TestGame.Create(dataFolder: _folder);
        CloudBoot.UseProfile();
        if (cloud is not null) t.Services.Set(cloud);
        DocumentDatabase.DefaultInstance = _db;
        CloudBoot.BootToMain(t, () => t.Step());
        return t;
    }

    [Fact]
    public void TheBootSignsInAsAGuestBindsThePlayersDocumentAndALaterRunIsTheSamePlayer()
    {
        string profile, user;
        using (var t = Boot())
        {
            Assert.Empty(t.Log.Errors);
            user = UserData.UserId!;
            Assert.Equal(FirebaseManager.Backend.Auth.CurrentUser!.UserId, user);
            var data = RemoteDataManager.Get<FirestoreUserData>()!;
            profile = UserData.ProfileId;
            Assert.Equal(6, profile.Length);
            UserData.SetAttr(UserPropertyDefinition.kName, "Ann");
            t.Game.SetPaused(true);
            t.Step(2);
            Assert.Equal(profile, data.ProfileId);
        }
        var stored = DocumentMapper.FromDocument<FirestoreUserData>(_db.Stored(FirestoreUserData.Collection, user))!;
        Assert.Equal(profile, stored.ProfileId);
        Assert.Contains("Ann", stored.Attributes!.Values);

        using (var t = Boot())
        {
            Assert.Empty(t.Log.Errors);
            Assert.Equal((profile, user, "Ann"), (UserData.ProfileId, UserData.UserId, UserData.UserName));
            Assert.Single(_db.CallsOf(DocumentCallKind.Write));
        }
    }

    [Fact]
    public void WhenTheCloudDoesNotStartTheBootStillEndsAndTheRecordsStayLocal()
    {
        using var t = Boot(new Unstarted(new DesktopCloudBackend()));

        Assert.Contains(t.Log.Warnings, w => w == "AuthenticateUser - the cloud platform did not start; the game goes on offline this run");
        Assert.False(RemoteDataManager.TryGet<FirestoreUserData>(out _));
        UserCurrency.Ins!.Currencies[0].AddValue(5);
        Assert.Empty(_db.Calls);
    }

    /// <summary>A cloud whose start-up finds it unavailable.</summary>
    private sealed class Unstarted(ICloudBackend inner) : ICloudBackend
    {
        public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(CloudDependencyStatus.Unavailable);
        public void SetConsent(CloudConsent consent) { }
        public IRemoteConfigService RemoteConfig => inner.RemoteConfig;
        public ICloudAuth Auth => inner.Auth;
        public ICloudFunctions Functions => inner.Functions;
    }
}
