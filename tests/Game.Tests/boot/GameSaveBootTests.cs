using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.boot;

/// <summary>The boot into the main scene with the game's configuration: the game's save record through the local store.</summary>
public sealed class GameSaveBootTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-gamesave-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private TestGame Boot(DateTime utc, GameConfig? config = null)
    {
        var t = TestGame.Create(utc, _folder);
        // A verbose profile keeps the log on, as a development run does.
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { selectedProfileId = 7 });
        Assets.Override("GameAssets/Profiles", new Profiles
        {
            profiles = { new ProfileConfig("Verbose") { id = 7, verboseLog = true, environment = LaunchEnvironment.Local } },
        });
        if (config is not null) Assets.Override("GameAssets/GameConfig", config);
        GameScenes.Register();
        t.Game.Scenes.Load(GameScenes.First);
        t.StepUntil(() => t.Game.Scenes.Active.Name == GameScenes.Main && t.Game.FindFirst<GameManager>() is { } g && (g.m_initialized || t.Log.Errors.Any()), maxFrames: 300);
        return t;
    }

    // The record's file, decoded as the store writes it, and the profile JSON it carries.
    private JObject StoredRecord()
    {
        // Saves land on a worker; read what has been asked for so far.
        Assert.True(LocalData.WaitForWrites());
        var file = Path.Combine(_folder, "VXNlclNhdmVEYXRh");
        Assert.Equal("UserSaveData", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Path.GetFileName(file))));
        return JObject.Parse(SaveFile.Decode(File.ReadAllBytes(file), LocalDataConfig.FindPassword()!));
    }

    [Fact]
    public void TheFirstRunWritesANewProfileAndTheNextRunRestoresIt()
    {
        using (var first = Boot(Start))
        {
            Assert.Empty(first.Log.Errors);
            Assert.Contains("GameManager - new profile", first.Log.Texts);
            var record = StoredRecord();
            var profile = JObject.Parse((string)record["strProfile"]!);
            Assert.Equal(["PlayerGold", "Level", "OwnCars", "ActiveShapes", "BoosterCooldowns", "BoosterDurations", "BoosterStack", "LastTime"],
                profile.Properties().Select(p => p.Name));
            Assert.Equal("[1,0,0,0,0,0,0,0]", profile["OwnCars"]!.ToString(Newtonsoft.Json.Formatting.None));
            Assert.Equal(JTokenType.Float, profile["BoosterCooldowns"]![0]!.Type);

            var game = first.Game.FindFirst<GameManager>()!;
            game.m_level = 7;
            // An idle rate of at least 1 a second (car 1 at level 4) is needed for the time away to count.
            game.m_ownCars[1] = 4;
            game.m_playerGoldCollect = 250;
            // Past the tutorials, so the time away counts.
            UserSaveData.Ins!.tutorialStep = TutorialAsset.TutorialCount;
            game.WriteProfile();
        }

        using var second = Boot(Start.AddMinutes(10));
        Assert.Empty(second.Log.Errors);
        Assert.Contains(second.Log.Texts, l => l.StartsWith("GameManager - profile restored: level 7, 2 car(s) owned, ", StringComparison.Ordinal));
        var restored = second.Game.FindFirst<GameManager>()!;
        Assert.Equal(4, restored.m_ownCars[1]);
        Assert.Equal(new BigNumber(250), restored.m_playerGoldCollect);
        Assert.InRange(restored.m_offlineSecs, 590, 600);
        Assert.Equal("2.5E+2", (string)StoredRecord()["playerGoldCollect"]!);
    }

    [Fact]
    public void AFaultyConfigurationStartsNoSessionAndWritesNoProfile()
    {
        var config = Assets.Load<GameConfig>("GameAssets/GameConfig")!;
        config.lsTruckConfig.RemoveAt(0);
        using var t = Boot(Start, config);
        var error = Assert.Single(t.Log.Errors);
        Assert.StartsWith("GameManager - no session: the game configuration has ", error);
        Assert.Contains("lsTruckConfig: holds 3 trucks, 4 are needed", error);
        Assert.False(t.Game.FindFirst<GameManager>()!.m_initialized);
        // A few more frames, and every write landed, so a record made late would show.
        t.Step(30);
        Assert.True(LocalData.WaitForWrites());
        Assert.False(File.Exists(Path.Combine(_folder, "VXNlclNhdmVEYXRh")));
    }
}
