using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using Watcher = tevro.tests.data.records.Screen;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.store.StoreFixtures;

namespace tevro.tests.features.store;

/// <summary>The player's packs: which groups are made when, what a rotation offers and when it runs, activation, promotions and drawn rewards.</summary>
public sealed class UserStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    [Fact]
    public void FixedGroupsAreMadeAtLoadWithEveryPackAndRotatingOnesAtTheirFirstLogin()
    {
        var asset = Asset([Group(Fixed), Group(Rotating, rotates: true)],
            [Pack(1, Fixed), Pack(2, Fixed, active: false), Pack(3, Rotating), Pack(4, Rotating)]);
        using var t = Start(asset);

        Assert.Equal([1], Offered(Fixed));
        Assert.False(Held(2).Active);
        Assert.Null(Store.FindGroup(Rotating));
        Assert.Empty(Offered(Rotating));

        Store.UpdateLogin();

        Assert.Equal([3, 4], Offered(Rotating));
        Assert.Equal(Local("2026-03-11 00:00"), Store.FindGroup(Rotating)!.RefreshTime);
    }

    // Group 20 with packs 1.. in order; the first `always` of them are always shown.
    public static TheoryData<string, LimitType, int, int, int, int> Draws => new()
    {
        // what, limit, value, packs, always shown, offered
        { "one always shown and two drawn", LimitType.ByAmount, 3, 6, 1, 3 },
        { "more always shown than the limit: all of them", LimitType.ByAmount, 2, 5, 3, 3 },
        { "a limit of 0: only those always shown", LimitType.ByAmount, 0, 4, 1, 1 },
        { "no limit: every pack", LimitType.Unlimit, -1, 4, 0, 4 },
    };

    [Theory, MemberData(nameof(Draws))]
    public void ARotationOffersThePacksAlwaysShownAndDrawsTheRestUpToTheLimit(string what, LimitType limit, int value, int packs, int always, int offered)
    {
        var asset = Asset([Group(Rotating, rotates: true, limit: limit, value: value)],
            Enumerable.Range(1, packs).Select(i => Pack(i, Rotating, showAlways: i <= always)));
        using var t = Start(asset);
        Store.UpdateLogin();
        var seen = new HashSet<int>();
        for (var round = 0; round < 30; round++)
        {
            Store.RefreshGroup(Store.FindGroup(Rotating)!);
            var ids = Offered(Rotating);
            Assert.True(offered == ids.Length, what);
            Assert.All(Enumerable.Range(1, always), id => Assert.Contains(id, ids));
            seen.UnionWith(ids);
        }
        Assert.Equal(offered == always ? always : packs, seen.Count);
    }

    [Fact]
    public void ARotatingGroupRotatesAtTheFirstLoginOfADayOnceItsDeadlineHasPassed()
    {
        var asset = Asset([Group(Rotating, rotates: true)], [Pack(1, Rotating, quantity: 1)]);
        using var t = Start(asset, folder: _folder);
        Store.UpdateNewDayLogin();
        Store.UpdateBuyPackage(Held(1));
        Assert.True(Held(1).OutStock);
        var seen = new Watcher();
        Store.Subscribe(seen, UserStore.RefreshScope(Rotating));
        seen.Seen.Clear();

        Store.UpdateLogin();              // the same day: never a rotation
        t.Clock.Advance(13 * 3600);       // 23:00, the same day still
        Store.UpdateNewDayLogin();        // a new day whose deadline has not passed: nothing changes
        Assert.True(Held(1).OutStock);
        Assert.Empty(seen.Seen);

        t.Clock.Advance(3600);            // midnight
        Store.UpdateNewDayLogin();

        Assert.Equal((1, 0), (Held(1).Quantity, Held(1).PurchaseCount));
        Assert.Equal(1, Store.TotalBuy);
        Assert.Equal(["20|Refresh20"], seen.Seen);
        Assert.Equal(Local("2026-03-12 00:00"), Store.FindGroup(Rotating)!.RefreshTime);
    }

    [Fact]
    public void ASameDayLoginAddsAPackNewlyDefinedInAGroupThatOffersEveryPackWithoutRotatingIt()
    {
        using (var t = Start(Asset([Group(Rotating, rotates: true)], [Pack(1, Rotating, quantity: 2)]), folder: _folder))
        {
            Store.UpdateLogin();
            Store.UpdateBuyPackage(Held(1));
            Store.Save();
        }
        using (var t = Start(Asset([Group(Rotating, rotates: true)], [Pack(1, Rotating, quantity: 2), Pack(2, Rotating)]), folder: _folder))
        {
            Assert.Equal([1], Offered(Rotating));   // a load adds nothing to a rotating group
            var updated = new List<int>();
            Store.onPackageUpdated += p => updated.Add(p.DetailId);

            Store.UpdateLogin();

            Assert.Equal([1, 2], Offered(Rotating));
            Assert.Equal([2], updated);
            Assert.Equal(1, Held(1).Quantity);
        }
    }

    [Fact]
    public void ActivationOpensThePromotionOfAPackThatAsksForOne()
    {
        var asset = Asset([Group(Fixed)], [Pack(1, Fixed, promoted: true), Pack(2, Fixed), Pack(3, Fixed, active: false, promoted: true)]);
        using var t = Start(asset);

        Assert.True(Held(1).InPromotion);
        Assert.Equal(300 * 60, Held(1).PromotionLastSeconds, 3);
        Assert.False(Held(2).InPromotion);
        Assert.False(Held(3).InPromotion);

        var seen = new Watcher();
        Store.Subscribe(seen, "3");
        seen.Seen.Clear();
        Assert.Same(Held(3), Store.FindAndActive(3));
        Assert.Same(Held(3), Store.FindAndActive(3));   // a second time changes nothing
        Assert.Null(Store.FindAndActive(99));

        Assert.True(Held(3).Active && Held(3).InPromotion);
        Assert.Equal(["3"], seen.Seen);
        t.Clock.Advance(300 * 60);
        Assert.False(Held(3).InPromotion);
    }

    [Fact]
    public void APackThatRollsItsRandomItemsOnActivationShowsAndGrantsTheRolledItemAfterARestartToo()
    {
        var pack = Pack(1, Fixed, coins: 0);
        pack.randomOnActive = true;
        pack.rewards = [Items(TableId, ItemRewardType.Random)];
        var asset = Asset([Group(Fixed)], [pack]);
        int rolled;
        using (var t = Start(asset, folder: _folder))
        {
            var line = Assert.IsType<ItemReward>(Assert.Single(Held(1).OwnRewards));
            Assert.Equal(ItemRewardType.Specific, line.type);
            rolled = line.contentId;
            Assert.Contains(rolled, new[] { SwordId, BowId });
            Assert.Equal(ItemRewardType.Random, pack.rewards[0].items[0].type);   // the definition keeps its table
            Assert.True(LocalData.WaitForWrites());
            Store.Save();
        }
        using (var t = Start(asset, folder: _folder))
        {
            Assert.Equal(rolled, Assert.Single(Held(1).RewardDetail!.items).contentId);
            Assert.True(IAPPackageProcess.ConsumePackage(Held(1), ProductType.Consumable));
            Assert.Equal(1, UserInventory.Find<Item>(rolled)!.Amount);
        }
    }

    [Fact]
    public void ARandomTableThatYieldsNothingIsLoggedAndTheLineIsLeftForTheGrant()
    {
        var pack = Pack(1, Fixed, coins: 0);
        pack.randomOnActive = true;
        pack.rewards = [Items(EmptyTableId, ItemRewardType.Random)];
        using var t = Start(Asset([Group(Fixed)], [pack]));

        Assert.True(Held(1).Active);
        Assert.Equal(ItemRewardType.Random, Assert.IsType<ItemReward>(Assert.Single(Held(1).OwnRewards)).type);
        Assert.Single(t.Log.Errors, e => e.StartsWith("UserStore - pack 1 (P1) could not draw its random item from table 751: the table has nothing to draw", StringComparison.Ordinal));

        Assert.True(IAPPackageProcess.ConsumePackage(Held(1), ProductType.Consumable));
        Assert.Equal(1, Held(1).PurchaseCount);
    }

    [Fact]
    public void AMultiRewardPackDrawsOneOfItsBundlesAtActivationAndKeepsIt()
    {
        var pack = Pack(1, Fixed);
        pack.useMultiRewards = true;
        pack.rewards = [Coins(5), Coins(7), Coins(9)];
        using var t = Start(Asset([Group(Fixed)], [pack]));

        var amount = (int)Assert.IsType<CurrencyReward>(Assert.Single(Held(1).OwnRewards)).amount.min;
        Assert.Contains(amount, new[] { 5, 7, 9 });
        IAPPackageProcess.ConsumePackage(Held(1), ProductType.Consumable);
        Assert.Equal(amount, Coins());
    }

    [Fact]
    public void ARotationTakesTheActiveLayersCopyOfAPacksBundles()
    {
        var layers = new LayerAsset();
        layers.AddGroup(new LayerGroup { id = LevelId, statId = LevelId });
        var veteran = new LayerDetail { id = LayerId, name = "Veteran", groupId = LevelId, requireValue = 5 };
        veteran.iapPackageGroups.Add(new IAPPackageGroupLayer { groupId = Rotating, packages = { new IAPPackageLayer { iapPackageId = 1, rewards = [Coins(50)] } } });
        layers.Add(veteran);
        var asset = Asset([Group(Rotating, rotates: true)], [Pack(1, Rotating, coins: 5), Pack(2, Rotating, coins: 6)]);
        asset.layerEnabled = true;
        asset.layerGroupId = LevelId;
        using var t = Start(asset);
        Assets.Override("GameAssets/" + nameof(LayerAsset), layers);
        Store.UpdateLogin();
        Assert.Equal((-1, 5f), (Store.FindGroup(Rotating)!.LayerId, Held(1).RewardDetail!.currencies[0].amount.min));

        SetLevel(5);
        Store.RefreshGroup(Store.FindGroup(Rotating)!);

        Assert.Equal(LayerId, Store.FindGroup(Rotating)!.LayerId);
        Assert.Equal(50f, Held(1).RewardDetail!.currencies[0].amount.min);
        Assert.Equal(6f, Held(2).RewardDetail!.currencies[0].amount.min);   // no copy of its own: the definition's
    }
}
