namespace tevro.tests.data;

public class GameConfigTests
{
    private static GameConfig WithExtras(params int[] begins)
    {
        var config = new GameConfig();
        foreach (var b in begins) config.lsLevelExtraConfig.Add(new OutLevelConfig { levelBegin = b, levelHpExtra = 1 + b / 100f });
        return config;
    }

    [Theory]
    [InlineData(new[] { 1, 5, 20 }, 10, 5)]
    [InlineData(new[] { 1, 5, 20 }, 20, 20)]
    [InlineData(new[] { 1, 5, 20 }, 0, -1)]
    [InlineData(new[] { 20 }, 10, -1)]
    // Records out of order: the last in list order that has begun wins.
    [InlineData(new[] { 5, 1 }, 10, 1)]
    public void TheExtraRecordOfALevelIsTheLastThatHasBegun(int[] begins, int level, int expected) =>
        Assert.Equal(expected, WithExtras(begins).FindExtraConfigByLevel(level)?.levelBegin ?? -1);

    [Fact]
    public void EvolutionsArePickedByUnlockLevel()
    {
        var car = new CarConfig { carEvo = { new CarEvolutionConfig(1, 1), new CarEvolutionConfig(10, 2) } };
        Assert.Null(car.GetEvoConfig(0));
        Assert.Same(car.carEvo[0], car.GetEvoConfig(9));
        Assert.Same(car.carEvo[1], car.GetEvoConfig(10));
        Assert.Same(car.carEvo[1], car.GetEvoConfig(500));
        Assert.True(car.CheckCanEvolution(9));
        Assert.True(car.CheckCanEvolution(0));
        Assert.False(car.CheckCanEvolution(10));

        var truck = new TruckConfig { truckEvo = { new TruckEvolutionConfig(1, 1), new TruckEvolutionConfig(5, 3) } };
        Assert.Equal(3, truck.GetEvoConfig(7)!.damageFactor);
        Assert.True(truck.CheckCanEvolution(4));
        var ball = new BallConfig { ballEvo = { new BallEvolutionConfig { levelUnlock = 0 } } };
        Assert.Same(ball.ballEvo[0], ball.GetEvoConfig(0));
        Assert.False(ball.CheckCanEvolution(0));
    }

    [Fact]
    public void LookupsMatchTheirIdFieldAndTakeTheFirstMatch()
    {
        var config = new GameConfig();
        config.lsLevelConfig.AddRange([new LevelConfig { level = 2, hp = "a" }, new LevelConfig { level = 2, hp = "b" }]);
        config.lsCarConfig.Add(new CarConfig { carID = 7 });
        var test = new ABTestingConfig { lsDatasTesting = { new ABTestingData { tesingID = 2, csv = "x" }, new ABTestingData { tesingID = 2, csv = "y" } } };

        Assert.Equal("a", config.FindLevelConfig(2)!.hp);
        Assert.Null(config.FindLevelConfig(1));
        Assert.Same(config.lsCarConfig[0], config.FindCarConfig(7));
        Assert.Null(config.FindCarConfig(0));
        Assert.Null(config.FindTruckConfig(0));
        Assert.Null(config.FindDragonConfig(0));
        Assert.Null(config.FindStatConfig(1));
        Assert.Null(config.FindBallConfig(1));
        Assert.Equal("x", test.FindTestData(2)!.csv);
        Assert.Null(test.FindTestData(3));
        Assert.Equal(2, new ShapeData(ShapeType.Watch).numShape);
    }
}
