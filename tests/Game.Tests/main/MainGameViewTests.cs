using System.Numerics;
using tevro.engine;
using tevro.tests.core;
using tevro.testkit;

namespace tevro.tests.main;

public sealed class MainGameViewTests : IDisposable
{
    private readonly SessionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UITab Bar => MainGameView.Ins!.uIPages!;

    private SceneObject Tab(string name) => Bar.TabItems.Single(t => t.SceneObject.Name == name).SceneObject;

    [Fact]
    public void ANewPlayerBuysTheFirstCarWithTheGaragesOwnButtonAndItsHeadJoinsTheBoard()
    {
        Assert.Same(_f.Core.m_itemController, _f.T.Game.FindFirst<ItemController>());
        Assert.NotNull(_f.Core.m_statController);
        Assert.Empty(_f.Core.m_activeCars);
        _f.Core.m_playerGold = 100;
        _f.T.Step();
        var row = _f.T.Game.FindFirst<CarRecycledList>()!.VisibleHolders.Select(h => h.ui!).Single(r => r.index == 1);
        _f.T.Tap(row.ItemBuyButton!.SceneObject);
        UnlockItemPopup.Ins!.Close_Click();
        _f.T.StepSeconds(0.5);
        Assert.True(_f.Core.m_activeCars.ContainsKey(1));
        Assert.Equal(50, (int)(double)_f.Core.m_playerGold);
    }

    [Fact]
    public void ThePageBarSwitchesPagesAndTheSettingsTabOpensTheSettingsWhichReturnToTheCars()
    {
        Assert.Equal(MainGameView.CarPage, Bar.CurrTabItem!.Name);
        _f.T.Tap(Tab("TRUCK"));
        Assert.Equal("TRUCK", Bar.CurrTabItem!.Name);
        Assert.Equal(new[] { false, true, false, false }, Bar.TabItems.Select(t => t.tabContent!.SceneObject.ActiveSelf));

        _f.T.Tap(Tab(MainGameView.SettingPage));
        var popup = SettingPopup.Ins!;
        Assert.NotNull(popup);
        Assert.False(_f.Core.isTouchEnable);
        popup.OnClose();
        _f.T.StepSeconds(0.5);
        Assert.True(_f.Core.isTouchEnable);
        Assert.Equal(MainGameView.CarPage, Bar.CurrTabItem!.Name);
    }

    private RectLayout PageRect(int i) => Bar.TabItems[i].tabContent!.Rect;

    /// <summary>Presses the middle of the car list, moves by a fraction of the page's width and height, releases.</summary>
    private void DragOverPages(Vector2 pages, bool release = true)
    {
        var page = PageRect(Bar.CurrTabIndex);
        var (low, high) = (page.LocalToScreen(page.Rect.position), page.LocalToScreen(page.Rect.position + page.Rect.size));
        var size = new Vector2(MathF.Abs(high.X - low.X), MathF.Abs(high.Y - low.Y));
        var from = (low + high) / 2;
        var to = from + pages * size;
        _f.T.Game.Input.PressPointer(from);
        _f.T.Step();
        for (var i = 1; i <= 10; i++)
        {
            _f.T.Game.Input.MovePointer(Vector2.Lerp(from, to, i / 10f));
            _f.T.Step();
        }
        if (!release) return;
        _f.T.Game.Input.ReleasePointer(to);
        _f.T.StepSeconds(0.6);
    }

    [Theory]
    // A fifth of the page (in travel of the finger) changes the page; less snaps back.
    [InlineData(0, -0.1f, 0)]
    [InlineData(0, -0.3f, 1)]
    [InlineData(1, 0.3f, 0)]
    [InlineData(2, 0.3f, 1)]
    // The settings tab is no page: a drag past the upgrades stays there.
    [InlineData(2, -0.3f, 2)]
    public void ASidewaysDragOverThePagesSlidesToTheNeighbourPastAFifthAndSnapsBackBelow(int start, float dx, int page)
    {
        Bar.FocusTab(start);
        _f.T.StepSeconds(0.6);
        DragOverPages(new Vector2(dx, 0));

        Assert.Equal(page, Bar.CurrTabIndex);
        Assert.Equal(0, PageRect(page).AnchoredPosition.X, 1);
        Assert.Equal(Bar.TabItems.Select((_, i) => i == page), Bar.TabItems.Select(t => t.tabContent!.SceneObject.ActiveSelf));
        Assert.Null(SettingPopup.Ins);
    }

