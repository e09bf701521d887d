/*
 * Plays the popups between levels on a real session: level-up, gift pick and its result, booster
 * chest, lost boss, beaten boss and loading screen. Session builds a game in which only level 2
 * offers gifts, and Chest and LostBoss bring it to the boss of level 5. The tests then call the
 * popup's handlers and step time until the next popup is Shown. Popups are reached through their
 * static Ins, which is null before they open and after they close, so it is read again after each
 * wait. A last test plays on from level 1 and records the order of the popups.
 */
using System.Numerics;
using tevro.engine;
using tevro.platform;
using tevro.tests.core;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.popups;

public sealed class LevelFlowPopupTests
{
    // No level brings a gift but level 2, whose row offers the given amounts (set once the scene has checked its table).
    private static SessionFixture Session(params string[] level2Gifts)
    {
        var f = new SessionFixture(c => { foreach (var level in c.lsLevelConfig) level.haveReward = false; }, SessionFixture.Profile(1, 0, 1));
        // Level 2 is marked as having a reward even when no gifts are passed. Its list is then
        // empty, which is the case the test for a pick without rewards needs.
        var two = GameConfig.Ins!.FindLevelConfig(2)!;
        two.haveReward = true;
        two.rewards = level2Gifts.Select(g => new RewardData { reward = g }).ToList();
        return f;
    }

    /// <summary>
    /// A popup that does not exist counts as not shown, and one that exists but is queued or still
    /// opening does too. Only the Shown state passes.
    /// </summary>
    private static bool Shown(BasePopup? p) => p is not null && p.Popup.State == PopupState.Shown;

    /// <summary>
    /// Takes a delegate and not a popup because Ins is often still null when the wait begins and is
    /// only filled while the game is stepped.
    /// </summary>
    private static void StepUntilShown(SessionFixture f, Func<BasePopup?> popup) => f.T.StepUntil(() => Shown(popup()), 600);

    private static List<string> Events(SessionFixture f) => TrackingManager.Ins!.vendors.OfType<TestTrackingVendor>().Single().Names.ToList();

    /// <summary>
    /// A tie with the highest amount counts as best: picking either 500 out of 100, 500, 500 gives
    /// true. Picking the 100 out of 100, 500, 300 gives false and pays 100. The last row has a
    /// single gift, so nothing is left to reveal.
    /// </summary>
    [Theory]
    // Amounts on offer, the gift picked, the revealed gifts, best, gold paid.
    [InlineData(new[] { "100", "500", "500" }, 2, true, "500")]
    [InlineData(new[] { "100", "500", "500" }, 3, true, "500")]
    [InlineData(new[] { "100", "500", "300" }, 1, false, "100")]
    [InlineData(new[] { "700" }, 1, true, "700")]
    public void APickRevealsTheOtherGiftsCountsTiesAsBestAndPaysItsGoldOnClaim(string[] gifts, int pick, bool best, string paid)
    {
        using var f = Session(gifts);
        var gold = f.Core.m_playerGold;
        LevelUpRewardPopup.Show(2);
        StepUntilShown(f, () => LevelUpRewardPopup.Ins);
        var popup = LevelUpRewardPopup.Ins!;
        // Ordered so the test knows which gift holds which amount.
        popup.lsReward.Clear();
        popup.lsReward.AddRange(gifts.Select(BigNumber.ParseOrZero));
        Assert.Equal(gifts.Length, popup.giftButtons.Count(b => b.ActiveSelf));
        Assert.False(f.Core.isTouchEnable);

        popup.ClaimReward(pick);
        // A second pick of another gift has to be ignored; the revealed gifts, the result and the
        // gold below still follow the first. In the row with one gift this second index is even
        // past the end of the list.
        popup.ClaimReward(pick == 1 ? 2 : 1);
        // Turns each text whose parent is active into its gift number, counted from 1, and drops
        // the rest. With gift 2 picked out of three this gives 1 and 3.
        var revealed = popup.lsRewardesText.Select((l, i) => l.SceneObject.Parent!.ActiveSelf ? i + 1 : 0).Where(i => i > 0);
        Assert.Equal(Enumerable.Range(1, gifts.Length).Where(i => i != pick), revealed);
        Assert.Equal(best, popup.theBestReward);

        StepUntilShown(f, () => ClaimLevelUpRewardPopup.Ins);
        var result = ClaimLevelUpRewardPopup.Ins!;
        Assert.Equal(best ? ClaimLevelUpRewardPopup.BestText : ClaimLevelUpRewardPopup.NotBestText, result.contentText!.Text);
        Assert.Equal(pick, result.giftIndex);
        result.ClaimReward();
        f.T.Step(5);
        // Compared with the gold held before the popup opened, so a payment for the other gifts or
        // a second payment would show.
        Assert.Equal(gold + BigNumber.ParseOrZero(paid), f.Core.m_playerGold);
        Assert.NotNull(LoadingPopup.Ins);
        f.StepUntilPlaying();
        Assert.True(f.Core.isTouchEnable);
    }

