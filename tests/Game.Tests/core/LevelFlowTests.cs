using System.Numerics;
using tevro.engine;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.core;

public sealed class LevelFlowTests
{
    // No level brings a gift, so only the rule under test decides what shows.
    private static void PlainLevels(GameConfig c)
    {
        foreach (var level in c.lsLevelConfig) level.haveReward = false;
    }

    // A hundred levels of 10, 20, … HP; beyond them ×2 a level from 100, ×3 from 103.
    private static GameManager HundredLevels(TestGame t)
    {
        var config = new GameConfig();
        for (var i = 1; i <= 100; i++) config.lsLevelConfig.Add(new LevelConfig { level = i, hp = (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        config.lsLevelExtraConfig.Add(new OutLevelConfig { levelBegin = 100, levelHpExtra = 2 });
        config.lsLevelExtraConfig.Add(new OutLevelConfig { levelBegin = 103, levelHpExtra = 3 });
        Assets.Override("GameAssets/GameConfig", config);
        return t.Object("Core").AddComponent<GameManager>();
    }

    [Theory]
    [InlineData(50, 50, 500.0)]        // inside the table: the level's own record, no growth
    [InlineData(100, 100, 2000.0)]     // the last record, grown by the factor of level 100
    [InlineData(101, 99, 3960.0)]      // record 99 × the factors of 100 and 101
    [InlineData(105, 100, 213840.0)]   // a fifth level beyond the table uses the last record; its HP record 99 × 2³ × 3³
    public void ShapeHpGrowsBeyondAHundredLevelTable(int level, int record, double hp)
    {
        using var t = TestGame.Create();
        var core = HundredLevels(t);
        Assert.Equal(BigNumber.FromDouble(hp), core.GetHPAtLevel(level));
        Assert.Equal(record, GameManager.FindLevelRecord(level)!.level);
    }

    // Far beyond the table the growth is a power of each factor, not a product per level: the last int is as quick.
    [Theory]
    [InlineData(1_000_000)]
    [InlineData(int.MaxValue)]
    public void ShapeHpFarBeyondTheTableIsThePowerOfTheFactors(int level)
    {
        using var t = TestGame.Create();
        var core = HundredLevels(t);
        var hp = core.GetHPAtLevel(level);
        // 990 × 2³ × 3^(level − 102), told by its power of ten.
        var exponent = Math.Log10(990 * 8) + (level - 102.0) * Math.Log10(3);
        Assert.InRange(hp.ScientificExponent, (long)Math.Floor(exponent) - 1, (long)Math.Floor(exponent) + 1);
        Assert.True(hp < BigNumber.MaxValue);
    }

    [Fact]
    public void TheAbTableGivesTheHpOfItsRowCappedAtItsLastDataRow()
    {
        using var t = TestGame.Create();
        var config = new GameConfig();
        for (var i = 1; i <= 10; i++) config.lsLevelConfig.Add(new LevelConfig { level = i, hp = "1" });
        config.lsLevelExtraConfig.Add(new OutLevelConfig { levelBegin = 10, levelHpExtra = 2 });
        Assets.Override("GameAssets/GameConfig", config);
        var core = t.Object("Core").AddComponent<GameManager>();
        core.hpLevelABConfig = new CSVSheet();
        core.hpLevelABConfig.LoadText("Level,ShapeHP\n1,\"1,000\"\n2,\"2,500\"\n");

        Assert.Equal(new BigNumber(1000), core.GetHPAtLevelAB(1));
        Assert.Equal(new BigNumber(2500), core.GetHPAtLevelAB(2));
        // Row 12 is past the table: the last data row, then grown at levels 10, 11 and 12.
        Assert.Equal(new BigNumber(20000), core.GetHPAtLevelAB(12));
    }

    [Fact]
    public void ALevelWithoutShapesPlacesOneBigBossInTheCentre()
    {
        using var f = new SessionFixture(c =>
        {
            c.lsLevelConfig[0].element.Clear();
            c.lsLevelConfig[0].elementABTesting.Clear();
        });
        var shape = Assert.Single(f.Core.m_activeShapes);
        Assert.Equal(ShapeType.Boss, shape.m_shapeType);
        Assert.Equal(12, shape.m_gridIdx);
        Assert.InRange(shape.Transform.LocalScale.X, 0.7f * 2.5f, 1.3f * 2.5f);
        Assert.Equal("<color=yellow>1</color>", f.Core.LevelText);
    }

    [Fact]
    public void TheLevelSkipRuleShowsTheLevelUpPopupOnEveryThirdLevelEnd()
    {
        using var f = new SessionFixture(PlainLevels);
        GameUIManager.Win_N_Loading_Skip_Type = "level";
        GameUIManager.Win_N_Loading_Skip_Value = 3;
        var shown = new List<bool>();
        for (var end = 1; end <= 6; end++)
        {
            var level = f.Core.m_level;
            f.ClearBoard();
            shown.Add(NormalLevelUpPopup.Ins is not null || BossLevelUpPopup.Ins is not null);
            // The popups on the way are answered: the boss's chest skipped, the loading screen waited out.
            f.StepUntilPlaying();
            Assert.Equal(level + 1, f.Core.m_level);
        }
        Assert.Equal(new[] { false, false, true, false, false, true }, shown);
    }

    [Fact]
    public void WithTheSkipOffEveryLevelEndShowsThePopupAndTheLoadingScreenFollows()
    {
        using var f = new SessionFixture(PlainLevels);
        f.ClearBoard();
        Assert.NotNull(NormalLevelUpPopup.Ins);
        Assert.False(f.Core.isTouchEnable);
        NormalLevelUpPopup.Ins!.Close_Click();
        f.T.Step();
        Assert.NotNull(LoadingPopup.Ins);
        Assert.Equal(2, f.Core.m_level);
        f.StepUntilPlaying();
        Assert.True(f.Core.isTouchEnable);
    }

    [Fact]
    public void ABossKilledWithOneSecondLeftStopsItsTimer()
    {
        using var f = new SessionFixture(PlainLevels);
        // A boss level past the first opens the booster chest before the boss.
        f.Core.MoveToLevelSelected(5);
        Assert.NotNull(RewardPopup.Ins);
        RewardPopup.Ins!.SkipReward();
        f.StepUntilPlaying();
        var boss = Assert.Single(f.Live);
        Assert.Equal(30f, f.Core.killBossTime);

        f.T.StepSeconds(29);
        Assert.InRange(f.Core.BossTimeFill, 0.02f, 0.05f);
        // The boss's death plays for a few seconds, longer than its time left.
        boss.Hit(boss.Hp, 0, fromTap: false);
        f.T.StepSeconds(4);
        Assert.False(f.Core.hasBeenOverload);
        Assert.Null(LosePopup.Ins);
        Assert.NotNull(BossLevelUpPopup.Ins);
    }

    // A boss at level 5 with no heads on the board: its 30 s run out.
    private static SessionFixture LostBoss()
    {
        var f = new SessionFixture(PlainLevels);
        f.Core.MoveToLevelSelected(5);
        RewardPopup.Ins!.SkipReward();
        f.StepUntilPlaying();
        Assert.True(f.Core.isInbossLevel);
        f.T.StepSeconds(30.2);
        Assert.True(f.Core.hasBeenOverload);
        Assert.False(f.Core.bossShape!.PolygonCollider!.Enabled);
        f.T.StepSeconds(1.1);
        Assert.NotNull(LosePopup.Ins);
        Assert.False(f.Core.isTouchEnable);
        return f;
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 1)]
    public void ABossGivenUpReplaysTheLevelBeforeButNeverGoesBelowLevelOne(int lostAt, int replayed)
    {
        using var f = LostBoss();
        f.Core.m_level = lostAt;
        LosePopup.Ins!.CancleBossTwo();
        Assert.Equal(replayed, f.Core.m_level);
        Assert.False(f.Core.isInbossLevel);
        f.StepUntilPlaying();
        Assert.Equal(replayed, f.Core.m_level);
        Assert.False(f.Core.isInbossLevel);
    }

    [Fact]
    public void FightingTheBossAgainKeepsItsHpAndRestartsItsTime()
    {
        using var f = LostBoss();
        var boss = f.Core.bossShape!;
        var hp = boss.Hp;
        LosePopup.Ins!.FightBossAgain();
        f.T.StepSeconds(1.1);
        Assert.True(boss.SceneObject.ActiveSelf);
        Assert.Equal(hp, boss.Hp);
        Assert.Equal(new Vector2(3), boss.Transform.LocalScale);
        Assert.True(boss.PolygonCollider!.Enabled);
        Assert.True(f.Core.eslapedTimeKillBoss < 0.2f);
        Assert.True(f.Core.isTouchEnable);
    }

    [Fact]
    public void ALevelEndSendsLevelEndThenLevelCompleteWithTheRoundedPlayTime()
    {
        using var f = new SessionFixture(PlainLevels);
        var tracked = f.T.TrackEvents();
        f.T.StepSeconds(2.3);
        f.ClearBoard();
        var ends = tracked.Events.Where(e => e.Name is "level_end" or "level_complete").Select(TestTrackingVendor.Text).ToList();
        Assert.Equal(2, ends.Count);
        Assert.StartsWith("level_end level=1 level_mode=Normal attempt_num=1 play_time=2 level_score=0 success=True", ends[0]);
        Assert.StartsWith("level_complete level=1", ends[1]);
    }
}

/// <summary>Remote values a test gives; every other key answers its default.</summary>
internal sealed class FakeRemoteConfig : RemoteConfigProvider
{
    public readonly Dictionary<string, object> Values = new();
    public override void Init() { }
    public override void SetDefault(string key, object defaultValue) { }
    public override int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? (int)v : defaultValue;
    public override long GetLong(string key, long defaultValue) => Values.TryGetValue(key, out var v) ? (long)v : defaultValue;
    public override double GetDouble(string key, double defaultValue) => Values.TryGetValue(key, out var v) ? (double)v : defaultValue;
    public override string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? (string)v : defaultValue;
    public override bool GetBool(string key, bool defaultValue) => Values.TryGetValue(key, out var v) ? (bool)v : defaultValue;
    public override T Get<T>(string key, T defaultValue) => Values.TryGetValue(key, out var v) ? (T)v : defaultValue;
}

public sealed class RemoteSettingsTests
{
    [Theory]
    [InlineData(2, true)]   // the authored variant: its table's HP
    [InlineData(9, false)]  // no such variant: the level table stays
    [InlineData(0, false)]
    public void TheRemoteHpVariantPicksItsTableOnlyWhenItExists(int variant, bool fromTable)
    {
        using var t = TestGame.Create();
        var remote = new FakeRemoteConfig();
        remote.Values["hp_per_level"] = variant;
        remote.Values["win_n_loading_skip_type"] = "level";
        remote.Values["loading_time"] = 2.5;
        RemoteConfig.configProvider = remote;
        var core = t.Object("Core").AddComponent<GameManager>();
        core.SetupABTesting();
        Assert.Equal(fromTable, core.useABTestingHPData);
        Assert.Equal("level", GameUIManager.Win_N_Loading_Skip_Type);
        Assert.Equal(-1, GameUIManager.Win_N_Loading_Skip_Value);
        Assert.Equal(2.5, GameUIManager.Loading_Time_Delay);
        Assert.True(GameUIManager.DoUseNewShapes);
        if (fromTable) Assert.Equal(BigNumber.ParseOrZero(core.hpLevelABConfig!.GetValue(3, "ShapeHP").Replace(",", "")), core.GetHPAtLevelAB(3));
    }

    [Fact]
    public void ABrokenVariantTableCostsTheTestNotTheSession()
    {
        using var f = new SessionFixture(c =>
        {
            // A file of the assets without the HP column, chosen by the remote value.
            c.lsAbTestingConfig[1].lsDatasTesting[0].csv = "GameAssets/GameConfig.json";
            var remote = new FakeRemoteConfig();
            remote.Values["hp_per_level"] = 2;
            RemoteConfig.configProvider = remote;
        }, save: SessionFixture.Profile(3, 1000, 1));
        Assert.True(f.Core.m_initialized);
        Assert.False(f.Core.useABTestingHPData);
        Assert.Equal(f.Core.GetHPAtLevel(3), f.Live[0].MaxHp);
        Assert.Contains(f.T.Log.Warnings, w => w.StartsWith("GameManager - the HP variant 2 of hp_per_level cannot be used (its table 'GameAssets/GameConfig.json' has no column \"ShapeHP\")", StringComparison.Ordinal));
        Assert.Empty(f.T.Log.Errors);
    }
}
