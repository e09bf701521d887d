/*
 * Drives the garage headless and checks its prices, rows, purchases, popups and car book.
 * GarageFixture loads the scene, and its helpers show a page, refresh a list and return the row
 * for one id; test classes that need the scene build a fixture of their own per test. Tests set
 * gold, run level and owned levels directly on Core and Save, call the click or purchase methods,
 * then step the game so that rows and popups take up the change. Where a popup holds back the
 * result, the test closes it and steps on before checking.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.garage;

/// <summary>The garage demo scene, headless, with instant kit animations: the board, the lists and the popups.</summary>
public sealed class GarageFixture : IDisposable
{
    public readonly TestGame T = TestGame.Create();
    public readonly GameManager Core;

    public GarageFixture()
    {
        // Set before the scene loads, so that its pages and popups are not caught halfway through
        // an animation.
        UIKit.For(T.Game).InstantAnimations = true;
        GarageScene.Register();
        MetaPopups.Register(); // the free car asks for a rating first
        T.Game.Scenes.Load(GarageScene.Name);
        T.Step(3);
        Core = T.Game.FindFirst<GameManager>()!;
    }

    public UserSaveData Save => UserSaveData.Ins!;

    /// <summary>The car row showing a car id, scrolled into view and refreshed.</summary>
    public CarItem CarRow(int carId)
    {
        var list = T.Game.FindFirst<CarRecycledList>()!;
        list.ReloadCar();
        // Car 0 is the tap and has no row, so car 1 sits at position 0.
        list.ScrollTo(carId - 1);
        T.Step();
        // The list reuses its rows, so a car has one only while it is in view; searching by id
        // finds whichever row shows it now.
        return list.VisibleHolders.Select(h => h.ui!).Single(r => r.index == carId);
    }

    public TruckItem TruckRow(int truckId)
    {
        // The truck page has to be the shown one before its list is reloaded, or there may be no
        // visible rows to search.
        ShowTab(1);
        var list = T.Game.FindFirst<DragonRecycledList>()!;
        list.ReloadTruck();
        T.Step();
        return list.VisibleHolders.Select(h => h.ui!).Single(r => r.truckConfig!.truckID == truckId);
    }

    /// <summary>Shows a page of the garage: 0 cars, 1 trucks, 2 stats.</summary>
    public void ShowTab(int index)
    {
        T.Game.FindAll<UITab>().Single(t => t.SceneObject.Name == "Pages").FocusTab(index);
        T.Step();
    }

    /// <summary>
    /// Writes the level straight into the game state: no gold is spent, no popup opens, and a row
    /// shows it after the next refresh.
    /// </summary>
    public void Own(int carId, int level) => Core.m_ownCars[carId] = level;

    public void Dispose() => T.Dispose();
}

public sealed class GaragePriceTests
{
    /// <summary>
    /// 50 * 1.07 = 53.5, and 2000 * 1.1 * 1.1 = 2420. A level below zero is priced as level 0; the
    /// plain power would give 200 / 1.15, about 173.91.
    /// </summary>
    [Theory]
    [InlineData(50, 1.07f, 0, 50)]
    [InlineData(50, 1.07f, 1, 53.5)]
    [InlineData(2000, 1.1f, 2, 2420)]
    [InlineData(200, 1.15f, -1, 200)]
    public void APriceIsTheBaseAtLevelZeroAndBaseTimesFactorToTheLevelAfter(int basePrice, float factor, int level, double expected) =>
        Assert.Equal(expected, (double)GaragePrices.Price(basePrice, factor, level), 3);
}

public sealed class GarageRowTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so gold, levels and open popups do not pass from
    /// one test to the next.
    /// </summary>
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void RowsShowTheBasePriceAtLevelZeroAndTheGrownPriceAtLevelN()
    {
        var coupe = _f.CarRow(1);
        Assert.Equal("Cost: 50.00", coupe.m_itemPriceText!.Text);
        Assert.Equal("", coupe.m_itemLevelText!.Text);
        _f.Own(1, 3);
        coupe = _f.CarRow(1);
        // 50 times 1.07 to the third power is about 61.25; the row is fetched again first because
        // its reload brings in the new level.
        Assert.Equal(GaragePrices.Price(50, 1.07f, 3), coupe.m_curPrice);
        Assert.Equal("Level 3", coupe.m_itemLevelText!.Text);
        Assert.Equal("ATK: 9.00", coupe.m_itemCurAttackText!.Text);

        // A truck not owned asks its base cost, not nothing.
        var fire = _f.TruckRow(0);
        Assert.Equal(new BigNumber(2000), fire.m_curPrice);
        Assert.Equal("Cost: 2.00K", fire.priceText!.Text);
        _f.Save.truckLevel[0] = 2;
        fire = _f.TruckRow(0);
        Assert.Equal("Cost: 2.42K", fire.priceText!.Text);
    }

    [Fact]
    public void TheFreeCarIsLockedUntilTheCarBeforeItIsOwnedThenCostsNothingAndHandsThePurchaseOn()
    {
        var free = _f.CarRow(GameDefines.indexFree);
        Assert.False(free.ItemBuyButton!.Interactable);
        Assert.True(free.lockOverlay!.ActiveSelf);
        _f.Own(GameDefines.indexFree - 1, 1);
        // The row follows the level of the car before it while the game runs, so one step unlocks
        // it without a reload.
        _f.T.Step();
        Assert.True(free.ItemBuyButton.Interactable);
        Assert.False(free.lockOverlay.ActiveSelf);
        Assert.Equal("Cost: FREE", free.m_itemPriceText!.Text);

        // The click only opens popups. The free car reaches level 1 after the unlock popup has
        // closed, and the gold stays as it was.
        var gold = _f.Core.m_playerGold;
        free.BallItem_Click();
        _f.T.Step();
        // Before any rating, the rating prompt comes first; the unlock follows when it closes.
        var rating = _f.T.Game.FindFirst<RatingPopup>();
        Assert.NotNull(rating);
        rating!.Hide();
        _f.T.Step(2);
        Assert.NotNull(UnlockItemPopup.Ins);
        UnlockItemPopup.Ins!.Close_Click();
        _f.T.StepSeconds(0.5);
        Assert.Equal(1, _f.Core.GetCarLevel(GameDefines.indexFree));
        Assert.Equal(gold, _f.Core.m_playerGold);
    }

    [Fact]
    public void ALongPressBuysALevelNextFrameThenEveryQuarterSecondAndStopsAtANewLook()
    {
        _f.Own(1, 22);
        _f.Core.m_playerGold = BigNumber.ParseOrZero("1e9");
        var coupe = _f.CarRow(1);
        coupe.BallItem_LongClick();
        _f.T.Step();
        Assert.Equal(23, _f.Core.GetCarLevel(1));
        // Purchases are 0.25 seconds apart: 0.2 is too early for the next, 0.3 in total is enough
        // for level 24, and 0.6 passes the one due at 0.5.
        _f.T.StepSeconds(0.2);
        Assert.Equal(23, _f.Core.GetCarLevel(1));
        _f.T.StepSeconds(0.1);
        Assert.Equal(24, _f.Core.GetCarLevel(1));
        _f.T.StepSeconds(0.3);
        // Level 25 brings the second look: the popup opens and the press stops.
        Assert.Equal(25, _f.Core.GetCarLevel(1));
        Assert.False(coupe.isLongClick);
        Assert.Equal(24, EvolutionPopup.Ins!.itemCurlevel);
        Assert.Equal("Level 25", EvolutionPopup.Ins.nextLevelText!.Text);
        _f.T.StepSeconds(1);
        Assert.Equal(25, _f.Core.GetCarLevel(1));
        // The first popup is still open, and a second Show then returns null.
        Assert.Null(EvolutionPopup.Show(25, 1, false));
    }

    [Fact]
    public void ALongPressStopsWhenTheGoldRunsOut()
    {
        _f.Own(1, 1);
        // The purchases at levels 1 and 2 cost 53.50 and about 57.25, together 110.75. That leaves
        // about 9.25 of the 120, less than the 61.25 for the next, so the car stops at 3.
        _f.Core.m_playerGold = 120;
        var coupe = _f.CarRow(1);
        coupe.BallItem_LongClick();
        _f.T.StepSeconds(1);
        Assert.Equal(3, _f.Core.GetCarLevel(1));
        Assert.False(coupe.isLongClick);
        Assert.False(coupe.ItemBuyButton!.Interactable);
    }

    [Fact]
    public void ATruckBelowItsUnlockLevelStaysLockedEvenWithThePreviousTruckOwned()
    {
        _f.Save.truckLevel[0] = 1;
        var dump = _f.TruckRow(1);
        // Two conditions lock a truck: the truck before it and the run's level. With truck 0
        // owned, level 5 still fails and level 20 passes.
        _f.Core.m_level = 5;
        _f.T.Step();
        Assert.False(dump.Interactable);
        Assert.True(dump.lockIcon!.ActiveSelf);
        Assert.True(dump.levelUnlockText!.SceneObject.ActiveSelf);
        _f.Core.m_level = 20;
        // Unlocked, it is offered once the gold covers its price, which the purchase spends.
        _f.Core.m_playerGold = dump.m_curPrice - 1;
        _f.T.Step();
        Assert.False(dump.Interactable);
        // A lack of gold has its own icon; the overlay belongs to the unlock conditions and is
        // already gone.
        Assert.True(dump.upgradeLockIcon!.ActiveSelf);
        Assert.False(dump.lockOverlay!.ActiveSelf);
        _f.Core.m_playerGold = dump.m_curPrice;
        _f.T.Step();
        Assert.True(dump.Interactable);
        Assert.True(dump.buyImage!.ActiveSelf);
        Assert.False(dump.lockOverlay!.ActiveSelf);
    }

    [Fact]
    public void AStatStartsAtPlusNothingAndABuyRaisesItsLevelBonusAndPrice()
    {
        _f.ShowTab(2);
        var stats = ((GameplayStatControl)_f.Core.m_statController!).items;
        Assert.Equal(new[] { 0, 1, 2, 3 }, stats.Select(s => s.statID));
        var block = stats[1];
        Assert.Equal(("+0%", "Lv 0", "200.00"), (block.bonusStat!.Text, block.levelStat!.Text, block.priceStat!.Text));
        block.BuyStat();
        Assert.Equal(("+2%", "Lv 1", "230.00"), (block.bonusStat.Text, block.levelStat.Text, block.priceStat.Text));
        Assert.Equal(1, _f.Save.StatLevelOf(1));
        Assert.Equal(GarageScene.StartGold - 200, (int)(double)_f.Core.m_playerGold);

        // Stat 0 has no level of its own in the record; it shows and raises the level of car 0.
        var tap = stats[0];
        Assert.Equal("Lv 1", tap.levelStat!.Text);
        tap.BuyStat();
        Assert.Equal(2, _f.Core.GetCarLevel(0));
        Assert.Equal("Lv 2", tap.levelStat.Text);
        _f.Core.m_playerGold = 0;
        _f.T.Step();
        Assert.False(tap.button!.Interactable);
        // Calling the method past the disabled button shows that BuyStat checks the gold itself.
        tap.BuyStat();
        Assert.Equal(2, _f.Core.GetCarLevel(0));
    }

    [Fact]
    public void ABuyButtonTheGoldDoesNotCoverIsDrawnGreyAndOneItCoversStandsOutInItsOwnColour()
    {
        _f.Own(1, 1);
        string Art(KitButton b) => ((Image)b.TargetGraphic!).Picture!.Name;
        // The car page's row, then the upgrade page's, each on its own page.
        foreach (var (page, button) in new (int, Func<KitButton>)[]
        {
            (0, () => _f.CarRow(1).m_itemBuyButton!),
            (2, () => ((GameplayStatControl)_f.Core.m_statController!).items[1].button!),
        })
        {
            _f.Core.m_playerGold = BigNumber.ParseOrZero("1e9");
            _f.ShowTab(page);
            // The button is looked up only now, after its page is shown, which is why the table
            // holds functions and not buttons.
            var b = button();
            var own = Art(b);
            Assert.DoesNotContain("disabled", own);

            _f.Core.m_playerGold = 0;
            _f.T.Step();
            Assert.Equal((false, true), (b.Interactable, Art(b).Contains("disabled")));

            _f.Core.m_playerGold = BigNumber.ParseOrZero("1e9");
            _f.T.Step();
            Assert.Equal((own, true), (Art(b), b.Interactable));
        }
    }

    [Fact]
    public void BuyingACarPutsItsHeadOnTheBoardWhenTheUnlockPopupCloses()
    {
        var coupe = _f.CarRow(1);
        coupe.BallItem_Click();
        _f.T.Step();
        var popup = UnlockItemPopup.Ins!;
        Assert.Equal("<b>Unlock Coupe</b>", popup.nameText!.Text);
        Assert.Equal("ATK : 3.00", popup.atkText!.Text);
        // While the popup is open the car is not yet on the board and taps are off; both change
        // after the close.
        Assert.False(_f.Core.isTouchEnable);
        Assert.Empty(_f.Core.m_activeCars);
        popup.Close_Click();
        _f.T.StepSeconds(0.5);
        Assert.True(_f.Core.isTouchEnable);
        Assert.Equal(GarageScene.StartGold - 50, (int)(double)_f.Core.m_playerGold);
        Assert.True(_f.Core.m_activeCars.ContainsKey(1));
        Assert.Equal("Level 1", coupe.m_itemLevelText!.Text);
    }
}

public sealed class TruckPurchaseTests : IDisposable
{
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ConfirmingTwiceBuysOnceResetsTheRunAndPutsEveryOwnedTruckBackOnce()
    {
        _f.Save.truckLevel[1] = 3;
        _f.Own(1, 5);
        var coupe = _f.CarRow(1);
        Assert.Equal("Level 5", coupe.m_itemLevelText!.Text);
        _f.Core.m_level = 12;
        _f.Core.m_playerGold = new BigNumber(1999);
        var popup = BuyTruckWarningPopup.Show(0, 2000)!;
        _f.T.Step();
        Assert.Null(BuyTruckWarningPopup.Show(0, 2000));

        // Too little gold: the popup says so, its button is off, and a confirm does nothing.
        Assert.False(popup.confirmButton!.Interactable);
        Assert.True(popup.shortText!.SceneObject.ActiveSelf);
        // 1999 is cut to 1.99K; rounded, it would read 2.00K and seem enough.
        Assert.Equal("Not enough gold: the truck costs 2.00K and you have 1.99K.", popup.shortText.Text);
        popup.BuyTruck();
        Assert.Equal(0, _f.Save.TruckLevelOf(0));
        _f.Core.m_playerGold = new BigNumber(5000);
        _f.T.Step();
        Assert.True(popup.confirmButton.Interactable);
        Assert.False(popup.shortText.SceneObject.ActiveSelf);
        // The second call must not count: truck 0 ends at level 1, not 2, and 5000 - 2000 leaves
        // 3000.
        popup.BuyTruck();
        popup.BuyTruck();
        Assert.False(popup.confirmButton!.Interactable);
        Assert.Equal(1, _f.Save.TruckLevelOf(0));
        Assert.Equal(1, _f.Core.m_level);
        // The run starts over: car 0 is at level 1 and car 1, set to 5 above, is back at 0, while
        // truck levels are kept.
        Assert.Equal(new[] { 1, 0 }, _f.Core.m_ownCars.Take(2));
        Assert.Empty(_f.Core.m_activeTrucks);
        // The garage was rebuilt for the new run.
        _f.T.Step();
        Assert.Equal("", _f.T.Game.FindFirst<CarRecycledList>()!.VisibleHolders.Single(h => h.ui!.index == 1).ui!.m_itemLevelText!.Text);

        _f.T.StepSeconds(0.5);
        Assert.Equal(new[] { 0, 1 }, _f.Core.m_activeTrucks.Keys.Order());
        Assert.Equal(new BigNumber(3000), _f.Core.m_playerGold);
        Assert.Null(BuyTruckWarningPopup.Ins);
    }

    [Fact]
    public void APopupShownByNameStillCountsAsTheOpenOneAndTurnsBoardTapsOff()
    {
        // This way in skips EvolutionPopup.Show, yet Ins must still be set, because the guard
        // against a second popup depends on the open one being known.
        BasePopup.ShowWithParams(PopupTable.Evolution, new object[] { 24, 1, false });
        _f.T.Step();
        Assert.NotNull(EvolutionPopup.Ins);
        Assert.False(_f.Core.isTouchEnable);
        Assert.Null(EvolutionPopup.Show(24, 1, false));
        EvolutionPopup.Ins!.Hide();
        _f.T.StepSeconds(0.5);
        Assert.Null(EvolutionPopup.Ins);
        Assert.True(_f.Core.isTouchEnable);
    }

    [Fact]
    public void ClosingTheWarningBuysNothing()
    {
        var popup = BuyTruckWarningPopup.Show(0, 2000)!;
        _f.T.Step();
        popup.OnClose_Click();
        _f.T.StepSeconds(0.5);
        Assert.Equal(0, _f.Save.TruckLevelOf(0));
        Assert.Empty(_f.Core.m_activeTrucks);
    }
}

public sealed class CarBookTests : IDisposable
{
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The detail panel is filled only after the book has been stepped into place, and one more
    /// step lets the pages take up the car.
    /// </summary>
    private CarAndTruckDetail OpenCar(int carId)
    {
        var book = CarBookPopup.Show()!;
        _f.T.Step(2);
        book.ShowCarDetail(carId, GameConfig.Ins!.FindCarConfig(carId)!);
        _f.T.Step();
        return book.carTruckInfo!.carDetail!;
    }

    [Fact]
    public void TheGridHasACellPerCarButTheTapAndPerTruckShowingWhatIsOwned()
    {
        _f.Own(2, 1);
        CarBookPopup.Show();
        _f.T.Step(2);
        var cars = _f.T.Game.FindAll<CarInfoDetail>().Where(c => c.SceneObject.Parent?.Name == "Car Cells").ToList();
        var trucks = _f.T.Game.FindAll<TruckInfoDetail>().Where(c => c.SceneObject.Parent?.Name == "Truck Cells").ToList();
        // Car 0, the tap, has no cell, hence one less than the configured cars.
        Assert.Equal(GameConfig.Ins!.lsCarConfig.Count - 1, cars.Count);
        Assert.Equal(GameConfig.Ins.lsTruckConfig.Count, trucks.Count);
        Assert.False(cars.Single(c => c.carID == 2).grayscale!.ActiveSelf);
        Assert.True(cars.Single(c => c.carID == 1).grayscale!.ActiveSelf);
    }

    [Fact]
    public void ACarNotOwnedShowsEveryPageLockedAndTheFirstWithoutItsUnlockNote()
    {
        var pages = OpenCar(1);
        Assert.Equal(4, pages.PageCount);
        Assert.All(pages.lsItem, p => Assert.True(p.lockObj!.ActiveSelf));
        Assert.False(pages.lsItem[0].unlockText!.SceneObject.Parent!.ActiveSelf);
        Assert.True(pages.lsItem[1].unlockText!.SceneObject.Parent!.ActiveSelf);
        Assert.Equal("Unlocks at level 25", pages.lsItem[1].unlockText!.Text);
    }

    [Fact]
    public void AnOwnedCarUnlocksThePagesUpToItsLevel()
    {
        _f.Own(1, 30);
        var pages = OpenCar(1);
        // Level 30 passes the 25 that the second page asks, but not what the third asks.
        Assert.Equal(new[] { false, false, true, true }, pages.lsItem.Select(p => p.lockObj!.ActiveSelf));
        var info = CarBookPopup.Ins!.carTruckInfo!;
        Assert.Equal("Level: 30", info.levelText!.Text);
        // This is twice 30 * 3.00, where 3.00 is the attack at level 1, so past some level the
        // attack grows by more than 3.00 a level.
        Assert.Equal("ATK: 180.00", info.dameText!.Text);
    }

    [Fact]
    public void PagingStopsAtTheLastPageAndHidesBackOnTheFirst()
    {
        var pages = OpenCar(1);
        Assert.False(pages.preBtn!.ActiveSelf);
        // Six moves are more than the three needed to reach page index 3, so the extra ones must
        // leave it there.
        for (var i = 0; i < 6; i++) pages.MoveNextSnake();
        Assert.Equal(3, pages.curCarIndex);
        Assert.False(pages.nextBtn!.ActiveSelf);
        Assert.True(pages.preBtn.ActiveSelf);
        Assert.Equal(3, pages.carUITabs!.CurrTabIndex);
        for (var i = 0; i < 6; i++) pages.MovePreSnake();
        Assert.Equal(0, pages.curCarIndex);
        Assert.False(pages.preBtn.ActiveSelf);
        Assert.True(pages.nextBtn.ActiveSelf);

        // A truck has three looks: its fourth page is hidden and paging ends on the third.
        var book = CarBookPopup.Ins!;
        // The same panel now shows a truck, so what was set up for four car pages has to be cut to
        // three; index 2 is the last.
        book.ShowTruckDetail(0, GameConfig.Ins!.FindTruckConfig(0)!);
        Assert.Equal(3, pages.PageCount);
        for (var i = 0; i < 5; i++) pages.MoveNextSnake();
        Assert.Equal(2, pages.curCarIndex);
        Assert.False(pages.carUITabs.TabItems[3].SceneObject.ActiveSelf);
        book.HideDetailPanel();
        Assert.True(book.bookObj!.ActiveSelf);
        Assert.False(book.detailObj!.ActiveSelf);
    }
}