    /// <summary>
    /// Neither the pick nor its result may appear, and no gold is paid. Touch is checked at the end
    /// because the pick popup turns it off, and a skipped popup must not leave it that way.
    /// </summary>
    [Fact]
    public void APickWithoutRewardsGoesStraightToTheLevelAndLeavesTouchOn()
    {
        using var f = Session();
        var gold = f.Core.m_playerGold;
        LevelUpRewardPopup.Show(2);
        f.T.Step(10);
        Assert.Null(LevelUpRewardPopup.Ins);
        Assert.Null(ClaimLevelUpRewardPopup.Ins);
        Assert.Equal(gold, f.Core.m_playerGold);
        f.StepUntilPlaying();
        Assert.True(f.Core.isTouchEnable);
        Assert.Empty(f.T.Log.Errors);
    }

    [Fact]
    public void ANormalLevelWonQueuesThePickBehindTheLevelUpWhoseCloseShowsAfterTwoRealSeconds()
    {
        using var f = Session("100", "200", "300");
        f.ClearBoard();
        StepUntilShown(f, () => NormalLevelUpPopup.Ins);
        var levelUp = NormalLevelUpPopup.Ins!;
        Assert.Equal("Level : 1", levelUp.levelText!.Text);
        // Game time is stopped, so the close button can only appear if its delay runs on real
        // time. It is still missing at 1.9 s and there at 2.1 s.
        f.T.Game.Time.TimeScale = 0;
        f.T.StepSeconds(1.9);
        Assert.False(levelUp.closeBtnObj!.ActiveSelf);
        f.T.StepSeconds(0.2);
        Assert.True(levelUp.closeBtnObj.ActiveSelf);
        f.T.Game.Time.TimeScale = 1;

        var pickWaited = false;
        // At the moment the level-up has finished hiding, the pick must already exist and still be
        // Hidden. That shows that it was waiting in the queue and was not created later or shown
        // on top.
        levelUp.Popup.HideFinished.AddListener(() => pickWaited = LevelUpRewardPopup.Ins is { } pick && pick.Popup.State == PopupState.Hidden);
        levelUp.Close_Click();
        StepUntilShown(f, () => LevelUpRewardPopup.Ins);
        Assert.True(pickWaited);
        Assert.Null(NormalLevelUpPopup.Ins);
        // Joins the digits whose parents are active, so unused digit places do not count. The
        // number is the level being entered, 2, and not the level just won.
        Assert.Equal("2", string.Concat(LevelUpRewardPopup.Ins!.digits.levelNums.Where(d => d.SceneObject.Parent!.ActiveSelf).Select(d => d.Text)));
    }

    // A boss level past the first opens the booster chest before the boss.
    private static (SessionFixture f, RewardPopup chest) Chest()
    {
        // The fixture is handed to the caller, who has to dispose it; the tests do so with a using
        // on the returned value.
        var f = Session();
        f.T.TrackEvents();
        f.Core.MoveToLevelSelected(5);
        StepUntilShown(f, () => RewardPopup.Ins);
        return (f, RewardPopup.Ins!);
    }

