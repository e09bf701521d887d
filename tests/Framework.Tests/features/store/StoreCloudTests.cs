using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.store.StoreFixtures;

namespace tevro.tests.features.store;

/// <summary>The packs in the player's cloud document: what each change queues, the merge at sync, and changes the document never received.</summary>
public sealed class StoreCloudTests : IDisposable
{
    private const string User = "U1";
    private readonly MemoryDocumentDatabase _db = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    // A fixed synced group (1 limited, 2 unlimited), a rotating synced one (3), a fixed unsynced one (4).
    private static IAPPackageAsset Packs3() => Asset(
        [Group(Fixed), Group(Rotating, rotates: true), Group(Hidden, sync: false)],
        [Pack(1, Fixed, quantity: 5), Pack(2, Fixed), Pack(3, Rotating, quantity: 1), Pack(4, Hidden)]);

    private TestGame Run(IAPPackageAsset asset, bool bind = true)
    {
        var t = Start(asset, folder: _folder, cloud: true);
        if (bind) RecordFixtures.BindDocument(t, _db, User, () => Store.CreateRemoteUpdater());
        else UserData.UserId = User;
        return t;
    }

    private FirestoreUserData Stored => StoredDocument(_db, User);

    private static void Consume(int pack) => Assert.True(IAPPackageProcess.ConsumePackage(Held(pack), ProductType.Consumable));

    [Fact]
    public void ANewDocumentHoldsTheSyncedGroupsWithTheirPacks()
    {
        using var t = Run(Packs3());
        Flush(t);
        var stored = Stored.Stores!;
        Assert.Equal(["10"], stored.Keys);
        Assert.Equal(["1", "2"], stored["10"].Packages!.Keys.Order());
        Assert.Equal((true, 5, 0), (stored["10"].Packages!["1"].Active, stored["10"].Packages!["1"].Quantity, stored["10"].Packages!["1"].PurchaseCount));
        Assert.Equal(0, Stored.TotalPurchase);
    }

    public static TheoryData<string, string[]> Writes => new()
    {
        { "rotation", ["Stores.20"] },
        { "grant", ["Stores.10.Packages.1", "TotalPurchase"] },
        { "grant of an unsynced pack", ["TotalPurchase"] },
        { "activation", ["Stores.10.Packages.2", "TotalPurchase"] },
    };

    [Theory, MemberData(nameof(Writes))]
    public void EachChangeQueuesItsPaths(string change, string[] paths)
    {
        var asset = Packs3();
        asset.Find(2)!.activeOnLoad = false;
        using var t = Run(asset);
        Store.UpdateLogin();
        Flush(t);
        Assert.Empty(Document.requests);

        switch (change)
        {
            case "rotation":
                t.Clock.Advance(14 * 3600);
                Store.UpdateNewDayLogin();
                break;
            case "grant": Consume(1); break;
            case "grant of an unsynced pack": Consume(4); break;
            case "activation": Store.FindAndActive(2); break;
        }

        Assert.Equal(paths, Queued());
        Flush(t);
        if (change == "grant") Assert.Equal((4, 1, 1), (Stored.Stores!["10"].Packages!["1"].Quantity, Stored.Stores["10"].Packages!["1"].PurchaseCount, Stored.TotalPurchase));
    }

    [Fact]
    public void ARotationWritesTheRenewedDeadlineIntoTheDocument()
    {
        using var t = Run(Packs3());
        Store.UpdateLogin();
        Flush(t);

        Assert.Equal(RecordFixtures.Local("2026-03-11 00:00"), Store.FindGroup(Rotating)!.RefreshTime);
        Assert.Equal(Store.FindGroup(Rotating)!.RefreshTime, Stored.Stores!["20"].NextRefreshTime.ToLocalTime());
    }

    [Fact]
    public void TheDocumentWinsAtSyncAndMakesTheGroupsAndPacksItHolds()
    {
        using (var t = Run(Packs3()))
        {
            Store.UpdateLogin();
            Consume(1);
            Consume(3);
            Flush(t);
        }
        var stored = _db.StoredText(FirestoreUserData.Collection, User)!;
        // Another device: nothing of its own yet, and a group the game no longer has in the document.
        Directory.Delete(_folder, true);
        _db.Put(FirestoreUserData.Collection, User, stored.Replace("\"Stores\":{", "\"Stores\":{\"99\":{\"Id\":99},", StringComparison.Ordinal));

        using (var t = Run(Packs3()))
        {
            Assert.Equal((4, 1), (Held(1).Quantity, Held(1).PurchaseCount));
            Assert.Equal([3], Offered(Rotating));
            Assert.True(Held(3).OutStock);
            Assert.Equal(RecordFixtures.Local("2026-03-11 00:00"), Store.FindGroup(Rotating)!.RefreshTime);
            Assert.Equal(2, Store.TotalBuy);
            Assert.Null(Store.FindGroup(99));
            Store.UpdateLogin();   // the same day: its deadline came with it and has not passed
            Assert.True(Held(3).OutStock);
        }
    }

    [Fact]
    public void APackObtainedWhileTheDocumentWasOutOfReachIsPushedAtSyncInsteadOfTakenBack()
    {
        using (var t = Run(Packs3()))
        {
            Flush(t);
        }
        using (var t = Run(Packs3(), bind: false))
        {
            Consume(1);
            LocalData.WaitForWrites();
        }
        using (var t = Run(Packs3()))
        {
            Assert.Equal((4, 1, 1), (Held(1).Quantity, Held(1).PurchaseCount, Store.TotalBuy));
            Flush(t);
            Assert.Equal((4, 1), (Stored.Stores!["10"].Packages!["1"].Quantity, Stored.TotalPurchase));
        }
    }

    [Fact]
    public void AtLoginASyncedGroupTheDocumentLacksIsWrittenIntoIt()
    {
        using var t = Run(Packs3());
        Store.UpdateLogin();
        Flush(t);
        Document.Stores!.Remove("10");
        Document.Stores.Remove("20");

        Store.CorrectSyncStores();

        Assert.Equal(["Stores.10", "Stores.20"], Queued());
    }
}
