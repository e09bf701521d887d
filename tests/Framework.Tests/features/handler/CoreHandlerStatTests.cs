/*
 * Checks how CoreHandler reacts when a player stat changes: progress tracks move levels and
 * points, features unlock and the active content layer switches. Each test installs its own
 * definition assets through Booted, which can also store stats before Boot, so the handler meets
 * them as existing values. The tests then call UserData.SetStat and read the results straight
 * away, because the reaction runs within that call.
 */
using tevro.engine;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.handler.LoginFixture;

namespace tevro.tests.features.handler;

/// <summary>The state that follows the player's stats: content layers, feature unlocks and progress tracks.</summary>
public class CoreHandlerStatTests
{
    /// <summary>
    /// The track takes the id of the level stat, so one number finds both the group and the stat it
    /// drives.
    /// </summary>
    private const int Track = LevelId;
    private const int Level5 = 505, Speed3 = 520, NoSuchCondition = 999;
    private const int QuestsFeature = 303, GarageFeature = 304;

    private static RewardDetail Gems(int amount) => new() { currencies = { new CurrencyReward { contentId = GemId, amount = new Range(amount, amount) } } };

    /// <summary>
    /// The level is the stat value a step stands for, and points is what it requires. The plain
    /// reward is 1 gem and the premium one 2.
    /// </summary>
    private static ProgressDetail Step(int id, int level, int points, bool downgradable = true) =>
        new() { id = id, groupId = Track, statValue = level, requireValue = points, downgradable = downgradable, reward = Gems(1), premiumReward = Gems(2) };

