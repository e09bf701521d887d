using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data;

public sealed class GameProfileTests : IDisposable
{
    // A game of its own per test: the cheat switch is read from the run's configuration.
    private readonly TestGame _game = TestGame.Create();

    public void Dispose() => _game.Dispose();

    private static readonly DateTime Now = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    private const string Written =
        "{\"PlayerGold\":\"1.2345E+3\",\"Level\":7,\"OwnCars\":[3,1,0],"
        + "\"ActiveShapes\":[{\"hp\":\"1.5E+3\",\"gridIdx\":4,\"rotation\":-20,\"shapeType\":\"Watch\"},{\"hp\":\"0.0E+0\",\"gridIdx\":9,\"rotation\":0,\"shapeType\":\"Case\"}],"
        + "\"BoosterCooldowns\":[-1.0,0.0,2.5,0.0],\"BoosterDurations\":[0.0,60.0,0.0,0.0],\"BoosterStack\":[1,0,2,0],"
        + "\"LastTime\":\"2026-05-01T10:00:00.0000000Z\"}";

    private static GameProfile Sample() => new()
    {
        PlayerGold = BigNumber.ParseOrZero("1234.5"),
        Level = 7,
        OwnCars = [3, 1, 0],
        ActiveShapes =
        [
            new SavedShape { hp = 1500, gridIdx = 4, rotation = -20, shapeType = ShapeType.Watch },
            new SavedShape { hp = 0, gridIdx = 9, rotation = 0, shapeType = ShapeType.Case },
        ],
        BoosterCooldowns = [-1, 0, 2.5f, 0],
        BoosterDurations = [0, 60, 0, 0],
        BoosterStack = [1, 0, 2, 0],
    };

    [Fact]
    public void TheProfileIsWrittenWithItsKeysInOrderAndTypedAndReadsBack()
    {
        Assert.Equal(Written, Sample().ToJson(Now));

        var read = GameProfile.Read(Written, 3)!;
        Assert.Equal(BigNumber.ParseOrZero("1234.5"), read.PlayerGold);
        Assert.Equal(7, read.Level);
        Assert.Equal([3, 1, 0], read.OwnCars);
        Assert.Equal([-1, 0, 2.5f, 0], read.BoosterCooldowns);
        Assert.Equal([0, 60, 0, 0], read.BoosterDurations);
        Assert.Equal([1, 0, 2, 0], read.BoosterStack);
        Assert.Equal(Now, read.LastTime);
        Assert.Equal(2, read.ActiveShapeEntries);
        Assert.Collection(read.ActiveShapes!,
            s => Assert.Equal((0, 1500, 4, -20, ShapeType.Watch), (s.index, (int)s.hp.ToDouble(), s.gridIdx, s.rotation, s.shapeType)),
            s => Assert.Equal((1, 0, 9, 0, ShapeType.Case), (s.index, (int)s.hp.ToDouble(), s.gridIdx, s.rotation, s.shapeType)));
        Assert.Equal(Written, read.ToJson(Now));
        // An indented text of the same profile reads the same.
        var indented = Newtonsoft.Json.Linq.JToken.Parse(Written).ToString(Newtonsoft.Json.Formatting.Indented);
        Assert.Equal(Written, GameProfile.Read(indented, 3)!.ToJson(Now));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("[1,2]", true)]
    [InlineData("{\"Level\":", true)]
    [InlineData("{", true)]
    [InlineData("5", true)]
    [InlineData("null", true)]
    [InlineData("not json", true)]
    public void ATextThatIsNoJsonObjectGivesNoProfileAndSaysSoUnlessItIsBlank(string json, bool noted)
    {
        var notes = new SaveReadNotes();
        Assert.Null(GameProfile.Read(json, 8, notes));
        Assert.Equal(noted, notes.Unreadable.Count == 1);
        Assert.Empty(notes.Adjusted);
    }