    /// <summary>
    /// Follows the chest through its buttons: skip appears after a delay and goes once the chest is
    /// opened, claim appears when the opening clip has run, and closingPopup holds until the
    /// closing clip ends.
    /// </summary>
    [Fact]
    public void AChestOpenedAndClaimedAddsItsCardsOnceAndTheBossComes()
    {
        var (f, chest) = Chest();
        using var _ = f;
        Assert.False(chest.skipRewardButton!.ActiveSelf);
        // Cloned because the claim changes the counts in the live array; a plain reference would
        // compare the array with itself.
        var before = (int[])f.Core.m_boosterStackCount.Clone();
        var cards = (int[])f.Core.m_boosterRewardStackCount.Clone();
        Assert.InRange(cards.Sum(), 2, 3);
        for (var i = 0; i < cards.Length; i++)
        {
            Assert.Equal(cards[i] > 0, chest.lsGifts[i].SceneObject.ActiveSelf);
            if (cards[i] > 0) Assert.Equal("X" + cards[i], chest.lsGifts[i].numItemText!.Text);
        }
        f.T.StepSeconds(0.8);
        f.T.StepSeconds(RewardPopup.SkipDelay + 0.1);
        Assert.True(chest.skipRewardButton.ActiveSelf);

        chest.GetReward();
        Assert.False(chest.skipRewardButton.ActiveSelf);
        f.T.StepSeconds(RewardAnimtionControl.OpenLength + 0.1);
        Assert.True(chest.claimRewardButton!.ActiveSelf);
        chest.ClaimReward();
        Assert.True(chest.closingPopup);
        f.T.StepSeconds(RewardAnimtionControl.CloseLength + 0.2);
        Assert.False(chest.closingPopup);
        // A late second end-of-clip event changes nothing.
        chest.CloseChestDone();
        // Each count has grown by exactly the chest's cards. The extra call just above would show
        // here as a second addition.
        for (var i = 0; i < cards.Length; i++) Assert.Equal(before[i] + cards[i], f.Core.m_boosterStackCount[i]);
        f.StepUntilPlaying();
        Assert.True(f.Core.isInbossLevel);
    }

    [Fact]
    public void AChestSkippedGivesNoCardsAndReportsTheLostChestAfterItStartedToHide()
    {
        var (f, chest) = Chest();
        using var _ = f;
        var before = (int[])f.Core.m_boosterStackCount.Clone();
        var hidingWhenSent = false;
        // Notes, when hiding starts, that the event has not been sent yet. The flag begins as
        // false, so the test also fails if hiding never starts during the skip.
        chest.Popup.HideStarted.AddListener(() => hidingWhenSent = !Events(f).Contains("lost_this_chest"));
        chest.SkipReward();
        Assert.True(hidingWhenSent);
        Assert.Contains("lost_this_chest", Events(f));
        chest.CloseChestDone();
        f.StepUntilPlaying();
        Assert.Equal(before, f.Core.m_boosterStackCount);
    }

    [Fact]
    public void AChestWhoseClipsSendNoEventsStillGoesOnAfterTheClipLengths()
    {
        using var f = Session();
        f.Core.MoveToLevelSelected(5);
        // The chest's animator has lost its clips' events: the popup must not wait for them.
        var chest = RewardPopup.Ins!;
        // Accepts the same three triggers but has only an idle state, so no clip plays and no
        // end-of-clip event comes. It must be swapped in before the chest is shown, which is why
        // Chest, which waits for that, is not used here.
        var silent = new AnimatorController().AddTrigger("Show").AddTrigger("Open").AddTrigger("Close");
        silent.AddState("Idle");
        chest.animtionControl!.anim!.Controller = silent;
        StepUntilShown(f, () => RewardPopup.Ins);
        // Without events the popup goes on by time: the length of the clip plus Grace. The skip
        // button's own delay comes on top of that.
        f.T.StepSeconds(RewardAnimtionControl.ShowLength + RewardAnimtionControl.Grace + 0.1 + RewardPopup.SkipDelay);
        Assert.True(chest.skipRewardButton!.ActiveSelf);
        chest.GetReward();
        f.T.StepSeconds(RewardAnimtionControl.OpenLength + 0.1);
        chest.ClaimReward();
        f.T.StepSeconds(RewardAnimtionControl.OpenLength + RewardAnimtionControl.CloseLength + RewardAnimtionControl.Grace + 0.2);
        Assert.False(chest.closingPopup);
        Assert.Null(RewardPopup.Ins);
    }

    /// <summary>
    /// Fractions round up, so 4.01 still reads 05 and 00 appears only when nothing is left. A time
    /// that has run below zero, as after a long last frame, is shown as 00 and not as a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(5f, "00 : 05")]
    [InlineData(4.01f, "00 : 05")]
    [InlineData(4f, "00 : 04")]
    [InlineData(0.2f, "00 : 01")]
    [InlineData(0f, "00 : 00")]
    [InlineData(-0.3f, "00 : 00")]
    [InlineData(12f, "00 : 12")]
    public void TheCountdownShowsTheWholeSecondsLeftRoundedUp(float seconds, string text) =>
        Assert.Equal(text, LosePopup.CountdownText(seconds));

