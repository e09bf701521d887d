/*
 * Tests the arena record through a season's life, with the pass from the fixtures: levels needing
 * 100, 150 and 200, then a final level needing 50. A test starts a game, runs UpdateSeason to open
 * a season, and raises the experience, premium or league stats, to which the record reacts.
 * Seasons turn either when the device clock reaches the end or when the server sends a new season
 * number. Most checks compare State's one-line summary or the balance of the "Big" currency before
 * and after a claim.
 */
using tevro.engine;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.arena.ArenaFixtures;

namespace tevro.tests.features.arena;

/// <summary>The arena record on a fake clock: seasons, experience, premium, claims, final and league rewards.</summary>
public sealed class UserArenaTests : IDisposable
{
    /// <summary>
    /// The first folder belongs to a running game; the second receives a copy of it, as a killed
    /// process would leave it.
    /// </summary>
    private readonly TempFolder _folder = new(), _killed = new();

    public void Dispose()
    {
        _folder.Dispose();
        _killed.Dispose();
    }

    private static string State() => $"level {Arena.Level}, exp {Arena.EXP}, claims [{string.Join(",", Arena.Claims)}], premium [{string.Join(",", Arena.PremiumClaims)}]";

    [Fact]
    public void OfflineTheDeviceClockStartsASeasonAtOnceAndTheNextOnceItHasEnded()
    {
        using var t = Start(Pass(days: 30));
        var seasons = 0;
        Arena.onNewSeason += () => seasons++;
        Assert.Equal((0, -1), (Arena.Season, Arena.Level));
        Assert.True(Arena.LastSeconds <= 0);

        UpdateSeason(t);
        Assert.Equal((1, 1, 1), (Arena.Season, Arena.Level, seasons));
        // Thirty days from 10 March is 9 April, at local midnight: the 10:00 start is not carried
        // into the end.
        Assert.Equal(Local("2026-04-09 00:00"), Arena.NextSeasonTime);

        AddExp(120);
        t.Clock.SetUtc(Local("2026-04-08 23:00").ToUniversalTime());
        UpdateSeason(t);
        Assert.Equal((1, "level 2, exp 20, claims [1], premium []"), (Arena.Season, State()));

        // 20 is the value of league 2, so the missing league reward below is due to the device
        // clock's season and not to an unmatched value.
        UserData.SetStat(LeagueId, new StatValue(20));
        t.Clock.SetUtc(Local("2026-04-09 00:00").ToUniversalTime());
        UpdateSeason(t);
        Assert.Equal((2, 2), (Arena.Season, seasons));
        Assert.Equal(Local("2026-05-09 00:00"), Arena.NextSeasonTime);
        // The device clock's schedule never decides a league.
        Assert.False(Arena.CanClaimLeagueReward);
        // The turn of the season also sets the experience and premium stats back to 0.
        Assert.Equal((0, 0), (UserData.Stat(ExpId).AsInt, UserData.Stat(PremiumId).AsInt));
    }

    /// <summary>
    /// Each row is a list of stat changes and the state they lead to. 260 less 100 and 150 leaves
    /// 10 on level 3. With 50, -30, 80 the fall is ignored and the gains add up to 130, so 30
    /// remain on level 2.
    /// </summary>
    public static TheoryData<int[], string> Gains => new()
    {
        { [260], "level 3, exp 10, claims [1,2], premium []" },
        { [99], "level 1, exp 99, claims [], premium []" },
        { [60, 40], "level 2, exp 0, claims [1], premium []" },
        // A stat that falls takes nothing away, and the next rise counts from where it fell to.
        { [50, -30, 80], "level 2, exp 30, claims [1], premium []" },
        // Each level passed in one gain by its own requirement; past the last, experience adds up for the final reward.
        { [450 + 80], "level 4, exp 80, claims [1,2,3], premium []" },
    };

    [Theory, MemberData(nameof(Gains))]
    public void ExperiencePassesLevelsByTheirOwnRequirements(int[] gains, string state)
    {
        using var t = Start();
        UpdateSeason(t);
        var updates = 0;
        Arena.onUpdated += () => updates++;
        foreach (var gain in gains) AddExp(gain);
        Assert.Equal(state, State());
        // Each stat change raises one update, whether it falls or passes several levels at once.
        Assert.Equal(gains.Length, updates);
    }

    [Fact]
    public void BeforeTheFirstSeasonExperienceCountsForNothing()
    {
        using var t = Start();
        AddExp(500);
        Assert.Equal("level -1, exp 0, claims [], premium []", State());
    }

    [Fact]
    public void PremiumOpensThePremiumRewardsOfTheLevelsPassedAndOfThoseToComeUntilTheSeasonEnds()
    {
        using var t = Start();
        UpdateSeason(t);
        AddExp(260);
        UserData.SetStat(PremiumId, new StatValue(1));
        Assert.Equal("level 3, exp 10, claims [1,2], premium [1,2]", State());
        Assert.True(Arena.PaidPremium);

        // Premium was paid this season, so lowering the stat does not take it back. The 10 held
        // plus 190 meets level 3's 200 exactly, which opens its premium reward too.
        UserData.SetStat(PremiumId, new StatValue(0));
        AddExp(190);
        Assert.Equal(("level 4, exp 0, claims [1,2,3], premium [1,2,3]", true), (State(), Arena.PaidPremium));
    }