    // A profile of a player well on: what is left of it must survive the loss of the rest.
    [Theory]
    [InlineData("\"BoosterCooldowns\":[1,2,3,4],\"BoosterDurations\":[5,6,7,8]", "OwnCars is missing")]
    [InlineData("\"OwnCars\":{},\"BoosterCooldowns\":[1,2,3,4],\"BoosterDurations\":[5,6,7,8]", "OwnCars \"{}\" is no list")]
    [InlineData("\"OwnCars\":[3,12,5],\"BoosterDurations\":[5,6,7,8]", "BoosterCooldowns is missing")]
    [InlineData("\"OwnCars\":[3,12,5],\"BoosterCooldowns\":[1,2,3,4]", "BoosterDurations is missing")]
    [InlineData("\"OwnCars\":[3,12,5]", "BoosterCooldowns is missing; BoosterDurations is missing")]
    [InlineData("\"OwnCars\":[3,\"x\",5],\"BoosterCooldowns\":[1,2,3,4],\"BoosterDurations\":[5,6,7,8]", "OwnCars[1] \"\"x\"\" is no whole number: 0")]
    public void AnObjectMissingAPartKeepsTheRestAndNamesWhatWasMissing(string members, string missing)
    {
        var notes = new SaveReadNotes();
        var read = GameProfile.Read($"{{\"PlayerGold\":\"5E+6\",\"Level\":37,{members}}}", 3, notes)!;
        Assert.Equal((37, new BigNumber(5_000_000)), (read.Level, read.PlayerGold));
        Assert.Equal(missing, string.Join("; ", notes.Unreadable));
        Assert.Empty(notes.Adjusted);
        Assert.Equal(members.Contains("[3,12,5]") ? [3, 12, 5] : members.Contains("[3,") ? [3, 0, 5] : new[] { 1, 0, 0 }, read.OwnCars);
        Assert.Equal(members.Contains("Cooldowns\":[1") ? [1f, 2, 3, 4] : new[] { -1f, -1, -1, -1 }, read.BoosterCooldowns);
        Assert.Equal(members.Contains("Durations\":[5") ? [5f, 6, 7, 8] : new[] { 0f, 0, 0, 0 }, read.BoosterDurations);
    }

    [Fact]
    public void MissingMembersTakeTheirDefaultsAndWrongSizedArraysAreReplaced()
    {
        var notes = new SaveReadNotes();
        var read = GameProfile.Read("{\"OwnCars\":[],\"BoosterCooldowns\":[5,5,5],\"BoosterDurations\":[1,2,3]}", 4, notes)!;
        Assert.Equal(BigNumber.Zero, read.PlayerGold);
        Assert.Equal(1, read.Level);
        Assert.Equal([1, 0, 0, 0], read.OwnCars);
        Assert.Equal([-1f, -1, -1, -1], read.BoosterCooldowns);
        Assert.Equal([0f, 0, 0, 0], read.BoosterDurations);
        Assert.Equal([0, 0, 0, 0], read.BoosterStack);
        Assert.Null(read.ActiveShapes);
        Assert.Null(read.LastTime);
        Assert.Equal(0, read.OfflineSecondsAt(Now));
        Assert.Equal(["BoosterCooldowns holds 3 entries, not 4", "BoosterDurations holds 3 entries, not 4"], notes.Unreadable);
    }

    [Fact]
    public void CarsBeyondTheConfigurationAreKeptAndWrittenBackAfterTheOthers()
    {
        var notes = new SaveReadNotes();
        var read = GameProfile.Read("{\"OwnCars\":[9,8,7,6,5],\"BoosterCooldowns\":[],\"BoosterDurations\":[]}", 4, notes)!;
        Assert.Equal([9, 8, 7, 6], read.OwnCars);
        Assert.Equal([5], read.ExtraCars);
        Assert.Contains("\"OwnCars\":[9,8,7,6,5]", read.ToJson(Now));
        Assert.Contains(notes.Adjusted, n => n.StartsWith("OwnCars holds 5 cars, the configuration 4", StringComparison.Ordinal));
        // A shorter one (a car added since the save) fills the rest with "not owned".
        Assert.Equal([4, 2, 0, 0], GameProfile.Read("{\"OwnCars\":[4,2],\"BoosterCooldowns\":[],\"BoosterDurations\":[]}", 4)!.OwnCars);
    }

    // What the game itself never writes: each is brought into range and noted; hexadecimal text is no gold.
    [Theory]
    [InlineData("\"Level\":2147483647", "Level 2147483647 is out of 1..1000000: 1000000")]
    [InlineData("\"PlayerGold\":\"-5E+3\"", "PlayerGold \"-5E+3\" is below 0: 0")]
    [InlineData("\"PlayerGold\":\"0xFFFFFFFFFFFFFFFFFFFFFFFF\"", "PlayerGold \"0xFFFFFFFFFFFFFFFFFFFFFFFF\" is no decimal number: 0")]
    [InlineData("\"PlayerGold\":\"%1111\"", "PlayerGold \"%1111\" is no decimal number: 0")]
    [InlineData("\"OwnCars\":[1,2147483647]", "OwnCars[1] 2147483647 is out of 0..1000000: 1000000")]
    [InlineData("\"BoosterStack\":[1,-4,0,0]", "BoosterStack[1] -4 is out of 0..2147483647: 0")]
    [InlineData("\"ActiveShapes\":[{\"hp\":\"-1.5E+3\",\"gridIdx\":4,\"shapeType\":\"Watch\"}]", "ActiveShapes[0].hp \"-1.5E+3\" is below 0: 0")]
    public void ValuesTheGameCannotReachAreBroughtIntoRangeAndNoted(string member, string note)
    {
        var notes = new SaveReadNotes();
        var cars = member.StartsWith("\"OwnCars", StringComparison.Ordinal) ? "" : "\"OwnCars\":[1,1],";
        var read = GameProfile.Read($"{{{cars}{member},\"BoosterCooldowns\":[0,0,0,0],\"BoosterDurations\":[0,0,0,0]}}", 2, notes)!;
        Assert.Equal(note, Assert.Single(notes.Unreadable.Concat(notes.Adjusted)));
        Assert.True(read.Level is >= 1 and <= GameProfile.MaxLevel);
        Assert.False(read.PlayerGold.IsNegative);
        Assert.All(read.OwnCars, c => Assert.InRange(c, 0, GameProfile.MaxLevel));
        Assert.All(read.BoosterStack, c => Assert.True(c >= 0));
        Assert.All(read.ActiveShapes ?? [], s => Assert.False(s.hp.IsNegative));
    }

