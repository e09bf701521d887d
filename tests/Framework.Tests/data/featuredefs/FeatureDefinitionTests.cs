/*
 * Covers the default values, lookups and copies of the feature definitions: lucky boxes, online
 * rewards, arena levels and leagues, spins and quest refresh. The objects are built in code, with
 * no asset file written, and then searched by id or number. A lookup without a match returns null,
 * and cloned levels and milestones get rewards with new ids.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.featuredefs;

public class FeatureDefinitionTests
{
    [Fact]
    public void ANewLuckyBoardHasNineBoxesWithTheDefaultWeight()
    {
        using var t = TestGame.Create();
        var board = new LuckyBoxesDetail();
        Assert.Equal(Enumerable.Range(1, 9).Select(n => "Box " + n), board.boxes.Select(b => b.name));
        Assert.All(board.boxes, b => Assert.Equal(1000, b.weight));
        Assert.Equal(9, board.boxes.Select(b => b.id).Distinct().Count());
        // A new board has a price of 10 but no currency yet, shown by -1.
        Assert.Equal((-1, 10L), (board.cost.currencyId, board.cost.value));
    }

    [Fact]
    public void OnlineRewardStepsCountInMinutesAndFindTheirAlternatives()
    {
        using var t = TestGame.Create();
        var alternative = new RewardDetail("b") { id = 21 };
        var step = new OnlineRewardDetail("quarter") { id = 2, minutes = 15, rewards = { new RewardDetail("a") { id = 20 }, alternative } };
        var asset = new OnlineRewardAsset { onlineRewards = { new OnlineRewardDetail { id = 1, minutes = 5 }, step } };
        // Seconds is derived from the authored minutes: 15 × 60 = 900.
        Assert.Equal((900, "15 minutes"), (step.Seconds, step.ToString()));
        Assert.Same(step, asset.Find(2));
        Assert.Same(alternative, asset.FindReward(2, 21));
        // Both ids must match: here the step exists but not the reward, and in the next call the
        // reward exists, but under step 2, not 3.
        Assert.Null(asset.FindReward(2, 22));
        Assert.Null(asset.FindReward(3, 21));
    }

    [Fact]
    public void TheArenaFindsLeaguesAndLevelsByNumber()
    {
        var arena = new ArenaAsset
        {
            leagues = { new LeagueDetail { name = "Bronze", league = 1, statValue = 0 }, new LeagueDetail { name = "Silver", league = 2, statValue = 10 } },
            levels = { new BattlePassLevel { level = 1, requireValue = 50 }, new BattlePassLevel { level = 2, requireValue = 120 } },
        };
        // The listed levels do not count: with levels 1 and 2 present MaxLevel is still 0 until
        // finalLevel is set, and then it is that level's number.
        Assert.Equal(0, arena.MaxLevel);
        arena.finalLevel = new BattlePassLevel(30);
        Assert.Equal(30, arena.MaxLevel);
        Assert.Equal(120, arena.FindLevel(2)!.requireValue);
        Assert.Null(arena.FindLevel(3));
        Assert.Equal("Silver", arena.FindLeague(2)!.name);
        Assert.Equal("Silver", arena.FindLeagueByStatValue(10)!.name);
        // The stat value has to equal a league's own: 5 lies between Bronze at 0 and Silver at 10
        // and finds neither.
        Assert.Null(arena.FindLeagueByStatValue(5));

        var season = new BattlePassSeason { levels = { new BattlePassLevel { level = 4 } } };
        // A season without a final level gives -1, where the arena gives 0, even though level 4 is
        // listed.
        Assert.Equal(-1, season.MaxLevel);
        Assert.NotNull(season.FindLevel(4));
    }

    [Fact]
    public void CopiesOfLevelsAndMilestonesGiveTheirRewardsNewIds()
    {
        using var t = TestGame.Create();
        var level = new BattlePassLevel(3) { requireValue = 40 };
        Assert.Equal(("Reward", "Premium Reward", "Level 3"), (level.reward.name, level.premiumReward.name, level.ToString()));
        var copy = level.Clone();
        Assert.Equal((3, 40), (copy.level, copy.requireValue));
        Assert.NotEqual(level.reward.id, copy.reward.id);
        Assert.NotEqual(level.premiumReward.id, copy.premiumReward.id);
        Assert.Equal("Premium Reward", copy.premiumReward.name);

        var milestone = new PointReward { point = 25, reward = new RewardDetail("r") { id = 8 } };
        var milestoneCopy = milestone.Clone();
        Assert.Equal((25, "r"), (milestoneCopy.point, milestoneCopy.reward.name));
        Assert.NotEqual(8, milestoneCopy.reward.id);
    }

    [Fact]
    public void GachaQuestAndLeagueLookups()
    {
        var wheel = new SpinDetail("Wheel") { id = 1, spinItems = { new SpinItemConfig("a") { id = 11 }, new SpinItemConfig("b") { id = 12 } } };
        // The wheel has id 1 and the lucky board id 2, so each lookup can be shown not to find the
        // other's record.
        var gacha = new GatchaAsset { spins = { wheel }, luckyBoxes = { new LuckyBoxesDetail { id = 2 } } };
        Assert.Same(wheel, gacha.FindSpin(1));
        Assert.Null(gacha.FindSpin(2));
        Assert.Equal(2, gacha.FindNineBoxes(2)!.id);
        Assert.Null(gacha.FindNineBoxes(1));
        Assert.Equal("b", wheel.FindSpinItem(12)!.name);
        Assert.Null(wheel.FindSpinItem(13));

        Assert.False(new QuestRefreshConfig().Enabled);
        Assert.True(new QuestRefreshConfig { type = QuestRefeshType.OnCompleted }.Enabled);

        // The league is made from a progress step and takes over its name, display name and stat
        // value.
        var step = new ProgressDetail { name = "Gold", displayName = "Gold League", statValue = 30 };
        var league = new LeagueDetail(step);
        Assert.Equal(("Gold", "Gold League", 30), (league.name, league.displayName, league.statValue));
    }
}
