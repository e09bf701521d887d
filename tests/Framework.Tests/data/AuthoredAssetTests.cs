using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data;

public class AuthoredAssetTests
{
    private static readonly string Folder = Path.Combine(Assets.Root, "GameAssets");

    public static TheoryData<string> Files() =>
        new(Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    /// <summary>Loads an asset the way the game does: by its singleton, so its Init runs too.</summary>
    private static object? LoadSingleton(Type type)
    {
        var singleton = typeof(SingletonScriptObject<>).MakeGenericType(type);
        singleton.GetMethod("Reload")!.Invoke(null, null);
        return singleton.GetProperty("Ins")!.GetValue(null);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryAuthoredFileLoadsIntoItsClassWithoutError(string name)
    {
        using var t = TestGame.Create();
        var type = typeof(GameDefinitionAsset).Assembly.GetType("tevro." + name);
        // Files of the game's own assets are checked by the game's tests.
        if (type is null) return;
        var asset = LoadSingleton(type);
        Assert.IsType(type, asset);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void TheFrameworkFilesArePresentAndUseOnlyKnownKeys()
    {
        foreach (var name in new[] { "GameDefinitionAsset", "GlobalConfig", "Profiles", "ThirdPartyConfig", "UserPropertyAsset", "ItemAsset", "ChestAsset" })
        {
            var path = Path.Combine(Folder, name + ".json");
            Assert.True(File.Exists(path), path);
            var fields = typeof(GameDefinitionAsset).Assembly.GetType("tevro." + name)!
                .GetFields().Select(f => f.Name).ToHashSet();
            Assert.All(JObject.Parse(File.ReadAllText(path)).Properties(), p => Assert.Contains(p.Name, fields));
        }
    }

    [Fact]
    public void TheDefinitionsHoldWhatTheGameReadsByIdAndName()
    {
        using var t = TestGame.Create();
        var definitions = GameDefinitionAsset.Ins!;
        // The game's own game actions, next to the built-in ones.
        foreach (var id in new[] { 2004625552, 1980997796, 1980997797, 234417996, 245162442, 552188841, 370223186, 824633624,
                     410037952, 1310245929, 145338199, 1486536719, 874084684, 358932349, 1375986995, 1545067973, 688870175 })
            Assert.NotNull(definitions.FindAction(new ActionId(id)));
        Assert.Equal(new[] { "Gold", "Cash", "Coin", "Exp", "Money" }, definitions.currencies.Select(c => c.name));
        Assert.All(definitions.currencies, c => Assert.Same(c, definitions.FindCurrency(new CurrencyId(c.id))));
        Assert.Same(definitions.FindCurrencyByName("Cash"), definitions.FindCurrenciesByType(CurrencyType.Hard).Single());
        Assert.Equal(FeatureConfig.Arena.id, definitions.FindFeature("Arena")!.id);
        Assert.NotNull(definitions.events.Find(e => e.name == "GoToMain"));

        var user = UserPropertyAsset.Ins!;
        Assert.True(user.FindStat(new UserStatId(UserPropertyDefinition.kVipId))!.safe);
        Assert.Equal("Level", user.FindStat(62259342)!.name);
        Assert.Equal(
            new[] { (UserPropertyDefinition.kUserId, 1528579911), (UserPropertyDefinition.kName, 1427204110), (UserPropertyDefinition.kLanguage, 935011623) },
            user.properties.attributes.Select(a => (a.name, a.id)));
    }

    [Fact]
    public void TheDesktopBuildSelectsALiveProfileExplicitly()
    {
        using var t = TestGame.Create();
        var config = GlobalConfig.Ins!;
        var profile = config.SelectProfile()!;
        Assert.Equal("Desktop", profile.name);
        Assert.False(profile.IsDevelopment);
        Assert.False(config.CheatEnabled || config.VerboseLog || config.DebugLog);
        Assert.False(config.AuthenticateUser); // the desktop build plays offline
        Assert.Equal(-1, config.screenSleepMode);

        var development = Profiles.Ins!.profiles.Single(p => p.name == "Development");
        Assert.True(development.IsDevelopment);
        config.selectedProfileId = development.id;
        config.SelectProfile();
        Assert.True(config.CheatEnabled && config.VerboseLog && config.DebugLog);
    }

    [Theory]
    [InlineData("""{ "currencies": [ { "id": 1, "name": "Cash" } """, "line 1")]
    [InlineData("""{ "currencies": [ { "id": "one" } ] }""", "currencies[0].id")]
    [InlineData("""{ "currencies": [ { "type": "Diamond" } ] }""", "currencies[0].type")]
    public void ABrokenFileIsReportedWithItsPlace(string json, string where)
    {
        using var t = TestGame.Create();
        using var assets = new TempAssets();
        assets.Write(nameof(GameDefinitionAsset), json);
        GameDefinitionAsset.Reload();
        Assert.Null(GameDefinitionAsset.Ins);
        // Every read of a missing asset tries again, so each read reports the file once more.
        Assert.NotEmpty(t.Log.Errors);
        Assert.All(t.Log.Errors, error =>
        {
            Assert.StartsWith("Assets: 'GameAssets/GameDefinitionAsset' could not be read: ", error);
            Assert.Contains(where, error);
        });
    }
}
