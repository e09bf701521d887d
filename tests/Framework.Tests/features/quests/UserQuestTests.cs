using tevro.engine;
using static tevro.tests.features.quests.QuestFixtures;

namespace tevro.tests.features.quests;

public sealed class UserQuestTests : IDisposable
{
    private readonly data.records.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static ActionParam P(ActionParamType type, int content) => new() { type = type, content = content };

    public static TheoryData<ActionParamType, int, int, bool> Parameters => new()
    {
        { ActionParamType.Currency, 7, -1, true },   // -1 from the action: any content
        { ActionParamType.Item, 7, -1, true },
        { ActionParamType.Chest, 7, 7, true },
        { ActionParamType.QuestGroup, 7, 8, false },
        { ActionParamType.Currency, -1, 8, true },   // -1 in the filter: any argument
        { ActionParamType.IntValue, 5, 5, true },
        { ActionParamType.IntValue, 5, 6, true },
        { ActionParamType.IntValue, 5, 4, false },
        { ActionParamType.IntValue, 5, -1, false },  // numbers only: -1 is a number below 5
        { ActionParamType.None, 5, 4, true },
    };

    [Theory, MemberData(nameof(Parameters))]
    public void AQuestAdvancesWhenItsFirstFilterAcceptsTheArgument(ActionParamType type, int content, int arg, bool advances)
    {
        var quest = Quest(1, 10, count: 3);
        quest.require.action = Action(Act, P(type, content));
        using var t = Start(Asset([Group(10)], [quest]));

        UserQuest.DoAction(new ActionData(Act, arg, -1, -1), 2);

        Assert.Equal(advances ? 2 : 0, Held(1).Progress.value);
    }

    [Fact]
    public void ASeveralActionQuestAdvancesOnAnyListedActionAndOtherActionsLeaveQuestsAlone()
    {
        var multi = Quest(1, 10, count: 2);
        multi.useMultiActions = true;
        multi.requires = new ActionRequires { count = 2, actions = { Action(Act, P(ActionParamType.Currency, 3)), Action(Other) } };
        using var t = Start(Asset([Group(10)], [multi, Quest(2, 10)]));
        var updates = new List<int>();
        Quests.onQuestUpdated += list => updates.Add(list.Count);

        UserQuest.DoAction(new ActionData(Other, -1, -1, -1));
        UserQuest.DoAction(new ActionData(999, -1, -1, -1));

        Assert.Equal(1, Held(1).Progress.value);
        Assert.Equal(0, Held(2).Progress.value);
        Assert.Equal(new[] { 1 }, updates);
        Assert.Equal(2, Held(1).RequireValue);
    }

