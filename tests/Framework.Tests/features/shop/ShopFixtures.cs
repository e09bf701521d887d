using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.shop;

/// <summary>A headless game at a local time with the record fixtures' player data, shops built in code, two items, a random table and a chest.</summary>
internal static class ShopFixtures
{
    public const int Fixed = 10, Rotating = 20;
    public const int SwordId = 701, BowId = 702, TableId = 750, EmptyTableId = 751, BoxId = 760, LayerId = 801;

    public static ShopDetail Shop(int id, ShopType type = ShopType.List, bool rotates = false, int maxSlot = 6, int period = 3,
        bool removeOutStock = false, bool sync = true, bool layered = false) =>
        new() { id = id, name = "Shop" + id, type = type, refreshConfig = new ShopRotateConfig { enabled = rotates, maxSlot = maxSlot, period = period },
            removeItemOutStock = removeOutStock, sync = sync, layerEnabled = layered };

    public static ShopItemDetail Entry(int id, int shop, ShopItemType type = ShopItemType.Currency, int content = CoinId, int value = 1,
        int quantity = -1, long price = 1, int currency = GemId, ShopItemKind kind = ShopItemKind.Many, int slot = -1) =>
        new("E" + id) { id = id, shopId = shop, type = type, contentId = content, contentValue = value, quantity = quantity,
            price = new PriceConfig(currency, price), kind = kind, slot = slot };

    public static ShopAsset Asset(IEnumerable<ShopDetail> shops, IEnumerable<ShopItemDetail> entries, bool layers = false)
    {
        var asset = new ShopAsset { layerEnabled = layers, layerGroupId = layers ? LevelId : -1 };
        foreach (var shop in shops) asset.AddShop(shop);
        foreach (var entry in entries) asset.AddItem(entry);
        return asset;
    }

    /// <summary>A layer of the Level stat from level 5 on, holding the given copy of a shop's stock.</summary>
    public static void Layer(int shop, params ShopItemDetail[] copies)
    {
        var layers = new LayerAsset();
        layers.AddGroup(new LayerGroup { id = LevelId, statId = LevelId });
        var layer = new LayerDetail { id = LayerId, name = "Veteran", groupId = LevelId, requireValue = 5 };
        layer.shops.Add(new ShopLayer { shopId = shop, shopItems = copies.ToList() });
        layers.Add(layer);
        Assets.Override("GameAssets/" + nameof(LayerAsset), layers);
    }

    public static void SetLevel(int level)
    {
        UserData.SetStat(LevelId, level);
        LayerHelper.UpdateActiveLayer(LevelId);
    }

    /// <summary>A game at the local time with the record schema, its wallet, two items, a table drawing either and an empty one, a chest of coins, and the shops.</summary>
    public static TestGame Start(ShopAsset asset, string local = "2026-03-10 10:00", string? folder = null, bool cloud = false, bool syncDate = false)
    {
        var t = At(local, folder);
        Install();
        Assets.Override("GameAssets/" + nameof(ShopAsset), asset);
        // Items are made as the Booster class of the tests' own module.
        GameAssemblyHelper.GameModuleName = "Framework.Tests, ";
        GameAssemblyHelper.Forget();
        var kind = new ItemDefinition("Booster") { id = 700 };
        var items = new ItemAsset { definitions = { kind }, items = { new ItemDetail(kind) { id = SwordId, name = "Sword", icon = "icons/star" }, new ItemDetail(kind) { id = BowId, name = "Bow", icon = "icons/quest" } } };
        items.itemRandoms.Add(new RandomDetail("Weapons") { id = TableId, randoms = { new RandomContentDetail { contentId = SwordId }, new RandomContentDetail { contentId = BowId } } });
        items.itemRandoms.Add(new RandomDetail("Nothing") { id = EmptyTableId });
        Assets.Override("GameAssets/" + nameof(ItemAsset), items);
        var chest = new ChestDetail("Box") { id = BoxId, icon = "chest/closed" };
        chest.content.currencies.Add(new CurrencyReward { contentId = CoinId, amount = new(4, 4) });
        Assets.Override("GameAssets/" + nameof(ChestAsset), new ChestAsset { chests = { chest } });
        if (cloud || syncDate)
            Assets.Override("GameAssets/" + nameof(GlobalConfig),
                new GlobalConfig { SelectedProfile = new ProfileConfig("Test") { storeRemoteData = cloud, authenticateUser = cloud, syncDate = syncDate } });
        return t;
    }

    public static UserShop Shops => UserShop.Ins!;

    public static Shop Held(int id) => UserShop.Find(id)!;

    public static int[] Offered(int shop) => Held(shop).ShopItems.Select(i => i.DetailId).ToArray();

    /// <summary>Asks the shop to rotate and steps until the request has ended.</summary>
    public static void Rotate(TestGame t, int shop, bool forced = false)
    {
        Held(shop).DoRefreshAsync(forced);
        t.StepUntil(() => !Held(shop).Refreshing);
    }
}

/// <summary>
/// A server-time service that fixes each deadline where it is asked to. While <see cref="Hold"/> is set its pushes
/// wait for <see cref="Release"/>; while <see cref="Down"/> is set its reads fail.
/// </summary>
internal sealed class FakeServer : ISyncDateClient
{
    public readonly List<(int Id, int Seconds)> Pushes = new();
    public bool Hold, Down;
    private readonly Dictionary<int, DateTime> _targets = new();
    private readonly List<(TaskCompletionSource<double> Answer, double Seconds)> _held = new();

    public Task<double> PushSeconds(string key, int id, int seconds)
    {
        Pushes.Add((id, seconds));
        _targets[id] = Time.UtcNow.AddSeconds(seconds);
        if (!Hold) return Task.FromResult((double)seconds);
        var answer = new TaskCompletionSource<double>();
        _held.Add((answer, seconds));
        return answer.Task;
    }

    public void Release()
    {
        foreach (var (answer, seconds) in _held) answer.SetResult(seconds);
        _held.Clear();
    }

    public Task<double> Get(string key, int id) => Down
        ? Task.FromException<double>(new HttpRequestException("the server is down"))
        : Task.FromResult(_targets.TryGetValue(id, out var target) ? (target - Time.UtcNow).TotalSeconds : -1);

    public Task<double> PushDays(string key, int id, int days) => Task.FromResult(days * 86400.0);
    public Task<double> PushWeek(string key, int id, int week) => Task.FromResult(week * 7 * 86400.0);
    public Task<double> PushMonth(string key, int id, int month) => Task.FromResult(-1.0);
    public Task<Dictionary<int, double>> Gets(string key) => Task.FromResult(new Dictionary<int, double>());
}
