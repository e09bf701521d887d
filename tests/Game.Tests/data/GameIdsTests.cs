using tevro.testkit;
// The framework has a GameActions of its own (actions the player's data reports).
using Ids = GameActions;

namespace tevro.tests.data;

public class GameIdsTests
{
    public static TheoryData<Func<ActionData>, int, int> Builders => new()
    {
        { Ids.LoginDay, 2004625552, -1 },
        { () => Ids.UseCurrency(5), 1980997796, 5 },
        { () => Ids.OpenChest(8), 234417996, 8 },
        { () => Ids.CompleteQuestInGroup(3), 245162442, 3 },
        { Ids.UpgradeSnake, 370223186, -1 },
        { Ids.LevelUp, 824633624, -1 },
        { Ids.BuySnake, 410037952, -1 },
        { Ids.WatchAds, 1310245929, -1 },
        { Ids.UseAnyItem, 145338199, -1 },
        { Ids.UseX2DamageItem, 1486536719, -1 },
        { Ids.UseTapBoostItem, 874084684, -1 },
        { Ids.UseX2SpeedItem, 358932349, -1 },
        { Ids.UseX2MoneyItem, 1375986995, -1 },
        { Ids.CollectMoney, 1545067973, -1 },
        { Ids.OpenQuest, 688870175, -1 },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void EachBuilderGivesItsIdAndArgumentAndTheDefinitionsHoldTheAction(Func<ActionData> build, int id, int arg1)
    {
        using var t = TestGame.Create();
        Assert.Equal(new ActionData(id, arg1, -1, -1), build());
        Assert.NotNull(GameDefinitionAsset.Ins!.FindAction(new ActionId(id)));
    }

    [Fact]
    public void ThePropertyIdsNameThePropertiesTheGameReads()
    {
        using var t = TestGame.Create();
        UserProperty.Vip = new StatValue(1);
        UserProperty.Name = "Ann";
        Assert.Equal(1, UserProperty.Vip.AsInt);
        Assert.Equal(1, UserData.Stat(1199550125).AsInt);
        Assert.Equal("Ann", UserData.UserName);
        Assert.Equal((62259342, 1528579911, 1427204110, 935011623), (UserProperty.kLevel, UserProperty.kUserId, UserProperty.kName, UserProperty.kLanguage));
        Assert.NotNull(UserPropertyAsset.Ins!.FindStat(UserProperty.kLevel));
    }
}
