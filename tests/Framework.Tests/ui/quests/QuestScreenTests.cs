/*
 * Tests the quest screens without their full layouts: quest rows, point milestones, achievement
 * rows and the drawer that announces quest progress. Each test starts a game with a small set of
 * quests, builds just the nodes it needs, performs actions on the user's quests and then reads
 * buttons, nodes and coins. Builders keep a node inactive while its fields are set and activate it
 * before binding data. Coins start at 90, so expected totals are 90 plus the reward.
 */
using tevro.engine;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.quests.QuestFixtures;

namespace tevro.tests.ui.quests;

/// <summary>The quest row, the milestone marker, the achievement row and the quest progress drawer, built bare.</summary>
public class QuestScreenTests
{
    private static ActionData Acted => new(Act, -1, -1, -1);

    private static KitButton Button(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<KitButton>();

    /// <summary>
    /// The row is woken with its nodes in place and bound to the quest last. The two flags decide
    /// whether a button that cannot be used is hidden or merely made inactive.
    /// </summary>
    private static UIQuest Row(Quest quest, bool hideInProgress = false, bool hideClaimed = false)
    {
        var node = new SceneObject("Row");
        node.SetActive(false);
        var row = node.AddComponent<UIQuest>();
        row.claimButton = Button(node, "Claim");
        row.claimedNode = new SceneObject("Claimed", node);
        row.inProgressNode = new SceneObject("In progress", node);
        row.hideClaimButtonWhenInProgress = hideInProgress;
        row.hideClaimButtonWhenClaimed = hideClaimed;
        node.SetActive(true);
        row.SetData(quest);
        return row;
    }

    /// <summary>
    /// The two flags act at different times: the first hides the button before the quest is
    /// complete, the second after it is claimed. In between, when the reward can be claimed, the
    /// button has to show whatever the flags say.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheClaimButtonFollowsTheQuestAndClaimsIt(bool hideInProgress, bool hideClaimed)
    {
        using var t = Start(Asset([Group(10)], [Quest(1, 10, coins: 4)]));
        var row = Row(Held(1), hideInProgress, hideClaimed);
        t.Step();
        Assert.False(row.claimButton!.Interactable);
        Assert.Equal(!hideInProgress, row.claimButton.SceneObject.ActiveSelf);
        Assert.True(row.inProgressNode!.ActiveSelf);

        UserQuest.DoAction(Acted);
        // No frame is stepped after the action, so the row must have followed the quest's change
        // at once.
        Assert.True(row.claimButton.Interactable);
        Assert.True(row.claimButton.SceneObject.ActiveSelf);

        row.claimButton.PerformClick();

        Assert.True(Held(1).Claimed);
        // 90 coins at the start plus the quest's 4.
        Assert.Equal(94, Coin);
        Assert.True(row.claimedNode!.ActiveSelf);
        Assert.False(row.claimButton.Interactable);
        Assert.Equal(!hideClaimed, row.claimButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAutoConsumeAClickOnlyRaisesTheClaimEvent()
    {
        using var t = Start(Asset([Group(10)], [Quest(1, 10)]));
        var row = Row(Held(1));
        // With this off, claiming is left to whoever listens to the event: the click passes on the
        // row, and the quest stays unclaimed.
        row.AutoConsumeReward = false;
        var raised = new List<UIQuest>();
        row.onQuestClaimed = raised.Add;
        t.Step();
        UserQuest.DoAction(Acted);

        row.claimButton!.PerformClick();

        Assert.Equal(new[] { row }, raised);
        Assert.False(Held(1).Claimed);
    }

    /// <summary>
    /// The marker is a child of the container but is not handed to the bar, which has to pick it up
    /// there when a group is set.
    /// </summary>
    private static (UIQuestPointProgress bar, UIQuestPointReward marker) Bar()
    {
        var node = new SceneObject("Bar");
        node.SetActive(false);
        var bar = node.AddComponent<UIQuestPointProgress>();
        var markers = RectLayout.Create("Markers", node);
        bar.rewardContainer = markers;
        var markerNode = RectLayout.Create("Marker", markers.SceneObject).SceneObject;
        var marker = markerNode.AddComponent<UIQuestPointReward>();
        marker.button = Button(markerNode, "Button");
        marker.lockNode = new SceneObject("Lock", markerNode);
        node.SetActive(true);
        return (bar, marker);
    }

    [Fact]
    public void AMarkerWithoutACheckHandlerClaimsItsMilestoneOnceItIsReached()
    {
        var group = Group(10);
        group.pointEnabled = true;
        // The milestone lies at 5 points, exactly what claiming the one quest yields, so a single
        // claim reaches it.
        group.pointRewards.Add(new PointReward { point = 5, reward = Coins(3) });
        using var t = Start(Asset([group], [Quest(1, 10, point: 5)]));
        var (bar, marker) = Bar();
        bar.SetQuestGroup(Quests.FindGroup(10)!);
        bar.SetValue(0);
        // At value 0 the click must do nothing, hence the unchanged 90 coins and the lock still
        // showing.
        marker.button!.PerformClick();
        Assert.Equal(90, Coin);
        Assert.True(marker.lockNode!.ActiveSelf);
        Assert.False(marker.button.Interactable);

        UserQuest.DoAction(Acted);
        // Completing the quest is not enough: the test claims it as well before it passes the
        // group's points on to the bar.
        UserQuest.DoClaim(Held(1), 0);
        bar.SetValue(Quests.FindGroup(10)!.Point);
        marker.button.PerformClick();
        // The second click checks that the milestone pays once: 93 is 90 plus a single 3.
        marker.button.PerformClick();

        Assert.Equal(93, Coin);
        Assert.False(Quests.FindGroup(10)!.CanClaim(5));
        Assert.False(marker.CanClaim);
    }

    [Fact]
    public void TheAchievementRowsClaimButtonClaimsItOnceTheStatIsReached()
    {
        using var t = Start(Asset([Group(10)], []));
        var asset = new AchievementAsset();
        asset.AddGroup(new AchievementGroupDetail("Levels") { id = 40 });
        // The achievement asks for level 3, and its group 40 is the one queried for waiting
        // rewards below.
        asset.Add(new AchievementDetail("Level 3", 40) { id = 41, reward = Coins(5), require = new StatRequireDetail { statId = LevelId, value = 3 } });
        Assets.Override("GameAssets/" + nameof(AchievementAsset), asset);
        var node = new SceneObject("Achievement");
        var row = node.AddComponent<UIAchievement>();
        row.claimButton = Button(node, "Claim");
        row.SetData(UserAchievement.Ins!.Find(41)!);
        t.Step();
        Assert.False(row.claimButton.Interactable);

        UserData.SetStat(LevelId, 3);
        // The test notifies the row by hand after the stat changes, and only then expects its
        // button to be usable.
        row.OnNotify(UserAchievement.Ins, []);
        Assert.True(row.claimButton.Interactable);
        Assert.True(UserAchievement.Ins.HaveAchievementReward(40));
        row.claimButton.PerformClick();

        Assert.Equal(95, Coin);
        Assert.False(UserAchievement.Ins.HaveAchievementReward(40));
    }

    /// <summary>
    /// The limit is checked against what already waits, not against the sum. With 10 waiting, a
    /// batch of 3 is still taken and makes 13; with 11 waiting, the batch is refused whole and the
    /// count stays 11.
    /// </summary>
    [Theory]
    [InlineData(10, 13)]
    [InlineData(11, 11)]
    public void ThePendingQuestsTakeABatchUntilMoreThanTenWait(int pending, int after)
    {
        var quests = Enumerable.Range(1, 14).Select(i => Quest(i, 10, count: 5)).ToList();
        using var t = Start(Asset([Group(10)], quests));
        // There is no drawer in this scene, so the quests stay queued. The first batch meets an
        // empty queue and is taken whole, even at 11.
        QuestProgressDrawer.Open(Quests.Quests.Take(pending).ToList());
        Assert.True(t.Log.Contains("QuestProgress does not configured!!"));

        QuestProgressDrawer.Open(Quests.Quests.Skip(pending).Take(3).ToList());

        Assert.Equal(after, QuestProgressDrawer.pendingQuests.Count);
        // The capacity warning belongs to the refused batch alone; in the row that ends at 13 it
        // must be absent.
        Assert.Equal(after == pending, t.Log.Contains("PendingQuests reaches capacity (10). Perhaps game does not config Quest Progress Drawer."));
    }

    [Fact]
    public void TheDrawerShowsEachAdvancedQuestOnceInTurnFromItsPreviousValue()
    {
        // The silent quest advances on the same action as quest 1, so its absence from the titles
        // shows that it was left out on purpose, not for lack of progress.
        var silent = Quest(3, 10, count: 5);
        silent.silent = true;
        using var t = Start(Asset([Group(10)], [Quest(1, 10, count: 4), Quest(2, 10, action: Other, count: 1), silent]));
        var node = RectLayout.Create("Drawer").SceneObject;
        node.SetActive(false);
        // The drawer is found by name, so the node's name has to match the one the queue uses.
        node.AddComponent<SlideDrawer>().DrawerName = QuestProgressDrawer.drawerName;
        var drawer = node.AddComponent<QuestProgressDrawer>();
        drawer.titleText = new SceneObject("Title", node).AddComponent<Label>();
        drawer.progressIndicator = node.AddComponent<ProgressIndicator>();
        // The node is still inactive here and the test never activates it; when it is seen active
        // later, the drawer has opened itself.
        QuestProgressDrawer.Init();
        UserQuest.DoAction(Acted, 2);
        UserQuest.DoAction(new ActionData(Other, -1, -1, -1));
        UserQuest.DoAction(new ActionData(Other, -1, -1, -1)); // already complete: no second showing

        var shown = new List<string>();
        // The limit of three leaves room for an unwanted title: with the expected two, the loop
        // runs through its 600 frames, long enough for both showings. A title is noted when it
        // differs from the last one, so one showing over many frames counts once.
        for (var i = 0; i < 600 && shown.Count < 3; i++)
        {
            t.Step();
            if (node.ActiveSelf && shown.LastOrDefault() != drawer.titleText.Text) shown.Add(drawer.titleText.Text);
        }

        Assert.Equal(new[] { "Quest 1", "Quest 2" }, shown);
        Assert.Empty(QuestProgressDrawer.pendingQuests);
    }
}
