using System.Numerics;
using tevro.engine;
using tevro.testkit;
using tevro.platform;
using tevro.tests.board;
using tevro.tracking;

namespace tevro.tests.core;

public class EconomyTests
{
    private static readonly Vector2 Centre = BoardFixture.Centre, Half = BoardFixture.Size / 2;

    [Theory]
    [InlineData(5 * 3600, 14400)]
    [InlineData(4 * 3600, 14400)]
    [InlineData(180, 180)]
    [InlineData(179, 0)]
    [InlineData(-5, 0)]
    public void OfflineIncomeIsTheIdleRateForAtMostFourHoursAndNothingBelowThreeMinutes(int seconds, int paidSeconds)
    {
        using var f = new BoardFixture();
        f.Core.m_totalDamage = 10;
        Assert.Equal(new BigNumber(10 * paidSeconds), f.Core.GetOfflineIncome(seconds));
    }

    [Fact]
    public void UnderTapx10EveryLiveShapeTakesOneHitPerRepeatAndAHeldPointerRepeatsEveryHalfSecond()
    {
        using var f = new BoardFixture();
        var shapes = f.Place(5, 1000);
        shapes[4].Hit(1000, 1, true);
        f.T.Step(20);
        f.Core.m_clickDamage = 10;
        f.Boost(BoosterType.Tapx10);
        int[] Taken() => shapes.Take(4).Select(s => (int)(1000 - s.Hp.ToDouble()) / 10).ToArray();

        // Pressed well inside the board, away from the shapes' cells: Tapx10 needs no shape under the pointer.
        f.T.Game.Input.PressPointer(Centre + new Vector2(Half.X - 2, 0));
        f.T.Step();
        Assert.Equal(new[] { 1, 1, 1, 1 }, Taken());
        f.T.StepSeconds(0.45);
        Assert.Equal(new[] { 1, 1, 1, 1 }, Taken());
        f.T.StepSeconds(0.1);
        Assert.Equal(new[] { 2, 2, 2, 2 }, Taken());
        f.T.StepSeconds(0.5);
        Assert.Equal(new[] { 3, 3, 3, 3 }, Taken());
        Assert.True(shapes[4].BDeath);

        // Released, the next press taps at once, even a click within one frame.
        f.T.Game.Input.ReleasePointer(Centre);
        f.T.Step();
        f.T.Game.Input.PressPointer(Centre);
        f.T.Game.Input.ReleasePointer(Centre);
        f.T.Step();
        Assert.Equal(new[] { 4, 4, 4, 4 }, Taken());
    }

    [Fact]
    public void WithoutTapx10APressHitsOnlyTheShapeUnderThePointerOnceHoweverLongItIsHeld()
    {
        using var f = new BoardFixture();
        var shapes = f.Place(3, 1000);
        f.Core.m_clickDamage = 10;
        var target = shapes[1];

        f.T.Game.Input.PressPointer(target.Transform.Position);
        f.T.StepSeconds(2);
        Assert.Equal(new BigNumber(990), target.Hp);
        Assert.All(new[] { shapes[0], shapes[2] }, s => Assert.Equal(new BigNumber(1000), s.Hp));
        Assert.Equal(target.Transform.Position - Centre, f.Core.m_lutePos);

        // A tutorial's tap hits as any tap does: the shape it points at shows the hit.
        f.Rules.TutorialPlaying = true;
        f.T.Game.Input.ReleasePointer(target.Transform.Position);
        f.T.Step();
        f.T.Game.Input.PressPointer(target.Transform.Position);
        f.T.Step();
        Assert.Equal(new BigNumber(980), target.Hp);
    }

    [Fact]
    public void ATapOnAButtonOverTheBoardIsTheButtonsAndNotTheShapesUnderIt()
    {
        using var f = new BoardFixture();
        var shapes = f.Place(3, 1000);
        f.Core.m_clickDamage = 10;
        var target = shapes[1].Transform.Position;
        var canvas = new SceneObject("Over The Board").AddComponent<Canvas>();
        var rect = RectLayout.Create("Button", canvas.SceneObject);
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Camera.Main is { } camera ? camera.Transform.InverseTransformPoint(target) : target, new Vector2(80, 80));
        rect.SceneObject.AddComponent<Image>();
        var clicks = 0;
        rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        f.T.Step();

