using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

// The shops' side of the cloud document, under "Shops" by shop id: a rotation writes the whole shop, a quantity
// change one item. At sync the document wins, except for shops changed here that the document has not
// confirmed: those are pushed.
public partial class UserShop
{
    private const string kShops = "Shops";
    private const string kShopItemsFormat = "Shops.{0}.ShopItems";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        OnShopRefresh += PushShop;
        OnShopItemUpdated += PushItem;
        OnShopItemRemoved += PushRemoved;
    }

    private static string ShopPath(int shopId) => kShops + "." + Key(shopId);

    private static string ItemsPath(int shopId) => string.Format(CultureInfo.InvariantCulture, kShopItemsFormat, shopId);

    /// <summary>The shop's mirror record: its stored deadline, layer and every item.</summary>
    internal static RemoteShop ToRemote(Shop shop) => new()
    {
        Id = shop.Id,
        NextRefreshTime = shop.RefreshTime,
        LayerId = shop.LayerId,
        ShopItems = shop.shopItems.Values.ToDictionary(i => Key(i.DetailId), ToRemote),
    };

    private static RemoteShopItem ToRemote(ShopItem item) => new() { Id = item.DetailId, Quantity = item.quantity, ContentId = item.contentId };

    private void PushShop(Shop shop)
    {
        if (Mirror(ShopPath(shop.Id)) is not { } data) return;
        var entry = ToRemote(shop);
        (data.Shops ??= new())[Key(shop.Id)] = entry;
        data.AddRequest(kShops, Key(shop.Id), entry);
    }

    private void PushItem(Shop shop, ShopItem item)
    {
        if (Mirror(ItemsPath(shop.Id) + "." + Key(item.DetailId)) is not { } data || data.Shops?.GetValueOrDefault(Key(shop.Id)) is not { } entry) return;
        if (entry.ShopItems?.GetValueOrDefault(Key(item.DetailId)) is not { } remote)
        {
            // An item the document has not heard of: the shop is written whole.
            PushShop(shop);
            return;
        }
        remote.Quantity = item.quantity;
        remote.ContentId = item.contentId;
        data.AddRequest(ItemsPath(shop.Id), Key(item.DetailId), remote);
    }

    private void PushRemoved(Shop shop, ShopItem item)
    {
        if (RemoteData?.Shops?.ContainsKey(Key(shop.Id)) == true) PushShop(shop);
    }

    /// <summary>At login with cloud storage on: every synced shop the document lacks is written into it.</summary>
    public virtual void CorrectSyncShops()
    {
        if (RemoteData is null) return;
        foreach (var shop in shops.Values)
            if (shop.Detail is { sync: true } && RemoteData.Shops?.ContainsKey(Key(shop.Id)) != true) PushShop(shop);
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        var synced = shops.Values.Where(s => s.Detail is { sync: true }).ToList();
        data.Shops = synced.ToDictionary(s => Key(s.Id), ToRemote);
        data.AddRequest(kShops, data.Shops);
        if (GlobalConfig.Ins is not { SyncDate: true }) return;
        // The server takes each deadline a period from now; the document gets the deadline it answers, not the one it replaced.
        foreach (var shop in synced) _ = RenewOnServer(shop);
    }

    private async Task RenewOnServer(Shop shop)
    {
        try
        {
            await shop.refreshTime.UpdateTimeBySecond(UserData.UserId ?? "", (shop.Detail?.refreshConfig.period ?? 0) * 60);
        }
        catch (Exception ex)
        {
            Log.Error($"UserShop: the deadline of shop {shop.Scope} was not pushed to the server: {ex.Message}");
            return;
        }
        dirty = true;
        if (Mirror(ShopPath(shop.Id) + ".NextRefreshTime") is not { } data || data.Shops?.GetValueOrDefault(Key(shop.Id)) is not { } entry) return;
        entry.NextRefreshTime = shop.RefreshTime;
        data.AddRequest(ShopPath(shop.Id), "NextRefreshTime", entry.NextRefreshTime);
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.Shops is not { Count: > 0 })
        {
            OnRemoteDataCreated(data);
            return;
        }
        foreach (var remote in data.Shops.Values.ToArray())
        {
            if (remote is null || ShopAsset.Ins?.FindShop(remote.Id) is not { } detail) continue;
            if (shops.TryGetValue(remote.Id, out var held) && IsUnsentUnder(ShopPath(remote.Id)))
            {
                PushShop(held);
                continue;
            }
            var shop = held is not null && held.LayerId == remote.LayerId ? Merge(held, remote) : FromRemote(held ?? Adopt(new Shop(detail)), detail, remote);
            shop.Notify();
        }
        dirty = true;
    }

    // The document's deadline, layer and the quantities of the items both sides have.
    private static Shop Merge(Shop shop, RemoteShop remote)
    {
        shop.refreshTime.SetLocalTime(LocalTime(remote.NextRefreshTime));
        foreach (var entry in (remote.ShopItems ?? new()).Values)
        {
            if (entry is null || shop.FindShopItem(entry.Id) is not { } item) continue;
            item.quantity = Math.Max(-1, entry.Quantity);
            item.contentId = entry.ContentId;
        }
        return shop;
    }

    // A shop the document drew from another layer (or one this device does not have): made from the document's
    // items that name entries of the shop, or of its copy in that layer.
    private static Shop FromRemote(Shop shop, ShopDetail detail, RemoteShop remote)
    {
        shop.refreshTime.SetLocalTime(LocalTime(remote.NextRefreshTime));
        var asset = ShopAsset.Ins!;
        var entries = detail.layerEnabled && remote.LayerId != -1
            ? asset.GetShopLayer(asset.GetLayerById(remote.LayerId), detail)?.shopItems ?? new()
            : asset.FindByGroup(detail.id);
        var items = new List<ShopItem>();
        foreach (var entry in (remote.ShopItems ?? new()).Values)
        {
            if (entry is null || entries.Find(e => e is not null && e.id == entry.Id) is not { } own) continue;
            var item = new ShopItem { detailId = own.id, quantity = Math.Max(-1, entry.Quantity), contentId = entry.ContentId };
            item.Bind(own);
            items.Add(item);
        }
        shop.Replace(items, remote.LayerId);
        return shop;
    }

    private static DateTime LocalTime(DateTime stored) => stored.Kind == DateTimeKind.Utc ? stored.ToLocalTime() : stored;
}
