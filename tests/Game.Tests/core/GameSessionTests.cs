using tevro.engine;

namespace tevro.tests.core;

public sealed class GameSessionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-session-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    // A returning player with a few cars, the day's gift claimed: play starts at once.
    private static readonly Action<UserSaveData> Returning = SessionFixture.Profile(3, 1000, 1, 10, 10, 5);

    private static GameProfile Stored() => GameProfile.Read(UserSaveData.Ins!.strProfile, 8)!;

    // Damaged saves of a player at level 37 with three cars: the session plays what could be read of them.
    [Theory]
    [InlineData("{\"PlayerGold\":\"5E+6\",\"Level\":37,\"OwnCars\":[3,12,5,0,0,0,0,0]}", 37, "[3,12,5,0,0,0,0,0]")]
    [InlineData("{\"PlayerGold\":\"5E+6\",\"Level\":37,\"OwnCars\":[3,12,5,0,0,0,0,0,7,9],\"BoosterCooldowns\":[0,0,0,0],\"BoosterDurations\":[0,0,0,0]}", 37, "[3,12,5,0,0,0,0,0,7,9]")]
    [InlineData("{\"PlayerGold\":\"5E+6\",\"Level\":2147483647,\"OwnCars\":[3,12,5,0,0,0,0,0],\"BoosterCooldowns\":[0,0,0,0],\"BoosterDurations\":[0,0,0,0]}", GameProfile.MaxLevel, "[3,12,5,0,0,0,0,0]")]
    public void ASessionOnADamagedSavePlaysWhatCouldBeReadOfIt(string stored, int level, string carsWritten)
    {
        using var f = new SessionFixture(save: save =>
        {
            save.strProfile = stored;
            save.dayClaimLoginReward = save.nextdayClaimLoginReward;
            save.loginDate = SessionFixture.Start;
        });
        Assert.True(f.Core.m_initialized);
        Assert.Equal((level, new BigNumber(5_000_000)), (f.Core.m_level, f.Core.m_playerGold));
        Assert.Equal([3, 12, 5, 0, 0, 0, 0, 0], f.Core.m_ownCars);
        Assert.True(f.Core.GetHPAtLevel(level) > 0);
        f.T.Step();
        var written = Newtonsoft.Json.Linq.JObject.Parse(UserSaveData.Ins!.strProfile);
        Assert.Equal(carsWritten, written["OwnCars"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(level, (int)written["Level"]!);
    }

    [Fact]
    public void AChangeReachesTheSavedProfileInTheNextFrame()
    {
        using var f = new SessionFixture(save: Returning);
        f.T.Step();
        f.Core.m_playerGold = 4321;
        f.Core.SaveProfile(false);
        Assert.Equal(new BigNumber(1000), Stored().PlayerGold);
        f.T.Step();
        Assert.Equal(new BigNumber(4321), Stored().PlayerGold);
        Assert.False(f.Core.m_bHasChanged);
        Assert.Equal(f.Core.m_activeShapes.Count, Stored().ActiveShapes!.Count);
    }

    [Fact]
    public void HitsAreWrittenHalfASecondAfterTheLastWriteAndNeverLost()
    {
        // Only the tap: no heads hit on their own.
        using var f = new SessionFixture(save: SessionFixture.Profile(3, 1000, 1));
        f.T.Step();
        f.Core.SaveProfile(false);
        f.T.Step();
        f.Core.GainGoldCollect(777);
        f.T.Step();
        Assert.Equal(BigNumber.Zero, BigNumber.ParseOrZero(UserSaveData.Ins!.playerGoldCollect));
        Assert.True(f.Core.HitsUnsaved);
        f.T.StepSeconds(GameManager.HitWriteSeconds);
        // The hits' write is made on a worker; the record takes it in once it is done, as any save of it waits for it.
        LocalData.WaitForWrites();
        Assert.Equal(new BigNumber(777), BigNumber.ParseOrZero(UserSaveData.Ins!.playerGoldCollect));
        Assert.False(f.Core.HitsUnsaved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHitsWriteStillOnTheWorkerLandsBeforeALaterSaveOrAQuitAndNothingIsLost(bool quit)
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(3, 1000, 1), folder: _folder);
        f.T.Step();
        var queue = f.Core.ProfileWrites.Queue;
        var queued = 0;
        f.Core.ProfileWrites.Queue = item => { queued++; queue(item); };
        f.Core.GainGoldCollect(777);
        f.T.StepUntil(() => !f.Core.HitsUnsaved, 60);
        Assert.Equal(1, queued);
        LocalData.WaitForWrites();
        var path = LocalData.PathOf(typeof(UserSaveData));
        var file = Stored(path);
        Assert.Equal((UserSaveData.Ins!.strProfile, new BigNumber(777)), (file.strProfile, BigNumber.ParseOrZero(file.playerGoldCollect)));

        // The next hits' write is held where no worker has taken it; then a change is saved the next frame, or the
        // game quits, and the worker only comes round afterwards.
        IThreadPoolWorkItem? held = null;
        f.Core.ProfileWrites.Queue = item => held = item;
        f.Core.GainGoldCollect(23);
        f.T.StepUntil(() => held is not null, 60);
        f.Core.m_playerGold = 4321;
        if (quit) f.T.Game.Quit();
        else
        {
            f.Core.SaveProfile(false);
            f.T.Step();
        }
        held!.Execute();
        LocalData.WaitForWrites();
        file = Stored(path);
        Assert.Equal((new BigNumber(4321), new BigNumber(800)), (GameProfile.Read(file.strProfile, 8)!.PlayerGold, BigNumber.ParseOrZero(file.playerGoldCollect)));
        if (!quit) Assert.Equal(UserSaveData.Ins!.strProfile, file.strProfile);
    }

    private static UserSaveData Stored(string path) =>
        RecordJson.Deserialize<UserSaveData>(SaveFile.Decode(File.ReadAllBytes(path), LocalDataConfig.FindPassword()!));

    [Theory]
    [InlineData(179, false, 0)]
    [InlineData(5 * 3600, true, GameManager.OfflineCapSeconds)]
    public void AMinimisedWindowPaysTheTimeAwayFromThreeMinutesUpToFourHours(int away, bool pays, int paidSeconds)
    {
        using var f = new SessionFixture(save: Returning);
        f.T.Step();
        var rate = f.Core.m_totalDamage;
        Assert.True(rate >= 1);
        f.T.Game.SetFocus(false);
        f.T.Game.SetPaused(true);
        f.T.Clock.SetUtc(f.T.Clock.UtcNow.AddSeconds(away));
        f.T.Game.SetPaused(false);
        f.T.Game.SetFocus(true);
        f.T.Step(2);

        Assert.Equal(pays, ResumePopup.Ins is not null);
        if (!pays) return;
        var expected = rate * paidSeconds;
        Assert.Equal(expected + expected * f.Core.StatBonus(3), ResumePopup.Ins!.m_gold);
        Assert.False(f.Core.isTouchEnable);
        var gold = f.Core.m_playerGold;
        ResumePopup.Ins.CollectOffine();
        f.T.Step();
        Assert.Equal(gold + ResumePopup.Ins?.m_gold ?? gold + expected + expected * f.Core.StatBonus(3), f.Core.m_playerGold);
        Assert.Equal(0, f.Core.m_offlineSecs);
    }

    [Fact]
    public void AFocusLossWhileTheWindowStaysVisiblePaysNothing()
    {
        using var f = new SessionFixture(save: Returning);
        f.T.Step();
        f.T.Game.SetFocus(false);
        f.T.StepSeconds(3600);
        f.T.Game.SetFocus(true);
        f.T.Step(2);
        Assert.Null(ResumePopup.Ins);
        Assert.Equal(0, f.Core.m_offlineSecs);
    }

    [Fact]
    public void AQuitWritesTheProfileAndTheNextStartPaysTheCappedTimeAway()
    {
        BigNumber gold;
        using (var first = new SessionFixture(save: Returning, folder: _folder))
        {
            first.T.Step();
            first.Core.m_playerGold = 777;
            // Quitting writes at once, without waiting for the next frame.
            first.T.Game.Quit();
            gold = first.Core.m_playerGold;
        }
        using var second = new SessionFixture(utc: SessionFixture.Start.AddHours(5), folder: _folder);
        Assert.Equal(gold, second.Core.m_playerGold);
        second.T.Step();
        var popup = ResumePopup.Ins;
        Assert.NotNull(popup);
        var expected = second.Core.m_totalDamage * GameManager.OfflineCapSeconds;
        Assert.Equal(expected + expected * second.Core.StatBonus(3), popup!.m_gold);
        // The restored board waits: no heads until the payout is collected.
        Assert.Empty(second.Core.m_activeCars);
        popup.CollectOffine();
        second.T.Step();
        Assert.Equal(3, second.Core.m_activeCars.Count);
        Assert.True(second.Core.hasLoadAndThrowBall);
    }

    [Fact]
    public void ALevelGiftNotPickedBeforeAQuitIsOfferedAgainAtTheNextStartAndOnlyUntilItIsClaimed()
    {
        static bool Offered() => LevelUpRewardPopup.Ins is { Popup.State: PopupState.Shown };
        using (var first = new SessionFixture(save: SessionFixture.Profile(5, 0, 1, 10), folder: _folder))
        {
            first.T.Step();
            // The fifth level ends (its booster chest still open): the sixth, which has a gift, is saved as reached and its gift as offered.
            first.Core.ClosePanelWin2();
            Assert.Equal(6, UserSaveData.Ins!.levelGiftPending);
            first.T.Game.Quit();
        }
        using (var second = new SessionFixture(utc: SessionFixture.Start.AddSeconds(30), folder: _folder))
        {
            Assert.Equal(6, second.Core.m_level);
            second.T.StepUntil(Offered, 600);
            Assert.Empty(second.Core.m_activeShapes);
            LevelUpRewardPopup.Ins!.ClaimReward(1);
            second.T.StepUntil(() => ClaimLevelUpRewardPopup.Ins is { Popup.State: PopupState.Shown }, 600);
            var gold = second.Core.m_playerGold;
            ClaimLevelUpRewardPopup.Ins!.ClaimReward();
            second.T.StepUntil(() => second.Core.m_activeShapes.Count > 0, 600);
            Assert.True(second.Core.m_playerGold > gold);
            Assert.Equal(0, UserSaveData.Ins!.levelGiftPending);
            second.T.Game.Quit();
        }
        using var third = new SessionFixture(utc: SessionFixture.Start.AddSeconds(60), folder: _folder);
        third.T.StepUntil(() => third.Core.m_activeShapes.Count > 0, 600);
        Assert.Null(LevelUpRewardPopup.Ins);
    }

    [Fact]
    public void ARestoredBoardWithADestroyedShapeHoldsEachShapeOnceAndWritesThemBack()
    {
        // Away long enough for a payout, so the restored board stays in front of it.
        var hp = new[] { 0, 5, 5 };
        using var f = new SessionFixture(utc: SessionFixture.Start.AddHours(1), save: save =>
        {
            Returning(save);
            var profile = GameProfile.Read(save.strProfile, 8)!;
            save.strProfile = profile.ToJson(SessionFixture.Start, w =>
            {
                for (var i = 0; i < hp.Length; i++) SavedShape.Write(w, hp[i], 3 + i, 0, ShapeType.Watch);
            });
        });
        f.T.Step();
        Assert.NotNull(ResumePopup.Ins);
        Assert.Equal(3, f.Core.m_activeShapes.Distinct().Count());
        Assert.Equal([false, true, true], f.Core.m_activeShapes.Select(s => s.SceneObject.ActiveSelf));
        f.Core.WriteProfile();
        Assert.Equal(hp.Select(h => new BigNumber(h)), Stored().ActiveShapes!.Select(s => s.hp));
        Assert.Equal([3, 4, 5], Stored().ActiveShapes!.Select(s => s.gridIdx));
    }

    // A level won and quit before its level-up popup led on: the win is kept and its popup comes back.
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void ALevelWonButNotClosedBeforeAQuitIsNotPlayedAgainAndItsLevelUpPopupShowsAgain(int level, bool boss)
    {
        using (var first = new SessionFixture(save: SessionFixture.Profile(level, 0, 1, 10), folder: _folder))
        {
            first.StepUntilPlaying();
            first.Core.m_playerGoldCollect = 7;
            foreach (var s in first.Live) s.Hit(s.Hp, 0, fromTap: false);
            if (boss) first.T.StepUntil(() => BossLevelUpPopup.Ins is not null, 600);
            else first.T.StepUntil(() => NormalLevelUpPopup.Ins is not null, 600);
            Assert.Equal(level, UserSaveData.Ins!.levelWonPending);
            // Killed, not quit: the save must already hold the win.
        }
        using var second = new SessionFixture(utc: SessionFixture.Start.AddSeconds(30), folder: _folder);
        Assert.Equal(level, second.Core.m_level);
        // What the pot held at the win is held still.
        Assert.Equal(new BigNumber(7), second.Core.m_playerGoldCollect);
        if (boss) second.T.StepUntil(() => BossLevelUpPopup.Ins is { Popup.State: PopupState.Shown }, 600);
        else second.T.StepUntil(() => NormalLevelUpPopup.Ins is { Popup.State: PopupState.Shown }, 600);
        Assert.DoesNotContain(second.Core.m_activeShapes, s => s.SceneObject.ActiveSelf);
        Assert.False(second.Core.isTouchEnable);
        second.StepUntilPlaying();
        Assert.Equal(level + 1, second.Core.m_level);
        Assert.Equal(0, UserSaveData.Ins!.levelWonPending);
    }

    [Fact]
    public void WithoutAConnectionTheGameFreezesBehindItsPopupUntilTheConnectionReturns()
    {
        using var f = new SessionFixture(c => c.lsLevelConfig[0].timeBoss = 2);
        f.Connection.HaveInternet = false;
        f.T.Step();
        Assert.NotNull(NoInternetPopup.Ins);
        Assert.True(f.Core.NoInternet);
        var played = f.Core.timePlayingPerLevel;
        f.Core.SaveProfile(false);
        f.T.StepSeconds(10);
        Assert.Equal(played, f.Core.timePlayingPerLevel);
        Assert.True(f.Core.m_bHasChanged);
        Assert.Same(NoInternetPopup.Ins, f.T.Game.FindFirst<NoInternetPopup>());

        f.Connection.HaveInternet = true;
        var popup = NoInternetPopup.Ins!;
        popup.check = () => Task.FromResult(true);
        popup.CheckInternetToClose();
        f.T.Step(2);
        Assert.Null(NoInternetPopup.Ins);
        Assert.False(f.Core.NoInternet);
        Assert.False(f.Core.m_bHasChanged);
        Assert.True(f.Core.timePlayingPerLevel > played);
    }

    [Fact]
    public void TheDailyGiftComesFirstAndPlayStartsWhenItIsClaimed()
    {
        using var f = new SessionFixture(save: save =>
        {
            SessionFixture.Profile(3, 0, 1, 5)(save);
            save.dayClaimLoginReward = 0;
            save.nextdayClaimLoginReward = 1;
        });
        Assert.NotNull(DailyLoginPopup.Ins);
        Assert.True(f.Core.showDailyPopup);
        Assert.Empty(f.Core.m_activeCars);
        f.T.StepSeconds(1);
        DailyLoginPopup.Ins!.Click_Claim();
        f.T.StepSeconds(1);
        Assert.False(f.Core.showDailyPopup);
        Assert.Single(f.Core.m_activeCars);
        Assert.Equal(1, UserSaveData.Ins!.dayClaimLoginReward);
        Assert.True(f.Live.Count > 0);
    }

    [Fact]
    public void InterstitialsSkipVipPlayersAndLevelsBelowTheFirstAdLevel()
    {
        using var f = new SessionFixture(save: Returning);
        GameUIManager.LevelAdsBegin = 4;
        f.Core.ClosePanelWin2(); // level 3 ends: below the first ad level
        Assert.Equal(0, GameAds.InterstitialsAsked);
        f.Core.ClosePanelWin2();
        Assert.Equal(1, GameAds.InterstitialsAsked);
        UserProperty.Vip = 1;
        f.Core.ClosePanelWin2();
        Assert.Equal(1, GameAds.InterstitialsAsked);
        // The booster chest's skip does not ask whether a tutorial plays, but still spares the VIP.
        f.Core.SkipGetRewardBooster();
        Assert.Equal(1, GameAds.InterstitialsAsked);
    }

    [Fact]
    public void TenMinutesOfPlayClearLevelsAndTheNextRunResumesLevelAndGold()
    {
        int level;
        BigNumber gold, pot;
        using (var first = new SessionFixture(save: SessionFixture.Profile(1, 0, 1, 10, 10, 10, 10, 10), folder: _folder))
        {
            first.PlaySeconds(600);
            level = first.Core.m_level;
            gold = first.Core.m_playerGold;
            pot = first.Core.m_playerGoldCollect;
            Assert.True(level > 10, $"only level {level} was reached: claim {first.Core.waitForClaim} touch {first.Core.isTouchEnable} live {first.Live.Count} hp {string.Join(",", first.Live.Select(x => x.Hp + "/" + x.BDeath + "@" + x.Transform.LocalPosition))} popups {string.Join(",", first.T.Game.FindAll<tevro.engine.Popup>().Where(p => p.IsAlive).Select(p => p.PopupName + ":" + p.State))} heads {string.Join(",", first.T.Game.FindAll<BallController>().Select(h => h.Transform.LocalPosition + "/" + h.Rigidbody!.Velocity))}");
            // Hits fill the gold pot; the level gifts pay gold.
            Assert.True(pot > 0 && gold > 0, $"gold {gold}, pot {pot}");
            Assert.Contains(first.T.Log.Texts, l => l.StartsWith("ClaimLevelUpRewardPopup - gift 1 pays ", StringComparison.Ordinal));
            Assert.Empty(first.T.Log.Errors);
        }
        using var second = new SessionFixture(utc: SessionFixture.Start.AddSeconds(601), folder: _folder);
        Assert.Equal(level, second.Core.m_level);
        Assert.Equal(gold, second.Core.m_playerGold);
        Assert.Equal(pot, second.Core.m_playerGoldCollect);
        Assert.Contains(second.T.Log.Texts, l => l.StartsWith($"GameManager - profile restored: level {level}, 6 car(s) owned", StringComparison.Ordinal));
    }
}

public sealed class DebugDragonTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpaceSpawnsADragonOnlyWithCheatsOnAndPassesOverIdsItLacks(bool cheats)
    {
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { selectedProfileId = 7 });
        Assets.Override("GameAssets/Profiles", new Profiles
        {
            profiles = { new ProfileConfig("Cheats") { id = 7, cheatEnabled = cheats, environment = LaunchEnvironment.Local } },
        });
        using var f = new SessionFixture(save: SessionFixture.Profile(2, 0, 1, 1));
        GlobalConfig.Ins!.SelectProfile();
        for (var i = 0; i < 30; i++)
        {
            f.T.Game.Input.TypeChar(' ');
            f.T.Step();
        }
        var asked = f.T.Log.Texts.Where(l => l.StartsWith("GameManager - dragon ", StringComparison.Ordinal)).ToList();
        var lacking = f.T.Log.Texts.Where(l => l.StartsWith("GameManager - no dragon ", StringComparison.Ordinal)).ToList();
        Assert.Equal(cheats ? 30 : 0, asked.Count + lacking.Count);
        Assert.Equal(asked.Count, f.Core.m_activeDragonPools2!.m_pools.Count(d => d.ActiveSelf));
        if (!cheats) Assert.Empty(asked.Concat(lacking));
        // The configuration has dragons 0 to 3: 4 and 5 are passed over.
        Assert.All(lacking, l => Assert.Matches("no dragon [45] ", l));
        Assert.Empty(f.T.Log.Errors);
    }
}
