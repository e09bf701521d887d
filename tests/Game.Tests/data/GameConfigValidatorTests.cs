using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data;

public class GameConfigValidatorTests
{
    // The authored configuration, fresh from its file, with one fault put in.
    private static GameConfig Broken(string fault)
    {
        var c = Assets.Load<GameConfig>("GameAssets/GameConfig")!;
        switch (fault)
        {
            case "few levels": c.lsLevelConfig.RemoveRange(40, c.lsLevelConfig.Count - 40); break;
            case "level order": (c.lsLevelConfig[3], c.lsLevelConfig[4]) = (c.lsLevelConfig[4], c.lsLevelConfig[3]); break;
            case "boss not 5th": c.lsLevelConfig[9].isBoss = false; break;
            case "boss elsewhere": c.lsLevelConfig[6].isBoss = true; break;
            case "boss time": c.lsLevelConfig[4].timeBoss = 0; break;
            case "hp text": c.lsLevelConfig[2].hp = "12 gold"; break;
            case "hp zero": c.lsLevelConfig[2].hp = "0"; break;
            case "few rewards": c.lsLevelConfig[5].rewards.RemoveAt(0); c.lsLevelConfig[5].rewards.RemoveAt(0); break;
            case "reward text": c.lsLevelConfig[5].rewards[0].reward = "lots"; break;
            case "many shapes": c.lsLevelConfig[1].element.Add(new ShapeData(ShapeType.Watch, 25)); break;
            case "many new shapes": c.lsLevelConfig[7].elementABTesting.Add(new ShapeData(ShapeType.Case, 30)); break;
            case "no extra": c.lsLevelExtraConfig.ForEach(e => e.levelBegin = 999); break;
            case "car count": c.lsCarConfig.RemoveAt(7); break;
            case "car id": c.lsCarConfig[3].carID = 9; break;
            case "car evolution": c.lsCarConfig[2].carEvo.RemoveAt(0); break;
            case "car cost": c.lsCarConfig[4].baseCost = ""; break;
            case "truck count": c.lsTruckConfig.RemoveAt(3); break;
            case "truck evolution": c.lsTruckConfig[1].truckEvo.ForEach(e => e.levelUnlock += 2); break;
            case "no dragon": c.lsDragonConfig.RemoveAt(2); break;
            case "dragon dps": c.lsDragonConfig[0].baseDPS = "1"; break;
            case "one ball": c.lsBallConfig.RemoveAt(1); break;
            case "ball price": c.lsBallConfig[1].baseCost = "51"; break;
            case "no stat 2": c.lsStatConfig.RemoveAt(1); break;
            case "six days": c.lsDailyLoginConfig.RemoveAt(6); break;
            case "day item": c.lsDailyLoginConfig[1].itemType = BoosterType.Count; break;
            case "day car": c.lsDailyLoginConfig[6].carID = 0; break;
            case "reward factor": c.m_clickRewardFactor = 0; break;
            case "boost": c.boostMultiplier = 0; break;
            case "ab key": c.lsAbTestingConfig[0].parameterName = ""; break;
            default: throw new ArgumentException(fault);
        }
        return c;
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "few levels", "lsLevelConfig: holds 40 levels, at least 50" },
        { "level order", "lsLevelConfig[3] (level 5): must describe level 4" },
        { "boss not 5th", "lsLevelConfig[9] (level 10): every 5th level" },
        { "boss elsewhere", "lsLevelConfig[6] (level 7): every 5th level" },
        { "boss time", "lsLevelConfig[4] (level 5): a boss level needs a boss time" },
        { "hp text", "lsLevelConfig[2] (level 3): hp \"12 gold\" is no number text" },
        { "hp zero", "lsLevelConfig[2] (level 3): hp must be above 0" },
        { "few rewards", "lsLevelConfig[5] (level 6): a level with a reward needs at least 3 rewards" },
        { "reward text", "lsLevelConfig[5] (level 6): a reward \"lots\" is no number text" },
        { "many shapes", "lsLevelConfig[1] (level 2): element places 29 shapes, at most 25" },
        { "many new shapes", "lsLevelConfig[7] (level 8): elementABTesting places" },
        { "no extra", "lsLevelExtraConfig: needs a record beginning at level 60 or below" },
        { "car count", "lsCarConfig: holds 7 cars, 8 are needed" },
        { "car id", "lsCarConfig[3] (car 9 \"Taxi\"): must have carID 3" },
        { "car evolution", "lsCarConfig[2] (car 2 \"Pickup\"): needs an evolution unlocking at level 0 or below" },
        { "car cost", "lsCarConfig[4] (car 4 \"Van\"): baseCost \"\" is no number text" },
        { "truck count", "lsTruckConfig: holds 3 trucks, 4 are needed" },
        { "truck evolution", "lsTruckConfig[1] (truck 1 \"Dump Truck\"): needs an evolution unlocking at level 1 or below" },
        { "no dragon", "lsTruckConfig[2] (truck 2 \"Tow Truck\"): needs a dragon record with dragonID 2" },
        { "dragon dps", "lsTruckConfig[0] (truck 0 \"Fire Truck\"): its dragon's DPS" },
        { "one ball", "lsBallConfig: holds 1 balls, at least 2" },
        { "ball price", "lsBallConfig[1] (ball 1): its baseCost 51 must equal car 1's price 50" },
        { "no stat 2", "lsStatConfig: needs a stat with statID 2" },
        { "six days", "lsDailyLoginConfig: holds 6 days, 7 are needed" },
        { "day item", "lsDailyLoginConfig[1] (day 2): an item reward needs a booster kind" },
        { "day car", "lsDailyLoginConfig[6] (day 7): a car reward needs a car other than the tap" },
        { "reward factor", "m_clickRewardFactor: must be above 0" },
        { "boost", "boostMultiplier: must be 1 or more" },
        { "ab key", "lsAbTestingConfig[0] (AdsSkipDuration): needs the remote-configuration key" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsFoundAndNamesItsRecord(string fault, string problem)
    {
        var problems = GameConfigValidator.Check(Broken(fault));
        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    // A variant's table is optional: whatever is wrong with it is a warning, and the configuration stays playable.
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("", "has no column \"ShapeHP\"")]
    [InlineData("Level,HP\n1,10\n", "has no column \"ShapeHP\"")]
    [InlineData("Level,ShapeHP\n1,10\n2,\"1,5\"", "must end with a line break")]
    [InlineData("Level,ShapeHP\n1,10\n", "holds 1 level rows, the level table 60")]
    public void ABrokenVariantTableIsAWarningThatNamesItsFault(string? table, string fault)
    {
        var root = Path.Combine(Path.GetTempPath(), "tevro-ab-" + Guid.NewGuid().ToString("N"));
        var previous = Assets.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "GameAssets"));
            if (table is not null) File.WriteAllText(Path.Combine(root, "GameAssets", "t.csv"), table);
            var config = Assets.Load<GameConfig>("GameAssets/GameConfig")!;
            Assets.Root = root;
            config.lsAbTestingConfig[1].lsDatasTesting[0].csv = "GameAssets/t.csv";
            Assert.Empty(GameConfigValidator.Check(config, out var warnings));
            Assert.Equal($"lsAbTestingConfig[1] (HPPerLevel) variant 2: its table 'GameAssets/t.csv' {fault}", Assert.Single(warnings));
        }
        finally
        {
            Assets.Root = previous;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ASessionIsRefusedWithOneErrorThatListsEveryProblem()
    {
        using var t = TestGame.Create();
        var config = Broken("car count");
        config.boostMultiplier = 0;
        Assets.Override("GameAssets/GameConfig", config);
        GameConfig.Reload();

        // The check ran when the configuration loaded.
        Assert.Equal(2, GameConfig.Ins!.Problems.Count);
        Assert.False(GameConfig.CheckPlayable("GameManager"));
        var error = Assert.Single(t.Log.Errors);
        Assert.StartsWith("GameManager - no session: the game configuration has 2 problem(s): boostMultiplier: must be 1 or more; lsCarConfig: holds 7 cars", error);
    }
}