    [Fact]
    public void AnUpwardDragOverTheCarListScrollsItAndLeavesThePage()
    {
        var list = _f.T.Game.FindFirst<CarRecycledList>()!.scrollView!.Content!;
        var before = list.AnchoredPosition.Y;
        DragOverPages(new Vector2(0.03f, 0.3f), release: false);
        Assert.Equal(0, PageRect(0).AnchoredPosition.X, 1);
        Assert.False(Bar.TabItems[1].tabContent!.SceneObject.ActiveSelf);
        Assert.True(list.AnchoredPosition.Y > before + 50, $"the list moved {list.AnchoredPosition.Y - before}");
        _f.T.Game.Input.ReleasePointer(Vector2.Zero);
        _f.T.StepSeconds(0.6);
        Assert.Equal(MainGameView.CarPage, Bar.CurrTabItem!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangingThePageFromCodePutsItAtRestAtOnceEvenInTheMiddleOfASlide(bool midSlide)
    {
        Bar.FocusTab(1);
        if (!midSlide) _f.T.StepSeconds(0.6);
        else _f.T.Step(10);
        MainGameView.Ins!.ChangeTab(MainGameView.CarPage);

        Assert.Equal(MainGameView.CarPage, Bar.CurrTabItem!.Name);
        Assert.Equal(Vector2.Zero, PageRect(0).AnchoredPosition);
        Assert.Equal(new[] { true, false, false, false }, Bar.TabItems.Select(t => t.tabContent!.SceneObject.ActiveSelf));
        // The slide cut short does not come back to finish.
        _f.T.StepSeconds(0.6);
        Assert.Equal(MainGameView.CarPage, Bar.CurrTabItem!.Name);
        Assert.Equal(Vector2.Zero, PageRect(0).AnchoredPosition);
        Assert.Equal(new[] { true, false, false, false }, Bar.TabItems.Select(t => t.tabContent!.SceneObject.ActiveSelf));
        MainGameView.Ins.ChangeTab(MainGameView.SettingPage);
        Assert.Equal(MainGameView.CarPage, Bar.CurrTabItem!.Name);
    }

    [Fact]
    public void TheSettingsTabOpensThePopupOverThePageShownAndNeverSelectsItsEmptyPage()
    {
        _f.T.Tap(Tab("UPGRADE"));
        _f.T.Tap(Tab(MainGameView.SettingPage));
        Assert.NotNull(SettingPopup.Ins);
        Assert.Equal("UPGRADE", Bar.CurrTabItem!.Name);
        Assert.False(Bar.TabItems[3].tabContent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheUpgradePagesRowsBuyTheTapAndAStatWithTheirOwnButtons()
    {
        _f.Core.m_playerGold = 1000;
        _f.T.Tap(Tab("UPGRADE"));
        var rows = _f.T.Game.FindFirst<GameplayStatControl>()!.items;
        var (tapPrice, statPrice) = (rows[0].m_curPrice, rows[1].m_curPrice);
        Assert.True(tapPrice > 0 && statPrice > 0);
        _f.T.Tap(rows[0].button!.SceneObject);
        _f.T.Tap(rows[1].button!.SceneObject);
        Assert.Equal(2, _f.Core.GetCarLevel(0));
        Assert.Equal(1, UserSaveData.Ins!.StatLevelOf(1));
        Assert.Equal(1000 - tapPrice - statPrice, _f.Core.m_playerGold);
        Assert.Equal("Lv 1", rows[1].levelStat!.Text);
    }

    [Fact]
    public void ThePotsButtonOpensThePotAndItsCollectPaysBothPots()
    {
        _f.Core.m_playerGoldCollect = 120;
        _f.Core.m_playerBossGoldCollect = 30;
        _f.T.Tap(MainGameView.Ins!.collectionBoxObj!);
        var popup = CollectGoldPopup.Ins!;
        Assert.Equal(new BigNumber(150), popup.Earned);
        _f.T.StepSeconds(CollectGoldPopup.PlainDelaySeconds);
        _f.T.Tap(popup.claimBtn!);
        Assert.Equal(new BigNumber(150), _f.Core.m_playerGold);
        Assert.Equal(BigNumber.Zero, _f.Core.m_playerGoldCollect + _f.Core.m_playerBossGoldCollect);
    }

    [Fact]
    public void TheQuestAndDailyButtonsShowAfterLevelTenAndStay()
    {
        var view = MainGameView.Ins!;
        Assert.False(view.questBtn!.ActiveSelf);
        Assert.False(view.dailyBtn!.ActiveSelf);
        _f.Core.m_level = MainGameView.MetaButtonsAfterLevel + 1;
        _f.T.Step();
        _f.Core.m_level = 1;
        _f.T.Step();
        Assert.True(view.questBtn.ActiveSelf);
        Assert.True(view.dailyBtn.ActiveSelf);
    }

    [Fact]
    public void TheQuestAndDailyButtonsWithTheirDotsStandClearOfThePageBar()
    {
        var view = MainGameView.Ins!;
        _f.Core.m_level = MainGameView.MetaButtonsAfterLevel + 1;
        _f.T.Step(2);
        var tabsTop = Bar.TabItems.Max(t => ((RectLayout)t.SceneObject.Transform).WorldRect.yMax);
        foreach (var button in new[] { view.questBtn!, view.dailyBtn! })
        {
            var dot = (RectLayout)button.Find("Badge")!.Transform;
            var lowest = MathF.Min(((RectLayout)button.Transform).WorldRect.yMin, dot.WorldRect.yMin);
            Assert.True(lowest > tabsTop, $"{button.Name} reaches down to {lowest}, the tabs up to {tabsTop}");
        }
    }

    [Fact]
    public void TheQuestButtonsDotFollowsTheDailyQuestsAndTheDailyButtonsDotTheDaysGift()
    {
        var view = MainGameView.Ins!;
        var quest = view.questBtn!.GetComponentInChildren<UINotify>(includeInactive: true)!;
        var gift = view.dailyBtn!.GetComponent<DailyGiftBadge>()!.dot!;
        _f.Core.m_level = MainGameView.MetaButtonsAfterLevel + 1;
        _f.T.Step(2);
        // The daily quests are made by the first login: until then the dot shows nothing.
        Assert.False(quest.Lit);
        var save = UserSaveData.Ins!;
        Assert.Equal(save.dayClaimLoginReward != save.nextdayClaimLoginReward, gift.ActiveSelf);

        UserQuest.Ins!.UpdateLogin();
        _f.T.Step(2);
        Assert.True(quest.Lit); // the day's login quest
        foreach (var claimable in UserQuest.Ins.FindByGroup(QuestPopup.DailyGroup).Where(q => q is { CanClaim: true, Claimed: false }).ToList())
            UserQuest.DoClaim(claimable);
        var group = UserQuest.Ins.FindGroup(QuestPopup.DailyGroup)!;
        foreach (var milestone in group.Detail!.pointRewards.Where(r => r.point <= group.Point)) group.DoClaim(milestone.point);
        Assert.False(quest.Lit);

        // A gift waits from the moment the day turns and goes once taken.
        (save.dayClaimLoginReward, save.loginDate) = (save.nextdayClaimLoginReward, Time.UtcNow.AddDays(-1));
        _f.T.Step();
        Assert.True(gift.ActiveSelf);
        save.dayClaimLoginReward++;
        _f.T.Step();
        Assert.False(gift.ActiveSelf);
        Assert.Empty(_f.T.Log.Errors);
    }

    [Fact]
    public void ABootsEndEventDuringPlayShowsTheViewAgainSoTheCoverFadesAway()
    {
        var fade = _f.T.Game.FindFirst<LoadingFadeControl>()!;
        Assert.False(fade.container!.ActiveSelf);
        MessageBus.SendGameEvent(LoadingFadeControl.MainEvent);
        Assert.True(fade.container.ActiveSelf);
        _f.T.StepSeconds(2.2);
        Assert.False(fade.container.ActiveSelf);
        Assert.Null(LoadingFadeControl.FadeHideHandle);
    }

    [Fact]
    public void WithNoTutorialLeftTheIdleHandShowsAfterAMinuteAndTurningItOffStartsTheClockAgain()
    {
        var view = MainGameView.Ins!;
        _f.T.StepSeconds(59);
        Assert.False(view.uiHandObj!.ActiveSelf);
        _f.T.StepSeconds(2);
        Assert.True(view.uiHandObj.ActiveSelf);
        view.TurnOffHand();
        Assert.False(view.uiHandObj.ActiveSelf);
        _f.T.StepSeconds(59);
        Assert.False(view.uiHandObj.ActiveSelf);
    }

    [Fact]
    public void TheHandsTouchTapsOverTheBoardAndItsOffFadesItAwayUntilTheNextTouch()
    {
        var view = MainGameView.Ins!;
        var hand = view.uiHand!;
        var art = hand.SceneObject.Find("Art")!.Transform;
        _f.T.StepSeconds(61);
        Assert.True(hand.IsInState(TutorialKit.IdleHandTouch));
        var scales = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _f.T.Step();
            scales.Add(art.LocalScale.X);
        }
        // The finger presses down and comes back up, over and over.
        Assert.InRange(scales.Min(), 0.8f, 0.9f);
        Assert.InRange(scales.Max(), 0.98f, 1.1f);
        Assert.Equal(1, hand.GetComponent<CanvasGroup>()!.Alpha, 2);

        _f.T.StepUntil(() => hand.IsInState(TutorialKit.IdleHandOff));
        Assert.True(view.uiHandObj!.ActiveSelf);
        _f.T.StepSeconds(0.3);
        Assert.False(view.uiHandObj.ActiveSelf);

        _f.T.StepSeconds(20.1);
        Assert.True(view.uiHandObj.ActiveSelf);
        Assert.True(hand.IsInState(TutorialKit.IdleHandTouch));
        _f.T.Step();
        Assert.Equal(1, hand.GetComponent<CanvasGroup>()!.Alpha, 2);
    }
}

public sealed class DailyClaimTests
{
    [Theory]
    // Across the turn of a month the count of days keeps going up.
    [InlineData("2026-01-31", "2026-02-01", 1, false)]
    [InlineData("2026-01-31", "2026-02-01", 2, true)]
    [InlineData("2026-06-10", "2026-06-10", 0, false)]
    [InlineData("2026-06-10", "2026-06-10", 1, true)]
    [InlineData("2026-06-10", "2026-06-13", 3, false)]
    public void TodayCountsAsClaimedWhenTheClaimsReachTheDaysSinceTheFirstLogin(string login, string today, int claims, bool claimed)
    {
        var save = new UserSaveData { loginDate = DateTime.SpecifyKind(DateTime.Parse(login), DateTimeKind.Utc), dayClaimLoginReward = claims };
        Assert.Equal(claimed, MainGameView.TodayClaimed(save, DateTime.SpecifyKind(DateTime.Parse(today).AddHours(9), DateTimeKind.Utc)));
        Assert.False(MainGameView.TodayClaimed(null, DateTime.UtcNow));
    }
}

public sealed class IdleHandClockTests
{
    [Fact]
    public void TheHandShowsAfterSixtySecondsStaysFiveHidesTwentyAndStartsOverOnReset()
    {
        var clock = new IdleHandClock { isCountdownTime = true };
        var changes = new List<(double At, IdleHandClock.Change Change)>();
        for (var frame = 1; frame <= 100 * 8; frame++)
            if (clock.Tick(0.125f) is var c and not IdleHandClock.Change.None) changes.Add((frame * 0.125, c));
        // Each change takes its frame without time, so every phase ends a frame later than its length.
        Assert.Equal(new[] { IdleHandClock.Change.Touch, IdleHandClock.Change.Off, IdleHandClock.Change.Touch, IdleHandClock.Change.Off }, changes.Select(c => c.Change).Take(4));
        Assert.Equal(new[] { 60.125, 65.25, 85.375, 90.5 }, changes.Select(c => c.At).Take(4));

        clock.Reset();
        Assert.Equal(IdleHandClock.Change.None, clock.Tick(59));
        Assert.False(clock.handWasShowed);
        var stopped = new IdleHandClock { time = 100 };
        Assert.Equal(IdleHandClock.Change.None, stopped.Tick(1));
    }
}

public sealed class NewDayOnFocusTests
{
    [Fact]
    public void BackInTheWindowOnALaterDayStartsANewLoginDayAndOffersItsGift()
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(5, 100, 1, 1));
        var save = UserSaveData.Ins!;
        var day = save.nextdayClaimLoginReward;
        f.T.Game.SetFocus(false);
        f.T.Game.SetFocus(true);
        Assert.Null(DailyLoginPopup.Ins);

        f.T.Game.SetFocus(false);
        f.T.Clock.Advance(TimeSpan.FromDays(1).TotalSeconds);
        f.T.Game.SetFocus(true);
        f.T.Step();
        Assert.Equal(SessionFixture.Start.AddDays(1).Date, save.loginDate.ToUniversalTime().Date);
        Assert.Equal(day % 7 + 1, save.nextdayClaimLoginReward);
        Assert.NotNull(DailyLoginPopup.Ins);
    }
}