        f.T.Game.Input.PressPointer(target);
        f.T.Step();
        f.T.Game.Input.ReleasePointer(target);
        f.T.Step();
        Assert.Equal(1, clicks);
        Assert.All(shapes, s => Assert.Equal(new BigNumber(1000), s.Hp));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void ATapOneUnitInsideTheBoardCountsAndOneOnItsEdgeIsIgnored(int inset, bool counts)
    {
        using var f = new BoardFixture();
        foreach (var side in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            var edge = side.X != 0 ? Half.X : Half.Y;
            f.Core.m_lutingTime = -1;
            f.Core.OnPointerDownDelegate(Centre + side * (edge - inset));
            Assert.Equal(counts, f.Core.m_lutingTime > 0);
        }
    }

    [Fact]
    public void TapsAreIgnoredWhileTouchIsOffOrAnOfflinePayoutWaits()
    {
        using var f = new BoardFixture();
        f.Core.m_lutingTime = -1;
        f.Core.isTouchEnable = false;
        f.Core.OnPointerDownDelegate(Centre);
        Assert.True(f.Core.m_lutingTime < 0);
        f.Core.isTouchEnable = true;
        f.Core.m_offlineSecs = f.Core.minOfflineTime;
        f.Core.OnPointerDownDelegate(Centre);
        Assert.True(f.Core.m_lutingTime < 0);
        f.Core.m_offlineSecs = f.Core.minOfflineTime - 1;
        f.Core.OnPointerDownDelegate(Centre);
        Assert.Equal(GameManager.LureSeconds, f.Core.m_lutingTime);
    }

    [Fact]
    public void TheIdleRateLeavesTheTapOutAndValuesEachOwnedTruckByTheDragonOfItsId()
    {
        using var t = TestGame.Create();
        var save = UserSaveData.Ins!;
        save.truckLevel[1] = 2;
        var core = CoreBuilder.Build(Centre, BoardFixture.Size, new GameBoardRules());
        core.m_ownCars.AddRange(new[] { 50, 2, 0, 0, 0, 0, 0, 0 });
        t.Step();

        core.UpdateTotalDamage();
        // Car 1: 3 DPS × level 2; truck 1 at level 2 as dragon 1 (4,800 DPS), not as truck 1; both × the reward factor 0.1.
        Assert.Equal(new BigNumber(3 * 2 + 4800 * 2) * 0.1f, core.TotalDamage);
        Assert.Equal(0f, core.DamagePercent(5) - 5f * 100 / 960.6f, 4);
    }

    [Fact]
    public void ARewardedAdAddsTheBoostersFullDurationToWhatIsLeftAndTimersRunOnlyWithTouchOn()
    {
        using var f = new BoardFixture();
        var core = f.Core;
        var speed = (int)BoosterType.Speedx2;
        core.m_boosterDurations[speed] = 40;
        core.m_boosterActiveCount[speed] = 1;
        core.m_offlineSecs = 500;
        core.WaitForBoostType = BoosterType.Speedx2;
        core.AdsShowDone = true;
        f.T.Step();

        Assert.Equal(40 + 180 - (float)TestGame.FrameSeconds, core.m_boosterDurations[speed], 3);
        Assert.Equal(2, core.m_boosterActiveCount[speed]);
        Assert.Equal(0f, core.m_boosterCooldowns[speed]);
        Assert.Equal(BoosterType.Count, core.WaitForBoostType);
        Assert.Equal(0, core.m_offlineSecs);
        Assert.False(core.AdsShowDone);

        // An ad with no booster waited for grants nothing but still clears its mark.
        core.AdsShowDone = true;
        f.T.Step();
        Assert.False(core.AdsShowDone);
        Assert.Equal(2, core.m_boosterActiveCount[speed]);

        core.isTouchEnable = false;
        var left = core.m_boosterDurations[speed];
        f.T.StepSeconds(10);
        Assert.Equal(left, core.m_boosterDurations[speed]);
        core.isTouchEnable = true;
        f.T.StepSeconds(221);
        Assert.Equal(0f, core.m_boosterDurations[speed]);
        Assert.Equal(0, core.m_boosterActiveCount[speed]);
        Assert.False(core.IsActiveBooster(BoosterType.Speedx2));
    }

