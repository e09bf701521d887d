using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core;

public class GameBoardRulesTests
{
    [Fact]
    public void TheBoardReadsDpsPicturesTruckLevelsAndTheBlockBonusFromTheConfigurationAndTheSaveRecord()
    {
        using var t = TestGame.Create();
        var save = UserSaveData.Ins!;
        save.truckLevel[0] = 2;
        save.statLevels[CustomShape.BlockBonusStat] = 3;
        var core = CoreBuilder.Build(new Vector2(270, 448), new Vector2(510, 792), new GameBoardRules());
        core.m_ownCars.AddRange(new[] { 1, 0, 1 });
        t.Step();

        var car = core.ThrowCar(2)!;
        Assert.Equal(new BigNumber(27), car.m_dps);
        Assert.Equal("cars/car-2", car.BallImage!.Picture!.Name);
        Assert.Equal(new Vector2(32, 56), car.BoxCollider!.Size);
        var truck = core.ThrowTruck(0);
        Assert.Equal(new BigNumber(320), truck.m_dps);
        Assert.Equal(new Vector2(40, 80), truck.BallImage!.Size);
        Assert.Equal(GameConfig.Ins!.m_clickRewardFactor, truck.m_rewardFactor);

        // Block Bonus: base 2 % a level, at level 3.
        Assert.Equal(0.06f, core.StatBonus(CustomShape.BlockBonusStat), 5);
        core.PlaceShapeList(new[] { ShapeType.Case, ShapeType.Case }, 1000);
        core.m_activeShapes[0].Hit(100, 1, false);
        Assert.Equal(new BigNumber(106), core.m_playerGoldCollect);
    }
}
