using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tests.data.records;
using Watcher = tevro.tests.data.records.Screen;
using tevro.tracking;
using static tevro.tests.features.store.StoreFixtures;

namespace tevro.tests.features.store;

/// <summary>Obtaining packs: the grant and what it records, the refusals, a purchase through the store, and what the save files keep.</summary>
public sealed class PackPurchaseTests : IDisposable
{
    private readonly TempFolder _folder = new(), _killed = new();

    public void Dispose()
    {
        _folder.Dispose();
        _killed.Dispose();
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    private static bool Consume(int pack) => IAPPackageProcess.ConsumePackage(Held(pack), ProductType.Consumable);

    private static PackPurchase? Buy(int pack)
    {
        PackPurchase? outcome = null;
        IAPPackageProcess.Purchase(Held(pack), ProductType.Consumable, o => outcome = o);
        return outcome;
    }

    [Fact]
    public void AGroupThatDoublesTheFirstGrantDoublesEachPackOnceAndOtherGroupsNever()
    {
        var asset = Asset([Group(Fixed, x2: true), Group(Hidden)], [Pack(1, Fixed, coins: 10), Pack(2, Fixed, coins: 100), Pack(3, Hidden, coins: 1000)]);
        using var t = Start(asset);
        var after = new List<double>();
        foreach (var pack in new[] { 1, 1, 2, 2, 3 })
        {
            Assert.True(Consume(pack));
            after.Add(Coins());
        }
        Assert.Equal([20, 30, 230, 330, 1330], after);
        Assert.Equal(5, Store.TotalBuy);
    }

    [Fact]
    public void AGrantCountsThePackAndLowersALimitedStockOnlyAndTheFirstPackIsReported()
    {
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed), Pack(2, Fixed, quantity: 2)]));
        var analytics = t.TrackEvents();
        var seen = new Watcher();
        Store.Subscribe(seen, "1", "10");
        seen.Seen.Clear();

        Consume(1);
        Consume(1);
        Consume(2);

        Assert.Equal((-1, 2), (Held(1).Quantity, Held(1).PurchaseCount));
        Assert.Equal((1, 1), (Held(2).Quantity, Held(2).PurchaseCount));
        Assert.Equal(["1|10", "1|10", "2|10"], seen.Seen);
        Assert.Equal(["in_app_purchase_1"], analytics.Names.Where(n => n.StartsWith("in_app", StringComparison.Ordinal)));
        Assert.Contains("Consumable Package: P1 - pack.1", t.Log.Texts);
    }

    public static TheoryData<string, IAPPackage, int> Refusals => new()
    {
        // what, pack, purchases before the one refused
        { "not on offer", Pack(1, Fixed, active: false), 0 },
        { "sold out", Pack(1, Fixed, quantity: 1), 1 },
        { "a free pack sold out", Pack(1, Fixed, free: true, quantity: 1), 1 },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void APackNotOnOfferOrSoldOutIsRefusedAndNothingChanges(string what, IAPPackage pack, int before)
    {
        using var t = Start(Asset([Group(Fixed)], [pack]));
        for (var i = 0; i < before; i++) Assert.True(Consume(1));
        var coins = Coins();

        Assert.False(Consume(1), what);
        Assert.Equal(PackPurchase.Refused(PackPurchase.UnavailableTerm), Buy(1));

        Assert.Equal(coins, Coins());
        Assert.Equal((before, before), (Held(1).PurchaseCount, Store.TotalBuy));
        Assert.Empty(t.Store.Asked);
        Assert.Equal(2, t.Log.Errors.Count(e => e.StartsWith("IAPPackageProcess - P1 cannot be obtained: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFreePackIsGrantedWithoutTheStoreAndAPaidOneOnlyOnceTheStoreConfirmsIt()
    {
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed, coins: 5, free: true), Pack(2, Fixed, coins: 7, product: "com.x.seven")]));

        Assert.Equal(PackPurchase.Done, Buy(1));
        Assert.Empty(t.Store.Asked);
        Assert.Equal(5, Coins());

        Assert.Equal(PackPurchase.Refused(DesktopPurchaseService.NotAvailable), Buy(2));
        Assert.Equal(["com.x.seven"], t.Store.Asked);
        Assert.Equal((5.0, 0), (Coins(), Held(2).PurchaseCount));

        t.Store.Confirms = true;
        Assert.Equal(PackPurchase.Done, Buy(2));
        Assert.Equal((12.0, 1, 2), (Coins(), Held(2).PurchaseCount, Store.TotalBuy));
    }

    [Fact]
    public void APromotedPackIsAskedOfTheStoreByItsPromotionProduct()
    {
        var pack = Pack(1, Fixed, promoted: true, product: "com.x.full");
        pack.promotionProductId = "com.x.sale";
        using var t = Start(Asset([Group(Fixed)], [pack]));
        t.Store.Confirms = true;
        Buy(1);
        t.Clock.Advance(300 * 60);
        Buy(1);
        Assert.Equal(["com.x.sale", "com.x.full"], t.Store.Asked);
    }

    private sealed class Store2(Action<string, Action<PurchaseResult>> purchase) : IPurchaseService
    {
        public void Purchase(string productId, Action<PurchaseResult> done) => purchase(productId, done);
    }

    public static TheoryData<string, Action<string, Action<PurchaseResult>>, string> Failures => new()
    {
        { "a store that throws", (_, _) => throw new InvalidOperationException("billing is down"), PackPurchase.FailedTerm },
        { "a store that declines without a word", (_, done) => done(PurchaseResult.Decline("")), PackPurchase.DeclinedTerm },
        { "a store that throws after declining", (_, done) => { done(PurchaseResult.Decline("no")); throw new InvalidOperationException("late"); }, "no" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void AFailedPurchaseGrantsNothingAndSaysWhy(string what, Action<string, Action<PurchaseResult>> purchase, string message)
    {
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed, coins: 5)]));
        t.Services.Set<IPurchaseService>(new Store2(purchase));
        var outcomes = new List<PackPurchase>();

        IAPPackageProcess.Purchase(Held(1), ProductType.Consumable, outcomes.Add);

        Assert.True(outcomes.SequenceEqual([PackPurchase.Refused(message)]), what);
        Assert.Equal((0.0, 0), (Coins(), Held(1).PurchaseCount));
        Assert.False(IAPPackageProcess.IsWaiting(Held(1)));
    }

    [Fact]
    public void WhileTheStoreIsAnsweringASecondPurchaseOfThePackAsksNothingAndAnAnswerCountsOnce()
    {
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed, coins: 5)]));
        var answers = new List<Action<PurchaseResult>>();
        t.Services.Set<IPurchaseService>(new Store2((_, done) => answers.Add(done)));
        var outcomes = new List<PackPurchase>();

        IAPPackageProcess.Purchase(Held(1), ProductType.Consumable, outcomes.Add);
        Assert.True(IAPPackageProcess.IsWaiting(Held(1)));
        IAPPackageProcess.Purchase(Held(1), ProductType.Consumable, outcomes.Add);
        Assert.Single(answers);
        answers[0](PurchaseResult.Confirm());
        answers[0](PurchaseResult.Confirm());

        Assert.Equal([PackPurchase.Refused(PackPurchase.PendingTerm), PackPurchase.Done], outcomes);
        Assert.Equal((5.0, 1), (Coins(), Held(1).PurchaseCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunEndedRightAfterAGrantKeepsTheContentsAndThePacksCountTogether(bool writesLanded)
    {
        var asset = Asset([Group(Fixed)], [Pack(1, Fixed, coins: 5, quantity: 3)]);
        using (var t = Start(asset, folder: _folder))
        {
            Assert.True(LocalData.WaitForWrites());
            Assert.True(Consume(1));
            if (writesLanded) Assert.True(LocalData.WaitForWrites());
            Copy(_folder, _killed);   // the process dies here: nothing more is written
        }
        using (var t = Start(asset, folder: _killed))
        {
            Assert.Equal((5.0, 2, 1, 1), (Coins(), Held(1).Quantity, Held(1).PurchaseCount, Store.TotalBuy));
            Assert.Empty(t.Log.Errors);
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from).Where(f => !f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }
}
