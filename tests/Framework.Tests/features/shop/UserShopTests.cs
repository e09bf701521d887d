using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using Watcher = tevro.tests.data.records.Screen;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.shop.ShopFixtures;

namespace tevro.tests.features.shop;

/// <summary>The player's shops: which are made when, what a rotation offers and when it runs, quantities and the free-item question.</summary>
public sealed class UserShopTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    // Entries of one rotating shop: (kind, slot) each, ids 1.. in order.
    private static ShopAsset RotatingAsset(ShopType type, int maxSlot, params (ShopItemKind Kind, int Slot)[] entries) =>
        Asset([Shop(Rotating, type, rotates: true, maxSlot: maxSlot)],
            entries.Select((e, i) => Entry(i + 1, Rotating, kind: e.Kind, slot: e.Slot)));

    private static readonly ShopItemKind One = ShopItemKind.One, Many = ShopItemKind.Many;

    private static (ShopItemKind, int)[] Kinds(int ones, int manies) =>
        Enumerable.Repeat((One, -1), ones).Concat(Enumerable.Repeat((Many, -1), manies)).ToArray();

    public static TheoryData<string, ShopType, int, (ShopItemKind, int)[], int, int> Draws => new()
    {
        // what, type, maxSlot, entries, items offered, of which One
        { "one One first, then Many up to maxSlot", ShopType.List, 6, Kinds(2, 10), 6, 1 },
        { "only One entries: exactly one", ShopType.List, 3, Kinds(3, 0), 1, 1 },
        { "maxSlot 0: everything", ShopType.List, 0, Kinds(2, 3), 5, 2 },
        { "a slot shop: one per slot", ShopType.Slot, 6, [(Many, 2), (Many, 1), (Many, 2), (Many, 3)], 3, 0 },
        { "a slot shop on the default slot: one", ShopType.Slot, 6, [(Many, -1), (Many, -1), (Many, -1)], 1, 0 },
    };

    [Theory, MemberData(nameof(Draws))]
    public void ARotationOffersWhatItsTypeDraws(string what, ShopType type, int maxSlot, (ShopItemKind, int)[] entries, int count, int ones)
    {
        using var t = Start(RotatingAsset(type, maxSlot, entries));
        for (var round = 0; round < 20; round++)
        {
            Shops.UpdateLogin();
            Rotate(t, Rotating, forced: true);
            var offered = Held(Rotating).ShopItems;
            Assert.True(count == offered.Count, what);
            Assert.Equal(ones, offered.Count(i => i.Detail!.kind == ShopItemKind.One));
            Assert.Equal(offered.Count, offered.Select(i => i.DetailId).Distinct().Count());
            if (type == ShopType.Slot) Assert.Equal(entries.Select(e => e.Item2).Distinct(), offered.Select(i => i.Detail!.slot));
        }
    }

    [Fact]
    public void FixedShopsAreMadeAtLoadWithEveryEntryAndNeverRotate()
    {
        var asset = Asset([Shop(Fixed), Shop(Rotating, rotates: true, maxSlot: 1)],
            [Entry(1, Fixed), Entry(2, Fixed), Entry(3, Rotating), Entry(4, Rotating)]);
        using var t = Start(asset);

        Assert.Equal([1, 2], Offered(Fixed));
        Assert.Null(UserShop.Find(Rotating));   // made by the first login
        Assert.False(Held(Fixed).RefreshEnabled);
        _ = CoreHandler.Ins;
        CoreHandler.UpdateLogin(false);
        t.StepSeconds(3);
        Assert.Single(Offered(Rotating));

        t.Clock.Advance(86400);
        t.StepSeconds(1);
        Assert.False(Held(Fixed).CanRefresh);
        Assert.Equal([1, 2], Offered(Fixed));
    }

    [Fact]
    public void TheCoreTickRotatesOnceThePeriodHasPassedAndAForcedRotationDoesNotWait()
    {
        var asset = Asset([Shop(Rotating, rotates: true, maxSlot: 1, period: 3)], Enumerable.Range(1, 30).Select(i => Entry(i, Rotating)));
        using var t = Start(asset);
        _ = CoreHandler.Ins;
        CoreHandler.UpdateLogin(false);
        t.StepSeconds(1);
        var shop = Held(Rotating);
        var first = Offered(Rotating);
        Assert.InRange(shop.LastSeconds, 178.5, 180);

        var seen = new Watcher();
        Shops.Subscribe(seen, shop.Scope);
        t.StepSeconds(170);
        Assert.Equal(first, Offered(Rotating));   // not passed: the tick leaves it alone
        shop.DoRefreshAsync(false);
        t.Step();
        Assert.Equal(first, Offered(Rotating));   // asked before its time it only notifies
        Assert.Equal(2, seen.Seen.Count);

        t.StepSeconds(10);
        var second = Offered(Rotating);
        Assert.InRange(shop.LastSeconds, 178.5, 180);   // rotated within the tick after the deadline

        Rotate(t, Rotating, forced: true);
        Assert.Equal(Time.LocalNow.AddSeconds(180), shop.RefreshTime, TimeSpan.FromSeconds(0.1));
        // Thirty entries, one offered: three draws in a row of the same entry would be a draw that does not happen.
        Assert.False(first.SequenceEqual(second) && second.SequenceEqual(Offered(Rotating)));
    }

    [Fact]
    public void AfterARestartARotatingShopWhoseDeadlineHasNotPassedKeepsItsItemsAndQuantities()
    {
        var asset = Asset([Shop(Rotating, rotates: true, maxSlot: 2)], Enumerable.Range(1, 9).Select(i => Entry(i, Rotating, quantity: 3)));
        int[] offered;
        using (var t = Start(asset, folder: _folder))
        {
            Shops.UpdateLogin();
            t.StepUntil(() => !Held(Rotating).Refreshing);
            offered = Offered(Rotating);
            Held(Rotating).ShopItems[0].AddQuantity(-2);
            Shops.Save();
            LocalData.WaitForWrites();
        }
        using (var t = Start(asset, "2026-03-10 10:01", folder: _folder))
        {
            Shops.UpdateLogin();
            t.StepUntil(() => !Held(Rotating).Refreshing);
            Assert.Equal(offered, Offered(Rotating));
            Assert.Equal([1, 3], Held(Rotating).ShopItems.Select(i => i.Quantity));
        }
    }

    [Fact]
    public void TheActiveLayerSwitchesTheEntriesAndEveryRotationDrawsFromTheWholeLayeredList()
    {
        var copies = Enumerable.Range(101, 4).Select(i => Entry(i, Rotating)).ToArray();
        var asset = Asset([Shop(Rotating, rotates: true, maxSlot: 0, layered: true)], [Entry(1, Rotating), Entry(2, Rotating)], layers: true);
        using (var t = Start(asset, folder: _folder))
        {
            Layer(Rotating, copies);
            SetLevel(1);
            Shops.UpdateLogin();
            t.StepUntil(() => !Held(Rotating).Refreshing);
            Assert.Equal([1, 2], Offered(Rotating));
            Assert.Equal(-1, Held(Rotating).LayerId);

            SetLevel(7);
            for (var round = 0; round < 2; round++)
            {
                Rotate(t, Rotating, forced: true);
                Assert.Equal([101, 102, 103, 104], Offered(Rotating));
                Assert.Equal(LayerId, Held(Rotating).LayerId);
            }
            Assert.Equal(2, asset.FindByGroup(Rotating).Count);   // the draw never changes the definitions
            Shops.Save();
            LocalData.WaitForWrites();
        }
        using (var t = Start(asset, folder: _folder))
        {
            Layer(Rotating, copies);
            Assert.Equal([101, 102, 103, 104], Offered(Rotating));   // bound to the layer's copies again
            Assert.All(Held(Rotating).ShopItems, i => Assert.Same(copies.Single(c => c.id == i.DetailId), i.Detail));
        }
    }

    [Fact]
    public void QuantitiesDropToZeroAndASoldOutItemLeavesAShopThatRemovesThem()
    {
        var asset = Asset([Shop(Fixed), Shop(Rotating, rotates: true, maxSlot: 0, removeOutStock: true)],
            [Entry(1, Fixed, quantity: 1), Entry(2, Fixed), Entry(3, Rotating, quantity: 2), Entry(4, Rotating)]);
        using var t = Start(asset);
        Shops.UpdateLogin();
        t.StepUntil(() => !Held(Rotating).Refreshing);
        var seen = new Watcher();
        Shops.Subscribe(seen, "1", "2", "3", Fixed.ToString(), Rotating.ToString());
        seen.Seen.Clear();
        var updated = new List<string>();
        Shops.OnShopItemUpdated += (s, i) => updated.Add($"{s.Id}/{i.DetailId}");
        Shops.OnShopItemRemoved += (s, i) => updated.Add($"-{s.Id}/{i.DetailId}");

        Held(Fixed).FindShopItem(1)!.AddQuantity(-5);
        Held(Fixed).FindShopItem(2)!.AddQuantity(-1);   // unlimited: nothing happens
        Held(Rotating).FindShopItem(3)!.AddQuantity(-1);
        Held(Rotating).FindShopItem(3)!.AddQuantity(-1);

        Assert.Equal(0, Held(Fixed).FindShopItem(1)!.Quantity);
        Assert.Equal(-1, Held(Fixed).FindShopItem(2)!.Quantity);
        Assert.Equal([4], Offered(Rotating));
        Assert.Equal(["10/1", "20/3", "-20/3"], updated);
        Assert.Equal(["1", "10", "3", "20", "20"], seen.Seen);
        Assert.True(Shops.dirty);
    }

    [Fact]
    public void ASoldOutItemRemovedFromAFixedShopDoesNotComeBackAtTheNextStart()
    {
        var asset = Asset([Shop(Fixed, removeOutStock: true)], [Entry(1, Fixed, quantity: 1), Entry(2, Fixed)]);
        using (var t = Start(asset, folder: _folder))
        {
            Held(Fixed).FindShopItem(1)!.AddQuantity(-1);
            Shops.Save();
            LocalData.WaitForWrites();
        }
        using (var t = Start(asset, folder: _folder)) Assert.Equal([2], Offered(Fixed));
    }

    [Fact]
    public void AShopOrItemWhoseDefinitionIsGoneIsDroppedAtLoad()
    {
        using (var t = Start(Asset([Shop(Fixed), Shop(30)], [Entry(1, Fixed), Entry(2, Fixed), Entry(3, 30)]), folder: _folder))
        {
            Shops.Save();
            LocalData.WaitForWrites();
        }
        using (var t = Start(Asset([Shop(Fixed)], [Entry(2, Fixed), Entry(4, Fixed)]), folder: _folder))
        {
            Assert.Equal([Fixed], UserShop.Shops.Select(s => s.Id));
            Assert.Equal([2, 4], Offered(Fixed));   // a new entry of a fixed shop joins it
            Assert.Empty(UserShop.FindShopItems(30));
        }
    }

    public static TheoryData<string, int, long, bool> Free => new()
    {
        { "a limited free item", 2, 0, true },
        { "an unlimited free item", -1, 0, false },
        { "a free item sold out", 0, 0, false },
        { "a limited priced item", 2, 5, false },
    };

    [Theory, MemberData(nameof(Free))]
    public void HaveFreeItemAsksForALimitedFreeItemLeft(string what, int quantity, long price, bool free)
    {
        using var t = Start(Asset([Shop(Fixed)], [Entry(1, Fixed, quantity: quantity, price: price), Entry(2, Fixed, price: 3)]));
        Assert.True(free == Held(Fixed).HaveFreeItem, what);
    }

    private static ShopAsset Thirty() =>
        Asset([Shop(Rotating, rotates: true, maxSlot: 1)], Enumerable.Range(1, 30).Select(i => Entry(i, Rotating)));

    /// <summary>A rotating shop of thirty entries whose deadlines the server keeps, after its first rotation.</summary>
    private static TestGame OnServer(FakeServer server, out int[] first)
    {
        var t = Start(Thirty(), syncDate: true);
        SynchronizableTime.Server = server;
        Shops.UpdateLogin();
        t.StepUntil(() => !Held(Rotating).Refreshing);
        first = Offered(Rotating);
        return t;
    }

    [Fact]
    public void AFailedDeadlineReadKeepsTheItemsAndTheNextCheckRotatesOnceTheServerAnswers()
    {
        var server = new FakeServer();
        using var t = OnServer(server, out var first);
        t.Clock.Advance(200);
        t.Step();

        server.Down = true;
        Rotate(t, Rotating);
        Rotate(t, Rotating);
        Assert.Equal(first, Offered(Rotating));
        Assert.Single(t.Log.Errors, e => e.Contains("did not rotate", StringComparison.Ordinal));

        server.Down = false;
        Rotate(t, Rotating);
        Assert.InRange(Held(Rotating).LastSeconds, 179, 180);
    }

    [Fact]
    public void WhileTheDeadlineIsRenewedTheShopStillOffersItsItems()
    {
        var server = new FakeServer();
        using var t = OnServer(server, out var first);

        server.Hold = true;
        Held(Rotating).DoRefreshAsync(true);
        t.Step(3);
        Assert.True(Held(Rotating).Refreshing);
        Assert.Equal(first, Offered(Rotating));

        server.Release();
        t.StepUntil(() => !Held(Rotating).Refreshing);
        Assert.Single(Offered(Rotating));
        Assert.Equal(2, server.Pushes.Count);
    }

    [Fact]
    public void ARotationThatDrawsNothingKeepsTheItemsItHasAndItsNewDeadline()
    {
        var copies = new[] { Entry(101, Rotating), Entry(102, Rotating) };
        using var t = Start(Asset([Shop(Rotating, rotates: true, maxSlot: 0, layered: true)], [], layers: true));
        Layer(Rotating, copies);
        SetLevel(7);
        Shops.UpdateLogin();
        t.StepUntil(() => !Held(Rotating).Refreshing);
        Assert.Equal([101, 102], Offered(Rotating));
        t.Clock.Advance(60);

        SetLevel(1);
        Rotate(t, Rotating, forced: true);

        Assert.Equal([101, 102], Offered(Rotating));
        Assert.Equal(LayerId, Held(Rotating).LayerId);
        Assert.InRange(Held(Rotating).LastSeconds, 179, 180);
        Assert.Single(t.Log.Warnings, w => w.Contains("drew no items", StringComparison.Ordinal));
    }
}
