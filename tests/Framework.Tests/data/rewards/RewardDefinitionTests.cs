using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.inventory.InventoryFixtures;

namespace tevro.tests.data.rewards;

public sealed class RewardDefinitionTests : IDisposable
{
    public void Dispose() => RestoreGameModule();

    private static ChestReward Chest(int id, bool useKey = false) => new() { contentId = id, useKey = useKey };

    [Fact]
    public void TheDisplayListShowsChestsCurrenciesItemsAndStatsAsFirstRead()
    {
        var bundle = new RewardDetail
        {
            stats = { new StatReward { contentId = RecordFixtures.LevelId, value = 2, displayName = "Level" } },
            currencies = { new CurrencyReward { contentId = RecordFixtures.CoinId } },
            chests = { Chest(WoodenChest), Chest(EmptyChest) },
        };
        var list = bundle.rewards;
        Assert.Equal(new[] { RewardType.Chest, RewardType.Chest, RewardType.Currency, RewardType.Stat }, list.Select(r => r.type));
        Assert.Same(bundle.chests[1], list[1].OriginReward);

        bundle.currencies.Add(new CurrencyReward());
        Assert.Same(list, bundle.rewards);
        Assert.Equal(4, bundle.rewards.Count);

        var shown = new List<RewardObject> { new(new ItemReward()), new() };
        var display = new RewardDetail(shown);
        Assert.Same(shown, display.rewards);
        Assert.Equal(0, display.chests.Count + display.currencies.Count + display.items.Count + display.stats.Count);

        var sorted = new RewardDetail(new BaseReward?[] { new StatReward(), null, Chest(1), new ItemReward(), new CurrencyReward() });
        Assert.Equal((1, 1, 1, 1), (sorted.chests.Count, sorted.currencies.Count, sorted.items.Count, sorted.stats.Count));
        Assert.Equal(new[] { RewardType.Chest, RewardType.Currency, RewardType.Item, RewardType.Stat }, sorted.rewards.Select(r => r.type));
    }

    [Fact]
    public void LinesShowTheirOwnIconElseTheLookedUpOne()
    {
        using var t = Run();
        var game = RecordFixtures.Game();
        game.currencies[0].bigIcon = "coin_big";
        Assets.Override("GameAssets/" + nameof(GameDefinitionAsset), game);
        var schema = RecordFixtures.Schema();
        schema.stats[0].displayIcon = "level_icon";
        Assets.Override("GameAssets/" + nameof(UserPropertyAsset), new UserPropertyAsset { properties = schema });

        Assert.Equal("chest_wood", Chest(WoodenChest).Icon);
        Assert.Equal("key_wood", Chest(WoodenChest, useKey: true).Icon);
        Assert.Equal("own", new ChestReward { contentId = WoodenChest, useKey = true, icon = "own" }.Icon);
        Assert.Equal("own", new ChestReward { contentId = WoodenChest, icon = "own" }.Icon);
        Assert.Null(Chest(4242).Icon);
        Assert.Equal("coin_big", new CurrencyReward { contentId = RecordFixtures.CoinId }.Icon);
        Assert.Equal("icon_speed", new ItemReward { contentId = SpeedBoostId }.Icon);
        Assert.Equal("icon_table", new ItemReward { contentId = BoosterTable, type = ItemRewardType.Random }.Icon);
        Assert.Equal("level_icon", new StatReward { contentId = RecordFixtures.LevelId }.Icon);

        Assert.Equal("Wooden", new RewardObject(Chest(WoodenChest)).DisplayName);
        Assert.Equal("Coin", new RewardObject(new CurrencyReward { contentId = RecordFixtures.CoinId }).DisplayName);
        Assert.Equal("Boosters", new ItemReward { contentId = BoosterTable, type = ItemRewardType.Random }.DisplayName);
        Assert.Equal("Speed", new ItemReward { contentId = SpeedBoostId }.DisplayName);
        Assert.Equal("", new ItemReward { contentId = 4242 }.DisplayName);
        Assert.Null(new ItemReward { contentId = BoosterTable, type = ItemRewardType.Random }.Template);
    }

    [Theory]
    [InlineData(5, 5, false, "5")]
    [InlineData(2, 5, true, "2~5")]
    [InlineData(0.5, 2.5, true, "0.5~2.5")]
    [InlineData(1234567, 1234567, false, "1,234K")]
    public void AnAmountShowsAsARangeOrAsTheShortFormOfItsMinimum(float min, float max, bool useRange, string expected) =>
        Assert.Equal(expected, new CurrencyReward { amount = new(min, max), useRange = useRange }.AmountString);

    [Fact]
    public void ADisplayObjectDrawsItsAmountOnEveryReadButAStatShowsItsValue()
    {
        using var t = TestGame.Create();
        var line = new RewardObject(new CurrencyReward { amount = new(1, 3) });
        var reads = Enumerable.Range(0, 50).Select(_ => line.Amount).ToHashSet();
        Assert.True(reads.Count > 1);
        Assert.Subset(new HashSet<int> { 1, 2, 3 }, reads);

        var stat = new RewardObject(new StatReward { value = 7, amount = new(100, 100) });
        Assert.Equal((7, "7"), (stat.Amount, stat.AmountString));
        var none = new RewardObject();
        Assert.Equal((0, "", "", (BaseReward?)null), (none.Amount, none.AmountString, none.DisplayName, none.OriginReward));
    }

    [Fact]
    public void ALayerCopyIsIndependentOfTheChest()
    {
        var chest = Chests().chests[0];
        var layer = new ChestLayer(chest);
        chest.content.currencies[0].amount = new(50, 50);
        chest.content.items.Clear();

        Assert.Equal(WoodenChest, layer.chestId);
        Assert.Equal(new Range(5, 5), layer.content.currencies.Single().amount);
        Assert.Equal(ShieldId, layer.content.items.Single().contentId);
        Assert.IsType<CurrencyReward>(layer.content.currencies[0]);
    }

    [Fact]
    public void TheAuthoredChestsOpenIntoTheAuthoredCurrencies()
    {
        using var t = TestGame.Create();
        var asset = ChestAsset.Ins!;
        var wooden = asset.Find(1107356920)!;
        Assert.Equal(("Wooden Chest", "key_wood"), (wooden.displayName, wooden.keyIcon));
        Assert.NotNull(asset.Find(1552860314));
        Assert.Null(asset.Find(1));

        var gold = UserCurrency.Get("Gold")!;
        var before = (gold.Value, UserCurrency.Get("Coin")!.Value);
        var result = RewardConsumer.OpenChest(wooden)!;
        Assert.InRange(gold.Value - before.Item1, 100, 300);
        Assert.Equal(before.Item2 + 5, UserCurrency.Get("Coin")!.Value);
        Assert.Equal(new[] { "Gold", "Coin" }, result.list.Select(r => r.Name));
        Assert.Empty(t.Log.Errors);
    }
}
