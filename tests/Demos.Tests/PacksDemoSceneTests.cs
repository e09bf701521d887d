using System.Runtime.CompilerServices;
using tevro;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The packs demo played with the pointer: the daily gift, a paid pack under the desktop's store and the development one, and the level-up offer.</summary>
public sealed class PacksDemoSceneTests : IDisposable
{
    private const int Gold = 1821685427, Cash = 374439154, DailyGiftId = 908112233;
    private readonly TestGame _t = TestGame.Create();

    public PacksDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        // The player's items are made by name from the game's module, which the program has loaded by now.
        RuntimeHelpers.RunClassConstructor(typeof(Trinket).TypeHandle);
        PacksDemoScene.Register();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>Opens the scene with the store a profile chooses: the desktop's declines, the development one's test store confirms.</summary>
    private void Open(bool testStore)
    {
        _t.Services.Set<IPurchaseService>(new DesktopPurchaseService(() => testStore));
        _t.Game.Scenes.Load(PacksDemoScene.Name);
        _t.Step(3);
    }

    private UIIAPPackage Row(int pack) => _t.Game.FindAll<UIIAPPackage>().Single(r => r.InStorePackage?.DetailId == pack && r.SceneObject.ActiveInHierarchy && !r.IsDying);

    private static double Balance(int currency) => UserCurrency.Get(currency)!.Value;

    private string[] Notices() => _t.Game.FindAll<UIToastContent>().Where(l => l.SceneObject.ActiveInHierarchy)
        .Select(l => l.SceneObject.GetComponentsInChildren<Label>()[0].Text).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APaidPackIsDeclinedWithItsMessageByTheDesktopStoreAndGrantedOnceByTheTestStore(bool testStore)
    {
        Open(testStore);

        _t.Tap(Row(PacksDemoScene.CashBagId).purchaseButton!.SceneObject);

        var cashBag = UserStore.Ins!.Find(PacksDemoScene.CashBagId)!;
        if (testStore)
        {
            Assert.Equal((120.0, 1), (Balance(Cash), cashBag.PurchaseCount));
            Assert.Empty(Notices());
            Assert.Contains("PacksDemo - obtained Cash Bag (523156886), 1 time(s)", _t.Log.Texts);
        }
        else
        {
            Assert.Equal((0.0, 0), (Balance(Cash), cashBag.PurchaseCount));
            Assert.Equal(["<b>" + DesktopPurchaseService.NotAvailable + "</b>"], Notices());
        }
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void TheDailyGiftIsClaimedOnceAndShowsItIsGoneUntilTheNextDay()
    {
        Open(testStore: false);
        var gift = Row(DailyGiftId);
        Assert.True(gift.freeNode!.ActiveSelf && gift.freeNotifyNode!.ActiveSelf && !gift.priceText!.SceneObject.ActiveSelf);

        _t.Tap(gift.purchaseButton!.SceneObject);

        Assert.Equal((500.0, 5.0), (Balance(Gold), Balance(Cash)));
        gift = Row(DailyGiftId);
        Assert.True(gift.outStockNode!.ActiveSelf);
        Assert.False(gift.purchaseButton!.Interactable || gift.freeNotifyNode!.ActiveSelf);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void ALevelUpBringsTheLevelUpOfferOnceARunAndBuyingItClosesThePopup()
    {
        Open(testStore: true);
        var levelUp = _t.Game.FindObject("Level up")!;

        _t.Tap(levelUp);

        var offer = _t.Game.FindFirst<PackOfferPopup>()!;
        Assert.Equal(PacksDemoScene.LevelUpOfferId, offer.card!.InStorePackage!.DetailId);
        Assert.True(offer.card.InStorePackage.InPromotion);
        Assert.Equal("TXT_PACK_LEVELUP_PROMO", offer.card.titleText!.GetComponent<LocalizedLabel>()!.Term);

        _t.Tap(offer.buy!.SceneObject);

        Assert.Equal((200.0, 50000.0), (Balance(Cash), Balance(Gold)));
        Assert.True(offer.Popup.HasHidden || !offer.IsAlive);
        _t.Tap(levelUp);
        Assert.Null(_t.Game.FindFirst<PackOfferPopup>());
        Assert.Empty(_t.Log.Errors);
    }
}
