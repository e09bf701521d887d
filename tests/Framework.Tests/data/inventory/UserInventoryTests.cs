using tevro.engine;
using Screen = tevro.tests.data.records.Screen;
using tevro.tests.data.records;
using static tevro.tests.data.inventory.InventoryFixtures;

namespace tevro.tests.data.inventory;

public sealed class UserInventoryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        RestoreGameModule();
        _folder.Dispose();
    }

    // Every inventory event as one line of text, in the order raised.
    private static List<string> Listen(UserInventory inventory)
    {
        var seen = new List<string>();
        inventory.onItemAdded += (i, change, how) => seen.Add($"added {i.DetailId} {change} {how}");
        inventory.onItemRemoved += (i, change, how) => seen.Add($"removed {i.DetailId} {change} {how}");
        inventory.onItemCreated += i => seen.Add($"created {i.DetailId}");
        inventory.onItemUpdated += i => seen.Add($"updated {i.DetailId}");
        inventory.onChestKeyAdded += (k, change, how) => seen.Add($"key added {k.ChestId} {change} {how}");
        inventory.onChestKeyRemoved += (k, change, how) => seen.Add($"key removed {k.ChestId} {change} {how}");
        inventory.onChestKeyUpdated += k => seen.Add($"key updated {k.ChestId}");
        return seen;
    }

    [Theory]
    [InlineData(10, 8, 5, 10, "added 701 2 Bundle")]
    [InlineData(0, 8, 5, 13, "added 701 5 Bundle")]
    [InlineData(-1, 8, 500, 508, "added 701 500 Bundle")]
    [InlineData(10, 3, -5, 0, "removed 701 -3 Bundle")]
    [InlineData(10, 3, 0, 3, "")]
    public void AnAmountStaysWithinZeroAndTheCapacityAndTheChangeMadeIsAnnounced(int capacity, long start, int add, long expected, string change)
    {
        using var t = Run(_folder);
        ItemAsset.Ins!.Find(SpeedBoostId)!.capacity = capacity;
        var inventory = UserInventory.Ins!;
        var item = UserInventory.Find<Booster>(SpeedBoostId)!;
        item.Amount = start;
        var screen = new Screen();
        inventory.Subscribe(screen, "Booster");
        screen.Seen.Clear();
        var seen = Listen(inventory);
        inventory.dirty = false;

        item.AddAmount(add, UnitApplyType.Bundle);

        Assert.Equal(expected, item.Amount);
        Assert.Equal(change == "" ? new[] { "updated 701" } : new[] { change, "updated 701" }, seen);
        Assert.Equal(new[] { "Booster|701" }, screen.Seen);
        Assert.True(inventory.dirty);
    }

    [Fact]
    public void AKeyCountNeverGoesBelowZeroAndAFreshKeyRecordIsUnannounced()
    {
        using var t = Run(_folder);
        var inventory = UserInventory.Ins!;
        inventory.dirty = false;
        var seen = Listen(inventory);
        var screen = new Screen();
        inventory.Subscribe(screen, "901");
        screen.Seen.Clear();

        var key = UserInventory.FindOrCreateChestKey(WoodenChest)!;
        Assert.Same(key, UserInventory.FindChestKey(WoodenChest));
        Assert.Equal((0, false), (key.Amount, inventory.dirty));
        Assert.Empty(seen);
        Assert.Equal("Wooden", key.ChestDetail!.name);

        key.AddAmount(2, UnitApplyType.Bundle);
        key.AddAmount(-5);
        key.AddAmount(0);
        Assert.Equal(0, key.Amount);
        Assert.Equal(new[] { "key added 901 2 Bundle", "key updated 901", "key removed 901 -2 Single", "key updated 901", "key updated 901" }, seen);
        Assert.Equal(new[] { "901", "901", "901" }, screen.Seen);
        Assert.True(inventory.dirty);
        Assert.Null(UserInventory.FindChestKey(EmptyChest));
        Assert.Single(UserInventory.ChestKeys);
    }

    [Fact]
    public void ANewInventoryHoldsThePlainItemOfEveryActiveDetail()
    {
        using var t = Run(_folder);
        var items = UserInventory.FindAll<Booster>()!;

        Assert.Equal(new[] { SpeedBoostId, ShieldId }, items.Select(i => i!.Id));
        var speed = UserInventory.Find<Booster>(SpeedBoostId)!;
        Assert.Equal((1L, false, 3), (speed.Amount, speed.Locked, speed.GetStat(PowerId).AsInt));
        Assert.Equal(-1, speed.GetStat(ColorId).AsInt);
        var red = UserInventory.Find<Car>(RedCarId)!;
        Assert.True(red.Locked); // its kind is unlocked by progress
        Assert.Null(UserInventory.Find<Item>(BlueCarId));
        Assert.Null(UserInventory.Find<Car>(SpeedBoostId)); // not of the asked class
        Assert.Null(UserInventory.FindAll<Item>()); // no kind is named "Item"
    }

    [Fact]
    public void TheSavedFormKeepsItemsByIdWithTheirClassAndALoadFollowsTheCurrentDatabase()
    {
        using (var t = Run(_folder))
        {
            UserInventory.Find<Booster>(SpeedBoostId)!.AddAmount(4);
            UserInventory.FindOrCreateChestKey(WoodenChest)!.AddAmount(3);
            UserInventory.FindOrCreate<Car>(RedCarId, [new DistinctStat(ColorId, 2)]);
            UserInventory.Ins!.Save();
            var json = RecordFixtures.SavedJson<UserInventory>();
            Assert.Contains("\"chestKeys\":[{\"Key\":901,\"Value\":{\"chestId\":901,\"amount\":3}}]", json);
            Assert.Matches("\\{\"Key\":701,\"Value\":\\{\"amount\":1,\"safeAmount\":\\{\"bytes\":\\[[0-9,]+\\]\\},\"locked\":false,\"stats\":\\[\\{\"Key\":601,\"Value\":\\{\"m_Type\":\"Int\",\"m_IntValue\":3\\}\\}\\],\"enums\":\\{\\},\"id\":701,\"detailId\":701,\"\\$type\":\"Booster\"\\}\\}", json);
        }

        // Shield leaves the database, Spare becomes active; the distinct car keeps its values.
        var items = Items();
        items.items.RemoveAll(d => d.id == ShieldId);
        items.items.Find(d => d.id == SpareId)!.active = true;
        using (var t = Run(_folder, items))
        {
            Assert.Equal(5, UserInventory.Find<Booster>(SpeedBoostId)!.Amount);
            Assert.Null(UserInventory.Find<Item>(ShieldId));
            Assert.Equal(0, UserInventory.Find<Booster>(SpareId)!.Amount);
            Assert.Equal(3, UserInventory.FindChestKey(WoodenChest)!.Amount);
            var blue = UserInventory.FindByDetail<Car>(RedCarId, [new DistinctStat(ColorId, 2)])!;
            Assert.NotEqual(RedCarId, blue.Id);
            Assert.Equal(new[] { SpeedBoostId, SpareId }, UserInventory.FindAll<Booster>()!.Select(i => i!.Id).Order());
        }
    }

    [Fact]
    public void AFileWithoutMaskedAmountsTakesThePlainOnes()
    {
        const string json = "{\"items\":[{\"Key\":701,\"Value\":{\"amount\":7,\"locked\":false,\"id\":701,\"detailId\":701,\"$type\":\"Booster\"}}],\"$type\":\"tevro.UserInventory\"}";
        using (var t = Run(_folder))
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(LocalData.PathOf(typeof(UserInventory)), SaveFile.Encode(json, LocalDataConfig.FindPassword()!));
        }
        using (var t = Run(_folder))
        {
            Assert.Equal(7, UserInventory.Find<Booster>(SpeedBoostId)!.Amount);
            Assert.DoesNotContain(t.Log.Warnings, w => w.Contains("UserInventory"));
        }
    }

    [Fact]
    public void DistinctValuesKeepItemsApartAndAFindWithTheSameValuesAddsToTheSameItem()
    {
        using var t = Run(_folder);
        var created = new List<int>();
        UserInventory.Ins!.onItemCreated += i => created.Add(i.Id);
        GameRandom.Seed(5);

        var red1 = UserInventory.FindOrCreate<Car>(RedCarId, [new DistinctStat(ColorId, 1)])!;
        var red2 = UserInventory.FindOrCreate<Car>(RedCarId, [new DistinctStat(ColorId, 2)])!;
        var again = UserInventory.FindOrCreate<Car>(ItemAsset.Ins!.Find(RedCarId)!, [new DistinctStat(ColorId, 1)])!;

        Assert.Same(red1, again);
        Assert.NotEqual(red1.Id, red2.Id);
        Assert.DoesNotContain(RedCarId, new[] { red1.Id, red2.Id });
        Assert.Equal((1, 2), (red1.GetStat(ColorId).AsInt, red2.GetStat(ColorId).AsInt));
        Assert.Empty(created); // distinct items are made without a notification
        Assert.Null(UserInventory.FindByDetail<Car>(RedCarId, [new DistinctStat(ColorId, 3)]));
        // No distinct value at all is the plain item, made once.
        Assert.Same(UserInventory.Find<Car>(RedCarId), UserInventory.FindOrCreate<Car>(RedCarId, Array.Empty<DistinctStat>()));
        var blue = UserInventory.FindOrCreate<Car>(BlueCarId, Array.Empty<DistinctStat>())!;
        Assert.Same(blue, UserInventory.FindOrCreate<Car>(BlueCarId, Array.Empty<DistinctStat>()));
        Assert.Equal(BlueCarId, blue.Id);
        Assert.Equal(new[] { BlueCarId }, created);
        // Enumeration values alone also set items apart.
        var shiny = UserInventory.FindOrCreate<Car>(RedCarId, [new DistinctEnum(9, 4)])!;
        Assert.Same(shiny, UserInventory.FindByDetail<Car>(RedCarId, [new DistinctEnum(9, 4)]));
        Assert.Equal(4, shiny.GetEnum(9));
        Assert.Equal(0, red1.GetEnum(9));
    }

    [Fact]
    public void ACustomIdThatIsTakenIsReportedAndTheNewItemTakesItsPlace()
    {
        using var t = Run(_folder);
        var first = UserInventory.Create<Car>(RedCarId, 55)!;
        var second = UserInventory.Create<Car>(RedCarId, 55)!;

        Assert.Equal(new[] { "Item with Id 55 exists" }, t.Log.Errors);
        Assert.Same(second, UserInventory.Find<Car>(55));
        Assert.DoesNotContain(first, UserInventory.FindAll<Car>()!);
        Assert.Equal(2, UserInventory.FindAll<Car>()!.Count); // the plain red car and the new one
    }

    [Fact]
    public void MissingDetailsFailAndAKindWithoutAClassMakesNoItem()
    {
        using var t = Run(_folder);
        var ex = Assert.Throws<NullReferenceException>(() => UserInventory.FindOrCreate<Item>(4242));
        Assert.Equal("Can not FindOrCreate. ItemDetailId 4242 is not exist in assets", ex.Message);
        Assert.Equal("Can not FindOrCreate. ItemDetail is null.",
            Assert.Throws<NullReferenceException>(() => UserInventory.FindOrCreate<Item>((ItemDetail)null!, [new DistinctStat(1, 1)])).Message);

        Assert.Null(UserInventory.FindOrCreate<Item>(GhostId));
        Assert.Null(UserInventory.Find<Item>(GhostId));
        Assert.Contains(t.Log.Errors, e => e.StartsWith("UserInventory: item 721 (Ghost) can not be made: its item kind Ghost names no item class", StringComparison.Ordinal));
    }

    [Fact]
    public void RemoveAllTakesTheKindsItemsAwayWithoutMarkingTheRecord()
    {
        using var t = Run(_folder);
        var inventory = UserInventory.Ins!;
        inventory.dirty = false;
        UserInventory.RemoveAll<Booster>();
        Assert.Empty(UserInventory.FindAll<Booster>()!);
        Assert.Null(UserInventory.Find<Item>(SpeedBoostId));
        Assert.NotNull(UserInventory.Find<Car>(RedCarId));
        Assert.False(inventory.dirty);
    }

    [Fact]
    public void ItemUpdatesMarkTheRecordAndTellObserversAndListeners()
    {
        using var t = Run(_folder);
        var inventory = UserInventory.Ins!;
        var red = UserInventory.Find<Car>(RedCarId)!;
        var screen = new Screen();
        inventory.Subscribe(screen, "711");
        screen.Seen.Clear();
        var seen = Listen(inventory);
        inventory.dirty = false;

        red.Unlock();
        Assert.Equal(9, red.SetStat(ColorId, 9).AsInt);
        red.SetEnum(3, 1);

        Assert.False(red.Locked);
        Assert.Equal((9, 1), (red.GetStat(ColorId).AsInt, red.GetEnum(3)));
        Assert.Equal(new[] { "updated 711", "updated 711", "updated 711" }, seen);
        Assert.Equal(3, screen.Seen.Count(s => s == "Car|711"));
        Assert.True(inventory.dirty);
    }

    [Fact]
    public void RandomTablesDrawOnlyOwnedUnlockedItemsByWeight()
    {
        using var t = Run(_folder);
        _ = UserInventory.Ins;
        var asset = ItemAsset.Ins!;
        Assert.Null(asset.FindRandomDetail(LockedTable)!.DoRandom()); // Red is locked, Blue is not owned

        GameRandom.Seed(11);
        var counts = Enumerable.Range(0, 4000).Select(_ => asset.FindRandomDetail(OuterTable)!.DoRandom()!.contentId)
            .GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { SpeedBoostId, ShieldId }, counts.Keys.Order());
        Assert.InRange(counts[ShieldId], 2850, 3150); // weights 1 and 3

        UserInventory.Find<Car>(RedCarId)!.Unlock();
        Assert.Equal(RedCarId, asset.FindRandomDetail(LockedTable)!.DoRandom()!.contentId);
    }

    [Fact]
    public void AnUnlockConditionUnlocksTheLockedItemsWaitingForIt()
    {
        var items = Items();
        items.items.Find(d => d.id == RedCarId)!.unlockContentId = 2001;
        using var t = Run(_folder, items);
        var level10 = new UnlockConditionDetail("Level 10") { id = 1001, groupId = RecordFixtures.LevelId, statId = RecordFixtures.LevelId, requireValue = 10 };
        var level20 = new UnlockConditionDetail("Level 20") { id = 1002, groupId = RecordFixtures.LevelId, statId = RecordFixtures.LevelId, requireValue = 20 };
        var unlocks = new UnlockContentAsset { unlockContents = { new UnlockContentDetail("Red car") { id = 2001, conditionId = 1001, contentId = RedCarId } } };
        unlocks.Add(level10);
        unlocks.Add(level20);
        Assets.Override("GameAssets/" + nameof(UnlockContentAsset), unlocks);
        var inventory = UserInventory.Ins!;
        var seen = Listen(inventory);

        inventory.dirty = false;
        Assert.Empty(UserInventory.UnlockItems(level20));
        Assert.Empty(UserInventory.UnlockItems(null));
        Assert.False(inventory.dirty);
        inventory.dirty = true;
        Assert.Empty(UserInventory.UnlockItems(level20));
        Assert.True(inventory.dirty); // a pending change stays pending

        inventory.dirty = false;
        var red = UserInventory.Find<Car>(RedCarId)!;
        Assert.Equal(new Item[] { red }, UserInventory.UnlockItems(level10));
        Assert.False(red.Locked);
        Assert.True(inventory.dirty);
        Assert.Equal(new[] { "updated 711" }, seen);
        Assert.Empty(UserInventory.UnlockItems(level10));
    }
}
