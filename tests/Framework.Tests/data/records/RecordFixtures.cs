using System.Globalization;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;

namespace tevro.tests.data.records;

/// <summary>A small user schema and game definition asset for the player records, and runs that share one data folder.</summary>
internal static class RecordFixtures
{
    public const int LevelId = 101, VipId = 102, SpeedId = 103, GemsId = 104;
    public const int UserIdId = UserPropertyDefinition.kUserIdId, NameId = UserPropertyDefinition.kNameId, AvatarId = 202, FrameId = 203;
    public const int ArenaId = 301, ShopFeatureId = 302, QuestsId = 303;
    public const int CoinId = 11, EnergyId = 12, BigId = 13, GemId = 14;

    public static DateTime Local(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Local);

    public static TestGame At(string local, string? folder = null) => TestGame.Create(Local(local).ToUniversalTime(), folder);

    public static StatDefinition Stat(string name, int id, StatValue init, bool safe = false) =>
        new(name) { id = id, type = init.type, initValue = init, safe = safe };

    public static AttributeDefinition Attribute(string name, int id, AttributeValue init) =>
        new(name, init.type) { id = id, initValue = init };

    /// <summary>Level (plain, 1), Vip (masked, 0), Speed (plain float, 1.5); UserId "guest", Name, Avatar (picture), Frame (template).</summary>
    public static UserPropertyDefinition Schema() => new("User")
    {
        stats = { Stat("Level", LevelId, 1), Stat("Vip", VipId, 0, safe: true), Stat("Speed", SpeedId, 1.5f) },
        attributes =
        {
            Attribute(UserPropertyDefinition.kUserId, UserIdId, "guest"),
            Attribute(UserPropertyDefinition.kName, NameId, "Player"),
            Attribute("Avatar", AvatarId, AttributeValue.FromSprite("avatar_0")),
            Attribute("Frame", FrameId, AttributeValue.FromTemplate("frame_t")),
        },
    };

    /// <summary>Arena (locked), Shop; Coin 90 of 100, Energy 5 regenerating to 5 every 600 s, Big up to 1e300, Gem.</summary>
    public static GameDefinitionAsset Game() => new()
    {
        features =
        {
            new FeatureConfig("Arena") { id = ArenaId, locked = true },
            new FeatureConfig("Shop") { id = ShopFeatureId },
        },
        currencies =
        {
            new CurrencyDefinition("Coin") { id = CoinId, initialValue = 90, maxValue = 100 },
            new CurrencyDefinition("Energy") { id = EnergyId, initialValue = 5, maxValue = 99, growOverTime = true, growMaxValue = 5, growPeriod = 600 },
            new CurrencyDefinition("Big") { id = BigId, maxValue = 1e300 },
            new CurrencyDefinition("Gem") { id = GemId, initialValue = 3 },
        },
    };

    public static void Install(UserPropertyDefinition? schema = null, GameDefinitionAsset? game = null)
    {
        Assets.Override("GameAssets/" + nameof(UserPropertyAsset), new UserPropertyAsset { properties = schema ?? Schema() });
        Assets.Override("GameAssets/" + nameof(GameDefinitionAsset), game ?? Game());
    }

    /// <summary>Binds the records (each binder makes one's updater, in order) to the user's document in the database, and steps until it is there.</summary>
    public static void BindDocument(TestGame t, IDocumentDatabase db, string user, params Action[] binders)
    {
        DocumentDatabase.DefaultInstance = db;
        UserData.UserId = user;
        RemoteDataManager.SetFactory<FirestoreUserData>(new Firestore());
        foreach (var bind in binders) bind();
        var done = RemoteDataManager.GetOrCreate<FirestoreUserData>(FirestoreUserData.Collection, user);
        t.StepUntil(() => done.IsCompleted);
        Assert.True(done.IsCompletedSuccessfully, done.Exception?.ToString());
    }

    /// <summary>The user document the records are bound to.</summary>
    public static FirestoreUserData Document => RemoteDataManager.Get<FirestoreUserData>()!;

    /// <summary>The paths the bound document has queued, in order.</summary>
    public static string[] Queued() => Document.requests.Keys.Order().ToArray();

    /// <summary>Sends the bound document's queued updates and steps until they have landed.</summary>
    public static void Flush(TestGame t)
    {
        RemoteDataManager.Update();
        t.Step(2);
    }

    /// <summary>The user's document as the database holds it.</summary>
    public static FirestoreUserData StoredDocument(MemoryDocumentDatabase db, string user) =>
        DocumentMapper.FromDocument<FirestoreUserData>(db.Stored(FirestoreUserData.Collection, user))!;

    /// <summary>The record's save file as JSON.</summary>
    public static string SavedJson<T>() where T : BaseUserData =>
        SaveFile.Decode(Saved<T>(), LocalDataConfig.FindPassword()!);

    /// <summary>The record's save file once the writes asked for so far have landed.</summary>
    public static byte[] Saved<T>() where T : BaseUserData
    {
        LocalData.WaitForWrites();
        return File.ReadAllBytes(LocalData.PathOf(typeof(T)));
    }
}

/// <summary>A data folder shared by the runs of one test, deleted after it.</summary>
internal sealed class TempFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tevro-records-" + Guid.NewGuid().ToString("N"));

    public static implicit operator string(TempFolder folder) => folder.Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>Remembers every notification as its scopes joined by "|".</summary>
internal sealed class Screen : IObserver
{
    public readonly List<string> Seen = new();
    public void OnNotify(IObservable data, string[] scopes) => Seen.Add(string.Join("|", scopes));
}