    [Fact]
    public void AClaimGivesItsRewardOnceAndALevelWithoutARewardLeavesTheListAllTheSame()
    {
        var pass = Pass();
        // Level 2 has no free reward here. Claiming it still succeeds and clears it from the list,
        // but adds nothing to the balance.
        pass.levels[1].reward = null!;
        using var t = Start(pass);
        UpdateSeason(t);
        AddExp(260);
        UserData.SetStat(PremiumId, new StatValue(1));
        var big = Balance(BigId);

        Assert.True(Arena.ClaimReward(1, false));
        Assert.False(Arena.ClaimReward(1, false));
        Assert.True(Arena.ClaimReward(1, true));
        Assert.True(Arena.ClaimReward(2, false));
        // Level 3 is the current level and not yet passed, so there is nothing to claim.
        Assert.False(Arena.ClaimReward(3, false));
        Assert.Equal((big + 10 + 1000, "level 3, exp 10, claims [], premium [2]"), (Balance(BigId), State()));
        Assert.True(Arena.HaveRewardCanClaim);
    }

    [Fact]
    public void TheFinalRewardIsClaimedEachTimeItsRequirementIsMetAndTheRequirementPastTheEndIsItsOwn()
    {
        using var t = Start();
        UpdateSeason(t);
        // 450 is the sum of the three level requirements, so 49 remain on the final level, one
        // short of its 50.
        AddExp(450 + 49);
        Assert.Equal((4, 50, false), (Arena.Level, Arena.Require, Arena.CanClaimFinalReward));
        Assert.False(Arena.ClaimFinalReward());
        var big = Balance(BigId);

        AddExp(1);
        Assert.True(Arena.ClaimFinalReward());
        Assert.Equal((5, 0, big + 5000), (Arena.Level, Arena.EXP, Balance(BigId)));
        // Past every level the screens still read a requirement: the final reward's.
        Assert.Equal((50, "50 XP to go", true), (Arena.Require, Arena.RequireDescription, Arena.IsMaxLevel));

        // The 10 above the requirement are not kept: the claim sets experience to 0 and raises the
        // level by one, as before.
        AddExp(60);
        Assert.True(Arena.ClaimFinalReward());
        Assert.Equal((6, 0, big + 10000), (Arena.Level, Arena.EXP, Balance(BigId)));
    }

    [Fact]
    public void ALayerReplacesALevelsRewardsForTheSeasonAndRewardsAreKeptPerLevel()
    {
        var layers = new LayerAsset();
        layers.AddGroup(new LayerGroup { id = LevelId, statId = LevelId });
        layers.Add(new LayerDetail { id = 70, groupId = LevelId, requireValue = 1, battlePassLevels = { new BattlePassLevelLayer { level = 2, reward = Big(77) } } });
        var pass = Pass();
        (pass.layerEnabled, pass.layerGroupId) = (true, LevelId);
        using var t = Start(pass);
        Assets.Override("GameAssets/" + nameof(LayerAsset), layers);
        // The layer is made active before the season starts. Level 2 would pay 20 without it and
        // pays 77 with it, while level 1 has no entry in the layer and keeps its own premium
        // reward.
        LayerHelper.UpdateActiveLayer(LevelId);
        UpdateSeason(t);
        var level2 = pass.FindLevel(2);
        Assert.Equal(77, Arena.GetReward(level2, false)!.currencies[0].amount.min);
        Assert.Equal(1000, Arena.GetReward(pass.FindLevel(1), true)!.currencies[0].amount.min);
        // Repeated calls must return the same object, not an equal one built anew.
        Assert.Same(Arena.GetReward(level2, false), Arena.GetReward(level2, false));
        Assert.Null(Arena.GetReward(null, false));
    }

    [Fact]
    public void TheServersSeasonNumberDecidesTheLeagueRewardFromTheSecondSeasonOn()
    {
        using var t = Start(server: true);
        var server = Serve(t);
        var claimed = 0;
        Arena.onLeagueRewardClaimed += () => claimed++;
        UserData.SetStat(LeagueId, new StatValue(20));
        server.Season(7, 86400);
        UpdateSeason(t);
        // The league stat matches league 2, but no season ended before this one, so there is no
        // league reward yet.
        Assert.Equal((7, 1, false), (Arena.Season, Arena.Level, Arena.CanClaimLeagueReward));

        // The same season takes only its end.
        AddExp(120);
        server.Season(7, 3600);
        UpdateSeason(t);
        Assert.Equal((7, 2, 3600.0), (Arena.Season, Arena.Level, Math.Round(Arena.LastSeconds)));

        server.Season(8, 86400);
        UpdateSeason(t);
        Assert.Equal((8, 1, 2), (Arena.Season, Arena.Level, Arena.LeagueReward));
        var big = Balance(BigId);
        Arena.ClaimLeagueReward();
        // The second claim must neither pay nor raise the event again: 200000 is added once and
        // the counter stays at 1.
        Arena.ClaimLeagueReward();
        Assert.Equal((big + 200000, -1, 1), (Balance(BigId), Arena.LeagueReward, claimed));

        // No answer leaves the season as it was.
        server.Reply = """{"season":9}""";
        UpdateSeason(t);
        Assert.Equal(8, Arena.Season);
    }