    [Fact]
    public void ProgressCountsPastTheTargetAndASecondClaimDoesNothing()
    {
        using var t = Start(Asset([Group(10)], [Quest(1, 10, count: 2, coins: 3), Quest(2, 10)]));
        for (var i = 0; i < 5; i++) UserQuest.DoAction(new ActionData(Act, -1, -1, -1));
        var quest = Held(1);
        Assert.Equal(5, quest.Progress.value);
        Assert.True(quest.CanClaim);

        UserQuest.DoClaim(quest);
        UserQuest.DoClaim(quest);

        Assert.True(quest.Claimed);
        Assert.Equal(93, Coin);
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));
        Assert.Equal(5, quest.Progress.value); // claimed quests take no more progress
    }

    [Fact]
    public void ASlotGroupDrawsOneQuestPerSlotAndAListGroupTopsItsAlwaysShownQuestsUpToTheLimit()
    {
        var slots = Group(10, QuestRefeshType.OnCompleted, QuestGroupType.Slot);
        var limited = Group(20, QuestRefeshType.OnCompleted, maxQuest: 3);
        var crowded = Group(30, QuestRefeshType.OnCompleted, maxQuest: 3);
        var quests = new List<QuestDetail>();
        for (var i = 0; i < 6; i++) quests.Add(Quest(100 + i, 10, slot: i % 3));
        for (var i = 0; i < 6; i++) quests.Add(Quest(200 + i, 20));
        quests[6].showAlways = quests[7].showAlways = true;
        for (var i = 0; i < 6; i++) quests.Add(Quest(300 + i, 30));
        for (var i = 12; i < 17; i++) quests[i].showAlways = true;
        using var t = Start(Asset([slots, limited, crowded], quests));

        Assert.Equal(new[] { 0, 1, 2 }, Quests.FindByGroup(10).Select(q => q.Detail!.slot).Order());
        var list = Quests.FindByGroup(20);
        Assert.Equal(3, list.Count);
        Assert.Contains(list, q => q.DetailId == 200);
        Assert.Contains(list, q => q.DetailId == 201);
        Assert.Equal(new[] { 300, 301, 302, 303, 304 }, Quests.FindByGroup(30).Select(q => q.DetailId).Order());
    }

    public static TheoryData<bool, bool, int, int, int> Claims => new()
    {
        // point group, points only, multiplier → coins gained, points
        { false, false, 1, 4, 0 },
        { false, false, 2, 8, 0 },
        { true, false, 1, 4, 5 },
        { true, true, 1, 0, 5 },
        { true, false, 0, 0, 5 },
    };

    [Theory, MemberData(nameof(Claims))]
    public void AClaimPaysItsRewardAndItsPointsAndRaisesTheCompletionAction(bool pointGroup, bool pointsOnly, int multiply, int coins, int points)
    {
        var group = Group(10);
        group.pointEnabled = pointGroup;
        group.pointRewardOnly = pointsOnly;
        var complete = Quest(2, 10, action: ActionDefinition.kCompleteQuestInGroup, count: 5);
        using var t = Start(Asset([group], [Quest(1, 10, point: 5, coins: 4), complete]));
        var before = Coin;
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));

        UserQuest.DoClaim(Held(1), multiply);

        Assert.True(Held(1).Claimed);
        Assert.Equal(before + coins, Coin);
        Assert.Equal(points, Quests.FindGroup(10)!.Point);
        Assert.Equal(1, Held(2).Progress.value);
    }

    [Fact]
    public void AnAutoClaimedQuestGivesPointsButNoRewardAndLeavesTheGroupUncompleted()
    {
        var group = Group(10);
        group.pointEnabled = group.pointAutoClaimed = true;
        using var t = Start(Asset([group], [Quest(1, 10, point: 5, coins: 4)]));
        var updated = 0;
        Quests.onGroupUpdated += _ => updated++;

        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));

        Assert.True(Held(1).Claimed);
        Assert.Equal(90, Coin);
        Assert.Equal(5, Quests.FindGroup(10)!.Point);
        Assert.False(Quests.FindGroup(10)!.Completed);
        Assert.Equal(1, updated);
    }

    [Fact]
    public void ClaimingTheLastQuestOfARenewingGroupRefillsItWithPointsAndMilestonesReset()
    {
        var group = Group(10, QuestRefeshType.OnCompleted);
        group.pointEnabled = true;
        group.pointRewards.Add(new PointReward { point = 5 });
        using var t = Start(Asset([group], [Quest(1, 10, point: 5)]));
        var screen = new data.records.Screen();
        Quests.Subscribe(screen, UserQuest.RefreshScope(10));
        screen.Seen.Clear();
        var first = Held(1);
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));

        Quests.FindGroup(10)!.DoClaim(5);
        UserQuest.DoClaim(first);

        var renewed = Held(1);
        Assert.NotSame(first, renewed);
        Assert.False(renewed.Claimed);
        Assert.Equal(0, Quests.FindGroup(10)!.Point);
        Assert.True(Quests.FindGroup(10)!.CanClaim(5));
        Assert.False(Quests.FindGroup(10)!.Completed);
        Assert.Contains(screen.Seen, s => s.Contains(UserQuest.RefreshScope(10)));
    }

    [Fact]
    public void AQuestRemovedOnClaimStaysOutOfItsGroupAndItsFollowUpQuestsJoin()
    {
        var first = Quest(1, 10);
        first.removeOnClaimed = true;
        first.activeOnCompleteds = [-1, 2];
        var second = Quest(2, 10);
        second.activeOnLoad = false;
        using (var t = Start(Asset([Group(10)], [first, second]), folder: _folder))
        {
            var added = new List<int>();
            Quests.onGroupActiveNewQuests += (_, list) => added.AddRange(list.Select(q => q.DetailId));
            UserQuest.DoAction(new ActionData(Act, -1, -1, -1));

            UserQuest.DoClaim(Held(1));

            Assert.Null(Quests.Find(1));
            Assert.Equal(new[] { 2 }, added);
            Assert.Equal(new[] { 1 }, Quests.FindGroup(10)!.removedQuests);
        }
        using (var t = Start(Asset([Group(10)], [first, second]), folder: _folder))
            Assert.Equal(new[] { 2 }, Quests.FindByGroup(10).Select(q => q.DetailId));
    }

    [Fact]
    public void ADrawnSetStaysAsDrawnAcrossARestart()
    {
        var group = Group(10, QuestRefeshType.OnCompleted, maxQuest: 2);
        var quests = Enumerable.Range(1, 6).Select(i => Quest(i, 10)).ToList();
        int[] drawn;
        using (var t = Start(Asset([group], quests), folder: _folder))
        {
            drawn = Quests.FindByGroup(10).Select(q => q.DetailId).Order().ToArray();
            Quests.Save();
            Assert.True(LocalData.WaitForWrites());
        }
        using (var t = Start(Asset([group], quests), folder: _folder))
            Assert.Equal(drawn, Quests.FindByGroup(10).Select(q => q.DetailId).Order());
        Assert.Equal(2, drawn.Length);
    }

    [Fact]
    public void AStatQuestFollowsItsStatUpwardOnly()
    {
        var quest = Quest(1, 10);
        quest.statRequire = new StatRequireDetail { statId = data.records.RecordFixtures.LevelId, value = 5 };
        using var t = Start(Asset([Group(10)], [quest]));
        Assert.Equal(1, Held(1).Progress.value);

        UserData.SetStat(data.records.RecordFixtures.LevelId, 6);
        UserData.SetStat(data.records.RecordFixtures.LevelId, 2);

        Assert.Equal(6, Held(1).Progress.value);
        Assert.True(Held(1).CanClaim);
        Assert.Equal(5, Held(1).RequireValue);
    }

    [Fact]
    public void HaveRewardAndHavePointRewardAnswerForHeldGroupsOnly()
    {
        var group = Group(10);
        group.pointEnabled = true;
        group.pointRewards.Add(new PointReward { point = 5 });
        using var t = Start(Asset([group], [Quest(1, 10, point: 5), Quest(2, 10, count: 9)]));
        Assert.False(Quests.HaveReward(10));
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));
        Assert.True(Quests.HaveReward(10));
        Assert.False(Quests.HavePointReward(10));

        UserQuest.DoClaim(Held(1));

        Assert.False(Quests.HaveReward(10));
        Assert.True(Quests.HavePointReward(10));
        Quests.FindGroup(10)!.DoClaim(5);
        Assert.False(Quests.HavePointReward(10));
        Assert.Throws<NullReferenceException>(() => Quests.HaveReward(99));
    }

    [Fact]
    public void AGroupRemovedOnCompletionActivatesItsFollowUpWhoseLoginDayQuestCountsAtOnce()
    {
        var first = Group(10);
        first.removeOnCompleted = true;
        first.activeOnCompleteds = [20, 20, 99];
        var next = Group(20);
        next.activeOnLoad = false;
        using var t = Start(Asset([first, next], [Quest(1, 10), Quest(2, 20, action: ActionDefinition.kLoginDay, count: 3)]));
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));

        UserQuest.DoClaim(Held(1));
        t.Step(2);

        Assert.True(Quests.FindGroup(10)!.Removed);
        Assert.Empty(Quests.FindByGroup(10));
        Assert.Equal(1, Held(2).Progress.value);
        Assert.True(t.Log.Contains("Can not active quest group id 20 because group already active!"));
        Assert.True(t.Log.Contains("Can not active quest group id 99 because group id not exists!"));
    }
}
