using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.store;

/// <summary>Pack groups and packs built in code over the shop fixtures' game (its wallet, two items, a table drawing either and an empty one).</summary>
internal static class StoreFixtures
{
    public const int Fixed = 10, Rotating = 20, Hidden = 30, LayerId = 801;
    public const int SwordId = shop.ShopFixtures.SwordId, BowId = shop.ShopFixtures.BowId, TableId = shop.ShopFixtures.TableId, EmptyTableId = shop.ShopFixtures.EmptyTableId;

    public static IAPPackageGroup Group(int id, bool rotates = false, LimitType limit = LimitType.Unlimit, int value = -1,
        PeriodType period = PeriodType.Day, int duration = 1, bool x2 = false, bool sync = true) =>
        new("G" + id)
        {
            id = id, x2FirstBuy = x2, sync = sync,
            refreshConfig = new RefreshConfig { enabled = rotates, limit = new LimitConfig { type = limit, value = value }, period = new PeriodConfig { type = period, duration = duration } },
        };

    /// <summary>A pack granting <paramref name="coins"/> of the currency Big (none for 0).</summary>
    public static IAPPackage Pack(int id, int group, int coins = 1, bool free = false, int quantity = -1, bool active = true,
        bool promoted = false, bool showAlways = false, string product = "") =>
        new("P" + id, group)
        {
            id = id, free = free, quantity = quantity, activeOnLoad = active, promotedOnActive = promoted, showAlways = showAlways,
            productId = product.Length > 0 ? product : "pack." + id, displayName = "TXT_P" + id,
            rewards = new List<RewardDetail> { Coins(coins) },
        };

    public static RewardDetail Coins(int coins, int id = 0)
    {
        var bundle = new RewardDetail("Coins") { id = id };
        if (coins > 0) bundle.currencies.Add(new CurrencyReward { contentId = BigId, amount = new(coins, coins) });
        return bundle;
    }

    public static RewardDetail Items(int content, ItemRewardType type = ItemRewardType.Specific)
    {
        var bundle = new RewardDetail("Items");
        bundle.items.Add(new ItemReward { contentId = content, type = type, amount = new(1, 1) });
        return bundle;
    }

    public static IAPPackageAsset Asset(IEnumerable<IAPPackageGroup> groups, IEnumerable<IAPPackage> packs, params IAPTrigger[] triggers)
    {
        var asset = new IAPPackageAsset();
        foreach (var group in groups) asset.AddGroup(group);
        foreach (var pack in packs) asset.Add(pack);
        asset.triggers.AddRange(triggers);
        return asset;
    }

    /// <summary>The shop fixtures' game with the packs in place of the shops.</summary>
    public static TestGame Start(IAPPackageAsset asset, string local = "2026-03-10 10:00", string? folder = null, bool cloud = false, bool syncDate = false)
    {
        var t = shop.ShopFixtures.Start(new ShopAsset(), local, folder, cloud, syncDate);
        Assets.Override("GameAssets/" + nameof(IAPPackageAsset), asset);
        return t;
    }

    public static UserStore Store => UserStore.Ins!;

    public static void SetLevel(int level) => shop.ShopFixtures.SetLevel(level);

    public static InStorePackage Held(int pack) => Store.Find(pack)!;

    public static int[] Offered(int group) => Store.FindActiveInGroup(group).Select(p => p.DetailId).Order().ToArray();

    public static double Coins() => UserCurrency.Get(BigId)!.Value;

    /// <summary>The first login of a new day, run until its rotation requests have ended.</summary>
    public static void NewDay(TestGame t)
    {
        Store.UpdateNewDayLogin();
        t.Step(2);
    }
}