    [Theory]
    [InlineData("\"Level\":0", 1, "[0,3]", new[] { 1, 3 })]
    [InlineData("\"Level\":-4", 1, "[-2,-7]", new[] { 1, 0 })]
    [InlineData("\"Level\":\"12\"", 12, "[\"2\",1.0]", new[] { 2, 0 })]
    [InlineData("\"Level\":99999999999", 1, "[1,true]", new[] { 1, 0 })]
    public void ALevelBelowOneOrABrokenCarEntryIsMadeSafe(string level, int expected, string cars, int[] expectedCars)
    {
        var read = GameProfile.Read($"{{{level},\"OwnCars\":{cars},\"BoosterCooldowns\":[],\"BoosterDurations\":[]}}", 2)!;
        Assert.Equal(expected, read.Level);
        Assert.Equal(expectedCars, read.OwnCars);
    }

    [Fact]
    public void ShapesOfUnknownKindsOrOutsideTheBoardAreSkippedAndABossStandsInTheCentre()
    {
        const string shapes = "[{\"hp\":\"5\",\"gridIdx\":24,\"shapeType\":\"Bottle\"},{\"gridIdx\":25,\"shapeType\":\"Watch\"},"
            + "{\"gridIdx\":-1,\"shapeType\":\"Case\"},{\"shapeType\":\"COUNT\"},{\"shapeType\":\"3\"},{\"shapeType\":\"watch\"},"
            + "{\"gridIdx\":3,\"rotation\":30},{}]";
        var read = GameProfile.Read($"{{\"OwnCars\":[1],\"ActiveShapes\":{shapes},\"BoosterCooldowns\":[],\"BoosterDurations\":[]}}", 1)!;
        Assert.Equal(8, read.ActiveShapeEntries);
        Assert.Collection(read.ActiveShapes!,
            s => Assert.Equal((0, ShapeType.Bottle, 24, new BigNumber(5)), (s.index, s.shapeType, s.gridIdx, s.hp)),
            s => Assert.Equal((6, ShapeType.Boss, 12, 30), (s.index, s.shapeType, s.gridIdx, s.rotation)),
            s => Assert.Equal((7, ShapeType.Boss, 12, BigNumber.Zero), (s.index, s.shapeType, s.gridIdx, s.hp)));
    }

    [Theory]
    [InlineData("\"2026-05-01T09:59:00.0000000Z\"", 60)]
    [InlineData("\"2026-05-01T11:00:00.0000000Z\"", 0)]
    [InlineData("\"1900-01-01T00:00:00.0000000Z\"", int.MaxValue)]
    [InlineData("\"5/1/2026 9:59:00 AM\"", 0)]
    [InlineData("\"yesterday\"", 0)]
    [InlineData("12", 0)]
    public void OfflineSecondsAreClampedAndAnUnreadableTimeCountsAsNoTimeAway(string lastTime, int seconds)
    {
        var read = GameProfile.Read($"{{\"OwnCars\":[1],\"BoosterCooldowns\":[],\"BoosterDurations\":[],\"LastTime\":{lastTime}}}", 1)!;
        Assert.Equal(seconds, read.OfflineSecondsAt(Now));
    }

    [Fact]
    public void TheCheatSwitchFillsEveryStack()
    {
        var global = new GlobalConfig { selectedProfileId = 3 };
        global.SelectProfile(new Profiles { profiles = { new ProfileConfig("Dev") { id = 3, cheatEnabled = true, environment = LaunchEnvironment.Dev } } });
        Assets.Override("GameAssets/GlobalConfig", global);
        var read = GameProfile.Read("{\"OwnCars\":[1],\"BoosterCooldowns\":[],\"BoosterDurations\":[],\"BoosterStack\":[1,2,3,4]}", 1)!;
        Assert.Equal([99, 99, 99, 99], read.BoosterStack);
    }

    [Fact]
    public void ANewProfileOwnsOnlyTheTapWithNoCoolDown()
    {
        var profile = GameProfile.New(3);
        Assert.Equal(1, profile.Level);
        Assert.Equal([1, 0, 0], profile.OwnCars);
        Assert.Equal([-1f, -1, -1, -1], profile.BoosterCooldowns);
        Assert.Contains("\"ActiveShapes\":[]", profile.ToJson(Now));
    }
}