    [Fact]
    public void ALeagueValueThatMatchesNoLeagueGivesNoLeagueRewardAndTheSeasonGoesOn()
    {
        using var t = Start(server: true);
        var server = Serve(t);
        ServerSeason(t, server, 7);
        AddExp(120);
        // 15 lies between the values of leagues 1 and 2. Only an exact match counts, so the league
        // reward stays at -1 and a warning is logged, while the season still changes.
        ServerSeason(t, server, 8, league: 15);
        Assert.Equal((8, 1, -1), (Arena.Season, Arena.Level, Arena.LeagueReward));
        Assert.Contains(t.Log.Warnings, w => w.Contains("no league has the value 15", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewSeasonGivesWhatTheEndingOneLeftClaimable(bool server)
    {
        using var t = Start(server: server);
        var arena = server ? Serve(t) : null;
        arena?.Season(7, 86400);
        UpdateSeason(t);
        // 510 experience passes all three levels and leaves 60, enough for the final reward.
        AddExp(450 + 60);
        UserData.SetStat(PremiumId, new StatValue(1));
        // Claimed before the balance is read, so the new season must not pay level 2's free reward
        // a second time.
        Arena.ClaimReward(2, false);
        var big = Balance(BigId);

        // Without a server the clock is moved to the season's end; with one, the new number alone
        // turns the season.
        if (arena is null) t.Clock.SetUtc(Arena.NextSeasonTime.ToUniversalTime());
        arena?.Season(8, 86400);
        UpdateSeason(t);

        // Levels 1 and 3 free, 1 to 3 premium, and the final reward that was due.
        Assert.Equal(big + 10 + 30 + 1000 + 2000 + 3000 + 5000, Balance(BigId));
        Assert.Equal("level 1, exp 0, claims [], premium []", State());
        // Two free, three premium and one final reward make six.
        Assert.True(t.Log.Contains("6 unclaimed reward(s) given"));
    }

    [Fact]
    public void ALeagueRewardStillWaitingIsGivenWhenTheNextSeasonDecidesAnother()
    {
        using var t = Start(server: true);
        var server = Serve(t);
        ServerSeason(t, server, 7);
        ServerSeason(t, server, 8, league: 10);
        var big = Balance(BigId);

        // Season 8 left league 1's 100000 unclaimed. It must be paid before league 3 takes its
        // place, or it would be lost.
        ServerSeason(t, server, 9, league: 30);
        Assert.Equal((big + 100000, 3), (Balance(BigId), Arena.LeagueReward));
    }

    [Theory]
    [InlineData("level")]
    [InlineData("final")]
    [InlineData("league")]
    public void AClaimIsOnDiskWithItsGrantWhenTheRunEndsRightAfter(string claim)
    {
        double expected;
        using (var t = Start(folder: _folder, server: true))
        {
            var server = Serve(t);
            ServerSeason(t, server, 7);
            ServerSeason(t, server, 8, league: 20);
            // This reaches level 4 with exactly 50, so a level, the final and the league reward
            // are all open and any of the three cases can run.
            AddExp(450 + 50);
            // Everything before the claim is on disk from here on. There is no such wait after the
            // claim, so the copy shows what the claim itself has written by the time it returns.
            Assert.True(LocalData.WaitForWrites());
            expected = Balance(BigId);
            switch (claim)
            {
                case "level": Assert.True(Arena.ClaimReward(2, false)); expected += 20; break;
                case "final": Assert.True(Arena.ClaimFinalReward()); expected += 5000; break;
                case "league": Arena.ClaimLeagueReward(); expected += 200000; break;
            }
            // Copied while the first game is still running, so nothing saved on its disposal can
            // help the second run.
            GatchaCopy(_folder, _killed);
        }
        using (var t = Start(folder: _killed, server: true))
        {
            Assert.Equal(expected, Balance(BigId));
            // A claim kept without its record could be claimed again.
            Assert.Equal(claim != "level", Arena.CanClaimReward(2, false));
            // Claiming the final reward moves the level from 4 to 5, so the level tells whether
            // that claim was saved.
            Assert.Equal(claim == "final" ? 5 : 4, Arena.Level);
            Assert.Equal(claim != "league", Arena.CanClaimLeagueReward);
            Assert.Empty(t.Log.Errors);
        }
    }

    private static void GatchaCopy(string from, string to) => gatcha.GatchaFixtures.CopyAsKilled(from, to);
}