    [Fact]
    public void ThePrestigeResetClearsTheRunAndKeepsGoldPotsTrucksStatsAndBoosters()
    {
        using var t = TestGame.Create();
        var save = UserSaveData.Ins!;
        save.truckLevel[0] = 3;
        save.statLevels[2] = 4;
        var core = CoreBuilder.Build(Centre, BoardFixture.Size, new GameBoardRules());
        core.m_ownCars.AddRange(new[] { 30, 5, 2, 0, 0, 0, 0, 0 });
        t.Step();
        core.UpdateClickDamage();
        core.m_level = 42;
        core.m_playerGold = 5000;
        core.m_playerGoldCollect = 70;
        core.m_playerBossGoldCollect = 9;
        core.m_boosterDurations[1] = 33;
        core.m_boosterStackCount[2] = 4;
        core.ThrowCar(1);
        core.ThrowCar(2);
        core.ThrowTruck(0);
        core.PlaceShapeList(new[] { ShapeType.Case, ShapeType.Watch }, 12345);

        core.ResetLevelBuyTruck();

        Assert.Equal(1, core.m_level);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0 }, core.m_ownCars);
        Assert.Empty(core.m_activeCars);
        Assert.Empty(core.m_activeTrucks);
        // The level flow may place level 1 at once; the run's shapes are gone either way.
        Assert.DoesNotContain(core.m_activeShapes, s => s.MaxHp == 12345);
        Assert.DoesNotContain(t.Game.FindAll<BallController>(), h => h.SceneObject.ActiveInHierarchy);
        Assert.Equal(new BigNumber(1), core.m_clickDamage);
        Assert.Equal((new BigNumber(5000), new BigNumber(70), new BigNumber(9)), (core.m_playerGold, core.m_playerGoldCollect, core.m_playerBossGoldCollect));
        Assert.Equal((3, 4), (save.TruckLevelOf(0), save.StatLevelOf(2)));
        Assert.Equal((33f, 4), (core.m_boosterDurations[1], core.m_boosterStackCount[2]));
        // Only the truck is left in the idle rate: dragon 0 at level 3.
        Assert.Equal(new BigNumber(160 * 3) * 0.1f, core.TotalDamage);
        Assert.True(core.m_bHasChanged);
    }

    [Fact]
    public void ATruckPurchaseSpendsItsPriceRestartsTheRunAndPutsEveryOwnedTruckBack()
    {
        using var t = TestGame.Create();
        var save = UserSaveData.Ins!;
        save.truckLevel[0] = 2;
        var core = CoreBuilder.Build(Centre, BoardFixture.Size, new GameBoardRules());
        core.m_ownCars.AddRange(new[] { 3, 1, 0, 0, 0, 0, 0, 0 });
        t.Step();
        core.m_playerGold = 1000;

        Assert.False(core.BuyTruck(1, 1001));
        Assert.False(core.BuyTruck(0, 10));
        Assert.Equal(new BigNumber(1000), core.m_playerGold);

        Assert.True(core.BuyTruck(1, 600));
        Assert.Equal(new BigNumber(400), core.m_playerGold);
        Assert.Equal(1, save.TruckLevelOf(1));
        Assert.Equal(new[] { 0, 1 }, core.m_activeTrucks.Keys.Order());
        Assert.Equal(1, core.m_level);
        Assert.Equal(1, core.m_ownCars[0]);
    }

    [Fact]
    public void ACarBoughtBehindQueuedPopupsIsChargedWhenItsPopupHidesAndNeverOverdraws()
    {
        using var f = new BoardFixture();
        var core = f.Core;
        core.m_ownCars.AddRange(new[] { 1, 0, 0 });
        core.m_playerGold = 100;
        var placed = new List<int>();
        core.OnUpdateBuyBall += placed.Add;
        PopupDatabase.Register(PopupTable.UnlockItem, p => p.AddComponent<PlainPopup>());
        var tracked = f.T.TrackEvents();
        var actions = new List<int>();
        CoreHandler.OnGameActionEvent += a => actions.Add(a.id);
        try
        {
            Assert.True(core.OnBuyCar(1, 60));
            Assert.True(core.OnBuyCar(2, 60));
            Assert.False(core.OnBuyCar(1, 60));
            // Nothing is charged while the popups wait; the purchase is reported at once.
            Assert.Equal(new BigNumber(100), core.m_playerGold);
            Assert.Equal(new[] { "Coupe", "Pickup" }, tracked.Events.Where(e => e.Name == "buy_snake").Select(e => e.contents["action"]));
            Assert.Equal(new[] { GameActions.kUpgradeSnake, GameActions.kUpgradeSnake }, actions);
            Assert.True(core.IsCarPending(1) && core.IsCarPending(2));

            HideTopPopup(f.T);
            Assert.Equal(new BigNumber(40), core.m_playerGold);
            Assert.Equal(1, core.GetCarLevel(1));
            Assert.True(core.m_activeCars.ContainsKey(1));
            Assert.Equal(new[] { 1 }, placed);
            // The idle rate follows the placed car at once.
            Assert.Equal(core.m_clickRewardFactor * 10f, (float)core.TotalDamage.ToDouble(), 3);

            HideTopPopup(f.T);
            Assert.Equal(new BigNumber(40), core.m_playerGold);
            Assert.Equal(0, core.GetCarLevel(2));
            Assert.False(core.IsCarPending(2));
            Assert.Equal(new[] { 1 }, placed);
            Assert.Equal(2, tracked.Events.Count(e => e.Name == "buy_snake"));
        }
        finally { PopupDatabase.Unregister(PopupTable.UnlockItem); }
    }

    [Fact]
    public void TheFreeCarPassesTheRatingPopupFirstWhileNoTruckIsOwnedAndTheCallAnswersFalse()
    {
        using var f = new BoardFixture();
        var core = f.Core;
        core.m_ownCars.AddRange(Enumerable.Repeat(1, GameDefines.indexFree).Append(0));
        core.m_playerGold = 10;
        PopupDatabase.Register(PopupTable.UnlockItem, p => p.AddComponent<PlainPopup>());
        PopupDatabase.Register(PopupTable.Rating, p => p.AddComponent<PlainPopup>());
        try
        {
            Assert.False(core.OnBuyCar(GameDefines.indexFree, 0));
            Assert.Equal(PopupTable.Rating, TopPopup(f.T).PopupName);
            HideTopPopup(f.T);
            Assert.Equal(PopupTable.UnlockItem, TopPopup(f.T).PopupName);
            Assert.Equal(0, core.GetCarLevel(GameDefines.indexFree));
            HideTopPopup(f.T);
            Assert.Equal(1, core.GetCarLevel(GameDefines.indexFree));
            Assert.True(core.m_activeCars.ContainsKey(GameDefines.indexFree));
        }
        finally
        {
            PopupDatabase.Unregister(PopupTable.UnlockItem);
            PopupDatabase.Unregister(PopupTable.Rating);
        }
    }

    [Fact]
    public void UpgradesLevelTheTapAndTheCarsOnTheBoardAndAShortPurseChangesNothing()
    {
        using var f = new BoardFixture();
        var core = f.Core;
        core.m_ownCars.AddRange(new[] { 1, 1 });
        core.m_playerGold = 100;
        var head = core.ThrowCar(1)!;

        Assert.False(core.OnBuyCar(1, 101));
        Assert.False(core.OnBuyCar(9, 1));
        Assert.Equal((new BigNumber(100), 1), (core.m_playerGold, core.GetCarLevel(1)));

        Assert.True(core.OnBuyCar(1, 30));
        Assert.Equal((new BigNumber(70), 2), (core.m_playerGold, core.GetCarLevel(1)));
        Assert.Equal(new BigNumber(10 * 2), head.m_dps);
        Assert.True(core.OnBuyCar(0, 70));
        Assert.Equal((BigNumber.Zero, 2), (core.m_playerGold, core.GetCarLevel(0)));
        Assert.Equal(new BigNumber(10 * 2), core.m_clickDamage);
        Assert.False(core.UseGold(1));
        Assert.Equal(BigNumber.Zero, core.m_playerGold);

        // A truck upgrade with no truck head on the board still moves the idle rate.
        UserSaveData.Ins!.truckLevel[0] = 1;
        core.UpgradeTruck(0);
        Assert.Empty(core.m_activeTrucks);
        Assert.True(core.TotalDamage > BigNumber.FromFloat(10 * 2 * core.m_clickRewardFactor));
    }

    [Fact]
    public void OnAScreenOfAspect212CarHeadsAreEnlargedNewTruckHeadsAreNotAndAnUpgradedTruckHeadIs()
    {
        using var f = new BoardFixture();
        f.T.Game.Screen.Resize(500, 1060);
        f.Core.m_ownCars.AddRange(new[] { 1, 1 });
        var car = f.Core.ThrowCar(1)!;
        var truck = f.Core.ThrowTruck(0);
        Assert.Equal(new Vector2(32 + 5, 56 + 5), car.BallImage!.Size);
        Assert.Equal(new Vector2(40, 80), truck.BallImage!.Size);
        f.Core.UpdateTruckIngame(0);
        Assert.Equal(new Vector2(40 + 5, 80 + 5), truck.BallImage!.Size);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000)]
    public void APriceIsTheBaseTimesTheFactorToTheLevel(int level)
    {
        var price = GameManager.PriceAt(50, 1.07f, level);
        var expected = 50 * Math.Pow(1.07, level);
        Assert.Equal(1, price.ToDouble() / expected, 9);
        // A factor whose thousandth power is far past a double's range still has a value.
        var steep = GameManager.PriceAt(1, 2.5f, level);
        Assert.Equal(Math.Floor(level * Math.Log10(2.5) + 1e-9), steep.ScientificExponent);
    }

    [Fact]
    public void TheCurrentPriceOfACarGrowsBy7PercentAPurchase()
    {
        using var f = new BoardFixture();
        // The second car costs 700.
        Assert.Equal(new BigNumber(700), f.Core.GetCurrentPrice(2, 1));
        Assert.Equal(BigNumber.ParseOrZero("749"), f.Core.GetCurrentPrice(2, 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCheatsActOnlyWithCheatsOn(bool cheats)
    {
        using var t = TestGame.Create();
        if (cheats)
        {
            var global = new GlobalConfig { selectedProfileId = 3 };
            global.SelectProfile(new Profiles { profiles = { new ProfileConfig("Dev") { id = 3, cheatEnabled = true, environment = LaunchEnvironment.Dev } } });
            Assets.Override("GameAssets/GlobalConfig", global);
        }
        var core = CoreBuilder.Build(Centre, BoardFixture.Size, new TestRules());
        t.Step();
        core.m_playerGold = 50;
        core.m_boosterCooldowns[0] = 12;
        core.OnCheatMultipleGold();
        core.OnCheatResetSkill();
        Assert.Equal(cheats ? (new BigNumber(200), -1f) : (new BigNumber(50), 12f), (core.m_playerGold, core.m_boosterCooldowns[0]));
    }

    [Fact]
    public void APotConversionMovesBothPotsIntoGoldWithTheCollectorBonusAndTheAdMultiplier()
    {
        using var t = TestGame.Create();
        UserSaveData.Ins!.statLevels[GameManager.CollectorStat] = 3;
        var core = CoreBuilder.Build(Centre, BoardFixture.Size, new GameBoardRules());
        t.Step();
        core.m_playerGold = 50;
        core.m_playerGoldCollect = 80;
        core.m_playerBossGoldCollect = 20;
        core.ConvertGoldCollect(80, 20, isBoost: true);
        // Collector: 2 % a level, at level 3; the ad doubles the whole gain.
        Assert.Equal(new BigNumber(50 + 106 * GameConfig.Ins!.boostMultiplier), core.m_playerGold);
        Assert.Equal((BigNumber.Zero, BigNumber.Zero), (core.m_playerGoldCollect, core.m_playerBossGoldCollect));
    }

    [Theory]
    // operation → the changes it raises, in order
    [InlineData("gain", "Gold")]
    [InlineData("spend", "Gold")]
    [InlineData("overspend", "")]
    [InlineData("reset", "Gold")]
    [InlineData("hit", "Pot")]
    [InlineData("boss hit", "Pot")]
    [InlineData("collect", "Collected")]
    public void EveryChangeOfGoldOrAPotRaisesOneChangeOfItsKind(string operation, string raised)
    {
        using var f = new BoardFixture();
        var economy = f.Core.Economy;
        economy.Gold = 100;
        var seen = new List<EconomyChange>();
        economy.Changed += seen.Add;
        switch (operation)
        {
            case "gain": f.Core.GainGold(5); break;
            case "spend": f.Core.UseGold(40); break;
            case "overspend": f.Core.UseGold(400); break;
            case "reset": f.Core.ResetGold(); break;
            case "hit": f.Core.GainGoldCollect(7); break;
            case "boss hit": f.Core.isInbossLevel = true; f.Core.GainGoldCollect(7); break;
            case "collect": f.Core.ConvertGoldCollect(0, 0, isBoost: false); break;
        }
        Assert.Equal(raised, string.Join(",", seen));
        Assert.Equal(operation == "boss hit" ? (BigNumber.Zero, new BigNumber(7)) : (operation == "hit" ? new BigNumber(7) : BigNumber.Zero, BigNumber.Zero),
            (f.Core.m_playerGoldCollect, f.Core.m_playerBossGoldCollect));
    }

    private static Popup TopPopup(TestGame t)
    {
        t.Step(2);
        return UIKit.For(t.Game).Popups.Visible.Last();
    }

    private static void HideTopPopup(TestGame t)
    {
        TopPopup(t).Hide(true);
        t.Step(2);
    }

    private sealed class PlainPopup : BasePopup;
}