    private static void InstallTrack(StatProgressGroupDetail track)
    {
        track.id = Track;
        track.statId = LevelId;
        var asset = new StatProgressAsset();
        asset.groups.Add(track);
        // The override must be in place before Boot, which is why the tests install tracks from
        // the assets action.
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), asset);
    }

    /// <summary>
    /// The order matters: assets go to the fixture's constructor, stats are stored next, and Boot
    /// comes last, so the first evaluation already sees both.
    /// </summary>
    private static LoginFixture Booted(Action assets, Action? before = null)
    {
        var f = new LoginFixture("2026-03-10 10:00", assets: assets);
        before?.Invoke();
        f.Boot();
        return f;
    }

    private static int Level => UserData.Stat(LevelId).AsInt;
    private static int Points => UserData.Stat(PointsId).AsInt;

    [Theory]
    [InlineData(10, 1, 10)] // equal to the next step's requirement: not yet
    [InlineData(11, 2, 1)]
    [InlineData(30, 3, 10)]
    [InlineData(31, 4, 1)] // three levels within one change
    [InlineData(500, 4, 470)] // no step beyond level 4
    public void PointsOnAPlainPassiveTrackRaiseTheLevelOnlyBeyondEachRequirement(int points, int level, int left)
    {
        using var f = Booted(() => InstallTrack(new StatProgressGroupDetail
        {
            type = StatProgressType.Passive, progressId = PointsId,
            progresses = { Step(1, 1, 0), Step(2, 2, 10), Step(3, 3, 10), Step(4, 4, 10) },
        }));

        // A plain track spends points on each level. From 31, three steps take 10 each, 31 to 21
        // to 11 to 1, and reach level 4; from 30 the third step finds exactly 10 left and stops at
        // level 3.
        UserData.SetStat(PointsId, points);

        Assert.Equal((level, left), (Level, Points));
    }

    [Theory]
    [InlineData(1, 30, true, 3, 30, 2)] // rising points take the level up to the step they reach
    [InlineData(3, 12, true, 2, 12, 2)] // falling points drop a downgradable level
    [InlineData(3, 12, false, 3, 25, 3)] // a level that cannot drop holds the points at its requirement
    [InlineData(7, 12, true, 7, 12, 0)] // no step stands for level 7: nothing changes
    public void AnAccumulatingTrackKeepsItsLevelInStepWithItsPoints(int level, int points, bool downgradable, int newLevel, int newPoints, int claimable)
    {
        using var f = Booted(() => InstallTrack(new StatProgressGroupDetail
        {
            type = StatProgressType.Passive, progressId = PointsId, accumulatable = true,
            progresses = { Step(1, 1, 0), Step(2, 2, 10), Step(3, 3, 25, downgradable) },
        }), () => UserData.SetStat(LevelId, level));

        // An accumulating track keeps its points and compares them with each requirement: 12 meets
        // 10 but not 25, so level 3 falls to 2. If level 3 may not drop, the points rise to 25
        // instead.
        UserData.SetStat(PointsId, points);

        Assert.Equal((newLevel, newPoints), (Level, Points));
        // With 30 points all three requirements are met, yet two steps are claimable: a step
        // passed over on the way is not added.
        Assert.Equal(claimable, UserProgress.Ins!.FindGroup(Track)!.CanClaims.Count); // the steps the points reached, at boot and now
    }

    [Fact]
    public void InconsistentTrackStepsStopAfterABoundedNumberOfPasses()
    {
        // Points 5 reach the level-1 step (it comes last), but level 3 cannot drop and holds the points at 5: for ever.
        using var f = Booted(() => InstallTrack(new StatProgressGroupDetail
        {
            type = StatProgressType.Passive, progressId = PointsId, accumulatable = true,
            progresses = { Step(3, 3, 5, downgradable: false), Step(1, 1, 0) },
        }), () => UserData.SetStat(LevelId, 3));

        UserData.SetStat(PointsId, 5);

        // Two rules pull against each other here, so the bound is what ends the loop. It is
        // reported as an error, and the stats stay as the last pass left them.
        Assert.Contains(f.Game.Log.Errors, e => e.Contains($"still changed its stats after {CoreHandler.kMaxPassivePasses} passes"));
        Assert.Equal((3, 5), (Level, Points));
    }

    [Fact]
    public void ThePremiumStatUnlocksThePremiumRewardsOfTheReachedStepsOnce()
    {
        using var f = Booted(() => InstallTrack(new StatProgressGroupDetail
        {
            type = StatProgressType.Active, premiumStatId = PremiumId,
            progresses = { Step(1, 1, 1), Step(2, 2, 5), Step(3, 3, 10) },
        }), () => UserData.SetStat(LevelId, 5));
        var progress = UserProgress.Ins!;
        var group = progress.FindGroup(Track)!;
        var premiumUnlocks = 0;
        progress.onPremiumUnlocked += _ => premiumUnlocks++;
        // Level 5 meets the requirements 1 and 5 but not 10, so the track stands on step 2.
        Assert.Equal(new[] { 2 }, group.CanClaims); // an Active track offers the step it stands on
        Assert.Empty(group.PremiumCanClaims);

        UserData.SetStat(PremiumId, 1);
        // Unlocking premium offers the steps already reached, 1 as well as 2, unlike the plain
        // rewards above.
        Assert.Equal(new[] { 1, 2 }, group.PremiumCanClaims);
        progress.ClaimReward(Track, progress.FindGroup(Track)!.Detail!.progresses[0], true);
        // Setting the same value again must neither raise the unlock event a second time nor bring
        // back the claimed step 1.
        UserData.SetStat(PremiumId, 1);
        Assert.Equal(1, premiumUnlocks);
        Assert.Equal(new[] { 2 }, group.PremiumCanClaims); // the claimed one is not offered again

        // Level 10 meets the last requirement, so step 3 joins the unclaimed step 2 without
        // another unlock.
        UserData.SetStat(LevelId, 10);
        Assert.Equal(new[] { 2, 3 }, group.PremiumCanClaims);
    }

    [Fact]
    public void FeaturesUnlockByTheirOwnStatsConditionAndAConditionNamingNothingUnlocksAtOnce()
    {
        using var f = Booted(() =>
        {
            var game = tevro.tests.data.records.RecordFixtures.Game();
            game.features.Clear();
            game.features.Add(new FeatureConfig("Arena") { id = ArenaId, locked = true, unlockConditionId = Level5 });
            // No condition has this id, and a feature waiting for it would stay locked for good,
            // so it is unlocked during Boot.
            game.features.Add(new FeatureConfig("Quests") { id = QuestsFeature, locked = true, unlockConditionId = NoSuchCondition });
            game.features.Add(new FeatureConfig("Garage") { id = GarageFeature, locked = true, unlockConditionId = Speed3 });
            Assets.Override("GameAssets/" + nameof(GameDefinitionAsset), game);
            var unlocks = new UnlockContentAsset();
            unlocks.AddGroup(new UnlockConditionGroup { id = LevelId, statId = LevelId });
            // Each condition group follows its own stat, so a change of level can be told apart
            // from a change of speed.
            unlocks.AddGroup(new UnlockConditionGroup { id = SpeedId, statId = SpeedId });
            unlocks.Add(new UnlockConditionDetail("Level 5") { id = Level5, groupId = LevelId, statId = LevelId, requireValue = 5 });
            unlocks.Add(new UnlockConditionDetail("Speed 3") { id = Speed3, groupId = SpeedId, statId = SpeedId, requireValue = 3 });
            Assets.Override("GameAssets/" + nameof(UnlockContentAsset), unlocks);
        });
        bool Locked(int id) => UserData.Ins!.FindFeature(id)!.locked;
        Assert.Equal((true, false, true), (Locked(ArenaId), Locked(QuestsFeature), Locked(GarageFeature)));

        UserData.SetStat(LevelId, 4);
        Assert.True(Locked(ArenaId));
        UserData.SetStat(LevelId, 5); // all of Level's conditions met: Garage waits for Speed
        // Arena opens at exactly 5, since the requirement is met by an equal value, while Garage
        // needs speed 3.
        Assert.Equal((false, true), (Locked(ArenaId), Locked(GarageFeature)));
        UserData.SetStat(SpeedId, new StatValue(3f));
        Assert.False(Locked(GarageFeature));
    }

    [Fact]
    public void TheActiveLayerFollowsItsStatFromTheStoredValueOn()
    {
        using var f = Booted(() =>
        {
            var layers = new LayerAsset();
            layers.AddGroup(new LayerGroup { id = LevelId, statId = LevelId });
            layers.Add(new LayerDetail { id = 1, groupId = LevelId, requireValue = 1 });
            layers.Add(new LayerDetail { id = 5, groupId = LevelId, requireValue = 5 });
            Assets.Override("GameAssets/" + nameof(LayerAsset), layers);
        });
        // No stat has been changed yet: the layer comes from the stored level, evaluated during
        // Boot.
        Assert.Equal(1, LayerHelper.GetActiveLayer(LevelId)?.id);

        UserData.SetStat(LevelId, 6);
        // Level 6 meets the requirements 1 and 5, and the layer with the higher one becomes
        // active.
        Assert.Equal(5, LayerHelper.GetActiveLayer(LevelId)?.id);
    }
}