    /// <summary>
    /// Reaches the lose popup the way a player would: skips the chest, starts the boss level and
    /// lets the boss time run out without a hit. The caller owns the fixture and disposes it.
    /// </summary>
    private static (SessionFixture f, LosePopup lose) LostBoss()
    {
        var f = Session();
        f.Core.MoveToLevelSelected(5);
        StepUntilShown(f, () => RewardPopup.Ins);
        RewardPopup.Ins!.SkipReward();
        f.StepUntilPlaying();
        f.T.StepSeconds(f.Core.killBossTime + 0.2);
        StepUntilShown(f, () => LosePopup.Ins);
        return (f, LosePopup.Ins!);
    }

    [Fact]
    public void GivingUpCountsDownFromFiveToZeroAndAFailedAdOnPageTwoStartsItAgain()
    {
        var (f, lose) = LostBoss();
        using var _ = f;
        Assert.True(lose.panel1st!.ActiveSelf);
        Assert.False(lose.panel2rd!.ActiveSelf);
        // Page one does not count down.
        f.T.StepSeconds(6);
        Assert.Equal(5f, lose.time);
        lose.FailAds();
        Assert.True(lose.stopCountDown);

        lose.CancleBossOne();
        Assert.Equal(2, lose.step);
        // Of the 5 s, 2.5 are left, which rounds up to 03. ShowAds halts the countdown, so the
        // text is the same 3 s later, and the failed ad then sets it back to 5.
        f.T.StepSeconds(2.5);
        lose.ShowAds();
        f.T.StepSeconds(3);
        Assert.Equal("00 : 03", lose.timeCountdownText!.Text);
        lose.FailAds();
        Assert.Equal("00 : 05", LosePopup.CountdownText(lose.time));

        var seen = new List<string>();
        f.T.StepUntil(() =>
        {
            var text = lose.timeCountdownText.Text;
            // Adds a text only when it differs from the last one, so the list holds each second
            // once however many frames it lasted. A skipped second or a jump back would break the
            // comparison below.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            return LosePopup.Ins is null;
        }, 600);
        Assert.Equal(new[] { "00 : 05", "00 : 04", "00 : 03", "00 : 02", "00 : 01", "00 : 00" }, seen);
        Assert.Equal(4, f.Core.m_level);
        // The level before is played again, and the screen between says which.
        StepUntilShown(f, () => LoadingPopup.Ins);
        Assert.Contains("Level 4", LoadingPopup.Ins!.titleText!.GetComponent<Label>()!.Text);
        Assert.Equal("Level 4", Header(f));
        f.StepUntilPlaying();
        Assert.False(f.Core.isInbossLevel);
    }

    // The bar over the board as the next frame draws it.
    private static string Header(SessionFixture f)
    {
        // The header text is refreshed when a frame is drawn, so one frame is stepped before it is
        // read. Each call therefore also moves the game on a little.
        f.T.Step();
        return f.Core.SceneObject.Find("Level")!.GetComponent<TextDrawer>()!.Text;
    }

