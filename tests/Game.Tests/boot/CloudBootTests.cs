using tevro;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;

namespace tevro.tests.boot;

/// <summary>The boot scene with a launch profile that keeps the player's data in the cloud document too.</summary>
public sealed class CloudBootTests : IDisposable
{
    private const int ProfileId = 9;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-cloudboot-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryDocumentDatabase _db = new();

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    // One run of the app up to the main scene; the sign-in the accounts service will do is the user id set before the cloud step.
    private TestGame Boot(string? userId)
    {
        var t = TestGame.Create(dataFolder: _folder);
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { selectedProfileId = ProfileId });
        Assets.Override("GameAssets/Profiles", new Profiles
        {
            profiles = { new ProfileConfig("Cloud") { id = ProfileId, authenticateUser = true, storeRemoteData = true, environment = LaunchEnvironment.Local } },
        });
        DocumentDatabase.DefaultInstance = _db;
        var ended = false;
        MessageBus.AddAllListener(m => ended |= m is { IsGameEvent: true, EventName: "GoToMain" });
        GameScenes.Register();
        t.Game.Scenes.Load(GameScenes.First);
        if (userId is not null)
            t.Game.FindFirst<SyncRemoteData>()!.onStepEvent.AddListener(() => UserData.UserId = userId);
        t.StepUntil(() => ended, maxFrames: 200);
        Assert.Equal(GameScenes.Main, t.Game.Scenes.Active.Name);
        return t;
    }

    [Fact]
    public void TheBootBindsThePlayersDocumentAndALaterRunFindsItAgain()
    {
        string profile;
        using (var t = Boot("U1"))
        {
            Assert.Empty(t.Log.Errors);
            var data = RemoteDataManager.Get<FirestoreUserData>()!;
            profile = UserData.ProfileId;
            Assert.Equal(6, profile.Length);
            UserCurrency.Ins!.Currencies[0].AddValue(5);
            UserData.SetAttr(UserPropertyDefinition.kName, "Ann");
            t.Game.SetPaused(true);
            t.Step(2);
            Assert.Equal(profile, data.ProfileId);
        }
        var stored = DocumentMapper.FromDocument<FirestoreUserData>(_db.Stored(FirestoreUserData.Collection, "U1"))!;
        Assert.Equal(profile, stored.ProfileId);
        Assert.Equal("Ann", stored.Attributes!.Values.Single(v => v == "Ann"));

        using (var t = Boot(null))
        {
            Assert.Empty(t.Log.Errors);
            Assert.Equal((profile, "U1", "Ann"), (UserData.ProfileId, UserData.UserId, UserData.UserName));
            Assert.Single(_db.CallsOf(DocumentCallKind.Write));
        }
    }

    [Fact]
    public void WithoutAUserIdTheBootStillEndsAndTheRecordsStayLocal()
    {
        using var t = Boot(null);

        Assert.Contains(t.Log.Errors, e => e.StartsWith("SyncRemoteData: the player's document could not be bound", StringComparison.Ordinal));
        Assert.False(RemoteDataManager.TryGet<FirestoreUserData>(out _));
        UserCurrency.Ins!.Currencies[0].AddValue(5);
        Assert.Empty(_db.Calls);
    }
}
