using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.shop.ShopFixtures;

namespace tevro.tests.features.shop;

/// <summary>The shops in the player's cloud document: what each change queues, the merge at sync, and deadlines the server fixes.</summary>
public sealed class ShopCloudTests : IDisposable
{
    private const string User = "U1";
    private readonly MemoryDocumentDatabase _db = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    // A fixed synced shop (1 limited, 2 unlimited), a rotating synced one that sells out (3, 4), a fixed unsynced one (5).
    private static ShopAsset Shops3() => Asset(
        [Shop(Fixed), Shop(Rotating, rotates: true, maxSlot: 0, removeOutStock: true), Shop(30, sync: false)],
        [Entry(1, Fixed, quantity: 5), Entry(2, Fixed), Entry(3, Rotating, quantity: 1), Entry(4, Rotating, quantity: 2), Entry(5, 30)]);

    private TestGame Run(ShopAsset asset, bool bind = true, bool syncDate = false)
    {
        var t = Start(asset, folder: _folder, cloud: true, syncDate: syncDate);
        if (bind) RecordFixtures.BindDocument(t, _db, User, () => Shops.CreateRemoteUpdater());
        else UserData.UserId = User;
        return t;
    }

    private FirestoreUserData Stored => StoredDocument(_db, User);

    [Fact]
    public void ANewDocumentHoldsTheSyncedShopsWithTheirItems()
    {
        using var t = Run(Shops3());
        Flush(t);
        var stored = Stored.Shops!;
        Assert.Equal(["10"], stored.Keys);
        Assert.Equal((5, -1), (stored["10"].ShopItems!["1"].Quantity, stored["10"].ShopItems!["2"].Quantity));
        Assert.Equal(Held(Fixed).RefreshTime, stored["10"].NextRefreshTime);
    }

    public static TheoryData<string, string[]> Writes => new()
    {
        { "rotation", ["Shops.20"] },
        { "rotation of an unsynced shop", ["Shops.30"] },
        { "quantity", ["Shops.10.ShopItems.1"] },
        { "unlimited", [] },
        { "sold out", ["Shops.20"] },
    };

    [Theory, MemberData(nameof(Writes))]
    public void EachChangeQueuesItsPaths(string change, string[] paths)
    {
        using var t = Run(Shops3());
        Shops.UpdateLogin();
        t.StepUntil(() => !Held(Rotating).Refreshing);
        Flush(t);
        Assert.Empty(Document.requests);

        switch (change)
        {
            case "rotation": Rotate(t, Rotating, forced: true); break;
            case "rotation of an unsynced shop": Shops.NotifyShopRefresh(Held(30)); break;
            case "quantity": Held(Fixed).FindShopItem(1)!.AddQuantity(-1); break;
            case "unlimited": Held(Fixed).FindShopItem(2)!.AddQuantity(-1); break;
            case "sold out": Held(Rotating).FindShopItem(3)!.AddQuantity(-1); break;
        }

        Assert.Equal(paths, Queued());
        Flush(t);
        if (change == "sold out") Assert.Equal(["4"], Stored.Shops!["20"].ShopItems!.Keys);
        if (change == "quantity") Assert.Equal(4, Stored.Shops!["10"].ShopItems!["1"].Quantity);
    }

    [Fact]
    public void TheDocumentWinsAtSyncForTheItemsBothSidesHaveAndAShopOnlyItHoldsIsMade()
    {
        using (var t = Run(Shops3()))
        {
            Shops.UpdateLogin();
            t.StepUntil(() => !Held(Rotating).Refreshing);
            Held(Fixed).FindShopItem(1)!.AddQuantity(-3);
            Held(Rotating).FindShopItem(4)!.AddQuantity(-1);
            Flush(t);
        }
        var deadline = Stored.Shops!["20"].NextRefreshTime;
        var stored = _db.StoredText(FirestoreUserData.Collection, User)!;
        // Another device: nothing of its own yet, an entry the document does not list, a shop the game no longer has.
        Directory.Delete(_folder, true);
        var asset = Shops3();
        asset.AddItem(Entry(6, Fixed));
        asset.AddShop(Shop(40));
        _db.Put(FirestoreUserData.Collection, User, stored.Replace("\"Shops\":{", "\"Shops\":{\"99\":{\"Id\":99},", StringComparison.Ordinal));

        using (var t = Run(asset))
        {
            Assert.Equal([1, 2, 6], Offered(Fixed));
            Assert.Equal(2, Held(Fixed).FindShopItem(1)!.Quantity);
            Assert.Equal(-1, Held(Fixed).FindShopItem(6)!.Quantity);
            Assert.Equal([3, 4], Offered(Rotating));
            Assert.Equal(1, Held(Rotating).FindShopItem(4)!.Quantity);
            Assert.Equal(deadline, Held(Rotating).RefreshTime);
            Assert.Null(UserShop.Find(99));
            Shops.UpdateLogin();
            t.Step(2);
            Assert.Equal([3, 4], Offered(Rotating));   // its deadline came with it and has not passed
        }
    }

    [Fact]
    public void AChangeTheDocumentNeverReceivedIsPushedAtSyncInsteadOfTakenBack()
    {
        using (var t = Run(Shops3()))
        {
            Flush(t);
        }
        using (var t = Run(Shops3(), bind: false))
        {
            // Bought while the document was out of reach.
            Held(Fixed).FindShopItem(1)!.AddQuantity(-2);
            Shops.Save();
            LocalData.WaitForWrites();
        }
        using (var t = Run(Shops3()))
        {
            Assert.Equal(3, Held(Fixed).FindShopItem(1)!.Quantity);
            Flush(t);
            Assert.Equal(3, Stored.Shops!["10"].ShopItems!["1"].Quantity);
        }
    }

    [Fact]
    public void AtLoginASyncedShopTheDocumentLacksIsWrittenIntoIt()
    {
        using var t = Run(Shops3());
        Shops.UpdateLogin();
        t.StepUntil(() => !Held(Rotating).Refreshing);
        Flush(t);
        Document.Shops!.Remove("10");
        Document.Shops.Remove("20");

        Shops.CorrectSyncShops();

        Assert.Equal(["Shops.10", "Shops.20"], Queued());
    }

    [Fact]
    public void WithServerTimeANewDocumentGetsTheDeadlineTheServerFixedNotTheOneItReplaced()
    {
        var server = new FakeServer();
        using var t = Run(Shops3(), bind: false, syncDate: true);
        SynchronizableTime.Server = server;
        var stale = Held(Fixed).RefreshTime;
        RecordFixtures.BindDocument(t, _db, User, () => Shops.CreateRemoteUpdater());
        t.Step(2);
        Flush(t);

        Assert.Equal([(Fixed, 180)], server.Pushes);
        var renewed = Held(Fixed).RefreshTime;
        Assert.NotEqual(stale, renewed);
        Assert.Equal(renewed, Stored.Shops!["10"].NextRefreshTime);
    }
}