    [Theory]
    [InlineData(5, "bosses/bottle")]
    [InlineData(10, "bosses/case")]
    public void ABeatenBossShowsItselfInItsPopupAndTheHeaderDropsTheBossOnceTheLevelMovesOn(int level, string boss)
    {
        using var f = Session();
        f.Core.MoveToLevelSelected(level);
        StepUntilShown(f, () => RewardPopup.Ins);
        RewardPopup.Ins!.SkipReward();
        f.StepUntilPlaying();
        Assert.Equal($"Boss · Level {level}", Header(f));
        // Hitting each live target for its full health beats the boss at once, well before the
        // boss timer could end the level.
        foreach (var s in f.Live) s.Hit(s.Hp, 0, fromTap: false);
        StepUntilShown(f, () => BossLevelUpPopup.Ins);
        // Compares references, so it relies on Pictures.Load giving the same picture for the same
        // name and size.
        Assert.Same(Pictures.Load(boss, 220, 220), BossLevelUpPopup.Ins!.picture!.Picture);

        BossLevelUpPopup.Ins.Close_Click();
        StepUntilShown(f, () => RewardPopup.Ins);
        RewardPopup.Ins!.SkipReward();
        StepUntilShown(f, () => LoadingPopup.Ins);
        Assert.Equal($"Level {level + 1}", Header(f));
        Assert.Contains($"Level {level + 1}", LoadingPopup.Ins!.titleText!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void TheBossTimerStandsWhileAClaimIsPendingOrATutorialPlays()
    {
        var (f, lose) = LostBoss();
        using var _ = f;
        lose.FightBossAgain();
        f.T.StepSeconds(1.5);
        var rules = new TutorialRules();
        f.Core.Config = rules;
        // Taken after 1.5 s of the renewed fight. Each cause is then tried alone for 3 s, and the
        // last second, with both cleared, shows that the timer had only been held and goes on.
        var at = f.Core.eslapedTimeKillBoss;
        f.Core.waitForClaim = true;
        f.T.StepSeconds(3);
        Assert.Equal(at, f.Core.eslapedTimeKillBoss);
        f.Core.waitForClaim = false;
        rules.Playing = true;
        f.T.StepSeconds(3);
        Assert.Equal(at, f.Core.eslapedTimeKillBoss);
        rules.Playing = false;
        f.T.StepSeconds(1);
        Assert.True(f.Core.eslapedTimeKillBoss > at);
    }

    [Fact]
    public void LoadingScreensCycleTheirGuidePagesAndEachWaitsTheRemoteLoadingTime()
    {
        using var f = Session();
        GameUIManager.Loading_Time_Delay = 2.5;
        var pages = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            LoadingPopup.Show();
            var loading = LoadingPopup.Ins!;
            // The delay is measured from the moment isLoad turns true, so the wait ends there
            // before the time is checked: still shown after 2.45 s, no longer after 2.55 s.
            f.T.StepUntil(() => loading.isLoad, 300);
            pages.Add(loading.guideContents.FindIndex(g => g.ActiveSelf));
            Assert.Single(loading.guideContents, g => g.ActiveSelf);
            Assert.False(f.Core.isTouchEnable);
            f.T.StepSeconds(2.45);
            Assert.Equal(PopupState.Shown, loading.Popup.State);
            f.T.StepSeconds(0.1);
            Assert.NotEqual(PopupState.Shown, loading.Popup.State);
            f.StepUntilPlaying();
        }
        // Four screens over three guide pages, so the fourth shows that the cycle wraps back to
        // the first page.
        Assert.Equal(new[] { 0, 1, 2, 0 }, pages);
    }

    /// <summary>The game's rules with a tutorial that a test starts and ends.</summary>
    private sealed class TutorialRules : GameBoardRules
    {
        public bool Playing;
        public override bool IsTutorialPlaying => Playing;
    }
}

public sealed class LevelFlowPlayThroughTests
{
    [Fact]
    public void PlayingFromLevelOnePastTheFirstBossShowsEachPopupInTurn()
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(1, 0, 1, 10, 10, 10, 10, 10));
        var seen = new List<string>();
        // Records a popup's name when it is Shown and is not the last name noted. One that stays
        // up for many frames is noted once, and one that returns after another popup is noted
        // again.
        void Note()
        {
            foreach (var p in f.T.Game.FindAll<Popup>())
                if (p.IsAlive && p.State == PopupState.Shown && (seen.Count == 0 || seen[^1] != p.PopupName)) seen.Add(p.PopupName);
        }
        // Ends once the level passes 7 or after 60 * 240 = 14400 frames, so a game that gets stuck
        // fails the check below, with the popups seen so far as its message, and does not run on
        // forever.
        for (var i = 0; i < 60 * 240 && f.Core.m_level <= 7; i++)
        {
            Note();
            f.PlaySeconds(TestGame.FrameSeconds);
        }
        Assert.True(f.Core.m_level > 7, string.Join(" ", seen));
        var firstBossWon = seen.IndexOf(PopupTable.BossLevelUp);
        // IndexOf gives -1 when the boss popup never came, and 0 would mean that nothing was shown
        // before it; both fail here.
        Assert.True(firstBossWon > 0, string.Join(" ", seen));
        // Before the boss: level-ups, loading screens and the chest before the boss; after it, the chest after
        // the boss, then the next level's gift pick and its result.
        var before = seen.Take(firstBossWon).ToList();
        foreach (var name in new[] { PopupTable.NormalLevelUp, PopupTable.LoadingPopup, PopupTable.Reward })
            Assert.Contains(name, before);
        Assert.True(PopupTable.Reward == seen[firstBossWon + 1], string.Join(" ", seen));
        // Skips the boss popup and the chest checked above. Only the first two gift popups after
        // them are compared, so loading screens and other popups may come in between.
        var after = seen.Skip(firstBossWon + 2).ToList();
        Assert.Equal(new[] { PopupTable.LevelUpReward, PopupTable.ClaimLevelUpReward }, after.Where(n => n.Contains("LevelUpReward")).Take(2));
        Assert.Empty(f.T.Log.Errors);
    }
}
