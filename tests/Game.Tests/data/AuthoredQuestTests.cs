using tevro.testkit;

namespace tevro.tests.data;

/// <summary>The game's first quest set: daily quests on the game's own actions and the level achievements.</summary>
public class AuthoredQuestTests
{
    public static TheoryData<string, int> DailyQuests => new()
    {
        { nameof(GameActions.CollectMoney), 20 },
        { nameof(GameActions.WatchAds), 1 },
        { nameof(GameActions.UpgradeSnake), 3 },
        { nameof(GameActions.LoginDay), 1 },
        { nameof(GameActions.LevelUp), 2 },
        { nameof(GameActions.UseAnyItem), 3 },
    };

    [Theory, MemberData(nameof(DailyQuests))]
    public void EachDailyQuestCountsItsGameAction(string builder, int count)
    {
        using var t = TestGame.Create();
        var quests = UserQuest.Ins!;
        quests.UpdateLogin();
        var daily = quests.FindGroup(DailyGroup)!;
        var action = (ActionData)typeof(GameActions).GetMethod(builder)!.Invoke(null, null)!;
        var quest = quests.FindByGroup(daily.Id).Single(q => q.ContainsAction(action.id));

        for (var i = 0; i < count; i++) CoreHandler.DoAction(action);

        Assert.True(quest.CanClaim, builder);
        Assert.Equal(count, quest.RequireValue);
        Assert.True(quest.Detail!.pointEnabled);
    }

    private const int DailyGroup = 1275759691;

    [Fact]
    public void TheDailyPointsReachEveryMilestoneAndTheAchievementsFollowTheLevel()
    {
        using var t = TestGame.Create();
        var detail = QuestAsset.Ins!.FindGroup(DailyGroup)!;
        var points = QuestAsset.Ins.FindByGroup(DailyGroup).Sum(q => q.point);
        Assert.Equal(QuestRefeshType.OnTime, detail.refreshConfig.type);
        Assert.All(detail.pointRewards, r => Assert.True(r.point <= points));

        var achievements = UserAchievement.Ins!;
        Assert.Equal(4, AchievementAsset.Ins!.Achievements.Count);
        UserData.SetStat(UserProperty.kLevel, 25);
        Assert.Equal(2, AchievementAsset.Ins.Achievements.Count(a => achievements.Find(a.id)!.CanClaim));
    }
}
